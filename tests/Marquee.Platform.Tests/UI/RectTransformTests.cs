/*
 * Checks the arithmetic that turns anchors, pivot, size and offsets into rectangles, and the
 * conversions between local, canvas, world and screen space. Local and world y point up, while
 * screen y points down from the top, so the same edge has different numbers in each. The first two
 * tests use a canvas of one unit per pixel; the last uses a scale of 0.5 to show where scaling
 * enters. Rects can be read straight after a property is set, without a frame step.
 */
using System.Numerics;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

public class RectTransformTests
{
    // Parent: 400x200 centred on a 540x960 pixel canvas, so its rect spans x 70..470, y (up) 380..580.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, /* rect */ -50, -25, 100, 50, /* screen */ 220, 455)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -200, -100, 400, 200, 70, 380)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, -190, -80, 380, 160, 80, 400)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100, 50, 10, -10, 0, -50, 100, 50, 80, 390)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 60, 30, 0, 0, -60, 0, 60, 30, 410, 550)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 1f, -100, 40, 0, 0, -150, -40, 300, 40, 120, 480)]
    public void Anchors_pivot_and_size_place_the_rect(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float sdX, float sdY, float apX, float apY,
        float rx, float ry, float rw, float rh, float screenX, float screenY)
    {
        UiFixture f = new(pixels: true);
        RectTransform parent = UiFactory.CreateRect("Parent", f.Root, 400, 200);
        RectTransform child = UiFactory.CreateRect("Child", parent.Object);
        child.AnchorMin = new Vector2(aminX, aminY);
        child.AnchorMax = new Vector2(amaxX, amaxY);
        child.Pivot = new Vector2(pivX, pivY);
        child.SizeDelta = new Vector2(sdX, sdY);
        child.AnchoredPosition = new Vector2(apX, apY);
        f.Step();

        // Rect is relative to the pivot. Its size is the anchor span times the parent size plus
        // SizeDelta: in the third row 400 - 20 = 380 by 200 - 40 = 160, and a centred pivot puts
        // the corner at (-190, -80).
        Assert.Equal(new Rect(rx, ry, rw, rh), child.Rect);
        Rect s = child.ScreenRect;
        // The screen rect starts at its top-left corner. In the fourth row the parent's top left
        // is at (70, 380), and the anchored position (10, -10) moves 10 right and 10 down, to (80,
        // 390).
        Assert.Equal(screenX, s.X, 3);
        Assert.Equal(screenY, s.Y, 3);
        Assert.Equal(rw, s.Width, 3);
        Assert.Equal(rh, s.Height, 3);
    }

    [Fact]
    public void Offsets_edit_the_edges_and_local_position_moves_the_anchored_position()
    {
        UiFixture f = new(pixels: true);
        RectTransform parent = UiFactory.CreateRect("Parent", f.Root, 400, 200);
        RectTransform child = UiFactory.CreateRect("Child", parent.Object);
        // The arguments are insets for left, bottom, right and top. Right and top come back
        // negated in OffsetMax, and the rect shrinks to 400 - 40 = 360 by 200 - 60 = 140.
        child.Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new Rect(-180, -70, 360, 140), child.Rect);

        // Setting one offset must leave the opposite edges alone: the size grows to 380 by 170
        // while OffsetMin stays (10, 20).
        child.OffsetMax = new Vector2(-10, -10);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Rect(-190, -85, 380, 170), child.Rect);

        // Moving the transform directly (as scene code does) is kept as an anchored position.
        RectTransform box = UiFactory.CreateRect("Box", parent.Object, 50, 50);
        // Reads the rect once, so that the box has been measured before its transform is moved by
        // hand.
        _ = box.Rect;
        box.LocalPosition = new Vector3(30, -20, 0);
        Assert.Equal(new Vector2(30, -20), box.AnchoredPosition);
        // Doubling the parent leaves the box where it is, because its position is measured from
        // the parent's centre.
        parent.SizeDelta = new Vector2(800, 400);
        Assert.Equal(new Vector3(30, -20, 0), box.LocalPosition);
    }

    [Fact]
    public void Screen_points_map_to_local_points_and_corners_and_relative_bounds_agree()
    {
        UiFixture f = new();
        RectTransform parent = UiFactory.CreateRect("Parent", f.Root, 400, 200);
        parent.AnchoredPosition = new Vector2(100, 0);
        RectTransform child = UiFactory.CreateRect("Child", parent.Object, 100, 100);
        child.AnchoredPosition = new Vector2(-50, 25);
        f.Step();

        // Canvas scale 0.5: the child's centre is (270 + (100 - 50) * 0.5, 480 - 25 * 0.5) on screen.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(295, 467.5f), out Vector2 local));
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        // The child is 100 units wide, which is 50 pixels at scale 0.5, so its edge lies 25 pixels
        // from the centre: 24 is inside and 26 outside.
        Assert.True(child.ContainsScreenPoint(new Vector2(295 + 24, 467.5f)));
        Assert.False(child.ContainsScreenPoint(new Vector2(295 + 26, 467.5f)));

        // World space is screen pixels with y up: bottom-left, top-left, top-right, bottom-right.
        Vector3[] corners = child.GetWorldCorners();
        // The child's centre is at screen y 467.5, or 960 - 467.5 = 492.5 counted upwards. Taking
        // 25 either way gives 467.5 and 517.5.
        Assert.Equal(new Vector3(270, 467.5f, 0), corners[0]);
        Assert.Equal(new Vector3(270, 517.5f, 0), corners[1]);
        Assert.Equal(new Vector3(320, 517.5f, 0), corners[2]);
        UiBounds b = RectTransformUtility.CalculateRelativeRectTransformBounds(parent, child);
        // These bounds are in the parent's units, untouched by canvas scale: the centre (-50, 25)
        // plus and minus 50.
        Assert.Equal(new Vector3(-100, -25, 0), b.Min);
        Assert.Equal(new Vector3(0, 75, 0), b.Max);
    }
}
