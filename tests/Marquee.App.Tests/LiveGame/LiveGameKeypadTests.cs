/*
 * Checks the keypad's logic through its components: the text in the digit boxes, the index of the
 * next box, and whether a code check appears in the app's log. Input comes as taps on named keys
 * through Press, as keyboard keys through Key, or as raw pointer events. A code goes out only with
 * four digits in place, so tests of shorter codes run extra frames before checking that nothing
 * was logged.
 */
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The home screen's game-code keypad driven by taps: what the boxes show and when OK sends the code.</summary>
public sealed class LiveGameKeypadTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    // Taps: a digit, "<" the backspace key, "K" the OK key. Boxes: the four digit boxes, "_" for empty.
    [Theory]
    [InlineData("12", "12__", 2)]
    [InlineData("12345", "1234", 4)]
    [InlineData("<", "____", 0)]
    [InlineData("12<", "1___", 1)]
    [InlineData("12<<<3", "3___", 1)]
    [InlineData("1234<5", "1235", 4)]
    [InlineData("123K", "123_", 3)]
    [InlineData("K", "____", 0)]
    public void Taps_fill_the_boxes_and_an_incomplete_code_is_not_sent(string taps, string boxes, int index)
    {
        _app.StartApp();
        Press(taps);
        // Leaves time for a wrongly sent code to reach the log or raise a popup.
        _app.Step(5);

        Assert.Equal(boxes, Boxes());
        // The index equals the number of filled boxes: "12345" stops at 4 because the fifth digit
        // is ignored, and "12<<<3" ends at 1 because a backspace on empty boxes does nothing.
        Assert.Equal(index, _app.Keypad.gcd_index);
        Assert.False(_app.Logged("user/checkgame"), "an incomplete code went to the code check");
        Assert.False(_app.PopupOpen);
    }

    [Fact]
    public void OK_on_four_digits_clears_the_boxes_and_checks_the_code()
    {
        _app.StartApp();
        // Five digits and OK: the 5 finds no free box, so the code checked is 9876.
        Press("98765K");

        _app.Until(() => _app.PopupOpen, "the wrong-code popup");
        Assert.Equal("____", Boxes());
        Assert.Equal(0, _app.Keypad.gcd_index);
        Assert.True(_app.Logged("user/checkgame/9876"), "the code check did not get the first four digits");
    }

    [Fact]
    public void The_keyboard_and_taps_shorter_than_a_frame_work_the_keypad_and_the_title_stays()
    {
        _app.StartApp();
        // Types 1 and 2, removes the 2 and types 5, which leaves "15".
        Key(Marquee.Platform.Key.Digit1);
        Key(Marquee.Platform.Key.Digit2);
        Key(Marquee.Platform.Key.Backspace);
        Key(Marquee.Platform.Key.Digit5);
        Assert.Equal("15__", Boxes());

        // Press and release queued before one frame, as a quick click between two frames arrives.
        SceneObject key7 = LiveGameApp.Find("Key7")!;
        var r = ((RectTransform)key7.Transform).ScreenRect;
        var p = new System.Numerics.Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        Input.Simulator.PointerDown(p);
        Input.Simulator.PointerUp(p);
        _app.Step(3);
        Assert.Equal("157_", Boxes());

        Key(Marquee.Platform.Key.Enter);
        // Sixty frames with three digits in place, so a late code check would still be caught.
        _app.Step(60);
        Assert.False(_app.Logged("user/checkgame"), "Enter sent an incomplete code");

        // While typing only the hint steps aside; the title keeps the top of the screen.
        Assert.Equal(0f, LiveGameApp.Find("HomeHintGroup")!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, LiveGameApp.Find("HomeWelcome")!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(LiveGameApp.Find("HomeTitle")!.ActiveInHierarchy);

        // The fourth digit completes 1578, and the same Enter key that did nothing before now
        // sends it.
        Key(Marquee.Platform.Key.Digit8);
        Key(Marquee.Platform.Key.Enter);
        _app.Until(() => _app.Logged("user/checkgame/1578"), "the code check of the typed code");
    }

    private void Key(Marquee.Platform.Key key)
    {
        // Down and up get a frame each, so the app sees the key held for one frame, unlike the
        // pointer tap above that is queued whole.
        Input.Simulator.KeyDown(key);
        _app.Step();
        Input.Simulator.KeyUp(key);
        _app.Step();
    }

    private void Press(string taps)
    {
        foreach (char c in taps)
        {
            _app.Tap(c switch { '<' => "KeyBackspace", 'K' => "KeyOK", _ => "Key" + c });
        }
    }

    private string Boxes()
    {
        var s = new System.Text.StringBuilder();
        foreach (var box in _app.Keypad.GameCodeDigits)
        {
            // A missing box, a missing text and an empty text all read as an empty box; hidden
            // texts are included.
            string v = box?.GetComponentInChildren<Text>(includeInactive: true)?.Value ?? string.Empty;
            s.Append(v.Length == 0 ? "_" : v);
        }

        return s.ToString();
    }
}
