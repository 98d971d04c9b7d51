using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Marquee.Platform.Bundles;

/// <summary>
/// Downloaded bundles on disk, one version per bundle name: putting a version replaces (evicts) the
/// others of that name. Files are written through a temporary file and a rename, so a crash leaves
/// either the old file or the new one, never half of one. Each file starts with a record of the bundle's
/// size and SHA-256 taken when it was put; <see cref="Get"/> hands out only bytes that still match it and
/// deletes a file that does not (damaged on disk, cut short, or written before the record existed).
/// Any thread, but one cache per folder.
/// </summary>
public sealed class BundleCache
{
    private const string Extension = ".bundle";
    private const int HeaderLength = 8 + 8 + 32;
    private static readonly byte[] Magic = "MQBNDL01"u8.ToArray();

    public BundleCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    public string Folder { get; }

    public bool IsCached(string name, uint version) => File.Exists(FileFor(name, version));

    /// <summary>The cached bytes of this name and version, or null; a file that fails its size and hash check is deleted.</summary>
    public byte[]? Get(string name, uint version)
    {
        string file = FileFor(name, version);
        byte[] stored;
        try
        {
            stored = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        if (Unwrap(stored) is { } bytes)
        {
            return bytes;
        }

        Log.Warning($"Bundle cache: {file} does not match its recorded size and hash; dropped");
        TryDelete(file);
        return null;
    }

    public void Put(string name, uint version, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Directory.CreateDirectory(Folder);
        string target = FileFor(name, version);
        string temp = target + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(Header(bytes));
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }

        foreach (string file in FilesOf(name))
        {
            if (!string.Equals(file, target, StringComparison.Ordinal))
            {
                TryDelete(file);
            }
        }
    }

    /// <summary>Versions of this name on disk (normally at most one).</summary>
    public IReadOnlyList<uint> CachedVersions(string name)
    {
        var versions = new List<uint>();
        string prefix = Prefix(name);
        foreach (string file in FilesOf(name))
        {
            string v = Path.GetFileName(file)[prefix.Length..^Extension.Length];
            if (uint.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out uint version))
            {
                versions.Add(version);
            }
        }

        return versions;
    }

    public void Remove(string name)
    {
        foreach (string file in FilesOf(name))
        {
            TryDelete(file);
        }
    }

    /// <summary>Magic, payload length (8 bytes, little-endian) and the payload's SHA-256.</summary>
    private static byte[] Header(byte[] payload)
    {
        byte[] header = new byte[HeaderLength];
        Magic.CopyTo(header, 0);
        BitConverter.TryWriteBytes(header.AsSpan(Magic.Length, 8), (long)payload.Length);
        SHA256.HashData(payload).CopyTo(header, Magic.Length + 8);
        if (!BitConverter.IsLittleEndian)
        {
            Array.Reverse(header, Magic.Length, 8);
        }

        return header;
    }

    /// <summary>The payload of a stored file when its header's length and hash match it; none otherwise.</summary>
    private static byte[]? Unwrap(byte[] stored)
    {
        if (stored.Length < HeaderLength || !stored.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            return null;
        }

        byte[] lengthBytes = stored[Magic.Length..(Magic.Length + 8)];
        if (!BitConverter.IsLittleEndian)
        {
            Array.Reverse(lengthBytes);
        }

        long length = BitConverter.ToInt64(lengthBytes);
        if (length != stored.Length - HeaderLength)
        {
            return null;
        }

        byte[] payload = stored[HeaderLength..];
        return SHA256.HashData(payload).AsSpan().SequenceEqual(stored.AsSpan(Magic.Length + 8, 32)) ? payload : null;
    }

    private string FileFor(string name, uint version) =>
        Path.Combine(Folder, Prefix(name) + version.ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>
    /// A file name safe on every file system, whatever the bundle name holds ("AssetBundles_Android/quiz"):
    /// the name's plain characters for people, plus a hash so different names never share a file.
    /// </summary>
    private static string Prefix(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var sb = new StringBuilder();
        foreach (char c in name.Length > 64 ? name[..64] : name)
        {
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }

        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(name));
        return sb.Append('-').Append(Convert.ToHexStringLower(hash, 0, 4)).Append('@').ToString();
    }

    private IEnumerable<string> FilesOf(string name)
    {
        if (!Directory.Exists(Folder))
        {
            return Array.Empty<string>();
        }

        string prefix = Prefix(name);
        return Directory.GetFiles(Folder, prefix + "*" + Extension)
            .Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal));
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException ex)
        {
            Log.Warning($"Bundle cache: cannot delete {file}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning($"Bundle cache: cannot delete {file}: {ex.Message}");
        }
    }
}
