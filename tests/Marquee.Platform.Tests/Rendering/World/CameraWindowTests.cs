/*
 * Renders one small scene through four cameras in the real window and checks single pixels where
 * WorldToScreenPoint says things should be. Layers decide who sees what: the cube is on the layer
 * of mask 1, the ball on layer 4, which just the overlay camera draws. The unlit materials give
 * flat colours, so samples can be compared exactly once At has snapped them. Cameras and objects
 * must be in place before Capture runs the engine.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering.World;

/// <summary>Cameras in the real window: side-by-side viewports, a depth-only overlay camera, a camera drawing into a render texture.</summary>
public class CameraWindowTests
{
    [SkippableFact]
    public void Viewports_depth_clearing_culling_masks_and_render_targets_draw_where_the_maths_says()
    {
        WindowShots.SkipWithoutDisplay();
        Renderer.Reset(null);
        Engine engine = new();
        RenderSettings.Reset();
        Camera left = WorldScenes.Camera(new Vector3(0, 0, -6), Vector3.Zero);
        left.Rect = new Rect(0, 0, 0.5f, 0.5f);
        left.BackgroundColor = Color.Red;
        left.CullingMask = 1;
        Camera right = WorldScenes.Camera(new Vector3(0, 0, -6), Vector3.Zero, ortho: true);
        right.Rect = new Rect(0.5f, 0, 0.5f, 0.5f);
        right.BackgroundColor = Color.Blue;
        right.CullingMask = 1;
        right.OrthographicSize = 3;
        // Draws over the left view without clearing it, but with its own depth: its sphere sits
        // behind the cube in the world and still covers it.
        Camera overlay = WorldScenes.Camera(new Vector3(0, 0, -6), Vector3.Zero);
        overlay.Rect = left.Rect;
        overlay.ClearFlags = CameraClearFlags.Depth;
        overlay.CullingMask = 1 << 4;
        // The higher Depth puts this camera after the left one, so its ball lands on top of the
        // finished cube.
        overlay.Depth = 1;
        using var target = new RenderTexture(100, 100);
        Camera offscreen = WorldScenes.Camera(new Vector3(0, 0, -6), Vector3.Zero);
        offscreen.TargetTexture = target;
        offscreen.BackgroundColor = new Color(1, 1, 0);
        offscreen.CullingMask = 1;
        // Shows the off-screen result in the window; without this draw the screenshot could not
        // reveal what that camera rendered.
        Renderer.Draws.Add(5000, r => r.DrawRenderTexture(target, new Rect(0, 0, 100, 100), new Rect(0, 500, 200, 200), Color.White));

        MeshRenderer cube = WorldScenes.Primitive(PrimitiveType.Cube, Vector3.Zero, Color.White, new Vector3(1.5f));
        cube.SharedMaterial = new Material("Unlit/Color") { Color = Color.White };
        MeshRenderer ball = WorldScenes.Primitive(PrimitiveType.Sphere, new Vector3(1.2f, 1.2f, 3), Color.Green, new Vector3(2f));
        ball.SharedMaterial = new Material("Unlit/Color") { Color = Color.Green };
        ball.Object.Layer = 4;

        Texture shot = WindowShots.Capture(engine, 2, "camera test");
        Assert.Equal(Color.White, At(shot, left.WorldToScreenPoint(new Vector3(-0.5f, -0.5f, 0))));
        // The ray from z = -6 through (0.5, 0.5, 0) reaches (0.75, 0.75) at z = 3, about 0.64 from
        // the ball's centre and inside its radius of 1. The ray through (-0.5, -0.5, 0) misses it
        // and shows the cube.
        Assert.Equal(Color.Green, At(shot, left.WorldToScreenPoint(new Vector3(0.5f, 0.5f, 0))));
        Assert.Equal(Color.Red, At(shot, new Vector3(5, 5, 0)));
        Assert.Equal(Color.White, At(shot, right.WorldToScreenPoint(new Vector3(0.6f, 0.6f, 0))));
        // The cube ends at 0.75, and (1.2, 1.2) is the ball's centre in this orthographic view, so
        // blue also proves that the culling mask hides the ball.
        Assert.Equal(Color.Blue, At(shot, right.WorldToScreenPoint(new Vector3(1.2f, 1.2f, 0))));
        // The off-screen view is 100 x 100 and shown at (0, 500) twice as big.
        Vector3 inTarget = offscreen.WorldToScreenPoint(Vector3.Zero);
        // A target pixel at (50, 50) appears at (100, 600).
        Assert.Equal(Color.White, At(shot, new Vector3(inTarget.X * 2, 500 + (inTarget.Y * 2), 0)));
        Assert.Equal(new Color(1, 1, 0), At(shot, new Vector3(4, 504, 0)));
        // Lies below the viewports and right of the shown target, so nothing draws there.
        Assert.Equal(Color.Black, At(shot, new Vector3(300, 900, 0)));
    }

    private static Color At(Texture shot, Vector3 screen)
    {
        (byte r, byte g, byte b, _) = shot.GetPixel((int)screen.X, (int)screen.Y).ToBytes();
        // Snap to the pure colours this scene uses.
        return Color.FromRgba((byte)(r > 127 ? 255 : 0), (byte)(g > 127 ? 255 : 0), (byte)(b > 127 ? 255 : 0));
    }
}
