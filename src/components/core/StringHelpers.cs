namespace Tivora.MobileComponents;

/// <summary>Small text helpers of the component library. Pure and thread-safe.</summary>
public static class StringHelpers
{
    /// <summary>s unchanged when at most maxLength long, else its first maxLength characters followed by postfix.</summary>
    public static string Truncate(string s, int maxLength, string postfix)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        return s.Length <= maxLength ? s : s[..maxLength] + postfix;
    }

    /// <summary>
    /// After trimming: exactly one at sign with something before it, and in the domain the first "."
    /// after its first character and the last "." before its last character.
    /// </summary>
    public static bool IsEmailAddress(string? s)
    {
        if (string.IsNullOrWhiteSpace(s))
        {
            return false;
        }

        string[] parts = s.Trim().Split('@');
        if (parts.Length != 2 || parts[0].Length == 0)
        {
            return false;
        }

        string domain = parts[1];
        int first = domain.IndexOf('.', StringComparison.Ordinal);
        int last = domain.LastIndexOf('.');
        return first > 0 && last >= 0 && last < domain.Length - 1;
    }
}
