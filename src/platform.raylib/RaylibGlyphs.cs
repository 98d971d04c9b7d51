namespace Marquee.Platform.Raylib;

/// <summary>
/// The characters the window rasterises from each font (others draw as the replacement glyph), so a
/// feature can check that the letters it shows, a market's alphabet say, are among them.
/// </summary>
public static class RaylibGlyphs
{
    public static IReadOnlyList<int> Codepoints => RaylibFontSet.Codepoints;
}
