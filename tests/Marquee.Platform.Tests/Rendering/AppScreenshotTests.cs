using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;

namespace Marquee.Platform.Tests.Rendering;

/// <summary>Runs the built desktop program with --screenshot and checks the picture is a drawn scene.</summary>
public class AppScreenshotTests
{
    [SkippableFact]
    public void App_writes_a_screenshot_with_colours_and_text()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        string? app = AppProgram.Find();
        Skip.If(app is null, "Marquee.App is not built next to this test build");

        Texture png = AppProgram.Screenshot(app!, 10, "--scene", "demo");
        Assert.Equal((540, 960), (png.Width, png.Height));

        HashSet<Color> colours = new(png.GetPixels());
        Assert.True(colours.Count > 20, $"only {colours.Count} distinct colours");

        // The title line sits at 42% of the height: light text on the dark upper band.
        int ink = 0;
        for (int y = 395; y < 440; y++)
        {
            for (int x = 0; x < 540; x++)
            {
                Color c = png.GetPixel(x, y);
                if (c.R > 0.8f && c.G > 0.8f && c.B > 0.8f)
                {
                    ink++;
                }
            }
        }

        Assert.True(ink > 300, $"only {ink} text pixels on the title line");
    }
}
