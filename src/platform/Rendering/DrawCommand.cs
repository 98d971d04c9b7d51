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

    /// <summary>A mesh drawn in a camera's 3D pass; Dest is the screen box around its drawn vertices.</summary>
    Mesh,
}

/// <summary>
/// One recorded draw call of the headless renderer: what, where (dest in target pixels), the colour,
/// the clip in force (null when unclipped), the texture or text involved, and the target (null = screen);
/// for meshes also the mesh, sub-mesh, material and local-to-world matrix.
/// </summary>
public sealed record DrawCommand(
    DrawKind Kind,
    Rect Dest,
    Color Color,
    Rect? Clip,
    Texture? Texture = null,
    Sprite? Sprite = null,
    string? Text = null,
    RenderTexture? Target = null,
    MeshDrawInfo? Mesh = null)
{
    /// <summary>Whether any of it lands inside its clip (a draw wholly clipped away shows nothing).</summary>
    public bool IsVisible => Clip is not { } c || Rect.Intersect(c, Dest).Width > 0;
}

/// <summary>The 3D part of a recorded mesh draw.</summary>
public sealed record MeshDrawInfo(Mesh Mesh, int SubMesh, Material Material, System.Numerics.Matrix4x4 World, Camera Camera, RendererComponent? Source);
