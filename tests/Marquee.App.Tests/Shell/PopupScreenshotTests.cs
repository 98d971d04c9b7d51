/*
 * Opens a yes/no popup over the settings screen in a real window, saves a screenshot and judges
 * the picture by its pixels. Services, settings, builder discovery and renderer are static state,
 * so the test sets them before the app starts and resets most of them in the finally block. The
 * popup is requested before the run loop starts, and the run ends by itself once the picture is
 * written.
 */
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Device;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Shell;

/// <summary>The main scene in the real window: an open popup over a screen, read back from a screenshot.</summary>
public class PopupScreenshotTests
{
    [SkippableFact]
    public void Screenshot_shows_the_popup_card_with_its_mascot_over_the_dimmed_screen()
    {
        // A machine without a usable display skips the test instead of failing it; the problem
        // text becomes the skip reason.
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        string dir = Path.Combine(Path.GetTempPath(), "marquee-popupshot-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "popup.png");
        Directory.CreateDirectory(dir);
        Util.ResetServiceSettings();
        // Service calls go to a loopback address, so the picture does not depend on a remote
        // backend.
        Util.ServiceBaseOverride = "http://127.0.0.1:9/api/";
        MyPrefs.Store = new SettingsStore(Path.Combine(dir, "settings.json"));
        MainScene.DiscoverBuilders = false;
        Renderer.Reset(null);
        try
        {
            Engine engine = new();
            AppBootstrap.Start(engine);
            CanvasController.GotoStatic("MenuSettings");
            CanvasController.PopupYesNoWithTitleStatic("Vil du hente dine præmier nu?", "Tillykke!", MessageType.RedeemPrize, null);

            // Sixty frames give the popup time to open. The fixed size makes the pixel positions
            // below valid.
            int rc = RaylibHost.Run(engine, new RaylibOptions { ScreenshotPath = shot, Frames = 60, Width = 540, Height = 960 });
            Assert.Equal(0, rc);
            Texture png = Texture.Decode(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (png.Width, png.Height));

            // The white card fills the middle; the screen around it is dark.
            Assert.True(png.GetPixel(270, 560).R > 0.95f, "card centre is not white");
            Assert.True(png.GetPixel(20, 900).R < 0.2f, "the screen below is not dark");

            // The mascot's red stripes stand above the card's top edge.
            int red = 0;
            // The searched area is 180 by 160 pixels, 28,800 in all, so the 800 red ones asked for
            // are under 3% of it.
            for (int y = 170; y < 330; y++)
            {
                for (int x = 180; x < 360; x++)
                {
                    Color c = png.GetPixel(x, y);
                    if (c.R > 0.8f && c.G < 0.4f && c.B < 0.4f)
                    {
                        red++;
                    }
                }
            }

            Assert.True(red > 800, $"only {red} mascot-red pixels");
            // The copy outlives the test folder, which is deleted below, so the last passing
            // picture can be looked at.
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "marquee-popup-latest.png"), overwrite: true);
        }
        finally
        {
            MainScene.DiscoverBuilders = true;
            Util.ResetServiceSettings();
            Renderer.Reset(null);
            Directory.Delete(dir, recursive: true);
        }
    }
}
