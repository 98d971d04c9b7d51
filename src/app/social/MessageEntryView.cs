/*
 * Holds the parts of one message row and builds them in code, leaving the data and the server
 * calls to its caller. Create assembles the row with empty texts; the caller then fills in header,
 * age and icon and attaches the click actions. SetExpanded switches Content on or off and has the
 * list laid out again. ShowFeaturedPicture and ShowLinkButton make their parts on first use and
 * keep them, so a row can be expanded repeatedly. Which buttons exist depends on the kind of
 * entry, so the button fields may be null.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// One entry of the message centre as built by its screen: background, icon, header, age, the body part
/// that expands, the busy mark of the read request, and either the open button or Accept and Ignore of a
/// friend request. The featured picture and the link button are made on the first expansion. Main thread.
/// </summary>
public sealed class MessageEntryView : Component
{
    public Image Background = null!;
    public Image Icon = null!;
    public Text Header = null!;
    public Text Age = null!;
    public Text Body = null!;
    public SceneObject Busy = null!;

    /// <summary>What expands: body, picture, divider and link button.</summary>
    public SceneObject Content = null!;
    public Button? OpenButton;
    public Button? AcceptButton;
    public Button? IgnoreButton;
    public Image? FeaturedPicture;
    public SceneObject? FeaturedSpinner;
    public Button? LinkButton;
    public SceneObject? DividerLine;

    public long MessageId { get; set; }

    public bool IsRead { get; set; }

    /// <summary>
    /// Reads the active flag of Content itself, so an expanded entry still counts as expanded while
    /// the whole list is hidden.
    /// </summary>
    public bool IsExpanded => Content.ActiveSelf;

    public void SetExpanded(bool expanded)
    {
        Content.SetActive(expanded);
        // The row's height changes with Content, so the rows below it must move too; marking only
        // this row would not shift its siblings.
        if (Object.Parent?.Transform is RectTransform list)
        {
            LayoutRebuilder.MarkLayoutForRebuild(list);
        }
    }

    /// <summary>
    /// Listeners are added here, not replaced as in ShowLinkButton, so call this once per entry:
    /// after a second call one click would run both actions. On an entry built without these
    /// buttons it does nothing.
    /// </summary>
    public void SetFriendButtons(string accept, string ignore, Action onAccept, Action onIgnore)
    {
        if (AcceptButton != null)
        {
            SetLabel(AcceptButton, accept);
            AcceptButton.OnClick.AddListener(onAccept);
        }

        if (IgnoreButton != null)
        {
            SetLabel(IgnoreButton, ignore);
            IgnoreButton.OnClick.AddListener(onIgnore);
        }
    }

    /// <summary>The featured picture, first in the expanding part, with its spinner; the divider hides.</summary>
    public void ShowFeaturedPicture()
    {
        // The frame is made once and reused by later expansions. Its spinner starts visible, and
        // the caller hides it through FeaturedSpinner when the load calls back.
        if (FeaturedPicture == null)
        {
            RectTransform frame = UiFactory.CreateRect("FeaturedImage", Content, 900f, 500f);
            frame.Object.SetSiblingIndex(0);
            frame.Object.AddComponent<LayoutElement>().PreferredHeight = 500f;
            FeaturedPicture = frame.Object.AddComponent<Image>();
            FeaturedPicture.PreserveAspect = true;
            FeaturedPicture.Color = Color.White;
            Text spinner = UiFactory.CreateText(frame.Object, "Spinner", "…", UiTheme.TitleSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
            spinner.RectTransform.Stretch(0, 0, 0, 0);
            FeaturedSpinner = spinner.Object;
        }

        DividerLine?.SetActive(false);
    }

    /// <summary>The link button at the end of the expanding part; a click replaces the earlier action.</summary>
    public void ShowLinkButton(string label, Action onClick)
    {
        if (LinkButton == null)
        {
            LinkButton = UiFactory.CreateButton(Content, "DeeplinkButton", label);
            LinkButton.Object.AddComponent<LayoutElement>().PreferredHeight = 110f;
        }

        SetLabel(LinkButton, label);
        // This runs again at each expansion; without the removal, a third expansion would leave
        // three listeners and one click would follow the link three times.
        LinkButton.OnClick.RemoveAllListeners();
        LinkButton.OnClick.AddListener(onClick);
        LinkButton.Object.SetActive(true);
    }

    private static void SetLabel(Button b, string label)
    {
        // The argument true also finds a label that is inactive. A button without a text child is
        // left as it is.
        if (b.GetComponentInChildren<Text>(true) is { } t)
        {
            t.Value = label;
        }
    }

    /// <summary>Builds an entry (or a friend-request entry) at the end of the list.</summary>
    public static MessageEntryView Create(SceneObject list, bool friendRequest)
    {
        ArgumentNullException.ThrowIfNull(list);
        Image bg = UiFactory.CreatePanel(list, "NotificationEntry", UiTheme.Surface, 24);
        var layout = bg.Object.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(36, 36, 28, 28);
        layout.Spacing = 12f;
        layout.ChildForceExpandHeight = false;
        // The row takes its height from the preferred heights of its children, which is what lets
        // it grow when Content is activated.
        bg.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        MessageEntryView view = bg.Object.AddComponent<MessageEntryView>();
        view.Background = bg;

        RectTransform top = UiFactory.CreateRect("Top", bg.Object, 1000f, 120f);
        top.Object.AddComponent<LayoutElement>().PreferredHeight = 120f;
        view.Icon = UiFactory.CreateRect("Icon", top.Object, 110f, 110f).Object.AddComponent<Image>();
        view.Icon.PreserveAspect = true;
        RectTransform iconRt = view.Icon.RectTransform;
        // Anchor and pivot both sit at the middle of the left edge, so position zero puts the icon
        // flush left and vertically centred. It is 110 wide and the texts start at 130, which
        // leaves a gap of 20.
        iconRt.AnchorMin = iconRt.AnchorMax = new Vector2(0f, 0.5f);
        iconRt.Pivot = new Vector2(0f, 0.5f);
        iconRt.AnchoredPosition = Vector2.Zero;
        view.Header = UiFactory.CreateText(top.Object, "Header", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.UpperLeft);
        view.Header.FontStyle = FontStyle.Bold;
        view.Header.RectTransform.Stretch(130f, 56f, 0f, 0f);
        view.Age = UiFactory.CreateText(top.Object, "Age", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.LowerLeft);
        view.Age.RectTransform.Stretch(130f, 0f, 0f, 70f);
        if (!friendRequest)
        {
            view.OpenButton = top.Object.AddComponent<Button>();
            // A button needs a graphic to receive taps; the transparent image makes the whole top
            // strip tappable and leaves the body and its link button out of it.
            Image hit = top.Object.AddComponent<Image>();
            hit.Color = Color.Clear;
            view.OpenButton.TargetGraphic = hit;
        }

        Text busy = UiFactory.CreateText(bg.Object, "Busy", "…", UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
        // Kept out of the vertical layout so that the mark floats in the top right corner and the
        // row does not jump when it appears or goes.
        busy.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
        busy.RectTransform.AnchorMin = busy.RectTransform.AnchorMax = new Vector2(1f, 1f);
        busy.RectTransform.AnchoredPosition = new Vector2(-60f, -60f);
        busy.Object.SetActive(false);
        view.Busy = busy.Object;

        RectTransform content = UiFactory.CreateRect("Content", bg.Object, 1000f, 100f);
        var contentLayout = content.Object.AddComponent<VerticalLayoutGroup>();
        contentLayout.Spacing = 16f;
        contentLayout.ChildForceExpandHeight = false;
        view.Content = content.Object;
        view.Body = UiFactory.CreateText(content.Object, "Body", string.Empty, UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.UpperLeft);
        view.Body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        view.Body.SupportRichText = true;
        Image divider = UiFactory.CreatePanel(content.Object, "DividerLine", UiTheme.Border);
        divider.Object.AddComponent<LayoutElement>().PreferredHeight = 3f;
        view.DividerLine = divider.Object;
        if (friendRequest)
        {
            RectTransform buttons = UiFactory.CreateRect("Buttons", content.Object, 1000f, 110f);
            buttons.Object.AddComponent<LayoutElement>().PreferredHeight = 110f;
            var row = buttons.Object.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 24f;
            view.AcceptButton = UiFactory.CreateButton(buttons.Object, "Button_Accept", "Accept");
            view.IgnoreButton = UiFactory.CreateButton(buttons.Object, "Button_Ignore", "Ignore", color: UiTheme.SurfaceRaised);
        }
        else
        {
            // An ordinary entry starts collapsed. A friend request has no open button to expand
            // it, so its Content stays active and Accept and Ignore can be reached at once.
            content.Object.SetActive(false);
        }

        return view;
    }
}
