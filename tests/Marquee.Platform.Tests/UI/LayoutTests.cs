/*
 * Checks where layout groups and fitters place and size rectangles, using exact arithmetic on
 * small trees. Each test builds its tree on a pixel-sized canvas, sets padding, spacing or
 * weights, and lets one frame step run the layout before reading rects; the text test forces the
 * rebuild directly instead. Positions are compared as bounds relative to the group, with y
 * pointing up. Expected values are written as sums so that each term can be matched to a padding,
 * cell or gap.
 */
using System.Numerics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Makes a rect whose size wishes come from a LayoutElement, so a group has preferred and
    /// flexible values to work with. The flexible weights are -1 unless a test passes its own.
    /// </summary>
    private static RectTransform Child(SceneObject parent, string name, float preferredW, float preferredH, float flexW = -1, float flexH = -1)
    {
        RectTransform rt = UiFactory.CreateRect(name, parent);
        LayoutElement le = rt.Object.AddComponent<LayoutElement>();
        le.PreferredWidth = preferredW;
        le.PreferredHeight = preferredH;
        le.FlexibleWidth = flexW;
        le.FlexibleHeight = flexH;
        return rt;
    }

    [Fact]
    public void Vertical_group_with_a_size_fitter_stacks_children_and_grows_to_fit()
    {
        UiFixture f = new(pixels: true);
        RectTransform list = UiFactory.CreateRect("List", f.Root, 300, 10);
        // With the pivot on the top edge, local y is 0 there and children lie at negative y. The
        // expected positions therefore don't shift when the fitter changes the height.
        list.Pivot = new Vector2(0.5f, 1f);
        VerticalLayoutGroup v = list.Object.AddComponent<VerticalLayoutGroup>();
        // The padding order is left, right, top, bottom, as the bounds below show: 10 and 20 come
        // off the sides, 5 off the top and 15 off the bottom.
        v.Padding = new RectOffset(10, 20, 5, 15);
        v.Spacing = 8;
        v.ChildForceExpandHeight = false;
        list.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        RectTransform a = Child(list.Object, "A", 50, 40);
        RectTransform b = Child(list.Object, "B", 50, 60);
        RectTransform hidden = Child(list.Object, "Hidden", 50, 500);
        hidden.Object.SetActive(false);
        RectTransform free = Child(list.Object, "Free", 50, 70);
        free.Object.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        f.Step();

        // The height is 128. The inactive child and the one with IgnoreLayout add neither their
        // height nor a gap.
        Assert.Equal(5 + 40 + 8 + 60 + 15, list.Rect.Height);
        UiBounds ba = RectTransformUtility.CalculateRelativeRectTransformBounds(list, a);
        UiBounds bb = RectTransformUtility.CalculateRelativeRectTransformBounds(list, b);
        Assert.Equal(new Vector3(-150 + 10, -5 - 40, 0), ba.Min);
        Assert.Equal(new Vector3(150 - 20, -5, 0), ba.Max);
        Assert.Equal(-5 - 40 - 8, bb.Max.Y);
        // The child prefers 50 but is widened to the room inside the padding: 300 - 10 - 20 = 270.
        Assert.Equal(270, b.Rect.Width);

        hidden.Object.SetActive(true);
        f.Step();
        // Activating the child is enough to bring in its 500 and one more gap of 8 on the next
        // step, giving 636. The ignored child still counts for nothing.
        Assert.Equal(5 + 40 + 8 + 60 + 8 + 500 + 15, list.Rect.Height);
    }

    [Fact]
    public void Horizontal_group_shares_extra_room_by_flexible_size_and_aligns_to_the_middle()
    {
        UiFixture f = new(pixels: true);
        RectTransform row = UiFactory.CreateRect("Row", f.Root, 400, 100);
        HorizontalLayoutGroup h = row.Object.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        RectTransform a = Child(row.Object, "A", 100, 20, flexW: 1);
        RectTransform b = Child(row.Object, "B", 100, 40, flexW: 3);
        f.Step();

        // 200 spare units: 50 to A, 150 to B.
        Assert.Equal(150, a.Rect.Width);
        Assert.Equal(250, b.Rect.Width);
        UiBounds bb = RectTransformUtility.CalculateRelativeRectTransformBounds(row, b);
        // Height expansion is off, so B keeps its preferred 40 and is centred in the 100-tall row,
        // from -20 to 20.
        Assert.Equal(-20, bb.Min.Y);
        Assert.Equal(20, bb.Max.Y);
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns_and_reports_its_height()
    {
        UiFixture f = new(pixels: true);
        RectTransform grid = UiFactory.CreateRect("Grid", f.Root, 250, 10);
        GridLayoutGroup g = grid.Object.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(70, 30);
        g.Spacing = new Vector2(10, 5);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.Padding = new RectOffset(5, 5, 5, 5);
        grid.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        List<RectTransform> cells = Enumerable.Range(0, 5).Select(i => UiFactory.CreateRect("C" + i, grid.Object)).ToList();
        f.Step();

        // Five cells in three columns need two rows, so the height is 75: two cells of 30, one gap
        // of 5 and padding of 5 above and below.
        Assert.Equal(5 + 30 + 5 + 30 + 5, grid.Rect.Height);
        UiBounds c4 = RectTransformUtility.CalculateRelativeRectTransformBounds(grid, cells[4]);
        // Second row, second column, from the top-left inside the padding.
        Assert.Equal(new Vector3(-125 + 5 + 80, (grid.Rect.Height / 2) - 5 - 35 - 30, 0), c4.Min);
        // The cells have no LayoutElement; their size comes from CellSize alone.
        Assert.Equal(new Vector2(70, 30), cells[4].Rect.Size);
    }

    [Fact]
    public void A_text_with_a_fitter_wraps_to_its_width_and_reports_the_layout_immediately()
    {
        UiFixture f = new(pixels: true);
        Text t = UiFactory.CreateText(f.Root, "T", "aaaa bbbb cccc", 20);
        t.RectTransform.SizeDelta = new Vector2(120, 10);
        t.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        int completed = 0;
        void OnDone() => completed++;
        // LayoutCompleted is a static event, so the handler is removed in the finally block.
        // Otherwise a failing rebuild would leave it attached while other tests run.
        LayoutRebuilder.LayoutCompleted += OnDone;
        try
        {
            // No frame step follows: the line count and height must be right as soon as this call
            // returns.
            LayoutRebuilder.ForceRebuildLayoutImmediate(t.RectTransform);
        }
        finally
        {
            LayoutRebuilder.LayoutCompleted -= OnDone;
        }

        // Headless glyphs advance 0.55 x 20 = 11: "aaaa bbbb" is 99 wide, adding " cccc" is not.
        Assert.Equal(1, completed);
        Assert.Equal(2, t.LineCount);
        Assert.Equal(2 * 20 * HeadlessFontMetrics.LineHeightFactor, t.RectTransform.Rect.Height, 3);
        // The second line starts at index 10, the first c; the space at index 9 is not carried
        // over. The preferred width is that of the unwrapped text, 14 characters of 11 = 154, even
        // though the rect is 120 wide.
        Assert.Equal(10, t.GetLineStart(1));
        Assert.Equal(14 * 11, t.PreferredWidth, 3);
    }

    [Fact]
    public void Aspect_ratio_fitter_sets_the_height_from_the_width()
    {
        UiFixture f = new(pixels: true);
        RectTransform pic = UiFactory.CreateRect("Pic", f.Root, 320, 10);
        AspectRatioFitter a = pic.Object.AddComponent<AspectRatioFitter>();
        a.AspectMode = AspectMode.WidthControlsHeight;
        a.AspectRatio = 16f / 9f;
        f.Step();
        // 320 / (16 / 9) = 180; the starting height of 10 is overwritten.
        Assert.Equal(180, pic.Rect.Height, 3);
    }
}
