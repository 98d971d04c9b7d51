/*
 * Builds small scenes in code, advances a headless engine by a set number of frames and compares
 * the resulting transforms, events and UI state. xUnit creates a new instance of the class for
 * each test, so the engine held in the field is fresh each time and is disposed afterwards.
 * Objects are placed and wired first, then frames are stepped, then results are read. The geometry
 * functions GetAxis, Step, AxisFraction and ProjectOnBorder are called directly, without stepping.
 * Fixed frame counts and frame times let the expected values be worked out by hand.
 */
using System.Numerics;
using Marquee.Components.Tests.Spawning;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Followers;

/// <summary>Aligning, following with dead zones, looking at, blob shadows, child pickers and anchors, in the headless engine.</summary>
public sealed class FollowerTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Headings are expected in the range 0 to 360, which is why a start of -100 degrees is
    /// compared with 270 and not -90.
    /// </summary>
    private static float Yaw(Quaternion q) => MathUtil.ToEulerDegrees(q).Y;

    private static Quaternion YawOf(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    /// <summary>
    /// The component of largest magnitude wins and keeps its sign: (-3, 1, 2) gives (-1, 0, 0).
    /// When x and y tie, the answer is z even if z is 0, so (1, 1, 0) gives (0, 0, 1).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(-3f, 1f, 2f, -1f, 0f, 0f)]
    [InlineData(0.1f, -2f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, -1f)]
    public void Nearest_axis_of_a_direction_with_ties_on_z(float x, float y, float z, float ax, float ay, float az) =>
        Assert.Equal(new Vector3(ax, ay, az), AlignToAxes.GetAxis(new Vector3(x, y, z)));

    /// <summary>
    /// The target is not rotated, so its axes lie at 0, 90, 180 and 270 degrees. A start of 60 is
    /// 30 away from 90 but 60 away from 0, so it turns to 90.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(60f, 90f)]
    [InlineData(-100f, 270f)]
    [InlineData(170f, 180f)]
    public void Snap_turns_to_the_targets_nearest_axis(float start, float expectedYaw)
    {
        var target = new SceneObject("Target");
        AlignToAxes align = new SceneObject("Box").AddComponent<AlignToAxes>();
        align.Transform.Rotation = YawOf(start);
        align.AlignObject = target.Transform;
        int aligned = 0;
        align.OnAligned.AddListener(() => aligned++);
        // Snap finishes inside the call, so no frame is stepped, and it must not raise OnAligned.
        align.Snap();
        Assert.Equal(expectedYaw, Yaw(align.Transform.Rotation), 2);
        Assert.Equal(0, aligned);
    }

    /// <summary>
    /// The -1 is a marker used only by this test and is not passed on: it selects the overload
    /// without a time, which is expected to take about 0.3 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0.3f)]
    public void Interpolation_ends_after_its_time_with_one_aligned_event(float time, float expectedSeconds)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 2, 0);
        AlignToAxes align = new SceneObject("Box").AddComponent<AlignToAxes>();
        align.Transform.Rotation = YawOf(40f);
        align.Reposition = true;
        align.AlignObject = target.Transform;
        var body = align.Object.AddComponent<Rigidbody>();
        var at = new List<float>();
        align.OnAligned.AddListener(() => at.Add(Time.Now));
        if (time < 0f)
        {
            align.Interpolate();
        }
        else
        {
            align.Interpolate(time);
        }

        // Sixty frames make one second, longer than either duration, so a second aligned event
        // would show up in the list.
        host.Engine.StepFrames(60, 1f / 60f);
        Assert.Single(at);
        // Rounding to one decimal leaves room for the event falling on a frame slightly after the
        // exact end.
        Assert.Equal(expectedSeconds, at[0], 1);
        Assert.Equal(0f, Yaw(align.Transform.Rotation), 2);
        Assert.Equal(target.Transform.Position, align.Transform.Position);
        // The body must be kinematic at the end, because a simulated one could be moved off the
        // aligned pose by gravity or contacts.
        Assert.True(body.IsKinematic);
    }

    [Theory]
    [InlineData(0.5f, 0f)] // inside the dead zone (-1..1)
    [InlineData(3f, 1f)] // at the follow-zone face: fraction 1
    [InlineData(2f, 0.125f)] // halfway from 1 to 3: 0.5 cubed
    [InlineData(-2f, -0.125f)]
    [InlineData(9f, 1f)] // far beyond: clamped
    public void Dead_zone_steps_grow_with_the_cube_of_the_distance_beyond_it(float p, float expected)
    {
        // The sizes are full extents: 2 reaches to 1 on each side and 6 reaches to 3. The fraction
        // for p = 2 is therefore (2 - 1) / (3 - 1) = 0.5 before cubing, and the sign of p is kept.
        Vector3 step = FollowComponent.Step(new Vector3(p, 0, 0), Vector3.Zero, new Vector3(2, 2, 2), Vector3.Zero, new Vector3(6, 6, 6));
        Assert.Equal(expected, step.X, 4);
        Assert.Equal(0f, step.Y);
    }

    [Fact]
    public void Dead_and_follow_zones_sharing_a_face_give_a_full_step_not_a_division_by_zero()
    {
        // Both zones span -1 to 1, so the distance between their faces is 0. The result is then a
        // whole step whose sign tells the side the target is on.
        Assert.Equal(1f, FollowComponent.AxisFraction(5f, -1f, 1f, -1f, 1f));
        Assert.Equal(-1f, FollowComponent.AxisFraction(-5f, -1f, 1f, -1f, 1f));
    }

    [Fact]
    public void Follower_moves_only_once_the_target_leaves_its_dead_zone()
    {
        var target = new SceneObject("Target");
        var follower = new SceneObject("Camera");
        FollowComponent follow = follower.AddComponent<FollowComponent>();
        follow.LookAt = false;
        follow.ObjectToFollow = target.Transform;
        // Both zones sit on the follower itself and travel with it, so it comes to rest once the
        // target is back at the dead zone's face.
        follow.Deadzone = follower.AddComponent<BoxCollider>();
        follow.Deadzone.IsTrigger = true;
        follow.Deadzone.Size = new Vector3(2, 2, 2);
        follow.Followzone = follower.AddComponent<BoxCollider>();
        follow.Followzone.IsTrigger = true;
        follow.Followzone.Size = new Vector3(6, 6, 6);
        // 0.8 lies within the dead zone's half extent of 1, so ten frames must leave the follower
        // exactly at the origin.
        target.Transform.Position = new Vector3(0.8f, 0, 0);
        host.Engine.StepFrames(10);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);

        target.Transform.Position = new Vector3(10, 0, 0);
        host.Engine.StepFrames(200);
        // The resting place is 10 - 1 = 9. Steps shrink with the cube of the remaining distance,
        // so the last stretch is slow and 200 frames only have to reach 8.5; the upper bound rules
        // out overshoot.
        float x = follower.Transform.Position.X;
        Assert.InRange(x, 8.5f, 9.01f); // it stops at the dead zone's edge
    }

    [Fact]
    public void Look_at_snaps_without_events_at_speed_zero_and_reports_turning_and_arrival_at_a_speed()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(5, 0, 0);
        LookAt look = new SceneObject("Eye").AddComponent<LookAt>();
        look.Target = target.Transform;
        var events = new List<string>();
        look.OnInterpolating.AddListener(() => events.Add("turning"));
        look.OnReachedTarget.AddListener(() => events.Add("reached"));
        host.Engine.Step();
        // A heading of 0 looks along +Z, so a target on +X needs 90 degrees and one on -Z needs
        // 180.
        Assert.Equal(90f, Yaw(look.Transform.Rotation), 2);
        Assert.Empty(events);

        // With a speed set the half-way turn takes many frames, yet each of the two events must be
        // raised once, in this order, over all 120.
        look.Speed = 5f;
        target.Transform.Position = new Vector3(0, 0, -5);
        host.Engine.StepFrames(120);
        Assert.Equal(["turning", "reached"], events);
        Assert.Equal(180f, Yaw(look.Transform.Rotation), 0);
    }

    [Fact]
    public void Blob_shadow_settles_on_the_ground_under_its_moving_source()
    {
        var ground = new SceneObject("Ground");
        // A box of height 1 centred on the origin has its top at 0.5, the height at which the
        // shadow must lie.
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>();
        var shadow = new SceneObject("Shadow");
        BlobShadowComponent blob = ball.AddComponent<BlobShadowComponent>();
        blob.PositionSource = ball.Transform;
        blob.Shadow = shadow.Transform;
        for (int i = 0; i < 60; i++)
        {
            ball.Transform.Position = new Vector3(i * 0.05f, 3, 0);
            host.Engine.Step();
        }

        // The last loop pass puts the ball at 59 * 0.05 = 2.95. The tolerance of 0.01 is smaller
        // than one 0.05 move, so a shadow trailing by a whole frame would fail.
        Assert.Equal(new Vector3(2.95f, 0.5f, 0), shadow.Transform.Position, new Vector3Comparer(0.01f));

        // Past the ground's edge the shadow sinks to the ray's length.
        ball.Transform.Position = new Vector3(50, 3, 0);
        // The ball stays at height 3, so -7 means the shadow ends 10 below it.
        host.Engine.StepFrames(60);
        Assert.Equal(-7f, shadow.Transform.Position.Y, 1);
    }

    [Fact]
    public void Child_picker_cycles_in_order_or_never_repeats_at_random()
    {
        var parent = new SceneObject("Slots");
        foreach (string n in new[] { "A", "B", "C" })
        {
            new SceneObject(n, parent);
        }

        var picked = new List<string>();
        var seqObj = new SceneObject("Seq");
        // The object stays inactive while it is set up, because enabling it produces the first
        // pick; source, mode and listener must be in place by then.
        seqObj.SetActive(false);
        GetTransformChild seq = seqObj.AddComponent<GetTransformChild>();
        seq.Mode = GetTransformChild.SequenceMode.Sequential;
        seq.Source = parent.Transform;
        seq.UpdateInterval = 1f;
        seq.OnUpdate.AddListener(t => picked.Add(t.Object.Name));
        seqObj.SetActive(true);
        // 35 frames of 0.1 make 3.5 seconds: one pick on enabling and one each at about 1, 2 and 3
        // seconds. The fourth wraps round to A, and the spare half second absorbs rounding.
        host.Engine.StepFrames(35, 0.1f);
        Assert.Equal(["A", "B", "C", "A"], picked);

        // Removing C leaves two children, the tightest case: a random choice that never repeats
        // has to alternate between them.
        parent.GetChild(2).SetParent(null);
        var rnd = new SceneObject("Rnd").AddComponent<GetTransformChild>();
        var randomPicks = new List<string>();
        rnd.OnUpdate.AddListener(t => randomPicks.Add(t.Object.Name));
        rnd.SetSource(parent.Transform);
        for (int i = 0; i < 9; i++)
        {
            rnd.UpdateNow();
        }

        // SetSource makes one pick itself, and the nine UpdateNow calls add the rest.
        Assert.Equal(10, randomPicks.Count);
        Assert.All(randomPicks.Zip(randomPicks.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void Transform_reporter_measures_speed_while_listened_to()
    {
        var mover = new SceneObject("Mover");
        GetTransformProperty props = new SceneObject("Probe").AddComponent<GetTransformProperty>();
        float speed = 0f;
        Vector3 position = default;
        props.OnUpdateSpeed.AddListener(s => speed = s);
        props.OnUpdatePosition.AddListener(p => position = p);
        props.UpdateInterval = 0.5f;
        props.SetSource(mover.Transform);
        for (int i = 0; i < 120; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0); // 6 m/s at 60 frames a second
            host.Engine.Step(1f / 60f);
        }

        Assert.Equal(6f, speed, 1);
        // The mover ends at 120 * 0.1 = 12, but reports come every half second, in which it covers
        // 3. The last position heard can therefore lie as far back as 9.
        Assert.InRange(position.X, 9f, 12.5f);

        // Time scale 0: frames without game time leave the speed as it was.
        host.Engine.TimeScale = 0f;
        host.Engine.StepFrames(5);
        // This forces a report although no game time has passed; dividing a distance by zero
        // seconds would give NaN or infinity.
        props.UpdateNow();
        Assert.True(float.IsFinite(speed));
    }

    /// <summary>
    /// The point is scaled along its line from the centre until the larger coordinate reaches 100:
    /// (-50, -10) is doubled to (-100, -20). Points outside are pulled in the same way, so (300,
    /// 300) lands on the corner.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 100f, 0f)]
    [InlineData(0f, 50f, 0f, 100f)]
    [InlineData(-50f, -10f, -100f, -20f)]
    [InlineData(300f, 300f, 100f, 100f)]
    public void Arrow_rides_the_rectangle_border_towards_the_point(float a, float b, float x, float y)
    {
        var rect = new Rect(-100, -100, 200, 200);
        Vector2 p = AnchorRotationFrom3D.ProjectOnBorder(rect, new Vector2(a, b));
        Assert.Equal(new Vector2(x, y), p);
    }

    [Fact]
    public void Anchor_follows_a_point_on_screen_and_fades_out_behind_the_camera()
    {
        var headless = new HeadlessHost();
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvasObj = new SceneObject("Canvas", null, rectTransform: true);
        canvasObj.AddComponent<Canvas>();
        var marker = new SceneObject("Marker", canvasObj, rectTransform: true);
        ((RectTransform)marker.Transform).SizeDelta = new Vector2(20, 20);
        CanvasGroup group = marker.AddComponent<CanvasGroup>();
        AnchorPositionFrom3D anchor = marker.AddComponent<AnchorPositionFrom3D>();
        var point = new SceneObject("Point");
        point.Transform.Position = new Vector3(0, 0, 10);
        anchor.PositionSource = point.Transform;
        headless.StepFrames(2);
        // The point lies straight ahead of the camera, so it projects to the middle of the screen,
        // which is zero for a centred anchor.
        Assert.Equal(Vector2.Zero, ((RectTransform)marker.Transform).AnchoredPosition, new Vector2Comparer(0.5f));
        Assert.Equal(1f, group.Alpha);

        point.Transform.Position = new Vector3(0, 0, -5);
        headless.StepFrames(2);
        // A point behind the camera can still project to a plausible screen position, here the
        // middle again, so only the alpha shows that the marker is hidden.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Vector2.Zero, ((RectTransform)marker.Transform).AnchoredPosition, new Vector2Comparer(0.5f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which no hash of
        /// the coordinates could promise; a constant does.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
