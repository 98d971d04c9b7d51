using System.Globalization;
using Marquee.Services.Storage;

namespace Marquee.Services.LiveGame;

/// <summary>One live game phones can enter by code.</summary>
public sealed record LiveGameRecord(string Code, string GameType, string? HostName, bool HostWifi, int MinAge, bool Open);

/// <summary>A player's running support of a friend in the friend's game.</summary>
public sealed record SupportRecord(long SupporterId, long FriendId, string Code, DateTimeOffset Since);

/// <summary>
/// The live games by code, the last code each player was let into (so friends can find the game to
/// support) and the running supports, in SQLite. Parameterised SQL only; thread-safe through the database.
/// </summary>
public sealed class LiveGames
{
    /// <summary>The demo game's code: the cinema quiz that the embedded demo host plays.</summary>
    public const string DemoCode = "1234";

    /// <summary>The second demo game's code: the race of touch and tilt controls that the embedded race host plays.</summary>
    public const string RaceDemoCode = "2345";

    /// <summary>The third demo game's code: the 3D arena of spawned balls, paints and a round timer that the embedded arena host plays.</summary>
    public const string ArenaDemoCode = "3456";

    /// <summary>The fourth demo game's code: the AR shooter, whose ghosts and boss the embedded shooter host sends.</summary>
    public const string ShooterDemoCode = "4567";

    private readonly ServiceDatabase _db;

    public LiveGames(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _db = db;
    }

    public static void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS live_games (
                code TEXT PRIMARY KEY NOT NULL COLLATE NOCASE,
                game_type TEXT NOT NULL,
                host_name TEXT,
                host_wifi INTEGER NOT NULL DEFAULT 1,
                min_age INTEGER NOT NULL DEFAULT 0,
                open INTEGER NOT NULL DEFAULT 1
            )
            """);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS live_game_checks (
                account_id INTEGER PRIMARY KEY NOT NULL,
                code TEXT NOT NULL,
                checked_utc TEXT NOT NULL
            )
            """);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS live_game_supports (
                supporter_id INTEGER PRIMARY KEY NOT NULL,
                friend_id INTEGER NOT NULL,
                code TEXT NOT NULL,
                since_utc TEXT NOT NULL
            )
            """);
    }

    public static void SeedDemo(ServiceDatabase db)
    {
        db.Execute("INSERT OR IGNORE INTO live_games (code, game_type, host_name, host_wifi, min_age, open) VALUES ($c, 'Quiz', 'Marquee Bio Sal 1', 1, 0, 1)",
            ("$c", DemoCode));
        db.Execute("INSERT OR IGNORE INTO live_games (code, game_type, host_name, host_wifi, min_age, open) VALUES ($c, 'Race', 'Marquee Bio Sal 2', 1, 0, 1)",
            ("$c", RaceDemoCode));
        db.Execute("INSERT OR IGNORE INTO live_games (code, game_type, host_name, host_wifi, min_age, open) VALUES ($c, 'Arena', 'Marquee Bio Sal 3', 1, 0, 1)",
            ("$c", ArenaDemoCode));
        db.Execute("INSERT OR IGNORE INTO live_games (code, game_type, host_name, host_wifi, min_age, open) VALUES ($c, 'ARShooter', 'Marquee Bio Sal 4', 1, 0, 1)",
            ("$c", ShooterDemoCode));
    }

    /// <summary>Adds or replaces a game (set-up, tests).</summary>
    public void Register(LiveGameRecord game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _db.Execute("""
            INSERT INTO live_games (code, game_type, host_name, host_wifi, min_age, open) VALUES ($c, $t, $h, $w, $a, $o)
            ON CONFLICT (code) DO UPDATE SET game_type = excluded.game_type, host_name = excluded.host_name,
                host_wifi = excluded.host_wifi, min_age = excluded.min_age, open = excluded.open
            """,
            ("$c", game.Code), ("$t", game.GameType), ("$h", game.HostName), ("$w", game.HostWifi ? 1 : 0), ("$a", game.MinAge), ("$o", game.Open ? 1 : 0));
    }

    public void SetOpen(string code, bool open) =>
        _db.Execute("UPDATE live_games SET open = $o WHERE code = $c", ("$o", open ? 1 : 0), ("$c", code));

    /// <summary>The open game of that code (any case), or none.</summary>
    public LiveGameRecord? FindOpen(string code) =>
        _db.Query("SELECT code, game_type, host_name, host_wifi, min_age, open FROM live_games WHERE code = $c AND open = 1",
            r => new LiveGameRecord(r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3) != 0, (int)r.GetInt64(4), r.GetInt64(5) != 0),
            ("$c", code)).FirstOrDefault();

    public void RecordEntry(long accountId, string code, DateTimeOffset now) =>
        _db.Execute("INSERT INTO live_game_checks (account_id, code, checked_utc) VALUES ($a, $c, $t) ON CONFLICT (account_id) DO UPDATE SET code = excluded.code, checked_utc = excluded.checked_utc",
            ("$a", accountId), ("$c", code), ("$t", Stamp(now)));

    /// <summary>The code the player was last let into, when that was after <paramref name="since"/>.</summary>
    public string? LastEntrySince(long accountId, DateTimeOffset since)
    {
        var rows = _db.Query("SELECT code, checked_utc FROM live_game_checks WHERE account_id = $a",
            r => (Code: r.GetString(0), At: Parse(r.GetString(1))), ("$a", accountId));
        return rows.Count == 1 && rows[0].At > since ? rows[0].Code : null;
    }

    public SupportRecord? SupportOf(long supporterId) =>
        _db.Query("SELECT supporter_id, friend_id, code, since_utc FROM live_game_supports WHERE supporter_id = $s",
            r => new SupportRecord(r.GetInt64(0), r.GetInt64(1), r.GetString(2), Parse(r.GetString(3))), ("$s", supporterId)).FirstOrDefault();

    public void StartSupport(long supporterId, long friendId, string code, DateTimeOffset now) =>
        _db.Execute("INSERT INTO live_game_supports (supporter_id, friend_id, code, since_utc) VALUES ($s, $f, $c, $t) ON CONFLICT (supporter_id) DO UPDATE SET friend_id = excluded.friend_id, code = excluded.code, since_utc = excluded.since_utc",
            ("$s", supporterId), ("$f", friendId), ("$c", code), ("$t", Stamp(now)));

    /// <summary>Ends the player's support; true when there was one.</summary>
    public bool EndSupport(long supporterId) =>
        _db.Execute("DELETE FROM live_game_supports WHERE supporter_id = $s", ("$s", supporterId)) > 0;

    private static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset Parse(string s) => DateTimeOffset.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
}
