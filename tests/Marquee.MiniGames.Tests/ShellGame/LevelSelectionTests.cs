/*
 * Checks how stored progress becomes the level in play, how the slider limits the choice to
 * unlocked levels, and how a win or a choice reaches listeners. Each test builds its own ShellPlay
 * with stored unlocked and selected values, then reads the outcome from LevelController's static
 * members, from named scene objects and from what is stored. Scene input only takes effect as
 * frames are stepped, so the drag steps the run after every pointer change before asserting.
 */
using System.Numerics;
using Marquee.MiniGames.Levels;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Tests.ShellGame;

/// <summary>The level chooser and stored progress, driven through the shell game's scene (10 levels).</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Unlocked is held to 1 to 10, so 42 plays as 10 and 0 as 1. A missing or out-of-range
    /// selection falls back to the newest unlocked level: with 4 unlocked, null, 0 and 9 all give
    /// 4. The chooser shows only when there is more than one level to choose from.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1, 1, false)]
    [InlineData(3, 2, 3, 2, true)]
    [InlineData(42, 42, 10, 10, true)]
    [InlineData(4, null, 4, 4, true)]
    [InlineData(4, 0, 4, 4, true)]
    [InlineData(4, 9, 4, 4, true)]
    [InlineData(0, 0, 1, 1, false)]
    public void The_stored_progress_sets_the_chooser_and_the_level_played(int? storedUnlocked, int? storedSelected, int unlocked, int selected, bool chooserShown)
    {
        using var play = new ShellPlay(storedUnlocked, storedSelected);
        Assert.Equal((unlocked, selected), (LevelController.UnlockedLevel, LevelController.SelectedLevel));
        Assert.Equal(chooserShown, MiniGameRun.Find("LevelSlider").ActiveSelf);
        string level = selected.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (chooserShown)
        {
            Assert.Equal(level, MiniGameRun.TextOf("LevelLabel").Value);
        }

        Assert.Equal(level, MiniGameRun.TextOf("ChosenLevel").Value);

        // The stored value itself stays as it was (a longer game may use it again); a first start stores 1 twice.
        Assert.Equal(storedUnlocked ?? 1, play.Stored.Unlocked);
        play.Start();
        Assert.Equal(level, MiniGameRun.TextOf("PlayLevel").Value);
        // After Start the stored selection is the level really played: the row with 4 and 9 ends
        // with 4.
        Assert.Equal(selected, play.Stored.Selected);
        // Levels 1 to 3 have three tubs, 4 to 6 four, and 7 upwards five; the rows reach all three
        // bands.
        Assert.Equal(selected <= 3 ? 3 : selected <= 6 ? 4 : 5, ShellPlay.Tubs.Count);
    }

    [Fact]
    public void Dragging_onto_a_locked_level_shows_the_lock_and_letting_go_snaps_back_to_the_newest_unlocked()
    {
        using var play = new ShellPlay(unlocked: 3, selected: 1);
        MiniGameRun run = play.Run;
        Assert.Equal("1", MiniGameRun.TextOf("ChosenLevel").Value);
        Rect track = MiniGameRun.Find("LevelSlider").GetComponent<RectTransform>()!.ScreenRect;
        // Ten levels make nine equal gaps, with level 1 on the left edge and level 10 on the
        // right; level 4 lies at 3/9 of the width. The 9 must follow the number of levels.
        float At(int level) => track.X + ((level - 1) / 9f * track.Width);
        Rect available = MiniGameRun.Find("AvailableFill").GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(track.X, available.X, 1f);
        Assert.Equal(At(3), available.X + available.Width, 1f);
        Assert.Equal("3 tubs", VisibleCaption());

        float y = track.Center.Y;
        Input.Simulator.PointerDown(new Vector2(At(1), y));
        run.Step();
        // The pointer stays down while it moves one level per frame from 2 to 7, past the last
        // unlocked level, 3.
        for (int i = 1; i <= 6; i++)
        {
            Input.Simulator.PointerMove(new Vector2(At(1 + i), y));
            run.Step();
        }

        Assert.True(MiniGameRun.Find("Lock").ActiveSelf);
        Assert.False(MiniGameRun.Find("LevelLabel").ActiveSelf);
        // The choice still reads 1 here, although the drag crossed the unlocked levels 2 and 3.
        Assert.Equal("1", MiniGameRun.TextOf("ChosenLevel").Value);
        Rect locked = MiniGameRun.Find("LockedFill").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(locked.Width > 0f && MiniGameRun.Find("LockedFill").ActiveSelf);
        // The locked stretch runs from the newest unlocked level to the pointer, from 2/9 to 6/9
        // of the track.
        Assert.Equal(At(3), locked.X, 1f);
        Assert.Equal(At(7), locked.X + locked.Width, 1f);
        // The caption follows the level under the pointer, 7, and not the chosen level.
        Assert.Equal("5 tubs, tricks and double swaps", VisibleCaption());

        Input.Simulator.PointerUp(new Vector2(At(7), y));
        run.Step();
        Assert.False(MiniGameRun.Find("Lock").ActiveSelf);
        Assert.False(MiniGameRun.Find("LockedFill").ActiveSelf);
        Assert.Equal("3", MiniGameRun.TextOf("LevelLabel").Value);
        Assert.True(MiniGameRun.Find("LevelLabel").ActiveSelf);
        Assert.Equal("3 tubs", VisibleCaption());
        // Letting go stores the choice at once, before Start is pressed.
        Assert.Equal(("3", 3), (MiniGameRun.TextOf("ChosenLevel").Value, play.Stored.Selected));

        // Level 2 chosen by a tap on the track, then Start plays it.
        run.Tap(new Vector2(At(2), y));
        Assert.Equal(("2", "2"), (MiniGameRun.TextOf("LevelLabel").Value, MiniGameRun.TextOf("ChosenLevel").Value));
        play.Start();
        Assert.Equal(("2", "2"), (MiniGameRun.TextOf("ChosenLevel").Value, MiniGameRun.TextOf("PlayLevel").Value));
        // Playing a lower level leaves the unlocked progress at 3.
        Assert.Equal((3, 2), play.Stored);
    }

    /// <summary>
    /// The rows are a win on the newest level, a replay of an older one, a level beyond the newest,
    /// and the last level, which has no successor.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true, 4, "4")]
    [InlineData(5, 2, false, 5, null)]
    [InlineData(3, 4, false, 3, null)]
    [InlineData(10, 10, false, 10, null)]
    public void A_won_level_unlocks_the_next_only_when_it_was_the_newest_and_not_the_last(int unlocked, int completed, bool unlocks, int unlockedAfter, string? raised)
    {
        using var play = new ShellPlay(unlocked, 1);
        var events = new List<string>();
        LevelController.Instance!.OnLevelUnlocked.AddListener(events.Add);
        Assert.Equal(unlocks, LevelController.LevelCompleted(completed));
        Assert.Equal(unlockedAfter, LevelController.UnlockedLevel);
        // The stored selection starts at 1, so it shows whether the win moved it: 4 after
        // unlocking, otherwise still 1.
        Assert.Equal((unlockedAfter, unlocks ? unlockedAfter : 1), play.Stored);
        Assert.Equal(raised == null ? [] : new[] { raised }, events);

        // The level chosen for this visit stays; the next visit preselects the new one.
        Assert.Equal(1, LevelController.SelectedLevel);
    }

    [Fact]
    public void A_level_event_made_after_the_choice_fires_at_once_for_the_ranges_that_hold_the_level()
    {
        using var play = new ShellPlay(unlocked: 5, selected: 5);
        play.Start();
        var fired = new List<string>();
        var late = new SceneObject("LateLevelEvent");
        LevelEvent e = late.AddComponent<LevelEvent>();
        e.LevelSelectedEvents = [Entry(1, 4, "low"), Entry(4, 6, "mid"), Entry(5, 5, "five"), Entry(6, 10, "high")];
        play.Run.Step();
        // Both bounds are inclusive and entries fire in list order: level 5 lies in 4 to 6 and 5
        // to 5, but not in 1 to 4 or 6 to 10.
        Assert.Equal(["mid", "five"], fired);

        // Destroyed, it hears no later choice.
        SceneObject.Destroy(late);
        play.Run.Step();
        // Announces the choice again; a listener still attached would push the count past 2.
        LevelController.LevelSelected();
        Assert.Equal(2, fired.Count);

        LevelEvent.LevelSelectedEvent Entry(int min, int max, string name)
        {
            var entry = new LevelEvent.LevelSelectedEvent { MinLevel = min, MaxLevel = max };
            entry.OnSelectedLevel.AddListener(() => fired.Add(name));
            return entry;
        }
    }

    /// <summary>
    /// Single throws unless exactly one caption is active, so each call also checks that the
    /// captions exclude one another.
    /// </summary>
    private static string VisibleCaption() =>
        new[] { "Tubs3", "Tubs4", "Tubs5" }.Select(MiniGameRun.Find).Single(o => o.ActiveSelf).GetComponent<Text>()!.Value;
}
