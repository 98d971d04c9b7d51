/*
 * Assembles the bottom navigation bar and hands its parts to one NavigationBar component. Build
 * first makes sure the trailer quiz front page exists, then creates the click handler, the bar's
 * canvas and body, the three rows, the category buttons and the two navigation buttons. The
 * NavigationBar is configured while its object is inactive and wakes on the last line of Build.
 * MenuButton gives the buttons a common child layout, Place divides a row into equal slots, and
 * Record and NavRow pair a button type with the action the handler returns for it.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Navigation;

/// <summary>
/// Builds the bottom bar into the main scene: its own canvas between the screens and the popup layer,
/// the body with the main-menu, sub-menu and navigation-button rows, the custom back button, the bar
/// component with its categories, and the menu handlers. Runs after the other screen builders; makes a
/// stand-in for a menu screen no feature has built yet.
/// </summary>
public sealed class NavigationBarBuilder : IScreenBuilder
{
    public const int BarCanvasOrder = 10;
    /// <summary>
    /// Also sizes the buttons: MenuButton takes 12 off, giving 198, to match the two insets of 6 in
    /// Row. The label fills 10 to 66 units above a button's bottom edge and the icon group hangs 70
    /// below its top edge, so a much lower bar would make them overlap.
    /// </summary>
    public const float BarHeight = 210f;
    public static readonly Color BadgeColor = Color.FromHex("#FF3B30");

    /// <summary>
    /// Names of the screens this builder had to make itself; stays empty when the feature's own
    /// screen was found.
    /// </summary>
    private readonly List<string> _built = new();

    public IReadOnlyCollection<string> ScreenNames => _built;

    /// <summary>Late, so the bar is built over every screen; builders that need its buttons come after.</summary>
    public const int BuildOrder = 1000;

    public int Order => BuildOrder;

    /// <summary>The categories of the main menu: object name (label key), label, icon key, and the features in order.</summary>
    public static readonly IReadOnlyList<(string Key, string Label, MenuButtonType[] Buttons)> Categories =
    [
        ("Play", "Spil", [MenuButtonType.Trailerquiz, MenuButtonType.Gamecenter, MenuButtonType.Screengram]),
        ("Prizes", "Præmier", [MenuButtonType.MyPrizes, MenuButtonType.PrizeShop]),
        ("Me", "Mig", [MenuButtonType.Profile, MenuButtonType.Friends, MenuButtonType.Messages, MenuButtonType.Logout]),
        ("Info", "Info", [MenuButtonType.HelpFAQ, MenuButtonType.Support, MenuButtonType.Terms, MenuButtonType.Survey]),
    ];

    /// <summary>The default label of each menu type.</summary>
    public static string LabelFor(MenuButtonType type) => type switch
    {
        MenuButtonType.Home => "Hjem",
        MenuButtonType.Profile => "Profil",
        MenuButtonType.Friends => "Venner",
        MenuButtonType.MyPrizes => "Præmier",
        MenuButtonType.PrizeShop => "Møntbutik",
        MenuButtonType.Trailerquiz => "Trailerquiz",
        MenuButtonType.Gamecenter => "Spilcenter",
        MenuButtonType.Messages => "Beskeder",
        MenuButtonType.HelpFAQ => "Hjælp",
        MenuButtonType.Support => "Support",
        MenuButtonType.Terms => "Vilkår",
        MenuButtonType.Logout => "Log ud",
        MenuButtonType.Close => "Luk",
        MenuButtonType.GoBack => "Tilbage",
        MenuButtonType.Screengram => "Screengram",
        MenuButtonType.Survey => "Spørgsmål",
        _ => type.ToString(),
    };

    /// <summary>
    /// Nothing here looks for an existing bar, so a second call on the same scene would add a
    /// second controller and a second canvas.
    /// </summary>
    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!HasScreen(context.ScreensRoot, MenuButtonEventHandler.TrailerQuizFrontPage))
        {
            BuildStandIn(context, MenuButtonEventHandler.TrailerQuizFrontPage);
        }

        SceneObject controller = new("NavigationBar", context.AppRoot);
        // Created before the buttons, because Record and NavRow ask it for the action of each menu
        // type.
        MenuButtonEventHandler handler = controller.AddComponent<MenuButtonEventHandler>();
        handler.Canvas_Menu = context.ScreensRoot;

        Canvas canvas = UiFactory.CreateCanvas("NavigationBarCanvas", BarCanvasOrder);
        RectTransform root = UiFactory.CreateFill("NavigationBarRoot", canvas.Object);

        Image body = UiFactory.CreatePanel(root.Object, "NavigationBarBody", UiTheme.Surface, 0);
        // Anchors from (0, 0) to (1, 0) tie the body to the bottom edge at full width. Since the
        // anchors span the width but no height, SizeDelta means 0 extra width and a height of 210,
        // growing upwards from the bottom pivot.
        RectTransform brt = body.RectTransform;
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = new Vector2(1f, 0f);
        brt.Pivot = new Vector2(0.5f, 0f);
        brt.SizeDelta = new Vector2(0f, BarHeight);
        brt.AnchoredPosition = Vector2.Zero;
        body.Object.AddComponent<CanvasGroup>();
        Image line = UiFactory.CreatePanel(body.Object, "TopLine", UiTheme.Border, 0);
        line.RaycastTarget = false;
        // The pivot is on the top edge, so the 3-unit strip grows downwards and stays inside the
        // body.
        RectTransform lrt = line.RectTransform;
        lrt.AnchorMin = new Vector2(0f, 1f);
        lrt.AnchorMax = Vector2.One;
        lrt.Pivot = new Vector2(0.5f, 1f);
        lrt.SizeDelta = new Vector2(0f, 3f);
        lrt.AnchoredPosition = Vector2.Zero;

        // Built on an inactive object so its Awake sees every setting.
        controller.SetActive(false);
        NavigationBar bar = controller.AddComponent<NavigationBar>();
        bar.HeightTransform = brt;
        bar.TopOffset_Container = context.ScreensRoot;
        bar.LiftedParent = context.PopupRoot;
        bar.MainMenuContainer = Row(body.Object, "MainMenuContainer");
        bar.SubMenuContainer = Row(body.Object, "SubMenuContainer");
        bar.NavButtonsContainer = Row(body.Object, "NavButtonsContainer");
        MenuButtonAnimations pop = bar.SubMenuContainer.AddComponent<MenuButtonAnimations>();
        pop.WaitBeforePlay = 0f;
        pop.Interval = 0.04f;
        pop.AnimationDuration = 0.25f;
        pop.ScaleMultiplier = 1.18f;

        List<MainMenuCategory> categories = new();
        for (int i = 0; i < Categories.Count; i++)
        {
            (string key, string label, MenuButtonType[] types) = Categories[i];
            // The key names the object and picks the icon, while the label is only the shown text,
            // so rewording a label leaves the icon lookup intact.
            SceneObject go = MenuButton(bar.MainMenuContainer, key, label, MenuIcons.ForCategory(key), withPanel: false);
            Place(go, i, Categories.Count);
            // The variable go is declared inside the loop, so each listener keeps its own button.
            // Declared outside, it would make each click pass the last category's button.
            go.GetComponent<Button>()!.OnClick.AddListener(() => bar.GoToSubMenuViaMainMenu(go));
            // Child indexes start at 1 because 0 belongs to the home button set below. For Play,
            // Trailerquiz gets 1, Gamecenter 2 and Screengram 3.
            categories.Add(new MainMenuCategory
            {
                ButtonLabel = label,
                GOReference = go,
                SubMenuButtons = types.Select((t, n) => Record(t, n + 1, handler)).ToArray(),
            });
        }

        bar.MainMenuArray = categories.ToArray();
        bar.DefaultHomeButton = Record(MenuButtonType.Home, 0, handler);
        // Builds only the look of a button: MenuButton adds no click listener, and the action
        // stays in the record's OnClickEvent. These buttons carry their own CanvasGroup, unlike
        // the category and navigation buttons.
        bar.MenuButtonTemplate = (row, record) => MenuButton(row, record.ButtonType.ToString(), record.ButtonLabel, record.buttonIcon, withPanel: true);
        bar.MenuEmptySlotTemplate = row => UiFactory.CreateRect("EmptySlot", row, 10, 10).Object;

        // Two slots share the row: index 0 puts going back in the left half, index 1 puts closing
        // in the right half.
        bar.GoBackButton = NavRow(bar.NavButtonsContainer, MenuButtonType.GoBack, handler, 0);
        bar.CloseButton = NavRow(bar.NavButtonsContainer, MenuButtonType.Close, handler, 1);
        bar.CostumeButtonContainer = CostumeButton(body.Object);
        // Activation lets the bar wake, so a new setting has to be assigned above this line.
        controller.SetActive(true);
    }

    /// <summary>
    /// Describes a button without creating any scene object; label, icon and action all follow from
    /// the type.
    /// </summary>
    private static SubMenuButton Record(MenuButtonType type, int childIndex, MenuButtonEventHandler handler)
    {
        EventList click = new();
        // A type without a handler keeps an empty event list, so invoking it runs nothing instead
        // of failing on null.
        if (handler.HandlerFor(type) is { } run)
        {
            click.AddListener(run);
        }

        return new SubMenuButton
        {
            ButtonLabel = LabelFor(type),
            ButtonType = type,
            ChildIndex = childIndex,
            buttonIcon = MenuIcons.For(type),
            OnClickEvent = click,
        };
    }

    private static SceneObject Row(SceneObject body, string name)
    {
        RectTransform rt = UiFactory.CreateFill(name, body);
        rt.Stretch(0, 6, 0, 6);
        return rt.Object;
    }

    /// <summary>One menu button: [0] label, [1] "AnimGrpWithOffset" holding [0] the icon and [1] the red badge with its count.</summary>
    private static SceneObject MenuButton(SceneObject row, string name, string label, Marquee.Platform.Assets.Sprite? icon, bool withPanel)
    {
        // Only a starting size; for category and navigation buttons, Place replaces it with a
        // share of the row.
        RectTransform rt = UiFactory.CreateRect(name, row, 200, BarHeight - 12);
        // The transparent image is the button's target graphic, so the whole rectangle can take a
        // press and not just the visible icon.
        Image hit = rt.Object.AddComponent<Image>();
        hit.Color = Color.Clear;
        Button button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = hit;
        if (withPanel)
        {
            rt.Object.AddComponent<CanvasGroup>();
        }

        // Creation order sets the child indexes given in the summary, so a new child belongs after
        // the animation group.
        Text text = UiFactory.CreateText(rt.Object, "Text", label, 30, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        RectTransform trt = text.RectTransform;
        trt.AnchorMin = Vector2.Zero;
        trt.AnchorMax = new Vector2(1f, 0f);
        trt.Pivot = new Vector2(0.5f, 0f);
        trt.SizeDelta = new Vector2(0f, 56f);
        trt.AnchoredPosition = new Vector2(0f, 10f);

        RectTransform group = UiFactory.CreateRect(NavigationBar.AnimationGroupName, rt.Object, 96, 96);
        group.AnchorMin = group.AnchorMax = new Vector2(0.5f, 1f);
        group.AnchoredPosition = new Vector2(0f, -70f);
        // Added disabled, so the effect stays off until other code enables it.
        group.Object.AddComponent<BadgeAttention>().Enabled = false;

        Image img = UiFactory.CreateRect("Image_icon", group.Object, 80, 80).Object.AddComponent<Image>();
        img.Sprite = icon;
        img.Color = UiTheme.Primary;
        img.PreserveAspect = true;
        img.RaycastTarget = false;

        Image badge = UiFactory.CreateRect("Image_badge", group.Object, 52, 52).Object.AddComponent<Image>();
        badge.Sprite = UiSprites.Circle(64);
        badge.Color = BadgeColor;
        badge.RaycastTarget = false;
        badge.RectTransform.AnchoredPosition = new Vector2(40f, 30f);
        Text count = UiFactory.CreateText(badge.Object, "Text", string.Empty, 30, Color.White, TextAnchor.MiddleCenter);
        count.FontStyle = FontStyle.Bold;
        count.RectTransform.Stretch();
        // Starts hidden with an empty count; setting the number alone does not show it, the badge
        // object must be activated too.
        badge.Object.SetActive(false);
        return rt.Object;
    }

    /// <summary>
    /// Sets the slot as fractions of the row's width, so buttons follow the row when it is resized.
    /// With four categories, index 1 spans 0.25 to 0.5. The object must have a RectTransform, or
    /// the cast throws.
    /// </summary>
    private static void Place(SceneObject go, int index, int count)
    {
        RectTransform rt = (RectTransform)go.Transform;
        // The cast to float comes before the division; integer division would give 0 for each
        // index below count and pile the left edges together.
        rt.AnchorMin = new Vector2((float)index / count, 0f);
        rt.AnchorMax = new Vector2((float)(index + 1) / count, 1f);
        // Zero offsets make the rectangle equal to its anchor box, which drops the size given at
        // creation.
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Unlike Record, creates the button at once and connects its click.
    /// </summary>
    private static NavButton NavRow(SceneObject row, MenuButtonType type, MenuButtonEventHandler handler, int index)
    {
        SceneObject go = MenuButton(row, type.ToString(), LabelFor(type), MenuIcons.For(type), withPanel: false);
        Place(go, index, 2);
        EventList click = new();
        if (handler.HandlerFor(type) is { } run)
        {
            click.AddListener(run);
        }

        // The button calls the list, not the handler directly, so listeners added to OnClickEvent
        // later also run on a press. Assigning a new list to OnClickEvent would not reach the
        // button, which holds on to this one.
        go.GetComponent<Button>()!.OnClick.AddListener(click.Invoke);
        return new NavButton
        {
            ButtonLabel = LabelFor(type),
            ButtonType = type,
            TextRef = go.GetComponentInChildren<Text>(includeInactive: true),
            OnClickEvent = click,
        };
    }

    /// <summary>A round back button that sits above the bar's left end while a feature shows it.</summary>
    private static SceneObject CostumeButton(SceneObject body)
    {
        RectTransform container = UiFactory.CreateRect("CostumeButtonContainer", body, 130, 130);
        // Anchored to the body's top-left corner, so the offset of 100 and 90 places it to the
        // right of that corner and above the bar's top edge.
        container.AnchorMin = container.AnchorMax = new Vector2(0f, 1f);
        container.AnchoredPosition = new Vector2(100f, 90f);
        Button b = UiFactory.CreateButton(container.Object, "CostumeBackButton", string.Empty, null, UiTheme.Primary);
        b.Image!.Sprite = UiSprites.Circle(128);
        b.Image.Type = ImageType.Simple;
        b.Image.RectTransform.Stretch();
        Image arrow = UiFactory.CreateRect("Icon", b.Object, 70, 70).Object.AddComponent<Image>();
        arrow.Sprite = MenuIcons.For(MenuButtonType.GoBack);
        arrow.Color = UiTheme.TextOnPrimary;
        // The arrow lies over the button, so it gives up raycasts to let presses reach it.
        arrow.RaycastTarget = false;
        return container.Object;
    }

    /// <summary>
    /// Looks at direct children and compares exact names, so a screen nested deeper counts as
    /// missing.
    /// </summary>
    private static bool HasScreen(SceneObject root, string name) => root.Children.Any(c => c.Name == name);

    private void BuildStandIn(MainSceneContext context, string name)
    {
        CanvasGroup screen = context.CreateScreen(name);
        PlaceholderScreen.BuildCard(screen.Object, name, withBackButton: true);
        _built.Add(name);
    }
}
