/*
 * Checks the kit's motion and camera components: a direction sensor, a touch follower,
 * field-of-view fits, chasing and drifting objects, and a Bezier spline with its walker.
 * Components that act over time are set up in a TestWorld, moved on with Step and then read back
 * through their transforms or events. The pure calculations, such as the camera fits, the spline
 * points and the walker's Advance, are called directly without a step. Expected values are worked
 * out by hand, with a tolerance where rounding matters.
 */
using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Tests.Kit;

public class MotionTests
{
    [Fact]
    public void Direction_sensor_reports_changes_only_and_never_again_once_disabled()
    {
        using var world = new TestWorld();
        var o = new SceneObject("Mover");
        CalculateVelocity sensor = o.AddComponent<CalculateVelocity>();
        var heard = new List<string>();
        sensor.OnGoingLeft.AddListener(() => heard.Add("L"));
        sensor.OnGoingRight.AddListener(() => heard.Add("R"));
        sensor.OnZeroVelocity.AddListener(() => heard.Add("0"));
        // Lets the sensor settle on the resting position first, so that the moves below are what
        // it reports.
        world.Step(2);

        // One move per step. The first upward move has no sideways part and is heard as L, the
        // second changes nothing, then come R for right, 0 for the first rest, nothing for the
        // second rest, and L for left.
        foreach (Vector3 step in new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.Zero, Vector3.Zero, -Vector3.UnitX })
        {
            o.Transform.Position += step;
            world.Step(1);
        }

        Assert.Equal(["L", "R", "0", "L"], heard);
        // The single extra R matches the rightward move made while disabled. After enabling again,
        // neither the move left nor the standing still that follows adds an entry.
        sensor.Enabled = false;
        o.Transform.Position += Vector3.UnitX;
        world.Step(1);
        sensor.Enabled = true;
        o.Transform.Position -= Vector3.UnitX;
        world.Step(3);
        Assert.Equal(["L", "R", "0", "L", "R"], heard);
    }

    [Fact]
    public void Move_to_touch_point_follows_a_touch_through_its_own_scenes_camera_with_the_apps_enabled_first()
    {
        using var world = new TestWorld();

        // The app's scene with its main camera elsewhere in its world, then the game loaded on top.
        SceneManager.RegisterSource("App", _ =>
        {
            var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            o.Transform.Position = new Vector3(40, 25, -10);
            Camera app = o.AddComponent<Camera>();
            app.Orthographic = true;
            app.OrthographicSize = 5;
        });
        // Both are assigned inside the Game builder, so they can be used only after that scene has
        // loaded.
        Camera game = null!;
        MoveToTouchPoint mover = null!;
        SceneManager.RegisterSource("Game", _ =>
        {
            var o = new SceneObject("GameCamera") { Tag = Camera.MainCameraTag };
            o.Transform.Position = new Vector3(0, 0, -10);
            game = o.AddComponent<Camera>();
            game.Orthographic = true;
            game.OrthographicSize = 8;
            mover = new SceneObject("Mover").AddComponent<MoveToTouchPoint>();
            mover.FreezeZ = true;
        });
        SceneManager.LoadScene("App");
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        world.Step();
        // Both cameras carry the main camera tag and the app's wins, so a mover that relied on
        // Camera.Main would go wrong here.
        Assert.NotSame(game, Camera.Main);

        // The touch is placed using the game camera. Read through the app camera, with size 5
        // instead of 8 and its centre at (40, 25), the same pixel would be near (41.25, 23.125),
        // far from the expected (2, -3).
        Vector3 screen = game.WorldToScreenPoint(new Vector3(2, -3, 0));
        Input.Simulator.PointerDown(new Vector2(screen.X, screen.Y));
        world.Step();
        Input.Simulator.PointerUp(new Vector2(screen.X, screen.Y));
        Assert.True(Vector3.Distance(new Vector3(2, -3, 0), mover.Transform.Position) < 0.01f, mover.Transform.Position.ToString());
    }

    [Fact]
    public void Camera_fits_give_the_expected_angles()
    {
        // Twice the arctangent of tan(20°) divided by 16/9: 0.364 / 1.778 = 0.2047, which is
        // 11.57° and doubles to 23.14°.
        Assert.Equal(23.14f, CameraHorizontalLock.CalcVertivalFOV(40f, 16f / 9f), 0.01f);
        using var world = new TestWorld();
        ScaleFieldOfViewToScreen fit = new SceneObject("Cam").AddComponent<ScaleFieldOfViewToScreen>();
        fit.PhoneView = ScaleFieldOfViewToScreen.PhoneDirection.Horizontal;
        // Horizontal takes the long side over the short one, 2 * atan(1920 / 1080) = 121.28°;
        // Vertical below uses the inverse ratio and gives about 58.72°.
        Assert.Equal(121.28f, fit.Fit(1080, 1920), 0.01f);
        fit.PhoneView = ScaleFieldOfViewToScreen.PhoneDirection.Vertical;
        Assert.Equal(2f * MathF.Atan(1080f / 1920f) * 180f / MathF.PI, fit.Fit(1080, 1920), 0.01f);
    }

    [Fact]
    public void Chasing_clamps_max_first_then_min_and_a_moving_object_without_speed_still_spins()
    {
        using var world = new TestWorld();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(5, 0, 0);
        MoveTowards chase = new SceneObject("Chaser").AddComponent<MoveTowards>();
        chase.Target = target.Transform;
        chase.MaxDistanceDelta = 0.5f;
        chase.LimitX = true;
        // The limits are crossed on purpose to expose the clamping order. Capping at 1 and then
        // raising to 2 gives 2 from any position, while the reverse order would give 1.
        chase.XMin = 2f;
        chase.XMax = 1f;
        world.Step(1);
        Assert.Equal(2f, chase.Transform.Position.X);

        MovingObject spinner = new SceneObject("Spinner").AddComponent<MovingObject>();
        spinner.MaxMovingSpeed = 0f;
        spinner.RotationSpeed = 2f;
        spinner.RotationAxis = new Vector3(0, 0, 1);
        spinner.RandomizeRotationDirection = false;
        world.Step(10);
        Assert.Equal(Vector3.Zero, spinner.Transform.Position);
        // Ten steps of 2 degrees each; the speed counts per step, not per second.
        Assert.Equal(20f, MathF.Abs(spinner.Transform.EulerAngles.Z), 0.01f);

        MovingObject mover = new SceneObject("Mover").AddComponent<MovingObject>();
        mover.MaxMovingSpeed = 0.1f;
        world.Step(100);
        // By default the object drifts down, 0.1 per step for 100 steps; the tolerance allows for
        // two steps.
        Assert.Equal(-10f + 0.0f, mover.Transform.Position.Y, 0.2f);
    }

    [Fact]
    public void Spline_points_clamp_to_its_ends_and_a_ping_pong_walker_turns_back()
    {
        using var world = new TestWorld();
        BezierSpline spline = new SceneObject("Spline").AddComponent<BezierSpline>();
        spline.Transform.Position = new Vector3(10, 0, 0);
        spline.AddCurve();
        // Two cubic curves share their joint, so there are 2 * 3 + 1 = 7 control points, lying at
        // x = 0 to 6 in local space.
        Assert.Equal((2, 7), (spline.CurveCount, spline.ControlPointCount));
        Assert.Equal(spline.GetPoint(1f), spline.GetPoint(5f));
        Assert.Equal(new Vector3(6, 0, 0), spline.GetPoint(1f));
        Assert.Equal(Vector3.Zero, spline.GetPoint(-1f));
        Assert.Equal(new Vector3(16, 0, 0), spline.GetWorldPoint(1f));

        // The middle joint is mirrored: moving the tangent before it mirrors the one after it.
        spline.SetControlPoint(2, new Vector3(2, 1, 0));
        Assert.Equal(new Vector3(4, -1, 0), spline.GetControlPoint(4));
        spline.SetControlPointMode(3, BezierControlPointMode.Aligned);
        spline.SetControlPoint(3, new Vector3(3, 1, 0));
        // Moving the joint from (3, 0, 0) to (3, 1, 0) carries both tangents along by (0, 1, 0),
        // so they stay in line with it.
        Assert.Equal(new Vector3(2, 2, 0), spline.GetControlPoint(2));
        Assert.Equal(new Vector3(4, 0, 0), spline.GetControlPoint(4), new Vector3Comparer(1e-5f));

        SplineWalker walker = new SceneObject("Walker").AddComponent<SplineWalker>();
        walker.mode = SplineWalkerMode.PingPong;
        walker.duration = 1f;
        walker.progress = 0.9f;
        // 0.9 + 0.3 overshoots to 1.2, which folds back to 2 - 1.2 = 0.8 and flips the direction
        // to -1.
        walker.Advance(0.3f);
        Assert.Equal((0.8f, -1), (walker.progress, walker.direction), new ProgressComparer());
        walker.mode = SplineWalkerMode.Loop;
        walker.progress = 0.1f;
        // The direction is still -1 from the turn above, so 0.1 - 0.3 = -0.2 wraps round to 0.8.
        walker.Advance(0.3f);
        Assert.Equal(0.8f, walker.progress, 0.0001f);
    }

    private sealed class ProgressComparer : IEqualityComparer<(float, int)>
    {
        public bool Equals((float, int) x, (float, int) y) => MathF.Abs(x.Item1 - y.Item1) < 0.0001f && x.Item2 == y.Item2;

        /// <summary>
        /// Hashes the direction alone, because two progress values that count as equal may differ
        /// slightly and must still share a hash code.
        /// </summary>
        public int GetHashCode((float, int) obj) => obj.Item2;
    }
}
