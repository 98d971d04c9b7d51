/*
 * Interp selects a curve by its enum value and evaluates it at t; every curve gives 0 at t = 0 and
 * 1 at t = 1, so the result serves as a blend weight. Nothing clamps t.
 */
namespace Tivora.MobileComponents;

/// <summary>Easing curves over t (normally 0 to 1). Pure and thread-safe.</summary>
public static class Interpolation
{
    public enum Type
    {
        Linear = 0,
        EaseInQuad = 1,
        EaseOutQuad = 2,
        EaseInOutQuad = 3,
        EaseInCubic = 4,
        EaseOutCubic = 5,
        EaseInOutCubic = 6,
    }

    /// <summary>The easing of <paramref name="type"/>; Linear and unknown values give t.</summary>
    public static float Interp(float t, Type type) => type switch
    {
        Type.EaseInQuad => EaseInQuad(t),
        Type.EaseOutQuad => EaseOutQuad(t),
        Type.EaseInOutQuad => EaseInOutQuad(t),
        Type.EaseInCubic => EaseInCubic(t),
        Type.EaseOutCubic => EaseOutCubic(t),
        Type.EaseInOutCubic => EaseInOutCubic(t),
        _ => t,
    };

    public static float EaseInQuad(float t) => t * t;

    /// <summary>
    /// Parabola peaking at t = 1: 0.5 gives 0.75, and past 1 it falls again.
    /// </summary>
    public static float EaseOutQuad(float t) => -(t - 2f) * t;

    public static float EaseInOutQuad(float t)
    {
        if (t < 0.5f)
        {
            float d = 2f * t;
            return d * d * 0.5f;
        }

        // Rescales the second half to u from 0 to 1; t = 0.75 gives u = 0.5 and 0.875, and both
        // halves meet at 0.5.
        float u = (t - 0.5f) * 2f;
        return 0.5f - (u * (u - 2f) * 0.5f);
    }

    public static float EaseInCubic(float t) => t * t * t;

    public static float EaseOutCubic(float t)
    {
        float u = t - 1f;
        return (u * u * u) + 1f;
    }

    public static float EaseInOutCubic(float t)
    {
        if (t < 0.5f)
        {
            float d = 2f * t;
            return d * d * d * 0.5f;
        }

        // Here u runs from -1 to 0, so t = 0.75 gives u = -0.5 and 0.9375.
        float u = ((t - 0.5f) * 2f) - 1f;
        return (((u * u * u) + 1f) * 0.5f) + 0.5f;
    }
}
