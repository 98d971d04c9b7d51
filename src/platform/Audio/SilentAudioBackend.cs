namespace Marquee.Platform.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice plays for its clip's length (divided by its pitch) in game
/// time and then stops, unless it loops. Records every start in <see cref="Played"/> for tests and
/// diagnostics. Main thread only.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<string> _played = new();

    public string Name => "silent";

    /// <summary>Clip names in the order they were started.</summary>
    public IReadOnlyList<string> Played => _played;

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip);

    public void ClearHistory() => _played.Clear();

    private sealed class Voice(SilentAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        private bool _paused;

        public AudioClip Clip { get; } = clip;

        public bool IsPlaying { get; private set; }

        public float Time { get; private set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public bool Loop { get; set; }

        public void Play(float fromSeconds = 0f)
        {
            Time = Math.Clamp(fromSeconds, 0f, Clip.Length);
            IsPlaying = true;
            _paused = false;
            owner._played.Add(Clip.Name);
        }

        public void Stop()
        {
            IsPlaying = false;
            _paused = false;
            Time = 0f;
        }

        public void Pause()
        {
            if (IsPlaying)
            {
                IsPlaying = false;
                _paused = true;
            }
        }

        public void Resume()
        {
            if (_paused)
            {
                IsPlaying = true;
                _paused = false;
            }
        }

        public void Update(float gameDeltaSeconds, float realDeltaSeconds)
        {
            if (!IsPlaying)
            {
                return;
            }

            float len = Clip.Length;
            Time += gameDeltaSeconds * Math.Abs(Pitch);
            if (Time >= len)
            {
                if (Loop && len > 0f)
                {
                    Time %= len;
                }
                else
                {
                    IsPlaying = false;
                    Time = 0f;
                }
            }
        }

        public void Dispose() => IsPlaying = false;
    }
}
