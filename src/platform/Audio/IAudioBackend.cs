namespace Marquee.Platform.Audio;

/// <summary>
/// Where sound goes: the sound device (window builds) or nowhere (<see cref="SilentAudioBackend"/>, the
/// default and what tests use). Main thread only.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>A voice that can play this clip (several voices may share one clip).</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>
/// One playing copy of a clip. Its owner calls <see cref="Update"/> once per frame with the frame's game
/// and real seconds, so a voice knows when its clip has run out. Main thread only.
/// </summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    bool IsPlaying { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }

    float Volume { get; set; }

    float Pitch { get; set; }

    bool Loop { get; set; }

    void Play(float fromSeconds = 0f);

    void Stop();

    void Pause();

    void Resume();

    void Update(float gameDeltaSeconds, float realDeltaSeconds);
}
