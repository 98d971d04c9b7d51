namespace Marquee.Platform.Audio;

/// <summary>
/// The audio backend in use (silent until a window host installs a device backend) and the listener's
/// master volume and pause. Static because sources reach it from anywhere. Main thread only.
/// </summary>
public static class AudioSystem
{
    private static IAudioBackend _backend = new SilentAudioBackend();

    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>Pauses every source (the app going to the background).</summary>
    public static bool Paused { get; set; }

    /// <summary>Back to a fresh silent backend (tests).</summary>
    public static void Reset()
    {
        _backend = new SilentAudioBackend();
        MasterVolume = 1f;
        Paused = false;
    }
}
