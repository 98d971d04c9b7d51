/*
 * Keeps a mesh's GPU buffers in step with its data. Part is the way in: it returns the stored copy
 * while that belongs to the open window and matches the mesh's version, and otherwise disposes it,
 * uploads every sub-mesh again and stores the result on the mesh. Disposal makes raylib calls only
 * while the copy's window is open, because the buffers cannot outlive its GL context.
 */
using System.Numerics;
using Marquee.Platform.Rendering;
using RL = Raylib_cs;

namespace Marquee.Platform.Raylib;

/// <summary>
/// A mesh's GPU copy: one raylib mesh per sub-mesh (raylib indexes with 16 bits, so bigger meshes are
/// uploaded as plain triangle lists), and the version of the data it holds.
/// </summary>
internal sealed unsafe class RaylibMeshResource : IDisposable
{
    private RL.Mesh[] _parts;

    private RaylibMeshResource(RL.Mesh[] parts, int version)
    {
        _parts = parts;
        Version = version;
    }

    public int Window { get; } = RaylibHost.WindowGeneration;

    public bool IsLive => Window == RaylibHost.WindowGeneration && RaylibHost.IsWindowOpen;

    public int Version { get; }

    /// <summary>The uploaded sub-mesh, uploading (again) first when the mesh is new or changed.</summary>
    public static RL.Mesh Part(Mesh mesh, int subMesh)
    {
        // Either a missing or stale copy or a different version leads to the upload; a stale one
        // is still disposed first, which then just drops its array.
        if (mesh.GpuResource is not RaylibMeshResource { IsLive: true } res || res.Version != mesh.Version)
        {
            mesh.GpuResource?.Dispose();
            res = Upload(mesh);
            mesh.GpuResource = res;
        }

        return res._parts[subMesh];
    }

    public void Dispose()
    {
        if (IsLive)
        {
            foreach (RL.Mesh m in _parts)
            {
                // Empty sub-meshes were never uploaded and have no buffers to free.
                if (m.VertexCount > 0)
                {
                    // Frees the GPU buffers and the CPU arrays (allocated with raylib's allocator below).
                    RL.Raylib.UnloadMesh(m);
                }
            }
        }

        _parts = Array.Empty<RL.Mesh>();
    }

    private static RaylibMeshResource Upload(Mesh mesh)
    {
        var parts = new RL.Mesh[mesh.SubMeshCount];
        for (int s = 0; s < parts.Length; s++)
        {
            // Empty sub-meshes keep their slot too, so a part's position equals its sub-mesh
            // number.
            parts[s] = UploadPart(mesh, mesh.TriangleSpan(s));
        }

        return new RaylibMeshResource(parts, mesh.Version);
    }

    private static RL.Mesh UploadPart(Mesh mesh, ReadOnlySpan<int> triangles)
    {
        if (triangles.IsEmpty)
        {
            return default;
        }

        ReadOnlySpan<Vector3> positions = mesh.VertexSpan;
        ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        ReadOnlySpan<Color> colors = mesh.ColorSpan;
        // With up to 65,535 vertices the highest index is 65,534, which fits 16 bits, and each
        // part gets the full vertex list. Above that, vertices are written out per triangle
        // corner: 70,000 vertices with 30,000 indices in this sub-mesh give 30,000 vertices and no
        // index array.
        bool indexed = positions.Length <= ushort.MaxValue;
        int count = indexed ? positions.Length : triangles.Length;
        RL.Mesh m = new()
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = Alloc<float>(count * 3),
            Normals = Alloc<float>(count * 3),
            TexCoords = Alloc<float>(count * 2),
            Colors = Alloc<byte>(count * 4),
        };
        for (int v = 0; v < count; v++)
        {
            // In the unindexed case v counts triangle corners, so the source vertex is looked up
            // through the triangle list.
            int i = indexed ? v : triangles[v];
            Vector3 p = positions[i];
            // Normals, texture coordinates and colours may be shorter than the positions; the gaps
            // are filled with an upward normal, (0, 0) and opaque white.
            Vector3 n = i < normals.Length ? normals[i] : Vector3.UnitY;
            Vector2 t = i < uv.Length ? uv[i] : Vector2.Zero;
            (byte r, byte g, byte b, byte a) = i < colors.Length ? colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            m.Vertices[(v * 3) + 0] = p.X;
            m.Vertices[(v * 3) + 1] = p.Y;
            m.Vertices[(v * 3) + 2] = p.Z;
            m.Normals[(v * 3) + 0] = n.X;
            m.Normals[(v * 3) + 1] = n.Y;
            m.Normals[(v * 3) + 2] = n.Z;
            m.TexCoords[(v * 2) + 0] = t.X;
            m.TexCoords[(v * 2) + 1] = t.Y;
            m.Colors[(v * 4) + 0] = r;
            m.Colors[(v * 4) + 1] = g;
            m.Colors[(v * 4) + 2] = b;
            m.Colors[(v * 4) + 3] = a;
        }

        if (indexed)
        {
            m.Indices = Alloc<ushort>(triangles.Length);
            for (int i = 0; i < triangles.Length; i++)
            {
                m.Indices[i] = (ushort)triangles[i];
            }
        }

        // Takes the struct by reference because raylib writes the buffer ids into it; m must be
        // returned after this call, or drawing and unloading would lack them.
        RL.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Uses raylib's allocator because UnloadMesh frees these arrays with the matching one; managed
    /// or pinned memory would break that.
    /// </summary>
    private static T* Alloc<T>(int count)
        where T : unmanaged => (T*)RL.Raylib.MemAlloc((uint)(count * sizeof(T)));
}
