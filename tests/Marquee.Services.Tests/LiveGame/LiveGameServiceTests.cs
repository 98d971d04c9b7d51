/*
 * Runs the local services in-process and checks live game codes, friend support and bundle
 * downloads over real HTTP. xUnit builds a new instance for each test, so InitializeAsync gives
 * every case its own data folder, database, game server port and registered codes. A test logs a
 * device in with LogIn or LogInWithId, then calls Get with the token and compares status and JSON
 * body. Time moves when a test changes the shared manual clock, which lets blocks and support
 * windows end without waiting. Settings, bundle sources and clocks have to be in place before the
 * services start.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.LiveGame;
using Marquee.Services.Tests.Login;

namespace Marquee.Services.Tests.LiveGame;

/// <summary>The code check, the support check and the bundle host of the local services on a free loopback port.</summary>
public sealed class LiveGameServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The path is also the key under which both clocks are registered, so it must stay the same
    /// from InitializeAsync to DisposeAsync.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-livegame-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One clock serves both the live game rules and the login, so moving it to end a block also
    /// ages the tokens already handed out.
    /// </summary>
    private readonly ManualTime _time = new();
    /// <summary>
    /// Filled from the services' log callback, which can run on other threads; take the lock on the
    /// list before reading it.
    /// </summary>
    private readonly List<string> _log = new();
    private LocalServices _services = null!;
    private GameServerService _gameServer = null!;
    private HttpClient _http = null!;

    /// <summary>
    /// The order matters: settings and content are written to disk and both clocks registered
    /// before StartAsync, while the games are registered after it because they need the database
    /// that the started services expose.
    /// </summary>
    public async Task InitializeAsync()
    {
        string content = Path.Combine(_data, "content");
        // The folder name is the bundle name in the download path, and version 3 is the number
        // that the bundle test expects to be served.
        WriteBundleSource(Path.Combine(content, "livegames", "tapper"), version: 3);
        Directory.CreateDirectory(Path.Combine(content, "livegames", "broken"));
        // Unparsable on purpose: the services must still start, and a request for this bundle must
        // get 404.
        File.WriteAllText(Path.Combine(content, "livegames", "broken", "bundle.json"), "{ not json");
        // The tests count on these numbers: the fifth wrong code is still answered 404 and the
        // sixth try 429, an address gets 20 wrong codes, and a clock step of 601 seconds passes
        // the block of 600.
        new LiveGameSettings { MaxWrongCodes = 5, MaxWrongCodesPerAddress = 20, WrongCodeBlockSeconds = 600, ContentFolder = content }.Save(_data);
        LiveGameSettings.UseClock(_data, _time);
        Marquee.Services.Login.LoginSettings.UseClock(_data, _time);
        // Port 0 lets the system pick a free port, so tests compare with _gameServer.Port instead
        // of a fixed number.
        _gameServer = new GameServerService(port: 0, zone: "Marquee");
        var options = new LocalServicesOptions { DataFolder = _data, Log = l => { lock (_log) { _log.Add(l); } } };
        options.Services.Add(_gameServer);
        _services = await LocalServices.StartAsync(options);
        // With cookies off, the Authorization header is what identifies a request, and one client
        // can act for many accounts.
        _http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = _services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        var games = new LiveGames(_services.Database);
        // Code 4321 has no host and no age limit, 1515 asks for age 15, and 9999 is registered but
        // closed. Code 1234, which many tests use, is not registered here: the services bring it
        // themselves.
        games.Register(new LiveGameRecord("4321", "Tapper", null, false, 0, true));
        games.Register(new LiveGameRecord("1515", "Quiz", "Sal 3", true, 15, true));
        games.Register(new LiveGameRecord("9999", "Quiz", "Sal 4", true, 0, false));
    }

    /// <summary>
    /// The services are stopped before the folder is deleted, since they hold its database open.
    /// The clocks are kept statically per folder and would outlive the test if they were not
    /// forgotten.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _services.StopAsync();
        LiveGameSettings.ForgetClock(_data);
        Marquee.Services.Login.LoginSettings.ForgetClock(_data);
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The age limit is inclusive: for 1515, age 14 and age 0 are refused while 15 passes. A closed
    /// game (9999), an unknown code (0000) and a code with an encoded slash give the same 404, so
    /// the answer does not tell them apart.
    /// </summary>
    [Theory]
    [InlineData("1234", "?age=30", 200)]
    [InlineData("1234", "", 200)]
    [InlineData("4321", "", 200)]
    [InlineData("1515", "?age=14", 403)]
    [InlineData("1515", "?age=0", 403)]
    [InlineData("1515", "?age=15", 200)]
    [InlineData("9999", "", 404)]
    [InlineData("0000", "", 404)]
    [InlineData("12%2F34", "", 404)]
    public async Task The_code_check_answers_by_game_and_age(string code, string query, int status)
    {
        string token = await LogIn("dev-check-" + code + query.Length);
        (HttpStatusCode got, JsonObject? body) = await Get("user/checkgame/" + code + query, token);
        Assert.Equal(status, (int)got);
        if (status == 403)
        {
            // The refusal reports the age the game requires, not the age that was sent.
            Assert.Equal(15, body!["age"]!.GetValue<int>());
        }
    }

    [Fact]
    public async Task An_accepted_code_names_the_running_game_server_and_the_room()
    {
        string token = await LogIn("dev-answer");
        (HttpStatusCode status, JsonObject? body) = await Get("user/checkgame/1234?age=20&gender=Male&carrier=&idfa=ad-1&instl=dev-answer&device=Desktop", token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("127.0.0.1", body!["gameServerAddress"]!.GetValue<string>());
        Assert.Equal("Marquee", body["gameServerZone"]!.GetValue<string>());
        // The port was chosen at start, so a match shows that the answer is taken from the running
        // server and not from a setting.
        Assert.Equal(_gameServer.Port, body["gameServerPort"]!.GetValue<int>());
        Assert.Equal("1234", body["roomName"]!.GetValue<string>());
        Assert.Equal("Marquee Bio Sal 1", body["hostName"]!.GetValue<string>());
        Assert.True(body["hostWifi"]!.GetValue<bool>());

        (_, JsonObject? noHost) = await Get("user/checkgame/4321", token);
        // A missing host name is left out of the JSON instead of being sent as null, while
        // hostWifi is still present as false.
        Assert.False(noHost!.ContainsKey("hostName"));
        Assert.False(noHost["hostWifi"]!.GetValue<bool>());

        // The log never carries the query's personal values.
        lock (_log)
        {
            Assert.DoesNotContain(_log, l => l.Contains("ad-1", StringComparison.Ordinal) || l.Contains("dev-answer", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Covers both protected routes and both ways to fail: no Authorization header at all, and a
    /// bearer value that is not a token.
    /// </summary>
    [Fact]
    public async Task A_request_without_a_live_login_is_refused()
    {
        (HttpStatusCode status, _) = await Get("user/checkgame/1234", null);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        (status, _) = await Get("user/accepttosupport/1000", "not-a-token");
        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    /// <summary>
    /// The count follows the instl value of the query. Four wrong codes stay below the limit of 5,
    /// the accepted code sets the count back to zero, and five more are then needed to block.
    /// </summary>
    [Fact]
    public async Task Wrong_codes_block_the_device_until_the_block_has_passed_and_an_accepted_code_resets_the_count()
    {
        string token = await LogIn("dev-wrong");
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.NotFound, (await Get("user/checkgame/000" + i + "?instl=dev-wrong", token)).Status);
        }

        // Four wrong, then a right one: the count starts again.
        Assert.Equal(HttpStatusCode.OK, (await Get("user/checkgame/1234?instl=dev-wrong", token)).Status);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.NotFound, (await Get("user/checkgame/000" + i + "?instl=dev-wrong", token)).Status);
        }

        // The code is right, yet the answer is 429: the block is checked before the code is looked
        // up.
        Assert.Equal((HttpStatusCode)429, (await Get("user/checkgame/1234?instl=dev-wrong", token)).Status);

        // A fresh account on the same installation is blocked too.
        string other = await LogIn("dev-wrong-2");
        Assert.Equal((HttpStatusCode)429, (await Get("user/checkgame/1234?instl=dev-wrong", other)).Status);
        // Another installation on the same address still passes, because the address has seen 4 +
        // 5 = 9 wrong codes, below its limit of 20.
        Assert.Equal(HttpStatusCode.OK, (await Get("user/checkgame/1234?instl=dev-elsewhere", await LogIn("dev-elsewhere"))).Status);

        // One second more than the block of 600 seconds.
        _time.Now += TimeSpan.FromSeconds(601);
        Assert.Equal(HttpStatusCode.OK, (await Get("user/checkgame/1234?instl=dev-wrong", token)).Status);
    }

    /// <summary>
    /// Sends codes 9000 to 9099 at once, without an instl value, so the count has to follow the
    /// account. If the check and the count were separate steps, several requests could pass the
    /// check before one was counted, and more than 5 would get 404.
    /// </summary>
    [Fact]
    public async Task Parallel_wrong_codes_of_one_account_are_counted_before_any_passes_the_limit()
    {
        string token = await LogIn("dev-parallel");
        HttpStatusCode[] answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            Task.Run(async () => (await Get("user/checkgame/9" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), token)).Status)));
        Assert.Equal(5, answers.Count(a => a == HttpStatusCode.NotFound));
        Assert.Equal(95, answers.Count(a => a == (HttpStatusCode)429));
        Assert.Equal((HttpStatusCode)429, (await Get("user/checkgame/1234", token)).Status);
    }

    /// <summary>
    /// An account with 4 wrong codes stays under its own limit of 5, so a 429 here can come from
    /// the address limit alone.
    /// </summary>
    [Fact]
    public async Task New_accounts_from_one_address_share_its_limit_and_accepted_codes_do_not_reset_it()
    {
        // 15 fresh accounts, each with 4 wrong codes and a right one: 60 guesses from one address.
        string[] tokens = await Task.WhenAll(Enumerable.Range(0, 15).Select(i => LogIn("dev-fresh-" + i)));
        HttpStatusCode[][] answers = await Task.WhenAll(tokens.Select((t, i) => Task.Run(async () =>
        {
            var statuses = new List<HttpStatusCode>();
            // The codes are 8, the account number in two digits and k, for example 8143 for
            // account 14 and k = 3, so no guess is repeated.
            for (int k = 0; k < 4; k++)
            {
                statuses.Add((await Get("user/checkgame/8" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + k, t)).Status);
            }

            statuses.Add((await Get("user/checkgame/1234", t)).Status);
            return statuses.ToArray();
        })));
        // Of 60 guesses exactly 20 are looked up, however the parallel accounts interleave. Had an
        // accepted code reset the address count, there could be more.
        Assert.Equal(20, answers.SelectMany(a => a).Count(a => a == HttpStatusCode.NotFound));
        // This account has made no wrong guess of its own and is refused because of its address.
        Assert.Equal((HttpStatusCode)429, (await Get("user/checkgame/1234", await LogIn("dev-fresh-late"))).Status);

        // The address's window ends with its block.
        _time.Now += TimeSpan.FromSeconds(601);
        Assert.Equal(HttpStatusCode.OK, (await Get("user/checkgame/1234", await LogIn("dev-fresh-later"))).Status);
    }

    /// <summary>
    /// Support depends on the game that the player last entered through the code check. The steps
    /// build on each other, so the order of the calls is part of the test.
    /// </summary>
    [Fact]
    public async Task A_friend_supports_a_player_in_the_game_they_entered_until_it_closes()
    {
        (string playerToken, long playerId) = await LogInWithId("dev-player");
        string supporter = await LogIn("dev-supporter");

        // The player exists but has not entered a game yet, so there is nothing to support.
        Assert.Equal((HttpStatusCode)410, (await Get("user/accepttosupport/" + playerId, supporter)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Get("user/checkgame/4321", playerToken)).Status);

        (HttpStatusCode status, JsonObject? body) = await Get("user/accepttosupport/" + playerId, supporter);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("4321", body!["roomName"]!.GetValue<string>());
        // Repeating a support that is still running is a conflict, not a second success.
        Assert.Equal((HttpStatusCode)409, (await Get("user/accepttosupport/" + playerId, supporter)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Get("user/accepttosupport/abc", supporter)).Status);
        // Players cannot support themselves; this is a bad request even though they are in an open
        // game.
        Assert.Equal(HttpStatusCode.BadRequest, (await Get("user/accepttosupport/" + playerId, playerToken)).Status);

        // Entering a game of one's own ends the support: 202 once, then 200.
        Assert.Equal(HttpStatusCode.Accepted, (await Get("user/checkgame/1234", supporter)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Get("user/checkgame/1234", supporter)).Status);

        // A second LiveGames on the same database is enough to close the game for the running
        // services, because they share the open flag through that database.
        new LiveGames(_services.Database).SetOpen("4321", false);
        Assert.Equal((HttpStatusCode)410, (await Get("user/accepttosupport/" + playerId, supporter)).Status);

        // The player's entry is old after the support window.
        new LiveGames(_services.Database).SetOpen("4321", true);
        // The game is open again at this point, so the 410 comes from the age of the player's
        // entry and not from a closed game.
        _time.Now += TimeSpan.FromHours(4);
        Assert.Equal((HttpStatusCode)410, (await Get("user/accepttosupport/" + playerId, await LogIn("dev-late"))).Status);
    }

    /// <summary>
    /// Version 3 and the bare name are served for both platforms. Other versions, a capital letter,
    /// an unknown or broken bundle, an encoded path step and an unknown platform folder are not
    /// found.
    /// </summary>
    [Theory]
    [InlineData("AssetBundles_Android/tapper_3", 200)]
    [InlineData("AssetBundles_iOS/tapper_3", 200)]
    [InlineData("AssetBundles_Android/tapper", 200)]
    [InlineData("AssetBundles_Android/tapper_0", 404)]
    [InlineData("AssetBundles_Android/tapper_2", 404)]
    [InlineData("AssetBundles_Android/Tapper_3", 404)]
    [InlineData("AssetBundles_Android/nosuch_1", 404)]
    [InlineData("AssetBundles_Android/broken", 404)]
    [InlineData("AssetBundles_Android/..%2Flivegames", 404)]
    [InlineData("AssetBundles_Linux/tapper_3", 404)]
    public async Task The_bundle_host_serves_only_the_current_version_of_known_content(string path, int status)
    {
        // Bundles live under the root address rather than the backend's, and no token is sent. The
        // trailing slash is needed, or the relative path would replace "bundles" instead of being
        // added to it.
        using var http = new HttpClient { BaseAddress = new Uri(_services.RootAddress, "bundles/"), Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage response = await http.GetAsync(path);
        Assert.Equal(status, (int)response.StatusCode);
        // The download is a ZIP whose manifest is built from the source folder: the scene path is
        // the prefix of bundle.json, "Assets/Games/Tapper/", followed by the file name
        // "Tapper.scene.json".
        if (status == 200)
        {
            byte[] bytes = await response.Content.ReadAsByteArrayAsync();
            using var zip = new ZipArchive(new MemoryStream(bytes));
            using var reader = new StreamReader(zip.GetEntry("manifest.json")!.Open());
            JsonObject manifest = JsonNode.Parse(reader.ReadToEnd())!.AsObject();
            Assert.Equal("tapper", manifest["name"]!.GetValue<string>());
            Assert.Equal(3, manifest["version"]!.GetValue<int>());
            Assert.Equal("Assets/Games/Tapper/Tapper.scene.json", manifest["scenes"]![0]!.GetValue<string>());
        }
    }

    /// <summary>
    /// A type is made of lower-case letters and digits; a version, if given, follows the underscore
    /// and must fit a uint, which 99999999999 does not. No version is null and differs from version
    /// 0. On failure the outputs are an empty type and null.
    /// </summary>
    [Theory]
    [InlineData("quiz_7", true, "quiz", 7u)]
    [InlineData("quiz", true, "quiz", null)]
    [InlineData("seat2picker_0", true, "seat2picker", 0u)]
    [InlineData("Quiz_7", false, "", null)]
    [InlineData("quiz_", false, "", null)]
    [InlineData("quiz_99999999999", false, "", null)]
    [InlineData("qu-iz", false, "", null)]
    [InlineData("", false, "", null)]
    public void Bundle_names_split_into_type_and_version(string name, bool ok, string type, uint? version)
    {
        Assert.Equal(ok, ContentBundles.TryParseName(name, out string t, out uint? v));
        Assert.Equal(type, t);
        Assert.Equal(version, v);
    }

    /// <summary>
    /// Writes the smallest source the host can pack: bundle.json with version and prefix, and one
    /// scene file. The version 1 inside the scene is separate from the bundle's version.
    /// </summary>
    private static void WriteBundleSource(string folder, uint version)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "bundle.json"), "{ \"version\": " + version + ", \"prefix\": \"Assets/Games/Tapper/\" }");
        File.WriteAllText(Path.Combine(folder, "Tapper.scene.json"), "{ \"format\": \"marquee-scene\", \"version\": 1, \"objects\": [ { \"name\": \"TapperRoot\" } ] }");
    }

    private async Task<string> LogIn(string deviceId) => (await LogInWithId(deviceId)).Token;

    /// <summary>
    /// Logs in through the real route. With noCreate false the first login of a device creates its
    /// account, and a later one with the same id returns to that account.
    /// </summary>
    private async Task<(string Token, long Id)> LogInWithId(string deviceId)
    {
        using var content = new StringContent(new JsonObject { ["deviceId"] = deviceId, ["noCreate"] = false }.ToJsonString(), Encoding.UTF8, "application/json");
        using HttpResponseMessage response = await _http.PostAsync("token/login", content);
        // Checked here so that a failed login shows up as such and not as a puzzling 401 in the
        // test that uses the token.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        JsonObject answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        return (answer["accessToken"]!.GetValue<string>(), answer["userId"]!.GetValue<long>());
    }

    /// <summary>
    /// The path is relative to the main backend. A null token leaves the Authorization header out,
    /// which is how tests act as a caller who is not logged in.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonObject? Body)> Get(string path, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using HttpResponseMessage response = await _http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Error answers may be empty or plain text; a body that does not start with a brace gives
        // null instead of a parse error.
        JsonObject? body = text.StartsWith('{') ? JsonNode.Parse(text)?.AsObject() : null;
        return (response.StatusCode, body);
    }
}
