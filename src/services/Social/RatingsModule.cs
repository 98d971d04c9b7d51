/*
 * Serves movie details and pays coins for rating a movie or for a rewarded action, each at most
 * once per account. The two POST routes check the caller and the body, then reach Credit, ratings
 * by way of RateOnce. Credit runs an insert that the table's primary key lets through only once
 * and, if a row was added, raises login_accounts.credits in the same transaction. CreateSchema
 * must run before Seed, which supplies the movies that can be looked up and rated.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Social;

/// <summary>
/// Ratings and rewarded actions on the main backend: GET "user/movieinfo/{id}", POST "user/ratemovie" and
/// POST "user/rewardaction". The coins are decided here and credited once per account and movie (or
/// action); whatever amount or rating a client sends beyond the bounded rating is not trusted, and a
/// second rating of the same movie keeps the first and earns nothing.
/// </summary>
public sealed class RatingsModule : IEndpointModule
{
    public const int MaxRating = 5;
    public const int CoinsForRating = 10;
    public const int CoinsForGameReview = 1;

    /// <summary>
    /// This table is the whole list of actions that pay, and the amount comes from here, not from
    /// the request. Names match by exact case, so "gamereview" is answered with 400.
    /// </summary>
    private static readonly Dictionary<string, int> RewardedActions = new(StringComparer.Ordinal) { ["GameReview"] = CoinsForGameReview };

    public string Name => "ratings";

    public void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        // The primary keys of the last two tables are what limits the payout: one row per account
        // and movie, and one per account and action type. Widening either key would let the same
        // account be paid again.
        db.Execute("""
            CREATE TABLE IF NOT EXISTS social_movies (id TEXT PRIMARY KEY NOT NULL, title TEXT NOT NULL, poster_url TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS social_movie_ratings (account_id INTEGER NOT NULL, movie_id TEXT NOT NULL, rating INTEGER NOT NULL, extra_json TEXT, rated_utc TEXT NOT NULL, PRIMARY KEY (account_id, movie_id));
            CREATE TABLE IF NOT EXISTS social_reward_actions (account_id INTEGER NOT NULL, action_type TEXT NOT NULL, coins INTEGER NOT NULL, done_utc TEXT NOT NULL, PRIMARY KEY (account_id, action_type));
            """);
    }

    public void Seed(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        foreach ((string id, string title) in new[] { ("night-projector", "The Night Projector"), ("last-reel", "The Last Reel") })
        {
            // A row that already exists is left alone, so changing a title here does not alter a
            // database seeded earlier. The {root} mark is stored as it stands and filled in by the
            // movieinfo route. The id "night-projector" also appears in the welcome entry's deep
            // link in MessagesModule and has to stay the same in both.
            db.Execute("INSERT OR IGNORE INTO social_movies (id, title, poster_url) VALUES ($i, $t, $p)", ("$i", id), ("$t", title), ("$p", "{root}bundles/avatars/avatar1.png"));
        }
    }

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ServiceDatabase db = context.Database;

        context.MainBackend.MapGet("/user/movieinfo/{id}", (HttpContext http, string id) =>
        {
            if (!SocialAccess.TryAccount(context, http, out _))
            {
                return Results.StatusCode(401);
            }

            string root = http.Request.Scheme + "://" + http.Request.Host.Value + "/";
            // The {root} mark is replaced by the scheme and host of this request, so the stored
            // poster path does not depend on where the service runs.
            List<JsonObject> movie = db.Query("SELECT title, poster_url FROM social_movies WHERE id = $i",
                r => new JsonObject { ["title"] = r.GetString(0), ["posterUrl"] = r.GetString(1).Replace("{root}", root, StringComparison.Ordinal) }, ("$i", id));
            return movie.Count == 0 ? Results.StatusCode(404) : SocialAccess.Json(movie[0]);
        });

        context.MainBackend.MapPost("/user/ratemovie", async (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            (JsonObject? body, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            string? movie = JsonBody.Text(body, "movieId");
            long? rating = SocialAccess.Long(body, "rating");
            // A missing rating is null, which does not match the range pattern, so it is refused
            // together with 0 and 6. This check also makes the later cast to int lossless.
            if (movie == null || rating is not (>= 1 and <= MaxRating))
            {
                return Results.Text("movieId and a rating of 1 to " + MaxRating.ToString(CultureInfo.InvariantCulture) + " expected", statusCode: 400);
            }

            // Checked before anything is written, since the ratings table has no foreign key:
            // otherwise each made-up movie id would add a row and earn coins.
            if (db.QueryScalar<long>("SELECT COUNT(*) FROM social_movies WHERE id = $i", ("$i", movie)) == 0)
            {
                return Results.StatusCode(404);
            }

            int coins = RateOnce(db, me, movie, (int)rating.Value, body);
            context.Log("ratings: account " + SocialAccess.Id(me) + " rated a movie, " + coins.ToString(CultureInfo.InvariantCulture) + " coins");
            // Zero coins is read as "rated before", which holds only while CoinsForRating is above
            // zero. The first rating answers 200 with 10 credits, the second 202 with 0 and
            // alreadyRated.
            return coins > 0
                ? SocialAccess.Json(new JsonObject { ["credits"] = coins })
                : Results.Text(new JsonObject { ["credits"] = 0, ["alreadyRated"] = true }.ToJsonString(), "application/json; charset=utf-8", statusCode: 202);
        });

        context.MainBackend.MapPost("/user/rewardaction", async (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            (JsonObject? body, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            string? action = JsonBody.Text(body, "ActionType");
            if (action == null || !RewardedActions.TryGetValue(action, out int reward))
            {
                return Results.Text("unknown ActionType", statusCode: 400);
            }

            // The reward is stored with the row as well as credited, so a later change of the
            // amount does not rewrite what was paid. The first GameReview answers "1", each later
            // one "0".
            int coins = Credit(db, me, reward, "INSERT OR IGNORE INTO social_reward_actions (account_id, action_type, coins, done_utc) VALUES ($a, $k, $c, $t)",
                ("$a", me), ("$k", action), ("$c", reward), ("$t", SocialAccess.Now())) ? reward : 0;
            return Results.Text(coins.ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8");
        });
    }

    /// <summary>Stores the first rating of a movie by an account and credits its coins; a repeat changes nothing and answers 0.</summary>
    public static int RateOnce(ServiceDatabase db, long account, string movieId, int rating, JsonObject request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // The rating goes into its own column and the whole request body into extra_json, so other
        // fields the client sent are kept but do not affect the coins. For a repeat the insert is
        // ignored, and both the first rating and its stored body remain.
        return Credit(db, account, CoinsForRating,
            "INSERT OR IGNORE INTO social_movie_ratings (account_id, movie_id, rating, extra_json, rated_utc) VALUES ($a, $m, $r, $x, $t)",
            ("$a", account), ("$m", movieId), ("$r", rating), ("$x", request.ToJsonString()), ("$t", SocialAccess.Now()))
            ? CoinsForRating : 0;
    }

    /// <summary>Runs the once-only insert and, when it added the row, credits the coins in the same transaction.</summary>
    private static bool Credit(ServiceDatabase db, long account, int coins, string onceInsert, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(db);
        bool credited = false;
        // Insert and credit belong to one transaction: a row without its coins could not be made
        // good by a retry, because the retry would find the row and pay nothing.
        db.InTransaction((c, tx) =>
        {
            using Microsoft.Data.Sqlite.SqliteCommand once = ServiceDatabase.Command(c, onceInsert, parameters);
            once.Transaction = tx;
            // The count decides the payout, so the statement passed in must be an INSERT OR IGNORE
            // on a table keyed by account. A plain INSERT would throw on a repeat, and a replacing
            // one would add a row each time and pay again.
            if (once.ExecuteNonQuery() == 0)
            {
                return;
            }

            using Microsoft.Data.Sqlite.SqliteCommand credit = ServiceDatabase.Command(c, "UPDATE login_accounts SET credits = credits + $c WHERE id = $a", ("$c", coins), ("$a", account));
            // The command has to be tied to the open transaction by hand, as
            // ServiceDatabase.Command is given only the connection; Microsoft.Data.Sqlite refuses
            // to run a command without it while a transaction is pending.
            credit.Transaction = tx;
            credit.ExecuteNonQuery();
            credited = true;
        });
        return credited;
    }
}
