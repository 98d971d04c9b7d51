using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// What a <see cref="RendererComponent"/> needs to draw itself for one camera: the renderer (already
/// clipped to the camera's viewport or drawing into its target) and the projection to target pixels.
/// Valid only during the camera's draw.
/// </summary>
public readonly struct CameraDrawContext
{
    private readonly Matrix4x4 _viewProjection;

    public CameraDrawContext(Camera camera, IRenderer renderer)
    {
        Camera = camera;
        Renderer = renderer;
        World = null;
        _viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
    }

    internal CameraDrawContext(Camera camera, IRenderer renderer, IRenderer3D? world, Matrix4x4 viewProjection)
    {
        Camera = camera;
        Renderer = renderer;
        World = world;
        _viewProjection = viewProjection;
    }

    public Camera Camera { get; }

    public IRenderer Renderer { get; }

    /// <summary>The 3D side of the renderer while the camera's world pass is open, else null.</summary>
    public IRenderer3D? World { get; }

    /// <summary>Whether any of the world box can be inside the camera's view (false only when wholly outside one side).</summary>
    public bool IsVisible(Bounds bounds) => Frustum.MayContain(_viewProjection, bounds);

    /// <summary>World point to target pixels (x, y, top-left origin) and depth in front of the camera (z).</summary>
    public Vector3 ToScreen(Vector3 world) => Camera.WorldToScreenPoint(world);

    /// <summary>Pixels covered by one world unit at this point (for sizes and widths).</summary>
    public float PixelsPerUnit(Vector3 world) => Camera.PixelsPerUnitAt(world);

    /// <summary>Whether the point lies between the near and far planes.</summary>
    public bool InDepthRange(float depth) => depth >= Camera.NearClipPlane && depth <= Camera.FarClipPlane;
}
