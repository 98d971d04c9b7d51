/*
 * Builds simple screens by name. Build has the context create an empty screen, then picks one of
 * three layouts: a popup box, the home screen, or a titled card that the profile extends. Widgets
 * are laid out through ScreenKit, mostly by their centres in 1080x1920 reference units, and their
 * clicks go to CanvasController's static calls or to the DeveloperMode passed in. The home and
 * profile layouts also hand some of their widgets to that DeveloperMode by setting its fields, so
 * it can work on them after the build.
 */
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Stand-in screens for the ones later features build: a titled card so navigation can be used now.
/// The home screen's stand-in also offers the menu screens and the popups, toasts and loading overlay,
/// and the profile's stand-in ("MenuSettings") carries the avatar that opens developer mode.
/// </summary>
public static class PlaceholderScreen
{
    /// <summary>
    /// The name alone selects the layout, and the popup test comes first, so a name with the popup
    /// prefix gets the box whatever else it matches.
    /// </summary>
    public static CanvasGroup Build(MainSceneContext context, string name, DeveloperMode dev)
    {
        CanvasGroup screen = context.CreateScreen(name);
        SceneObject root = screen.Object;
        bool popup = name.StartsWith(CanvasController.PopupPrefix, StringComparison.Ordinal);
        if (popup)
        {
            // The half-transparent black image on the root dims what lies behind the box.
            root.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);
            Image box = UiFactory.CreatePanel(root, "Panel", UiTheme.Surface, UiTheme.PanelRadius);
            ScreenKit.PlaceCentre(box.RectTransform, 0, 0, 860, 700);
            ScreenKit.Label(box.Object, "Text_Title", TitleOf(name), 56, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 160, 780, 120, bold: true);
            // The button's y is measured from the box's top edge: centre 560 and height 140 span
            // 490 to 630 of the box's 700. "OK" is both the built-in label and the text key.
            ScreenKit.Localize(ScreenKit.Button(box.Object, "CloseButton", "OK", CanvasController.HidePopupStatic, 0, 560, 480, 140), "OK");
            return screen;
        }

        // Home gets neither the card nor a back button, since both exist to lead back to it.
        if (name == CanvasController.HomeScreen)
        {
            BuildHome(root, dev);
            return screen;
        }

        bool profile = name == "MenuSettings";
        // Menu screens and the avatar cropper get a back button; the other card screens offer just
        // the card's button to the home screen. The profile's card sits lower to clear the avatar:
        // centred at 1010 it starts at 730, while the avatar ends at 650.
        BuildCard(root, name, withBackButton: name.StartsWith(CanvasController.MenuPrefix, StringComparison.Ordinal) || name == "CropAvatar", cardTop: profile ? 1010 : 760);
        if (profile)
        {
            BuildProfileBits(root, dev);
        }

        return screen;
    }

    /// <summary>
    /// The stand-in's title, "coming soon" card and way home. The texts are the screen's own text group
    /// ("Text_Title", "Text_Body", "Text_HomeButton"), so the market's app texts name it in its language.
    /// </summary>
    public static void BuildCard(SceneObject root, string name, bool withBackButton, float cardTop = 760)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (withBackButton)
        {
            ScreenKit.BackButton(root);
        }

        ScreenKit.Label(root, "Text_Title", TitleOf(name), 72, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 260, 900, 140, bold: true);
        Image card = UiFactory.CreatePanel(root, "Panel", UiTheme.Surface, UiTheme.PanelRadius);
        // cardTop is the y of the card's centre, because PlaceTop positions by the middle. The
        // default 760 with height 560 spans 480 to 1040, below the title, which ends at 330.
        ScreenKit.PlaceTop(card.RectTransform, 0, cardTop, 920, 560);
        ScreenKit.Label(card.Object, "Text_Body", "Denne skærm er på vej.", 44, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 120, 820, 100);
        // Positions inside the card count from the card's own top, so moving the card moves its
        // text and button along.
        ScreenKit.Localize(ScreenKit.Button(card.Object, "HomeButton", "Til forsiden", () => CanvasController.GotoStatic(CanvasController.HomeScreen), 0, 400, 560, 140), "HomeButton");
    }

    /// <summary>The built-in title of a stand-in screen (the app texts replace it); the name itself only for a screen nobody named.</summary>
    public static string TitleOf(string name) => Titles.TryGetValue(name, out string? title) ? title : name;

    /// <summary>Built-in (Danish) titles of the screens that still have stand-ins.</summary>
    public static readonly IReadOnlyDictionary<string, string> Titles = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["LoginForm"] = "Log ind",
        ["UnknownDevice"] = "Velkommen",
        ["VerifyEmail"] = "Bekræft e-mail",
        ["SelectAvatar"] = "Vælg avatar",
        ["CropAvatar"] = "Beskær billede",
        ["MenuSettings"] = "Profil",
        ["MenuSupport"] = "Support",
        ["MenuTerms"] = "Vilkår",
        ["MenuHelpFAQ"] = "Hjælp",
        ["MenuFriends"] = "Venner",
        ["MenuNotifications"] = "Beskeder",
        ["MenuPrizes"] = "Præmier",
        ["MenuPrizeItem"] = "Præmie",
        ["MenuCoin"] = "Mønter",
        ["MenuCoinItem"] = "Mønttilbud",
        ["MenuCoinReceipt"] = "Kvittering",
        ["MenuGameCenter"] = "GameCenter",
        ["MenuTrailerQuizFrontPage"] = "Trailerquiz",
        ["Agreements"] = "Aftaler",
        ["UserSurvey"] = "Om dig",
        ["RateMovie"] = "Bedøm filmen",
        ["GenericSurvey_Welcome"] = "Undersøgelse",
        ["GenericSurvey_Question"] = "Spørgsmål",
        ["GenericSurvey_ThankYou"] = "Tak!",
        ["ScreengramIntro"] = "Screengram",
        ["ScreengramMain"] = "Screengram",
        ["ScreengramCreation"] = "Nyt kort",
        ["ScreengramEditor"] = "Rediger kort",
        ["ScreengramViewer"] = "Dit kort",
        ["ScreengramReservation"] = "Reservation",
        ["ScreengramConfirmation"] = "Bekræftelse",
        ["PopupScreengramPromotion"] = "Screengram",
        ["PopupDynamicPromotion"] = "Nyhed",
        ["PopupSendAFriendRequest"] = "Venneanmodning",
        ["PopupInviteFriendsToSupport"] = "Inviter venner",
    };

    private static void BuildHome(SceneObject root, DeveloperMode dev)
    {
        ScreenKit.Label(root, "Title", "Marquee", 110, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 835, 960, 180, bold: true);
        ScreenKit.Label(root, "Subtitle", "Klar til at spille?", 48, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 960, 960, 90);

        (string Label, string Screen)[] menus = [("Profil", "MenuSettings"), ("Præmier", "MenuPrizes"), ("Venner", "MenuFriends"), ("Beskeder", "MenuNotifications")];
        // Lays the buttons out in two columns: an even index goes left, an odd one right, and the
        // integer division i / 2 gives the row. Index 3 lands at x 250, y 1130 + 170 = 1300.
        for (int i = 0; i < menus.Length; i++)
        {
            (string label, string target) = menus[i];
            // target is declared inside the loop body, so each click handler keeps its own screen
            // name.
            ScreenKit.Button(root, "Open" + target, label, () => CanvasController.GotoStatic(target), i % 2 == 0 ? -250 : 250, 1130 + (i / 2 * 170), 460, 140, UiTheme.SurfaceRaised);
        }

        (string Label, Action Run)[] demos =
        [
            ("Popup", () => CanvasController.PopupYesNoStatic("Vil du prøve en popup mere?", MessageType.Default, () => CanvasController.ShowToast("Godt valgt!"))),
            ("Toast", () => CanvasController.ShowToast("Hej fra Marquee!")),
            ("Indlæser", () => ShowLoadingFor(2f)),
            ("Fejl", () => CanvasController.NetworkErrorStatic()),
        ];
        // Four buttons in one row, centred at -375, -125, 125 and 375; at 230 wide they leave gaps
        // of 20. A fifth entry would be centred at 625, beyond the half width of 540.
        for (int i = 0; i < demos.Length; i++)
        {
            (string label, Action run) = demos[i];
            ScreenKit.Button(root, "Demo" + label, label, run, -375 + (i * 250), 1530, 230, 120);
        }

        Image devLabel = UiFactory.CreatePanel(root, "ReadyToPlayDevGraphic", UiTheme.Primary.WithAlpha(0.2f), 24);
        // The panel is for reading only and must not catch touches.
        devLabel.RaycastTarget = false;
        ScreenKit.PlaceTop(devLabel.RectTransform, 0, 1770, 900, 200);
        Text info = UiFactory.CreateText(devLabel.Object, "DevText", string.Empty, 34, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        info.RectTransform.Stretch(20, 10, 20, 10);
        // The text starts empty and the panel's visibility is not set here; DeveloperMode receives
        // the panel object to manage both.
        dev.ReadyToPlayDevGraphicGO = devLabel.Object;
    }

    /// <summary>
    /// Sets the widget fields of DeveloperMode, so building the profile again replaces the earlier
    /// references with those of the newest screen.
    /// </summary>
    private static void BuildProfileBits(SceneObject root, DeveloperMode dev)
    {
        Button avatar = ScreenKit.Button(root, "AvatarButton", string.Empty, dev.PressingAvatarImage, 0, 520, 260, 260, UiTheme.SurfaceRaised);
        // The circle is one whole picture, so it is drawn as Simple; slicing would stretch its
        // middle and keep its corners.
        avatar.Image!.Sprite = UiSprites.Circle(256);
        avatar.Image.Type = ImageType.Simple;
        Image face = UiFactory.CreateRect("AvatarImage", avatar.Object, 220, 220).Object.AddComponent<Image>();
        face.Sprite = Mascots.For(MessageType.Default);
        face.PreserveAspect = true;
        // Leaves touches to the button's own image underneath, which counts the presses for
        // developer mode through PressingAvatarImage.
        face.RaycastTarget = false;

        // The version line that every user sees; it turns red in developer mode.
        string version = typeof(PlaceholderScreen).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        dev.ToggleButtonText = ScreenKit.Label(root, "DeveloperModeText", "Marquee " + version, 34, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1400, 700, 70);
        // This line and the three build lines start empty and show nothing until DeveloperMode
        // fills them.
        dev.AssetVersionText = ScreenKit.Label(root, "AssetVersionText", string.Empty, 34, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1480, 700, 60);
        dev.BuildNumberText = ScreenKit.Label(root, "BuildNumberText", string.Empty, 30, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1700, 900, 50);
        dev.BuildDateText = ScreenKit.Label(root, "BuildDateText", string.Empty, 30, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1750, 900, 50);
        dev.BuildCommitText = ScreenKit.Label(root, "BuildCommitText", string.Empty, 30, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1800, 900, 50);

        RectTransform item = UiFactory.CreateRect("InputItem_ResetQuiz", root, 700, 110);
        ScreenKit.PlaceTop(item, 0, 1580, 700, 110);
        Toggle toggle = item.Object.AddComponent<Toggle>();
        Image bg = item.Object.AddComponent<Image>();
        bg.Sprite = UiSprites.RoundedRect(24);
        bg.Type = ImageType.Sliced;
        bg.Color = UiTheme.SurfaceRaised;
        // The toggle was added before its background existed, so the graphic is linked explicitly.
        toggle.TargetGraphic = bg;
        Text label = UiFactory.CreateText(item.Object, "Label", "Nulstil trailerquiz", 38, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(20, 0, 20, 0);
        toggle.OnValueChanged.AddListener(on =>
        {
            // Reacts to switching on only, so setting the toggle back to off does not start
            // another reset.
            if (on)
            {
                // Locked before the reset starts, so a second tap cannot start another one. The
                // toggle is passed along because nothing here unlocks it again.
                toggle.Interactable = false;
                dev.ResetTrailerQuiz(toggle);
            }
        });
        dev.InputItem_ResetQuizGO = item.Object;
    }

    /// <summary>
    /// Shows the loading overlay and leaves a routine to take it down after the given number of
    /// seconds; the call itself returns at once.
    /// </summary>
    private static void ShowLoadingFor(float seconds)
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        // The routine runs on the controller rather than on the home screen, as the overlay it has
        // to hide is the controller's.
        CanvasController.instance?.StartRoutine(Hide(seconds));

        static System.Collections.IEnumerator Hide(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            CanvasController.ShowLoadingOverlayStatic(false);
        }
    }
}
