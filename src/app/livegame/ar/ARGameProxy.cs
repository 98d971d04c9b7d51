using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.AR;
using Marquee.Platform.SceneData;

namespace Vantrel.GameComponents;

/// <summary>
/// The root of every AR game scene: reads the player's saved state when the scene starts, raises
/// <see cref="onGameLoaded"/> once the state is in and tracking has started, reports tracking problems,
/// saves on pause and offers the scene's exit, quit and wallet actions. The back key asks the quit
/// question. Main thread.
/// </summary>
public class ARGameProxy : Component
{
    public static ARGameProxy? instance;

    /// <summary>The game's saved state.</summary>
    public static GameData PlayerData;

    /// <summary>Game time when <see cref="StartGame"/> ran.</summary>
    public static float startTime;

    public bool AutoSaveOnPause = true;

    public EventList onGameLoaded = new();

    public EventList onInsufficientLight = new();

    public EventList onInsufficientFeatures = new();

    public EventList onExcessiveMotion = new();

    public EventList onTrackingNormal = new();

    [SceneIgnore]
    public bool gameLoaded;

    [SceneIgnore]
    public bool gameLoadedEventSent;

    [SceneIgnore]
    public bool trackingStarted;

    [SceneIgnore]
    public bool trackingLimited;

    private bool _subscribed;

    /// <summary>Starts the game's clock.</summary>
    public static void StartGame() => startTime = Time.Now;

    public static void SaveGameStatic() => instance?.SaveGame();

    /// <summary>Adds an action to the current proxy's <see cref="onGameLoaded"/>.</summary>
    public static void RegisterOnGameLoaded(Action action)
    {
        if (instance is { IsAlive: true } proxy)
        {
            proxy.onGameLoaded.AddListener(action);
        }
    }

    public void SaveGame() =>
        ARGameController.SaveGameState(ARGameState.ToJson(PlayerData), Time.Now - startTime, (status, _) =>
        {
            if (status == 200)
            {
                Log.Info("Data Saved");
            }
            else
            {
                Log.Error("Error In Save");
            }
        });

    /// <summary>Leaves the game for the home screen.</summary>
    public void GameExit()
    {
        ARGameController.UnloadGame();
        CanvasController.GotoStatic(CanvasController.HomeScreen);
    }

    /// <summary>Leaves the game for the wallet.</summary>
    public void OpenWallet()
    {
        ARGameController.UnloadGame();
        WalletController.OpenStatic();
    }

    public void CloseGame() => ARGameController.CloseGame();

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            Log.Error("More than one ARGameProxy currently loaded!");
        }

        instance = this;
    }

    protected override void Start()
    {
        if (Object.Scene is { } scene)
        {
            SceneManager.SetActiveScene(scene);
        }

        ARGameController.LoadGameState((status, body) =>
        {
            if (status != 200 || !IsAlive)
            {
                return;
            }

            if (!ARGameState.TryParse(body, out PlayerData))
            {
                Log.Warning("AR game state unreadable; starting from an empty state");
            }

            gameLoaded = true;
        });
        ARSessionState state = ARSession.State;
        trackingStarted |= state is ARSessionState.SessionTracking or ARSessionState.SessionInitializing;
        trackingLimited = state != ARSessionState.SessionTracking;
        ARSession.StateChanged += OnStateChanged;
        _subscribed = true;
    }

    protected override void Update()
    {
        if (!gameLoadedEventSent && trackingStarted && gameLoaded)
        {
            gameLoadedEventSent = true;
            onGameLoaded.Invoke();
            Log.Info("Game Loaded");
        }

        if (Input.GetKeyDown(Key.Escape) && !CanvasController.IsCanvasOpen(CanvasController.PopupOverlayName))
        {
            CloseGame();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && AutoSaveOnPause)
        {
            Log.Info("ARGameProxy: Application paused, auto-saving gamestate ...");
            SaveGame();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            ARSession.StateChanged -= OnStateChanged;
            _subscribed = false;
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    private void OnStateChanged(ARSessionStateChangedEventArgs e)
    {
        Log.Info("ARTrackingChanged " + e.State + " " + e.NotTrackingReason);
        bool wasLimited = trackingLimited;
        trackingStarted |= e.State is ARSessionState.SessionTracking or ARSessionState.SessionInitializing;
        trackingLimited = e.State != ARSessionState.SessionTracking;
        if (!wasLimited && trackingStarted && trackingLimited)
        {
            switch (e.NotTrackingReason)
            {
                case NotTrackingReason.InsufficientLight:
                    onInsufficientLight.Invoke();
                    break;
                case NotTrackingReason.InsufficientFeatures:
                    onInsufficientFeatures.Invoke();
                    break;
                case NotTrackingReason.ExcessiveMotion:
                    onExcessiveMotion.Invoke();
                    break;
            }
        }
        else if (wasLimited && trackingStarted && !trackingLimited)
        {
            onTrackingNormal.Invoke();
        }
    }

    /// <summary>The saved state of an AR game (JSON keys in this order).</summary>
    public struct GameData
    {
        public int Score;

        public int Progress;

        public bool WonGame;
    }

    /// <summary>Back to no proxy and an empty state (tests, a new app run).</summary>
    public static void ResetStatics()
    {
        instance = null;
        PlayerData = default;
        startTime = 0f;
    }
}
