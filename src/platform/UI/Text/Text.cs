using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>
/// A text graphic: font (null = the renderer's UI font), size in canvas units, colour, alignment,
/// line spacing, wrapping, vertical truncation, best fit between a minimum and maximum size, bold and
/// italic styles and rich-text tags (&lt;b&gt; &lt;i&gt; &lt;color&gt; &lt;size&gt; &lt;link&gt;). Measures through the
/// renderer's <see cref="IFontMetrics"/> (fixed headless metrics without one), so layout is the same
/// headless and drawn. Layout queries give cursor positions, line starts and the link under a point.
/// Bold uses <see cref="UiTheme.BoldFont"/> for the default font, else a doubled stroke; italic has no
/// face of its own and draws upright. Laid out lazily on first query or draw after a change.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private string _text = string.Empty;
    private int _settings = 1;
    private int _builtSettings;
    private Vector2 _builtSize;
    private IFontMetrics? _builtMetrics;
    private int _measuredSettings;
    private float _measuredWidth = -1f;
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;

    public string Value
    {
        get => _text;
        set => Change(ref _text, value ?? string.Empty);
    }

    public Font? Font
    {
        get => _font;
        set
        {
            _font = value;
            Touch();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, value);
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Change(ref _fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value);
    }

    public bool SupportRichText
    {
        get => _richText;
        set => Change(ref _richText, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Change(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Change(ref _verticalOverflow, value);
    }

    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set => Change(ref _bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set => Change(ref _minSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set => Change(ref _maxSize, value);
    }

    /// <summary>Kept for scene data and copies of text settings; lines always align by their advances.</summary>
    public bool AlignByGeometry { get; set; }

    /// <summary>The layout for the current rect (rebuilt if anything changed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>The visible characters (tags removed).</summary>
    public string VisibleText => Layout.Plain;

    public int CharacterCount => Layout.CharacterCount;

    public int LineCount => Layout.Lines.Count;

    /// <summary>The size the text is drawn at (the best-fit size when best fit is on).</summary>
    public float ResolvedFontSize => Layout.FontSize;

    public override float PreferredWidth
    {
        get
        {
            EnsureMeasure();
            return _measure.Width;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            Rect r = RectTransform.Rect;
            _measure.Build(_text, _richText, BaseStyle(_fontSize), FontOrDefault(), BoldFont(), Metrics, Wraps ? r.Width : float.PositiveInfinity, _lineSpacing, _alignment, r.Width, r.Height, truncate: false);
            _measuredSettings = 0;
            return _measure.Height;
        }
    }

    private bool Wraps => _horizontalOverflow == HorizontalWrapMode.Wrap;

    private static IFontMetrics Metrics => Renderer.Current?.Metrics ?? HeadlessFontMetrics.Instance;

    /// <summary>Cursor position before a character, in the rect's local space (x, y of the line's top; y up).</summary>
    public Vector2 GetCharacterPosition(int index)
    {
        Vector2 p = Layout.CursorPosition(index);
        Rect r = RectTransform.Rect;
        return new Vector2(r.X + p.X, r.YMax - p.Y);
    }

    /// <summary>Index of the first visible character of a line.</summary>
    public int GetLineStart(int line) => Layout.Lines[line].Start;

    /// <summary>The line holding a character.</summary>
    public int GetLineOfCharacter(int index) => Layout.LineOfCharacter(index);

    /// <summary>Top of a line in the rect's local space (y up).</summary>
    public float GetLineTop(int line) => RectTransform.Rect.YMax - Layout.Lines[line].Top;

    public float GetLineHeight(int line) => Layout.Lines[line].Height;

    /// <summary>The nearest cursor index to a local point (y up).</summary>
    public int GetCursorIndexAtLocalPoint(Vector2 local)
    {
        Rect r = RectTransform.Rect;
        return Layout.IndexAt(new Vector2(local.X - r.X, r.YMax - local.Y));
    }

    /// <summary>The id of the &lt;link&gt; under a local point (y up), or null.</summary>
    public string? GetLinkAtLocalPoint(Vector2 local)
    {
        Rect r = RectTransform.Rect;
        int ch = Layout.CharacterAt(new Vector2(local.X - r.X, r.YMax - local.Y));
        if (ch < 0)
        {
            return null;
        }

        foreach (TextLink link in _layout.Links)
        {
            if (ch >= link.Start && ch < link.End)
            {
                return link.Id;
            }
        }

        return null;
    }

    /// <summary>The id of the &lt;link&gt; under a screen point (pixels, origin top-left), or null.</summary>
    public string? GetLinkAtScreenPoint(Vector2 screenPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out Vector2 local) ? GetLinkAtLocalPoint(local) : null;

    /// <summary>Text draws its runs flat, whatever its material.</summary>
    protected internal override bool HasMesh => false;

    protected internal override void OnDraw(UiDrawContext ctx, Rect r, Color color, bool effect)
    {
        TextLayout layout = Layout;
        string plain = layout.Plain;
        if (plain.Length == 0)
        {
            return;
        }

        IRenderer renderer = ctx.Renderer;
        float scale = ctx.Scale;
        Font? font = FontOrDefault();
        Font? bold = BoldFont();
        IFontMetrics metrics = renderer.Metrics;
        IReadOnlyList<TextLine> lines = layout.Lines;
        for (int li = 0; li < layout.VisibleLineCount; li++)
        {
            TextLine line = lines[li];
            float maxH = line.Height / MathF.Max(_lineSpacing, 0.0001f);
            int i = line.Start;
            while (i < line.End)
            {
                int style = layout.StyleIndexOf(i);
                int j = i + 1;
                while (j < line.End && layout.StyleIndexOf(j) == style)
                {
                    j++;
                }

                TextStyle s = layout.StyleOf(i);
                Font? f = s.Bold ? bold ?? font : font;
                float runH = metrics.LineHeight(f, s.Size);
                float y = line.Top + ((line.Height - maxH) * 0.5f) + (maxH - runH);
                Vector2 local = layout.CursorPosition(i);
                Vector2 pos = new(r.X + (local.X * scale), r.Y + (y * scale));
                Color c = effect ? color : s.Color is { } sc ? sc.WithAlpha(sc.A * color.A) : color;
                ReadOnlySpan<char> run = plain.AsSpan(i, j - i);
                renderer.DrawText(f, run, pos, s.Size * scale, c);
                if (s.Bold && bold == null)
                {
                    renderer.DrawText(f, run, pos + new Vector2(MathF.Max(1f, s.Size * scale / 24f), 0f), s.Size * scale, c);
                }

                i = j;
            }
        }
    }

    private TextStyle BaseStyle(float size) =>
        new(_fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, _fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic, null, size, -1);

    private Font? FontOrDefault() => _font ?? UiTheme.Font;

    private Font? BoldFont() => _font == null || ReferenceEquals(_font, UiTheme.Font) ? UiTheme.BoldFont : null;

    private void EnsureMeasure()
    {
        if (_measuredSettings == _settings && _measuredWidth >= 0f)
        {
            return;
        }

        _measure.Build(_text, _richText, BaseStyle(_fontSize), FontOrDefault(), BoldFont(), Metrics, float.PositiveInfinity, _lineSpacing, _alignment, 0f, 0f, truncate: false);
        _measuredSettings = _settings;
        _measuredWidth = _measure.Width;
    }

    private void EnsureLayout()
    {
        Rect r = RectTransform.Rect;
        IFontMetrics metrics = Metrics;
        if (_builtSettings == _settings && _builtSize == r.Size && ReferenceEquals(_builtMetrics, metrics))
        {
            return;
        }

        float maxWidth = Wraps ? r.Width : float.PositiveInfinity;
        bool truncate = _verticalOverflow == VerticalWrapMode.Truncate;
        if (_bestFit)
        {
            int lo = Math.Min(_minSize, _maxSize);
            for (int size = Math.Max(_minSize, _maxSize); size >= lo; size--)
            {
                _layout.Build(_text, _richText, BaseStyle(size), FontOrDefault(), BoldFont(), metrics, maxWidth, _lineSpacing, _alignment, r.Width, r.Height, truncate);
                if (_layout.Height <= r.Height + 0.01f && (Wraps || _layout.Width <= r.Width + 0.01f))
                {
                    break;
                }
            }
        }
        else
        {
            _layout.Build(_text, _richText, BaseStyle(_fontSize), FontOrDefault(), BoldFont(), metrics, maxWidth, _lineSpacing, _alignment, r.Width, r.Height, truncate);
        }

        _builtSettings = _settings;
        _builtSize = r.Size;
        _builtMetrics = metrics;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Touch();
    }

    private void Touch()
    {
        _settings++;
        SetLayoutDirty();
    }
}
