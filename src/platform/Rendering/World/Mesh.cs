using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// Triangle geometry in local space: positions, normals, texture coordinates, optional vertex colours
/// and one index list per sub-mesh (each drawn with the renderer's material of the same index).
/// Front faces wind clockwise as seen from the front, the rule of this left-handed world
/// (x right, y up, z forward). The window uploads it on first draw and again after any setter or
/// <see cref="MarkChanged"/> (the version changes). Plain data; edit and draw on the main thread.
/// </summary>
public sealed class Mesh : IDisposable
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Bounds _bounds;

    public string Name { get; set; } = "";

    /// <summary>Bumped by every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    public bool IsDisposed { get; private set; }

    /// <summary>The backend's GPU copy; set and read only by the backend, released on Dispose.</summary>
    public IDisposable? GpuResource { get; set; }

    /// <summary>Materials a model file gave this mesh (one per sub-mesh); used when a renderer has none.</summary>
    public Material[] DefaultMaterials { get; set; } = Array.Empty<Material>();

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            RecalculateBounds();
            MarkChanged();
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => SetChannel(ref _normals, value);
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => SetChannel(ref _uv, value);
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => SetChannel(ref _colors, value);
    }

    /// <summary>The indices of every sub-mesh, one after another.</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(CheckIndices(value ?? Array.Empty<int>()));
            MarkChanged();
        }
    }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add(Array.Empty<int>());
            }

            _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            MarkChanged();
        }
    }

    /// <summary>
    /// The local box around the vertices. Setting it (to <see cref="Bounds.Infinite"/>, say) keeps the
    /// value until the vertices change; cameras cull by it.
    /// </summary>
    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    // Read without copying: for drawing and for the CPU side of shaders.
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Vector2> UvSpan => _uv;

    public ReadOnlySpan<Color> ColorSpan => _colors;

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    public ReadOnlySpan<int> TriangleSpan(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= _subMeshes.Count)
        {
            SubMeshCount = subMesh + 1;
        }

        _subMeshes[subMesh] = CheckIndices(triangles ?? Array.Empty<int>());
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (int[] tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 n = FaceNormal(_vertices[tris[i]], _vertices[tris[i + 1]], _vertices[tris[i + 2]]);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        _normals = normals;
        MarkChanged();
    }

    public void RecalculateBounds() => _bounds = Bounds.Around(_vertices);

    /// <summary>The outward normal of a front face (clockwise seen from the front).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Zero;
    }

    /// <summary>Marks edits as done so the window uploads them before the next draw.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A deep copy (per-object instances, edits that must not reach the shared mesh).</summary>
    public Mesh Clone()
    {
        var copy = new Mesh
        {
            Name = Name,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _bounds = _bounds,
            DefaultMaterials = DefaultMaterials,
        };
        copy._subMeshes.Clear();
        copy._subMeshes.AddRange(_subMeshes.Select(s => (int[])s.Clone()));
        return copy;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        GpuResource?.Dispose();
        GpuResource = null;
    }

    public override string ToString() => $"Mesh \"{Name}\" ({VertexCount} vertices, {SubMeshCount} sub-mesh(es))";

    private void SetChannel<T>(ref T[] field, T[]? value)
    {
        field = (T[])(value ?? Array.Empty<T>()).Clone();
        MarkChanged();
    }

    private int[] CheckIndices(int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangle indices come in threes, got {indices.Length}");
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} outside the {_vertices.Length} vertices");
            }
        }

        return (int[])indices.Clone();
    }
}
