using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Tests.Rendering;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

/// <summary>Runs the built app with "--scene gallery --screenshot" under a display and checks the widgets are drawn.</summary>
public class GalleryScreenshotTests
{
    [SkippableFact]
    public void The_gallery_draws_themed_widgets_and_text()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        string? app = AppProgram.Find();
        Skip.If(app is null, "Marquee.App is not built next to this test build");

        Texture png = AppProgram.Screenshot(app!, 10, "--scene", "gallery");
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The first button ("Play") is the theme colour; the header title is light text on dark.
        (byte r, byte g, byte b, _) = UiTheme.Primary.ToBytes();
        int theme = 0;
        int light = 0;
        for (int y = 0; y < 400; y++)
        {
            for (int x = 0; x < 540; x++)
            {
                (byte pr, byte pg, byte pb, _) = png.GetPixel(x, y).ToBytes();
                if (Math.Abs(pr - r) < 12 && Math.Abs(pg - g) < 12 && Math.Abs(pb - b) < 12)
                {
                    theme++;
                }

                if (y < 100 && pr > 200 && pg > 200 && pb > 200)
                {
                    light++;
                }
            }
        }

        Assert.True(theme > 4000, $"only {theme} theme-coloured pixels");
        Assert.True(light > 300, $"only {light} light pixels in the header");
    }
}
