using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Marquee.Platform.Physics;

/// <summary>A circle collider; its radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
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

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, float radiusScale, List<AetherShape> shapes) =>
        shapes.Add(Shapes2D.Circle(toBody(Offset), _radius * radiusScale));
}
