using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marquee.Platform.Assets;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Bundles;

/// <summary>
/// Packs scene documents and assets into a bundle zip with its manifest: in memory (tests, tools) or
/// from a content folder. Paths follow <see cref="BundlePaths"/>; scenes keep the order they are added.
/// </summary>
public sealed class BundleBuilder
{
    private readonly List<string> _scenes = new();
    private readonly List<BundleAsset> _assets = new();
    private readonly Dictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    public BundleBuilder(string name, uint version)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Version = version;
    }

    public string Name { get; }

    public uint Version { get; }

    /// <summary>The asset kind a content file gets from its name; null for files that are not packed.</summary>
    public static string? KindOf(string path)
    {
        string p = path.ToLowerInvariant();
        if (p.EndsWith(".sprite.json", StringComparison.Ordinal))
        {
            return "sprite";
        }

        if (p.EndsWith(".material.json", StringComparison.Ordinal))
        {
            return "material";
        }

        if (p.EndsWith(".shader.json", StringComparison.Ordinal))
        {
            return "shader";
        }

        // Settings assets shared by a scene's objects (event channels, shared values, sounds).
        if (p.EndsWith(".asset.json", StringComparison.Ordinal))
        {
            return "asset";
        }

        return Path.GetExtension(p) switch
        {
            ".png" or ".jpg" or ".jpeg" => "texture",
            ".ttf" or ".otf" => "font",
            ".wav" or ".ogg" or ".mp3" => "audio",
            ".gltf" or ".glb" => "model",
            ".mp4" or ".webm" or ".mov" or ".mkv" => "video",
            ".txt" or ".json" or ".csv" or ".vert" or ".frag" or ".glsl" => "text",
            ".bytes" or ".bin" => "bytes",
            _ => null,
        };
    }

    public BundleBuilder AddScene(string path, string json)
    {
        AddEntry(path, Encoding.UTF8.GetBytes(json), "Scene");
        _scenes.Add(path);
        return this;
    }

    public BundleBuilder AddAsset(string path, string kind, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        AddEntry(path, data, "Asset");
        _assets.Add(new BundleAsset(path, kind));
        return this;
    }

    /// <summary>A sprite over (part of) a texture entry of this bundle.</summary>
    public BundleBuilder AddSprite(string path, string texturePath, Rect? rect = null, Vector2? pivot = null, SpriteBorder border = default, float pixelsPerUnit = 100f)
    {
        var o = new JsonObject { ["texture"] = texturePath };
        if (rect is { } r)
        {
            o["rect"] = new JsonArray(r.X, r.Y, r.Width, r.Height);
        }

        Vector2 pv = pivot ?? new Vector2(0.5f, 0.5f);
        o["pivot"] = new JsonArray(pv.X, pv.Y);
        if (!border.IsZero)
        {
            o["border"] = new JsonArray(border.Left, border.Top, border.Right, border.Bottom);
        }

        o["pixelsPerUnit"] = pixelsPerUnit;
        return AddAsset(path, "sprite", JsonSerializer.SerializeToUtf8Bytes(o));
    }

    /// <summary>The zip: "manifest.json" first, then the entries in the order added.</summary>
    public byte[] Build()
    {
        var manifest = new BundleManifest(Name, Version, _scenes.ToArray(), _assets.ToArray());
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleManifest.FileName, manifest.ToJson());
            foreach ((string path, byte[] data) in _entries)
            {
                Write(zip, path, data);
            }
        }

        return ms.ToArray();
    }

    public void BuildToFile(string file)
    {
        string? dir = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllBytes(file, Build());
    }

    /// <summary>
    /// Packs a content folder: every "*.scene.json" is a scene (in ordinal path order, or in the order of
    /// an optional "scenes.txt", one relative path per line), every file of a known kind an asset.
    /// Entry paths are <paramref name="pathPrefix"/> + the "/"-separated path within the folder.
    /// </summary>
    public static BundleBuilder FromFolder(string folder, string name, uint version, string pathPrefix = "")
    {
        var builder = new BundleBuilder(name, version);
        string root = Path.GetFullPath(folder);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => f != "scenes.txt")
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var scenes = files.Where(f => f.EndsWith(SceneFormat.FileSuffix, StringComparison.OrdinalIgnoreCase)).ToList();
        string order = Path.Combine(root, "scenes.txt");
        if (File.Exists(order))
        {
            var listed = File.ReadAllLines(order).Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
            foreach (string s in listed)
            {
                if (!scenes.Contains(s))
                {
                    throw new BundleException($"scenes.txt lists \"{s}\", which is not a scene file of {folder}");
                }
            }

            scenes = listed.Concat(scenes.Where(s => !listed.Contains(s))).ToList();
        }

        foreach (string s in scenes)
        {
            builder.AddScene(pathPrefix + s, File.ReadAllText(Path.Combine(root, s)));
        }

        foreach (string f in files)
        {
            if (!scenes.Contains(f) && KindOf(f) is { } kind)
            {
                builder.AddAsset(pathPrefix + f, kind, File.ReadAllBytes(Path.Combine(root, f)));
            }
        }

        return builder;
    }

    private void AddEntry(string path, byte[] data, string what)
    {
        BundlePaths.Check(path, what + " path");
        if (path == BundleManifest.FileName || !_entries.TryAdd(path, data))
        {
            throw new ArgumentException($"{what} path \"{path}\" is already used", nameof(path));
        }
    }

    private static void Write(ZipArchive zip, string path, byte[] data)
    {
        using Stream s = zip.CreateEntry(path, CompressionLevel.Optimal).Open();
        s.Write(data);
    }
}
