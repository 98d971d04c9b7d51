namespace Marquee.Platform.Animation;

public enum ClipWrapMode
{
    /// <summary>Plays once and holds the last frame.</summary>
    Once,

    Loop,

    PingPong,

    /// <summary>Plays once and holds the last frame (kept apart for scene data).</summary>
    ClampForever,
}

/// <summary>
/// Curves over the properties of an object tree, plus events at times. Sampled by an
/// <see cref="Animator"/> or an <see cref="AnimationPlayer"/>, or directly with <see cref="SampleAnimation"/>.
/// Plain data (public fields) so scene data and bundles can hold it. Main thread only.
/// </summary>
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Length in seconds; 0 means the time of the last key of any curve or event.</summary>
    public float Length;

    public float FrameRate = 60f;

    public ClipWrapMode WrapMode = ClipWrapMode.Once;

    public List<FloatCurveBinding> Curves = new();

    public List<ObjectCurveBinding> ObjectCurves = new();

    public List<AnimationEvent> Events = new();

    public bool IsLooping => WrapMode is ClipWrapMode.Loop or ClipWrapMode.PingPong;

    /// <summary>The playing length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f)
            {
                return Length;
            }

            float max = 0f;
            foreach (FloatCurveBinding c in Curves)
            {
                max = Math.Max(max, c.Curve.Duration);
            }

            foreach (ObjectCurveBinding c in ObjectCurves)
            {
                foreach (ObjectKeyframe k in c.Keys)
                {
                    max = Math.Max(max, k.Time);
                }
            }

            foreach (AnimationEvent e in Events)
            {
                max = Math.Max(max, e.Time);
            }

            return max;
        }
    }

    /// <summary>Adds (or replaces) the curve of one property.</summary>
    public void SetCurve(string path, string type, string property, AnimationCurve curve)
    {
        Curves.RemoveAll(c => c.Path == path && c.Type == type && string.Equals(c.Property, property, StringComparison.OrdinalIgnoreCase));
        Curves.Add(new FloatCurveBinding { Path = path, Type = type, Property = property, Curve = curve });
    }

    public void SetObjectCurve(string path, string type, string property, params ObjectKeyframe[] keys)
    {
        ObjectCurves.RemoveAll(c => c.Path == path && c.Type == type && string.Equals(c.Property, property, StringComparison.OrdinalIgnoreCase));
        ObjectCurves.Add(new ObjectCurveBinding { Path = path, Type = type, Property = property, Keys = keys.ToList() });
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        Events.Add(animationEvent);
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The clip time for an unwrapped playing time, by the wrap mode.</summary>
    public float WrapTime(float time)
    {
        float len = Duration;
        if (len <= 0f)
        {
            return 0f;
        }

        switch (WrapMode)
        {
            case ClipWrapMode.Loop:
                return time - (MathF.Floor(time / len) * len);
            case ClipWrapMode.PingPong:
                float m = time - (MathF.Floor(time / len) * len);
                return ((int)MathF.Floor(time / len) & 1) != 0 ? len - m : m;
            default:
                return Math.Clamp(time, 0f, len);
        }
    }

    /// <summary>Sets every animated property of <paramref name="root"/>'s tree to its value at <paramref name="time"/>.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var binder = new AnimationBinder(root);
        binder.Sample(this, WrapTime(time), 1f);
        binder.Apply(1f);
    }

    public override string ToString() => Name;
}
