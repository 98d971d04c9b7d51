/*
 * Follows links and start-up popups through whole app starts, with login answers coming from the
 * local services. StartHome prepares a registered device on its home screen; the tests then either
 * send links to the logged-in app or start it again to see what the login brings up. A link sent
 * while logged in is consumed at once, and one sent earlier is held in Backend.Deeplink until the
 * home step follows it. Login answer values must be set before the start that is meant to use
 * them.
 */
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.Shell;
using Marquee.App.Tests.Login;
using Marquee.Services.Login;

namespace Marquee.App.Tests.Links;

/// <summary>Deep links and the start-up popups in the headless app against the local services.</summary>
public sealed class DeepLinkRoadTests : IAsyncLifetime
{
    private LoginApp _app = null!;

    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets an app of its own.
    /// </summary>
    public async Task InitializeAsync() => _app = await LoginApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    /// <summary>A device with an account, name and avatar, started afresh and on its home screen.</summary>
    private void StartHome()
    {
        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Backend.instance!.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        // The second start finds the account registered by the first, so it logs in and reaches
        // the home screen instead of stopping at UnknownDevice.
        _app.StartApp();
        _app.UntilLoggedInOn("ReadyToPlay");
    }

    [Fact]
    public void Each_command_opens_its_feature_and_unknown_or_malformed_links_open_nothing()
    {
        StartHome();
        (string Link, string? Screen)[] table =
        [
            ("https://marquee.example/open/wallet", "MenuPrizes"),
            ("WALLET", "MenuPrizes"),
            ("marquee://app/open/notifications", "MenuNotifications"),
            ("friendrequest", "MenuNotifications"),
            ("support", "MenuSupport"),
            ("settings", "MenuSettings"),
            ("survey", "GenericSurvey_Welcome"),
            ("prizeshop", "MenuCoin"),
            ("coinshop", "MenuCoin"),
            ("friends", "MenuFriends"),
            ("https://marquee.example/open/ratemovie/night-projector?source=push", "RateMovie"),
            ("supportfriend/17", "PopupOverlay"),
            ("supportfriend/seventeen", null),
            ("javascript:alert(1)", null),
            ("file:///etc/passwd", null),
            ("ratemovie/%0A", null),
        ];
        // A null screen means that the link must open nothing: supportfriend needs a number, so 17
        // opens the popup and seventeen does not, and ratemovie/%0A decodes to a control
        // character.
        foreach ((string link, string? screen) in table)
        {
            // Returns to the home screen before each link. Without this, a screen left open by one
            // row could satisfy the next, as prizeshop and coinshop both open MenuCoin.
            CanvasController.HidePopupStatic();
            CanvasController.GotoStatic("ReadyToPlay");
            _app.UntilScreen("ReadyToPlay");
            Backend.OnDeeplink(link);
            // Already empty right after the call, since a logged-in app does not store the link
            // for later, whether or not it opens a screen.
            Assert.Null(Backend.Deeplink);
            if (screen != null)
            {
                _app.Until(() => CanvasController.IsCanvasOpen(screen), link + " opening " + screen);
            }
            else
            {
                // There is no event to wait for when nothing should happen, so twenty frames,
                // about two thirds of a second, give a wrong screen time to appear.
                _app.Host.StepFrames(20, 1f / 30f);
                Assert.True(CanvasController.IsCanvasOpen("ReadyToPlay") && !CanvasController.IsCanvasOpen("PopupOverlay"), link + " opened " + CanvasController.instance!.CurrentCanvasName);
            }
        }

        // The home screen's call to action follows the login answer's link: the game centre.
        CanvasController.HidePopupStatic();
        CanvasController.GotoStatic("ReadyToPlay");
        _app.UntilScreen("ReadyToPlay");
        Assert.True(Backend.instance!.Button_CallToAction!.Object.ActiveInHierarchy);
        Backend.instance.Button_CallToAction.Press();
        _app.Until(() => EnterGameCenter.IsGameCenterLoaded, "the game centre");
    }

    [Fact]
    public void A_link_that_arrives_before_the_login_is_followed_once_after_it()
    {
        StartHome();
        // This restart leaves the app not yet logged in, so the link sent next is stored instead
        // of followed.
        _app.StartApp();
        Backend.OnDeeplink("friends");
        Assert.Equal("friends", Backend.Deeplink);
        _app.Until(() => Backend.IsLoggedIn && CanvasController.IsCanvasOpen("MenuFriends"), "the friends list after the login");
        Assert.Equal("MenuFriends", CanvasController.instance!.CurrentCanvasName);
        Assert.Null(Backend.Deeplink);

        // A stored greeting-card payment wins the home step; the link waits.
        _app.StartApp();
        // Set after the start but before the login has finished, so that the home step finds both
        // the payment and the link.
        MyPrefs.ScreengramPaymentCardId = "card-1";
        Backend.OnDeeplink("friends");
        _app.Until(() => Backend.IsLoggedIn && !Backend.IsLoggingIn, "the login");
        // The login alone does not show that the home step has run; these frames give it time to
        // follow the link wrongly.
        _app.Host.StepFrames(10, 1f / 30f);
        Assert.Equal("friends", Backend.Deeplink);
        Assert.False(CanvasController.IsCanvasOpen("MenuFriends"));
        // Removes the stored payment so that it does not outlast this test in the static
        // preferences.
        MyPrefs.ScreengramPaymentCardId = null;
    }

    [Fact]
    public void One_start_up_popup_at_a_time_and_an_alert_counts_as_seen_only_when_confirmed()
    {
        StartHome();
        // The alert and the update are both on offer from the next login answer, so the start has
        // to choose between them.
        LoginAnswerConfig.Set(_app.Services.Database, "DK", "developerAlert", JsonValue.Create("Servers restart at noon"));
        LoginAnswerConfig.Set(_app.Services.Database, "DK", "developerAlertId", JsonValue.Create(5));
        LoginAnswerConfig.Set(_app.Services.Database, "DK", "latestAppVersion", JsonValue.Create("999.0"));

        // The update wins over the alert, and only one shows; it asks again at every start.
        _app.StartApp();
        _app.Until(() => CanvasController.IsCanvasOpen(SystemDialog.ScreenName), "the update dialog");
        Assert.False(CanvasController.IsCanvasOpen("PopupOverlay"));
        Assert.Equal(["OK", "Senere"], SystemDialog.instance!.Labels);
        // Index 1 is the second label, Senere, which turns the update down without leaving the
        // app.
        SystemDialog.instance.Press(1);
        _app.Until(() => !CanvasController.IsCanvasOpen(SystemDialog.ScreenName), "the dialog to close");

        // Offering the version already running removes the update, so the alert is next in line at
        // the following start.
        LoginAnswerConfig.Set(_app.Services.Database, "DK", "latestAppVersion", JsonValue.Create(Backend.AppVersion));
        _app.StartApp();
        _app.Until(() => CanvasController.IsCanvasOpen("PopupOverlay"), "the developer alert");
        Assert.False(CanvasController.IsCanvasOpen(SystemDialog.ScreenName));

        // Left without OK (a new start), it shows again; OK stores its id and it never shows again.
        _app.StartApp();
        _app.Until(() => CanvasController.IsCanvasOpen("PopupOverlay"), "the developer alert again");
        _app.PressPopupOk();
        Assert.Equal(5, MyPrefs.DeveloperAlertId);
        MyPrefs.Store.Save(); // as the program's end does
        _app.StartApp();
        _app.UntilLoggedInOn("ReadyToPlay");
        // One second of frames gives a popup time to open. If one does, its text becomes the
        // failure message, showing which popup it was.
        _app.Host.StepFrames(30, 1f / 30f);
        Assert.False(CanvasController.IsCanvasOpen("PopupOverlay"), CanvasController.instance!.PopupOverlayManager!.PopupOverlayText!.Value);
    }
}
