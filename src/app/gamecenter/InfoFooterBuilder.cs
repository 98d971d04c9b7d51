/*
 * Assembles the footer's whole object tree in one call and returns the GameInfoFooter component
 * with its references filled in. The background panel comes first, because the component sits on
 * it and the tab, play button and content rect become its children. Taps on the tab go to the
 * footer itself, while the play button goes straight to the view manager. The last step ties the
 * footer's open, close and reset events to its own methods, so the prize bar and the arrows follow
 * its movement without further wiring by the caller.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>Builds the info view's expanding footer: the tab with the title, the description, the prize bar and the play button.</summary>
public static class InfoFooterBuilder
{
    /// <summary>Height of the open footer.</summary>
    public const float OpenHeight = 760f;

    /// <summary>
    /// The arrows and dots are made by the caller; they are only handed to the footer, which hides
    /// and shows them.
    /// </summary>
    public static GameInfoFooter Build(SceneObject parent, GameCenterViewManager views, SceneObject prev, SceneObject next, SceneObject dots)
    {
        ArgumentNullException.ThrowIfNull(views);
        Image bg = UiFactory.CreatePanel(parent, "GameInfoFooter", UiTheme.Primary, UiTheme.PanelRadius);
        // Anchors on the parent's bottom edge and a pivot on the panel's top make the anchored Y
        // the height of the footer's top above that edge. The panel is 760 + 60 = 820 high, so
        // raised by 760 it still reaches 60 units below the edge and leaves no gap.
        RectTransform rt = bg.RectTransform;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, OpenHeight + 60f);
        GameInfoFooter footer = bg.Object.AddComponent<GameInfoFooter>();
        footer.FooterImage = bg;
        footer.openedLocalYPos = OpenHeight;
        footer.closedLocalYPos = 300f;
        footer.RightArrowButton = next;
        footer.LeftArrowButton = prev;
        footer.NavigationIndexTransformGO = dots;

        // The button's colour has zero alpha, so just its children are seen while the full-width,
        // 140-unit strip takes the taps.
        Button tab = UiFactory.CreateButton(bg.Object, "FooterTab", string.Empty, footer.ToogleTab, new Color(0f, 0f, 0f, 0f));
        tab.RectTransform().AnchorMin = new Vector2(0f, 1f);
        tab.RectTransform().AnchorMax = new Vector2(1f, 1f);
        tab.RectTransform().Pivot = new Vector2(0.5f, 1f);
        tab.RectTransform().SizeDelta = new Vector2(0f, 140f);
        tab.RectTransform().AnchoredPosition = Vector2.Zero;
        footer.GameNameTitle = UiFactory.CreateText(tab.Object, "GameNameTitle", string.Empty, 56, Color.White, TextAnchor.MiddleCenter);
        footer.GameNameTitle.FontStyle = FontStyle.Bold;
        footer.GameNameTitle.RectTransform.Stretch(120, 10, 120, 10);
        footer.FooterTitleText = UiFactory.CreateText(tab.Object, "FooterTitle", "Spilinfo", 30, new Color(1f, 1f, 1f, 0.8f), TextAnchor.LowerCenter);
        footer.FooterTitleText.RectTransform.Stretch(0, 4, 0, 100);
        footer.TabLine = UiFactory.CreatePanel(tab.Object, "TabLine", new Color(1f, 1f, 1f, 0.7f), 4);
        ScreenKit.PlaceTop(footer.TabLine.RectTransform, 0f, 14f, 120f, 8f);
        // Starts fully transparent at the same offset as the line above.
        footer.TabArrow = UiFactory.CreatePanel(tab.Object, "TabArrow", new Color(1f, 1f, 1f, 0f), 4);
        ScreenKit.PlaceTop(footer.TabArrow.RectTransform, 0f, 14f, 60f, 8f);

        Button play = UiFactory.CreateButton(bg.Object, "PlayNowButton", "Play Now", views.StartSelectedGame, Color.White);
        ScreenKit.PlaceTop(play.RectTransform(), 0f, 220f, 700f, 130f);
        // Relies on CreateButton naming its label child "Text"; under another name this lookup
        // would throw. The label takes the primary colour to stand out on the white button.
        footer.PlayNowButtonText = play.Object.Find("Text")!.GetComponent<Text>();
        footer.PlayNowButtonText!.Color = UiTheme.Primary;

        RectTransform content = UiFactory.CreateRect("FooterContent", bg.Object, 1000f, 420f);
        ScreenKit.PlaceTop(content, 0f, 520f, 1000f, 300f);
        content.Object.AddComponent<CanvasGroup>();
        footer.ParentWithContent = content;
        footer.GameInfoText = UiFactory.CreateText(content.Object, "GameInfoText", string.Empty, 38, Color.White, TextAnchor.UpperLeft);
        footer.GameInfoText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        footer.GameInfoText.RectTransform.Stretch(20, 80, 20, 0);

        footer.SliderBar = UiFactory.CreatePanel(content.Object, "PrizeBar", new Color(0f, 0f, 0f, 0.3f), 16);
        footer.SliderBar.RectTransform.AnchorMin = new Vector2(0f, 0f);
        footer.SliderBar.RectTransform.AnchorMax = new Vector2(1f, 0f);
        footer.SliderBar.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // With content 1000 wide, the bar is 1000 - 160 = 840 wide. Shifted left by 40 it runs
        // from 40 to 880, which leaves 120 units on the right for the prize icon.
        footer.SliderBar.RectTransform.SizeDelta = new Vector2(-160f, 36f);
        footer.SliderBar.RectTransform.AnchoredPosition = new Vector2(-40f, 10f);
        footer.SliderFill = UiFactory.CreateFill("PrizeBarFill", footer.SliderBar.Object).Object.AddComponent<Image>();
        footer.SliderFill.Sprite = UiSprites.RoundedRect(16);
        // A filled image shows just the FillAmount share of its width, so animating that one
        // number from 0 grows the bar without resizing it.
        footer.SliderFill.Type = ImageType.Filled;
        footer.SliderFill.FillMethod = FillMethod.Horizontal;
        footer.SliderFill.FillAmount = 0f;
        RectTransform prize = UiFactory.CreateRect("PrizeIcon", content.Object, 70f, 70f);
        prize.AnchorMin = prize.AnchorMax = new Vector2(1f, 0f);
        // Y 28 is the bar's mid-height: 10 offset plus half of 36.
        prize.AnchoredPosition = new Vector2(-60f, 28f);
        prize.Object.AddComponent<Image>().Color = Color.FromHex("#F5C542");
        footer.PrizeIcon = prize.Object;
        // The bar fills once the footer has finished opening, and a reset empties it so the next
        // opening starts from zero. Arrows and dots go at the start of opening and return at the
        // end of closing, so they stay away during both movements.
        footer.OnOpenEnd.AddListener(footer.StartAnimateFillbar);
        footer.OnReset.AddListener(footer.SetSliderFillToZero);
        footer.OnOpenBegin.AddListener(footer.DisableArrowButtonsAndIndex);
        footer.OnCloseEnd.AddListener(footer.ActivateArrowButtonsAndIndex);
        return footer;
    }
}
