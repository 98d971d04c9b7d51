/*
 * Builds and drives one page in a horizontal row of agreements. Create lays out the card, scroll
 * view, hint and buttons and fills the view's references, which the other methods use without
 * checking. The owner then supplies the text and labels, polls IsScrolledToEnd and passes its
 * verdict to SetRead; nothing here links those two by itself.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// One agreement panel: its rich text in a scroll view ("ScrollMask/ScrollContent"), Accept and Reject
/// ("Group_Buttons/Button_Accept", "Group_Buttons/Button_Reject") and the scroll hint shown while the
/// text is unread. Main thread.
/// </summary>
public sealed class AgreementPanelView : Component
{
    public string AgreementId = string.Empty;
    public bool Required;
    /// <summary>
    /// Create assigns this and the references below; a view added to an object by hand has them
    /// null until someone sets them.
    /// </summary>
    public Text Text = null!;
    public ScrollRect Scroll = null!;
    public Button Accept = null!;
    public Button Reject = null!;
    public Text Hint = null!;

    public void SetLabels(string accept, string reject, string scrollDown)
    {
        // The label is the button's first Text child, looked up with inactive children included; a
        // button without one throws here.
        Accept.GetComponentInChildren<Text>(true)!.Value = accept;
        Reject.GetComponentInChildren<Text>(true)!.Value = reject;
        Hint.Value = scrollDown;
    }

    /// <summary>Unread: the hint shows and the buttons wait; read: the other way round.</summary>
    public void SetRead(bool isRead)
    {
        Hint.Object.SetActive(!isRead);
        Accept.Interactable = isRead;
        Reject.Interactable = isRead;
    }

    /// <summary>The view is at its end, or the text is not taller than the view.</summary>
    public bool IsScrolledToEnd()
    {
        if (Scroll.Content is not { } content || Scroll.Viewport is not { } view)
        {
            // With nothing to scroll the text counts as read, so the buttons cannot stay locked.
            return true;
        }

        // The half unit absorbs rounding: content 1000.3 high in a view of 1000 needs no
        // scrolling. The position runs down to 0 at the bottom, and 0.01 accepts a scroll that
        // stops just short.
        return content.Rect.Height <= view.Rect.Height + 0.5f || Scroll.VerticalNormalizedPosition <= 0.01f;
    }

    /// <summary>Builds a panel as wide as the visible area at the end of the row.</summary>
    public static AgreementPanelView Create(SceneObject row)
    {
        ArgumentNullException.ThrowIfNull(row);
        RectTransform panel = UiFactory.CreateRect("Agreement", row, ScreenKit.ReferenceWidth, 1500f);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 1f);
        // The new panel is already a child of the row, so the count includes it: the first gets x
        // = 0, the third 2 * ReferenceWidth. This relies on the row holding only panels of that
        // width.
        panel.AnchoredPosition = new Vector2(row.ChildCount > 1 ? (row.ChildCount - 1) * ScreenKit.ReferenceWidth : 0f, 0f);
        AgreementPanelView view = panel.Object.AddComponent<AgreementPanelView>();

        Image card = UiFactory.CreatePanel(panel.Object, "Card", UiTheme.Surface, UiTheme.PanelRadius);
        card.RectTransform.Stretch(50f, 300f, 50f, 0f);
        ScrollRect scroll = UiFactory.CreateScrollView(card.Object, "ScrollMask", vertical: true, horizontal: false, out RectTransform content);
        ((RectTransform)scroll.Transform).Stretch(40f, 40f, 40f, 40f);
        content.Object.Name = "ScrollContent";
        var layout = content.Object.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        layout.Padding = new RectOffset(10, 10, 10, 40);
        // Makes the content as tall as its text, which is the height IsScrolledToEnd compares with
        // the viewport.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.Text = UiFactory.CreateText(content.Object, "AgreementText", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.UpperLeft);
        view.Text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        view.Text.SupportRichText = true;
        view.Scroll = scroll;

        RectTransform buttons = UiFactory.CreateRect("Group_Buttons", panel.Object, ScreenKit.ReferenceWidth, 280f);
        buttons.AnchorMin = new Vector2(0f, 0f);
        buttons.AnchorMax = new Vector2(1f, 0f);
        buttons.Pivot = new Vector2(0.5f, 0f);
        // With anchors at 0 and 1 across, a zero width delta means exactly as wide as the panel,
        // replacing the width given at creation.
        buttons.SizeDelta = new Vector2(0f, 280f);
        buttons.AnchoredPosition = Vector2.Zero;
        view.Hint = UiFactory.CreateText(buttons.Object, "ScrollHint", "Scroll down", UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
        ScreenKit.PlaceTop(view.Hint.RectTransform, 0f, 40f, 900f, 60f);
        // Both buttons start with empty click actions; the owner attaches its own through Accept
        // and Reject. The captions are defaults until SetLabels replaces them.
        view.Accept = ScreenKit.Button(buttons.Object, "Button_Accept", "Accept", () => { }, 230f, 170f, 420f, 130f);
        view.Reject = ScreenKit.Button(buttons.Object, "Button_Reject", "Reject", () => { }, -230f, 170f, 420f, 130f, UiTheme.SurfaceRaised);
        return view;
    }
}
