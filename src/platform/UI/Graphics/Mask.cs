namespace Marquee.Platform.UI;

/// <summary>Clips the object's children to its rect; its own graphic draws unless <see cref="ShowMaskGraphic"/> is off.</summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Clips the object's children to its rect (no graphic needed).</summary>
public sealed class RectMask2D : Component
{
}
