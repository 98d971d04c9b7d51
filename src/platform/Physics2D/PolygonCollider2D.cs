/*
 * Turns an outline of points into the convex polygon shapes the 2D physics engine takes. Assigning
 * points calls MarkChanged; CreateShapes later maps each point, shifted by Offset, through toBody
 * and appends shapes to the caller's list. A convex outline within the engine's vertex limit
 * becomes one shape, and other outlines are partitioned.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Common.Decomposition;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Marquee.Platform.Physics;

/// <summary>
/// A polygon collider from its outline <see cref="Points"/> (object space, either winding). A
/// concave outline is split into convex parts; an outline of fewer than three points has no shape.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public Vector2[] Points
    {
        get => _points;
        set
        {
            // Null becomes an empty outline. Only assignment reaches MarkChanged, so writing to
            // elements of the returned array does not.
            _points = value ?? [];
            MarkChanged();
        }
    }

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, float radiusScale, List<AetherShape> shapes)
    {
        if (_points.Length < 3)
        {
            return;
        }

        var outline = new Vertices(_points.Length);
        foreach (Vector2 p in _points)
        {
            Vector2 b = toBody(p + Offset);
            outline.Add(new nkast.Aether.Physics2D.Common.Vector2(b.X, b.Y));
        }

        // Bayazit partitioning expects counter-clockwise input, and toBody may mirror the outline,
        // so winding is settled after mapping.
        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            shapes.Add(new PolygonShape(outline, 1f));
            return;
        }

        foreach (Vertices part in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            // Fewer than three vertices enclose no area, so such a part is dropped.
            if (part.Count >= 3)
            {
                shapes.Add(new PolygonShape(part, 1f));
            }
        }
    }
}
