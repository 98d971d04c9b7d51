/*
 * Drags, flings and wheels scrolling lists and checks where the content comes to rest. Make builds
 * a vertical list with 600 units hidden, in which an anchored y of 0 shows the top and 600 the
 * bottom, while the normalized position runs the other way, from 1 to 0. Tests act on that list
 * through simulated pointer input or its properties, and step frames to let inertia and springs
 * work. Where a check must come before inertia starts, the drag is left unreleased and the pointer
 * is lifted separately.
 */
using System.Numerics;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

public class ScrollRectTests
{
    // A 400x400 vertical list in the screen centre (pixel canvas) whose content is 1000 tall: 600 hidden.
    private static (UiFixture F, ScrollRect Scroll, RectTransform Content) Make(MovementType movement = MovementType.Elastic, bool inertia = true)
    {
        UiFixture f = new(pixels: true);
        ScrollRect scroll = UiFactory.CreateScrollView(f.Root, "List", vertical: true, horizontal: false, out RectTransform content);
        scroll.RectTransform().SizeDelta = new Vector2(400, 400);
        content.SizeDelta = new Vector2(0, 1000);
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        // One step lets the layout settle, so that the viewport and content sizes are known before
        // a test drags or sets a position.
        f.Step();
        return (f, scroll, content);
    }

    [Fact]
    public void Dragging_moves_the_content_and_inertia_carries_it_on_then_stops()
    {
        var (f, scroll, content) = Make();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Screen y grows downwards, so going from 600 to 400 pulls the content up by 200. Holding
        // the pointer keeps inertia out of the exact comparison below.
        f.Drag(new Vector2(270, 600), new Vector2(270, 400), steps: 4, release: false);
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f - (200f / 600f), scroll.VerticalNormalizedPosition, 3);
        f.Sim.PointerUp(new Vector2(270, 400));
        f.Step();
        Assert.True(scroll.Velocity.Y > 100f, $"velocity {scroll.Velocity}");

        f.Step(20);
        float coasting = content.AnchoredPosition.Y;
        // The drag itself ended at 200, so anything above 250 must come from coasting after the
        // release.
        Assert.True(coasting > 250f, $"content at {coasting}");
        Assert.True(f.Host.StepUntil(() => scroll.Velocity == Vector2.Zero, 20f));
        float rest = content.AnchoredPosition.Y;
        f.Step(10);
        // Zero velocity has to mean rest: ten more steps may not move the content by any amount.
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.InRange(rest, 0f, 600f);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges()
    {
        var (f, scroll, content) = Make(MovementType.Clamped);
        // The list is already at its top, so pulling down by 150 must not move it.
        f.Drag(new Vector2(270, 400), new Vector2(270, 550));
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // The viewport is only 400 tall, so one drag cannot cover the hidden 600. Two pulls of 350
        // ask for 700, and clamping has to stop the content at 600.
        f.Drag(new Vector2(270, 650), new Vector2(270, 300), steps: 2);
        f.Drag(new Vector2(270, 650), new Vector2(270, 300), steps: 2);
        f.Step(200);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_stretches_less_than_the_pull_and_springs_back()
    {
        var (f, scroll, content) = Make();
        f.Drag(new Vector2(270, 400), new Vector2(270, 600), release: false);
        float pulled = content.AnchoredPosition.Y;
        // The pointer went 200 past the edge. The range demands visible stretch, but less than the
        // full pull.
        Assert.InRange(pulled, -199f, -20f);
        f.Sim.PointerUp(new Vector2(270, 600));
        f.Step();
        Assert.True(f.Host.StepUntil(() => MathF.Abs(content.AnchoredPosition.Y) < 0.01f, 3f), $"at {content.AnchoredPosition} v {scroll.Velocity}");
        // Thirty further steps check that the content stays at the edge and does not bounce away
        // again after first reaching it.
        f.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Normalized_position_wheel_and_stop_movement()
    {
        var (f, scroll, content) = Make();
        List<Vector2> changes = new();
        scroll.OnValueChanged.AddListener(changes.Add);
        // Setting the property moves the content at once: 0 is the bottom, at 600, and 0.5 is
        // halfway, at 300.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        f.Step();
        Assert.Equal(0.5f, changes[^1].Y, 3);

        // The pointer has to rest over the list for the wheel to reach it. A wheel value of -1
        // moves the content one ScrollSensitivity further towards the bottom.
        f.Sim.PointerMove(new Vector2(270, 480));
        f.Sim.Scroll(new Vector2(0, -1));
        f.Step();
        Assert.Equal(300f + scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);

        f.Drag(new Vector2(270, 600), new Vector2(270, 450), steps: 3);
        // Makes sure the release left some speed; without it, the check after StopMovement would
        // pass for no reason.
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);
        scroll.StopMovement();
        float at = content.AnchoredPosition.Y;
        f.Step(5);
        Assert.Equal(at, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_does_not_click()
    {
        var (f, scroll, content) = Make();
        int clicks = 0;
        Button b = UiFactory.CreateButton(content.Object, "Row", "Row", () => clicks++);
        // Anchored to the top centre of the content, the row sits 100 below the top edge and
        // scrolls along with it.
        b.RectTransform().AnchorMin = b.RectTransform().AnchorMax = new Vector2(0.5f, 1f);
        b.RectTransform().AnchoredPosition = new Vector2(0, -100);
        f.Step();
        Vector2 c = UiFixture.Center(b);
        f.Drag(c, c - new Vector2(0, 120));
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 100f);
        // The wait gives the coasting time to die down. The list is then put back to the top, so
        // the button is in view again for the tap, which shows that it still clicks.
        f.Step(120);
        scroll.VerticalNormalizedPosition = 1f;
        f.Step();
        f.Tap(UiFixture.Center(b));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_vertical_drag_on_a_horizontal_list_inside_a_vertical_list_moves_the_outer_list()
    {
        var (f, outer, content) = Make();
        ScrollRect inner = UiFactory.CreateScrollView(content.Object, "Row", vertical: false, horizontal: true, out RectTransform innerContent);
        // The inner row is 400 wide with 1200 of content, so it can scroll sideways by 800. It
        // fills the top 200 units of the outer list.
        RectTransform ir = inner.RectTransform();
        ir.AnchorMin = ir.AnchorMax = new Vector2(0.5f, 1f);
        ir.SizeDelta = new Vector2(400, 200);
        ir.AnchoredPosition = new Vector2(0, -100);
        innerContent.SizeDelta = new Vector2(1200, 0);
        f.Step();
        Vector2 c = UiFixture.Center(inner);

        f.Drag(c, c + new Vector2(-150, 0), release: false);
        Assert.True(innerContent.AnchoredPosition.X < -100f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        f.Sim.PointerUp(c + new Vector2(-150, 0));
        f.Step();

        // The inner list scrolls only sideways, so it passes this drag to its parent. The pointer
        // stays down because IsDragging is checked on both lists afterwards.
        f.Drag(c, c + new Vector2(0, -150), release: false);
        Assert.Equal(150f, content.AnchoredPosition.Y, 1);
        Assert.True(outer.IsDragging);
        Assert.False(inner.IsDragging);
    }

    [Fact]
    public void A_linked_scrollbar_shows_the_position_hides_when_not_needed_and_scrolls_the_list()
    {
        var (f, scroll, content) = Make();
        Scrollbar bar = UiFactory.AddVerticalScrollbar(scroll);
        f.Step(2);
        Assert.True(bar.Object.ActiveSelf);
        // The handle size is the visible share of the content, 400 / 1000 = 0.4, and the value
        // matches the normalized position, 1 at the top.
        Assert.Equal(0.4f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);

        scroll.VerticalNormalizedPosition = 0.25f;
        f.Step();
        Assert.Equal(0.25f, bar.Value, 3);
        // The link works both ways: the bar followed the list after a step, while the list follows
        // the bar immediately.
        bar.Value = 0.75f;
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);

        // At 300 the content fits the 400-tall viewport and leaves nothing to scroll, so the bar
        // hides itself.
        content.SizeDelta = new Vector2(0, 300);
        f.Step(2);
        Assert.False(bar.Object.ActiveSelf);
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.Permanent;
        // The content still fits at 299, so it is the Permanent setting that brings the bar back.
        content.SizeDelta = new Vector2(0, 299);
        f.Step(2);
        Assert.True(bar.Object.ActiveSelf);
    }
}
