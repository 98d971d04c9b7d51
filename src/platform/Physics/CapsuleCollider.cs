using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Marquee.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder of <see cref="Radius"/> with round ends, <see cref="Height"/> long
/// from end to end along <see cref="Direction"/> (never shorter than its two end caps).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkChanged();
        }
    }

    /// <summary>The capsule's own axis turned onto <see cref="Direction"/> (the engine's capsule runs along y).</summary>
    internal Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 worldScale)
    {
        Vector3 s = Vector3.Abs(worldScale);
        (float along, float across) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float radius = Positive(_radius * across);
        float length = MathF.Max(0f, (_height * along) - (2f * radius));
        return new CapsuleShape(radius, Positive(length));
    }
}
