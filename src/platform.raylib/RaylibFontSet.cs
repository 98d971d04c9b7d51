using System.Numerics;
using Marquee.Platform.Rendering;
using RL = Raylib_cs;
using PFont = Marquee.Platform.Assets.Font;

namespace Marquee.Platform.Raylib;

/// <summary>
/// The GPU side of one <see cref="PFont"/>: glyph atlases rasterised at a few sizes (the smallest
/// one at least as big as the text is used, so text stays sharp), and one reference advance table
/// all layout uses, so measured and drawn text agree at every size. Main thread only.
/// </summary>
internal sealed unsafe class RaylibFontSet : IDisposable
{
    /// <summary>Sizes rasterised on demand; text between them is scaled down from the next one up.</summary>
    private static readonly int[] AtlasSizes = [16, 24, 32, 48, 64, 96, 128];

    private const int ReferenceSize = 64;

    private readonly PFont _font;
    private readonly RL.Font?[] _atlases = new RL.Font?[AtlasSizes.Length];
    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallbackAdvance;
    private readonly int _window = RaylibHost.WindowGeneration;
    private bool _disposed;

    public RaylibFontSet(PFont font)
    {
        _font = font;
        RL.Font reference = Atlas(Array.IndexOf(AtlasSizes, ReferenceSize));
        for (int i = 0; i < reference.GlyphCount; i++)
        {
            RL.GlyphInfo g = reference.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : reference.Recs[i].Width;
            _advances[g.Value] = adv / reference.BaseSize;
        }

        _fallbackAdvance = _advances.TryGetValue('?', out float q) ? q : 0.55f;
    }

    /// <summary>
    /// Every market's letters and the punctuation the texts use: ASCII, Latin-1, Latin Extended-A,
    /// General Punctuation (… – — ‘ ’ “ ”), the euro sign, trade mark and the replacement character.
    /// </summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>Advance in pixels at the given size (unknown characters advance like '?', as they draw).</summary>
    public float Advance(int codepoint, float size) =>
        (_advances.TryGetValue(codepoint, out float a) ? a : _fallbackAdvance) * size;

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, RL.Color color, float spacing, float lineHeight)
    {
        if (size <= 0f)
        {
            return;
        }

        RL.Font atlas = Atlas(PickAtlas(size));
        float x = position.X;
        float y = position.Y;
        bool first = true;
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\n')
            {
                x = position.X;
                y += lineHeight;
                first = true;
                continue;
            }

            if (!first)
            {
                x += spacing;
            }

            first = false;
            if (cp != ' ' && cp != '\t' && cp != 0xA0)
            {
                RL.Raylib.DrawTextCodepoint(atlas, cp, new Vector2(x, y), size, color);
            }

            x += Advance(cp, size);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Atlases of an earlier window died with its GL context.
        if (!RaylibHost.IsWindowOpen || _window != RaylibHost.WindowGeneration)
        {
            return;
        }

        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { } f)
            {
                RL.Raylib.UnloadFont(f);
                _atlases[i] = null;
            }
        }
    }

    private static int PickAtlas(float size)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= size)
            {
                return i;
            }
        }

        return AtlasSizes.Length - 1;
    }

    private RL.Font Atlas(int index)
    {
        if (_atlases[index] is { } loaded)
        {
            return loaded;
        }

        RL.Font f;
        fixed (byte* data = _font.Data)
        fixed (int* cps = Codepoints)
        {
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            f = RL.Raylib.LoadFontFromMemory(ext, data, _font.Data.Length, AtlasSizes[index], cps, Codepoints.Length);
        }

        if (f.GlyphCount == 0 || f.Texture.Id == 0)
        {
            throw new InvalidOperationException($"Could not rasterise font \"{_font.Name}\" at {AtlasSizes[index]} px");
        }

        RL.Raylib.SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
        _atlases[index] = f;
        return f;
    }

    private static int[] BuildCodepoints()
    {
        List<int> cps = new();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
            {
                cps.Add(c);
            }
        }

        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x2000, 0x206F);
        cps.Add(0x20AC);
        cps.Add(0x2122);
        cps.Add(0xFFFD);
        return cps.ToArray();
    }
}

/// <summary>Real metrics of the loaded fonts; a null font is the default UI font.</summary>
internal sealed class RaylibFontMetrics(RaylibRenderer renderer) : IFontMetrics
{
    public float LineHeight(PFont? font, float size) => size * HeadlessFontMetrics.LineHeightFactor;

    public float Advance(PFont? font, int codepoint, float size) =>
        codepoint == '\n' ? 0f : renderer.FontSet(font).Advance(codepoint, size);
}
