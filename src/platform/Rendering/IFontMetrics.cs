using System.Text;
using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// Text measurement, the same numbers the renderer uses to place glyphs, so layout done through it
/// matches what is drawn. A null font means the renderer's default UI font.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Distance between baselines of consecutive lines at this size, in pixels.</summary>
    float LineHeight(Font? font, float size);

    /// <summary>Horizontal advance of one codepoint at this size, before extra spacing.</summary>
    float Advance(Font? font, int codepoint, float size);
}

/// <summary>Measuring helpers over any <see cref="IFontMetrics"/>; no allocations.</summary>
public static class FontMetricsExtensions
{
    /// <summary>
    /// Width of the widest line and height of all lines ('\n' breaks lines); spacing is added
    /// between characters of a line, not after the last one.
    /// </summary>
    public static Vector2 MeasureText(this IFontMetrics metrics, Font? font, ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        if (text.IsEmpty)
        {
            return Vector2.Zero;
        }

        float widest = 0f;
        float line = 0f;
        int lines = 1;
        int inLine = 0;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                inLine = 0;
                lines++;
                continue;
            }

            if (inLine > 0)
            {
                line += spacing;
            }

            line += metrics.Advance(font, r.Value, size);
            inLine++;
        }

        widest = MathF.Max(widest, line);
        return new Vector2(widest, lines * metrics.LineHeight(font, size));
    }
}
