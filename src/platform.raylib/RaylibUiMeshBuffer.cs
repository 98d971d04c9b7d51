using System.Numerics;
using Marquee.Platform.Rendering;
using RL = Raylib_cs;

namespace Marquee.Platform.Raylib;

/// <summary>
/// One dynamic GPU mesh the UI's custom-shader graphics are drawn from, one after another: each draw
/// writes its triangle list into the CPU arrays and updates the buffers, growing them (to a power of two)
/// when a list does not fit. Lives as long as its window; main thread only.
/// </summary>
internal sealed unsafe class RaylibUiMeshBuffer : IDisposable
{
    private RL.Mesh _mesh;
    private int _capacity;
    private int _window;

    /// <summary>The mesh holding <paramref name="vertices"/>, its vertex count set to theirs.</summary>
    public RL.Mesh Fill(ReadOnlySpan<UIVertex> vertices)
    {
        Ensure(vertices.Length);
        RL.Mesh m = _mesh;
        for (int v = 0; v < vertices.Length; v++)
        {
            UIVertex u = vertices[v];
            m.Vertices[(v * 3) + 0] = u.Position.X;
            m.Vertices[(v * 3) + 1] = u.Position.Y;
            m.Vertices[(v * 3) + 2] = u.Position.Z;
            m.Normals[(v * 3) + 0] = u.Normal.X;
            m.Normals[(v * 3) + 1] = u.Normal.Y;
            m.Normals[(v * 3) + 2] = u.Normal.Z;
            m.Tangents[(v * 4) + 0] = u.Tangent.X;
            m.Tangents[(v * 4) + 1] = u.Tangent.Y;
            m.Tangents[(v * 4) + 2] = u.Tangent.Z;
            m.Tangents[(v * 4) + 3] = u.Tangent.W;
            m.TexCoords[(v * 2) + 0] = u.Uv0.X;
            m.TexCoords[(v * 2) + 1] = u.Uv0.Y;
            m.TexCoords2[(v * 2) + 0] = u.Uv1.X;
            m.TexCoords2[(v * 2) + 1] = u.Uv1.Y;
            (byte r, byte g, byte b, byte a) = u.Color.ToBytes();
            m.Colors[(v * 4) + 0] = r;
            m.Colors[(v * 4) + 1] = g;
            m.Colors[(v * 4) + 2] = b;
            m.Colors[(v * 4) + 3] = a;
        }

        int n = vertices.Length;
        RL.Raylib.UpdateMeshBuffer(m, RL.Mesh.VboIdIndexVertices, m.Vertices, n * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, RL.Mesh.VboIdIndexNormals, m.Normals, n * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, RL.Mesh.VboIdIndexTangents, m.Tangents, n * 4 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, RL.Mesh.VboIdIndexTexCoords, m.TexCoords, n * 2 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, RL.Mesh.VboIdIndexTexCoords2, m.TexCoords2, n * 2 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, RL.Mesh.VboIdIndexColors, m.Colors, n * 4, 0);
        m.VertexCount = n;
        m.TriangleCount = n / 3;
        return m;
    }

    public void Dispose()
    {
        if (_capacity > 0 && _window == RaylibHost.WindowGeneration && RaylibHost.IsWindowOpen)
        {
            // Frees the GPU buffers and the CPU arrays (allocated with raylib's allocator).
            RL.Raylib.UnloadMesh(_mesh);
        }

        _mesh = default;
        _capacity = 0;
    }

    private static T* Alloc<T>(int count)
        where T : unmanaged => (T*)RL.Raylib.MemAlloc((uint)(count * sizeof(T)));

    private void Ensure(int count)
    {
        if (_capacity >= count && _window == RaylibHost.WindowGeneration)
        {
            return;
        }

        Dispose();
        int capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 96));
        RL.Mesh m = new()
        {
            VertexCount = capacity,
            TriangleCount = capacity / 3,
            Vertices = Alloc<float>(capacity * 3),
            Normals = Alloc<float>(capacity * 3),
            Tangents = Alloc<float>(capacity * 4),
            TexCoords = Alloc<float>(capacity * 2),
            TexCoords2 = Alloc<float>(capacity * 2),
            Colors = Alloc<byte>(capacity * 4),
        };
        new Span<byte>(m.Vertices, capacity * 3 * sizeof(float)).Clear();
        RL.Raylib.UploadMesh(ref m, true);
        _mesh = m;
        _capacity = capacity;
        _window = RaylibHost.WindowGeneration;
    }
}
