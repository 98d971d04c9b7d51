using System.Numerics;

namespace Marquee.Platform.Audio;

/// <summary>
/// Plays a clip on its object: the main clip (<see cref="Play"/>, loop, time, <see cref="IsPlaying"/>)
/// and any number of fire-and-forget one-shots. Volume, pitch, loop and mute are applied every frame.
/// With <see cref="PlayOnAwake"/> it starts its clip when enabled. Disabling it stops everything.
/// Voices come from <see cref="AudioSystem.Backend"/> and are advanced in Update with the frame's game
/// time. Lifecycle as <see cref="Component"/>; main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    public bool Mute;

    public bool PlayOnAwake = true;

    private readonly List<IAudioVoice> _oneShots = new();
    private IAudioVoice? _voice;
    private float _delay = -1f;
    private bool _autoPlayed;

    /// <summary>Whether the main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => (_voice?.IsPlaying ?? false) || _delay >= 0f;

    /// <summary>Playing one-shots.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Seconds into the main clip; setting it restarts the clip there when playing.</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set
        {
            if (_voice is { IsPlaying: true } v)
            {
                v.Play(value);
            }
        }
    }

    /// <summary>Makes an object with a source that plays the clip once at a point and then removes itself.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        AudioSource s = obj.AddComponent<AudioSource>();
        s.Volume = volume;
        s.Clip = clip;
        s.Play();
        SceneObject.Destroy(obj, clip.Length);
        return s;
    }

    public void Play()
    {
        _delay = -1f;
        if (Clip == null)
        {
            return;
        }

        _autoPlayed = true;
        if (_voice == null || _voice.Clip != Clip)
        {
            _voice?.Dispose();
            _voice = AudioSystem.Backend.CreateVoice(Clip);
        }

        Apply(_voice, 1f);
        _voice.Loop = Loop;
        _voice.Play();
    }

    /// <summary>Plays the main clip after <paramref name="delaySeconds"/> of game time.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            Play();
            return;
        }

        _voice?.Stop();
        _delay = delaySeconds;
    }

    /// <summary>Plays a clip once on top of whatever plays; it does not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        IAudioVoice v = AudioSystem.Backend.CreateVoice(clip);
        Apply(v, volumeScale);
        v.Loop = false;
        v.Play();
        _oneShots.Add(v);
    }

    public void Stop()
    {
        _delay = -1f;
        _voice?.Stop();
        StopOneShots();
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void Start()
    {
        // Builders set the clip after the component exists.
        if (PlayOnAwake && Clip != null && !_autoPlayed)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        float game = AudioSystem.Paused ? 0f : Marquee.Platform.Time.DeltaTime;
        float real = AudioSystem.Paused ? 0f : Marquee.Platform.Time.UnscaledDeltaTime;
        if (_delay >= 0f)
        {
            _delay -= game;
            if (_delay < 0f)
            {
                Play();
            }
        }

        if (_voice != null)
        {
            Apply(_voice, 1f);
            _voice.Loop = Loop;
            _voice.Update(game, real);
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            IAudioVoice v = _oneShots[i];
            v.Update(game, real);
            if (!v.IsPlaying)
            {
                v.Dispose();
                _oneShots.RemoveAt(i);
            }
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
        StopOneShots();
    }

    private void Apply(IAudioVoice v, float scale)
    {
        v.Volume = Mute ? 0f : Math.Clamp(Volume * scale * AudioSystem.MasterVolume, 0f, 1f);
        v.Pitch = Pitch;
    }

    private void StopOneShots()
    {
        foreach (IAudioVoice v in _oneShots)
        {
            v.Stop();
            v.Dispose();
        }

        _oneShots.Clear();
    }
}
