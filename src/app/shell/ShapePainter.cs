/*
 * Draws shapes into an array of colours and turns the result into a texture. Each basic shape
 * gives Paint a bounding box and a signed distance function, negative inside and positive outside,
 * and Paint turns distance into edge coverage and blends the colour in. Arcs, stars and hearts are
 * composed from the basic shapes. Calls layer in order, so backgrounds must be painted before
 * details, and ToTexture comes last.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.App.Shell;

/// <summary>
/// Paints anti-aliased shapes into a texture on the CPU, layer over layer (signed distances, one pixel
/// of soft edge), so the app's pictures need no image files. Coordinates are texture pixels, y down.
/// </summary>
public sealed class ShapePainter
{
    /// <summary>
    /// Row by row, pixel (x, y) at y * Width + x, with straight alpha. It starts fully transparent.
    /// </summary>
    private readonly Color[] _px;

    public ShapePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public void Circle(Vector2 c, float r, Color color) =>
        Paint(c.X - r, c.Y - r, c.X + r, c.Y + r, color, p => Vector2.Distance(p, c) - r);

    /// <summary>An ellipse with radii (rx, ry); the distance is approximate but smooth enough for edges.</summary>
    public void Ellipse(Vector2 c, float rx, float ry, Color color) =>
        Paint(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry, color, p =>
        {
            // Scales the ellipse to a unit circle, where k is 1 on the outline, so both radii must
            // be above zero. With radii 20 and 10, a point 2 pixels out is measured as 2 along the
            // short axis but as 1 along the long one, which makes that edge softer.
            Vector2 q = (p - c) / new Vector2(rx, ry);
            float k = q.Length();
            return (k - 1f) * MathF.Min(rx, ry);
        });

    public void RoundRect(float x, float y, float w, float h, float radius, Color color) =>
        Paint(x, y, x + w, y + h, color, p =>
        {
            Vector2 half = new(w / 2f, h / 2f);
            // Abs folds the four corners into one, and q is measured from that corner's arc
            // centre. For a 100x100 square with radius 20, the middle gives q = -30 and a distance
            // of -30 - 20 = -50. Holds for a radius up to half the shorter side.
            Vector2 q = Vector2.Abs(p - new Vector2(x + half.X, y + half.Y)) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });

    /// <summary>A thick line with round caps.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float r = thickness / 2f;
        // The box grows by half the thickness on each side to make room for the round caps.
        Paint(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, color,
            p => SegmentDistance(p, a, b) - r);
    }

    /// <summary>A thick arc of a circle from one angle to another (degrees, clockwise from +x, y down), round caps.</summary>
    public void Arc(Vector2 c, float radius, float fromDeg, float toDeg, float thickness, Color color)
    {
        // One straight piece per 6 degrees, but at least 8: 90 degrees gives 15, 30 degrees gives
        // 8. The pieces are separate layers that overlap at their joints, so an even stroke needs
        // an opaque colour.
        int steps = Math.Max(8, (int)(MathF.Abs(toDeg - fromDeg) / 6f));
        Vector2 prev = Polar(c, radius, fromDeg);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = Polar(c, radius, fromDeg + ((toDeg - fromDeg) * i / steps));
            Line(prev, next, thickness, color);
            prev = next;
        }
    }

    /// <summary>A filled polygon (any simple polygon, points in order).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Copied because a lambda cannot capture a span.
        Vector2[] pts = points.ToArray();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 v in pts)
        {
            x0 = MathF.Min(x0, v.X);
            y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X);
            y1 = MathF.Max(y1, v.Y);
        }

        Paint(x0, y0, x1, y1, color, p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            // j trails i by one and starts at the last point, which closes the outline.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
                // Counts the edges crossed by a ray from p towards +x; an odd count means inside.
                // The first test also skips horizontal edges, so the division never meets a zero.
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                    p.X < ((pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y)) + pts[i].X)
                {
                    inside = !inside;
                }
            }

            return inside ? -d : d;
        });
    }

    /// <summary>A five-pointed star with the given outer radius.</summary>
    public void Star(Vector2 c, float outer, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points alternate between the outer radius and 0.45 of it, 36 degrees apart. Starting
            // at -90 puts the first tip straight up, as y runs down.
            pts[i] = Polar(c, i % 2 == 0 ? outer : outer * 0.45f, -90f + (i * 36f));
        }

        Polygon(pts, color);
    }

    /// <summary>A heart whose top centre dip is at (c.X, c.Y - size/4) and width about 2 x size.</summary>
    public void Heart(Vector2 c, float size, Color color)
    {
        // For size 100 the circles reach 100 to either side and meet at 40 above c, and the
        // triangle's tip lies 105 below it.
        float r = size * 0.52f;
        Circle(new Vector2(c.X - (size * 0.48f), c.Y - (size * 0.2f)), r, color);
        Circle(new Vector2(c.X + (size * 0.48f), c.Y - (size * 0.2f)), r, color);
        Polygon(
        [
            new(c.X - (size * 0.98f), c.Y - (size * 0.05f)),
            new(c.X + (size * 0.98f), c.Y - (size * 0.05f)),
            new(c.X, c.Y + (size * 1.05f)),
        ], color);
    }

    /// <summary>
    /// With y down, 0 degrees points right and 90 points down.
    /// </summary>
    public static Vector2 Polar(Vector2 c, float r, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>The painting as a texture (straight alpha).</summary>
    public Texture ToTexture(string name)
    {
        Texture t = new(Width, Height) { Name = name };
        t.SetPixels(_px);
        t.Apply();
        return t;
    }

    private void Paint(float x0, float y0, float x1, float y1, Color color, Func<Vector2, float> distance)
    {
        // Two spare pixels hold the soft edge. Clamping cuts off what lies outside the texture,
        // and a shape wholly outside leaves an empty loop.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 2);
        int iy0 = Math.Max(0, (int)MathF.Floor(y0) - 2);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 2);
        int iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 2);
        for (int y = iy0; y <= iy1; y++)
        {
            for (int x = ix0; x <= ix1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Measured at the pixel's centre: a distance of -0.5 or less covers fully, 0
                // covers half, 0.5 or more nothing.
                float cover = Math.Clamp(0.5f - d, 0f, 1f) * color.A;
                if (cover <= 0f)
                {
                    continue;
                }

                ref Color dst = ref _px[(y * Width) + x];
                float outA = cover + (dst.A * (1f - cover));
                if (outA <= 0f)
                {
                    continue;
                }

                // The weight the old colour keeps. Dividing by outA keeps the alpha straight:
                // cover 0.5 over alpha 0.5 gives outA 0.75 and k 0.25, so the new colour counts
                // for two thirds.
                float k = dst.A * (1f - cover);
                dst = new Color(
                    ((color.R * cover) + (dst.R * k)) / outA,
                    ((color.G * cover) + (dst.G * k)) / outA,
                    ((color.B * cover) + (dst.B * k)) / outA,
                    outA);
            }
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping t keeps the nearest point on the segment, which rounds the ends of lines. If a
        // equals b, the distance is to that point, so such a line becomes a dot.
        float t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
