/*
 * Checks where canvases place and draw their widgets, and where pointer input hits them. Each test
 * builds a UiFixture, arranges widgets, calls Step so that layout and drawing run, and then
 * compares screen rectangles or recorded draw commands. Changes to a canvas, camera or window are
 * seen only after another Step. The cases cover scaling to a reference resolution, drawing order
 * with alpha and clips, and canvases tied to a camera.
 */
using System.Numerics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// For a 720x960 window against 1080x1920, the width ratio is 0.6667 and the height ratio 0.5.
    /// Match 0 takes the width and match 1 the height. The canvas size is the window divided by the
    /// scale: 960 / 0.6667 gives 1440.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 0f, 1f, 1080, 1920)]
    [InlineData(720, 960, 0f, 0.6667f, 1080, 1440)]
    [InlineData(720, 960, 1f, 0.5f, 1440, 1920)]
    public void Scaler_matches_the_reference_resolution(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        UiFixture f = new(w, h);
        f.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Button b = UiFactory.CreateButton(f.Root, "B", "B");
        b.RectTransform().SizeDelta = new Vector2(200, 100);
        f.Step();

        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, f.Canvas.RectTransform.Rect.Width, 0);
        Assert.Equal(canvasH, f.Canvas.RectTransform.Rect.Height, 0);
        Rect s = b.RectTransform().ScreenRect;
        Assert.Equal(200 * scale, s.Width, 1);
        // The button keeps its default centred anchors, so its centre stays at half the window
        // whatever the scale.
        Assert.Equal(w / 2f, s.Center.X, 2);
        Assert.Equal(h / 2f, s.Center.Y, 2);
    }

    [Fact]
    public void Resizing_the_window_rescales_and_keeps_edge_anchored_widgets_at_their_edge()
    {
        // The default window is 540x960, half the reference, so the 200-unit bar is 100 pixels
        // high and its top lies at 960 - 100 = 860. Canvas y points up while screen y points down,
        // hence anchor 0 is the bottom edge.
        UiFixture f = new();
        RectTransform bar = UiFactory.CreateRect("Bar", f.Root, 0, 200);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.Object.AddComponent<Image>();
        f.Step();
        Assert.Equal(new Rect(0, 860, 540, 100), bar.ScreenRect);

        // At 1080x1920 the scale becomes 1: the bar is 200 pixels high and starts at 1720.
        f.Host.Resize(1080, 1920);
        f.Step();
        Assert.Equal(new Rect(0, 1720, 1080, 200), bar.ScreenRect);
        Assert.True(f.Host.Renderer.DrawCalls > 1);
    }

    [Fact]
    public void Graphics_draw_in_hierarchy_order_with_group_alpha_and_mask_clips()
    {
        UiFixture f = new(pixels: true);
        f.Host.Renderer.Record = true;
        Image back = f.Box("Back", 0, 0, 300, 300);
        back.Color = Color.Red;
        CanvasGroup g = back.Object.AddComponent<CanvasGroup>();
        g.Alpha = 0.5f;
        back.Object.AddComponent<RectMask2D>();
        // Centred at x 200 and 300 wide, this reaches from 50 to 350, past its parent's right edge
        // at 150, so the mask has something to cut.
        Image front = f.Box("Front", 200, 0, 300, 100, back.Object);
        front.Color = Color.Blue;
        f.Step();

        var draws = f.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Rect).ToList();
        Assert.Equal(2, draws.Count);
        Assert.Equal(Color.Red.WithAlpha(0.5f), draws[0].Color);
        Assert.Equal(Color.Blue.WithAlpha(0.5f), draws[1].Color);
        // The mask clips its children and not the image on its own object, whereas the group's
        // alpha applies to both.
        Assert.Null(draws[0].Clip);
        Assert.Equal(back.RectTransform.ScreenRect, draws[1].Clip);

        g.Alpha = 0f;
        f.Step();
        // Nothing is drawn at alpha 0. The check also relies on the command list holding only the
        // latest frame, since the first step did record rectangles.
        Assert.DoesNotContain(f.Host.Renderer.Commands, c => c.Kind == DrawKind.Rect);
    }

    [Fact]
    public void A_world_canvas_seen_through_a_camera_is_drawn_and_hit_where_the_camera_projects_it()
    {
        UiFixture f = new(pixels: true);
        SceneObject camObj = new("Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 480; // one world unit per pixel on the 960-high screen

        Canvas world = UiFactory.CreateCanvas("World");
        world.RenderMode = RenderMode.WorldSpace;
        world.WorldCamera = cam;
        world.RectTransform.SizeDelta = new Vector2(400, 400);
        // With one pixel per unit, world x 100 lands at 270 + 100 = 370 on the 540-wide screen.
        world.Transform.Position = new Vector3(100, 0, 0);
        int clicks = 0;
        Button b = UiFactory.CreateButton(world.Object, "B", "B", () => clicks++);
        b.RectTransform().SizeDelta = new Vector2(200, 100);
        f.Step();

        Rect s = b.RectTransform().ScreenRect;
        Assert.Equal(370, s.Center.X, 2);
        Assert.Equal(480, s.Center.Y, 2);
        Assert.Equal(200, s.Width, 2);
        f.Tap(new Vector2(370, 480));
        Assert.Equal(1, clicks);
        // The button covers x 270 to 470, so x 250 lies 20 pixels outside it and the click count
        // must stay at 1.
        f.Tap(new Vector2(270 - 20, 480));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_camera_canvas_of_a_camera_with_a_picture_is_drawn_into_that_picture_at_its_size_and_is_never_hit()
    {
        UiFixture f = new();
        f.Host.Renderer.Record = true;
        var camObject = new SceneObject("CardCamera");
        Camera cam = camObject.AddComponent<Camera>();
        using var picture = new Marquee.Platform.Assets.RenderTexture(1920, 1080);
        cam.TargetTexture = picture;
        Canvas card = UiFactory.CreateCanvas("Card");
        card.RenderMode = RenderMode.ScreenSpaceCamera;
        card.WorldCamera = cam;
        // The reference equals the picture's size, so the canvas scale is 1 and the fill measures
        // exactly 1920x1080.
        card.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1920, 1080);
        RectTransform fill = UiFactory.CreateFill("Fill", card.Object);
        Image red = fill.Object.AddComponent<Image>();
        red.Color = Color.Red;
        f.Step();

        Assert.True(card.DrawsIntoCameraTarget);
        DrawCommand drawn = Assert.Single(f.Host.Renderer.Commands, c => c.Kind == DrawKind.Rect && c.Color == Color.Red);
        Assert.Same(picture, drawn.Target);
        Assert.Equal(new Rect(0, 0, 1920, 1080), drawn.Dest);
        Assert.Equal(new Rect(0, 0, 1920, 1080), fill.ScreenRect);
        // The point is the centre of the screen. The fill's rectangle contains those numbers, but
        // they are pixels of the picture and not of the screen, so the raycast must find nothing.
        Assert.Null(UiSystem.Get()!.Events.Raycast(new Vector2(270, 480)));

        // Without its picture the same canvas is an ordinary camera canvas on the screen.
        cam.TargetTexture = null;
        f.Step();
        Assert.False(card.DrawsIntoCameraTarget);
        Assert.Null(Assert.Single(f.Host.Renderer.Commands, c => c.Kind == DrawKind.Rect && c.Color == Color.Red).Target);
        Assert.Same(red, UiSystem.Get()!.Events.Raycast(new Vector2(270, 480)));
    }
}
