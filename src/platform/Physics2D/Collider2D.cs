using System.Numerics;
using Marquee.Platform.SceneData;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Marquee.Platform.Physics;

/// <summary>
/// Base of the 2D colliders: a shape in the object's x-y plane (offset by <see cref="Offset"/>,
/// turned and sized by the object's transform) that other colliders touch and queries hit. A
/// collider belongs to the nearest <see cref="Rigidbody2D"/> on its object or above it; without one
/// it is static. A trigger reports overlaps (<c>OnTriggerEnter2D</c>...) and pushes nothing.
/// Lifecycle: joins the 2D world when enabled and leaves it when disabled or destroyed; shape
/// changes (size, offset, scale, trigger flag, material) apply before the next physics step.
/// Main thread only.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;
    private Vector2 _offset;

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

    /// <summary>Surface settings; null takes the defaults of <see cref="PhysicsMaterial2D"/>. Assign again after editing one.</summary>
    public PhysicsMaterial2D? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkChanged();
        }
    }

    /// <summary>Offset of the shape in the object's own space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            MarkChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    [SceneIgnore]
    public Rigidbody2D? AttachedRigidbody => Link?.Rigidbody;

    /// <summary>The world-space box around the shape as the last physics step placed it (flat, at the object's z; empty before it joined).</summary>
    [SceneIgnore]
    public Bounds Bounds
    {
        get
        {
            if (World?.BoundsOf(this) is not ({ } min, { } max))
            {
                return default;
            }

            float z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    internal Body2DLink? Link { get; set; }

    internal Vector3 BuiltScale { get; set; }

    /// <summary>Where the object sat in its body's space when the shapes were built (checked for colliders below their body's object).</summary>
    internal (Vector2 Offset, float Angle) BuiltPlacement { get; set; }

    internal Physics2DWorld? World { get; private set; }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point) => World != null && World.ColliderContains(this, point);

    /// <summary>The engine shapes of this collider in its body's space; <paramref name="toBody"/> maps own-space points there.</summary>
    internal abstract void CreateShapes(Func<Vector2, Vector2> toBody, float radiusScale, List<AetherShape> shapes);

    protected void MarkChanged() => World?.ColliderChanged(this);

    protected internal override void OnEnable()
    {
        World = Physics2DWorld.Of(Engine.Current);
        World.AddCollider(this);
    }

    protected internal override void OnDisable() => World?.RemoveCollider(this);
}
