using System.IO.Compression;
using System.IO.Hashing;
using Marquee.Platform.Bundles;
using Marquee.Platform.Device;

namespace Marquee.App.LiveGame;

/// <summary>
/// Downloads live-game bundles through the platform's HTTP client with a version-keyed disk cache: a
/// cached bundle of the same address and version (checked against the size and hash recorded when it was
/// stored) is used without a request. A download enters the cache only when it reads as a whole bundle
/// archive; one that does not is reported as <see cref="Download.Corrupt"/>. Results are read on the main
/// thread (the HTTP client hands its answers over through the per-frame queue).
/// </summary>
public class LiveGameBundleLoader
{
    private BundleCache? _cache;

    /// <summary>The cache folder; none: "bundles" in the persistent data folder.</summary>
    public string? CacheFolder { get; set; }

    public BundleCache Cache => _cache ??= new BundleCache(CacheFolder ?? Path.Combine(DataFolders.Persistent, "bundles"));

    /// <summary>Biggest bundle accepted from the network.</summary>
    public int MaxBundleBytes { get; set; } = 256 * 1024 * 1024;

    public virtual Download Start(Uri address, uint version, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(address);
        string key = address.AbsoluteUri;
        byte[]? cached = Cache.Get(key, version);
        if (cached != null)
        {
            return Download.Finished(cached, 200);
        }

        var download = new Download();
        HttpRequest request = HttpRequest.Get(address);
        request.Timeout = timeout;
        download.Handle = HttpService.Shared.Send(request, response =>
        {
            if (download.Aborted)
            {
                return;
            }

            if (response.IsSuccess && response.Body.Length > 0 && response.Body.Length <= MaxBundleBytes && !IsWholeArchive(response.Body))
            {
                Platform.Log.Warning("Downloaded bundle from " + address + " is not a whole bundle archive (" + response.Body.Length + " bytes); not cached");
                download.Finish(null, response.StatusCode, corrupt: true);
            }
            else if (response.IsSuccess && response.Body.Length > 0 && response.Body.Length <= MaxBundleBytes)
            {
                try
                {
                    Cache.Put(key, version, response.Body);
                }
                catch (IOException)
                {
                    // A full disk only costs the next start a download.
                }

                download.Finish(response.Body, response.StatusCode);
            }
            else
            {
                download.Finish(null, response.IsNetworkError ? 0 : response.StatusCode);
            }
        });
        return download;
    }

    /// <summary>Drops the cached bundle of the address (every version), so the next start downloads it again.</summary>
    public void Forget(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        Cache.Remove(address.AbsoluteUri);
    }

    /// <summary>
    /// The bytes open as a zip archive with a manifest and every entry reads to its end with a matching
    /// checksum (so a cut-short or damaged download is caught before it is cached). Bounded: at most
    /// <paramref name="maxUnpackedBytes"/> are unpacked, into a scratch buffer.
    /// </summary>
    public static bool IsWholeArchive(byte[] bytes, long maxUnpackedBytes = 512L * 1024 * 1024)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.GetEntry(BundleManifest.FileName) == null)
            {
                return false;
            }

            byte[] scratch = new byte[81920];
            long total = 0;
            foreach (ZipArchiveEntry entry in zip.Entries)
            {
                var crc = new Crc32();
                using Stream data = entry.Open();
                int n;
                while ((n = data.Read(scratch, 0, scratch.Length)) > 0)
                {
                    total += n;
                    if (total > maxUnpackedBytes)
                    {
                        return false;
                    }

                    crc.Append(scratch.AsSpan(0, n));
                }

                if (crc.GetCurrentHashAsUInt32() != entry.Crc32)
                {
                    return false;
                }
            }

            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>One download: done, its bytes (none on failure) and the HTTP status (0 for a network failure).</summary>
    public sealed class Download
    {
        public bool IsDone { get; private set; }

        /// <summary>An answer arrived but was not a whole bundle (cut short or damaged); nothing was cached.</summary>
        public bool Corrupt { get; private set; }

        public byte[]? Bytes { get; private set; }

        public int StatusCode { get; private set; }

        public float Progress => IsDone ? 1f : 0f;

        internal bool Aborted { get; private set; }

        internal HttpRequestHandle? Handle { get; set; }

        public static Download Finished(byte[]? bytes, int status)
        {
            var d = new Download();
            d.Finish(bytes, status);
            return d;
        }

        public void Abort()
        {
            Aborted = true;
            Handle?.Abort();
        }

        internal void Finish(byte[]? bytes, int status, bool corrupt = false)
        {
            Corrupt = corrupt;
            Bytes = bytes;
            StatusCode = status;
            IsDone = true;
        }
    }
}
