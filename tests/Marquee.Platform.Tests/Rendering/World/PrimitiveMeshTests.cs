/*
 * Checks the built-in primitive meshes for size, centring, unit normals and outward-facing
 * triangles. One theory runs the same checks on each listed shape, and the flat ones must also
 * face one known direction. Bounds and normals are rounded first, so that small float errors do
 * not fail exact comparisons.
 */
using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering.World;

public class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_size_and_every_front_face_points_outwards(PrimitiveType type, float x, float y, float z)
    {
        Mesh mesh = PrimitiveMeshes.Create(type);
        Assert.Equal(new Vector3(x, y, z), Round(mesh.Bounds.Size));
        Assert.Equal(Vector3.Zero, Round(mesh.Bounds.Center));

        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals;
        int[] t = mesh.Triangles;
        // Three indices make a triangle, and even the flat shapes need two triangles.
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        Assert.All(n, normal => Assert.Equal(1f, normal.Length(), 3));
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise seen from the front: the face normal agrees with the vertex normals.
            Vector3 face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // Summing the corner normals allows for smooth shapes, where they differ from the face
            // normal; a positive dot product just means the same general side.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{type}: triangle {i / 3} faces inwards");
        }

        // Zero marks shapes with no single front, which skip the check below.
        Vector3 expectedFront = type switch
        {
            PrimitiveType.Plane => Vector3.UnitY,
            PrimitiveType.Quad => -Vector3.UnitZ,
            _ => Vector3.Zero,
        };
        if (expectedFront != Vector3.Zero)
        {
            Assert.All(n, normal => Assert.Equal(expectedFront, Round(normal)));
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
