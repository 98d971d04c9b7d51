using System.Collections;
using System.Globalization;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Vantrel.GameComponents;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// How the shooter's scene was opened: as a live game (the cinema host sends the keys) or as an AR game
/// of its own code (<see cref="ShooterAR_LocalHost"/> plays the host's part and the state is saved). It
/// shows the game overlay once the spawn location is fixed and starts the player then. One per scene;
/// main thread.
/// </summary>
public class ShooterAR_Session : Component
{
    /// <summary>Seconds after which a scene opened by neither controller (run on its own) plays alone.</summary>
    public const float DecideSeconds = 1f;

    public static ShooterAR_Session? instance;

    /// <summary>Inactive in the scene; switched on for play without a cinema host.</summary>
    public SceneObject? OfflinePlay;

    public ShooterAR_Player? Player;

    /// <summary>Off in the scene; switched on for play without a cinema host (it loads and saves the state).</summary>
    public ARGameProxy? Proxy;

    private float _since = -1f;
    private bool _playerStarted;

    public bool Decided { get; private set; }

    public bool IsLive { get; private set; }

    /// <summary>Leaves the game for the home screen, whichever controller opened it.</summary>
    public void GoHome()
    {
        if (!IsLive && ARGameController.IsGameLoaded)
        {
            ARGameProxy.instance?.GameExit();
            return;
        }

        CanvasController.GotoStatic(CanvasController.HomeScreen);
    }

    /// <summary>The intro's play and the end screen's play again: a round without a cinema host (a live round is the host's to start).</summary>
    public void PlayRound() => OfflinePlay?.GetComponent<ShooterAR_LocalHost>()?.Play();

    /// <summary>Quit by the game's button: the AR quit question, or the home screen from a live game.</summary>
    public void Quit()
    {
        if (!IsLive && ARGameController.IsGameLoaded)
        {
            ARGameController.CloseGame();
            return;
        }

        CanvasController.GotoStatic(CanvasController.HomeScreen);
    }

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (!Decided)
        {
            Decide();
        }

        if (ShooterAR_Controller.instance is { LocationIsFound: true } controller && !_playerStarted)
        {
            _playerStarted = true;
            controller.SearchUI?.SetActive(false);
            controller.GameUI?.SetActive(true);
            Player?.ActivatePlayer();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Decide()
    {
        Scene? mine = Object.Scene;
        if (GameController.IsGameLoaded && mine != null && GameController.GameScene == mine)
        {
            Decided = true;
            IsLive = true;
            Log.Info("ShooterAR: live game, the cinema host drives it");
            return;
        }

        if (_since < 0f)
        {
            _since = Time.RealtimeSinceStartup;
        }

        bool asARGame = ARGameController.IsGameLoaded && mine != null && ARGameController.GameScene == mine;
        if (asARGame || Time.RealtimeSinceStartup - _since >= DecideSeconds)
        {
            Decided = true;
            IsLive = false;
            Log.Info("ShooterAR: played on its own");
            if (Proxy != null)
            {
                Proxy.Enabled = true;
            }

            OfflinePlay?.SetActive(true);
        }
    }
}

/// <summary>
/// Plays the cinema host's part when the shooter runs as an AR game of its own: after the intro it
/// starts the round, sends the ghosts one at a time, lets the boss in, and ends the round when the boss
/// dies or its time is up. The best score, the rounds played and whether the boss ever fell are the
/// saved state. Lives beside the scene's <see cref="ARGameProxy"/>. Main thread.
/// </summary>
public class ShooterAR_LocalHost : Component
{
    public string[] Waves = ["Easy", "Easy", "Medium", "Easy", "Hard", "Medium"];

    public float WaveInterval = 3f;

    public float BossSeconds = 40f;

    public Text? BestText;

    public Text? EndBestText;

    public Text? ResultText;

    private Routine? _round;
    private bool _bossKilled;

    public bool RoundRunning => _round != null;

    public bool BossKilled => _bossKilled;

    /// <summary>Bound to the proxy's game-loaded event: the intro with the best score so far.</summary>
    public void GameLoaded()
    {
        ShowBest();
        CanvasController.GotoStatic("IntroScreen");
    }

    /// <summary>The intro's play button.</summary>
    public void Play()
    {
        if (_round != null)
        {
            return;
        }

        CanvasController.GotoStatic("GameScreen");
        _round = StartRoutine(E_Round());
    }

    protected override void Start() => CanvasController.GotoStatic("LoadingScreen");

    private static void Send(string key) => ShooterAR_Controller.instance?.HandleMessage(new DataObject().PutBool(key, true));

    private IEnumerator E_Round()
    {
        _bossKilled = false;
        ARGameProxy.StartGame();
        Send("GameStart");
        yield return new WaitUntil(() => ShooterAR_Controller.instance is not { IsAlive: true } c || c.LocationIsFound);
        ShooterAR_Controller? controller = ShooterAR_Controller.instance;
        if (controller is not { IsAlive: true })
        {
            yield break;
        }

        foreach (string key in Waves)
        {
            // Ghosts come one at a time, each when there is room for it.
            yield return new WaitUntil(() => controller.Enemies.Count < Math.Max(1, controller.EnemyCap));
            Send(key);
            yield return new WaitForSeconds(WaveInterval);
        }

        yield return new WaitUntil(() => controller.Enemies.Count == 0);
        int killedBefore = controller.BossesKilled;
        Send("BossEnter");
        float until = Time.Now + BossSeconds;
        yield return new WaitUntil(() => controller.BossesKilled > killedBefore || controller.Bosses.Count == 0 || Time.Now >= until);
        _bossKilled = controller.BossesKilled > killedBefore;
        bool won = _bossKilled;
        Send("BossExit");
        yield return new WaitForSeconds(1f);
        Send("GameOver");
        End(controller.TotalPoints, won);
        _round = null;
    }

    private void End(int points, bool won)
    {
        ARGameProxy.GameData data = ARGameProxy.PlayerData;
        bool best = points > data.Score;
        data.Score = Math.Max(data.Score, points);
        data.Progress++;
        data.WonGame |= won;
        ARGameProxy.PlayerData = data;
        ARGameProxy.SaveGameStatic();
        if (ResultText != null)
        {
            ResultText.Value = string.Format(CultureInfo.InvariantCulture, "{0}\n{1} points{2}", won ? "The boss is down!" : "The boss got away", points, best ? "\nA new best!" : string.Empty);
        }

        ShowBest();
        CanvasController.GotoStatic("EndScreen");
    }

    private void ShowBest()
    {
        ARGameProxy.GameData d = ARGameProxy.PlayerData;
        string best = d.Progress == 0 ? "First round: good luck!" :
            string.Format(CultureInfo.InvariantCulture, "Best {0} points over {1} rounds{2}", d.Score, d.Progress, d.WonGame ? ", boss beaten" : string.Empty);
        foreach (Text? t in new[] { BestText, EndBestText })
        {
            if (t != null)
            {
                t.Value = best;
            }
        }
    }
}
