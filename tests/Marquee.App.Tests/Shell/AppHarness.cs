using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests;

/// <summary>Analytics events kept in a list.</summary>
public sealed class ListAnalyticsSink : IAnalyticsSink
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void Send(AnalyticsEvent e) => Events.Add(e);
}

/// <summary>A clipboard that is just a field.</summary>
public sealed class FakeBoard : IBoard
{
    public string Text { get; set; } = string.Empty;

    public void SetText(string str) => Text = str;

    public string GetText() => Text;

    public bool HasString() => Text.Length > 0;
}

/// <summary>
/// The app's real main scene in the headless host, for tests: its own settings file, analytics and
/// log lines captured, stray backend requests sent to a closed loopback port. Steps frames of
/// <see cref="FrameSeconds"/> real seconds, injects taps (by object name or screen position), the back
/// key and typing, and reads which screen shows and which texts are visible.
/// </summary>
public sealed class AppHarness : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-app-" + Guid.NewGuid().ToString("N"));
    private readonly Action<LogLevel, string> _sink;
    private readonly IBoard _oldBoard;

    /// <param name="featureScreens">Whether screen builders of other features run (else placeholders only).</param>
    /// <param name="beforeStart">Runs after the engine exists and before the main scene is built.</param>
    public AppHarness(bool featureScreens = false, int width = 540, int height = 960, Action<AppHarness>? beforeStart = null)
    {
        // Caches, temp files, analytics and the log of this app stay in the test's own folder.
        DataFolders.SetRoot(_root);
        Util.ResetServiceSettings();
        // Anything that reaches for the network ends at a closed port on this machine.
        Util.ServiceBaseOverride = "http://127.0.0.1:9/api/";
        Util.GameCenterBaseOverride = "http://127.0.0.1:9/gc/";
        Util.ScreengramBaseOverride = "http://127.0.0.1:9/sg/";
        Util.ProfanityListBaseOverride = "http://127.0.0.1:9/wordlists/";
        MyPrefs.Store = new SettingsStore(Path.Combine(_root, "settings.json"));
        Analytics.Sink = AnalyticsSink;
        Notifications.PushInitSucceeded = true;
        _oldBoard = Clipboard.board;
        Clipboard.board = Board;
        ResetStatics();
        _sink = (level, line) =>
        {
            lock (Logs)
            {
                Logs.Add((level, line));
            }
        };
        Log.AddSink(_sink);
        Log.WriteToConsole = false;

        // Answers still on their way to an earlier test's app must not reach this one.
        Marquee.Platform.Core.MainThreadQueue.Shared.Drain();
        Host = new HeadlessHost(width, height);
        MainScene.DiscoverBuilders = featureScreens;
        beforeStart?.Invoke(this);
        AppBootstrap.Start(Host.Engine);
        Step(2);
    }

    public HeadlessHost Host { get; }

    /// <summary>This app's data root, removed by <see cref="Dispose"/>.</summary>
    public string DataRoot => _root;

    public Engine Engine => Host.Engine;

    public CanvasController Navigator => CanvasController.instance ?? throw new InvalidOperationException("no navigator");

    public DeveloperMode Developer => DeveloperMode.instance ?? throw new InvalidOperationException("no developer mode");

    public ListAnalyticsSink AnalyticsSink { get; } = new();

    public FakeBoard Board { get; } = new();

    public List<(LogLevel Level, string Text)> Logs { get; } = new();

    /// <summary>Real seconds per stepped frame.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Real seconds since the engine started.</summary>
    public float Now => (float)Engine.RealTime;

    public string CurrentScreen => Navigator.CurrentCanvasName;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(FrameSeconds);
        }
    }

    /// <summary>Steps frames for the given real seconds.</summary>
    public void Wait(float seconds)
    {
        double end = Engine.RealTime + seconds - 1e-4;
        while (Engine.RealTime < end)
        {
            Engine.Step(FrameSeconds);
        }
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the (stepped, real) time.</summary>
    public bool WaitUntil(Func<bool> condition, float timeoutSeconds = 5f) =>
        Engine.StepUntil(condition, timeoutSeconds, FrameSeconds);

    /// <summary>Waits until the screen is current, open, fully faded in and nothing is queued.</summary>
    public bool WaitForScreen(string screen, float timeoutSeconds = 3f) => WaitUntil(() => IsShown(screen), timeoutSeconds);

    /// <summary>Waits until no change is queued or running.</summary>
    public bool WaitIdle(float timeoutSeconds = 5f) =>
        WaitUntil(() => Navigator.Transitions.Count == 0 && !Navigator.IsProcessingTransition, timeoutSeconds);

    public bool IsOpen(string screen) => CanvasController.IsCanvasOpen(screen);

    /// <summary>Any object of that name is active in the scene tree (widgets, windows that are not screens).</summary>
    public bool IsActive(string objectName) => Find(objectName) is { ActiveInHierarchy: true };

    /// <summary>The screen is current, active in the scene tree and drawn at full alpha.</summary>
    public bool IsShown(string screen) =>
        CurrentScreen == screen && IsOpen(screen) && CanvasController.canvases[screen].Alpha >= 0.999f;

    public CanvasGroup Panel(string screen) => CanvasController.canvases[screen];

    /// <summary>The first object of that name (or path) active in the scene tree, else any.</summary>
    public SceneObject? Find(string name)
    {
        SceneObject? any = null;
        foreach (Scene s in SceneManager.LoadedScenes)
        {
            foreach (SceneObject root in s.RootObjects)
            {
                foreach (SceneObject o in Walk(root))
                {
                    if (o.Name == name)
                    {
                        if (o.ActiveInHierarchy)
                        {
                            return o;
                        }

                        any ??= o;
                    }
                }
            }
        }

        return any;
    }

    public T Get<T>(string objectName)
        where T : class =>
        Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    /// <summary>Centre of a UI object on the screen in pixels (origin top-left).</summary>
    public Vector2 CentreOf(string name)
    {
        SceneObject obj = Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
        RectTransform rt = obj.Transform as RectTransform ?? throw new InvalidOperationException($"'{name}' is not a UI object");
        Host.Engine.GetSystem<UiSystem>()?.EnsureLayout();
        Rect r = rt.ScreenRect;
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    /// <summary>Taps the centre of the named object (which must be active); down and up take a frame each.</summary>
    public void Tap(string name)
    {
        SceneObject obj = Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
        if (!obj.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"'{name}' is not showing");
        }

        TapAt(CentreOf(name));
    }

    public void TapAt(Vector2 screenPoint)
    {
        Input.Simulator.PointerDown(screenPoint);
        Step();
        Input.Simulator.PointerUp(screenPoint);
        Step();
    }

    public void Press(Key key)
    {
        Input.Simulator.KeyDown(key);
        Step();
        Input.Simulator.KeyUp(key);
        Step();
    }

    /// <summary>The platform back key.</summary>
    public void Back() => Press(Key.Escape);

    public void Type(string text)
    {
        Input.Simulator.Type(text);
        Step();
    }

    /// <summary>Texts the user can see now: non-empty, active, drawn with some alpha.</summary>
    public IReadOnlyList<string> VisibleTexts()
    {
        List<string> texts = new();
        foreach (Text t in SceneObject.FindObjectsOfType<Text>())
        {
            if (t.IsActiveAndEnabled && t.Value.Length > 0 && CanvasGroup.EffectiveAlpha(t.Object) * t.Color.A > 0.01f)
            {
                texts.Add(t.Value);
            }
        }

        return texts;
    }

    public bool ShowsText(string fragment) => VisibleTexts().Any(t => t.Contains(fragment, StringComparison.Ordinal));

    public bool Logged(string fragment) => Logs.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Screen names of page views logged so far.</summary>
    public IReadOnlyList<string> PageViews() =>
        AnalyticsSink.Events.Where(e => e.Name == Analytics.ScreenViewEvent).Select(e => (string)e[Analytics.ScreenNameParameter]!).ToList();

    /// <summary>Opens a screen and waits until it has faded in.</summary>
    public void Open(string screen)
    {
        CanvasController.GotoStatic(screen);
        if (!WaitForScreen(screen))
        {
            throw new InvalidOperationException($"'{screen}' did not show (current '{CurrentScreen}')");
        }

        WaitIdle();
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.WriteToConsole = true;
        Clipboard.board = _oldBoard;
        Analytics.Sink = new ListAnalyticsSink();
        Notifications.PushInitSucceeded = false;
        MainScene.DiscoverBuilders = true;
        MainScene.ScreenBuilders.Clear();
        foreach (Scene s in SceneManager.LoadedScenes.ToArray())
        {
            SceneManager.UnloadScene(s);
        }

        ResetStatics();
        Renderer.Reset(null);
        Util.ResetServiceSettings();
        MyPrefs.Store = new SettingsStore(Path.Combine(_root, "after.json"));
        DataFolders.ResetRoot();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetStatics()
    {
        // Screens of an earlier app start (another engine) must not answer for this one: a screen name
        // already registered keeps its first object, so a leftover would stand in for this start's screen.
        CanvasController.canvases.Clear();
        EnterGameCenter.IsGameCenterLoaded = false;
        VideoQuizController.IsAnyActive = false;
        CanvasController.KeepFlashingToast = false;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (SceneObject c in o.Children)
        {
            foreach (SceneObject d in Walk(c))
            {
                yield return d;
            }
        }
    }
}
