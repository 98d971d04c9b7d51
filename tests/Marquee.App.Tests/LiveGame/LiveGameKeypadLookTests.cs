/*
 * Reads the keypad's look from the renderer's recorded draw commands instead of from component
 * state, so a colour or digit counts only if it was drawn. Start turns recording on and runs one
 * frame; after that each test taps keys, steps frames and asks the helpers for the last frame's
 * colours, digits and hint opacity. The helpers match commands to scene objects by screen
 * rectangle or by text. Checks made right after a tap catch a fade halfway, and those after 15
 * more frames see its end.
 */
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.LiveGames;

/// <summary>
/// The home screen keypad as the player sees it, read from what is drawn each frame: the digits in the
/// boxes, the blinking box, the hint that steps aside while a code is typed, and OK's ready look.
/// </summary>
public sealed class LiveGameKeypadLookTests : IAsyncLifetime
{
    /// <summary>
    /// Must equal the drawn text exactly: HintAlpha finds the hint by this string and reports 0
    /// when nothing matches.
    /// </summary>
    private const string Hint = "Indtast koden fra biografskærmen";

    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    private NumericKeyboard Keypad => _app.Keypad;

    [Fact]
    public void Typing_moves_the_blinking_box_fades_the_hint_out_and_four_digits_give_OK_its_ready_look()
    {
        Start();
        // Taken before any key is pressed, to compare with OK's colour once a digit has been
        // removed again.
        Color okDefault = Drawn("KeyOK");
        Assert.Equal(1f, HintAlpha(), 2);
        AssertBlinks(cursor: 0);

        Press("1");
        // Read at once after the tap, while the fade is running; a hint that jumped straight to 0
        // would fail the range below.
        float during = HintAlpha();
        Assert.InRange(during, 0.05f, 0.95f);
        _app.Step(15);
        Assert.Equal(0f, HintAlpha());
        AssertBlinks(cursor: 1);
        Assert.Equal("1___", DrawnDigits());

        Press("234");
        _app.Step(2);
        Assert.Equal("1234", DrawnDigits());
        AssertClose(Keypad.OkReadyColor, Drawn("KeyOK"));
        // No box has index -1, so this demands that none of the four lights up once the code is
        // full.
        AssertBlinks(cursor: -1);

        // Removing the fourth digit takes away OK's ready look and moves the blinking back to the
        // last box, index 3, while the hint stays hidden because three digits remain.
        Press("<");
        _app.Step(2);
        AssertClose(okDefault, Drawn("KeyOK"));
        AssertBlinks(cursor: 3);
        Assert.Equal(0f, HintAlpha());
    }

    [Theory]
    [InlineData("1", "<")]
    [InlineData("12", "<<")]
    [InlineData("1234", "K")]
    public void The_hint_fades_back_when_the_code_is_emptied_or_sent(string digits, string then)
    {
        Start();
        Press(digits);
        _app.Step(15);
        Assert.Equal(0f, HintAlpha());

        Press(then);
        // Kept now and checked after the steps, since by then the fade has finished.
        float during = HintAlpha();
        _app.Step(15);

        Assert.InRange(during, 0.05f, 0.95f);
        Assert.Equal(1f, HintAlpha(), 2);
        Assert.Equal("____", DrawnDigits());
    }

    [Fact]
    public void Coming_back_to_the_keypad_shows_it_cleared()
    {
        Start();
        Press("123");
        _app.Step(15);

        // The keypad is left with three digits typed and the hint faded out, so both have
        // something to reset on the way back.
        CanvasController.GotoStatic("MenuSettings");
        _app.UntilShown("MenuSettings");
        CanvasController.GotoStatic(CanvasController.HomeScreen);
        _app.UntilShown(CanvasController.HomeScreen);
        _app.Until(() => Keypad.IsScrolledIn, "the keypad");
        _app.Step(2);

        Assert.Equal("____", DrawnDigits());
        Assert.Equal(1f, HintAlpha(), 2);
        AssertBlinks(cursor: 0);
        // A new digit landing in the first box shows that the typing position was reset too, not
        // only the drawing.
        Press("9");
        Assert.Equal("9___", DrawnDigits());
    }

    private void Start()
    {
        _app.StartApp();
        // Commands are recorded only from here on, so one frame has to run before a helper can
        // read any.
        _app.Host.Renderer.Record = true;
        _app.Step();
    }

    private void Press(string taps)
    {
        foreach (char c in taps)
        {
            _app.Tap(c switch { '<' => "KeyBackspace", 'K' => "KeyOK", _ => "Key" + c });
        }
    }

    /// <summary>Over a second and a half, the box at the cursor is drawn lit and unlit in turn; every other box stays unlit.</summary>
    private void AssertBlinks(int cursor)
    {
        // Collects each distinct pair of box and state. With the cursor at 1 the set ends as (1,
        // lit) plus the unlit state of all four boxes, five pairs; with -1 it holds just the four
        // unlit ones.
        var seen = new HashSet<(int Box, bool Lit)>();
        for (int frame = 0; frame < 45; frame++)
        {
            _app.Step();
            for (int box = 0; box < 4; box++)
            {
                Color c = Drawn("Digit" + box);
                bool lit = Near(c, Keypad.DigitCursorColor);
                // A colour between the two fails, so the box has to switch and not fade.
                Assert.True(lit || Near(c, Keypad.DigitNormalColor), "box " + box + " drawn in " + c);
                seen.Add((box, lit));
            }
        }

        for (int box = 0; box < 4; box++)
        {
            Assert.Equal(box == cursor, seen.Contains((box, true)));
            Assert.Contains((box, false), seen);
        }
    }

    /// <summary>Colour of the last frame's draw that fills the named object's rect.</summary>
    private Color Drawn(string name)
    {
        Rect r = Screen(name);
        // The last match wins because later commands are painted over earlier ones. The three
        // kinds form one pattern, so the position and size tests, each within one unit, apply to
        // all of them.
        DrawCommand? hit = _app.Host.Renderer.Commands.LastOrDefault(c =>
            c.Kind is DrawKind.NineSlice or DrawKind.RoundedRect or DrawKind.Rect &&
            Math.Abs(c.Dest.X - r.X) < 1 && Math.Abs(c.Dest.Y - r.Y) < 1 && Math.Abs(c.Dest.Width - r.Width) < 1 && Math.Abs(c.Dest.Height - r.Height) < 1);
        Assert.True(hit != null, name + " was not drawn");
        return hit!.Color;
    }

    /// <summary>The digits drawn inside the four boxes in the last frame, "_" for a box with none.</summary>
    private string DrawnDigits()
    {
        var s = new System.Text.StringBuilder();
        for (int box = 0; box < 4; box++)
        {
            Rect r = Screen("Digit" + box);
            // A text belongs to a box when its centre lies inside it; blank or nearly transparent
            // text counts as no digit.
            DrawCommand? text = _app.Host.Renderer.Commands.LastOrDefault(c => c.Kind == DrawKind.Text && c.Color.A > 0.01f && !string.IsNullOrWhiteSpace(c.Text) &&
                r.Contains(new System.Numerics.Vector2(c.Dest.X + (c.Dest.Width / 2), c.Dest.Y + (c.Dest.Height / 2))));
            s.Append(text?.Text ?? "_");
        }

        return s.ToString();
    }

    /// <summary>Opacity the hint was drawn with in the last frame (0 when not drawn).</summary>
    private float HintAlpha() =>
        _app.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text && c.Text == Hint).Select(c => c.Color.A).DefaultIfEmpty(0f).Max();

    private Rect Screen(string name)
    {
        SceneObject obj = LiveGameApp.Find(name) ?? throw new InvalidOperationException("no object " + name);
        return ((RectTransform)obj.Transform).ScreenRect;
    }

    /// <summary>
    /// Allows 0.02 on each channel, so 0.50 and 0.51 match while 0.50 and 0.53 do not.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R - b.R) < 0.02f && Math.Abs(a.G - b.G) < 0.02f && Math.Abs(a.B - b.B) < 0.02f && Math.Abs(a.A - b.A) < 0.02f;

    private static void AssertClose(Color expected, Color actual) => Assert.True(Near(expected, actual), "expected " + expected + ", drawn " + actual);
}
