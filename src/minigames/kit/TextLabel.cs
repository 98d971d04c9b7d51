using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// A text label in the world: centred on its object's position, its height <see cref="Size"/> world
/// units (times the object's scale), drawn in the projected pass like a sprite. Lifecycle as
/// <see cref="RendererComponent"/>.
/// </summary>
public sealed class TextLabel : RendererComponent
{
    public string Text = string.Empty;

    public float Size = 0.5f;

    public Color Color = Color.White;

    public Font? Font;

    public override void DrawWorld(CameraDrawContext context)
    {
        if (Text.Length == 0 || Color.A <= 0f)
        {
            return;
        }

        Vector3 world = Transform.Position;
        Vector3 screen = context.ToScreen(world);
        if (!context.InDepthRange(screen.Z))
        {
            return;
        }

        float pixels = Size * Transform.LossyScale.Y * context.PixelsPerUnit(world);
        if (pixels < 1f)
        {
            return;
        }

        float width = context.Renderer.Metrics.MeasureText(Font, Text, pixels).X;
        context.Renderer.DrawText(Font, Text, new Vector2(screen.X - (width / 2f), screen.Y - (pixels / 2f)), pixels, Color);
    }
}
