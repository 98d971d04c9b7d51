/*
 * Draws a polyline as separate straight segments, one DrawLine call each. DrawWorld converts the
 * stored points to world space where needed and blends width and colour per segment, then
 * DrawSegment projects both ends and draws the line. Points are read at draw time, so edits to the
 * list show in the next draw.
 */
using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// A polyline through <see cref="Positions"/> (world points, or points of its object's space without
/// <see cref="UseWorldSpace"/>), its width and colour blended from start to end along it.
/// Lifecycle as <see cref="RendererComponent"/>; main thread only.
/// </summary>
public sealed class LineRenderer : RendererComponent
{
    public List<Vector3> Positions = new();

    public bool UseWorldSpace = true;

    public bool Loop;

    /// <summary>Width in world units at the first point.</summary>
    public float StartWidth = 0.1f;

    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    public int PositionCount
    {
        get => Positions.Count;
        // Growing pads with zero points and shrinking drops points from the end; a negative count
        // throws in RemoveRange.
        set
        {
            while (Positions.Count < value)
            {
                Positions.Add(Vector3.Zero);
            }

            if (Positions.Count > value)
            {
                Positions.RemoveRange(value, Positions.Count - value);
            }
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Positions.Clear();
        Positions.AddRange(positions);
    }

    public override void DrawWorld(CameraDrawContext context)
    {
        int n = Positions.Count;
        if (n < 2)
        {
            return;
        }

        Color tint = EffectiveMaterial?.Color ?? Color.White;
        // Four points give three segments, or four with Loop, where the modulo below joins the
        // last point to the first.
        int segments = Loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = World(Positions[i]);
            Vector3 b = World(Positions[(i + 1) % n]);
            // Sampled at the segment's middle, since each is drawn in one width and colour: four
            // segments give 0.125, 0.375, 0.625 and 0.875.
            float t = segments == 1 ? 0.5f : (i + 0.5f) / segments;
            DrawSegment(context, a, b, MathUtil.Lerp(StartWidth, EndWidth, t), Color.Lerp(StartColor, EndColor, t) * tint);
        }
    }

    internal static void DrawSegment(CameraDrawContext context, Vector3 a, Vector3 b, float width, Color color)
    {
        Vector3 sa = context.ToScreen(a);
        Vector3 sb = context.ToScreen(b);
        // One end out of depth range drops the whole segment; it is not cut at the boundary.
        if (!context.InDepthRange(sa.Z) || !context.InDepthRange(sb.Z) || color.A <= 0f)
        {
            return;
        }

        // Scaled at the midpoint, with a one-pixel minimum so distant lines don't vanish.
        float px = Math.Max(1f, width * context.PixelsPerUnit((a + b) / 2f));
        context.Renderer.DrawLine(new Vector2(sa.X, sa.Y), new Vector2(sb.X, sb.Y), px, color);
    }

    private Vector3 World(Vector3 p) => UseWorldSpace ? p : Transform.TransformPoint(p);
}
