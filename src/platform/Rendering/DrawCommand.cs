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

    /// <summary>A UI graphic's triangles drawn through its custom shader; Dest is the screen box around them.</summary>
    UiMesh,
}

/// <summary>
/// One recorded draw call of the headless renderer: what, where (dest in target pixels), the colour,
/// the clip in force (null when unclipped), the texture or text involved, and the target (null = screen);
/// for meshes also the mesh, sub-mesh, material and local-to-world matrix; for UI meshes the triangles.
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
    MeshDrawInfo? Mesh = null,
    UiMeshDrawInfo? UiMesh = null)
{
    /// <summary>Whether any of it lands inside its clip (a draw wholly clipped away shows nothing).</summary>
    public bool IsVisible => Clip is not { } c || Rect.Intersect(c, Dest).Width > 0;
}

/// <summary>The 3D part of a recorded mesh draw.</summary>
public sealed record MeshDrawInfo(Mesh Mesh, int SubMesh, Material Material, System.Numerics.Matrix4x4 World, Camera Camera, RendererComponent? Source);

/// <summary>
/// The UI part of a recorded custom-shader draw: the triangles as drawn (after mesh modifiers), a copy of
/// the material as it was at the draw (its uniforms), and the map from rect space to screen pixels.
/// </summary>
public sealed record UiMeshDrawInfo(UIVertex[] Vertices, Material Material, System.Numerics.Matrix4x4 LocalToScreen)
{
    /// <summary>Where a vertex lands in target pixels.</summary>
    public System.Numerics.Vector2 ScreenPoint(int index)
    {
        System.Numerics.Vector3 p = Vertices[index].Position;
        System.Numerics.Vector3 s = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(p.X, p.Y, 0f), LocalToScreen);
        return new System.Numerics.Vector2(s.X, s.Y);
    }
}
