namespace Marquee.Platform.Animation;

/// <summary>How a curve continues before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Hold the first/last value.</summary>
    Clamp,

    /// <summary>Repeat the key range.</summary>
    Loop,

    /// <summary>Repeat the key range forwards then backwards.</summary>
    PingPong,
}

/// <summary>
/// A value over time made of keys joined by cubic Hermite segments (each key's out-tangent and the
/// next key's in-tangent give the slopes). Keys are kept sorted by time. Plain data (public fields) so
/// scene data can hold it; <see cref="Evaluate"/> does not allocate. Main thread or any thread when not
/// being edited.
/// </summary>
public sealed class AnimationCurve
{
    public List<Keyframe> Keys = new();

    public CurveWrapMode PreWrapMode = CurveWrapMode.Clamp;

    public CurveWrapMode PostWrapMode = CurveWrapMode.Clamp;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys.AddRange(keys);
        Sort();
    }

    public int Length => Keys.Count;

    public Keyframe this[int index] => Keys[index];

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float Duration => Keys.Count == 0 ? 0f : Keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1), flat at both ends (smooth start and stop).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < Keys.Count && Keys[i].Time < key.Time)
        {
            i++;
        }

        if (i < Keys.Count && Keys[i].Time == key.Time)
        {
            Keys[i] = key;
            return i;
        }

        Keys.Insert(i, key);
        return i;
    }

    /// <summary>Adds a key whose tangents follow its neighbours (flat at the ends).</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        SmoothTangents(i);
        return i;
    }

    public void RemoveKey(int index) => Keys.RemoveAt(index);

    /// <summary>Sets both tangents of a key to the slope between its neighbours (0 at the ends).</summary>
    public void SmoothTangents(int index)
    {
        if (index <= 0 || index >= Keys.Count - 1)
        {
            return;
        }

        Keyframe prev = Keys[index - 1];
        Keyframe next = Keys[index + 1];
        float slope = next.Time == prev.Time ? 0f : (next.Value - prev.Value) / (next.Time - prev.Time);
        Keyframe k = Keys[index];
        k.InTangent = slope;
        k.OutTangent = slope;
        Keys[index] = k;
    }

    public float Evaluate(float time)
    {
        int n = Keys.Count;
        if (n == 0)
        {
            return 0f;
        }

        if (n == 1)
        {
            return Keys[0].Value;
        }

        float start = Keys[0].Time;
        float end = Keys[n - 1].Time;
        float span = end - start;
        if (time < start)
        {
            time = Wrap(time, start, span, PreWrapMode);
        }
        else if (time > end)
        {
            time = Wrap(time, start, span, PostWrapMode);
        }

        // Keys are few; a linear scan keeps this simple and allocation free.
        int i = 0;
        while (i < n - 2 && time >= Keys[i + 1].Time)
        {
            i++;
        }

        return Segment(Keys[i], Keys[i + 1], time);
    }

    /// <summary>Keeps keys in time order after direct edits of <see cref="Keys"/>.</summary>
    public void Sort() => Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));

    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (span <= 0f || mode == CurveWrapMode.Clamp)
        {
            return Math.Clamp(time, start, start + span);
        }

        float local = time - start;
        float m = local - (MathF.Floor(local / span) * span);
        if (mode == CurveWrapMode.PingPong && ((int)MathF.Floor(local / span) & 1) != 0)
        {
            m = span - m;
        }

        return start + m;
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return time >= b.Time ? b.Value : a.Value;
        }

        float s = Math.Clamp((time - a.Time) / dt, 0f, 1f);
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }
}
