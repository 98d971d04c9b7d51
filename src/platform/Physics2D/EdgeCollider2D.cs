/*
 * Maps the points, shifted by the offset, into the body's space and adds at most one engine shape,
 * chosen by their count: none, a single edge or an open chain.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Marquee.Platform.Physics;

/// <summary>An open chain of line segments through <see cref="Points"/> (object space); it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public Vector2[] Points
    {
        get => _points;
        set
        {
            // Null becomes an empty array, which yields no shape. The array is kept by reference,
            // so editing an element in place marks nothing changed; assign again to have the shape
            // rebuilt.
            _points = value ?? [];
            MarkChanged();
        }
    }

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, float radiusScale, List<AetherShape> shapes)
    {
        if (_points.Length < 2)
        {
            return;
        }

        if (_points.Length == 2)
        {
            Vector2 a = toBody(_points[0] + Offset);
            Vector2 b = toBody(_points[1] + Offset);
            shapes.Add(new EdgeShape(new nkast.Aether.Physics2D.Common.Vector2(a.X, a.Y), new nkast.Aether.Physics2D.Common.Vector2(b.X, b.Y)));
            return;
        }

        var chain = new Vertices(_points.Length);
        foreach (Vector2 p in _points)
        {
            Vector2 b = toBody(p + Offset);
            chain.Add(new nkast.Aether.Physics2D.Common.Vector2(b.X, b.Y));
        }

        // False leaves the chain open: points A, B, C give segments AB and BC, not CA.
        shapes.Add(new ChainShape(chain, false));
    }
}
