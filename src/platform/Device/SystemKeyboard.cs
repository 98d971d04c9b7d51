namespace Marquee.Platform.Device;

/// <summary>What became of an open system keyboard.</summary>
public enum SystemKeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}

/// <summary>
/// The device's on-screen keyboard as a handle: the text typed so far, its status and whether it is still
/// shown. A desktop has no on-screen keyboard, so whoever shows an input line for it (the app's own panel)
/// feeds the handle: <see cref="SetText"/> on each change, <see cref="Submit"/> on Enter, <see cref="Cancel"/>
/// on Escape. <see cref="HideInput"/> is the device's flag for hiding its own input line above the keys.
/// Lifecycle: open with <see cref="Open"/>, inactive after <see cref="Close"/>, a submit or a cancel.
/// Main thread only.
/// </summary>
public sealed class SystemKeyboard
{
    private SystemKeyboard(string text, string placeholder)
    {
        Text = text;
        Placeholder = placeholder;
    }

    /// <summary>Hides the keyboard's own input line above the keys (where the device has one).</summary>
    public static bool HideInput { get; set; }

    /// <summary>
    /// Whether the device's keyboard covers the bottom of the screen now. A desktop window has none, so it
    /// stays false there; tests set it (with <see cref="VisibleHeight"/>) to act as a phone.
    /// </summary>
    public static bool Visible { get; set; }

    /// <summary>Screen pixels the keyboard covers from the bottom edge; 0 on a desktop window.</summary>
    public static int VisibleHeight { get; set; }

    /// <summary>Back to a desktop: no keyboard on the screen.</summary>
    public static void ResetScreenArea()
    {
        Visible = false;
        VisibleHeight = 0;
    }

    /// <summary>The keyboard shown last and still open; none when closed.</summary>
    public static SystemKeyboard? Current { get; private set; }

    public string Text { get; private set; }

    public string Placeholder { get; }

    public SystemKeyboardStatus Status { get; private set; } = SystemKeyboardStatus.Visible;

    /// <summary>Still shown: neither done, cancelled nor closed.</summary>
    public bool Active => Status == SystemKeyboardStatus.Visible;

    /// <summary>Shows a single-line keyboard with the initial text and placeholder; a keyboard still open is closed first.</summary>
    public static SystemKeyboard Open(string text, string placeholder)
    {
        Current?.Close();
        Current = new SystemKeyboard(text ?? string.Empty, placeholder ?? string.Empty);
        return Current;
    }

    public void SetText(string text)
    {
        if (Active)
        {
            Text = text ?? string.Empty;
        }
    }

    public void Submit() => Finish(SystemKeyboardStatus.Done);

    public void Cancel() => Finish(SystemKeyboardStatus.Canceled);

    /// <summary>Hides the keyboard without a result.</summary>
    public void Close() => Finish(SystemKeyboardStatus.LostFocus);

    private void Finish(SystemKeyboardStatus status)
    {
        if (Active)
        {
            Status = status;
        }

        if (Current == this)
        {
            Current = null;
        }
    }
}
