using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.SequenceWhackAMole;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Tests.SequenceWhackAMole;

public class SequenceWhackAMoleTests
{
    private const string Name = "SequenceWhackAMole";

    private static int Shown(string text) => int.Parse(MiniGameRun.TextOf(text).Value, CultureInfo.InvariantCulture);

    /// <summary>Targets up on the board that a player would tap: not bombs, risen, still hittable.</summary>
    private static WhackAMole_Hittable? Tappable() =>
        SceneObject.FindObjectsOfType<WhackAMole_Hittable>().FirstOrDefault(t => t is not WhackAMole_BadHittable && t.CanBeHit && t.Object.Find("Body")!.Transform.LocalScale.X > 0.6f && OnScreen(t));

    private static bool OnScreen(WhackAMole_Hittable t)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(t.col!.Transform.Position);
        return s.X is > 10 and < 530 && s.Y is > 320 and < 950;
    }

    private static void TapTarget(MiniGameRun run, WhackAMole_Hittable t)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(t.col!.Transform.Position);
        run.Tap(new Vector2(s.X, s.Y));
    }

    [Fact]
    public void A_game_played_by_taps_ends_when_the_health_runs_out_and_reports_its_score_once()
    {
        using var run = new MiniGameRun(Name);
        WhackAMole_Spawner spawner = WhackAMole_Spawner.instance!;

        // Before the start the board is empty.
        run.Step(120);
        Assert.Empty(SceneObject.FindObjectsOfType<WhackAMole_Hittable>());
        run.Tap("StartButton");
        Assert.Equal((0, "x1"), (Shown("Score"), MiniGameRun.TextOf("Combo").Value));

        // Forty seconds of tapping every mole and clock that is up; bombs are left alone.
        int taps = 0;
        for (int f = 0; f < 60 * 40; f++)
        {
            if (Tappable() is { } t)
            {
                TapTarget(run, t);
                taps++;
            }
            else
            {
                run.Step();
            }
        }

        Assert.Empty(run.Saves);
        Assert.True(taps > 40, taps + " taps");
        int score = Shown("Score");
        Assert.True(score > taps * 10, $"{taps} taps scored {score}: the combo should have multiplied");

        // Then hands off: misses empty the health bar and the game ends with the score.
        run.Until(() => run.Saves.Count > 0, 60f, "the end of the game");
        Assert.Single(run.Saves);
        Assert.Equal(Name, run.Saves[0].Scene);
        Assert.Equal(spawner.currentScore, run.Saves[0].Score);
        Assert.Equal(Shown("Score"), run.Saves[0].Score);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(MiniGameRun.Find("GameOverScreen").ActiveInHierarchy);
        Assert.Equal(run.Saves[0].Score.ToString(CultureInfo.InvariantCulture), MiniGameRun.TextOf("FinalScore").Value);

        run.Step(60 * 5);
        Assert.Single(run.Saves);
        Assert.DoesNotContain(run.World.Logged, l => l.Level >= LogLevel.Warning);
        run.Tap("LeaveButton");
        Assert.Equal(1, run.Quits);
    }

    [Fact]
    public void Taps_on_the_board_hit_what_lies_under_them_and_hits_in_the_end_pause_still_count()
    {
        using var run = new MiniGameRun(Name);
        WhackAMole_Spawner spawner = WhackAMole_Spawner.instance!;

        // The host's screen lies behind the game, as the game centre's does: it must not take the taps.
        var host = new SceneObject("HostScreen", null, rectTransform: true);
        ((RectTransform)host.Transform).Stretch();
        host.AddComponent<Canvas>().SortingOrder = 0;
        host.AddComponent<CanvasScaler>();
        host.AddComponent<Image>().Color = Color.White;
        run.Tap("StartButton");
        // A plain good mole: the sequences are drawn at random, and a plus mole's blast scores others too.
        run.Until(() => Tappable() is WhackAMole_GoodHittable, 10f, "a good mole to rise");
        WhackAMole_Hittable first = Tappable()!;

        // A tap on the grass between holes is nothing; one on the mole scores its points.
        Vector3 grass = Camera.Main!.WorldToScreenPoint(first.col!.Transform.Position + new Vector3(1.5f, 1.5f, 0));
        run.Tap(new Vector2(grass.X, grass.Y));
        Assert.True(first.CanBeHit);
        int before = Shown("Score");
        int multiplier = spawner.Multiplier;
        TapTarget(run, first);
        Assert.False(first.CanBeHit);
        Assert.Equal(before + (first.Score * multiplier), Shown("Score"));

        // The health bar runs dry with a mole still up: that mole still counts in the end pause.
        run.Until(() => Tappable() is WhackAMole_GoodHittable, 10f, "another good mole");
        WhackAMole_Hittable last = Tappable()!;
        spawner.healthUI!.currentHealth = 0f;
        spawner.healthUI.UpdateHealth();
        spawner.healthUI.UpdateHealth();
        int atEnd = Shown("Score");
        int lastMultiplier = spawner.Multiplier;
        TapTarget(run, last);
        Assert.Empty(run.Saves);
        run.Until(() => run.Saves.Count > 0, 1.5f, "the report after the end pause");
        Assert.Equal(atEnd + (last.Score * lastMultiplier), run.Saves.Single().Score);

        // No sequence starts after the end, and the game reports once.
        run.Step(60 * 5);
        Assert.Single(run.Saves);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<WhackAMole_Hittable>(), t => t.CanBeHit && t is not WhackAMole_SlowHittable);
    }
}
