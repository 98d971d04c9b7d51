namespace Marquee.App.BackendClient;

/// <summary>The app's text helpers: the component library's, plus what only the app needs. Pure and thread-safe.</summary>
public static class StringHelpers
{
    /// <inheritdoc cref="Tivora.MobileComponents.StringHelpers.Truncate"/>
    public static string Truncate(string s, int maxLength, string postfix) =>
        Tivora.MobileComponents.StringHelpers.Truncate(s, maxLength, postfix);

    /// <inheritdoc cref="Tivora.MobileComponents.StringHelpers.IsEmailAddress"/>
    public static bool IsEmailAddress(string? s) => Tivora.MobileComponents.StringHelpers.IsEmailAddress(s);

    /// <summary>Pairs "name=value" joined by "&amp;", each value escaped.</summary>
    public static string ToQueryString(IEnumerable<KeyValuePair<string, string?>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        return string.Join("&", pairs.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value ?? string.Empty)));
    }
}
