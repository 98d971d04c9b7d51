using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// The 3D side of a renderer: a camera opens a world pass with its view, projection, viewport and the
/// scene's lights, draws meshes with depth, and closes it before the 2D drawing goes on. Both the
/// window and the headless recorder implement it. Matrices use row vectors (p * M) like
/// System.Numerics; view space looks along +z with +y up. Main thread only, between BeginFrame/EndFrame.
/// </summary>
public interface IRenderer3D
{
    void BeginWorld(in WorldView view);

    /// <summary>Clears only the depth inside the current clip (a camera that draws over another's picture).</summary>
    void ClearDepth();

    void DrawMesh(in MeshDraw draw);

    void EndWorld();
}

/// <summary>What a camera hands to the renderer for one world pass.</summary>
public readonly struct WorldView
{
    public WorldView(Camera camera, Matrix4x4 view, Matrix4x4 projection, Rect viewport, WorldLighting lighting)
    {
        Camera = camera;
        View = view;
        Projection = projection;
        Viewport = viewport;
        Lighting = lighting;
    }

    public Camera Camera { get; }

    /// <summary>World to view space (+z forward).</summary>
    public Matrix4x4 View { get; }

    /// <summary>View space to clip space over the camera's own viewport (x, y, z in -1..1 after the divide).</summary>
    public Matrix4x4 Projection { get; }

    /// <summary>The camera's viewport in pixels of the current target (top-left origin).</summary>
    public Rect Viewport { get; }

    public WorldLighting Lighting { get; }

    public Matrix4x4 ViewProjection => View * Projection;
}

/// <summary>One mesh draw: which sub-mesh, where, with which material, a tint and a texture scale and offset.</summary>
public readonly struct MeshDraw
{
    public MeshDraw(Mesh mesh, int subMesh, Matrix4x4 world, Material material, Color tint, Vector4 uvScaleOffset, RendererComponent? source = null)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        World = world;
        Material = material;
        Tint = tint;
        UvScaleOffset = uvScaleOffset;
        Source = source;
    }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    /// <summary>Local to world (row vectors).</summary>
    public Matrix4x4 World { get; }

    public Material Material { get; }

    /// <summary>Multiplied into the material colour (a billboard's or a renderer's own colour).</summary>
    public Color Tint { get; }

    /// <summary>Texture coordinates become uv * (x, y) + (z, w): the part of the texture shown.</summary>
    public Vector4 UvScaleOffset { get; }

    public RendererComponent? Source { get; }

    public static Vector4 FullTexture => new(1, 1, 0, 0);
}

/// <summary>
/// The lights of one world pass, gathered once per camera: the ambient term and the strongest
/// directional and point lights (colour already multiplied by intensity). Reused between frames.
/// </summary>
public sealed class WorldLighting
{
    private readonly List<Light> _scratch = new();

    public AmbientMode AmbientMode { get; private set; } = AmbientMode.Flat;

    public Color AmbientSky { get; private set; }

    public Color AmbientEquator { get; private set; }

    public Color AmbientGround { get; private set; }

    public int DirectionalCount { get; private set; }

    public int PointCount { get; private set; }

    /// <summary>Direction each light travels (unit length).</summary>
    public Vector3[] DirectionalDirections { get; } = new Vector3[Light.MaxDirectional];

    public Color[] DirectionalColors { get; } = new Color[Light.MaxDirectional];

    public Vector3[] PointPositions { get; } = new Vector3[Light.MaxPoint];

    public Color[] PointColors { get; } = new Color[Light.MaxPoint];

    public float[] PointRanges { get; } = new float[Light.MaxPoint];

    /// <summary>Reads the enabled lights and the render settings.</summary>
    public void Gather()
    {
        float k = RenderSettings.AmbientIntensity;
        AmbientMode = RenderSettings.AmbientMode == AmbientMode.Trilight ? AmbientMode.Trilight : AmbientMode.Flat;
        AmbientSky = Scale(RenderSettings.AmbientSkyColor, k);
        AmbientEquator = Scale(RenderSettings.AmbientEquatorColor, k);
        AmbientGround = Scale(RenderSettings.AmbientGroundColor, k);
        Light.Collect(_scratch);
        // The sun first, then the brightest: what a fixed number of light slots can hold.
        _scratch.Sort(static (a, b) =>
        {
            int sun = (b == RenderSettings.Sun).CompareTo(a == RenderSettings.Sun);
            return sun != 0 ? sun : b.Intensity.CompareTo(a.Intensity);
        });
        DirectionalCount = 0;
        PointCount = 0;
        foreach (Light l in _scratch)
        {
            Color c = Scale(l.Color, l.Intensity);
            if (l.Type == LightType.Directional && DirectionalCount < Light.MaxDirectional)
            {
                DirectionalDirections[DirectionalCount] = Vector3.Normalize(l.Direction);
                DirectionalColors[DirectionalCount++] = c;
            }
            else if (l.Type == LightType.Point && PointCount < Light.MaxPoint)
            {
                PointPositions[PointCount] = l.Transform.Position;
                PointRanges[PointCount] = MathF.Max(l.Range, 1e-4f);
                PointColors[PointCount++] = c;
            }
        }

        _scratch.Clear();
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);
}
