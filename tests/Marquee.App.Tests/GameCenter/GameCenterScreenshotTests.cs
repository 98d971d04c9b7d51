/*
 * Draws two game-centre screens in a real window and compares them with stored pictures.
 * InitializeAsync starts only the services; the app itself starts in OpenFrontPage, after the
 * display check, so a machine without a display skips early. OpenFrontPage brings the page to a
 * standstill, a test may tap further, and Shoot renders the result.
 */
using Marquee.App.GameCenter;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Tests.Shared;
using Tivora.MobileComponents.GC;

namespace Marquee.App.Tests.GameCentre;

/// <summary>
/// The game centre in the real window against the local services: the front page with its header
/// slideshow and the test game's card, and the info view with its footer open, compared with references.
/// </summary>
public sealed class GameCenterScreenshotTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;
    private string _cache = string.Empty;

    public async Task InitializeAsync() => (_app, _cache) = await TestMiniGame.StartServicesAsync();

    public async Task DisposeAsync()
    {
        // The renderer is static and would outlast this test, so it is cleared before the app
        // stops.
        Renderer.Reset(null);
        await TestMiniGame.StopAsync(_app, _cache);
    }

    private void OpenFrontPage()
    {
        _app.StartApp();
        new MenuButtonEventHandler().GoToGameCenter();
        _app.Until(() => GameCenterController.instance is { } c && c.AppGamesDictionary.Count == 1 &&
            c.AppGamesDictionary.Values.First().BackgroundSprite != null, "the card's cover");
        _app.Until(() => LiveGameApp.Find("FrontPage")!.GetComponent<HeaderSlideShow>() is { hasInit: true } h && h.SlideShowGO!.Alpha >= 1f, "the slideshow");

        // Hold the slideshow on its first picture so the shot does not catch a cross-fade.
        HeaderSlideShow header = LiveGameApp.Find("FrontPage")!.GetComponent<HeaderSlideShow>()!;
        // Set before the reset, so that the restarted show already runs with the long wait.
        header.WaitTime = 1000f;
        header.ResetSlideshow();
        _app.Step(5);
    }

    [SkippableFact]
    public void The_front_page_shows_the_header_slideshow_and_the_game_cards()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        OpenFrontPage();
        ReferencePictures.AssertMatches(Shoot(), "gamecenter-front-page");
    }

    [SkippableFact]
    public void The_info_view_shows_its_footer_open_with_the_prize_bar()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        OpenFrontPage();
        _app.Tap("IntroScreenFooterButton");
        _app.Until(() => GameCenterViewManager.instance?.activeAppGameView != null, "the info view");
        GameCenterViewManager.instance!.InfoFooter!.ToogleTab();
        _app.Until(() => !GameCenterViewManager.instance.InfoFooter.isClosed, "the open footer");
        // The flag alone does not show that the footer has stopped moving, so 40 more frames let
        // it settle.
        _app.Step(40);
        ReferencePictures.AssertMatches(Shoot(), "gamecenter-info-footer-open");
    }

    private Texture Shoot()
    {
        string shot = Path.Combine(Path.GetTempPath(), "marquee-gcshot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // The fixed size keeps the shot comparable with the references, and the 20 frames give
            // the window time to draw.
            int rc = RaylibHost.Run(_app.Host.Engine, new RaylibOptions { ScreenshotPath = shot, Frames = 20, Width = 540, Height = 960 });
            Assert.Equal(0, rc);
            return Texture.Decode(File.ReadAllBytes(shot));
        }
        finally
        {
            // Deleting a missing file does not throw, so a run that made no picture still reports
            // its own failure.
            File.Delete(shot);
        }
    }
}
