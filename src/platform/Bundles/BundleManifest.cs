/*
 * Converts a bundle's manifest between JSON bytes and an object with get-only properties. Parse
 * reads the root object, then name, version, scenes and assets in that order, and stops at the
 * first problem with a BundleException. It leans on two helpers, Text and Array, which turn a
 * wrongly typed node into that exception, and on BundlePaths for the shape of each path. ToJson
 * writes the same four keys back, so a key renamed on one side must be renamed on the other.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marquee.Platform.Bundles;

/// <summary>One asset a bundle lists: its path inside the bundle and its kind ("texture", "sprite", ...).</summary>
public sealed record BundleAsset(string Path, string Kind);

/// <summary>
/// "manifest.json" of a bundle: its name, version, scene paths in order, and assets with their kinds.
/// Every listed path must be a safe entry path present in the archive.
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.json";

    /// <summary>
    /// Stores the arguments as given, without checks or copies; the validation is done in Parse.
    /// </summary>
    public BundleManifest(string name, uint version, IReadOnlyList<string> scenes, IReadOnlyList<BundleAsset> assets)
    {
        Name = name;
        Version = version;
        Scenes = scenes;
        Assets = assets;
    }

    public string Name { get; }

    public uint Version { get; }

    public IReadOnlyList<string> Scenes { get; }

    public IReadOnlyList<BundleAsset> Assets { get; }

    public static BundleManifest Parse(byte[] json)
    {
        JsonObject root;
        try
        {
            // A literal null or an array at the root parses without error but fails the cast, and
            // the resulting BundleException passes the catch below, which takes only
            // JsonException.
            root = JsonNode.Parse(json) as JsonObject ?? throw new BundleException("The bundle manifest is not a JSON object");
        }
        catch (JsonException ex)
        {
            throw new BundleException($"The bundle manifest is malformed: {ex.Message}", ex);
        }

        string name = Text(root["name"], "name");
        if (name.Length == 0)
        {
            throw new BundleException("The bundle manifest has an empty \"name\"");
        }

        // A missing or null version counts as 0, while -1, 1.5, "3" in quotes or 4294967296 (one
        // past the uint range) is refused.
        uint version = root["version"] is JsonValue v && v.TryGetValue(out uint ver) ? ver
            : root["version"] == null ? 0u : throw new BundleException("The bundle manifest's \"version\" is not a whole number >= 0");
        var scenes = new List<string>();
        foreach (JsonNode? s in Array(root["scenes"], "scenes"))
        {
            string path = Text(s, "scenes[]");
            BundlePaths.Check(path, "Manifest scene");
            scenes.Add(path);
        }

        var assets = new List<BundleAsset>();
        foreach (JsonNode? a in Array(root["assets"], "assets"))
        {
            if (a is not JsonObject o)
            {
                throw new BundleException("Each entry of the manifest's \"assets\" must be an object");
            }

            string path = Text(o["path"], "assets[].path");
            BundlePaths.Check(path, "Manifest asset");
            // Kind must be a string, but its value is not compared with any list; the path goes
            // into the error text to identify the entry.
            assets.Add(new BundleAsset(path, Text(o["kind"], $"kind of \"{path}\"")));
        }

        return new BundleManifest(name, version, scenes, assets);
    }

    public byte[] ToJson()
    {
        var scenes = new JsonArray();
        foreach (string s in Scenes)
        {
            scenes.Add(s);
        }

        var assets = new JsonArray();
        foreach (BundleAsset a in Assets)
        {
            assets.Add(new JsonObject { ["path"] = a.Path, ["kind"] = a.Kind });
        }

        var root = new JsonObject { ["name"] = Name, ["version"] = Version, ["scenes"] = scenes, ["assets"] = assets };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// A missing or null node fails the pattern too, so this also enforces presence; an empty
    /// string passes.
    /// </summary>
    private static string Text(JsonNode? node, string what) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : throw new BundleException($"The bundle manifest's {what} must be a text");

    /// <summary>
    /// An absent or null list reads as empty, which makes both lists optional.
    /// </summary>
    private static JsonArray Array(JsonNode? node, string what) => node switch
    {
        null => new JsonArray(),
        JsonArray a => a,
        _ => throw new BundleException($"The bundle manifest's \"{what}\" must be an array"),
    };
}
