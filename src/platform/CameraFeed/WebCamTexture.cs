using System.Globalization;
using Marquee.Platform.Assets;
using Marquee.Platform.Video;

namespace Marquee.Platform.CameraFeed;

/// <summary>A camera the feed can open; the desktop has one, showing <see cref="CameraFeedSource.Current"/>.</summary>
public readonly record struct WebCamDevice(string Name, bool IsFrontFacing);

/// <summary>
/// A live camera picture. Made with a requested size and rate, started with <see cref="Play"/>; until
/// the first frame has arrived <see cref="Width"/> and <see cref="Height"/> are
/// <see cref="SizeBeforeFirstFrame"/> (16), afterwards the picture's own size. The picture comes from
/// the desktop source (<see cref="CameraFeedSource"/>): a generated test picture, a still image, a
/// looping video or a V4L2 camera through ffmpeg; the source also gives the rotation angle and the
/// mirroring a phone camera would report. Frames are read on a worker and taken over once per frame
/// at the start of the engine's frame (<see cref="DidUpdateThisFrame"/> then tells a new one came).
/// Pixels run top row first, like every texture here. A source that cannot be read logs the
/// problem in <see cref="Error"/> and the feed stays at 16 x 16. Main thread only (the worker is internal).
/// </summary>
public sealed class WebCamTexture : IDisposable
{
    public const int SizeBeforeFirstFrame = 16;

    private readonly object _gate = new();
    private Texture _texture = new(SizeBeforeFirstFrame, SizeBeforeFirstFrame) { Name = "camera (no frame yet)" };
    private bool _hasFrame;
    private byte[]? _still;
    private (int W, int H) _stillSize;
    private FrameDecoder? _decoder;
    private CancellationTokenSource? _stop;
    private double _nextStillFrame;
    private int _updatedFrame = -1;
    private Engine? _engine;

    public WebCamTexture(int requestedWidth = 0, int requestedHeight = 0, int requestedFPS = 0)
        : this("", requestedWidth, requestedHeight, requestedFPS)
    {
    }

    public WebCamTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFPS)
    {
        DeviceName = string.IsNullOrEmpty(deviceName) ? Devices[0].Name : deviceName;
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RequestedFPS = requestedFPS;
        Source = CameraFeedSource.Current;
    }

    /// <summary>The cameras of this machine: one, the desktop source.</summary>
    public static WebCamDevice[] Devices => [new WebCamDevice($"Desktop camera ({CameraFeedSource.Current.Kind})", IsFrontFacing: false)];

    public string DeviceName { get; }

    public int RequestedWidth { get; set; }

    public int RequestedHeight { get; set; }

    public float RequestedFPS { get; set; }

    /// <summary>Where the picture comes from (the current source when the feed was made).</summary>
    public CameraFeedSource Source { get; set; }

    public bool IsPlaying { get; private set; }

    public int Width => _texture.Width;

    public int Height => _texture.Height;

    /// <summary>Degrees the picture must turn clockwise to stand upright (0 on the desktop unless the source says otherwise).</summary>
    public int VideoRotationAngle => Source.RotationAngle;

    public bool VideoVerticallyMirrored => Source.VerticallyMirrored;

    /// <summary>Whether a new frame arrived at the start of this frame.</summary>
    public bool DidUpdateThisFrame => Engine.HasCurrent && _updatedFrame == Engine.Current.FrameCount;

    /// <summary>The live picture, for a raw image to show; replaced once when the first frame sets the size.</summary>
    public Texture Texture => _texture;

    /// <summary>Why the source could not be read, or null.</summary>
    public string? Error { get; private set; }

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        _engine = Engine.Current;
        CameraFeedSystem.Install(_engine).Add(this);
        if (_still is null && _decoder is null && Error is null)
        {
            Open();
        }
    }

    /// <summary>Stops taking frames but keeps the source open.</summary>
    public void Pause()
    {
        IsPlaying = false;
        _engine?.GetSystem<CameraFeedSystem>()?.Remove(this);
    }

    /// <summary>Stops and closes the source; the last picture stays readable.</summary>
    public void Stop()
    {
        Pause();
        _stop?.Cancel();
        _stop = null;
        _decoder?.Dispose();
        _decoder = null;
        lock (_gate)
        {
            _still = null;
        }
    }

    /// <summary>The current picture's pixels, top row first (Width × Height of them).</summary>
    public Color32[] GetPixels32(Color32[]? into = null) => _texture.GetPixels32(into);

    public Color GetPixel(int x, int y) => _texture.GetPixel(x, y);

    public void Dispose()
    {
        Stop();
        _texture.Dispose();
    }

    /// <summary>Takes the newest frame from the worker (called by the feed system at the start of each frame).</summary>
    internal void Poll(int frame)
    {
        if (_decoder is { } decoder)
        {
            if (decoder.Error is { } error && Error is null)
            {
                Error = $"Camera source {Source.Kind} \"{Source.Path}\" failed: {error}";
                Log.Error(Error);
            }

            byte[]? newest = null;
            while (decoder.TryTake(out _, out byte[] pixels))
            {
                if (newest is not null)
                {
                    decoder.Return(newest);
                }

                newest = pixels;
            }

            if (newest is not null)
            {
                Deliver(decoder.Width, decoder.Height, newest, frame);
                decoder.Return(newest);
            }

            return;
        }

        byte[]? still;
        (int W, int H) size;
        lock (_gate)
        {
            still = _still;
            size = _stillSize;
        }

        double now = Platform.Time.UnscaledTime;
        if (still is not null && (!_hasFrame || now >= _nextStillFrame))
        {
            _nextStillFrame = now + (1.0 / (RequestedFPS > 0 ? RequestedFPS : 30));
            Deliver(size.W, size.H, still, frame);
        }
    }

    private void Deliver(int width, int height, byte[] pixels, int frame)
    {
        if (!_hasFrame || _texture.Width != width || _texture.Height != height)
        {
            _texture.Dispose();
            _texture = new Texture(width, height) { Name = DeviceName };
            _hasFrame = true;
        }

        _texture.SetRawPixels(pixels);
        _texture.Apply();
        _updatedFrame = frame;
    }

    private (int W, int H) OutputSize() => RequestedWidth > 0 && RequestedHeight > 0 ? (RequestedWidth, RequestedHeight) : (640, 480);

    private void Open()
    {
        CameraFeedSource source = Source;
        try
        {
            switch (source.Kind)
            {
                case CameraFeedKind.TestPicture:
                    (int w, int h) = OutputSize();
                    SetStill(TestPicture(w, h));
                    break;
                case CameraFeedKind.ImageFile:
                    var cancel = new CancellationTokenSource();
                    _stop = cancel;
                    string path = source.Path;
                    Task.Run(() => LoadStill(path, cancel.Token));
                    break;
                case CameraFeedKind.VideoFile:
                    OpenVideo(source.Path);
                    break;
                case CameraFeedKind.Device:
                    OpenDevice(source.Path);
                    break;
            }
        }
        catch (VideoException ex)
        {
            Fail(ex.Message);
        }
    }

    private void LoadStill(string path, CancellationToken cancel)
    {
        try
        {
            Texture picture = Texture.Decode(File.ReadAllBytes(path), path);
            if (!cancel.IsCancellationRequested)
            {
                SetStill(picture);
            }
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            Fail($"Camera picture \"{path}\" cannot be read: {ex.Message}");
        }
    }

    private void SetStill(Texture picture)
    {
        lock (_gate)
        {
            _still = picture.RawPixels.ToArray();
            _stillSize = (picture.Width, picture.Height);
        }
    }

    private void OpenVideo(string path)
    {
        if (Ffmpeg.CheckAddress(path) is { } problem)
        {
            throw new VideoException(problem);
        }

        // A quick probe on this thread is fine: opening a camera is a one-off and the file is local.
        VideoInfo info = Ffmpeg.Probe(path, CancellationToken.None);
        _decoder = new FrameDecoder(Ffmpeg.StartDecoder(path, info.Width, info.Height, 0, loopInput: true, paced: true), info.Width, info.Height, 0, capacity: 2, name: "camera");
    }

    private void OpenDevice(string device)
    {
        (int w, int h) = OutputSize();
        List<string> args = ["-nostdin", "-v", "error", "-f", "v4l2"];
        if (RequestedFPS > 0)
        {
            args.AddRange(["-framerate", RequestedFPS.ToString(CultureInfo.InvariantCulture)]);
        }

        args.AddRange(["-i", device, "-an", "-vf", $"scale={w}:{h}", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        _decoder = new FrameDecoder(Ffmpeg.StartRaw(args), w, h, 0, capacity: 2, name: "camera");
    }

    private void Fail(string message)
    {
        Error = message;
        Log.Error(message);
    }

    /// <summary>Colour bars over the top two thirds, a grey ramp below, a white grid every 64 pixels.</summary>
    internal static Texture TestPicture(int width, int height)
    {
        Color32[] bars =
        [
            new(235, 235, 235, 255), new(235, 235, 16, 255), new(16, 235, 235, 255), new(16, 235, 16, 255),
            new(235, 16, 235, 255), new(235, 16, 16, 255), new(16, 16, 235, 255),
        ];
        var t = new Texture(width, height) { Name = "camera test picture" };
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color32 c;
                if (x % 64 == 0 || y % 64 == 0)
                {
                    c = new Color32(255, 255, 255, 255);
                }
                else if (y < height * 2 / 3)
                {
                    c = bars[Math.Min(bars.Length - 1, x * bars.Length / width)];
                }
                else
                {
                    byte v = (byte)(x * 255 / Math.Max(1, width - 1));
                    c = new Color32(v, v, v, 255);
                }

                pixels[(y * width) + x] = c;
            }
        }

        t.SetPixels32(pixels);
        return t;
    }
}
