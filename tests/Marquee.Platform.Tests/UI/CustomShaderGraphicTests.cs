/*
 * Checks that a UI graphic whose material has a custom shader is drawn as a triangle mesh, and
 * that other graphics keep their flat drawing. Most tests run on a UiFixture: they set up a
 * graphic, record one step and inspect the vertices, texture and clip of the resulting command.
 * Two small mesh modifiers at the end change the triangles before they are drawn. One test needs a
 * real window and reads pixels from a captured picture, because only there does the shader itself
 * run.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.Tests.Rendering;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

/// <summary>UI graphics whose material names a custom shader draw as triangles through it, headless recorded.</summary>
public sealed class CustomShaderGraphicTests
{
    private const string Vertex = "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main() { gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0); }";
    private const string Fragment = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }";

    /// <summary>
    /// Passes the vertex colour on, so that the fragment stage can show whether the graphic's
    /// colour reached the shader.
    /// </summary>
    private const string VertexColour = "#version 330\nin vec3 vertexPosition;\nin vec4 vertexColor;\nuniform mat4 mvp;\nout vec4 tint;\nvoid main() { tint = vertexColor; gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0); }";
    /// <summary>
    /// Green comes from the vertex colour, red and blue from the _Tint uniform, so a single pixel
    /// tells whether both inputs arrived.
    /// </summary>
    private const string FragmentColour = "#version 330\nin vec4 tint;\nuniform vec4 _Tint;\nout vec4 finalColor;\nvoid main() { finalColor = vec4(_Tint.r, tint.g, _Tint.b, 1.0); }";

    private static readonly Shader Custom = new("Tests/UiFlat", Vertex, Fragment);

    [Fact]
    public void A_sprite_image_draws_its_quad_in_rect_space_with_the_sprite_uv_and_the_graphic_colour()
    {
        var ui = new UiFixture(pixels: true);
        var group = ui.Root.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        Image image = ui.Box("Shape", 30, -20, 40, 20);
        // With the pivot moved to the lower-left corner, the position (30, -20) marks that corner,
        // and the local vertices run from (0, 0) to (40, 20).
        image.RectTransform.Pivot = new Vector2(0, 0);
        image.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var texture = new Texture(64, 32);
        // The sprite covers x 16 to 48 of 64 and y 0 to 16 of 32, so u runs from 0.25 to 0.75 and
        // v from 0 to 0.5. Image y points down, so the lower vertices get v 0.5.
        image.Sprite = new Sprite(texture, new Rect(16, 0, 32, 16), new Vector2(0.5f, 0.5f));
        image.Material = new Material(Custom);
        image.Material.SetFloat("_Amount", 0.75f);
        DrawCommand drawn = Draw(ui, DrawKind.UiMesh);
        UiMeshDrawInfo mesh = drawn.UiMesh!;

        // Lower-left, upper-left, upper-right; upper-right, lower-right, lower-left; pivot at the lower-left.
        Vector2[] local = [new(0, 0), new(0, 20), new(40, 20), new(40, 20), new(40, 0), new(0, 0)];
        Vector2[] uv = [new(0.25f, 0.5f), new(0.25f, 0f), new(0.75f, 0f), new(0.75f, 0f), new(0.75f, 0.5f), new(0.25f, 0.5f)];
        Assert.Equal(6, mesh.Vertices.Length);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(new Vector3(local[i], 0f), mesh.Vertices[i].Position);
            Assert.Equal(uv[i], new Vector2(mesh.Vertices[i].Uv0.X, mesh.Vertices[i].Uv0.Y));
            // The image's own alpha of 1 is multiplied by the group's 0.5 and baked into the
            // vertex colour.
            Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), mesh.Vertices[i].Color);
        }

        // The rect's lower-left sits at (30, -20) from the centre of the 540x960 screen, y up.
        Assert.Equal(new Vector2(300, 500), mesh.ScreenPoint(0));
        // Vertex 2 is the upper-right corner: 40 to the right of 300, and 20 above 500 on a screen
        // whose y points down.
        Assert.Equal(new Vector2(340, 480), mesh.ScreenPoint(2));
        Assert.Equal(new Rect(300, 480, 40, 20), drawn.Dest);
        Assert.Same(texture, drawn.Texture);
        Assert.Equal(0.75f, mesh.Material.GetFloat("_Amount"));
    }

    /// <summary>
    /// Each row pairs a material choice with the drawing expected. "none" and "text" are markers
    /// read by the test; the other two are shader names, one of them unknown, and both must fall
    /// back to a plain rectangle.
    /// </summary>
    public static TheoryData<string, DrawKind> Flat => new()
    {
        { "none", DrawKind.Rect },
        { "Unlit/Color", DrawKind.Rect },
        { "No/SuchShader", DrawKind.Rect },
        { "text", DrawKind.Text },
    };

    [Theory]
    [MemberData(nameof(Flat))]
    public void Without_a_custom_shader_and_for_text_a_graphic_draws_flat(string material, DrawKind kind)
    {
        var ui = new UiFixture(pixels: true);
        Graphic g = material == "text"
            ? UiFactory.CreateText(ui.Root, "Label", "Hello", 32, Color.White)
            : ui.Box("Shape", 0, 0, 40, 20);
        // The text label does get the custom shader, which shows that text is drawn as text even
        // then.
        g.Material = material switch
        {
            "none" => null,
            "text" => new Material(Custom),
            _ => new Material(material),
        };
        ui.Host.Renderer.Record = true;
        ui.Step();

        Assert.Contains(ui.Host.Renderer.Commands, c => c.Kind == kind);
        Assert.DoesNotContain(ui.Host.Renderer.Commands, c => c.Kind == DrawKind.UiMesh);
    }

    [Fact]
    public void The_enabled_mesh_modifiers_change_the_triangles_in_component_order_and_a_clip_stays_in_force()
    {
        var ui = new UiFixture(pixels: true);
        ui.Root.AddComponent<RectMask2D>();
        Image image = ui.Box("Shape", 0, 0, 40, 20);
        image.Material = new Material(Custom);
        image.Object.AddComponent<KeepFirstTriangle>();
        image.Object.AddComponent<MoveRight>().By = 5f;
        image.Object.AddComponent<MoveRight>().By = 100f;
        // Index 1 is the modifier that moves by 100, as GetComponents returns them in the order
        // they were added. Switched off, it must leave no trace in the positions.
        image.Object.GetComponents<MoveRight>()[1].Enabled = false;
        DrawCommand drawn = Draw(ui, DrawKind.UiMesh);

        // The centred 40x20 quad starts at (-20, -10). One triangle is kept and moved right by 5,
        // so vertex 0 is at x -15 and vertex 2 at 20 + 5 = 25.
        Assert.Equal(3, drawn.UiMesh!.Vertices.Length);
        Assert.Equal(new Vector3(-15, -10, 0), drawn.UiMesh.Vertices[0].Position);
        Assert.Equal(new Vector3(25, 10, 0), drawn.UiMesh.Vertices[2].Position);
        // The mask sits on the canvas root, so the clip recorded with the mesh is the whole
        // 540x960 screen.
        Assert.Equal(new Rect(0, 0, 540, 960), drawn.Clip);
    }

    [Fact]
    public void A_triangle_list_must_hold_whole_triangles()
    {
        var mesh = new UiMesh();
        // Two vertices make no triangle. The call must throw and leave the mesh empty rather than
        // half filled.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([default, default]));
        Assert.Equal(0, mesh.Count);
    }

    [SkippableFact]
    public void In_the_window_the_shader_draws_in_the_canvas_order_inside_the_clip()
    {
        WindowShots.SkipWithoutDisplay();
        // Renderer state is static, so it is reset before the engine is created and again after
        // the capture, to keep this test apart from the others.
        Renderer.Reset(null);
        Engine engine = new();
        Renderer.ClearColor = Color.Black;
        Canvas canvas = UiFactory.CreateCanvas("Canvas");
        // One canvas unit is then one pixel, so the sizes below can be read directly as pixel
        // positions.
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        // A clip 200 wide round the centre; the shaded image reaches 100 past its right edge.
        RectTransform clip = UiFactory.CreateRect("Clip", canvas.Object, 200, 200);
        clip.Object.AddComponent<RectMask2D>();
        RectTransform shaded = UiFactory.CreateRect("Shaded", clip.Object, 300, 100);
        shaded.AnchoredPosition = new Vector2(50, 0);
        Image image = shaded.Object.AddComponent<Image>();
        image.Color = Color.Green;
        image.Material = new Material(new Shader("Tests/UiVertexColour", VertexColour, FragmentColour));
        image.Material.SetVector("_Tint", new Vector4(1f, 1f, 0f, 1f));
        // Drawn after it, so on top of its left end.
        RectTransform cover = UiFactory.CreateRect("Cover", clip.Object, 40, 40);
        cover.AnchoredPosition = new Vector2(-80, 0);
        cover.Object.AddComponent<Image>().Color = Color.Blue;

        Texture shot = WindowShots.Capture(engine, 3, "ui shader test");
        Renderer.Reset(null);

        // Green from the vertex colour, red from the uniform: yellow inside the clip.
        Assert.Equal((255, 255, 0), Rgb(shot.GetPixel(300, 480)));
        // On a 540x960 picture the clip spans x 170 to 370 and the shaded image x 170 to 470 and y
        // 430 to 530. So x 390 is on the image but clipped away, x 190 lies under the cover, and y
        // 560 is inside the clip but below the image.
        Assert.Equal((0, 0, 0), Rgb(shot.GetPixel(390, 480)));
        Assert.Equal((0, 0, 255), Rgb(shot.GetPixel(190, 480)));
        Assert.Equal((0, 0, 0), Rgb(shot.GetPixel(300, 560)));
    }

    /// <summary>
    /// Drops alpha, so that pixels are compared by their visible colour alone.
    /// </summary>
    private static (int R, int G, int B) Rgb(Color c)
    {
        (byte r, byte g, byte b, _) = c.ToBytes();
        return (r, g, b);
    }

    /// <summary>
    /// Recording has to be on before the step that draws. Fails unless exactly one command of the
    /// given kind was recorded.
    /// </summary>
    private static DrawCommand Draw(UiFixture ui, DrawKind kind)
    {
        ui.Host.Renderer.Record = true;
        ui.Step();
        return Assert.Single(ui.Host.Renderer.Commands, c => c.Kind == kind);
    }

    /// <summary>
    /// Needs at least three vertices, since GetRange throws on a shorter list. For a quad it halves
    /// the six vertices.
    /// </summary>
    private sealed class KeepFirstTriangle : Component, IMeshModifier
    {
        public void ModifyMesh(UiMesh mesh)
        {
            var all = new List<UIVertex>();
            mesh.GetTriangles(all);
            mesh.SetTriangles(all.GetRange(0, 3));
        }
    }

    /// <summary>
    /// Added twice to the same object in one test, with different distances, to tell an enabled
    /// modifier from a disabled one.
    /// </summary>
    private sealed class MoveRight : Component, IMeshModifier
    {
        public float By { get; set; }

        public void ModifyMesh(UiMesh mesh)
        {
            var all = new List<UIVertex>();
            mesh.GetTriangles(all);
            for (int i = 0; i < all.Count; i++)
            {
                // The vertex is taken out, changed and stored back in the list; the mesh gets the
                // moved vertices through SetTriangles after the loop.
                UIVertex v = all[i];
                v.Position += new Vector3(By, 0, 0);
                all[i] = v;
            }

            mesh.SetTriangles(all);
        }
    }
}
