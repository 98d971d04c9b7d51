using System.Globalization;
using System.Text;

namespace Marquee.App.LiveGame;

/// <summary>
/// The live game's rules that need no engine: the private-network test, the code-check request, the
/// bundle address and the rejoin window. Pure functions, so tests can drive every case without sending
/// any traffic.
/// </summary>
public static class LiveGameRules
{
    /// <summary>The game-server port every code check implies unless its answer names another.</summary>
    public const int DefaultGameServerPort = 9933;

    /// <summary>
    /// A game server inside the cinema's own network: "192.168." or "10." at the start, or "fd00::"
    /// regardless of case. Other private ranges (172.16.0.0/12) do not count.
    /// </summary>
    public static bool IsLocalGameServer(string? host) =>
        host != null &&
        (host.StartsWith("192.168.", StringComparison.Ordinal) ||
         host.StartsWith("10.", StringComparison.Ordinal) ||
         host.StartsWith("fd00::", StringComparison.OrdinalIgnoreCase));

    /// <summary>The relative path of the code check: "user/checkgame/CODE" or, when supporting, "user/accepttosupport/ID".</summary>
    public static string CheckPath(string? gameCode, int supportingBackendId) =>
        supportingBackendId != 0
            ? "user/accepttosupport/" + supportingBackendId.ToString(CultureInfo.InvariantCulture)
            : "user/checkgame/" + (gameCode ?? string.Empty).ToUpperInvariant();

    /// <summary>The query "?age=..&amp;gender=..&amp;carrier=..&amp;idfa=..&amp;instl=..&amp;device=..", each value URL-escaped (none: empty).</summary>
    public static string CheckQuery(int age, string gender, string? carrier, string? advertisingId, string? installId, string? device)
    {
        var sb = new StringBuilder("?");
        Pair(sb, "age", age.ToString(CultureInfo.InvariantCulture));
        Pair(sb, "gender", gender);
        Pair(sb, "carrier", carrier);
        Pair(sb, "idfa", advertisingId);
        Pair(sb, "instl", installId);
        Pair(sb, "device", device);
        return sb.ToString();
    }

    /// <summary>The request as it may be logged: the path with the query's values left out (they identify the person or device).</summary>
    public static string LoggableRequest(string pathAndQuery) => Marquee.App.BackendClient.BackendLogMask.MaskUrl(pathAndQuery, everyValue: true);

    /// <summary>A wait as the player reads it: whole minutes rounded up ("10 min") from a minute on, else seconds ("45 s").</summary>
    public static string WaitText(TimeSpan wait) =>
        wait >= TimeSpan.FromMinutes(1)
            ? ((int)Math.Ceiling(wait.TotalMinutes)).ToString(CultureInfo.InvariantCulture) + " min"
            : Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture) + " s";

    /// <summary>"AssetBundles_" + platform + "/" + lower-case type [+ "_" + version].</summary>
    public static string BundleRelativePath(string gameType, bool isAndroid, uint version, bool appendVersion) =>
        "AssetBundles_" + (isAndroid ? "Android" : "iOS") + "/" + (gameType ?? string.Empty).ToLowerInvariant() +
        (appendVersion ? "_" + version.ToString(CultureInfo.InvariantCulture) : string.Empty);

    /// <summary>The relative path resolved against the base by RFC 3986 (a base without a trailing "/" loses its last segment); none for an unusable base.</summary>
    public static Uri? ResolveBundleAddress(string? baseUrl, string relativePath)
    {
        if (string.IsNullOrEmpty(baseUrl) || !Uri.TryCreate(baseUrl, UriKind.Absolute, out Uri? b))
        {
            return null;
        }

        return Uri.TryCreate(b, relativePath, out Uri? u) ? u : null;
    }

    /// <summary>The version stored for the type (exact, case-sensitive key) read as an unsigned 32-bit number; 0 when missing or unreadable.</summary>
    public static uint VersionOf(IReadOnlyDictionary<string, object?>? versions, string gameType)
    {
        if (versions == null || gameType == null || !versions.TryGetValue(gameType, out object? v) || v == null)
        {
            return 0;
        }

        try
        {
            return v switch
            {
                uint u => u,
                string s => uint.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint p) ? p : 0,
                IConvertible c => unchecked((uint)Convert.ToInt64(c, CultureInfo.InvariantCulture)),
                _ => 0,
            };
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
        {
            return 0;
        }
    }

    /// <summary>A rejoin is offered while a code is stored and the join lies less than the window ago.</summary>
    public static bool ShouldReconnect(bool hasStoredCode, DateTime joinTime, DateTime now, TimeSpan window) =>
        hasStoredCode && joinTime > now - window;

    /// <summary>"ResumeScreen" as the first screen: "Lobby" when absent, empty or white space.</summary>
    public static string FirstScreen(string? resumeScreen) => string.IsNullOrWhiteSpace(resumeScreen) ? "Lobby" : resumeScreen;

    private static void Pair(StringBuilder sb, string key, string? value)
    {
        if (sb.Length > 1)
        {
            sb.Append('&');
        }

        sb.Append(key).Append('=').Append(Uri.EscapeDataString(value ?? string.Empty));
    }
}
