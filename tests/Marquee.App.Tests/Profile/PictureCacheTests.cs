/*
 * Loads pictures from a small HTTP server on the loopback address and checks how Backend
 * downloads, caches and reports them, along with its JPEG encoding and deferred actions.
 * PictureServer answers from a table on a background task and counts requests, which shows whether
 * a load came from the network or the cache. PictureCacheTests gives Backend its own cache folder,
 * starts a load and steps frames through Until until the callback has run. Server answers take
 * real time, so waiting is bounded by a stopwatch and not by a number of frames.
 */
using System.Net;
using System.Net.Sockets;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Profile;

/// <summary>A loopback picture server that counts its requests.</summary>
public sealed class PictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, (int Status, byte[] Body)> _answers = new(StringComparer.Ordinal);
    private int _requests;

    public PictureServer()
    {
        // HttpListener needs a definite port in its prefix, so a TCP listener on port 0 first lets
        // the system choose a free one and is stopped before the number is used.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = "http://127.0.0.1:" + port + "/";
        _listener.Prefixes.Add(Root);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Root { get; }

    public int Requests => Volatile.Read(ref _requests);

    public void Answer(string path, int status, byte[] body)
    {
        // The test thread fills the table while the serving task reads it, so both sides take the
        // same lock.
        lock (_answers)
        {
            _answers[path] = (status, body);
        }
    }

    /// <summary>
    /// Closing the listener also ends Serve: its pending wait throws, and the catch there returns.
    /// </summary>
    public void Dispose() => _listener.Close();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Counted before the answer is sent, so a client that has its answer can rely on the
            // count including its own request.
            Interlocked.Increment(ref _requests);
            (int status, byte[] body) answer;
            lock (_answers)
            {
                // A path without an entry gets 404 and an empty body.
                answer = _answers.TryGetValue(ctx.Request.Url!.AbsolutePath, out var a) ? a : (404, []);
            }

            ctx.Response.StatusCode = answer.status;
            // A wrong content type on purpose: the bytes decide.
            ctx.Response.ContentType = "text/plain";
            await ctx.Response.OutputStream.WriteAsync(answer.body);
            ctx.Response.Close();
        }
    }
}

/// <summary>The picture cache, the shared download, and JPEG encoding off the main thread.</summary>
public sealed class PictureCacheTests : IDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "marquee-piccache-" + Guid.NewGuid().ToString("N"));
    private readonly PictureServer _server = new();
    private readonly AppHarness _app;

    /// <summary>
    /// The cache folder is redirected before the app starts, so nothing is read from or written to
    /// the normal one. The picture is 8 x 6, unequal on purpose, so that swapped sides would show.
    /// </summary>
    public PictureCacheTests()
    {
        Directory.CreateDirectory(_cache);
        Backend.CacheFolder = () => _cache;
        _app = new AppHarness();
        var png = new Texture(8, 6);
        png.Fill(Color.Red);
        _server.Answer("/a.png", 200, png.EncodeToPng());
    }

    /// <summary>
    /// The app goes first, while the server and the folder still exist. The folder setting is
    /// static and is restored for other tests before the directory is deleted.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        _server.Dispose();
        Backend.CacheFolder = () => Marquee.Platform.Device.DataFolders.Temp;
        Directory.Delete(_cache, recursive: true);
    }

    /// <summary>Steps frames until the condition holds; answers come in real time from the loopback server (at most 10 s).</summary>
    private bool Until(Func<bool> condition)
    {
        // A timeout gives false and does not throw, so the caller's assertion fails at its own
        // line.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            _app.Step();
            Thread.Yield();
        }

        return true;
    }

    [Fact]
    public void Three_images_share_one_download_and_a_second_load_reads_the_cache()
    {
        string url = _server.Root + "a.png";
        SceneObject parent = new("Images");
        Image[] images = Enumerable.Range(0, 3).Select(i => new SceneObject("Img" + i, parent, rectTransform: true).AddComponent<Image>()).ToArray();
        var answers = new List<(int Status, Image? Image)>();
        Backend.LoadImages(url, images, (s, img) => answers.Add((s, img)));
        // The images are made transparent at once, before any answer, so no empty image is seen
        // while loading.
        Assert.All(images, i => Assert.Equal(0f, i.Color.A));
        Assert.True(Until(() => answers.Count == 3));
        // The callbacks come before the fade-in is over; the extra 0.4 s lets alpha reach 1 for
        // the check below.
        _app.Wait(0.4f);

        Assert.Equal(1, _server.Requests);
        Assert.All(answers, a => Assert.Equal(200, a.Status));
        Assert.Equal(images, answers.Select(a => a.Image));
        // One download gives one sprite that the three images share, so changing or destroying it
        // through one image would affect the others.
        Assert.Same(images[0].Sprite, images[1].Sprite);
        Assert.Same(images[0].Sprite, images[2].Sprite);
        Assert.Equal((8f, 6f), (images[0].Sprite!.Rect.Width, images[0].Sprite!.Rect.Height));
        Assert.All(images, i => Assert.Equal(1f, i.Color.A));
        string file = Backend.GetCacheFileName(url);
        // The file name is the MD5 hash of the whole address, so a different address, even by its
        // query, gets its own file.
        Assert.Equal(Path.Combine(_cache, Tivora.MobileComponents.Util.ComputeMD5Hash(url)), file);
        Assert.True(File.Exists(file));
        DateTime written = File.GetLastWriteTimeUtc(file);

        TextureRequest cached = Backend.LoadTextureFromCacheOrUrl(url);
        Assert.True(cached.IsFileRequest);
        Texture? again = null;
        Backend.LoadTexture(url, (s, t) => again = s == 200 ? t : null);
        Assert.True(Until(() => again != null));
        Assert.Equal(1, _server.Requests);
        // The unchanged write time shows that a cache hit only reads the file, and the request
        // count stays at 1.
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void A_corrupt_cache_file_is_downloaded_again_and_replaced()
    {
        string url = _server.Root + "a.png";
        // Four bytes that are no picture stand in the cache. The load must find that they do not
        // decode, fetch the picture once and overwrite the file, while the caller sees only the
        // 200.
        File.WriteAllBytes(Backend.GetCacheFileName(url), [1, 2, 3, 4]);
        int? status = null;
        Backend.LoadTexture(url, (s, _) => status = s);
        Assert.True(Until(() => status != null));

        Assert.Equal(200, status);
        Assert.Equal(1, _server.Requests);
        Assert.True(Texture.TryDecode(File.ReadAllBytes(Backend.GetCacheFileName(url)), out _));
    }

    [Theory]
    [InlineData("/missing.png", 404, 404)]
    [InlineData("/notapicture", 200, 415)]
    public void Failed_loads_answer_once_without_picture_and_write_no_cache(string path, int served, int expected)
    {
        // The second row is served with status 200 but its body does not decode as a picture, so
        // the caller gets 415. A server error such as 404 is passed on unchanged.
        _server.Answer(path, served, "<html>nope</html>"u8.ToArray());
        string url = _server.Root + path.TrimStart('/');
        Image img = new SceneObject("Img", null, rectTransform: true).AddComponent<Image>();
        var answers = new List<(int, Image?)>();
        Backend.LoadImage(url, img, (s, i) => answers.Add((s, i)));
        Assert.True(Until(() => answers.Count > 0));
        // The extra frames would let a second callback show up, which the exact list below would
        // catch.
        _app.Step(5);

        Assert.Equal([(expected, (Image?)null)], answers);
        Assert.Equal(0f, img.Color.A);
        Assert.False(File.Exists(Backend.GetCacheFileName(url)));
    }

    [Fact]
    public void A_refused_connection_answers_503()
    {
        // Nothing is expected to listen on this port, so there is no HTTP status to pass on and
        // the failed connection is reported as 503.
        int? status = null;
        Backend.LoadTexture("http://127.0.0.1:9/x.png", (s, _) => status = s);
        Assert.True(Until(() => status != null));
        Assert.Equal(503, status);
    }

    [Fact]
    public void Jpeg_encoding_runs_off_the_frame_and_answers_once_in_a_later_frame()
    {
        var tex = new Texture(64, 48);
        tex.Fill(new Color(0.2f, 0.6f, 0.9f));
        var calls = new List<(byte[]? Bytes, int Thread, int Frame)>();
        int frame = Time.FrameCount;
        Backend.EncodeReadableTextureToJPG(tex, b => calls.Add((b, Environment.CurrentManagedThreadId, Time.FrameCount)));
        // The callback must not run inside the call itself, even for a small texture.
        Assert.Empty(calls);
        Assert.True(Until(() => calls.Count > 0));
        _app.Step(3);

        (byte[]? bytes, int thread, int at) = Assert.Single(calls);
        // The encoding runs elsewhere, but the answer comes back on the thread that steps the
        // frames, so a callback may touch scene objects.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(at > frame);
        Assert.NotNull(bytes);
        // FF D8 is the marker that opens a JPEG stream.
        Assert.Equal([0xFF, 0xD8], bytes![..2]);
        Assert.True(Texture.TryDecode(bytes, out Texture? back));
        Assert.Equal((64, 48), (back!.Width, back.Height));

        // A texture that can no longer be read answers none at once.
        tex.Dispose();
        // Starts as a non-null array, so the null afterwards proves that the callback ran, and
        // within the call, as no frame is stepped.
        byte[]? none = [1];
        Backend.EncodeReadableTextureToJPG(tex, b => none = b);
        Assert.Null(none);
    }

    [Fact]
    public void Deferred_actions_wait_a_frame_or_for_the_object()
    {
        int ran = 0;
        Backend.DoAfterOneFrame(() => ran++);
        Assert.Equal(0, ran);
        _app.Step(2);
        Assert.Equal(1, ran);

        SceneObject go = new("Later");
        go.SetActive(false);
        Backend.DoWhenActive(go, () => ran++);
        // Frames alone do not release the action while the object is inactive; it runs within two
        // frames of activation.
        _app.Step(3);
        Assert.Equal(1, ran);
        go.SetActive(true);
        _app.Step(2);
        Assert.Equal(2, ran);
        Backend.DoWhenActive(go, () => ran++);
        // The object is already active, so the action runs within the call, without waiting for a
        // frame.
        Assert.Equal(3, ran);
    }
}
