using System.Collections;
using System.Globalization;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Audio;
using Marquee.Platform.Physics;
using Marquee.Platform.UI;
using Vantrel.GameComponents;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// The stay-chill AR game: a meter drains one unit a second while the player keeps it up by tapping the
/// pick-ups around them; a full meter wins (saved), an empty one loses. A score counts down from 5000 by
/// ten a second. Screens "LoadingScreen", "WarningScreen", "IntroScreen", "GameScreen", "WinScreen",
/// "LoseScreen". One per scene; main thread.
/// </summary>
public class AR_StayChillController : Component
{
    public const int StartScore = 5000;

    public static AR_StayChillController? instance;

    public float MeterStartValue = 50f;

    public float PickUpValue = 10f;

    public Image? MeterImage;

    public SceneObject? WarningImage;

    public Text? GameScore;

    /// <summary>The final score, shown over the win and lose screens when a game ends (hidden while one runs).</summary>
    public Text? EndScore;

    public EventList tutorialsIsOver = new();

    private bool gameIsActive;
    private float meterValue;
    private float score;
    private Routine? _game;
    private Routine? _countdown;

    public bool GameIsActive => gameIsActive;

    public float MeterValue => meterValue;

    public int Score => (int)score;

    /// <summary>The event list the pick-ups subscribe their hint removal to.</summary>
    public static EventList? TutorialsIsOver() => instance?.tutorialsIsOver;

    /// <summary>A tapped pick-up: the meter rises (the next check wins a full one).</summary>
    public static void AddToMeter()
    {
        if (instance is not { IsAlive: true } self)
        {
            return;
        }

        self.meterValue += self.PickUpValue;
        self.ShowMeter();
        self.tutorialsIsOver.Invoke();
    }

    public void GameLoaded() => CanvasController.GotoStatic("WarningScreen");

    public void UserAgreedToPlay() => CanvasController.GotoStatic("IntroScreen");

    public void PlayIsReady() => StartNewGame();

    public void Retry() => StartNewGame();

    public void GameWon()
    {
        EndGame();
        ShowEndScore();
        CanvasController.GotoStatic("WinScreen");
        ARGameProxy.PlayerData.WonGame = true;
        ARGameProxy.SaveGameStatic();
    }

    public void GameLost()
    {
        EndGame();
        ShowEndScore();
        CanvasController.GotoStatic("LoseScreen");
    }

    protected override void Awake() => instance = this;

    protected override void Start() => CanvasController.GotoStatic("LoadingScreen");

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void StartNewGame()
    {
        StopRoutine(_game);
        StopRoutine(_countdown);
        gameIsActive = true;
        EndScore?.Object.SetActive(false);
        meterValue = MeterStartValue;
        score = StartScore;
        ShowMeter();
        if (GameScore != null)
        {
            GameScore.Value = StartScore.ToString(CultureInfo.InvariantCulture);
        }

        CanvasController.GotoStatic("GameScreen");
        ARGameProxy.StartGame();
        _countdown = StartRoutine(E_ScoreCountdown());
        _game = StartRoutine(E_Game());
    }

    private IEnumerator E_Game()
    {
        while (true)
        {
            WarningImage?.GetComponent<Animator>()?.SetBool("Warn", meterValue < 20f);
            if (meterValue >= 100f)
            {
                _game = null;
                GameWon();
                yield break;
            }

            if (meterValue <= 0f)
            {
                _game = null;
                GameLost();
                yield break;
            }

            yield return new WaitForSeconds(0.1f);
            meterValue -= 0.1f;
            ShowMeter();
        }
    }

    private IEnumerator E_ScoreCountdown()
    {
        while (gameIsActive)
        {
            yield return new WaitForSeconds(0.1f);
            if (!gameIsActive)
            {
                break;
            }

            score -= 1f;
            if (GameScore != null)
            {
                GameScore.Value = ((int)score).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void EndGame()
    {
        gameIsActive = false;
        StopRoutine(_countdown);
        _countdown = null;
        if (_game != null)
        {
            StopRoutine(_game);
            _game = null;
        }
    }

    private void ShowEndScore()
    {
        if (EndScore != null)
        {
            EndScore.Value = ((int)score).ToString(CultureInfo.InvariantCulture);
            EndScore.Object.SetActive(true);
        }
    }

    private void ShowMeter()
    {
        if (MeterImage != null)
        {
            MeterImage.FillAmount = Math.Clamp(meterValue / 100f, 0f, 1f);
        }
    }
}

/// <summary>
/// A stay-chill pick-up in the AR scene: a tap raises the meter, plays its sound and collect animation and
/// makes it untappable for 5 s. The first tap on any pick-up hides every pick-up's hint. Needs a collider,
/// an audio source and an animator on its object.
/// </summary>
public class AR_StayChillPickUp : Component
{
    public const float Cooldown = 5f;

    /// <summary>The pick-up's hint.</summary>
    public SceneObject? Tutorial;

    /// <summary>The collect animation's state in the object's animator.</summary>
    public string CollectState = "Collect";

    private Collider? _collider;

    protected override void Start()
    {
        _collider = GetComponent<Collider>();
        AR_StayChillController.TutorialsIsOver()?.AddListener(HideTutorial);
    }

    protected override void Update()
    {
        if (_collider is { Enabled: true } && ARTaps.Tapped(Object))
        {
            OnTapped();
        }
    }

    public void OnTapped()
    {
        AR_StayChillController.AddToMeter();
        GetComponent<AudioSource>()?.Play();
        GetComponent<Animator>()?.Play(CollectState, 0, 0f);
        if (_collider != null)
        {
            _collider.Enabled = false;
        }

        StartRoutine(E_EnableAgain());
    }

    private IEnumerator E_EnableAgain()
    {
        yield return new WaitForSeconds(Cooldown);
        if (_collider != null)
        {
            _collider.Enabled = true;
        }
    }

    private void HideTutorial() => Tutorial?.SetActive(false);
}
