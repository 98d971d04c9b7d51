using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;

namespace Marquee.Platform.Tests.Rendering;

/// <summary>Runs an engine in the real window for a few frames and reads back the last one.</summary>
internal static class WindowShots
{
    /// <summary>Skips the calling test where no display exists.</summary>
    public static void SkipWithoutDisplay() => Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());

    public static Texture Capture(Engine engine, int frames, string title)
    {
        string path = Path.Combine(Path.GetTempPath(), $"marquee-{title.Replace(' ', '-')}-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, RaylibHost.Run(engine, new RaylibOptions { ScreenshotPath = path, Frames = frames, Title = title }));
            return Texture.Decode(File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
