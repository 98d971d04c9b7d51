using System.Globalization;
using System.Text.RegularExpressions;
using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.Social;

/// <summary>
/// Link colouring of server rich text (message bodies, agreements): every "&lt;link=...&gt;" span is drawn
/// bold in the market's theme colour moved 35 % of the way to white.
/// </summary>
public static partial class RichTextLinks
{
    /// <summary>The link colour of a theme colour: each channel c becomes c + (1 − c) × 0.35.</summary>
    public static Color LinkColour(Color theme) =>
        new(theme.R + ((1f - theme.R) * 0.35f), theme.G + ((1f - theme.G) * 0.35f), theme.B + ((1f - theme.B) * 0.35f), theme.A + ((1f - theme.A) * 0.35f));

    public static string Colour(string richText) => Colour(richText, LinkColour(MarketSpecificContent.Instance?.ColorThemeForRegion ?? Platform.UI.UiTheme.Primary));

    /// <summary>Shows server rich text in a text element, its links as tappable pieces in the link colour.</summary>
    public static void Show(Platform.UI.Text body, string richText) =>
        RichTextWithLinks.ParseRichText(body, richText, LinkColour(MarketSpecificContent.Instance?.ColorThemeForRegion ?? Platform.UI.UiTheme.Primary), Platform.UI.FontStyle.Bold);

    public static string Colour(string richText, Color linkColour)
    {
        ArgumentNullException.ThrowIfNull(richText);
        string hex = string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}",
            ToByte(linkColour.R), ToByte(linkColour.G), ToByte(linkColour.B), ToByte(linkColour.A));
        return LinkSpan().Replace(richText, m => m.Groups[1].Value + "<b><color=" + hex + ">" + m.Groups[2].Value + "</color></b></link>");
    }

    private static int ToByte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);

    [GeneratedRegex("(<link=[^>]*>)(.*?)</link>", RegexOptions.Singleline)]
    private static partial Regex LinkSpan();
}
