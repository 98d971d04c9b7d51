using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// A renderer that makes no GPU calls: it counts draw calls per frame and, when <see cref="Record"/>
/// is on, keeps the last frame's calls as <see cref="DrawCommand"/>s for tests to inspect.
/// Measures text with <see cref="HeadlessFontMetrics"/> unless given other metrics.
/// Lifecycle and threading as <see cref="IRenderer"/>.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly ClipStack _clips = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly Stack<RenderTexture> _targets = new();
    private bool _inFrame;

    public HeadlessRenderer(int width = 540, int height = 960, IFontMetrics? metrics = null)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Metrics = metrics ?? HeadlessFontMetrics.Instance;
    }

    /// <summary>Screen size; the host keeps it equal to <c>Screen.Width/Height</c>.</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public int Width => _targets.Count > 0 ? _targets.Peek().Width : ScreenWidth;

    public int Height => _targets.Count > 0 ? _targets.Peek().Height : ScreenHeight;

    public IFontMetrics Metrics { get; }

    /// <summary>Keep a list of this frame's draw calls (allocates; off by default so benchmarks stay clean).</summary>
    public bool Record { get; set; }

    /// <summary>Draw calls of the current (or last finished) frame, recorded or not.</summary>
    public int DrawCalls { get; private set; }

    public long TotalDrawCalls { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>The recorded calls of the current (or last finished) frame, in order; empty unless <see cref="Record"/>.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    public Rect? CurrentClip => _clips.Current;

    public void BeginFrame(Color clear)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame inside a frame");
        }

        _inFrame = true;
        _commands.Clear();
        _clips.Clear();
        _targets.Clear();
        DrawCalls = 0;
        Add(DrawKind.Clear, new Rect(0, 0, ScreenWidth, ScreenHeight), clear);
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame without BeginFrame");
        }

        if (_clips.Depth != 0 || _targets.Count != 0)
        {
            Log.Warning($"Frame ended with {_clips.Depth} clip(s) and {_targets.Count} render target(s) still pushed");
        }

        _inFrame = false;
        FramesDrawn++;
    }

    public void Clear(Color color) => Add(DrawKind.Clear, new Rect(0, 0, Width, Height), color);

    public void DrawRect(Rect rect, Color color) => Add(DrawKind.Rect, rect, color);

    public void DrawRectOutline(Rect rect, float thickness, Color color) => Add(DrawKind.RectOutline, rect, color);

    public void DrawRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, rect, color);

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotation = 0f, Vector2 origin = default) =>
        Add(DrawKind.Texture, dest, tint, texture: texture);

    public void DrawNineSlice(Sprite sprite, Rect dest, Color tint, float borderScale = 1f) =>
        Add(DrawKind.NineSlice, dest, tint, texture: sprite.Texture, sprite: sprite);

    public void DrawRenderTexture(RenderTexture target, Rect source, Rect dest, Color tint) =>
        Add(DrawKind.RenderTexture, dest, tint);

    public void DrawText(Font? font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0f)
    {
        Rect dest = Record ? new Rect(position.X, position.Y, 0, 0) : default;
        if (Record)
        {
            Vector2 extent = Metrics.MeasureText(font, text, size, spacing);
            dest = new Rect(position.X, position.Y, extent.X, extent.Y);
        }

        Add(DrawKind.Text, dest, color, text: text);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(DrawKind.Line, Rect.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)), color);

    public void DrawCircle(Vector2 center, float radius, Color color) =>
        Add(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color);

    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        Rect bounds = default;
        if (Record && points.Length > 0)
        {
            Vector2 min = points[0];
            Vector2 max = points[0];
            foreach (Vector2 p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            bounds = Rect.FromMinMax(min, max);
        }

        Add(DrawKind.Polygon, bounds, color);
    }

    public void PushClip(Rect rect) => _clips.Push(rect);

    public void PopClip() => _clips.Pop();

    public void BeginRenderTexture(RenderTexture target, Color? clear = null)
    {
        _targets.Push(target);
        if (clear is { } c)
        {
            Clear(c);
        }
    }

    public void EndRenderTexture()
    {
        if (_targets.Count == 0)
        {
            throw new InvalidOperationException("EndRenderTexture without BeginRenderTexture");
        }

        _targets.Pop();
    }

    public Texture ReadPixels(RenderTexture target) => new(target.Width, target.Height) { Name = target.Name };

    private void Add(DrawKind kind, Rect dest, Color color, Texture? texture = null, Sprite? sprite = null, ReadOnlySpan<char> text = default)
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException($"{kind} drawn outside BeginFrame/EndFrame");
        }

        DrawCalls++;
        TotalDrawCalls++;
        if (Record)
        {
            RenderTexture? target = _targets.Count > 0 ? _targets.Peek() : null;
            _commands.Add(new DrawCommand(kind, dest, color, _clips.Current, texture, sprite, kind == DrawKind.Text ? text.ToString() : null, target));
        }
    }
}
