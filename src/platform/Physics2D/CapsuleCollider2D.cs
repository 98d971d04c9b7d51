using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Marquee.Platform.Physics;

/// <summary>
/// A capsule collider: a box of <see cref="Size"/> whose short sides are rounded into half circles,
/// standing along <see cref="Direction"/> (a size with equal sides makes a circle).
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkChanged();
        }
    }

    public CapsuleDirection2D Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkChanged();
        }
    }

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, float radiusScale, List<AetherShape> shapes)
    {
        Vector2 size = Vector2.Abs(_size);
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float radius = (vertical ? size.X : size.Y) * 0.5f;
        float half = MathF.Max(0f, ((vertical ? size.Y : size.X) * 0.5f) - radius);
        Vector2 axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        Vector2 side = vertical ? Vector2.UnitX : Vector2.UnitY;
        Vector2 o = Offset;

        // Scale the end radius by the scale across the capsule, the way the box part stretches.
        Vector2 across = toBody(o + (side * radius)) - toBody(o);
        float r = across.Length();
        shapes.Add(Shapes2D.Circle(toBody(o + (axis * half)), r));
        if (half > 1e-5f)
        {
            shapes.Add(Shapes2D.Circle(toBody(o - (axis * half)), r));
            shapes.Add(new PolygonShape(Shapes2D.Vertices(toBody, o - (axis * half) - (side * radius), o - (axis * half) + (side * radius), o + (axis * half) + (side * radius), o + (axis * half) - (side * radius)), 1f));
        }
    }
}
