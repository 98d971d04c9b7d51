using System.Collections;
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Audio;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Tivora.MobileComponents;
using Vantrel.GameComponents;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// The treasure-hunt AR game: a robot briefs the player, then drops treasures around them; a tapped
/// treasure opens and flies in front of the camera, a second tap (or a wait) collects it. Collecting
/// <see cref="TargetTreasure"/> wins: the first win shows "PrizeScreen", later ones "WinnerScreen", and a
/// player who has won is told so ("AlreadyWonScreen") before playing. One per scene; main thread.
/// </summary>
public class AR_TreasureHuntController : Component
{
    public static AR_TreasureHuntController? instance;

    /// <summary>Taps on treasures count only near the camera (set when the controller is created).</summary>
    public static bool AllowDepthPlay;

    public int TargetTreasure = 3;

    public SceneObject? SpeechBubble;

    public SceneObject? Robotgirl;

    public Transform? RobotGirlAnimationAnchor;

    public Transform? RobotGirlGameAnchor;

    public Transform? TreasureAnchor;

    public Transform? TreasureLookAtPoint;

    public EventList onGameStart = new();

    public SceneObject[] CollectedTreasures = [];

    private readonly List<WeakReference<SceneObject>> TreasureList = new();
    private bool playerReady;
    private int progress;
    private bool showPrizeScreen;
    private Routine? _game;

    public int Progress => progress;

    /// <summary>The dropped treasures still in the scene.</summary>
    public IReadOnlyList<SceneObject> Treasures =>
        TreasureList.Select(w => w.TryGetTarget(out SceneObject? o) && o.IsAlive ? o : null).OfType<SceneObject>().ToList();

    public static void AddTreasureItem(SceneObject item)
    {
        instance?.TreasureList.Add(new WeakReference<SceneObject>(item));
    }

    public static void RemoveTreasureItem(SceneObject item)
    {
        if (instance is { } self)
        {
            self.TreasureList.RemoveAll(w => !w.TryGetTarget(out SceneObject? o) || o == item);
        }

        if (item.IsAlive)
        {
            SceneObject.Destroy(item);
        }
    }

    /// <summary>One more treasure collected: its trophy shows; the score follows the count.</summary>
    public static void IncreaseProgress()
    {
        if (instance is not { IsAlive: true } self)
        {
            return;
        }

        if (self.progress < self.CollectedTreasures.Length)
        {
            self.CollectedTreasures[self.progress]?.SetActive(true);
            self.progress++;
        }

        ARGameProxy.PlayerData.Score = self.progress;
    }

    public void GameLoaded() => CanvasController.GotoStatic("JuraScreen");

    public void UserAgreedToPlay()
    {
        if (ARGameProxy.PlayerData.WonGame)
        {
            CanvasController.GotoStatic("AlreadyWonScreen");
            return;
        }

        progress = ARGameProxy.PlayerData.Progress;
        RunGame();
    }

    public void StartGame() => RunGame();

    public void PlayerIsReady() => playerReady = true;

    public void SetAllowDepthPlay(bool allow) => AllowDepthPlay = allow;

    protected override void Awake()
    {
        instance = this;
        AllowDepthPlay = true;
    }

    protected override void Start()
    {
        SpeechBubble?.SetActive(false);
        Robotgirl?.SetActive(false);
        CanvasController.GotoStatic("LoadingScreen");
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void RunGame()
    {
        StopRoutine(_game);
        _game = StartRoutine(E_Game());
    }

    private IEnumerator E_Game()
    {
        Animator? robot = Robotgirl?.GetComponent<Animator>();
        Animator? bubble = SpeechBubble?.GetComponent<Animator>();

        CanvasController.GotoStatic("BriefingScreen");
        SpeechBubble?.SetActive(true);
        Robotgirl?.SetActive(true);
        Robotgirl?.Transform.SetParent(RobotGirlAnimationAnchor, keepWorldPosition: true);
        robot?.Play("WelcomeSpeech");
        bubble?.Play("WelcomeSpeak");
        Log.Info("Intro State");
        yield return new WaitForSeconds(1f);
        yield return new WaitUntil(() => bubble == null || bubble.GetCurrentStateInfo(0).NormalizedTime >= 1f);

        playerReady = false;
        CanvasController.GotoStatic("IntroScreen");
        yield return new WaitUntil(() => playerReady);

        CanvasController.GotoStatic("GameScreen");
        robot?.Play("GameStart");
        yield return new WaitForSeconds(1f);
        yield return new WaitUntil(() => robot == null || robot.GetCurrentStateInfo(0).NormalizedTime >= 1f);

        ARGameProxy.StartGame();
        onGameStart.Invoke();
        Robotgirl?.Transform.SetParent(RobotGirlGameAnchor, keepWorldPosition: false);
        robot?.Play("GameAnim");
        Log.Info("Drop Treasure State");
        yield return new WaitUntil(() => progress >= TargetTreasure);

        foreach (SceneObject t in Treasures)
        {
            SceneObject.Destroy(t);
        }

        TreasureList.Clear();
        yield return new WaitForSeconds(3f);

        CanvasController.GotoStatic("DebriefingScreen");
        if (Robotgirl != null)
        {
            Robotgirl.SetActive(false);
            Robotgirl.Transform.SetParent(RobotGirlAnimationAnchor, keepWorldPosition: true);
            Robotgirl.Transform.LocalRotation = Quaternion.Identity;
            Robotgirl.Transform.LocalPosition = Vector3.Zero;
        }

        yield return new WaitForSeconds(0.1f);
        Robotgirl?.SetActive(true);
        yield return new WaitForSeconds(0.1f);

        robot?.Play("WinYes");
        bubble?.Play("WinSpeak");
        if (!ARGameProxy.PlayerData.WonGame)
        {
            showPrizeScreen = true;
        }

        ARGameProxy.PlayerData.WonGame = true;
        ARGameProxy.PlayerData.Progress = progress;
        ARGameProxy.SaveGameStatic();
        Log.Info("End State");
        yield return new WaitForSeconds(10f);
        CanvasController.GotoStatic(showPrizeScreen ? "PrizeScreen" : "WinnerScreen");
        _game = null;
    }
}

/// <summary>
/// Drops a copy of its treasure template at its spawn point (called by the scene, e.g. the robot's
/// animation); while <see cref="MaxTreasuresInScene"/> lie around uncollected it drops none, so an idle
/// player does not fill the scene, and once the hunt has its treasures it drops no more.
/// </summary>
public class AR_TreasureHuntDropItem : Component
{
    public AR_TreasureHuntPickUp? TreasureTemplate;

    public Transform? TreasureSpawnPoint;

    public int MaxTreasuresInScene = 6;

    public void ReleaseItem()
    {
        if (TreasureTemplate == null || AR_TreasureHuntController.instance is not { IsAlive: true } hunt ||
            hunt.Progress >= hunt.TargetTreasure || hunt.Treasures.Count >= MaxTreasuresInScene)
        {
            return;
        }

        Vector3 at = (TreasureSpawnPoint ?? Transform).Position;
        SceneObject copy = Objects.Instantiate(TreasureTemplate.Object, at, Quaternion.Identity, null);
        copy.SetActive(true);
        AR_TreasureHuntController.AddTreasureItem(copy);
    }
}

/// <summary>
/// A treasure: a tap opens it (it turns to face the camera and flies in front of it), a second tap or a
/// wait of 3 s collects it (it shrinks away and counts). With depth play only taps within 1 unit of the
/// camera count. Needs a collider, an audio source, an animator and a <see cref="LookAt"/> on its object.
/// </summary>
public class AR_TreasureHuntPickUp : Component
{
    public float LerpToCamTime = 1f;

    public float ScaleDownTime = 0.5f;

    public bool AllowDepthPick = true;

    public SceneObject[] HideOnClick = [];

    public SceneObject[] HideOnPickUp = [];

    public AudioClip? OnClickSound;

    public AudioClip? OnPickUpSound;

    private bool opened;
    private bool collected;
    private Collider? _collider;

    public bool Opened => opened;

    public bool Collected => collected;

    protected override void Start() => _collider = GetComponent<Collider>();

    protected override void Update()
    {
        if (_collider is { Enabled: true } && ARTaps.Tapped(Object))
        {
            OnTapped();
        }
    }

    /// <summary>A tap on the treasure: ignored when it is too far away for depth play, else opens or collects it.</summary>
    public void OnTapped()
    {
        if (AllowDepthPick && AR_TreasureHuntController.AllowDepthPlay && Camera.Main is { } cam &&
            Vector3.Distance(cam.Transform.Position, Transform.Position) > 1f)
        {
            return;
        }

        if (opened)
        {
            Collect();
        }
        else
        {
            Open();
        }
    }

    private void Open()
    {
        opened = true;
        SetCollider(false);
        if (GetComponent<LookAt>() is { } look)
        {
            look.Target = AR_TreasureHuntController.instance?.TreasureLookAtPoint;
            look.Enabled = true;
        }

        foreach (SceneObject o in HideOnClick)
        {
            o?.SetActive(false);
        }

        GetComponent<Animator>()?.Play("Open");
        if (OnClickSound != null)
        {
            GetComponent<AudioSource>()?.PlayOneShot(OnClickSound);
        }

        StartRoutine(E_Fly());
    }

    private IEnumerator E_Fly()
    {
        Transform? anchor = AR_TreasureHuntController.instance?.TreasureAnchor;
        float time = Math.Max(LerpToCamTime, 0.01f);
        float elapsed = 0f;
        while (anchor != null && elapsed < time)
        {
            elapsed += Time.DeltaTime;
            Transform.Position = Vector3.Lerp(Transform.Position, anchor.Position, Math.Clamp(elapsed / time, 0f, 1f));
            yield return null;
        }

        if (anchor != null)
        {
            Transform.SetParent(anchor, keepWorldPosition: true);
        }

        yield return new WaitForSeconds(Math.Max(0f, 3f - LerpToCamTime));
        SetCollider(true);
        yield return new WaitForSeconds(3f);
        if (!collected)
        {
            Collect();
        }
    }

    private void Collect()
    {
        if (collected)
        {
            return;
        }

        collected = true;
        SetCollider(false);
        AR_TreasureHuntController.IncreaseProgress();
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        foreach (SceneObject o in HideOnPickUp)
        {
            o?.SetActive(false);
        }

        if (OnPickUpSound != null)
        {
            GetComponent<AudioSource>()?.PlayOneShot(OnPickUpSound);
        }

        // The flight's wait would collect it again.
        StopAllRoutines();
        StartRoutine(E_ShrinkAway());
    }

    private IEnumerator E_ShrinkAway()
    {
        Vector3 from = Transform.LocalScale;
        float time = Math.Max(ScaleDownTime, 0.01f);
        for (float t = 0f; t < time; t += Time.DeltaTime)
        {
            Transform.LocalScale = Vector3.Lerp(from, Vector3.Zero, t / time);
            yield return null;
        }

        Transform.LocalScale = Vector3.Zero;
        yield return new WaitForSeconds(3f);
        AR_TreasureHuntController.RemoveTreasureItem(Object);
    }

    private void SetCollider(bool on)
    {
        if (_collider != null)
        {
            _collider.Enabled = on;
        }
    }
}
