using Marquee.App.LiveGame.ARGames;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.AR;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.App.Tests.ARGames.ARGamePlay;

namespace Marquee.App.Tests.ARGames;

/// <summary>
/// The AR games in the real window: driven headless to a moment of play, then the same engine draws a few
/// frames in the window over the camera picture and the screenshot is read back.
/// </summary>
public sealed class ARGameScreenshotTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync()
    {
        Renderer.Reset(null);
        await _app.DisposeAsync();
    }

    [SkippableFact]
    public void Stay_chill_shows_the_camera_picture_an_ice_cube_ahead_the_score_and_the_chill_meter()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        _app.StartApp();
        Enter(_app, StayChillCode, "WarningScreen");
        TapIn(_app, "OkButton");
        _app.UntilShown("IntroScreen");
        TapIn(_app, "PlayButton");
        _app.UntilShown("GameScreen");
        SceneObject cube = LiveGameApp.Find("IceCube1")!;
        Face(cube.Transform.Position, 0.9f);
        _app.Step(10);

        Texture png = LiveGameScreenshotTests.Shoot(_app.Host.Engine, "staychill");

        // The ice cube stands in the middle, light blue over the camera picture.
        Assert.True(Count(png, 240, 440, 60, 80, c => c.B > 0.75f && c.G > 0.7f && c.B > c.R + 0.05f) > 60, "no ice cube in the middle");

        // The meter's blue fill runs from the left along the bottom; the score is white at the top.
        Rect meter = ((RectTransform)LiveGameApp.Find("Meter")!.Transform).ScreenRect;
        Color fill = png.GetPixel((int)meter.X + 10, (int)meter.Center.Y);
        Assert.True(fill.B > 0.8f && fill.R < 0.5f, "meter fill is " + fill);
        Rect score = ((RectTransform)LiveGameApp.Find("GameScore")!.Transform).ScreenRect;
        Assert.True(Count(png, (int)score.X, (int)score.Y, (int)score.Width, (int)score.Height, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 30, "no score");

        // Away from the cube and the bars the test camera picture shows (not the app's plain background).
        Assert.True(Saturation(png.GetPixel(60, 600)) > 0.2f || Saturation(png.GetPixel(480, 600)) > 0.2f, "no camera picture behind the game");
    }

    [SkippableFact]
    public void The_treasure_hunt_shows_the_robot_with_its_speech_bubble_in_the_room_with_the_poster()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        _app.StartApp();
        Enter(_app, TreasureHuntCode, "JuraScreen");
        TapIn(_app, "AgreeButton");
        _app.UntilShown("BriefingScreen");
        _app.Step(20);

        Texture png = LiveGameScreenshotTests.Shoot(_app.Host.Engine, "treasurehunt");

        // The white speech bubble at the top, the robot's metal and orange parts in the middle.
        Rect bubble = ((RectTransform)LiveGameApp.Find("SpeechBubble")!.Transform).ScreenRect;
        Assert.True(Count(png, (int)bubble.X + 20, (int)bubble.Y + 10, 60, 20, c => c.R > 0.95f && c.G > 0.95f && c.B > 0.95f) > 600, "no speech bubble");
        Assert.True(Count(png, 170, 380, 200, 260, c => c.R > 0.9f && c.G > 0.6f && c.G < 0.85f && c.B < 0.5f) > 30, "no robot accents in the middle");

        // Turned to the front wall, the poster hangs there in its light frame.
        SimulatedARDevice.Current.LookAtPoster("MarqueePoster", 1.6f);
        _app.Step(5);
        Texture wall = LiveGameScreenshotTests.Shoot(_app.Host.Engine, "treasurehunt-poster");
        Assert.True(Count(wall, 200, 380, 140, 200, c => c.R < 0.15f && c.G < 0.2f && c.B > 0.15f && c.B < 0.3f) > 400, "no dark poster ahead");
        Assert.True(Count(wall, 150, 300, 240, 360, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.8f) > 200, "no poster frame");
    }

    /// <summary>How many pixels of a region match.</summary>
    internal static int Count(Texture png, int x0, int y0, int w, int h, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x0 + w); x++)
            {
                n += match(png.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    private static float Saturation(Color c)
    {
        float max = Math.Max(c.R, Math.Max(c.G, c.B));
        float min = Math.Min(c.R, Math.Min(c.G, c.B));
        return max <= 0f ? 0f : (max - min) / max;
    }
}
