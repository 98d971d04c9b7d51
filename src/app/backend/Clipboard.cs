using Marquee.Platform.Device;

namespace Marquee.App.BackendClient;

/// <summary>A copy buffer the app can write and read.</summary>
public interface IBoard
{
    void SetText(string str);

    string GetText();

    bool HasString();
}

/// <summary>The system copy buffer of the platform.</summary>
public sealed class StandardBoard : IBoard
{
    public void SetText(string str) => SystemClipboard.Text = str ?? string.Empty;

    public string GetText() => SystemClipboard.Text;

    public bool HasString() => !string.IsNullOrEmpty(SystemClipboard.Text);
}

/// <summary>The app's clipboard facade over one replaceable board (a <see cref="StandardBoard"/> by default). Main thread.</summary>
public static class Clipboard
{
    private static IBoard? _board;

    public static IBoard board
    {
        get => _board ??= new StandardBoard();
        set => _board = value;
    }

    public static void SetText(string str) => board.SetText(str);

    public static string GetText() => board.GetText();

    public static bool HasString() => board.HasString();
}
