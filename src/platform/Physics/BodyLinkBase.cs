namespace Marquee.Platform.Physics;

/// <summary>
/// What one engine body stands for, in either world: a rigid-body component with the colliders that
/// move with it, or a single static collider. The world makes, rebuilds and removes the engine body
/// in its sync before each step, never in between. Main thread only.
/// </summary>
internal abstract class BodyLinkBase<TRigidbody, TCollider>
    where TRigidbody : Component
    where TCollider : Component
{
    protected BodyLinkBase(TRigidbody? rigidbody, TCollider? staticCollider)
    {
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
    }

    public TRigidbody? Rigidbody { get; }

    public TCollider? StaticCollider { get; }

    public List<TCollider> Colliders { get; } = new();

    /// <summary>Whether the engine body exists (from the first sync after the link was made).</summary>
    public abstract bool HasBody { get; }

    /// <summary>Removed from the world (its component went away or its object is being destroyed).</summary>
    public bool Dead { get; set; }

    public bool ShapesChanged { get; set; } = true;

    public bool SettingsChanged { get; set; } = true;

    public bool TeleportPending { get; set; } = true;

    public SceneObject Owner => Rigidbody?.Object ?? StaticCollider!.Object;

    public Transform Transform => Rigidbody?.Transform ?? StaticCollider!.Transform;

    public bool IsStatic => Rigidbody == null;

    public void MarkSettingsChanged() => SettingsChanged = true;

    public void Teleport() => TeleportPending = true;

    public override string ToString() => $"{GetType().Name}({Owner.Name}{(IsStatic ? ", static" : string.Empty)})";
}
