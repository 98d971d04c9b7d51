/*
 * Drives a text field with simulated taps and key presses and checks its text, caret, label and
 * events. Make builds a fixture with one field, attaches a list to each of three events and steps
 * once. The tests then tap the field, since typing has no effect before it has focus, and compare
 * the field with the lists. A list gains one entry per raised event, so it shows a missing call as
 * well as a repeated one.
 */
using Marquee.Platform.Device;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

public class InputFieldTests
{
    private static (UiFixture F, InputField Field, List<string> Changes, List<string> Ends, List<string> Submits) Make(ContentType type = ContentType.Standard)
    {
        // The fixture is built without pixels: true, so its canvas runs at scale 0.5: two canvas
        // units cover one screen pixel. Screen arithmetic in these tests has to allow for that.
        UiFixture f = new();
        InputField field = UiFactory.CreateInputField(f.Root, "Field", "Type here", type);
        List<string> changes = new();
        List<string> ends = new();
        List<string> submits = new();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        field.OnSubmit.AddListener(submits.Add);
        f.Step();
        return (f, field, changes, ends, submits);
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_the_label_and_placeholder_follow()
    {
        var (f, field, changes, _, _) = Make();
        f.Type("ignored before focus");
        Assert.Equal("", field.Text);

        f.Tap(UiFixture.Center(field));
        Assert.True(field.IsFocused);
        f.Type("abc");
        Assert.Equal("abc", field.Text);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal("abc", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);

        // Left moves the caret from 3 to 2, so X lands between b and c and the caret returns to 3.
        // Backspace then removes that X, and Home followed by Delete removes the a in front of the
        // caret, leaving "bc" with the caret at 0.
        f.Key(Key.Left);
        f.Type("X");
        Assert.Equal("abXc", field.Text);
        Assert.Equal(3, field.CaretPosition);
        f.Key(Key.Backspace);
        f.Key(Key.Home);
        f.Key(Key.Delete);
        Assert.Equal("bc", field.Text);
        Assert.Equal(0, field.CaretPosition);
        f.Key(Key.End);
        Assert.Equal(2, field.CaretPosition);
        // Six edits give six entries. The text typed before focus and the pure caret moves (Left,
        // Home, End) must add none.
        Assert.Equal(["a", "ab", "abc", "abXc", "abc", "bc"], changes);

        // The caret is drawn over the text at its cursor position.
        f.Host.Renderer.Record = true;
        // Recording has to be on before this step, because the commands inspected below come from
        // the frame it draws.
        f.Step();
        Assert.Contains(f.Host.Renderer.Commands, c => c.Kind == Marquee.Platform.Rendering.DrawKind.Rect && c.Color.R == field.CaretColor.R && c.Dest.Height > 10);
    }

    [Fact]
    public void Character_limit_and_content_type_refuse_characters()
    {
        var (f, field, changes, _, _) = Make(ContentType.IntegerNumber);
        field.CharacterLimit = 4;
        f.Tap(UiFixture.Center(field));
        // The letter and the dot are refused, so -, 1, 2 and 3 fill the limit of four and the
        // remaining digits are dropped. Refused characters raise no change event, hence four
        // changes for ten typed characters.
        f.Type("-1a2.34567");
        Assert.Equal("-123", field.Text);
        Assert.Equal(4, changes.Count);

        field.Text = "";
        field.ContentType = ContentType.EmailAddress;
        field.CharacterLimit = 0;
        f.Type("me@x@y..z");
        Assert.Equal("me@xy.z", field.Text);
    }

    [Fact]
    public void The_validation_hook_decides_each_character()
    {
        var (f, field, _, _, _) = Make();
        List<(string, int, char)> seen = new();
        // The hook's return value is what gets inserted, and '\0' drops the character. It sees the
        // text as already converted: for 'x' that is "A" with insert index 1, not the typed "a".
        field.OnValidateInput = (text, index, c) =>
        {
            seen.Add((text, index, c));
            return c == 'x' ? '\0' : char.ToUpperInvariant(c);
        };
        f.Tap(UiFixture.Center(field));
        f.Type("axb");
        Assert.Equal("AB", field.Text);
        Assert.Equal(("A", 1, 'x'), seen[1]);
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_tapping_elsewhere_ends_it_too()
    {
        var (f, field, _, ends, submits) = Make();
        f.Tap(UiFixture.Center(field));
        f.Type("hello");
        f.Key(Key.Enter);
        Assert.Equal(["hello"], submits);
        Assert.Equal(["hello"], ends);
        Assert.False(field.IsFocused);

        // A later tap (not a double tap, which selects all) focuses again with the caret at the end.
        f.Step(30);
        f.Tap(UiFixture.Center(field));
        Assert.Equal(5, field.CaretPosition);
        f.Type("!");
        f.Tap(new System.Numerics.Vector2(5, 5));
        Assert.False(field.IsFocused);
        Assert.Equal(["hello", "hello!"], ends);
        // Leaving by a tap elsewhere raises the end event but not submit, so submits still holds
        // the one entry from Enter.
        Assert.Single(submits);
    }

    [Fact]
    public void Paste_inserts_the_clipboard_and_passwords_are_masked()
    {
        var (f, field, _, _, _) = Make(ContentType.Password);
        SystemClipboard.Text = "pa\nss";
        f.Tap(UiFixture.Center(field));
        // Control must stay down while V is pressed for the key to count as paste. The line break
        // in the clipboard is dropped because the field has a single line, leaving four
        // characters.
        f.Sim.KeyDown(Key.LeftControl);
        f.Key(Key.V);
        f.Sim.KeyUp(Key.LeftControl);
        f.Step();
        Assert.Equal("pass", field.Text);
        // Masking touches only the label: Text keeps the real characters while the label shows one
        // bullet for each.
        Assert.Equal("••••", field.TextComponent!.Value);
    }

    [Fact]
    public void A_long_single_line_slides_so_the_caret_stays_inside_the_field()
    {
        var (f, field, _, _, _) = Make();
        f.Tap(UiFixture.Center(field));
        f.Type(new string('w', 60));
        f.Step();
        RectTransform area = (RectTransform)field.TextComponent!.Transform.Parent!;
        Rect caretArea = area.ScreenRect;
        Rect label = field.TextComponent.RectTransform.ScreenRect;
        Assert.True(label.X < caretArea.X - 100, $"label at {label.X}, area at {caretArea.X}");
        System.Numerics.Vector2 caret = field.TextComponent.GetCharacterPosition(field.CaretPosition);
        // The character position is in the label's local units, so subtracting the rect's left
        // edge gives the distance from the label's start. Multiplying by the canvas scale of 0.5
        // turns it into pixels that can be added to label.X.
        float caretScreenX = label.X + ((caret.X - field.TextComponent.RectTransform.Rect.X) * 0.5f);
        Assert.InRange(caretScreenX, caretArea.X, caretArea.XMax);

        f.Key(Key.Home);
        f.Step();
        Assert.InRange(field.TextComponent.RectTransform.ScreenRect.X, caretArea.X - 30, caretArea.X + 0.01f);
        // Enter ends editing, after which the label must be back at an offset of exactly 0, with
        // no slide left over.
        f.Key(Key.Enter);
        f.Step();
        Assert.Equal(0f, field.TextComponent.RectTransform.AnchoredPosition.X);
    }
}
