namespace Marquee.Platform.Rendering;

public enum ShadowResolution
{
    Low,
    Medium,
    High,
    VeryHigh,
}

/// <summary>
/// Global drawing quality settings scenes set, kept for scene code: the window always draws with 4x
/// multisampling and the world has no shadows. Reset with <see cref="RenderSettings.Reset"/>.
/// Main thread only.
/// </summary>
public static class QualitySettings
{
    /// <summary>Distance from the camera up to which shadows would be drawn, in world units.</summary>
    public static float ShadowDistance { get; set; } = 40f;

    public static ShadowResolution ShadowResolution { get; set; } = ShadowResolution.Medium;

    /// <summary>Multisample count: 0 (off), 2, 4 or 8.</summary>
    public static int AntiAliasing { get; set; } = 4;

    internal static void Reset()
    {
        ShadowDistance = 40f;
        ShadowResolution = ShadowResolution.Medium;
        AntiAliasing = 4;
    }
}
