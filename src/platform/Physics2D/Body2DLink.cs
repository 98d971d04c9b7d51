using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Marquee.Platform.Physics;

/// <summary>
/// One engine body and what it stands for: a <see cref="Rigidbody2D"/> with the colliders that move
/// with it, or a single static collider. The 2D world creates, rebuilds and removes the engine body
/// in its sync before each step, never in between. Main thread only.
/// </summary>
internal sealed class Body2DLink
{
    public Body2DLink(Rigidbody2D? rigidbody, Collider2D? staticCollider)
    {
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
    }

    public Rigidbody2D? Rigidbody { get; }

    public Collider2D? StaticCollider { get; }

    public List<Collider2D> Colliders { get; } = new();

    public Body? Body { get; set; }

    public bool Dead { get; set; }

    public bool ShapesChanged { get; set; } = true;

    public bool SettingsChanged { get; set; } = true;

    public bool TeleportPending { get; set; } = true;

    /// <summary>The body was just made: it takes the velocities given to the component before.</summary>
    public bool StartVelocityPending { get; set; }

    /// <summary>The pose (x, y, angle in radians) last written to or read from the transform.</summary>
    public Vector2 SyncedPosition { get; set; }

    public float SyncedAngle { get; set; }

    /// <summary>A kinematic MovePosition lent the body this velocity for one step.</summary>
    public Vector2? VelocityBeforeMove { get; set; }

    public float? AngularVelocityBeforeMove { get; set; }

    /// <summary>Position held on frozen axes through the step.</summary>
    public Vector2 FrozenPosition { get; set; }

    public SceneObject Owner => Rigidbody?.Object ?? StaticCollider!.Object;

    public Transform Transform => Rigidbody?.Transform ?? StaticCollider!.Transform;

    public bool IsStatic => Rigidbody == null;

    public void MarkSettingsChanged() => SettingsChanged = true;

    public void Teleport() => TeleportPending = true;

    public override string ToString() => $"Body2DLink({Owner.Name}{(IsStatic ? ", static" : string.Empty)})";
}
