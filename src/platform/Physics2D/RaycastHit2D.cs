using System.Numerics;

namespace Marquee.Platform.Physics;

/// <summary>Where a 2D ray met a collider; converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;

    public Vector2 Point;

    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector2 Normal;

    /// <summary>Distance from the ray's origin.</summary>
    public float Distance;

    /// <summary>Distance as a fraction of the cast's length.</summary>
    public float Fraction;

    public readonly Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public readonly Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;

    public override readonly string ToString() => Collider == null ? "RaycastHit2D(none)" : $"RaycastHit2D({Collider} at {Point}, {Distance})";
}
