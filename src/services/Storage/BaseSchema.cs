namespace Marquee.Services.Storage;

/// <summary>The tables every module relies on (markets), created at start, and the seeded demo market.</summary>
public static class BaseSchema
{
    /// <summary>The demo market's code; the app's desktop default.</summary>
    public const string DemoMarket = "DK";

    public static void Create(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS markets (
                code TEXT PRIMARY KEY NOT NULL,
                name TEXT NOT NULL,
                default_language TEXT NOT NULL,
                created_utc TEXT NOT NULL
            )
            """);
    }

    public static void SeedDemo(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute(
            "INSERT OR IGNORE INTO markets (code, name, default_language, created_utc) VALUES ($code, $name, $lang, $created)",
            ("$code", DemoMarket),
            ("$name", "Demo market Denmark"),
            ("$lang", "da"),
            ("$created", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture)));
    }
}
