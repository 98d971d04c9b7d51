using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Grows every triangle of its graphic outward by <see cref="m_size"/> (rect units) and writes what the
/// glow shader ("UI/Glow", <see cref="VisualShaders"/>) reads: the glow colour (alpha in the position's z,
/// rgb in the normal), the triangle's uv rectangle in the tangent, the first uv set moved with the corner
/// and the size of that move in the second. The graphic's material names the shader; drawn flat, it has
/// no triangles and the glow does nothing. Runs while its canvas draws; main thread only.
/// </summary>
public sealed class UIGlow : Component, IMeshModifier
{
    // Shorter edges have no direction, and no uv change per unit either (it would divide by almost nothing).
    private const float MinEdge = 0.00001f;

    private static readonly List<UIVertex> s_tempVertices = new();

    public float m_size = 3f;

    public Color m_glowColor = new(0f, 0f, 0f, 0.6f);

    public void ModifyMesh(UiMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.GetTriangles(s_tempVertices);
        for (int first = 0; first + 2 < s_tempVertices.Count; first += 3)
        {
            ModifyTriangle(first);
        }

        mesh.SetTriangles(s_tempVertices);
        s_tempVertices.Clear();
    }

    protected override void Awake() => VisualShaders.Register();

    private static Vector2 Uv(in UIVertex v) => new(v.Uv0.X, v.Uv0.Y);

    private static Vector3 Direction(Vector3 edge)
    {
        float length = edge.Length();
        return length < MinEdge ? Vector3.Zero : edge / length;
    }

    // The uv change per unit along an axis, read off an edge: signed so it is per unit of +x (or +y).
    private static Vector2 UvPerUnit(Vector3 edge, Vector2 uvChange, Vector3 axis)
    {
        float length = edge.Length();
        if (length < MinEdge)
        {
            return Vector2.Zero;
        }

        float sign = Vector3.Dot(edge / length, axis) > 0f ? 1f : -1f;
        return uvChange / length * sign;
    }

    private void ModifyTriangle(int first)
    {
        UIVertex a = s_tempVertices[first];
        UIVertex b = s_tempVertices[first + 1];
        UIVertex c = s_tempVertices[first + 2];
        Vector2 uvMin = Vector2.Min(Vector2.Min(Uv(a), Uv(b)), Uv(c));
        Vector2 uvMax = Vector2.Max(Vector2.Max(Uv(a), Uv(b)), Uv(c));

        Vector3 ab = b.Position - a.Position;
        Vector3 bc = c.Position - b.Position;
        bool abHorizontal = MathF.Abs(Direction(ab).X) > MathF.Abs(Direction(bc).X);
        (Vector3 hEdge, Vector2 hUv, Vector3 vEdge, Vector2 vUv) = abHorizontal
            ? (ab, Uv(b) - Uv(a), bc, Uv(c) - Uv(b))
            : (bc, Uv(c) - Uv(b), ab, Uv(b) - Uv(a));
        Vector2 uvPerX = UvPerUnit(hEdge, hUv, Vector3.UnitX);
        Vector2 uvPerY = UvPerUnit(vEdge, vUv, Vector3.UnitY);

        float centreX = (MathF.Min(MathF.Min(a.Position.X, b.Position.X), c.Position.X) + MathF.Max(MathF.Max(a.Position.X, b.Position.X), c.Position.X)) * 0.5f;
        float centreY = (MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), c.Position.Y) + MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), c.Position.Y)) * 0.5f;
        var rect = new Vector4(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
        for (int i = first; i < first + 3; i++)
        {
            UIVertex v = s_tempVertices[i];
            float dx = v.Position.X > centreX ? m_size : -m_size;
            float dy = v.Position.Y > centreY ? m_size : -m_size;
            Vector2 shift = (dx * uvPerX) + (dy * uvPerY);
            v.Position = new Vector3(v.Position.X + dx, v.Position.Y + dy, m_glowColor.A);
            v.Normal = new Vector3(m_glowColor.R, m_glowColor.G, m_glowColor.B);
            v.Tangent = rect;
            v.Uv0 = new Vector4(v.Uv0.X + shift.X, v.Uv0.Y + shift.Y, v.Uv0.Z, v.Uv0.W);
            v.Uv1 = new Vector4(MathF.Abs(shift.X), MathF.Abs(shift.Y), 0f, 0f);
            s_tempVertices[i] = v;
        }
    }
}
