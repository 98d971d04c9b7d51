using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// Feeds the road materials their bend: ten random curves (radius, length as a fraction of a full circle,
/// angle, 0), nearest first, handed over as "_Curves" every time the road advances, the first curve shortened
/// by the distance travelled and replaced by a new one at the far end once used up; after the player's death
/// it fades the road out through "_FadePos". Lifecycle: Start draws the curves. Main thread only.
/// </summary>
public class PathMover : Component
{
    public const int CurveCount = 10;

    public Material[] pathMaterials = [];
    public float curveRadius = 200f;
    public float minLength = 0.11f;
    public float maxLength = 0.3f;
    public float fadeDelay = 3f;
    public float fadeEnd = 3f;
    public float fadeTime = 2f;
    public float[] curveStartFades = [];
    public float currentLength;
    public List<Vector4> curves = new();

    private readonly Vector4[] _handed = new Vector4[CurveCount];
    private Routine? _fade;

    /// <summary>Road left on the first curve for a full curve of this length, in world units.</summary>
    public float ArcLength(float length) => SafeRadius * MathF.PI * 2f * length;

    private float SafeRadius => curveRadius > 0f ? curveRadius : 200f;

    public void InitCurves()
    {
        curves.Clear();
        for (int i = 0; i < CurveCount; i++)
        {
            curves.Add(NewCurve());
        }

        SetPath();
    }

    public void SetPath()
    {
        int n = Math.Min(curves.Count, CurveCount);
        for (int i = 0; i < _handed.Length; i++)
        {
            _handed[i] = i < n ? curves[i] : Vector4.Zero;
        }

        foreach (Material m in pathMaterials)
        {
            m?.SetVectorArray(CurvedRoad.CurvesProperty, (ReadOnlySpan<Vector4>)_handed);
        }
    }

    /// <summary>The road advanced by this distance: the first curve shrinks; used-up curves make room for new ones.</summary>
    public void MovePath(float speed)
    {
        if (curves.Count == 0)
        {
            return;
        }

        currentLength -= speed;
        curves[0] = curves[0] with { Y = currentLength / (SafeRadius * 2f * MathF.PI) };

        // A step longer than the next curve too moves on again (bounded: a curve is never shorter than the
        // smallest length drawn, so a sane step uses at most a few).
        for (int guard = 0; currentLength < 0f && guard < CurveCount; guard++)
        {
            UpdateCurve();
            currentLength += ArcLength(curves[0].Y);
        }

        if (currentLength < 0f)
        {
            currentLength = ArcLength(curves[0].Y);
        }

        curves[0] = curves[0] with { Y = currentLength / (SafeRadius * 2f * MathF.PI) };
        SetPath();
    }

    public void UpdateCurve()
    {
        if (curves.Count < 2)
        {
            return;
        }

        curves[1] = curves[1] with { Z = curves[0].Z + curves[1].Z };
        curves.RemoveAt(0);
        curves.Add(NewCurve());
    }

    public void Restart()
    {
        StopRoutine(_fade);
        _fade = null;
        int n = Math.Min(curveStartFades.Length, pathMaterials.Length);
        for (int i = 0; i < n; i++)
        {
            pathMaterials[i]?.SetFloat(CurvedRoad.FadeProperty, curveStartFades[i]);
        }
    }

    public void TriggerDeathFade()
    {
        StopRoutine(_fade);
        _fade = StartRoutine(FadeRoutine());
    }

    public IEnumerator FadeRoutine()
    {
        yield return new WaitForSeconds(fadeDelay);
        float t = 0f;
        int n = Math.Min(curveStartFades.Length, pathMaterials.Length);
        while (true)
        {
            t += fadeTime > 0f ? Time.DeltaTime / fadeTime : 1f;
            float k = Math.Clamp(t, 0f, 1f);
            for (int i = 0; i < n; i++)
            {
                pathMaterials[i]?.SetFloat(CurvedRoad.FadeProperty, curveStartFades[i] + ((fadeEnd - curveStartFades[i]) * k));
            }

            if (t >= 1f)
            {
                yield break;
            }

            yield return null;
        }
    }

    protected override void Awake() => CurvedRoad.Register();

    protected override void Start()
    {
        if (curveRadius <= 0f || minLength <= 0f || maxLength < minLength)
        {
            Log.Error($"PathMover: curves need a radius above 0 and 0 < minLength <= maxLength (radius {curveRadius}, lengths {minLength}..{maxLength}); the defaults are used");
            (curveRadius, minLength, maxLength) = (curveRadius > 0f ? curveRadius : 200f, 0.11f, 0.3f);
        }

        InitCurves();
        currentLength = ArcLength(curves[0].Y);
    }

    private Vector4 NewCurve()
    {
        // Length first, then angle.
        float length = minLength + ((float)TwoLaneRunnerController.Random.NextDouble() * (maxLength - minLength));
        float angle = -MathF.PI + ((float)TwoLaneRunnerController.Random.NextDouble() * MathF.PI * 2f);
        return new Vector4(curveRadius, length, angle, 0f);
    }
}
