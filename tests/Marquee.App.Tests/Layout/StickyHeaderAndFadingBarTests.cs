/*
 * Scrolls a 1000-unit-high view by hand and checks what the sticky headers and the scroll bar do
 * in response. The constructor builds the view with a vertical layout whose content grows to fit,
 * and the tests fill it with headers of 100 units and bodies of 600. ScrollTo then moves the
 * content in small steps with a frame after each, since headers and bar react as frames run.
 * Pinned copies are looked up by name in the viewport, and their offsets are worked out from those
 * fixed heights.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Layout;

/// <summary>Sticky section headers and the fading scroll bar in a real scroll view, headless on a 1:1 canvas.</summary>
public sealed class StickyHeaderAndFadingBarTests
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public StickyHeaderAndFadingBarTests()
    {
        UiSystem.Install(_host.Engine);
        Marquee.Platform.SceneData.SceneTypeRegistry.AllowAssembly(typeof(PersistentHeaderLayoutElement).Assembly);
        SceneObject root = UiFactory.CreateCanvas("Canvas").Object;
        _scroll = UiFactory.CreateScrollView(root, "Scroll", vertical: true, horizontal: false, out _content);
        _scroll.RectTransform().SizeDelta = new Vector2(900f, 1000f);
        // Without inertia the list stays where ScrollTo leaves it, so the offsets can be compared
        // with exact numbers.
        _scroll.Inertia = false;
        var layout = _content.Object.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        _content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }

    private Button Header(string name)
    {
        Button b = UiFactory.CreateButton(_content.Object, name, name);
        b.Object.AddComponent<LayoutElement>().PreferredHeight = 100f;
        b.Object.AddComponent<PersistentHeaderLayoutElement>();
        return b;
    }

    private void Body(string name) => UiFactory.CreateRect(name, _content.Object).Object.AddComponent<LayoutElement>().PreferredHeight = 600f;

    /// <summary>Moves the list to show content from <paramref name="y"/> units below its top, as a drag would.</summary>
    private void ScrollTo(float y)
    {
        float from = _content.AnchoredPosition.Y;
        // Limits each step to 10 units, so a move from 0 to 50 takes five frames. Math.Max keeps
        // at least one step when the list is already at y, which also avoids dividing by zero.
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(y - from) / 10f));
        for (int i = 1; i <= steps; i++)
        {
            _content.AnchoredPosition = new Vector2(0f, from + ((y - from) * i / steps));
            _host.Step();
        }

        // One more frame at the final position, so that anything reacting a frame late has caught
        // up before the checks.
        _host.Step();
    }

    /// <summary>
    /// A pinned copy is a child of the viewport, not of the scrolled content, and carries the
    /// header's name plus _Pinned. Null means the header is not pinned.
    /// </summary>
    private SceneObject? Pinned(string header) => _scroll.ViewRect.Object.Children.FirstOrDefault(c => c.Name == header + "_Pinned");

    [Fact]
    public void The_next_header_pushes_the_pinned_one_up_then_takes_its_place_and_scrolling_back_returns_it()
    {
        int taps = 0;
        Button first = Header("First");
        first.OnClick.AddListener(() => taps++);
        Body("FirstBody");
        Header("Second");
        Body("SecondBody");
        Body("Tail");
        _host.StepFrames(3);
        Assert.Null(Pinned("First"));

        ScrollTo(50f);
        SceneObject copy = Pinned("First") ?? throw new InvalidOperationException("no pinned copy");
        var copyRect = (RectTransform)copy.Transform;
        Assert.Equal(0f, copyRect.AnchoredPosition.Y, 1);
        Assert.Equal(100f, copyRect.Rect.Height, 1);
        Assert.Single(PersistentHeaderLayoutElement.detachedHeaders);

        // The copy's button answers with the header's handlers.
        copy.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, taps);

        // The second header (top at 700) is 40 units from the viewport's top: the copy moves up by 60.
        ScrollTo(660f);
        Assert.Equal(60f, copyRect.AnchoredPosition.Y, 1);
        Assert.Null(Pinned("Second"));

        // The second header's top is now 20 units above the viewport's top, so it gets its own
        // copy while the first copy remains, making two detached headers.
        ScrollTo(720f);
        Assert.NotNull(Pinned("Second"));
        Assert.Equal(2, PersistentHeaderLayoutElement.detachedHeaders.Count);

        // Scrolling back puts the second header 50 units below the top, so it is unpinned and
        // overlaps the 100-unit first copy by 50. At 400 it is 300 units away and no longer
        // pushes, so the copy returns to 0.
        ScrollTo(650f);
        Assert.Null(Pinned("Second"));
        Assert.Equal(50f, copyRect.AnchoredPosition.Y, 1);
        ScrollTo(400f);
        Assert.Equal(0f, copyRect.AnchoredPosition.Y, 1);

        ScrollTo(0f);
        Assert.Null(Pinned("First"));
        Assert.Empty(PersistentHeaderLayoutElement.detachedHeaders);
    }

    [Fact]
    public void A_scroll_view_without_a_scroll_rect_only_logs()
    {
        // Three parents up from the content lies outside the scroll view, so the header has no
        // ScrollRect above it to find.
        var lone = UiFactory.CreateRect("Lone", _content.Object.Parent!.Parent!.Parent!);
        PersistentHeaderLayoutElement header = lone.Object.AddComponent<PersistentHeaderLayoutElement>();
        _host.StepFrames(2);
        Assert.Null(header.scrollRect);
    }

    [Fact]
    public void The_handle_shows_while_the_list_moves_and_fades_two_seconds_after_the_last_move()
    {
        // Two bodies make 1200 units in a 1000-unit view, which leaves 200 to scroll;
        // ScrollTo(200) below goes to the very end.
        Body("Long");
        Body("Longer");
        Scrollbar bar = UiFactory.AddVerticalScrollbar(_scroll);
        bar.Object.AddComponent<FadingScrollbar>();
        Graphic handle = bar.TargetGraphic!;
        // Reads the tint the handle has at this moment, which fades over frames, unlike the fixed
        // colours in bar.Colors.
        float Alpha() => handle.CurrentTint.A;
        _host.StepFrames(3, 0.1f);
        Assert.Equal(0f, bar.Colors.NormalColor.A);
        Assert.Equal(180f / 255f, bar.Colors.PressedColor.A, 3);

        _host.StepFrames(25, 0.1f);
        Assert.Equal(0f, Alpha(), 2);

        ScrollTo(200f);
        _host.StepFrames(3, 0.1f);
        Assert.Equal(180f / 255f, Alpha(), 2);
        // The second move comes 1.5 s or more after the first. After another 1.2 s the first move
        // is over two seconds old, yet the handle still shows, which proves that the wait restarts
        // with each move. The last 1.2 s bring the pause to 2.4 s and the handle is gone.
        _host.StepFrames(12, 0.1f);
        ScrollTo(100f);
        _host.StepFrames(12, 0.1f);
        Assert.Equal(180f / 255f, Alpha(), 2);
        _host.StepFrames(12, 0.1f);
        Assert.Equal(0f, Alpha(), 2);
    }
}
