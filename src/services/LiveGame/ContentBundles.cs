using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;
using Marquee.Platform.Bundles;

namespace Marquee.Services.LiveGame;

/// <summary>
/// Bundles built from the content folder: "content/&lt;kind&gt;/&lt;type&gt;/" holds a bundle's scene data and
/// assets and a "bundle.json" { "version": N, "prefix": "Assets/Games/Quiz/" }. A bundle is asked for by
/// its lower-case type and, optionally, its version; only the folder's current version exists (older
/// ones answer none, so the phone falls back to the address without a version). Built bundles are kept
/// in memory until a file of their folder changes. Thread-safe.
/// </summary>
public sealed partial class ContentBundles
{
    public const string DescriptorFile = "bundle.json";

    private readonly ConcurrentDictionary<string, (long Stamp, byte[] Bytes)> _built = new(StringComparer.Ordinal);

    public ContentBundles(string contentFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentFolder);
        ContentFolder = Path.GetFullPath(contentFolder);
    }

    public string ContentFolder { get; }

    /// <summary>The "content" folder next to the program or in one of its parent folders; none when there is none.</summary>
    public static string? FindContentFolder(string? start = null)
    {
        for (DirectoryInfo? d = new(start ?? AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "livegames")))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Splits "quiz_7" into ("quiz", 7) and "quiz" into ("quiz", none); false for anything else.</summary>
    public static bool TryParseName(string name, out string type, out uint? version)
    {
        type = string.Empty;
        version = null;
        Match m = NamePattern().Match(name ?? string.Empty);
        if (!m.Success)
        {
            return false;
        }

        type = m.Groups[1].Value;
        if (m.Groups[2].Success)
        {
            if (!uint.TryParse(m.Groups[2].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out uint v))
            {
                return false;
            }

            version = v;
        }

        return true;
    }

    /// <summary>The bundle of the type at that version (none: the current one); none when there is no such bundle.</summary>
    public byte[]? Get(string type, uint? version)
    {
        if (!TypePattern().IsMatch(type ?? string.Empty))
        {
            return null;
        }

        string? folder = FindFolder(type!);
        if (folder == null || !TryReadDescriptor(folder, out uint current, out string prefix))
        {
            return null;
        }

        if (version != null && version != current)
        {
            return null;
        }

        long stamp = Stamp(folder);
        string key = folder + "|" + current.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_built.TryGetValue(key, out (long Stamp, byte[] Bytes) hit) && hit.Stamp == stamp)
        {
            return hit.Bytes;
        }

        byte[] bytes = BundleBuilder.FromFolder(folder, type!, current, prefix).Build();
        _built[key] = (stamp, bytes);
        return bytes;
    }

    /// <summary>The current version of a type's bundle; none when there is no such bundle.</summary>
    public uint? CurrentVersion(string type)
    {
        string? folder = TypePattern().IsMatch(type ?? string.Empty) ? FindFolder(type!) : null;
        return folder != null && TryReadDescriptor(folder, out uint v, out _) ? v : null;
    }

    private string? FindFolder(string type)
    {
        if (!Directory.Exists(ContentFolder))
        {
            return null;
        }

        foreach (string kind in Directory.GetDirectories(ContentFolder).Order(StringComparer.Ordinal))
        {
            string folder = Path.Combine(kind, type);
            if (File.Exists(Path.Combine(folder, DescriptorFile)))
            {
                return folder;
            }
        }

        return null;
    }

    private static bool TryReadDescriptor(string folder, out uint version, out string prefix)
    {
        version = 0;
        prefix = string.Empty;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, DescriptorFile)));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out JsonElement v) || !v.TryGetUInt32(out version))
            {
                return false;
            }

            prefix = root.TryGetProperty("prefix", out JsonElement p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? string.Empty : string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static long Stamp(string folder)
    {
        long newest = 0;
        foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            newest = Math.Max(newest, File.GetLastWriteTimeUtc(f).Ticks ^ new FileInfo(f).Length);
        }

        return newest;
    }

    [GeneratedRegex("^([a-z0-9]{1,64})(?:_([0-9]{1,10}))?$")]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[a-z0-9]{1,64}$")]
    private static partial Regex TypePattern();
}
