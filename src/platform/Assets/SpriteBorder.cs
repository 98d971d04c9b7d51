namespace Marquee.Platform.Assets;

/// <summary>9-slice border widths in texture pixels, measured inwards from each edge of a sprite.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsZero => Left == 0f && Top == 0f && Right == 0f && Bottom == 0f;
}
