using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Marquee.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> in the object's space, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 worldScale) =>
        new BoxShape(Positive(_size.X * worldScale.X), Positive(_size.Y * worldScale.Y), Positive(_size.Z * worldScale.Z));
}
