using System.Text;
using System.Text.RegularExpressions;

namespace Marquee.App.LiveGame.WordFilter;

/// <summary>
/// The one word expression of every <see cref="InputWordFilter"/>: web-address-like words (a run of
/// non-blanks, a dot and a known ending) anywhere in a text, or any listed word as a whole word, in any
/// letter case. Lists are cleaned and bounded before they become an expression. Pure functions.
/// </summary>
public static class ProfanityExpression
{
    /// <summary>Longest entry kept; longer lines are no words and are skipped.</summary>
    public const int MaxEntryLength = 64;

    /// <summary>Most entries kept from one list.</summary>
    public const int MaxEntries = 20000;

    /// <summary>Time one check may take before the text counts as rejected.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    /// <summary>The address part: a run of non-blanks, a dot and one of these endings (no boundary after it).</summary>
    public const string AddressPart = @"\S+?\.(?:app|com|com\.au|co\.uk|co\.nz|cz|de|dk|ee|es|eu|fi|fr|gov|gr|info|io|it|jp|lt|net|no|org|ru|se|xxx)";

    /// <summary>The list's entries: each line trimmed, blank and overlong lines skipped, at most <see cref="MaxEntries"/>.</summary>
    public static List<string> ParseList(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<string>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var reader = new StringReader(text);
        while (entries.Count < MaxEntries && reader.ReadLine() is { } line)
        {
            string entry = line.Trim();
            // A blank entry would match at every word boundary and so reject every text with a word in it.
            if (entry.Length == 0 || entry.Length > MaxEntryLength || !seen.Add(entry))
            {
                continue;
            }

            entries.Add(entry);
        }

        return entries;
    }

    /// <summary>The expression text of a list; without entries only the address part is left.</summary>
    public static string Build(IReadOnlyCollection<string> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count == 0)
        {
            return "(?:" + AddressPart + ")";
        }

        var sb = new StringBuilder("(?:").Append(AddressPart).Append(@"|\b(?:");
        bool first = true;
        foreach (string e in entries)
        {
            if (!first)
            {
                sb.Append('|');
            }

            sb.Append(Regex.Escape(e));
            first = false;
        }

        return sb.Append(@")\b)").ToString();
    }

    /// <summary>The compiled expression: case-insensitive, culture-independent, with a time limit per check.</summary>
    public static Regex Compile(IReadOnlyCollection<string> entries) =>
        new(Build(entries), RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, MatchTimeout);

    /// <summary>Whether the text holds a listed word or an address; a check that runs out of time rejects.</summary>
    public static bool Rejects(Regex expression, string text)
    {
        ArgumentNullException.ThrowIfNull(expression);
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return expression.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return true;
        }
    }
}
