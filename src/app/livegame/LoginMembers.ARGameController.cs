using Marquee.Platform;

namespace Marquee.App.LiveGame;

/// <summary>
/// The AR game host. Only the statics the login answer and the resume renewal use are declared here; the
/// AR host itself extends this partial class. Main thread.
/// </summary>
public partial class ARGameController : Component
{
    /// <summary>Records {"code", "gameType"}; login answer "arGames" (kept when absent).</summary>
    public static List<object?>? ARGames;

    /// <summary>Base address of AR bundles; login answer "arGameDownloadUrl".</summary>
    public static string? ARGameDownloadUrl;

    /// <summary>Bundle version per AR game type; login answer "arGameDownloadVersions".</summary>
    public static Dictionary<string, object?>? ARGameDownloadVersions;

    /// <summary>An AR scene is loaded.</summary>
    public static bool IsGameLoaded;
}
