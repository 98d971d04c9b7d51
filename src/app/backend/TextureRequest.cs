using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Core;
using Marquee.Platform.Device;

namespace Marquee.App.BackendClient;

/// <summary>
/// One picture request: a download with a time-out, or a read of a cache file ("file://" address, no
/// time-out). Built unstarted by <see cref="Backend.LoadTextureFromCacheOrUrl"/>; <see cref="Send"/> reads
/// and decodes the bytes on a worker and hands the outcome to the main thread through the shared queue,
/// so <see cref="IsDone"/> and every result property change only on the main thread.
/// The bytes are decoded whatever content type the server claims; only a picture counts as success.
/// </summary>
public sealed class TextureRequest
{
    /// <summary>Largest encoded picture accepted (download or cache file).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>Largest decoded picture accepted, in pixels (guards against tiny files that decode huge).</summary>
    public const long MaxPixels = 4096L * 4096L;

    internal TextureRequest(string url, int timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
    }

    /// <summary>The address read: the picture's URL, or "file://" and the cache file's path.</summary>
    public string Url { get; }

    /// <summary>Seconds before a download counts as failed; 0 for a cache file.</summary>
    public int TimeoutSeconds { get; }

    public bool IsFileRequest => Url.StartsWith("file://", StringComparison.Ordinal);

    public bool IsStarted { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>No answer: connection failed, timed out, or the cache file could not be read.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The HTTP status (200 for a cache file that was read).</summary>
    public int StatusCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The bytes as received (what the cache stores).</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The decoded picture; none unless the request succeeded.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>An answer with status 200 whose bytes decoded to a picture.</summary>
    public bool Succeeded => IsDone && !IsNetworkError && StatusCode == 200 && Texture != null;

    /// <summary>Path of the cache file this request reads (file requests only).</summary>
    public string? FilePath => IsFileRequest ? new Uri(Url).LocalPath : null;

    /// <summary>Starts the request once; later calls do nothing.</summary>
    public void Send()
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        HttpService http = Backend.Http;
        string? path = FilePath;
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = path != null ? ReadFile(path) : await Download(http).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                outcome = new Outcome(true, 0, ex.Message, null, null);
            }

            MainThreadQueue.Shared.Post(() => Complete(outcome));
        });
    }

    /// <summary>Decodes a picture after checking its size; none for anything else.</summary>
    public static Texture? DecodeBounded(byte[] data, string name, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        error = null;
        if (data.Length > MaxBytes)
        {
            error = "picture too large (" + data.Length + " bytes)";
            return null;
        }

        try
        {
            using var stream = new MemoryStream(data, writable: false);
            StbImageSharp.ImageInfo? info = StbImageSharp.ImageInfo.FromStream(stream);
            if (info is not { } i || i.Width <= 0 || i.Height <= 0)
            {
                error = "not a picture";
                return null;
            }

            if ((long)i.Width * i.Height > MaxPixels)
            {
                error = "picture too large (" + i.Width + "x" + i.Height + ")";
                return null;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = "not a picture: " + ex.Message;
            return null;
        }

        if (Texture.TryDecode(data, out Texture? texture, name))
        {
            return texture;
        }

        error = "not a picture";
        return null;
    }

    private static Outcome ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return new Outcome(true, 0, "cache file missing", null, null);
        }

        if (info.Length > MaxBytes)
        {
            return new Outcome(false, 200, "cache file too large", null, null);
        }

        byte[] bytes = File.ReadAllBytes(path);
        Texture? texture = DecodeBounded(bytes, Path.GetFileName(path), out string? error);
        return new Outcome(false, 200, error, bytes, texture);
    }

    private async Task<Outcome> Download(HttpService http)
    {
        var request = new HttpRequest("GET", new Uri(Url, UriKind.Absolute)) { Timeout = TimeSpan.FromSeconds(Math.Max(1, TimeoutSeconds)) };
        HttpResponse response = await http.SendAsync(request).ConfigureAwait(false);
        if (response.IsNetworkError)
        {
            return new Outcome(true, 0, response.Error, null, null);
        }

        if (response.StatusCode != 200)
        {
            return new Outcome(false, response.StatusCode, "HTTP " + response.StatusCode, null, null);
        }

        Texture? texture = DecodeBounded(response.Body, Url, out string? error);
        return new Outcome(false, 200, error, response.Body, texture);
    }

    private void Complete(Outcome o)
    {
        IsNetworkError = o.NetworkError;
        StatusCode = o.Status;
        Error = o.Error;
        Data = o.Data;
        Texture = o.Texture;
        IsDone = true;
    }

    private sealed record Outcome(bool NetworkError, int Status, string? Error, byte[]? Data, Texture? Texture);
}
