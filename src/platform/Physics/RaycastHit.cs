using System.Numerics;

namespace Marquee.Platform.Physics;

/// <summary>Where a ray or a sweep met a 3D collider.</summary>
public struct RaycastHit
{
    public Collider? Collider;

    public Vector3 Point;

    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin along its direction.</summary>
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public readonly Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;

    public override readonly string ToString() => Collider == null ? "RaycastHit(none)" : $"RaycastHit({Collider} at {Point}, {Distance})";
}
