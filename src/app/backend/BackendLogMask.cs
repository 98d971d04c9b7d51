using System.Globalization;
using System.Text.RegularExpressions;

namespace Marquee.App.BackendClient;

/// <summary>
/// Hides identities and secrets in request log lines: values of JSON keys and query parameters that name a
/// token, password, cookie, device, advertising, install or sign-in id are replaced by "***(n chars)".
/// Applied in every build; headers are never logged at all.
/// </summary>
public static partial class BackendLogMask
{
    private static readonly string[] SensitiveParts = ["token", "password", "secret", "cookie", "authorization", "recoverycode"];
    private static readonly string[] SensitiveNames = ["deviceid", "advertisingid", "adid", "installid", "appleid", "googleid", "idfa", "gaid", "pushid"];

    /// <summary>True for a key or parameter name whose value must not be logged.</summary>
    public static bool IsSensitive(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string n = name.Replace("_", string.Empty, StringComparison.Ordinal).Replace("-", string.Empty, StringComparison.Ordinal).ToLowerInvariant();
        return SensitiveNames.Contains(n) || SensitiveParts.Any(p => n.Contains(p, StringComparison.Ordinal));
    }

    public static string Mask(string? value) =>
        string.IsNullOrEmpty(value) ? value ?? string.Empty : "***(" + value.Length.ToString(CultureInfo.InvariantCulture) + " chars)";

    /// <summary>The text with the values of sensitive JSON keys masked (works on any text, valid JSON or not).</summary>
    public static string MaskJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return json ?? string.Empty;
        }

        return JsonPair().Replace(json, m => IsSensitive(m.Groups["key"].Value)
            ? m.Groups["head"].Value + (m.Groups["str"].Success ? "\"" + Mask(m.Groups["str"].Value) + "\"" : "\"" + Mask(m.Groups["raw"].Value) + "\"")
            : m.Value);
    }

    /// <summary>The address with the values of sensitive query parameters masked.</summary>
    public static string MaskUrl(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return url ?? string.Empty;
        }

        int q = url.IndexOf('?', StringComparison.Ordinal);
        if (q < 0)
        {
            return url;
        }

        string[] pairs = url[(q + 1)..].Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            int eq = pairs[i].IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && IsSensitive(Uri.UnescapeDataString(pairs[i][..eq])))
            {
                pairs[i] = pairs[i][..(eq + 1)] + Mask(pairs[i][(eq + 1)..]);
            }
        }

        return url[..(q + 1)] + string.Join("&", pairs);
    }

    [GeneratedRegex("(?<head>\"(?<key>[^\"\\\\]{1,64})\"\\s*:\\s*)(?:\"(?<str>(?:[^\"\\\\]|\\\\.)*)\"|(?<raw>-?[0-9][0-9.eE+-]*))")]
    private static partial Regex JsonPair();
}
