using System.Globalization;

namespace Marquee.App.BackendClient;

/// <summary>
/// Orders app versions of two to four dotted numbers part by part, as numbers (2.10 is newer than 2.9);
/// a missing part is lower than any present one (2.10.0 is newer than 2.10). Pure.
/// </summary>
public static class AppVersionOrder
{
    /// <summary>True when <paramref name="latest"/> is a version greater than <paramref name="current"/>; false when either is no version.</summary>
    public static bool IsNewer(string? latest, string? current)
    {
        if (Parse(latest) is not { } l || Parse(current) is not { } c)
        {
            return false;
        }

        for (int i = 0; i < Math.Max(l.Length, c.Length); i++)
        {
            if (i >= l.Length)
            {
                return false;
            }

            if (i >= c.Length)
            {
                return true;
            }

            if (l[i] != c[i])
            {
                return l[i] > c[i];
            }
        }

        return false;
    }

    /// <summary>The parts of a version of two to four non-negative numbers; none for anything else.</summary>
    public static int[]? Parse(string? version)
    {
        if (string.IsNullOrWhiteSpace(version))
        {
            return null;
        }

        string[] parts = version.Trim().Split('.');
        if (parts.Length is < 2 or > 4)
        {
            return null;
        }

        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }

        return numbers;
    }
}
