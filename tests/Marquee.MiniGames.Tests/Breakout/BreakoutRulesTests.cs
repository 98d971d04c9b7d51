/*
 * Checks single rules of the brick game, mostly in a running scene brought to the moment of
 * interest by hand. Started opens the game and waits until a ball rests on its spawn point, and
 * Launch taps to send it off. From there the tests destroy balls and bricks, place the ball or
 * call a component directly, then step frames so that the rules can react. The lookups search the
 * scene anew on each call, since balls, bricks and levels are replaced during play.
 */
using System.Numerics;
using Marquee.MiniGames.Breakout;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Tests.Breakout;

public class BreakoutRulesTests
{
    private const string Name = "BrickBreaker";

    private static BreakoutManager Rules => SceneObject.FindObjectOfType<BreakoutManager>()!;

    private static List<BallController> Balls() => SceneObject.FindObjectsOfType<BallController>().Where(b => b.Object.ActiveInHierarchy).ToList();

    /// <summary>
    /// Leaves out bricks that are broken while their object is still active, and those on inactive
    /// objects.
    /// </summary>
    private static List<Brick> Bricks() => SceneObject.FindObjectsOfType<Brick>().Where(b => b.Object.ActiveInHierarchy && !b.IsBroken).ToList();

    private static int LifeIcons() => MiniGameRun.Find("Lives").ChildCount - 1;

    /// <summary>
    /// The 90 frames give the first ball time to appear. The caller owns the run and must dispose
    /// it.
    /// </summary>
    private static MiniGameRun Started()
    {
        var run = new MiniGameRun(Name);
        run.Tap("StartButton");
        run.Step(90);
        return run;
    }

    /// <summary>
    /// The extra frame lets the launch take hold before a test reads the ball.
    /// </summary>
    private static void Launch(MiniGameRun run)
    {
        run.Tap(new Vector2(270, 700));
        run.Step();
    }

    /// <summary>
    /// The floors are 0.35 across and 1 up or down, with the sign kept. A zero counts as negative,
    /// so (0, -3) becomes (-0.35, -3) and (0.1, 0) becomes (0.35, -1).
    /// </summary>
    [Theory]
    [InlineData(5f, 0.2f, 5f, 1f)]
    [InlineData(0f, -3f, -0.35f, -3f)]
    [InlineData(0.1f, 0f, 0.35f, -1f)]
    [InlineData(-2f, 4f, -2f, 4f)]
    public void A_bounce_never_leaves_the_ball_moving_purely_across_or_up_and_down(float vx, float vy, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), BallController.SpeedFloor(new Vector2(vx, vy)));

    [Theory]
    [InlineData(-1f, -0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    public void The_paddle_sends_the_ball_by_where_it_hit_a_little_faster(float hitX, float expectedX)
    {
        using var world = new TestWorld();
        PaddleBody paddle = new SceneObject("Paddle").AddComponent<PaddleBody>();
        // The sideways part runs from -0.5 at the left edge to 0.5 at the right edge, with a fixed
        // 0.5 upwards. A hit in the middle goes straight up.
        Assert.Equal(new Vector2(expectedX, 0.5f), paddle.BounceDirection(hitX, -1f, 1f));

        var o = new SceneObject("Ball");
        // Without gravity the speed changes through the calls below and nothing else.
        o.AddComponent<Marquee.Platform.Physics.Rigidbody2D>().GravityScale = 0f;
        o.AddComponent<Marquee.Platform.Physics.CircleCollider2D>();
        BallController ball = o.AddComponent<BallController>();
        world.Step(1);
        ball.SetVelocity(new Vector2(0, -4f));
        world.Step(1);
        ball.ChangeDirection(paddle.BounceDirection(hitX, -1f, 1f));
        ball.AddVelocity(paddle.forceIncreaseOnHit);
        world.Step(1);
        // The ball had speed 4 and the paddle adds its increase, here 1. The directions differ in
        // length (0.5 and about 0.71) but give the same 5, so a direction's length does not count.
        Assert.Equal(5f, ball.Velocity.Length(), 0.01f);
        ball.AddVelocity(0.1f);
        world.Step(1);
        Assert.Equal(5.1f, ball.Velocity.Length(), 0.01f);
    }

    [Fact]
    public void Losing_the_only_ball_costs_a_life_a_second_ball_saves_it_and_the_last_life_ends_the_game_once()
    {
        using MiniGameRun run = Started();
        Assert.Equal(3, LifeIcons());
        Launch(run);
        BallController first = Balls().Single();
        // While the copy is in play, losing it must cost nothing, because the first ball is still
        // there.
        SceneObject extra = Objects.Instantiate(first.Object, first.Transform.Position, Quaternion.Identity, first.Object.Parent);
        run.Step();
        SceneObject.Destroy(extra);
        run.Step(2);
        Assert.Equal(3, LifeIcons());

        for (int lost = 1; lost <= 3; lost++)
        {
            SceneObject.Destroy(Balls().Single().Object);
            run.Step(2);
            // The icons go 2, 1, 0. After the first two losses a new ball waits and needs its own
            // launch; after the third there is none.
            Assert.Equal(3 - lost, LifeIcons());
            if (lost < 3)
            {
                Assert.False(Rules.isGameStarted);
                Assert.Single(Balls());
                Launch(run);
            }
        }

        Assert.Single(run.Saves);
        Assert.True(Rules.isGameStarted, "an ended game stays started, so taps launch nothing");
        Launch(run);
        Assert.Empty(Balls());
        // The tap after the end must not save the game a second time.
        Assert.Single(run.Saves);
    }

    [Fact]
    public void The_last_brick_gets_a_slow_motion_zone_and_a_cleared_level_relaunches_at_the_old_speed()
    {
        using MiniGameRun run = Started();
        Launch(run);
        run.Step(5);
        List<Brick> bricks = Bricks();
        Assert.Equal("Level1(Clone)", bricks[0].Object.Parent!.Name);
        // Leaves exactly two bricks, the last state without a slow motion zone.
        foreach (Brick b in bricks.Skip(2))
        {
            b.Destroy(Vector2.Zero);
        }

        Assert.Empty(SceneObject.FindObjectsOfType<BreakoutSlowmotion>());
        bricks[1].Destroy(Vector2.Zero);
        BreakoutSlowmotion zone = Assert.Single(SceneObject.FindObjectsOfType<BreakoutSlowmotion>());
        // The zone hangs on the remaining brick, so it goes wherever that brick is and leaves with
        // it.
        Assert.Same(bricks[0].Object, zone.Object.Parent);

        // The ball flies into the zone: time runs at a tenth until the brick breaks.
        BallController ball = Balls().Single();
        // Starts 0.9 below the brick and creeps upwards, so the ball is in the zone without
        // breaking the brick too early.
        ball.Transform.Position = bricks[0].Transform.Position - new Vector3(0, 0.9f, 0);
        ball.SetVelocity(new Vector2(0, 0.5f));
        run.Step(20);
        Assert.Equal(0.1f, Time.TimeScale);
        ball.SetVelocity(new Vector2(0, 9f));
        run.Step();
        // The speed is read after a frame, with the floors applied, as this is the value the next
        // level must take over.
        float speed = ball.Velocity.Length();
        bricks[0].Destroy(Vector2.Zero);
        // Time must be back to normal at once, before another frame runs; the wait for the next
        // level below then passes at full speed.
        Assert.Equal(1f, Time.TimeScale);
        run.Step(90);

        Assert.False(Rules.isGameStarted);
        Assert.True(Rules.wonLastGame);
        // The speed is kept by the rules and not by the ball, because the old ball gives way to a
        // new resting one.
        Assert.Equal(speed, Rules.velocityFromLastGame, 0.01f);
        Assert.Equal("Level2(Clone)", Bricks()[0].Object.Parent!.Name);
        Launch(run);
        run.Step();
        Assert.Equal(speed, Balls().Single().Velocity.Length(), 0.05f);
    }

    [Fact]
    public void Levels_follow_in_order_and_start_again_after_the_last()
    {
        using MiniGameRun run = Started();
        BreakoutLevelManager levels = SceneObject.FindObjectOfType<BreakoutLevelManager>()!;
        var loaded = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            levels.LoadNextLevel();
            loaded.Add(levels.currentLevel!.Name);
            run.Step();
        }

        // The game opens on the first level, so four loads give 2, 3, 1, 2.
        Assert.Equal(["Level2(Clone)", "Level3(Clone)", "Level1(Clone)", "Level2(Clone)"], loaded);
        // One child is left, so loading a level also removes the one before it.
        Assert.Single(levels.Object.Children);
        // The index counts from zero and wraps over the three levels: 7 leaves 1, the second
        // level.
        levels.LoadLevel(7);
        Assert.Equal("Level2(Clone)", levels.currentLevel!.Name);
    }

    [Fact]
    public void Power_ups_scale_every_ball_for_a_while_and_duplicate_live_balls()
    {
        using MiniGameRun run = Started();
        BallController first = Balls().Single();
        float baseScale = first.Transform.LocalScale.X;
        // X is the scale factor and Y the duration in seconds.
        Rules.ApplyBallSizeChange(new Vector2(2f, 5f));
        Assert.Equal(2f * baseScale, first.Transform.LocalScale.X, 0.001f);
        run.Step(60);

        // A ball made in between is halved too when the time is up.
        BallController second = Objects.Instantiate(first.Object, first.Transform.Position, Quaternion.Identity, first.Object.Parent).GetComponent<BallController>()!;
        // Together with the 60 frames above this makes 310, just past the 300 of the five seconds.
        run.Step(60 * 4 + 10);
        Assert.Equal(baseScale, first.Transform.LocalScale.X, 0.001f);
        // Time running out divides the balls by the factor instead of restoring a stored size, so
        // this one ends at half the base size.
        Assert.Equal(baseScale / 2f, second.Transform.LocalScale.X, 0.001f);

        SceneObject template = MiniGameRun.Find("MultiBall");
        // Placed far above the field, so that nothing but the direct call sets it off.
        DuplicateBallPowerup multi = Objects.Instantiate(template, new Vector3(0, 20, 0), Quaternion.Identity, null).GetComponent<DuplicateBallPowerup>()!;
        multi.duplications = 3;
        multi.ActivatePowerup();
        run.Step();
        // Two balls with three copies each: 2 * (1 + 3) = 8. The runtime set must agree, since it
        // is a separate record of the live balls.
        Assert.Equal(8, Balls().Count);
        Assert.Equal(8, Rules.ballRuntimeSet!.Count);
    }

    [Fact]
    public void Brick_hits_play_rising_pitches_a_paddle_hit_restarts_them_and_health_shows_as_opacity()
    {
        using MiniGameRun run = Started();
        BallController ball = Balls().Single();
        for (int i = 0; i < 3; i++)
        {
            ball.PlayPitchSound();
        }

        // Sets the pitch back to its start value, as a paddle hit does, so the next sound is at 1
        // again.
        ball.pitch = 1f;
        ball.PlayPitchSound();
        SoundPool pool = SceneObject.FindObjectOfType<SoundPool>()!;
        // No frame has passed, so all four sounds are still active. Each brick hit adds 0.025 to
        // the pitch, and sorting puts the restarted 1 beside the first.
        Assert.Equal([1f, 1f, 1.025f, 1.05f], pool.ActiveSources.Select(s => MathF.Round(s.Pitch, 3)).Order());

        // The lowest brick can be reached from below without another one in the way.
        Brick strong = Bricks().OrderBy(b => b.Transform.Position.Y).First();
        strong.health = 3;
        BrickHealthView view = strong.Object.AddComponent<BrickHealthView>();
        view.meshRenderer = strong.meshRenderer;
        var alphas = new List<float>();
        var healths = new List<int>();
        strong.onHitEvent.AddListener(h =>
        {
            healths.Add(h);
            view.SetHealth(h);
            // The opacity is 0.2 for each health point left, so 2 gives 0.4 and 0 gives fully
            // clear.
            alphas.Add(MathF.Round(strong.meshRenderer!.Material!.Color.A, 3));
        });
        Vector3 at = strong.Transform.Position;
        for (int i = 0; i < 3; i++)
        {
            ball.Transform.Position = at - new Vector3(0, 1.2f, 0);
            ball.SetVelocity(new Vector2(0.4f, 12f));
            run.Until(() => healths.Count > i, 2, "a brick hit");
            // Stopping the ball keeps it from striking again before the next round places it.
            ball.SetVelocity(Vector2.Zero);
        }

        Assert.Equal([2, 1, 0], healths);
        Assert.Equal([0.4f, 0.2f, 0f], alphas);
        Assert.True(strong.IsBroken);
    }

    [Fact]
    public void A_wall_hit_lights_the_wall_and_runs_along_its_neighbours_one_per_twentieth_of_a_second()
    {
        using MiniGameRun run = Started();
        // Sorting by length first puts Wall2 before Wall10, which plain text order would not.
        BreakoutWall[] walls = SceneObject.FindObjectsOfType<BreakoutWall>().OrderBy(w => w.Object.Name.Length).ThenBy(w => w.Object.Name, StringComparer.Ordinal).ToArray();
        BreakoutWall middle = walls.Single(w => w.Object.Name == "Wall5");
        Color rest = middle.startColor;
        middle.OnHit();
        Assert.Equal(middle.lightUpColor, middle.meshRenderer!.Material!.Color);
        // Four frames are about 0.067 seconds, just past the 0.05 that the light needs to reach
        // the next wall. The neighbours may have begun to fade, hence the tolerance.
        run.Step(4);
        Assert.Equal(middle.lightUpColor, middle.nextWall!.meshRenderer!.Material!.Color, new ColourComparer(0.2f));
        Assert.Equal(middle.previousWall!.lightUpColor, middle.previousWall.meshRenderer!.Material!.Color, new ColourComparer(0.2f));
        run.Step(60);
        // Compared without tolerance: a fade must end exactly on the resting colour, or small
        // errors would add up over many hits.
        Assert.Equal(rest, middle.meshRenderer.Material.Color);
        Assert.True(walls.All(w => w.meshRenderer!.Material!.Color == w.startColor), "every fade ends at the resting colour");
    }

    /// <summary>
    /// Compares the three colour channels and leaves opacity out.
    /// </summary>
    private sealed class ColourComparer(float tolerance) : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

        /// <summary>
        /// Colours that count as equal must share a hash code, and with a tolerance a constant is
        /// the simple way to ensure it.
        /// </summary>
        public int GetHashCode(Color obj) => 0;
    }
}
