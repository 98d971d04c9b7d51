namespace Marquee.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting through the next physics step (depends on mass).</summary>
    Force,

    /// <summary>An acceleration acting through the next physics step (ignores mass).</summary>
    Acceleration,

    /// <summary>An impulse: velocity changes at once by the vector divided by the mass.</summary>
    Impulse,

    /// <summary>Velocity changes at once by the vector (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Axes on which a rigid body may not move or turn (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How a fast body is kept from passing through thin colliders.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}

/// <summary>The axis a capsule's length runs along, in the collider's own space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}
