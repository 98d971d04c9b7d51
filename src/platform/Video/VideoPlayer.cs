using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Video;

/// <summary>
/// Plays a video clip or URL through the ffmpeg program into a texture. <see cref="Prepare"/> probes
/// the video on a worker (size, frame rate, frame count) and starts decoding; <see cref="Play"/>
/// (preparing first when needed) advances the playback clock by real time × <see cref="PlaybackSpeed"/>
/// and shows the frame due at <see cref="Time"/>. Each new frame lands in <see cref="Texture"/> and,
/// by <see cref="RenderMode"/>, in the target render texture or raw image. Events, always raised on the
/// main thread during Update: <see cref="PrepareCompleted"/>, <see cref="StartedPlaying"/>,
/// <see cref="FirstFrameReady"/>, <see cref="FrameReady"/> (while <see cref="SendFrameReadyEvents"/>),
/// <see cref="FrameDropped"/> (each time playback falls behind: frames skipped to catch up, or a due
/// frame not decoded yet), <see cref="LoopPointReached"/> (at the end, looping or not) and
/// <see cref="ErrorReceived"/> (a missing program, an unreadable file, an address that fails; playback
/// stops, nothing throws). Without <see cref="SkipOnDrop"/> no frame is skipped: the clock waits for the
/// decoder. No sound is played. Lifecycle as <see cref="Component"/>: plays on enable when
/// <see cref="PlayOnAwake"/>, stops when disabled, releases the decoder when destroyed. Main thread only.
/// </summary>
public sealed class VideoPlayer : Component, IDrawable
{
    private readonly object _gate = new();
    private Task? _probe;
    private CancellationTokenSource? _probeCancel;
    private (VideoInfo Info, string Address)? _probed;
    private string? _pendingError;
    private FrameDecoder? _decoder;
    private string? _address;
    private bool _playRequested;
    private bool _firstFrameShown;
    private bool _behind;
    private bool _frameToDraw;
    private bool _drawRegistered;
    private bool _startedRaised;
    private bool _showNextAtOnce;

    public VideoSource Source = VideoSource.VideoClip;

    public VideoClip? Clip;

    /// <summary>A file path or an http/https address; played when <see cref="Source"/> is Url, or when no clip is set.</summary>
    public string Url = "";

    public bool PlayOnAwake = true;

    public bool IsLooping;

    /// <summary>Lets playback skip frames to keep up with the clock; without it the clock waits for the decoder.</summary>
    public bool SkipOnDrop = true;

    /// <summary>Holds the clock at the start until the first frame is shown.</summary>
    public bool WaitForFirstFrame = true;

    public bool SendFrameReadyEvents;

    public VideoRenderMode RenderMode = VideoRenderMode.RenderTexture;

    public RenderTexture? TargetTexture;

    public UI.RawImage? TargetRawImage;

    public VideoAspectRatio AspectRatio = VideoAspectRatio.FitInside;

    /// <summary>Playback speed; 1 is normal, 0 holds the picture.</summary>
    public float PlaybackSpeed = 1f;

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer>? StartedPlaying;

    public event Action<VideoPlayer>? FirstFrameReady;

    public event Action<VideoPlayer, long>? FrameReady;

    public event Action<VideoPlayer>? FrameDropped;

    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The current frame's picture; null until prepared.</summary>
    public Texture? Texture { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float FrameRate { get; private set; }

    public ulong FrameCount { get; private set; }

    /// <summary>The index of the frame shown, -1 before the first; setting it (when prepared) seeks to that frame.</summary>
    public long Frame
    {
        get => _frame;
        set
        {
            if (IsPrepared && FrameRate > 0)
            {
                Seek(Math.Max(0, value) / (double)FrameRate);
            }
        }
    }

    private long _frame = -1;

    /// <summary>Seconds from the start; setting it (when prepared) seeks.</summary>
    public double Time
    {
        get => _time;
        set
        {
            if (IsPrepared)
            {
                Seek(Math.Max(0, value));
            }
        }
    }

    public double Length => FrameRate > 0 ? FrameCount / (double)FrameRate : 0;

    public int DrawOrder => int.MinValue + 100;

    // Read by tests that wait for the worker.
    internal int BufferedFrames => _decoder?.Buffered ?? 0;

    private double _time;

    /// <summary>Starts probing and decoding; <see cref="PrepareCompleted"/> follows in a later Update.</summary>
    public void Prepare()
    {
        if (IsPrepared || _probe is not null)
        {
            return;
        }

        string? address = ResolveAddress(out string? problem);
        if (address is null)
        {
            Fail(problem!);
            return;
        }

        _address = address;
        var cancel = new CancellationTokenSource();
        _probeCancel = cancel;
        _probe = Task.Run(() =>
        {
            try
            {
                VideoInfo info = Ffmpeg.Probe(address, cancel.Token);
                lock (_gate)
                {
                    // A stop while probing drops the answer.
                    if (!cancel.IsCancellationRequested)
                    {
                        _probed = (info, address);
                    }
                }
            }
            catch (VideoException ex)
            {
                lock (_gate)
                {
                    if (!cancel.IsCancellationRequested)
                    {
                        _pendingError = ex.Message;
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    public void Play()
    {
        _playRequested = true;
        IsPaused = false;
        if (!IsPrepared)
        {
            Prepare();
            return;
        }

        BeginPlaying();
    }

    public void Pause()
    {
        _playRequested = false;
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    /// <summary>Stops, goes back to the start and releases the decoder (prepare again to play).</summary>
    public void Stop()
    {
        _playRequested = false;
        IsPlaying = false;
        IsPaused = false;
        IsPrepared = false;
        _startedRaised = false;
        _firstFrameShown = false;
        _time = 0;
        _frame = -1;
        CancelProbe();
        _decoder?.Dispose();
        _decoder = null;
    }

    public void Draw(IRenderer renderer)
    {
        if (_frameToDraw && Texture is { IsDisposed: false } frame && TargetTexture is { IsDisposed: false } target)
        {
            renderer.BeginRenderTexture(target, Color.Black);
            renderer.DrawTexture(frame, new Rect(0, 0, frame.Width, frame.Height), Fit(frame.Width, frame.Height, target.Width, target.Height), Color.White);
            renderer.EndRenderTexture();
        }

        _frameToDraw = false;
        Renderer.Draws.Remove(this);
        _drawRegistered = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        Texture?.Dispose();
        Texture = null;
    }

    protected internal override void Update()
    {
        TakeProbeResult();
        if (_decoder is null || !IsPlaying)
        {
            return;
        }

        if (_decoder.Error is { } error)
        {
            Fail($"Video \"{_address}\" failed while playing: {error}");
            return;
        }

        if (!WaitForFirstFrame || _firstFrameShown)
        {
            _time += Platform.Time.UnscaledDeltaTime * Math.Max(0f, PlaybackSpeed);
        }

        long due = FrameRate > 0 ? (long)Math.Floor((_time * FrameRate) + 1e-6) : 0;
        ShowDueFrames(due);
        // The end: nothing more to decode and the last picture has had its time.
        if (_decoder is { Finished: true, Buffered: 0 } && due > Frame)
        {
            ReachEnd();
        }
    }

    private void ShowDueFrames(long due)
    {
        FrameDecoder decoder = _decoder!;
        if (!_firstFrameShown || _showNextAtOnce)
        {
            // The first frame (and the first after a seek) shows as soon as it is decoded, whatever the clock says.
            if (decoder.TryTake(out long first, out byte[] firstPixels))
            {
                _showNextAtOnce = false;
                ShowAndReturn(decoder, first, firstPixels);
            }

            return;
        }

        int skipped = 0;
        long index = -1;
        byte[]? pixels = null;
        while (decoder.TryPeek(out long next) && next <= due)
        {
            if (pixels is not null)
            {
                decoder.Return(pixels);
                skipped++;
            }

            decoder.TryTake(out index, out pixels);
            if (!SkipOnDrop)
            {
                break;
            }
        }

        bool shown = pixels is not null;
        if (shown)
        {
            ShowAndReturn(decoder, index, pixels!);
        }

        bool late = !shown && due > Frame && !decoder.Finished;
        if (!SkipOnDrop && FrameRate > 0 && (shown || late))
        {
            // Every frame is shown: the clock never runs past the picture on screen.
            _time = Math.Min(_time, (Frame + 1) / (double)FrameRate);
        }

        if (skipped > 0 || (late && SkipOnDrop && !_behind))
        {
            _behind = late;
            FrameDropped?.Invoke(this);
        }
        else if (shown)
        {
            _behind = false;
        }
    }

    private void ShowAndReturn(FrameDecoder decoder, long index, byte[] pixels)
    {
        Show(index, pixels);
        decoder.Return(pixels);
    }

    private void Show(long index, byte[] pixels)
    {
        Texture!.SetRawPixels(pixels);
        Texture.Apply();
        _frame = index;
        if (RenderMode == VideoRenderMode.RenderTexture && TargetTexture is not null && !_drawRegistered)
        {
            Renderer.Draws.Add(this);
            _drawRegistered = true;
        }

        _frameToDraw = true;
        if (RenderMode == VideoRenderMode.RawImage && (TargetRawImage ?? GetComponent<UI.RawImage>()) is { } raw)
        {
            raw.Texture = Texture;
        }

        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            FirstFrameReady?.Invoke(this);
        }

        if (SendFrameReadyEvents)
        {
            FrameReady?.Invoke(this, index);
        }
    }

    private void ReachEnd()
    {
        LoopPointReached?.Invoke(this);
        if (!IsPlaying || _decoder is null)
        {
            return; // a listener stopped or paused it
        }

        if (IsLooping)
        {
            double over = Math.Max(0, _time - Length);
            StartDecoder(0);
            _time = Length > 0 ? over % Length : 0;
            _frame = -1;
        }
        else
        {
            IsPlaying = false;
            _playRequested = false;
        }
    }

    private void TakeProbeResult()
    {
        (VideoInfo Info, string Address)? probed;
        string? error;
        lock (_gate)
        {
            probed = _probed;
            error = _pendingError;
            _probed = null;
            _pendingError = null;
        }

        if (error is not null)
        {
            _probe = null;
            Fail(error);
            return;
        }

        if (probed is not { } p)
        {
            return;
        }

        _probe = null;
        Width = p.Info.Width;
        Height = p.Info.Height;
        FrameRate = (float)p.Info.FrameRate;
        FrameCount = (ulong)Math.Max(0, p.Info.FrameCount);
        if (Texture is null || Texture.Width != Width || Texture.Height != Height)
        {
            Texture?.Dispose();
            Texture = new Texture(Width, Height) { Name = Clip?.Name ?? Url };
        }

        if (!StartDecoder(0))
        {
            return;
        }

        IsPrepared = true;
        PrepareCompleted?.Invoke(this);
        if (_playRequested && IsPrepared)
        {
            BeginPlaying();
        }
    }

    private void BeginPlaying()
    {
        if (_decoder is null)
        {
            StartDecoder(_time);
        }

        IsPlaying = true;
        IsPaused = false;
        if (!_startedRaised)
        {
            _startedRaised = true;
            StartedPlaying?.Invoke(this);
        }
    }

    private void Seek(double seconds)
    {
        _time = seconds;
        _frame = -1;
        _showNextAtOnce = true;
        StartDecoder(seconds);
    }

    private bool StartDecoder(double seconds)
    {
        _decoder?.Dispose();
        _decoder = null;
        try
        {
            long first = FrameRate > 0 ? (long)Math.Round(seconds * FrameRate) : 0;
            _decoder = new FrameDecoder(Ffmpeg.StartDecoder(_address!, Width, Height, seconds), Width, Height, first, name: Name);
            return true;
        }
        catch (VideoException ex)
        {
            Fail(ex.Message);
            return false;
        }
    }

    private string? ResolveAddress(out string? problem)
    {
        problem = null;
        string? address;
        try
        {
            address = Source switch
            {
                VideoSource.VideoClip when Clip is not null => Clip.LocalPath,
                // An address set without switching the source is what the caller means to play.
                VideoSource.Url or VideoSource.VideoClip when !string.IsNullOrEmpty(Url) => Url,
                _ => null,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            problem = $"Video clip \"{Clip?.Name}\" cannot be read: {ex.Message}";
            return null;
        }

        if (address is null)
        {
            problem = $"Video player on \"{Object.Name}\" has no clip to play";
            return null;
        }

        problem = Ffmpeg.CheckAddress(address);
        return problem is null ? address : null;
    }

    private void Fail(string message)
    {
        Stop();
        Log.Warning($"VideoPlayer \"{Object.Name}\": {message}");
        ErrorReceived?.Invoke(this, message);
    }

    private void CancelProbe()
    {
        lock (_gate)
        {
            _probeCancel?.Cancel();
            _probed = null;
            _pendingError = null;
        }

        _probeCancel = null;
        _probe = null;
    }

    private Rect Fit(float w, float h, float tw, float th)
    {
        float sx = tw / w;
        float sy = th / h;
        (float fx, float fy) = AspectRatio switch
        {
            VideoAspectRatio.Stretch => (sx, sy),
            VideoAspectRatio.NoScaling => (1f, 1f),
            VideoAspectRatio.FitVertically => (sy, sy),
            VideoAspectRatio.FitHorizontally => (sx, sx),
            VideoAspectRatio.FitOutside => (MathF.Max(sx, sy), MathF.Max(sx, sy)),
            _ => (MathF.Min(sx, sy), MathF.Min(sx, sy)),
        };
        Vector2 size = new(w * fx, h * fy);
        return new Rect((tw - size.X) * 0.5f, (th - size.Y) * 0.5f, size.X, size.Y);
    }
}
