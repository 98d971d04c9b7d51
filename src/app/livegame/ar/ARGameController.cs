/*
 * Carries a game code through to a running AR scene and back again. TryInstantiateGame finds the
 * game type and clears any earlier game, then E_LoadGameType starts AR, fetches and opens the
 * bundle, and loads its scene on top of the main one. UnloadGame undoes the screen and camera
 * changes and leaves the scene, subsystems and bundle to E_UnloadSceneAsync. The steps share
 * static state: GameType must be set before a load starts, and IsGameLoaded and GameScene are set
 * together on success and cleared together when an unload begins. ARGameSceneHost passes the
 * navigator's calls on to these statics.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.AR;
using Marquee.Platform.Bundles;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.LiveGame;

/// <summary>
/// The AR game host: the AR games of the login answer, the AR start-up (loader, availability, install,
/// subsystems), the download, additive load and unload of an AR game's scene, the game's saved state on
/// the main backend and the quit question. One component of the main scene; Awake stores it in
/// <see cref="instance"/>. Main thread only: backend answers arrive through the per-frame queue.
/// </summary>
public partial class ARGameController : Component
{
    /// <summary>Result of a scene load or unload.</summary>
    public delegate void GameLoadedDelegate(bool success);

    /// <summary>
    /// Null before Awake and after OnDestroy. The static methods need it to run coroutines, so they
    /// test IsAlive before using it.
    /// </summary>
    public static ARGameController? instance;

    /// <summary>Records {"code", "gameType"}; login answer "arGames" (kept when absent).</summary>
    public static List<object?>? ARGames;

    /// <summary>Base address of AR bundles; login answer "arGameDownloadUrl".</summary>
    public static string? ARGameDownloadUrl;

    /// <summary>Bundle version per AR game type; login answer "arGameDownloadVersions".</summary>
    public static Dictionary<string, object?>? ARGameDownloadVersions;

    /// <summary>Type of the AR game being loaded or played.</summary>
    public static string? GameType;

    /// <summary>An AR scene is loaded (the navigator leaves the back key to the scene then).</summary>
    public static bool IsGameLoaded;

    /// <summary>
    /// Set once the scene has loaded and cleared before the unload waits, so it does not point at a
    /// scene that is on its way out.
    /// </summary>
    public static Scene? GameScene;

    /// <summary>
    /// Filled by OpenBundle before the scene exists. This class releases it, either when the scene
    /// load fails or after the scene has been unloaded.
    /// </summary>
    public static AssetBundle? GameAssetBundle;

    /// <summary>Real time when the scene finished loading.</summary>
    public static float GameLoadTimestamp;

    /// <summary>
    /// Time-out in force before the game switched sleep off; UnloadGame puts it back.
    /// </summary>
    public static int oldScreenSleepTimeout;

    /// <summary>
    /// In seconds; handed to the bundle loader for each AR download.
    /// </summary>
    public static int DefaultGameDownloadTimeout = 30;

    /// <summary>Main-scene object hidden when an AR scene has loaded (optional).</summary>
    public SceneObject? Canvas_Menu;

    /// <summary>
    /// The static methods repeat this text as a fallback for when there is no instance, so a change
    /// here belongs there too.
    /// </summary>
    public string Loc_DeviceNotSupported = "Spillet virker desværre ikke på denne enhed!";

    public string Loc_QuitGameAreYouSure = "Vil du afslutte spillet?";

    /// <summary>
    /// Camera that was active before the AR scene came in. It is switched off after a successful
    /// load and on again by UnloadGame.
    /// </summary>
    private Camera? mainAppCamera;
    /// <summary>
    /// Carries the result of E_LoadSceneAsync back to E_LoadGameType, since an iterator cannot
    /// return a value.
    /// </summary>
    private bool sceneLoadedSuccesfully;
    private Routine? _loadRoutine;

    /// <summary>
    /// Starts the AR game of the code: false when no record of the login answer has it (first match
    /// wins); otherwise the loading overlay, the unload of a previous AR game and then the load.
    /// </summary>
    public static bool TryInstantiateGame(string gameCode, GameLoadedDelegate? callback)
    {
        // False lets the keypad offer the code to its next route, so it must mean that nothing has
        // been started yet.
        if (ARGames == null || instance is not { IsAlive: true } self)
        {
            return false;
        }

        string? type = null;
        foreach (object? o in ARGames)
        {
            if (o is Dictionary<string, object?> d && d.TryGetValue("code", out object? c) && c is string code && code == gameCode)
            {
                // The first record with the code decides, even if its gameType is missing or not a
                // string; type is then null and the code counts as not found.
                type = d.TryGetValue("gameType", out object? t) ? t as string : null;
                break;
            }
        }

        if (string.IsNullOrEmpty(type))
        {
            return false;
        }

        GameType = type;
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.LoadingGame, true);
        // The callback ignores its argument because the load must start either way: at once when
        // nothing was loaded, or after the old game is gone. Starting sooner would let the old
        // unload stop the subsystems the new game had just started.
        UnloadGame(_ => self._loadRoutine = self.StartRoutine(self.E_LoadGameType(callback)));
        return true;
    }

    /// <summary>The AR start-up: loader, availability check, install when needed, subsystems; answers whether AR runs.</summary>
    public static IEnumerator E_InitARSubsystem(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        XRManagerSettings manager = XRManagerSettings.Instance;
        // A loader left active by an earlier game is used again, and initialization is skipped.
        bool success = manager.ActiveLoader != null;
        if (!success)
        {
            Log.Info("Calling XRManagerSettings.InitializeLoader");
            yield return manager.InitializeLoader();
            success = manager.ActiveLoader != null;
        }

        if (success)
        {
            yield return ARSession.CheckAvailability();
            // States without a case below, such as Ready, leave success true and go straight on to
            // the subsystems.
            switch (ARSession.State)
            {
                case ARSessionState.Unsupported:
                    Log.Error("ARSession.state == Unsupported, aborting AR game");
                    success = false;
                    break;
                case ARSessionState.NeedsInstall:
                    Log.Info("Calling ARSession.Install");
                    yield return ARSession.Install();
                    // Installation counts as done when the session is ready or already beyond
                    // that, initializing or tracking.
                    success = ARSession.State is ARSessionState.Ready or ARSessionState.SessionInitializing or ARSessionState.SessionTracking;
                    if (!success)
                    {
                        Log.Error("ARSession.Install did not succeed, aborting AR game");
                    }

                    break;
            }
        }

        if (success)
        {
            Log.Info("Calling XRManagerSettings.StartSubsystems");
            manager.StartSubsystems();
        }
        else
        {
            Analytics.LogEvent("AR_UnsupportedDevice", "DeviceModel", DeviceInfo.Model);
            // The player is told here, so E_LoadGameType shows no message of its own when AR is
            // unavailable.
            CanvasController.ErrorStatic(instance?.Loc_DeviceNotSupported ?? "Spillet virker desværre ikke på denne enhed!");
        }

        callback(success);
    }

    /// <summary>Unloads a loaded AR game (callback true when done), or answers false at once when none is loaded.</summary>
    public static void UnloadGame(GameLoadedDelegate? callback = null)
    {
        DeveloperMode.HideGameAssetVersion();
        // A game that is still loading counts as not loaded, because IsGameLoaded turns true at
        // the end of the load.
        if (instance is { IsAlive: true } self && IsGameLoaded && GameScene is { IsLoaded: true })
        {
            ScreenSleep.Timeout = oldScreenSleepTimeout;
            if (self.mainAppCamera is { IsAlive: true } cam)
            {
                cam.Object.SetActive(true);
            }

            // Real time, not game time: loaded at 100 s and left at 160 s reports 60.
            Analytics.LogEvent("AR_Exit", "TimeSpent", Time.RealtimeSinceStartup - GameLoadTimestamp);
            self.StartRoutine(self.E_UnloadSceneAsync(callback));
            return;
        }

        callback?.Invoke(false);
    }

    /// <summary>Asks whether to quit the game; yes unloads it and opens the home screen.</summary>
    public static void CloseGame()
    {
        string text = instance?.Loc_QuitGameAreYouSure ?? "Vil du afslutte spillet?";
        CanvasController.PopupYesNoStatic(text, MessageType.QuitGame, () =>
        {
            // The home screen is requested without waiting for the unload to finish. Answering no
            // has no handler, so the game goes on.
            UnloadGame();
            CanvasController.GotoStatic(CanvasController.HomeScreen);
        }, null, TextAnchor.UpperCenter, 52);
    }

    /// <summary>No AR game, a fresh AR session and device, no kept retry (tests, a new app run); the login's AR list stays.</summary>
    public static void ResetStatics()
    {
        // References are dropped without unloading a scene or bundle. The three retry values below
        // repeat the initial values of their fields and have to change with them.
        instance = null;
        GameType = null;
        IsGameLoaded = false;
        GameScene = null;
        GameAssetBundle = null;
        GameLoadTimestamp = 0f;
        JsonResultRequest = null;
        SaveGameCallback = null;
        FirstSaveRetryDelay = 3f;
        MaxSaveRetryDelay = 60f;
        MaxSaveRetries = 8;
        Vantrel.GameComponents.ARGameProxy.ResetStatics();
        ARSession.ResetStatics();
        XRManagerSettings.ResetStatics();
        SimulatedARDevice.ResetStatics();
    }

    protected override void Awake()
    {
        // A second live controller is logged but still takes over, so the newest one is in use.
        if (instance is { IsAlive: true } && instance != this)
        {
            Log.Error("ARGameController more than one instance!");
        }

        instance = this;
        ShellServices.ARGame = ARGameSceneHost.Instance;
    }

    protected override void OnDestroy()
    {
        // A controller that has been replaced must not clear the reference to its successor.
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator E_LoadGameType(GameLoadedDelegate? callback)
    {
        bool arReady = false;
        // The nested routine runs to its end before the next line, and the lambda brings its
        // answer out.
        yield return E_InitARSubsystem(ok => arReady = ok);
        if (!arReady)
        {
            _loadRoutine = null;
            callback?.Invoke(false);
            yield break;
        }

        string gameType = GameType ?? string.Empty;
        // Provisional name; OpenBundle replaces it with the name of the first scene in the bundle.
        string sceneName = gameType;
        uint version = LiveGameRules.VersionOf(ARGameDownloadVersions, gameType);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Downloading AR game {0} version {1} ...", gameType, version));
        if (DeveloperMode.DevModeActive)
        {
            DeveloperMode.ShowGameAssetVersion((int)version);
        }

        // An empty base address gives null, which skips the download and ends in the failure
        // branch below. The version is left out of the path and passed to the loader separately.
        Uri? address = string.IsNullOrEmpty(ARGameDownloadUrl) ? null :
            LiveGameRules.ResolveBundleAddress(ARGameDownloadUrl, LiveGameRules.BundleRelativePath(gameType, Backend.IsAndroid, version, appendVersion: false));
        bool downloaded = false;
        if (address == null)
        {
            Log.Error("No usable ARGameDownloadUrl set. AR game will not be downloaded.");
            CanvasController.ShowLoadingOverlayStatic(false);
        }
        else
        {
            var watch = Stopwatch.StartNew();
            LiveGameBundleLoader.Download download = GameController.BundleLoader.Start(address, version, TimeSpan.FromSeconds(DefaultGameDownloadTimeout));
            CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.LoadingGame, true, 0f);
            while (!download.IsDone)
            {
                CanvasController.SetLoadingProgress(download.Progress);
                yield return null;
            }

            CanvasController.ShowLoadingOverlayStatic(false);
            // Bytes alone are not enough: a bundle that is refused on opening is treated as a
            // failed download.
            if (download.Bytes != null && OpenBundle(download.Bytes, ref sceneName))
            {
                downloaded = true;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Succesfully downloaded AssetBundle for AR GameType {0} - time: {1:##.00} seconds", gameType, watch.Elapsed.TotalSeconds));
                Analytics.LogDownloadTime("DownloadARAssets", sceneName, (float)watch.Elapsed.TotalSeconds);
            }
            else
            {
                Analytics.LogEvent("DownloadARAssetsFailed");
                CanvasController.NetworkErrorStatic();
                if (download.StatusCode > 0 && download.Bytes == null)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "HTTP ERROR {0} while loading AR game from {1}", download.StatusCode, address));
                }
                else
                {
                    Log.Warning("Network error while loading AR game from " + address);
                }
            }
        }

        // Must be read before the additive load, while the main camera is still the app's and not
        // one the AR scene may bring.
        mainAppCamera = Camera.Main;
        bool success = false;
        if (downloaded)
        {
            Log.Info("ARGameController loading scene " + sceneName);
            yield return E_LoadSceneAsync(sceneName, LoadSceneMode.Additive);
            success = sceneLoadedSuccesfully;
        }

        _loadRoutine = null;
        // Reached after a failed download as well as a failed scene load. The bundle is released
        // here because UnloadGame does nothing while IsGameLoaded is false.
        if (!success)
        {
            Log.Error("ARGameController Failed to load scene " + sceneName);
            GameAssetBundle?.Unload(true);
            GameAssetBundle = null;
            CanvasController.NetworkErrorStatic(() => CanvasController.GotoStatic(CanvasController.HomeScreen));
            callback?.Invoke(false);
            yield break;
        }

        Log.Info("ARGameController loaded scene " + sceneName);
        if (mainAppCamera is { IsAlive: true } cam)
        {
            cam.Object.SetActive(false);
        }

        Canvas_Menu?.SetActive(false);
        // Loaded scenes may share a name; the last match in the list is taken.
        GameScene = SceneManager.LoadedScenes.LastOrDefault(s => s.Name == sceneName);
        IsGameLoaded = true;
        NavigationBar.SetNavigationBarActiveStatic(false);
        GameLoadTimestamp = Time.RealtimeSinceStartup;
        Analytics.LogEvent("GameStart", "level_name", gameType);
        // Read before it is overwritten; in the other order UnloadGame would restore NeverSleep.
        oldScreenSleepTimeout = ScreenSleep.Timeout;
        ScreenSleep.Timeout = ScreenSleep.NeverSleep;
        Notifications.SubscribeToTopic("argame/" + gameType);
        // Called last, when all state is in place, so the callback may itself call UnloadGame.
        callback?.Invoke(true);
    }

    private IEnumerator E_LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        sceneLoadedSuccesfully = false;
        SceneOperation? op = null;
        try
        {
            // C# forbids yielding inside a try block that has a catch, so the operation is started
            // here and awaited below.
            op = GameAssetBundle!.LoadSceneAsync(sceneName, mode);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or Platform.SceneData.SceneDataException or BundleException)
        {
            Log.Error("AR scene load failed: " + ex.Message);
        }

        if (op == null)
        {
            yield break;
        }

        while (!op.IsDone)
        {
            yield return null;
        }

        sceneLoadedSuccesfully = op.Error == null && op.Scene != null;
    }

    private IEnumerator E_UnloadSceneAsync(GameLoadedDelegate? callback)
    {
        // Local copies let the statics be cleared before the first wait. A second UnloadGame
        // during the unload then answers false instead of unloading the same scene twice.
        Scene? scene = GameScene;
        AssetBundle? bundle = GameAssetBundle;
        Log.Info("ARGameController Unload " + scene?.Name);
        IsGameLoaded = false;
        GameScene = null;
        GameAssetBundle = null;
        SceneOperation? op = scene != null ? SceneManager.UnloadSceneAsync(scene) : null;
        while (op != null && !op.IsDone)
        {
            yield return null;
        }

        try
        {
            // An InvalidOperationException here is logged and passed over, so the bundle is still
            // released and the callback still runs.
            XRManagerSettings.Instance.StopSubsystems();
        }
        catch (InvalidOperationException ex)
        {
            Log.Info("Exception while stopping XR Subsystems: " + ex.Message);
        }

        if (bundle != null)
        {
            // Comes after the wait for the scene, which may use the bundle's assets until it is
            // gone.
            bundle.Unload(true);
            Log.Info("ARGameController Finished unloading game assets.");
        }

        NavigationBar.SetNavigationBarActiveStatic(true);
        callback?.Invoke(true);
    }

    /// <summary>Opens the downloaded bundle; its first scene names the scene to load.</summary>
    private static bool OpenBundle(byte[] bytes, ref string sceneName)
    {
        try
        {
            GameAssetBundle = AssetBundle.LoadFromBytes(bytes);
        }
        catch (BundleException ex)
        {
            Log.Error("ERROR downloaded AR AssetBundle refused: " + ex.Message);
            GameAssetBundle = null;
            return false;
        }

        string[] scenes = GameAssetBundle.GetAllScenePaths();
        if (scenes.Length == 0 || string.IsNullOrEmpty(scenes[0]))
        {
            Log.Error("ERROR No scenes found in downloaded AssetBundle!");
            // Still true: sceneName keeps the game type, and the scene load that follows decides
            // whether that name works.
            return true;
        }

        // With no slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text.
        // "Maps/Park.unity" becomes "Park.unity", and the ending is then cut off to leave "Park".
        string file = scenes[0][(scenes[0].LastIndexOf('/') + 1)..];
        sceneName = file.EndsWith(Platform.SceneData.SceneFormat.FileSuffix, StringComparison.OrdinalIgnoreCase)
            ? file[..^Platform.SceneData.SceneFormat.FileSuffix.Length]
            : Path.GetFileNameWithoutExtension(file);
        Log.Info("First scene found in downloaded assetbundle: " + scenes[0]);
        return true;
    }
}

/// <summary>The AR game as the navigator sees it (installed in <see cref="ShellServices.ARGame"/> by the controller).</summary>
public sealed class ARGameSceneHost : IGameSceneHost
{
    public static readonly ARGameSceneHost Instance = new();

    public bool IsGameLoaded => ARGameController.IsGameLoaded;

    public Scene? GameScene => ARGameController.GameScene;

    /// <summary>
    /// The two delegate types do not convert to each other, hence the wrapping lambda; null stays
    /// null so that UnloadGame skips the call.
    /// </summary>
    public void UnloadGame(Action<bool>? done = null) => ARGameController.UnloadGame(done == null ? null : ok => done(ok));
}
