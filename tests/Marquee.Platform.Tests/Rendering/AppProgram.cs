using System.Diagnostics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Tests.Rendering;

/// <summary>Runs the built desktop program, as a person would start it, and reads back its screenshot.</summary>
internal static class AppProgram
{
    /// <summary>The app's dll built next to this test build (same configuration and framework), or null.</summary>
    public static string? Find()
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

    /// <summary>Runs the app with the arguments plus "--screenshot FILE --frames N" and returns the picture.</summary>
    public static Texture Screenshot(string app, int frames, params string[] args)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"marquee-shot-{Guid.NewGuid():N}.png");
        ProcessStartInfo psi = new(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(app);
        foreach (string a in args.Concat(new[] { "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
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
        try
        {
            return Texture.Decode(File.ReadAllBytes(shot));
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
