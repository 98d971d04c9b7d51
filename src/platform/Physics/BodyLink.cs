using System.Numerics;
using Jitter2.Dynamics;

namespace Marquee.Platform.Physics;

/// <summary>
/// One engine body and what it stands for: a <see cref="Rigidbody"/> with the colliders that move
/// with it, or a single static collider. The world creates, rebuilds and removes the engine body
/// in its sync before each step, never in between. Main thread only.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(Rigidbody? rigidbody, Collider? staticCollider)
    {
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
    }

    public Rigidbody? Rigidbody { get; }

    public Collider? StaticCollider { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>The engine body, from the first sync after the link was made.</summary>
    public RigidBody? Body { get; set; }

    /// <summary>Removed from the world (its component went away or its object is being destroyed).</summary>
    public bool Dead { get; set; }

    public bool ShapesChanged { get; set; } = true;

    public bool SettingsChanged { get; set; } = true;

    public bool TeleportPending { get; set; } = true;

    /// <summary>The pose last written to or read from the transform, to tell code moves from the step's own.</summary>
    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    /// <summary>A kinematic MovePosition lent the body this velocity for one step; the old one comes back after it.</summary>
    public Vector3? VelocityBeforeMove { get; set; }

    public Vector3? AngularVelocityBeforeMove { get; set; }

    public SceneObject Owner => Rigidbody?.Object ?? StaticCollider!.Object;

    public Transform Transform => Rigidbody?.Transform ?? StaticCollider!.Transform;

    public bool IsStatic => Rigidbody == null;

    public void MarkSettingsChanged() => SettingsChanged = true;

    public void Teleport() => TeleportPending = true;

    public override string ToString() => $"BodyLink({Owner.Name}{(IsStatic ? ", static" : string.Empty)})";
}
