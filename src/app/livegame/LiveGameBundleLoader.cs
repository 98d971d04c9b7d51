using Marquee.Platform.Bundles;
using Marquee.Platform.Device;

namespace Marquee.App.LiveGame;

/// <summary>
/// Downloads live-game bundles through the platform's HTTP client with a version-keyed disk cache: a
/// cached bundle of the same address and version is used without a request. Results are read on the
/// main thread (the HTTP client hands its answers over through the per-frame queue).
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

            if (response.IsSuccess && response.Body.Length > 0 && response.Body.Length <= MaxBundleBytes)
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

    /// <summary>One download: done, its bytes (none on failure) and the HTTP status (0 for a network failure).</summary>
    public sealed class Download
    {
        public bool IsDone { get; private set; }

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

        internal void Finish(byte[]? bytes, int status)
        {
            Bytes = bytes;
            StatusCode = status;
            IsDone = true;
        }
    }
}
