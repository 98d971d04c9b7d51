using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Physics;

/// <summary>
/// A collider shaped like a mesh: <see cref="SharedMesh"/>, else the mesh its object's
/// <see cref="MeshFilter"/> draws. Convex (<see cref="Convex"/>, and always on a rigid body, which
/// cannot carry a hollow shape) it is the mesh's convex hull; otherwise, static, its triangles.
/// A mesh edited in place (its version changes) is rebuilt before the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;
    private Mesh? _builtMesh;
    private int _builtVersion;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            MarkChanged();
        }
    }

    internal override bool SourceChanged => UsedMesh is { } m ? m != _builtMesh || m.Version != _builtVersion : _builtMesh != null;

    private Mesh? UsedMesh => _mesh ?? GetComponent<MeshFilter>()?.DrawnMesh;

    internal override RigidBodyShape CreateShape(Vector3 worldScale) => new SphereShape(Positive(0f));

    internal override void CreateShapes(Vector3 worldScale, bool onStaticBody, List<RigidBodyShape> shapes)
    {
        Mesh? mesh = UsedMesh;
        _builtMesh = mesh;
        _builtVersion = mesh?.Version ?? 0;
        if (mesh == null || mesh.VertexCount == 0)
        {
            // Without a mesh there is nothing to touch; a point keeps the collider in queries' reach.
            shapes.Add(CreateShape(worldScale));
            return;
        }

        Vector3[] vertices = mesh.Vertices;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            points[i] = (vertices[i] * worldScale) - (Center * worldScale);
        }

        int[] triangles = mesh.Triangles;
        if (_convex || !onStaticBody || triangles.Length < 3)
        {
            shapes.Add(new PointCloudShape(points));
            return;
        }

        var triangleMesh = new TriangleMesh(points, triangles, true);
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(triangleMesh))
        {
            shapes.Add(t);
        }
    }
}
