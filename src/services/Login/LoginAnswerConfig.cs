using System.Text.Json.Nodes;
using Marquee.Services.Storage;

namespace Marquee.Services.Login;

/// <summary>
/// The market-wide part of the login answer (texts, badges, download addresses and versions, zone, keys),
/// one JSON value per key and market in the table "login_config". "{root}" in a text stands for the
/// services' own address ("http://127.0.0.1:port/"), so download addresses point at the local bundle host.
/// </summary>
public static class LoginAnswerConfig
{
    /// <summary>Keys of the answer in the order the app applies them; the rest follow in table order.</summary>
    public static readonly IReadOnlyList<string> Order =
    [
        "accessToken", "userId", "firstname", "lastname", "email", "notifications", "userRefCode", "refreshLoginInterval",
        "CinemaGameSeconds", "appleAppId", "credits", "numNewNotifications", "numNewVideoGames", "numNewPrizes", "gameZone",
        "score", "gamesPlayed", "gameDownloadUrl", "gameDownloadVersions", "avatarUrl", "avatarId", "avatarOptions",
        "latestAppVersion", "arGames", "arGameDownloadVersions", "arGameDownloadUrl", "gameCenterGamesWithCodes",
        "gameCenterDownloadUrl", "gameCenterDownloadVersions", "callToAction", "callToActionDeeplink", "developerAlert",
        "developerAlertId", "dynamicPromotionUrl", "screengramPromoId", "disableMenus", "appConfiguration", "allowSpectators",
        "allowCropAvatar", "disableAvatarUpload", "avatarTextureSize", "tradeTerms", "ageEstimate", "gender", "_g", "_t",
    ];

    public static void CreateSchema(ServiceDatabase db) => db.Execute("""
        CREATE TABLE IF NOT EXISTS login_config (
            market TEXT NOT NULL,
            key TEXT NOT NULL,
            value_json TEXT NOT NULL,
            PRIMARY KEY (market, key)
        )
        """);

    /// <summary>The demo market's values (added when missing, so edits survive a restart).</summary>
    public static IReadOnlyDictionary<string, JsonNode?> DemoValues() => new Dictionary<string, JsonNode?>
    {
        ["refreshLoginInterval"] = 1500,
        ["CinemaGameSeconds"] = 600,
        ["appleAppId"] = "1000000001",
        ["numNewNotifications"] = 2,
        ["numNewVideoGames"] = 1,
        ["numNewPrizes"] = 0,
        ["gameZone"] = "Marquee",
        ["gameDownloadUrl"] = "{root}bundles/",
        ["gameDownloadVersions"] = new JsonObject { ["Quiz"] = 2, ["SeatPicker"] = 1, ["Tapper"] = 1 },
        ["avatarOptions"] = new JsonArray(Enumerable.Range(1, 6).Select(i => (JsonNode)new JsonObject
        {
            ["title"] = "Avatar" + i,
            ["imageUrl"] = "{root}bundles/avatars/avatar" + i + ".png",
        }).ToArray()),
        ["latestAppVersion"] = "1.0.0",
        ["arGames"] = new JsonArray(
            new JsonObject { ["code"] = "7001", ["gameType"] = "ARShooter" },
            new JsonObject { ["code"] = "7002", ["gameType"] = "TreasureHunt" },
            new JsonObject { ["code"] = "7003", ["gameType"] = "StayChill" }),
        ["arGameDownloadVersions"] = new JsonObject { ["ARShooter"] = 1, ["TreasureHunt"] = 1, ["StayChill"] = 1 },
        ["arGameDownloadUrl"] = "{root}bundles/",
        ["gameCenterGamesWithCodes"] = new JsonArray(new JsonObject { ["code"] = "5001", ["gameType"] = "BalloonPush" }),
        ["gameCenterDownloadUrl"] = "{root}bundles/",
        ["gameCenterDownloadVersions"] = new JsonObject { ["BalloonPush"] = 1, ["BrickBreaker"] = 1, ["WordSearch"] = 1, ["MemoryPairs"] = 1, ["RhythmTap"] = 1, ["TwoLaneRunner"] = 2 },
        ["callToAction"] = "Spil i GameCenter",
        ["callToActionDeeplink"] = "gamecenter",
        ["screengramPromoId"] = 0,
        ["disableMenus"] = new JsonArray(),
        ["allowSpectators"] = true,
        ["allowCropAvatar"] = false,
        ["disableAvatarUpload"] = false,
        ["avatarTextureSize"] = 512,
        ["tradeTerms"] = "{root}dev/terms",
        ["_g"] = "local-giphy-demo",
        ["_t"] = "local-tenor-demo",
    };

    public static void SeedDemo(ServiceDatabase db, string market)
    {
        foreach (KeyValuePair<string, JsonNode?> kv in DemoValues())
        {
            db.Execute("INSERT OR IGNORE INTO login_config (market, key, value_json) VALUES ($m, $k, $v)",
                ("$m", market), ("$k", kv.Key), ("$v", kv.Value?.ToJsonString() ?? "null"));
        }

        // The bundles are built from this program's own content: their versions follow it, so a phone's
        // cache never keeps a scene older than the one served.
        Set(db, market, "gameDownloadVersions", DemoValues()["gameDownloadVersions"]);
        Set(db, market, "arGameDownloadVersions", DemoValues()["arGameDownloadVersions"]);
        Set(db, market, "gameCenterDownloadVersions", GameCenterDownloadVersions());
        Set(db, market, "appConfiguration", JsonValue.Create(AppTextDocuments.For(market)));
    }

    /// <summary>
    /// The bundle version of every game the game centre lists, read from its content folder, so a game added
    /// there is asked for at the version the bundle host serves; the demo table when there is no content.
    /// </summary>
    public static JsonNode? GameCenterDownloadVersions()
    {
        string? content = LiveGame.ContentBundles.FindContentFolder();
        if (content == null)
        {
            return DemoValues()["gameCenterDownloadVersions"];
        }

        var bundles = new LiveGame.ContentBundles(content);
        var versions = new JsonObject();
        foreach (GameCenter.CatalogGame game in new GameCenter.GameCatalog(GameCenter.GameCatalog.FindFolder()).Games())
        {
            if (bundles.CurrentVersion(game.Name.ToLowerInvariant()) is uint v)
            {
                versions[game.Name] = v;
            }
        }

        return versions.Count > 0 ? versions : DemoValues()["gameCenterDownloadVersions"];
    }

    /// <summary>Sets (or, with none, removes) one value of a market (tests, set-up).</summary>
    public static void Set(ServiceDatabase db, string market, string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(db);
        if (value == null)
        {
            db.Execute("DELETE FROM login_config WHERE market = $m AND key = $k", ("$m", market), ("$k", key));
            return;
        }

        db.Execute("INSERT INTO login_config (market, key, value_json) VALUES ($m, $k, $v) ON CONFLICT (market, key) DO UPDATE SET value_json = excluded.value_json",
            ("$m", market), ("$k", key), ("$v", value.ToJsonString()));
    }

    /// <summary>The market's values with "{root}" replaced.</summary>
    public static Dictionary<string, JsonNode?> Load(ServiceDatabase db, string market, string root)
    {
        var rows = db.Query("SELECT key, value_json FROM login_config WHERE market = $m ORDER BY rowid",
            r => (Key: r.GetString(0), Json: r.GetString(1)), ("$m", market));
        var map = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach ((string key, string json) in rows)
        {
            map[key] = JsonNode.Parse(json.Replace("{root}", root, StringComparison.Ordinal));
        }

        return map;
    }
}
