/*
 * Plays the balloon game through its buttons and checks its rules on bare objects. The long test
 * starts the game, dodges blocks for up to 12 seconds, then pushes the balloon into the right edge
 * and compares the shown, kept and reported scores. The shorter tests build a controller in a test
 * world, or call a static rule, to pin the speed ramp, the push cap and the scoring around a hit.
 * The controller is reached through its static instance, so a scene must be running before it is
 * read.
 */
using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.BalloonPush;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.Tests.BalloonPush;

public class BalloonPushTests
{
    private const string Name = "BalloonPush";

    private static BallonPushController Controller => BallonPushController.instance!;

    [Fact]
    public void A_game_steered_by_the_buttons_then_into_the_edge_reports_its_points_once()
    {
        using var run = new MiniGameRun(Name);
        Assert.False(MiniGameRun.Find("GameUI").ActiveInHierarchy);
        Assert.Empty(Controller.ActiveSections);
        run.Tap("StartButton");
        run.Step(3);
        Assert.True(Controller.ActiveSections.Count == 3, $"sections {Controller.ActiveSections.Count}: {string.Join(",", Controller.ActiveSections.Select(s => s.Name + s.Transform.Position))} spawned {Controller.currentSectionsSpawned} logs {string.Join(" | ", run.World.Logged.Where(l => l.Level != LogLevel.Info).Select(l => l.Message))}");

        // Steer for 12 s: push away from whatever block lies just ahead of the balloon.
        SceneObject balloon = MiniGameRun.Find("Balloon");
        // Each pass stands for six frames of the 720. The loop also stops when the balloon is hit
        // or a game has been saved.
        for (int f = 0; f < 60 * 12 && run.Saves.Count == 0 && Controller.isGameActive; f += 6)
        {
            float x = balloon.Transform.Position.X;
            // Blocks scroll down towards the balloon at y -4.5, so the lowest block centre in this
            // band is the next one to reach it.
            SceneObject? threat = Controller.ActiveSections.SelectMany(s => s.Children).Where(b => b.Name == "Block")
                .Where(b => b.Transform.Position.Y is > -4.5f and < -0.5f)
                .OrderBy(b => b.Transform.Position.Y).FirstOrDefault();
            if (threat != null)
            {
                BoxCollider box = threat.GetComponent<BoxCollider>()!;
                float half = box.Size.X / 2f;
                float cx = threat.Transform.Position.X;
                // The margin of 0.8 is the balloon's radius of 0.5 plus some slack. A block from
                // -4.6 to 0.6 has its centre at -2 and half width 2.6, so x counts as inside from
                // -5.4 to 1.4.
                bool inside = x > cx - half - 0.8f && x < cx + half + 0.8f;
                if (inside)
                {
                    // The side is chosen by where the block lies in the field, not by where the
                    // balloon is: a block centred left of the middle has its opening on the right.
                    run.Tap(cx > 0 ? "LeftButton" : "RightButton");
                    run.Step(4);
                    continue;
                }
            }

            // Drift back towards the middle.
            if (MathF.Abs(x) > 2f && balloon.GetComponent<Rigidbody>()!.Velocity.X * x >= 0f)
            {
                // The product of speed and position is negative when the balloon is already
                // heading for the middle. At x 3 with speed -1 it is -3, so no further push is
                // given and the balloon does not overshoot.
                run.Tap(x > 0 ? "LeftButton" : "RightButton");
                run.Step(4);
            }
            else
            {
                run.Step(6);
            }
        }

        Assert.True(Controller.currentScore >= 5, "survival points counted: " + Controller.currentScore);
        // More than three spawned while three are active shows that passed sections were taken
        // away and replaced.
        Assert.True(Controller.currentSectionsSpawned > 3, "passed sections make room for new ones");
        Assert.Equal(3, Controller.ActiveSections.Count);

        // Steer into the right edge: the balloon pops, the sections stop, the game ends after the delay.
        while (Controller.isGameActive)
        {
            // Tap moves the game on by itself; without that this loop would not end.
            run.Tap("RightButton");
        }

        Assert.Equal(0f, Controller.currentSectionVelocity);
        run.Until(() => run.Saves.Count > 0, 3, "the end after the death delay");
        // Two more seconds of frames would bring out a second report.
        run.Step(120);
        Assert.Single(run.Saves);
        Assert.Equal(Name, run.Saves[0].Scene);
        Assert.Equal(int.Parse(MiniGameRun.TextOf("Score").Value, CultureInfo.InvariantCulture), run.Saves[0].Score);
        Assert.Equal(run.Saves[0].Score, Controller.currentScore);
    }

    /// <summary>
    /// The speed rises in a straight line and then holds: 2 + (6 - 2) * 15 / 30 = 4 at 15 seconds,
    /// and 6 from 30 seconds on.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(15f, 4f)]
    [InlineData(30f, 6f)]
    [InlineData(100f, 6f)]
    public void The_scroll_speed_ramps_to_its_cap(float seconds, float speed)
    {
        using var world = new TestWorld();
        BallonPushController c = new SceneObject("Rules").AddComponent<BallonPushController>();
        (c.SectionDefaultVelocity, c.SectionCapVelocity, c.SectionCapVelocityTime) = (2f, 6f, 30f);
        Assert.Equal(speed, c.VelocityAt(seconds), 0.0001f);
    }

    [Fact]
    public void A_push_past_the_cap_leaves_exactly_the_cap_sideways()
    {
        // Above the cap, the push leaves the cap in its own direction and clears the other axes,
        // so (-4, 1, 0) becomes (-3, 0, 0). Below the cap the velocity is kept whole. In the last
        // case the speed runs against the push, so the cap does not apply although 5 is over 3.
        Assert.Equal(new Vector3(-3, 0, 0), BallonPushPlayer.Capped(new Vector3(-4, 1, 0), -1f, 3f));
        Assert.Equal(new Vector3(-2, 1, 0), BallonPushPlayer.Capped(new Vector3(-2, 1, 0), -1f, 3f));
        Assert.Equal(new Vector3(3, 0, 0), BallonPushPlayer.Capped(new Vector3(5, 0.5f, 0), 1f, 3f));
        Assert.Equal(new Vector3(-5, 0, 0), BallonPushPlayer.Capped(new Vector3(-5, 0, 0), 1f, 3f));
    }

    [Fact]
    public void A_point_whose_interval_began_before_the_hit_still_counts_during_the_death_delay()
    {
        using var world = new TestWorld();
        var root = new SceneObject("Game");
        root.AddComponent<Tivora.MobileComponents.GC.GC_Bridge>();
        root.AddComponent<Tivora.MobileComponents.GC.GC_GameManager>();
        var saved = new List<int>();
        Tivora.MobileComponents.GC.GC_Bridge.OnSaveGameSession += (_, _, score) => saved.Add(score);
        BallonPushController c = root.AddComponent<BallonPushController>();
        (c.SecondForEachPoint, c.DeathDelay) = (1f, 2f);
        world.Step(1);
        c.StartGame();
        // 630 frames are 10.5 seconds, so ten points are counted and the eleventh interval is half
        // done at the hit.
        world.Step(630, 1f / 60f);
        BallonPushController.PlayerGotHit();
        // The second hit must not end the game again; the list of saves below holds one entry.
        BallonPushController.PlayerGotHit();
        Assert.Equal(10, c.currentScore);
        world.Step(60 * 3);
        // The eleventh interval ends at 11 seconds, inside the delay that runs to 12.5, and
        // counts. The next one would begin after the hit and does not.
        Assert.Equal([11], saved);
    }
}
