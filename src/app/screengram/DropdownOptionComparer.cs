using System.Globalization;
using System.Text.RegularExpressions;

namespace Marquee.App.Screengram;

/// <summary>
/// Order of choice lists: two texts that both hold a whole number compare by their first numbers
/// ("Screen 2" before "Screen 10"), others (and equal numbers) as text under the current culture. Pure.
/// </summary>
public sealed partial class DropdownOptionComparer : IComparer<string>
{
    public static readonly DropdownOptionComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        if (FirstNumber(x) is { } a && FirstNumber(y) is { } b && a != b)
        {
            return a.CompareTo(b);
        }

        return string.Compare(x, y, CultureInfo.CurrentCulture, CompareOptions.None);
    }

    private static long? FirstNumber(string? s)
    {
        Match m = s == null ? Match.Empty : Number().Match(s);
        return m.Success && long.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
    }

    [GeneratedRegex("[0-9]{1,18}")]
    private static partial Regex Number();
}
