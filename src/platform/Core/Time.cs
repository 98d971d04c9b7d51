namespace Marquee.Platform;

/// <summary>
/// Frame timing of the current engine. Scaled values follow <see cref="TimeScale"/>; unscaled and
/// real values do not. Read on the main thread only.
/// </summary>
public static class Time
{
    private static Engine E => Engine.Current;

    /// <summary>Scaled game seconds since the engine started.</summary>
    public static float Now => (float)E.ScaledTime;

    /// <summary>Scaled seconds of this frame (of this fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => E.InFixedStep ? E.FixedDeltaTime * E.TimeScale : E.ScaledDelta;

    public static float UnscaledTime => (float)E.UnscaledTime;

    public static float UnscaledDeltaTime => E.UnscaledDelta;

    /// <summary>Real seconds since the engine started, from its clock, also between frames.</summary>
    public static float RealtimeSinceStartup => (float)E.RealTime;

    public static float TimeScale
    {
        get => E.TimeScale;
        set => E.TimeScale = Math.Max(0f, value);
    }

    public static float FixedDeltaTime
    {
        get => E.FixedDeltaTime;
        set => E.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Number of frames that have started.</summary>
    public static int FrameCount => E.FrameCount;
}
