using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// The developer access-code prompt's one field: digits typed on the keyboard while it is focused, or
/// tapped on its keypad, shown as dots (the code is a secret, so it is never drawn or logged in clear).
/// Lifecycle: a component on the prompt window; reads typed text once per frame while focused. Main thread.
/// </summary>
public class AccessCodePrompt : Component
{
    /// <summary>Most characters the field takes.</summary>
    public int CharacterLimit = 4;

    /// <summary>The text that shows the dots.</summary>
    public Text? Display;

    /// <summary>Run when Enter is pressed or the prompt's OK is tapped.</summary>
    public EventList OnSubmit = new();

    private string _value = string.Empty;

    public bool IsFocused { get; private set; }

    /// <summary>The prompt's current text.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? string.Empty;
            Refresh();
        }
    }

    public void Focus()
    {
        IsFocused = true;
        Refresh();
    }

    public void Append(string digit)
    {
        if (_value.Length + digit.Length <= CharacterLimit)
        {
            Value = _value + digit;
        }
    }

    public void Backspace()
    {
        if (_value.Length > 0)
        {
            Value = _value[..^1];
        }
    }

    public void Submit() => OnSubmit.Invoke();

    protected override void OnDisable() => IsFocused = false;

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        foreach (char c in Input.InputString)
        {
            if (char.IsAsciiDigit(c))
            {
                Append(c.ToString());
            }
        }

        if (Input.GetKeyDown(Key.Backspace))
        {
            Backspace();
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            Submit();
        }
    }

    private void Refresh()
    {
        if (Display == null)
        {
            return;
        }

        var dots = new System.Text.StringBuilder();
        for (int i = 0; i < CharacterLimit; i++)
        {
            dots.Append(i < _value.Length ? '●' : '○');
            if (i < CharacterLimit - 1)
            {
                dots.Append(' ');
            }
        }

        Display.Value = dots.ToString();
    }
}
