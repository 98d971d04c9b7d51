using System.Globalization;
using System.Text.RegularExpressions;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Orders dropdown options so numbered ones go by their number ("Sal 2" before "Sal 10"): a missing text
/// first, two texts with an integer by the first integer's value, otherwise the culture's text order.
/// Equal when both texts are missing or equal character by character.
/// </summary>
public sealed partial class DropdownOptionComparer : IComparer<OptionData>, IEqualityComparer<OptionData>
{
    public static readonly DropdownOptionComparer instance = new();

    public static Regex Number => NumberPattern();

    public bool Equals(OptionData? x, OptionData? y) => string.Equals(x?.Text, y?.Text, StringComparison.Ordinal);

    public int GetHashCode(OptionData obj) => obj?.Text is { } t ? t.GetHashCode(StringComparison.Ordinal) : 0;

    public int Compare(OptionData? x, OptionData? y)
    {
        string? a = x?.Text;
        string? b = y?.Text;
        if (a == null || b == null)
        {
            return a == null ? (b == null ? 0 : -1) : 1;
        }

        if (FirstNumber(a) is { } na && FirstNumber(b) is { } nb)
        {
            return na.CompareTo(nb);
        }

        return string.Compare(a, b, StringComparison.CurrentCulture);
    }

    // A number too long for 64 bits counts as the largest (or smallest) there is.
    private static decimal? FirstNumber(string text)
    {
        Match m = NumberPattern().Match(text);
        if (!m.Success)
        {
            return null;
        }

        if (long.TryParse(m.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            return n;
        }

        return m.Value.StartsWith('-') ? decimal.MinValue : decimal.MaxValue;
    }

    [GeneratedRegex(@"-?\d+", RegexOptions.ECMAScript)]
    private static partial Regex NumberPattern();
}
