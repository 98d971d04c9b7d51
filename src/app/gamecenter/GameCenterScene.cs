/*
 * Builds the object trees of the two scenes and hands the finished parts over through public
 * fields. Register gives the engine Build and BuildLoadingScene as the makers of their scenes.
 * Build puts the controller and view manager on the root first, because BuildFrontPage and
 * BuildInfoView then fill in the fields of both; after that those two components drive what was
 * built here. Parts shown only at times, such as the info view, templates, error text and loading
 * overlay, are built once and left inactive, so showing them is a matter of activating them.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Audio;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>
/// Builds the game centre's own scenes in code: "GameCenter_NewDesign" (client, controller, view manager,
/// texts, loader, sound, and the canvas "Canvas_GameCenter" with the front page, the info view and its
/// footer) and "GameCenterLoadingScene". Card parts that are copied bind their buttons as scene-bound
/// listeners, because copies keep only those. Layout in the canvas's 1080x1920 reference units.
/// </summary>
public static class GameCenterScene
{
    /// <summary>Sorting order of the game centre's canvas: above the app's screens, below its popups.</summary>
    public const int CanvasOrder = 10;

    /// <summary>Sorting order of the loading scene's canvas.</summary>
    public const int LoadingCanvasOrder = 12;

    /// <summary>
    /// Fills the front page, the info view before its first game and the loading scene alike, so
    /// moving between them keeps one colour.
    /// </summary>
    private static readonly Color Backdrop = Color.FromHex("#101018");

    /// <summary>Registers both scenes with the engine (again on every new engine).</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Both names are read from the classes that own them, so a renamed scene stays registered
        // under the name used there.
        engine.Scenes.RegisterSource(EnterGameCenter.gameCenterSceneName, Build);
        engine.Scenes.RegisterSource(GCGameLoader.loadingGameSceneName, BuildLoadingScene);
    }

    public static void Build(Scene scene)
    {
        var root = new SceneObject("GameCenter");
        root.AddComponent<GameCenterLocText>();
        root.AddComponent<GameCenterBackend>();
        root.AddComponent<GCGameLoader>();
        // The source must stay silent until code plays something on it.
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        root.AddComponent<GC_Sound>();
        // Kept in locals because the builders below write the scene's objects into the public
        // fields of both components.
        GameCenterViewManager views = root.AddComponent<GameCenterViewManager>();
        GameCenterController controller = root.AddComponent<GameCenterController>();
        controller.GCCamera = new SceneObject("GCCamera", root);
        controller.Debug_ChooseServer_Screen = new SceneObject("Debug_ChooseServer_Screen", root);

        Canvas canvas = UiFactory.CreateCanvas("Canvas_GameCenter", CanvasOrder);
        SceneObject screens = UiFactory.CreateFill("GameCenterScreens", canvas.Object).Object;
        // Added after the screens layer, so arrows, dots and footer lie over the info page instead
        // of under it.
        SceneObject overlay = UiFactory.CreateFill("GameCenterInfoLayer", canvas.Object).Object;
        BuildFrontPage(screens, controller, views);
        BuildInfoView(screens, overlay, views);
        // Templates live in an inactive holder, so the navigator never takes a card for a screen.
        SceneObject templates = UiFactory.CreateFill("Templates", canvas.Object).Object;
        templates.SetActive(false);
        controller.CardTemplate = GameCardTemplate.Build(templates);
        // Created as the canvas's last child so that it covers the screens, the info layer and the
        // footer while it is active.
        SceneObject loading = UiFactory.CreateFill("LoadingOverlay", canvas.Object).Object;
        UiFactory.CreateText(loading, "Text", string.Empty, 40, UiTheme.TextSecondary, TextAnchor.MiddleCenter).RectTransform.Stretch();
        loading.SetActive(false);
        controller.LoadingOverlay = loading;
    }

    public static void BuildLoadingScene(Scene scene)
    {
        // Order 12 against the game centre's 10 puts this canvas in front when both scenes are
        // open.
        Canvas canvas = UiFactory.CreateCanvas("Canvas_GameCenterLoading", LoadingCanvasOrder);
        canvas.Object.AddComponent<Image>().Color = Backdrop;
        GC_LoadingScreen screen = canvas.Object.AddComponent<GC_LoadingScreen>();
        RectTransform box = UiFactory.CreateRect("GraphicsContainer", canvas.Object, 600f, 500f);
        var layout = box.Object.AddComponent<VerticalLayoutGroup>();
        // With both expand flags off the children keep their own size and stand as one centred
        // block, 30 units apart, instead of being spread over the 500 unit box.
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.Spacing = 30f;
        screen.GraphicsContainer = box.Object;
        screen.loadingText = UiFactory.CreateText(box.Object, "LoadingText", string.Empty, 52, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        // The text starts empty; the minimum height holds its row at 90 units so the column does
        // not shift once words arrive.
        screen.loadingText.Object.AddComponent<LayoutElement>().MinHeight = 90f;
    }

    /// <summary>
    /// Binds by component and method name on a scene object, which a copy can keep, unlike a
    /// delegate. The names are plain strings the compiler does not check, so renaming a bound
    /// method means changing the callers here too. The method is called without an argument, and
    /// the same button is returned for chaining.
    /// </summary>
    internal static Button Bound(Button button, SceneObject target, string component, string method)
    {
        button.OnClick.AddPersistent(new PersistentListener { Target = target, ComponentType = component, Method = method, Argument = ListenerArgumentKind.None });
        return button;
    }

    private static void BuildFrontPage(SceneObject parent, GameCenterController controller, GameCenterViewManager views)
    {
        // The slideshow component sits on this page object, so hiding the page for an info view
        // runs its OnDisable, and showing the page again runs OnEnable, which restarts the slides.
        RectTransform page = UiFactory.CreateFill("FrontPage", parent);
        page.Object.AddComponent<Image>().Color = Backdrop;
        // The page starts invisible and deaf to taps. Nothing in this class raises either value,
        // so whoever reveals the page must set both Alpha and Interactable.
        CanvasGroup group = page.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        controller.FrontPage = page.Object;
        views.FrontPage = page.Object;

        // Header: 16:9 picture across the top, slides over it, dots below.
        HeaderSlideShow header = page.Object.AddComponent<HeaderSlideShow>();
        // The height comes from the width: 1080 * 9 / 16 = 607.5, rounded up to 608.
        RectTransform headerArea = ScreenKit.PlaceTop(UiFactory.CreateRect("Header", page.Object), 0f, 304f, 1080f, 608f);
        headerArea.Object.AddComponent<Image>().Color = UiTheme.Surface;
        header.DefaultHeaderImage = UiFactory.CreateFill("DefaultHeader", headerArea.Object).Object.AddComponent<Image>();
        // Fully transparent while there is no picture, because an image without a sprite would
        // show as a white block over the surface colour.
        header.DefaultHeaderImage.Color = new Color(1f, 1f, 1f, 0f);
        Button headerButton = headerArea.Object.AddComponent<Button>();
        // A tap ends the current picture's waiting time and so brings the next slide; during a
        // cross-fade it has no effect.
        headerButton.OnClick.AddListener(header.SetWaitTimeLeftToZero);
        RectTransform slides = UiFactory.CreateFill("SlideShow", headerArea.Object);
        // Slides and dots each get a canvas group of their own, which lets the slideshow fade them
        // in without touching the rest of the page.
        header.SlideShowGO = slides.Object.AddComponent<CanvasGroup>();
        header.ImageA = UiFactory.CreateFill("ImageA", slides.Object).Object.AddComponent<Image>();
        // Must come after ImageA: the slideshow fades only ImageB, in or out, over a picture
        // standing still in ImageA.
        header.ImageB = UiFactory.CreateFill("ImageB", slides.Object).Object.AddComponent<Image>();
        RectTransform dots = UiFactory.CreateRect("Dots", headerArea.Object, 600f, 40f);
        // Both anchors at the header's bottom centre tie the row to that edge, 36 units up,
        // whatever the header's height.
        dots.AnchorMin = dots.AnchorMax = new Vector2(0.5f, 0f);
        dots.AnchoredPosition = new Vector2(0f, 36f);
        var dotRow = dots.Object.AddComponent<HorizontalLayoutGroup>();
        dotRow.ChildAlignment = TextAnchor.MiddleCenter;
        dotRow.ChildForceExpandWidth = false;
        // The row only positions the dots and leaves their size alone, so each keeps its 28 units;
        // with 18 between them, neighbours are 46 apart from centre to centre.
        dotRow.ChildControlWidth = false;
        dotRow.ChildControlHeight = false;
        dotRow.Spacing = 18f;
        header.DotContainer = dots.Object.AddComponent<CanvasGroup>();
        // Parented to the page and not to the dot row, where even the template would stand among
        // the real dots.
        header.DotTemplate = Dot(page.Object, "HeaderDot");

        Button exit = UiFactory.CreateButton(page.Object, "ExitGameCenterButton", "X", null, new Color(0f, 0f, 0f, 0.45f));
        ScreenKit.PlaceTop(exit.RectTransform(), 460f, 70f, 100f, 100f);
        exit.OnClick.AddListener(views.ExitGameCenter);

        ScreenKit.Label(page.Object, "GameListTitle", "Spilcenter", 60, UiTheme.TextPrimary, TextAnchor.MiddleLeft, 680f, 980f, 90f, bold: true);

        // The list of cards.
        ScrollRect scroll = UiFactory.CreateScrollView(page.Object, "GameList", vertical: true, horizontal: false, out RectTransform content);
        scroll.RectTransform().AnchorMin = new Vector2(0f, 0f);
        scroll.RectTransform().AnchorMax = new Vector2(1f, 1f);
        // The lower 200 units are left to the footer of that height, the upper 740 to header and
        // title. On a 1920 unit canvas the list is 1920 - 200 - 740 = 980 high.
        scroll.RectTransform().OffsetMin = new Vector2(0f, 200f);
        scroll.RectTransform().OffsetMax = new Vector2(0f, -740f);
        var grid = content.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(490f, 560f);
        grid.Spacing = new Vector2(30f, 30f);
        // The widths add up to the full canvas: 35 + 490 + 30 + 490 + 35 = 1080. Changing padding,
        // spacing or cell size means rebalancing the others.
        grid.Padding = new RectOffset(35, 35, 10, 40);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // Lets the content grow with its rows, which gives the scroll view its range. Four games
        // make two rows: 10 + 560 + 30 + 560 + 40 = 1200 units, more than the 980 visible.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // On autoloading the view manager reads a card's sibling index as its game index, so
        // another child placed before the cards would shift it.
        controller.CardContainer = content.Object;

        RectTransform spinner = UiFactory.CreateRect("AppListSpinner", page.Object, 200f, 200f);
        ScreenKit.PlaceTop(spinner, 0f, 1100f, 200f, 200f);
        // Controller and view manager share this one spinner; opening an info view hides it
        // through the second reference.
        controller.AppListSpinner = spinner;
        views.spinnerIcon = spinner.Object;

        SceneObject error = ScreenKit.Label(page.Object, "ConnectionError", string.Empty, 48, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1100f, 900f, 200f).Object;
        error.SetActive(false);
        controller.ConnectionErrorMessageGO = error;

        // Footer with the intro button that opens the first game.
        Image footer = UiFactory.CreatePanel(page.Object, "FrontPageFooter", UiTheme.Surface, 0);
        // Stretched along the bottom edge: with the anchors spanning the width, a SizeDelta of 0
        // in X means full width, and the bottom pivot lets the 200 units grow upwards.
        footer.RectTransform.AnchorMin = new Vector2(0f, 0f);
        footer.RectTransform.AnchorMax = new Vector2(1f, 0f);
        footer.RectTransform.Pivot = new Vector2(0.5f, 0f);
        footer.RectTransform.SizeDelta = new Vector2(0f, 200f);
        Button intro = UiFactory.CreateButton(footer.Object, "IntroScreenFooterButton", string.Empty, views.OpenFirstGameFromList);
        ScreenKit.PlaceCentre(intro.RectTransform(), 0f, 0f, 760f, 130f);
        // Relies on CreateButton naming its label child "Text"; if that name changes, Find gives
        // null and the build fails here.
        intro.Object.Find("Text")!.Name = "Text_PlayButton";
        controller.FrontPageFooter = footer.Object;
        views.IntroScreenFooterButton = intro;
    }

    /// <summary>
    /// Splits the view over two parents: picture and logo go below the screens layer, controls and
    /// footer into the overlay. All of it ends inactive until ShowGameInfoScreen switches it on.
    /// </summary>
    private static void BuildInfoView(SceneObject screens, SceneObject overlay, GameCenterViewManager views)
    {
        RectTransform active = UiFactory.CreateFill("ActiveView", screens);
        views.ActiveView = active.Object;
        // Background and logo are made before any card copy is added to this parent, so the copied
        // page comes to lie over them.
        views.BackgroundImage = UiFactory.CreateFill("InfoBackground", active.Object).Object.AddComponent<Image>();
        views.BackgroundImage.Color = Backdrop;
        views.BackgroundImage.PreserveAspect = true;
        RectTransform logo = ScreenKit.PlaceTop(UiFactory.CreateRect("InfoLogo", active.Object), 0f, 360f, 800f, 300f);
        views.GameTitleAndLogoImage = logo.Object.AddComponent<Image>();
        views.GameTitleAndLogoImage.PreserveAspect = true;
        active.Object.SetActive(false);

        RectTransform nav = UiFactory.CreateFill("ViewNavigation", overlay);
        views.ViewNavigation = nav.Object;
        Button prev = UiFactory.CreateButton(nav.Object, "PrevGameButton", "<", views.GoToPrevGameInList, new Color(0f, 0f, 0f, 0.45f));
        ScreenKit.PlaceTop(prev.RectTransform(), -470f, 900f, 110f, 160f);
        Button next = UiFactory.CreateButton(nav.Object, "NextGameButton", ">", views.GoToNextGameInList, new Color(0f, 0f, 0f, 0.45f));
        ScreenKit.PlaceTop(next.RectTransform(), 470f, 900f, 110f, 160f);
        RectTransform dots = ScreenKit.PlaceTop(UiFactory.CreateRect("NavigationDots", nav.Object), 0f, 1180f, 700f, 40f);
        var row = dots.Object.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.Spacing = 18f;
        views.NavigationIndexTransform = dots.Object;
        // Kept out of the dot row because UpdateIndexIndicator compares that row's child count
        // with the number of games, and a template in it would count as a game.
        views.DotTemplate = Dot(nav.Object, "NavigationDot");
        nav.Object.SetActive(false);

        // Built last since the footer needs the arrows and the dot row, which it hides when there
        // is just one game.
        views.InfoFooter = InfoFooterBuilder.Build(overlay, views, prev.Object, next.Object, dots.Object);
        views.InfoFooter.Object.SetActive(false);
    }

    /// <summary>
    /// Returns an inactive template, so the code copying it has to activate each copy. It is white,
    /// and later only its alpha is changed to mark the current dot.
    /// </summary>
    private static SceneObject Dot(SceneObject parent, string name)
    {
        Image dot = UiFactory.CreatePanel(parent, name, Color.White, 14);
        dot.RectTransform.SizeDelta = new Vector2(28f, 28f);
        dot.Object.SetActive(false);
        return dot.Object;
    }
}
