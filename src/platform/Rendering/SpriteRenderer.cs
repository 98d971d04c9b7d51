using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// Draws a sprite in the world at its object's transform: its size is the sprite's pixels divided by
/// its pixels per unit, its pivot sits on the object's position; tinted by <see cref="Color"/> and the
/// material's "_Color", optionally mirrored. Turning about the view axis is drawn exactly; other
/// rotations are drawn as the projected width and height. Lifecycle as <see cref="RendererComponent"/>.
/// </summary>
public sealed class SpriteRenderer : RendererComponent
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    /// <summary>Size of the sprite in world units (before the transform's scale).</summary>
    public Vector2 Size => Sprite is { } s ? s.Size / s.PixelsPerUnit : Vector2.Zero;

    public override void DrawWorld(CameraDrawContext context)
    {
        if (Sprite is not { } sprite || Color.A <= 0f)
        {
            return;
        }

        Vector2 size = Size;
        // Sprite pivots are top-left based (y down); the world is y up.
        float left = -sprite.Pivot.X * size.X;
        float top = sprite.Pivot.Y * size.Y;
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 tl = context.ToScreen(Vector3.Transform(new Vector3(left, top, 0), m));
        Vector3 tr = context.ToScreen(Vector3.Transform(new Vector3(left + size.X, top, 0), m));
        Vector3 bl = context.ToScreen(Vector3.Transform(new Vector3(left, top - size.Y, 0), m));
        if (!context.InDepthRange(tl.Z))
        {
            return;
        }

        Vector2 across = new(tr.X - tl.X, tr.Y - tl.Y);
        Vector2 down = new(bl.X - tl.X, bl.Y - tl.Y);
        float width = across.Length();
        float height = down.Length();
        if (width < 0.01f || height < 0.01f)
        {
            return;
        }

        float rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
        Rect src = sprite.Rect;
        Rect source = new(src.X, src.Y, FlipX ? -src.Width : src.Width, FlipY ? -src.Height : src.Height);
        Color tint = Color * (EffectiveMaterial?.Color ?? Color.White);
        context.Renderer.DrawTexture(sprite.Texture, source, new Rect(tl.X, tl.Y, width, height), tint, rotation, Vector2.Zero);
    }
}
