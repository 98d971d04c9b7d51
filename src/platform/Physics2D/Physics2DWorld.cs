/*
 * Mirrors the engine's 2D components into a physics world, steps it, and answers ray and overlap
 * queries against it. The overrides from CreateBody to SyncPose keep each link's engine body in
 * line with its component, and WriteBack carries the results the other way. The synced pose on the
 * link records what both sides last agreed on, so a transform that differs from it was moved by
 * code. During and after a step, touching pairs are reported to a contact book, which hands them
 * back through the sink methods for delivery as callbacks. Queries run through engine callbacks
 * that read filter and ray fields set just before, so they share state and cannot be nested.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Marquee.Platform.Physics;

/// <summary>
/// The 2D world of one engine, backed by Aether.Physics2D (one world unit is one metre, y up) and
/// stepped in the engine's fixed step after the components' FixedUpdate. Each step: sync (bodies
/// and colliders made, changed, moved by code, disabled or being destroyed are brought in line),
/// the engine step, pose write-back to the transforms, then the contact callbacks (triggers first).
/// The engine makes contacts only where a dynamic body takes part; triggers between a kinematic
/// body and a static or kinematic one are found here by overlap tests. Created on first use by a
/// body, a collider or <see cref="Physics2D"/>. Main thread only.
/// </summary>
internal sealed class Physics2DWorld : PhysicsWorldBase<Body2DLink, Rigidbody2D, Collider2D>, ContactBook<Collider2D>.ISink
{
    private readonly World _world;
    private readonly List<AetherShape> _shapeBuffer = new();
    private readonly ContactBook<Collider2D> _book = new();
    /// <summary>
    /// These four delegates are made once in the constructor, so a query does not allocate a new
    /// delegate per call.
    /// </summary>
    private readonly RayCastReportFixtureDelegate _rayClosest;
    private readonly RayCastReportFixtureDelegate _rayAll;
    private readonly QueryReportFixtureDelegate _queryReport;
    private readonly QueryReportFixtureDelegate _overlapReport;
    private readonly List<Fixture> _overlapFixtures = new();
    private readonly List<RaycastHit2D> _rayHits = new();
    private readonly List<Fixture> _queryFixtures = new();
    /// <summary>
    /// The filter of the query under way: SetQuery writes it and Accepts reads it from inside the
    /// engine's callbacks, which have no parameter to carry it.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private Vector2 _rayOrigin;
    /// <summary>
    /// The ray's length after an infinite distance has been replaced. Hit multiplies the engine's
    /// fraction by it to get a distance.
    /// </summary>
    private float _rayLength;
    private RaycastHit2D _closest;

    private Physics2DWorld(Engine engine)
        : base(engine)
    {
        _world = new World(new AetherVector2(0f, -9.81f));
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.PreSolve = OnPreSolve;
        _rayClosest = ReportClosest;
        _rayAll = ReportAll;
        _queryReport = ReportQuery;
        _overlapReport = f =>
        {
            _overlapFixtures.Add(f);
            return true;
        };
    }

    /// <summary>
    /// Copied to the engine at the start of each step, so a change counts from the next step on.
    /// SyncPose also reads it for bodies whose gravity scale is not 1.
    /// </summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Engine bodies now in the world (for tests and diagnostics).</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>
    /// The constructor is private, so the world is obtained here: the first call makes it and adds
    /// it to the engine's systems, and later calls find that same one.
    /// </summary>
    public static Physics2DWorld Of(Engine engine)
    {
        Physics2DWorld? world = engine.GetSystem<Physics2DWorld>();
        if (world == null)
        {
            world = new Physics2DWorld(engine);
            engine.AddSystem(world);
        }

        return world;
    }

    /// <summary>The turn about z of a rotation, in radians.</summary>
    public static float AngleOf(Quaternion q)
    {
        // Turns the x axis and measures where it ends up in the xy plane, so the result lies
        // between -pi and pi. A quarter turn about z sends (1,0,0) to (0,1,0), and Atan2(1, 0)
        // gives pi/2.
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }

    public override void Step(float dt)
    {
        // Sync must come before the engine step, as it turns pending moves and forces into
        // velocities. BeginStep must also come before it, because OnPreSolve reports into the book
        // while the engine is stepping. WriteBack runs ahead of the callbacks so that they see the
        // new poses.
        Sync(dt);
        _world.Gravity = Shapes2D.ToAether(Gravity);
        _book.BeginStep();
        _world.Step(dt);
        WriteBack();
        CollectContacts();
        _book.Resolve(this, triggers: true);
        _book.Resolve(this, triggers: false);
    }

    /// <summary>
    /// Gives the component's mass instead while there is no engine body or its inertia is not above
    /// zero.
    /// </summary>
    public float InertiaOf(Rigidbody2D rb) => rb.Link?.Body is { } b && b.Inertia > 0 ? b.Inertia : rb.Mass;

    /// <summary>The world box (min, max) around a collider's fixtures, or null before it has any.</summary>
    public (Vector2 Min, Vector2 Max)? BoundsOf(Collider2D c)
    {
        SyncForQuery();
        if (c.Link?.Body is not { } body)
        {
            return null;
        }

        // The flag keeps the default box, which sits at the origin, out of the union. Without it,
        // a collider at (10,10) would get bounds reaching back to (0,0).
        bool any = false;
        AABB all = default;
        foreach (Fixture f in body.FixtureList)
        {
            // A body carries the fixtures of all colliders on its link, so the tag picks out those
            // that belong to this one.
            if (f.Tag != c)
            {
                continue;
            }

            for (int i = 0; i < f.ProxyCount; i++)
            {
                f.GetAABB(out AABB box, i);
                if (any)
                {
                    all.Combine(ref box);
                }
                else
                {
                    all = box;
                    any = true;
                }
            }
        }

        return any ? (Shapes2D.ToNumerics(all.LowerBound), Shapes2D.ToNumerics(all.UpperBound)) : null;
    }

    public bool ColliderContains(Collider2D c, Vector2 point)
    {
        SyncForQuery();
        if (c.Link?.Body is not { } body)
        {
            return false;
        }

        AetherVector2 p = Shapes2D.ToAether(point);
        foreach (Fixture f in body.FixtureList)
        {
            if (f.Tag == c && f.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Returns the default hit when the ray is rejected or meets nothing. The engine reports
    /// fixtures in no fixed order, so ReportClosest shortens the ray at each accepted hit and the
    /// last one stored is the nearest.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask, QueryTriggerInteraction triggers)
    {
        SyncForQuery();
        _closest = default;
        if (!BeginRay(origin, direction, distance, mask, triggers, out AetherVector2 end))
        {
            return default;
        }

        _world.RayCast(_rayClosest, Shapes2D.ToAether(origin), end);
        return _closest;
    }

    /// <summary>
    /// The caller's list is cleared first, so a rejected ray leaves it empty. Otherwise it is
    /// filled in order of distance, nearest first.
    /// </summary>
    public void RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask, QueryTriggerInteraction triggers, List<RaycastHit2D> results)
    {
        SyncForQuery();
        results.Clear();
        if (!BeginRay(origin, direction, distance, mask, triggers, out AetherVector2 end))
        {
            return;
        }

        _rayHits.Clear();
        _world.RayCast(_rayAll, Shapes2D.ToAether(origin), end);

        // A collider made of several parts reports once, at its nearest part.
        _rayHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (RaycastHit2D hit in _rayHits)
        {
            if (!results.Exists(h => h.Collider == hit.Collider))
            {
                results.Add(hit);
            }
        }
    }

    /// <summary>Colliders whose shapes overlap a circle, into <paramref name="results"/>.</summary>
    public void OverlapCircle(Vector2 center, float radius, int mask, QueryTriggerInteraction triggers, List<Collider2D> results)
    {
        SyncForQuery();
        // The circle is built around the origin because OverlapShape places the probe at the
        // centre through its transform. The radius on both axes is the half size of the search
        // box.
        OverlapShape(Shapes2D.Circle(Vector2.Zero, radius), center, 0f, new Vector2(radius), mask, triggers, results);
    }

    public void OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int mask, QueryTriggerInteraction triggers, List<Collider2D> results)
    {
        SyncForQuery();
        // Absolute values let a negative size work like a positive one, and each side is at least
        // 0.0001 so the polygon keeps some area. A size of (-6, 8) gives half sizes (3, 4).
        Vector2 h = Vector2.Max(Vector2.Abs(size), new Vector2(1e-4f)) * 0.5f;
        var box = new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(
            Shapes2D.Vertices(static p => p, new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y)), 1f);
        // The reach is the half diagonal, so the search box holds the probe at any angle. Half
        // sizes (3, 4) give a reach of 5 on both axes.
        OverlapShape(box, center, angleDegrees * (MathF.PI / 180f), new Vector2(h.Length()), mask, triggers, results);
    }

    public void OverlapPoint(Vector2 point, int mask, QueryTriggerInteraction triggers, List<Collider2D> results)
    {
        SyncForQuery();
        results.Clear();
        SetQuery(mask, triggers);
        _queryFixtures.Clear();
        // A tiny box finds candidates in the engine's tree. Their boxes are wider than their
        // shapes, so TestPoint below makes the exact decision.
        var aabb = new AABB(Shapes2D.ToAether(point - new Vector2(1e-4f)), Shapes2D.ToAether(point + new Vector2(1e-4f)));
        _world.QueryAABB(_queryReport, ref aabb);
        AetherVector2 p = Shapes2D.ToAether(point);
        foreach (Fixture f in _queryFixtures)
        {
            if (f.Tag is Collider2D c && !results.Contains(c) && f.TestPoint(ref p))
            {
                results.Add(c);
            }
        }
    }

    /// <summary>
    /// Decides whether a pair that was not reported in this step still counts as touching. The
    /// engine does not update contacts between bodies that are all asleep or static, so OnPreSolve
    /// stays silent for them, and without this rule a box falling asleep on the ground would seem
    /// to leave it. Triggers are excluded because CollectContacts reads them from the contact list
    /// in each step, asleep or not.
    /// </summary>
    bool ContactBook<Collider2D>.ISink.KeepsUnseen(in ContactBook<Collider2D>.Pair pair) =>
        !pair.Trigger && IsLive(pair.A) && IsLive(pair.B)
        && pair.A.Link!.Body is { } a && pair.B.Link!.Body is { } b
        && (!a.Awake || a.BodyType == BodyType.Static) && (!b.Awake || b.BodyType == BodyType.Static);

    void ContactBook<Collider2D>.ISink.Deliver(in ContactBook<Collider2D>.Pair pair, ContactPhase phase)
    {
        // Each side gets its own call with itself as self. The flip flag decides which side sees
        // the normal negated and which the relative velocity, so the two views mirror each other.
        DeliverTo(pair.A, pair.B, pair, phase, flip: true);
        DeliverTo(pair.B, pair.A, pair, phase, flip: false);
    }

    /// <summary>
    /// True only for a collider with an engine body, enabled, and not waiting to be destroyed.
    /// KeepsUnseen relies on this check before it reads the link with a null-forgiving operator.
    /// </summary>
    private static bool IsLive(Collider2D c) =>
        c.Link is { Dead: false, Body: not null } && c.IsActiveAndEnabled && !ObjectLife.IsPendingDestroy(c.Object);

    /// <summary>
    /// Adds the spin's share to the centre's velocity: the offset from the centre of mass turned by
    /// 90 degrees, times the angular velocity. At 2 rad/s, a point 3 to the right of the centre
    /// gains (0, 6).
    /// </summary>
    private static Vector2 PointVelocity(Body body, Vector2 point)
    {
        Vector2 r = point - Shapes2D.ToNumerics(body.WorldCenter);
        float w = body.AngularVelocity;
        return Shapes2D.ToNumerics(body.LinearVelocity) + new Vector2(-w * r.Y, w * r.X);
    }

    /// <summary>
    /// Colliders on the same link belong to one body and must not push each other. After that the
    /// layer matrix decides, and fixtures without a collider tag do not collide.
    /// </summary>
    private bool ShouldCollide(Fixture a, Fixture b) =>
        a.Tag is Collider2D ca && b.Tag is Collider2D cb && ca.Link != cb.Link && Matrix.Collides(ca.Object.Layer, cb.Object.Layer);

    // Called before the solver runs: the velocities are the ones the bodies met with.
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        // The engine calls this for boxes that merely overlap too; only touching shapes count.
        if (!contact.IsTouching || contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || !contact.Enabled)
        {
            return;
        }

        // The same rule as the 3D world: the rougher surface decides.
        contact.Friction = MathF.Max(contact.FixtureA.Friction, contact.FixtureB.Friction);
        contact.GetWorldManifold(out AetherVector2 n, out nkast.Aether.Physics2D.Common.FixedArray2<AetherVector2> points);
        Vector2 normal = Shapes2D.ToNumerics(n);
        int count = Math.Min(contact.Manifold.PointCount, 2);
        Vector2 first = count > 0 ? Shapes2D.ToNumerics(points[0]) : Shapes2D.ToNumerics(contact.FixtureA.Body.Position);
        // Velocity of B as seen from A, taken at the first contact point and shared by all points
        // of this contact. A contact without points reports nothing, since the loop below does not
        // run.
        Vector2 relative = PointVelocity(contact.FixtureB.Body, first) - PointVelocity(contact.FixtureA.Body, first);
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Shapes2D.ToNumerics(points[i]);
            var raw = new RawContact { Point = new Vector3(p, 0f), Normal = new Vector3(normal, 0f), Separation = -LinearSlop };
            _book.Report(a.PhysicsId, a, b.PhysicsId, b, false, raw, true, To3(relative));
        }
    }

    private const float LinearSlop = 0.005f;

    private static Vector3 To3(Vector2 v) => new(v, 0f);

    /// <summary>Trigger overlaps come from the engine's sensor contacts, which the solver never sees.</summary>
    private void CollectContacts()
    {
        ContactListHead head = _world.ContactList;
        // The engine's contact list is a ring whose head is itself no real contact, so the walk
        // starts after the head and ends on coming back to it.
        for (Contact? c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || (!c.FixtureA.IsSensor && !c.FixtureB.IsSensor))
            {
                continue;
            }

            if (c.FixtureA.Tag is Collider2D a && c.FixtureB.Tag is Collider2D b)
            {
                _book.Report(a.PhysicsId, a, b.PhysicsId, b, true, default, false, Vector3.Zero);
            }
        }

        foreach (Body2DLink link in Links)
        {
            if (link.Body is { BodyType: BodyType.Kinematic } body && !link.Dead)
            {
                FindKinematicTriggers(body);
            }
        }
    }

    /// <summary>Trigger overlaps of a kinematic body with static and kinematic ones, which the engine leaves out.</summary>
    private void FindKinematicTriggers(Body body)
    {
        // This runs after the step and WriteBack, so the transform holds the body's final pose.
        body.GetTransform(out AetherTransform xf);
        foreach (Fixture f in body.FixtureList)
        {
            if (f.Tag is not Collider2D a || !IsLive(a))
            {
                continue;
            }

            for (int child = 0; child < f.ProxyCount; child++)
            {
                // From the shape: the engine's own box of a kinematic body may lag behind it.
                f.Shape.ComputeAABB(out AABB box, ref xf, child);
                _overlapFixtures.Clear();
                _world.QueryAABB(_overlapReport, ref box);
                foreach (Fixture g in _overlapFixtures)
                {
                    // Dynamic partners are skipped because the engine has made sensor contacts for
                    // those already. A pair needs at least one sensor. Two kinematic bodies can
                    // each find the other, so the book may get such a pair twice with the sides
                    // swapped.
                    if (g.Body == body || g.Body.BodyType == BodyType.Dynamic || (!f.IsSensor && !g.IsSensor)
                        || g.Tag is not Collider2D b || !IsLive(b) || !Matrix.Collides(a.Object.Layer, b.Object.Layer))
                    {
                        continue;
                    }

                    g.Body.GetTransform(out AetherTransform other);
                    for (int otherChild = 0; otherChild < g.Shape.ChildCount; otherChild++)
                    {
                        if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(f.Shape, child, g.Shape, otherChild, ref xf, ref other))
                        {
                            _book.Report(a.PhysicsId, a, b.PhysicsId, b, true, default, false, Vector3.Zero);
                            // One overlapping part is enough to report the fixture, so its other
                            // parts need no test.
                            break;
                        }
                    }
                }
            }
        }
    }

    private void SetQuery(int mask, QueryTriggerInteraction triggers)
    {
        _queryMask = mask;
        // An explicit Collide includes triggers, UseGlobal takes the world's own setting, and
        // anything else leaves them out.
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>
    /// IsLive also hides colliders whose object is waiting to be destroyed, even while their
    /// fixtures are still in the engine's tree.
    /// </summary>
    private bool Accepts(Fixture f) =>
        f.Tag is Collider2D c && LayerMask.Contains(_queryMask, c.Object.Layer) && (_queryTriggers || !c.IsTrigger) && IsLive(c);

    /// <summary>
    /// Prepares the filter and ray fields that the report callbacks read. It returns false for a
    /// direction shorter than about 0.000001 or a distance of zero or less; a direction that short
    /// cannot be normalized reliably. Callers must not cast the ray in that case.
    /// </summary>
    private bool BeginRay(Vector2 origin, Vector2 direction, float distance, int mask, QueryTriggerInteraction triggers, out AetherVector2 end)
    {
        end = default;
        if (direction.LengthSquared() < 1e-12f || distance <= 0)
        {
            return false;
        }

        SetQuery(mask, triggers);
        _rayOrigin = origin;

        // An endless ray still needs an end point; this reaches past any field a game builds.
        _rayLength = float.IsPositiveInfinity(distance) ? 1e6f : distance;
        end = Shapes2D.ToAether(origin + (Vector2.Normalize(direction) * _rayLength));
        return true;
    }

    /// <summary>
    /// The engine gives the hit as a fraction of the ray's length: 0.25 on a ray of 8 units is a
    /// distance of 2. The cast on the tag holds because callers check Accepts first.
    /// </summary>
    private RaycastHit2D Hit(Fixture f, AetherVector2 point, AetherVector2 normal, float fraction) => new()
    {
        Collider = (Collider2D)f.Tag,
        Point = Shapes2D.ToNumerics(point),
        Normal = Shapes2D.ToNumerics(normal),
        Fraction = fraction,
        Distance = fraction * _rayLength,
    };

    private float ReportClosest(Fixture f, AetherVector2 point, AetherVector2 normal, float fraction)
    {
        if (!Accepts(f))
        {
            // A return of -1 tells the engine to go on as if this fixture were not there, so a
            // filtered collider does not block what lies behind it.
            return -1f;
        }

        _closest = Hit(f, point, normal, fraction);
        // Returning the fraction cuts the ray at this hit, so later reports can only be nearer.
        return fraction;
    }

    private float ReportAll(Fixture f, AetherVector2 point, AetherVector2 normal, float fraction)
    {
        if (Accepts(f))
        {
            _rayHits.Add(Hit(f, point, normal, fraction));
        }

        // Returning 1 keeps the ray at full length, so fixtures further on are reported too.
        return 1f;
    }

    private bool ReportQuery(Fixture f)
    {
        if (Accepts(f))
        {
            _queryFixtures.Add(f);
        }

        return true;
    }

    /// <summary>
    /// Works in two passes: the tree query collects fixtures whose boxes meet the search box and
    /// pass the filter, then TestOverlap compares the real shapes. A collider made of several
    /// fixtures is added once, and remaining parts are skipped after the first overlap.
    /// </summary>
    private void OverlapShape(AetherShape probe, Vector2 center, float angle, Vector2 reach, int mask, QueryTriggerInteraction triggers, List<Collider2D> results)
    {
        results.Clear();
        SetQuery(mask, triggers);
        _queryFixtures.Clear();
        var aabb = new AABB(Shapes2D.ToAether(center - reach), Shapes2D.ToAether(center + reach));
        _world.QueryAABB(_queryReport, ref aabb);
        var probeTransform = new AetherTransform(Shapes2D.ToAether(center), angle);
        foreach (Fixture f in _queryFixtures)
        {
            if (f.Tag is not Collider2D c || results.Contains(c))
            {
                continue;
            }

            f.Body.GetTransform(out AetherTransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(probe, 0, f.Shape, child, ref probeTransform, ref xf))
                {
                    results.Add(c);
                    break;
                }
            }
        }
    }

    protected override Body2DLink? LinkOf(Collider2D c) => c.Link;

    protected override void SetLink(Collider2D c, Body2DLink? link) => c.Link = link;

    protected override Body2DLink? LinkOf(Rigidbody2D rb) => rb.Link;

    protected override void SetLink(Rigidbody2D rb, Body2DLink? link) => rb.Link = link;

    protected override Body2DLink NewLink(Rigidbody2D? rb, Collider2D? staticCollider) => new(rb, staticCollider);

    /// <summary>
    /// Copies the engine's velocities back to the component, with the spin turned from radians to
    /// degrees per second. Links without a body or a Rigidbody2D have nothing to keep.
    /// </summary>
    protected override void KeepVelocities(Body2DLink link)
    {
        if (link is { Body: { } body, Rigidbody: { } rb })
        {
            Vector2 v = Shapes2D.ToNumerics(body.LinearVelocity);
            float w = body.AngularVelocity * (180f / MathF.PI);
            rb.Velocity = v;
            rb.AngularVelocity = w;
        }
    }

    /// <summary>
    /// Bodies begin as static, and ApplySettings gives them their real type later. A static body
    /// holds no velocity, so the starting velocities are only marked as pending here, for SyncPose
    /// to set.
    /// </summary>
    protected override void CreateBody(Body2DLink link)
    {
        Transform t = link.Transform;
        link.Body = _world.CreateBody(new AetherVector2(t.Position.X, t.Position.Y), AngleOf(t.Rotation), BodyType.Static);
        link.Body.Tag = link;
        link.StartVelocityPending = link.Rigidbody != null;
    }

    protected override void DestroyBody(Body2DLink link)
    {
        _world.Remove(link.Body!);
        link.Body = null;
    }

    /// <summary>A collider's scale changed, or one on a child object moved against its body: its shapes are stale.</summary>
    protected override bool ShapeMoved(Body2DLink link)
    {
        foreach (Collider2D c in link.Colliders)
        {
            // The scale is baked into the shapes by BuildShapes, so any difference calls for a
            // rebuild. BuiltScale and BuiltPlacement hold what the present shapes were made from.
            if (c.Transform.LossyScale != c.BuiltScale)
            {
                return true;
            }

            if (c.Object != link.Owner)
            {
                (Vector2 offset, float angle) = Placement(link.Transform, c.Transform);
                (Vector2 builtOffset, float builtAngle) = c.BuiltPlacement;
                // The placement is relative to the body, so moving or turning the whole object
                // leaves it unchanged and costs no rebuild.
                if (!SamePose(offset, angle, builtOffset, builtAngle))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>An object's origin and turn in a body's space.</summary>
    private static (Vector2 Offset, float Angle) Placement(Transform body, Transform own)
    {
        // The world offset is turned back by the body's angle. With the body at (1,0) turned by 90
        // degrees and the object at (1,2), the offset (0,2) becomes (2,0), which is 2 along the
        // body's own x axis.
        Vector3 d = own.Position - body.Position;
        float bodyAngle = AngleOf(body.Rotation);
        (float sin, float cos) = MathF.SinCos(-bodyAngle);
        return (new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos)), AngleOf(own.Rotation) - bodyAngle);
    }

    /// <summary>
    /// Shared by all colliders that have no material of their own, so it must only be read.
    /// </summary>
    private static readonly PhysicsMaterial2D DefaultMaterial = new();

    protected override void BuildShapes(Body2DLink link)
    {
        Body body = link.Body!;
        // All fixtures are rebuilt from scratch, since they may come from any collider on the
        // link. Index 0 is taken each time because the list shrinks with each removal.
        while (body.FixtureList.Count > 0)
        {
            body.Remove(body.FixtureList[0]);
        }

        Transform bodyTransform = link.Transform;
        Vector3 origin = bodyTransform.Position;
        float bodyAngle = AngleOf(bodyTransform.Rotation);
        (float sin, float cos) = MathF.SinCos(-bodyAngle);
        foreach (Collider2D c in link.Colliders)
        {
            Transform ct = c.Transform;
            Vector3 scale = ct.LossyScale;
            c.BuiltScale = scale;
            c.BuiltPlacement = Placement(bodyTransform, ct);
            Matrix4x4 toWorld = ct.LocalToWorld;
            // Takes a point from the collider's space through the full world matrix into the
            // body's space. The engine body knows only a position and an angle, so scale and child
            // offsets have to be in the points themselves.
            Vector2 ToBody(Vector2 own)
            {
                Vector3 w = Vector3.Transform(new Vector3(own, 0f), toWorld) - origin;
                return new Vector2((w.X * cos) - (w.Y * sin), (w.X * sin) + (w.Y * cos));
            }

            _shapeBuffer.Clear();
            try
            {
                // A radius cannot stretch differently per axis, so the larger absolute scale is
                // passed for it: a scale of (2, -3) gives 3.
                c.CreateShapes(ToBody, MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), _shapeBuffer);
            }
            catch (Exception ex)
            {
                // A degenerate outline (all points on a line, say) gives no shape rather than no world.
                Log.Error($"{c.GetType().Name} on '{c.Object.Name}': no shape ({ex.Message})");
                _shapeBuffer.Clear();
            }

            PhysicsMaterial2D m = c.Material ?? DefaultMaterial;
            foreach (AetherShape shape in _shapeBuffer)
            {
                Fixture f = body.CreateFixture(shape);
                f.Tag = c;
                f.IsSensor = c.IsTrigger;
                f.Friction = MathF.Max(0f, m.Friction);
                f.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
            }
        }
    }

    /// <summary>
    /// Needs the shapes in place, because the natural mass and inertia are worked out from them.
    /// Type and rotation lock are set before the mass, since the engine recomputes mass data when
    /// they change and would undo it.
    /// </summary>
    protected override void ApplySettings(Body2DLink link)
    {
        Body body = link.Body!;
        if (link.Rigidbody is not { } rb)
        {
            body.BodyType = BodyType.Static;
            return;
        }

        body.BodyType = rb.BodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        body.FixedRotation = rb.FreezeRotation;
        if (body.BodyType == BodyType.Dynamic)
        {
            body.ResetMassData();
            // Mass and inertia are read before the component's mass replaces them, or the ratio
            // below would be lost. A natural mass of 4 with inertia 2 and a component mass of 10
            // gives an inertia of 5.
            float natural = body.Mass;
            float inertia = body.Inertia;
            body.Mass = rb.Mass;
            if (natural > 0 && !rb.FreezeRotation)
            {
                // Keep the shape's mass spread, scaled to the body's mass.
                body.Inertia = inertia * (rb.Mass / natural);
            }
        }

        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        // The engine applies gravity at full strength or not at all. For any scale other than 1 it
        // is switched off here, and SyncPose adds the scaled part by hand.
        body.IgnoreGravity = rb.GravityScale != 1f;
        body.IsBullet = rb.ContinuousCollision;
        body.SleepingAllowed = true;
    }

    /// <summary>
    /// Allows for rounding, with a distance tolerance that grows away from the origin, where floats
    /// are coarser: 0.00001 near it, and 0.001 at 100 units out. Without it, tiny errors would
    /// count as moves by code.
    /// </summary>
    private static bool SamePose(Vector2 p, float a, Vector2 q, float b) =>
        Vector2.DistanceSquared(p, q) <= 1e-10f * MathF.Max(1f, p.LengthSquared()) && MathF.Abs(a - b) <= 1e-6f;

    /// <summary>
    /// Compares the transform with the pose last agreed on and moves the body if code changed it,
    /// returning whether it did. TeleportPending forces the move even when the poses match. The
    /// transform's z is not looked at.
    /// </summary>
    protected override bool PlaceWhereMoved(Body2DLink link)
    {
        Body body = link.Body!;
        Transform t = link.Transform;
        Vector3 p3 = t.Position;
        var position = new Vector2(p3.X, p3.Y);
        float angle = AngleOf(t.Rotation);
        if (!link.TeleportPending && SamePose(position, angle, link.SyncedPosition, link.SyncedAngle))
        {
            return false;
        }

        // Moving the body moves its shapes in the engine's tree at once, so queries see it too.
        link.TeleportPending = false;
        body.SetTransform(Shapes2D.ToAether(position), angle);
        link.SyncedPosition = position;
        link.SyncedAngle = angle;
        if (!link.IsStatic)
        {
            body.Awake = true;
        }

        return true;
    }

    protected override void SyncPose(Body2DLink link, float dt)
    {
        Body body = link.Body!;
        // Comes before the exit below, so static bodies follow their transforms too. Later steps
        // then start from the new place.
        PlaceWhereMoved(link);
        if (link.Rigidbody is not { } rb || body.BodyType == BodyType.Static)
        {
            return;
        }

        if (link.StartVelocityPending)
        {
            // Velocities given before the body existed (it is dynamic or kinematic only from here on).
            link.StartVelocityPending = false;
            body.LinearVelocity = Shapes2D.ToAether(rb.InitialVelocity);
            body.AngularVelocity = rb.InitialAngularVelocity * (MathF.PI / 180f);
        }

        if (rb.PendingMovePosition is { } target)
        {
            rb.PendingMovePosition = null;
            if (rb.BodyType == RigidbodyType2D.Kinematic && dt > 0)
            {
                // The velocity is borrowed to reach the target in one step: from x = 1 to 1.1 with
                // dt 0.02 it is 5. WriteBack restores the saved one. The ??= keeps a value already
                // saved, which would otherwise be replaced by a borrowed velocity.
                link.VelocityBeforeMove ??= Shapes2D.ToNumerics(body.LinearVelocity);
                body.LinearVelocity = Shapes2D.ToAether((target - Shapes2D.ToNumerics(body.Position)) / dt);
            }
            else
            {
                // Also taken when dt is zero, which would make the division above impossible. The
                // body jumps straight to the target without passing through the space between.
                body.SetTransform(Shapes2D.ToAether(target), body.Rotation);
            }

            body.Awake = true;
        }

        if (rb.PendingMoveRotation is { } turn)
        {
            rb.PendingMoveRotation = null;
            float radians = turn * (MathF.PI / 180f);
            if (rb.BodyType == RigidbodyType2D.Kinematic && dt > 0)
            {
                link.AngularVelocityBeforeMove ??= body.AngularVelocity;
                body.AngularVelocity = (radians - body.Rotation) / dt;
            }
            else
            {
                body.SetTransform(body.Position, radians);
            }

            body.Awake = true;
        }

        if (body.BodyType == BodyType.Dynamic)
        {
            Vector2 v = Shapes2D.ToNumerics(body.LinearVelocity);
            if (rb.PendingForce != Vector2.Zero)
            {
                // A force acts as a change of velocity over the step: 10 on a mass of 2 with dt
                // 0.02 adds 0.1. The body is woken because a sleeping one would not move.
                v += rb.PendingForce * (dt / rb.Mass);
                body.Awake = true;
            }

            if (rb.GravityScale != 1f && body.Awake)
            {
                // Stands in for the engine's gravity, which ApplySettings switched off for this
                // body. Sleeping bodies are left out so that they are not given speed while at
                // rest.
                v += Gravity * (rb.GravityScale * dt);
            }

            // The filter comes after force and gravity, so it acts on their sum as well.
            body.LinearVelocity = Shapes2D.ToAether(rb.Filter(v));
            if (rb.PendingTorque != 0f && !rb.FreezeRotation && body.Inertia > 0)
            {
                body.AngularVelocity += rb.PendingTorque * dt / body.Inertia;
                body.Awake = true;
            }
        }

        // A force counts for one step only. Those given to a kinematic body are dropped here
        // without effect.
        rb.PendingForce = Vector2.Zero;
        rb.PendingTorque = 0f;
        // Taken after teleports and moves, so WriteBack holds frozen axes at the place code put
        // the body, not at where it was before.
        link.FrozenPosition = Shapes2D.ToNumerics(body.Position);
    }

    private void WriteBack()
    {
        foreach (Body2DLink link in Links)
        {
            if (link.IsStatic || link.Body is not { } body || link.Dead || link.Rigidbody is not { } rb)
            {
                continue;
            }

            // Undoes the borrowed velocity from MovePosition; otherwise a kinematic body would
            // keep sliding after reaching its target.
            if (link.VelocityBeforeMove is { } v)
            {
                body.LinearVelocity = Shapes2D.ToAether(v);
                link.VelocityBeforeMove = null;
            }

            if (link.AngularVelocityBeforeMove is { } w)
            {
                body.AngularVelocity = w;
                link.AngularVelocityBeforeMove = null;
            }

            Vector2 position = Shapes2D.ToNumerics(body.Position);
            if ((rb.Constraints & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                // The engine has no axis locks: hold the frozen axes where the step began.
                Vector2 held = link.FrozenPosition;
                // Only the locked axes go back. With x frozen at (1, 5) and the body ending at
                // (1.2, 4.9), the result is (1, 4.9). The velocity is filtered again below because
                // contacts may have changed it during the step.
                position = new Vector2(
                    (rb.Constraints & RigidbodyConstraints2D.FreezePositionX) != 0 ? held.X : position.X,
                    (rb.Constraints & RigidbodyConstraints2D.FreezePositionY) != 0 ? held.Y : position.Y);
                AetherVector2 held2 = Shapes2D.ToAether(position);
                body.SetTransformIgnoreContacts(ref held2, body.Rotation);
                body.LinearVelocity = Shapes2D.ToAether(rb.Filter(Shapes2D.ToNumerics(body.LinearVelocity)));
            }

            float angle = body.Rotation;
            // A resting body leaves its transform untouched. The synced pose is not updated on
            // this path, so slow drift adds up against it and is written once it passes the
            // tolerance.
            if (SamePose(position, angle, link.SyncedPosition, link.SyncedAngle))
            {
                continue;
            }

            Transform t = link.Transform;
            Vector3 old = t.Position;
            // The engine has no depth, so the transform keeps its z. The rotation is replaced by a
            // pure turn about z.
            t.Position = new Vector3(position, old.Z);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            // Recording the written pose keeps the next sync from taking the engine's own movement
            // for a move by code.
            link.SyncedPosition = position;
            link.SyncedAngle = angle;
        }
    }

    private void DeliverTo(Collider2D self, Collider2D other, in ContactBook<Collider2D>.Pair pair, ContactPhase phase, bool flip)
    {
        ContactCallbacks.Kind kind = ContactCallbacks.For(pair.Trigger, phase, twoD: true);
        SceneObject? bodyObject = self.Link?.Rigidbody?.Object;
        // Checked first, so no contact data is allocated when neither the collider's object nor
        // its body's object listens. The body object is null for a collider without a Rigidbody2D.
        if (!ContactCallbacks.AnyListens(self, bodyObject, kind))
        {
            return;
        }

        Collision2D? collision = null;
        if (!pair.Trigger)
        {
            Vector3 rel3 = flip ? pair.RelativeVelocity : -pair.RelativeVelocity;
            var relative = new Vector2(rel3.X, rel3.Y);
            // An exit has no contact points left to show, so its array is empty. Triggers skip
            // this block and are delivered with a null collision.
            var points = new ContactPoint2D[phase == ContactPhase.Exit ? 0 : pair.PointCount];
            for (int i = 0; i < points.Length; i++)
            {
                RawContact raw = pair.Point(i);
                Vector3 n = flip ? -raw.Normal : raw.Normal;
                points[i] = new ContactPoint2D(new Vector2(raw.Point.X, raw.Point.Y), new Vector2(n.X, n.Y), raw.Separation, self, other, relative);
            }

            collision = new Collision2D(self, other, relative, points);
        }

        ContactCallbacks.Deliver(self, bodyObject, kind, other, collision);
    }
}
