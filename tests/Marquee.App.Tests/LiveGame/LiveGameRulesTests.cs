/*
 * Pins down the pure functions of LiveGameRules, plus the backend's reading of a Retry-After
 * header, with tables of input and expected output. The tests share no state and need no app, host
 * or set-up, and the current time is passed in where a rule depends on it. The rows sit mostly on
 * the edges: null and empty input, wrong case, exact limits and values that cannot be read.
 */
using Marquee.App.LiveGame;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The live game's address and request rules, as tables; no traffic is sent.</summary>
public sealed class LiveGameRulesTests
{
    [Theory]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.5", true)]
    [InlineData("fd00::1", true)]
    [InlineData("FD00::ABCD", true)]
    [InlineData("172.16.0.1", false)]
    [InlineData("172.31.255.1", false)]
    [InlineData("100.64.0.1", false)]
    [InlineData("127.0.0.1", false)]
    [InlineData("game.example.org", false)]
    [InlineData("110.1.1.1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_game_server_counts_as_local_by_its_address_prefix(string? host, bool local) =>
        Assert.Equal(local, LiveGameRules.IsLocalGameServer(host));

    /// <summary>
    /// The base's last slash decides the result: "games/" keeps its folder, while "games" is
    /// replaced by the relative path, as in standard URI resolution. The type is lower-cased, and
    /// the version is added only when append is true, even when it is 0 ("quiz_0").
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.org/games/", "Quiz", true, 7u, true, "https://cdn.example.org/games/AssetBundles_Android/quiz_7")]
    [InlineData("https://cdn.example.org/games", "Quiz", true, 7u, true, "https://cdn.example.org/AssetBundles_Android/quiz_7")]
    [InlineData("https://cdn.example.org/games/", "Quiz", true, 0u, false, "https://cdn.example.org/games/AssetBundles_Android/quiz")]
    [InlineData("https://cdn.example.org/games/", "SeatPicker", false, 2u, true, "https://cdn.example.org/games/AssetBundles_iOS/seatpicker_2")]
    [InlineData("http://127.0.0.1:5080/bundles/", "Quiz", true, 0u, true, "http://127.0.0.1:5080/bundles/AssetBundles_Android/quiz_0")]
    public void The_bundle_address_is_the_relative_path_resolved_against_the_base(string baseUrl, string type, bool android, uint version, bool append, string expected)
    {
        Uri? address = LiveGameRules.ResolveBundleAddress(baseUrl, LiveGameRules.BundleRelativePath(type, android, version, append));
        Assert.Equal(expected, address?.AbsoluteUri);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a url")]
    public void No_usable_base_gives_no_address(string? baseUrl) =>
        Assert.Null(LiveGameRules.ResolveBundleAddress(baseUrl, "AssetBundles_Android/quiz_1"));

    [Fact]
    public void The_version_map_is_read_case_sensitively_as_unsigned_numbers()
    {
        // The values come as long, string or null. 4294967295 is the largest uint and would not
        // fit an int. A missing key, an unreadable text, a null value and a null map all give 0
        // instead of an exception.
        var versions = new Dictionary<string, object?> { ["Quiz"] = 7L, ["Big"] = 4294967295L, ["Text"] = "3", ["Bad"] = "x", ["None"] = null };
        Assert.Equal(7u, LiveGameRules.VersionOf(versions, "Quiz"));
        Assert.Equal(0u, LiveGameRules.VersionOf(versions, "quiz"));
        Assert.Equal(uint.MaxValue, LiveGameRules.VersionOf(versions, "Big"));
        Assert.Equal(3u, LiveGameRules.VersionOf(versions, "Text"));
        Assert.Equal(0u, LiveGameRules.VersionOf(versions, "Bad"));
        Assert.Equal(0u, LiveGameRules.VersionOf(versions, "None"));
        Assert.Equal(0u, LiveGameRules.VersionOf(null, "Quiz"));
    }

    /// <summary>
    /// The friend's number is used when the code is null; otherwise the code is upper-cased, which
    /// leaves digits as they are.
    /// </summary>
    [Theory]
    [InlineData("abcd", 0, "user/checkgame/ABCD")]
    [InlineData("1234", 0, "user/checkgame/1234")]
    [InlineData(null, 1001, "user/accepttosupport/1001")]
    public void The_check_path_upper_cases_the_code_or_names_the_friend(string? code, int friend, string expected) =>
        Assert.Equal(expected, LiveGameRules.CheckPath(code, friend));

    [Fact]
    public void The_check_query_escapes_values_in_order_and_its_log_form_hides_them()
    {
        // A null carrier keeps its key with an empty value. In the idfa value the space becomes
        // %20 and the & becomes %26, so it cannot start a new parameter.
        string q = LiveGameRules.CheckQuery(31, "Female", null, "ad id&x", "dev-1", "Desk top");
        Assert.Equal("?age=31&gender=Female&carrier=&idfa=ad%20id%26x&instl=dev-1&device=Desk%20top", q);
        // Only the part after the question mark is masked. The empty carrier also becomes ***, so
        // the log does not show which values were missing.
        string logged = LiveGameRules.LoggableRequest("user/checkgame/1234" + q);
        Assert.Equal("user/checkgame/1234?age=***&gender=***&carrier=***&idfa=***&instl=***&device=***", logged);
        Assert.DoesNotContain("dev-1", logged, StringComparison.Ordinal);
    }

    // The code check's log line keeps the key names and hides every value, whatever stands before the query.
    [Theory]
    [InlineData("?age=31&gender=Female&carrier=&idfa=AD-1&instl=DEV-9&device=Desk", "?age=***&gender=***&carrier=***&idfa=***&instl=***&device=***")]
    [InlineData("user/checkgame/1234?age=31&instl=DEV-9", "user/checkgame/1234?age=***&instl=***")]
    [InlineData("?instl=DEV-9&&age", "?instl=***&age=***")]
    [InlineData("?", "?")]
    [InlineData("user/accepttosupport/1001", "user/accepttosupport/1001")]
    public void The_logged_code_check_hides_every_query_value_also_when_it_is_the_query_alone(string request, string logged) =>
        Assert.Equal(logged, LiveGameRules.LoggableRequest(request));

    /// <summary>
    /// The window's end is exclusive: 9.99 of 10 minutes still offers a rejoin, exactly 10 does
    /// not. Without a stored game nothing is offered, however recent it was.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(9.99, true, true)]
    [InlineData(10, true, false)]
    [InlineData(11, true, false)]
    [InlineData(1, false, false)]
    public void A_rejoin_is_offered_only_inside_the_window(double minutesAgo, bool stored, bool offer)
    {
        var now = new DateTime(2025, 3, 1, 20, 0, 0);
        Assert.Equal(offer, LiveGameRules.ShouldReconnect(stored, now.AddMinutes(-minutesAgo), now, TimeSpan.FromMinutes(10)));
        // DateTime.MinValue as the last time lies far outside the window, so no rejoin is offered
        // even with a game stored.
        Assert.False(LiveGameRules.ShouldReconnect(true, DateTime.MinValue, now, TimeSpan.FromMinutes(10)));
    }

    [Theory]
    [InlineData(null, "Lobby")]
    [InlineData("", "Lobby")]
    [InlineData("   ", "Lobby")]
    [InlineData("Question", "Question")]
    public void The_first_screen_defaults_to_the_lobby(string? resume, string expected) =>
        Assert.Equal(expected, LiveGameRules.FirstScreen(resume));

    /// <summary>
    /// Minutes are rounded up, so 61 s reads as 2 min and the player is not told too short a wait.
    /// Zero still reads as 1 s.
    /// </summary>
    [Theory]
    [InlineData(600, "10 min")]
    [InlineData(61, "2 min")]
    [InlineData(60, "1 min")]
    [InlineData(45, "45 s")]
    [InlineData(0, "1 s")]
    public void A_wait_reads_in_minutes_from_a_minute_on_else_in_seconds(int seconds, string expected) =>
        Assert.Equal(expected, LiveGameRules.WaitText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// A date is turned into the time left from the 10:00:00 passed in below: 10:05 gives 300 s,
    /// and a date already past gives 0, not a negative wait. Unreadable text or no header gives
    /// null, which is different from 0.
    /// </summary>
    [Theory]
    [InlineData("120", 120.0)]
    [InlineData("Tue, 29 Dec 2026 10:05:00 GMT", 300.0)]
    [InlineData("Tue, 29 Dec 2026 09:00:00 GMT", 0.0)]
    [InlineData("soon", null)]
    [InlineData(null, null)]
    public void Retry_after_is_read_as_seconds_or_a_date(string? header, double? seconds)
    {
        // A null row sends no header at all, rather than a header with an empty value.
        var headers = header == null ? [] : new[] { new KeyValuePair<string, IEnumerable<string>>("Retry-After", [header]) };
        var response = Marquee.Platform.Device.HttpResponse.FromAnswer(429, [], headers);
        TimeSpan? wait = Marquee.App.BackendClient.Backend.RetryAfterOf(response, new DateTimeOffset(2026, 12, 29, 10, 0, 0, TimeSpan.Zero));
        Assert.Equal(seconds, wait?.TotalSeconds);
    }
}
