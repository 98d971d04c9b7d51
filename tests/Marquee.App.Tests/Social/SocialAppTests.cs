/*
 * Runs push messages, the message centre, friends and ratings in the real main scene against local
 * services, and checks rules such as medals and ages without the app. InitializeAsync starts the
 * services, connects a push client to their channel and then starts the app; DisposeAsync takes
 * this down again. Tests act as the user through taps, as the developer page through DevPush, or
 * as a second player through SignInOther. The services answer in their own time, so results are
 * awaited with Until instead of a fixed number of frames.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.Device.Push;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Social;

/// <summary>
/// Push messages, the message centre and friends in the app's main scene against the embedded local
/// services on loopback, with the desktop's real push client on the services' push channel.
/// </summary>
public sealed class SocialAppTests : IAsyncLifetime
{
    /// <summary>
    /// A new name for each test, so a push token saved by one test is not picked up by another.
    /// </summary>
    private readonly string _tokenFile = Path.Combine(Path.GetTempPath(), "marquee-push-" + Guid.NewGuid().ToString("N") + ".txt");
    private LiveGameApp _app = null!;
    private LocalPushClient _push = null!;
    private HttpClient _root = null!;

    /// <summary>
    /// The order matters. The services must run before their address can be used for the push
    /// channel, and the push client must be current, with the old initialised mark cleared, before
    /// the app starts and registers its token.
    /// </summary>
    public async Task InitializeAsync()
    {
        _app = await LiveGameApp.StartAsync();
        _push = new LocalPushClient(DesktopPush.ChannelFor(_app.Embedded.Services.MainBackendBaseAddress), _tokenFile);
        PushClient.Current = _push;
        Notifications.Initialized = false;
        _app.StartApp();
        // Redirects are not followed, because DevPush takes the redirect itself as the sign that
        // the push was accepted.
        _root = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = _app.Embedded.Services.RootAddress, Timeout = TimeSpan.FromSeconds(10) };
        // A push sent before the token is registered and the stream is open could miss the app, so
        // no test begins until both are done.
        _app.Until(() => Notifications.Initialized && MyPrefs.PushToken != null && _push.IsConnected, "the push token registered and the stream open");
    }

    /// <summary>
    /// The static push client is replaced before the old one is disposed, so the app's code is not
    /// left with a closed client. The token file goes last, after its users; deleting a file that
    /// is not there raises no error.
    /// </summary>
    public async Task DisposeAsync()
    {
        _root.Dispose();
        PushClient.Current = new InMemoryPushClient();
        _push.Dispose();
        await _app.DisposeAsync();
        File.Delete(_tokenFile);
    }

    [Fact]
    public async Task A_push_from_the_developer_page_shows_a_banner_pays_its_coins_and_opening_it_shows_the_message_expanded()
    {
        Assert.Contains(Notifications.DefaultTopic, Notifications.SubscribedTopics);
        int coins = Backend.Credits;
        CoinController.Awards.Clear();
        // The push carries the new total, not the gain: the app has to work out the 25 coins from
        // the balance read above. The body holds bold text and a link to show how markup is
        // displayed.
        await DevPush(new() { ["account"] = Backend.BackendId.ToString(), ["title"] = "Prize time", ["body"] = "Your <b>prize</b> is waiting in <link=\"https://marquee.invalid/shop\">the shop</link>", ["credits_total"] = (coins + 25).ToString() });

        _app.Until(() => PushBanner.Shown != null, "the push banner");
        _app.Until(() => CoinController.Awards.Contains(25), "the coins of the push");
        Assert.Equal("Prize time", LiveGameApp.Find("PushBanner")!.GetComponentInChildren<Text>()!.Value);

        _app.Tap("PushBanner");
        _app.UntilShown("MenuNotifications");
        _app.Until(() => Notifications.NotificationsList.Count > 0 && LiveGameApp.Find("NotificationsScroll") is { ActiveInHierarchy: true }, "the first page");
        Assert.Equal("Prize time", Notifications.NotificationsList[0]["header"]);
        long id = Convert.ToInt64(Notifications.NotificationsList[0]["id"]);
        // The interaction id ties the opened push to its message, which is why the top entry opens
        // by itself below.
        Assert.Equal(id, Notifications.PushInteractionId);

        // The top entry opens by itself: read on the server, its body shown.
        MessageEntryView top = Entries()[0];
        _app.Until(() => top.IsExpanded && top.IsRead, "the top entry expanded and read");
        Assert.Contains("prize", top.Body.Value, StringComparison.Ordinal);
        // A link in the body becomes a child text of its own, with a name ending in _link and the
        // link's words as its value.
        Assert.Contains(top.Body.Object.Children, c => c.Name.EndsWith("_link", StringComparison.Ordinal) && c.GetComponent<Text>()!.Value == "the shop");
        Assert.Equal(0, Notifications.AppIconBadgeCount);
    }

    /// <summary>
    /// Fourteen pushes and three welcome messages make 17: a full page of 12, then 5 more, after
    /// which no further page is expected.
    /// </summary>
    [Fact]
    public async Task The_message_centre_loads_twelve_at_a_time_as_it_is_scrolled_to_its_end()
    {
        for (int i = 0; i < 14; i++)
        {
            await DevPush(new() { ["account"] = Backend.BackendId.ToString(), ["title"] = "News " + i });
        }

        Notifications.OpenStatic();
        _app.UntilShown("MenuNotifications");
        _app.Until(() => Entries().Count == 12 && !Notifications.IsAppending, "the first page of 12");
        Assert.False(Notifications.NoMoreMessages);

        ScrollRect scroll = LiveGameApp.Find("NotificationsScroll")!.GetComponent<ScrollRect>()!;
        // Position 0 is the bottom of the list; reaching it is what makes the next page load.
        scroll.VerticalNormalizedPosition = 0f;
        _app.Until(() => Notifications.NoMoreMessages && !Notifications.IsAppending, "the last page");
        Assert.Equal(14 + 3, Entries().Count); // with the three welcome messages
        // The rows on screen and the loaded data must agree, so a page that was added twice or
        // lost in one of them is caught.
        Assert.Equal(Notifications.NotificationsList.Count, Entries().Count);
    }

    /// <summary>
    /// The second player asks by the app user's support id, and the app user accepts in the message
    /// centre. The friendship is then checked from both sides: one friend in the app, and the app
    /// user's id in the other player's list.
    /// </summary>
    [Fact]
    public async Task A_friend_request_from_another_player_is_accepted_in_the_message_centre_and_both_lists_show_it()
    {
        using HttpClient other = await SignInOther("other-device");
        using (HttpResponseMessage r = await other.PostAsync("user/friendrequest", Json(new JsonObject { ["query"] = Backend.SupportId })))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }

        Notifications.OpenStatic();
        _app.UntilShown("MenuNotifications");
        _app.Until(() => LiveGameApp.Find("Button_Accept") is { ActiveInHierarchy: true }, "the friend request's Accept");
        _app.Tap("Button_Accept");
        // The pattern holds both when the button is gone and when it is merely hidden, so it does
        // not matter how the reload removes it.
        _app.Until(() => !Notifications.IsAppending && LiveGameApp.Find("Button_Accept") is not { ActiveInHierarchy: true }, "the request answered and the centre reloaded");

        FriendsController.OpenStatic();
        _app.UntilShown("MenuFriends");
        _app.Until(() => FriendsController.GetFriendIds().Count == 1, "the friend row");
        using HttpResponseMessage theirs = await other.GetAsync("user/friendpoints");
        JsonArray list = (JsonArray)JsonNode.Parse(await theirs.Content.ReadAsStringAsync())!;
        Assert.Equal(Backend.BackendId, list.Single()!["id_"]!.GetValue<long>());
    }

    /// <summary>
    /// The movie is rated twice in the same way, from opening to home screen. Both rounds must look
    /// the same to the user, but the award list may hold a single entry at the end.
    /// </summary>
    [Fact]
    public void Rating_a_movie_lights_the_stars_pays_its_coins_once_and_goes_home()
    {
        CoinController.Awards.Clear();
        for (int round = 0; round < 2; round++)
        {
            RateMovieController.OpenStatic("night-projector", [new("source", "message")]);
            _app.UntilShown("RateMovie");
            Assert.Equal("How did you like The Night Projector?", LiveGameApp.Find("Text_MovieTitle")!.GetComponent<Text>()!.Value);
            // No star is chosen yet, so there is nothing to submit and the button is hidden.
            Assert.False(LiveGameApp.Find("Button_SubmitRating")!.ActiveSelf);
            _app.Tap("Star5");
            // A lower choice after a higher one must put out stars 4 and 5 again.
            _app.Tap("Star3");
            RateMovieController rate = RateMovieController.Instance!;
            // The stars change with an animation; waiting for both the colour and a scale of
            // exactly 1 means it has come to rest.
            _app.Until(() => rate.Stars.Take(3).All(s => s.Color == rate.StarColorSelected && s.Transform.LocalScale.X == 1f), "three stars lit");
            Assert.All(rate.Stars.Skip(3), s => Assert.Equal(rate.StarColorUnselected, s.Color));
            _app.Tap("Button_SubmitRating");
            _app.Until(() => LiveGameApp.Find("Feedback") is { ActiveInHierarchy: true }, "the thanks");
            _app.UntilShown(CanvasController.HomeScreen);
        }

        // The first rating paid its coins; the second earned nothing.
        Assert.Equal([RatingsCoins], CoinController.Awards);
    }

    [Fact]
    public void The_rate_this_game_widget_asks_in_the_markets_words_and_pays_its_coin_once()
    {
        CoinController.Awards.Clear();
        // Builds a new widget by hand, as the scene would hold it, with its text and questions set
        // before any step. The two steps let it start and replace the scene text with the
        // question.
        FeedbackController Widget()
        {
            var o = new SceneObject("Feedback");
            FeedbackController w = o.AddComponent<FeedbackController>();
            w.InfoText = UiFactory.CreateText(o, "Info", "scene text");
            w.questions = [new FeedbackQuestion { Category = "fun", QuestionDK = "Var det sjovt?", QuestionEN = "Was it fun?" }];
            _app.Step(2);
            return w;
        }

        FeedbackController first = Widget();
        Assert.Equal("<size=30>Bedøm og tjen en mønt  </size>\nVar det sjovt?", first.InfoText!.Value);
        Assert.Equal("fun", first.TargetCategory);
        first.Answer(4);
        _app.Until(() => CoinController.Awards.Contains(1), "the review's coin");
        // The widget switches itself off after the answer, in the second round too, when no coin
        // is paid.
        _app.Until(() => !first.Object.ActiveSelf, "the widget gone");

        // A second review earns nothing.
        FeedbackController second = Widget();
        second.Answer(5);
        _app.Until(() => !second.Object.ActiveSelf, "the second widget gone");
        Assert.Equal([1], CoinController.Awards);
    }

    /// <summary>
    /// Taken from the services' own constant, so the expected amount follows if the server's
    /// payment changes.
    /// </summary>
    private const int RatingsCoins = Marquee.Services.Social.RatingsModule.CoinsForRating;

    /// <summary>
    /// Lists the message rows in the container's order, so index 0 is the top one. Children without
    /// the entry component are left out, and so are destroyed rows that still hang there after a
    /// reload.
    /// </summary>
    private List<MessageEntryView> Entries() =>
        Notifications.instance!.NotificationsContainer!.Children.Select(c => c.GetComponent<MessageEntryView>()).OfType<MessageEntryView>().Where(e => e.IsAlive).ToList();

    /// <summary>
    /// Sends a push through the services' developer page, as a form. A successful post answers with
    /// a redirect; any other status fails here, close to the cause, and not later in a wait that
    /// runs out.
    /// </summary>
    private async Task DevPush(Dictionary<string, string> form)
    {
        using HttpResponseMessage r = await _root.PostAsync("dev/push", new FormUrlEncodedContent(form));
        Assert.Equal(HttpStatusCode.Redirect, r.StatusCode);
    }

    /// <summary>
    /// Signs in a second player under another device id, allowing the account to be created, and
    /// returns a client that sends its access token with each request. The caller owns the client
    /// and disposes it. Cookies are off, so the token alone says who is calling.
    /// </summary>
    private async Task<HttpClient> SignInOther(string device)
    {
        var http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = _app.Embedded.Services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage r = await http.PostAsync("token/login", Json(new JsonObject { ["deviceId"] = device, ["noCreate"] = false }));
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", JsonNode.Parse(await r.Content.ReadAsStringAsync())!["accessToken"]!.GetValue<string>());
        return http;
    }

    private static StringContent Json(JsonObject o) => new(o.ToJsonString(), Encoding.UTF8, "application/json");
}

/// <summary>Rules of the social screens that need no app.</summary>
public sealed class SocialRulesTests
{
    /// <summary>
    /// The share is not the whole rule: 1 win in 4 games is 25% and gives 0, while 10 in 100 is 10%
    /// and gives 1. Three wins in three games give 0 as well. Further up, 30% of 10 games gives 2
    /// and half of 4 games gives 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(4, 1, 0)]
    [InlineData(4, 2, 3)]
    [InlineData(100, 10, 1)]
    [InlineData(10, 3, 2)]
    public void Medals_follow_the_share_of_games_won(int played, int won, int medal) =>
        Assert.Equal(medal, FriendsController.DetermineMedalIndex(played, won));

    /// <summary>
    /// The link is split at its slashes, and the empty piece between the two slashes after the
    /// scheme counts. The first link gives marquee:, an empty piece, app, link and friendRequest,
    /// so the fifth is the word. It is put in lower case and cut at a question mark. A link with
    /// fewer than five pieces uses its first.
    /// </summary>
    [Theory]
    [InlineData("marquee://app/link/friendRequest/77", "friendrequest")]
    [InlineData("ratemovie/5", "ratemovie")]
    [InlineData("https://x.invalid/a/videoquiz?id=3", "videoquiz")]
    [InlineData("a/b/c/d/videoquiz?id=3/more", "videoquiz")]
    public void The_action_word_of_a_link_is_its_fifth_element_or_its_first(string link, string word) =>
        Assert.Equal(word, Notifications.ActionWord(link));

    /// <summary>
    /// The number is the age in minutes. A negative age, from a clock that runs behind, reads as
    /// new. From 50 to 70 minutes the text is the same, 125 minutes count as 2 whole hours, and
    /// older messages show the time they were created, not their age.
    /// </summary>
    [Theory]
    [InlineData(1, "Just now")]
    [InlineData(30, "30 minutes ago")]
    [InlineData(50, "About an hour ago")]
    [InlineData(70, "About an hour ago")]
    [InlineData(125, "2 hours ago")]
    [InlineData(-10, "Just now")]
    [InlineData(25 * 60, "Yesterday at 12:00")]
    [InlineData(3 * 24 * 60, "March 1 at 12:00")]
    public void Ages_read_as_the_message_centre_shows_them(int minutesLater, string text)
    {
        // The host is not used directly; it is created first so that the scene object below has an
        // engine to live in.
        _ = new Marquee.Platform.Rendering.HeadlessHost();
        var n = new SceneObject("N").AddComponent<Notifications>();
        var created = new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Local);
        // The culture is fixed, so the month name and time format do not depend on the machine's
        // language.
        Assert.Equal(text, n.TimeAgo(created, created.AddMinutes(minutesLater), System.Globalization.CultureInfo.GetCultureInfo("en-GB")));
    }

    /// <summary>
    /// Spaces around the number and lower case are accepted, a 0x prefix is not. Sixteen F digits
    /// are the largest 64-bit value; a 17th digit overflows, and the id is refused without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("1A2B", true)]
    [InlineData(" 1a2b ", true)]
    [InlineData("0x1A", false)]
    [InlineData("xyz", false)]
    [InlineData("FFFFFFFFFFFFFFFF", true)]
    [InlineData("1FFFFFFFFFFFFFFFF", false)]
    public void Support_ids_are_hexadecimal_numbers_of_64_bits(string query, bool valid) =>
        Assert.Equal(valid, FriendsController.IsSupportId(query));
}
