using Marquee.App.GameCenter;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// The app's bottom bar: a main-menu row of category buttons, a sub-menu row built at run time with one
/// button per feature of the open category, and a navigation-button row (close, back) for item screens.
/// It follows the navigator: a menu screen that fades in shows its sub-menu with its button in focus.
/// One component in the main scene on an always-active object (<see cref="Instance"/>); the drawn bar
/// hangs under <see cref="HeightTransform"/>'s parent, which starts hidden. Awake stores the instance and
/// subscribes to the navigator; Start shows the main menu. Main thread only; menu state is per run.
/// </summary>
public partial class NavigationBar : Component
{
    public const string ContainerPostfix = "_Container";

    public static NavigationBar? Instance;

    /// <summary>The categories in main-menu order.</summary>
    public MainMenuCategory[] MainMenuArray = [];

    /// <summary>Put first in a sub-menu that has no home button.</summary>
    public SubMenuButton DefaultHomeButton;

    public NavButton CloseButton;
    public NavButton GoBackButton;

    public SceneObject? MainMenuContainer;
    public SceneObject? SubMenuContainer;
    public SceneObject? NavButtonsContainer;
    public SceneObject? CostumeButtonContainer;

    /// <summary>The bar's body (height, panel); its parent is the bar's root object.</summary>
    public RectTransform? HeightTransform;

    /// <summary>The parent of the screen groups (names ending "_Container").</summary>
    public SceneObject? TopOffset_Container;

    /// <summary>Where the bar goes while it is lifted above the popup layer.</summary>
    public SceneObject? LiftedParent;

    /// <summary>The home screen's shortcut to the coin shop; shown only when the menu holds it.</summary>
    public SceneObject? PrizeShopShortcut;

    /// <summary>Makes one sub-menu button object (label, icon and badge inside) under the row.</summary>
    public Func<SceneObject, SubMenuButton, SceneObject>? MenuButtonTemplate;

    /// <summary>Makes one empty slot under the row.</summary>
    public Func<SceneObject, SceneObject>? MenuEmptySlotTemplate;

    public float DefaultButtonAlpha = 0.5f;
    public string _iconName = "Image_icon";
    public string _badgeName = "Image_badge";

    private MainMenuCategory _activeMainMenu;
    private SceneObject? _subMenuButtonInFocus;
    private bool init;
    private bool _subscribed;
    private bool _homeHooked;

    /// <summary>Raised after a sub-menu button's action with its type; the game centre listens.</summary>
    public event Action<MenuButtonType>? ButtonClicked;

    /// <summary>The category whose sub-menu shows; the empty record on the main menu.</summary>
    public MainMenuCategory ActiveMainMenu => _activeMainMenu;

    /// <summary>The focused sub-menu button object, if any.</summary>
    public SceneObject? SubMenuButtonInFocus => _subMenuButtonInFocus;

    /// <summary>The bar's root object (shown and hidden as a whole).</summary>
    public SceneObject? BarRoot => HeightTransform?.Object.Parent;

    protected override void Awake()
    {
        Instance = this;
        ApplyDisabledTypes();
        BarRoot?.SetActive(false);
        NavButtonsContainer?.SetActive(false);
        CostumeButtonContainer?.SetActive(false);
        CanvasController.ChangingCanvas += OnCanvasChange;
        _subscribed = true;
        ShellServices.SetNavigationBarInteractable = SetInteractable;
        ShellServices.LiftNavigationBarOverPopup = lift =>
        {
            if (lift)
            {
                ReparentToCameraStatic();
            }
            else
            {
                ReparentToOverlayStatic();
            }
        };
    }

    protected override void Start()
    {
        // Menus switched off before the menu data was set still count.
        ApplyDisabledTypes();
        MainMenuContainer?.SetActive(true);
        SubMenuContainer?.SetActive(false);
        RefreshMainMenuBadges();
        HookHomeScreen();
    }

    protected override void Update()
    {
        // Screens built after the bar (placeholders) may not exist at its first frame.
        if (!_homeHooked)
        {
            HookHomeScreen();
        }
    }

    /// <summary>The home screen returns the bar to the main menu each time it is enabled, and shows it.</summary>
    private void HookHomeScreen()
    {
        if (TopOffset_Container == null || Screens(TopOffset_Container).FirstOrDefault(s => s.Name == CanvasController.HomeScreen) is not { } home)
        {
            return;
        }

        _homeHooked = true;
        ScreenEnableHook hook = home.AddComponent<ScreenEnableHook>();
        hook.Run = () =>
        {
            if (Instance == this && IsAlive)
            {
                OnHomeEnable();
                SetNavigationBarActive(true);
            }
        };
        if (home.ActiveInHierarchy)
        {
            hook.Run();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            CanvasController.ChangingCanvas -= OnCanvasChange;
            _subscribed = false;
        }

        if (Instance == this)
        {
            Instance = null;
            ShellServices.SetNavigationBarInteractable = null;
            ShellServices.LiftNavigationBarOverPopup = null;
        }
    }

    /// <summary>Bound to a category's main-menu button: opens its sub-menu and runs its first enabled feature.</summary>
    public void GoToSubMenuViaMainMenu(SceneObject mainMenuButtonGO)
    {
        MainMenuCategory[] owners = MainMenuArray.Where(c => c.GOReference == mainMenuButtonGO).ToArray();
        if (owners.Length != 1)
        {
            Log.Error("NavigationBar: main-menu button " + mainMenuButtonGO?.Name + " belongs to " + owners.Length + " categories");
            return;
        }

        SubMenuButton[] enabled = Ordered(owners[0]).Where(b => !b.Disabled).ToArray();
        if (enabled.Length == 0)
        {
            Log.Error("NavigationBar: category " + owners[0].ButtonLabel + " has no enabled button");
            return;
        }

        GoToSubMenu(owners[0], enabled[0].ButtonType, viaMainMenuButton: true);
    }

    /// <summary>Opens the sub-menu holding the type, focuses its button and runs its feature.</summary>
    public static void GoToSubMenuScreenOfType(MenuButtonType menuButtonType) => Instance?.GoDirectlyToSubMenuScreen(menuButtonType);

    /// <summary>Scene-bound form of <see cref="GoToSubMenuScreenOfType"/>: the exact value name of a type.</summary>
    public void GoToSubMenuScreenViaShortcut(string menuButtonTypeName)
    {
        if (!Enum.TryParse(menuButtonTypeName, ignoreCase: false, out MenuButtonType type) || !Enum.IsDefined(type))
        {
            Log.Error("NavigationBar: no menu button type named " + menuButtonTypeName);
            return;
        }

        GoDirectlyToSubMenuScreen(type);
    }

    public void GoDirectlyToSubMenuScreen(MenuButtonType menuButtonType)
    {
        DeactivateScreenGroups();
        if (CategoryHolding(menuButtonType) is not { } category)
        {
            Log.Error("NavigationBar: no category holds " + menuButtonType);
            return;
        }

        GoToSubMenu(category, menuButtonType, viaMainMenuButton: true);
    }

    /// <summary>The last enabled button of that type over all categories; the empty record when none.</summary>
    public static SubMenuButton FindButtonFromMainMenuArrayOfType(MenuButtonType menuButtonType)
    {
        SubMenuButton found = default;
        if (Instance == null)
        {
            return found;
        }

        foreach (MainMenuCategory c in Instance.MainMenuArray)
        {
            foreach (SubMenuButton b in c.SubMenuButtons ?? [])
            {
                if (b.ButtonType == menuButtonType && !b.Disabled)
                {
                    found = b;
                }
            }
        }

        return found;
    }

    public void GoToSubMenu(MainMenuCategory mainMenuCatagory, MenuButtonType buttonTypeToBeInFocus = MenuButtonType.None, bool viaMainMenuButton = false)
    {
        SubMenuButton[] ordered = Ordered(mainMenuCatagory);
        SubMenuButton focus = ordered.FirstOrDefault(b => b.ButtonType == buttonTypeToBeInFocus);
        SceneObject? button;
        if (mainMenuCatagory == _activeMainMenu && SubMenuContainer != null && RowChildren().Any() && SubMenuContainer.ActiveInHierarchy)
        {
            string name = focus.ButtonType.ToString();
            button = RowChildren().FirstOrDefault(c => c.Name == name);
        }
        else
        {
            button = BuildSubMenu(ordered, buttonTypeToBeInFocus);
        }

        if (button == null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Button to be in focus was null for type: {0}", buttonTypeToBeInFocus));
            return;
        }

        if (viaMainMenuButton)
        {
            focus.OnClickEvent?.Invoke();
        }

        SetButtonInFocus(button, focus.ButtonType);
        SubMenuContainer?.SetActive(true);
        MainMenuContainer?.SetActive(false);
        _activeMainMenu = mainMenuCatagory;
    }

    /// <summary>Bound to the home screen's enabling: the bar goes back to the main menu.</summary>
    public void OnHomeEnable()
    {
        Rewards.VideoQuizController.CloseIfActive();
        EnterGameCenter.CloseIfActive();
        if (!init)
        {
            foreach (MainMenuCategory c in MainMenuArray)
            {
                bool any = (c.SubMenuButtons ?? []).Any(b => !b.Disabled);
                c.GOReference?.SetActive(any);
            }

            PrizeShopShortcut?.SetActive(FindButtonFromMainMenuArrayOfType(MenuButtonType.PrizeShop).ButtonType == MenuButtonType.PrizeShop);
            init = true;
        }

        if (MainMenuContainer != null)
        {
            foreach (SceneObject b in MainMenuContainer.Children)
            {
                b.Transform.LocalScale = System.Numerics.Vector3.One;
                if (b.ChildCount > 1)
                {
                    b.GetChild(1).Transform.LocalScale = System.Numerics.Vector3.One;
                    b.GetChild(1).Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                }
            }
        }

        MainMenuContainer?.SetActive(true);
        SubMenuContainer?.SetActive(false);
        _activeMainMenu = default;
        _subMenuButtonInFocus = null;
        RefreshMainMenuBadges();
        DeactivateScreenGroups();
        ClearRow();
        ReparentToOverlayStatic();
        ActivateNavButtonsStatic(false, false);
    }

    /// <summary>Subscribed to the navigator: a menu screen shows its sub-menu with its button in focus.</summary>
    public void OnCanvasChange(string canvasName)
    {
        if (Instance != this || !IsAlive)
        {
            return;
        }

        if (HideOnCanvases.Contains(canvasName ?? string.Empty))
        {
            SetNavigationBarActive(false);
            return;
        }

        if (canvasName == CanvasController.HomeScreen)
        {
            // The home screen shows the main menu; the hook on the screen also runs on its first showing.
            SetNavigationBarActive(true);
            return;
        }

        MenuButtonType type = TypeForCanvas(canvasName);
        if (type == MenuButtonType.None)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No MenuButtonType found for canvas with name: {0}", canvasName));
            return;
        }

        SetNavigationBarActive(true);
        if (CategoryHolding(type) is { } category)
        {
            GoToSubMenu(category, type);
        }
    }

    /// <summary>Screens on which the bar hides (account screens before the home screen).</summary>
    public HashSet<string> HideOnCanvases = new(StringComparer.Ordinal)
    {
        "LoginForm", "UnknownDevice", "VerifyEmail", "SelectAvatar", "CropAvatar", "Agreements", "UserSurvey",
    };

    /// <summary>The menu button type a screen belongs to; None for other screens.</summary>
    public static MenuButtonType TypeForCanvas(string? canvasName) => canvasName switch
    {
        "MenuSettings" => MenuButtonType.Profile,
        "MenuFriends" => MenuButtonType.Friends,
        "MenuPrizes" => MenuButtonType.MyPrizes,
        "MenuCoin" => MenuButtonType.PrizeShop,
        "MenuTrailerQuizFrontPage" or "TrailerQuizProxy" => MenuButtonType.Trailerquiz,
        "MenuGameCenter" => MenuButtonType.Gamecenter,
        "MenuNotifications" => MenuButtonType.Messages,
        "MenuHelpFAQ" => MenuButtonType.HelpFAQ,
        "MenuSupport" => MenuButtonType.Support,
        "MenuTerms" => MenuButtonType.Terms,
        "GenericSurvey_Welcome" or "GenericSurvey_NoQuestionsForNow" => MenuButtonType.Survey,
        _ when canvasName != null && canvasName.StartsWith("Screengram", StringComparison.Ordinal) => MenuButtonType.Screengram,
        _ => MenuButtonType.None,
    };

    /// <summary>Enables or blocks input on the whole bar (the navigator blocks it during screen changes).</summary>
    public static void SetInteractable(bool enabled)
    {
        if (Instance is not { IsAlive: true } bar)
        {
            return;
        }

        Log.Info("NavigationBar.SetInteractable " + (enabled ? "True" : "False"));
        if (bar.Panel() is { } panel)
        {
            panel.Interactable = enabled;
        }
    }

    /// <summary>Shows the navigation-button row instead of the sub-menu row, or the reverse.</summary>
    public static void ActivateNavButtonsStatic(bool active, bool shouldAffectSubMenuContainer = true)
    {
        if (Instance is not { IsAlive: true } bar)
        {
            return;
        }

        bar.NavButtonsContainer?.SetActive(active);
        if (shouldAffectSubMenuContainer)
        {
            bar.SubMenuContainer?.SetActive(!active);
        }

        if (!active)
        {
            bar.CostumeButtonContainer?.SetActive(false);
        }
    }

    private void SetButtonInFocus(SceneObject button, MenuButtonType type)
    {
        _subMenuButtonInFocus = button;
        if (type != MenuButtonType.Profile)
        {
            RemoveAlertOnSubMenuButtonIfAny(type);
        }

        foreach (SceneObject child in RowChildren())
        {
            if (child.GetComponent<CanvasGroup>() is { } cg)
            {
                cg.Alpha = DefaultButtonAlpha;
            }

            if (child.GetComponent<Button>() is { } b)
            {
                b.Interactable = true;
            }
        }

        if (button.GetComponent<CanvasGroup>() is { } focused)
        {
            focused.Alpha = 1f;
        }

        if (button.GetComponent<Button>() is { } fb)
        {
            fb.Interactable = false;
        }

        ActivateNavButtonsStatic(false, true);
    }

    private SceneObject? BuildSubMenu(SubMenuButton[] ordered, MenuButtonType focusType)
    {
        if (SubMenuContainer == null || MenuButtonTemplate == null)
        {
            return null;
        }

        Log.Info("Building button for submenu");
        ClearRow();
        SceneObject? result = null;
        int count = 0;
        foreach (SubMenuButton b in ordered)
        {
            if (b.Disabled)
            {
                continue;
            }

            SceneObject obj = CreateButton(b);
            count++;
            if (b.ButtonType == focusType)
            {
                result = obj;
            }
        }

        if (!ordered.Any(b => b.ButtonType == MenuButtonType.Home))
        {
            SceneObject home = CreateButton(DefaultHomeButton);
            home.SetAsFirstSibling();
            count++;
            if (focusType == MenuButtonType.Home)
            {
                result ??= home;
            }
        }

        for (int i = count; i < 4 && MenuEmptySlotTemplate != null; i++)
        {
            MenuEmptySlotTemplate(SubMenuContainer).SetAsLastSibling();
        }

        Log.Info("numberOfButtonsCreated - " + count);
        LayoutRow();
        return result;
    }

    private SceneObject CreateButton(SubMenuButton record)
    {
        SceneObject obj = MenuButtonTemplate!(SubMenuContainer!, record);
        obj.Name = record.ButtonType.ToString();
        if (obj.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = record.ButtonLabel ?? string.Empty;
        }

        if (FindDeep(obj, _iconName)?.GetComponent<Image>() is { } icon && record.buttonIcon != null)
        {
            icon.Sprite = record.buttonIcon;
        }

        if (FindDeep(obj, _badgeName) is { } badge)
        {
            bool show = Alerts.Count > 0 && Alerts.TryGetValue(record.ButtonType, out int n) && n > 0;
            badge.SetActive(show);
            if (show && badge.GetComponentInChildren<Text>(includeInactive: true) is { } t)
            {
                t.Value = Alerts[record.ButtonType].ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        if (obj.GetComponent<CanvasGroup>() is { } cg)
        {
            cg.Alpha = DefaultButtonAlpha;
        }

        MenuButtonType type = record.ButtonType;
        EventList? click = record.OnClickEvent;
        obj.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            click?.Invoke();
            ButtonClicked?.Invoke(type);
        });
        return obj;
    }

    /// <summary>Spreads the row's buttons evenly over the bar's width.</summary>
    private void LayoutRow()
    {
        SceneObject[] items = RowChildren().ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Transform is RectTransform rt)
            {
                rt.AnchorMin = new System.Numerics.Vector2((float)i / items.Length, 0f);
                rt.AnchorMax = new System.Numerics.Vector2((float)(i + 1) / items.Length, 1f);
                rt.OffsetMin = System.Numerics.Vector2.Zero;
                rt.OffsetMax = System.Numerics.Vector2.Zero;
            }
        }
    }

    private void ClearRow()
    {
        if (SubMenuContainer == null)
        {
            return;
        }

        foreach (SceneObject child in SubMenuContainer.Children.ToArray())
        {
            // Destroy takes effect at the end of the frame; parked inactive, the old buttons no longer count.
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    /// <summary>The row's live children (old ones waiting to be destroyed are inactive).</summary>
    private IEnumerable<SceneObject> RowChildren() =>
        SubMenuContainer == null ? [] : SubMenuContainer.Children.Where(c => c.ActiveSelf && c.IsAlive).ToArray();

    private static SubMenuButton[] Ordered(MainMenuCategory c) => (c.SubMenuButtons ?? []).OrderBy(b => b.ChildIndex).ToArray();

    /// <summary>The last category in main-menu order that holds a button of the type.</summary>
    private MainMenuCategory? CategoryHolding(MenuButtonType type)
    {
        MainMenuCategory? found = null;
        foreach (MainMenuCategory c in MainMenuArray)
        {
            if ((c.SubMenuButtons ?? []).Any(b => b.ButtonType == type))
            {
                found = c;
            }
        }

        return found;
    }

    private void DeactivateScreenGroups()
    {
        if (TopOffset_Container == null)
        {
            return;
        }

        foreach (SceneObject child in TopOffset_Container.Children)
        {
            if (child.Name.EndsWith(ContainerPostfix, StringComparison.Ordinal))
            {
                child.SetActive(false);
            }
        }
    }

    private CanvasGroup? Panel() => HeightTransform?.Object.GetComponentInChildren<CanvasGroup>(includeInactive: true);

    private static SceneObject? FindDeep(SceneObject root, string name)
    {
        foreach (SceneObject c in root.Children)
        {
            if (c.Name == name)
            {
                return c;
            }

            if (FindDeep(c, name) is { } d)
            {
                return d;
            }
        }

        return null;
    }
}
