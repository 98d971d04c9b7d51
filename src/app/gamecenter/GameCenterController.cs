/*
 * Runs one opening of the game centre, from the settings request to the last saved result.
 * InitGameCenter hooks the backend events and asks for the settings; OnGameCenterSettings turns
 * the answer into cards and requests the statistics, which OnPlayerStatsUpdate writes into those
 * cards. AppGamesDictionary is the shared state: saving a session, prize lookups and statistics
 * queries find a game only if it has an entry there. A finished game arrives over GC_Bridge at
 * SaveGameSession; OnSavedGameSession passes the server's answer on and asks for fresh statistics.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Tivora.MobileComponents.GC;

namespace Marquee.App.GameCenter;

/// <summary>
/// The heart of the game-centre scene: asks the service for the settings, builds one card per visible
/// game, starts the front page's header, applies the player's statistics, and hosts the mini-games: it
/// starts, restarts and closes them through the loader, saves each finished session (signed) and answers
/// through the bridge. Awake stores <see cref="instance"/>; Start subscribes the bridge handlers (removed
/// in OnDestroy, so a game still loaded after the game centre closed reaches no host). Main thread only.
/// </summary>
public partial class GameCenterController : Component
{
    public static GameCenterController? instance;

    /// <summary>Real time when the controller last started (for the time spent in the game centre).</summary>
    public static float enterRealTimeSinceStartup;

    /// <summary>The player's friends for a challenge (the friends feature sets it); none: no challenge is sent.</summary>
    public static Func<List<int>?> FriendIds { get; set; } = () => null;

    /// <summary>
    /// Raised with the server's answer and the local best score once a session was saved. CloseGame
    /// drops its subscribers, so a listener has to subscribe again for the next game.
    /// </summary>
    public event Action<GC_Bridge.GameSessionResponse, long>? GameOver;

    /// <summary>
    /// Raised when saving a session failed, not for other failed requests; GC_Bridge.ServerPostFail
    /// follows directly after it.
    /// </summary>
    public event Action? ServerPostFail;

    /// <summary>Game → its card, in the order of the settings answer, visible games only.</summary>
    public Dictionary<AppGame, AppGameView> AppGamesDictionary = new();

    /// <summary>
    /// While true, the settings answer skips the header slide show and gives the game named below a
    /// card even when it is hidden. It goes back to false when the settings do not list that game.
    /// </summary>
    public bool AutoStartGame;
    public string? autostartAppGameName;

    /// <summary>Game id → best score known to this device for this opening.</summary>
    public Dictionary<long, long> localBestScoreData = new();

    /// <summary>
    /// Holds the actions that open the cards' info screens, in card order. The same list object is
    /// handed to the view controller, so it is cleared for a new settings answer and not replaced.
    /// </summary>
    public List<Action> showGameInfoActionsList = new();
    /// <summary>
    /// True from a restart request until E_ClearRestartFlag sees the reload finished; RestartGame
    /// ignores calls in between.
    /// </summary>
    public bool isRestartingGame;

    public SceneObject? GCCamera;
    public SceneObject? FrontPage;
    public SceneObject? FrontPageFooter;
    public RectTransform? AppListSpinner;
    public SceneObject? ConnectionErrorMessageGO;
    public SceneObject? LoadingOverlay;
    public SceneObject? Debug_ChooseServer_Screen;
    public SceneObject? CardTemplate;
    public SceneObject? CardContainer;

    public GameCenterBackend? GCbackend;
    public GameCenterViewManager? GCViewController;

    private SceneObject? _spinner;

    /// <summary>Leaves the game centre for the main menu.</summary>
    public static void ExitGameCenterAndOpenBurgerMenu()
    {
        Analytics.LogEvent("GC_Exit", "TimeSpent", (double)(Time.RealtimeSinceStartup - enterRealTimeSinceStartup));
        Log.Info("GC_Exit");
        CanvasController.OpenMenuStatic();
        EnterGameCenter.Close();
    }

    /// <summary>
    /// Initialises only when a game is to start by itself. With a null or empty name and the flag
    /// unset it does nothing, which leaves the call of InitGameCenter to the caller; with the flag
    /// already set, the earlier name stays in force.
    /// </summary>
    public void InitGameCenterWithAutostart(string? appGameName)
    {
        if (!string.IsNullOrEmpty(appGameName))
        {
            AutoStartGame = true;
            autostartAppGameName = appGameName;
        }

        if (AutoStartGame)
        {
            InitGameCenter();
        }
    }

    public void InitGameCenter()
    {
        AppGamesDictionary = new Dictionary<AppGame, AppGameView>();
        GCbackend = GameCenterBackend.instance;
        GCViewController = GameCenterViewManager.instance;
        if (GCbackend == null)
        {
            Log.Error("GameCenterController: no game-centre client");
            return;
        }

        // Removing a handler that is not attached does nothing, so taking all four off first keeps
        // one subscription each when this runs again on the same client. Otherwise one answer
        // would be handled twice, building the cards and asking for the statistics twice.
        GCbackend.GameCenterUpdate -= OnGameCenterSettings;
        GCbackend.PlayerStatsUpdate -= OnPlayerStatsUpdate;
        GCbackend.SavedGameSession -= OnSavedGameSession;
        GCbackend.ServerPostFailed -= OnConnectionFail;
        GCbackend.GameCenterUpdate += OnGameCenterSettings;
        GCbackend.PlayerStatsUpdate += OnPlayerStatsUpdate;
        GCbackend.SavedGameSession += OnSavedGameSession;
        GCbackend.ServerPostFailed += OnConnectionFail;
        GCGameLoader.SetOnlyCameraListener(OnActivateCamera);
        Debug_ChooseServer_Screen?.SetActive(false);
        // Comes last because the answer is delivered through the events subscribed above.
        GCbackend.GetSettings();
    }

    /// <summary>A card's play button: loads and starts the game.</summary>
    public void StartGame(string gameName)
    {
        Log.Info("GameCenterController: STARTGAME: gameName: " + gameName);
        GCGameLoader.InstantiateGame(gameName, success =>
        {
            // A failed load leaves the game centre's screens and the navigation bar as they are,
            // so the player stays on the list and no start is logged.
            if (!success)
            {
                return;
            }

            Analytics.LogGameStart(gameName, string.Empty, false);
            Log.Info("GC_StartGame " + gameName);
            ActivateGameCenterCanvasGO(false);
            NavigationBar.SetNavigationBarActiveStatic(false);
        });
    }

    public void RestartGame()
    {
        if (isRestartingGame)
        {
            return;
        }

        isRestartingGame = true;
        string scene = SceneManager.ActiveScene?.Name ?? string.Empty;
        Log.Info("GC_RetryGame");
        Analytics.LogEvent("GC_RetryGame", "level_name", scene);
        GCGameLoader.RestartGame(scene);
        // The flag cannot be cleared here, since the reload goes on over later frames; the routine
        // watches the loader and clears it.
        StartRoutine(E_ClearRestartFlag());
    }

    public void CloseGame(string gameName)
    {
        Analytics.LogEvent("GC_CloseGame", "level_name", gameName);
        // Drops the subscribers of the closing game before it is unloaded, so a result that
        // arrives late does not call into it through this event. The static GC_Bridge.GameOver is
        // left alone.
        GameOver = null;
        GCGameLoader.UnloadGame();
        ActivateGameCenterCanvasGO(true);
    }

    /// <summary>Shows or hides the game centre's own screens (the first two children of "Canvas_GameCenter").</summary>
    public void ActivateGameCenterCanvasGO(bool activate)
    {
        SceneObject? canvas = Object.Scene?.RootObjects.FirstOrDefault(o => o.Name == "Canvas_GameCenter");
        if (canvas == null)
        {
            return;
        }

        // The Min keeps the index valid when the canvas has fewer than two children: with one
        // child the loop runs once, with none it does not run. Children from the third on keep
        // their state.
        for (int i = 0; i < Math.Min(2, canvas.ChildCount); i++)
        {
            canvas.GetChild(i).SetActive(activate);
        }
    }

    public void GoBackToGameFromHighscore()
    {
        Log.Info("GC_GoBackToGameFromHighscore");
        ActivateGameCenterCanvasGO(false);
    }

    public void ViewHighscoreFromGame(GC_Bridge.GoToHighscoreEnum list)
    {
        Log.Info("GC_ViewHighscoreFromGame");
        ActivateGameCenterCanvasGO(true);
        GCViewController?.ViewHighscoreScreen(list);
    }

    public void GetGlobalHighScores(AppGameView view, string highScoreEndUrl)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (GCbackend == null)
        {
            return;
        }

        // The receiver is set before the request, so the answer finds this view and not the one
        // that asked before it.
        GCbackend.SetOnlyHighScoreReceiver(view.CreateHighScoreItems);
        GCbackend.GetHighScores(highScoreEndUrl);
    }

    public void GetFriendHighScores(AppGameView view, string json, string highScoreEndUrl)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (GCbackend == null)
        {
            return;
        }

        GCbackend.SetOnlyHighScoreReceiver(view.OnFriendsHighscoreResponse);
        GCbackend.GetFriendsHighScores(json, highScoreEndUrl);
    }

    public void SendChallengeToFriend(long gameSessionId, string gameName)
    {
        Analytics.LogEvent("GC_SendChallenge", "level_name", gameName);
        Log.Info("GC_SendChallenge " + gameName);
        // The list is fetched at the moment of sending. Null, an empty list or a missing client
        // ends the call without a request, although the analytics event above has been logged by
        // then.
        List<int>? ids = FriendIds();
        if (ids == null || ids.Count == 0 || GCbackend == null)
        {
            return;
        }

        GCbackend.PostChallengeToFriends(GameCenterJson.ToJson(new FriendsChallenge { gameSessionId = gameSessionId, userIds = ids.ToArray() }));
    }

    /// <summary>Saves a finished session of a listed game (signed); an unknown game is not sent.</summary>
    public void SaveGameSession(string gameName, int gameDuration, int pointsScored)
    {
        long end = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Looks only among games that have a card, by exact, case-sensitive name. No match gives
        // 0, which the check below rejects together with negative ids.
        long id = AppGamesDictionary.Keys.FirstOrDefault(g => g.name == gameName)?.gameID ?? 0;
        if (id <= 0)
        {
            Log.Error("In SaveGameSession: appGameId was zero or below! possibly wrong gameName string sent from AppGameSessionData...");
            return;
        }

        // Raises the local best before the server answers, so OnSavedGameSession reports a value
        // that already counts this session. With a best of 120, a score of 150 stores 150 and a
        // score of 90 keeps 120; a game without an entry starts from 0.
        localBestScoreData[id] = Math.Max(localBestScoreData.GetValueOrDefault(id), pointsScored);
        var session = new GameSession
        {
            playerID = Backend.BackendId,
            endOfGameTimeStamp = end,
            deviceID = GameCenterBackend.DeviceIdentity(),
            gameDuration = gameDuration,
            pointsScored = pointsScored,
            prizeProgress = 0,
            appGameId = id,
        };
        string json = GameCenterJson.ToJson(session);
        Log.Info("SaveGameSession: " + json);
        GCbackend?.SaveGameSessionInDB(json);
    }

    internal void OnGameCenterSettings(string jsonResponse)
    {
        SettingsItem? settings = GameCenterJson.FromJson<SettingsItem>(jsonResponse);
        if (settings == null)
        {
            Log.Error("GameCenterController: settings answer could not be read");
            // An unreadable answer is handled like a failed request: the method name selects the
            // branch that hides the list spinner and shows the connection error.
            OnConnectionFail("GetGameCenterSetup");
            return;
        }

        // A second answer in one opening (a token refresh) builds the cards anew.
        foreach (AppGameView old in AppGamesDictionary.Values)
        {
            if (old.IsAlive)
            {
                SceneObject.Destroy(old.Object);
            }
        }

        AppGamesDictionary.Clear();
        showGameInfoActionsList.Clear();
        if (AutoStartGame)
        {
            // Checks the full list from the settings, hidden games included. If the name is
            // missing, the game centre closes and the method returns with the old cards gone, no
            // new ones built and no statistics requested.
            if (settings.appGames.Any(g => g.name == autostartAppGameName))
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Will autostart GC game {0}", autostartAppGameName));
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} does not exist in list of games. \n Make sure game is enabled in GC backend", autostartAppGameName));
                AutoStartGame = false;
                EnterGameCenter.Close();
                return;
            }
        }
        else
        {
            SetupHeaderSlideShow(settings.headerImageLink, settings.slideImagesName, settings.numberOfHeaderSlides, settings.slideIntervalInSeconds);
        }

        bool dev = Util.IsDevModeActive;
        // A hidden game gets a card in two cases only: in developer mode, or when it is the one to
        // start by itself. The order of the settings is kept, and so is the order of the cards.
        List<AppGame> visible = settings.appGames.Where(g => !g.hidden || dev || (AutoStartGame && g.name == autostartAppGameName)).ToList();
        GCViewController?.DisableGamesIfNecessary(visible.Count == 0);
        if (GCViewController != null)
        {
            // The list is still empty at this point; the loop below fills it.
            GCViewController.ShowGameInfoActionsList = showGameInfoActionsList;
        }

        var pictures = new Dictionary<AppGameView, List<string>>();
        foreach (AppGame game in visible)
        {
            // The try sits inside the loop so that a card failing with one of the caught
            // exceptions is logged and the remaining games still get theirs. A missing template or
            // container would affect them all, so that case leaves the loop.
            try
            {
                if (CardTemplate == null || CardContainer == null)
                {
                    break;
                }

                SceneObject card = Objects.Instantiate(CardTemplate, CardContainer);
                card.Name = game.name;
                card.SetActive(true);
                AppGameView view = card.GetComponent<AppGameView>()!;
                showGameInfoActionsList.Add(view.ShowGameInfoScreen);
                if (card.GetComponent<CanvasGroup>() is { } group)
                {
                    // The card starts fully transparent and fades in over 0.4 seconds.
                    group.Alpha = 0f;
                    CanvasController.FadeCanvasGroupStatic(group, 1f, 0.4f);
                }

                if (view.GameOverlay?.GetComponent<Image>() is { } overlay)
                {
                    // The settings carry the colour without the leading "#". Text that does not
                    // parse as a colour gives a fully transparent overlay.
                    overlay.Color = Color.TryFromHex("#" + game.layoutColor, out Color c) ? c : new Color(0f, 0f, 0f, 0f);
                }

                view.GameInfoViewSetup(game.gameInfoText, game.gameID, game.gameTitle, AutoStartGame && game.name == autostartAppGameName);
                // Entered only after the set-up went through. A game whose set-up threw stays out
                // of the dictionary, so it is left out of statistics queries and its sessions are
                // not saved.
                AppGamesDictionary[game] = view;
                // The cover link is at index 0; the logo link follows at index 1 only when the
                // settings have one.
                var paths = new List<string> { game.coverImageLink };
                if (!string.IsNullOrEmpty(game.logoAndTitleImageLink))
                {
                    paths.Add(game.logoAndTitleImageLink);
                }
                else
                {
                    Log.Info("No url for logoAndTitleImageLink found");
                }

                pictures[view] = paths;
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or SceneDataException)
            {
                Log.Error("GameCenterController: card of " + game.name + " failed: " + ex.Message);
            }
        }

        GCbackend?.GetViewImagesAndLoadThem(pictures);
        // Starts each listed game at 0, hidden ones included, until the statistics arrive.
        // ToDictionary throws on a repeated key, so the game ids in the settings must be unique.
        localBestScoreData = settings.appGames.ToDictionary(g => g.gameID, _ => 0L);
        // Has to follow the loop, because the query takes its game ids from the dictionary filled
        // there.
        GetPlayerStatsFromServer();
    }

    internal void OnPlayerStatsUpdate(string jsonResponse)
    {
        PlayerGameStats[]? stats = JsonHelper.FromJson<PlayerGameStats>(JsonHelper.fixJsonArray(jsonResponse));
        if (stats == null)
        {
            Log.Warning("OnPlayerStatusUpdate: Array with PlayerGameStats was null. Stats did not get updated");
            return;
        }

        foreach ((AppGame game, AppGameView view) in AppGamesDictionary)
        {
            // A game missing from the answer is shown with the values of a new PlayerGameStats,
            // not with its previous ones; if an id occurs twice, the first entry counts.
            PlayerGameStats s = stats.FirstOrDefault(x => x.gameID == game.gameID) ?? new PlayerGameStats();
            // The server's value replaces the local one even when it is lower: a local 150 becomes
            // 120 if the answer says 120.
            localBestScoreData[game.gameID] = s.bestScore;
            view.UpdateGameStats(s.prizeProgress, s.animateHighscoreButton, s.bestScore, s.weeklyBestScore);
        }

        // Runs once after the loop, when each card already has its new figures.
        GCViewController?.UpdateActiveView(AppGamesDictionary);
    }

    internal void OnSavedGameSession(string jsonResponse)
    {
        // An unreadable answer becomes an empty response, so the listeners are still told that the
        // session is over.
        GC_Bridge.GameSessionResponse response = GameCenterJson.FromJson<GC_Bridge.GameSessionResponse>(jsonResponse) ?? new GC_Bridge.GameSessionResponse();
        long localBest = localBestScoreData.GetValueOrDefault(response.appGameId);
        GameOver?.Invoke(response, localBest);
        GC_Bridge.GameOver?.Invoke(response, localBest);
        GetPlayerStatsFromServer();
    }

    /// <summary>
    /// Acts on two request names only; a failure of another request is just logged. The names are
    /// compared as plain text, so they must match what the callers pass, such as the one in
    /// OnGameCenterSettings.
    /// </summary>
    internal void OnConnectionFail(string method)
    {
        Log.Warning("OnConnectionFail was run!");
        if (method == "GetGameCenterSetup")
        {
            AppListSpinner?.Object.SetActive(false);
            ConnectionErrorMessageGO?.SetActive(true);
        }
        else if (method == "SaveGameSessionInDB")
        {
            ServerPostFail?.Invoke();
            GC_Bridge.ServerPostFail?.Invoke();
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        GC_Bridge.OnSaveGameSession += SaveGameSession;
        GC_Bridge.OnRestartGame += RestartGame;
        GC_Bridge.OnViewHighscore += ViewHighscoreFromGame;
        GC_Bridge.OnDownloadImage += DownloadImageFromActiveGame;
        // The two prize lookups return a value, so they are assigned as the one handler, while the
        // bridge's other handlers here are added to whatever is subscribed.
        GC_Bridge.OnGetPrizeImageUrl = GetPrizeImageUrlForAppGame;
        GC_Bridge.OnGetPrizeInfoText = GetPrizeInfoTextForAppGame;
        GC_Bridge.OnQuitGame += QuitGame;
        enterRealTimeSinceStartup = Time.RealtimeSinceStartup;
        FrontPageFooter?.SetActive(false);
        if (FrontPage?.GetComponent<HeaderSlideShow>()?.DefaultHeaderImage is { } header)
        {
            // Hides the default header picture through its alpha alone and keeps its colour.
            header.Color = new Color(header.Color.R, header.Color.G, header.Color.B, 0f);
        }

        if (ConnectionErrorMessageGO?.GetComponentInChildren<Text>(true) is { } error)
        {
            error.Value = GC_GameManager.InsertLinebreaks(GameCenterLocText.Text(t => t.Loc_ConnectionError));
        }

        if (LoadingOverlay?.GetComponentInChildren<Text>(true) is { } loading)
        {
            loading.Value = GameCenterLocText.Text(t => t.Loc_Loading);
        }

        try
        {
            if (EnterGameCenter.LoadingSpinnerTemplate is { } template && AppListSpinner != null)
            {
                // Placed under AppListSpinner, so it disappears together with that object when the
                // connection fails. A failure here is only logged, and the page goes on without a
                // spinner.
                _spinner = Objects.Instantiate(template, AppListSpinner.Object);
                _spinner.SetActive(true);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or SceneDataException)
        {
            Log.Warning("Error while creating spinner: " + ex.Message);
        }

        if (FrontPage?.FindDeep("Text_PlayButton")?.GetComponent<Text>() is { } play)
        {
            play.Value = GameCenterLocText.Text(t => t.Loc_FooterButton);
        }
    }

    protected override void OnDestroy()
    {
        GC_Bridge.OnSaveGameSession -= SaveGameSession;
        GC_Bridge.OnRestartGame -= RestartGame;
        GC_Bridge.OnViewHighscore -= ViewHighscoreFromGame;
        GC_Bridge.OnDownloadImage -= DownloadImageFromActiveGame;
        GC_Bridge.OnQuitGame -= QuitGame;
        // Delegates are equal when target and method match, so this clears the lookup only if it
        // is still this controller's. One set by a newer controller stays in place.
        if (GC_Bridge.OnGetPrizeImageUrl == GetPrizeImageUrlForAppGame)
        {
            GC_Bridge.OnGetPrizeImageUrl = null;
        }

        if (GC_Bridge.OnGetPrizeInfoText == GetPrizeInfoTextForAppGame)
        {
            GC_Bridge.OnGetPrizeInfoText = null;
        }

        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>
    /// Waits at least one frame, then for as long as a game is running but not yet loaded. If no
    /// game is running any more, the loop ends at once, so the flag does not stay set after a game
    /// was closed during its reload.
    /// </summary>
    private IEnumerator E_ClearRestartFlag()
    {
        // One restart at a time: the flag clears once the reload has finished.
        yield return null;
        while (GCGameLoader.IsGameRunning && !GCGameLoader.IsGameLoaded)
        {
            yield return null;
        }

        isRestartingGame = false;
    }

    /// <summary>
    /// The scene name is read when the player confirms, not when the question appears; CloseGame
    /// uses it only for the analytics event.
    /// </summary>
    private void QuitGame() => EnterGameCenter.ConfirmQuitGame(() => CloseGame(SceneManager.ActiveScene?.Name ?? string.Empty));

    private void DownloadImageFromActiveGame(Image image, string url) => GCbackend?.LoadImage(image, url);

    /// <summary>
    /// Finds only games that have a card; another name gives null.
    /// </summary>
    private string? GetPrizeImageUrlForAppGame(string gameName) => AppGamesDictionary.Keys.FirstOrDefault(g => g.name == gameName)?.prizeImageLink;

    private string? GetPrizeInfoTextForAppGame(string gameName) => AppGamesDictionary.Keys.FirstOrDefault(g => g.name == gameName)?.prizeInfo;

    private void OnActivateCamera(bool active) => GCCamera?.SetActive(active);

    /// <summary>
    /// Asks for the games that have a card and no others. Called after the cards were built and
    /// after each saved session; the answer comes back in OnPlayerStatsUpdate.
    /// </summary>
    private void GetPlayerStatsFromServer()
    {
        var query = new PostQuery
        {
            playerId = Backend.BackendId,
            appGameIDsList = AppGamesDictionary.Keys.Select(g => g.gameID).ToArray(),
            deviceId = GameCenterBackend.DeviceIdentity(),
        };
        string json = GameCenterJson.ToJson(query);
        Log.Info("GetPlayerStatsFromServer " + json);
        GCbackend?.GetPlayerStats(json);
    }
}
