using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.GameCenter;

/// <summary>
/// The game-centre service under "/gamecenter": the settings call (device credential checked, bearer token
/// issued), player statistics, signed session uploads, high scores, friend challenges, player data and
/// the developer reset; its pictures under "/gcgraphics/gamecenter/&lt;market&gt;/". Games come from the
/// data folder (<see cref="GameCatalog"/>); sessions, tokens and prizes live in the shared database.
/// A signature alone is not trusted (the key ships inside every app): a session must come with a live
/// token of its own player, be new (the same signed body twice is refused), last at least the game's
/// shortest play time and score no more than its maximum.
/// </summary>
public sealed class GameCenterModule : IEndpointModule
{
    public const string GraphicsRoute = "/gcgraphics/gamecenter";
    private const string Json = "application/json; charset=utf-8";

    private readonly string? _contentFolder;

    /// <param name="contentFolder">The game-centre data folder; none: the settings' folder, else found next to the program.</param>
    public GameCenterModule(string? contentFolder = null) => _contentFolder = contentFolder;

    public string Name => "game-centre";

    public void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS gc_tokens (
                token_hash TEXT PRIMARY KEY NOT NULL,
                account_id INTEGER NOT NULL,
                expires_unix INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS gc_sessions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                account_id INTEGER NOT NULL,
                game_id INTEGER NOT NULL,
                device_id TEXT,
                duration INTEGER NOT NULL,
                points INTEGER NOT NULL,
                end_unix INTEGER NOT NULL,
                created_unix INTEGER NOT NULL,
                body_hash TEXT NOT NULL UNIQUE
            );
            CREATE INDEX IF NOT EXISTS gc_sessions_game ON gc_sessions (game_id, points DESC);
            CREATE TABLE IF NOT EXISTS gc_prizes (
                account_id INTEGER NOT NULL,
                game_id INTEGER NOT NULL,
                won_unix INTEGER NOT NULL,
                PRIMARY KEY (account_id, game_id)
            );
            CREATE TABLE IF NOT EXISTS gc_challenges (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                session_id INTEGER NOT NULL,
                from_account INTEGER NOT NULL,
                to_account INTEGER NOT NULL,
                created_unix INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS gc_players (
                account_id INTEGER PRIMARY KEY NOT NULL,
                name TEXT,
                avatar TEXT
            );
            """);
    }

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        GameCenterSettings settings = GameCenterSettings.Load(context.DataFolder);
        string key = settings.ResolveSigningKey(context.DataFolder);
        var catalog = new GameCatalog(_contentFolder ?? settings.ContentFolder ?? GameCatalog.FindFolder());
        if (catalog.Folder == null)
        {
            context.Log("game centre: no data folder found; no games are listed");
        }

        var api = new GameCenterApi(context, catalog, key, TimeSpan.FromSeconds(Math.Max(60, settings.TokenLifetimeSeconds)));
        IEndpointRouteBuilder gc = context.GameCenter;
        gc.MapPost("/settingsitem/", (Func<HttpContext, Task<IResult>>)api.Settings);
        gc.MapPost("/gamesessions/playerstats", (Func<HttpContext, Task<IResult>>)api.PlayerStats);
        gc.MapPost("/gamesessions/", (Func<HttpContext, Task<IResult>>)api.SaveSession);
        gc.MapGet("/highscore/topscores/{gameId:long}/", (HttpContext http, long gameId) => api.HighScores(http, gameId, weekly: false));
        gc.MapGet("/highscore/weekly/{gameId:long}/", (HttpContext http, long gameId) => api.HighScores(http, gameId, weekly: true));
        gc.MapPost("/highscore/friends/{gameId:long}/", (HttpContext http, long gameId) => api.HighScores(http, gameId, weekly: false));
        gc.MapPost("/highscore/challengefriends/", (Func<HttpContext, Task<IResult>>)api.Challenge);
        gc.MapPost("/highscore/setuserdata/", (Func<HttpContext, Task<IResult>>)api.SetUserData);
        gc.MapPost("/developeracces/", (Func<HttpContext, Task<IResult>>)api.DeveloperReset);
        routes.MapGet(GraphicsRoute + "/{market}/{**path}", (string market, string path) =>
        {
            string? file = catalog.GraphicsFile(path);
            if (file == null)
            {
                return Results.StatusCode(404);
            }

            string type = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";
            return Results.File(file, type);
        });
    }

    /// <summary>Sessions stored for a player and game (tests, diagnostics).</summary>
    public static long SessionCount(ServiceDatabase db, long accountId, long gameId)
    {
        ArgumentNullException.ThrowIfNull(db);
        return db.QueryScalar<long>("SELECT COUNT(*) FROM gc_sessions WHERE account_id = $a AND game_id = $g", ("$a", accountId), ("$g", gameId));
    }

    /// <summary>The Basic credential value the app sends for an identity (tests, tools).</summary>
    public static string BasicCredential(string identity, string key) =>
        "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(identity + ":" + Md5Hex(identity + key)));

    internal static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    internal static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    internal static IResult JsonResult(JsonNode node) => Results.Text(node.ToJsonString(), Json);

    internal static long UnixNow() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    internal static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
