/*
 * Runs the navigation bar in a headless app and checks what it shows, which screens it opens and
 * what static state it keeps. Start clears the bar's login state, registers its builder and waits
 * until the app is idle; a test then taps buttons, opens screens or calls NavigationBar's static
 * methods, and reads the scene objects back by name. Dispose undoes the static changes, which
 * would otherwise reach the next test. The theories at the end start no app.
 */
using Marquee.App.Shell;
using Marquee.App.Shell.Navigation;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Navigation;

/// <summary>The bottom bar in the headless app: menus, badges, switched-off menus, showing, fading, lifting, the custom back button and logout.</summary>
public sealed class NavigationBarTests : IDisposable
{
    private AppHarness? _app;

    /// <summary>
    /// Gives a clear error when a test uses the app before calling Start.
    /// </summary>
    private AppHarness App => _app ?? throw new InvalidOperationException("not started");

    /// <summary>
    /// Runs after the theories too, where no harness was created, hence the null check. The time
    /// scale goes back to 1 because the fade test slows the clock.
    /// </summary>
    public void Dispose()
    {
        _app?.Dispose();
        NavigationBar.ResetLoginState();
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The order matters: old alerts and switched-off menus are cleared before the harness exists.
    /// The optional action runs after the builder is registered but before the app starts, so a
    /// test can switch menus off before the bar is shown.
    /// </summary>
    private AppHarness Start(Action? before = null)
    {
        NavigationBar.ResetLoginState();
        _app = new AppHarness(beforeStart: _ =>
        {
            MainScene.ScreenBuilders.Add(new NavigationBarBuilder());
            before?.Invoke();
        });
        App.WaitIdle();
        return App;
    }

    private static NavigationBar Bar => NavigationBar.Instance ?? throw new InvalidOperationException("no bar");

    /// <summary>
    /// Finds the badge by its path below the button's animation group. A hidden badge is found as
    /// well, so tests can assert that it is inactive.
    /// </summary>
    private static SceneObject Badge(SceneObject button) => button.Find(NavigationBar.AnimationGroupName + "/Image_badge")!;

    /// <summary>
    /// Waits twice: first for the screen to show, then for the app to come to rest, so that the
    /// next tap does not meet a running transition. It suits only taps that lead straight to the
    /// screen, without a popup between.
    /// </summary>
    private void TapAndWait(string button, string screen)
    {
        App.Tap(button);
        Assert.True(App.WaitForScreen(screen), $"{screen} did not show after {button}; current {App.CurrentScreen}");
        App.WaitIdle();
    }

    [Fact]
    public void Home_shows_the_main_menu_a_category_opens_its_first_feature_and_the_sub_menu_follows_the_screens()
    {
        Start();
        Assert.True(NavigationBar.IsActive());
        Assert.True(App.IsActive("MainMenuContainer"));
        Assert.False(App.IsActive("SubMenuContainer"));
        Assert.Equal(NavigationBarBuilder.BarHeight, NavigationBar.GetHeight(), 1);

        TapAndWait("Me", "MenuSettings");
        Assert.True(App.IsActive("SubMenuContainer"));
        Assert.False(App.IsActive("MainMenuContainer"));
        // The home button comes first, then the category's buttons in order; the focused one cannot be pressed again.
        Assert.Equal(["Home", "Profile", "Friends", "Messages", "Logout"], Bar.SubMenuContainer!.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.False(App.Get<Button>("Profile").Interactable);
        // The focused button is blocked yet fully opaque, while the others are pressable at half
        // alpha. Dimming marks what is not in focus, not what is disabled.
        Assert.Equal(1f, App.Get<CanvasGroup>("Profile").Alpha);
        Assert.Equal(0.5f, App.Get<CanvasGroup>("Friends").Alpha);

        // No services answer here: the friend list's network error is confirmed first.
        App.Tap("Friends");
        Assert.True(App.WaitForScreen("PopupOverlay"));
        App.Tap("BN_Popup1");
        Assert.True(App.WaitForScreen("MenuFriends"));
        App.WaitIdle();
        Assert.True(App.Get<Button>("Profile").Interactable);
        Assert.False(App.Get<Button>("Friends").Interactable);

        // A menu screen opened elsewhere moves the bar to its category without running the feature again.
        int views = App.PageViews().Count;
        App.Open("MenuHelpFAQ");
        // The one extra page view is the opened screen itself. Had the bar run the button's
        // feature again, a further view would have been counted.
        Assert.Equal(views + 1, App.PageViews().Count);
        Assert.Equal("Info", Bar.ActiveMainMenu.GOReference!.Name);
        Assert.Same(App.Find("HelpFAQ"), Bar.SubMenuButtonInFocus);

        TapAndWait("Home", "ReadyToPlay");
        Assert.True(App.IsActive("MainMenuContainer"));
        // Going home clears both the focused button and the active category, so the next category
        // tap starts afresh.
        Assert.Null(Bar.SubMenuButtonInFocus);
        Assert.Equal(default, Bar.ActiveMainMenu);
    }

    [Fact]
    public void Badges_sum_per_category_clear_on_focus_and_keep_the_profile_alert()
    {
        Start();
        NavigationBar.SetButtonAlerts(new() { [MenuButtonType.MyPrizes] = 2, [MenuButtonType.Trailerquiz] = 1 });
        // The second call merges into the first: Messages and Profile are added, the zero removes
        // MyPrizes, and Trailerquiz keeps its 1 because the call does not mention it.
        NavigationBar.SetButtonAlerts(new() { [MenuButtonType.Messages] = 3, [MenuButtonType.MyPrizes] = 0, [MenuButtonType.Profile] = 1 });
        Assert.Equal(new Dictionary<MenuButtonType, int> { [MenuButtonType.Messages] = 3, [MenuButtonType.Trailerquiz] = 1, [MenuButtonType.Profile] = 1 }, NavigationBar.ButtonAlerts);

        SceneObject me = App.Find("Me")!;
        Assert.True(Badge(me).ActiveSelf);
        // The Me category adds up its buttons: 3 messages + 1 profile alert = 4. Prizes has
        // nothing left after the zero, so its badge is hidden and its attention component is off.
        Assert.Equal("4", Badge(me).GetComponentInChildren<Text>(true)!.Value);
        Assert.False(Badge(App.Find("Prizes")!).ActiveSelf);
        Assert.True(me.GetChild(1).GetComponent<BadgeAttention>()!.Enabled);
        Assert.False(App.Find("Prizes")!.GetChild(1).GetComponent<BadgeAttention>()!.Enabled);

        // Focusing the profile keeps its alert; the message button shows its own count until it is focused.
        TapAndWait("Me", "MenuSettings");
        Assert.True(NavigationBar.ButtonAlerts.ContainsKey(MenuButtonType.Profile));
        Assert.Equal("3", Badge(App.Find("Messages")!).GetComponentInChildren<Text>(true)!.Value);
        Assert.True(Badge(App.Find("Messages")!).ActiveSelf);

        TapAndWait("Messages", "MenuNotifications");
        Assert.False(NavigationBar.ButtonAlerts.ContainsKey(MenuButtonType.Messages));
        Assert.False(Badge(App.Find("Messages")!).ActiveSelf);

        TapAndWait("Home", "ReadyToPlay");
        // Clearing Messages takes 3 from the sum of 4, and the profile alert that survived its
        // focus leaves 1. Play was never opened and still shows its own 1.
        Assert.Equal("1", Badge(me).GetComponentInChildren<Text>(true)!.Value);
        Assert.Equal("1", Badge(App.Find("Play")!).GetComponentInChildren<Text>(true)!.Value);
    }

    [Fact]
    public void Menus_switched_off_before_the_home_screen_hide_their_category_and_are_never_chosen()
    {
        // Both features of the Prizes category are switched off, so the whole category goes. The
        // lower-case trailerquiz matches no type name and the empty name has no effect, so Play
        // stays.
        Start(() =>
        {
            NavigationBar.DisableMenuButtonOfTypeStatic("MyPrizes");
            NavigationBar.DisableMenuButtonOfTypeStatic("PrizeShop");
            NavigationBar.DisableMenuButtonOfTypeStatic("trailerquiz");
            NavigationBar.DisableMenuButtonOfTypeStatic(string.Empty);
        });

        Assert.False(App.Find("Prizes")!.ActiveSelf);
        Assert.True(App.Find("Play")!.ActiveSelf);
        // A switched-off type is not found in the main menu array, and the answer is then the
        // default value rather than an exception.
        Assert.Equal(default, NavigationBar.FindButtonFromMainMenuArrayOfType(MenuButtonType.PrizeShop));
        Assert.Equal(MenuButtonType.Trailerquiz, NavigationBar.FindButtonFromMainMenuArrayOfType(MenuButtonType.Trailerquiz).ButtonType);

        // Switched off later: the sub-menu leaves it out and the category opens its next feature; the badge no longer counts it.
        NavigationBar.SetButtonAlerts(new() { [MenuButtonType.Trailerquiz] = 1, [MenuButtonType.Screengram] = 0 });
        Assert.True(Badge(App.Find("Play")!).ActiveSelf);
        NavigationBar.DisableMenuButtonOfTypeStatic("Trailerquiz");
        // Switching a menu off does not recount the badges, so the old one stays up. The next
        // SetButtonAlerts does the recount, even with an empty dictionary, and then leaves the
        // switched-off type out.
        Assert.True(Badge(App.Find("Play")!).ActiveSelf);
        NavigationBar.SetButtonAlerts(new());
        Assert.False(Badge(App.Find("Play")!).ActiveSelf);
        // With Trailerquiz gone, the category opens the next feature in order, the game centre.
        TapAndWait("Play", "MenuGameCenter");
        Assert.Equal(["Home", "Gamecenter", "Screengram", "EmptySlot"], Bar.SubMenuContainer!.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Fact]
    public void Account_screens_hide_the_bar_and_screens_make_room_only_while_it_shows()
    {
        Start();
        // The rectangle is taken from the canvas table before the screen opens, so the same object
        // can be checked while the bar comes and goes.
        RectTransform settings = (RectTransform)CanvasController.canvases["MenuSettings"].Transform;
        App.Open("MenuSettings");
        // The screen's lower edge is raised by the bar's height, so the bar does not cover its
        // content. When the bar hides, the offset returns to 0.
        Assert.Equal(NavigationBarBuilder.BarHeight, settings.OffsetMin.Y);

        App.Open("LoginForm");
        Assert.False(NavigationBar.IsActive());
        Assert.Equal(0f, NavigationBar.GetHeight());
        Assert.Equal(0f, settings.OffsetMin.Y);

        // A game scene hides and shows the bar the same way.
        NavigationBar.SetNavigationBarActiveStatic(true);
        Assert.True(NavigationBar.IsActive());
        Assert.Equal(NavigationBarBuilder.BarHeight, settings.OffsetMin.Y);
        NavigationBar.SetNavigationBarActiveStatic(false);
        Assert.False(App.IsActive("NavigationBarBody"));
    }

    [Fact]
    public void Fades_run_in_game_time_within_the_clamped_duration_and_restore_input_only_when_visible()
    {
        Start();
        CanvasGroup panel = App.Get<CanvasGroup>("NavigationBarBody");
        Time.TimeScale = 0.5f;
        // The requested 10 s is cut to 3 s of game time. At half speed, 3 s of waiting is half the
        // fade, so alpha is near 0.5; another 3.1 s brings the total to 3.05 s of game time, just
        // past the end.
        NavigationBar.FadeNavigationBarStatic(false, 10f);
        // Input is blocked as soon as a fade-out begins, not when it ends.
        Assert.False(panel.Interactable);
        App.Wait(3f); // 1.5 s of game time of a fade cut to 3 s
        Assert.InRange(panel.Alpha, 0.45f, 0.55f);
        App.Wait(3.1f);
        Assert.Equal(0f, panel.Alpha);
        Assert.False(panel.Interactable);
        // A faded bar still counts as active: fading changes the alpha and the input, not the
        // active state that screens make room for.
        Assert.True(NavigationBar.IsActive());

        Time.TimeScale = 1f;
        // A duration of zero is raised to a short minimum. After 0.05 s the bar is still part way,
        // and after 0.15 s in all it is opaque and takes input again.
        NavigationBar.FadeNavigationBarStatic(true, 0f);
        App.Wait(0.05f);
        Assert.InRange(panel.Alpha, 0.3f, 0.8f);
        App.Wait(0.1f);
        Assert.Equal(1f, panel.Alpha);
        Assert.True(panel.Interactable);
    }

    [Fact]
    public void The_custom_back_button_runs_its_one_action_and_hides_with_the_navigation_row()
    {
        Start();
        App.Open("MenuPrizes");
        // A null action is logged and ignored, so no button appears that would do nothing when
        // tapped.
        NavigationBar.EnableCostumeBackButton(null!);
        Assert.True(App.Logged("Given action for costume button was null"));
        Assert.False(App.IsActive("CostumeButtonContainer"));

        int first = 0, second = 0;
        NavigationBar.EnableCostumeBackButton(() => first++);
        NavigationBar.EnableCostumeBackButton(() => second++);
        App.Tap("CostumeBackButton");
        // The second action replaced the first instead of joining it, so one tap runs only the
        // latest.
        Assert.Equal((0, 1), (first, second));

        NavigationBar.ActivateNavButtonsStatic(true);
        Assert.True(App.IsActive("NavButtonsContainer"));
        Assert.False(App.IsActive("SubMenuContainer"));
        // Switching the navigation row off also hides the custom back button and brings the
        // sub-menu back, so a screen that still needs the button must enable it again.
        NavigationBar.ActivateNavButtonsStatic(false);
        Assert.False(App.IsActive("CostumeButtonContainer"));
        Assert.True(App.IsActive("SubMenuContainer"));
    }

    [Fact]
    public void A_popup_lifts_the_bar_over_the_popup_layer_and_closing_it_puts_the_bar_back()
    {
        Start();
        SceneObject root = Bar.BarRoot!;
        // The parent and sibling index are noted before the popup opens, because lifting changes
        // both and closing must restore exactly these.
        SceneObject parent = root.Parent!;
        int index = root.SiblingIndex;
        CanvasController.PopupOKStatic("Hej", MessageType.Default);
        Assert.True(App.WaitForScreen(CanvasController.PopupOverlayName));
        Assert.Equal("PopupCanvas", root.Parent!.Name);
        // Being the last child puts the bar in front of the other objects on the popup canvas.
        Assert.Equal(root.Parent.ChildCount - 1, root.SiblingIndex);
        // This call comes while the bar is lifted. Closing the popup must still return it to its
        // old place afterwards.
        Bar.ReparentToCamera();
        CanvasController.instance!.PopupOK();
        Assert.True(App.WaitUntil(() => !App.IsOpen(CanvasController.PopupOverlayName)));
        Assert.Same(parent, root.Parent);
        Assert.Equal(index, root.SiblingIndex);
        Assert.False(Bar.IsLifted);
    }

    /// <summary>
    /// The tap alone only opens the question. The logout is recognised by its log line, which is
    /// awaited after the popup is confirmed.
    /// </summary>
    [Fact]
    public void Logout_in_the_menu_asks_first_and_then_logs_out()
    {
        Start();
        TapAndWait("Me", "MenuSettings");
        App.Tap("Logout");
        Assert.True(App.WaitForScreen(CanvasController.PopupOverlayName));
        Assert.True(App.ShowsText("Vil du logge ut?"));
        CanvasController.instance!.PopupOK();
        Assert.True(App.WaitUntil(() => App.Logged("Logging out of all services")));
    }

    /// <summary>
    /// Maps a screen name to the button that the bar should focus. Several screens can share one
    /// button, as both survey screens do. The match is exact and case-sensitive, so menusettings
    /// gives None, and so does a detail screen such as MenuPrizeItem.
    /// </summary>
    [Theory]
    [InlineData("MenuSettings", MenuButtonType.Profile)]
    [InlineData("MenuFriends", MenuButtonType.Friends)]
    [InlineData("MenuPrizes", MenuButtonType.MyPrizes)]
    [InlineData("MenuCoin", MenuButtonType.PrizeShop)]
    [InlineData("MenuTrailerQuizFrontPage", MenuButtonType.Trailerquiz)]
    [InlineData("TrailerQuizProxy", MenuButtonType.Trailerquiz)]
    [InlineData("MenuGameCenter", MenuButtonType.Gamecenter)]
    [InlineData("MenuNotifications", MenuButtonType.Messages)]
    [InlineData("MenuHelpFAQ", MenuButtonType.HelpFAQ)]
    [InlineData("MenuSupport", MenuButtonType.Support)]
    [InlineData("MenuTerms", MenuButtonType.Terms)]
    [InlineData("GenericSurvey_Welcome", MenuButtonType.Survey)]
    [InlineData("GenericSurvey_NoQuestionsForNow", MenuButtonType.Survey)]
    [InlineData("ScreengramMain", MenuButtonType.Screengram)]
    [InlineData("Screengram", MenuButtonType.Screengram)]
    [InlineData("MenuPrizeItem", MenuButtonType.None)]
    [InlineData("ReadyToPlay", MenuButtonType.None)]
    [InlineData("menusettings", MenuButtonType.None)]
    public void Screens_select_their_menu_button(string screen, MenuButtonType expected) =>
        Assert.Equal(expected, NavigationBar.TypeForCanvas(screen));

    /// <summary>
    /// A null path means that focusing the button sends no request. Messages uses the bare path,
    /// while the other counted kinds name their counter in the query.
    /// </summary>
    [Theory]
    [InlineData(MenuButtonType.Messages, "user/resetnotifications")]
    [InlineData(MenuButtonType.Trailerquiz, "user/resetnotifications/?resetNewVideoGames=true")]
    [InlineData(MenuButtonType.MyPrizes, "user/resetnotifications/?resetNewPrices=true")]
    [InlineData(MenuButtonType.Profile, null)]
    [InlineData(MenuButtonType.PrizeShop, null)]
    public void Badge_resets_go_to_the_server_only_for_counted_kinds(MenuButtonType type, string? path) =>
        Assert.Equal(path, NavigationBar.ResetPathFor(type));

    /// <summary>
    /// The name must equal a type name letter for letter. The row with 3 guards against enum
    /// parsing, which would accept a number as a value. The set is static, so it is cleared before
    /// and after each row.
    /// </summary>
    [Theory]
    [InlineData("PrizeShop", true)]
    [InlineData("Settings_DEPRECATED", true)]
    [InlineData("prizeshop", false)]
    [InlineData("PRIZESHOP", false)]
    [InlineData("Prize Shop", false)]
    [InlineData("3", false)]
    [InlineData("", false)]
    public void Disabled_menu_names_match_type_names_exactly(string name, bool disabled)
    {
        NavigationBar.ResetLoginState();
        NavigationBar.DisableMenuButtonOfTypeStatic(name);
        Assert.Equal(disabled, NavigationBar.DisabledMenuButtonTypes.Contains(name));
        NavigationBar.ResetLoginState();
    }
}
