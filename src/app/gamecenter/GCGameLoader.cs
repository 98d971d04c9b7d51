/*
 * Takes a game type from download to a playable scene and back again. InstantiateGame claims the
 * single slot by setting IsGameRunning and starts E_LoadGameType, which fetches the bytes, opens
 * the bundle and hands the scene to E_LoadSceneAsync. The routines pass results through shared
 * fields, so order counts: gameAssetBundle must be set before the scene load, and
 * sceneLoadedSuccesfully is read right after it. UnloadGame and RestartGame act once IsGameLoaded
 * is true and activeGameScene is loaded; a restart unloads and then runs the same load again, with
 * the slot kept.
 */
using System.Collections;
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.Bundles;
using Tivora.MobileComponents;

namespace Marquee.App.GameCenter;

/// <summary>
/// Runs one mini-game at a time: downloads its bundle by version (30 s; the address with the version
/// suffix first, once more without it after an HTTP error), shows "GameCenterLoadingScene" while the
/// bundle's first scene loads on top, restarts and unloads it. A component of the game-centre scene
/// (<see cref="Instance"/> is the last one created); Start subscribes to the navigation bar so a menu
/// click abandons a download. Main thread only.
/// </summary>
public class GCGameLoader : Component
{
    public const string loadingGameSceneName = "GameCenterLoadingScene";

    /// <summary>Callback of <see cref="InstantiateGame"/>.</summary>
    public delegate void GameLoadedDelegate(bool success);

    public static GCGameLoader? Instance;

    /// <summary>A game is being loaded or is loaded.</summary>
    public static bool IsGameRunning;

    /// <summary>The game's scene is loaded.</summary>
    public static bool IsGameLoaded;

    public static Scene? activeGameScene;

    public static int oldScreenSleepTimeout = ScreenSleep.Timeout;

    public static AssetBundle? gameAssetBundle;

    /// <summary>Downloads and caches bundles (tests point it at their own folder).</summary>
    public static LiveGameBundleLoader BundleLoader { get; set; } = new() { CacheFolder = Path.Combine(Marquee.Platform.Device.DataFolders.Persistent, "gamecenter-bundles") };

    /// <summary>Asks the game centre to switch its own camera on (true) or off (false).</summary>
    public static event Action<bool>? ActivateCamera;

    public bool abortLoadGameType;
    /// <summary>
    /// Result of E_LoadSceneAsync, kept in a field because an iterator can neither return a value
    /// nor take an out parameter.
    /// </summary>
    public bool sceneLoadedSuccesfully;

    private NavigationBar? _bar;

    /// <summary>Makes <paramref name="listener"/> the only listener of <see cref="ActivateCamera"/>.</summary>
    public static void SetOnlyCameraListener(Action<bool> listener) => ActivateCamera = listener;

    /// <summary>Downloads and loads the game of that type unless one is running; the callback runs once at the end.</summary>
    public static void InstantiateGame(string gameType, GameLoadedDelegate? callback)
    {
        // A refused request ends here without a call to the callback, so a caller cannot count on
        // an answer when a game is already running or no loader is alive.
        if (IsGameRunning || Instance is not { IsAlive: true } loader)
        {
            return;
        }

        IsGameRunning = true;
        loader.StartRoutine(loader.E_LoadGameType(gameType, callback, isRestart: false));
    }

    /// <summary>
    /// Reloads the loaded game; without one the call does nothing. The name goes on to
    /// E_LoadGameType as the game type, so it must be the one the bundle address and version are
    /// looked up by.
    /// </summary>
    public static void RestartGame(string gameName)
    {
        if (IsGameLoaded && activeGameScene is { IsLoaded: true } && Instance is { IsAlive: true } loader)
        {
            loader.StartRoutine(loader.E_RestartSceneAsync(gameName));
        }
    }

    /// <summary>
    /// Starts the unloading and returns before it is finished: IsGameLoaded and IsGameRunning
    /// change at the end of E_UnloadSceneAsync. A game still downloading is not touched, as
    /// IsGameLoaded is false then.
    /// </summary>
    public static void UnloadGame()
    {
        DeveloperMode.HideGameAssetVersion();
        if (IsGameLoaded && activeGameScene is { IsLoaded: true } && Instance is { IsAlive: true } loader)
        {
            ScreenSleep.Timeout = oldScreenSleepTimeout;
            loader.StartRoutine(loader.E_UnloadSceneAsync(true));
            NavigationBar.SetNavigationBarActiveStatic(true);
        }
    }

    public static bool CheckIfLoadingSceneIsActive() => SceneManager.GetSceneByName(loadingGameSceneName) is { IsLoaded: true };

    public static void UnloadGameLoadingScene()
    {
        if (CheckIfLoadingSceneIsActive())
        {
            SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName(loadingGameSceneName)!);
        }
    }

    /// <summary>The bundle address of a game type: the login's download address + "AssetBundles_&lt;platform&gt;/&lt;type lower case&gt;[_version]".</summary>
    public static Uri? BundleAddress(string gameType, bool appendVersion, out uint version)
    {
        version = VersionOf(gameType);
        if (string.IsNullOrEmpty(GameCenterBackend.GameDownloadUrl) || !Uri.TryCreate(GameCenterBackend.GameDownloadUrl, UriKind.Absolute, out Uri? root))
        {
            return null;
        }

        // Type "Chess" with version 12 on Android gives "AssetBundles_Android/chess_12", and
        // "AssetBundles_Android/chess" without the version.
        string relative = "AssetBundles_" + (Backend.IsAndroid ? "Android" : "iOS") + "/" + gameType.ToLowerInvariant() +
            (appendVersion ? "_" + version.ToString(CultureInfo.InvariantCulture) : string.Empty);
        // Uri resolution replaces whatever follows the last slash of the base path: "/files/" is
        // kept, while "/files" is lost, so a folder in the download address needs its closing
        // slash.
        return new Uri(root, relative);
    }

    /// <summary>The version of a game type's bundle from the login answer, 0 when none is known.</summary>
    public static uint VersionOf(string gameType)
    {
        if (GameCenterBackend.GameDownloadVersions is { } versions && versions.TryGetValue(gameType, out object? v))
        {
            // The number may arrive as any of these types. A double loses its fraction (12.9 gives
            // 12), a long outside the uint range wraps (4294967296 gives 0), and a string must be
            // digits alone: "12" gives 12, "+12" or " 12" gives 0.
            return v switch
            {
                long l => unchecked((uint)l),
                int i => unchecked((uint)i),
                double d => unchecked((uint)(long)d),
                string s when uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out uint u) => u,
                _ => 0,
            };
        }

        return 0;
    }

    /// <summary>Clears the static state (a new engine in tests).</summary>
    public static void ResetStatics()
    {
        IsGameRunning = false;
        IsGameLoaded = false;
        activeGameScene = null;
        gameAssetBundle = null;
        ActivateCamera = null;
        Instance = null;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _bar = NavigationBar.Instance;
        if (_bar != null)
        {
            _bar.ButtonClicked += OnNavigationClicked;
        }
    }

    protected override void OnDestroy()
    {
        if (_bar != null)
        {
            _bar.ButtonClicked -= OnNavigationClicked;
        }

        // A newer loader may already have taken Instance in its Awake; clearing it then would cut
        // that one off.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void OnNavigationClicked(MenuButtonType type)
    {
        // Counts just between the request and the loaded scene, including the reload of a restart,
        // where IsGameRunning stays true while IsGameLoaded is false.
        if (IsGameRunning && !IsGameLoaded && !abortLoadGameType)
        {
            abortLoadGameType = true;
        }
    }

    /// <summary>
    /// Downloads, opens and starts a game, then publishes the outcome in the static fields before
    /// the callback runs. A failure leaves bytes null, the bundle null or success false, so the
    /// different failures meet in one branch near the end.
    /// </summary>
    private IEnumerator E_LoadGameType(string gameType, GameLoadedDelegate? callback, bool isRestart)
    {
        abortLoadGameType = false;
        bool success = false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Attempting to load assetbundle for GameCenter GameType {0} ...", gameType));
        float start = Time.RealtimeSinceStartup;
        byte[]? bytes = null;
        bool aborted = false;
        string sceneName = string.Empty;
        // Pass 0 asks for the versioned name, pass 1 for the plain one. A pass that ends in
        // success, abort, time-out or no server answer breaks out; an HTTP answer without bytes
        // goes on to the next. Each pass gets its own time limit.
        for (int pass = 0; pass < 2; pass++)
        {
            bool withVersion = pass == 0;
            Uri? address = BundleAddress(gameType, withVersion, out uint version);
            if (address == null)
            {
                Log.Error("No GameDownloadUrl set. GameCenter game will not be downloaded.");
                break;
            }

            if (Util.IsDevModeActive)
            {
                DeveloperMode.ShowGameAssetVersion((int)version);
            }

            // The loader's own limit is five seconds longer than the loop's, so the loop's
            // deadline below comes first and decides what counts as a time-out.
            LiveGameBundleLoader.Download download = BundleLoader.Start(address, version, TimeSpan.FromSeconds(GameCenterBackend.DefaultGameDownloadTimeout + 5));
            CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.LoadingGame, true, 0f);
            float until = Time.RealtimeSinceStartup + GameCenterBackend.DefaultGameDownloadTimeout;
            bool timedOut = false;
            while (!download.IsDone)
            {
                if (abortLoadGameType)
                {
                    CanvasController.ShowLoadingOverlayStatic(false);
                    IsGameRunning = false;
                    IsGameLoaded = false;
                    Log.Info("GameCenter game download was aborted. GameType " + gameType);
                }
                else
                {
                    CanvasController.SetLoadingProgress(download.Progress);
                }

                if (Time.RealtimeSinceStartup >= until)
                {
                    download.Abort();
                    timedOut = true;
                    break;
                }

                yield return null;
            }

            CanvasController.ShowLoadingOverlayStatic(false);
            aborted = abortLoadGameType;
            if (!aborted && !timedOut && download.Bytes != null)
            {
                bytes = download.Bytes;
                break;
            }

            if (aborted)
            {
                break;
            }

            // A status above 0 means that a server answered, for example 404 for a versioned name
            // it does not hold, so the plain name is worth trying. After pass 1 the continue
            // simply ends the loop.
            if (!timedOut && download.StatusCode > 0)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "HTTP ERROR {0} while downloading assetbundle from {1}", download.StatusCode, address));
                continue;
            }

            Log.Warning("Network error while downloading assetbundle from " + address);
            break;
        }

        if (bytes != null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Succesfully downloaded AssetBundle for GameCenter GameType {0} - time: {1:##.00} seconds", gameType, Time.RealtimeSinceStartup - start));
            if (!CheckIfLoadingSceneIsActive())
            {
                SceneOperation loading = SceneManager.LoadSceneAsync(loadingGameSceneName, LoadSceneMode.Additive);
                while (!loading.IsDone)
                {
                    yield return null;
                }
            }

            // A bundle of the same name may still be unloading after a restart.
            float wait = Time.RealtimeSinceStartup + 5f;
            while (AssetBundle.GetAllLoadedBundles().Any(b => !b.IsUnloaded && b.Name.Equals(gameType, StringComparison.OrdinalIgnoreCase)) && Time.RealtimeSinceStartup < wait)
            {
                yield return null;
            }

            // Kept free of yields, since C# forbids yield return in a try block with a catch; the
            // scene load therefore follows after the block.
            try
            {
                gameAssetBundle = AssetBundle.LoadFromBytes(bytes);
                Analytics.LogDownloadTime("DownloadGameCenterAssets", gameType, Time.RealtimeSinceStartup - start);
                string[] scenes = gameAssetBundle.GetAllScenePaths();
                if (scenes.Length == 0)
                {
                    Log.Error("ERROR No scenes found in downloaded AssetBundle!");
                    gameAssetBundle.Unload(true);
                    gameAssetBundle = null;
                }
                else
                {
                    Log.Info("First scene found in downloaded assetbundle: " + scenes[0]);
                    sceneName = SceneNameOf(scenes[0]);
                }
            }
            catch (BundleException ex)
            {
                Log.Error("ERROR downloaded AssetBundle refused: " + ex.Message);
                gameAssetBundle = null;
            }

            if (gameAssetBundle != null && sceneName.Length > 0)
            {
                yield return E_LoadSceneAsync(sceneName);
                success = sceneLoadedSuccesfully;
            }
        }

        UnloadGameLoadingScene();
        if (success)
        {
            Notifications.SubscribeToTopic("gamecenter/" + sceneName);
            activeGameScene = SceneManager.LoadedScenes.LastOrDefault(s => s.Name == sceneName);
            IsGameLoaded = true;
            // On a restart the timeout is already NeverSleep from the first load; saving it would
            // lose the value that UnloadGame has to restore.
            if (!isRestart)
            {
                oldScreenSleepTimeout = ScreenSleep.Timeout;
            }

            ScreenSleep.Timeout = ScreenSleep.NeverSleep;
        }
        else
        {
            // E_LoadSceneAsync switches the centre's camera off even when the scene fails, so it
            // is switched on again here. Clearing IsGameRunning lets the next InstantiateGame
            // through.
            gameAssetBundle?.Unload(true);
            gameAssetBundle = null;
            IsGameRunning = false;
            ActivateCamera?.Invoke(true);
            CanvasController.NetworkErrorStatic();
        }

        callback?.Invoke(success);
    }

    private IEnumerator E_LoadSceneAsync(string sceneNameOrPath)
    {
        sceneLoadedSuccesfully = false;
        SceneOperation? op = null;
        try
        {
            // An exception thrown here leaves op null; the wait below then ends at once and the
            // result stays false.
            op = gameAssetBundle!.LoadSceneAsync(sceneNameOrPath, LoadSceneMode.Additive);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or Marquee.Platform.SceneData.SceneDataException or BundleException)
        {
            Log.Error("Scene load failed: " + ex.Message);
        }

        while (op is { IsDone: false })
        {
            yield return null;
        }

        ActivateCamera?.Invoke(false);
        // Finished is not enough: an operation can end with an error or without a scene.
        sceneLoadedSuccesfully = op is { IsDone: true, Error: null, Scene: not null };
    }

    /// <summary>
    /// Unloads the scene first and its bundle second, then clears the state. With isQuittingGame
    /// false IsGameRunning stays true, so InstantiateGame lets no other game in between the two
    /// halves of a restart.
    /// </summary>
    private IEnumerator E_UnloadSceneAsync(bool isQuittingGame)
    {
        if (activeGameScene is not { IsLoaded: true } scene)
        {
            yield break;
        }

        Log.Info("GameCenter Unload " + scene.Name);
        ActivateCamera?.Invoke(true);
        SceneOperation op = SceneManager.UnloadSceneAsync(scene);
        while (!op.IsDone)
        {
            yield return null;
        }

        gameAssetBundle?.Unload(true);
        gameAssetBundle = null;
        activeGameScene = null;
        IsGameLoaded = false;
        IsGameRunning = !isQuittingGame;
        Log.Info("GameCenter Finished unloading game assets.");
    }

    /// <summary>
    /// The loading scene comes up before the old game goes, so something covers the gap;
    /// E_LoadGameType removes it whether the reload succeeds or fails.
    /// </summary>
    private IEnumerator E_RestartSceneAsync(string gameName)
    {
        Log.Info("GameCenter RESTART " + activeGameScene?.Name);
        if (!CheckIfLoadingSceneIsActive())
        {
            SceneOperation loading = SceneManager.LoadSceneAsync(loadingGameSceneName, LoadSceneMode.Additive);
            while (!loading.IsDone)
            {
                yield return null;
            }
        }

        yield return E_UnloadSceneAsync(false);
        yield return E_LoadGameType(gameName, null, isRestart: true);
    }

    /// <summary>
    /// Cuts a bundle path down to the scene name: "Assets/Games/Level.unity" gives "Level". Without
    /// a slash LastIndexOf gives -1, and the slice starts at 0.
    /// </summary>
    private static string SceneNameOf(string path)
    {
        string file = path[(path.LastIndexOf('/') + 1)..];
        return file.EndsWith(Marquee.Platform.SceneData.SceneFormat.FileSuffix, StringComparison.OrdinalIgnoreCase)
            ? file[..^Marquee.Platform.SceneData.SceneFormat.FileSuffix.Length]
            : Path.GetFileNameWithoutExtension(file);
    }
}
