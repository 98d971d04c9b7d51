/*
 * Turns 2D draw calls into raylib calls, tracking where they land with a stack of target frames.
 * The bottom frame is the screen and is never removed; the top one supplies the size, the clip and
 * the scissor. BeginFrame resets the stack, BeginRenderTexture and EndRenderTexture push and pop
 * it, and EndFrame unwinds what is left before any screenshot and the buffer swap. Raylib has only
 * one scissor and one texture mode at a time, so each push or pop must end the current one and
 * restore the outer one by hand. Upload, Target and FontSet create GPU resources on first use and
 * cache them.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using RL = Raylib_cs;
using PColor = Marquee.Platform.Color;
using PFont = Marquee.Platform.Assets.Font;

namespace Marquee.Platform.Raylib;

/// <summary>
/// <see cref="IRenderer"/> over raylib. Textures are uploaded on first use and re-uploaded when
/// their version changes; fonts are rasterised per size band; clips become nested scissor
/// rectangles, kept per target so drawing into a render texture does not inherit the screen's.
/// Lifecycle: created after the window opens, used between BeginFrame/EndFrame. Main thread only.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer
{
    private readonly Dictionary<PFont, RaylibFontSet> _fonts = new();
    /// <summary>
    /// Holds at least one entry, the screen frame added by the constructor, so reading Top needs no
    /// check.
    /// </summary>
    private readonly List<TargetFrame> _targets = new();
    private readonly RaylibFontMetrics _metrics;
    private RaylibFontSet? _defaultSet;
    /// <summary>
    /// Pending request, consumed by the next EndFrame; a second request before then replaces the
    /// first.
    /// </summary>
    private string? _capturePath;

    public RaylibRenderer(PFont defaultFont)
    {
        DefaultFont = defaultFont;
        _metrics = new RaylibFontMetrics(this);
        _targets.Add(new TargetFrame(null));
    }

    /// <summary>The font used when a draw or measure passes null.</summary>
    public PFont DefaultFont { get; }

    /// <summary>
    /// Size of the surface being drawn to: the render texture while one is active, otherwise the
    /// window.
    /// </summary>
    public int Width => Top.Target?.Width ?? RL.Raylib.GetScreenWidth();

    public int Height => Top.Target?.Height ?? RL.Raylib.GetScreenHeight();

    public IFontMetrics Metrics => _metrics;

    public Rect? CurrentClip => Top.Clips.Current;

    /// <summary>Path of the last screenshot written, once written.</summary>
    public string? LastCapture { get; private set; }

    private TargetFrame Top => _targets[^1];

    /// <summary>Writes the next finished frame to a PNG file (read back before the buffers swap).</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>
    /// Drops render targets and clips left from a frame that was cut short, for example by an
    /// exception, so they cannot leak into this one.
    /// </summary>
    public void BeginFrame(PColor clear)
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(ToRl(clear));
        _targets.RemoveRange(1, _targets.Count - 1);
        _targets[0].Clips.Clear();
    }

    /// <summary>
    /// The order matters: render textures are closed first so the screen is bound again, then the
    /// scissor goes, then the capture reads the back buffer before EndDrawing swaps it.
    /// </summary>
    public void EndFrame()
    {
        while (_targets.Count > 1)
        {
            EndRenderTexture();
        }

        if (_targets[0].Clips.Depth > 0)
        {
            _targets[0].Clips.Clear();
            RL.Raylib.EndScissorMode();
        }

        if (_capturePath is { } path)
        {
            // Cleared before writing, so a write that throws is not tried again on each later
            // frame.
            _capturePath = null;
            WriteScreenshot(path);
        }

        RL.Raylib.EndDrawing();
    }

    /// <summary>
    /// GL clears obey the scissor, so under an active clip only the clipped area is filled.
    /// </summary>
    public void Clear(PColor color)
    {
        // Queued shapes must land before the clear, not after it.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.ClearBackground(ToRl(color));
    }

    public void DrawRect(Rect rect, PColor color) => RL.Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));

    public void DrawRectOutline(Rect rect, float thickness, PColor color) =>
        RL.Raylib.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));

    public void DrawRoundedRect(Rect rect, float radius, PColor color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0f)
        {
            return;
        }

        // Raylib wants the radius as a fraction of half the shorter side. A 200x80 rect with
        // radius 20 gives 2 * 20 / 80 = 0.5; a radius of 40 or more clamps to 1, fully round ends.
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        RL.Raylib.DrawRectangleRounded(ToRl(rect), roundness, 8, ToRl(color));
    }

    /// <summary>
    /// Origin is the rotation pivot, relative to the destination's top-left. With dest at (10, 20)
    /// and origin (5, 5), raylib gets (15, 25) and subtracts the origin again, so an unrotated
    /// image still starts at (10, 20).
    /// </summary>
    public void DrawTexture(Texture texture, Rect source, Rect dest, PColor tint, float rotation = 0f, Vector2 origin = default)
    {
        RL.Texture2D tex = Upload(texture);
        // raylib places the origin point at the destination position; ours is the unrotated top-left.
        RL.Rectangle d = new(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        RL.Raylib.DrawTexturePro(tex, ToRl(source), d, origin, rotation, ToRl(tint));
    }

    public void DrawNineSlice(Sprite sprite, Rect dest, PColor tint, float borderScale = 1f)
    {
        RL.Texture2D tex = Upload(sprite.Texture);
        RL.Color c = ToRl(tint);
        Span<SlicePiece> pieces = stackalloc SlicePiece[NineSlice.MaxPieces];
        // Compute fills the stack buffer and returns how many pieces it wrote; the entries after
        // that are not read.
        int n = NineSlice.Compute(sprite.Rect, sprite.Border, dest, borderScale, pieces);
        for (int i = 0; i < n; i++)
        {
            RL.Raylib.DrawTexturePro(tex, ToRl(pieces[i].Source), ToRl(pieces[i].Dest), Vector2.Zero, 0f, c);
        }
    }

    /// <summary>
    /// For a target 100 high, source Y 10 and height 30 become Y 60 and height -30. Raylib then
    /// samples from row 90 down to row 60 counted from the bottom, which are rows 10 to 40 from the
    /// top.
    /// </summary>
    public void DrawRenderTexture(RenderTexture target, Rect source, Rect dest, PColor tint)
    {
        RL.RenderTexture2D rt = Target(target);
        // Framebuffer rows run bottom-up: mirror the source rect and flip it with a negative height.
        RL.Rectangle src = new(source.X, target.Height - source.Y - source.Height, source.Width, -source.Height);
        RL.Raylib.DrawTexturePro(rt.Texture, src, ToRl(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>
    /// Line height comes from the same metrics object that callers measure with, so drawn and
    /// measured lines agree.
    /// </summary>
    public void DrawText(PFont? font, ReadOnlySpan<char> text, Vector2 position, float size, PColor color, float spacing = 0f) =>
        FontSet(font).Draw(text, position, size, ToRl(color), spacing, _metrics.LineHeight(font, size));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, PColor color) =>
        RL.Raylib.DrawLineEx(from, to, thickness, ToRl(color));

    public void DrawCircle(Vector2 center, float radius, PColor color) => RL.Raylib.DrawCircleV(center, radius, ToRl(color));

    /// <summary>
    /// Takes a convex outline in either winding, since a fan from one corner fills only such shapes
    /// correctly. Fewer than three points draw nothing.
    /// </summary>
    public void DrawPolygon(ReadOnlySpan<Vector2> points, PColor color)
    {
        if (points.Length < 3)
        {
            return;
        }

        // raylib culls back faces: feed the fan counter-clockwise as seen on screen (y down).
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % points.Length];
            // Shoelace sum, twice the signed area. For (0,0), (10,0), (10,10) it is 100; with y
            // down, positive means clockwise on screen, so those points get reversed.
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        // The caller's span is read-only, so the reversal needs a copy. Up to 64 points stay on
        // the stack; larger outlines use the heap to keep stack use bounded.
        Span<Vector2> fan = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        points.CopyTo(fan);
        if (area > 0f)
        {
            fan.Reverse();
        }

        fixed (Vector2* p = fan)
        {
            RL.Raylib.DrawTriangleFan(p, fan.Length, ToRl(color));
        }
    }

    /// <summary>
    /// The scissor takes the rectangle returned by the clip stack, not the one passed in, because
    /// raylib itself knows nothing of outer clips.
    /// </summary>
    public void PushClip(Rect rect)
    {
        Rect effective = Top.Clips.Push(rect);
        ApplyScissor(effective);
    }

    /// <summary>
    /// Beginning a scissor replaces the previous one, so the outer clip is applied afresh;
    /// scissoring ends only when no clip remains.
    /// </summary>
    public void PopClip()
    {
        Rect? now = Top.Clips.Pop();
        if (now is { } r)
        {
            ApplyScissor(r);
        }
        else
        {
            RL.Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Later drawing goes to the target until EndRenderTexture. With a null clear colour the target
    /// keeps its earlier contents.
    /// </summary>
    public void BeginRenderTexture(RenderTexture target, PColor? clear = null)
    {
        // Resolved first, so a disposed target throws before any scissor or target state has
        // changed.
        RL.RenderTexture2D rt = Target(target);
        if (Top.Clips.Depth > 0)
        {
            // Only raylib's scissor ends here; the outer frame keeps its clips, which
            // EndRenderTexture uses to restore it.
            RL.Raylib.EndScissorMode();
        }

        if (Top.Target is not null)
        {
            // Raylib does not nest texture modes, so the outer one is ended now and resumed later.
            RL.Raylib.EndTextureMode();
        }

        _targets.Add(new TargetFrame(target));
        RL.Raylib.BeginTextureMode(rt);
        if (clear is { } c)
        {
            RL.Raylib.ClearBackground(ToRl(c));
        }
    }

    public void EndRenderTexture()
    {
        if (_targets.Count <= 1)
        {
            throw new InvalidOperationException("EndRenderTexture without BeginRenderTexture");
        }

        if (Top.Clips.Depth > 0)
        {
            RL.Raylib.EndScissorMode();
        }

        RL.Raylib.EndTextureMode();
        _targets.RemoveAt(_targets.Count - 1);
        if (Top.Target is { } outer)
        {
            // Resuming does not clear, so what was drawn into the outer texture before the nested
            // one is still there.
            RL.Raylib.BeginTextureMode(Target(outer));
        }

        if (Top.Clips.Current is { } clip)
        {
            // Comes after the outer target is bound, because raylib flips the scissor's Y using
            // the height of the current framebuffer.
            ApplyScissor(clip);
        }
    }

    /// <summary>
    /// Returns a new CPU-side texture that the caller owns. Queued shapes are flushed first so they
    /// are included, and the rows are flipped because framebuffers store them bottom-up.
    /// </summary>
    public Texture ReadPixels(RenderTexture target)
    {
        RL.RenderTexture2D rt = Target(target);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Image img = RL.Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            RL.Raylib.ImageFlipVertical(&img);
            return ToTexture(ref img, target.Name);
        }
        finally
        {
            RL.Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Null and the default font share one field and skip the dictionary; other fonts are looked up
    /// and loaded on first use.
    /// </summary>
    internal RaylibFontSet FontSet(PFont? font)
    {
        if (font is null || ReferenceEquals(font, DefaultFont))
        {
            return _defaultSet ??= Load(DefaultFont);
        }

        return _fonts.TryGetValue(font, out RaylibFontSet? set) ? set : Load(font);
    }

    private RaylibFontSet Load(PFont font)
    {
        RaylibFontSet set = new(font);
        // The font holds one GPU resource at a time, so whatever it held is released before the
        // new set takes its place.
        font.GpuResource?.Dispose();
        font.GpuResource = set;
        _fonts[font] = set;
        return set;
    }

    /// <summary>
    /// Reuses the GPU copy while it is live and its version matches, refreshes it in place when
    /// only the version differs, and otherwise creates one. Disposed textures throw.
    /// </summary>
    private static RL.Texture2D Upload(Texture texture)
    {
        if (texture.IsDisposed)
        {
            throw new ObjectDisposedException(texture.Name.Length > 0 ? texture.Name : nameof(Texture));
        }

        if (texture.GpuResource is RaylibTextureResource { IsLive: true } res)
        {
            if (res.Version != texture.Version)
            {
                fixed (byte* p = texture.RawPixels)
                {
                    // Rewrites the whole existing GL texture, so its id stays valid and the pixels
                    // must still have the size of the first upload.
                    RL.Raylib.UpdateTexture(res.Texture, p);
                }

                res.Version = texture.Version;
            }

            return res.Texture;
        }

        RL.Texture2D tex;
        // The image only borrows the pinned managed pixels for the upload. It must not go to
        // UnloadImage, which would free memory that raylib did not allocate.
        fixed (byte* p = texture.RawPixels)
        {
            RL.Image img = new()
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.Raylib.LoadTextureFromImage(img);
        }

        RL.Raylib.SetTextureFilter(tex, texture.Filter == TextureFilter.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        texture.GpuResource?.Dispose();
        texture.GpuResource = new RaylibTextureResource(tex, texture.Version);
        return tex;
    }

    /// <summary>
    /// Creates the framebuffer on first use or after a window change. A recreated one does not
    /// carry over the earlier drawing.
    /// </summary>
    private static RL.RenderTexture2D Target(RenderTexture target)
    {
        if (target.IsDisposed)
        {
            throw new ObjectDisposedException(target.Name.Length > 0 ? target.Name : nameof(RenderTexture));
        }

        if (target.GpuResource is RaylibRenderTargetResource { IsLive: true } res)
        {
            return res.Target;
        }

        RL.RenderTexture2D rt = RL.Raylib.LoadRenderTexture(target.Width, target.Height);
        RL.Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        target.GpuResource?.Dispose();
        target.GpuResource = new RaylibRenderTargetResource(rt);
        return rt;
    }

    /// <summary>
    /// Rounds outwards so partly covered pixels stay visible: X 10.4 to XMax 15.6 becomes x = 10
    /// and w = 16 - 10 = 6. Negative sizes become 0, which hides everything.
    /// </summary>
    private void ApplyScissor(Rect r)
    {
        int x = (int)MathF.Floor(r.X);
        int y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        RL.Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>
    /// Must run before EndDrawing. It flushes queued shapes so they appear in the image, creates
    /// missing folders and overwrites an existing file; LastCapture changes only once the write has
    /// succeeded.
    /// </summary>
    private void WriteScreenshot(string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Image img = RL.Raylib.LoadImageFromScreen();
        try
        {
            using Texture shot = ToTexture(ref img, "screenshot");
            // Made absolute first, so a bare file name resolves to the current directory instead
            // of an empty folder name.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllBytes(path, shot.EncodeToPng());
            LastCapture = path;
            Log.Info($"Screenshot written to {path} ({shot.Width}x{shot.Height})");
        }
        finally
        {
            RL.Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Passed by ref because ImageFormat replaces the pixel buffer inside the struct; the caller's
    /// UnloadImage must free the new buffer, not the old one.
    /// </summary>
    private static Texture ToTexture(ref RL.Image img, string name)
    {
        if (img.Format != RL.PixelFormat.UncompressedR8G8B8A8)
        {
            fixed (RL.Image* p = &img)
            {
                RL.Raylib.ImageFormat(p, RL.PixelFormat.UncompressedR8G8B8A8);
            }
        }

        Texture t = new(img.Width, img.Height) { Name = name };
        // Four bytes per pixel, so a 540x960 image copies 2,073,600 bytes. The result no longer
        // depends on raylib's memory.
        new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(t.RawPixels);
        return t;
    }

    internal static RL.Color ToRl(PColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    private static RL.Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Pairs a surface with its own clip stack; a null target stands for the screen.
    /// </summary>
    private sealed class TargetFrame(RenderTexture? target)
    {
        public RenderTexture? Target { get; } = target;

        public ClipStack Clips { get; } = new();
    }
}
