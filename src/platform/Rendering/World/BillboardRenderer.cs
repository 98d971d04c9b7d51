using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

public enum BillboardMode
{
    /// <summary>Always faces the camera squarely.</summary>
    FaceCamera,

    /// <summary>Turns about its own up axis only (trees, people standing on the ground).</summary>
    Upright,
}

/// <summary>
/// A sprite or texture drawn as a quad in the 3D world that turns to face each camera, depth-tested
/// against the meshes and blended (transparent queue unless its material says otherwise). Its size is
/// <see cref="Size"/> world units, or the sprite's pixels over its pixels per unit, times the object's
/// scale; the pivot of the sprite sits on the object's position.
/// Lifecycle as <see cref="RendererComponent"/>; main thread only.
/// </summary>
public sealed class BillboardRenderer : RendererComponent
{
    private Material? _own;

    public Sprite? Sprite;

    /// <summary>Drawn whole when no sprite is set.</summary>
    public Texture? Texture;

    public Color Color = Color.White;

    /// <summary>Width and height in world units; zero takes the sprite's own size (or 1 x 1).</summary>
    public Vector2 Size;

    public BillboardMode Mode = BillboardMode.FaceCamera;

    internal override bool IsWorldGeometry => true;

    internal override int SortQueue => SharedMaterial?.RenderQueue ?? Shader.TransparentQueue;

    public Vector2 WorldSize
    {
        get
        {
            if (Size != Vector2.Zero)
            {
                return Size;
            }

            return Sprite is { } s ? s.Size / s.PixelsPerUnit : Vector2.One;
        }
    }

    public override void DrawWorld(CameraDrawContext context)
    {
        Texture? texture = Sprite?.Texture ?? Texture;
        if (context.World is not { } world || texture is null || texture.IsDisposed || Color.A <= 0f)
        {
            return;
        }

        Vector3 position = Transform.Position;
        Vector3 scale = Transform.LossyScale;
        Vector2 size = WorldSize * new Vector2(scale.X, scale.Y);
        Transform cam = context.Camera.Transform;
        Vector3 right;
        Vector3 up;
        if (Mode == BillboardMode.Upright)
        {
            up = Transform.Up;
            Vector3 toCamera = cam.Position - position;
            right = Vector3.Cross(up, -toCamera);
            right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : cam.Right;
        }
        else
        {
            right = cam.Right;
            up = cam.Up;
        }

        Vector3 forward = Vector3.Cross(right, up);
        Vector2 pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        // The quad spans -0.5..0.5; move it so the pivot (top-left based, y down) is on the position.
        Vector3 centre = position + (right * ((0.5f - pivot.X) * size.X)) + (up * ((pivot.Y - 0.5f) * size.Y));
        var m = new Matrix4x4(
            right.X * size.X, right.Y * size.X, right.Z * size.X, 0,
            up.X * size.Y, up.Y * size.Y, up.Z * size.Y, 0,
            forward.X, forward.Y, forward.Z, 0,
            centre.X, centre.Y, centre.Z, 1);
        if (!context.IsVisible(new Bounds(centre, new Vector3(MathF.Max(size.X, size.Y)))))
        {
            return;
        }

        Material material = SharedMaterial ?? (_own ??= new Material("Sprites/Default") { Name = "Billboard" });
        if (!ReferenceEquals(material.MainTexture, texture) && ReferenceEquals(material, _own))
        {
            material.MainTexture = texture;
        }

        Vector4 uv = MeshDraw.FullTexture;
        if (Sprite is { } s)
        {
            uv = new Vector4(s.Rect.Width / texture.Width, s.Rect.Height / texture.Height, s.Rect.X / texture.Width, s.Rect.Y / texture.Height);
        }

        Color tint = Color;
        world.DrawMesh(new MeshDraw(PrimitiveMeshes.Get(PrimitiveType.Quad), 0, m, material, tint, uv, this));
    }
}
