/*
 * Plays the stay-chill game through its screens, tapping ice cubes in the world to fill a meter.
 * The first test goes the long way to a win, checks what is stored, and enters again with the
 * memory cleared to see it read back. The second sets the meter's start value to an extreme so
 * that the round ends at once, then tries retry and quit. Both run on an app that xUnit starts and
 * disposes around each test case.
 */
using Marquee.App.LiveGame;
using Marquee.App.LiveGame.ARGames;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.UI;
using Vantrel.GameComponents;
using static Marquee.App.Tests.ARGames.ARGamePlay;

namespace Marquee.App.Tests.ARGames;

/// <summary>Stay-chill from the keypad code to its end and home again, against the local services.</summary>
public sealed class StayChillPlayTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before the test body runs.
    /// </summary>
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void Tapping_the_ice_around_fills_the_meter_to_a_saved_win_and_the_next_start_reads_it_back()
    {
        _app.StartApp();
        Enter(_app, StayChillCode, "WarningScreen");
        Assert.False(ARGameProxy.PlayerData.WonGame);
        Assert.Equal("argame/StayChill", Marquee.App.Social.Notifications.SubscribedTopics.Last());
        TapIn(_app, "OkButton");
        _app.UntilShown("IntroScreen");
        TapIn(_app, "PlayButton");
        _app.UntilShown("GameScreen");
        // Fetched once the game screen shows; the same controller serves the loop and the score
        // check below.
        AR_StayChillController game = AR_StayChillController.instance!;
        Assert.True(game.GameIsActive);

        // Every cube once: each tap adds its value, each can be tapped once in 5 s, the hints go at the first.
        SceneObject hint = LiveGameApp.Find("IceCube1")!.Find("Tutorial")!;
        // The hint is held as an object from before the first tap, so its disappearance can be
        // checked on the same one.
        Assert.True(hint.ActiveSelf);
        foreach (int i in new[] { 1, 2, 3, 4, 5 })
        {
            SceneObject cube = LiveGameApp.Find("IceCube" + i)!;
            // Read just before the tap, so the gain is measured from the meter's current value and
            // not from the start value.
            float before = game.MeterValue;
            Face(cube.Transform.Position, 0.8f);
            TapWorld(_app, cube.Transform.Position);
            // With the meter at 40 the tap must bring it above 51. The tap that fills the meter
            // ends the game, and then the gain is no longer checked.
            Assert.True(game.MeterValue > before + 11f || !game.GameIsActive, "cube " + i + " did not count: " + before + " -> " + game.MeterValue);
            if (i == 1)
            {
                Assert.False(hint.ActiveSelf);
                // The second tap follows at once, well inside the 5 s lock. The meter may fall in
                // the meantime but must not rise.
                float again = game.MeterValue;
                TapWorld(_app, cube.Transform.Position);
                Assert.True(game.MeterValue <= again, "a cube counted twice within 5 s");
            }
        }

        _app.UntilShown("WinScreen");
        Assert.False(game.GameIsActive);
        // Kept before going home, because the controller belongs to the scene that is then left.
        int score = game.Score;
        Assert.InRange(score, 4700, 4999);
        // The invariant culture keeps the expected digits independent of the machine's settings.
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), LiveGameApp.Find("EndScore")!.GetComponent<Text>()!.Value);
        Assert.True(ARGameProxy.PlayerData.WonGame);
        _app.Until(() => Stored(_app, "StayChill") != null, "the saved win");
        // Only the win is stored: Score stays 0 here although the end screen shows thousands.
        Assert.Equal("{\"Score\":0,\"Progress\":0,\"WonGame\":true}", Stored(_app, "StayChill"));

        GoHome(_app);
        // Empties the static copy, so WonGame can only come back from the stored state.
        ARGameProxy.PlayerData = default;
        Enter(_app, StayChillCode, "WarningScreen");
        Assert.True(ARGameProxy.PlayerData.WonGame);
    }

    [Theory]
    [InlineData(100f, "WinScreen", true)]
    [InlineData(0f, "LoseScreen", false)]
    public void A_full_meter_at_the_start_wins_at_once_and_an_empty_one_loses_without_a_save(float start, string end, bool saved)
    {
        _app.StartApp();
        Enter(_app, StayChillCode, "WarningScreen");
        TapIn(_app, "OkButton");
        _app.UntilShown("IntroScreen");
        // The start value must be in place before Play is tapped, as the round begins from it: 100
        // is a full meter and 0 an empty one.
        AR_StayChillController.instance!.MeterStartValue = start;
        TapIn(_app, "PlayButton");
        _app.UntilShown(end);
        // A loss gives no event to wait for, so 30 steps leave time for an unwanted save to show
        // up before its absence is checked.
        _app.Step(30);
        Assert.Equal(saved, Stored(_app, "StayChill") != null);
        // Limits the warning picture only for start values of 20 and more: at 100 it must be at
        // most half visible, while at 0 it may show.
        Assert.False(LiveGameApp.Find("WarningImage")!.GetComponent<CanvasGroup>()!.Alpha > 0.5f && start >= 20f);

        // Play again starts from the start value; the quit question's yes leads home.
        TapIn(_app, "RetryButton");
        // The start value is still the extreme one, so the retried round ends on the same screen
        // again.
        _app.Step(30);
        _app.UntilShown(end);
        // The game screen asked for and the end screen again in one frame: the end screen keeps its input.
        Assert.True(CanvasController.canvases[end].Interactable);
        TapIn(_app, "QuitButton");
        _app.Until(() => _app.PopupOpen, "the quit question");
        _app.Step(20);
        // Answers yes through the controller directly; no button of the popup is tapped.
        CanvasController.instance!.PopupOK();
        _app.Until(() => !ARGameController.IsGameLoaded && _app.IsShown(CanvasController.HomeScreen), "home after quitting");
    }
}
