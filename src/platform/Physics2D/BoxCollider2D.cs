/*
 * Builds one four-cornered polygon from the size and offset, mapping each corner through toBody so
 * the object's turn and scale carry over.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Marquee.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> in the object's space, centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkChanged();
        }
    }

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, float radiusScale, List<AetherShape> shapes)
    {
        // The sign is dropped and each side kept at 1e-4 or more: size (0, -2) gives half extents
        // (0.00005, 1), never a zero-width polygon.
        Vector2 h = Vector2.Max(Vector2.Abs(_size), new Vector2(1e-4f)) * 0.5f;
        Vector2 o = Offset;
        shapes.Add(new PolygonShape(Shapes2D.Vertices(toBody, o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)), 1f));
    }
}
