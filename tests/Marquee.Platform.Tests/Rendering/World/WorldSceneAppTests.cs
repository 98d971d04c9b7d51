using Marquee.Platform.Assets;

namespace Marquee.Platform.Tests.Rendering.World;

/// <summary>The desktop program's world scene, started as a person would start it.</summary>
public class WorldSceneAppTests
{
    [SkippableFact]
    public void The_world_scene_draws_its_lit_shapes_and_the_camera_feed()
    {
        WindowShots.SkipWithoutDisplay();
        string? app = AppProgram.Find();
        Skip.If(app is null, "Marquee.App is not built next to this test build");

        Texture shot = AppProgram.Screenshot(app!, 20, "--scene", "world");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        int red = 0;
        int magenta = 0;
        foreach (Color c in shot.GetPixels())
        {
            (byte r, byte g, byte b, _) = c.ToBytes();
            red += r > 150 && g < 80 && b < 80 ? 1 : 0;
            // The camera's test picture (colour bars) on its billboard.
            magenta += r > 200 && g < 60 && b > 200 ? 1 : 0;
        }

        Assert.True(red > 3000, $"only {red} pixels of the red cube");
        Assert.True(magenta > 100, $"only {magenta} magenta pixels of the camera picture");
    }
}
