/*
 * Finds which basic-plane characters a font can draw, so that a test can compare them with the
 * letters the game shows. Codepoints looks up the cmap table in the font's directory, takes the
 * first Unicode subtable of format 4 and walks its segments. U16 does the big-endian reads, and
 * GlyphAt resolves segments that go through the glyph array.
 */
using System.Buffers.Binary;

namespace Marquee.MiniGames.Tests.WordSearch;

/// <summary>The characters a TrueType font maps to a glyph: its Unicode "cmap" subtable of format 4 (the basic plane) read directly.</summary>
internal static class TrueTypeCmap
{
    public static HashSet<int> Codepoints(byte[] ttf)
    {
        ReadOnlySpan<byte> f = ttf;
        int tables = U16(f, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + (i * 16);
            if (f.Slice(rec, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 8)..]);
            }
        }

        if (cmap < 0)
        {
            throw new InvalidOperationException("no cmap table");
        }

        var result = new HashSet<int>();
        int subtables = U16(f, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + (i * 8);
            int platform = U16(f, rec);
            int encoding = U16(f, rec + 2);
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 4)..]);
            // Platform 0 is Unicode and platform 3 with encoding 1 is Windows Unicode; a subtable
            // of another kind or format is passed over.
            if (U16(f, at) != 4 || !(platform == 3 && encoding == 1) && platform != 0)
            {
                continue;
            }

            int segments = U16(f, at + 6) / 2;
            int ends = at + 14;
            // The extra 2 skips the padding word between the end codes and the start codes.
            int starts = ends + (segments * 2) + 2;
            int deltas = starts + (segments * 2);
            int offsets = deltas + (segments * 2);
            for (int s = 0; s < segments; s++)
            {
                int end = U16(f, ends + (s * 2));
                int start = U16(f, starts + (s * 2));
                int delta = (short)U16(f, deltas + (s * 2));
                int offset = U16(f, offsets + (s * 2));
                // 0xFFFF is left out because the closing segment holds it as an end mark.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // A non-zero offset counts from its own place in the offset array, hence the
                    // position added to it.
                    int glyph = offset == 0 ? (c + delta) & 0xFFFF : GlyphAt(f, offsets + (s * 2) + offset + ((c - start) * 2), delta);
                    if (glyph != 0)
                    {
                        result.Add(c);
                    }
                }
            }

            return result;
        }

        throw new InvalidOperationException("no Unicode format-4 cmap");
    }

    private static int GlyphAt(ReadOnlySpan<byte> f, int at, int delta)
    {
        int g = U16(f, at);
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
}
