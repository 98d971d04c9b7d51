/*
 * Walks through the treasure hunt on the simulated device: legal screen, briefing, hunt, and the
 * closing screens. The private Hunt method does the playing; it finds dropped chests, opens them
 * from close by and takes them until three more are in. One test wins, then enters again to see
 * that a saved win leads to a different ending. The other starts with progress already at the
 * target and expects no chest at all. State passes between the rounds through
 * ARGameProxy.PlayerData and the local services.
 */
using System.Numerics;
using Marquee.App.LiveGame;
using Marquee.App.LiveGame.ARGames;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Vantrel.GameComponents;
using static Marquee.App.Tests.ARGames.ARGamePlay;

namespace Marquee.App.Tests.ARGames;

/// <summary>The treasure hunt from the keypad code to its end and home again, against the local services.</summary>
public sealed class TreasureHuntPlayTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before the test body runs.
    /// </summary>
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void Three_chests_opened_up_close_and_taken_win_the_prize_then_a_second_start_knows_and_a_hunt_for_fun_ends_as_winner()
    {
        _app.StartApp();
        Enter(_app, TreasureHuntCode, "JuraScreen");
        TapIn(_app, "AgreeButton");
        _app.UntilShown("BriefingScreen");
        Assert.True(LiveGameApp.Find("SpeechBubble")!.ActiveSelf);
        // The robot talks by itself and no tap is needed, so the wait is longer than for a plain
        // screen change.
        _app.Until(() => _app.IsShown("IntroScreen"), "the robot's briefing to end", seconds: 20);
        TapIn(_app, "ReadyButton");
        _app.UntilShown("GameScreen");
        // Only this first hunt also tries a tap from too far away.
        Hunt(expectFar: true);
        _app.Until(() => _app.IsShown("DebriefingScreen"), "the debriefing", seconds: 20);
        // The save runs beside the debriefing, so it is awaited before the text is compared.
        _app.Until(() => Stored(_app, "TreasureHunt") != null, "the saved win");
        Assert.Equal("{\"Score\":3,\"Progress\":3,\"WonGame\":true}", Stored(_app, "TreasureHunt"));
        _app.Until(() => _app.IsShown("PrizeScreen"), "the prize screen", seconds: 30);
        // The hunt must leave no chests behind once the prize is shown.
        Assert.Empty(AR_TreasureHuntController.instance!.Treasures);
        GoHome(_app);

        // The saved win comes back: the player is told, may hunt for fun, and ends as a winner without a new prize.
        ARGameProxy.PlayerData = default;
        Enter(_app, TreasureHuntCode, "JuraScreen");
        // Compares the values field by field, which works because the memory was cleared just
        // before and Enter has loaded the state again.
        Assert.Equal(new ARGameProxy.GameData { Score = 3, Progress = 3, WonGame = true }, ARGameProxy.PlayerData);
        TapIn(_app, "AgreeButton");
        _app.UntilShown("AlreadyWonScreen");
        TapIn(_app, "PlayButton");
        _app.Until(() => _app.IsShown("IntroScreen"), "the briefing again", seconds: 20);
        TapIn(_app, "ReadyButton");
        _app.UntilShown("GameScreen");
        Hunt(expectFar: false);
        // A player who had already won ends on the winner screen, where the first hunt led to the
        // debriefing and the prize.
        _app.Until(() => _app.IsShown("WinnerScreen"), "the winner screen", seconds: 40);
        GoHome(_app);
    }

    [Fact]
    public void A_restored_progress_at_the_target_goes_from_the_robot_s_game_start_straight_to_the_win()
    {
        _app.StartApp();
        Enter(_app, TreasureHuntCode, "JuraScreen");
        // Puts the player at the target without a win, a state that normal play passes through
        // only briefly. It is set before the agreement, so the screens that follow work from it.
        ARGameProxy.PlayerData = new ARGameProxy.GameData { Score = 3, Progress = 3, WonGame = false };
        TapIn(_app, "AgreeButton");
        _app.Until(() => _app.IsShown("IntroScreen"), "the briefing", seconds: 20);
        TapIn(_app, "ReadyButton");
        _app.Until(() => _app.IsShown("DebriefingScreen"), "the debriefing", seconds: 20);
        // No chest may have been dropped, since three of three are already in.
        Assert.Empty(AR_TreasureHuntController.instance!.Treasures);
        _app.Until(() => _app.IsShown("PrizeScreen"), "the prize", seconds: 30);
    }

    /// <summary>Opens and takes chests as the robot drops them until three are in.</summary>
    private void Hunt(bool expectFar)
    {
        AR_TreasureHuntController hunt = AR_TreasureHuntController.instance!;
        // The goal is counted from here, so the loop takes three chests whether the round begins
        // at 0 or at a restored value.
        int start = hunt.Progress;
        bool triedFar = false;
        while (hunt.Progress < start + TreasureHuntContentTarget)
        {
            _app.Until(() => hunt.Treasures.Any(t => !t.GetComponent<AR_TreasureHuntPickUp>()!.Opened), "a dropped chest", seconds: 20);
            // The chest nearest to the camera is picked, which makes it less likely that another
            // one stands in the way of the tap.
            SceneObject chest = hunt.Treasures.Where(t => !t.GetComponent<AR_TreasureHuntPickUp>()!.Opened)
                .OrderBy(t => Vector3.Distance(t.Transform.Position, Marquee.Platform.Rendering.Camera.Main!.Transform.Position)).First();
            AR_TreasureHuntPickUp pick = chest.GetComponent<AR_TreasureHuntPickUp>()!;
            // Tried once per call, on the first chest only.
            if (expectFar && !triedFar)
            {
                // 1.5 m away a tap does nothing: chests open only up close.
                triedFar = true;
                Face(chest.Transform.Position, 1.5f);
                TapWorld(_app, chest.Transform.Position);
                Assert.False(pick.Opened);
            }

            // From 0.7 m the same tap that failed at 1.5 m must open a chest.
            Face(chest.Transform.Position, 0.7f);
            TapWorld(_app, chest.Transform.Position);

            // Two chests may lie in one line of sight: the nearer one opens.
            chest = hunt.Treasures.FirstOrDefault(t => t.GetComponent<AR_TreasureHuntPickUp>() is { Opened: true, Collected: false }) ?? throw new InvalidOperationException("no chest opened");
            pick = chest.GetComponent<AR_TreasureHuntPickUp>()!;
            int before = hunt.Progress;

            // It flies in front of the camera and may be taken once it has settled there.
            _app.Until(() => chest.Transform.Parent?.Name == "TreasureAnchor", "the chest's flight");
            // Time for the chest to settle; a tap that comes too early would not take it.
            _app.Step(70);
            // No turning is needed now, as the chest hangs in front of the camera.
            TapWorld(_app, chest.Transform.Position);
            Assert.True(pick.Collected, "the chest was not taken");
            Assert.Equal(before + 1, hunt.Progress);
            // The score is kept equal to the progress in the shared player data, which is what
            // gets saved.
            Assert.Equal(hunt.Progress, ARGameProxy.PlayerData.Score);
            // There are three slots: progress 2 lights the trophy in Slot2, and progress above 3
            // falls back to Slot3.
            Assert.True(LiveGameApp.Find("Slot" + Math.Min(hunt.Progress, 3))!.Find("Trophy")!.ActiveSelf);
            _app.Until(() => !chest.IsAlive, "the taken chest to go");
        }
    }

    /// <summary>
    /// The number of chests in one hunt; the stored Score and Progress of 3 expected above depend
    /// on it.
    /// </summary>
    private const int TreasureHuntContentTarget = 3;
}
