using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>Answer of a texture load: 200 and the picture, else the status (503: no connection) and none.</summary>
public delegate void BackendTextureCallback(int statusCode, Texture? texture);

/// <summary>Answer of an image load: per image on success (200 and the image), once with none on failure.</summary>
public delegate void BackendImageCallback(int statusCode, Image? image);

/// <summary>
/// Pictures by URL through a disk cache named by the MD5 of the URL, JPEG encoding on a worker, and two
/// small deferred actions. Every operation runs as a routine on the backend object (main thread); only
/// the file read, the decoding and the JPEG encoding run on workers, and their results come back to the
/// main thread before any callback runs.
/// </summary>
public partial class Backend
{
    /// <summary>Seconds a picture download may take.</summary>
    public const int TextureTimeoutSeconds = 10;

    /// <summary>JPEG quality of encoded uploads.</summary>
    public const int JpegQuality = 75;

    /// <summary>Real seconds of an image's fade-in once its picture is there.</summary>
    public const float ImageFadeSeconds = 0.3f;

    /// <summary>The folder of cached pictures; the platform's temporary folder unless replaced (tests).</summary>
    public static Func<string> CacheFolder { get; set; } = () => DataFolders.Temp;

    /// <summary>Loads the picture at the URL (cache first) and answers on the main thread.</summary>
    public static void LoadTexture(string url, BackendTextureCallback? callback = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (instance is not { IsAlive: true } b)
        {
            Log.Error("LoadTexture: no backend object; " + url + " not loaded");
            callback?.Invoke(503, null);
            return;
        }

        b.StartRoutine(b.E_LoadTexture(url, callback), "E_LoadTexture");
    }

    /// <summary>Loads the URL once for every image of the list; they share one picture.</summary>
    public static void LoadImages(string url, IReadOnlyList<Image?> images, BackendImageCallback? callback = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(images);
        Image?[] list = images.ToArray();
        foreach (Image? img in list)
        {
            if (img is { IsAlive: true })
            {
                img.Color = img.Color.WithAlpha(0f);
            }
        }

        LoadTexture(url, (status, texture) => ShowLoadedPicture(status, texture, list, callback));
    }

    /// <summary>Each URL of the map is loaded once for all its images.</summary>
    public static void LoadImages(IReadOnlyDictionary<string, List<Image?>> imageCache, BackendImageCallback? callback = null)
    {
        ArgumentNullException.ThrowIfNull(imageCache);
        foreach (KeyValuePair<string, List<Image?>> kv in imageCache)
        {
            LoadImages(kv.Key, kv.Value, callback);
        }
    }

    public static void LoadImage(string url, Image? img, BackendImageCallback? callback = null) => LoadImages(url, [img], callback);

    /// <summary>The cache file of a URL: the cache folder and the MD5 of the URL (never any part of the URL itself).</summary>
    public static string GetCacheFileName(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Path.Combine(CacheFolder(), Util.ComputeMD5Hash(url));
    }

    /// <summary>A request for the cache file when it exists (no time-out), else for the URL (10 s); not started.</summary>
    public static TextureRequest LoadTextureFromCacheOrUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string file = GetCacheFileName(url);
        return File.Exists(file)
            ? new TextureRequest(new Uri(file).AbsoluteUri, 0)
            : new TextureRequest(url, TextureTimeoutSeconds);
    }

    /// <summary>Writes a finished download's bytes to its URL's cache file; cache reads and failures write nothing.</summary>
    public static void StoreTextureInCache(TextureRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.IsFileRequest || !request.Succeeded || request.Data == null)
        {
            return;
        }

        string file = GetCacheFileName(request.Url);
        string partial = file + ".part";
        try
        {
            // Written aside and moved, so a half-written file is never taken for a cached picture.
            File.WriteAllBytes(partial, request.Data);
            File.Move(partial, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(F("{0} happened while storing texture in cache: {1}", ex.GetType().Name, ex.Message));
            TryDelete(partial);
        }
    }

    /// <summary>JPEG of a readable texture, encoded on a worker; callback(bytes) or callback(none) on the main thread.</summary>
    public static void EncodeReadableTextureToJPG(Texture texture, Action<byte[]?> callback)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(callback);
        if (texture.IsDisposed)
        {
            Log.Error("EncodeReadableTextureToJPG: Texture " + texture.Name + " is not readable!");
            callback(null);
            return;
        }

        StartEncoding(texture, null, callback);
    }

    /// <summary>JPEG of a render texture read back from the graphics side; callback(bytes) or callback(none).</summary>
    public static void EncodeRenderTextureToJPG(RenderTexture renderTexture, Action<byte[]?> callback)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        ArgumentNullException.ThrowIfNull(callback);
        StartEncoding(null, renderTexture, callback);
    }

    /// <summary>Runs the action one frame later.</summary>
    public static void DoAfterOneFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (instance is { IsAlive: true } b)
        {
            b.StartRoutine(E_AfterOneFrame(action), "E_DoAfterOneFrame");
        }
        else
        {
            Log.Warning("DoAfterOneFrame: no backend object; the action does not run");
        }
    }

    /// <summary>Runs the action as soon as the object is active in the scene (at once when it is).</summary>
    public static void DoWhenActive(SceneObject go, Action action)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(action);
        if (go.ActiveInHierarchy)
        {
            action();
            return;
        }

        if (instance is { IsAlive: true } b)
        {
            b.StartRoutine(E_WhenActive(go, action), "E_DoWhenActive");
        }
    }

    /// <summary>One texture load: request, cache, callback.</summary>
    public IEnumerator E_LoadTexture(string url, BackendTextureCallback? callback)
    {
        TextureRequest request = LoadTextureFromCacheOrUrl(url);
        request.Send();
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.IsFileRequest && !request.Succeeded)
        {
            // A damaged cache file would fail this URL for ever; drop it and fetch the picture again.
            Log.Warning(F("Cached picture of {0} unreadable ({1}); downloading it again", url, request.Error));
            TryDelete(request.FilePath!);
            request = new TextureRequest(url, TextureTimeoutSeconds);
            request.Send();
            while (!request.IsDone)
            {
                yield return null;
            }
        }

        int status;
        Texture? texture = null;
        if (request.IsNetworkError)
        {
            status = 503;
            Log.Warning(F("Network error while loading texture from {0} : {1}", url, request.Error));
        }
        else if (request.Succeeded)
        {
            status = 200;
            StoreTextureInCache(request);
            texture = request.Texture;
        }
        else
        {
            // A 200 whose bytes are no picture is a failure, not a success without picture.
            status = request.StatusCode == 200 ? 415 : request.StatusCode;
            Log.Error(F("Error happened while loading texture from {0} : {1}", url, request.Error));
        }

        callback?.Invoke(status, texture);
    }

    /// <summary>Gives every image of a list the one picture of the loaded texture and fades it in.</summary>
    private static void ShowLoadedPicture(int status, Texture? texture, Image?[] images, BackendImageCallback? callback)
    {
        if (status != 200 || texture == null)
        {
            callback?.Invoke(status, null);
            return;
        }

        var sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        foreach (Image? img in images)
        {
            if (img is { IsAlive: true })
            {
                img.Sprite = sprite;
                img.Object.SetActive(true);
                instance?.StartRoutine(E_FadeIn(img), "E_FadeInImage");
            }

            callback?.Invoke(200, img);
        }
    }

    private static IEnumerator E_FadeIn(Image img)
    {
        float start = Time.UnscaledTime;
        while (img.IsAlive)
        {
            float t = Math.Clamp((Time.UnscaledTime - start) / ImageFadeSeconds, 0f, 1f);
            img.Color = img.Color.WithAlpha(t);
            if (t >= 1f)
            {
                yield break;
            }

            yield return null;
        }
    }

    private static void StartEncoding(Texture? texture, RenderTexture? renderTexture, Action<byte[]?> callback)
    {
        if (instance is not { IsAlive: true } b)
        {
            Log.Error("EncodeTextureToJPG: no backend object");
            callback(null);
            return;
        }

        b.StartRoutine(b.E_EncodeTextureToJPG(texture, renderTexture, callback), "E_EncodeTextureToJPG");
    }

    /// <summary>Raw pixels to a worker job, polled once per frame, JPEG bytes to the callback.</summary>
    public IEnumerator E_EncodeTextureToJPG(Texture? texture, RenderTexture? renderTexture, Action<byte[]?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        float started = Time.RealtimeSinceStartup;
        EncodeToJpgJob job;
        if (texture != null)
        {
            job = new EncodeToJpgJob(texture.RawPixels.ToArray(), "RGBA8", texture.Width, texture.Height);
        }
        else if (renderTexture != null)
        {
            // The read-back is asked for now and taken at the end of the frame, once drawing is done.
            yield return WaitForEndOfFrame.Instance;
            Texture? read = null;
            try
            {
                read = renderTexture.IsDisposed ? null : Renderer.Current?.ReadPixels(renderTexture);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warning("Render texture read-back failed: " + ex.Message);
            }

            if (read == null)
            {
                Log.Error("EncodeRenderTextureToJPG: GPU readback error detected");
                callback(null);
                yield break;
            }

            job = new EncodeToJpgJob(read.RawPixels.ToArray(), "RGBA8", read.Width, read.Height);
            read.Dispose();
        }
        else
        {
            callback(null);
            yield break;
        }

        Task run = Task.Run(job.Execute);
        while (!run.IsCompleted)
        {
            yield return null;
        }

        byte[]? bytes = run.IsCompletedSuccessfully && job.result > 0 ? job.output.AsSpan(0, job.result).ToArray() : null;
        if (bytes == null)
        {
            Log.Error("EncodeTextureToJPG failed: " + (run.Exception?.GetBaseException().Message ?? "no bytes"));
            callback(null);
            yield break;
        }

        Log.Info(F("EncodeReadableTextureToJPG completed: {0} bytes in {1:0.##} seconds.", bytes.Length, Time.RealtimeSinceStartup - started));
        callback(bytes);
    }

    private static IEnumerator E_AfterOneFrame(Action action)
    {
        yield return null;
        action();
    }

    private static IEnumerator E_WhenActive(SceneObject go, Action action)
    {
        while (!go.ActiveInHierarchy)
        {
            // A destroyed object never becomes active; stop looking.
            if (!go.IsAlive)
            {
                yield break;
            }

            yield return null;
        }

        action();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete " + path + ": " + ex.Message);
        }
    }
}
