using System.Globalization;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Badges;

/// <summary>
/// "GET /api/user/resetnotifications": the player has seen the new messages, or with
/// "?resetNewVideoGames=true" the new trailer-quiz games, or with "?resetNewPrices=true" the new prizes.
/// Each reset is recorded per account and kind (the time of the last one); the caller must be logged in.
/// </summary>
public sealed class BadgesModule : IEndpointModule
{
    public const string Messages = "notifications";
    public const string VideoGames = "videogames";
    public const string Prizes = "prizes";

    public string Name => "badges";

    public void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("CREATE TABLE IF NOT EXISTS badge_resets (account_id INTEGER NOT NULL, kind TEXT NOT NULL, reset_at TEXT NOT NULL, count INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (account_id, kind))");
    }

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IResult Reset(HttpContext http)
        {
            if (LoginAuth.Of(context) is not { } auth || !auth.TryAuthenticate(http, out long accountId, out _))
            {
                return Results.StatusCode(401);
            }

            // Only the two known flags choose the kind; anything else clears the message count.
            string kind = IsTrue(http, "resetNewVideoGames") ? VideoGames : IsTrue(http, "resetNewPrices") ? Prizes : Messages;
            context.Database.Execute(
                "INSERT INTO badge_resets (account_id, kind, reset_at, count) VALUES ($a, $k, $t, 1) " +
                "ON CONFLICT(account_id, kind) DO UPDATE SET reset_at = excluded.reset_at, count = count + 1",
                ("$a", accountId), ("$k", kind), ("$t", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)));
            context.Log("badges: account " + accountId.ToString(CultureInfo.InvariantCulture) + " reset " + kind);
            return Results.Text("{}", "application/json; charset=utf-8");
        }

        context.MainBackend.MapGet("/user/resetnotifications", Reset);
    }

    /// <summary>Resets recorded for an account and kind (tests, diagnostics).</summary>
    public static long ResetCount(ServiceDatabase db, long accountId, string kind)
    {
        ArgumentNullException.ThrowIfNull(db);
        return db.QueryScalar<long>("SELECT COALESCE(SUM(count), 0) FROM badge_resets WHERE account_id = $a AND kind = $k", ("$a", accountId), ("$k", kind));
    }

    private static bool IsTrue(HttpContext http, string key) =>
        http.Request.Query.TryGetValue(key, out Microsoft.Extensions.Primitives.StringValues v) &&
        string.Equals(v.ToString(), "true", StringComparison.OrdinalIgnoreCase);
}
