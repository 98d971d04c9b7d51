/*
 * Play and Stop set a fade target and speed, and Update moves the fade level towards it. Each
 * frame Update writes Volume times that level, and Mute, to the source, so values set on the
 * source itself are overwritten. Until the first Play finds or adds a source, there is nothing to
 * push or stop.
 */
namespace Marquee.Platform.Audio;

/// <summary>
/// Background music on one looping source of its object, with fades in real time (menus keep their
/// music while the game is paused). Lifecycle as <see cref="Component"/>; main thread only.
/// </summary>
public sealed class MusicPlayer : Component
{
    public float Volume = 1f;

    public bool Mute;

    private AudioSource? _source;
    private float _fade = 1f;
    private float _fadeTarget = 1f;
    /// <summary>
    /// Level change per real second: a fade of 4 seconds gives 0.25.
    /// </summary>
    private float _fadeSpeed;

    public AudioClip? CurrentClip => _source?.Clip;

    public bool IsPlaying => _source?.IsPlaying ?? false;

    public void Play(AudioClip clip, float fadeSeconds = 0f)
    {
        AudioSource s = Source();
        if (s.Clip == clip && s.IsPlaying)
        {
            return;
        }

        s.Clip = clip;
        s.Loop = true;
        _fade = fadeSeconds > 0f ? 0f : 1f;
        _fadeTarget = 1f;
        _fadeSpeed = fadeSeconds > 0f ? 1f / fadeSeconds : 0f;
        // Pushed before the start, so a fade-in begins silent instead of at the source's previous
        // volume.
        Push();
        s.Play();
    }

    public void Stop(float fadeSeconds = 0f)
    {
        if (fadeSeconds <= 0f)
        {
            _source?.Stop();
            return;
        }

        _fadeTarget = 0f;
        _fadeSpeed = 1f / fadeSeconds;
    }

    protected internal override void Update()
    {
        if (_fade != _fadeTarget)
        {
            _fade = MathUtil.MoveTowards(_fade, _fadeTarget, _fadeSpeed * Time.UnscaledDeltaTime);
            if (_fade <= 0f && _fadeTarget <= 0f)
            {
                _source?.Stop();
            }
        }

        Push();
    }

    private void Push()
    {
        if (_source != null)
        {
            _source.Volume = Volume * _fade;
            _source.Mute = Mute;
        }
    }

    private AudioSource Source()
    {
        if (_source == null)
        {
            _source = Object.GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
            // Otherwise the source would start its clip by itself when it is enabled again.
            _source.PlayOnAwake = false;
        }

        return _source;
    }
}
