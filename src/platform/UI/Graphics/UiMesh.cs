using System.Runtime.InteropServices;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>
/// The triangle list of a graphic that draws through a custom shader: the graphic fills it (its quad),
/// each enabled <see cref="IMeshModifier"/> on the object changes it in component order, then it is drawn.
/// The canvas reuses one instance for every such draw, so modifiers must not keep it. Main thread only.
/// </summary>
public sealed class UiMesh
{
    private readonly List<UIVertex> _vertices = new();

    /// <summary>Vertices in the list (three per triangle).</summary>
    public int Count => _vertices.Count;

    public UIVertex this[int index] => _vertices[index];

    internal ReadOnlySpan<UIVertex> Span => CollectionsMarshal.AsSpan(_vertices);

    public void Clear() => _vertices.Clear();

    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    /// <summary>
    /// Adds a quad as two triangles, corners given lower-left, upper-left, upper-right, lower-right:
    /// (ll, ul, ur) and (ur, lr, ll).
    /// </summary>
    public void AddQuad(in UIVertex lowerLeft, in UIVertex upperLeft, in UIVertex upperRight, in UIVertex lowerRight)
    {
        AddTriangle(lowerLeft, upperLeft, upperRight);
        AddTriangle(upperRight, lowerRight, lowerLeft);
    }

    /// <summary>Copies the triangle list into <paramref name="into"/> (cleared first).</summary>
    public void GetTriangles(List<UIVertex> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_vertices);
    }

    /// <summary>Replaces the triangle list; a count that is not a multiple of three is a caller's fault.</summary>
    public void SetTriangles(List<UIVertex> from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (from.Count % 3 != 0)
        {
            throw new ArgumentException($"a triangle list needs a multiple of three vertices, not {from.Count}", nameof(from));
        }

        _vertices.Clear();
        _vertices.AddRange(from);
    }
}
