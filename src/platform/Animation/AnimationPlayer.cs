namespace Marquee.Platform.Animation;

/// <summary>
/// Plays clips on its object's tree without a state machine (attention wiggles, simple loops): one clip
/// at a time, by name, in game time. Disabling it halts the animation where it is; with
/// <see cref="PlayAutomatically"/> enabling it starts <see cref="Clip"/> from the beginning.
/// Lifecycle as <see cref="Component"/>; main thread only.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>The default clip.</summary>
    public AnimationClip? Clip;

    public List<AnimationClip> Clips = new();

    public bool PlayAutomatically = true;

    public float Speed = 1f;

    private AnimationBinder? _binder;
    private AnimationClip? _playing;
    private float _time;
    private bool _fresh;

    public bool IsPlaying => _playing != null;

    public AnimationClip? CurrentClip => _playing;

    /// <summary>Seconds into the playing clip (unwrapped).</summary>
    public float Time
    {
        get => _time;
        set => _time = value;
    }

    public bool Play() => Clip != null && Play(Clip);

    public bool Play(string clipName)
    {
        AnimationClip? clip = Clips.Find(c => c.Name == clipName) ?? (Clip?.Name == clipName ? Clip : null);
        if (clip == null)
        {
            Log.Warning($"AnimationPlayer on '{Object.ScenePath}': no clip named '{clipName}'");
            return false;
        }

        return Play(clip);
    }

    public bool IsPlayingClip(string clipName) => _playing?.Name == clipName;

    public void Stop() => _playing = null;

    public void Rewind() => _time = 0f;

    /// <summary>Advances the playing clip and writes its values; Update calls it with the frame's game time.</summary>
    public void Advance(float deltaSeconds)
    {
        if (_playing is not { } clip)
        {
            return;
        }

        float prev = _time;
        _time += deltaSeconds * Speed;
        AnimationEventDispatcher.FireBetween(clip, Object, prev, _time, _fresh);
        _fresh = false;
        _binder ??= new AnimationBinder(Object);
        _binder.Sample(clip, clip.WrapTime(_time), 1f);
        _binder.Apply(1f);
        if (!clip.IsLooping && _time >= clip.Duration && _playing == clip)
        {
            _playing = null;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayAutomatically && Clip != null)
        {
            Play(Clip);
        }
    }

    protected internal override void Start()
    {
        // Scene data and builders set the clip after the component exists.
        if (PlayAutomatically && Clip != null && _playing == null)
        {
            Play(Clip);
        }
    }

    protected internal override void Update() => Advance(Marquee.Platform.Time.DeltaTime);

    private bool Play(AnimationClip clip)
    {
        if (!Clips.Contains(clip))
        {
            Clips.Add(clip);
        }

        _playing = clip;
        _time = 0f;
        _fresh = true;
        return true;
    }
}
