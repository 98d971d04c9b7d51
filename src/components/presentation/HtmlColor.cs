/*
 * Turns a colour name or a "#" text into a colour by reducing both to one string of hexadecimal
 * digits: a known name is swapped for its "#" text, short forms are widened, and the digits are
 * checked before Color.TryFromHex builds the result.
 */
using System.Globalization;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>HTML colour texts: "#" with 3, 4, 6 or 8 hexadecimal digits, or a colour name. Pure.</summary>
public static class HtmlColor
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000", ["cyan"] = "#00FFFF", ["aqua"] = "#00FFFF", ["blue"] = "#0000FF", ["darkblue"] = "#0000A0",
        ["lightblue"] = "#ADD8E6", ["purple"] = "#800080", ["yellow"] = "#FFFF00", ["lime"] = "#00FF00", ["fuchsia"] = "#FF00FF",
        ["magenta"] = "#FF00FF", ["white"] = "#FFFFFF", ["silver"] = "#C0C0C0", ["grey"] = "#808080", ["gray"] = "#808080",
        ["black"] = "#000000", ["orange"] = "#FFA500", ["brown"] = "#A52A2A", ["maroon"] = "#800000", ["green"] = "#008000",
        ["olive"] = "#808000", ["navy"] = "#000080", ["teal"] = "#008080", ["clear"] = "#00000000",
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string s = text.Trim();
        if (Names.TryGetValue(s, out string? hexOfName))
        {
            s = hexOfName;
        }

        if (s.Length < 2 || s[0] != '#')
        {
            return false;
        }

        string digits = s[1..];
        if (digits.Length is 3 or 4)
        {
            // Each digit is doubled, so "#fa0" becomes "ffaa00" and "#f008" becomes "ff000088".
            digits = string.Concat(digits.Select(c => new string(c, 2)));
        }

        // The parsed number is discarded; the call proves that the text is purely hexadecimal,
        // since this style admits no sign or spaces, and eight digits still fit a uint.
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint _))
        {
            return false;
        }

        return Color.TryFromHex(digits, out color);
    }
}
