using System.Text.Json;
using System.Text.Json.Nodes;
using Marquee.Platform.Bundles;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Reads settings assets from bundle entries: { "type": "IntVariable", "InitialValue": 3 }. Only the
/// kit's and the games' own asset types (public, concrete, derived from <see cref="SettingsAsset"/>, in
/// this assembly) can be named, so a bundle still brings no code. Registered once at start-up.
/// </summary>
public static class SettingsAssets
{
    public const string Kind = "asset";
    public const string FileSuffix = ".asset.json";

    private static readonly Dictionary<string, Type> Types = typeof(SettingsAsset).Assembly.GetTypes()
        .Where(t => t.IsPublic && !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(SettingsAsset).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>Lets bundles load settings assets and scene data name them as assets (idempotent).</summary>
    public static void Register() => AssetLoaders.Register<SettingsAsset>(Kind, Read);

    /// <summary>An asset from its stored JSON; names an unknown type or a malformed value as a FormatException.</summary>
    public static SettingsAsset Read(byte[] bytes, string path, IAssetResolver? assets)
    {
        JsonObject o;
        try
        {
            o = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException($"{path}: expected a JSON object");
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{path}: {ex.Message}", ex);
        }

        string typeName = o["type"] is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException($"{path}: no \"type\"");
        if (!Types.TryGetValue(typeName, out Type? type))
        {
            throw new FormatException($"{path}: \"{typeName}\" is not a settings asset type");
        }

        var asset = (SettingsAsset)Activator.CreateInstance(type)!;
        string file = Path.GetFileName(path);
        asset.AssetName = file.EndsWith(FileSuffix, StringComparison.OrdinalIgnoreCase) ? file[..^FileSuffix.Length] : file;
        asset.OnBeforeRead();
        try
        {
            asset.ReadSettings(o, assets);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            throw new FormatException($"{path}: {ex.Message}", ex);
        }

        asset.OnAfterRead();
        return asset;
    }

    /// <summary>A number setting, or the fallback when absent.</summary>
    public static float Float(JsonObject o, string key, float fallback) => o[key] is JsonValue v ? v.GetValue<float>() : fallback;

    /// <summary>An integer setting, or the fallback when absent.</summary>
    public static int Int(JsonObject o, string key, int fallback) => o[key] is JsonValue v ? v.GetValue<int>() : fallback;

    /// <summary>A text setting, or the fallback when absent.</summary>
    public static string String(JsonObject o, string key, string fallback) => o[key] is JsonValue v ? v.GetValue<string>() : fallback;
}
