namespace Marquee.Platform.Device;

/// <summary>Where the copy buffer really lives (the window system on the desktop).</summary>
public interface IClipboardBackend
{
    void SetText(string text);

    string GetText();
}

/// <summary>
/// The system copy buffer. Without a backend it is an in-process buffer (headless runs, tests);
/// the window backend installs the desktop's clipboard through <see cref="Backend"/>. Main thread.
/// </summary>
public static class SystemClipboard
{
    private static string _inProcess = string.Empty;

    public static IClipboardBackend? Backend { get; set; }

    public static string Text
    {
        get => Backend?.GetText() ?? _inProcess;
        set
        {
            string text = value ?? string.Empty;
            if (Backend is { } b)
            {
                b.SetText(text);
            }
            else
            {
                _inProcess = text;
            }
        }
    }
}
