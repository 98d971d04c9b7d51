using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

/// <summary>
/// The game centre's music and sound-effect player and its sound panel. Music plays in a loop from the
/// audio source on the component's own object; effects play through a pool of sources that only grows.
/// The mute states ("GameCenterMusic", "GameCenterSFX": "On"/"Off") and volumes ("GameCenterMusicVolume",
/// "GameCenterSFXVolume": 0..1) live in the device's settings store. Lifecycle: Awake takes the music
/// source and becomes <see cref="instance"/>; Start applies the stored values and binds the controls.
/// Main thread only.
/// </summary>
public class GC_Sound : Component
{
    public const string MusicKey = "GameCenterMusic";
    public const string MusicVolumeKey = "GameCenterMusicVolume";
    public const string SfxKey = "GameCenterSFX";
    public const string SfxVolumeKey = "GameCenterSFXVolume";

    public static GC_Sound? instance;

    public Button? AudioButton;
    public SceneObject? AudioContainer;
    public bool showAudioContainer;
    public Button? MusicMuteButton;
    public Slider? MusicVolumeSlider;
    public Sprite? MusicMuteSprite;
    public Sprite? MusicUnMuteSprite;

    [Marquee.Platform.SceneData.SceneIgnore]
    public AudioSource? musicAudioSource;

    public Button? SFXMuteButton;
    public Slider? SFXVolumeSlider;
    public Sprite? SFXMuteSprite;
    public Sprite? SFXUnMuteSprite;

    [Marquee.Platform.SceneData.SceneIgnore]
    public List<AudioSource> sfxAudioSources = new();

    private static Marquee.Platform.Device.SettingsStore Prefs => Util.Settings();

    /// <summary>Plays one effect unless effects are off; a free pooled source, else a new one named "Sound".</summary>
    public static void PlaySound(AudioClip? clip)
    {
        if (Prefs.GetStringOrNull(SfxKey) == "Off" || instance is not { IsAlive: true } sound || clip == null)
        {
            return;
        }

        AudioSource? source = null;
        foreach (AudioSource s in sound.sfxAudioSources)
        {
            if (s.IsAlive && !s.IsPlaying)
            {
                source = s;
            }
        }

        if (source == null)
        {
            var child = new SceneObject("Sound", sound.Object);
            child.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            source = child.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            sound.sfxAudioSources.Add(source);
        }

        source.Clip = clip;
        source.Volume = Prefs.GetFloat(SfxVolumeKey, 0f);
        source.Loop = false;
        source.Play();
    }

    /// <summary>Shows or hides the sound panel.</summary>
    public void ToggleAudioContainer()
    {
        AudioContainer?.SetActive(!showAudioContainer);
        showAudioContainer = !showAudioContainer;
    }

    /// <summary>Flips the stored music state and mutes or unmutes; the volume stays.</summary>
    public void MuteMusic()
    {
        bool on = Prefs.GetStringOrNull(MusicKey) != "On";
        Prefs.SetString(MusicKey, on ? "On" : "Off");
        ShowMusic(on);
    }

    /// <summary>Stores the music slider's value; 0 turns music off, anything else on.</summary>
    public void ChangeMusicVolume()
    {
        float v = MusicVolumeSlider?.Value ?? 1f;
        Prefs.SetFloat(MusicVolumeKey, v);
        Prefs.SetString(MusicKey, v != 0f ? "On" : "Off");
        ShowMusic(v != 0f);
        if (musicAudioSource != null)
        {
            musicAudioSource.Volume = v;
        }
    }

    /// <summary>Flips the stored effects state.</summary>
    public void MuteSFX()
    {
        bool on = Prefs.GetStringOrNull(SfxKey) != "On";
        Prefs.SetString(SfxKey, on ? "On" : "Off");
        SetSprite(SFXMuteButton, on ? SFXUnMuteSprite : SFXMuteSprite);
    }

    /// <summary>Stores the effects slider's value; 0 turns effects off, anything else on.</summary>
    public void ChangeSFXVolume()
    {
        float v = SFXVolumeSlider?.Value ?? 1f;
        Prefs.SetFloat(SfxVolumeKey, v);
        Prefs.SetString(SfxKey, v != 0f ? "On" : "Off");
        SetSprite(SFXMuteButton, v != 0f ? SFXUnMuteSprite : SFXMuteSprite);
    }

    protected override void Awake()
    {
        instance = this;
        musicAudioSource = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (musicAudioSource != null)
        {
            musicAudioSource.Loop = true;
            musicAudioSource.Play();
        }

        if (Prefs.GetStringOrNull(MusicKey) is { } music)
        {
            if (musicAudioSource != null)
            {
                musicAudioSource.Mute = music != "On";
            }

            SetSprite(MusicMuteButton, music == "On" ? MusicUnMuteSprite : MusicMuteSprite);
        }
        else
        {
            Prefs.SetString(MusicKey, "On");
        }

        if (Prefs.HasKey(MusicVolumeKey))
        {
            float v = Prefs.GetFloat(MusicVolumeKey, 1f);
            if (musicAudioSource != null)
            {
                musicAudioSource.Volume = v;
            }

            MusicVolumeSlider?.SetValueWithoutNotify(v);
        }
        else
        {
            Prefs.SetFloat(MusicVolumeKey, 1f);
        }

        if (Prefs.GetStringOrNull(SfxKey) is { } sfx)
        {
            SetSprite(SFXMuteButton, sfx == "On" ? SFXUnMuteSprite : SFXMuteSprite);
        }
        else
        {
            Prefs.SetString(SfxKey, "On");
        }

        if (Prefs.HasKey(SfxVolumeKey))
        {
            SFXVolumeSlider?.SetValueWithoutNotify(Prefs.GetFloat(SfxVolumeKey, 1f));
        }
        else
        {
            Prefs.SetFloat(SfxVolumeKey, 1f);
        }

        AudioButton?.OnClick.AddListener(ToggleAudioContainer);
        MusicMuteButton?.OnClick.AddListener(MuteMusic);
        MusicVolumeSlider?.OnValueChanged.AddListener(_ => ChangeMusicVolume());
        SFXMuteButton?.OnClick.AddListener(MuteSFX);
        SFXVolumeSlider?.OnValueChanged.AddListener(_ => ChangeSFXVolume());
        AudioContainer?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static void SetSprite(Button? button, Sprite? sprite)
    {
        if (button?.Image is { } image)
        {
            image.Sprite = sprite;
        }
    }

    private void ShowMusic(bool on)
    {
        SetSprite(MusicMuteButton, on ? MusicUnMuteSprite : MusicMuteSprite);
        if (musicAudioSource != null)
        {
            musicAudioSource.Mute = !on;
        }
    }
}
