/*
 * Drives the game-centre service over HTTP, from sign-in through score sessions to statistics,
 * high scores, reset and pictures. InitializeAsync writes two game definitions, a picture and the
 * signing settings into a temporary folder, starts the services on it and logs a device in on the
 * main backend to get the player id. SignIn then trades the device credential for a token, and
 * Session builds signed score bodies that Send posts with that token. Key must match the saved
 * settings, and the expected prize and coin figures follow from the Tap definition. Stored
 * sessions are counted straight from the database.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.GameCenter;
using Marquee.Services.Http;

namespace Marquee.Services.Tests.GameCenter;

/// <summary>The game-centre service on a free loopback port with one listed game, signed in as a fresh device account.</summary>
public sealed class GameCenterServiceTests : IAsyncLifetime
{
    private const string Key = "K3yForTests01234";
    private const string Device = "gc-device";
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-gc-" + Guid.NewGuid().ToString("N"));
    private LocalServices _services = null!;
    private HttpClient _gc = null!;
    private long _id;

    public async Task InitializeAsync()
    {
        string content = Path.Combine(_data, "gamecenter");
        Directory.CreateDirectory(Path.Combine(content, "games"));
        Directory.CreateDirectory(Path.Combine(content, "graphics", "general"));
        File.WriteAllBytes(Path.Combine(content, "graphics", "general", "header.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        File.WriteAllText(Path.Combine(_data, "secret.txt"), "outside");
        // The limits the tests lean on: a score may reach 100, a session must last at least 5
        // seconds, the prize needs 50 points, and each 10 points earn a coin, up to 3.
        File.WriteAllText(Path.Combine(content, "games", "Tap.json"), """
            { "gameID": 7, "name": "Tap", "gameTitle": "Tap", "maxScore": 100, "minSeconds": 5, "prizeGoal": 50, "pointsPerCoin": 10, "maxCoins": 3 }
            """);
        File.WriteAllText(Path.Combine(content, "games", "Hidden.json"), """{ "gameID": 8, "name": "Hidden", "hidden": true }""");
        // Settings and games must be on disk before StartAsync, which is handed only the data
        // folder. Saving the same Key here is what lets the tests sign bodies that the service
        // accepts.
        new GameCenterSettings { SigningKey = Key, ContentFolder = content }.Save(_data);
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _data, Log = _ => { } });
        using var main = new HttpClient { BaseAddress = _services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage r = await main.PostAsync("token/login", Json(new JsonObject { ["deviceId"] = Device, ["noCreate"] = false }));
        // The account id is assigned by the login, so the tests read it from the answer and never
        // assume a number.
        _id = JsonNode.Parse(await r.Content.ReadAsStringAsync())!["userId"]!.GetValue<long>();
        _gc = new HttpClient { BaseAddress = _services.GameCenterBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
    }

    public async Task DisposeAsync()
    {
        _gc.Dispose();
        await _services.StopAsync();
        Directory.Delete(_data, recursive: true);
    }

    private static StringContent Json(JsonNode body) => new(body.ToJsonString(), Encoding.UTF8, "application/json");

    /// <summary>
    /// The token and the device credential travel in two different headers, Authorization and
    /// Authentication. A null leaves its header out altogether, which is how the tests make calls
    /// without one.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Send(string path, string body, string? token, string? credential = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null)
        {
            request.Headers.Add("Authorization", "Bearer " + token);
        }

        if (credential != null)
        {
            request.Headers.Add("Authentication", credential);
        }

        using HttpResponseMessage r = await _gc.SendAsync(request);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Needs the account made in InitializeAsync, because the credential is checked against the
    /// player's own device. Each call asks for a token, and the name given here is the one the
    /// high-score list shows later.
    /// </summary>
    private async Task<string> SignIn()
    {
        (HttpStatusCode status, string body) = await Send("settingsitem/", new JsonObject { ["PlayerID"] = _id, ["PlayerName"] = "Ann" }.ToJsonString(), null, GameCenterModule.BasicCredential(Device, Key));
        Assert.Equal(HttpStatusCode.OK, status);
        JsonObject answer = (JsonObject)JsonNode.Parse(body)!;
        // Sorting ordinally gives Hidden, Tap and reversing gives Tap, Hidden, so the check does
        // not depend on the order the service sends. The hidden game must be in the list too.
        Assert.Equal(["Tap", "Hidden"], answer["appGames"]!.AsArray().Select(g => g!["name"]!.GetValue<string>()).Order(StringComparer.Ordinal).Reverse());
        return answer["token"]!.GetValue<string>();
    }

    /// <summary>
    /// Builds the signed text of one finished game. A player of 0 stands for the signed-in account,
    /// because _id is not a constant and cannot be a default value.
    /// </summary>
    private string Session(long points, long seconds, long player = 0, long game = 7, long end = 1_700_000_000) =>
        SignedBody.Sign(new JsonObject
        {
            ["playerID"] = player == 0 ? _id : player, ["endOfGameTimeStamp"] = end, ["deviceID"] = Device, ["gameDuration"] = seconds,
            ["pointsScored"] = points, ["prizeProgress"] = 0, ["appGameId"] = game,
        }.ToJsonString(), Key);

    [Theory]
    [InlineData("right", 200)]
    [InlineData("wrong key", 400)]
    [InlineData("other device", 400)]
    [InlineData("other player", 400)]
    [InlineData("none", 400)]
    public async Task The_settings_call_needs_the_device_credential_of_the_players_own_device(string credential, int status)
    {
        // For "other player" the credential itself is correct and only the player id sent below is
        // wrong, which separates a bad signature from a mismatch between device and player. "none"
        // falls to the last arm and sends no header.
        string? header = credential switch
        {
            "right" or "other player" => GameCenterModule.BasicCredential(Device, Key),
            "wrong key" => GameCenterModule.BasicCredential(Device, "NotTheKey0000000"),
            "other device" => GameCenterModule.BasicCredential("someone-else", Key),
            _ => null,
        };
        long player = credential == "other player" ? _id + 1 : _id;
        (HttpStatusCode got, _) = await Send("settingsitem/", new JsonObject { ["PlayerID"] = player }.ToJsonString(), null, header);
        Assert.Equal(status, (int)got);
    }

    [Fact]
    public async Task A_signed_session_is_stored_once_and_answered_with_prize_progress_and_coins()
    {
        string token = await SignIn();
        string body = Session(points: 30, seconds: 9);
        (HttpStatusCode status, string answer) = await Send("gamesessions/", body, token);
        Assert.Equal(HttpStatusCode.OK, status);
        JsonObject a = (JsonObject)JsonNode.Parse(answer)!;
        // With 30 points against a goal of 50, 20 are left and progress is 30/50 = 60 percent; 30
        // points at 10 per coin give 3 coins, which is also the maximum.
        Assert.Equal(20, a["pointsFromGoal"]!.GetValue<long>());
        Assert.Equal(60, a["prizeProgress"]!.GetValue<long>());
        Assert.Equal(3, a["wonCoinsAmount"]!.GetValue<long>());
        Assert.True(a["gameSessionId"]!.GetValue<long>() > 0);

        // The same signed body again is a replay.
        Assert.Equal(HttpStatusCode.Conflict, (await Send("gamesessions/", body, token)).Status);

        // Reaching the goal wins the prize once; later sessions get the high-score texts.
        JsonObject won = (JsonObject)JsonNode.Parse((await Send("gamesessions/", Session(60, 9, end: 1_700_000_100), token)).Body)!;
        Assert.Equal((0L, 100L), (won["pointsFromGoal"]!.GetValue<long>(), won["prizeProgress"]!.GetValue<long>()));
        JsonObject after = (JsonObject)JsonNode.Parse((await Send("gamesessions/", Session(70, 9, end: 1_700_000_200), token)).Body)!;
        Assert.True(after["pointsFromGoal"]!.GetValue<long>() < 0);
        // Four posts were made, but the repeated body was refused with a conflict, so three
        // sessions are stored.
        Assert.Equal(3, GameCenterModule.SessionCount(_services.Database, _id, 7));

        JsonArray stats = JsonNode.Parse((await Send("gamesessions/playerstats", new JsonObject { ["appGameIDsList"] = new JsonArray(7, 8, 99) }.ToJsonString(), token)).Body)!.AsArray();
        // Three ids were asked for and two entries come back: the unknown id 99 adds no entry and
        // is not an error.
        Assert.Equal(2, stats.Count);
        // The best score is the 70 of the last session, while prize progress stays at the 100
        // reached with 60 points.
        Assert.Equal((70L, 100L, true), (stats[0]!["bestScore"]!.GetValue<long>(), stats[0]!["prizeProgress"]!.GetValue<long>(), stats[0]!["animateHighscoreButton"]!.GetValue<bool>()));

        using var highscores = new HttpRequestMessage(HttpMethod.Get, "highscore/topscores/7/");
        highscores.Headers.Add("Authorization", "Bearer " + token);
        using HttpResponseMessage hs = await _gc.SendAsync(highscores);
        JsonArray rows = JsonNode.Parse(await hs.Content.ReadAsStringAsync())!.AsArray();
        // Single also proves that a player gets one row with the best score, although three
        // sessions are stored.
        Assert.Equal(("Ann", 70L), (rows.Single()!["playerName"]!.GetValue<string>(), rows[0]!["scorePoints"]!.GetValue<long>()));
    }

    [Theory]
    [InlineData("tampered signature", 400)]
    [InlineData("tampered payload", 400)]
    [InlineData("not a token", 400)]
    [InlineData("another player", 400)]
    [InlineData("unknown game", 400)]
    [InlineData("over the maximum", 422)]
    [InlineData("negative score", 422)]
    [InlineData("too short", 422)]
    [InlineData("no token", 401)]
    [InlineData("made-up token", 401)]
    public async Task A_session_the_game_cannot_have_produced_is_refused_and_not_stored(string fault, int status)
    {
        string token = await SignIn();
        string good = Session(40, 9);
        string[] parts = good.Split('.');
        // Each arm spoils one thing and leaves the rest valid. The values sit just past the
        // limits: 101 points against 100, and 4 seconds against 5. The tampered payload turns 40
        // into 99, still an allowed score, so only the old signature gives it away. The two token
        // cases fall through to the good body.
        string body = fault switch
        {
            "tampered signature" => parts[0] + "." + parts[1] + "." + Convert.ToBase64String(new byte[32]),
            "tampered payload" => parts[0] + "." + Convert.ToBase64String(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Convert.FromBase64String(parts[1])).Replace("40", "99", StringComparison.Ordinal))) + "." + parts[2],
            "not a token" => "{\"pointsScored\":40}",
            "another player" => Session(40, 9, player: _id + 5),
            "unknown game" => Session(40, 9, game: 1234),
            "over the maximum" => Session(101, 9),
            "negative score" => Session(-1, 9),
            "too short" => Session(40, 4),
            _ => good,
        };
        string? bearer = fault switch { "no token" => null, "made-up token" => "abc", _ => token };
        Assert.Equal(status, (int)(await Send("gamesessions/", body, bearer)).Status);
        Assert.Equal(0, GameCenterModule.SessionCount(_services.Database, _id, 7));
    }

    [Fact]
    public async Task The_developer_reset_clears_only_the_callers_own_game_and_needs_their_support_id()
    {
        string token = await SignIn();
        Assert.Equal(HttpStatusCode.OK, (await Send("gamesessions/", Session(40, 9), token)).Status);
        // The support id that the reset expects is the account's ref_code, read here from the
        // login table.
        string refCode = _services.Database.QueryScalar<string>("SELECT ref_code FROM login_accounts WHERE id = $i", ("$i", _id))!;
        // The refusals take one condition away at a time: first a signed body with a foreign
        // support id, then the right id without a signature. The session must survive both before
        // the valid request removes it.
        Assert.Equal(HttpStatusCode.BadRequest, (await Send("developeracces/", SignedBody.Sign("{\"SupportID\":\"SOMEONE\",\"GameID\":\"7\"}", Key), token)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Send("developeracces/", "{\"SupportID\":\"" + refCode + "\",\"GameID\":\"7\"}", token)).Status);
        Assert.Equal(1, GameCenterModule.SessionCount(_services.Database, _id, 7));
        Assert.Equal(HttpStatusCode.OK, (await Send("developeracces/", SignedBody.Sign("{\"SupportID\":\"" + refCode + "\",\"GameID\":\"7\"}", Key), token)).Status);
        Assert.Equal(0, GameCenterModule.SessionCount(_services.Database, _id, 7));
    }

    /// <summary>
    /// Only header.png exists in the folder, yet da-header.png must also answer 200, while a name
    /// with no such match gets 404.
    /// </summary>
    [Theory]
    [InlineData("general/header.png", 200)]
    [InlineData("general/da-header.png", 200)]
    [InlineData("general/missing.png", 404)]
    [InlineData("..%2Fsecret.txt", 404)]
    [InlineData("general/..%2F..%2Fsecret.txt", 404)]
    [InlineData("general//header.png", 404)]
    public async Task Pictures_come_from_the_graphics_folder_and_nowhere_else(string path, int status)
    {
        // The pictures hang under the root address, not the game-centre base used by _gc. The
        // slashes in the climbing paths are written as %2F because Uri would collapse a plain
        // "../" before the request left the client.
        using var root = new HttpClient { BaseAddress = _services.RootAddress, Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage r = await root.GetAsync(GameCenterModule.GraphicsRoute.TrimStart('/') + "/DK/" + path);
        Assert.Equal(status, (int)r.StatusCode);
    }

    [Fact]
    public async Task An_expired_token_answers_401_and_a_new_settings_call_brings_a_working_one()
    {
        string token = await SignIn();
        // Expires every token in the table, which is harmless to other tests because each has its
        // own database folder.
        _services.Database.Execute("UPDATE gc_tokens SET expires_unix = 0");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send("gamesessions/", Session(40, 9), token)).Status);
        string fresh = await SignIn();
        Assert.NotEqual(token, fresh);
        // Same score and end time as the refused attempt, so the 200 also shows that a call turned
        // away with 401 leaves no stored session behind.
        Assert.Equal(HttpStatusCode.OK, (await Send("gamesessions/", Session(40, 9), fresh)).Status);
    }
}
