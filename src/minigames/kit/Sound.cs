/*
 * Carries what SoundManager needs to play one clip, either built in code with a name or filled
 * from a bundle entry by SettingsAssets.Read.
 */
using System.Text.Json.Nodes;
using Marquee.Platform.Audio;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Kit;

/// <summary>One playable sound: its clip, a pitch range drawn from on each play, and a volume.</summary>
public sealed class Sound : SettingsAsset
{
    public Sound()
        : this(string.Empty)
    {
    }

    public Sound(string name)
    {
        Name = name;
        AssetName = name;
    }

    public string Name;

    public float MinPitch = 1f;

    public float MaxPitch = 1f;

    public float Volume = 1f;

    public AudioClip? Audio;

    protected internal override void ReadSettings(JsonObject settings, IAssetResolver? assets)
    {
        // The reader sets AssetName before calling this, so a sound without a stored name takes
        // its file's name.
        Name = SettingsAssets.String(settings, nameof(Name), AssetName);
        MinPitch = SettingsAssets.Float(settings, nameof(MinPitch), 1f);
        MaxPitch = SettingsAssets.Float(settings, nameof(MaxPitch), 1f);
        Volume = SettingsAssets.Float(settings, nameof(Volume), 1f);
        string clip = SettingsAssets.String(settings, nameof(Audio), string.Empty);
        if (clip.Length > 0)
        {
            // Without an Audio setting the clip stays unset. A named clip that cannot be loaded,
            // or a null resolver, throws, and SettingsAssets.Read adds the path to the message.
            Audio = assets?.Load(clip, typeof(AudioClip)) as AudioClip ?? throw new FormatException($"sound {Name}: no audio clip \"{clip}\"");
        }
    }
}
