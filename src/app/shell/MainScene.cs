/*
 * Assembles the scene from code in one pass: `Build` creates the camera and the app's controller
 * objects, then the three canvases, then the navigator, whose fields are filled with the
 * background, loading, popup and toast objects that the private builders return or assign. Screen
 * builders run only after that wiring, through a shared context, and the names they report decide
 * which placeholders follow. The static settings (`ScreenBuilders`, `DiscoverBuilders`,
 * `StartScreen`) are read during the build, so they must be set before it. The popup's two buttons
 * are then kept in place frame by frame by `PopupButtonLayout`.
 */
using System.Numerics;
using System.Reflection;
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Builds the app's main scene in code: the camera, the background, the screens canvas with every
/// registered <see cref="IScreenBuilder"/>'s screens and a placeholder for each other known screen, the
/// popup layer with the navigator's own screens ("PopupLoading", "PopupOverlay", "ToastOverlay") and the
/// developer access-code prompt, and the app object with the navigator, the loading texts, the backend
/// and developer mode. Main thread; run by the scene manager as the source of <see cref="SceneName"/>.
/// </summary>
public static class MainScene
{
    public const string SceneName = "Main";

    /// <summary>Sort orders of the three canvases; the popup blur lies between screens and popups.</summary>
    public const int BackgroundCanvasOrder = -10;
    public const int ScreensCanvasOrder = 0;
    /// <summary>
    /// The gap above the screens canvas leaves room for the blur, which `BuildPopupOverlay` puts
    /// one step below this value.
    /// </summary>
    public const int PopupCanvasOrder = 20;

    /// <summary>Screens later features fill; each gets a placeholder until a builder claims its name.</summary>
    public static readonly IReadOnlyList<string> PlaceholderScreens =
    [
        "ReadyToPlay", "LoginForm", "UnknownDevice", "VerifyEmail", "SelectAvatar", "CropAvatar",
        "MenuSettings", "MenuSupport", "MenuTerms", "MenuHelpFAQ", "MenuFriends", "MenuNotifications",
        "MenuPrizes", "MenuPrizeItem", "MenuCoin", "MenuCoinItem", "MenuCoinReceipt", "MenuGameCenter",
        "Agreements", "UserSurvey", "RateMovie",
        "GenericSurvey_Welcome", "GenericSurvey_Question", "GenericSurvey_ThankYou",
        "ScreengramIntro", "ScreengramMain", "ScreengramCreation", "ScreengramEditor", "ScreengramViewer",
        "ScreengramReservation", "ScreengramConfirmation",
        "PopupScreengramPromotion", "PopupDynamicPromotion", "PopupSendAFriendRequest", "PopupInviteFriendsToSupport",
    ];

    /// <summary>Builders added by code (tests); builders in the app assembly are found by themselves.</summary>
    public static List<IScreenBuilder> ScreenBuilders { get; } = new();

    /// <summary>Whether builders in the app assembly are discovered (off in tests that want placeholders only).</summary>
    public static bool DiscoverBuilders { get; set; } = true;

    /// <summary>The screen the navigator starts on.</summary>
    public static string StartScreen { get; set; } = CanvasController.HomeScreen;

    /// <summary>The builders used for the next build: added ones first, then discovered ones, by order.</summary>
    public static List<IScreenBuilder> ResolveBuilders()
    {
        // Copies the list, so discovered builders are not added to the shared `ScreenBuilders` and
        // repeated calls do not pile up.
        List<IScreenBuilder> all = new(ScreenBuilders);
        if (DiscoverBuilders)
        {
            // Sorting by full name with ordinal comparison makes the result independent of the
            // order in which reflection returns the types. `IsPublic` is false for nested types,
            // so a builder nested in another class is not discovered.
            foreach (Type t in typeof(MainScene).Assembly.GetTypes()
                         .Where(t => t is { IsClass: true, IsAbstract: false, IsPublic: true } && typeof(IScreenBuilder).IsAssignableFrom(t))
                         .OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                // A type without a public parameterless constructor is skipped, since it could not
                // be created here. A type already present is skipped too, so an instance added by
                // hand replaces the discovered one instead of building its screens twice.
                if (t.GetConstructor(Type.EmptyTypes) != null && !all.Exists(b => b.GetType() == t))
                {
                    all.Add((IScreenBuilder)Activator.CreateInstance(t)!);
                }
            }
        }

        // `OrderBy` is a stable sort, so equal orders keep the sequence from above. With an added
        // builder of order 0 and discovered ones of order 0 and -5, the -5 one runs first, then
        // the added one, then the other.
        return all.OrderBy(b => b.Order).ToList();
    }

    /// <summary>
    /// The order of steps matters: the backend exists before the sign-in listeners that capture it,
    /// developer mode before the prompt and the placeholders that receive it, and the navigator's
    /// fields are set before a builder can reach it through the context. An exception from a
    /// builder ends the build with the later steps undone.
    /// </summary>
    public static void Build(Scene scene)
    {
        Renderer.ClearColor = UiTheme.Background;

        // The tag is what lets code that looks up the main camera by tag find this object.
        SceneObject cameraObj = new("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = UiTheme.Background;

        SceneObject app = new("App");
        // Created without the app object as parent, unlike the controllers below; developer mode
        // is added to this same object further down.
        SceneObject gameCenter = new("GameCenter");
        gameCenter.AddComponent<EnterGameCenter>();
        Backend backend = new SceneObject("Backend", app).AddComponent<Backend>();
        new SceneObject("AudioCenter", app).AddComponent<AudioCenter>();
        SignInWithApple apple = new SceneObject("SignInWithApple", app).AddComponent<SignInWithApple>();
        // Success and failure both pass through `AppleSignInResult.From`, so the backend receives
        // its own result type and not the event's arguments.
        apple.onLogin.AddListener(args => backend.AppleSignIn(AppleSignInResult.From(args)));
        apple.onError.AddListener(args => backend.AppleSignInFailed(AppleSignInResult.From(args)));
        new SceneObject("Notifications", app).AddComponent<Social.Notifications>();
        new SceneObject("AndroidPermissionBridge", app).AddComponent<Social.AndroidPermissionBridge>();
        new SceneObject("FriendsController", app).AddComponent<Social.FriendsController>();
        new SceneObject("GenericSurveyController", app).AddComponent<Social.GenericSurveyController>();
        new SceneObject("RateMovieController", app).AddComponent<Social.RateMovieController>();
        LoadingScreen loading = new SceneObject("LoadingScreen", app).AddComponent<LoadingScreen>();
        _ = loading;

        (SceneObject bgImage, SceneObject effects) = BuildBackground();

        Canvas screens = UiFactory.CreateCanvas("Canvas", ScreensCanvasOrder);
        Canvas popups = UiFactory.CreateCanvas("PopupCanvas", PopupCanvasOrder);

        CanvasController nav = new SceneObject("CanvasController", app).AddComponent<CanvasController>();
        // Only the name is stored here, because the start screen itself is made later by a builder
        // or as a placeholder.
        nav.CurrentCanvasName = StartScreen;
        nav.BackgroundImageGO = bgImage;
        nav.BackgroundEffects = effects;

        BuildLoadingOverlay(popups.Object, nav);
        nav.PopupOverlayManager = BuildPopupOverlay(popups.Object);
        DeveloperMode dev = gameCenter.AddComponent<DeveloperMode>();
        dev.PinPromptWindow = BuildPinPrompt(popups.Object, dev);
        nav.ToastText = BuildToast(popups.Object);
        nav.PasteOverlayTemplate = PasteBubble.BuildTemplate(popups.Object);

        MainSceneContext context = new(scene, screens.Object, popups.Object, app, nav);
        // Ordinal comparison makes screen names case-sensitive: a builder that reports "loginform"
        // does not claim "LoginForm", and the placeholder is still made.
        HashSet<string> built = new(StringComparer.Ordinal);
        foreach (IScreenBuilder b in ResolveBuilders())
        {
            b.Build(context);
            // Names count as built because the builder reports them, not because a screen was
            // found. A name listed in `ScreenNames` without being made in `Build` therefore gets
            // no placeholder either.
            built.UnionWith(b.ScreenNames);
        }

        foreach (string name in PlaceholderScreens)
        {
            // Runs after the last builder, so a name claimed by a high-order builder is known by
            // now. A builder may also report names outside the placeholder list; they have no
            // effect here.
            if (!built.Contains(name))
            {
                PlaceholderScreen.Build(context, name, dev);
            }
        }

        // Screens built after the app texts listed the text groups (stand-ins, late builders) are text groups too.
        if (app.GetComponentInChildren<TextGroupReferences>(includeInactive: true) is { } groups)
        {
            foreach (SceneObject screen in screens.Object.Children.Concat(popups.Object.Children))
            {
                // The check keeps a screen that was listed earlier from being entered twice.
                if (!groups.TextGroupGOsList.Contains(screen))
                {
                    // The object and its name go into two lists at the same time, so that entries
                    // added here stay paired by position; add to both or to neither.
                    groups.TextGroupGOsList.Add(screen);
                    groups.TextGroupNamesList.Add(screen.Name);
                }
            }
        }

        // Feature popups on the main canvas stay under the shared popup layer but over the screens.
        foreach (SceneObject child in screens.Object.Children.ToArray())
        {
            if (child.Name.StartsWith(CanvasController.PopupPrefix, StringComparison.Ordinal))
            {
                // Moving children to the end while walking a copy of the list keeps the popups'
                // own order: from A, PopupX, B, PopupY the first move gives A, B, PopupY, PopupX
                // and the second A, B, PopupX, PopupY. Walking the live list would change it
                // during the loop.
                child.SetAsLastSibling();
            }
        }
    }

    /// <summary>
    /// Returns the plain fill and the glow layer as separate objects, so the navigator can handle
    /// one without the other. The effects are created second and lie over the image.
    /// </summary>
    private static (SceneObject Image, SceneObject Effects) BuildBackground()
    {
        Canvas bg = UiFactory.CreateCanvas("BackgroundCanvas", BackgroundCanvasOrder);
        RectTransform image = UiFactory.CreateFill("BackgroundImage", bg.Object);
        image.Object.AddComponent<Image>().Color = UiTheme.Background;

        RectTransform effects = UiFactory.CreateFill("BackgroundEffects", bg.Object);
        BackgroundGlow glow = effects.Object.AddComponent<BackgroundGlow>();
        (float X, float Y, float Size, float Alpha)[] spots = [(-320, 620, 1100, 0.22f), (380, -180, 1200, 0.14f), (-200, -760, 1000, 0.12f)];
        int i = 0;
        foreach ((float x, float y, float size, float alpha) in spots)
        {
            // The counter only makes the names distinct: Glow0, Glow1 and Glow2.
            RectTransform g = UiFactory.CreateRect("Glow" + i++, effects.Object, size, size);
            Image img = g.Object.AddComponent<Image>();
            img.Sprite = BackgroundGlow.GlowSprite();
            img.Color = UiTheme.Primary.WithAlpha(alpha);
            // The glows are decoration, so they must not take part in touch hits.
            img.RaycastTarget = false;
            ScreenKit.PlaceCentre(g, x, y, size, size);
            glow.Glows.Add(g);
        }

        return (image.Object, effects.Object);
    }

    /// <summary>
    /// Fills the navigator's loading fields directly instead of returning a value, because it has
    /// several objects to hand over: the root, the backdrop, the spinner and the bar.
    /// </summary>
    private static void BuildLoadingOverlay(SceneObject parent, CanvasController nav)
    {
        CanvasGroup screen = ScreenKit.CreateScreen(parent, CanvasController.PopupLoadingName);
        SceneObject root = screen.Object;
        nav.LoadingScreenGO = root;

        RectTransform bg = UiFactory.CreateFill("LoadingBG", root);
        Image bgImage = bg.Object.AddComponent<Image>();
        bgImage.Color = Color.FromHex("#0B0B12").WithAlpha(0.88f);
        nav.LoadingBGImage = bgImage;

        Image card = UiFactory.CreatePanel(root, "LoadingPanel", UiTheme.Surface, UiTheme.PanelRadius);
        card.RaycastTarget = false;
        ScreenKit.PlaceCentre(card.RectTransform, 0, 0, 760, 520);

        Text text = ScreenKit.Label(card.Object, "LoadingText", LoadingScreen.GetTextStringStatic(), 48, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 370, 700, 110);
        _ = text;

        RectTransform spinner = SpinnerDots.Build(card.Object, "LoadingSpinner");
        ScreenKit.PlaceTop(spinner, 0, 190, 180, 180);
        nav.LoadingSpinner = spinner.Object;

        // The progress frame takes the same spot in the card as the spinner (offset 190), so the
        // two are meant to be shown in turn; the frame starts inactive at the end of this method.
        Image frame = UiFactory.CreatePanel(card.Object, "LoadingProgressFrame", UiTheme.Background, 22);
        frame.RaycastTarget = false;
        ScreenKit.PlaceTop(frame.RectTransform, 0, 190, 620, 56);
        Image bar = UiFactory.CreatePanel(frame.Object, "LoadingProgressBar", UiTheme.Primary, 18);
        bar.RaycastTarget = false;
        RectTransform brt = bar.RectTransform;
        // With both anchors and the pivot on the left edge, a change of width grows the bar to the
        // right only. It starts 15 in from the left of a 620 wide frame, so a width of 590 leaves
        // the same 15 on the right.
        brt.AnchorMin = brt.AnchorMax = new Vector2(0f, 0.5f);
        brt.Pivot = new Vector2(0f, 0.5f);
        brt.AnchoredPosition = new Vector2(15f, 0f);
        brt.SizeDelta = new Vector2(90f, 36f);
        nav.LoadingProgressBar = bar;
        frame.Object.SetActive(false);
    }

    /// <summary>
    /// Builds the popup once with empty texts and returns the view, whose fields are the handles
    /// for filling it later. Creation order is also layering: blocker, shadow, card, then the
    /// mascot on top.
    /// </summary>
    private static PopupUIManager BuildPopupOverlay(SceneObject parent)
    {
        CanvasGroup screen = ScreenKit.CreateScreen(parent, CanvasController.PopupOverlayName);
        SceneObject root = screen.Object;
        PopupUIManager view = root.AddComponent<PopupUIManager>();
        // Gives base + 20 - 1, which is base + 19: above the screens canvas at order 0 and just
        // below the popup canvas at 20, so the popup itself stays sharp.
        view.BlurDrawOrder = Canvas.OverlayDrawOrderBase + PopupCanvasOrder - 1;

        // Catches every touch so the screen below cannot be used while the popup is open.
        RectTransform blocker = UiFactory.CreateFill("PopupBlocker", root);
        // Made before the card, so the card's buttons lie above it and still receive their
        // touches.
        blocker.Object.AddComponent<Image>().Color = Color.Clear;

        Image shadow = UiFactory.CreatePanel(root, "PopupShadow", Color.Black.WithAlpha(0.35f), 0);
        shadow.Sprite = UiSprites.Shadow(48);
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        // The shadow is 80 wider and 100 taller than the card and sits 20 lower in value (-80
        // against -60), so it shows 40 at either side but 70 at one end and 30 at the other.
        ScreenKit.PlaceCentre(shadow.RectTransform, 0, -80, 980, 1020);

        Image card = UiFactory.CreatePanel(root, "PopupPanel", Color.FromHex("#FFFFFF"), UiTheme.PanelRadius);
        ScreenKit.PlaceCentre(card.RectTransform, 0, -60, 900, 920);

        RectTransform icon = UiFactory.CreateRect("PelloIcon", root, 380, 380);
        // The card spans -60 plus and minus 460, so from -520 to 400; an icon centred on 420
        // straddles that 400 edge. Its parent is the root and not the card.
        ScreenKit.PlaceCentre(icon, 0, 420, 380, 380);
        Image pello = UiFactory.CreateRect("PelloImage", icon.Object, 380, 380).Object.AddComponent<Image>();
        pello.RectTransform.Stretch();
        pello.PreserveAspect = true;
        pello.RaycastTarget = false;
        view.PelloIconGO = icon.Object;
        view.PelloImage = pello;
        // Walks the enum itself, so a new message type gets an entry without a change here.
        // `Mascots.For` paints on first use, which means the mascots are painted during the scene
        // build.
        foreach (MessageType kind in Enum.GetValues<MessageType>())
        {
            view.SpritesForPopup.Add(new MascotImageStruct { MessageType = kind, PelloSprite = Mascots.For(kind) });
        }

        Color ink = Color.FromHex("#24212F");
        view.PopupOverlayTextTitle = ScreenKit.Label(card.Object, "PopupTitle", string.Empty, 64, ink, TextAnchor.MiddleCenter, 280, 800, 110, bold: true);
        view.PopupOverlayText = ScreenKit.Label(card.Object, "PopupText", string.Empty, 52, Color.FromHex("#4A4658"), TextAnchor.UpperCenter, 520, 800, 340);

        view.BN_Popup1 = ScreenKit.Button(card.Object, "BN_Popup1", "OK", () => { }, 215, 815, 390, 140);
        view.BN_Popup2 = ScreenKit.Button(card.Object, "BN_Popup2", "Annuller", () => { }, -215, 815, 390, 140, Color.FromHex("#6E6A80"));
        // The empty click handlers only satisfy the button helper; clearing them leaves both
        // events without listeners until the popup is filled.
        view.BN_Popup1.OnClick.RemoveAllListeners();
        view.BN_Popup2.OnClick.RemoveAllListeners();
        root.AddComponent<PopupButtonLayout>().View = view;
        return view;
    }

    private static Text BuildToast(SceneObject parent)
    {
        CanvasGroup screen = ScreenKit.CreateScreen(parent, CanvasController.ToastOverlayName);
        // The toast lies on the popup layer above the screens, so its group must let touches
        // through to what is below.
        screen.BlocksRaycasts = false;
        screen.Interactable = false;
        Image pill = UiFactory.CreatePanel(screen.Object, "ToastPanel", Color.FromHex("#2A2838").WithAlpha(0.96f), 60);
        pill.RaycastTarget = false;
        RectTransform rt = pill.RectTransform;
        // Anchored to the bottom centre, so the offset of 300 is measured from the lower screen
        // edge whatever the screen height.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(920, 150);
        rt.AnchoredPosition = new Vector2(0, 300);
        Text t = UiFactory.CreateText(pill.Object, "ToastText", string.Empty, 44, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.RectTransform.Stretch(40, 10, 40, 10);
        return t;
    }

    /// <summary>
    /// Made as a plain fill and not through `CreateScreen`, and returned inactive: it stays hidden
    /// until something activates the object kept in `PinPromptWindow`.
    /// </summary>
    private static SceneObject BuildPinPrompt(SceneObject parent, DeveloperMode dev)
    {
        RectTransform window = UiFactory.CreateFill("DeveloperPinPrompt", parent);
        window.Object.AddComponent<Image>().Color = Color.FromHex("#07070C").WithAlpha(0.8f);
        Image card = UiFactory.CreatePanel(window.Object, "PinPanel", UiTheme.Surface, UiTheme.PanelRadius);
        ScreenKit.PlaceCentre(card.RectTransform, 0, 0, 820, 1180);
        ScreenKit.Label(card.Object, "PinTitle", "Adgangskode", 60, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110, 760, 100, bold: true);
        AccessCodePrompt prompt = window.Object.AddComponent<AccessCodePrompt>();
        prompt.Display = ScreenKit.Label(card.Object, "PinDots", string.Empty, 64, UiTheme.Primary, TextAnchor.MiddleCenter, 240, 760, 110);
        prompt.Value = string.Empty;
        // The prompt only collects the digits; the entered code is handed to developer mode, which
        // does the checking.
        prompt.OnSubmit.AddListener(dev.CheckPinCode);
        string[] keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "⌫", "0", "OK"];
        for (int i = 0; i < keys.Length; i++)
        {
            // A copy per pass, because the click lambda runs long after the loop. Capturing `i`
            // instead would leave the digit keys reading index 12, past the end of the array.
            string k = keys[i];
            float x = ((i % 3) - 1) * 240f;
            // Three columns and four rows: "1" (index 0) lands at -240, 420, "5" (index 4) at 0,
            // 610 and "OK" (index 11) at 240, 990. Keys of 210 by 160 on steps of 240 and 190
            // leave gaps of 30 both ways.
            float y = 420f + ((i / 3) * 190f);
            string name = k switch { "⌫" => "PinKeyBack", "OK" => "PinKeyOK", _ => "PinKey" + k };
            Action click = k switch { "⌫" => prompt.Backspace, "OK" => prompt.Submit, _ => () => prompt.Append(k) };
            ScreenKit.Button(card.Object, name, k, click, x, y, 210, 160, k == "OK" ? UiTheme.Primary : UiTheme.SurfaceRaised);
        }

        window.Object.SetActive(false);
        return window.Object;
    }
}

/// <summary>Centres the popup's one button, or sets two side by side, whenever the popup is filled.</summary>
public class PopupButtonLayout : Component
{
    /// <summary>
    /// Must be set by whoever adds the component; while it or one of its buttons is missing, the
    /// layout does nothing.
    /// </summary>
    public PopupUIManager? View;

    /// <summary>
    /// Checks the buttons' active state each frame, so code that shows or hides one needs no call
    /// to this class. Running in the late step picks up changes made in the same frame's updates.
    /// </summary>
    protected override void LateUpdate()
    {
        if (View is not { BN_Popup1: { } ok, BN_Popup2: { } cancel })
        {
            return;
        }

        bool two = ok.Object.ActiveSelf && cancel.Object.ActiveSelf;
        // With both shown, widths of 390 centred on 215 and -215 cover 20 to 410 and -410 to -20,
        // a gap of 40. Otherwise `BN_Popup1` moves to the middle and widens to 520.
        Place(ok, two ? 215 : 0, two ? 390 : 520);
        Place(cancel, -215, 390);
    }

    private static void Place(Button b, float x, float width)
    {
        RectTransform rt = b.Image!.RectTransform;
        // Exact float comparison works because the values compared are the same constants written
        // here earlier. It avoids writing an unchanged layout every frame; the vertical position
        // and height are kept.
        if (rt.AnchoredPosition.X != x || rt.SizeDelta.X != width)
        {
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
            rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
        }
    }
}
