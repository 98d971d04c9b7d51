/*
 * Holds an integer that callers change through Value, while the settings supply only InitialValue.
 * ReadSettings must run before OnAfterRead, which copies InitialValue over Value.
 */
using System.Text.Json.Nodes;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Kit;

/// <summary>A shared integer; <see cref="Value"/> returns to <see cref="InitialValue"/> whenever its stored data is read.</summary>
public sealed class IntVariable : SettingsAsset
{
    public int InitialValue;

    public int Value;

    /// <summary>
    /// A null variable converts to 0 instead of throwing.
    /// </summary>
    public static implicit operator int(IntVariable variable) => variable?.Value ?? 0;

    public void SetValue(int value) => Value = value;

    /// <summary>
    /// A null argument leaves Value as it is.
    /// </summary>
    public void SetValue(IntVariable value) => Value = value?.Value ?? Value;

    public void ApplyChange(int amount) => Value += amount;

    public void ApplyChange(IntVariable amount) => Value += amount?.Value ?? 0;

    public int ToInt32() => Value;

    protected internal override void ReadSettings(JsonObject settings, IAssetResolver? assets) => InitialValue = SettingsAssets.Int(settings, nameof(InitialValue), 0);

    protected internal override void OnAfterRead() => Value = InitialValue;
}
