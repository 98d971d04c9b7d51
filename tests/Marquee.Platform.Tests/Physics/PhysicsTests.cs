/*
 * Builds small scenes of box walls and moving bodies, steps the engine and checks the resulting
 * positions, contact events and query hits. Wall makes the fixed boxes, and ContactJournal
 * components collect the contact events as strings such as "CollisionEnter:Left". Gravity is
 * static, so tests that need straight motion set it to zero before stepping. Expected numbers
 * follow from speed, step length and step count, so these must be changed together.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Physical;

// Inside Marquee.Platform the bare name would mean the namespace.
using Physics = Marquee.Platform.Physics.Physics;

/// <summary>3D bodies, contacts and queries, stepped by hand at 50 physics steps per second.</summary>
public class PhysicsTests
{
    private const float Step = 0.02f;
    /// <summary>
    /// Frame and physics step have the same length, so a frame of Step seconds holds one physics
    /// step; longer frames hold several.
    /// </summary>
    private readonly Engine _engine = new() { FixedDeltaTime = Step };

    [Fact]
    public void Ball_bouncing_between_two_walls_keeps_its_speed_for_ten_seconds()
    {
        Physics.Gravity = Vector3.Zero;
        var bouncy = new PhysicMaterial { Bounciness = 1f, DynamicFriction = 0f, StaticFriction = 0f };
        // The walls are 1 thick, so their inner faces are at x = -4.5 and 4.5. A ball centre
        // beyond 4.6 would already be inside a wall.
        Wall("Left", new Vector3(-5, 0, 0), new Vector3(1, 10, 10), bouncy);
        Wall("Right", new Vector3(5, 0, 0), new Vector3(1, 10, 10), bouncy);
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>().Material = bouncy;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        body.AngularDrag = 0f;
        body.Velocity = new Vector3(8, 0, 0);
        var journal = ball.AddComponent<ContactJournal>();

        // Starting from the largest float and from zero lets the first step set both bounds.
        float lowest = float.MaxValue;
        float highest = 0f;
        for (int i = 0; i < 500; i++)
        {
            _engine.Step(Step);
            float speed = body.Velocity.Length();
            lowest = MathF.Min(lowest, speed);
            highest = MathF.Max(highest, speed);
            Assert.InRange(ball.Transform.Position.X, -4.6f, 4.6f);
        }

        Assert.InRange(lowest, 8f * 0.95f, 8f * 1.05f);
        Assert.InRange(highest, 8f * 0.95f, 8f * 1.05f);
        // 500 steps of 0.02 s at speed 8 cover 80 units. Even over the full 9 units between the
        // faces, starting from the middle, that gives nine hits: five right and four left.
        Assert.True(journal.Entries.Count(e => e == "CollisionEnter:Left") >= 4, string.Join(", ", journal.Folded()));
        Assert.True(journal.Entries.Count(e => e == "CollisionEnter:Right") >= 4);
    }

    [Fact]
    public void Falling_body_rests_on_the_floor_and_writes_its_pose_back()
    {
        Wall("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), null);
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 3, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        _engine.StepFrames(150, Step);
        // The floor's top is at y = 0, so a box of height 1 rests with its centre near 0.5; the
        // range leaves room for slight sinking or a small gap.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
    }

    public static TheoryData<string, bool, string[]> TriggerCrossings => new()
    {
        // A body passes through a trigger: one Enter, Stays while inside, one Exit; the trigger hears the same.
        { "body", false, ["TriggerEnter:Zone", "TriggerStay:Zone xN", "TriggerExit:Zone"] },
        { "zone", false, ["TriggerEnter:Mover", "TriggerStay:Mover xN", "TriggerExit:Mover"] },
        // The trigger on the moving body and a static solid zone: the same sequence.
        { "body", true, ["TriggerEnter:Zone", "TriggerStay:Zone xN", "TriggerExit:Zone"] },
    };

    [Theory]
    [MemberData(nameof(TriggerCrossings))]
    public void Body_crossing_a_trigger_hears_enter_stays_and_exit(string listener, bool triggerOnMover, string[] expected)
    {
        Physics.Gravity = Vector3.Zero;
        var zone = new SceneObject("Zone");
        // Exactly one of the two colliders is the trigger, so the flag only moves it from the zone
        // to the mover.
        zone.AddComponent<BoxCollider>().IsTrigger = !triggerOnMover;
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.AddComponent<SphereCollider>().IsTrigger = triggerOnMover;
        // 90 steps of 0.02 s at speed 5 move the body 9 units, from x = -3 to 6, so it has left
        // the zone at the origin and the Exit must have come.
        mover.AddComponent<Rigidbody>().Velocity = new Vector3(5, 0, 0);
        var journal = (listener == "body" ? mover : zone).AddComponent<ContactJournal>();

        _engine.StepFrames(90, Step);

        Assert.Equal(expected, Fold(journal));
    }

    [Fact]
    public void Ray_casts_respect_layer_masks_length_and_triggers()
    {
        var near = Wall("Near", new Vector3(0, 0, 5), new Vector3(2, 2, 1), null);
        near.Layer = 8;
        Wall("Far", new Vector3(0, 0, 10), new Vector3(2, 2, 1), null);
        var ghost = Wall("Ghost", new Vector3(0, 0, 2), new Vector3(2, 2, 1), null);
        ghost.GetComponent<BoxCollider>()!.IsTrigger = true;
        _engine.Step(Step);

        // Without a trigger argument the ray also hits triggers, so Ghost at z = 2 comes first;
        // Ignore lets the ray through to Near.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Ghost", hit.Collider!.Object.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider!.Object.Name);
        // Near is centred at z = 5 and 1 thick, so its front face is at 4.5, and the normal points
        // back at the ray's origin.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // The mask has every bit but 8 set, which drops Near and leaves Far.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.Collider!.Object.Name);
        // The layer matches, but a length of 4 ends before the face at 4.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, 1 << 8));
        // Hits are expected nearest first, although Far was created before Ghost.
        Assert.Equal(["Ghost", "Near", "Far"], Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ)).Select(h => h.Collider!.Object.Name));
        // The sphere covers z from 3.4 to 4.6: it reaches Near's face at 4.5 but not Ghost, which
        // ends at 2.5.
        Assert.Equal(["Near"], Physics.OverlapSphere(new Vector3(0, 0, 4), 0.6f).Select(c => c.Object.Name));
    }

    [Fact]
    public void Screen_point_ray_through_the_camera_finds_the_collider_under_it()
    {
        var cam = new SceneObject("Camera");
        Camera camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Wall("Target", new Vector3(2, 0, 0), new Vector3(1, 1, 1), null);
        _engine.Step(Step);

        // Projecting the target's centre and casting back through that pixel must meet the target;
        // the pixel near the corner must miss it.
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out RaycastHit hit, 1000f));
        Assert.Equal("Target", hit.Collider!.Object.Name);
        Assert.False(Physics.Raycast(camera.ScreenPointToRay(new Vector2(2, 2)), out _, 1000f));
    }

    [Fact]
    public void Object_destroyed_in_its_collision_enter_hears_nothing_more_and_leaves_before_the_next_step()
    {
        var floor = Wall("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), null);
        var floorJournal = floor.AddComponent<ContactJournal>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 1, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        var journal = box.AddComponent<ContactJournal>();
        // Destroys the box from inside its own first contact callback, while the physics step is
        // still reporting events.
        journal.OnEntry = (j, e) => SceneObject.Destroy(j.Object);

        // Several physics steps per frame: the destroy lands at the frame's end, the body leaves at once.
        for (int i = 0; i < 20; i++)
        {
            // A frame of 0.1 s holds five physics steps, so a body that stayed until the frame's
            // end would go on producing contacts, and the journals would show them.
            _engine.Step(0.1f);
        }

        Assert.Equal(["CollisionEnter:Floor"], journal.Entries);
        // The surviving side still gets an Exit, so its Enter is paired even though the other
        // object was destroyed.
        Assert.Equal(["CollisionEnter:Box", "CollisionExit:Box"], floorJournal.Entries);
        Assert.False(box.IsAlive);
        // The one left is the floor, which counts as a body although it has no Rigidbody.
        Assert.Equal(1, PhysicsWorld.Of(_engine).BodyCount);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0f, 0f)]
    public void Time_scale_slows_and_stops_bodies(float timeScale, float expectedShare)
    {
        Physics.Gravity = Vector3.Zero;
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        Rigidbody body = ball.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1, 0, 0);
        _engine.TimeScale = timeScale;
        // 60 frames of 1/60 s make one second at speed 1, so the distance equals the time scale:
        // 0.1 gives 0.1 units and 0 gives no movement.
        _engine.StepFrames(60, 1f / 60f);
        Assert.Equal(expectedShare, ball.Transform.Position.X, 2);
    }

    /// <summary>
    /// The number of Stay events depends on step timing, so a trailing count such as " x37" becomes
    /// " xN". The pattern is anchored to the end, so an entry without a count is left as it is and
    /// a repeated Enter or Exit would still fail.
    /// </summary>
    private static List<string> Fold(ContactJournal journal) =>
        journal.Folded().Select(e => System.Text.RegularExpressions.Regex.Replace(e, @" x\d+$", " xN")).ToList();

    /// <summary>
    /// Adds no Rigidbody, so the box stays where it is put. A null material leaves the collider
    /// without one.
    /// </summary>
    private static SceneObject Wall(string name, Vector3 position, Vector3 size, PhysicMaterial? material)
    {
        var wall = new SceneObject(name);
        wall.Transform.Position = position;
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        return wall;
    }
}
