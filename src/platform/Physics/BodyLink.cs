using System.Numerics;
using Jitter2.Dynamics;

namespace Marquee.Platform.Physics;

/// <summary>A 3D engine body and what it stands for, with the pose last synced to its transform.</summary>
internal sealed class BodyLink : BodyLinkBase<Rigidbody, Collider>
{
    public BodyLink(Rigidbody? rigidbody, Collider? staticCollider)
        : base(rigidbody, staticCollider)
    {
    }

    /// <summary>The engine body, from the first sync after the link was made.</summary>
    public RigidBody? Body { get; set; }

    public override bool HasBody => Body != null;

    /// <summary>The pose last written to or read from the transform, to tell code moves from the step's own.</summary>
    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    /// <summary>A kinematic MovePosition lent the body this velocity for one step; the old one comes back after it.</summary>
    public Vector3? VelocityBeforeMove { get; set; }

    public Vector3? AngularVelocityBeforeMove { get; set; }
}
