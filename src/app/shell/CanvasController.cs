using System.Collections;
using System.Numerics;
using System.Text;
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.UI;
using GameProxy = Tivora.MobileComponents.GameProxy;

namespace Marquee.App.Shell;

/// <summary>
/// The screen navigator: one registry of named screens (panels under the UI roots of every loaded scene),
/// one current screen, and a first-in-first-out queue of screen changes that one endless routine works
/// off, fading the old screens out and the new one in (real time). Names beginning "Popup" stack on the
/// current screen. Also owns the back rules (Escape), the popups, toasts and the loading overlay (the
/// other partial files). One component in the main scene: it stores itself in <see cref="instance"/> in
/// Awake, registers screens and starts its routine in Start. Main thread only.
/// </summary>
public partial class CanvasController : Component
{
    public const string PopupPrefix = "Popup";
    public const string MenuPrefix = "Menu";
    public const string HomeScreen = "ReadyToPlay";
    public const string PopupOverlayName = "PopupOverlay";
    public const string PopupLoadingName = "PopupLoading";
    public const string ToastOverlayName = "ToastOverlay";
    public const string GameCenterScreen = "MenuGameCenter";

    /// <summary>Seconds a queued screen may take to be registered before its change is dropped.</summary>
    public const float MissingScreenWaitSeconds = 3f;

    /// <summary>Pause between starting the fade-outs and starting the fade-in.</summary>
    public const float TransitionPauseSeconds = 0.1f;

    /// <summary>Fade-in rates: the single-precision rates of a 0.2 s fade of alpha 0 to 1 and scale 1.2 to 1.</summary>
    public const float FadeInAlphaRate = 5f;
    public const float FadeScaleRate = 1.0000002f;
    public const float FadeOutSeconds = 0.2f;

    public static CanvasController? instance;

    /// <summary>Every registered screen of every loaded scene; the first registered under a name wins.</summary>
    public static readonly Dictionary<string, CanvasGroup> canvases = new(StringComparer.Ordinal);

    /// <summary>The screen that is current now; none when no screen is current.</summary>
    public static CanvasGroup? CurrentCanvas;

    /// <summary>The current screen's name; its value in the scene names the start screen.</summary>
    public string CurrentCanvasName = string.Empty;

    /// <summary>The screen that was current before the last change; closing a popup returns to it.</summary>
    public CanvasGroup? PreviousCanvas;

    /// <summary>Animated background shown behind ordinary screens.</summary>
    public SceneObject? BackgroundEffects;

    /// <summary>Dark background image behind ordinary screens.</summary>
    public SceneObject? BackgroundImageGO;

    /// <summary>Screens that show without the dark background image.</summary>
    public List<CanvasGroup> DisableDarkBGOnCanvasGroups = new();

    public string Loc_WantToQuitQ = "Vil du avslutte appen?";

    private readonly List<string> transitions = new();

    // Running fade-outs by panel, so a screen that fades in again is not switched off by an older fade-out.
    private readonly Dictionary<CanvasGroup, Routine> _exits = new();
    private readonly string containerPostfix = "_Container";
    private bool isProcessingTransition;
    private bool _subscribed;

    /// <summary>Raised when a screen begins to fade in, with the current screen's name.</summary>
    public static event Action<string>? ChangingCanvas;

    /// <summary>The suffix of grouping objects; empty when no navigator exists.</summary>
    public static string ContainerPostfix => instance?.containerPostfix ?? string.Empty;

    /// <summary>Screen changes requested and not yet started, head first.</summary>
    public IReadOnlyList<string> Transitions => transitions;

    public bool IsProcessingTransition => isProcessingTransition;

    /// <summary>True when the name is registered and its object is active in the scene tree.</summary>
    public static bool IsCanvasOpen(string name) =>
        canvases.TryGetValue(name, out CanvasGroup? cg) && cg.IsAlive && cg.Object.ActiveInHierarchy;

    public static void GotoStatic(string canvasName) => instance?.Goto(canvasName);

    public static void GoBackStatic() => instance?.GoBack();

    public static void OpenMenuStatic() => instance?.OpenMenu();

    /// <summary>Shows or hides the animated background; nothing when the navigator or the object is missing.</summary>
    public static void SetActiveBackgroundEffect(bool enable) => instance?.BackgroundEffects?.SetActive(enable);

    /// <summary>Fades a panel's alpha linearly to the target in real time; nothing when no navigator exists.</summary>
    public static void FadeCanvasGroupStatic(CanvasGroup cg, float alpha, float duration = 0.25f)
    {
        if (instance is { IsAlive: true } nav && cg != null)
        {
            nav.StartRoutine(E_FadeCanvasGroup(cg, alpha, duration));
        }
    }

    /// <summary>Queues a change to the named screen.</summary>
    public void Goto(string canvasGroupName)
    {
        string name = canvasGroupName ?? string.Empty;
        bool droppedQueued = false;
        if (name.StartsWith(PopupPrefix, StringComparison.Ordinal))
        {
            // A new popup replaces popups waiting at the head; popups behind a queued screen stay.
            while (transitions.Count > 0 && transitions[0].StartsWith(PopupPrefix, StringComparison.Ordinal))
            {
                Log.Info($"CanvasController dequeuing {transitions[0]}");
                transitions.RemoveAt(0);
            }
        }
        else
        {
            droppedQueued = transitions.Count > 0;
            transitions.Clear();
        }

        if (transitions.Count == 0 && CurrentCanvasName == name)
        {
            Log.Info($"CanvasController {name} already presented and nothing queued");
            if (droppedQueued)
            {
                // The change this call dropped had blocked the screen's input: the screen stays, so does its input.
                SetCurrentInteractable(true);
                ShellServices.SetNavigationBarInteractable?.Invoke(true);
            }

            return;
        }

        Log.Info($"CanvasController {CurrentCanvasName} => {name}");
        Log.Info("Navigate to " + name);
        if (name != PopupLoadingName)
        {
            CancelPendingLoadingOverlay();
        }

        SetCurrentInteractable(false);
        ShellServices.SetNavigationBarInteractable?.Invoke(false);
        transitions.Add(name);
    }

    /// <summary>Applies the back rule.</summary>
    public void GoBack()
    {
        if (transitions.Count > 0)
        {
            Log.Info("CanvasController.GoBack: Transitions already queued, aborting");
            return;
        }

        if (IsCanvasOpen(PopupOverlayName))
        {
            PopupCancel();
            return;
        }

        if (CurrentCanvasName.StartsWith(PopupPrefix, StringComparison.Ordinal))
        {
            PopupCancel();
            WalletController.CancelOpenItemStatic();
            return;
        }

        if (VideoQuizController.IsAnyActive)
        {
            VideoQuizController.GoBackStatic();
            return;
        }

        string? target = CurrentCanvasName switch
        {
            "MenuPrizeItem" => "MenuPrizes",
            "MenuCoinItem" => "MenuCoin",
            "CropAvatar" => "SelectAvatar",
            _ when CurrentCanvasName.StartsWith(MenuPrefix, StringComparison.Ordinal) => HomeScreen,
            _ => null,
        };
        if (target == null)
        {
            PopupYesNoStatic(Loc_WantToQuitQ, MessageType.GenericSystemInfo, BackendClient.Backend.Quit, null, TextAnchor.UpperCenter, 52);
            return;
        }

        Goto(target);
    }

    /// <summary>Leaves a running live or AR game for the home screen and closes the game centre.</summary>
    public void OpenMenu()
    {
        if (DeveloperMode.DevModeActive)
        {
            Log.Info("CanvasController.OpenMenu ()");
        }

        if (ShellServices.LiveGame is { IsGameLoaded: true } live)
        {
            live.UnloadGame();
            Goto(HomeScreen);
        }

        if (ShellServices.ARGame is { IsGameLoaded: true } ar)
        {
            ar.UnloadGame();
            Goto(HomeScreen);
        }

        EnterGameCenter.CloseIfActive();
    }

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            Log.Error("<b>FATAL ERROR</b> More than one CanvasController instance loaded!");
        }

        instance = this;
        ConnectPopupView();
    }

    protected override void Start()
    {
        foreach (Scene scene in SceneManager.LoadedScenes.ToArray())
        {
            RegisterScene(scene);
        }

        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        _subscribed = true;
        StartRoutine(E_ProcessTransitions(), nameof(E_ProcessTransitions));
        GameProxy.GotoEvent += OnGameGoto;
        GameProxy.GoBackEvent += OnGameGoBack;
        GameProxy.OpenMenuEvent += OnGameOpenMenu;
        GameProxy.ConfirmExitEvent += OnConfirmExit;
    }

    protected override void Update()
    {
        if (!EnterGameCenter.IsGameCenterLoaded && !ShellServices.IsARGameLoaded && Input.GetKeyDown(Key.Escape))
        {
            GoBack();
            WalletController.CancelOpenItemStatic();
        }

        UpdateInputAids();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
            GameProxy.GotoEvent -= OnGameGoto;
            GameProxy.GoBackEvent -= OnGameGoBack;
            GameProxy.OpenMenuEvent -= OnGameOpenMenu;
            GameProxy.ConfirmExitEvent -= OnConfirmExit;
            _subscribed = false;
        }

        if (instance == this)
        {
            instance = null;
            canvases.Clear();
            CurrentCanvas = null;
            KeepFlashingToast = false;
        }
    }

    // The game-scene events are static: only the navigator in use answers them, not one left behind by an old scene.
    private bool IsLiveInstance => instance == this && IsAlive;

    private void OnGameGoto(string screenName)
    {
        if (IsLiveInstance)
        {
            Goto(screenName);
        }
    }

    private void OnGameGoBack()
    {
        if (IsLiveInstance)
        {
            GoBack();
        }
    }

    private void OnGameOpenMenu()
    {
        if (IsLiveInstance)
        {
            OpenMenu();
        }
    }

    private void OnConfirmExit(string message)
    {
        if (IsLiveInstance)
        {
            ConfirmExit(message);
        }
    }

    private void ConfirmExit(string message) =>
        PopupOKStatic(message, MessageType.QuitGame, () =>
        {
            ShellServices.LiveGame?.UnloadGame();
            GotoStatic(HomeScreen);
        }, TextAnchor.UpperCenter, 52);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => RegisterScene(scene);

    private void OnSceneUnloaded(Scene scene)
    {
        foreach (KeyValuePair<string, CanvasGroup> kv in canvases.ToArray())
        {
            if (!kv.Value.IsAlive)
            {
                Log.Info("CanvasController removing unloaded canvas page " + kv.Key);
                canvases.Remove(kv.Key);
            }
        }
    }

    /// <summary>Registers the screens under the first UI root of each top-level object of the scene.</summary>
    public void RegisterScene(Scene scene)
    {
        StringBuilder lines = new();
        foreach (SceneObject top in scene.RootObjects.ToArray())
        {
            Canvas? root = top.GetComponentInChildren<Canvas>(includeInactive: true);
            if (root == null)
            {
                continue;
            }

            foreach (SceneObject child in root.Object.Children.ToArray())
            {
                RegisterObject(child, lines);
            }
        }

        if (lines.Length > 0)
        {
            Log.Debug(lines.ToString().TrimEnd('\n'));
        }
    }

    private void RegisterObject(SceneObject obj, StringBuilder lines)
    {
        if (obj.Name.EndsWith(containerPostfix, StringComparison.Ordinal))
        {
            foreach (SceneObject child in obj.Children.ToArray())
            {
                RegisterObject(child, lines);
            }

            return;
        }

        CanvasGroup? cg = obj.GetComponent<CanvasGroup>();
        if (cg == null)
        {
            return;
        }

        if (canvases.TryGetValue(obj.Name, out CanvasGroup? existing) && existing.IsAlive)
        {
            Log.Error($"ERROR Canvas screen already registered:\n{ObjectTreeHelpers.GetScenePath(obj, '/')}\n{ObjectTreeHelpers.GetScenePath(existing.Object, '/')}");
        }
        else
        {
            canvases[obj.Name] = cg;
        }

        if (obj.Name == CurrentCanvasName)
        {
            obj.SetActive(true);
            CurrentCanvas = cg;
        }
        else
        {
            obj.SetActive(false);
        }

        lines.Append("CanvasController registered screen ").Append(obj.Name).Append('\n');
    }

    /// <summary>True when the queue's head is a top-level screen: the change under way is then abandoned.</summary>
    private bool IsNewerNonpopupPageQueued() =>
        transitions.Count > 0 && !transitions[0].StartsWith(PopupPrefix, StringComparison.Ordinal);

    private IEnumerator E_ProcessTransitions()
    {
        while (true)
        {
            ShellServices.SetNavigationBarInteractable?.Invoke(true);
            while (transitions.Count == 0)
            {
                isProcessingTransition = false;
                yield return null;
            }

            string name = transitions[0];
            transitions.RemoveAt(0);
            isProcessingTransition = true;
            float started = Time.RealtimeSinceStartup;

            CanvasGroup? target = Lookup(name);
            if (target == null)
            {
                if (transitions.Count > 0)
                {
                    continue;
                }

                float lastWarning = float.NegativeInfinity;
                bool gaveUp = false;
                while (target == null)
                {
                    if (transitions.Count > 0)
                    {
                        break;
                    }

                    float now = Time.RealtimeSinceStartup;
                    if (now - started >= MissingScreenWaitSeconds)
                    {
                        Log.Error("ERROR: Screen " + name + " not loaded, aborting.");
                        DismissLoadingOverlay();
                        gaveUp = true;
                        break;
                    }

                    if (now - lastWarning >= 1f)
                    {
                        Log.Warning("ProcessTransitions: Waiting for screen " + name + " to load ...");
                        lastWarning = now;
                    }

                    yield return null;
                    target = Lookup(name);
                }

                if (gaveUp || target == null)
                {
                    RestoreAfterDroppedChange();
                    continue;
                }
            }

            if (IsNewerNonpopupPageQueued())
            {
                continue;
            }

            DismissLoadingOverlay();
            PreviousCanvas = CurrentCanvas;
            CurrentCanvas = target;
            CurrentCanvasName = name;
            Analytics.LogPageView(name, "MenuScreen");

            if (!name.StartsWith(PopupPrefix, StringComparison.Ordinal))
            {
                Scene? targetScene = target.Object.Scene;
                foreach (IGameSceneHost? host in new[] { ShellServices.LiveGame, ShellServices.ARGame })
                {
                    if (host is { IsGameLoaded: true } && host.GameScene != targetScene)
                    {
                        host.UnloadGame();
                    }
                }

                if (BackgroundImageGO != null)
                {
                    BackgroundImageGO.SetActive(!DisableDarkBGOnCanvasGroups.Exists(cg => cg != null && cg.IsAlive && cg.Object.Name == name));
                }

                foreach (CanvasGroup cg in canvases.Values.ToArray())
                {
                    if (cg != target && cg.IsAlive && cg.Object.ActiveSelf)
                    {
                        StartExit(cg);
                    }
                }
            }

            yield return new WaitForSecondsRealtime(TransitionPauseSeconds);
            if (IsNewerNonpopupPageQueued())
            {
                continue;
            }

            if (!target.IsAlive)
            {
                Log.Error($"CanvasController.E_ProcessTransitions: Canvas {name} is null!");
                RestoreAfterDroppedChange();
                continue;
            }

            StopExit(target);
            ChangingCanvas?.Invoke(CurrentCanvasName);
            if (name == GameCenterScreen)
            {
                target.Object.SetActive(true);
            }
            else
            {
                ObjectTreeHelpers.EnsureActive(target.Object);
            }

            target.Interactable = true;
            GameProxy? game = target.Object.GetComponentInParent<GameProxy>(includeInactive: true);
            if (BackgroundEffects != null && (game == null || !game.BlocksBackground))
            {
                BackgroundEffects.SetActive(true);
            }

            float alpha = 0f;
            float scale = 1.2f;
            float last = Time.RealtimeSinceStartup;
            ApplyFade(target, alpha, scale);
            while (alpha < 0.999f)
            {
                yield return null;
                if (!target.IsAlive)
                {
                    break;
                }

                float now = Time.RealtimeSinceStartup;
                float dt = now - last;
                last = now;
                alpha += FadeInAlphaRate * dt;
                scale -= FadeScaleRate * dt;
                ApplyFade(target, alpha, scale);
            }

            if (target.IsAlive)
            {
                ApplyFade(target, 1f, 1f);
            }

            if (game is { BlocksBackground: true } && BackgroundEffects != null)
            {
                BackgroundEffects.SetActive(false);
            }
        }
    }

    /// <summary>Fades one screen out from its present alpha over 0.2 s and deactivates it (and emptied groups).</summary>
    private IEnumerator E_ExitCanvas(CanvasGroup fromCanvas)
    {
        if (fromCanvas.IsAlive && fromCanvas.Object.ActiveInHierarchy)
        {
            float a0 = fromCanvas.Alpha;
            float alpha = a0;
            float scale = 1f;
            float last = Time.RealtimeSinceStartup;
            while (alpha > float.Epsilon)
            {
                ApplyFade(fromCanvas, alpha, scale);
                yield return null;
                if (!fromCanvas.IsAlive)
                {
                    yield break;
                }

                float now = Time.RealtimeSinceStartup;
                float dt = now - last;
                last = now;
                alpha -= a0 / FadeOutSeconds * dt;
                scale += FadeScaleRate * dt;
            }
        }

        if (!fromCanvas.IsAlive)
        {
            yield break;
        }

        _exits.Remove(fromCanvas);
        ApplyFade(fromCanvas, 0f, 1f);
        fromCanvas.Object.SetActive(false);
        SceneObject? current = CurrentCanvas is { IsAlive: true } c ? c.Object : null;
        for (SceneObject? o = fromCanvas.Object.Parent; o != null; o = o.Parent)
        {
            if (o.Name.EndsWith(containerPostfix, StringComparison.Ordinal) &&
                (current == null || (current != o && !current.IsChildOf(o))))
            {
                o.SetActive(false);
            }
        }
    }

    /// <summary>Starts the fade-out of one screen (replacing one already running on it).</summary>
    private void StartExit(CanvasGroup cg)
    {
        StopExit(cg);
        _exits[cg] = StartRoutine(E_ExitCanvas(cg));
    }

    private void StopExit(CanvasGroup cg)
    {
        if (_exits.Remove(cg, out Routine? r))
        {
            StopRoutine(r);
        }
    }

    private static IEnumerator E_FadeCanvasGroup(CanvasGroup cg, float alpha, float duration)
    {
        float a0 = cg.Alpha;
        float t = 0f;
        float last = Time.RealtimeSinceStartup;
        while (true)
        {
            if (!cg.IsAlive)
            {
                yield break;
            }

            cg.Alpha = a0 + (Math.Clamp(t, 0f, 1f) * (alpha - a0));
            if (t >= 1f)
            {
                cg.Alpha = alpha;
                yield break;
            }

            yield return null;
            float now = Time.RealtimeSinceStartup;
            t += duration > 0f ? (now - last) / duration : 1f;
            last = now;
        }
    }

    private static void ApplyFade(CanvasGroup cg, float alpha, float scale)
    {
        cg.Alpha = alpha;
        cg.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static CanvasGroup? Lookup(string name) =>
        canvases.TryGetValue(name, out CanvasGroup? cg) && cg.IsAlive ? cg : null;

    /// <summary>
    /// A change that was dropped leaves the screen that stays current usable again (its Goto blocked it),
    /// unless more changes wait or the loading overlay is about to show.
    /// </summary>
    private void RestoreAfterDroppedChange()
    {
        if (transitions.Count == 0 && !_showPending)
        {
            SetCurrentInteractable(true);
        }
    }

    private void SetCurrentInteractable(bool interactable)
    {
        if (CurrentCanvas is { IsAlive: true } cur)
        {
            cur.Interactable = interactable;
        }
    }
}
