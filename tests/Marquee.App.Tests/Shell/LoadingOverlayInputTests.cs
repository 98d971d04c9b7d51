using Marquee.App.Shell;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Shell;

/// <summary>Taps on the screen below the loading overlay: lost while it is up, landing once it is gone.</summary>
public class LoadingOverlayInputTests
{
    [Fact]
    public void A_tap_lands_on_the_screen_once_the_overlay_has_faded_out_and_not_while_it_is_up()
    {
        using AppHarness app = new();
        app.Open("MenuSettings");
        Func<int> taps = CountTaps(app, "HomeButton", "MenuSettings");

        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        Assert.True(app.WaitForScreen("PopupLoading", 1f));
        TapThrough(app, "HomeButton");
        Assert.Equal(0, taps());

        CanvasController.ShowLoadingOverlayStatic(false);
        app.Wait(CanvasController.FadeOutSeconds + 0.05f);
        Assert.False(app.IsOpen("PopupLoading"));
        TapThrough(app, "HomeButton");
        Assert.Equal(1, taps());
    }

    // The overlay closes and a follow-up operation shows and hides it again within its grace period:
    // the follow-up never shows the overlay and the screen takes taps as soon as it is done.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_short_follow_up_operation_after_the_overlay_leaves_the_screen_usable(int framesBetween)
    {
        using AppHarness app = new();
        app.Open("MenuSettings");
        Func<int> taps = CountTaps(app, "HomeButton", "MenuSettings");

        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        Assert.True(app.WaitUntil(() => app.Navigator.Transitions.Count > 0, 1f));
        CanvasController.ShowLoadingOverlayStatic(false);
        CanvasController.ShowLoadingOverlayStatic(true);
        app.Step(framesBetween);
        CanvasController.ShowLoadingOverlayStatic(false);

        app.Wait(CanvasController.LoadingGraceSeconds + 0.5f);
        Assert.False(app.IsOpen("PopupLoading"));
        TapThrough(app, "HomeButton");
        Assert.Equal(1, taps());
    }

    // The operation ends by opening another screen and a short follow-up starts while that screen fades
    // in: the follow-up's hide arrives while the first hide still waits for the change to finish.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_follow_up_operation_during_the_next_screens_fade_in_is_hidden_by_its_own_hide(int framesBetween)
    {
        using AppHarness app = new();
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        Assert.True(app.WaitForScreen("PopupLoading", 1f));

        CanvasController.GotoStatic("MenuSettings");
        CanvasController.ShowLoadingOverlayStatic(false);
        Assert.True(app.WaitUntil(() => app.CurrentScreen == "MenuSettings", 1f));
        CanvasController.ShowLoadingOverlayStatic(true);
        app.Step(framesBetween);
        CanvasController.ShowLoadingOverlayStatic(false);
        Func<int> taps = CountTaps(app, "HomeButton", "MenuSettings");

        bool everOpen = false;
        Assert.True(app.WaitUntil(() =>
        {
            everOpen |= app.IsOpen("PopupLoading") && app.Panel("PopupLoading").Alpha > 0.5f && app.CurrentScreen == "PopupLoading";
            return app.Now > 3f;
        }, 4f));
        Assert.False(everOpen, "the follow-up operation showed the overlay after it had ended");
        Assert.True(app.IsShown("MenuSettings"));
        TapThrough(app, "HomeButton");
        Assert.Equal(1, taps());
    }

    private static Func<int> CountTaps(AppHarness app, string button, string screen)
    {
        int count = 0;
        app.Panel(screen).Object.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Object.Name == button).OnClick.AddListener(() => count++);
        return () => count;
    }

    // The button itself may sit under the overlay: tap its screen position, not the object.
    private static void TapThrough(AppHarness app, string button) => app.TapAt(app.CentreOf(button));
}
