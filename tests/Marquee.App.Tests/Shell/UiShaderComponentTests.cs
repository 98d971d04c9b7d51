/*
 * Tests the glow and circle components through the data they hand to the shaders. Most tests build
 * a one-image canvas with Scene, add the component and a material, and read the recorded draw
 * command back through DrawnMesh. The edge cases of the glow skip the host and call ModifyMesh on
 * a hand-made triangle. One last test draws both effects in a real window and compares the picture
 * with a stored reference.
 */
using System.Numerics;
using Marquee.App.Gallery;
using Marquee.App.Shell;
using Marquee.App.Tests.Social;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Shell;

/// <summary>The glow's vertex channels, the circle's uniforms, and both shaders in the real window.</summary>
public sealed class UiShaderComponentTests
{
    /// <summary>
    /// Four different values, so a swapped channel shows up: red, green and blue are expected in
    /// the vertex normal and alpha in the position's Z.
    /// </summary>
    private static readonly Color Glow = new(0.2f, 0.4f, 0.6f, 0.5f);

    // The 20x10 quad (pivot in the middle, uv 0..1 from the top-left) grown by 3: vertex, position, first and second uv.
    public static TheoryData<int, Vector2, Vector2, Vector2> QuadVertices => new()
    {
        { 0, new(-13, -8), new(-0.15f, 1.3f), new(0.15f, 0.3f) },
        { 1, new(-13, 8), new(-0.15f, -0.3f), new(0.15f, 0.3f) },
        { 2, new(13, 8), new(1.15f, -0.3f), new(0.15f, 0.3f) },
        { 3, new(13, 8), new(1.15f, -0.3f), new(0.15f, 0.3f) },
        { 4, new(13, -8), new(1.15f, 1.3f), new(0.15f, 0.3f) },
        { 5, new(-13, -8), new(-0.15f, 1.3f), new(0.15f, 0.3f) },
    };

    /// <summary>
    /// The half size of 10 by 5 grows by 3 to 13 by 8. One unit is 1/20 of the uv across and 1/10
    /// up, so 3 units move it by 0.15 and 0.3. V runs downwards, which is why the lower left corner
    /// goes from 1 to 1.3. The quad is two triangles, so corners 0 and 5, and 2 and 3, repeat.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuadVertices))]
    public void The_glow_grows_a_drawn_quad_and_writes_its_channels(int index, Vector2 position, Vector2 uv0, Vector2 uv1)
    {
        (HeadlessHost host, Image image) = Scene(pixels: true, 20, 10);
        UIGlow glow = image.Object.AddComponent<UIGlow>();
        glow.m_glowColor = Glow;
        image.Material = new Material(VisualShaders.Glow);
        UiMeshDrawInfo drawn = DrawnMesh(host);

        Assert.Equal(6, drawn.Vertices.Length);
        UIVertex v = drawn.Vertices[index];
        AssertNear(new Vector3(position, 0.5f), v.Position);
        AssertNear(new Vector3(0.2f, 0.4f, 0.6f), v.Normal);
        // The tangent carries the sprite's uv bounds as left, top, right, bottom; a whole texture
        // gives 0, 0, 1, 1.
        AssertNear(new Vector4(0, 0, 1, 1), v.Tangent);
        AssertNear(new Vector4(uv0, 0, 0), v.Uv0);
        AssertNear(new Vector4(uv1, 0, 0), v.Uv1);
        Assert.Equal(Color.White, v.Color);
        // 3 units grown on a pixel canvas centred on the 540x960 screen.
        Vector2 screen = drawn.ScreenPoint(index);
        // Canvas Y points up and screen Y down, hence the minus: vertex 0 at (-13, -8) lands on
        // (257, 488).
        AssertNear(new Vector2(270 + position.X, 480 - position.Y), screen);
    }

    [Fact]
    public void On_a_sprite_of_an_atlas_the_glow_keeps_to_the_sprite_and_scales_its_uv_move()
    {
        (HeadlessHost host, Image image) = Scene(pixels: true, 20, 10);
        var atlas = new Texture(64, 32);
        // The sprite starts 16 of 64 pixels in and 8 of 32 down, and covers half the texture each
        // way, so its uv runs from 0.25 to 0.75 on both axes.
        image.Sprite = new Sprite(atlas, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f));
        image.Object.AddComponent<UIGlow>();
        image.Material = new Material(VisualShaders.Glow);
        UIVertex lowerLeft = DrawnMesh(host).Vertices[0];

        AssertNear(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), lowerLeft.Tangent);
        // 0.5 of the texture over 20 units across, 0.5 over 10 up; grown by the default 3.
        AssertNear(new Vector4(0.25f - 0.075f, 0.75f + 0.15f, 0, 0), lowerLeft.Uv0);
        AssertNear(new Vector4(0.075f, 0.15f, 0, 0), lowerLeft.Uv1);
        // No colour or size is set here, so these are the defaults: alpha 0.6 in Z, black in the
        // normal, and a growth of 3.
        AssertNear(new Vector3(-13, -8, 0.6f), lowerLeft.Position);
        AssertNear(Vector3.Zero, lowerLeft.Normal);
    }

    /// <summary>
    /// Settles the tie in choosing which edge gives the uv change across and which gives the one
    /// up. Both edges are the square root of 2 long, so with k as below the change per unit is
    /// (k/2, -k) across and (k/2, k) up. A moves left and down, which gives (-k, 0). B moves left
    /// and up, which adds (0, 2k), and C moves right and down, which adds (0, -2k).
    /// </summary>
    [Fact]
    public void When_both_edges_lean_alike_the_second_edge_is_the_horizontal_one()
    {
        // A->B and B->C have the same |x| per unit; B->C gives the uv change across, A->B the one up.
        UiMesh mesh = Triangle((new(0, 0), new(0, 0)), (new(1, 1), new(0.1f, 0.2f)), (new(2, 0), new(0.2f, 0)));
        new UIGlow { m_size = 1f }.ModifyMesh(mesh);

        float k = 0.2f / MathF.Sqrt(2f);
        AssertNear(new Vector4(-k, 0, 0, 0), mesh[0].Uv0);
        AssertNear(new Vector4(0.1f, 0.2f + (2 * k), 0, 0), mesh[1].Uv0);
        AssertNear(new Vector4(0.2f, -2 * k, 0, 0), mesh[2].Uv0);
        AssertNear(new Vector3(-1, -1, 0.6f), mesh[0].Position);
        // B lies exactly on the middle of the triangle's width, x = 1 between 0 and 2, and a
        // vertex there is moved to the left.
        AssertNear(new Vector3(0, 2, 0.6f), mesh[1].Position);
        AssertNear(new Vector3(3, -1, 0.6f), mesh[2].Position);
    }

    /// <summary>
    /// The columns are position and uv of A, B and C, then the expected first uv of A and C. In
    /// both rows the one usable edge changes u by 1 over 10 units, so a growth of 2 moves it by
    /// 0.2, to -0.2 at A and 1.2 at C. In the first row, dividing by the short edge would give a
    /// change of 100,000 per unit.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> ShortEdges => new()
    {
        // B->C shorter than 0.00001 (with a uv change along it): it adds nothing up, A->B is across.
        { new(0, 0), new(0, 0), new(10, 0), new(1, 0), new(10, 0.000005f), new(1, 0.5f), new(-0.2f, 0), new(1.2f, 0.5f) },
        // A and B in one place: no direction, no uv change per unit (not a division by zero).
        { new(0, 0), new(0, 0), new(0, 0), new(0, 0), new(10, 0), new(1, 0), new(-0.2f, 0), new(1.2f, 0) },
    };

    [Theory]
    [MemberData(nameof(ShortEdges))]
    public void An_edge_shorter_than_the_limit_counts_as_no_direction_and_no_uv_change(Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Vector2 uv0A, Vector2 uv0C)
    {
        UiMesh mesh = Triangle((a, uvA), (b, uvB), (c, uvC));
        new UIGlow { m_size = 2f }.ModifyMesh(mesh);

        for (int i = 0; i < 3; i++)
        {
            // B has no expected values below, so this is where a NaN or infinity in it would be
            // caught.
            Assert.True(float.IsFinite(mesh[i].Uv0.X) && float.IsFinite(mesh[i].Uv0.Y) && float.IsFinite(mesh[i].Uv1.X) && float.IsFinite(mesh[i].Uv1.Y), $"vertex {i}: {mesh[i].Uv0}");
        }

        AssertNear(new Vector4(uv0A, 0, 0), mesh[0].Uv0);
        AssertNear(new Vector4(uv0C, 0, 0), mesh[2].Uv0);
        AssertNear(new Vector4(0.2f, 0, 0, 0), mesh[2].Uv1);
    }

    /// <summary>
    /// One pixel in uv is 1 over the drawn pixel size: 1/200 and 1/100 on the pixel canvas, 1/100
    /// and 1/50 on the scaled one. The thickness of 10 counts in screen pixels and is divided by
    /// the width, giving 10/200 = 0.05 and 10/100 = 0.1.
    /// </summary>
    [Theory]
    // A pixel canvas: 200x100 units are 200x100 pixels.
    [InlineData(true, 0.005f, 0.01f, 0.05f)]
    // The 1080x1920 reference on a 540x960 screen: 100x50 pixels.
    [InlineData(false, 0.01f, 0.02f, 0.1f)]
    public void The_circle_sets_one_pixel_in_uv_and_the_ring_thickness_on_the_drawn_material(bool pixels, float lu, float lv, float thickness)
    {
        (HeadlessHost host, Image image) = Scene(pixels, 200, 100);
        image.Object.AddComponent<UIAACircle>().Thickness = 10f;
        image.Material = new Material(VisualShaders.AACircle);
        Material drawn = DrawnMesh(host).Material;

        Assert.Equal(lu, drawn.GetFloat("_LU"), 5);
        Assert.Equal(lv, drawn.GetFloat("_LV"), 5);
        Assert.Equal(thickness, drawn.GetFloat("_Thickness"), 5);

        // A resize reaches the uniforms in the frame it is drawn.
        image.RectTransform.SizeDelta = new Vector2(400, 100);
        // Twice the width halves the uv step across, for example from 0.005 to 0.0025. DrawnMesh
        // steps the host again, so this reads a newly drawn material.
        Assert.Equal(lu / 2f, DrawnMesh(host).Material.GetFloat("_LU"), 5);
    }

    [SkippableFact]
    public void A_glowing_button_and_an_anti_aliased_ring_in_the_window()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        var engine = new Engine();
        try
        {
            // The row is wrapped in a registered scene, so that loading by name builds it on the
            // engine that the window then runs.
            SceneManager.RegisterSource("GlowRow", _ =>
            {
                UiSystem.Install(Engine.Current);
                Renderer.ClearColor = UiTheme.Background;
                Canvas canvas = UiFactory.CreateCanvas("Canvas");
                RectTransform column = UiFactory.CreateRect("Column", canvas.Object);
                column.Stretch(56, 850, 56, 850);
                column.Object.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
                GalleryGlowRow.Build(column.Object);
            });
            SceneManager.LoadScene("GlowRow");
            ReferencePictures.AssertMatches(SocialScreenshotTests.Shoot(engine, "glow-row"), "shell-glow-and-ring");
        }
        finally
        {
            Renderer.Reset(null);
        }
    }

    /// <summary>
    /// Makes a 540 by 960 host with one image in the middle of a canvas. With pixels set, one unit
    /// is one pixel; otherwise the canvas scales from its reference size and a unit is half a
    /// pixel. The material and effect are left to the caller.
    /// </summary>
    private static (HeadlessHost Host, Image Image) Scene(bool pixels, float w, float h)
    {
        var host = new HeadlessHost(540, 960);
        UiSystem.Install(host.Engine);
        Canvas canvas = UiFactory.CreateCanvas("Canvas");
        if (pixels)
        {
            canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        }

        RectTransform rt = UiFactory.CreateRect("Shape", canvas.Object, w, h);
        return (host, rt.Object.AddComponent<Image>());
    }

    private static UiMeshDrawInfo DrawnMesh(HeadlessHost host)
    {
        host.Renderer.Record = true;
        // The circle reads the layout of the frame before (it runs before the canvas lays out).
        host.StepFrames(2);
        // Single fails if nothing or more than one mesh was drawn, so a test scene must hold
        // exactly one UI mesh. It also relies on the command list covering one frame, as two were
        // stepped.
        return Assert.Single(host.Renderer.Commands, c => c.Kind == DrawKind.UiMesh).UiMesh!;
    }

    /// <summary>
    /// Wraps three corners in a mesh, in the order A, B, C, because the glow reads its directions
    /// from the edges A to B and B to C.
    /// </summary>
    private static UiMesh Triangle((Vector2 P, Vector2 Uv) a, (Vector2 P, Vector2 Uv) b, (Vector2 P, Vector2 Uv) c)
    {
        var mesh = new UiMesh();
        mesh.AddTriangle(UIVertex.At(a.P, a.Uv, Color.White), UIVertex.At(b.P, b.Uv, Color.White), UIVertex.At(c.P, c.Uv, Color.White));
        return mesh;
    }

    /// <summary>
    /// The limit applies to the distance between the vectors, not to each component. A NaN fails as
    /// well, since comparing it gives false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
