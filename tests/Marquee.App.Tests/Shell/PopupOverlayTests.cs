/*
 * Checks the shared popup, the toast and the loading overlay by what they show, which action they
 * run and when they give input back. Calls go through CanvasController's static methods. Content
 * such as texts, bar width and spinner is set during the call and asserted at once, while
 * appearing and closing take frames and are awaited through AppHarness. Showing the overlay blocks
 * input immediately but opens it only after a grace period, and several tests watch that interval
 * for a flash.
 */
using Marquee.App.Shell;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Shell;

/// <summary>Popups, toasts and the loading overlay on the real main scene.</summary>
public class PopupOverlayTests
{
    [Fact]
    public void Overlay_shown_and_hidden_within_the_grace_period_never_shows_and_input_returns()
    {
        using AppHarness app = new();
        CanvasController.ShowLoadingOverlayStatic(true);
        // Input is already blocked during the grace period, although nothing is visible yet.
        app.Wait(0.1f);
        Assert.False(app.Panel("ReadyToPlay").Interactable);
        // Brings the total to 0.1 + 0.2 = 0.3 s, still short of the half second after which the
        // overlay opens.
        app.Wait(0.2f);
        CanvasController.ShowLoadingOverlayStatic(false);

        bool everOpen = false;
        // Keeps watching after the hide, since a pending show that was not cancelled would only
        // open the overlay some frames later.
        for (int i = 0; i < 90; i++)
        {
            app.Step();
            everOpen |= app.IsOpen("PopupLoading");
        }

        Assert.False(everOpen);
        Assert.Equal("ReadyToPlay", app.CurrentScreen);
        Assert.True(app.Panel("ReadyToPlay").Interactable);
    }

    [Fact]
    public void Overlay_shows_after_half_a_second_and_hides_back_to_the_screen_below()
    {
        using AppHarness app = new();
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        // Just under the half-second grace period. The next wait allows up to 0.5 s more, so the
        // overlay has to open between 0.45 and 0.95 s after the call.
        app.Wait(0.45f);
        Assert.False(app.IsOpen("PopupLoading"));
        Assert.True(app.WaitForScreen("PopupLoading", 0.5f));
        Assert.True(app.ShowsText("Kontakter serveren ..."));
        // The overlay stacks on the home screen without closing it, which is why hiding it can
        // return there without another navigation.
        Assert.True(app.IsOpen("ReadyToPlay"));

        CanvasController.ShowLoadingOverlayStatic(false);
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupLoading"), 1f));
        Assert.Equal("ReadyToPlay", app.CurrentScreen);
        Assert.True(app.Panel("ReadyToPlay").Interactable);
    }

    [Fact]
    public void A_screen_change_in_the_same_frame_cancels_a_pending_overlay()
    {
        using AppHarness app = new();
        CanvasController.ShowLoadingOverlayStatic(true);
        CanvasController.GotoStatic("MenuPrizes");
        bool everOpen = false;
        Assert.True(app.WaitUntil(() =>
        {
            everOpen |= app.IsOpen("PopupLoading");
            return app.IsShown("MenuPrizes");
        }));
        // One second outlasts the grace period, so an overlay that was merely postponed by the
        // screen change would have opened by now.
        app.Wait(1f);
        Assert.False(everOpen || app.IsOpen("PopupLoading"));
    }

    [Fact]
    public void An_error_while_the_overlay_is_shown_replaces_it_and_returns_to_the_screen_below()
    {
        using AppHarness app = new();
        app.Open("MenuSettings");
        CanvasController.ShowLoadingOverlayStatic(true);
        Assert.True(app.WaitForScreen("PopupLoading", 1f));

        int ok = 0;
        CanvasController.ErrorStatic("Noget gik galt", () => ok++);
        Assert.True(app.WaitForScreen("PopupOverlay"));
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupLoading"), 1f));
        // The previous screen must be MenuSettings and not the overlay that was replaced, because
        // closing the popup returns to it.
        Assert.Equal("MenuSettings", app.Navigator.PreviousCanvas?.Object.Name);
        Assert.True(app.ShowsText("Oops!"));
        Assert.True(app.ShowsText("Noget gik galt"));
        Assert.Same(Mascots.For(MessageType.SystemError), app.Navigator.PopupOverlayManager!.PelloImage!.Sprite);

        app.Tap("BN_Popup1");
        Assert.Equal(1, ok);
        // The current name switches back as part of the tap, while the popup is still fading. Only
        // its closing needs a wait.
        Assert.Equal("MenuSettings", app.CurrentScreen);
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupOverlay"), 1f));
        Assert.True(app.Panel("MenuSettings").Interactable);
    }

    /// <summary>
    /// Width is 90 + 500 × progress with progress held to 0..1. So 0.5 gives 340, 2 counts as 1 and
    /// gives 590, -1 counts as 0 and gives 90, and 0.001 gives 90.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 340f)]
    [InlineData(2f, 590f)]
    [InlineData(-1f, 90f)]
    [InlineData(0.001f, 90.5f)]
    public void Progress_bar_width_follows_the_clamped_progress(float progress, float width)
    {
        using AppHarness app = new();
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Progress, false, 0.2f);
        // Replaces the 0.2 passed when showing the overlay, which would have given a width of 190.
        // No frame runs in between, so the bar is resized by the call itself.
        CanvasController.SetLoadingProgress(progress);
        Assert.Equal(width, app.Navigator.LoadingProgressBar!.RectTransform.SizeDelta.X, 3);
        Assert.False(app.Navigator.LoadingSpinner!.ActiveSelf);
        Assert.True(app.Navigator.LoadingProgressBar.Object.Parent!.ActiveSelf);
    }

    [Fact]
    public void Overlay_without_progress_shows_the_spinner_and_no_bar()
    {
        using AppHarness app = new();
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, false, 0f);
        Assert.True(app.Navigator.LoadingSpinner!.ActiveSelf);
        // The bar's parent is what gets switched, so the bar and its surroundings disappear
        // together.
        Assert.False(app.Navigator.LoadingProgressBar!.Object.Parent!.ActiveSelf);
    }

    /// <summary>
    /// LoadingGame is the one case here that lets taps through. The cast value 42 gets the same
    /// text and blocking as Default, so an unexpected type still gives a usable overlay.
    /// </summary>
    [Theory]
    [InlineData(LoadingScreen.Type.LoadingGame, false, "Indlæser spil ...")]
    [InlineData(LoadingScreen.Type.Default, true, "Indlæser ...")]
    [InlineData(LoadingScreen.Type.NoText, true, "")]
    [InlineData(LoadingScreen.Type.Claiming, true, "Kupongen indløses ...")]
    [InlineData((LoadingScreen.Type)42, true, "Indlæser ...")]
    public void Overlay_text_and_touch_blocking_follow_the_type(LoadingScreen.Type type, bool blocks, string text)
    {
        using AppHarness app = new();
        CanvasController.ShowLoadingOverlayStatic(true, type);
        // Read without stepping: the background and text are set by the call, before the overlay
        // is open.
        Assert.Equal(blocks, app.Navigator.LoadingBGImage!.RaycastTarget);
        Assert.Equal(text, app.Get<Text>("LoadingText").Value);
    }

    [Fact]
    public void Two_toasts_show_one_after_the_other_in_about_three_and_a_half_seconds_each()
    {
        using AppHarness app = new();
        float start = app.Now;
        CanvasController.ShowToast("først");
        CanvasController.ShowToast("bagefter");
        Assert.True(app.WaitUntil(() => app.IsOpen("ToastOverlay")));
        Assert.Equal("først", app.Navigator.ToastText!.Value);

        Assert.True(app.WaitUntil(() => app.Navigator.ToastText!.Value == "bagefter", 5f));
        // The text changes once the first toast has had its full time, fade included.
        Assert.InRange(app.Now - start, 3.45f, 3.6f);
        Assert.True(app.WaitUntil(() => !app.IsOpen("ToastOverlay"), 5f));
        // Twice the bounds for one toast: 2 × 3.45 = 6.9 and 2 × 3.6 = 7.2, so the second starts
        // without a noticeable pause.
        Assert.InRange(app.Now - start, 6.9f, 7.2f);
        // Toasts do not go through the screen queue, so the current screen keeps its name.
        Assert.Equal("ReadyToPlay", app.CurrentScreen);
    }

    [Fact]
    public void An_empty_toast_is_not_shown_and_a_flashing_toast_blinks_until_hidden()
    {
        using AppHarness app = new();
        CanvasController.ShowToast(string.Empty);
        app.Step(2);
        Assert.True(app.Logged("Toast was not shown because message was null/empty"));

        CanvasController.ShowFlashingToast("Dårlig forbindelse");
        // A second flashing toast is dropped while one is up; the text checked below is still the
        // first.
        CanvasController.ShowFlashingToast("ignored");
        // Longer than the roughly 3.5 s an ordinary toast lasts, so only the explicit hide can end
        // this one.
        app.Wait(5f);
        Assert.True(app.IsOpen("ToastOverlay"));
        Assert.Equal("Dårlig forbindelse", app.Navigator.ToastText!.Value);

        CanvasController.HideFlashingToast();
        Assert.True(app.WaitUntil(() => !app.IsOpen("ToastOverlay"), 1.1f));
    }

    [Fact]
    public void Back_on_a_one_button_popup_runs_no_action_even_after_a_two_button_popup_had_one()
    {
        using AppHarness app = new();
        int yes = 0, no = 0, ok = 0;
        CanvasController.PopupYesNoStatic("Ja eller nej?", MessageType.Default, () => yes++, () => no++);
        Assert.True(app.WaitForScreen("PopupOverlay"));
        Assert.True(app.ShowsText("Annuller"));
        app.Tap("BN_Popup1");
        Assert.Equal((1, 0), (yes, no));
        // The first popup has to be fully gone before the next is requested, as both share one
        // screen.
        app.WaitIdle();
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupOverlay"), 1f));

        CanvasController.PopupOKStatic("Bare OK", MessageType.RedeemPrize, () => ok++);
        Assert.True(app.WaitForScreen("PopupOverlay"));
        Assert.False(app.IsActive("BN_Popup2"));
        app.Back();
        // Back runs neither the OK action nor the "no" action of the earlier popup. A "no" action
        // left over from the first popup would raise the second count to 1.
        Assert.Equal((1, 0, 0), (yes, no, ok));
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupOverlay"), 1f));
        Assert.Equal("ReadyToPlay", app.CurrentScreen);
    }

    [Fact]
    public void Cancel_button_runs_the_no_action_and_titles_and_mascots_follow_the_popup()
    {
        using AppHarness app = new();
        int no = 0;
        // The buttons' labels take the market's colour for text on its theme colour.
        new Marquee.Platform.SceneObject("Market").AddComponent<MarketSpecificContent>().TextColor = Marquee.Platform.Color.Black;
        CanvasController.PopupYesNoWithTitleStatic("Besked", "Overskrift", MessageType.SupportFriend, null, () => no++);
        Assert.True(app.WaitForScreen("PopupOverlay"));
        Assert.True(app.ShowsText("Overskrift"));
        // The labels are looked up with inactive objects included, so the colour check does not
        // depend on the label being active.
        Assert.All(new[] { "BN_Popup1", "BN_Popup2" }, b => Assert.Equal(Marquee.Platform.Color.Black, app.Get<Button>(b).GetComponentInChildren<Text>(true)!.Color));
        Assert.Same(Mascots.For(MessageType.SupportFriend), app.Navigator.PopupOverlayManager!.PelloImage!.Sprite);
        app.Tap("BN_Popup2");
        Assert.Equal(1, no);

        app.WaitIdle();
        CanvasController.PopupOKStatic("Uden overskrift", MessageType.Developer);
        Assert.True(app.WaitForScreen("PopupOverlay"));
        // The earlier title must not linger on the shared popup: without one, the title object is
        // off and the text is aligned to the top centre.
        Assert.False(app.IsActive("PopupTitle"));
        Assert.Equal(TextAnchor.UpperCenter, app.Get<Text>("PopupText").Alignment);
    }

    [Fact]
    public void Hide_popup_also_closes_the_overlay_and_feature_popups()
    {
        using AppHarness app = new();
        app.Open("PopupSendAFriendRequest");
        // The popup open here is a feature's own screen, not the shared PopupOverlay, and the same
        // call closes it.
        CanvasController.HidePopupStatic();
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupSendAFriendRequest"), 1f));
        Assert.Equal("ReadyToPlay", app.CurrentScreen);
    }

    [Fact]
    public void The_popup_blocks_taps_on_the_screen_below_and_fades_the_blur_in_and_out()
    {
        using AppHarness app = new();
        CanvasController.PopupOKStatic("Hej");
        Assert.True(app.WaitForScreen("PopupOverlay"));
        // The popup counts as shown before the blur has finished blending in, so its full strength
        // is checked a little later.
        app.Wait(0.3f);
        Platform.Rendering.CameraBlur blur = app.Navigator.PopupOverlayManager!.ActiveBlurEffect!;
        Assert.True(blur.Enabled);
        Assert.Equal(1f, blur.Blend, 3);

        // The home screen's "Profil" button lies under the popup's blocker.
        app.Tap("OpenMenuSettings");
        // Long enough for a screen change to complete, so a tap that got through would have
        // altered the current screen.
        app.Wait(0.5f);
        Assert.Equal("PopupOverlay", app.CurrentScreen);

        app.Tap("BN_Popup1");
        Assert.True(app.WaitUntil(() => !blur.Enabled, 1f));
    }

    /// <summary>
    /// The popup is closed once by going to the home screen and once by leaving it, so the blur
    /// must be cleared in both directions.
    /// </summary>
    [Theory]
    [InlineData("MenuSettings", "ReadyToPlay")]
    [InlineData("ReadyToPlay", "MenuSettings")]
    public void A_popup_closed_by_a_screen_change_takes_its_veil_with_it(string below, string next)
    {
        using AppHarness app = new();
        if (below != app.CurrentScreen)
        {
            app.Open(below);
        }

        CanvasController.PopupOKStatic("Hej");
        Assert.True(app.WaitForScreen("PopupOverlay"));
        // The blur is held in a local so that the same object is checked after the popup has
        // closed.
        Platform.Rendering.CameraBlur blur = app.Navigator.PopupOverlayManager!.ActiveBlurEffect!;
        Assert.True(blur.Enabled);

        // A tap on the navigation bar or the host's next screen: the navigator fades the popup out itself.
        CanvasController.GotoStatic(next);
        Assert.True(app.WaitUntil(() => !app.IsOpen("PopupOverlay"), 2f));
        // The blur gets two more frames to switch off after the popup has closed. No popup button
        // was tapped here, so its removal cannot depend on the button handlers.
        app.Step(2);
        Assert.False(blur.Enabled, "the screen stays veiled after the popup left");
    }
}
