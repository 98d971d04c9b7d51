/*
 * Exercises the 2D physics world by itself: bouncing, trigger crossings, ray casts and overlaps,
 * destruction inside a callback, and time scale. Each test builds a small scene, advances the
 * engine by hand, then reads transforms, query results or a ContactJournal attached to one of the
 * objects. xUnit makes a new instance of the class for each case, so each case steps its own
 * engine. Gravity is a static setting, and the tests that must not have it set it to zero before
 * they step.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.Platform.Tests.Physical;

/// <summary>2D bodies, contacts and queries, stepped by hand at 50 physics steps per second.</summary>
public class Physics2DTests
{
    private const float Step = 0.02f;
    private readonly Engine _engine = new() { FixedDeltaTime = Step };

    [Fact]
    public void Ball_bouncing_between_two_walls_keeps_its_speed_for_ten_seconds()
    {
        Physics2D.Gravity = Vector2.Zero;
        // Full bounce and no friction are given to the ball and both walls, so that a contact has
        // no reason to take speed away.
        var bouncy = new PhysicsMaterial2D { Bounciness = 1f, Friction = 0f };
        Wall("Left", new Vector2(-5, 0), new Vector2(1, 10), bouncy);
        Wall("Right", new Vector2(5, 0), new Vector2(1, 10), bouncy);
        var ball = new SceneObject("Ball");
        ball.AddComponent<CircleCollider2D>().Material = bouncy;
        Rigidbody2D body = ball.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(8, 0);
        var journal = ball.AddComponent<ContactJournal>();

        float lowest = float.MaxValue;
        float highest = 0f;
        for (int i = 0; i < 500; i++)
        {
            _engine.Step(Step);
            // Speed is sampled after every step, because a loss at one bounce and a gain at the
            // next would cancel out in a single check at the end.
            float speed = body.Velocity.Length();
            lowest = MathF.Min(lowest, speed);
            highest = MathF.Max(highest, speed);
            // The inner wall faces stand at x = -4.5 and 4.5, so a centre beyond 4.6 means the
            // ball has entered or passed a wall.
            Assert.InRange(ball.Transform.Position.X, -4.6f, 4.6f);
        }

        Assert.InRange(lowest, 8f * 0.95f, 8f * 1.05f);
        Assert.InRange(highest, 8f * 0.95f, 8f * 1.05f);
        // Ten seconds at 8 units a second is 80 units, and a round trip takes about 16, which
        // gives five hits on the left wall with one to spare.
        Assert.True(journal.Entries.Count(e => e == "CollisionEnter:Left") >= 4, string.Join(", ", journal.Folded()));
        ContactPoint2D contact = journal.LastEnter2D!.GetContact(0);
        Assert.Equal(1f, MathF.Abs(contact.Normal.X), 3);
    }

    /// <summary>
    /// Each row holds the listening object, whether the mover carries the trigger, and the folded
    /// journal, where xN stands for a run of any length.
    /// </summary>
    public static TheoryData<string, bool, string[]> TriggerCrossings => new()
    {
        { "body", false, ["TriggerEnter:Zone", "TriggerStay:Zone xN", "TriggerExit:Zone"] },
        { "zone", false, ["TriggerEnter:Mover", "TriggerStay:Mover xN", "TriggerExit:Mover"] },
        { "body", true, ["TriggerEnter:Zone", "TriggerStay:Zone xN", "TriggerExit:Zone"] },
    };

    [Theory]
    [MemberData(nameof(TriggerCrossings))]
    public void Body_crossing_a_trigger_hears_enter_stays_and_exit(string listener, bool triggerOnMover, string[] expected)
    {
        Physics2D.Gravity = Vector2.Zero;
        var zone = new SceneObject("Zone");
        // The two flags are opposites, so exactly one collider of the pair is a trigger in each
        // row.
        zone.AddComponent<BoxCollider2D>().IsTrigger = !triggerOnMover;
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.AddComponent<CircleCollider2D>().IsTrigger = triggerOnMover;
        mover.AddComponent<Rigidbody2D>().Velocity = new Vector2(5, 0);
        var journal = (listener == "body" ? mover : zone).AddComponent<ContactJournal>();

        // 90 steps of 0.02 s at 5 units a second carry the mover 9 units, from x = -3 to 6, well
        // past the zone, so the exit is heard too.
        _engine.StepFrames(90, Step);

        Assert.Equal(expected, journal.Folded().Select(e => System.Text.RegularExpressions.Regex.Replace(e, @" x\d+$", " xN")));
    }

    [Fact]
    public void Ray_casts_respect_layer_masks_and_length()
    {
        Wall("Near", new Vector2(5, 0), new Vector2(1, 2), null).Layer = 8;
        Wall("Far", new Vector2(10, 0), new Vector2(1, 2), null);
        _engine.Step(Step);

        RaycastHit2D hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.True(hit);
        Assert.Equal("Near", hit.Collider!.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        // The mask has every bit set but bit 8, so the ray ignores Near and goes on to Far.
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, ~(1 << 8)).Collider!.Object.Name);
        // Near's front face is at 5 - 0.5 = 4.5, just out of reach of a ray 4 long.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f));
        Assert.Equal(["Near", "Far"], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider!.Object.Name));
        Assert.Equal("Far", Physics2D.OverlapPoint(new Vector2(10.2f, 0.5f))!.Object.Name);
        // The circle covers x from 6.5 to 8.5 and so fits in the gap between Near, ending at 5.5,
        // and Far, starting at 9.5.
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(7.5f, 0), 1f));
    }

    [Fact]
    public void Object_destroyed_in_its_collision_enter_hears_nothing_more_and_leaves_before_the_next_step()
    {
        var floor = Wall("Floor", new Vector2(0, -0.5f), new Vector2(20, 1), null);
        var floorJournal = floor.AddComponent<ContactJournal>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 1, 0);
        box.AddComponent<BoxCollider2D>();
        box.AddComponent<Rigidbody2D>();
        var journal = box.AddComponent<ContactJournal>();
        journal.OnEntry = (j, e) => SceneObject.Destroy(j.Object);

        for (int i = 0; i < 20; i++)
        {
            // A 0.1 s frame holds five physics steps, so steps can follow the destroying callback
            // within the same frame; the journals show whether the box still took part in them.
            _engine.Step(0.1f);
        }

        Assert.Equal(["CollisionEnter:Floor"], journal.Entries);
        Assert.Equal(["CollisionEnter:Box", "CollisionExit:Box"], floorJournal.Entries);
        Assert.False(box.IsAlive);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0f, 0f)]
    public void Time_scale_slows_and_stops_bodies(float timeScale, float expected)
    {
        Physics2D.Gravity = Vector2.Zero;
        var ball = new SceneObject("Ball");
        ball.AddComponent<CircleCollider2D>();
        ball.AddComponent<Rigidbody2D>().Velocity = new Vector2(1, 0);
        _engine.TimeScale = timeScale;
        _engine.StepFrames(60, 1f / 60f);
        Assert.Equal(expected, ball.Transform.Position.X, 2);
    }

    /// <summary>
    /// Adds a collider but no body, so the box stays where it is placed. A null material leaves the
    /// collider with none assigned.
    /// </summary>
    private static SceneObject Wall(string name, Vector2 position, Vector2 size, PhysicsMaterial2D? material)
    {
        var wall = new SceneObject(name);
        wall.Transform.Position = new Vector3(position, 0f);
        BoxCollider2D box = wall.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Material = material;
        return wall;
    }
}
