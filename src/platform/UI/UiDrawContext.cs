using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>What a graphic needs while it draws: the renderer, the canvas, its scale and the group alpha.</summary>
public sealed class UiDrawContext
{
    public IRenderer Renderer { get; internal set; } = null!;

    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Product of the canvas groups above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;
}
