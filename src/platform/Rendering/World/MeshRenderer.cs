using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> in 3D with depth, one material per sub-mesh
/// (the mesh's own materials from its model file when the renderer has none, else a white "Standard").
/// Cameras skip it when its world <see cref="Bounds"/> lies outside their view. Sorting: opaque
/// materials (render queue below 2500) first, near to far; then transparent ones far to near; within a
/// queue a lower <see cref="RendererComponent.SortingOrder"/> draws first.
/// Lifecycle as <see cref="RendererComponent"/>; main thread only.
/// </summary>
public class MeshRenderer : RendererComponent
{
    private static Material? _fallback;
    private MeshFilter? _filter;

    /// <summary>Multiplied into every material's colour for this renderer only (no material copy needed).</summary>
    public Color Color = Color.White;

    /// <summary>The mesh drawn now, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || !_filter.IsAlive)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.DrawnMesh;
        }
    }

    /// <summary>The world box around the drawn mesh (a point at the object's position without one).</summary>
    public Bounds Bounds => Mesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, Vector3.Zero);

    internal override bool IsWorldGeometry => true;

    internal override Vector3 SortPosition => Bounds is { IsInfinite: false } b ? b.Center : Transform.Position;

    internal override int SortQueue => MaterialFor(0, Mesh)?.RenderQueue ?? Shader.GeometryQueue;

    /// <summary>The white "Standard" material drawn where none is set (shared: copy it before changing it).</summary>
    public static Material DefaultMaterial => _fallback ??= new Material("Standard") { Name = "Default-Material" };

    /// <summary>
    /// Where the material's vertex program draws a world point (the CPU twin of a custom shader, so
    /// game code can ask where a bent road runs); unchanged for the built-in shaders.
    /// </summary>
    public Vector3 DrawnPosition(Vector3 world, int materialIndex = 0) =>
        MaterialFor(materialIndex, Mesh) is { } m ? m.Shader.TransformVertex(world, m) : world;

    public override void DrawWorld(CameraDrawContext context)
    {
        if (context.World is not { } world || Mesh is not { IsDisposed: false } mesh || mesh.VertexCount == 0)
        {
            return;
        }

        if (!context.IsVisible(Bounds))
        {
            return;
        }

        Matrix4x4 m = Transform.LocalToWorld;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            if (MaterialFor(i, mesh) is { } material)
            {
                world.DrawMesh(new MeshDraw(mesh, i, m, material, Color, MeshDraw.FullTexture, this));
            }
        }
    }

    private Material? MaterialFor(int index, Mesh? mesh)
    {
        Material?[] own = SharedMaterialsView;
        if (own.Length > 0)
        {
            // Instances made through Materials win over the shared ones.
            return index < own.Length ? InstanceOrShared(index) : null;
        }

        if (mesh is { DefaultMaterials.Length: > 0 } withOwn)
        {
            return index < withOwn.DefaultMaterials.Length ? withOwn.DefaultMaterials[index] : null;
        }

        return DefaultMaterial;
    }
}
