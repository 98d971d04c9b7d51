namespace Marquee.Platform.Physics;

/// <summary>How a 2D body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by code (velocity, MovePosition); pushes dynamic bodies.</summary>
    Kinematic,

    /// <summary>Never moves.</summary>
    Static,
}

/// <summary>How <see cref="Rigidbody2D.AddForce(System.Numerics.Vector2, ForceMode2D)"/> reads its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force acting through the next physics step (depends on mass).</summary>
    Force,

    /// <summary>An impulse: velocity changes at once by the vector divided by the mass.</summary>
    Impulse,
}

/// <summary>Axes on which a 2D body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>The axis a 2D capsule's length runs along.</summary>
public enum CapsuleDirection2D
{
    Vertical,
    Horizontal,
}
