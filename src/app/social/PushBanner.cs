using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device.Push;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// The desktop's notification banner: a shown push slides in at the top of the window for a few seconds
/// over every screen; a tap opens it (the push client reports it opened, as a tap on a phone's
/// notification does). One object of the popup canvas, inactive while nothing shows. Main thread.
/// </summary>
public sealed class PushBanner : Component
{
    public const float ShowSeconds = 6f;

    private static PushBanner? _instance;

    public Text Title = null!;
    public Text Body = null!;
    /// <summary>The banner itself (the host object stays active so the banner can be shown).</summary>
    public SceneObject Panel = null!;

    private PushMessageEvent? _shown;
    private float _hideAt;

    /// <summary>The push shown now, if any (tests).</summary>
    public static PushMessageEvent? Shown => _instance?._shown;

    public static void Show(PushMessageEvent push, string text)
    {
        ArgumentNullException.ThrowIfNull(push);
        if (_instance is not { IsAlive: true } banner)
        {
            return;
        }

        banner._shown = push;
        banner.Title.Value = push.Notification?.Title ?? string.Empty;
        banner.Body.Value = string.IsNullOrEmpty(push.Notification?.Body) ? text : push.Notification!.Body;
        banner._hideAt = Time.RealtimeSinceStartup + ShowSeconds;
        banner.Panel.SetActive(true);
        banner.Object.SetAsLastSibling();
    }

    /// <summary>The banner's tap: the push counts as opened.</summary>
    public void Open()
    {
        if (_shown is { } push)
        {
            PushClient.Current.Open(push);
        }

        Hide();
    }

    public void Hide()
    {
        _shown = null;
        Panel.SetActive(false);
    }

    protected override void Awake() => _instance = this;

    protected override void Update()
    {
        if (_shown != null && Time.RealtimeSinceStartup >= _hideAt)
        {
            Hide();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Builds the banner (hidden) on the popup canvas.</summary>
    public static PushBanner Build(SceneObject popupRoot)
    {
        RectTransform host = UiFactory.CreateFill("PushBannerHost", popupRoot);
        PushBanner banner = host.Object.AddComponent<PushBanner>();
        Image panel = UiFactory.CreatePanel(host.Object, "PushBanner", UiTheme.SurfaceRaised, 32);
        ScreenKit.PlaceTop(panel.RectTransform, 0f, 150f, 1000f, 220f);
        banner.Panel = panel.Object;
        banner.Title = UiFactory.CreateText(panel.Object, "Title", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.UpperLeft);
        banner.Title.FontStyle = FontStyle.Bold;
        banner.Title.RectTransform.Stretch(40f, 110f, 40f, 30f);
        banner.Body = UiFactory.CreateText(panel.Object, "Body", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.UpperLeft);
        banner.Body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        banner.Body.RectTransform.Stretch(40f, 20f, 40f, 110f);
        Button tap = panel.Object.AddComponent<Button>();
        tap.TargetGraphic = panel;
        tap.OnClick.AddListener(banner.Open);
        panel.Object.SetActive(false);
        return banner;
    }
}
