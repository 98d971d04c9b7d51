using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Marquee.Platform.Physics;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 worldScale)
    {
        Vector3 s = Vector3.Abs(worldScale);
        return new SphereShape(Positive(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
