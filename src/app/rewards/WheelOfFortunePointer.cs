using System.Collections;
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.Rewards;

/// <summary>
/// The wheel's pointer: each segment that comes under it clicks and its label grows to
/// <see cref="endScale"/> in 0.05 s, and shrinks back in 0.1 s when it leaves. Segments are angle ranges
/// of the wheel (degrees from the pointer at rest); contacts in the first second are ignored, as the
/// wheel at rest touches the pointer. Main thread only.
/// </summary>
public class WheelOfFortunePointer : Component
{
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = new(2f, 2f, 2f);
    public bool setup;

    /// <summary>The segments: their angle range on the wheel and their label.</summary>
    public List<(float Min, float Max, Transform Label)> Segments = new();

    /// <summary>Clicks played so far (tests and diagnostics).</summary>
    public int Clicks { get; private set; }

    private int _current = -1;

    /// <summary>The segment under the pointer for a wheel angle, -1 for none.</summary>
    public int SegmentAt(float wheelAngle)
    {
        float a = ((-wheelAngle % 360f) + 360f) % 360f;
        return Segments.FindIndex(s => a >= s.Min && a < s.Max);
    }

    protected override void Start()
    {
        setup = false;
        StartRoutine(E_Setup());
    }

    protected override void Update()
    {
        if (WheelOfFortuneController.instance is not { } wheel)
        {
            return;
        }

        int now = SegmentAt(wheel.Angle);
        if (now == _current)
        {
            return;
        }

        if (setup && _current >= 0)
        {
            StartRoutine(E_Scale(Segments[_current].Label, endScale, startScale, 0.1f));
        }

        _current = now;
        if (setup && now >= 0)
        {
            Clicks++;
            AudioCenter.Play("tap");
            StartRoutine(E_Scale(Segments[now].Label, startScale, endScale, 0.05f));
        }
    }

    private IEnumerator E_Setup()
    {
        yield return new WaitForSeconds(1f);
        setup = true;
    }

    private static IEnumerator E_Scale(Transform label, Vector3 from, Vector3 to, float seconds)
    {
        float t = 0f;
        while (t < seconds)
        {
            label.LocalScale = Vector3.Lerp(from, to, t / seconds);
            yield return null;
            t += Time.DeltaTime;
        }

        label.LocalScale = to;
    }
}
