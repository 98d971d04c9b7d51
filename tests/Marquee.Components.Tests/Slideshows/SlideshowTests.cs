/*
 * Checks how a slideshow picks, shows and sends its page by feeding touches, wheel turns and
 * direct calls to the real component. StartAsync has Build create the view inside TouchGame's
 * start-up callback, goes to page 0 and returns the game with a Parts object that holds the
 * pieces. A test then acts, lets Settle run long enough for a snap to finish, and reads the
 * content's position, the label, the buttons and the reported indices. The test that receives the
 * game must dispose it.
 */
using System.Numerics;
using Marquee.Components.Tests.Input;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Slideshows;

/// <summary>
/// A slideshow 100 x 100 pixels in the middle of a live-game scene with five view-wide pages (range 400),
/// dragged, stepped and scrolled through the event system, with the scripted host on the loopback server.
/// </summary>
public sealed class SlideshowTests
{
    /// <summary>
    /// The view and a page share this width, so page n is at rest when the content's x is -100 * n.
    /// </summary>
    private const float PageWidth = 100f;

    /// <summary>
    /// Takes an offset from the centre with y upwards and flips y for the pointer, so At(200, 300)
    /// hits the Next button that Build places at (200, 300).
    /// </summary>
    private static Vector2 At(float x, float y) => TouchGame.Centre + new Vector2(x, -y);

    private sealed class Parts
    {
        public Slideshow Show = null!;
        public Text PageText = null!;
        public SceneObject Prev = null!;
        public SceneObject Next = null!;
        public Button NextButton = null!;
        /// <summary>
        /// Indices in the order m_OnIndexChanged raised them. Tests read only the last one, so they
        /// set no rule for how many reports a move makes.
        /// </summary>
        public List<int> Reports { get; } = [];
    }

    /// <summary>
    /// A contentWidth above zero replaces the pages' total width, while the pages themselves are
    /// still created. The default of -1 gives 5 * 100 = 500.
    /// </summary>
    private static Parts Build(TouchGame g, int pages, float contentWidth = -1f)
    {
        var parts = new Parts();
        RectTransform view = g.Rect("Slideshow", 0, 0, PageWidth, 100);
        RectTransform content = UiFactory.CreateRect("Content", view.Object, contentWidth > 0 ? contentWidth : PageWidth * pages, 100);
        // Anchor and pivot on the left edge make x = 0 mean page 0 and x = 100 - 500 = -400 the
        // last page. The positions asserted in the tests depend on this.
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 0.5f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < pages; i++)
        {
            RectTransform page = UiFactory.CreateRect("Page" + i, content.Object, PageWidth, 100);
            page.AnchorMin = page.AnchorMax = new Vector2(0f, 0.5f);
            page.Pivot = new Vector2(0f, 0.5f);
            page.AnchoredPosition = new Vector2(i * PageWidth, 0f);
        }

        Slideshow show = view.Object.AddComponent<Slideshow>();
        show.Content = content;
        show.Vertical = false;
        parts.Show = show;
        parts.PageText = UiFactory.CreateText(g.Root, "PageNumber", string.Empty);
        parts.Prev = g.Rect("Prev", -200, 300, 80, 80).Object;
        parts.NextButton = g.Rect("Next", 200, 300, 80, 80).Object.AddComponent<Button>();
        // Next gets a real Button, so a tap can drive it. Prev is a plain object of which only the
        // active state is checked.
        parts.NextButton.OnClick.AddListener(show.SnapToNext);
        parts.Next = parts.NextButton.Object;
        show.m_IndexTextField = parts.PageText;
        show.m_SnapToPrevButton = parts.Prev;
        show.m_SnapToNextButton = parts.Next;
        show.m_OnIndexChanged.AddListener(parts.Reports.Add);
        return parts;
    }

    /// <summary>
    /// The callback assigns parts before the await returns, so it is no longer null when SetIndex
    /// runs.
    /// </summary>
    private static async Task<(TouchGame Game, Parts Parts)> StartAsync(int pages = 5, float contentWidth = -1f)
    {
        Parts parts = null!;
        TouchGame game = await TouchGame.StartAsync(g => parts = Build(g, pages, contentWidth));
        parts.Show.SetIndex(0);
        game.Step();
        return (game, parts);
    }

    /// <summary>Presses on the view, moves left by dx pixels in even steps over the frames, and lets go.</summary>
    private static void DragLeft(TouchGame game, float dx, int frames)
    {
        // The press lies 40 pixels right of the centre, inside the view's half width of 50; later
        // moves may leave the view.
        Vector2 start = At(40, 0);
        game.Down(start);
        for (int i = 1; i <= frames; i++)
        {
            // The frame count sets the speed: 240 pixels take 4 a frame over 60 frames but 80 a
            // frame over 3, which makes the same distance a flick.
            game.Move(start - new Vector2(dx * i / frames, 0f));
        }

        game.Up(start - new Vector2(dx, 0f));
    }

    /// <summary>
    /// The snap test sees a snap finished after 8 frames, so 20 leave a margin.
    /// </summary>
    private static void Settle(TouchGame game) => game.Step(20);

    /// <summary>
    /// Distances are in pixels. A flick of 240 counts as 2.4 + 0.5 = 2.9 pages and rests on 3,
    /// while 900 is held at the range of 400, which is page 4.
    /// </summary>
    [Theory]
    [InlineData(240f, 60, 2)] // 2.4 pages slowly: the nearest page
    [InlineData(240f, 3, 3)] // 2.4 pages fast: half a page further
    [InlineData(250f, 60, 2)] // exactly 2.5: the even neighbour
    [InlineData(350f, 60, 4)] // exactly 3.5: the even neighbour
    [InlineData(40f, 60, 0)]
    [InlineData(60f, 60, 1)]
    [InlineData(900f, 60, 4)] // past the end: the content never uncovers the view
    public async Task A_drag_comes_to_rest_exactly_on_a_page(float dx, int frames, int page)
    {
        (TouchGame game, Parts parts) = await StartAsync();
        await using TouchGame _ = game;

        DragLeft(game, dx, frames);
        Settle(game);

        Assert.Equal(page, parts.Show.GetIndex());
        Assert.Equal(-page * PageWidth, parts.Show.Content!.AnchoredPosition.X, 3);
        Assert.Equal(Vector2.Zero, parts.Show.Velocity);
        Assert.Equal(page, parts.Reports[^1]);
        Assert.Equal($"{page + 1} / 5", parts.PageText.Value);
        Assert.Equal(page != 0, parts.Prev.ActiveSelf);
        Assert.Equal(page != 4, parts.Next.ActiveSelf);
    }

    [Fact]
    public async Task A_snap_takes_the_snap_time_and_the_index_rounds_a_half_up()
    {
        (TouchGame game, Parts parts) = await StartAsync();
        await using TouchGame _ = game;

        parts.Show.SnapToNext();
        game.Step(4);
        float mid = parts.Show.Content!.AnchoredPosition.X;
        // A position strictly between the two pages shows that the snap moves gradually and does
        // not jump.
        Assert.InRange(mid, -99f, -1f);
        game.Step(4);
        Assert.Equal(-PageWidth, parts.Show.Content.AnchoredPosition.X, 3);

        // Five pages have four steps between them, so 2.5 / 4 puts the content at 2.5 pages.
        // GetIndex answers 3 here, yet a slow drag released at that point rests on 2; the two
        // roundings differ and must stay separate.
        parts.Show.HorizontalNormalizedPosition = 2.5f / 4f;
        Assert.Equal(3, parts.Show.GetIndex());
    }

    [Fact]
    public async Task The_next_button_pressed_twice_quickly_moves_one_page_and_stops_at_the_last()
    {
        (TouchGame game, Parts parts) = await StartAsync();
        await using TouchGame _ = game;
        Vector2 next = At(200, 300);
        Assert.False(parts.Prev.ActiveSelf);

        // The second tap comes while the first snap is still under way, and it must not add
        // another page.
        game.Down(next);
        game.Up(next);
        game.Down(next);
        game.Up(next);
        Settle(game);
        Assert.Equal(1, parts.Show.GetIndex());
        Assert.True(parts.Prev.ActiveSelf);

        parts.Show.SetIndex(4);
        game.Step();
        Assert.False(parts.Next.ActiveSelf);
        parts.Show.SnapToNext();
        Settle(game);
        Assert.Equal(-4 * PageWidth, parts.Show.Content!.AnchoredPosition.X, 3);
        Assert.Equal(4, parts.Reports[^1]);
        Assert.False(parts.Next.ActiveSelf);
        Assert.Equal(4, parts.Show.m_StartIndex);

        parts.Show.SnapToPrevious();
        Settle(game);
        Assert.Equal(3, parts.Show.GetIndex());
        // SetIndex(4) stored the start index; snapping back to 3 leaves it alone.
        Assert.Equal(4, parts.Show.m_StartIndex);
    }

    [Fact]
    public async Task The_wheel_steps_one_page_each_way()
    {
        (TouchGame game, Parts parts) = await StartAsync();
        await using TouchGame _ = game;
        game.Sim.PointerMove(At(0, 0));
        game.Step();

        game.Sim.Scroll(new Vector2(0f, -1f));
        Settle(game);
        // Only the direction of the wheel counts: turns of 1 and 3 together reach page 2, not 4.
        game.Sim.Scroll(new Vector2(0f, -3f));
        Settle(game);
        Assert.Equal(2, parts.Show.GetIndex());

        game.Sim.Scroll(new Vector2(0f, 1f));
        Settle(game);
        Assert.Equal(1, parts.Show.GetIndex());
        Assert.Equal(-PageWidth, parts.Show.Content!.AnchoredPosition.X, 3);
    }

    [Fact]
    public async Task The_chosen_page_reaches_the_host_as_an_integer()
    {
        (TouchGame game, Parts parts) = await StartAsync();
        await using TouchGame _ = game;

        DragLeft(game, 290f, 3);
        Settle(game);
        parts.Show.SendIndex();
        Marquee.GameProtocol.DataObject sent = game.Next("ChosenIndex", 0);
        Assert.Equal(3, sent.GetInt("ChosenIndex"));

        parts.Show.m_ReplicateKey = "poster";
        parts.Show.SetIndex(1);
        parts.Show.SendIndex();
        Assert.Equal(1, game.Next("poster", 0).GetInt("poster"));
        Assert.True(game.Game.Logged(LogLevel.Info, "Sending slideshow index 1"));
    }

    [Fact]
    public async Task Enabling_returns_to_the_start_page_and_no_pages_show_page_one_of_none()
    {
        (TouchGame game, Parts parts) = await StartAsync();
        await using TouchGame _ = game;
        parts.Show.SetIndex(2);
        // The snap moves to 3 but keeps the start index at 2, so finding 2 after enabling proves
        // that the position was reset.
        parts.Show.SnapToNext();
        Settle(game);
        Assert.Equal(3, parts.Show.GetIndex());

        parts.Show.Object.SetActive(false);
        parts.Show.Object.SetActive(true);
        game.Step();
        Assert.Equal(2, parts.Show.GetIndex());

        // With no active page the requested 3 falls back to index 0, and the label, index + 1 over
        // the count, reads "1 / 0".
        foreach (SceneObject page in parts.Show.Content!.Object.Children)
        {
            page.SetActive(false);
        }

        parts.Show.SetIndex(3);
        Assert.Equal("1 / 0", parts.PageText.Value);
        Assert.Equal(0, parts.Reports[^1]);
    }

    /// <summary>
    /// The five pages are built in all three cases, so the dots follow the content width: 290 / 100
    /// = 2.9 gives 2.
    /// </summary>
    [Theory]
    [InlineData(290f, 2)]
    [InlineData(100f, 1)]
    [InlineData(500f, 5)]
    public async Task The_dot_row_shows_one_dot_per_whole_view_and_lights_the_current_one(float contentWidth, int dots)
    {
        SlideshowIndex index = null!;
        HandleOnlyOneEntry single = null!;
        Text title = null!;
        Parts parts = null!;
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            parts = Build(g, 5, contentWidth);
            SceneObject row = g.Rect("Dots", 0, -150, 300, 30, hittable: false).Object;
            index = row.AddComponent<SlideshowIndex>();
            index.Slideshow = parts.Show;
            // The template sits under an inactive parent outside the row, so it is neither shown
            // nor counted among the row's children.
            SceneObject templates = new("Templates", g.Root);
            templates.SetActive(false);
            index.IndexEntryTemplate = g.Rect("Dot", 0, 0, 20, 20, templates).Object;
            title = UiFactory.CreateText(g.Root, "Title", "Pick one", 30, null, TextAnchor.UpperLeft);
            title.RectTransform.SizeDelta = new Vector2(300f, 60f);
            title.RectTransform.AnchoredPosition = new Vector2(0f, 200f);
            single = g.Root.AddComponent<HandleOnlyOneEntry>();
            single.TextTitle = title;
            single.SlideshowIndex = index;
        });
        game.Step(2);

        Assert.Equal(dots, index.numEntries);
        Assert.Equal(dots, index.Object.ChildCount);
        Assert.All(index.Object.Children, d => Assert.Equal(dots > 1, d.ActiveSelf));
        // A single dot centres the title, raises its height from 60 to 160 and moves its y from
        // 200 to 0; with more dots the title keeps the values set above.
        Assert.Equal(dots < 2 ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft, title.Alignment);
        Assert.Equal(dots < 2 ? 160f : 60f, title.RectTransform.SizeDelta.Y);
        Assert.Equal(dots < 2 ? 0f : 200f, title.RectTransform.AnchoredPosition.Y);
        if (dots == 5)
        {
            parts.Show.SetIndex(3);
            game.Step();
            Assert.Equal(new Color(1f, 1f, 1f, 1f), index.Object.GetChild(3).GetComponent<Graphic>()!.Color);
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), index.Object.GetChild(0).GetComponent<Graphic>()!.Color);
        }
    }

    [Fact]
    public async Task A_copied_slideshow_keeps_its_settings_and_its_bound_buttons()
    {
        (TouchGame game, Parts parts) = await StartAsync();
        await using TouchGame _ = game;
        parts.Show.m_ReplicateKey = "seat";
        parts.Show.m_SnapTime = 0.3f;
        parts.Show.m_OnIndexChanged.AddPersistent(new PersistentListener { Target = parts.Show.Object, ComponentType = "Slideshow", Method = "StopMovement", Argument = ListenerArgumentKind.None });

        SceneObject copy = Objects.Instantiate(parts.Show.Object, game.Root);
        Slideshow show = copy.GetComponent<Slideshow>()!;
        Assert.Equal("seat", show.m_ReplicateKey);
        Assert.Equal(0.3f, show.m_SnapTime);
        // The copy must refer to its own child, or it would move the pages of the slideshow it was
        // copied from.
        Assert.Same(copy.GetChild(0).Transform, show.Content);
        Assert.Equal(1, show.m_OnIndexChanged.PersistentCount);
    }
}
