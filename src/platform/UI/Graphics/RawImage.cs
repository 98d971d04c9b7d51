using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>
/// Draws a texture or a render texture (video frames, camera images) through a UV rectangle in 0..1 of
/// the texture with (0,0) at its bottom-left, as scene data gives it.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Drawn instead of <see cref="Texture"/> while set.</summary>
    public RenderTexture? RenderTexture { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public override float PreferredWidth => Texture?.Width ?? RenderTexture?.Width ?? 0f;

    public override float PreferredHeight => Texture?.Height ?? RenderTexture?.Height ?? 0f;

    /// <summary>The texture only: a render texture draws flat.</summary>
    protected internal override bool HasMesh => RenderTexture is null;

    protected internal override Texture? MeshTexture => Texture;

    // UvRect counts from the bottom-left; mesh uv from the top-left.
    protected internal override Rect MeshUvRect => new(UvRect.X, 1f - UvRect.Y - UvRect.Height, UvRect.Width, UvRect.Height);

    public override void SetNativeSize()
    {
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(PreferredWidth * UvRect.Width, PreferredHeight * UvRect.Height);
    }

    protected internal override void OnDraw(UiDrawContext ctx, Rect r, Color color, bool effect)
    {
        Rect uv = UvRect;
        if (RenderTexture is { IsDisposed: false } rtex)
        {
            ctx.Renderer.DrawRenderTexture(rtex, Source(uv, rtex.Width, rtex.Height), r, color);
        }
        else if (Texture is { IsDisposed: false } tex)
        {
            ctx.Renderer.DrawTexture(tex, Source(uv, tex.Width, tex.Height), r, color);
        }
        else
        {
            ctx.Renderer.DrawRect(r, color);
        }
    }

    private static Rect Source(Rect uv, int w, int h) =>
        new(uv.X * w, (1f - uv.Y - uv.Height) * h, uv.Width * w, uv.Height * h);
}
