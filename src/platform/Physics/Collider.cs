using System.Numerics;
using Jitter2.Collision.Shapes;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Physics;

/// <summary>
/// Base of the 3D colliders: a shape in the object's space (offset by <see cref="Center"/> and sized
/// by the object's world scale) that other colliders touch and queries hit. A collider belongs to the
/// nearest <see cref="Rigidbody"/> on its object or above it; without one it is static. A trigger
/// reports overlaps (<c>OnTriggerEnter</c>...) and pushes nothing.
/// Lifecycle: joins the world when enabled and leaves it when disabled or destroyed; shape changes
/// (size, centre, scale, trigger flag, material) apply before the next physics step. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private PhysicMaterial? _material;
    private Vector3 _center;

    internal int PhysicsId { get; } = Interlocked.Increment(ref _nextId);

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            MarkChanged();
        }
    }

    /// <summary>Surface settings; null takes the defaults of <see cref="PhysicMaterial"/>. Assign again after editing one.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkChanged();
        }
    }

    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    [SceneIgnore]
    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    internal BodyLink? Link { get; set; }

    /// <summary>The engine shapes (one, or a mesh's triangles) from the last build; empty until the first sync.</summary>
    internal List<ColliderShape> Shapes { get; } = new();

    /// <summary>The world scale the shape was built for; a different one rebuilds it.</summary>
    internal Vector3 BuiltScale { get; set; }

    /// <summary>Where the shape sat in its body's space when built (checked for colliders below their body's object).</summary>
    internal (Vector3 Offset, Quaternion Turn) BuiltPlacement { get; set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The world-space box around the shape as the last physics step placed it (empty before it joined).</summary>
    [SceneIgnore]
    public Bounds Bounds => World?.BoundsOf(this) ?? default;

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return World != null && World.RaycastCollider(this, ray.Origin, ray.Direction, maxDistance, out hit);
    }

    /// <summary>The engine shape for the object's world scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 worldScale);

    /// <summary>The engine shapes of this collider; one unless a collider needs several (a mesh).</summary>
    internal virtual void CreateShapes(Vector3 worldScale, bool onStaticBody, List<RigidBodyShape> shapes) => shapes.Add(CreateShape(worldScale));

    /// <summary>Whether something the shape was built from changed without a setter (a mesh edited in place).</summary>
    internal virtual bool SourceChanged => false;

    protected void MarkChanged() => World?.ColliderChanged(this);

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(Engine.Current);
        World.AddCollider(this);
    }

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
