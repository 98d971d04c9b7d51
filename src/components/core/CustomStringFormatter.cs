using System.Globalization;

namespace Tivora.MobileComponents;

/// <summary>
/// Format provider for app texts: "U" upper case, "L" lower case, "T" + n cut to n characters with an
/// ellipsis; anything else is the argument's own formatting. Stateless; one shared instance is
/// <see cref="Util.CustomStringFormat"/>.
/// </summary>
public sealed class CustomStringFormatter : IFormatProvider, ICustomFormatter
{
    private const string Ellipsis = "\u2026";

    public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

    public string Format(string? format, object? arg, IFormatProvider? formatProvider)
    {
        if (arg == null)
        {
            return string.Empty;
        }

        if (format == "U")
        {
            return Text(arg).ToUpper(CultureInfo.CurrentCulture);
        }

        if (format == "L")
        {
            return Text(arg).ToLower(CultureInfo.CurrentCulture);
        }

        if (format is { Length: >= 2 } && format[0] == 'T')
        {
            // A bad or negative length is a mistake in the text, reported like any other format error.
            if (!int.TryParse(format.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
            {
                throw new FormatException("Invalid format '" + format + "'");
            }

            string s = Text(arg);
            return s.Length > n ? s[..n] + Ellipsis : s;
        }

        return HandleOtherFormats(format, arg, formatProvider);
    }

    private static string HandleOtherFormats(string? format, object arg, IFormatProvider? provider)
    {
        if (arg is IFormattable formattable)
        {
            // The provider handed in is this formatter; the argument formats with the current culture.
            return formattable.ToString(format, provider is CustomStringFormatter ? CultureInfo.CurrentCulture : provider);
        }

        return Text(arg);
    }

    private static string Text(object arg) => arg.ToString() ?? string.Empty;
}
