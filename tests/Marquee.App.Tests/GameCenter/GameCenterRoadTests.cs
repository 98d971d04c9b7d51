/*
 * Walks a player's path through the headless app against loopback services: menu, game list, info
 * view, mini-game, answer, high scores and back. InitializeAsync starts the services and the app,
 * and DisposeAsync stops them. OpenGameCenter has to run before PlayTestGame, which taps controls
 * on the page the former waits for. Answers, downloads and fades take several frames, so steps
 * wait with Until for a visible state before checking the screen, the credits or the sessions in
 * the services' database. The bundle test skips the taps and calls the game loader directly with a
 * recording loader.
 */
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Services.GameCenter;
using Tivora.MobileComponents.GC;

namespace Marquee.App.Tests.GameCentre;

/// <summary>
/// The game centre on loopback: the app headless against the local services with the test mini-game
/// listed and served, from the menu's entry to the high-score list after a signed session.
/// </summary>
public sealed class GameCenterRoadTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;
    private string _cache = string.Empty;

    public async Task InitializeAsync()
    {
        (_app, _cache) = await TestMiniGame.StartServicesAsync();
        _app.StartApp();
    }

    public Task DisposeAsync() => TestMiniGame.StopAsync(_app, _cache);

    /// <summary>
    /// The waits go from data to picture to page: the list first, then the cover, which arrives
    /// separately, then the fade-in. A tap before the canvas group is interactable and fully opaque
    /// could be lost.
    /// </summary>
    private void OpenGameCenter()
    {
        new MenuButtonEventHandler().GoToGameCenter();
        _app.Until(() => EnterGameCenter.IsGameCenterLoaded && GameCenterController.instance is { } c && c.AppGamesDictionary.Count == 1, "the game list");
        _app.Until(() => GameCenterController.instance!.AppGamesDictionary.Values.First().BackgroundSprite != null, "the cover");
        _app.Until(() => LiveGameApp.Find("FrontPage")!.GetComponent<CanvasGroup>() is { Interactable: true, Alpha: >= 1f }, "the front page to fade in");
    }

    private void PlayTestGame()
    {
        _app.Tap("IntroScreenFooterButton");
        _app.Until(() => GameCenterViewManager.instance?.activeAppGameView != null, "the info view");
        _app.Tap("PlayNowButton");
        // A loaded scene is not enough, because the start button must also be active before it can
        // be tapped. That tap begins the session.
        _app.Until(() => GCGameLoader.IsGameLoaded && LiveGameApp.Find("TestTapStart") is { ActiveInHierarchy: true }, "the mini-game");
        _app.Tap("TestTapStart");
    }

    /// <summary>
    /// Press and release each get a frame of their own, so that a following Back counts as a new
    /// key press.
    /// </summary>
    private static void Back(LiveGameApp app)
    {
        Input.Simulator.KeyDown(Key.Escape);
        app.Step();
        Input.Simulator.KeyUp(Key.Escape);
        app.Step();
    }

    /// <summary>
    /// Measures the engine's real time, not the wall clock or the scaled game clock, and may run
    /// over by up to one frame.
    /// </summary>
    private static void PlayFor(LiveGameApp app, float seconds)
    {
        double end = Engine.Current.RealTime + seconds;
        while (Engine.Current.RealTime < end)
        {
            app.Step();
        }
    }

    [Fact]
    public void A_game_runs_from_the_menu_to_its_high_score_and_coins()
    {
        // Taken before play so that the award is checked as a difference, whatever the account
        // starts with.
        int creditsBefore = Backend.Credits;
        OpenGameCenter();
        Assert.Equal("Tap Test", GameCenterController.instance!.AppGamesDictionary.Keys.Single().gameTitle);
        // Either sign will do: a logged settings call, or a bearer token already set in the
        // request headers.
        Assert.True(_app.Logged("settingsitem") || GameCenterBackend.instance!.RequestHeaders["Authorization"].StartsWith("Bearer ", StringComparison.Ordinal));

        PlayTestGame();
        Assert.False(LiveGameApp.Find("GameCenterScreens")!.ActiveSelf);
        // The session needs some length, since one that ends right after its start is refused.
        PlayFor(_app, 3f);
        GC_GameManager.EndGame(120);
        // 120 scored and 380 left put this game's goal at 500 points.
        _app.Until(() => LiveGameApp.Find("TestTapResult")!.GetComponent<Text>()!.Value == "380 points to the prize", "the answer's text");
        Assert.True(LiveGameApp.Find("TestTapPlayAgain")!.ActiveSelf);
        _app.Until(() => SceneObject.FindObjectsOfType<CoinFeedback>().Any(f => f.CoinAmount?.Value == CoinText(12)), "the coin popup");
        Assert.Equal(creditsBefore + 12, Backend.Credits);
        // One stored session shows that the result reached the database and was not just
        // displayed.
        Assert.Equal(1, GameCenterModule.SessionCount(_app.Embedded.Services.Database, Backend.BackendId, TestMiniGame.GameId));

        // Quit asks first, with the game frozen.
        _app.Tap("TestTapQuit");
        _app.Until(() => _app.PopupOpen, "the quit question");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("quit the game", LiveGameApp.PopupText(), StringComparison.Ordinal);
        CanvasController.instance!.PopupOK();
        // Waits for the game to unload and the screens to return, as either one alone could be
        // true halfway through the change.
        _app.Until(() => !GCGameLoader.IsGameLoaded && LiveGameApp.Find("GameCenterScreens")!.ActiveSelf, "back in the game centre");
        Assert.Equal(1f, Time.TimeScale);

        // The high-score list shows the new score.
        _app.Until(() => GameCenterViewManager.instance!.activeAppGameView != null, "the info view again");
        _app.Tap("HighScoreButton");
        _app.Until(() => LiveGameApp.Find("HighScoreRow") is { ActiveInHierarchy: true }, "the high-score row");
        SceneObject row = LiveGameApp.Find("HighScoreRow")!;
        Assert.Equal("1", row.FindDeep("Rank")!.GetComponent<Text>()!.Value);
        Assert.Equal("Points: 120", row.FindDeep("topScore")!.GetComponent<Text>()!.Value);
        // The score kept on the game's own entry must agree with the list, not only the row drawn
        // from the service's answer.
        Assert.Equal(120, GameCenterController.instance.AppGamesDictionary.Values.Single().BestPointsScore);

        // Back closes the high scores, then the info view, then leaves the game centre.
        Back(_app);
        // The pattern holds both when the view is gone and when it is merely hidden. Waiting here
        // keeps the next Back from reaching a view that is still closing.
        _app.Until(() => LiveGameApp.Find("HighScoreView") is not { ActiveInHierarchy: true }, "the high scores to close");
        Back(_app);
        _app.Until(() => GameCenterViewManager.instance!.activeAppGameView == null, "the info view to close");
        Back(_app);
        _app.Until(() => !EnterGameCenter.IsGameCenterLoaded, "the game centre to close");
    }

    [Fact]
    public void A_session_over_the_maximum_or_too_short_is_refused_and_the_game_shows_its_network_error()
    {
        OpenGameCenter();
        // Read before the first game starts, because a running game sets the timeout to
        // NeverSleep.
        int sleepBefore = LiveGame.ScreenSleep.Timeout;
        PlayTestGame();
        Assert.Equal(LiveGame.ScreenSleep.NeverSleep, LiveGame.ScreenSleep.Timeout);
        PlayFor(_app, 3f);
        // Three seconds of play is long enough, so the score of 5000 is what gets this session
        // refused.
        GC_GameManager.EndGame(5000);
        _app.Until(() => LiveGameApp.Find("TestTapNetworkError") is { ActiveInHierarchy: true }, "the network error");
        Assert.True(LiveGameApp.Find("TestTapPlayAgain")!.ActiveSelf);
        Assert.Equal(0, GameCenterModule.SessionCount(_app.Embedded.Services.Database, Backend.BackendId, TestMiniGame.GameId));

        // Play again reloads the scene; a session shorter than the game allows is refused as well.
        _app.Tap("TestTapPlayAgain");
        _app.Until(() => GCGameLoader.IsGameLoaded && LiveGameApp.Find("TestTapStart") is { ActiveInHierarchy: true }, "the reloaded game");
        _app.Tap("TestTapStart");
        // No PlayFor comes before this end, so here the length is the reason for the refusal; 10
        // points is well under the 120 accepted in the other test.
        GC_GameManager.EndGame(10);
        _app.Until(() => LiveGameApp.Find("TestTapNetworkError") is { ActiveInHierarchy: true }, "the network error again");
        Assert.Equal(0, GameCenterModule.SessionCount(_app.Embedded.Services.Database, Backend.BackendId, TestMiniGame.GameId));

        // After a restart and a close the screen sleeps as it did before the first game.
        _app.Tap("TestTapQuit");
        _app.Until(() => _app.PopupOpen, "the quit question");
        CanvasController.instance!.PopupOK();
        _app.Until(() => !GCGameLoader.IsGameLoaded, "the game to close");
        // The reload happened while the timeout was already NeverSleep. Had the restart remembered
        // that value as the one to restore, this check would fail.
        Assert.Equal(sleepBefore, LiveGame.ScreenSleep.Timeout);
    }

    /// <summary>Records the bundle addresses asked for; optionally never finishes a download.</summary>
    private sealed class RecordingLoader(bool never) : LiveGame.LiveGameBundleLoader
    {
        public List<string> Asked { get; } = new();

        /// <summary>
        /// The address is recorded before the choice, so a download that never finishes is listed
        /// as well. A bare Download is completed by nobody, which leaves the timeout as its only
        /// end.
        /// </summary>
        public override Download Start(Uri address, uint version, TimeSpan timeout)
        {
            Asked.Add(address.AbsolutePath);
            return never ? new Download() : base.Start(address, version, timeout);
        }
    }

    /// <summary>
    /// Version 3 is served and needs one request. Version 7 is not, so "testtap_7" is followed by
    /// plain "testtap", which loads. "Missing" fails both ways. The silent download times out
    /// without a second request.
    /// </summary>
    [Theory]
    [InlineData("TestTap", 3, false, new[] { "testtap_3" }, true)]
    [InlineData("TestTap", 7, false, new[] { "testtap_7", "testtap" }, true)]
    [InlineData("Missing", 2, false, new[] { "missing_2", "missing" }, false)]
    [InlineData("TestTap", 3, true, new[] { "testtap_3" }, false)]
    public void A_bundle_is_asked_for_with_its_version_then_once_without_and_a_silent_download_ends_at_30_s(string type, long version, bool never, string[] asked, bool loads)
    {
        OpenGameCenter();
        GameCenterBackend.GameDownloadVersions = new Dictionary<string, object?> { [type] = version };
        var loader = new RecordingLoader(never) { CacheFolder = _cache };
        GCGameLoader.BundleLoader = loader;
        // Null means the callback has not run yet, which keeps a pending load apart from a failed
        // one.
        bool? result = null;
        double start = Engine.Current.RealTime;
        GCGameLoader.InstantiateGame(type, ok => result = ok);
        // The 20 s limit is not engine time, since the silent download lasts about 30 s on the
        // engine's clock and still has to end within this wait.
        _app.Until(() => result != null, "the load to end", seconds: 20);
        Assert.Equal(loads, result);
        Assert.Equal(asked.Select(a => "/bundles/AssetBundles_Android/" + a), loader.Asked);
        if (never)
        {
            Assert.InRange(Engine.Current.RealTime - start, 29.9, 31);
        }

        if (!loads)
        {
            _app.Until(() => _app.PopupOpen, "the network error");
            // A failed load must also clear the running state, not just show the popup.
            Assert.False(GCGameLoader.IsGameRunning);
        }
    }

    /// <summary>The coin award's text as the market's app texts word it.</summary>
    private static string CoinText(int coins) =>
        SceneObject.FindObjectsOfType<Marquee.App.Rewards.CoinController>(true).First().Loc_YouReceivedCoins.Replace("{0}", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
