using System.Numerics;

namespace Marquee.Platform.Assets;

/// <summary>
/// A region of a texture to draw: the rect in texture pixels (top-left origin), a pivot in 0..1 of
/// that rect ((0,0) top-left, (0.5,0.5) centre), optional 9-slice borders and pixels per world unit.
/// Immutable apart from its name; several sprites may share one texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.IsEmpty)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside texture {texture.Width}x{texture.Height}");
        }

        if (border.Left < 0 || border.Top < 0 || border.Right < 0 || border.Bottom < 0
            || border.Left + border.Right > rect.Width || border.Top + border.Bottom > rect.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"Borders {border} do not fit in {rect}");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The whole texture, centred pivot, no borders.</summary>
    public static Sprite Create(Texture texture, SpriteBorder border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, border) { Name = texture.Name };

    public string Name { get; set; } = "";

    public Texture Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public SpriteBorder Border { get; }

    public bool HasBorder => !Border.IsZero;

    /// <summary>Size in pixels of the region.</summary>
    public Vector2 Size => Rect.Size;
}
