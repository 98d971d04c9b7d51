using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// A second way of bending the road: from a chain of path points (nearest first, each a position and a
/// forward direction) it hands one material the points as "_Path" and, as "_Offset" and "_OriginDir", where
/// the bent chain crosses z = 0 and which way it runs there. When the third point has passed behind z = 0,
/// two new points join at the far end and the first two go. Lifecycle: Awake fixes the size of "_Path";
/// Update feeds it. Main thread only.
/// </summary>
public class PathController : Component
{
    public const int DEBUG_LINE_STEPS = 10;
    public const float DISTANCE_BETWEEN_POINTS = 60f;

    /// <summary>The shader's "_Path" array length.</summary>
    public const int PathSize = 14;

    public List<Transform> path = new();
    public Material? material;

    private readonly Vector4[] _path = new Vector4[PathSize];
    private readonly List<Vector3> _bent = new();

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return (u * u * p0) + (2f * u * t * p1) + (t * t * p2);
    }

    public static Vector3 GetDirection(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        (2f * (1f - t) * (p1 - p0)) + (2f * t * (p2 - p1));

    /// <summary>The bent chain: each point continues from the previous bent one along its own direction, over the unbent points' distance along z.</summary>
    public static void BendChain(IReadOnlyList<Transform> points, List<Vector3> bent)
    {
        bent.Clear();
        if (points.Count == 0)
        {
            return;
        }

        bent.Add(points[0].Position);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            bent.Add(bent[i] + (points[i].Forward * (points[i + 1].Position.Z - points[i].Position.Z)));
        }
    }

    public void UpdatePath()
    {
        if (path.Count < 2 || path[0] == null)
        {
            return;
        }

        SceneObject? parent = path[0].Object.Parent;
        Vector3 last = path[^1].Position;
        Random r = TwoLaneRunnerController.Random;
        float r1 = (float)r.NextDouble();
        float r2 = (float)r.NextDouble();
        float r3 = (float)r.NextDouble();
        Vector3 direction = new Vector3(r1, r2, r3) is { } d && d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        Quaternion facing = MathUtil.LookRotation(direction, Vector3.UnitY);
        for (int k = 1; k <= 2; k++)
        {
            var point = new SceneObject("PathPoint", parent);
            point.Transform.Position = last + new Vector3(0f, 0f, DISTANCE_BETWEEN_POINTS * k);
            point.Transform.Rotation = facing;
            path.Add(point.Transform);
        }

        SceneObject.Destroy(path[0].Object);
        SceneObject.Destroy(path[1].Object);
        path.RemoveRange(0, 2);
    }

    protected override void Awake() => material?.SetVectorArray("_Path", new Vector4[PathSize]);

    protected override void Update()
    {
        path.RemoveAll(p => p == null || !p.Object.IsAlive);
        int n = path.Count;
        if (n == 0 || material == null)
        {
            return;
        }

        Array.Clear(_path);
        for (int i = 0; i < n && i < PathSize; i++)
        {
            Vector3 fwd = path[i].Forward;
            float z = path[i].Position.Z;
            _path[i] = i < n - 1 ? new Vector4(fwd.X, fwd.Y, fwd.Z, z) : new Vector4(-fwd.X, -fwd.Y, fwd.Z, z);
        }

        material.SetVectorArray("_Path", (ReadOnlySpan<Vector4>)_path);

        BendChain(path, _bent);
        for (int i = 0; i < n - 2; i += 2)
        {
            Vector3 a = _bent[i];
            Vector3 b = _bent[i + 1];
            Vector3 c = _bent[i + 2];
            if (i == 0 && c.Z < 0f)
            {
                Log.Info("Path 2 pos is: " + c.Z.ToString(CultureInfo.InvariantCulture));
                UpdatePath();
                return;
            }

            if (a.Z <= 0f && c.Z > 0f)
            {
                float s = -a.Z / (c.Z - a.Z);
                material.SetVector("_Offset", new Vector4(GetPoint(a, b, c, s), 0f));
                material.SetVector("_OriginDir", new Vector4(GetDirection(a, b, c, s), 0f));
            }
        }
    }
}
