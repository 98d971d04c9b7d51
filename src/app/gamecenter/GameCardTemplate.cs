/*
 * Builds one card object tree in code and returns its root, which carries the AppGameView that the
 * bound buttons call. Build lays out the face, the band and the info-screen parts and stores
 * several of them in the view's fields; BuildHighScoreView adds the score panel, using List for
 * the three score lists and Row for the sample row. The band must come first, because
 * BuildHighScoreView hangs further objects under view.GameOverlay. No game data is filled in here.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>
/// The card template the controller copies once per game: the card face (cover, coloured band with the
/// title and the best score) and, shown only on the info-screen copy, the back and high-score buttons and
/// the high-score view with its row template. Buttons are bound as scene-bound listeners so copies keep them.
/// </summary>
public static class GameCardTemplate
{
    public static SceneObject Build(SceneObject parent)
    {
        Image cardImage = UiFactory.CreatePanel(parent, "CardTemplate", UiTheme.Surface, UiTheme.PanelRadius);
        SceneObject card = cardImage.Object;
        card.AddComponent<CanvasGroup>();
        AppGameView view = card.AddComponent<AppGameView>();
        GameCenterScene.Bound(card.AddComponent<Button>(), card, nameof(AppGameView), nameof(AppGameView.ShowGameInfoScreen));

        RectTransform face = UiFactory.CreateFill("CardFace", card);
        RectTransform coverArea = UiFactory.CreateFill("CardCoverArea", face.Object);
        // Leaves the lowest 150 units free for the band, which has the same height.
        coverArea.OffsetMin = new Vector2(0f, 150f);
        Image cover = UiFactory.CreateFill("CardCover", coverArea.Object).Object.AddComponent<Image>();
        cover.Color = UiTheme.SurfaceRaised;
        cover.PreserveAspect = true;
        // Lets clicks on the picture through to the Button on the card itself.
        cover.RaycastTarget = false;

        // The coloured band: the game's layout colour; its children are the info screen's overlay buttons.
        RectTransform band = UiFactory.CreateRect("GameOverlay", card, 0f, 150f);
        // Anchored along the bottom edge. As the anchors already span the full width, a SizeDelta
        // of (0, 150) means the card's width plus 0 and a height of 150.
        band.AnchorMin = new Vector2(0f, 0f);
        band.AnchorMax = new Vector2(1f, 0f);
        band.Pivot = new Vector2(0.5f, 0f);
        band.SizeDelta = new Vector2(0f, 150f);
        Image bandImage = band.Object.AddComponent<Image>();
        bandImage.RaycastTarget = false;
        view.GameOverlay = band.Object;
        Text title = UiFactory.CreateText(band.Object, "CardTitle", string.Empty, 44, Color.White, TextAnchor.MiddleCenter);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Stretch(16, 50, 16, 8);
        Text best = UiFactory.CreateText(band.Object, "CardBest", string.Empty, 30, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleCenter);
        best.RectTransform.Stretch(16, 6, 16, 100);

        // The info screen's parts (hidden on the card).
        RectTransform sub = UiFactory.CreateFill("SubElements", card);
        view.SubElements = sub.Object;
        // Bound to the card and not to the button's own object, because AppGameView sits on the
        // card.
        Button back = GameCenterScene.Bound(UiFactory.CreateButton(sub.Object, "BackButton", "<", null, new Color(0f, 0f, 0f, 0.45f)), card, nameof(AppGameView), nameof(AppGameView.GoBack));
        ScreenKit.PlaceTop(back.RectTransform(), -460f, 70f, 100f, 100f);
        Button high = GameCenterScene.Bound(UiFactory.CreateButton(sub.Object, "HighScoreButton", "Highscore"), card, nameof(AppGameView), nameof(AppGameView.OpenHighScores));
        ScreenKit.PlaceTop(high.RectTransform(), 340f, 70f, 340f, 100f);
        view.HighscoreIcon = high.Object;
        new SceneObject("scoreIcon_1Place", high.Object, rectTransform: true).SetActive(true);

        BuildHighScoreView(sub.Object, card, view);
        view.DevButton = UiFactory.CreateButton(sub.Object, "DevResetButton", "Reset", null, UiTheme.Disabled);
        ScreenKit.PlaceTop(view.DevButton.RectTransform(), 0f, 200f, 300f, 90f);
        view.DevButton.Object.SetActive(false);
        return card;
    }

    /// <summary>
    /// Builds the score panel under the sub elements, but puts the tabs and some named objects
    /// under view.GameOverlay, which must be set before the call. The panel is hidden as the last
    /// step.
    /// </summary>
    private static void BuildHighScoreView(SceneObject sub, SceneObject card, AppGameView view)
    {
        Image panel = UiFactory.CreatePanel(sub, "HighScoreView", new Color(0.06f, 0.06f, 0.09f, 0.97f), 0);
        panel.RectTransform.Stretch();
        SceneObject hs = panel.Object;
        hs.AddComponent<GameCenterHighScoreScreen>();
        ScreenKit.Label(hs, "HighScoreTitle", "Top 50", 60, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 90f, 700f, 100f, bold: true);
        Button close = GameCenterScene.Bound(UiFactory.CreateButton(hs, "CloseHighScoreButton", "X", null, new Color(1f, 1f, 1f, 0.12f)), card, nameof(AppGameView), nameof(AppGameView.OnHighscoreClose));
        ScreenKit.PlaceTop(close.RectTransform(), 460f, 90f, 100f, 100f);
        RectTransform avatar = ScreenKit.PlaceTop(UiFactory.CreateRect("ProfileImage", hs), -380f, 250f, 130f, 130f);
        view.ProfileImage = avatar.Object.AddComponent<Image>();
        view.YourBestScoreText = ScreenKit.Label(hs, "YourBestScoreText", string.Empty, 40, UiTheme.TextPrimary, TextAnchor.MiddleLeft, 220f, 600f, 60f);
        // Label is given no horizontal position, so the text is moved 120 units to the right
        // afterwards, away from the picture on the left.
        view.YourBestScoreText.RectTransform.AnchoredPosition += new Vector2(120f, 0f);
        view.YourBestThisWeek = ScreenKit.Label(hs, "YourBestThisWeek", string.Empty, 34, UiTheme.TextSecondary, TextAnchor.MiddleLeft, 280f, 600f, 60f);
        view.YourBestThisWeek.RectTransform.AnchoredPosition += new Vector2(120f, 0f);

        Slider slider = UiFactory.CreateSlider(hs, "HighScoreSlider", 0f, 1f, 0.5f);
        ScreenKit.PlaceTop(slider.RectTransform(), 0f, 360f, 900f, 12f);
        view.HighScoreSlider = slider;
        view.HighScoreHandle = slider.HandleRect?.GetComponent<Image>();
        SceneObject tabs = ScreenKit.PlaceTop(UiFactory.CreateRect("HighScoreTabs", view.GameOverlay!, 900f, 90f), 0f, 0f, 900f, 90f).Object;
        tabs.SetActive(false);
        // ToArray creates the three texts now; a bare Select would create them again at each
        // enumeration. The order fixes the indexes: 0 this week, 1 top 50, 2 friends.
        view.HighscoreTabs = new[] { "Tab_ThisWeek", "Tab_Top50", "Tab_Friends" }.Select(n => UiFactory.CreateText(tabs, n, string.Empty, 34).Object).ToArray();
        // Bare objects with a name and a rectangle, switched off; no component is added to them
        // here.
        foreach (string n in new[] { "BackToGameListButton", "BackToGameInfoButton", "PlayersBestScore" })
        {
            new SceneObject(n, view.GameOverlay!, rectTransform: true).SetActive(false);
        }

        ScrollRect scroll = UiFactory.CreateScrollView(hs, "HighScoreScroll", vertical: true, horizontal: false, out RectTransform top);
        scroll.RectTransform().AnchorMin = Vector2.Zero;
        scroll.RectTransform().AnchorMax = Vector2.One;
        // With the anchors at the panel's corners the offsets are margins: 40 left and right, 60
        // below, 400 above to clear the header. A panel of 1080 by 1920 leaves a list area of 1000
        // by 1460.
        scroll.RectTransform().OffsetMin = new Vector2(40f, 60f);
        scroll.RectTransform().OffsetMax = new Vector2(-40f, -400f);
        view.HighScoreScroll = scroll;
        // The scroll view's own content object serves as the top list; the other two become its
        // siblings and start hidden, so that the lists do not show over each other.
        top.Object.Name = "TopHighScore";
        view.TopHighScoreGO = List(top);
        RectTransform weekly = UiFactory.CreateRect("WeeklyHighScore", top.Parent!.Object);
        view.WeeklyHighScoreGO = List(weekly);
        view.WeeklyHighScoreGO.SetActive(false);
        RectTransform friends = UiFactory.CreateRect("FriendsHighScore", top.Parent!.Object);
        view.FriendsHighScoreGO = List(friends);
        view.FriendsHighScoreGO.SetActive(false);
        // Placed inside the panel so that it is copied along with the card.
        view.RowTemplate = Row(hs);
        hs.SetActive(false);
    }

    /// <summary>
    /// Turns a rectangle into a list that hangs from the top edge and grows downwards. Its height
    /// starts at 0 and is set by the ContentSizeFitter: three rows of 120 with two gaps of 12 make
    /// 384.
    /// </summary>
    private static SceneObject List(RectTransform rt)
    {
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 0f);
        var layout = rt.Object.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildForceExpandHeight = false;
        rt.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        rt.Object.AddComponent<CanvasGroup>();
        return rt.Object;
    }

    /// <summary>
    /// Builds an inactive sample row. Cells are placed from the left edge: the rank covers 20 to
    /// 110, the picture 130 to 220.
    /// </summary>
    private static SceneObject Row(SceneObject parent)
    {
        Image row = UiFactory.CreatePanel(parent, "HighScoreRowTemplate", UiTheme.Surface, UiTheme.CornerRadius);
        row.Object.AddComponent<LayoutElement>().MinHeight = 120f;
        Text rank = UiFactory.CreateText(row.Object, "Rank", "1", 48, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        rank.FontStyle = FontStyle.Bold;
        Place(rank.RectTransform, 20f, 90f);
        Image avatar = UiFactory.CreateRect("PlayerImage", row.Object, 90f, 90f).Object.AddComponent<Image>();
        Place(avatar.RectTransform, 130f, 90f);
        Text name = UiFactory.CreateText(row.Object, "Name", string.Empty, 40, UiTheme.TextPrimary);
        Place(name.RectTransform, 250f, 420f);
        Text score = UiFactory.CreateText(row.Object, "topScore", string.Empty, 38, UiTheme.TextSecondary, TextAnchor.MiddleRight);
        Place(score.RectTransform, 660f, 300f);
        Image line = UiFactory.CreateRect("Image_line", row.Object, 0f, 4f).Object.AddComponent<Image>();
        line.RectTransform.AnchorMin = new Vector2(0f, 0f);
        line.RectTransform.AnchorMax = new Vector2(1f, 0f);
        // Full row width less 40, so a row 1000 wide gets a line of 960.
        line.RectTransform.SizeDelta = new Vector2(-40f, 4f);
        row.Object.SetActive(false);
        return row.Object;
    }

    /// <summary>
    /// Sets a cell's left edge x units from the row's left edge, centred vertically. The height is
    /// fixed at 100, which also replaces the 90 the player picture was created with.
    /// </summary>
    private static void Place(RectTransform rt, float x, float width)
    {
        rt.AnchorMin = new Vector2(0f, 0.5f);
        rt.AnchorMax = new Vector2(0f, 0.5f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.SizeDelta = new Vector2(width, 100f);
        rt.AnchoredPosition = new Vector2(x, 0f);
    }
}
