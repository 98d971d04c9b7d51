/*
 * Draws a sprite or plain colour into the screen rect its base class hands over, and reports the
 * sprite's natural size to layout. OnDraw first narrows the rect when the aspect is kept, then
 * picks a path by Type: nine-slice, tiles, partial fill or a plain stretch. DrawFilled crops for
 * linear fills and passes radial ones to DrawPie. With a custom shader the base class takes the
 * mesh path instead, using MeshTexture and MeshUvRect, and OnDraw is not called for the image
 * itself.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>
/// Order matters: OnDraw treats Radial90 and everything after it as radial.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// Draws a sprite (or a flat colour without one): stretched, 9-sliced by the sprite's borders, tiled,
/// or filled to <see cref="FillAmount"/> from an origin. <see cref="FillOrigin"/> is 0 = left/bottom,
/// 1 = right/top for linear fills (radial fills start at 0 = bottom, 1 = right, 2 = top, 3 = left).
/// Radial fills draw as a coloured pie (the renderer has no textured polygons).
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (selectable sprite swaps).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>
    /// Layout, native size and drawing all read the sprite through here, so an override changes the
    /// preferred size as well as the picture.
    /// </summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>
    /// Acts on the Simple and Filled types; sliced and tiled images use the whole rect.
    /// </summary>
    public bool PreserveAspect { get; set; }

    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get; set; } = true;

    public int FillOrigin { get; set; }

    /// <summary>Divides the sprite's border size when sliced (larger = thinner corners).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Canvas units per sprite pixel at native size (sprites are 100 pixels per unit by default).</summary>
    public float SpriteUnits => ActiveSprite is { } s ? 100f / s.PixelsPerUnit : 1f;

    /// <summary>
    /// A sliced image asks only for room for its borders, since its middle can shrink. Borders of
    /// 12 and 12 at 200 pixels per unit give 24 * 0.5 = 12.
    /// </summary>
    public override float PreferredWidth => ActiveSprite is { } s ? (Type == ImageType.Sliced ? s.Border.Left + s.Border.Right : s.Size.X) * SpriteUnits : 0f;

    public override float PreferredHeight => ActiveSprite is { } s ? (Type == ImageType.Sliced ? s.Border.Top + s.Border.Bottom : s.Size.Y) * SpriteUnits : 0f;

    protected internal override Texture? MeshTexture => ActiveSprite?.Texture;

    /// <summary>
    /// Converts the sprite's pixel rect to fractions of its texture: x 64 and width 32 in a 256
    /// wide texture give 0.25 and 0.125. The size test prevents a division by zero.
    /// </summary>
    protected internal override Rect MeshUvRect => ActiveSprite is { Texture: { Width: > 0, Height: > 0 } t } s
        ? new Rect(s.Rect.X / t.Width, s.Rect.Y / t.Height, s.Rect.Width / t.Width, s.Rect.Height / t.Height)
        : new Rect(0f, 0f, 1f, 1f);

    /// <summary>
    /// Joining the anchors first makes SizeDelta the size itself rather than an addition to a
    /// stretched span. Without a sprite nothing changes.
    /// </summary>
    public override void SetNativeSize()
    {
        if (ActiveSprite is { } s)
        {
            RectTransform rt = RectTransform;
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = s.Size * SpriteUnits;
        }
    }

    protected internal override void OnDraw(UiDrawContext ctx, Rect r, Color color, bool effect)
    {
        IRenderer renderer = ctx.Renderer;
        Sprite? sprite = ActiveSprite;
        if (PreserveAspect && Type is ImageType.Simple or ImageType.Filled && r.Height > 0f)
        {
            // Without a sprite a radial fill keeps a round pie.
            float aspect = sprite != null ? sprite.Size.X / sprite.Size.Y : Type == ImageType.Filled && FillMethod >= FillMethod.Radial90 ? 1f : r.Width / r.Height;
            // A plain image without a sprite passes the rect's own aspect, which leaves the rect
            // as it is.
            r = FitAspect(r, aspect);
        }

        // A sliced sprite without borders and a tiled image without a sprite fail their conditions
        // and reach the default, a plain stretch or rectangle.
        switch (Type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true }:
                // The floor of 0.01 keeps a zero or negative multiplier from dividing by zero or
                // flipping the scale.
                float scale = ctx.Scale * SpriteUnits / MathF.Max(PixelsPerUnitMultiplier, 0.01f);
                renderer.DrawNineSlice(sprite, r, color, scale);
                break;
            case ImageType.Tiled when sprite != null:
                DrawTiled(renderer, sprite, r, color, ctx.Scale * SpriteUnits);
                break;
            case ImageType.Filled:
                DrawFilled(renderer, sprite, r, color);
                break;
            default:
                if (sprite == null)
                {
                    renderer.DrawRect(r, color);
                }
                else
                {
                    renderer.DrawTexture(sprite.Texture, sprite.Rect, r, color);
                }

                break;
        }
    }

    /// <summary>
    /// Returns the largest centred rect of the given width/height ratio. A 200 x 100 rect with
    /// aspect 1 becomes 100 x 100, moved right by 50.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
        }

        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
    }

    private static void DrawTiled(IRenderer renderer, Sprite sprite, Rect r, Color color, float unit)
    {
        // At least one pixel per tile, because a step of zero would never end the loops below.
        float tw = MathF.Max(sprite.Size.X * unit, 1f);
        float th = MathF.Max(sprite.Size.Y * unit, 1f);
        // Tiles are drawn whole from the top left and the clip trims the overhang: 40 wide tiles
        // in a width of 100 start at 0, 40 and 80, and the last loses 20. The push needs its
        // matching pop.
        renderer.PushClip(r);
        for (float y = r.Y; y < r.YMax; y += th)
        {
            for (float x = r.X; x < r.XMax; x += tw)
            {
                renderer.DrawTexture(sprite.Texture, sprite.Rect, new Rect(x, y, tw, th), color);
            }
        }

        renderer.PopClip();
    }

    private void DrawFilled(IRenderer renderer, Sprite? sprite, Rect r, Color color)
    {
        float f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }

        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            // The source is cropped by the same fraction as the destination, so the sprite is
            // uncovered, not squashed. Filling 0.25 from the right of a 200 wide rect draws its
            // last 50 pixels, with the last 16 of a 64 pixel sprite.
            Rect src = sprite?.Rect ?? default;
            Rect dest;
            if (FillMethod == FillMethod.Horizontal)
            {
                bool fromRight = FillOrigin == 1;
                float w = r.Width * f;
                dest = new Rect(fromRight ? r.XMax - w : r.X, r.Y, w, r.Height);
                float sw = src.Width * f;
                src = new Rect(fromRight ? src.XMax - sw : src.X, src.Y, sw, src.Height);
            }
            else
            {
                // Screen y runs down: "from the bottom" keeps the lower part.
                bool fromTop = FillOrigin == 1;
                float h = r.Height * f;
                dest = new Rect(r.X, fromTop ? r.Y : r.YMax - h, r.Width, h);
                float sh = src.Height * f;
                src = new Rect(src.X, fromTop ? src.Y : src.YMax - sh, src.Width, sh);
            }

            if (sprite == null)
            {
                renderer.DrawRect(dest, color);
            }
            else
            {
                renderer.DrawTexture(sprite.Texture, src, dest, color);
            }

            return;
        }

        DrawPie(renderer, r, color, f);
    }

    private void DrawPie(IRenderer renderer, Rect r, Color color, float f)
    {
        // Angles in screen space (y down), degrees from the +x axis, measured clockwise.
        float span = FillMethod switch
        {
            FillMethod.Radial90 => 90f,
            FillMethod.Radial180 => 180f,
            _ => 360f,
        };
        // The mask wraps other values into 0..3, so 5 acts as 1. As y runs down, 90 degrees points
        // to the bottom.
        float start = (FillOrigin & 3) switch
        {
            0 => 90f,
            1 => 0f,
            2 => 270f,
            _ => 180f,
        };
        Vector2 centre = r.Center;
        Vector2 radius = r.Size * 0.5f;
        // A quarter pie is centred on the bottom left corner with the full rect as its radius.
        // Clockwise, it opens from straight up towards the right.
        if (FillMethod == FillMethod.Radial90)
        {
            centre = new Vector2(r.X, r.YMax);
            radius = r.Size;
            start = -90f;
        }

        float sweep = span * f * (FillClockwise ? 1f : -1f);
        // One triangle per 7.5 degrees or less, and never fewer than two: a half-filled full
        // circle sweeps 180 degrees in 24 steps.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 7.5f));
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < steps; i++)
        {
            // Both angles are computed from the index, not accumulated, so neighbouring triangles
            // share the same edge and leave no gaps.
            float a0 = (start + (sweep * i / steps)) * MathF.PI / 180f;
            float a1 = (start + (sweep * (i + 1) / steps)) * MathF.PI / 180f;
            tri[0] = centre;
            // Separate x and y radii make the pie an ellipse when the rect is not square.
            tri[1] = centre + new Vector2(MathF.Cos(a0) * radius.X, MathF.Sin(a0) * radius.Y);
            tri[2] = centre + new Vector2(MathF.Cos(a1) * radius.X, MathF.Sin(a1) * radius.Y);
            renderer.DrawPolygon(tri, color);
        }
    }
}
