using System.Text.Json.Nodes;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// A designer-made object that lives outside any scene and is shared by every scene object that names
/// it (event channels, shared values, runtime sets, sounds). A bundle holds each as a "*.asset.json"
/// entry, read once per loaded bundle, so every scene of that bundle shares one instance and a reloaded
/// bundle starts from the stored data again. Lifecycle: <see cref="OnBeforeRead"/>, the stored settings,
/// then <see cref="OnAfterRead"/>. Main thread only.
/// </summary>
public abstract class SettingsAsset
{
    /// <summary>The asset's name (its file name without ".asset.json" when read from a bundle).</summary>
    public string AssetName { get; set; } = string.Empty;

    /// <summary>Runs before the stored settings are applied.</summary>
    protected internal virtual void OnBeforeRead()
    {
    }

    /// <summary>Runs once the stored settings are applied.</summary>
    protected internal virtual void OnAfterRead()
    {
    }

    /// <summary>Applies this asset's stored settings; each kind reads only its own keys.</summary>
    protected internal virtual void ReadSettings(JsonObject settings, IAssetResolver? assets)
    {
    }

    public override string ToString() => $"{AssetName} ({GetType().Name})";
}
