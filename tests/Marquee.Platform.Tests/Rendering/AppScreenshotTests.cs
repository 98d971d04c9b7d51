using System.Diagnostics;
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
        string? app = FindApp();
        Skip.If(app is null, "Marquee.App is not built next to this test build");

        string shot = Path.Combine(Path.GetTempPath(), $"marquee-app-{Guid.NewGuid():N}.png");
        ProcessStartInfo psi = new(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { app!, "--scene", "demo", "--screenshot", shot, "--frames", "10" })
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

    private static string? FindApp()
    {
        // Test output: <repo>/tests/Marquee.Platform.Tests/bin/<Configuration>/<tfm>/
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
