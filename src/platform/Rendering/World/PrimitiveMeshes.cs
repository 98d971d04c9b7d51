using System.Numerics;

namespace Marquee.Platform.Rendering;

public enum PrimitiveType
{
    None,
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}

/// <summary>
/// Generated meshes of the usual sizes: a cube of side 1, a sphere of diameter 1, a cylinder and a
/// capsule of height 2 and diameter 1 along y, a plane of 10 x 10 on x/z facing up (10 x 10 cells) and
/// a quad of 1 x 1 facing -z (towards a camera that looks along +z). Each call of <see cref="Get"/>
/// returns one shared instance per kind; <see cref="Create"/> makes a fresh one to edit.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();
    private static readonly object Gate = new();

    /// <summary>The shared mesh of a kind (never edit it: every renderer of that kind draws it).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Gate)
        {
            if (!Shared.TryGetValue(type, out Mesh? mesh))
            {
                Shared[type] = mesh = Create(type);
            }

            return mesh;
        }
    }

    public static Mesh Create(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube:
                Cube(b);
                break;
            case PrimitiveType.Sphere:
                Sphere(b, 0.5f, 24, 16);
                break;
            case PrimitiveType.Cylinder:
                Cylinder(b, 0.5f, 2f, 24);
                break;
            case PrimitiveType.Capsule:
                Capsule(b, 0.5f, 2f, 24, 8);
                break;
            case PrimitiveType.Plane:
                Grid(b, 10f, 10);
                break;
            case PrimitiveType.Quad:
                b.Face(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, 0.5f, 0.5f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "no such primitive");
        }

        return b.ToMesh(type.ToString());
    }

    private static void Cube(Builder b)
    {
        // Outward normal with an up direction seen from outside.
        (Vector3 N, Vector3 Up)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach ((Vector3 n, Vector3 up) in faces)
        {
            Vector3 right = Vector3.Cross(up, -n);
            b.Face(n * 0.5f, right, up, n, 0.5f, 0.5f);
        }
    }

    private static void Sphere(Builder b, float radius, int slices, int stacks)
    {
        int start = b.Count;
        for (int i = 0; i <= stacks; i++)
        {
            float v = (float)i / stacks;
            float phi = v * MathF.PI;
            for (int j = 0; j <= slices; j++)
            {
                float u = (float)j / slices;
                float theta = u * MathF.PI * 2f;
                Vector3 n = new(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2(u, v));
            }
        }

        b.GridTriangles(start, slices, stacks);
    }

    private static void Cylinder(Builder b, float radius, float height, int slices)
    {
        int start = b.Count;
        for (int i = 0; i <= 1; i++)
        {
            float y = (i == 0 ? 0.5f : -0.5f) * height;
            for (int j = 0; j <= slices; j++)
            {
                float theta = (float)j / slices * MathF.PI * 2f;
                Vector3 n = new(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Vertex((n * radius) + new Vector3(0, y, 0), n, new Vector2((float)j / slices, i));
            }
        }

        b.GridTriangles(start, slices, 1);
        b.Disc(new Vector3(0, height * 0.5f, 0), Vector3.UnitY, radius, slices);
        b.Disc(new Vector3(0, -height * 0.5f, 0), -Vector3.UnitY, radius, slices);
    }

    private static void Capsule(Builder b, float radius, float height, int slices, int capStacks)
    {
        // One ring list from the top pole to the bottom one: the upper cap, the straight part, the lower cap.
        int start = b.Count;
        float half = (height * 0.5f) - radius;
        int rings = (capStacks * 2) + 1;
        for (int i = 0; i <= rings; i++)
        {
            float phi = i <= capStacks ? i * MathF.PI * 0.5f / capStacks : ((i - 1) * MathF.PI * 0.5f / capStacks);
            float centreY = i <= capStacks ? half : -half;
            for (int j = 0; j <= slices; j++)
            {
                float theta = (float)j / slices * MathF.PI * 2f;
                Vector3 n = new(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vector3 p = (n * radius) + new Vector3(0, centreY, 0);
                b.Vertex(p, n, new Vector2((float)j / slices, 0.5f - (p.Y / height)));
            }
        }

        b.GridTriangles(start, slices, rings);
    }

    private static void Grid(Builder b, float size, int cells)
    {
        int start = b.Count;
        for (int i = 0; i <= cells; i++)
        {
            for (int j = 0; j <= cells; j++)
            {
                float u = (float)j / cells;
                float v = (float)i / cells;
                b.Vertex(new Vector3((u - 0.5f) * size, 0, (0.5f - v) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }

        b.GridTriangles(start, cells, cells);
    }

    /// <summary>Collects vertices and triangles; every triangle is wound so its face normal agrees with its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return; // degenerate (at a pole)
            }

            Vector3 n = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, n) < 0)
            {
                (b, c) = (c, b);
            }

            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>A flat rectangle centred at c, spanning right and up by the half sizes, facing n.</summary>
        public void Face(Vector3 c, Vector3 right, Vector3 up, Vector3 n, float halfW, float halfH)
        {
            int bl = Vertex(c - (right * halfW) - (up * halfH), n, new Vector2(0, 1));
            int tl = Vertex(c - (right * halfW) + (up * halfH), n, new Vector2(0, 0));
            int tr = Vertex(c + (right * halfW) + (up * halfH), n, new Vector2(1, 0));
            int br = Vertex(c + (right * halfW) - (up * halfH), n, new Vector2(1, 1));
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        public void Disc(Vector3 centre, Vector3 n, float radius, int slices)
        {
            int mid = Vertex(centre, n, new Vector2(0.5f, 0.5f));
            int first = Count;
            for (int j = 0; j <= slices; j++)
            {
                float theta = (float)j / slices * MathF.PI * 2f;
                Vector3 d = new(MathF.Cos(theta), 0, MathF.Sin(theta));
                Vertex(centre + (d * radius), n, new Vector2(0.5f + (d.X * 0.5f), 0.5f - (d.Z * 0.5f)));
            }

            for (int j = 0; j < slices; j++)
            {
                Triangle(mid, first + j, first + j + 1);
            }
        }

        /// <summary>Triangles over rows of (columns + 1) vertices laid out row after row.</summary>
        public void GridTriangles(int start, int columns, int rows)
        {
            int stride = columns + 1;
            for (int i = 0; i < rows; i++)
            {
                for (int j = 0; j < columns; j++)
                {
                    int a = start + (i * stride) + j;
                    int c = a + stride;
                    Triangle(a, c, c + 1);
                    Triangle(a, c + 1, a + 1);
                }
            }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh { Name = name, Vertices = _positions.ToArray(), Normals = _normals.ToArray(), Uv = _uv.ToArray() };
            mesh.Triangles = _triangles.ToArray();
            return mesh;
        }
    }
}
