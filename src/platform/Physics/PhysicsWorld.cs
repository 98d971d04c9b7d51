/*
 * Connects scene colliders and rigid bodies to a Jitter2 world, answers ray, sweep and overlap
 * queries, and raises contact and trigger callbacks. The base class calls the overrides here to
 * create bodies, build shapes and apply settings, with a BodyLink holding what the two sides last
 * agreed on. During a step the narrow-phase filter feeds solid contacts into the contact book,
 * trigger overlaps are added afterwards, and the book then calls back to deliver them. Queries
 * sync first, then share the filter fields and scratch lists, so one query must finish before the
 * next begins.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Marquee.Platform.Physics;

/// <summary>
/// The 3D world of one engine, backed by Jitter2 and stepped in the engine's fixed step (after the
/// components' FixedUpdate). Each step: sync (bodies and colliders made, changed, moved by code,
/// disabled or being destroyed are brought in line), the engine step, pose write-back to the
/// transforms, trigger overlaps, then the contact callbacks. Created on first use by a body, a
/// collider or <see cref="Physics"/>. Main thread only; the engine step runs single-threaded.
/// </summary>
internal sealed class PhysicsWorld : PhysicsWorldBase<BodyLink, Rigidbody, Collider>, IBroadPhaseFilter, INarrowPhaseFilter, ContactBook<Collider>.ISink
{
    /// <summary>
    /// Largest gap, in world units, at which two solids still count as touching. A gap of 0.003
    /// arrives as penetration -0.003 and is reported; a gap of 0.01 is not.
    /// </summary>
    private const float TouchTolerance = 0.005f;

    private readonly World _world;
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Scratch list for tree lookups, shared by the queries and the trigger search. Each user
    /// clears it before filling it and must be done with it before another lookup starts.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly ContactBook<Collider> _book = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly SphereShape _querySphere = new(1f);
    private readonly BoxShape _queryBox = new(1f);
    /// <summary>
    /// The mask and trigger choice of the running query. The filter delegates have no parameter for
    /// them, so SetQuery must store them before the tree is asked.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Starts true so that the first step builds the trigger list.
    /// </summary>
    private bool _triggersChanged = true;

    private PhysicsWorld(Engine engine)
        : base(engine)
    {
        _world = new World
        {
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        // The delegates are made once and kept, so a query does not allocate a new one per call.
        _rayFilter = AcceptsForQuery;
        _sweepFilter = AcceptsForQuery;
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Engine bodies now in the world (for tests and diagnostics).</summary>
    public int BodyCount => _world.RigidBodies.Count - 1;

    /// <summary>The world of this engine, made and attached to its fixed step on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        PhysicsWorld? world = engine.GetSystem<PhysicsWorld>();
        if (world == null)
        {
            // The world is registered with the engine straight away, so the next call finds it
            // through GetSystem instead of making a second one.
            world = new PhysicsWorld(engine);
            engine.AddSystem(world);
        }

        return world;
    }

    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public override void Step(float dt)
    {
        // Sync comes first so that the engine steps with the current transforms, shapes and
        // pending forces.
        Sync(dt);
        RefreshTriggers();
        _world.Gravity = Gravity;
        // The book must be opened before the engine step, because the narrow-phase filter reports
        // contacts into it while that step runs.
        _book.BeginStep();
        // Single-threaded because the narrow-phase filter writes to the contact book without a
        // lock.
        _world.Step(dt, multiThread: false);
        WriteBack();
        FindTriggerOverlaps();
        // Callbacks run last, when poses are already written back, so listeners see the transforms
        // after the step. Trigger pairs are delivered before solid ones.
        _book.Resolve(this, triggers: true);
        _book.Resolve(this, triggers: false);
    }

    /// <summary>The product of a body's inverse inertia and a vector (how an impulse turns it).</summary>
    public static Vector3 InverseInertiaTimes(Rigidbody rb, Vector3 torque) =>
        rb.Link?.Body is { } body ? InverseInertiaTimes(body, torque) : torque / rb.Mass;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        // Brings the world in line with changes made since the last step, so the ray sees objects
        // where their transforms now stand.
        SyncForQuery();
        hit = default;
        // A near-zero direction cannot be normalized (it would give NaN), so it counts as a miss,
        // as does a negative distance. The hit stays at its default.
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0)
        {
            return false;
        }

        Vector3 dir = Vector3.Normalize(direction);
        SetQuery(mask, triggers);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, dir, _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        // The direction has unit length, so lambda is a distance in world units and also gives the
        // hit point directly.
        hit = new RaycastHit { Collider = shape.Collider, Distance = lambda, Point = origin + (dir * lambda), Normal = SafeNormal(normal, dir) };
        return true;
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/>.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        SyncForQuery();
        results.Clear();
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0)
        {
            return;
        }

        JVector o = origin;
        JVector d = Vector3.Normalize(direction);
        SetQuery(mask, triggers);
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in o, in d);
        foreach (IDynamicTreeProxy p in _proxies)
        {
            // This tree lookup takes no filter and only finds boxes the line crosses, so the
            // filter, the exact shape test and the distance limit are applied here. A collider
            // built from several shapes can add several hits.
            if (p is ColliderShape shape && AcceptsForQuery(shape) && shape.RayCast(in o, in d, out JVector normal, out float lambda) && lambda <= maxDistance)
            {
                results.Add(new RaycastHit { Collider = shape.Collider, Distance = lambda, Point = origin + ((Vector3)d * lambda), Normal = SafeNormal(normal, d) });
            }
        }

        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>
    /// Tests one collider without asking the tree, so neither a layer mask nor the trigger setting
    /// applies. A collider that is not live is a miss.
    /// </summary>
    public bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        SyncForQuery();
        hit = default;
        if (!IsLive(c) || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        JVector o = origin;
        JVector d = Vector3.Normalize(direction);
        bool found = false;
        foreach (ColliderShape shape in c.Shapes)
        {
            // Keeps the nearest hit among the collider's shapes. The found flag is needed because
            // the default hit has distance 0, which no farther hit could beat.
            if (shape.RayCast(in o, in d, out JVector normal, out float lambda) && lambda <= maxDistance && (!found || lambda < hit.Distance))
            {
                hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + ((Vector3)d * lambda), Normal = SafeNormal(normal, d) };
                found = true;
            }
        }

        return found;
    }

    /// <summary>The world box around a collider's shapes.</summary>
    public Bounds BoundsOf(Collider c)
    {
        SyncForQuery();
        // Without shapes or a body there is no box to read, so the result is the default bounds.
        if (c.Shapes.Count == 0 || c.Link?.Body == null)
        {
            return default;
        }

        JBoundingBox all = c.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.Shapes.Count; i++)
        {
            JBoundingBox box = c.Shapes[i].WorldBoundingBox;
            all = new JBoundingBox(JVector.Min(all.Min, box.Min), JVector.Max(all.Max, box.Max));
        }

        return Bounds.FromMinMax(all.Min, all.Max);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        SyncForQuery();
        hit = default;
        if (direction.LengthSquared() < 1e-12f || radius <= 0)
        {
            return false;
        }

        JVector o = origin;
        JVector d = Vector3.Normalize(direction);
        SetQuery(mask, triggers);
        // An unlimited sweep is capped at 1e7 units so the engine gets a finite length.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in d, max, _sweepFilter, null, out IDynamicTreeProxy? proxy, out JVector _, out JVector pointB, out JVector normal, out float lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        // Distance is how far the sphere's centre travelled before touching, so it is not the
        // distance from the origin to Point.
        hit = new RaycastHit { Collider = shape.Collider, Distance = lambda, Point = pointB, Normal = SafeNormal(normal, d) };
        return true;
    }

    /// <summary>Colliders overlapping a sphere, in no particular order, into <paramref name="results"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        SyncForQuery();
        // The shared probe is resized instead of making a new shape, with a tiny floor so that a
        // radius of 0 still gives a usable sphere.
        _querySphere.Radius = MathF.Max(radius, 1e-5f);
        Overlap(_querySphere, center, JQuaternion.Identity, new Vector3(radius), mask, triggers, results);
    }

    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        SyncForQuery();
        // The engine's box takes full edge lengths, so half extents are doubled. Signs are dropped
        // and a flat axis gets a small thickness.
        Vector3 size = Vector3.Max(Vector3.Abs(halfExtents) * 2f, new Vector3(1e-5f));
        _queryBox.Size = size;
        // The distance from centre to corner, so the lookup box encloses the probe however it is
        // turned. Half extents (1, 2, 2) give a reach of 3.
        float reach = halfExtents.Length();
        Overlap(_queryBox, center, ToJitter(orientation), new Vector3(reach), mask, triggers, results);
    }

    // Broad phase: triggers take no part in the engine's contacts (the world finds their overlaps
    // itself), and the collision matrix keeps layers apart before any shape test.
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape a && proxyB is ColliderShape b && CollidesSolid(a.Collider, b.Collider);

    /// <summary>
    /// Runs inside the engine step for each candidate contact. Besides filtering, it records the
    /// touch for the callbacks; returning false drops the contact, so the solver does not push the
    /// pair apart.
    /// </summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b || !CollidesSolid(a.Collider, b.Collider))
        {
            return false;
        }

        // Only the report depends on the tolerance: a contact with a wider gap still goes to the
        // solver. Separation is the negated penetration, so it is below zero when the shapes
        // overlap.
        if (penetration >= -TouchTolerance)
        {
            Vector3 point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
            var contact = new RawContact { Point = point, Normal = normal, Separation = -penetration };
            // Velocity of B's surface relative to A's at the contact. A kinematic body being moved
            // still carries its temporary move velocity here, since WriteBack restores the old one
            // only after the engine step.
            Vector3 relative = PointVelocity(b.RigidBody, point) - PointVelocity(a.RigidBody, point);
            _book.Report(a.Collider.PhysicsId, a.Collider, b.Collider.PhysicsId, b.Collider, false, contact, true, relative);
        }

        return true;
    }

    /// <summary>
    /// Decides whether a solid pair that was not reported this step still counts as touching.
    /// Contacts between two inactive bodies are not tested again, so without this a stack that
    /// falls asleep would look as if it had separated.
    /// </summary>
    bool ContactBook<Collider>.ISink.KeepsUnseen(in ContactBook<Collider>.Pair pair) =>
        !pair.Trigger && IsLive(pair.A) && IsLive(pair.B)
        && pair.A.Link!.Body is { } a && pair.B.Link!.Body is { } b && !a.IsActive && !b.IsActive;

    void ContactBook<Collider>.ISink.Deliver(in ContactBook<Collider>.Pair pair, ContactPhase phase)
    {
        DeliverTo(pair.A, pair.B, pair, phase, flip: true);
        DeliverTo(pair.B, pair.A, pair, phase, flip: false);
    }

    /// <summary>
    /// Turns the torque into the body's own space, where the inverse inertia is expressed,
    /// multiplies it there, and turns the result back to world space.
    /// </summary>
    private static Vector3 InverseInertiaTimes(RigidBody body, Vector3 torque)
    {
        JSymmetricMatrix inv = body.InverseInertia;
        JQuaternion q = body.Orientation;
        JVector t = torque;
        JVector local = JVector.ConjugatedTransform(t, q);
        JVector turned = JVector.Transform(local, inv);
        return JVector.Transform(turned, q);
    }

    /// <summary>
    /// Returns a unit normal. When the engine gives a zero normal, the direction back along the ray
    /// is used, so callers do not normalize a zero vector.
    /// </summary>
    private static Vector3 SafeNormal(JVector normal, JVector dir)
    {
        Vector3 n = normal;
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -(Vector3)dir;
    }

    /// <summary>
    /// Linear velocity plus the part due to spin. Spinning at (0, 0, 2) with the point at (1, 0, 0)
    /// from the body's position adds (0, 2, 0).
    /// </summary>
    private static Vector3 PointVelocity(RigidBody body, Vector3 point) =>
        (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);

    /// <summary>A collider that takes part in the world now (enabled, attached, not being destroyed).</summary>
    private static bool IsLive(Collider c) =>
        c.Link is { Dead: false, Body: not null } && c.Shapes.Count > 0 && c.IsActiveAndEnabled && !ObjectLife.IsPendingDestroy(c.Object);

    private bool CollidesSolid(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && Matrix.Collides(a.Object.Layer, b.Object.Layer);

    /// <summary>
    /// Must run before a tree query or any use of AcceptsForQuery, otherwise the filter works with
    /// the previous query's mask. UseGlobal is resolved to a plain yes or no here.
    /// </summary>
    private void SetQuery(int mask, QueryTriggerInteraction triggers)
    {
        _queryMask = mask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>
    /// The liveness test matters because a disabled or dying collider may still have a proxy in the
    /// tree.
    /// </summary>
    private bool AcceptsForQuery(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && LayerMask.Contains(_queryMask, s.Collider.Object.Layer)
        && (_queryTriggers || !s.Collider.IsTrigger) && IsLive(s.Collider);

    /// <summary>
    /// Two stages: the tree gives shapes whose boxes meet the reach box, then the narrow phase
    /// tests them exactly. The reach must cover the whole probe, or overlaps at its edge are
    /// missed.
    /// </summary>
    private void Overlap(RigidBodyShape probe, Vector3 center, JQuaternion orientation, Vector3 reach, int mask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        results.Clear();
        SetQuery(mask, triggers);
        var box = new JBoundingBox(center - reach, center + reach);
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in box);
        JVector position = center;
        foreach (IDynamicTreeProxy p in _proxies)
        {
            // A collider may own several shapes; the Contains test keeps it from being listed
            // twice and saves the exact test.
            if (p is ColliderShape shape && AcceptsForQuery(shape) && !results.Contains(shape.Collider))
            {
                // The body's pose is passed, not the collider's, because the offset and turn
                // within the body are already built into the shape.
                JQuaternion o = shape.RigidBody.Orientation;
                JVector pos = shape.RigidBody.Position;
                RigidBodyShape candidate = shape;
                if (NarrowPhase.Overlap(in probe, in candidate, in orientation, in o, in position, in pos))
                {
                    results.Add(shape.Collider);
                }
            }
        }
    }

    protected override BodyLink? LinkOf(Collider c) => c.Link;

    protected override void SetLink(Collider c, BodyLink? link) => c.Link = link;

    protected override BodyLink? LinkOf(Rigidbody rb) => rb.Link;

    protected override void SetLink(Rigidbody rb, BodyLink? link) => rb.Link = link;

    protected override BodyLink NewLink(Rigidbody? rb, Collider? staticCollider) => new(rb, staticCollider);

    /// <summary>
    /// Copies the engine's velocities to the component so they outlive the body. A static link, or
    /// one without a body, has nothing to keep.
    /// </summary>
    protected override void KeepVelocities(BodyLink link)
    {
        if (link is { Body: { } body, Rigidbody: { } rb })
        {
            rb.Velocity = body.Velocity;
            rb.AngularVelocity = body.AngularVelocity;
        }
    }

    /// <summary>
    /// Makes a bare body with its starting velocities. Shapes, mass and pose come from BuildShapes,
    /// ApplySettings and PlaceWhereMoved.
    /// </summary>
    protected override void CreateBody(BodyLink link)
    {
        link.Body = _world.CreateRigidBody();
        link.Body.Tag = link;
        if (link.Rigidbody is { } rb)
        {
            link.Body.Velocity = rb.InitialVelocity;
            link.Body.AngularVelocity = rb.InitialAngularVelocity;
        }
    }

    protected override void DestroyBody(BodyLink link)
    {
        _world.Remove(link.Body!);
        link.Body = null;
        // The shapes went with the body, so the lists are emptied; IsLive then rejects these
        // colliders until shapes are built again.
        foreach (Collider c in link.Colliders)
        {
            c.Shapes.Clear();
        }
    }

    /// <summary>
    /// Only marks the trigger list as stale; RefreshTriggers rebuilds it in the next step, however
    /// many changes came in between.
    /// </summary>
    protected override void OnCollidersChanged() => _triggersChanged = true;

    /// <summary>A collider's scale changed, or one on a child object moved against its body: its shape is stale.</summary>
    protected override bool ShapeMoved(BodyLink link)
    {
        foreach (Collider c in link.Colliders)
        {
            if (c.Transform.LossyScale != c.BuiltScale || c.SourceChanged)
            {
                return true;
            }

            // A collider on the body's own object moves along with it, so only those on other
            // objects have their placement compared with the one last built.
            if (c.Object != link.Owner)
            {
                (Vector3 offset, Quaternion turn) = Placement(link.Transform, c);
                (Vector3 builtOffset, Quaternion builtTurn) = c.BuiltPlacement;
                if (!SamePose(offset, turn, builtOffset, builtTurn))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A collider's centre and turn in its body's space.</summary>
    private static (Vector3 Offset, Quaternion Turn) Placement(Transform body, Collider c)
    {
        // Works in world units, with the body's rotation removed but not its scale. With the body
        // at (10, 0, 0) turned 90 degrees about Y and the centre at (12, 0, 0), the offset is (0,
        // 0, 2).
        Quaternion toBody = Quaternion.Inverse(body.Rotation);
        Vector3 offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - body.Position, toBody);
        return (offset, Quaternion.Normalize(toBody * c.Transform.Rotation));
    }

    protected override void BuildShapes(BodyLink link)
    {
        RigidBody body = link.Body!;
        // Preserve leaves mass and inertia alone while shapes come and go; ApplySettings sets them
        // from the finished set, so it has to follow a rebuild.
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        float bounce = 0f;
        float friction = 0f;
        int solids = 0;
        foreach (Collider c in link.Colliders)
        {
            Vector3 scale = c.Transform.LossyScale;
            // The scale and placement used are recorded so that ShapeMoved can tell later whether
            // the shapes are stale.
            c.BuiltScale = scale;
            (Vector3 offset, Quaternion turn) = Placement(link.Transform, c);
            c.BuiltPlacement = (offset, turn);
            // The capsule's axis turn is applied after BuiltPlacement is stored. ShapeMoved
            // compares against plain Placement results, so including the turn there would make a
            // child capsule look moved on each check.
            if (c is CapsuleCollider capsule)
            {
                turn = capsule.AxisRotation * turn;
            }

            JMatrix rotation = JMatrix.CreateFromQuaternion(ToJitter(Quaternion.Normalize(turn)));
            c.Shapes.Clear();
            ShapeBuffer.Clear();
            c.CreateShapes(scale, link.IsStatic, ShapeBuffer);
            foreach (RigidBodyShape inner in ShapeBuffer)
            {
                var shape = new ColliderShape(c, inner, offset, rotation);
                c.Shapes.Add(shape);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }

            // A body has a single bounce and friction, so the solid colliders are merged: highest
            // bounce, mean friction. Bounces 0.1 and 0.5 give 0.5; frictions 0.4 and 0.8 give 0.6.
            // Triggers do not count.
            if (!c.IsTrigger)
            {
                PhysicMaterial m = c.Material ?? DefaultMaterial;
                bounce = MathF.Max(bounce, m.SolverBounciness);
                friction += m.SolverFriction;
                solids++;
            }
        }

        body.Restitution = bounce;
        // With no solid collider the mean would divide by zero, so the default material's friction
        // is used.
        body.Friction = solids > 0 ? friction / solids : DefaultMaterial.SolverFriction;
    }

    private static readonly PhysicMaterial DefaultMaterial = new();

    /// <summary>
    /// Scratch list for one collider's shapes, cleared before each use. It is static and so shared
    /// by all worlds, which relies on physics staying on one thread.
    /// </summary>
    private static readonly List<RigidBodyShape> ShapeBuffer = new();

    protected override void ApplySettings(BodyLink link)
    {
        RigidBody body = link.Body!;
        float dt = FixedDeltaTime;
        // A link without a Rigidbody stands for a static collider; mass, damping and constraints
        // do not apply to it.
        if (link.Rigidbody is not { } rb)
        {
            body.MotionType = MotionType.Static;
            return;
        }

        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.Shapes.Count > 0)
        {
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            // There are no shapes to derive inertia from, so a unit inertia is given along with
            // the mass. The flag says that the matrix is the inertia itself, not its inverse.
            body.SetMassInertia(JSymmetricMatrix.CreateScale(1f, 1f, 1f), rb.Mass, setAsInverse: false);
        }

        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        // PerStep gives the fraction of velocity lost in one step: drag 1 at 0.02 s gives 1 -
        // 1/1.02, about 0.0196. The factor is fixed for the step length at this call, so a new
        // step length needs the settings applied again.
        body.Damping = (PerStep(rb.Drag, dt), PerStep(rb.AngularDrag, dt));
        body.AllowedMotion = Allowed(rb.Constraints);
        body.DeactivationTime = TimeSpan.FromSeconds(1);
    }

    /// <summary>The per-step damping factor that loses <paramref name="drag"/> of the velocity per second.</summary>
    private static float PerStep(float drag, float dt) => Math.Clamp(1f - (1f / (1f + (drag * dt))), 0f, 1f);

    /// <summary>
    /// Starts with all axes free and removes the frozen ones. FreezePositionX | FreezeRotationX
    /// leaves linear Y and Z and angular Y and Z.
    /// </summary>
    private static MotionAxes Allowed(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    /// <summary>
    /// The position tolerance is 1e-5 units near the origin and grows with distance, to 1e-3 at 100
    /// units, where floats are coarser. The absolute dot product is used because q and -q are the
    /// same rotation.
    /// </summary>
    private static bool SamePose(Vector3 p, Quaternion r, Vector3 q, Quaternion s) =>
        Vector3.DistanceSquared(p, q) <= 1e-10f * MathF.Max(1f, p.LengthSquared()) && MathF.Abs(Quaternion.Dot(r, s)) >= 1f - 1e-7f;

    /// <summary>
    /// Moves the body to its transform if code moved the transform since the last sync, and returns
    /// whether it did. The synced pose is what tells such a move from the engine's own;
    /// TeleportPending forces the placement even when the poses match.
    /// </summary>
    protected override bool PlaceWhereMoved(BodyLink link)
    {
        RigidBody body = link.Body!;
        Transform t = link.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        if (!link.TeleportPending && SamePose(position, rotation, link.SyncedPosition, link.SyncedRotation))
        {
            return false;
        }

        link.TeleportPending = false;
        body.Position = position;
        body.Orientation = ToJitter(rotation);
        link.SyncedPosition = position;
        link.SyncedRotation = rotation;
        if (!link.IsStatic)
        {
            // A sleeping body would not react to its new place, so it is woken. Static bodies are
            // left as they are.
            body.SetActivationState(true);
        }

        return true;
    }

    /// <summary>
    /// Moving a body does not by itself refresh its shapes' boxes in the tree, so both are updated
    /// here for queries made between steps.
    /// </summary>
    protected override void RefreshQueryBoxes(BodyLink link)
    {
        foreach (Collider c in link.Colliders)
        {
            foreach (ColliderShape shape in c.Shapes)
            {
                shape.UpdateWorldBoundingBox(0f);
                _world.DynamicTree.Update(shape);
            }
        }
    }

    protected override void SyncPose(BodyLink link, float dt)
    {
        RigidBody body = link.Body!;
        // Direct transform changes go first, so that a pending move below starts from the place
        // code put the body.
        PlaceWhereMoved(link);
        if (link.Rigidbody is not { } rb)
        {
            return;
        }

        if (rb.PendingMovePosition is { } target)
        {
            rb.PendingMovePosition = null;
            if (rb.IsKinematic && dt > 0)
            {
                // A kinematic body is moved by a velocity that covers the distance in exactly one
                // step: 0.1 units at 0.02 s gives 5 units per second. The real velocity is saved
                // for WriteBack to restore.
                link.VelocityBeforeMove ??= body.Velocity;
                body.Velocity = (target - (Vector3)body.Position) / dt;
            }
            else
            {
                // The body jumps at once. The synced pose is left unchanged, so WriteBack sees a
                // difference and carries the jump to the transform.
                body.Position = target;
            }

            body.SetActivationState(true);
        }

        if (rb.PendingMoveRotation is { } turn)
        {
            rb.PendingMoveRotation = null;
            if (rb.IsKinematic && dt > 0)
            {
                link.AngularVelocityBeforeMove ??= body.AngularVelocity;
                Quaternion delta = Quaternion.Normalize(turn * Quaternion.Inverse(ToNumerics(body.Orientation)));
                // Both signs mean the same rotation; a non-negative W picks the shorter way, so a
                // 270 degree turn becomes 90 degrees the other way.
                if (delta.W < 0)
                {
                    delta = -delta;
                }

                // W is the cosine of half the angle and s its sine. W of 0.7071 gives 1.571
                // radians, which over 0.02 s is about 78.5 radians per second.
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - (delta.W * delta.W)));
                // With almost no turn the axis is undefined and would divide by nearly zero. Any
                // unit axis will do, since the angle is close to 0.
                Vector3 axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.UnitY;
                body.AngularVelocity = axis * (angle / dt);
            }
            else
            {
                body.Orientation = ToJitter(turn);
            }

            body.SetActivationState(true);
        }

        if (rb.PendingForce != Vector3.Zero && !rb.IsKinematic)
        {
            // Force times time over mass is the velocity change: 10 N on 2 kg for 0.02 s adds 0.1
            // units per second.
            body.Velocity = rb.Filter((Vector3)body.Velocity + (rb.PendingForce * (dt / rb.Mass)), RigidbodyConstraints.FreezePositionX);
            body.SetActivationState(true);
        }

        if (rb.PendingTorque != Vector3.Zero && !rb.IsKinematic)
        {
            body.AngularVelocity = rb.Filter((Vector3)body.AngularVelocity + InverseInertiaTimes(body, rb.PendingTorque * dt), RigidbodyConstraints.FreezeRotationX);
            body.SetActivationState(true);
        }

        // Cleared for kinematic bodies too, so forces given while kinematic do not build up and
        // act once the body becomes dynamic.
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
    }

    /// <summary>Writes the step's poses to the transforms of the bodies that moved.</summary>
    private void WriteBack()
    {
        foreach (BodyLink link in Links)
        {
            if (link.IsStatic || link.Body is not { } body || link.Dead)
            {
                continue;
            }

            // Saved velocities are restored before the pose check, because its early exit would
            // otherwise leave the temporary move velocity on the body.
            if (link.VelocityBeforeMove is { } v)
            {
                body.Velocity = v;
                link.VelocityBeforeMove = null;
            }

            if (link.AngularVelocityBeforeMove is { } w)
            {
                body.AngularVelocity = w;
                link.AngularVelocityBeforeMove = null;
            }

            Vector3 position = body.Position;
            Quaternion rotation = ToNumerics(body.Orientation);
            if (SamePose(position, rotation, link.SyncedPosition, link.SyncedRotation))
            {
                continue;
            }

            Transform t = link.Transform;
            t.Position = position;
            t.Rotation = rotation;
            // Read back from the transform instead of using the engine's values: setting a world
            // pose can round it, and the next sync would take the difference for a move made by
            // code.
            link.SyncedPosition = t.Position;
            link.SyncedRotation = t.Rotation;
        }
    }

    /// <summary>
    /// Lists disabled triggers as well; FindTriggerOverlaps checks liveness each step, so switching
    /// one on needs no new list for its sake.
    /// </summary>
    private void RefreshTriggers()
    {
        if (!_triggersChanged)
        {
            return;
        }

        _triggersChanged = false;
        _triggers.Clear();
        foreach (BodyLink link in Links)
        {
            foreach (Collider c in link.Colliders)
            {
                if (c.IsTrigger)
                {
                    _triggers.Add(c);
                }
            }
        }
    }

    /// <summary>Reports every trigger overlapping another collider, at least one of them on a rigid body.</summary>
    private void FindTriggerOverlaps()
    {
        foreach (Collider trigger in _triggers)
        {
            if (!IsLive(trigger))
            {
                continue;
            }

            foreach (ColliderShape shape in trigger.Shapes)
            {
                FindOverlaps(trigger, shape);
            }
        }
    }

    /// <summary>
    /// Skips colliders on the same body, pairs where both are static and layers that do not
    /// collide, then tests exactly. One pair can be reported several times a step, by its different
    /// shapes or from both sides when both are triggers.
    /// </summary>
    private void FindOverlaps(Collider trigger, ColliderShape shape)
    {
        JBoundingBox box = shape.WorldBoundingBox;
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in box);
        foreach (IDynamicTreeProxy p in _proxies)
        {
            if (p is not ColliderShape other || other.Collider == trigger || other.Collider.Link == trigger.Link)
            {
                continue;
            }

            Collider o = other.Collider;
            if ((trigger.Link!.IsStatic && o.Link!.IsStatic) || !Matrix.Collides(trigger.Object.Layer, o.Object.Layer) || !IsLive(o))
            {
                continue;
            }

            RigidBodyShape a = shape;
            RigidBodyShape b = other;
            JQuaternion oa = shape.RigidBody.Orientation;
            JQuaternion ob = other.RigidBody.Orientation;
            JVector pa = shape.RigidBody.Position;
            JVector pb = other.RigidBody.Position;
            if (NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb))
            {
                // Triggers carry no contact point or velocity, hence the default contact marked as
                // absent.
                _book.Report(trigger.PhysicsId, trigger, o.PhysicsId, o, true, default, false, Vector3.Zero);
            }
        }
    }

    private void DeliverTo(Collider self, Collider other, in ContactBook<Collider>.Pair pair, ContactPhase phase, bool flip)
    {
        ContactCallbacks.Kind kind = ContactCallbacks.For(pair.Trigger, phase, twoD: false);
        SceneObject? bodyObject = self.Link?.Rigidbody?.Object;
        // Checked before the points and the Collision are allocated, so pairs nobody listens to
        // cost little.
        if (!ContactCallbacks.AnyListens(self, bodyObject, kind))
        {
            return;
        }

        Collision? collision = null;
        if (!pair.Trigger)
        {
            // An ended contact has no points, so Exit gets an empty array.
            var points = new ContactPoint[phase == ContactPhase.Exit ? 0 : pair.PointCount];
            for (int i = 0; i < points.Length; i++)
            {
                RawContact raw = pair.Point(i);
                // Stored normals run from A to B; each side gets the one pointing at itself.
                points[i] = new ContactPoint(raw.Point, flip ? -raw.Normal : raw.Normal, raw.Separation, self, other);
            }

            // The stored velocity is B's relative to A's, so A gets it as is and B gets it
            // negated: each side sees the other's motion relative to itself.
            collision = new Collision(self, other, flip ? pair.RelativeVelocity : -pair.RelativeVelocity, points);
        }

        ContactCallbacks.Deliver(self, bodyObject, kind, other, collision);
    }
}
