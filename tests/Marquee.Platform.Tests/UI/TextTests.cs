/*
 * Measures text layout and drawing against fixed glyph metrics, so each expected number can be
 * worked out by hand. The tests build a text with Make on a UiFixture canvas, then read positions
 * and line data from it or inspect the recorded draw commands. Local points have their origin at
 * the rect's centre with y pointing up. Recording has to be on before the frame whose commands are
 * examined is stepped.
 */
using System.Numerics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

// Headless metrics: every glyph advances 0.55 x size, lines are 1.2 x size apart.
public class TextTests
{
    /// <summary>
    /// Pins the text to the upper left, so positions count from the rect's top-left corner: (-w/2,
    /// h/2) in local units.
    /// </summary>
    private static Text Make(UiFixture f, string value, float w, float h, int size = 20)
    {
        Text t = UiFactory.CreateText(f.Root, "T", value, size);
        t.RectTransform.SizeDelta = new Vector2(w, h);
        t.Alignment = TextAnchor.UpperLeft;
        return t;
    }

    [Fact]
    public void Rich_text_tags_are_removed_and_styled_and_links_are_found_by_point()
    {
        UiFixture f = new(pixels: true);
        Text t = Make(f, "a <b>b</b> <color=#FF0000>red</color> <size=40>B</size> <link=terms>see</link> <nope>", 500, 100);
        // Known tags vanish from the visible text, while the unknown nope tag stays as literal
        // characters.
        Assert.Equal("a b red B see <nope>", t.VisibleText);
        f.Host.Renderer.Record = true;
        f.Step();
        List<DrawCommand> runs = f.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Contains(runs, r => r.Text == "red" && r.Color == Color.Red);
        Assert.Contains(runs, r => r.Text == "B" && r.Dest.Height == 40 * 1.2f);

        // "see" starts at character 10: nine glyphs of 11 and the 40-size "B" (22) from the left edge (-250).
        Vector2 p = t.GetCharacterPosition(10);
        Assert.Equal(-250 + 99 + 22, p.X, 3);
        Assert.Equal("terms", t.GetLinkAtLocalPoint(new Vector2(p.X + 5, p.Y - 5)));
        Assert.Null(t.GetLinkAtLocalPoint(new Vector2(-250 + 5, p.Y - 5)));
        // Screen y runs down, unlike local y. The centred 500 x 100 rect starts at (20, 430), so
        // this point is (146, 460), 5 pixels into the link.
        Vector2 screen = new(270 - 250 + 121 + 5, 480 - 50 + 30);
        Assert.Equal("terms", t.GetLinkAtScreenPoint(screen));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_lines_in_the_rect(TextAnchor anchor, float fx, float fy)
    {
        UiFixture f = new(pixels: true);
        Text t = Make(f, "abcd", 200, 100);
        t.Alignment = anchor;
        f.Step();
        Vector2 p = t.GetCharacterPosition(0);
        // "abcd" is 44 wide and 24 high, leaving 156 x 76 spare. The factors share that out: the
        // middle case gives (-22, 12).
        Assert.Equal(-100 + ((200 - 44) * fx), p.X, 3);
        Assert.Equal(50 - ((100 - 24) * fy), p.Y, 3);
    }

    [Fact]
    public void Wrapping_truncation_line_starts_and_best_fit()
    {
        UiFixture f = new(pixels: true);
        Text t = Make(f, "one two three\nfour", 100, 50);
        // 100 wide holds 9 glyphs of 11: "one two" | "three" | "four"; 50 tall shows two 24-high lines.
        Assert.Equal(3, t.LineCount);
        // Starts count the space at the wrap and the newline: "one two " takes 8 characters and
        // "three" with its newline 6.
        Assert.Equal([0, 8, 14], Enumerable.Range(0, 3).Select(t.GetLineStart));
        Assert.Equal(1, t.GetLineOfCharacter(9));
        Assert.Equal(2, t.Layout.VisibleLineCount);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.Layout.VisibleLineCount);

        // Without wrapping, the newline alone splits the text.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(2, t.LineCount);

        Text fit = Make(f, "a fairly long line", 100, 30, size: 40);
        // On one unwrapped line the width is the tighter limit; the height of 30 alone would allow
        // size 25.
        fit.HorizontalOverflow = HorizontalWrapMode.Overflow;
        fit.ResizeTextForBestFit = true;
        fit.ResizeTextMinSize = 5;
        fit.ResizeTextMaxSize = 40;
        // 18 glyphs x 0.55 x s <= 100 gives s = 10.
        Assert.Equal(10f, fit.ResolvedFontSize);

        // The point is 26 from the left edge, 4 into the third 11-wide glyph. That is nearer its
        // left side, so the cursor goes before it.
        int index = t.GetCursorIndexAtLocalPoint(new Vector2(-50 + 22 + 4, 25 - 5));
        Assert.Equal(2, index);
    }

    [Fact]
    public void Text_on_a_scaled_screen_draws_its_glyphs_scaled()
    {
        UiFixture f = new();
        RectTransform screen = UiFactory.CreateFill("Screen", f.Root);
        screen.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        Text t = Make(f, "zoom", 400, 100);
        t.Object.SetParent(screen.Object);
        f.Host.Renderer.Record = true;
        f.Step();
        DrawCommand run = Assert.Single(f.Host.Renderer.Commands, c => c.Kind == DrawKind.Text);
        // Canvas scale 0.5 times the screen's 1.2: 20-unit type is 12 pixels.
        Assert.Equal(12 * HeadlessFontMetrics.LineHeightFactor, run.Dest.Height, 3);
    }
}
