using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Marquee.Platform.Physics;

/// <summary>A 2D engine body and what it stands for, with the pose last synced to its transform.</summary>
internal sealed class Body2DLink : BodyLinkBase<Rigidbody2D, Collider2D>
{
    public Body2DLink(Rigidbody2D? rigidbody, Collider2D? staticCollider)
        : base(rigidbody, staticCollider)
    {
    }

    public Body? Body { get; set; }

    public override bool HasBody => Body != null;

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
}
