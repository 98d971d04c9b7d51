using System.Diagnostics;
using Marquee.Platform.Rendering;
using RL = Raylib_cs;
using PFont = Marquee.Platform.Assets.Font;

namespace Marquee.Platform.Raylib;

/// <summary>
/// Runs an engine in a desktop window: opens a portrait, phone-shaped, resizable window, attaches the
/// raylib backend and renderer, steps the engine once per displayed frame (60 fps target) until the
/// window closes or the frame budget of the options is spent, optionally writing a screenshot.
/// Main thread only; one window per process.
/// </summary>
public static class RaylibHost
{
    public const int ExitNoDisplay = 3;

    /// <summary>Whether a GL context exists (GPU resources may be released only while it does).</summary>
    public static bool IsWindowOpen { get; private set; }

    /// <summary>Counts windows opened in this process, so GPU handles from a closed one are never reused.</summary>
    public static int WindowGeneration { get; private set; }

    /// <summary>The running backend, null outside <see cref="Run"/>.</summary>
    public static RaylibBackend? Backend { get; private set; }

    private static string _title = "Marquee";

    private static volatile bool _closeRequested;

    /// <summary>
    /// Ends the window loop after its current frame (or before the first one, when the window is not open
    /// yet). Thread-safe: a stop signal calls it from its own thread.
    /// </summary>
    public static void RequestClose() => _closeRequested = true;

    /// <summary>The window title; settable while running (the app-icon badge shows here).</summary>
    public static string Title
    {
        get => _title;
        set
        {
            if (_title == value)
            {
                return;
            }

            _title = value;
            if (IsWindowOpen)
            {
                RL.Raylib.SetWindowTitle(value);
            }
        }
    }

    /// <summary>Why a window cannot open here, or null when a display is available.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : "No display found: set DISPLAY or run under xvfb-run";
    }

    /// <summary>The UI font shipped next to the program (fonts/DejaVuSans.ttf).</summary>
    public static PFont LoadDefaultFont()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"UI font missing: {path}", path);
        }

        return PFont.Load(path);
    }

    /// <summary>Polls input about once a millisecond until the next frame is due.</summary>
    private static void WaitForNextFrame(Engine engine, RaylibBackend backend, Stopwatch clock, double due)
    {
        while (!_closeRequested)
        {
            double left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }

            Thread.Sleep(left > 0.002 ? 1 : 0);
            backend.PollBetweenFrames(engine);
        }
    }

    /// <summary>
    /// Runs the window loop for the engine and returns the process exit code: 0 after a normal
    /// close or a finished frame budget, <see cref="ExitNoDisplay"/> when no display exists.
    /// </summary>
    public static int Run(Engine engine, RaylibOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProblem() is { } problem)
        {
            // Creating a window without a display takes the whole process down; say why instead.
            Log.Error(problem);
            return ExitNoDisplay;
        }

        if (_closeRequested)
        {
            return 0;
        }

        PFont font = LoadDefaultFont();
        // raylib warns about every oversized glyph while rasterising; only its errors matter here.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        RL.ConfigFlags flags = RL.ConfigFlags.Msaa4xHint;
        if (options.Resizable)
        {
            flags |= RL.ConfigFlags.ResizableWindow;
        }

        RL.Raylib.SetConfigFlags(flags);
        _title = options.Title;
        RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.Raylib.IsWindowReady())
        {
            Log.Error("The window could not be created");
            return 1;
        }

        IsWindowOpen = true;
        WindowGeneration++;
        RaylibRenderer? renderer = null;
        try
        {
            // Escape is the phone's back key, not a way to quit.
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            // The loop paces itself: while it waits for the next frame it keeps polling the window's events,
            // so a click shorter than a frame is not lost between two polls.
            RL.Raylib.SetTargetFPS(0);
            double frameSeconds = 1.0 / Math.Max(1, options.TargetFps);
            RL.Raylib.SetWindowMinSize(180, 320);

            // Sound is optional: without a device the audio system stays silent and says so once.
            RaylibAudio.Install();
            renderer = new(font);
            RaylibBackend backend = new(renderer);
            Backend = backend;
            Renderer.Current = renderer;
            engine.Backend = backend;
            Screen.Width = RL.Raylib.GetScreenWidth();
            Screen.Height = RL.Raylib.GetScreenHeight();

            int frame = 0;
            Stopwatch clock = Stopwatch.StartNew();
            double last = 0;
            while (!backend.ShouldClose && !_closeRequested)
            {
                frame++;
                if (options.ScreenshotPath is { } shot && frame == options.Frames)
                {
                    renderer.CaptureNextFrame(shot);
                }

                double now = clock.Elapsed.TotalSeconds;
                // Scripted runs (screenshots, frame budgets) step fixed frames so they look the same every time.
                float dt = options.Frames is null ? (float)(now - last) : 1f / options.TargetFps;
                last = now;
                engine.Step(frame == 1 ? 1f / options.TargetFps : dt);

                if (options.Frames is { } max && frame >= max)
                {
                    break;
                }

                WaitForNextFrame(engine, backend, clock, now + frameSeconds);
            }

            if (options.ScreenshotPath is { } path && renderer.LastCapture is null)
            {
                Log.Error($"The window closed before the screenshot frame; {path} not written");
                return 1;
            }

            return 0;
        }
        finally
        {
            engine.Backend = null;
            Renderer.Current = null;
            Backend?.Dispose();
            Backend = null;
            font.Dispose();
            renderer?.ReleaseWindowResources();
            RL.Raylib.CloseWindow();
            IsWindowOpen = false;
        }
    }
}
