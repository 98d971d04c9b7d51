using System.Numerics;
using System.Text;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>
/// The laid-out form of a text for a rect size: visible characters with styles, lines, and the
/// cursor position before every character (x from the rect's left, line top from the rect's top, in
/// canvas units). Rebuilt only when the text, a setting or the size changes. Main thread only.
/// </summary>
public sealed class TextLayout
{
    private readonly StringBuilder _builder = new();
    private readonly List<int> _styleOfChar = new();
    private readonly List<TextStyle> _styles = new();
    private readonly List<TextLink> _links = new();
    private readonly List<TextLine> _lines = new();
    private float[] _charX = new float[16];
    private int[] _charLine = new int[16];
    private string _parsedFrom = "";
    private bool _parsedRich;
    private TextStyle _parsedBase;
    private string _plain = "";

    /// <summary>The visible characters (tags removed).</summary>
    public string Plain => _plain;

    public int CharacterCount => _plain.Length;

    public IReadOnlyList<TextLine> Lines => _lines;

    public IReadOnlyList<TextLink> Links => _links;

    /// <summary>Width of the widest line, canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines, canvas units.</summary>
    public float Height { get; private set; }

    /// <summary>The size the text was laid out at (differs from the setting under best fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Lines that fit in the height (all of them when not truncating).</summary>
    public int VisibleLineCount { get; private set; }

    internal int Generation { get; private set; }

    /// <summary>Cursor position before character <paramref name="index"/> (0..CharacterCount): x from the left, line top from the top.</summary>
    public Vector2 CursorPosition(int index)
    {
        index = Math.Clamp(index, 0, _plain.Length);
        if (_lines.Count == 0)
        {
            return Vector2.Zero;
        }

        TextLine line = _lines[_charLine[index]];
        return new Vector2(line.X + _charX[index], line.Top);
    }

    public int LineOfCharacter(int index) => _lines.Count == 0 ? 0 : _charLine[Math.Clamp(index, 0, _plain.Length)];

    /// <summary>The cursor index nearest a point (x from the left, y from the top).</summary>
    public int IndexAt(Vector2 fromTopLeft)
    {
        if (_lines.Count == 0)
        {
            return 0;
        }

        int li = _lines.Count - 1;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (fromTopLeft.Y < _lines[i].Top + _lines[i].Height)
            {
                li = i;
                break;
            }
        }

        TextLine line = _lines[li];
        int best = line.Start;
        float bestD = float.MaxValue;
        for (int i = line.Start; i <= line.End; i++)
        {
            float d = MathF.Abs(line.X + _charX[i] - fromTopLeft.X);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The character under a point (x from left, y from top), or -1.</summary>
    public int CharacterAt(Vector2 fromTopLeft)
    {
        foreach (TextLine line in _lines)
        {
            if (fromTopLeft.Y < line.Top || fromTopLeft.Y >= line.Top + line.Height)
            {
                continue;
            }

            for (int i = line.Start; i < line.End; i++)
            {
                float x0 = line.X + _charX[i];
                float x1 = line.X + _charX[i + 1];
                if (fromTopLeft.X >= x0 && fromTopLeft.X < x1)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    internal TextStyle StyleOf(int index) => _styles[_styleOfChar[index]];

    internal int StyleIndexOf(int index) => _styleOfChar[index];

    internal void Build(string text, bool rich, TextStyle baseStyle, Font? font, Font? bold, IFontMetrics metrics, float maxWidth, float lineSpacing, TextAnchor align, float rectWidth, float rectHeight, bool truncate)
    {
        if (!ReferenceEquals(text, _parsedFrom) || rich != _parsedRich || baseStyle != _parsedBase)
        {
            RichText.Parse(text, rich, baseStyle, _builder, _styleOfChar, _styles, _links);
            _plain = _builder.ToString();
            _parsedFrom = text;
            _parsedRich = rich;
            _parsedBase = baseStyle;
        }

        Generation++;
        FontSize = baseStyle.Size;
        int n = _plain.Length;
        if (_charX.Length < n + 1)
        {
            _charX = new float[(n + 1) * 2];
            _charLine = new int[(n + 1) * 2];
        }

        _lines.Clear();
        float widest = 0f;
        float top = 0f;
        int start = 0;
        while (true)
        {
            int end = n;
            int next = n;
            float w = 0f;
            int lastSpace = -1;
            float maxLine = 0f;
            for (int i = start; i < n; i++)
            {
                char ch = _plain[i];
                if (ch == '\n')
                {
                    end = i;
                    next = i + 1;
                    break;
                }

                TextStyle s = StyleOf(i);
                float adv = metrics.Advance(s.Bold ? bold ?? font : font, ch, s.Size);
                if (ch == ' ')
                {
                    lastSpace = i;
                }

                if (w + adv > maxWidth + 0.01f && i > start && ch != ' ')
                {
                    if (lastSpace > start)
                    {
                        end = lastSpace;
                        next = lastSpace + 1;
                    }
                    else
                    {
                        end = i;
                        next = i;
                    }

                    break;
                }

                _charX[i] = w;
                w += adv;
            }

            // Positions and height of the final line [start, end).
            float x = 0f;
            for (int i = start; i < end; i++)
            {
                _charX[i] = x;
                _charLine[i] = _lines.Count;
                TextStyle s = StyleOf(i);
                x += metrics.Advance(s.Bold ? bold ?? font : font, _plain[i], s.Size);
                maxLine = MathF.Max(maxLine, metrics.LineHeight(s.Bold ? bold ?? font : font, s.Size));
            }

            for (int i = end; i < next; i++)
            {
                _charX[i] = x;
                _charLine[i] = _lines.Count;
            }

            if (maxLine <= 0f)
            {
                maxLine = metrics.LineHeight(font, baseStyle.Size);
            }

            float h = maxLine * lineSpacing;
            _lines.Add(new TextLine(start, end, 0f, top, x, h));
            widest = MathF.Max(widest, x);
            top += h;
            if (next >= n && !(next == n && end < n && n > 0 && _plain[n - 1] == '\n'))
            {
                break;
            }

            start = next;
        }

        _charX[n] = _lines[^1].Width;
        _charLine[n] = _lines.Count - 1;
        Width = widest;
        Height = top;

        // Alignment and truncation.
        VisibleLineCount = _lines.Count;
        if (truncate)
        {
            for (int i = 1; i < _lines.Count; i++)
            {
                if (_lines[i].Top + _lines[i].Height > rectHeight + 0.01f)
                {
                    VisibleLineCount = i;
                    break;
                }
            }
        }

        float shownHeight = VisibleLineCount == 0 ? 0f : _lines[VisibleLineCount - 1].Top + _lines[VisibleLineCount - 1].Height;
        float hAlign = (int)align % 3 * 0.5f;
        float vAlign = (int)align / 3 * 0.5f;
        float dy = (rectHeight - shownHeight) * vAlign;
        for (int i = 0; i < _lines.Count; i++)
        {
            TextLine l = _lines[i];
            _lines[i] = l with { X = (rectWidth - l.Width) * hAlign, Top = l.Top + dy };
        }
    }
}
