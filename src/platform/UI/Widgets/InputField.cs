/*
 * Turns key presses, typed characters and taps into edits of one string, with a caret and a
 * selection. While the field is focused, Update reads the input: insertions go through Append,
 * which validates them, and deletions through Backspace, ForwardDelete or DeleteSelection, after
 * which SendChanged refreshes the label and raises the event. Assigning Text takes a separate
 * path, SetText, which cleans the value but skips validation. LateUpdate then slides the label to
 * follow the caret, and DrawOverlay paints the selection and caret. _caret and _anchor must stay
 * within 0 and the text's length throughout.
 */
using System.Numerics;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.UI;

/// <summary>
/// Standard, Autocorrected, Password and Custom accept characters as typed; the others go through
/// Validate. Just Password is masked.
/// </summary>
public enum ContentType
{
    Standard,
    Autocorrected,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,
    EmailAddress,
    Password,
    Pin,
    Custom,
}

/// <summary>
/// SingleLine removes line breaks. Both multi-line types can hold them, but Enter inserts one in
/// MultiLineNewline and submits in MultiLineSubmit.
/// </summary>
public enum LineType
{
    SingleLine,
    MultiLineSubmit,
    MultiLineNewline,
}

/// <summary>Decides what character (or '\0' for none) is inserted when <paramref name="addedChar"/> is typed at <paramref name="charIndex"/>.</summary>
public delegate char OnValidateInput(string text, int charIndex, char addedChar);

/// <summary>
/// An editable text: tap to focus (it becomes the selection), type (the frame's typed characters),
/// Backspace/Delete, arrows (Shift selects), Home/End, Ctrl+A/C/X/V (the system clipboard), Enter
/// submits a single-line field, Escape or tapping elsewhere ends editing. Characters pass the content
/// type's rule or <see cref="OnValidateInput"/>, then <see cref="CharacterLimit"/>. Shows
/// <see cref="TextComponent"/> (masked for passwords) or the <see cref="Placeholder"/> when empty, and
/// draws the blinking caret and the selection over its children. Reads input in Update; main thread only.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUiOverlayDrawer
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatRate = 0.04f;

    private string _text = string.Empty;
    /// <summary>
    /// Insertion index from 0 to the text's length, and the moving end of the selection.
    /// </summary>
    private int _caret;
    /// <summary>
    /// The fixed end of the selection, which may lie on either side of the caret; equal to _caret
    /// when nothing is selected.
    /// </summary>
    private int _anchor;
    private double _blinkStart;
    /// <summary>
    /// The key pressed last among those passed to Pressed; an older key still held stops repeating.
    /// </summary>
    private Key _repeatKey;
    private double _repeatAt;

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>
    /// Changing this neither rechecks the text nor redraws the label; the mask follows at the next
    /// label update.
    /// </summary>
    public ContentType ContentType { get; set; } = ContentType.Standard;

    public LineType LineType { get; set; } = LineType.SingleLine;

    /// <summary>Most characters the text may hold; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Blocks typing, pasting and deleting, but not selecting, copying or assigning Text.
    /// </summary>
    public bool ReadOnly { get; set; }

    public char AsteriskChar { get; set; } = '•';

    /// <summary>
    /// Blink cycles per second: 0.85 shows and hides the caret for about 0.59 seconds each. Zero or
    /// less keeps it lit.
    /// </summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>
    /// Canvas units, drawn at least one pixel wide.
    /// </summary>
    public float CaretWidth { get; set; } = 3f;

    /// <summary>
    /// Read from the theme when the field is constructed; later theme changes do not reach it.
    /// </summary>
    public Color CaretColor { get; set; } = UiTheme.TextPrimary;

    public Color SelectionColor { get; set; } = UiTheme.Selection;

    public OnValidateInput? OnValidateInput { get; set; }

    public EventList<string> OnValueChanged { get; set; } = new();

    public EventList<string> OnEndEdit { get; set; } = new();

    public EventList<string> OnSubmit { get; set; } = new();

    public bool IsFocused { get; private set; }

    public bool MultiLine => LineType != LineType.SingleLine;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    [SceneIgnore]
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            // Moving the caret this way drops the selection; use SelectionFocusPosition to keep
            // the anchor.
            _anchor = _caret;
            ResetBlink();
        }
    }

    [SceneIgnore]
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set => _anchor = Math.Clamp(value, 0, _text.Length);
    }

    [SceneIgnore]
    public int SelectionFocusPosition
    {
        get => _caret;
        // Leaves the anchor alone, so the selection grows or shrinks.
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public bool HasSelectedText => _anchor != _caret;

    public string SelectedText => _text[Math.Min(_anchor, _caret)..Math.Max(_anchor, _caret)];

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field (and selects it) so typing goes into it.</summary>
    public void ActivateInputField()
    {
        if (ReadOnly && !IsInteractable())
        {
            return;
        }

        if (!HasSelection)
        {
            // Selecting can come back into this method through OnSelect, so focus is checked only
            // afterwards.
            Select();
        }

        if (!IsFocused)
        {
            IsFocused = true;
            CaretPosition = _text.Length;
        }
    }

    /// <summary>Ends editing: raises <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before the event, so a handler that deselects or disables the field does not
        // raise OnEndEdit a second time.
        IsFocused = false;
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    public void MoveTextEnd(bool shift) => MoveCaret(_text.Length, shift);

    public void MoveTextStart(bool shift) => MoveCaret(0, shift);

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable())
        {
            ActivateInputField();
        }
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Taken before the base call, which may select the field and focus it through OnSelect.
        bool wasFocused = IsFocused;
        base.OnPointerDown(eventData);
        if (!IsFocused && IsInteractable())
        {
            ActivateInputField();
        }
        // A first tap on an empty field skips the lookup, as the caret can only be at 0.
        if (IsFocused && TextComponent != null && (wasFocused || _text.Length > 0)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(TextComponent.RectTransform, eventData.Position, out Vector2 local))
        {
            CaretPosition = Math.Min(TextComponent.GetCursorIndexAtLocalPoint(local), _text.Length);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // The first click places the caret; the second selects the whole text.
        if (IsFocused && eventData.ClickCount >= 2)
        {
            SelectAll();
        }
    }

    /// <summary>Inserts text at the caret (replacing the selection), each character validated as if typed.</summary>
    public void InsertText(string s)
    {
        // The first accepted character replaces the selection and the rest follow it.
        // OnValueChanged is raised once per accepted character, and those over the limit are
        // dropped.
        foreach (char c in s)
        {
            Append(c);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Ends editing first, so OnEndEdit still delivers the text when the field is disabled in
        // mid-edit.
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused)
        {
            return;
        }

        // Catches focus lost without a deselect call, such as the field becoming non-interactable
        // while typing.
        if (!IsInteractable() || !ReferenceEquals(EventSystem.Current.SelectedObject, Object))
        {
            DeactivateInputField();
            return;
        }

        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        // Only noted here and acted on last, so characters typed in the same frame are part of the
        // submitted text.
        bool enter = Input.GetKeyDown(Key.Enter);
        // Keeps the edits made so far; the old text is not restored.
        if (Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }

        if (ctrl)
        {
            if (Input.GetKeyDown(Key.A))
            {
                SelectAll();
            }
            else if (Input.GetKeyDown(Key.C) && HasSelectedText && ContentType != ContentType.Password)
            {
                SystemClipboard.Text = SelectedText;
            }
            else if (Input.GetKeyDown(Key.X) && HasSelectedText && ContentType != ContentType.Password && !ReadOnly)
            {
                SystemClipboard.Text = SelectedText;
                DeleteSelection();
                SendChanged();
            }
            else if (Input.GetKeyDown(Key.V) && !ReadOnly)
            {
                string clip = SystemClipboard.Text;
                // Append refuses '\n' in a single-line field but would pass '\r' on to the
                // validation, so both are removed here.
                InsertText(MultiLine ? clip : clip.Replace("\r", "").Replace("\n", ""));
            }
        }

        if (Pressed(Key.Backspace))
        {
            Backspace();
        }

        if (Pressed(Key.Delete))
        {
            ForwardDelete();
        }

        if (Pressed(Key.Left))
        {
            // With anchor 2 and caret 5, Left goes to 2 and Right to 5, while Shift+Left moves the
            // caret to 4 and keeps the anchor.
            MoveCaret(HasSelectedText && !shift ? Math.Min(_anchor, _caret) : _caret - 1, shift);
        }

        if (Pressed(Key.Right))
        {
            MoveCaret(HasSelectedText && !shift ? Math.Max(_anchor, _caret) : _caret + 1, shift);
        }

        if (Input.GetKeyDown(Key.Home))
        {
            MoveCaret(0, shift);
        }

        if (Input.GetKeyDown(Key.End))
        {
            MoveCaret(_text.Length, shift);
        }

        foreach (char c in Input.InputString)
        {
            // Enter can arrive as a key, as a character or as both; one flag makes it count once
            // per frame.
            if (c is '\n' or '\r')
            {
                if (!enter)
                {
                    enter = true;
                }

                continue;
            }

            // Backspace has its own handling above, and Ctrl combinations may deliver control
            // characters that are not text.
            if (c == '\b' || char.IsControl(c))
            {
                continue;
            }

            Append(c);
        }

        if (enter)
        {
            if (LineType == LineType.MultiLineNewline && !ReadOnly)
            {
                Append('\n');
            }
            else
            {
                // Submit comes before OnEndEdit, which the next call raises. A read-only
                // MultiLineNewline field submits here too.
                OnSubmit.Invoke(_text);
                DeactivateInputField();
            }
        }
    }

    /// <summary>
    /// Runs after Update, so the label follows the caret within the same frame.
    /// </summary>
    protected internal override void LateUpdate() => KeepCaretVisible();

    public void DrawOverlay(UiDrawContext ctx)
    {
        if (!IsFocused || TextComponent is not { IsActiveAndEnabled: true } label)
        {
            return;
        }

        RectTransform rt = label.RectTransform;
        Rect screen = rt.ScreenRect;
        Rect local = rt.Rect;
        float s = ctx.Scale;
        // Local Y grows upward and screen Y downward: with a top edge of 50 and scale 2, a point
        // at 30 lands 40 pixels below the label's top.
        Vector2 ToScreen(Vector2 p) => new(screen.X + ((p.X - local.X) * s), screen.Y + ((local.YMax - p.Y) * s));

        if (HasSelectedText)
        {
            int a = Math.Min(_anchor, _caret);
            int b = Math.Max(_anchor, _caret);
            TextLayout layout = label.Layout;
            for (int li = 0; li < layout.Lines.Count; li++)
            {
                TextLine line = layout.Lines[li];
                int from = Math.Max(a, line.Start);
                int to = Math.Min(b, line.End);
                // Skips lines outside the selection but keeps an empty line within it: at index 5
                // with selection 2 to 9, from equals to and a strip 2 pixels wide is drawn.
                if (from >= to && !(from == to && a <= line.Start && b > line.End))
                {
                    continue;
                }

                Vector2 p0 = ToScreen(label.GetCharacterPosition(from));
                Vector2 p1 = ToScreen(label.GetCharacterPosition(to));
                ctx.Renderer.DrawRect(new Rect(p0.X, p0.Y, MathF.Max(p1.X - p0.X, 2f), line.Height * s), SelectionColor.WithAlpha(SelectionColor.A * ctx.Alpha));
            }
        }

        double t = Time.UnscaledTime - _blinkStart;
        // Counts half cycles since the last reset; even ones show the caret, so it is lit right
        // after a move or an edit.
        bool on = CaretBlinkRate <= 0f || (int)(t * CaretBlinkRate * 2f) % 2 == 0;
        if (!on || ReadOnly)
        {
            return;
        }

        int line0 = label.GetLineOfCharacter(_caret);
        // An empty label may have no lines to measure, so the height is estimated from the font
        // size.
        float h = label.LineCount > 0 ? label.GetLineHeight(line0) : label.FontSize * 1.2f;
        Vector2 p = ToScreen(label.GetCharacterPosition(_caret));
        ctx.Renderer.DrawRect(new Rect(p.X, p.Y, MathF.Max(1f, CaretWidth * s), h * s), CaretColor.WithAlpha(CaretColor.A * ctx.Alpha));
    }

    /// <summary>
    /// Slides a single-line label sideways inside its (clipping) parent so the caret stays in view;
    /// back to the start when editing ends.
    /// </summary>
    private void KeepCaretVisible()
    {
        if (MultiLine || TextComponent is not { } label || label.Transform.Parent is not RectTransform area)
        {
            return;
        }

        RectTransform lr = label.RectTransform;
        float offset = lr.AnchoredPosition.X;
        float target = 0f;
        if (IsFocused)
        {
            float width = area.Rect.Width;
            // A tenth of the visible width, but no more than the font size.
            float margin = MathF.Min(width * 0.1f, label.FontSize);
            float caretX = label.GetCharacterPosition(_caret).X - lr.Rect.X;
            // Moves the label just enough to keep the caret between the margins. With width 400,
            // margin 40 and the caret at 500, offset 0 becomes -140; going back to 450 allows -410
            // to -90, so the label stays. The inner Min keeps the lower bound from passing the
            // upper, which Math.Clamp rejects with an exception.
            target = Math.Clamp(offset, MathF.Min(margin - caretX, width - margin - caretX), width - margin - caretX);
            // Never shifts right of the start, so short text stays where it began.
            target = MathF.Min(0f, target);
        }

        if (target != offset)
        {
            lr.AnchoredPosition = new Vector2(target, lr.AnchoredPosition.Y);
        }
    }

    /// <summary>The content type's rule for one typed character; '\0' refuses it.</summary>
    protected virtual char Validate(string text, int pos, char ch)
    {
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.Pin:
                if (char.IsAsciiDigit(ch))
                {
                    return ch;
                }

                // A minus sign is accepted once, as the first character, and not for Pin.
                return ch == '-' && ContentType == ContentType.IntegerNumber && pos == 0 && !text.Contains('-') ? ch : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch))
                {
                    return ch;
                }

                if (ch == '-' && pos == 0 && !text.Contains('-'))
                {
                    return ch;
                }

                // One separator in total, point or comma: after "1.5" a further comma is refused.
                return (ch is '.' or ',') && !text.Contains('.') && !text.Contains(',') ? ch : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case ContentType.Name:
                if (char.IsLetter(ch))
                {
                    // Only the start or a space begins a word, so a letter after a hyphen or an
                    // apostrophe keeps its case.
                    bool wordStart = pos == 0 || text[pos - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(ch) : ch;
                }

                if (ch is ' ' or '\'' or '-')
                {
                    // Refused at the start, after a space or an apostrophe, and in front of a
                    // space, which prevents double spaces when typing in the middle.
                    return pos > 0 && text[pos - 1] != ' ' && text[pos - 1] != '\'' && (pos >= text.Length || text[pos] != ' ') ? ch : '\0';
                }

                return '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch))
                {
                    return ch;
                }

                if (ch == '@')
                {
                    return text.Contains('@') ? '\0' : ch;
                }

                if (ch == '.')
                {
                    // Refused at the start and next to another dot on either side.
                    return pos > 0 && text[pos - 1] != '.' && (pos >= text.Length || text[pos] != '.') ? ch : '\0';
                }

                return "!#$%&'*+-/=?^_`{|}~".Contains(ch) ? ch : '\0';
            default:
                return ch;
        }
    }

    /// <summary>
    /// True in the frame of the press, again after 0.45 seconds of holding, then every 0.04 seconds
    /// at most.
    /// </summary>
    private bool Pressed(Key key)
    {
        double now = Time.UnscaledTime;
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }

        if (_repeatKey == key && Input.GetKey(key) && now >= _repeatAt)
        {
            // Counted from now rather than from the missed time, so a slow frame does not cause a
            // burst of repeats.
            _repeatAt = now + RepeatRate;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Works on a copy until the character is accepted; a refused one leaves text and selection
    /// untouched.
    /// </summary>
    private void Append(char c)
    {
        if (ReadOnly)
        {
            return;
        }

        if (c == '\n' && !MultiLine)
        {
            return;
        }

        string before = _text;
        int caret = _caret;
        if (HasSelectedText)
        {
            int a = Math.Min(_anchor, _caret);
            // With "hello", anchor 1 and caret 4, before becomes "ho" and the insertion point 1.
            before = _text.Remove(a, Math.Abs(_caret - _anchor));
            caret = a;
        }

        // A custom validator replaces the content type's rule rather than adding to it.
        char v = OnValidateInput != null ? OnValidateInput(before, caret, c)
            : ContentType is ContentType.Standard or ContentType.Autocorrected or ContentType.Password or ContentType.Custom ? c
            : Validate(before, caret, c);
        if (v == '\0')
        {
            return;
        }

        // Measured without the selection, so a full field still lets a typed character replace
        // selected ones.
        if (CharacterLimit > 0 && before.Length >= CharacterLimit)
        {
            return;
        }

        // Inserts the validator's result, which may differ from the typed character, such as an
        // upper-case letter in a name.
        _text = before.Insert(caret, v.ToString());
        _caret = _anchor = caret + 1;
        SendChanged();
    }

    private void Backspace()
    {
        if (ReadOnly)
        {
            return;
        }

        if (HasSelectedText)
        {
            DeleteSelection();
        }
        else if (_caret > 0)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret = _anchor = _caret - 1;
        }
        else
        {
            // Nothing was deleted, so no change event is raised.
            return;
        }

        SendChanged();
    }

    private void ForwardDelete()
    {
        if (ReadOnly)
        {
            return;
        }

        if (HasSelectedText)
        {
            DeleteSelection();
        }
        else if (_caret < _text.Length)
        {
            // The caret stays, as the character after it is the one removed.
            _text = _text.Remove(_caret, 1);
        }
        else
        {
            return;
        }

        SendChanged();
    }

    /// <summary>
    /// Updates neither label nor listeners; callers follow it with SendChanged.
    /// </summary>
    private void DeleteSelection()
    {
        int a = Math.Min(_anchor, _caret);
        _text = _text.Remove(a, Math.Abs(_caret - _anchor));
        _caret = _anchor = a;
    }

    private void MoveCaret(int to, bool shift)
    {
        // Arrow keys may ask for -1 or one past the end; the clamp makes those moves stop at the
        // edge.
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!shift)
        {
            _anchor = _caret;
        }

        ResetBlink();
    }

    /// <summary>
    /// Applies the line-break and length rules but no character validation, and works on read-only
    /// fields too.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (!MultiLine)
        {
            value = value.Replace("\n", "").Replace("\r", "");
        }

        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        // Compared after cleaning, so a value that differs only in removed characters raises no
        // event.
        if (value == _text)
        {
            return;
        }

        _text = value;
        // Keeps the caret where it was unless the new text is shorter.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateLabel();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void SendChanged()
    {
        ResetBlink();
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// The caret can be set before an engine exists, when there is no clock to read.
    /// </summary>
    private void ResetBlink() => _blinkStart = Engine.HasCurrent ? Time.UnscaledTime : 0;

    private void UpdateLabel()
    {
        if (TextComponent != null)
        {
            // Typed markup must show as written, or label positions would no longer match indices
            // in the text.
            TextComponent.SupportRichText = false;
            // The mask has one character per character of text, so caret and selection indices fit
            // it unchanged.
            TextComponent.Value = ContentType is ContentType.Password or ContentType.Pin && ContentType == ContentType.Password
                ? new string(AsteriskChar, _text.Length)
                : _text;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }
}
