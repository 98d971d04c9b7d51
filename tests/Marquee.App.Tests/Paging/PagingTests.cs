/*
 * Drags and scrolls real UI components with simulated pointer input and checks where their content
 * comes to rest. Load builds a canvas inside a scene, BuildPager puts a ScrollSnapRect with one
 * button per page on it, and Drag or the step methods move it while Step advances the frames. A
 * manual clock makes each frame exactly 1/60 s, so glide times and swipe speeds repeat exactly.
 * Results are read from the content's position, the recorded button clicks and the captured log.
 */
using System.Numerics;
using Marquee.App.Shell.Paging;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Paging;

/// <summary>
/// The snapping pager and the nested scroll view on a pixel-sized canvas (540 x 960) in a headless
/// engine, dragged through the event system with frames of 1/60 s.
/// </summary>
public sealed class PagingTests : IDisposable
{
    private const float Page = 200f;
    private static readonly Vector2 Centre = new(270, 480);
    private readonly Engine _engine = new(new ManualClock());
    private readonly List<(LogLevel Level, string Text)> _logs = [];
    private readonly Action<LogLevel, string> _sink;
    private Canvas _canvas = null!;

    /// <summary>
    /// The log is shared by the process, so the sink is kept in a field and Dispose removes that
    /// same delegate. Without this, later tests would go on writing into this instance's list.
    /// </summary>
    public PagingTests()
    {
        Log.WriteToConsole = false;
        _sink = (level, text) => _logs.Add((level, text));
        Log.AddSink(_sink);
        UiSystem.Install(_engine);
    }

    public void Dispose() => Log.RemoveSink(_sink);

    private InputSimulator Sim => _engine.Input.Simulator;

    /// <summary>
    /// The build action runs inside the scene source, after the canvas exists, so it may use the
    /// canvas field. Constant pixel size makes one canvas unit one pixel, which lets drag distances
    /// be compared directly with positions. The frame at the end lets the new scene settle before a
    /// test touches it.
    /// </summary>
    private void Load(Action build)
    {
        _engine.Scenes.RegisterSource("Paging", _ =>
        {
            _canvas = UiFactory.CreateCanvas("Canvas");
            _canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
            build();
        });
        SceneManager.LoadScene("Paging");
        Step();
    }

    private void Step(int frames = 1) => _engine.StepFrames(frames, 1f / 60f);

    /// <summary>
    /// Holds what a test reads after the build. Clicks lists page indexes in the order their
    /// buttons fired.
    /// </summary>
    private sealed class Pager
    {
        public ScrollSnapRect Snap = null!;
        public RectTransform Content = null!;
        public List<int> Clicks { get; } = [];
        public Text Number = null!;
    }

    /// <summary>
    /// Builds a pager of square pages, each filling the view. With icons below zero no icon row is
    /// made; a count that differs from the pages is allowed, to test the mismatch.
    /// </summary>
    private Pager BuildPager(int pages, int startingPage = 0, int icons = -1, bool sprites = false)
    {
        var p = new Pager();
        Load(() =>
        {
            RectTransform view = UiFactory.CreateRect("Pager", _canvas.Object, Page, Page);
            view.Object.AddComponent<Image>();
            p.Content = UiFactory.CreateRect("Content", view.Object, Page, Page);
            for (int i = 0; i < pages; i++)
            {
                // Each handler needs its own copy; capturing the loop variable would make every
                // button report the final value of i.
                int page = i;
                Button b = UiFactory.CreateButton(p.Content.Object, "Avatar" + i, string.Empty, () => p.Clicks.Add(page));
                b.RectTransform().SizeDelta = new Vector2(Page, Page);
            }

            // The view is switched off while its components are added, so that the pager is
            // enabled only once its content, starting page, sprites and icons are set. Enabled
            // earlier, it would set itself up from unfinished values.
            view.Object.SetActive(false);
            ScrollRect scroll = view.Object.AddComponent<ScrollRect>();
            scroll.Content = p.Content;
            scroll.Vertical = false;
            // Unrestricted movement lets the first and last page be dragged past the end, which
            // the wrapping swipes need.
            scroll.MovementType = MovementType.Unrestricted;
            p.Snap = view.Object.AddComponent<ScrollSnapRect>();
            p.Snap.startingPage = startingPage;
            p.Number = UiFactory.CreateText(_canvas.Object, "PageNumber", string.Empty);
            p.Snap.PageIndicator = p.Number;
            if (sprites)
            {
                var tex = new Texture(8, 8);
                p.Snap.unselectedPage = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
                p.Snap.selectedPage = new Sprite(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
            }

            if (icons >= 0)
            {
                RectTransform row = UiFactory.CreateRect("Icons", _canvas.Object, 200, 20);
                for (int i = 0; i < icons; i++)
                {
                    UiFactory.CreateRect("Icon" + i, row.Object, 10, 10).Object.AddComponent<Image>();
                }

                p.Snap.pageSelectionIcons = row;
            }

            // Enabling happens here, with everything in place; the pager then lays out its pages
            // and clicks the first one.
            view.Object.SetActive(true);
        });
        return p;
    }

    /// <summary>Drags from the centre by dx over the frames (1/60 s each), then lets go and glides to rest.</summary>
    private void Drag(float dx, int frames)
    {
        // One frame with the pointer down comes before the first move, so the press is registered
        // as the start of the drag. The distance is spread evenly: -150 over 12 frames is -12.5 a
        // frame. The 90 frames after the release give the glide 1.5 s to finish.
        Sim.PointerDown(Centre);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Sim.PointerMove(Centre + new Vector2(dx * i / frames, 0f));
            Step();
        }

        Sim.PointerUp(Centre + new Vector2(dx, 0f));
        Step(90);
    }

    /// <summary>
    /// Gives the index of the page whose position the content has reached, or -1 while it lies
    /// between pages.
    /// </summary>
    private int Shown(Pager p) => p.Snap.PagePositions.ToList().FindIndex(pos => Vector2.Distance(pos, p.Content.AnchoredPosition) < 0.01f);

    [Fact]
    public void Pages_lie_one_view_apart_and_enabling_clicks_the_first_page_but_shows_the_starting_one()
    {
        Pager p = BuildPager(4, startingPage: 2);

        Assert.Equal(new Vector2(4 * Page, 0f), p.Content.SizeDelta);
        // The content is 4 x 200 = 800 wide and centred, so the first page's middle lies at -300
        // and the content must move to +300 to show it. Each further page is 200 less.
        Assert.Equal(
            [new Vector2(300f, 0f), new Vector2(100f, 0f), new Vector2(-100f, 0f), new Vector2(-300f, 0f)],
            p.Snap.PagePositions);
        Assert.Equal(2, Shown(p));
        Assert.Equal([0], p.Clicks);
        // The number and the click follow page 0 although page 2 is in view, so the starting page
        // affects only the position here.
        Assert.Equal("1 / 4", p.Number.Value);
    }

    [Theory]
    [InlineData(0, -150f, 12, 1)] // a fast swipe forward
    [InlineData(3, -150f, 12, 0)] // forward on the last page wraps to the first
    [InlineData(0, 150f, 12, 3)] // back on the first page wraps to the last
    [InlineData(0, -260f, 12, 1)] // longer than a page: the nearest page, not a step
    [InlineData(1, -150f, 21, 2)] // 0.33 s: not fast, the nearest page (0.75 of the way)
    [InlineData(1, -80f, 12, 1)] // too short to be fast: back to the nearest
    public void A_swipe_glides_to_a_page_and_clicks_its_button(int from, float dx, int frames, int expected)
    {
        Pager p = BuildPager(4, startingPage: from);
        // Drops the click made on enabling, so that the list holds only what the swipe caused.
        p.Clicks.Clear();

        // A drag of -260 is 1.3 pages, so page 1 is nearest. A drag of -80 is 0.4 of a page, so it
        // falls back. Only a fast swipe wraps: -150 on the last page goes to page 0, although the
        // last page is the nearest.
        Drag(dx, frames);

        Assert.Equal(expected, Shown(p));
        Assert.Equal(expected, p.Snap.CurrentPage);
        Assert.False(p.Snap.IsGliding);
        Assert.Equal([expected], p.Clicks);
        Assert.Equal($"{expected + 1} / 4", p.Number.Value);
    }

    [Fact]
    public void The_step_buttons_wrap_and_the_warning_names_the_target()
    {
        Pager p = BuildPager(3);
        // Stepping back from page 0 ends at index 2, the last of three, and the step forward from
        // there returns to 0.
        p.Snap.PreviousScreen();
        Step(90);
        Assert.Equal(2, Shown(p));
        Assert.Contains((LogLevel.Warning, "PreviousScreen(): 3"), _logs);

        p.Snap.NextScreen();
        Step(90);
        Assert.Equal(0, Shown(p));
        Assert.Contains((LogLevel.Warning, "NextScreen(): 0"), _logs);
    }

    [Fact]
    public void Icons_follow_the_page_and_a_count_that_does_not_match_shows_none()
    {
        Pager p = BuildPager(3, icons: 3, sprites: true);
        Image[] icons = p.Snap.pageSelectionIcons!.Object.Children.Select(c => c.GetComponent<Image>()!).ToArray();
        Assert.Same(p.Snap.selectedPage, icons[0].Sprite);
        Assert.Null(icons[1].Sprite);
        p.Snap.NextScreen();
        Step(90);
        // The unselected sprite is given to an icon only when its page is left. The third icon was
        // never selected, so it still has no sprite.
        Assert.Equal([p.Snap.unselectedPage, p.Snap.selectedPage, null], icons.Select(i => i.Sprite));
        // The icon takes the size of its new sprite, 8 x 8, instead of the 10 x 10 it was built
        // with.
        Assert.Equal(new Vector2(8f, 8f), icons[1].RectTransform.SizeDelta);

    }

    [Fact]
    public void Icons_that_do_not_match_the_pages_are_not_shown_but_the_page_number_works()
    {
        Pager bad = BuildPager(4, icons: 3, sprites: true);
        Assert.Contains((LogLevel.Warning, "Different count of pages and selection icons - will not show page selection"), _logs);
        Assert.All(bad.Snap.pageSelectionIcons!.Object.Children, c => Assert.Null(c.GetComponent<Image>()!.Sprite));
        bad.Snap.NextScreen();
        // No frame has been stepped, so the number changes at once, before the glide has moved the
        // content.
        Assert.Equal("2 / 4", bad.Number.Value);
    }

    [Fact]
    public void A_drag_on_a_nested_view_also_moves_the_outer_view()
    {
        RectTransform outerContent = null!;
        RectTransform innerContent = null!;
        NestedScrollRect inner = null!;
        Load(() =>
        {
            RectTransform outerView = UiFactory.CreateRect("Page", _canvas.Object, 400, 600);
            outerView.Object.AddComponent<Image>();
            outerContent = UiFactory.CreateRect("PageContent", outerView.Object, 400, 2000);
            outerContent.AnchorMin = outerContent.AnchorMax = outerContent.Pivot = new Vector2(0.5f, 1f);
            ScrollRect outer = outerView.Object.AddComponent<ScrollRect>();
            outer.Content = outerContent;
            outer.Horizontal = false;
            outer.MovementType = MovementType.Clamped;
            outer.Inertia = false;

            RectTransform innerView = UiFactory.CreateRect("Row", outerContent.Object, 400, 200);
            innerView.AnchorMin = innerView.AnchorMax = new Vector2(0.5f, 1f);
            // The row is anchored 300 below the page's top, which is the middle of the 600 high
            // view, so a pointer at Centre lands on it.
            innerView.AnchoredPosition = new Vector2(0f, -300f);
            innerView.Object.AddComponent<Image>();
            innerContent = UiFactory.CreateRect("RowContent", innerView.Object, 1600, 200);
            innerContent.AnchorMin = innerContent.AnchorMax = innerContent.Pivot = new Vector2(0f, 0.5f);
            inner = innerView.Object.AddComponent<NestedScrollRect>();
            inner.Content = innerContent;
            inner.Vertical = false;
            inner.MovementType = MovementType.Clamped;
            inner.Inertia = false;
        });
        Step();
        Vector2 innerStart = innerContent.AnchoredPosition;
        Vector2 outerStart = outerContent.AnchoredPosition;
        Vector2 onRow = Centre;
        // The inner view has found the outer scroll view among its parents; without that link it
        // could not pass the drag on.
        Assert.NotNull(inner.parentScrollRect);

        Sim.PointerDown(onRow);
        Step();
        for (int i = 1; i <= 10; i++)
        {
            // The diagonal path gives each view something to do: 12 a frame across for the row and
            // 8 a frame along the height for the page.
            Sim.PointerMove(onRow + new Vector2(-12f * i, -8f * i));
            Step();
        }

        Sim.PointerUp(onRow + new Vector2(-120f, -80f));
        Step();

        // Each content moves only along its own axis: the row by -120, the page by 80. The page's
        // sign flips because pointer y and anchored y run in opposite directions. Both have room
        // to spare (1200 and 1400), so clamping does not shorten the moves.
        Assert.Equal(innerStart.X - 120f, innerContent.AnchoredPosition.X, 1);
        Assert.Equal(innerStart.Y, innerContent.AnchoredPosition.Y, 1);
        Assert.Equal(outerStart.Y + 80f, outerContent.AnchoredPosition.Y, 1);
        Assert.Equal(outerStart.X, outerContent.AnchoredPosition.X, 1);

        // The wheel over the row scrolls the page too.
        Sim.PointerMove(onRow);
        Step();
        Sim.Scroll(new Vector2(0f, -1f));
        Step();
        Assert.True(outerContent.AnchoredPosition.Y > outerStart.Y + 80f);
    }
}
