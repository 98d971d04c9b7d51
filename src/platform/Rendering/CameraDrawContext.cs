using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// What a <see cref="RendererComponent"/> needs to draw itself for one camera: the renderer (already
/// clipped to the camera's viewport or drawing into its target) and the projection to target pixels.
/// Valid only during the camera's draw.
/// </summary>
public readonly struct CameraDrawContext
{
    public CameraDrawContext(Camera camera, IRenderer renderer)
    {
        Camera = camera;
        Renderer = renderer;
    }

    public Camera Camera { get; }

    public IRenderer Renderer { get; }

    /// <summary>World point to target pixels (x, y, top-left origin) and depth in front of the camera (z).</summary>
    public Vector3 ToScreen(Vector3 world) => Camera.WorldToScreenPoint(world);

    /// <summary>Pixels covered by one world unit at this point (for sizes and widths).</summary>
    public float PixelsPerUnit(Vector3 world) => Camera.PixelsPerUnitAt(world);

    /// <summary>Whether the point lies between the near and far planes.</summary>
    public bool InDepthRange(float depth) => depth >= Camera.NearClipPlane && depth <= Camera.FarClipPlane;
}
