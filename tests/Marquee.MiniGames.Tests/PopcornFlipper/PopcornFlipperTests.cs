/*
 * Checks the popcorn flipper game in two ways. One test loads the bundled scene and steers the
 * kernel through the gaps with a small script of taps, then lets it fall and compares the score on
 * screen with the session the host receives. The others build single components in a bare test
 * world, where wait, speed and position are set by hand and the numbers can be followed exactly.
 */
using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.PopcornFlipper;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.Tests.PopcornFlipper;

public class PopcornFlipperTests
{
    private const string Name = "PopcornFlipper";

    /// <summary>
    /// Null once the player object is gone, which is how the flying loop and the final check notice
    /// the end of the game.
    /// </summary>
    private static SceneObject? Kernel() => SceneObject.FindObjectOfType<PopcornFlipperPlayer>()?.Object;

    [Fact]
    public void A_game_flown_through_gaps_then_dropped_reports_its_points_once()
    {
        using var run = new MiniGameRun(Name);
        SceneObject kernel = Kernel()!;
        float restY = kernel.Transform.Position.Y;

        // Before the start a tap does nothing and the kernel hangs in place.
        run.Tap(new Vector2(270, 800));
        // Half a second in which gravity would have moved a kernel that was already let go; its
        // height has to match exactly.
        run.Step(30);
        Assert.Equal(restY, kernel.Transform.Position.Y);
        Assert.Equal(0, MiniGameRun.Find("Walls").ChildCount);

        run.Tap("StartButton");
        Assert.True(MiniGameRun.Find("GameUI").ActiveInHierarchy);
        int flaps = 0;
        // Ends early if the kernel crashes. A turn with a flap takes two frames, so 1500 turns can
        // last longer than 25 s.
        for (int f = 0; f < 60 * 25 && Kernel() != null && run.Saves.Count == 0; f++)
        {
            // Flap when the kernel sinks below the gap of the next wall ahead (or the middle).
            float target = MiniGameRun.Find("Walls").Children.Where(w => w.Transform.Position.X > -2.8f).OrderBy(w => w.Transform.Position.X).FirstOrDefault()?.Transform.Position.Y ?? 0f;
            Rigidbody2D body = kernel.GetComponent<Rigidbody2D>()!;
            // The kernel has to be both 0.6 below the target and sinking, so one flap is not
            // followed by another while it still rises.
            if (body.Position.Y < target - 0.6f && body.Velocity.Y < 0f)
            {
                Input.Simulator.PointerDown(new Vector2(270, 800));
                run.Step();
                Input.Simulator.PointerUp(new Vector2(270, 800));
                flaps++;
            }

            run.Step();
        }

        // Read before the fall and compared with the saved score below, so the fall itself must
        // not add points.
        int points = int.Parse(MiniGameRun.TextOf("Score").Value, CultureInfo.InvariantCulture);
        Assert.True(points >= 3, $"the script flew through {points} gaps with {flaps} flaps");

        // Stop flapping: the kernel falls to the floor and the game ends.
        run.Until(() => run.Saves.Count > 0, 10, "the end of the game");
        run.Step(60);
        Assert.Single(run.Saves);
        Assert.Equal((Name, points), (run.Saves[0].Scene, run.Saves[0].Score));
        Assert.Null(Kernel());
        Assert.False(MiniGameRun.Find("GameUI").ActiveInHierarchy);
        Assert.Equal(points.ToString(CultureInfo.InvariantCulture), MiniGameRun.TextOf("FinalScore").Value);

        // The stream stopped: no new walls after the end.
        int walls = MiniGameRun.Find("Walls").ChildCount;
        // The count may drop, since walls already out still leave at the left end, but it must not
        // grow.
        run.Step(60 * 4);
        Assert.True(MiniGameRun.Find("Walls").ChildCount <= walls);
    }

    [Fact]
    public void Walls_come_faster_and_sooner_until_the_wait_is_below_two_seconds()
    {
        using var world = new TestWorld();
        PopcornFlipperController c = new SceneObject("Rules").AddComponent<PopcornFlipperController>();
        (c.WaitTime, c.DiffucultyPercentage, c.WallSpeed) = (3f, 10f, -0.1f);
        world.Step(1);
        var steps = new List<(float Wait, float Speed)>();
        for (int i = 0; i < 6; i++)
        {
            c.StepDifficulty();
            steps.Add((MathF.Round(c.WaitTime, 3), MathF.Round(c.WallSpeed, 3)));
        }

        // Each step takes 10 % of the starting values, not of the current ones: the wait goes 3,
        // 2.7, 2.4 (compounding would give 2.43). At 2.1 a step is still taken, which leads to
        // 1.8; from there both values stay.
        Assert.Equal([(2.7f, -0.11f), (2.4f, -0.12f), (2.1f, -0.13f), (1.8f, -0.14f), (1.8f, -0.14f), (1.8f, -0.14f)], steps);
    }

    [Fact]
    public void A_wall_moves_its_distance_per_frame_and_goes_past_the_left_end()
    {
        using var world = new TestWorld();
        PopcornFlipperController c = new SceneObject("Rules").AddComponent<PopcornFlipperController>();
        c.WallSpeed = -0.1f;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(10, 0, 0);
        wall.AddComponent<PopcornFlipperWall>();
        world.Step(1);
        Assert.InRange(wall.Transform.Position.Y, -4f, 4f);
        int frames = 1;
        // The cap of 400 makes a wall that is not removed fail the range check instead of looping
        // forever.
        while (wall.IsAlive && frames < 400)
        {
            world.Step(1, 1f / 30f);
            frames++;
        }

        // At 0.1 units a frame, 250 frames cover 25 units, from 10 to about -15.
        Assert.InRange(frames, 249, 252);
    }
}
