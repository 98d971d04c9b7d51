using System.Collections;
using Marquee.App.BackendClient;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>
/// Opens and closes the game centre, the scene "GameCenter_NewDesign" loaded on top of the main scene:
/// from the menu, the deep link "gamecenter" and a game's keypad code. Asks before a running game quits
/// (time scale 0 while it asks). A main-scene singleton: Awake stores <see cref="instance"/>, OnEnable and
/// OnDisable follow the scene-loaded notification. Main thread only.
/// </summary>
public partial class EnterGameCenter : Component
{
    public const string gameCenterSceneName = "GameCenter_NewDesign";

    public static EnterGameCenter? instance;

    /// <summary>True from the end of the opening until <see cref="Close"/>.</summary>
    public static bool IsGameCenterLoaded;

    /// <summary>Records {"code", "gameType"}; login answer "gameCenterGamesWithCodes".</summary>
    public static List<object?>? GamesWithCode;

    public bool shouldAutostartGame;
    public string? autostartAppGameName;

    /// <summary>The main scene's camera, switched off while the game centre is open.</summary>
    public SceneObject? CinemaCamera;

    private bool _opening;

    /// <summary>The loading overlay's spinner template.</summary>
    public static SceneObject? LoadingSpinnerTemplate => CanvasController.instance?.LoadingSpinnerGO;

    public static void OpenStatic(string? appGameName = null) => instance?.Open(appGameName);

    /// <summary>Opens the game-centre game of a keypad code; false when no listed code matches.</summary>
    public static bool TryOpenGameWithCode(string gameCode)
    {
        if (GamesWithCode == null)
        {
            return false;
        }

        foreach (object? o in GamesWithCode)
        {
            if (o is Dictionary<string, object?> d && d.TryGetValue("code", out object? c) && c as string == gameCode)
            {
                Log.Info("Entering GameCenter");
                OpenStatic(d.TryGetValue("gameType", out object? t) ? t as string : null);
                return true;
            }
        }

        return false;
    }

    public static void CloseIfActive()
    {
        if (IsGameCenterLoaded)
        {
            Close();
        }
    }

    /// <summary>Unloads the game-centre scene (and a running game) and gives the main scene back.</summary>
    public static void Close()
    {
        Scene? scene = SceneManager.GetSceneByName(gameCenterSceneName);
        if (scene is not { IsLoaded: true })
        {
            return;
        }

        Log.Info("GC_Close");
        try
        {
            GCGameLoader.UnloadGame();
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Log.Warning("GCGameLoader.UnloadGame failed: " + ex.Message);
        }

        // Deferred: Close may run inside the frame of the scene's own components (its back key).
        SceneManager.UnloadSceneAsync(scene);
        GCGameLoader.UnloadGameLoadingScene();
        IsGameCenterLoaded = false;
        instance?.CinemaCamera?.SetActive(true);
        NavigationBar.SetNavigationBarActiveStatic(true);
        Time.TimeScale = 1f;
    }

    /// <summary>Asks whether to quit the running game; the game stands still (time scale 0) while it asks.</summary>
    public static void ConfirmQuitGame(Action onYes)
    {
        Time.TimeScale = 0f;
        CanvasController.PopupYesNoStatic(GameCenterLocText.Text(t => t.Loc_AreYouSureYouWantToQuit), MessageType.QuitGame, () =>
        {
            Time.TimeScale = 1f;
            onYes?.Invoke();
        }, () => Time.TimeScale = 1f, TextAnchor.UpperCenter, 52);
    }

    public void OnAutoStartError(string gameIdentifier)
    {
        Log.Error("GameCenter could not start " + gameIdentifier);
        Close();
    }

    public void Open(string? appGameName)
    {
        if (IsGameCenterLoaded || _opening)
        {
            Log.Warning("GameCenter is already open!");
            return;
        }

        shouldAutostartGame = !string.IsNullOrEmpty(appGameName);
        autostartAppGameName = shouldAutostartGame ? appGameName : null;
        StartRoutine(E_Open());
    }

    protected override void Awake()
    {
        if (instance is { IsAlive: true } other && !ReferenceEquals(other, this))
        {
            Log.Error("More than one instance of GameCenter is loaded!");
        }

        instance = this;
        GameCenterScene.Register(Engine.Current);
    }

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private IEnumerator E_Open()
    {
        _opening = true;
        CanvasController.GotoStatic(CanvasController.GameCenterScreen);
        yield return new WaitForSecondsRealtime(0.25f);
        if (!shouldAutostartGame)
        {
            CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.LoadingGameCenter, false);
        }

        SceneOperation op = SceneManager.LoadSceneAsync(gameCenterSceneName, LoadSceneMode.Additive);
        while (!op.IsDone)
        {
            yield return null;
        }

        CanvasController.ShowLoadingOverlayStatic(false);
        _opening = false;
        if (op.Error != null)
        {
            Log.Error("GameCenter scene failed to load: " + op.Error);
            CanvasController.NetworkErrorStatic();
            yield break;
        }

        IsGameCenterLoaded = true;
        CinemaCamera?.SetActive(false);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != gameCenterSceneName)
        {
            return;
        }

        Analytics.LogPageView(gameCenterSceneName, "GameCenterScreen");
        SceneManager.SetActiveScene(scene);
        GameCenterController? controller = GameCenterController.instance;
        if (controller == null)
        {
            Log.Error("GameCenter scene has no controller");
            return;
        }

        if (shouldAutostartGame)
        {
            controller.InitGameCenterWithAutostart(autostartAppGameName);
        }
        else
        {
            controller.InitGameCenter();
        }
    }
}
