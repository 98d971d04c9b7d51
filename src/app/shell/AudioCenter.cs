using Marquee.Platform;
using Marquee.Platform.Audio;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// The app's sound player: loads the app's own short sounds by name ("Resources/Sounds/" + name + ".wav"
/// beside the program), plays them by id through the audio system, and answers the component library's
/// three <see cref="PlaySound"/> functions. Lifecycle: one component of the main scene; Awake makes it
/// <see cref="instance"/> and installs the functions (a second one destroys itself), OnDestroy takes them
/// back. Main thread only.
/// </summary>
public class AudioCenter : Component
{
    /// <summary>Where sounds are looked up, relative to the program's folder.</summary>
    public const string SoundsFolder = "Resources/Sounds/";

    /// <summary>Largest sound file read.</summary>
    public const int MaxSoundBytes = 8 * 1024 * 1024;

    public static AudioCenter? instance;

    /// <summary>The program's folder (tests may point elsewhere).</summary>
    public static Func<string> BaseFolder { get; set; } = () => AppContext.BaseDirectory;

    // Id 0 stands for "no sound", so an id is the clip's index and the first slot stays empty.
    private readonly List<AudioClip?> _clips = [null];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private AudioSourcePool? _pool;

    /// <summary>Plays one of the app's own sounds by name (loaded on first use); nothing without a sound player.</summary>
    public static void Play(string soundName)
    {
        if (!LiveInstance.Is(instance))
        {
            return;
        }

        AudioCenter a = instance!;

        if (!a._byName.TryGetValue(soundName, out int id))
        {
            id = a.loadSound(soundName);
            a._byName[soundName] = id;
        }

        a.playSound(id);
    }

    /// <summary>Loads "Resources/Sounds/" + name + ".wav"; its id, or 0 when the name or the file is unusable.</summary>
    public int loadSound(string soundName)
    {
        string root = Path.GetFullPath(Path.Combine(BaseFolder(), SoundsFolder));
        string file = Path.GetFullPath(Path.Combine(root, (soundName ?? string.Empty) + ".wav"));

        // Names come from downloaded scenes: only files inside the sounds folder are read.
        if (string.IsNullOrWhiteSpace(soundName) || !file.StartsWith(root, StringComparison.Ordinal))
        {
            Log.Warning("AudioCenter: sound name refused: " + soundName);
            return 0;
        }

        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > MaxSoundBytes)
            {
                Log.Warning("AudioCenter: no sound " + soundName + " (" + file + ")");
                return 0;
            }

            if (!AudioClip.TryDecode(File.ReadAllBytes(file), out AudioClip? clip, soundName) || clip == null)
            {
                Log.Warning("AudioCenter: sound " + soundName + " could not be read");
                return 0;
            }

            _clips.Add(clip);
            return _clips.Count - 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("AudioCenter: sound " + soundName + " could not be read: " + ex.Message);
            return 0;
        }
    }

    public void playSound(int soundId) => playSound(soundId, 1f);

    public void playSound(int soundId, float volume) => playSound(soundId, volume, volume, 0, 0, 1f);

    /// <summary>Plays the sound; the louder side's volume is used (the desktop mixes to both speakers), loop 0 plays once.</summary>
    public void playSound(int soundId, float leftVolume, float rightVolume, int priority, int loop, float rate)
    {
        _ = priority;
        if (soundId <= 0 || soundId >= _clips.Count || _clips[soundId] is not { } clip || _pool == null)
        {
            return;
        }

        _pool.Play(clip, Math.Clamp(Math.Max(leftVolume, rightVolume), 0f, 1f), rate > 0f ? rate : 1f, loop != 0);
    }

    public void unloadSound(int soundId)
    {
        if (soundId > 0 && soundId < _clips.Count && _clips[soundId] is { } clip)
        {
            _clips[soundId] = null;
            clip.Dispose();
            foreach (string name in _byName.Where(kv => kv.Value == soundId).Select(kv => kv.Key).ToList())
            {
                _byName.Remove(name);
            }
        }
    }

    protected override void Awake()
    {
        // One left behind by an earlier engine (a restart) does not count.
        if (LiveInstance.Is(instance) && instance != this)
        {
            Log.Error("Instance of AudioCenter already loaded! Destroying this");
            SceneObject.Destroy(this);
            return;
        }

        instance = this;
        _pool = new AudioSourcePool(Object);
        PlaySound.LoadSoundEvent = loadSound;
        PlaySound.UnloadSoundEvent = unloadSound;
        PlaySound.PlaySoundEvent = playSound;
    }

    protected override void OnDestroy()
    {
        if (instance != this)
        {
            return;
        }

        instance = null;
        PlaySound.LoadSoundEvent = null;
        PlaySound.UnloadSoundEvent = null;
        PlaySound.PlaySoundEvent = null;
        foreach (AudioClip? clip in _clips)
        {
            clip?.Dispose();
        }
    }
}
