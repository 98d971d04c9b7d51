/*
 * Drives the screen navigator through its static entry points and checks what the user would then
 * see. A test builds its own AppHarness, queues a change with calls such as GotoStatic or
 * PopupOKStatic, and steps frames with the Wait methods until the screen has settled. Queue
 * contents are asserted straight after the call, before a frame runs, while fades are sampled
 * inside the polling lambdas. The navigator's state is reached through static members, so tests
 * that alter the time scale or subscribe to an event undo it themselves.
 */
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Shell;

/// <summary>The screen navigator on the real main scene: queue rule, fades, input blocking, back rules.</summary>
public class NavigatorTests
{
    [Fact]
    public void Starts_on_the_home_screen_with_the_navigators_own_screens_registered()
    {
        using AppHarness app = new();
        // No step is needed first: the home screen is already shown when the harness constructor
        // returns.
        Assert.True(app.IsShown("ReadyToPlay"));
        foreach (string name in new[] { "PopupOverlay", "PopupLoading", "ToastOverlay", "MenuSettings", "LoginForm" })
        {
            // The screen's name is passed as the assertion message, so a failure tells which of
            // the five it was.
            Assert.True(CanvasController.canvases.ContainsKey(name), name);
            Assert.False(app.IsOpen(name), name);
        }

        Assert.True(app.ShowsText("Marquee"));
    }

    [Fact]
    public void Two_top_level_screens_in_one_frame_keep_only_the_second()
    {
        using AppHarness app = new();
        CanvasController.GotoStatic("MenuFriends");
        CanvasController.GotoStatic("MenuPrizes");
        // The second call replaces the queued name instead of adding to it. This is read before
        // any frame has run, so it tests the queue itself and not the outcome of a change.
        Assert.Equal(["MenuPrizes"], app.Navigator.Transitions);

        bool friendsEverOpen = false;
        Assert.True(app.WaitUntil(() =>
        {
            // Sampled on each poll, because a screen that opened briefly and closed again would be
            // missed by a single check at the end.
            friendsEverOpen |= app.IsOpen("MenuFriends");
            return app.IsShown("MenuPrizes");
        }));
        Assert.False(friendsEverOpen);
        // The old screen may still be fading out when the new one counts as shown, so its closing
        // is waited for separately.
        Assert.True(app.WaitUntil(() => !app.IsOpen("ReadyToPlay")));
    }

    [Fact]
    public void A_screen_then_a_popup_show_in_order_and_the_popup_stacks_on_the_screen()
    {
        using AppHarness app = new();
        CanvasController.GotoStatic("MenuFriends");
        CanvasController.PopupOKStatic("Hej");
        // A popup is queued behind a top-level screen rather than replacing it, unlike two
        // top-level screens in one frame.
        Assert.Equal(["MenuFriends", "PopupOverlay"], app.Navigator.Transitions);

        Assert.True(app.WaitForScreen("PopupOverlay"));
        Assert.True(app.IsOpen("MenuFriends"));
        Assert.Equal(1f, app.Panel("MenuFriends").Alpha);
        Assert.Equal("MenuFriends", app.Navigator.PreviousCanvas?.Object.Name);
        // The home screen's own page view is filtered out, leaving one view for each of the two
        // changes in the order they were shown.
        Assert.Equal(["MenuFriends", "PopupOverlay"], app.PageViews().Where(p => p != "ReadyToPlay"));
    }

    [Fact]
    public void Two_popups_in_one_frame_keep_only_the_second_and_its_texts()
    {
        using AppHarness app = new();
        CanvasController.PopupOKStatic("first");
        CanvasController.PopupYesNoStatic("second", MessageType.UserError, null);
        // Both calls use the same PopupOverlay screen, so the queue holds its name once and the
        // later call's content wins. The active second button below shows that the yes/no layout
        // came with it, not just the text.
        Assert.Equal(["PopupOverlay"], app.Navigator.Transitions);
        Assert.True(app.WaitForScreen("PopupOverlay"));
        Assert.True(app.ShowsText("second"));
        Assert.False(app.ShowsText("first"));
        Assert.True(app.IsActive("BN_Popup2"));
    }

    [Fact]
    public void A_popup_fades_nothing_out_but_a_top_level_screen_fades_out_every_other_screen()
    {
        using AppHarness app = new();
        app.Open("MenuSettings");
        CanvasController.PopupOKStatic("Hej");
        float minAlpha = 1f;
        Assert.True(app.WaitUntil(() =>
        {
            // Keeps the lowest alpha seen during the change. A dip that recovered before the popup
            // was shown would still leave the minimum below 1.
            minAlpha = Math.Min(minAlpha, app.Panel("MenuSettings").Alpha);
            return app.IsShown("PopupOverlay");
        }));
        Assert.Equal(1f, minAlpha);
        Assert.True(app.IsOpen("MenuSettings"));

        CanvasController.GotoStatic("MenuPrizes");
        Assert.True(app.WaitForScreen("MenuPrizes"));
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupOverlay") && !app.IsOpen("MenuSettings"), 1f));
    }

    [Fact]
    public void A_missing_screen_is_waited_for_3_seconds_then_dropped_with_an_error()
    {
        using AppHarness app = new();
        CanvasController.GotoStatic("MenuNowhere");
        // The two waits straddle the limit: after 2.9 s the change is still pending, and after 2.9
        // + 0.2 = 3.1 s it has been dropped.
        app.Wait(2.9f);
        Assert.True(app.Navigator.IsProcessingTransition);
        Assert.False(app.Logged("ERROR: Screen MenuNowhere not loaded, aborting."));
        int warnings = app.Logs.Count(l => l.Text == "ProcessTransitions: Waiting for screen MenuNowhere to load ...");
        // Two or three warnings in 2.9 s fits a message about once a second, not one per frame.
        Assert.InRange(warnings, 2, 3);

        app.Wait(0.2f);
        Assert.True(app.Logged("ERROR: Screen MenuNowhere not loaded, aborting."));
        Assert.Equal("ReadyToPlay", app.CurrentScreen);
        Assert.True(app.IsOpen("ReadyToPlay"));
    }

    [Fact]
    public void After_a_dropped_change_the_current_screen_takes_taps_again()
    {
        using AppHarness app = new();
        // Only active buttons are searched, since the tap further down has to land on one that is
        // on screen.
        Button button = app.Panel("ReadyToPlay").Object.GetComponentsInChildren<Button>(includeInactive: false).First();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        CanvasController.GotoStatic("MenuNowhere");
        // Queuing a change makes the current screen non-interactable at once. A dropped change
        // shows no new screen, so the abort path has to give input back, or the app would stay
        // deaf to taps.
        app.Wait(3.5f);
        Assert.True(app.Logged("ERROR: Screen MenuNowhere not loaded, aborting."));
        Assert.True(app.Panel("ReadyToPlay").Interactable);
        app.Tap(button.Object.Name);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_screen_of_a_scene_that_loads_within_3_seconds_shows()
    {
        using AppHarness app = new();
        // Registering only stores the builder. LateScreen does not exist until the scene is loaded
        // below, so the navigator starts out waiting for an unknown screen.
        app.Engine.Scenes.RegisterSource("Late", scene =>
        {
            Canvas c = UiFactory.CreateCanvas("LateCanvas");
            ScreenKit.CreateScreen(c.Object, "LateScreen", UiTheme.Surface);
        });
        CanvasController.GotoStatic("LateScreen");
        // Half of the 3-second limit, so the change is still waiting when the scene arrives.
        app.Wait(1.5f);
        app.Engine.Scenes.Load("Late", LoadSceneMode.Additive);
        Assert.True(app.WaitForScreen("LateScreen", 1f));
        Assert.False(app.Logged("not loaded, aborting"));

        SceneManager.UnloadScene(SceneManager.GetSceneByName("Late")!);
        // Unloading the scene must also drop the screen's entry, or the static dictionary would
        // keep pointing at a destroyed panel.
        Assert.False(CanvasController.canvases.ContainsKey("LateScreen"));
        Assert.True(app.Logged("CanvasController removing unloaded canvas page LateScreen"));
    }

    [Fact]
    public void Changes_run_in_real_time_and_block_input_until_the_new_screen_has_faded_in()
    {
        using AppHarness app = new();
        List<string> changing = new();
        Action<string> onChanging = changing.Add;
        CanvasController.ChangingCanvas += onChanging;
        try
        {
            // With game time stopped, a fade that ran on scaled time would never finish, and the
            // wait for MenuSettings would fail.
            Time.TimeScale = 0f;
            float start = app.Now;
            CanvasController.GotoStatic("MenuSettings");
            // Input is blocked by the call itself, before a frame has run, so there is no gap in
            // which a tap could start a second change.
            Assert.False(app.Panel("ReadyToPlay").Interactable);

            // A tap during the change reaches nothing.
            app.Tap("OpenMenuPrizes");
            Assert.True(app.WaitForScreen("MenuSettings", 1f));
            float took = app.Now - start;
            // The bounds cover the whole change, from the request until the new screen is shown.
            Assert.InRange(took, 0.28f, 0.45f);
            Assert.True(app.Panel("MenuSettings").Interactable);
            Assert.Equal(["MenuSettings"], changing);
            app.WaitIdle();
            Assert.Equal("MenuSettings", app.CurrentScreen);
        }
        finally
        {
            // The event and the time scale are static and outlive the harness. Left alone, they
            // would leak into the tests that follow.
            CanvasController.ChangingCanvas -= onChanging;
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void Going_to_the_current_screen_with_nothing_queued_changes_nothing()
    {
        using AppHarness app = new();
        CanvasController.GotoStatic("ReadyToPlay");
        // An empty queue and an interactable panel go together: had the call blocked input without
        // queuing a change, nothing would later unblock it.
        Assert.Empty(app.Navigator.Transitions);
        Assert.True(app.Panel("ReadyToPlay").Interactable);
        Assert.True(app.Logged("CanvasController ReadyToPlay already presented and nothing queued"));
    }

    /// <summary>
    /// The target is not simply the home screen: an item page returns to its list, and CropAvatar
    /// returns to SelectAvatar.
    /// </summary>
    [Theory]
    [InlineData("MenuPrizeItem", "MenuPrizes")]
    [InlineData("MenuCoinItem", "MenuCoin")]
    [InlineData("MenuSettings", "ReadyToPlay")]
    [InlineData("CropAvatar", "SelectAvatar")]
    [InlineData("MenuFriends", "ReadyToPlay")]
    public void Back_key_leaves_a_menu_for_its_target(string from, string target)
    {
        using AppHarness app = new();
        app.Open(from);
        app.Back();
        Assert.True(app.WaitForScreen(target));
    }

    [Theory]
    [InlineData("ReadyToPlay")]
    [InlineData("SelectAvatar")]
    [InlineData("LoginForm")]
    public void Back_key_on_a_top_level_screen_asks_whether_to_quit(string from)
    {
        using AppHarness app = new();
        bool quit = false;
        // The quit hook is replaced by a flag, so tapping the first button can be observed without
        // ending the test process.
        ShellServices.Quit = () => quit = true;
        app.Open(from);
        app.Back();
        Assert.True(app.WaitForScreen("PopupOverlay"));
        Assert.True(app.ShowsText(app.Navigator.Loc_WantToQuitQ));
        // Assert.Same compares references, so the popup must use the very sprite that Mascots
        // hands out for this message type.
        Assert.Same(Mascots.For(MessageType.GenericSystemInfo), app.Navigator.PopupOverlayManager!.PelloImage!.Sprite);

        app.Tap("BN_Popup1");
        Assert.True(quit);
    }

    [Fact]
    public void Back_while_the_shared_popup_is_open_cancels_it_even_under_a_top_level_current_name()
    {
        using AppHarness app = new();
        int no = 0;
        CanvasController.PopupYesNoStatic("Sikker?", MessageType.Default, null, () => no++);
        Assert.True(app.WaitForScreen("PopupOverlay"));

        // The shared popup is open while the current name is a plain screen (as after a closed game).
        app.Navigator.CurrentCanvasName = "ReadyToPlay";
        app.Back();
        // Back counts as "no": the second action runs exactly once, although the current name
        // alone would have led to the quit question.
        Assert.Equal(1, no);
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupOverlay"), 1f));
        Assert.True(app.IsOpen("ReadyToPlay"));
        Assert.False(app.IsOpen("PopupOverlay"));
    }

    [Fact]
    public void Back_during_a_change_is_lost_and_back_is_handed_to_an_active_trailer_quiz()
    {
        using AppHarness app = new();
        app.Open("MenuSettings");
        CanvasController.GotoStatic("MenuFriends");
        // GoBack is called directly while MenuFriends is still queued. It only logs and returns,
        // and the queued change carries on to its end.
        app.Navigator.GoBack();
        Assert.True(app.Logged("CanvasController.GoBack: Transitions already queued, aborting"));
        Assert.True(app.WaitForScreen("MenuFriends"));
        app.WaitIdle();

        // With this flag set, Back clears it and the app then ends up on the home screen.
        Rewards.VideoQuizController.IsAnyActive = true;
        app.Back();
        Assert.False(Rewards.VideoQuizController.IsAnyActive);
        Assert.True(app.WaitForScreen("ReadyToPlay"));
    }

    [Fact]
    public void Back_key_does_nothing_while_the_game_centre_is_loaded()
    {
        using AppHarness app = new();
        app.Open("MenuSettings");
        GameCenter.EnterGameCenter.IsGameCenterLoaded = true;
        app.Back();
        // Half a second is longer than a change takes (at most 0.45 s in the timing test above),
        // so one started by Back would have shown by now.
        app.Wait(0.5f);
        Assert.Equal("MenuSettings", app.CurrentScreen);
    }

    [Fact]
    public void Game_scene_events_navigate_and_confirm_exit_shows_a_one_button_popup_that_returns_home()
    {
        using AppHarness app = new();
        // The proxy sits on a bare object with no game loaded, so its calls alone are what drives
        // the navigator.
        SceneObject root = new("GameRoot");
        GameProxy proxy = root.AddComponent<GameProxy>();
        proxy.Goto("MenuFriends");
        Assert.True(app.WaitForScreen("MenuFriends"));
        app.WaitIdle();

        proxy.ExitGameWithPopup("Vil du forlade spillet?");
        Assert.True(app.WaitForScreen("PopupOverlay"));
        Assert.False(app.IsActive("BN_Popup2"));
        Assert.Same(Mascots.For(MessageType.QuitGame), app.Navigator.PopupOverlayManager!.PelloImage!.Sprite);

        // The popup lays its buttons out after it shows: tap once its one button is there.
        Assert.True(app.WaitUntil(() => app.IsActive("BN_Popup1"), 1f));
        app.Tap("BN_Popup1");
        Assert.True(app.WaitForScreen("ReadyToPlay"));

        // From the home screen, the proxy's GoBack opens the shared popup, just as the Back key
        // does there.
        proxy.GoBack();
        Assert.True(app.WaitForScreen("PopupOverlay"));
    }

    [Fact]
    public void Closing_the_last_screen_of_a_container_deactivates_the_container_and_its_screens_register()
    {
        using AppHarness app = new();
        app.Engine.Scenes.RegisterSource("Grouped", scene =>
        {
            Canvas c = UiFactory.CreateCanvas("GroupCanvas");
            RectTransform group = UiFactory.CreateFill("Cards_Container", c.Object);
            ScreenKit.CreateScreen(group.Object, "CardA", UiTheme.Surface);
            ScreenKit.CreateScreen(group.Object, "CardB", UiTheme.Surface);
        });
        app.Engine.Scenes.Load("Grouped", LoadSceneMode.Additive);
        Assert.True(CanvasController.canvases.ContainsKey("CardA"));
        // Only the cards are registered as screens. Their parent is a plain container that cannot
        // be navigated to.
        Assert.False(CanvasController.canvases.ContainsKey("Cards_Container"));

        app.Open("CardA");
        app.Open("CardB");
        // Going from CardA to CardB closes one card while its sibling is open, so the container
        // has to stay active. Switching it off with the first card would hide the second.
        Assert.True(app.Find("Cards_Container")!.ActiveSelf);
        app.Open("MenuSettings");
        Assert.True(app.WaitUntil(() => !app.Find("Cards_Container")!.ActiveSelf, 1f));
    }
}
