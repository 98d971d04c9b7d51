using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// A fading trail behind a moving object through its line renderer: point 0 is the object, a new point is
/// added each time it has moved <see cref="minimumVertexDistance"/> from the last, every older point drifts
/// by −<see cref="velocity"/> per second and is dropped after <see cref="lifetime"/> game seconds.
/// Lifecycle: Awake takes the line renderer. Main thread only.
/// </summary>
public class LineRenderTrail : Component
{
    public float lifetime = 5f;
    public float minimumVertexDistance = 0.1f;
    public Vector3 velocity;
    public LineRenderer? line;
    public List<Vector3> points = new();
    [SceneIgnore]
    public Queue<float> spawnTimes = new();

    public void AddPoint(Vector3 position)
    {
        points.Insert(Math.Min(1, points.Count), position);
        spawnTimes.Enqueue(Time.Now);
    }

    public void RemovePoint()
    {
        if (spawnTimes.Count > 0)
        {
            spawnTimes.Dequeue();
        }

        // The head (point 0) is the object itself; only trail points go.
        if (points.Count > 1)
        {
            points.RemoveAt(points.Count - 1);
        }
    }

    protected override void Awake()
    {
        line ??= GetComponent<LineRenderer>();
        if (line != null)
        {
            line.UseWorldSpace = true;
        }

        points.Clear();
        points.Add(Transform.Position);
        spawnTimes.Clear();
        Apply();
    }

    protected override void Update()
    {
        while (spawnTimes.Count > 0 && Time.Now - spawnTimes.Peek() > lifetime)
        {
            RemovePoint();
        }

        Vector3 drift = velocity * Time.DeltaTime;
        for (int i = 1; i < points.Count; i++)
        {
            points[i] -= drift;
        }

        Vector3 here = Transform.Position;
        if (points.Count < 2 || Vector3.Distance(here, points[1]) > minimumVertexDistance)
        {
            AddPoint(here);
        }

        points[0] = here;
        Apply();
    }

    private void Apply()
    {
        if (line == null)
        {
            return;
        }

        line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
    }
}
