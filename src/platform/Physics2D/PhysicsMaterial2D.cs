namespace Marquee.Platform.Physics;

/// <summary>
/// Surface settings of a 2D collider. Two touching colliders bounce with the larger bounciness and
/// rub with the larger friction, as in 3D. A collider without one uses the defaults below.
/// </summary>
public sealed class PhysicsMaterial2D
{
    public string Name { get; set; } = string.Empty;

    /// <summary>0: no bounce; 1: a fully elastic bounce.</summary>
    public float Bounciness { get; set; }

    public float Friction { get; set; } = 0.4f;
}
