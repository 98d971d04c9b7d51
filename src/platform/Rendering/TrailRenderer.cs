using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// A ribbon behind its moving object: each LateUpdate it adds the object's position when it has moved
/// at least <see cref="MinVertexDistance"/>, and forgets points older than <see cref="Time"/> seconds of
/// game time; width and colour blend from the head (start) to the tail (end).
/// Lifecycle as <see cref="RendererComponent"/>; main thread only.
/// </summary>
public sealed class TrailRenderer : RendererComponent
{
    /// <summary>Seconds a point stays.</summary>
    public float Time = 5f;

    public float MinVertexDistance = 0.1f;

    public float StartWidth = 1f;

    public float EndWidth;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0f);

    public bool Emitting = true;

    private readonly List<(Vector3 Position, float Born)> _points = new();
    private float _clock;

    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    public void Clear() => _points.Clear();

    public override void DrawWorld(CameraDrawContext context)
    {
        int n = _points.Count;
        if (n == 0)
        {
            return;
        }

        // The head follows the object even between recorded points.
        Vector3 head = Transform.Position;
        Color tint = EffectiveMaterial?.Color ?? Color.White;
        Vector3 prev = head;
        for (int i = n - 1; i >= 0; i--)
        {
            Vector3 p = _points[i].Position;
            float age = Time > 0f ? Math.Clamp((_clock - _points[i].Born) / Time, 0f, 1f) : 1f;
            if (p != prev)
            {
                LineRenderer.DrawSegment(context, prev, p, MathUtil.Lerp(StartWidth, EndWidth, age), Color.Lerp(StartColor, EndColor, age) * tint);
            }

            prev = p;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _points.Clear();
    }

    protected internal override void LateUpdate()
    {
        _clock += Marquee.Platform.Time.DeltaTime;
        _points.RemoveAll(p => _clock - p.Born > Time);
        if (!Emitting)
        {
            return;
        }

        Vector3 pos = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, pos) >= MinVertexDistance)
        {
            _points.Add((pos, _clock));
        }
    }
}
