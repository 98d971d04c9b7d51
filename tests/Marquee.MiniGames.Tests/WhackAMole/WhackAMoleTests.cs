using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.WhackAMole;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Tests.WhackAMole;

public class WhackAMoleTests
{
    private const string Name = "WhackAMole";

    private static IEnumerable<WhackAMoleHitObject> Targets() => SceneObject.FindObjectsOfType<WhackAMoleHitObject>();

    private static int Shown(string text) => int.Parse(MiniGameRun.TextOf(text).Value, CultureInfo.InvariantCulture);

    /// <summary>Taps a target where it stands now on the screen.</summary>
    private static void TapTarget(MiniGameRun run, WhackAMoleHitObject t) => TapWorld(run, t.Transform.Position);

    private static void TapWorld(MiniGameRun run, Vector3 world)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(world);
        run.Tap(new Vector2(s.X, s.Y));
    }

    /// <summary>A bit of grass above the top row of holes.</summary>
    private static readonly Vector3 Grass = new(0, 3.5f, 0);

    [Fact]
    public void A_game_played_by_taps_reports_its_score_once_when_the_countdown_ends()
    {
        using var vibrator = new CountingVibrator();
        using var run = new MiniGameRun(Name);

        // Before the start nothing rises and a tap on the board is nothing.
        TapWorld(run, Grass);
        run.Step(90);
        Assert.DoesNotContain(Targets(), t => t.itemIsActive);
        Assert.Equal(0, vibrator.Vibrations);

        run.Tap("StartButton");
        Assert.Equal((60, 0, 1), (Shown("Timer"), Shown("Score"), Shown("Level")));

        // The first round rises 1 s after the start.
        run.Step(50);
        Assert.DoesNotContain(Targets(), t => t.itemIsActive);
        run.Until(() => Targets().Any(t => t.itemIsActive), 0.3f, "the first round");

        // Every happy mole that is up is tapped; grumpy ones are left alone.
        int hits = 0;
        for (int f = 0; f < 60 * 62 && run.Saves.Count == 0; f++)
        {
            WhackAMoleHitObject? up = Targets().FirstOrDefault(t => t.itemIsActive && t.correctHit && !t.itemHit && t.CorrectObject!.ActiveSelf);
            if (up != null)
            {
                TapTarget(run, up);
                hits++;
            }
            else
            {
                run.Step();
            }
        }

        Assert.Single(run.Saves);
        Assert.Equal((Name, 60), (run.Saves[0].Scene, run.Saves[0].Seconds));
        int score = run.Saves[0].Score;
        Assert.True(hits >= 30 && score > hits, $"{hits} hits scored {score}: the level should have risen");
        Assert.Equal(score, Shown("Score"));
        Assert.Equal(0, Shown("Timer"));
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), MiniGameRun.TextOf("FinalScore").Value);
        Assert.True(MiniGameRun.Find("GameOverScreen").ActiveInHierarchy);

        // Targets still up no longer count, and nothing more is reported.
        run.Step(60 * 4);
        Assert.Single(run.Saves);
        Assert.Equal(score, Shown("Score"));
        Assert.DoesNotContain(Targets(), t => t.itemIsActive);

        // The way out goes to the host.
        run.Tap("LeaveButton");
        Assert.Equal(1, run.Quits);
    }

    [Fact]
    public void Taps_beside_twice_on_and_away_from_the_moles_count_as_the_player_sees_them()
    {
        using var vibrator = new CountingVibrator();
        using var run = new MiniGameRun(Name);
        WhackAMoleController c = WhackAMoleController.instance!;

        // One happy mole and one grumpy mole per round, long enough to tap.
        c.ComboIncreases = [new() { Speed = 2f, MinObjects = 1, MaxObjects = 1, WrongObjects = 1 }, new() { Speed = 2f, MinObjects = 1, MaxObjects = 1, WrongObjects = 1 }];
        c.ComboLevelReq = 2;
        run.Tap("StartButton");
        run.Until(() => Targets().Count(t => t.itemIsActive) == 2, 1.2f, "a round");
        run.Step(65);
        WhackAMoleHitObject happy = Targets().Single(t => t.itemIsActive && t.correctHit);
        WhackAMoleHitObject grumpy = Targets().Single(t => t.itemIsActive && !t.correctHit);

        // A happy mole tapped twice counts once.
        TapTarget(run, happy);
        TapTarget(run, happy);
        Assert.Equal(1, Shown("Score"));

        // A tap on the grass during the round is wrong: the combo is lost, the level stays 1, the phone buzzes.
        TapWorld(run, Grass);
        Assert.Equal((1, 1), (vibrator.Vibrations, Shown("Level")));

        // The grumpy mole left alone changes nothing; the next round starts 1 s after it is down.
        run.Until(() => !grumpy.itemIsActive, 3f, "the grumpy mole to go down");
        Assert.Equal(1, vibrator.Vibrations);
        run.Step(55);
        Assert.DoesNotContain(Targets(), t => t.itemIsActive);

        // Between rounds the grass is nothing.
        TapWorld(run, Grass);
        Assert.Equal(1, vibrator.Vibrations);

        // A happy mole left alone is a miss; tapping the grumpy one is wrong too, still one level step per round.
        run.Until(() => Targets().Count(t => t.itemIsActive) == 2, 0.5f, "the second round");
        run.Step(65);
        TapTarget(run, Targets().Single(t => t.itemIsActive && !t.correctHit));
        run.Until(() => !Targets().Any(t => t.itemIsActive), 4f, "the second round to end");
        Assert.Equal((3, 1, 1), (vibrator.Vibrations, Shown("Score"), Shown("Level")));
    }

    /// <summary>
    /// Hits in order: C correct, W wrong, | a new round. With a combo of 3 over a three-row table.
    /// </summary>
    [Theory]
    [InlineData("CC", 2, 1, 0)]
    [InlineData("CCC", 3, 2, 0)] // the hit that raises the level still scores the old level
    [InlineData("CCCC", 5, 2, 0)]
    [InlineData("CCCCCCC", 12, 3, 0)] // 1+1+1, 2+2+2, 3
    [InlineData("CCCCCCCCC", 18, 3, 0)] // at the last row the level stays
    [InlineData("W", 0, 1, 1)] // never below the first level
    [InlineData("CCCW", 3, 1, 1)]
    [InlineData("CCCWW", 3, 1, 2)] // lowered once per round, buzzes every time
    [InlineData("CCCCCCW|W", 9, 1, 2)]
    [InlineData("CCWCC", 4, 1, 1)] // the combo starts over after a wrong hit
    public void Scoring_combo_and_levels(string hits, int score, int level, int vibrations)
    {
        using var vibrator = new CountingVibrator();
        using var world = new TestWorld();
        UiSystem.Install(world.Engine);
        var canvas = new SceneObject("Hud");
        WhackAMoleController c = new SceneObject("Rules").AddComponent<WhackAMoleController>();
        c.ComboLevelReq = 3;
        c.GameTime = 60;
        c.ComboIncreases = [new() { Speed = 1 }, new() { Speed = 1 }, new() { Speed = 1 }];
        c.ScoreText = canvas.AddComponent<Text>();
        c.Level = new SceneObject("Level", canvas).AddComponent<Text>();
        world.Step(1);
        foreach (char h in hits)
        {
            switch (h)
            {
                case 'C': WhackAMoleController.CorrectHit(); break;
                case 'W': WhackAMoleController.WrongHit(); break;
                default: c.difficultyReducedThisRound = false; break;
            }
        }

        Assert.Equal((score.ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture), vibrations), (c.ScoreText.Value, c.Level.Value, vibrator.Vibrations));
    }

    [Fact]
    public void A_game_of_no_time_ends_at_the_start_and_hits_after_the_end_count_no_more()
    {
        using var run = new MiniGameRun(Name);
        WhackAMoleController.instance!.GameTime = 0;
        WhackAMoleController.instance.time = 0;
        run.Tap("StartButton");
        Assert.Single(run.Saves);
        Assert.Equal(0, run.Saves[0].Score);
        WhackAMoleController.CorrectHit();
        run.Step(120);
        Assert.Equal(0, Shown("Score"));
        Assert.Single(run.Saves);
    }

    [Fact]
    public void Taps_reach_the_moles_with_the_game_centres_screen_behind_the_game()
    {
        using var run = new MiniGameRun(Name);

        // The host's full-screen canvas draws below the game's camera, as the game centre's does.
        var host = new SceneObject("HostScreen", null, rectTransform: true);
        ((RectTransform)host.Transform).Stretch();
        host.AddComponent<Canvas>().SortingOrder = 0;
        host.AddComponent<CanvasScaler>();
        host.AddComponent<Image>().Color = Color.White;
        run.Tap("StartButton");
        run.Until(() => Targets().Any(t => t.itemIsActive && t.correctHit), 3f, "a happy mole");
        run.Step(40);
        WhackAMoleHitObject mole = Targets().First(t => t.itemIsActive && t.correctHit);
        TapTarget(run, mole);
        Assert.True(mole.itemHit);
        run.Until(() => Shown("Score") == 1, 3f, "the hit to score");
    }
}
