namespace Marquee.Platform.Audio;

/// <summary>
/// Sources kept under one parent object and handed out again once idle, so many short sounds do not
/// create and destroy objects. A source is idle when it is not playing its clip. Main thread only.
/// </summary>
public sealed class AudioSourcePool
{
    private readonly SceneObject _parent;
    private readonly List<AudioSource> _sources = new();

    public AudioSourcePool(SceneObject parent, int initialSize = 0)
    {
        _parent = parent ?? throw new ArgumentNullException(nameof(parent));
        for (int i = 0; i < initialSize; i++)
        {
            Create();
        }
    }

    /// <summary>Sources made so far.</summary>
    public int Count => _sources.Count;

    public int PlayingCount => _sources.Count(s => s.IsAlive && s.IsPlaying);

    /// <summary>An idle source (made when none is idle), with its settings reset.</summary>
    public AudioSource Get()
    {
        _sources.RemoveAll(s => !s.IsAlive);
        foreach (AudioSource s in _sources)
        {
            if (!s.IsPlaying)
            {
                Reset(s);
                return s;
            }
        }

        return Create();
    }

    /// <summary>Plays a clip on an idle source and returns the source.</summary>
    public AudioSource Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        AudioSource s = Get();
        s.Clip = clip;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        return s;
    }

    public void StopAll()
    {
        foreach (AudioSource s in _sources)
        {
            if (s.IsAlive)
            {
                s.Stop();
            }
        }
    }

    private static void Reset(AudioSource s)
    {
        s.Stop();
        s.Volume = 1f;
        s.Pitch = 1f;
        s.Loop = false;
        s.Mute = false;
    }

    private AudioSource Create()
    {
        var obj = new SceneObject($"AudioSource {_sources.Count}", _parent);
        AudioSource s = obj.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        _sources.Add(s);
        return s;
    }
}
