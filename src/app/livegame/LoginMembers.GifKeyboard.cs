using Marquee.Platform;

namespace Marquee.App.LiveGame;

/// <summary>
/// The in-game GIF and text keyboard. Only the service keys the login answer writes are declared here;
/// the keyboard itself extends this partial class. The keys are secrets: never log them. Main thread.
/// </summary>
public partial class GifKeyboard : Component
{
    /// <summary>Key of the "/giphy" service; login answer "_g".</summary>
    public static string? GiphyApiKey;

    /// <summary>Key of the "/tenor" service; login answer "_t".</summary>
    public static string? TenorApiKey;
}
