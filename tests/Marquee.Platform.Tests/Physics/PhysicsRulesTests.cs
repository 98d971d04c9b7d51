/*
 * Checks the rules by which bodies and colliders take part in the simulation: layers, activation,
 * frozen axes, kinematic motion, forces, shapes, bounds, and objects changed by code between steps
 * or inside a callback. Where a test takes a twoD flag, the same scene runs in both worlds, and
 * branches appear where the body types or force modes differ. Scenes come from the TestBodies
 * helpers or are put together by hand, then the engine is stepped and positions, journals or rays
 * are compared with worked values. HitAbove, at the end, is the shared probe that tells which
 * collider stands in a column.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using static Marquee.Platform.Tests.Physical.TestBodies;

namespace Marquee.Platform.Tests.Physical;

// Inside Marquee.Platform the bare name would mean the namespace.
using Physics = Marquee.Platform.Physics.Physics;

/// <summary>Collision matrix, constraints, kinematic moves and bodies leaving and coming back, in 3D and 2D alike.</summary>
public class PhysicsRulesTests
{
    private const float Step = 0.02f;
    private readonly Engine _engine = new() { FixedDeltaTime = Step };

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Layers_the_matrix_keeps_apart_pass_through_each_other(bool twoD, bool ignored)
    {
        if (ignored)
        {
            // Both worlds' matrices are set although the case runs in just one of them, which
            // spares a branch. The pair is given as (8, 9), the crate's layer first.
            Physics.IgnoreLayerCollision(8, 9);
            Physics2D.IgnoreLayerCollision(8, 9);
        }

        SceneObject floor = Box(twoD, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), body: false);
        floor.Layer = 9;
        SceneObject crate = Box(twoD, "Crate", new Vector3(0, 1, 0), Vector3.One, body: true);
        // The layers are assigned after creation but before the first step, so no contact has been
        // judged on the old ones.
        crate.Layer = 8;
        _engine.StepFrames(60, Step);

        float y = crate.Transform.Position.Y;
        if (ignored)
        {
            // The floor's underside is at y = -1. A crate centred at -2 has its top at -1.5, so it
            // has passed right through and is not merely sunk in.
            Assert.True(y < -2f, $"fell through to {y}");
        }
        else
        {
            // A unit crate on a floor whose top is at 0 rests with its centre at 0.5; the range
            // leaves a little room for contact slack.
            Assert.InRange(y, 0.45f, 0.56f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivated_body_leaves_its_trigger_and_comes_back_on_activation(bool twoD)
    {
        NoGravity();
        SceneObject zone = Box(twoD, "Zone", Vector3.Zero, new Vector3(4, 4, 4), body: false);
        SetTrigger(zone, true);
        var journal = zone.AddComponent<ContactJournal>();
        // The visitor sits in the middle of the zone and never moves, so only its activation can
        // begin or end the contact.
        SceneObject visitor = Box(twoD, "Visitor", Vector3.Zero, Vector3.One, body: true);

        _engine.StepFrames(3, Step);
        visitor.SetActive(false);
        _engine.StepFrames(2, Step);
        visitor.SetActive(true);
        _engine.StepFrames(2, Step);

        // Three steps give an enter and two stays; the two inactive steps bring a single exit; the
        // last two steps give a new enter and one stay.
        Assert.Equal(["TriggerEnter:Visitor", "TriggerStay:Visitor x2", "TriggerExit:Visitor", "TriggerEnter:Visitor", "TriggerStay:Visitor"], journal.Folded());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frozen_axes_hold_against_gravity_and_pushes(bool twoD)
    {
        SceneObject crate = Box(twoD, "Crate", new Vector3(0, 3, 0), Vector3.One, body: true);
        if (twoD)
        {
            Rigidbody2D b = crate.GetComponent<Rigidbody2D>()!;
            b.Constraints = RigidbodyConstraints2D.FreezePositionY;
            // Both branches must give an x speed of 1, since the assertion expects one unit after
            // 50 steps of 0.02 s. The 5 upwards has to be swallowed by the frozen axis.
            b.AddForce(new Vector2(1, 5), ForceMode2D.Impulse);
        }
        else
        {
            Rigidbody b = crate.GetComponent<Rigidbody>()!;
            b.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            b.AddForce(new Vector3(1, 5, 0), ForceMode.VelocityChange);
        }

        _engine.StepFrames(50, Step);

        // The frozen axis is held to three decimals, against gravity as well as the push, while
        // the free axis needs only one.
        Assert.Equal(3f, crate.Transform.Position.Y, 3);
        Assert.Equal(1f, crate.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kinematic_body_moved_by_MovePosition_pushes_a_resting_one(bool twoD)
    {
        NoGravity();
        SceneObject pusher = Box(twoD, "Pusher", new Vector3(-2, 0, 0), Vector3.One, body: true);
        SceneObject crate = Box(twoD, "Crate", new Vector3(0, 0, 0), Vector3.One, body: true);
        if (twoD)
        {
            pusher.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        }
        else
        {
            pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
        }

        // The targets run from x = -1.96 to 0 in strides of 0.04, or 2 units a second. A new
        // target is given before each step, so the pusher advances evenly instead of jumping onto
        // the crate.
        for (int i = 1; i <= 50; i++)
        {
            var target = new Vector3(-2 + (i * 0.04f), 0, 0);
            if (twoD)
            {
                pusher.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(target.X, target.Y));
            }
            else
            {
                pusher.GetComponent<Rigidbody>()!.MovePosition(target);
            }

            _engine.Step(Step);
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 2);
        // The pusher ends at x = 0 with its right face at 0.5, so the crate's centre must be near
        // 1 or beyond; 0.9 allows for a slight overlap.
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position.X}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colliders_follow_code_that_moves_them_or_their_children(bool twoD)
    {
        NoGravity();
        SceneObject wall = Box(twoD, "Wall", new Vector3(0, 5, 0), Vector3.One, body: false);
        // The parent has a body but no collider, and the arm has a collider but no body, so the
        // arm can only take its body from the parent.
        var body = new SceneObject("Body");
        if (twoD)
        {
            body.AddComponent<Rigidbody2D>();
        }
        else
        {
            body.AddComponent<Rigidbody>();
        }

        SceneObject arm = Box(twoD, "Arm", new Vector3(3, 0, 0), Vector3.One, body: false);
        arm.SetParent(body);
        _engine.Step(Step);
        // The first column meets the wall at y = 5 and the second the arm at y = 0, which fixes
        // the starting layout before anything is moved.
        Assert.Equal("Wall Arm", $"{HitAbove(twoD, 0f)} {HitAbove(twoD, 3f)}");

        // Both are moved by writing their transforms, with no velocity or MovePosition; one has no
        // body, the other is a child of one.
        wall.Transform.Position = new Vector3(-3, 5, 0);
        arm.Transform.LocalPosition = new Vector3(6, 0, 0);
        _engine.Step(Step);
        // The third probe looks at the arm's old place, which must now be empty. A null would
        // print as nothing, so it is shown as a dash.
        Assert.Equal("Wall Arm -", $"{HitAbove(twoD, -3f)} {HitAbove(twoD, 6f)} {HitAbove(twoD, 3f) ?? "-"}");
        Component? attached = twoD ? arm.GetComponent<BoxCollider2D>()!.AttachedRigidbody : arm.GetComponent<BoxCollider>()!.AttachedRigidbody;
        // The child's collider must still name the parent's body after the child has moved; a null
        // attachment fails here as well.
        Assert.Same(body, attached?.Object);
    }

    [Fact]
    public void Collider_bounds_follow_size_scale_and_position()
    {
        var paddle2D = new SceneObject("Paddle2D");
        paddle2D.Transform.Position = new Vector3(1, 2, 3);
        paddle2D.Transform.LocalScale = new Vector3(2, 1, 1);
        paddle2D.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.5f);
        var paddle = new SceneObject("Paddle");
        paddle.Transform.Position = new Vector3(1, 2, 3);
        paddle.AddComponent<SphereCollider>().Radius = 0.5f;
        _engine.Step(Step);

        Bounds flat = paddle2D.GetComponent<BoxCollider2D>()!.Bounds;
        // Width 1 scaled by 2 gives a half width of 1, so x runs from 0 to 2. Height 0.5 gives y
        // from 1.75 to 2.25. A 2D box has no depth, so both corners keep z = 3.
        Assert.Equal(new Vector3(0, 1.75f, 3), flat.Min, new VectorTolerance(0.02f));
        Assert.Equal(new Vector3(2, 2.25f, 3), flat.Max, new VectorTolerance(0.02f));
        Bounds round = paddle.GetComponent<SphereCollider>()!.Bounds;
        // The sphere reaches 0.5 from its centre (1, 2, 3) on each axis, depth included.
        Assert.Equal(new Vector3(0.5f, 1.5f, 2.5f), round.Min, new VectorTolerance(0.02f));
    }

    [Fact]
    public void Mesh_colliders_are_hulls_on_bodies_and_triangles_when_static()
    {
        var ground = new SceneObject("Ground");
        // The ground's collider is given no mesh and has to take the one from this filter, while
        // the die below is handed its mesh directly, so both ways are covered.
        ground.AddComponent<MeshFilter>().Primitive = PrimitiveType.Plane;
        ground.AddComponent<MeshCollider>();
        var die = new SceneObject("Die");
        die.Transform.Position = new Vector3(0, 3, 0);
        die.AddComponent<MeshCollider>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        die.AddComponent<Rigidbody>();
        _engine.StepFrames(100, Step);

        // The die falls from y = 3 and has two seconds to settle with its centre half an edge
        // above the plane.
        Assert.InRange(die.Transform.Position.Y, 0.45f, 0.56f);
        // The ray comes down at (2, 2), clear of the die at the origin, so it meets the plane at y
        // = 0 after exactly 5 units.
        Assert.True(Physics.Raycast(new Vector3(2, 5, 2), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(("Ground", 5f), (hit.Collider!.Object.Name, MathF.Round(hit.Distance, 3)));
    }

    /// <summary>
    /// An upright capsule is 2 tall and rests at 1; laid along x it rests on its radius of 0.5. The
    /// polygon's lowest points are 0.25 below its origin.
    /// </summary>
    public static TheoryData<string, float> RestingHeights => new()
    {
        // Each shape dropped onto a floor comes to rest with its lowest point on it (y of its centre).
        { "box", 0.5f },
        { "sphere", 0.5f },
        { "capsule", 1f },
        { "capsule-x", 0.5f },
        { "box2d", 0.5f },
        { "circle2d", 0.5f },
        { "capsule2d", 1f },
        { "polygon2d", 0.25f },
        { "box2d-on-edge", 0.5f },
    };

    [Theory]
    [MemberData(nameof(RestingHeights))]
    public void Every_shape_comes_to_rest_on_a_floor(string shape, float height)
    {
        // The shape's name also selects the world, so a new 2D row must contain "2d" in lower case
        // or it would get a 3D floor and body.
        bool twoD = shape.Contains("2d", StringComparison.Ordinal);
        if (shape == "box2d-on-edge")
        {
            var edge = new SceneObject("Edge");
            // The edge runs at y = 0, level with the top of the box floor, so the expected heights
            // hold for both kinds of ground.
            edge.AddComponent<EdgeCollider2D>().Points = [new Vector2(-10, 0), new Vector2(0, 0), new Vector2(10, 0)];
        }
        else
        {
            Box(twoD, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), body: false);
        }

        var o = new SceneObject(shape);
        o.Transform.Position = new Vector3(0, 2, 0);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            case "capsule": o.AddComponent<CapsuleCollider>(); break;
            case "capsule-x": o.AddComponent<CapsuleCollider>().Direction = CapsuleDirection.X; break;
            case "circle2d": o.AddComponent<CircleCollider2D>(); break;
            case "capsule2d": o.AddComponent<CapsuleCollider2D>().Size = new Vector2(1, 2); break;
            // The point (0, 0.1) dents the top and makes the outline concave; the flat underside
            // at -0.25 is what settles the height.
            case "polygon2d": o.AddComponent<PolygonCollider2D>().Points = [new(-1, -0.25f), new(1, -0.25f), new(1, 0.25f), new(0, 0.1f), new(-1, 0.25f)]; break;
            // Serves both "box2d" and "box2d-on-edge", which differ only in the ground beneath
            // them.
            default: o.AddComponent<BoxCollider2D>(); break;
        }

        if (twoD)
        {
            // Without this an upright capsule could tip over and rest on its side, at 0.5 instead
            // of 1.
            o.AddComponent<Rigidbody2D>().FreezeRotation = true;
        }
        else
        {
            o.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        }

        _engine.StepFrames(150, Step);
        Assert.InRange(o.Transform.Position.Y, height - 0.04f, height + 0.04f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Forces_follow_their_modes(bool twoD)
    {
        NoGravity();
        SceneObject a = Ball(twoD, "Pushed", Vector3.Zero);
        // Placed 5 units above the other ball, so that the two never touch and each speed comes
        // from its own push alone.
        SceneObject b = Ball(twoD, "Kicked", new Vector3(0, 5, 0));
        if (twoD)
        {
            a.GetComponent<Rigidbody2D>()!.Mass = 2f;
            b.GetComponent<Rigidbody2D>()!.Mass = 2f;
            // The mass has to be set before this call, because the impulse is turned into speed at
            // once: 4 / 2 = 2.
            b.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        }
        else
        {
            a.GetComponent<Rigidbody>()!.Mass = 2f;
            b.GetComponent<Rigidbody>()!.Mass = 2f;
            b.GetComponent<Rigidbody>()!.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        }

        // An impulse changes the velocity at once; a force pushes through each step it is given for.
        Assert.Equal(2f, Velocity(b).X, 3);
        // The force is given again before each step, as it acts for one step only: 10 / 2 = 5
        // units per second squared, so one second of it gives a speed of 5.
        for (int i = 0; i < 50; i++)
        {
            if (twoD)
            {
                a.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(10, 0));
            }
            else
            {
                a.GetComponent<Rigidbody>()!.AddForce(new Vector3(10, 0, 0));
            }

            _engine.Step(Step);
        }

        Assert.Equal(5f, Velocity(a).X, 2);
        // The kicked ball must still have its speed after a second without pushes, so nothing
        // slows it and the force on the other ball does not reach it.
        Assert.Equal(2f, Velocity(b).X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Body_made_inside_a_contact_callback_joins_the_next_step(bool twoD)
    {
        Box(twoD, "Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), body: false);
        // The zone hangs well away from the crate and the floor, so the spawned ball is the only
        // thing that can set off its journal.
        SceneObject zone = Box(twoD, "Zone", new Vector3(5, 5, 0), new Vector3(2, 2, 2), body: false);
        SetTrigger(zone, true);
        var zoneJournal = zone.AddComponent<ContactJournal>();
        int enteredAt = -1;
        // Stays call the hook too, so only the first entry is allowed to store its frame number.
        zoneJournal.OnEntry = (j, e) => enteredAt = enteredAt < 0 ? _engine.FrameCount : enteredAt;
        // Starts 0.1 above the floor, so that the landing, and with it the callback, comes within
        // the ten frames.
        SceneObject crate = Box(twoD, "Crate", new Vector3(0, 0.6f, 0), Vector3.One, body: true);
        int madeAt = -1;
        var journal = crate.AddComponent<ContactJournal>();
        journal.OnEntry = (j, e) =>
        {
            // The crate's later stays arrive here as well; the guard keeps it to one ball and one
            // frame number.
            if (madeAt < 0)
            {
                madeAt = _engine.FrameCount;
                Ball(twoD, "Spawned", new Vector3(5, 5, 0));
            }
        };

        // One physics step per frame: the ball made in step n meets the zone in step n + 1.
        _engine.StepFrames(10, Step);
        // The start value of -1 would remain if the callback never came, and this check reports
        // that case before the frames are compared.
        Assert.True(madeAt > 0);
        Assert.Equal(madeAt + 1, enteredAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Queries_see_colliders_made_or_moved_by_code_in_the_same_frame(bool twoD)
    {
        // The only step comes before the box exists. Everything below has to be seen without
        // another, so adding a step after a change would defeat the test.
        _engine.Step(Step);
        SceneObject target = Box(twoD, "Target", new Vector3(2, 0, 0), Vector3.One, body: false);
        Assert.Equal("Target", HitAbove(twoD, 2f));
        target.Transform.Position = new Vector3(-2, 0, 0);
        // The box must be found at its new place and be gone from the old one; a stale copy would
        // show up in place of the dash.
        Assert.Equal("Target -", $"{HitAbove(twoD, -2f)} {HitAbove(twoD, 2f) ?? "-"}");
        target.SetActive(false);
        Assert.Null(HitAbove(twoD, -2f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kinematic_body_meets_a_static_trigger(bool twoD)
    {
        NoGravity();
        // The trigger's top is at y = -4.5 and the section's underside at -0.5. At 5 units a
        // second the gap of 4 closes in 0.8 s, or 40 of the 60 steps.
        SceneObject ground = Box(twoD, "Ground", new Vector3(0, -5, 0), new Vector3(10, 1, 10), body: false);
        SetTrigger(ground, true);
        SceneObject section = Box(twoD, "Section", Vector3.Zero, Vector3.One, body: true);
        if (twoD)
        {
            // With the section kinematic and the ground without a body, neither side is driven by
            // forces, yet the pair must still be reported.
            section.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        }
        else
        {
            section.GetComponent<Rigidbody>()!.IsKinematic = true;
        }

        SetVelocity(section, new Vector3(0, -5, 0));
        var journal = section.AddComponent<ContactJournal>();

        _engine.StepFrames(60, Step);

        // Only the first entry is judged. An empty journal yields null, which fails the comparison
        // instead of throwing.
        Assert.Equal("TriggerEnter:Ground", journal.Entries.FirstOrDefault());
    }

    /// <summary>
    /// Casts a ray straight up from y = -10 at the given x and returns the name of the first
    /// collider met, the lowest one in that column, or null when there is none. The 2D query
    /// signals a miss through a null collider, the 3D one through its return value.
    /// </summary>
    private static string? HitAbove(bool twoD, float x)
    {
        if (twoD)
        {
            return Physics2D.Raycast(new Vector2(x, -10), Vector2.UnitY).Collider?.Object.Name;
        }

        return Physics.Raycast(new Vector3(x, -10, 0), Vector3.UnitY, out RaycastHit hit) ? hit.Collider!.Object.Name : null;
    }

    /// <summary>Compares vectors component by component within a tolerance.</summary>
    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Uses the straight-line distance, so offsets on several axes add up: 0.015 on two axes
        /// makes about 0.021, which fails a tolerance of 0.02.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash
        /// code, which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
