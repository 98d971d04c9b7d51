/*
 * Checks the inputs that come from moving the phone or stroking the screen: tilt, gravity, swipes,
 * drawn gestures, thrown dice and pointer rays. Each game test builds its scene in the TouchGame
 * callback, feeds accelerations or touches frame by frame, and reads the result from component
 * events or from what the host received. Frames last 1/60 s, so the expected speeds and waiting
 * times follow from frame counts. HitRecorder serves the ray test, where listeners are bound by
 * name.
 */
using System.Numerics;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Input;

/// <summary>Scene-bound target that records what the event lists pass it.</summary>
public sealed class HitRecorder : Component
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The ray test binds this method and the two below by their names as strings, so renaming one
    /// breaks the binding without a compile error.
    /// </summary>
    public void Point(Vector3 p) => Calls.Add("point " + Round(p));

    public void Normal(Vector3 n) => Calls.Add("normal " + Round(n));

    public void Hit(Transform t) => Calls.Add("hit " + t.Name);

    /// <summary>
    /// Two decimals hide small physics errors, and the invariant culture keeps the decimal point
    /// the same on every machine.
    /// </summary>
    private static string Round(Vector3 v) => FormattableString.Invariant($"{v.X:0.##},{v.Y:0.##},{v.Z:0.##}");
}

public sealed class MotionInputTests
{
    /// <summary>
    /// Offset from the screen centre with y pointing up, turned into screen coordinates where y
    /// points down.
    /// </summary>
    private static Vector2 At(float x, float y) => TouchGame.Centre + new Vector2(x, -y);

    private static bool HostGotText(TouchGame game, string text) => game.Game.Host!.Texts.Any(t => t.Text == text);

    [Fact]
    public async Task Tilt_of_a_flat_phone_settles_at_the_offset_and_wins_the_steady_challenge_once()
    {
        GyroComponent gyro = null!;
        int successes = 0;
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            gyro = new SceneObject("Tilt").AddComponent<GyroComponent>();
            gyro.Gyro3D = new SceneObject("Phone").Transform;
            gyro.onSuccess.AddListener(() => successes++);
        });
        // Gravity straight through the back of the phone, which means lying flat. The pitch is
        // then expected to settle at 25 degrees and not at 0, because the component adds an
        // offset.
        game.Sim.SetAcceleration(new Vector3(0, 0, -1));
        game.Step(200);
        game.Game.Until(() => HostGotText(game, "gyro success"));
        // Runs on well past the win to show that the challenge neither succeeds a second time nor
        // sends another text.
        game.Step(200);

        Assert.Equal(1, successes);
        Assert.True(gyro.paused);
        Assert.Single(game.Game.Host!.Texts, t => t.Text.StartsWith("gyro", StringComparison.Ordinal));
        DataObject last = game.Received("pitch")[^1];
        Assert.Equal(25f, last.GetFloat("pitch"), 1);
        Assert.Equal(0f, last.GetFloat("roll"), 1);
        Assert.Equal(25f, gyro.Gyro3D!.LocalEulerAngles.X, 1);

        // Tilt keeps flowing while the challenge is paused, one pair per 0.5 s of game time at most.
        int before = game.Count("pitch");
        game.Step(60);
        int after = game.Received("pitch").Count;
        Assert.True(after > before);
        // One pair per 0.5 s is one per 30 frames, plus one for the first pair; 300 frames, for
        // example, allow at most 11.
        Assert.InRange(after, 2, (game.Game.Engine.FrameCount / 30) + 1);
    }

    [Fact]
    public async Task A_tolerance_from_the_host_makes_a_small_roll_fail_and_malformed_values_are_ignored()
    {
        GyroComponent gyro = null!;
        await using TouchGame game = await TouchGame.StartAsync(g => gyro = new SceneObject("Tilt").AddComponent<GyroComponent>());
        Remote.HostDriven.HostSends(game.Game, new DataObject().PutFloat("rolltol", 5f));
        // One value has the wrong type and the other is not a number. Both are dropped: the roll
        // tolerance keeps the 5 from the message before and the pitch tolerance its default of
        // 130.
        Remote.HostDriven.HostSends(game.Game, new DataObject().PutUtfString("rolltol", "wide").PutDouble("pitchtol", double.NaN));
        Assert.Equal(5f, gyro.RollTolerance);
        Assert.Equal(130f, gyro.PitchTolerance);

        // Tips the phone sideways by roughly 10 degrees, twice the tolerance the host has set,
        // while the pitch stays within its wide limit.
        game.Sim.SetAcceleration(new Vector3(MathF.Sin(10f * MathUtil.Deg2Rad), 0, -1));
        game.Game.Until(() => HostGotText(game, "gyro failed"));
        Assert.False(HostGotText(game, "gyro success"));
        Assert.True(gyro.paused);
    }

    [Fact]
    public async Task Gravity_follows_the_phones_downward_direction()
    {
        await using TouchGame game = await TouchGame.StartAsync(g => new SceneObject("Gravity").AddComponent<GravityComponent>());
        game.Sim.SetAcceleration(new Vector3(0, 0, -1));
        // Looks after two frames, while the pull still overshoots its resting strength of 20; a
        // longer wait would miss the peak. The 30 frames that follow let it settle.
        game.Step(2);
        Assert.True(Physics.Gravity.Z > 20f, "a sudden turn pulls harder for a moment");
        game.Step(30);
        Assert.Equal(20f, Physics.Gravity.Z, 2);
        Assert.Equal(0f, Physics.Gravity.Y, 2);
    }

    /// <summary>
    /// The values are screen widths per second: 12 frames are 0.2 s, so 0.3 and 0.1 widths give 1.5
    /// and 0.5. The direction kind reduces this to its main axis. Over 30 frames the same stroke
    /// reaches just 0.6 and 0.2, which is too slow to send anything.
    /// </summary>
    public static TheoryData<bool, int, bool, float[]?> Swipes => new()
    {
        // direction kind, frames of the stroke, rest before it -> sent
        { false, 12, false, [1.5f, 0.5f] },
        { true, 12, false, [1f, 0f] },
        { true, 30, false, null },
        { false, 12, true, [1.5f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public async Task A_fast_stroke_sends_its_swipe_and_a_slow_one_nothing(bool direction, int frames, bool rest, float[]? sent)
    {
        SwipeComponentBase swipe = null!;
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            var obj = new SceneObject("Swipe");
            swipe = direction ? obj.AddComponent<SwipeDirectionComponent>() : obj.AddComponent<SwipeComponent>();
            swipe.trailRendererTemplate = new SceneObject("Trail");
            swipe.trailRendererTemplate.SetActive(false);
            swipe.arrow = new SceneObject("Arrow");
        });

        // 0.3 screen widths right and 0.1 up over the stroke's frames.
        Vector2 start = At(-100, 0);
        // Both parts are scaled by the width of 540, also the vertical one, because the speed is
        // measured in widths on both axes.
        Vector2 end = start + new Vector2(0.3f * 540, -0.1f * 540);
        game.Down(start);
        if (rest)
        {
            // Cut every 0.1 s of rest, 42 frames cut at the last one whether 6 or 7 frames pass the limit.
            game.Step(42);
        }

        // Stops one step short of the end, since the release supplies the last position; press to
        // release thus takes exactly the given number of frames.
        for (int i = 1; i < frames; i++)
        {
            game.Move(Vector2.Lerp(start, end, i / (float)frames));
        }

        game.Up(end);
        List<DataObject> got = game.Received("swipe");
        if (sent == null)
        {
            Assert.Empty(got);
            return;
        }

        float[] v = TouchGame.Floats(Assert.Single(got), "swipe");
        Assert.Equal(sent[0], v[0], 2);
        Assert.Equal(sent[1], v[1], 2);
        // The arrow is turned so that its right axis points along the swipe. Length does not
        // matter here, hence the normalised comparison.
        Vector2 pointing = Vector2.Normalize(new Vector2(sent[0], sent[1]));
        Assert.Equal(pointing.X, swipe.arrow!.Transform.Right.X, 3);
        Assert.Equal(pointing.Y, swipe.arrow.Transform.Right.Y, 3);
    }

    /// <summary>
    /// The axis with the larger absolute value wins and keeps its sign, whatever the other one is.
    /// An exact tie has no main axis and gives zero, as (1, -1) shows.
    /// </summary>
    [Fact]
    public void Main_axis_of_a_swipe()
    {
        Assert.Equal(new Vector2(1, 0), SwipeDirectionComponent.MainAxis(new Vector2(1.5f, 0.5f)));
        Assert.Equal(new Vector2(0, -1), SwipeDirectionComponent.MainAxis(new Vector2(0.2f, -0.5f)));
        Assert.Equal(new Vector2(-1, 0), SwipeDirectionComponent.MainAxis(new Vector2(-2f, 1f)));
        Assert.Equal(Vector2.Zero, SwipeDirectionComponent.MainAxis(new Vector2(1f, -1f)));
    }

    /// <summary>
    /// Success passes the velocity, the stroke divided by its 0.25 s: 200 / 0.25 = 800, and (30,
    /// 150) gives (120, 600). A slight slant is tolerated, a wrong direction or a stroke of 3 units
    /// fails. An unknown type raises neither event and is logged as an error.
    /// </summary>
    [Theory]
    [InlineData(GestureComponent.Type.SwipeRight, 200f, 0f, "success 800,0")]
    [InlineData(GestureComponent.Type.SwipeUp, 30f, 150f, "success 120,600")]
    [InlineData(GestureComponent.Type.SwipeUp, 200f, 0f, "fail")]
    [InlineData(GestureComponent.Type.SwipeLeft, 200f, 0f, "fail")]
    [InlineData(GestureComponent.Type.SwipeRight, 3f, 3f, "fail")]
    [InlineData((GestureComponent.Type)9, 200f, 0f, "")]
    public async Task Drawn_stroke_is_recognised_by_direction_and_size(GestureComponent.Type type, float dx, float dy, string expected)
    {
        var results = new List<string>();
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            var gesture = new SceneObject("Gesture").AddComponent<GestureComponent>();
            gesture.GestureType = type;
            gesture.onFail.AddListener(() => results.Add("fail"));
            gesture.onSuccess.AddListener(v => results.Add(FormattableString.Invariant($"success {v.X:0},{v.Y:0}")));
        });

        // 15 frames of 1/60 s: 0.25 s from the first to the last sample.
        Vector2 start = At(-100, -100);
        game.Down(start);
        for (int i = 1; i <= 15; i++)
        {
            game.Move(start + (new Vector2(dx, -dy) * (i / 15f)));
        }

        game.Up(start + new Vector2(dx, -dy));
        Assert.Equal(expected.Length == 0 ? [] : [expected], results);
        if (expected.Length == 0)
        {
            Assert.True(game.Game.Logged(LogLevel.Error, "GestureType 9 not supported!"));
        }
    }

    /// <summary>
    /// Recognition waits 0.2 s after the release. The short tap that follows falls into this wait
    /// and must neither cause a second verdict nor turn the stroke into a failure.
    /// </summary>
    [Fact]
    public async Task A_delayed_recognition_judges_the_stroke_once()
    {
        var results = new List<string>();
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            var gesture = new SceneObject("Gesture").AddComponent<GestureComponent>();
            gesture.GestureType = GestureComponent.Type.SwipeRight;
            gesture.TimeThreshold = 0.2f;
            gesture.onFail.AddListener(() => results.Add("fail"));
            gesture.onSuccess.AddListener(_ => results.Add("success"));
        });
        game.Down(At(0, 0));
        game.Move(At(100, 0));
        game.Up(At(100, 0));
        game.Down(At(100, 0));
        game.Up(At(100, 0));
        Assert.Empty(results);
        // 20 frames are about 0.33 s, enough for the delay to pass.
        game.Step(20);
        Assert.Equal(["success"], results);
    }

    /// <summary>
    /// The world z part of an axis decides: forward gives 1 or 6, up gives 3 or 4, and right gives
    /// 2 or 5. Opposite faces add up to 7.
    /// </summary>
    [Fact]
    public async Task Face_on_top_is_read_from_the_dies_axes()
    {
        await using TouchGame game = await TouchGame.StartAsync(_ => { });
        var die = new SceneObject("Die").Transform;
        (Vector3 Forward, Vector3 Up, int Face)[] cases =
        [
            (Vector3.UnitZ, Vector3.UnitY, 1),
            (-Vector3.UnitZ, Vector3.UnitY, 6),
            (Vector3.UnitY, -Vector3.UnitX, 2),
            (Vector3.UnitY, Vector3.UnitX, 5),
            (Vector3.UnitX, -Vector3.UnitZ, 3),
            (Vector3.UnitX, Vector3.UnitZ, 4),
        ];
        foreach ((Vector3 forward, Vector3 up, int face) in cases)
        {
            die.Rotation = MathUtil.LookRotation(forward, up);
            Assert.Equal(face, ThrowComponent.Face(die));
            if (face is 2 or 5)
            {
                // The right axis is not passed in but follows from forward and up, so it is
                // checked separately for the two faces that depend on it.
                Assert.Equal(face == 5 ? 1f : -1f, die.Right.Z, 3);
            }
        }

    }

    [Fact]
    public async Task A_thrown_die_reports_its_face_once_it_rests_and_a_kinematic_one_nothing()
    {
        ThrowComponent thrower = null!;
        var faces = new List<int>();
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            var floor = new SceneObject("Floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            // The floor is 1 high and centred at -0.5, which puts its top at y = 0, below the die
            // that starts at 1.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            var die = new SceneObject("Die");
            die.Transform.Position = new Vector3(0, 1, 0);
            die.AddComponent<BoxCollider>();
            die.AddComponent<Rigidbody>().IsKinematic = true;
            thrower = die.AddComponent<ThrowComponent>();
            thrower.ThrowForce = 20f;
            thrower.ThrowTorque = 20f;
            thrower.onStopped.AddListener(faces.Add);
        });
        // A fixed seed makes force and spin repeatable. The generator is static, so the finally
        // block restores the shared one for other tests.
        ThrowComponent.Dice = new Random(7);
        try
        {
            thrower.Throw();
            Assert.True(thrower.IsThrowing);
            // A throw during a running throw has to be ignored; the single face below shows that
            // it added no second report.
            thrower.Throw();
            game.Game.Until(() => faces.Count > 0);
            Assert.Equal(ThrowComponent.Face(thrower.Transform), Assert.Single(faces));
            Assert.Equal(faces[0], game.Received("eyes")[^1].GetInt("eyes"));

            thrower.Throw();
            game.Step(5);
            // A body made kinematic in mid-flight no longer comes to rest by physics. The throw
            // must still end, within the 150 frames or 2.5 s allowed, but without reporting a face
            // or adding to the list.
            thrower.GetComponent<Rigidbody>()!.IsKinematic = true;
            game.Step(150);
            Assert.False(thrower.IsThrowing);
            Assert.Single(faces);
        }
        finally
        {
            ThrowComponent.Dice = Random.Shared;
        }
    }

    [Fact]
    public async Task Pointer_ray_raises_only_scene_bound_click_drag_and_hover_lists()
    {
        HitRecorder rec = null!;
        int runtimeOnly = 0;
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            var camObj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            camObj.AddComponent<Camera>();
            var box = new SceneObject("Target");
            box.AddComponent<BoxCollider>();
            box.Transform.Position = new Vector3(0, 0, 10);
            var ray = new SceneObject("Ray").AddComponent<RaycastComponent>();
            rec = ray.Object.AddComponent<HitRecorder>();
            // Persistent listeners name their target, component type and method, and they are what
            // makes a list count as bound in the scene.
            ray.OnClickPosition.AddPersistent(new PersistentListener { Target = ray.Object, ComponentType = "HitRecorder", Method = "Point" });
            ray.OnClickTransform.AddPersistent(new PersistentListener { Target = ray.Object, ComponentType = "HitRecorder", Method = "Hit" });
            ray.OnDragNormal.AddPersistent(new PersistentListener { Target = ray.Object, ComponentType = "HitRecorder", Method = "Normal" });
            // A listener added at run time to a list without persistent ones; the pointer does
            // rest on the box later, and the count must still stay at zero.
            ray.OnHoverPosition.AddListener(_ => runtimeOnly++);
        });

        game.Down(TouchGame.Centre);
        // The box is 1 deep and centred at z = 10, so the ray from the camera meets its front at
        // 9.5. The order of the two entries also fixes that the position is raised before the
        // transform.
        Assert.Equal(["point 0,0,9.5", "hit Target"], rec.Calls);
        // One unit is enough to count as a drag and still hits the front face, whose normal points
        // back towards the camera.
        game.Move(TouchGame.Centre + new Vector2(1, 0));
        Assert.Equal("normal 0,0,-1", rec.Calls[^1]);
        game.Up(TouchGame.Centre);
        rec.Calls.Clear();
        game.Step(3);
        // Near the corner the ray misses the box. Together with the three idle frames before it,
        // this shows that neither hovering nor a miss reaches the recorder.
        game.Down(new Vector2(5, 5));
        Assert.Empty(rec.Calls);
        Assert.Equal(0, runtimeOnly);
    }
}
