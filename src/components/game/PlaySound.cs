namespace Tivora.MobileComponents;

/// <summary>
/// Plays named sounds of a scene through the three sound functions that the app's native sound
/// player installs (load a path to an id, unload an id, play an id). Lifecycle: loads its sounds in
/// Start, unloads them in OnDestroy; a function that is not installed is not called, and the first sound
/// asked for with no player installed logs one warning for the run. Main thread only.
/// </summary>
public class PlaySound : BaseComponent
{
    /// <summary>Sound names (paths), scene data.</summary>
    public List<string> Sounds = new();

    /// <summary>One id per name, from the load function.</summary>
    [Marquee.Platform.SceneData.SceneIgnore]
    public List<int> SoundIds = new();

    public static Func<string, int>? LoadSoundEvent { get; set; }

    public static Action<int>? UnloadSoundEvent { get; set; }

    public static Action<int>? PlaySoundEvent { get; set; }

    private static bool _warnedNoPlayer;

    /// <summary>Takes the three functions back and allows the missing-player warning again (a new app start).</summary>
    public static void ResetSoundFunctions()
    {
        LoadSoundEvent = null;
        UnloadSoundEvent = null;
        PlaySoundEvent = null;
        _warnedNoPlayer = false;
    }

    protected override void Start()
    {
        base.Start();
        if (Sounds.Count == 0)
        {
            return;
        }

        SoundIds = new List<int>(Sounds.Count);
        foreach (string name in Sounds)
        {
            Marquee.Platform.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loading sound {0} ...", name));
            SoundIds.Add(LoadSoundEvent != null ? LoadSoundEvent(name) : 0);
        }
    }

    protected override void OnDestroy()
    {
        if (UnloadSoundEvent != null)
        {
            foreach (int id in SoundIds)
            {
                UnloadSoundEvent(id);
            }
        }

        SoundIds.Clear();
        base.OnDestroy();
    }

    /// <summary>Plays the first entry of <see cref="Sounds"/> equal to the name.</summary>
    public void Play(string name)
    {
        int index = Sounds.IndexOf(name);
        if (index < 0)
        {
            Marquee.Platform.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:PlaySound ({1}) Unable to find sound", ScenePath, name));
            return;
        }

        PlayId(index);
    }

    /// <summary>Plays entry <paramref name="index"/> (0-based).</summary>
    public void Play(int index)
    {
        if (index < 0 || index >= Sounds.Count)
        {
            Marquee.Platform.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:PlaySound ({1}) index out of range!", ScenePath, index));
            return;
        }

        PlayId(index);
    }

    private void PlayId(int index)
    {
        // Ids exist only once Start has loaded them; before that the sound plays as id 0.
        int id = index < SoundIds.Count ? SoundIds[index] : 0;
        if (PlaySoundEvent == null)
        {
            if (!_warnedNoPlayer)
            {
                _warnedNoPlayer = true;
                Marquee.Platform.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "{0}:PlaySound ({1}) no sound player is installed; sounds are not played", ScenePath, Sounds[index]));
            }

            return;
        }

        PlaySoundEvent(id);
    }
}
