using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents.GC;

/// <summary>
/// The mini-game scene's side of a session: start and game-over screens, the start event a game binds
/// its own start to, the one end call <see cref="EndGame"/>, the game-over texts chosen from the host's
/// answer, the prize overlay and the coin reward. Lifecycle: Awake makes it <see cref="instance"/>; Start
/// fills the texts, makes its scene the active one and listens to the scene's <see cref="GC_Bridge"/>.
/// Every element is optional scene data; unbound ones are skipped. Main thread only.
/// </summary>
public class GC_GameManager : Component
{
    /// <summary>The manager created last; <see cref="EndGame"/> works on it.</summary>
    public static GC_GameManager? instance;

    /// <summary>Raised with the coins a session won (the app's coin feedback subscribes).</summary>
    public static event Action<int>? OnRewardCoins;

    /// <summary>The app's version text for the developer version line (the host sets it).</summary>
    public static Func<string> AppVersion { get; set; } = () => "0.0";

    public Text? VersionText;
    public float Version;

    public SceneObject? Header;
    public SceneObject? StartScreen;
    public SceneObject? GameOverScreen;
    public SceneObject? UploadingInfo;
    public SceneObject? NetworkErrorObject;
    public SceneObject? PlayAgainButton;
    public Image? PrizeImage;
    public SceneObject? PrizeOverlay;

    public Text? NetworkErrorText;
    public Text? UploadingText;
    public Text? YouGotText;
    public Text? ScoreText;
    public Text? PointsText;
    public Text? ScreenText;
    public Text? PlayAgainText;
    public Text? ChallangeText;
    public Text? CongratulationsText;
    public Text? PrizeInformationText;
    public Text? MoreInfoText;

    public string NetworkError = string.Empty;
    public string Uploading = string.Empty;
    public string Congratulations = string.Empty;
    public string PrizeInformation = string.Empty;
    public string MoreInfo = string.Empty;
    public string YouGot = string.Empty;
    public string Points = string.Empty;
    public string PlayAgain = string.Empty;
    public string Challenge = string.Empty;

    /// <summary>Format text; {0} = points missing to the prize.</summary>
    public string HowManyPointsFromPrize = string.Empty;
    public string YouWonPrize = string.Empty;

    /// <summary>Format text; {0} = points missing to the best score.</summary>
    public string HowFarFromHighscore = string.Empty;
    public string YouHaveBeatenHighscore = string.Empty;

    /// <summary>The texts above by field name, "&lt;br&gt;" turned into line breaks; built at start.</summary>
    [Marquee.Platform.SceneData.SceneIgnore]
    public Dictionary<string, string> TextContainer = new(StringComparer.Ordinal);

    /// <summary>The game's own start operation is bound here (or added through <see cref="GetOnStartGame"/>).</summary>
    public EventList onStartGame = new();

    /// <summary>Optional listeners that run after the end of the game.</summary>
    public EventList onEndGame = new();

    /// <summary>The start event of the current manager, for games that add their handlers in code.</summary>
    public static EventList? GetOnStartGame() => instance?.onStartGame;

    /// <summary>The end event of the current manager.</summary>
    public static EventList? GetOnEndGame() => instance?.onEndGame;

    /// <summary>Ends the game with its score: game-over screen with the score, the session goes to the host (once).</summary>
    public static void EndGame(int score)
    {
        if (instance is not { IsAlive: true } m)
        {
            Log.Error("GC_GameManager.EndGame without a game manager");
            return;
        }

        if (m.ScoreText != null)
        {
            m.ScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        }

        m.UploadingInfo?.SetActive(true);
        m.Header?.SetActive(true);
        m.GameOverScreen?.SetActive(true);
        GC_Bridge.OnGameSessionEnd(score);
        m.onEndGame.Invoke();
    }

    /// <summary>The start button: hides the header and start screen, starts the session, raises the start event.</summary>
    public void StartGame()
    {
        Header?.SetActive(false);
        StartScreen?.SetActive(false);
        GC_Bridge.OnGameSessionStart();
        onStartGame.Invoke();
    }

    /// <summary>The host's answer: chooses the game-over text, shows the prize overlay and raises the coin reward.</summary>
    public void PlayerInformation(GC_Bridge.GameSessionResponse data, long bestScore)
    {
        ArgumentNullException.ThrowIfNull(data);
        UploadingInfo?.SetActive(false);
        if (ScreenText != null)
        {
            ScreenText.Value = ChooseResultText(data, bestScore, Text(nameof(HowManyPointsFromPrize)), Text(nameof(YouWonPrize)), Text(nameof(YouHaveBeatenHighscore)), Text(nameof(HowFarFromHighscore)));
        }

        if (data.prizeProgress == 100)
        {
            PrizeOverlay?.SetActive(true);
        }

        if (data.wonCoinsAmount > 0)
        {
            OnRewardCoins?.Invoke((int)Math.Clamp(data.wonCoinsAmount, 0, int.MaxValue));
        }

        PlayAgainButton?.SetActive(true);
        ScreenText?.Object.SetActive(true);
    }

    /// <summary>
    /// The game-over line for an answer: points missing to the prize (1 or more), the prize won (0), or,
    /// when negative, the new best or how far the score was from the best. Shared by the older session form.
    /// </summary>
    public static string ChooseResultText(GC_Bridge.GameSessionResponse data, long bestScore, string howManyPointsFromPrize, string youWonPrize, string youHaveBeatenHighscore, string howFarFromHighscore)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.pointsFromGoal >= 1)
        {
            return Format(howManyPointsFromPrize, data.pointsFromGoal);
        }

        if (data.pointsFromGoal == 0)
        {
            return youWonPrize;
        }

        return bestScore == data.pointsScored ? youHaveBeatenHighscore : Format(howFarFromHighscore, bestScore - data.pointsScored);
    }

    /// <summary>A failed save: the network-error notice and the play-again button.</summary>
    public void ServerError()
    {
        NetworkErrorObject?.SetActive(true);
        PlayAgainButton?.SetActive(true);
        UploadingInfo?.SetActive(false);
    }

    /// <summary>The high-score button.</summary>
    public void Highscore() => GC_Bridge.instance?.GoToHighscore();

    /// <summary>The prize overlay's close button.</summary>
    public void ClosePrizeOverlay() => PrizeOverlay?.SetActive(false);

    /// <summary>Every "&lt;br&gt;" becomes a line break.</summary>
    public static string InsertLinebreaks(string? text) => (text ?? string.Empty).Replace("<br>", "\n", StringComparison.Ordinal);

    /// <summary>Clears the static members (a new engine in tests).</summary>
    public static void ResetStatics()
    {
        instance = null;
        OnRewardCoins = null;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        string sceneName = Object.Scene?.Name ?? string.Empty;
        try
        {
            if (PrizeInformationText != null && GC_Bridge.instance?.GetPrizeInfoText(sceneName) is { Length: > 0 } prizeText)
            {
                PrizeInformation = prizeText;
            }

            if (PrizeImage != null && GC_Bridge.instance?.GetPrizeImageUrl(sceneName) is { Length: > 0 } path)
            {
                GC_Bridge.instance.DownloadImage(PrizeImage, path);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("GC_GameManager prize lookup failed: " + ex.Message);
        }

        if (Object.Scene is { IsLoaded: true } scene)
        {
            SceneManager.SetActiveScene(scene);
            BuildTexts();
            if (GC_Bridge.instance is { IsAlive: true } bridge)
            {
                bridge.onGameOverResponse.AddListener(PlayerInformation);
                bridge.onServerError.AddListener(ServerError);
            }

            Header?.SetActive(true);
            StartScreen?.SetActive(true);
            GameOverScreen?.SetActive(false);
            PrizeOverlay?.SetActive(false);
        }

        if (Util.IsDevModeActive && VersionText != null)
        {
            VersionText.Value = Util.GetRegion() + ": A." + AppVersion() + " - V." + Version.ToString(CultureInfo.InvariantCulture) + " - U." + Util.SdkVersion;
        }
    }

    protected override void OnDestroy()
    {
        if (GC_Bridge.instance is { IsAlive: true } bridge)
        {
            bridge.onGameOverResponse.RemoveListener(PlayerInformation);
            bridge.onServerError.RemoveListener(ServerError);
        }

        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static string Format(string format, long value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private string Text(string key) => TextContainer.TryGetValue(key, out string? t) ? t : string.Empty;

    private void BuildTexts()
    {
        TextContainer.Clear();
        foreach ((string key, string value) in new[]
        {
            (nameof(NetworkError), NetworkError), (nameof(Uploading), Uploading), (nameof(YouGot), YouGot), (nameof(Points), Points),
            (nameof(HowManyPointsFromPrize), HowManyPointsFromPrize), (nameof(YouWonPrize), YouWonPrize), (nameof(HowFarFromHighscore), HowFarFromHighscore),
            (nameof(YouHaveBeatenHighscore), YouHaveBeatenHighscore), (nameof(PlayAgain), PlayAgain), (nameof(Challenge), Challenge),
            (nameof(Congratulations), Congratulations), (nameof(PrizeInformation), PrizeInformation), (nameof(MoreInfo), MoreInfo),
        })
        {
            TextContainer[key] = InsertLinebreaks(value);
        }

        Set(NetworkErrorText, nameof(NetworkError));
        Set(UploadingText, nameof(Uploading));
        Set(YouGotText, nameof(YouGot));
        Set(PointsText, nameof(Points));
        Set(PlayAgainText, nameof(PlayAgain));
        Set(ChallangeText, nameof(Challenge));
        Set(CongratulationsText, nameof(Congratulations));
        Set(PrizeInformationText, nameof(PrizeInformation));
        Set(MoreInfoText, nameof(MoreInfo));
        if (ScoreText != null)
        {
            ScoreText.Value = string.Empty;
        }

        if (ScreenText != null)
        {
            ScreenText.Value = string.Empty;
        }
    }

    private void Set(Text? element, string key)
    {
        if (element != null)
        {
            element.Value = Text(key);
        }
    }
}
