/*
 * Turns marked-up text into plain characters, a style index for each character, a table of
 * distinct styles and a list of link ranges, all written into collections the caller supplies.
 * Parse walks the string once and hands each candidate tag to ApplyTag, which updates the open-tag
 * state or rejects the tag. Bold and italic are counted, colours and sizes are stacked, and only
 * one link is open at a time. Link ranges count plain characters, with the end exclusive.
 */
using System.Globalization;
using System.Text;

namespace Marquee.Platform.UI;

/// <summary>The style of a run of characters: bold, italic, an optional colour, a size, a link index.</summary>
internal readonly record struct TextStyle(bool Bold, bool Italic, Color? Color, float Size, int Link);

/// <summary>
/// Splits rich text into visible characters and per-character styles. Understood tags:
/// &lt;b&gt; &lt;i&gt; &lt;color=#RRGGBB[AA]|name&gt; &lt;size=N&gt; &lt;link=id&gt; (or link="id") and their closing tags;
/// anything else that looks like a tag is kept as text.
/// </summary>
internal static class RichText
{
    /// <summary>
    /// Earlier contents of the collections are discarded. Afterwards styleOfChar has one entry per
    /// character of plain, each an index into styles. For example, "a&lt;b&gt;b&lt;/b&gt;c" with a
    /// plain base style gives "abc" with indexes 0, 1, 0.
    /// </summary>
    public static void Parse(string text, bool rich, TextStyle baseStyle, StringBuilder plain, List<int> styleOfChar, List<TextStyle> styles, List<TextLink> links)
    {
        plain.Clear();
        styleOfChar.Clear();
        styles.Clear();
        links.Clear();
        // The base style takes index 0, which characters use until a tag is accepted.
        styles.Add(baseStyle);
        if (!rich)
        {
            plain.Append(text);
            for (int i = 0; i < text.Length; i++)
            {
                styleOfChar.Add(0);
            }

            return;
        }

        int bold = baseStyle.Bold ? 1 : 0;
        int italic = baseStyle.Italic ? 1 : 0;
        // The base colour and size sit at the bottom of their stacks and are never popped, so
        // reading the last entry always works.
        List<Color?> colors = [baseStyle.Color];
        List<float> sizes = [baseStyle.Size];
        int link = -1;
        int linkStart = 0;
        string? linkId = null;
        int current = 0;

        int i0 = 0;
        while (i0 < text.Length)
        {
            char ch = text[i0];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i0 + 1);
                // Without a closing bracket the search gives -1, and the '<' is kept as text.
                if (close > i0)
                {
                    ReadOnlySpan<char> tag = text.AsSpan(i0 + 1, close - i0 - 1);
                    if (ApplyTag(tag, ref bold, ref italic, colors, sizes, ref link, ref linkStart, ref linkId, plain.Length, links))
                    {
                        TextStyle s = new(bold > 0, italic > 0, colors[^1], sizes[^1], link);
                        // Record equality finds a style already in the table, so returning to an
                        // earlier look reuses its index.
                        current = styles.IndexOf(s);
                        if (current < 0)
                        {
                            styles.Add(s);
                            current = styles.Count - 1;
                        }

                        i0 = close + 1;
                        continue;
                    }
                }
            }

            // A rejected tag gives up only its '<' here and scanning resumes at the next
            // character, so "<<b>x" yields a literal '<' followed by a bold x.
            plain.Append(ch);
            styleOfChar.Add(current);
            i0++;
        }

        // A link left open runs to the end of the text.
        if (linkId != null)
        {
            links.Add(new TextLink(linkId, linkStart, plain.Length));
        }
    }

    /// <summary>
    /// Returns true when the tag is consumed; false leaves all state as it was, so the tag shows as
    /// text. Tag names are case-sensitive.
    /// </summary>
    private static bool ApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color?> colors, List<float> sizes, ref int link, ref int linkStart, ref string? linkId, int position, List<TextLink> links)
    {
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "/b":
                // Stopping at zero keeps a stray closing tag from cancelling a later opening one.
                // A bold base style counts as one, so a closing tag can switch it off.
                bold = Math.Max(0, bold - 1);
                return true;
            case "i":
                italic++;
                return true;
            case "/i":
                italic = Math.Max(0, italic - 1);
                return true;
            case "/color":
                if (colors.Count > 1)
                {
                    colors.RemoveAt(colors.Count - 1);
                }

                return true;
            case "/size":
                if (sizes.Count > 1)
                {
                    sizes.RemoveAt(sizes.Count - 1);
                }

                return true;
            case "/link":
                if (linkId != null)
                {
                    links.Add(new TextLink(linkId, linkStart, position));
                    linkId = null;
                }

                link = -1;
                return true;
        }

        if (tag.StartsWith("color="))
        {
            string value = Unquote(tag[6..]);
            if (TryColor(value, out Color c))
            {
                colors.Add(c);
                return true;
            }

            return false;
        }

        if (tag.StartsWith("size="))
        {
            string value = Unquote(tag[5..]);
            // Invariant culture makes '.' the decimal point on every machine. Zero, negative or
            // unreadable sizes are rejected.
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0)
            {
                sizes.Add(size);
                return true;
            }

            return false;
        }

        if (tag.StartsWith("link="))
        {
            // Opening a link while another is open ends the earlier one at this position.
            if (linkId != null)
            {
                links.Add(new TextLink(linkId, linkStart, position));
            }

            linkId = Unquote(tag[5..]);
            linkStart = position;
            // This is the index the link will get once it is closed and added, so the earlier link
            // must be added first.
            link = links.Count;
            return true;
        }

        return false;
    }

    private static string Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // Only a matching pair of quotes is removed; the length check keeps a lone quote from
        // being sliced at both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            v = v[1..^1];
        }

        return v.ToString();
    }

    private static bool TryColor(string value, out Color c)
    {
        // Hex is accepted only with a leading '#'; other values are matched as names, ignoring
        // case. Calling TryFromHex first assigns c on every path, which the default case needs.
        if (Color.TryFromHex(value, out c) && value.StartsWith('#'))
        {
            return true;
        }

        switch (value.ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey":
            case "gray": c = Color.Gray; return true;
            case "orange": c = Color.FromRgba(255, 165, 0); return true;
            default: return false;
        }
    }
}
