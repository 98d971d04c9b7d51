/*
 * Renders one moment of the AR shooter in a real window and checks the picture by counting pixels
 * of expected colours. The test enters the game by its code, reduces the round to one ghost, finds
 * the poster, and keeps the camera on the ghost until the crosshair locks. Only then is the
 * picture taken, and the ghost, crosshair, points and heat meter are each looked for in their own
 * rectangle. Without a usable display the test is skipped.
 */
using System.Numerics;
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

/// <summary>The AR shooter in the real window: a ghost out of the poster with the crosshair locked on it, the points and the heat meter.</summary>
public sealed class ShooterScreenshotTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync()
    {
        // Takes the window renderer out of the static Renderer before the app goes, so later tests
        // do not draw through it.
        Renderer.Reset(null);
        await _app.DisposeAsync();
    }

    [SkippableFact]
    public void A_ghost_ahead_with_the_crosshair_on_it_over_the_camera_picture_and_the_points_and_heat_meter()
    {
        // DisplayProblem gives null when a window can be opened, otherwise the reason, which
        // becomes the skip message.
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        _app.StartApp();
        Enter(_app, ShooterPlayTests.ShooterCode, "IntroScreen");
        ShooterAR_LocalHost local = SceneObject.FindObjectsOfType<ShooterAR_LocalHost>().Single();
        // One wave means one ghost, so Enemies[0] below is certain to be the one in the picture;
        // it must be set before Play is tapped.
        local.Waves = ["Medium"];
        TapIn(_app, "PlayButton");
        _app.UntilShown("GameScreen");
        SimulatedARDevice device = SimulatedARDevice.Current;
        device.LookAtPoster("MarqueePoster", 1.8f);
        device.ApplyPose();
        ShooterAR_Controller game = ShooterAR_Controller.instance!;
        _app.Until(() => game.Enemies.Count == 1, "the ghost");
        SceneObject ghost = game.Enemies[0];

        // Keep the ghost in the middle until the crosshair has locked on it.
        _app.Until(() =>
        {
            // Worked out anew on each poll because the ghost may move: yaw from the X and Z
            // offsets, pitch negative for a target above the camera.
            Vector3 look = ghost.Transform.Position - device.CameraPosition;
            device.Yaw = MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg;
            device.Pitch = -MathF.Asin(Math.Clamp(look.Y / look.Length(), -1f, 1f)) * MathUtil.Rad2Deg;
            device.ApplyPose();
            return ShooterAR_Player.instance!.Target != null;
        }, "the lock on the ghost");
        // Gives the overlay a few frames to follow the lock before the picture is taken.
        _app.Step(3);

        Texture png = LiveGameScreenshotTests.Shoot(_app.Host.Engine, "arshooter");

        // The ghost's pale violet body in the middle, the yellow crosshair ring round it.
        Assert.True(ARGameScreenshotTests.Count(png, 220, 430, 100, 100, c => c.B > c.G + 0.05f && c.B > 0.45f && c.G > 0.3f && c.R > 0.35f) > 80, "no violet ghost in the middle");
        // The rectangles of the overlay parts are read from the layout, so moving a part does not
        // break the check, but renaming it does.
        Rect cross = ((RectTransform)LiveGameApp.Find("Crosshair")!.Transform).ScreenRect;
        Assert.True(ARGameScreenshotTests.Count(png, (int)cross.X, (int)cross.Y, (int)cross.Width, (int)cross.Height, c => c.R > 0.9f && c.G > 0.85f && c.B < 0.4f) > 100, "no crosshair");
        Rect points = ((RectTransform)LiveGameApp.Find("Points")!.Transform).ScreenRect;
        Assert.True(ARGameScreenshotTests.Count(png, (int)points.X, (int)points.Y, (int)points.Width, (int)points.Height, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 30, "no points");
        // Counts dark pixels, so it is the meter's frame that is proved here and not the level of
        // heat.
        Rect frame = ((RectTransform)LiveGameApp.Find("HeatFrame")!.Transform).ScreenRect;
        Assert.True(ARGameScreenshotTests.Count(png, (int)frame.X, (int)frame.Y, (int)frame.Width, (int)frame.Height, c => c.R < 0.35f && c.G < 0.35f && c.B < 0.35f) > 200, "no heat meter");
    }
}
