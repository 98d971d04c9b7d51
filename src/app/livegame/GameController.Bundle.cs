/*
 * Carries a live game from its type name to a running scene and back. InstantiateGame starts
 * E_LoadGameType, which prepares AR if asked, downloads the bundle with limited retries, opens it
 * and loads its first scene additively. UnloadLiveGame stops a load under way, then StartUnload
 * detaches the scene and bundle from the static fields and a second routine releases them. The two
 * can overlap, so a new load waits a while for an old bundle of the same name to go. Results reach
 * the caller through callbacks.
 */
using System.Collections;
using System.Diagnostics;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Components.Net;
using Marquee.Platform;
using Marquee.Platform.Bundles;
using Tivora.MobileComponents;

namespace Marquee.App.LiveGame;

/// <summary>The game's phone scene: bundle address, download with a version-keyed cache, additive load and unload.</summary>
public partial class GameController
{
    /// <summary>
    /// Set after a successful scene load and cleared as soon as an unload starts, before the scene
    /// is really gone.
    /// </summary>
    public static Scene? GameScene;
    /// <summary>
    /// Filled by TryOpenBundle and needed by E_LoadSceneAsync; StartUnload takes it over and
    /// releases it after the scene.
    /// </summary>
    public static AssetBundle? GameAssetBundle;
    /// <summary>
    /// In seconds, applied to each download attempt separately.
    /// </summary>
    public static int DefaultGameDownloadTimeout = 30;

    /// <summary>Downloads bundles; tests and the benchmark may swap it.</summary>
    public static LiveGameBundleLoader BundleLoader { get; set; } = new();

    /// <summary>
    /// Carries the result of E_LoadSceneAsync back to E_LoadGameType, since an iterator cannot
    /// return a value.
    /// </summary>
    public bool sceneLoadedSuccesfully;
    /// <summary>
    /// The sleep setting from before the game, put back by StartUnload.
    /// </summary>
    public int oldScreenSleepTimeout;

    /// <summary>
    /// Null when no load is under way; paths that end the load clear it before calling back.
    /// </summary>
    private Routine? _loadRoutine;

    /// <summary>The last load failed on the download (network, server error, a damaged bundle twice): the network error was shown.</summary>
    public bool LastLoadFailedOnDownload { get; private set; }
    /// <summary>
    /// Set just while a download is being polled, so StopLoad has something to abort.
    /// </summary>
    private LiveGameBundleLoader.Download? _download;

    /// <summary>Unloads any loaded live game, then downloads and loads the scene of the type.</summary>
    public void InstantiateGame(string gameType, bool isARGame, GameLoadedDelegate? callback)
    {
        // The old game goes first because the new load writes the same static scene and bundle
        // fields.
        UnloadGame();
        _loadRoutine = StartRoutine(E_LoadGameType(gameType, isARGame, callback));
    }

    /// <summary>
    /// Disconnects and unloads the loaded live game (callback true), or answers false at once when none
    /// is loaded. A load still under way is stopped too (it answers nobody), so nothing it started
    /// outlives the unload.
    /// </summary>
    internal static void UnloadLiveGame(Action<bool>? callback)
    {
        GameController? self = instance;
        self?.CancelAwardCoinAnim();
        // Runs before the loaded check, so a load that has not yet produced a game is stopped as
        // well.
        self?.StopLoad();
        DeveloperMode.HideGameAssetVersion();
        if (self != null && IsGameLoaded && GameScene is { IsLoaded: true })
        {
            SmartfoxClient.Disconnect();
            self.StartUnload(callback);
            return;
        }

        callback?.Invoke(false);
    }

    /// <summary>The address of the type's bundle and its version; none when no download address is known.</summary>
    public static (Uri Address, uint Version)? DownloadGameType(string gameType, bool appendVersion)
    {
        if (string.IsNullOrEmpty(GameDownloadUrl))
        {
            Log.Error("No GameDownloadUrl set. Game will not be downloaded.");
            return null;
        }

        uint version = LiveGameRules.VersionOf(GameDownloadVersions, gameType);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Downloading {0} version {1} ...", gameType, version));
        if (Util.IsDevModeActive)
        {
            DeveloperMode.ShowGameAssetVersion((int)version);
        }

        // With appendVersion false the path follows the form without a version, which the load
        // tries after a 404.
        Uri? address = LiveGameRules.ResolveBundleAddress(GameDownloadUrl, LiveGameRules.BundleRelativePath(gameType, Backend.IsAndroid, version, appendVersion));
        if (address == null)
        {
            Log.Error("No usable GameDownloadUrl set. Game will not be downloaded.");
            return null;
        }

        if (Util.IsDevModeActive)
        {
            Log.Info("Game download attempt from " + address);
        }

        return (address, version);
    }

    /// <summary>
    /// The stopped routine never sees the aborted download, so it shows no network error and its
    /// callback stays uncalled.
    /// </summary>
    private void StopLoad()
    {
        if (_loadRoutine != null)
        {
            StopRoutine(_loadRoutine);
            _loadRoutine = null;
        }

        _download?.Abort();
        _download = null;
    }

    private IEnumerator E_LoadGameType(string gameType, bool isARGame, GameLoadedDelegate? callback)
    {
        bool success = false;
        if (isARGame)
        {
            bool arReady = false;
            // The lambda brings the answer out, as an iterator can have no out parameter.
            yield return ARGameController.E_InitARSubsystem(ok => arReady = ok);
            if (!arReady)
            {
                _loadRoutine = null;
                callback?.Invoke(false);
                yield break;
            }
        }

        // The type stands in for the scene name in log messages until TryOpenBundle puts in the
        // real one.
        string sceneName = gameType;
        Log.Info("GameController loading " + gameType);
        bool appendVersion = true;

        // A download that is not a whole bundle, or a bundle the loader refuses, is fetched again once.
        bool fetchedAgain = false;
        LastLoadFailedOnDownload = false;
        // Each pass is one download. A repeat needs either appendVersion to drop or fetchedAgain
        // to rise, and each changes once, so there are at most three passes: versioned address
        // gives 404, plain address gives a damaged bundle, plain address again.
        while (true)
        {
            (Uri Address, uint Version)? target = DownloadGameType(gameType, appendVersion);
            if (target == null)
            {
                // No address: nothing to download, and the player must not be left on the overlay.
                CanvasController.ShowLoadingOverlayStatic(false);
                break;
            }

            var watch = Stopwatch.StartNew();
            _download = BundleLoader.Start(target.Value.Address, target.Value.Version, TimeSpan.FromSeconds(DefaultGameDownloadTimeout));
            CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.LoadingGame, true, 0f);
            while (!_download.IsDone)
            {
                CanvasController.SetLoadingProgress(_download.Progress);
                yield return null;
            }

            CanvasController.ShowLoadingOverlayStatic(false);
            // The field is cleared before the result is used, so a later StopLoad does not abort a
            // finished download.
            LiveGameBundleLoader.Download done = _download;
            _download = null;
            if (done.Bytes != null)
            {
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Downloaded game in {0:##.00} seconds", watch.Elapsed.TotalSeconds));
                byte[] bytes = done.Bytes;
                Analytics.LogDownloadTime("DownloadCanvasAssets", gameType, (float)watch.Elapsed.TotalSeconds);

                // The previous game of this type may still be unloading its bundle: one bundle of a name at a time.
                string? name = PeekBundleName(bytes);
                float until = Time.RealtimeSinceStartup + 5f;
                while (IsBundleLoaded(name) && Time.RealtimeSinceStartup < until)
                {
                    yield return null;
                }

                // Read just before opening. If the old bundle is still there after the 5 seconds,
                // a refusal may come from the name clash and not from the bytes, so the cached
                // copy is kept and nothing is fetched again.
                bool nameStillLoaded = IsBundleLoaded(name);
                // True and false both leave the loop: false means a readable bundle without
                // scenes, which a new download would not cure. Null falls through to the retry or
                // the failure steps.
                if (TryOpenBundle(bytes, ref sceneName) is { } opened)
                {
                    success = opened;
                    break;
                }

                // Refused by the loader: the cached copy is of no use; fetch it once more.
                if (!nameStillLoaded)
                {
                    BundleLoader.Forget(target.Value.Address);
                }

                if (!fetchedAgain && !nameStillLoaded)
                {
                    fetchedAgain = true;
                    Log.Warning("Bundle refused at load; dropped from the cache and downloading it again");
                    continue;
                }
            }
            else if (done.StatusCode == 404 && appendVersion)
            {
                Log.Info("Assetbundle with version appendix not found, trying legacy url (without version) ...");
                appendVersion = false;
                continue;
            }
            else if (done.Corrupt && !fetchedAgain)
            {
                fetchedAgain = true;
                Log.Warning("Downloaded bundle was cut short or damaged; downloading it again");
                continue;
            }
            else if (done.StatusCode > 0)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "HTTP ERROR {0} while loading canvas game from {1}", done.StatusCode, target.Value.Address));
            }
            else
            {
                Log.Warning("Network error while loading canvas game from " + target.Value.Address);
            }

            // Reached after a final refusal, an HTTP error or a network error. A missing address
            // and a bundle without scenes break out earlier, so they leave the flag false and show
            // no network error.
            LastLoadFailedOnDownload = true;
            Analytics.LogEvent("DownloadCanvasAssetsFailed");
            CanvasController.NetworkErrorStatic();
            CancelAwardCoinAnim();
            break;
        }

        if (!success)
        {
            Log.Error("Could not load Game scene " + sceneName);
            CancelAwardCoinAnim();
            _loadRoutine = null;
            callback?.Invoke(false);
            yield break;
        }

        yield return E_LoadSceneAsync(sceneName);
        success = sceneLoadedSuccesfully;
        if (success)
        {
            Log.Info("GameController loaded " + sceneName);
            // Takes the last match, because an earlier scene of the same name may still be
            // unloading.
            GameScene = SceneManager.LoadedScenes.LastOrDefault(s => s.Name == sceneName);
            IsGameLoaded = true;
            NavigationBar.SetNavigationBarActiveStatic(false);
            GameType = gameType;
            // Must be read before the next line overwrites it.
            oldScreenSleepTimeout = ScreenSleep.Timeout;
            ScreenSleep.Timeout = ScreenSleep.NeverSleep;
        }
        else
        {
            Log.Error("Could not load Game scene " + sceneName);
            CancelAwardCoinAnim();
        }

        // Cleared before the callback, so a callback that starts another load does not have its
        // new handle wiped.
        _loadRoutine = null;
        callback?.Invoke(success);
    }

    private IEnumerator E_LoadSceneAsync(string sceneName)
    {
        sceneLoadedSuccesfully = false;
        SceneOperation? op = null;
        // Only the start of the load is guarded, as C# allows no yield return inside a try with a
        // catch. On failure op stays null and the flag stays false.
        try
        {
            op = GameAssetBundle!.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or Platform.SceneData.SceneDataException or BundleException)
        {
            Log.Error("Scene load failed: " + ex.Message);
        }

        if (op == null)
        {
            yield break;
        }

        while (!op.IsDone)
        {
            yield return null;
        }

        sceneLoadedSuccesfully = op.IsDone && op.Error == null && op.Scene != null;
    }

    private void StartUnload(Action<bool>? callback)
    {
        // Captured now: a game that loads while this unload runs keeps its own scene and bundle.
        Scene? scene = GameScene;
        AssetBundle? bundle = GameAssetBundle;
        GameScene = null;
        GameAssetBundle = null;
        Log.Info("GameController Unload " + scene);
        ScreenSleep.Timeout = oldScreenSleepTimeout;
        IsGameRunning = false;
        IsGameLoaded = false;
        // Without a scene op is null, and the routine goes straight on to the bundle.
        SceneOperation? op = scene != null ? SceneManager.UnloadSceneAsync(scene) : null;
        StartRoutine(E_UnloadSceneAsync(op, bundle, callback));
    }

    /// <summary>
    /// Works on its arguments alone, so a newer game in the static fields is untouched. The bundle
    /// is released after the scene that came from it, and the callback comes last.
    /// </summary>
    private static IEnumerator E_UnloadSceneAsync(SceneOperation? op, AssetBundle? bundle, Action<bool>? callback)
    {
        while (op != null && !op.IsDone)
        {
            yield return null;
        }

        bundle?.Unload(true);
        Log.Info("GameController Finished unloading game assets.");
        NavigationBar.SetNavigationBarActiveStatic(true);
        callback?.Invoke(true);
    }

    /// <summary>
    /// Opens the downloaded bundle: true with its first scene's name, false for a bundle without scenes
    /// (not a transport fault), none when the loader refuses the bytes.
    /// </summary>
    private static bool? TryOpenBundle(byte[] bytes, ref string sceneName)
    {
        try
        {
            GameAssetBundle = AssetBundle.LoadFromBytes(bytes);
        }
        catch (BundleException ex)
        {
            Log.Error("ERROR downloaded AssetBundle refused: " + ex.Message);
            GameAssetBundle = null;
            return null;
        }

        string[] scenes = GameAssetBundle.GetAllScenePaths();
        if (scenes.Length == 0 || string.IsNullOrEmpty(scenes[0]))
        {
            Log.Error("ERROR No scenes found in downloaded AssetBundle!");

            // Nothing of it can be used: release it at once.
            GameAssetBundle.Unload(true);
            GameAssetBundle = null;
            return false;
        }

        // Written on success only, so a failed open leaves the caller's name unchanged.
        sceneName = SceneNameOf(scenes[0]);
        if (Util.IsDevModeActive || Util.IsDevelopmentBuild)
        {
            Log.Info("First scene found in downloaded assetbundle: " + scenes[0]);
        }

        return true;
    }

    /// <summary>
    /// Drops the folders, then the scene suffix or, failing that, the last extension:
    /// "Scenes/Quiz.unity" gives "Quiz". Without a slash LastIndexOf gives -1, so the cut starts at
    /// 0 and keeps the whole text.
    /// </summary>
    private static string SceneNameOf(string path)
    {
        string file = path[(path.LastIndexOf('/') + 1)..];
        return file.EndsWith(Platform.SceneData.SceneFormat.FileSuffix, StringComparison.OrdinalIgnoreCase)
            ? file[..^Platform.SceneData.SceneFormat.FileSuffix.Length]
            : Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>
    /// An unknown name counts as not loaded, so the load goes ahead without waiting.
    /// </summary>
    private static bool IsBundleLoaded(string? name) =>
        name != null && AssetBundle.GetAllLoadedBundles().Any(b => b.Name == name && !b.IsUnloaded);

    /// <summary>
    /// Reads the name from the manifest inside the zip without loading the bundle. Null means
    /// unknown, and unreadable bytes are left for the loader to refuse.
    /// </summary>
    private static string? PeekBundleName(byte[] bytes)
    {
        try
        {
            using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(bytes));
            System.IO.Compression.ZipArchiveEntry? e = zip.GetEntry(BundleManifest.FileName);
            // A manifest declared larger than 1,048,576 bytes is not parsed.
            if (e == null || e.Length > 1 << 20)
            {
                return null;
            }

            using var doc = System.Text.Json.JsonDocument.Parse(e.Open());
            // A root that is no object or a name that is no string throws
            // InvalidOperationException, which the catch turns into null.
            return doc.RootElement.TryGetProperty("name", out System.Text.Json.JsonElement n) ? n.GetString() : null;
        }
        catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
