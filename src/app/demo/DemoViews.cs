/*
 * Holds the demo's drawable views, each painting itself in pixels when the renderer calls Draw.
 * The base class adds them to the draw list and removes them, so a view only reads its properties
 * and its transform on each call. Changes made by an animator therefore show at the next draw,
 * with no notification.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.App.Demo;

/// <summary>The background: a two-band fill and a 9-sliced panel filling the lower part of the screen.</summary>
public sealed class BackdropView : ScreenDrawable
{
    public Sprite? Panel { get; set; }

    public override void Draw(IRenderer renderer)
    {
        float w = renderer.Width;
        float h = renderer.Height;
        renderer.DrawRect(new Rect(0, 0, w, h * 0.5f), Color.FromHex("#1B1B2F"));
        renderer.DrawRect(new Rect(0, h * 0.5f, w, h * 0.5f), Color.FromHex("#162447"));
        if (Panel is not null)
        {
            // The panel keeps 24 pixels free on each side and spans 58% to 92% of the height.
            renderer.DrawNineSlice(Panel, new Rect(24, h * 0.58f, w - 48, h * 0.34f), Color.White);
        }
    }
}

/// <summary>Draws a sprite centred on its object's position, turned by the object's rotation about Z.</summary>
public sealed class SpriteView : ScreenDrawable
{
    public Sprite? Sprite { get; set; }

    public Vector2 Size { get; set; } = new(128, 128);

    public Color Tint { get; set; } = Color.White;

    public override void Draw(IRenderer renderer)
    {
        if (Sprite is null)
        {
            return;
        }

        Vector3 p = Transform.Position;
        Quaternion q = Transform.Rotation;
        // Extracts the turn about Z from the quaternion. For a pure quarter turn W and Z are both
        // about 0.707, giving Atan2(1, 0), which is 90 degrees.
        float degrees = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)))) * (180f / MathF.PI);
        Vector3 s = Transform.LossyScale;
        // Uses the scale including parents, so a pulse of 1.06 draws 128 pixels as about 136,
        // still centred on the position.
        Vector2 size = Size * new Vector2(s.X, s.Y);
        Rect dest = new(p.X - (size.X / 2), p.Y - (size.Y / 2), size.X, size.Y);
        renderer.DrawTexture(Sprite.Texture, Sprite.Rect, dest, Tint, degrees, size / 2);
    }
}

/// <summary>A line of text centred horizontally on its object's position.</summary>
public sealed class LabelView : ScreenDrawable
{
    public string Text { get; set; } = "";

    public float Size { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public override void Draw(IRenderer renderer)
    {
        Vector3 p = Transform.Position;
        // Measured on each draw, so a changed text or size stays centred; only the horizontal
        // position is adjusted.
        Vector2 extent = renderer.Metrics.MeasureText(null, Text, Size);
        renderer.DrawText(null, Text, new Vector2(p.X - (extent.X / 2), p.Y), Size, Color);
    }
}

/// <summary>A row of dots inside a clip: shows shapes and clipping.</summary>
public sealed class DotsView : ScreenDrawable
{
    public float Phase { get; set; }

    public override void Draw(IRenderer renderer)
    {
        Vector3 p = Transform.Position;
        Rect clip = new(p.X - 200, p.Y - 30, 400, 60);
        renderer.DrawRoundedRect(clip, 16, Color.FromHex("#1F4068"));
        renderer.PushClip(clip);
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 70 equal the 560 wrap, so spacing stays even. Dots jump from 320
            // right of centre to 240 left, both beyond the clip's 200 even with their radius of
            // 18, so the jump is hidden.
            float x = p.X - 240 + (((i * 70) + (Phase * 120)) % 560);
            Color c = Color.Lerp(Color.FromHex("#E43F5A"), Color.FromHex("#43BCCD"), i / 7f);
            renderer.DrawCircle(new Vector2(x, p.Y), 18, c);
        }

        renderer.PopClip();
    }
}
