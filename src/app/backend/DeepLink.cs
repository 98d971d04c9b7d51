namespace Marquee.App.BackendClient;

/// <summary>
/// One parsed deep link: the command (lower case), the segments after it and the query pairs. The link
/// split at every "/" with empty segments kept; an absolute link ("scheme:", "", host, two parts, ...)
/// names its command in the fifth segment, a relative one in the first. A link is outside input: it is
/// bounded in size, and only the known commands are ever acted on; nothing of it is opened or run.
/// Pure data, any thread.
/// </summary>
public sealed record DeepLink(string Command, IReadOnlyList<string> Arguments, IReadOnlyList<KeyValuePair<string, string>>? Query)
{
    /// <summary>Longest link that is parsed at all.</summary>
    public const int MaxLinkLength = 2048;

    /// <summary>Most segments and query pairs read from one link.</summary>
    public const int MaxParts = 32;

    /// <summary>Longest argument or query value handed to a feature.</summary>
    public const int MaxArgumentLength = 256;

    /// <summary>The commands a link may name.</summary>
    public static readonly IReadOnlySet<string> Commands = new HashSet<string>(StringComparer.Ordinal)
    {
        "friendrequest", "notifications", "support", "settings", "survey", "prizeshop", "coinshop", "ratemovie",
        "supportfriend", "friends", "wallet", "screengram", "videoquiz", "gamecenter",
    };

    /// <summary>The command as it stood in the link (unescaped), for the log of unknown ones.</summary>
    public string RawCommand { get; init; } = Command;

    /// <summary>True when the command is one of <see cref="Commands"/>.</summary>
    public bool IsKnown => Commands.Contains(Command);

    /// <summary>The argument at the index, or none when the link has no such segment.</summary>
    public string? Argument(int index) => index < Arguments.Count ? Arguments[index] : null;

    /// <summary>
    /// Parses a link; none when it is empty, too long, has too many parts, or an argument or query value is
    /// longer than <see cref="MaxArgumentLength"/> or carries control characters.
    /// </summary>
    public static DeepLink? Parse(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > MaxLinkLength)
        {
            return null;
        }

        string[] raw = link.Split('/');
        if (raw.Length > MaxParts)
        {
            return null;
        }

        // The query is cut off the last segment before unescaping, so an escaped "?" stays part of a value.
        List<KeyValuePair<string, string>>? query = null;
        string last = raw[^1];
        int q = last.IndexOf('?', StringComparison.Ordinal);
        if (q >= 0)
        {
            query = ParseQuery(last[(q + 1)..]);
            if (query == null)
            {
                return null;
            }

            raw[^1] = last[..q];
        }

        var segments = new string[raw.Length];
        for (int i = 0; i < raw.Length; i++)
        {
            segments[i] = Unescape(raw[i]);
        }

        int commandIndex = segments.Length >= 5 ? 4 : 0;
        string[] arguments = segments[(commandIndex + 1)..];
        if (arguments.Any(a => !IsBoundedText(a)))
        {
            return null;
        }

        string command = segments[commandIndex];
        return new DeepLink(command.ToLowerInvariant(), arguments, query) { RawCommand = command };
    }

    /// <summary>
    /// The query's "key=value" pieces in order, a later duplicate key replacing the earlier value in place;
    /// a piece without "=" is no pair and is skipped.
    /// </summary>
    private static List<KeyValuePair<string, string>>? ParseQuery(string text)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        string[] pieces = text.Split('&');
        if (pieces.Length > MaxParts)
        {
            return null;
        }

        foreach (string piece in pieces)
        {
            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                continue;
            }

            string key = Unescape(piece[..eq]);
            string value = Unescape(piece[(eq + 1)..]);
            if (!IsBoundedText(key) || !IsBoundedText(value))
            {
                return null;
            }

            int at = pairs.FindIndex(p => p.Key == key);
            if (at >= 0)
            {
                pairs[at] = new(key, value);
            }
            else
            {
                pairs.Add(new(key, value));
            }
        }

        return pairs;
    }

    private static bool IsBoundedText(string s) => s.Length <= MaxArgumentLength && !s.Any(char.IsControl);

    private static string Unescape(string s)
    {
        try
        {
            return Uri.UnescapeDataString(s);
        }
        catch (UriFormatException)
        {
            return s;
        }
    }
}
