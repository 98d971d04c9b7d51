using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Social;

/// <summary>
/// The agreements of one category that the server lists and the player has not answered yet, one after
/// the other on "Agreements": each a rich text to be scrolled to its end before Accept and Reject work.
/// Answers of optional agreements are kept on the device per agreement; rejecting a required one raises
/// <see cref="OnAnyRejected"/>. When all are answered the waiting buttons are released and, for
/// "General", the age and gender survey opens. Runs at start-up, before the first login.
/// One component of the main scene (<see cref="instance"/>). Main thread.
/// </summary>
public partial class UserAgreements : Component
{
    /// <summary>Prefix of the stored answers, followed by the agreement id.</summary>
    public const string AcceptedKeyPrefix = "AgreementAccepted";

    public static UserAgreements? instance;

    /// <summary>The next load asks every agreement again; the load clears it.</summary>
    public static bool LoggedOut;

    public string Loc_AreYouSureRejectOptional = "Are you sure you want to reject this agreement?";
    public string Loc_AreYouSureRejectRequired = "You cannot use this app if you reject. Are you sure you want to reject this agreement?";
    public string Loc_Accept = "Accept";
    public string Loc_Reject = "Reject";
    public string Loc_ScrollDown = "Scroll down";

    public string Category = "General";

    /// <summary>Buttons that wait until every agreement is answered.</summary>
    public List<Button> DisableUntilAccept = new();

    /// <summary>The row of agreement panels; its parent is the visible area.</summary>
    public RectTransform? Container;

    /// <summary>Builds one agreement panel at the end of the row.</summary>
    public Func<SceneObject, AgreementPanelView>? AgreementTemplate;

    public EventList OnAllAccepted { get; set; } = new();

    public EventList OnAnyRejected { get; set; } = new();

    /// <summary>Pause before a failed list is asked again (after its popup's OK).</summary>
    public const float RetrySeconds = 0.1f;

    private int _numAgreements;
    private int _numReviewedAgreements;
    private AgreementPanelView? _current;
    private bool _isCurrentAgreementRead;
    private bool _isStarted;
    private Routine? _scrollingNext;
    private readonly List<AgreementPanelView> _panels = new();

    public int NumAgreements => _numAgreements;

    public int NumReviewedAgreements => _numReviewedAgreements;

    public AgreementPanelView? Current => _current;

    public bool IsScrolling => _scrollingNext != null;

    public static void InitStatic() => instance?.Init();

    public void Init()
    {
        if (FindInScenes("Canvas_STAGING") is { } staging)
        {
            staging.SetActive(MyPrefs.StagingBackend || MyPrefs.DevBackend);
            if (staging.GetComponentInChildren<Text>(true) is { } t)
            {
                t.Value = MyPrefs.DevBackend ? "\n DEV" : "\n STAGING";
            }
        }

        _numAgreements = 0;
        _numReviewedAgreements = 0;
        foreach (Button b in DisableUntilAccept)
        {
            b.Interactable = false;
        }

        foreach (AgreementPanelView p in _panels)
        {
            SceneObject.Destroy(p.Object);
        }

        _panels.Clear();
        if (Container != null)
        {
            Container.AnchoredPosition = Vector2.Zero;
            Container.Object.SetActive(false);
        }

        _current = null;
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.NoText, true);
        Backend.Get("user/agreements/" + Uri.EscapeDataString(Category), (status, body) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status != 200 || Backend.DeserializeJSON(body ?? string.Empty) is not List<object?> list)
            {
                CanvasController.NetworkErrorStatic(() => Invoke(nameof(Init), RetrySeconds));
                return;
            }

            foreach (Dictionary<string, object?> a in list.OfType<Dictionary<string, object?>>())
            {
                string id = a.GetValueOrDefault("idAgreements") as string ?? string.Empty;
                string key = AcceptedKeyPrefix + id;
                if (LoggedOut)
                {
                    MyPrefs.Store.DeleteKey(key);
                }
                else if (MyPrefs.Store.HasKey(key))
                {
                    continue;
                }

                _numAgreements++;
                if (Container == null || AgreementTemplate == null)
                {
                    continue;
                }

                AgreementPanelView panel = AgreementTemplate(Container.Object);
                panel.Object.Name = id;
                panel.Transform.LocalScale = Vector3.One;
                panel.AgreementId = id;
                panel.Required = a.GetValueOrDefault("required") is true;
                panel.Text.Value = RichTextLinks.Colour(a.GetValueOrDefault("richText") as string ?? string.Empty);
                panel.SetLabels(Loc_Accept, Loc_Reject, Loc_ScrollDown);
                AgreementPanelView captured = panel;
                panel.Accept.OnClick.AddListener(() => Accept(captured));
                panel.Reject.OnClick.AddListener(() => Reject(captured));
                _panels.Add(panel);
                _current ??= panel;
            }

            _isStarted = true;
            LoggedOut = false;
            if (_numAgreements > 0 && _current != null)
            {
                Container?.Object.SetActive(true);
                SetAgreementRead(false);
                CanvasController.GotoStatic("Agreements");
            }
            else
            {
                AllAccepted();
            }
        });
    }

    public void AllAccepted()
    {
        foreach (Button b in DisableUntilAccept)
        {
            b.Interactable = true;
        }

        OnAllAccepted.Invoke();
        if (Category == "General")
        {
            UserInfoSurvey.OpenStatic();
        }
    }

    public void ScrollToNext()
    {
        if (_scrollingNext == null)
        {
            _scrollingNext = StartRoutine(E_ScrollToNext(), nameof(E_ScrollToNext));
        }
    }

    public void ApplicationQuit() => Backend.Quit();

    /// <summary>The advertising identifier was asked for: keep it (or note that it is blocked), then the survey.</summary>
    public void OnIDFARequested(string? idfa)
    {
        if (string.IsNullOrWhiteSpace(idfa))
        {
            MyPrefs.AdvertisingId = null;
            Analytics.LogEvent("AdvertisingIdBlocked");
        }
        else
        {
            MyPrefs.AdvertisingId = idfa;
        }

        UserInfoSurvey.OpenStatic();
    }

    public void SetAgreementRead(bool isRead)
    {
        _isCurrentAgreementRead = isRead;
        _current?.SetRead(isRead);
    }

    protected override void Awake() => instance = this;

    protected override void Start() => StartRoutine(E_StartUp());

    protected override void OnEnable()
    {
        // Enabled again after its first load: the list is asked afresh.
        if (_isStarted)
        {
            Init();
        }
    }

    protected override void LateUpdate()
    {
        if (_current is not { IsAlive: true } panel || !panel.Object.ActiveInHierarchy || _isCurrentAgreementRead)
        {
            return;
        }

        // Measure the laid-out text, not the sizes of the frame before.
        Engine.Current.GetSystem<UiSystem>()?.EnsureLayout();
        if (panel.IsScrolledToEnd())
        {
            Log.Info("Bottom of agreement reached, enabling accept/reject buttons");
            SetAgreementRead(true);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // The agreements are asked before the first frame's work is done, once the scene is awake.
    private IEnumerator E_StartUp()
    {
        yield return null;
        Init();
    }

    private void Accept(AgreementPanelView panel)
    {
        if (_scrollingNext != null || panel != _current)
        {
            return;
        }

        Analytics.LogEvent("AgreementAccepted", "item_id", panel.AgreementId);
        MyPrefs.Store.SetInt(AcceptedKeyPrefix + panel.AgreementId, 1);
        MyPrefs.Store.Save();
        Reviewed(panel);
    }

    private void Reject(AgreementPanelView panel)
    {
        if (_scrollingNext != null || panel != _current)
        {
            return;
        }

        CanvasController.PopupYesNoStatic(panel.Required ? Loc_AreYouSureRejectRequired : Loc_AreYouSureRejectOptional, MessageType.RejectAgreement, () =>
        {
            if (panel.Required)
            {
                OnAnyRejected.Invoke();
                return;
            }

            MyPrefs.Store.SetInt(AcceptedKeyPrefix + panel.AgreementId, 0);
            MyPrefs.Store.Save();
            Reviewed(panel);
        });
    }

    private void Reviewed(AgreementPanelView panel)
    {
        panel.Accept.Interactable = false;
        panel.Reject.Interactable = false;
        _numReviewedAgreements++;
        if (_numReviewedAgreements == _numAgreements)
        {
            AllAccepted();
        }
        else
        {
            ScrollToNext();
        }
    }

    private IEnumerator E_ScrollToNext()
    {
        if (Container == null || _current == null)
        {
            _scrollingNext = null;
            yield break;
        }

        float width = Container.Object.Parent?.Transform is RectTransform area ? area.Rect.Width : ScreenKit.ReferenceWidth;
        Vector2 start = Container.AnchoredPosition;
        Vector2 end = start - new Vector2(width, 0f);
        for (float t = 0f; t < 1f; t += 3f * Time.DeltaTime)
        {
            Container.AnchoredPosition = Vector2.Lerp(start, end, Interpolation.EaseInOutCubic(t));
            yield return null;
        }

        Container.AnchoredPosition = end;
        int index = _panels.IndexOf(_current);
        _current = index >= 0 && index + 1 < _panels.Count ? _panels[index + 1] : null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Current Agreement = {0}", _current?.AgreementId));
        SetAgreementRead(false);
        _scrollingNext = null;
    }

    private static SceneObject? FindInScenes(string rootName)
    {
        foreach (Scene s in SceneManager.LoadedScenes)
        {
            if (s.RootObjects.FirstOrDefault(r => r.Name == rootName) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
