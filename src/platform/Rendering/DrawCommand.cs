using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

public enum DrawKind
{
    Clear,
    Rect,
    RectOutline,
    RoundedRect,
    Texture,
    NineSlice,
    RenderTexture,
    Text,
    Line,
    Circle,
    Polygon,
}

/// <summary>
/// One recorded draw call of the headless renderer: what, where (dest in target pixels), the colour,
/// the clip in force (null when unclipped), the texture or text involved, and the target (null = screen).
/// </summary>
public sealed record DrawCommand(
    DrawKind Kind,
    Rect Dest,
    Color Color,
    Rect? Clip,
    Texture? Texture = null,
    Sprite? Sprite = null,
    string? Text = null,
    RenderTexture? Target = null)
{
    /// <summary>Whether any of it lands inside its clip (a draw wholly clipped away shows nothing).</summary>
    public bool IsVisible => Clip is not { } c || Rect.Intersect(c, Dest).Width > 0;
}
