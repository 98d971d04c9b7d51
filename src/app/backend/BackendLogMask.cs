using System.Globalization;
using System.Text.RegularExpressions;

namespace Marquee.App.BackendClient;

/// <summary>
/// Hides identities and secrets in request log lines, by two rules that need no list of every key:
/// a key or parameter whose name says it holds an id or a secret (it starts or ends with "id", or names
/// a token, key, password, secret, cookie, session, auth or code), and any value shaped like an
/// identifier whatever its key (a GUID, a long hexadecimal text, an opaque token of letters and digits).
/// Masked values become "***(n chars)". Applied in every build; headers are never logged at all.
/// </summary>
public static partial class BackendLogMask
{
    private static readonly string[] SensitiveParts = ["token", "password", "secret", "cookie", "session", "auth", "key", "code", "instl"];

    // Keys whose short names say nothing: the GIF services' keys of the login answer.
    private static readonly string[] SensitiveNames = ["_g", "_t"];

    /// <summary>True for a key or parameter name whose value must not be logged.</summary>
    public static bool IsSensitive(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (SensitiveNames.Contains(name, StringComparer.Ordinal))
        {
            return true;
        }

        string n = name.Replace("_", string.Empty, StringComparison.Ordinal).Replace("-", string.Empty, StringComparison.Ordinal).ToLowerInvariant();
        return n.StartsWith("id", StringComparison.Ordinal) || n.EndsWith("id", StringComparison.Ordinal) || n.EndsWith("ids", StringComparison.Ordinal) ||
            SensitiveParts.Any(p => n.Contains(p, StringComparison.Ordinal));
    }

    /// <summary>True for a value that looks like an identifier or a token, so it is masked under any key.</summary>
    public static bool LooksLikeIdentifier(string? value) =>
        !string.IsNullOrEmpty(value) && value.Length >= 16 && IdentifierShape().IsMatch(value) &&
        value.Any(char.IsAsciiDigit) && value.Any(char.IsAsciiLetter);

    public static string Mask(string? value) =>
        string.IsNullOrEmpty(value) ? value ?? string.Empty : "***(" + value.Length.ToString(CultureInfo.InvariantCulture) + " chars)";

    /// <summary>The text with the values of sensitive JSON keys, and values shaped like ids, masked (works on any text, valid JSON or not).</summary>
    public static string MaskJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return json ?? string.Empty;
        }

        return JsonPair().Replace(json, m =>
        {
            string value = m.Groups["str"].Success ? m.Groups["str"].Value : m.Groups["raw"].Value;
            return IsSensitive(m.Groups["key"].Value) || LooksLikeIdentifier(value)
                ? m.Groups["head"].Value + "\"" + Mask(value) + "\""
                : m.Value;
        });
    }

    /// <summary>
    /// The address (or a bare query starting with "?") with the values of sensitive query parameters, and
    /// values shaped like ids, masked; with <paramref name="everyValue"/> each value becomes "***".
    /// </summary>
    public static string MaskUrl(string? url, bool everyValue = false)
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

        string[] pairs = url[(q + 1)..].Split('&', everyValue ? StringSplitOptions.RemoveEmptyEntries : StringSplitOptions.None);
        for (int i = 0; i < pairs.Length; i++)
        {
            int eq = pairs[i].IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? pairs[i] : pairs[i][..eq];
            string value = eq < 0 ? string.Empty : pairs[i][(eq + 1)..];
            if (everyValue)
            {
                pairs[i] = key + "=***";
            }
            else if (eq > 0 && (IsSensitive(Unescape(key)) || LooksLikeIdentifier(Unescape(value))))
            {
                pairs[i] = key + "=" + Mask(value);
            }
        }

        return url[..(q + 1)] + string.Join("&", pairs);
    }

    private static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    [GeneratedRegex("(?<head>\"(?<key>[^\"\\\\]{1,64})\"\\s*:\\s*)(?:\"(?<str>(?:[^\"\\\\]|\\\\.)*)\"|(?<raw>-?[0-9][0-9.eE+-]*))")]
    private static partial Regex JsonPair();

    [GeneratedRegex("^[{]?[A-Za-z0-9+/=_.~-]+[}]?$")]
    private static partial Regex IdentifierShape();
}
