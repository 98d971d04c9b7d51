/*
 * Plays the shell game from the start button to the saved score and checks what the player and the
 * host would see. A scene test builds a ShellPlay, which stores the levels before it loads the
 * scene, then presses Start, notes the tubs with tickets, steps to WaitForPicking, taps and steps
 * to WaitForReport. That order matters, because taps count only once the timer shows. Results are
 * read from Run.Saves and the stored levels, and frame counts stand for time at 60 a second. The
 * score formula and the levels parser are also tested directly, without a scene.
 */
using System.Numerics;
using Marquee.MiniGames.Levels;
using Marquee.MiniGames.ShellGame;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Tests.ShellGame;

public class ShellGameTests
{
    [Fact]
    public void A_first_game_follows_the_ticket_through_the_swaps_and_reports_the_timer_score_once()
    {
        using var play = new ShellPlay();
        MiniGameRun run = play.Run;
        // No level was stored beforehand and Stored falls back to -1, so (1, 1) proves that
        // loading the scene wrote the first level into the settings itself.
        Assert.Equal((1, 1), play.Stored);
        Assert.False(MiniGameRun.Find("LevelSlider").ActiveSelf);
        play.Start();
        Assert.Equal(("1", "1"), (MiniGameRun.TextOf("ChosenLevel").Value, MiniGameRun.TextOf("PlayLevel").Value));
        Assert.True(MiniGameRun.Find("Camera3").ActiveSelf);
        Assert.False(MiniGameRun.Find("Camera5").ActiveSelf);
        Assert.Equal(3, ShellPlay.Tubs.Count);
        Assert.All(ShellPlay.Tubs, t => Assert.True(ShellPlay.IsOpen(t)));

        // The ticket is shown under one tub, then covered before the swaps.
        run.Until(() => ShellPlay.WithTicket.Count == 1 && ShellPlay.IsOpen(ShellPlay.WithTicket[0]), 10, "the ticket to be shown");
        // The tub object is kept, not its place: the ticket travels with its tub, so this
        // reference is still the right answer after the swaps.
        ShuffleObject target = ShellPlay.WithTicket[0];
        run.Until(() => !ShellPlay.IsOpen(target), 5, "the ticket to be covered");
        Assert.False(ShellPlay.TimerShown);

        // A tap during the swaps picks nothing.
        run.Tap(ShellPlay.ScreenPoint(ShellPlay.Tubs[0]));
        Assert.All(ShellPlay.Tubs, t => Assert.False(t.Picked));

        play.WaitForPicking();
        // Level 1 starts at 1 × 10 + 99 = 109 and loses 10.9 a second, so after the 60 frames
        // below about 98 is left; the range allows a few frames more.
        Assert.Equal("109", ShellPlay.Score);
        run.Step(60);
        int shown = int.Parse(ShellPlay.Score, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 96, 99);
        play.Tap(target);
        Assert.True(target.Picked);
        run.Step(60);
        Assert.True(ShellPlay.IsOpen(target));
        Assert.True(target.Object.FindDeep("Correct")!.ActiveSelf);
        play.WaitForReport();
        // Two further seconds give a second report the chance to appear, which Assert.Single would
        // then reject.
        run.Step(120);
        Assert.False(ShellPlay.TimerShown);
        (string scene, int seconds, int score) = Assert.Single(run.Saves);
        Assert.Equal("ShellGame", scene);
        // The tap may take a few frames and the score loses a point about every 5.5 frames, so the
        // saved score can be one below the one read before.
        Assert.InRange(score, shown - 1, shown);
        Assert.InRange(seconds, 8, 30);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), MiniGameRun.TextOf("FinalScore").Value);

        // Won the newest level: the next one is unlocked and chosen for the next visit.
        Assert.Equal((2, 2), play.Stored);
    }

    [Fact]
    public void On_level_three_an_answer_after_two_and_a_half_seconds_scores_96()
    {
        using var play = new ShellPlay(unlocked: 3, selected: 3);
        play.Start();
        play.Run.Until(() => ShellPlay.WithTicket.Count == 1, 10, "the ticket");
        ShuffleObject target = ShellPlay.WithTicket[0];
        play.WaitForPicking();
        Assert.Equal("129", ShellPlay.Score);
        Assert.Equal(1f, ShellPlay.TimerFill, 3);
        // 150 frames are 2.5 of the 10 seconds, so the timer is three quarters full and 129 × 0.75
        // = 96.75 is cut to 96. The spare 0.75 leaves about three frames for the tap before the
        // score would drop to 95.
        play.Run.Step(150);
        Assert.Equal(0.75f, ShellPlay.TimerFill, 2);
        play.Tap(target);
        play.WaitForReport();
        Assert.Equal(96, Assert.Single(play.Run.Saves).Score);
        Assert.Equal((4, 4), play.Stored);
    }

    [Fact]
    public void With_two_tickets_one_found_keeps_the_clock_running_and_a_wrong_tub_then_scores_0_and_shows_the_other()
    {
        using var play = new ShellPlay(unlocked: 6, selected: 6);
        play.Start();
        Assert.True(MiniGameRun.Find("Camera4").ActiveSelf);
        play.Run.Until(() => ShellPlay.WithTicket.Count == 2, 15, "two tickets");
        // WithTicket is worked out anew and sorted by current X on each read, so the list is taken
        // once; tickets[0] and tickets[1] then stay the same tubs after the swaps.
        List<ShuffleObject> tickets = ShellPlay.WithTicket;
        play.WaitForPicking();
        play.Tap(tickets[0]);
        string before = ShellPlay.Score;
        // Level 6 starts at 159 and loses about 8 points in 30 frames, so an unchanged score would
        // mean that the first find had stopped the clock.
        play.Run.Step(30);
        Assert.True(ShellPlay.TimerShown);
        Assert.NotEqual(before, ShellPlay.Score);
        Assert.Empty(play.Run.Saves);

        ShuffleObject wrong = ShellPlay.Tubs.First(t => !tickets.Contains(t));
        play.Tap(wrong);
        // The zero has to show right after the tap, without waiting for the reveal, which is
        // checked a second later.
        Assert.Equal("0", ShellPlay.Score);
        play.Run.Step(60);
        Assert.True(ShellPlay.IsOpen(wrong));
        Assert.True(wrong.Object.FindDeep("Wrong")!.ActiveSelf);
        play.WaitForReport();
        Assert.Equal(0, Assert.Single(play.Run.Saves).Score);
        Assert.True(ShellPlay.IsOpen(tickets[1]));

        // Another tap after the end picks nothing more.
        play.Tap(tickets[1]);
        Assert.False(tickets[1].Picked);
        Assert.Equal((6, 6), play.Stored);
    }

    [Fact]
    public void Running_out_of_time_scores_0_and_shows_every_ticket()
    {
        using var play = new ShellPlay(unlocked: 2, selected: 2);
        play.Start();
        play.WaitForPicking();
        // Nine seconds leave one to go, so nothing may be saved yet; 70 more frames reach about
        // 10.17 seconds, just past the limit.
        play.Run.Step(60 * 9);
        Assert.Empty(play.Run.Saves);
        play.Run.Step(70);
        Assert.Equal("0", ShellPlay.Score);
        Assert.False(ShellPlay.TimerShown);
        Assert.All(ShellPlay.WithTicket, t => Assert.True(ShellPlay.IsOpen(t)));
        play.WaitForReport();
        Assert.Equal(0, Assert.Single(play.Run.Saves).Score);
        Assert.Equal((2, 2), play.Stored);
    }

    [Fact]
    public void The_quit_question_stops_the_clock_and_a_tap_on_it_is_no_pick_while_the_app_screens_under_the_game_take_none()
    {
        using var play = new ShellPlay();

        // The app's main scene stays loaded under the game: its main camera, enabled before the game's, and
        // the game centre's screen (its canvas at sorting order 0).
        var appCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        appCamera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        appCamera.AddComponent<Camera>().Orthographic = true;
        Canvas centre = UiFactory.CreateCanvas("GameCentre", 0);
        UiFactory.CreatePanel(centre.Object, "Cards", new Color(0.1f, 0.1f, 0.2f, 1f)).RectTransform.Stretch();
        play.Start();
        // The app's camera is Camera.Main here, so the taps below hit a tub only if the game picks
        // through its own level camera.
        Assert.Equal("Main Camera", Camera.Main!.Object.Name);
        play.WaitForPicking();
        List<ShuffleObject> tickets = ShellPlay.WithTicket;
        play.Run.Step(60);
        string score = ShellPlay.Score;
        // At time scale 0 frames still run but game time stands still: 20 seconds of frames, twice
        // the answer time, may neither cost a point nor end the game.
        Time.TimeScale = 0f;
        play.Run.Step(60 * 20);
        Assert.Equal(score, ShellPlay.Score);
        Assert.Empty(play.Run.Saves);

        // A question over the table (the host's quit question at sorting order 20): tapping its buttons picks no tub behind them.
        Canvas question = UiFactory.CreateCanvas("QuitQuestion", 20);
        UiFactory.CreatePanel(question.Object, "Question", new Color(0, 0, 0, 0.8f)).RectTransform.Stretch();
        play.Run.Step();
        // Tapping all of them covers tickets and empty tubs alike: a find or a miss would show as
        // a picked tub, a raised cover or a changed score.
        foreach (ShuffleObject t in ShellPlay.Tubs)
        {
            play.Tap(t);
        }

        Assert.All(ShellPlay.Tubs, t => Assert.False(t.Picked || ShellPlay.IsOpen(t)));
        Assert.Equal(score, ShellPlay.Score);
        SceneObject.Destroy(question.Object);
        Time.TimeScale = 1f;
        play.Run.Step();
        play.Tap(tickets[0]);
        play.WaitForReport();
        int held = int.Parse(score, System.Globalization.CultureInfo.InvariantCulture);
        // The clock goes on from the held score, and at a point per 5.5 frames or so the frames
        // spent on the tap may cost two points at most.
        Assert.InRange(Assert.Single(play.Run.Saves).Score, held - 2, held);
    }

    /// <summary>
    /// The first row replays an old level, so neither value changes; the second wins level 10,
    /// which has no successor; the third wins the newest level and moves both values from 4 to 5.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 5, 2)]
    [InlineData(10, 10, 10, 10)]
    [InlineData(4, 4, 5, 5)]
    public void Winning_unlocks_the_next_level_only_from_the_newest_and_never_past_the_last(int unlocked, int selected, int unlockedAfter, int selectedAfter)
    {
        using var play = new ShellPlay(unlocked, selected);
        play.Start();
        Win(play);
        Assert.InRange(Assert.Single(play.Run.Saves).Score, 1, ShuffleController.TopScore(selected));
        Assert.Equal((unlockedAfter, selectedAfter), play.Stored);
    }

    [Fact]
    public void Every_swap_step_of_the_hardest_level_leaves_one_tub_per_place_and_the_ticket_is_still_found()
    {
        using var play = new ShellPlay(unlocked: 10, selected: 10);
        play.Start();
        Assert.True(MiniGameRun.Find("Camera5").ActiveSelf);
        play.Run.Until(() => ShellPlay.WithTicket.Count == 2, 15, "the tickets");
        List<ShuffleObject> tickets = ShellPlay.WithTicket;
        Vector3[] places = Enumerable.Range(1, 5).Select(k => MiniGameRun.Find("Place" + k).Transform.Position).ToArray();
        int settled = 0;
        bool wasMoving = false;
        play.Run.Until(
            () =>
            {
                List<ShuffleObject> tubs = ShellPlay.Tubs;
                bool moving = tubs.Any(t => t.IsMoving);
                // Counts a swap step on the change from moving to still, so each one is checked
                // once, on the first frame with no tub in motion.
                if (wasMoving && !moving)
                {
                    settled++;
                    // The indexes must be 1 to 5 with none used twice. They are sorted first
                    // because Tubs comes in order of X, and they are 1-based while the places
                    // array starts at 0.
                    Assert.Equal([1, 2, 3, 4, 5], tubs.Select(t => t.Index).OrderBy(i => i));
                    Assert.All(tubs, t => Assert.True(Vector3.Distance(places[t.Index - 1], t.Transform.Position) < 1e-3f, "tub " + t.Index + " stands at its place"));
                }

                wasMoving = moving;
                // The timer is looked at after the count, so a last swap that settles on the frame
                // the timer appears is still counted.
                return ShellPlay.TimerShown;
            },
            60,
            "the swaps to end");
        Assert.Equal(16, settled);
        foreach (ShuffleObject t in tickets)
        {
            play.Tap(t);
        }

        play.WaitForReport();
        // Level 10 starts at 199 and loses 19.9 a second, so 150 allows just under 2.5 seconds for
        // both taps.
        Assert.InRange(Assert.Single(play.Run.Saves).Score, 150, 199);
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(1, 3, true)]
    [InlineData(2, 5, true)]
    public void A_swap_between_places_that_are_not_neighbours_swings_half_as_wide_again_and_the_pair_swings_to_opposite_sides(int from, int to, bool wide)
    {
        using var play = new ShellPlay();
        ShuffleController c = ShuffleController.instance!;
        ShuffleObject a = Objects.Instantiate(c.ShuffleObject_1!, c.ShufflePosition_1);
        ShuffleObject b = Objects.Instantiate(c.ShuffleObject_1!, c.ShufflePosition_1);
        foreach ((ShuffleObject o, int k) in new[] { (a, from), (b, to) })
        {
            o.Object.SetActive(true);
            o.Index = k;
            o.Transform.Position = MiniGameRun.Find("Place" + k).Transform.Position;
        }

        // Each tub gets the other's live Transform as its goal while both move, so the starts are
        // copied here as fixed values to compare with at the end.
        Vector3 aStart = a.Transform.Position;
        Vector3 bStart = b.Transform.Position;
        // Places 1 and 2 differ by 1 and take the small swing; 1 and 3 differ by 2, so the flag is
        // false and the swing is 1.5 times DepthOffset.
        bool small = Math.Abs(from - to) <= 1;
        Assert.Equal(!wide, small);
        a.Move(b.Index, b.Transform, 1f, false, small);
        // a.Index is read after a.Move has begun, yet b has to end with a's old index, so Move
        // must not change the index at its start.
        b.Move(a.Index, a.Transform, 1f, true, small);
        float aSwing = 0f;
        float bSwing = 0f;
        for (int f = 0; f < 70; f++)
        {
            play.Run.Step();
            // Keeps the Z farthest from 0 together with its sign, so the checks see both the width
            // and the side. The 70 frames cover the one-second move with ten to spare.
            aSwing = Math.Abs(a.Transform.Position.Z) > Math.Abs(aSwing) ? a.Transform.Position.Z : aSwing;
            bSwing = Math.Abs(b.Transform.Position.Z) > Math.Abs(bSwing) ? b.Transform.Position.Z : bSwing;
        }

        float expected = a.DepthOffset * (wide ? 1.5f : 1f);
        Assert.Equal(expected, aSwing, 0.02f);
        Assert.Equal(-expected, bSwing, 0.02f);
        Assert.Equal((to, from), (a.Index, b.Index));
        Assert.Equal((bStart, aStart), (a.Transform.Position, b.Transform.Position));
    }

    [Fact]
    public void A_fake_move_goes_out_towards_a_point_short_of_the_other_place_and_back_and_keeps_its_index()
    {
        using var play = new ShellPlay();
        ShuffleController c = ShuffleController.instance!;
        ShuffleObject tub = Objects.Instantiate(c.ShuffleObject_1!, c.ShufflePosition_1);
        tub.Object.SetActive(true);
        tub.Index = 1;
        Vector3 start = c.ShufflePosition_1!.Transform.Position;
        tub.Transform.Position = start;
        Transform towards = c.ShufflePosition_3!.Transform;
        var events = 0;
        tub.OnTrick.AddListener(() => events++);
        tub.Trick(towards, 1f, false, false);
        // No frame has been stepped yet, so the event has to fire within the Trick call itself.
        Assert.Equal(1, events);
        play.Run.Step(30);
        // Halfway through the second the tub is at its turning point: 0.4 × (start + other) is 0.8
        // times the X of the midpoint between the two places.
        Assert.Equal(0.4f * (start.X + towards.Position.X), tub.Transform.Position.X, 0.05f);
        Assert.True(tub.IsMoving);
        play.Run.Step(35);
        Assert.False(tub.IsMoving);
        Assert.Equal(start, tub.Transform.Position);
        Assert.Equal(1, tub.Index);
    }

    /// <summary>
    /// The expected value is the whole part of (level × 10 + 99) × (1 − seconds / 10): level 1 at 5
    /// s gives 109 × 0.5 = 54.5, so 54, and level 10 at 9.99 s gives 0.199, so 0. At 12 s the
    /// product would be negative, and the score stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 129)]
    [InlineData(3, 2.5f, 96)]
    [InlineData(1, 5f, 54)]
    [InlineData(10, 9.99f, 0)]
    [InlineData(1, 10f, 0)]
    [InlineData(1, 12f, 0)]
    public void The_score_falls_from_level_times_ten_plus_99_to_nothing_over_ten_seconds(int level, float seconds, int score) =>
        Assert.Equal(score, ShuffleController.ScoreAt(level, seconds));

    /// <summary>
    /// Pairs a levels text with a part of the message expected for it; messages number the levels
    /// from 1. The 70000 blanks in brackets are valid JSON for an empty array, so that case also
    /// requires the length to be refused before the "no levels" rule is reached.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { string.Empty, "empty" },
        { "{\"Cards\": 3}", "not a JSON array" },
        { "[]", "no levels" },
        { "[{\"Cards\": 6, \"Targets\": 1, \"Moves\": 3, \"SwapSpeed\": 0.5}]", "level 1: Cards must be 1 to 5" },
        { "[{\"Cards\": 3, \"Targets\": 1, \"Moves\": 3, \"SwapSpeed\": 0.5}, {\"Cards\": 3, \"Targets\": 0, \"Moves\": 3, \"SwapSpeed\": 0.5}]", "level 2: Targets must be 1 to Cards" },
        { "[{\"Cards\": 2, \"Targets\": 3, \"Moves\": 3, \"SwapSpeed\": 0.5}]", "Targets must be 1 to Cards" },
        { "[{\"Cards\": 3, \"Targets\": 1, \"Moves\": 100000, \"SwapSpeed\": 0.5}]", "Moves must be 0 to 500" },
        { "[{\"Cards\": 3, \"Targets\": 1, \"Moves\": 3, \"SwapSpeed\": 0}]", "SwapSpeed must be" },
        { "[{\"Cards\": 3, \"Targets\": 1, \"Moves\": 3, \"SwapSpeed\": 0.5, \"SwapDelay\": -1}]", "SwapDelay must be" },
        { "[{\"Cards\": \"3\"}]", "not a JSON array of levels" },
        { "[null]", "level 1: is not an object" },
        { "[" + string.Join(",", Enumerable.Repeat("{\"Cards\": 1, \"Targets\": 1, \"SwapSpeed\": 1}", 101)) + "]", "more than 100 levels" },
        { "[" + new string(' ', 70000) + "]", "longer than" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_levels_text_is_refused_with_what_is_wrong(string text, string message) =>
        Assert.Contains(message, Assert.Throws<FormatException>(() => ShuffleController.ParseLevels(text)).Message, StringComparison.Ordinal);

    [Fact]
    public void The_bundle_levels_are_valid_and_a_scene_without_levels_logs_an_error_instead_of_starting()
    {
        Assert.Equal(10, ShuffleController.ParseLevels(Content.ShellGameContent.Levels).Count);
        using var play = new ShellPlay();
        // Cleared after the scene has loaded and before Start, so the start button meets an empty
        // list. The 30 seconds that follow leave time for tubs or a report to appear, and neither
        // may.
        ShuffleController.instance!.levels.Clear();
        play.Start();
        play.Run.Step(60 * 30);
        Assert.Empty(ShellPlay.Tubs);
        Assert.Empty(play.Run.Saves);
        Assert.Contains(play.Run.World.Logged, l => l.Level == LogLevel.Error && l.Message == "Shell game: no levels to play");
    }

    /// <summary>Follows the tickets through the swaps (they stay under their tubs) and taps them as soon as picking starts.</summary>
    private static void Win(ShellPlay play)
    {
        // Waiting comes first because taps before the timer shows pick nothing. The list is then
        // fixed before the first tap, and a win needs each tub in it tapped before the ten seconds
        // run out.
        play.WaitForPicking();
        List<ShuffleObject> tickets = ShellPlay.WithTicket;
        foreach (ShuffleObject t in tickets)
        {
            play.Tap(t);
        }

        play.WaitForReport();
    }
}
