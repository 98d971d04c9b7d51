using Marquee.App.LiveGame;
using Marquee.App.Shell;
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
        _app.Step(5);

        Assert.Equal(boxes, Boxes());
        Assert.Equal(index, _app.Keypad.gcd_index);
        Assert.False(_app.Logged("user/checkgame"), "an incomplete code went to the code check");
        Assert.False(_app.PopupOpen);
    }

    [Fact]
    public void OK_on_four_digits_clears_the_boxes_and_checks_the_code()
    {
        _app.StartApp();
        Press("98765K");

        _app.Until(() => _app.PopupOpen, "the wrong-code popup");
        Assert.Equal("____", Boxes());
        Assert.Equal(0, _app.Keypad.gcd_index);
        Assert.True(_app.Logged("user/checkgame/9876"), "the code check did not get the first four digits");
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
            string v = box?.GetComponentInChildren<Text>(includeInactive: true)?.Value ?? string.Empty;
            s.Append(v.Length == 0 ? "_" : v);
        }

        return s.ToString();
    }
}
