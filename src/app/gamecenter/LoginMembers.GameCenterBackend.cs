namespace Marquee.App.GameCenter;

/// <summary>The game-centre bundle addresses and versions the login answer hands over.</summary>
public partial class GameCenterBackend
{
    /// <summary>Base address of the game-centre game bundles.</summary>
    public static string? GameDownloadUrl;

    /// <summary>Bundle version per game type (JSON object).</summary>
    public static Dictionary<string, object?>? GameDownloadVersions;

    /// <summary>Stores the base address and the versions for the game centre's own downloads.</summary>
    public static void SetGameDownloadInfo(string? downloadUrl, Dictionary<string, object?>? downloadVersions)
    {
        GameDownloadUrl = downloadUrl;
        GameDownloadVersions = downloadVersions;
    }
}
