using Marquee.Platform;

namespace Marquee.App.LiveGame;

/// <summary>
/// The live game client. Only the statics the login answer, the resume renewal and the logout use are
/// declared here; the live-game client itself extends this partial class. Main thread.
/// </summary>
public partial class GameController : Component
{
    /// <summary>Game-server zone to log in to; login answer "gameZone" (none when absent), then the code check.</summary>
    public static string? SmartfoxZone = "BasicExamples";

    /// <summary>Supporters may be invited; login answer "allowSpectators" (only when present).</summary>
    public static bool AllowSpectators;

    /// <summary>Games won; login answer "score".</summary>
    public static int TotalScore;

    /// <summary>Games played; login answer "gamesPlayed".</summary>
    public static int TotalGames;

    /// <summary>Base address of live-game bundles; login answer "gameDownloadUrl".</summary>
    public static string? GameDownloadUrl;

    /// <summary>Bundle version per game type (JSON object of integers); login answer "gameDownloadVersions".</summary>
    public static Dictionary<string, object?>? GameDownloadVersions;

    /// <summary>A live game scene is loaded.</summary>
    public static bool IsGameLoaded;
}
