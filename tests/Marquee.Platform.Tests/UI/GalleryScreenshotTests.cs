using System.Diagnostics;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

/// <summary>Runs the built app with "--scene gallery --screenshot" under a display and checks the widgets are drawn.</summary>
public class GalleryScreenshotTests
{
    [SkippableFact]
    public void The_gallery_draws_themed_widgets_and_text()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        string? app = FindApp();
        Skip.If(app is null, "Marquee.App is not built next to this test build");

        string shot = Path.Combine(Path.GetTempPath(), $"marquee-gallery-{Guid.NewGuid():N}.png");
        ProcessStartInfo psi = new(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { app!, "--scene", "gallery", "--screenshot", shot, "--frames", "10" })
        {
            psi.ArgumentList.Add(a);
        }

        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not exit within 60 s");
        }

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}{output.Result}");
        Texture png = Texture.Decode(File.ReadAllBytes(shot));
        File.Delete(shot);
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

    private static string? FindApp()
    {
        DirectoryInfo here = new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name;
        string? configuration = here.Parent?.Name;
        DirectoryInfo? dir = here;
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Marquee.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir is null || configuration is null)
        {
            return null;
        }

        string dll = Path.Combine(dir.FullName, "src", "app", "bin", configuration, tfm, "Marquee.App.dll");
        return File.Exists(dll) ? dll : null;
    }
}
