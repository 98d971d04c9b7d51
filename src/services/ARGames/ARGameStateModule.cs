/*
 * Stores and returns one saved game state per account and game type. Both endpoints first resolve
 * the login through TryAccount and check the game type against the same pattern. A save then
 * passes its state text through Normalise, which rebuilds it from typed values, and overwrites the
 * account's row for that type. A load returns the stored text unchanged, relying on the save path
 * having written it in its final shape. CreateSchema must have run before either endpoint is
 * called.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.ARGames;

/// <summary>
/// The AR games' saved state, one per account and game type: POST "/api/user/argamestate" with
/// {"gameType", "stateSerialized" (the state's JSON text), "gameTime"} stores it, GET
/// "/api/user/argamestate/&lt;type&gt;" answers the state object ({} before the first save). The state is
/// checked and stored in its one shape {"Score", "Progress", "WonGame"} (whole numbers from 0, a flag),
/// so what is answered is always that shape; anything else is refused with 400. Logged in only.
/// </summary>
public sealed partial class ARGameStateModule : IEndpointModule
{
    /// <summary>
    /// Limit on the state text as the client sent it, in UTF-8 bytes, checked before parsing.
    /// </summary>
    public const int MaxStateBytes = 4096;

    public string Name => "ar-game-state";

    public void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        // The primary key allows one row per account and type, and the save's ON CONFLICT clause
        // names exactly these two columns. Change them together.
        db.Execute("""
            CREATE TABLE IF NOT EXISTS ar_game_state (
                account_id INTEGER NOT NULL,
                game_type TEXT NOT NULL,
                state_json TEXT NOT NULL,
                game_time REAL NOT NULL,
                saved_at TEXT NOT NULL,
                PRIMARY KEY (account_id, game_type)
            )
            """);
    }

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.MainBackend.MapPost("/user/argamestate", async (HttpContext http) =>
        {
            if (!TryAccount(context, http, out long account))
            {
                return Results.StatusCode(401);
            }

            JsonRead<SaveBody> read = await JsonBody.ReadAsync<SaveBody>(http).ConfigureAwait(false);
            // No value means that the body could not be read as a SaveBody; the read result then
            // carries the answer to send.
            if (read.Value is not { } body)
            {
                return read.Refusal!;
            }

            if (body.GameType is not { } type || !TypePattern().IsMatch(type))
            {
                return Results.Text("gameType: 1 to 64 letters, digits, '_' or '-' expected", statusCode: 400);
            }

            // A missing time is null and refused, while 0 is accepted. IsFinite is needed because
            // NaN makes both range comparisons false and would slip through. The upper bound of
            // 1e7 seconds is about 115 days.
            if (body.GameTime is not { } time || !double.IsFinite(time) || time < 0 || time > 1e7)
            {
                return Results.Text("gameTime: seconds from 0 expected", statusCode: 400);
            }

            if (Normalise(body.StateSerialized) is not { } state)
            {
                return Results.Text("stateSerialized: {\"Score\", \"Progress\", \"WonGame\"} as JSON text expected", statusCode: 400);
            }

            // The last save wins: an existing row is replaced even when the new score is lower.
            context.Database.Execute(
                "INSERT INTO ar_game_state (account_id, game_type, state_json, game_time, saved_at) VALUES ($a, $t, $s, $g, $at) " +
                "ON CONFLICT (account_id, game_type) DO UPDATE SET state_json = excluded.state_json, game_time = excluded.game_time, saved_at = excluded.saved_at",
                ("$a", account), ("$t", type), ("$s", state), ("$g", time), ("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)));
            context.Log("ar game state: account " + account.ToString(CultureInfo.InvariantCulture) + " saved " + type);
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        context.MainBackend.MapGet("/user/argamestate/{type}", (HttpContext http, string type) =>
        {
            if (!TryAccount(context, http, out long account))
            {
                return Results.StatusCode(401);
            }

            if (!TypePattern().IsMatch(type))
            {
                return Results.StatusCode(400);
            }

            // No row gives null, which is answered as an empty object and not as 404.
            string? state = Stored(context.Database, account, type);
            return Results.Text(state ?? "{}", "application/json; charset=utf-8");
        });
    }

    /// <summary>The stored state text of an account and game type (tests, diagnostics).</summary>
    public static string? Stored(ServiceDatabase db, long account, string type)
    {
        ArgumentNullException.ThrowIfNull(db);
        return db.Query("SELECT state_json FROM ar_game_state WHERE account_id = $a AND game_type = $t", r => r.GetString(0), ("$a", account), ("$t", type)).FirstOrDefault();
    }

    /// <summary>The state text in its one shape, or none when it is not a bounded object of those typed keys.</summary>
    public static string? Normalise(string? stateText)
    {
        // Counts encoded bytes and not characters, so "é" counts as two.
        if (stateText == null || System.Text.Encoding.UTF8.GetByteCount(stateText) > MaxStateBytes)
        {
            return null;
        }

        try
        {
            // Nesting beyond four levels makes the parser throw, which the catch below turns into
            // a refusal just like malformed text.
            using var doc = JsonDocument.Parse(stateText, new JsonDocumentOptions { MaxDepth = 4 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            // These values stand for keys that are absent, so "{}" is accepted and becomes
            // {"Score":0,"Progress":0,"WonGame":false}. When a key is repeated, the last one
            // counts.
            int score = 0, progress = 0;
            bool won = false;
            foreach (JsonProperty p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    // The kind is tested first because TryGetInt32 throws on a non-number, and
                    // that exception is not caught here. When a guard fails, the property falls to
                    // the default case and the whole state is refused: -1, 1.5 and "7" in quotes
                    // all end there, as does a key in other casing.
                    case "Score" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int s) && s >= 0:
                        score = s;
                        break;
                    case "Progress" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int g) && g >= 0:
                        progress = g;
                        break;
                    case "WonGame" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        won = p.Value.GetBoolean();
                        break;
                    default:
                        return null;
                }
            }

            // Written from the parsed values in a fixed key order, so no client text reaches the
            // table. {"WonGame":true,"Score":12} becomes {"Score":12,"Progress":0,"WonGame":true}.
            return string.Create(CultureInfo.InvariantCulture, $"{{\"Score\":{score},\"Progress\":{progress},\"WonGame\":{(won ? "true" : "false")}}}");
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// False both when no login service is available in this context and when the request doesn't
    /// authenticate; callers answer 401 for either.
    /// </summary>
    private static bool TryAccount(ServiceContext context, HttpContext http, out long account)
    {
        account = 0;
        return LoginAuth.Of(context) is { } auth && auth.TryAuthenticate(http, out account, out _);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex TypePattern();

    /// <summary>
    /// The properties are nullable so that a field left out can be told from an empty text or a
    /// time of 0.
    /// </summary>
    private sealed class SaveBody
    {
        public string? GameType { get; set; }

        public string? StateSerialized { get; set; }

        public double? GameTime { get; set; }
    }
}
