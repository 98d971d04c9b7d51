using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents.GC;

/// <summary>
/// The wire between a mini-game scene and the game centre that hosts it. The static callback lists
/// outlive scenes: the host subscribes to the requests (save, restart, quit, high scores, pictures,
/// prize lookups) for as long as the game centre is open, and answers a saved session through
/// <see cref="GameOver"/> or <see cref="ServerPostFail"/>. Each bridge forwards those answers to its own
/// scene-bound lists from creation (Awake) to destruction (OnDestroy); <see cref="instance"/> is the
/// bridge created last. Main thread only.
/// </summary>
public class GC_Bridge : Component
{
    /// <summary>Which high-score list a game asks for.</summary>
    public enum GoToHighscoreEnum
    {
        none = 0,
        Top = 1,
        ThisWeek = 2,
        Friends = 3,
    }

    /// <summary>Maps a game name to a text (prize picture path, prize text).</summary>
    public delegate string? GetStringEvent(string gameName);

    /// <summary>The game-centre service's answer to a saved session; JSON keys are the field names.</summary>
    public sealed class GameSessionResponse
    {
        public long gameSessionId;
        public long gameDuration;
        public long pointsScored;

        /// <summary>Percent of the prize reached; 100 means the prize is won.</summary>
        public long prizeProgress;
        public long appGameId;
        public bool hasUserData;

        /// <summary>Points still missing to the prize; 0 when this session won it; negative when the high-score texts apply.</summary>
        public long pointsFromGoal;

        /// <summary>Coins this session won (already credited by the service).</summary>
        public long wonCoinsAmount;
    }

    /// <summary>The bridge created last; the static session operations work on it.</summary>
    public static GC_Bridge? instance;

    /// <summary>Raised by <see cref="QuitGame"/>: the host asks whether to quit and closes the game.</summary>
    public static event Action? OnQuitGame;

    /// <summary>Raised once per session: (scene name, play seconds, score); the host saves the session.</summary>
    public static event Action<string, int, int>? OnSaveGameSession;

    /// <summary>Raised by <see cref="RestartGame"/>: the host reloads the running game.</summary>
    public static event Action? OnRestartGame;

    /// <summary>Raised by <see cref="GoToHighscore"/>: the host shows the game's high scores over the game.</summary>
    public static event Action<GoToHighscoreEnum>? OnViewHighscore;

    /// <summary>Raised by <see cref="DownloadImage"/>: the host loads the graphics-store path into the image.</summary>
    public static event Action<Image, string>? OnDownloadImage;

    /// <summary>Raised by the host with the answer to a saved session and the best score it keeps for the game.</summary>
    public static Action<GameSessionResponse, long>? GameOver;

    /// <summary>Raised by the host when saving the session failed.</summary>
    public static Action? ServerPostFail;

    /// <summary>Answered by the host: the prize picture path of the game of that name.</summary>
    public static GetStringEvent? OnGetPrizeImageUrl;

    /// <summary>Answered by the host: the prize text of the game of that name.</summary>
    public static GetStringEvent? OnGetPrizeInfoText;

    /// <summary>Whole seconds of the game clock at the last session start; 0: no session started.</summary>
    public int GameStartTimeStamp;

    /// <summary>The current session's end has been reported.</summary>
    public bool hasSavedSessionData;

    /// <summary>The list <see cref="GoToHighscore"/> asks for.</summary>
    public GoToHighscoreEnum HighscoreScreen = GoToHighscoreEnum.Top;

    /// <summary>Scene-bound listeners of the host's answer (response, local best score).</summary>
    public EventList<GameSessionResponse, long> onGameOverResponse = new();

    /// <summary>Scene-bound listeners of a failed save.</summary>
    public EventList onServerError = new();

    // A session started within the game clock's first second stamps 0, which alone would read as "never started".
    private bool _sessionStarted;

    /// <summary>Marks the start of a session on the game clock.</summary>
    public static void OnGameSessionStart()
    {
        Log.Info("GC_Bridge OnGameSessionStart");
        if (instance is not { IsAlive: true } bridge)
        {
            return;
        }

        bridge.GameStartTimeStamp = (int)Time.Now;
        bridge._sessionStarted = true;
        bridge.hasSavedSessionData = false;
    }

    /// <summary>Reports the session's end once: scene name, play seconds (game clock) and score go to the host.</summary>
    public static void OnGameSessionEnd(int score)
    {
        if (instance is not { IsAlive: true } bridge || bridge.hasSavedSessionData)
        {
            return;
        }

        int playDuration = 0;
        if (bridge.GameStartTimeStamp != 0 || bridge._sessionStarted)
        {
            playDuration = Math.Abs((int)Time.Now - bridge.GameStartTimeStamp);
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GC_Bridge OnGameSessionEnd playDuration = {0} seconds", playDuration));
        }
        else
        {
            Log.Error("GC_Bridge OnGameSessionStart never called! Setting playDuration=0");
        }

        string sceneName = SceneManager.ActiveScene?.Name ?? bridge.Object.Scene?.Name ?? string.Empty;
        OnSaveGameSession?.Invoke(sceneName, playDuration, score);
        bridge.hasSavedSessionData = true;
    }

    /// <summary>Play again (bound to the scene's play-again button).</summary>
    public void RestartGame() => OnRestartGame?.Invoke();

    /// <summary>Quit (bound to the scene's quit button); the host asks first.</summary>
    public void QuitGame() => OnQuitGame?.Invoke();

    /// <summary>Asks the host to show this game's high scores.</summary>
    public void GoToHighscore() => OnViewHighscore?.Invoke(HighscoreScreen);

    /// <summary>The host's prize picture path of the game; none without a host or a listed game.</summary>
    public string? GetPrizeImageUrl(string gameName) => OnGetPrizeImageUrl?.Invoke(gameName);

    /// <summary>The host's prize text of the game; none without a host or a listed game.</summary>
    public string? GetPrizeInfoText(string gameName) => OnGetPrizeInfoText?.Invoke(gameName);

    /// <summary>Asks the host to load a graphics-store path into the image.</summary>
    public void DownloadImage(Image image, string path) => OnDownloadImage?.Invoke(image, path);

    /// <summary>Clears every static list (a new engine in tests; the host's subscriptions go with it).</summary>
    public static void ResetStatics()
    {
        instance = null;
        OnQuitGame = null;
        OnSaveGameSession = null;
        OnRestartGame = null;
        OnViewHighscore = null;
        OnDownloadImage = null;
        GameOver = null;
        ServerPostFail = null;
        OnGetPrizeImageUrl = null;
        OnGetPrizeInfoText = null;
    }

    protected override void Awake()
    {
        instance = this;
        GameOver += ForwardGameOver;
        ServerPostFail += ForwardServerError;
    }

    protected override void OnDestroy()
    {
        GameOver -= ForwardGameOver;
        ServerPostFail -= ForwardServerError;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void ForwardGameOver(GameSessionResponse response, long localBest) => onGameOverResponse.Invoke(response, localBest);

    private void ForwardServerError() => onServerError.Invoke();
}
