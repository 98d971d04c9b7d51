/*
 * Carries a mini-game session from its start stamp to the answered result. Start subscribes
 * OnGameOver and OnServerConnectionFail to the controller and puts the panel into its waiting
 * state. OnGameSessionStart has to run before OnGameSessionEnd, which hands scene name, duration
 * and score to the controller. The answer returns through the GameOver event, where OnGameOver
 * stores the session id that a friend challenge needs, while ServerPostFail leads to the
 * connection error.
 */
using System.Collections;
using System.Globalization;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.App.GameCenter;

/// <summary>
/// The in-scene session component of older mini-game scenes, in place of the game manager and bridge: it
/// stamps the session start, reports the finished session once to the controller directly, shows the
/// answer's texts, prize overlay and coins, and offers play again, quit, high scores and one friend
/// challenge per answered session. Start finds the controller (a scene loaded without an open game centre
/// unloads itself). Main thread only.
/// </summary>
public class AppGameSessionData : Component
{
    /// <summary>
    /// Whole seconds from Time.Now; 0 is read as no start having been stamped.
    /// </summary>
    public int GameStartTimeStamp;
    /// <summary>
    /// Blocks a second report until OnGameSessionStart clears it.
    /// </summary>
    public bool hasSavedSessionData;
    public string HowManyPointsFromPrize = string.Empty;
    public string YouWonPrize = string.Empty;
    public string YouHaveBeatenHighscore = string.Empty;
    public string HowFarFromHighscore = string.Empty;
    public SceneObject? GameOverScreen;
    public SceneObject? PlayAgainButton;
    public SceneObject? LoadingSpinner;
    public SceneObject? ConnectionErrorGO;
    public Text? GameScore;
    public Text? GameOverScreenText;
    public SceneObject? WinOverlayGO;
    public SceneObject? PlayerChallengeButton;
    /// <summary>
    /// -1 stands for no answered session; a challenge needs a value above 0.
    /// </summary>
    public long currentSessionId = -1;
    public EventList<int> onCoinsWon = new();
    public EventList onPrizeWon = new();
    public GC_Bridge.GoToHighscoreEnum HighscoreScreen = GC_Bridge.GoToHighscoreEnum.Top;
    public bool hasPressedSendChallengeBefore;

    [Marquee.Platform.SceneData.SceneIgnore]
    public GameCenterController? gameCenterController;

    /// <summary>
    /// Falls back from the active scene to the scene holding this component, then to an empty
    /// string, so callers get a non-null name.
    /// </summary>
    private string SceneName => SceneManager.ActiveScene?.Name ?? Object.Scene?.Name ?? string.Empty;

    public void OnGameSessionStart()
    {
        GameOverScreen?.SetActive(false);
        Log.Info("AppGameSessionData OnGameSessionStart");
        GameStartTimeStamp = (int)Time.Now;
        hasSavedSessionData = false;
    }

    public void OnGameSessionEnd()
    {
        if (hasSavedSessionData)
        {
            return;
        }

        int duration = 0;
        if (GameStartTimeStamp != 0)
        {
            // Both times are cut to whole seconds before subtracting: a start at 12.9 and an end
            // at 20.1 give 20 - 12 = 8. Abs keeps the result from going negative if the clock
            // reads lower at the end.
            duration = Math.Abs((int)Time.Now - GameStartTimeStamp);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AppGameSessionData OnGameSessionEnd playDuration = {0} seconds", duration));
        }
        else
        {
            Log.Error("AppGameSessionData OnGameSessionStart never called! Setting playDuration=0");
        }

        // A score label that does not show a whole number counts as 0.
        int score = int.TryParse(GameScore?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 0;
        gameCenterController?.SaveGameSession(SceneName, duration, score);
        // Set at the hand-off, not when the answer arrives, so a repeated end call during the wait
        // does not post again. A failed post leaves it set too.
        hasSavedSessionData = true;
    }

    public void OnGameOver(GC_Bridge.GameSessionResponse data, long localBestScore)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Without a game-over screen the whole answer is passed over, including coins, the prize
        // event and the session id.
        if (GameOverScreen == null)
        {
            return;
        }

        if (data.wonCoinsAmount > 0)
        {
            // The amount is a long but the coin calls take an int, so larger values are capped at
            // int.MaxValue instead of wrapping to a negative number.
            int coins = (int)Math.Min(data.wonCoinsAmount, int.MaxValue);
            Log.Warning("Coins from response: " + coins.ToString(CultureInfo.InvariantCulture));
            CoinController.RewardCoins(coins);
            onCoinsWon.Invoke(coins);
        }

        if (GameOverScreen.Find("Text")?.Find("endScore")?.GetComponent<Text>() is { } endScore)
        {
            endScore.Value = data.pointsScored.ToString(CultureInfo.InvariantCulture);
        }

        if (GameOverScreenText != null)
        {
            GameOverScreenText.Value = GC_GameManager.ChooseResultText(data, localBestScore, HowManyPointsFromPrize, YouWonPrize, YouHaveBeatenHighscore, HowFarFromHighscore);
        }

        if (data.prizeProgress == 100)
        {
            onPrizeWon.Invoke();
            WinOverlayGO?.SetActive(true);
            Log.Info("AppGameSessionData: Prize was won!");
        }

        // Ids of 0 or below become -1, which also keeps the challenge button hidden below.
        currentSessionId = data.gameSessionId > 0 ? data.gameSessionId : -1;
        LoadingSpinner?.SetActive(false);
        PlayAgainButton?.SetActive(true);
        GameOverScreenText?.Object.SetActive(true);
        PlayerChallengeButton?.SetActive(currentSessionId > 0);
        // A new answered session allows one more challenge; an answer without a valid id leaves
        // the flag as it was.
        if (currentSessionId > 0)
        {
            hasPressedSendChallengeBefore = false;
        }
    }

    public void OnServerConnectionFail()
    {
        LoadingSpinner?.SetActive(false);
        PlayAgainButton?.SetActive(true);
        ConnectionErrorGO?.SetActive(true);
    }

    public void SendChallengeToFriends()
    {
        if (hasPressedSendChallengeBefore || currentSessionId <= 0)
        {
            return;
        }

        // Set before the call so that a quick second tap is stopped by the guard above.
        hasPressedSendChallengeBefore = true;
        gameCenterController?.SendChallengeToFriend(currentSessionId, SceneName);
    }

    public void RestartGame()
    {
        // Dropping the id first means no challenge can be sent for the finished session while the
        // next one runs.
        currentSessionId = -1;
        gameCenterController?.RestartGame();
    }

    public void QuitGame() => EnterGameCenter.ConfirmQuitGame(() =>
    {
        // Unsubscribing before the close keeps a late answer from reaching this component while
        // its scene is being shut.
        Unsubscribe();
        gameCenterController?.CloseGame(SceneName);
    });

    public void GoToHighscore() => gameCenterController?.ViewHighscoreFromGame(HighscoreScreen);

    protected override void Start()
    {
        gameCenterController = GameCenterController.instance;
        if (gameCenterController != null)
        {
            gameCenterController.GameOver += OnGameOver;
            gameCenterController.ServerPostFail += OnServerConnectionFail;
        }

        if (!EnterGameCenter.IsGameCenterLoaded)
        {
            Log.Warning("IsGameCenterLoaded was false. Will auto shutdown!!");
            // The unload waits for the end of the frame, so the rest of Start still runs first.
            StartRoutine(E_UnloadAtEndOfFrame());
        }

        LoadingSpinner?.SetActive(true);
        PlayAgainButton?.SetActive(false);
        GameOverScreenText?.Object.SetActive(false);
        WinOverlayGO?.SetActive(false);
        PlayerChallengeButton?.SetActive(false);
        // The four texts are converted in place once, before OnGameOver passes them to
        // ChooseResultText.
        HowManyPointsFromPrize = GC_GameManager.InsertLinebreaks(HowManyPointsFromPrize);
        YouWonPrize = GC_GameManager.InsertLinebreaks(YouWonPrize);
        YouHaveBeatenHighscore = GC_GameManager.InsertLinebreaks(YouHaveBeatenHighscore);
        HowFarFromHighscore = GC_GameManager.InsertLinebreaks(HowFarFromHighscore);
    }

    /// <summary>
    /// May follow the Unsubscribe in QuitGame; removing a handler that is already gone has no
    /// effect.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    private static IEnumerator E_UnloadAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        GCGameLoader.UnloadGame();
    }

    private void Unsubscribe()
    {
        if (gameCenterController != null)
        {
            gameCenterController.GameOver -= OnGameOver;
            gameCenterController.ServerPostFail -= OnServerConnectionFail;
        }
    }
}
