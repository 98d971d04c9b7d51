/*
 * Starts the local services and a scripted host once, then takes the app from bootstrap to a
 * loaded game several times in the same process. Until drives each wait by ticking the host and
 * stepping the headless engine, while taps go in through the simulated pointer. Static state
 * outlives a pass, so each one ends by unloading the game and scenes and clearing the login before
 * the next bootstrap.
 */
using System.Diagnostics;
using System.Numerics;
using Marquee.App;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.CinemaHost;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

// Live-game benchmark on loopback: (1) cold start of the app to an interactive "ReadyToPlay" (keypad in
// view), (2) the keypad's OK to the first frame of the game scene with the bundle already cached. Prints
// the median of each over --runs N (default 7).
if (args is ["trailer", ..])
{
    await Marquee.LiveGameBench.TrailerBench.RunAsync(7);
    return 0;
}

// The option counts only as the first argument. With "--runs 0" just the warm-up pass runs and
// both medians print as NaN.
int runs = args.Length >= 2 && args[0] == "--runs" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
string root = Path.Combine(Path.GetTempPath(), "marquee-livegamebench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
Log.WriteToConsole = Environment.GetEnvironmentVariable("BENCH_LOG") == "1";
MyPrefs.Store = new SettingsStore(Path.Combine(root, "settings.json"));
await using EmbeddedServices services = await EmbeddedServices.StartAsync(new EmbeddedOptions
{
    DataFolder = Path.Combine(root, "services"),
    GameServerPort = 0,
    StartDemoHost = false,
    Log = _ => { },
});
DeviceInfo.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
using var host = new ScriptedHost("1234", new HostRoomOptions { GameType = "Quiz" }) { HostCredential = services.HostCredential };
host.Start("127.0.0.1", services.GameServer.Port, services.GameServer.Zone);
// No engine exists yet, so null is passed and the wait only ticks the host.
Until(() => host.IsReady, null, 10);
GameController.BundleLoader = new LiveGameBundleLoader { CacheFolder = Path.Combine(root, "bundles") };

var coldStarts = new List<double>();
var okToScene = new List<double>();
for (int run = 0; run <= runs; run++)
{
    // Run 0 warms the JIT and fills the bundle cache; it is not counted.
    var watch = Stopwatch.StartNew();
    var headless = new HeadlessHost();
    AppBootstrap.Start(headless.Engine);
    NumericKeyboard? keypad = null;
    // The login and screen checks come first, so the scene searches and the canvas look-up by name
    // run only once the home screen is current.
    Until(() => Backend.IsLoggedIn && !Backend.IsLoggingIn && CanvasController.instance?.CurrentCanvasName == CanvasController.HomeScreen &&
        (keypad = SceneObject.FindObjectsOfType<NumericKeyboard>(true).FirstOrDefault()) is { IsScrolledIn: true } &&
        CanvasController.instance.Transitions.Count == 0 && !CanvasController.instance.IsProcessingTransition &&
        CanvasController.canvases[CanvasController.HomeScreen].Alpha >= 0.999f &&
        KeysAcceptTaps(), headless, 20);
    double cold = watch.Elapsed.TotalMilliseconds;

    foreach (char c in "1234")
    {
        Tap(headless, "Key" + c);
    }

    Vector2 ok = CentreOf(headless, "KeyOK");
    Input.Simulator.PointerDown(ok);
    headless.Step(1f / 60f);
    Input.Simulator.PointerUp(ok);
    // The clock restarts after the release and before the next step, so the press frame is left
    // out and the frames that follow the release are counted.
    watch.Restart();
    Until(() => GameController.IsGameLoaded, headless, 20);
    // One more step after loading, so that a frame with the game loaded is part of the measured
    // time.
    headless.Step(1f / 60f);
    double join = watch.Elapsed.TotalMilliseconds;
    if (run > 0)
    {
        coldStarts.Add(cold);
        okToScene.Add(join);
    }

    GameController.UnloadGame();
    for (int i = 0; i < 10; i++)
    {
        headless.Step(1f / 60f);
        host.Tick();
    }

    // Loops over a copy, since unloading may change the list of loaded scenes.
    foreach (Scene s in SceneManager.LoadedScenes.ToArray())
    {
        SceneManager.UnloadScene(s);
    }

    CanvasController.canvases.Clear();
    // Left true, this flag would let the next pass's wait see a login that has not happened yet.
    Backend.IsLoggedIn = false;
    Backend.IsLoggingIn = false;
    Backend.lastLoginTime = 0;
}

Console.WriteLine($"cold start to interactive ReadyToPlay: median {Median(coldStarts):F0} ms over {runs} runs");
Console.WriteLine($"keypad OK to first game-scene frame (cached bundle): median {Median(okToScene):F0} ms over {runs} runs");
return 0;

// The condition is tested before the time limit, so one that already holds returns without a step.
// Each round advances the app by 1/60 s of its own time without sleeping that long, whereas the
// limit is in real seconds.
void Until(Func<bool> condition, HeadlessHost? h, double seconds)
{
    var w = Stopwatch.StartNew();
    while (!condition())
    {
        if (w.Elapsed.TotalSeconds > seconds)
        {
            throw new TimeoutException("benchmark step timed out on screen " + CanvasController.instance?.CurrentCanvasName + " loaded=" + GameController.IsGameLoaded + " popup=" + CanvasController.instance?.PopupOverlayManager?.PopupOverlayText?.Value);
        }

        host?.Tick();
        h?.Step(1f / 60f);
        Thread.Sleep(0);
    }
}

// "Interactive" means the keys take taps: the home screen is fully shown well before the navigator makes
// it interactable again after the login's loading overlay, and taps in that gap are dropped.
static bool KeysAcceptTaps() =>
    SceneObject.FindObjectsOfType<Button>(true).FirstOrDefault(b => b.Object.Name == "KeyOK") is { } ok && ok.IsInteractable() &&
    !CanvasController.IsCanvasOpen(CanvasController.PopupLoadingName);

static Vector2 CentreOf(HeadlessHost h, string name)
{
    SceneObject obj = SceneObject.FindObjectsOfType<Button>(true).Select(b => b.Object).First(o => o.Name == name);
    // Layout is brought up to date first, because the tap position comes from the button's screen
    // rectangle.
    h.Engine.GetSystem<UiSystem>()?.EnsureLayout();
    Rect r = ((RectTransform)obj.Transform).ScreenRect;
    return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
}

// Press and release each get their own frame, so the app sees the pointer down before it goes up.
static void Tap(HeadlessHost h, string name)
{
    Vector2 p = CentreOf(h, name);
    Input.Simulator.PointerDown(p);
    h.Step(1f / 60f);
    Input.Simulator.PointerUp(p);
    h.Step(1f / 60f);
}

static double Median(List<double> values)
{
    values.Sort();
    // With an even count this is the upper middle value: 4 values give index 2, 7 give index 3.
    return values.Count == 0 ? double.NaN : values[values.Count / 2];
}
