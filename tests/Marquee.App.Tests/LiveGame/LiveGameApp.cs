using System.Diagnostics;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Tests.Login;
using Marquee.CinemaHost;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.LiveGames;

/// <summary>
/// The whole live-game road on loopback: the local services (main backend, bundle host, game server on a
/// free port), the app's main scene headless with every feature screen, and a quiz host ticked inside the
/// frame loop. Taps go through the input simulator onto the keypad and the game scene's buttons.
/// </summary>
public sealed class LiveGameApp : IAsyncDisposable
{
    private readonly string _root;
    private Action<LogLevel, string>? _sink;

    private LiveGameApp(string root, EmbeddedServices services)
    {
        _root = root;
        Embedded = services;
    }

    public EmbeddedServices Embedded { get; }

    public HeadlessHost Host { get; private set; } = null!;

    public ScriptedHost? CinemaHost { get; private set; }

    public QuizHost? Quiz { get; private set; }

    public RaceHost? Race { get; private set; }

    public ArenaHost? Arena { get; private set; }

    public ShooterHost? Shooter { get; private set; }

    /// <param name="prepareServices">Runs with the services' data folder before they start (settings files).</param>
    public static async Task<LiveGameApp> StartAsync(Action<string>? prepareServices = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "marquee-livegameapp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "services"));
        prepareServices?.Invoke(Path.Combine(root, "services"));
        Util.ResetServiceSettings();
        MyPrefs.Store = new SettingsStore(Path.Combine(root, "device", "settings.json"));
        Social.StartUpAnswers.Seed(MyPrefs.Store);
        DataFolders.SetRoot(Path.Combine(root, "device"));
        EmbeddedServices embedded = await EmbeddedServices.StartAsync(new EmbeddedOptions
        {
            DataFolder = Path.Combine(root, "services"),
            GameServerPort = 0,
            StartDemoHost = false,
            Log = _ => { },
        });
        return new LiveGameApp(root, embedded);
    }

    /// <summary>Starts the cinema host of the code with a quiz, ticked with every frame.</summary>
    public QuizHost StartHost(string code, HostRoomOptions room, QuizDefinition quiz)
    {
        CinemaHost = new ScriptedHost(code, room) { HostCredential = Embedded.HostCredential };
        Quiz = new QuizHost(CinemaHost, quiz);
        CinemaHost.Start("127.0.0.1", Embedded.GameServer.Port, Embedded.GameServer.Zone);
        Until(() => CinemaHost.IsReady, "the host's room", step: false);
        return Quiz;
    }

    /// <summary>Starts the race host on its demo code, ticked with every frame.</summary>
    public RaceHost StartRaceHost() =>
        Race = StartDemoHost(Marquee.Services.LiveGame.LiveGames.RaceDemoCode, RaceHost.GameType, RaceHost.PlayScreen, h => new RaceHost(h));

    /// <summary>Starts the arena host on its demo code, ticked with every frame.</summary>
    public ArenaHost StartArenaHost() =>
        Arena = StartDemoHost(Marquee.Services.LiveGame.LiveGames.ArenaDemoCode, ArenaHost.GameType, ArenaHost.PlayScreen, h => new ArenaHost(h));

    /// <summary>Starts the AR shooter host (an AR room) on its demo code, ticked with every frame.</summary>
    public ShooterHost StartShooterHost(Func<ScriptedHost, ShooterHost> game) =>
        Shooter = StartDemoHost(Marquee.Services.LiveGame.LiveGames.ShooterDemoCode, ShooterHost.GameType, ShooterHost.PlayScreen, game, ar: true);

    private T StartDemoHost<T>(string code, string gameType, string screen, Func<ScriptedHost, T> game, bool ar = false)
    {
        CinemaHost = new ScriptedHost(code, new HostRoomOptions { GameType = gameType, ResumeScreen = screen, AR = ar })
        {
            HostCredential = Embedded.HostCredential,
        };
        T made = game(CinemaHost);
        CinemaHost.Start("127.0.0.1", Embedded.GameServer.Port, Embedded.GameServer.Zone);
        Until(() => CinemaHost.IsReady, "the host's room", step: false);
        return made;
    }

    /// <summary>Starts the app and waits until it is logged in on "ReadyToPlay" with the keypad in view.</summary>
    public void StartApp()
    {
        LoginApp.ResetStatics();
        ResetLiveStatics();
        DeviceInfo.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        Marquee.App.Social.Notifications.PushInitSucceeded = true;
        Host = new HeadlessHost();
        Log.AddSink(_sink ??= (_, line) =>
        {
            lock (_logs)
            {
                _logs.Add(line);
            }
        });
        MainScene.DiscoverBuilders = true;
        GameController.BundleLoader = new LiveGameBundleLoader { CacheFolder = Path.Combine(_root, "bundles") };
        AppBootstrap.Start(Host.Engine);
        Until(() => Backend.IsLoggedIn && CanvasController.instance?.CurrentCanvasName == CanvasController.HomeScreen && !Backend.IsLoggingIn, "login on ReadyToPlay");
        Until(() => Keypad.IsScrolledIn && IsShown(CanvasController.HomeScreen), "the keypad");

        // Answers that arrive just after the login (texts, profile) may still put an overlay up: wait
        // until the home screen has stayed in front, with nothing over it, for a while.
        var calm = Stopwatch.StartNew();
        int calmFrames = 0;
        Until(() =>
        {
            bool quiet = IsShown(CanvasController.HomeScreen) && CanvasController.instance!.Transitions.Count == 0 &&
                !CanvasController.IsCanvasOpen("PopupLoading") && !Backend.IsLoggingIn;
            if (!quiet)
            {
                calm.Restart();
                calmFrames = 0;
            }

            return quiet && ++calmFrames >= 15 && calm.ElapsedMilliseconds >= 200;
        }, "the home screen to settle");
    }

    public NumericKeyboard Keypad => SceneObject.FindObjectsOfType<NumericKeyboard>(true).First();

    public static void ResetLiveStatics()
    {
        GameController.IsGameLoaded = false;
        GameController.IsGameRunning = false;
        GameController.GameScene = null;
        GameController.GameAssetBundle = null;
        GameController.SmartfoxPort = LiveGameRules.DefaultGameServerPort;
        GameController.Clock = () => DateTime.Now;
        CoinController.Awards.Clear();
        // A developer alert left by another test would put its start-up popup over the keypad.
        Backend.DeveloperAlert = null;
        Marquee.App.Social.Notifications.SubscribedTopics.Clear();
        Marquee.Platform.Bundles.AssetBundle.UnloadAllAssetBundles(true);
    }

    /// <summary>Steps frames (and the host) until the condition holds, at most 10 s of real time.</summary>
    public void Until(Func<bool> condition, string what, bool step = true, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                throw new TimeoutException("Timed out waiting for " + what + "; screen " + CanvasController.instance?.CurrentCanvasName + " popup: " + PopupText());
            }

            Quiz?.Tick();
            Race?.Tick();
            Arena?.Tick();
            Shooter?.Tick();
            if (Quiz == null && Race == null && Arena == null && Shooter == null)
            {
                CinemaHost?.Tick();
            }

            if (step && Host != null)
            {
                Host.Step(1f / 30f);
            }

            Thread.Sleep(1);
        }
    }

    public bool IsShown(string screen) =>
        CanvasController.instance?.CurrentCanvasName == screen && CanvasController.IsCanvasOpen(screen) && CanvasController.canvases[screen].Alpha >= 0.999f;

    public void UntilShown(string screen) => Until(() => IsShown(screen) && CanvasController.instance!.Transitions.Count == 0, "screen " + screen);

    /// <summary>Taps the centre of an active UI object by name (down and up a frame apart).</summary>
    public void Tap(string name) => Tap(Find(name) ?? throw new InvalidOperationException("no object " + name));

    public void Tap(SceneObject obj)
    {
        Host.Engine.GetSystem<UiSystem>()?.EnsureLayout();
        Rect r = ((RectTransform)obj.Transform).ScreenRect;
        var p = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        Input.Simulator.PointerDown(p);
        Step();
        Input.Simulator.PointerUp(p);
        Step();
    }

    public void TypeCode(string code)
    {
        foreach (char c in code)
        {
            Tap("Key" + c);
        }

        Tap("KeyOK");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Quiz?.Tick();
            Race?.Tick();
            Arena?.Tick();
            Shooter?.Tick();
            Host.Step(1f / 30f);
        }
    }

    public static SceneObject? Find(string name)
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

    /// <summary>The text of the popup shown last.</summary>
    public static string PopupText() => CanvasController.instance?.PopupOverlayManager?.PopupOverlayText?.Value ?? string.Empty;

    private readonly List<string> _logs = new();

    /// <summary>Every log line written since the app started.</summary>
    public string[] LogLines()
    {
        lock (_logs)
        {
            return _logs.ToArray();
        }
    }

    /// <summary>A log line containing the text was written since the app started.</summary>
    public bool Logged(string fragment)
    {
        lock (_logs)
        {
            return _logs.Any(l => l.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public bool PopupOpen => CanvasController.IsCanvasOpen(CanvasController.PopupOverlayName);

    public void PressPopupOk()
    {
        Until(() => PopupOpen, "a popup");
        Step(20);
        CanvasController.instance!.PopupOK();
        Until(() => !PopupOpen, "the popup to close");
    }

    public async ValueTask DisposeAsync()
    {
        Quiz?.Dispose();
        Race?.Dispose();
        Arena?.Dispose();
        Shooter?.Dispose();
        CinemaHost?.Dispose();
        foreach (Scene s in SceneManager.LoadedScenes.ToArray())
        {
            SceneManager.UnloadScene(s);
        }

        ResetLiveStatics();
        if (_sink != null)
        {
            Log.RemoveSink(_sink);
        }

        SmartfoxClient.Disconnect();
        Marquee.Platform.Audio.AudioSystem.Reset();
        DeviceInfo.ReachabilityOverride = null;
        await Embedded.DisposeAsync();
        Util.ResetServiceSettings();
        MyPrefs.Store = null!;
        DataFolders.ResetRoot();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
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
