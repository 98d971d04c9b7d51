using System.Reflection;

namespace Marquee.Platform.Animation;

/// <summary>
/// Calls animation events by name on the components of the animated object, and finds the events a
/// stretch of playing time passed. Main thread only.
/// </summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// Fires the clip's events whose time lies in (from, to] of unwrapped playing time (looping clips
    /// repeat them each pass); <paramref name="includeStart"/> also fires events at exactly <paramref name="from"/>.
    /// </summary>
    public static void FireBetween(AnimationClip clip, SceneObject target, float from, float to, bool includeStart)
    {
        if (clip.Events.Count == 0 || to < from)
        {
            return;
        }

        float len = clip.Duration;
        if (!clip.IsLooping || len <= 0f)
        {
            foreach (AnimationEvent e in clip.Events.ToArray())
            {
                if ((e.Time > from || (includeStart && e.Time == from)) && e.Time <= to)
                {
                    Fire(target, e);
                }
            }

            return;
        }

        // Passes are walked in time order so a long frame still fires each pass once.
        int firstPass = (int)MathF.Floor(from / len);
        int lastPass = (int)MathF.Floor(to / len);
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (AnimationEvent e in clip.Events.ToArray())
            {
                float t = (pass * len) + e.Time;
                if ((t > from || (includeStart && t == from)) && t <= to)
                {
                    Fire(target, e);
                }
            }
        }
    }

    public static void Fire(SceneObject target, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.FunctionName) || !target.IsAlive)
        {
            return;
        }

        bool received = false;
        foreach (Component c in target.Components.ToArray())
        {
            foreach (MethodInfo m in MethodCache.Find(c.GetType(), e.FunctionName))
            {
                if (TryArgument(m, e, out object?[]? args))
                {
                    received = true;
                    try
                    {
                        m.Invoke(c, args);
                    }
                    catch (TargetInvocationException ex) when (ex.InnerException != null)
                    {
                        Log.Error($"{c.GetType().Name}.{e.FunctionName} (animation event): {ex.InnerException}");
                    }

                    break;
                }
            }
        }

        if (!received)
        {
            Log.Warning($"AnimationEvent '{e.FunctionName}' on '{target.ScenePath}' has no receiver");
        }
    }

    private static bool TryArgument(MethodInfo m, AnimationEvent e, out object?[]? args)
    {
        ParameterInfo[] ps = m.GetParameters();
        args = null;
        if (ps.Length == 0)
        {
            return true;
        }

        Type t = ps[0].ParameterType;
        object? value =
            t == typeof(string) ? e.StringParameter :
            t == typeof(float) ? e.FloatParameter :
            t == typeof(int) ? e.IntParameter :
            t == typeof(bool) ? e.IntParameter != 0 :
            t == typeof(AnimationEvent) ? e :
            e.ObjectParameter is { } o && t.IsInstanceOfType(o) ? o :
            null;
        if (value == null && !(e.ObjectParameter == null && !t.IsValueType))
        {
            return false;
        }

        args = new[] { value };
        return true;
    }
}
