/*
 * Checks the world pass by recording draw commands instead of looking at pixels. Most tests place
 * a camera and a few shapes with WorldScenes, step the headless host and then compare the recorded
 * commands with the expected position, order, clear colour or visibility. The lighting test skips
 * the host and calls the CPU shading rule directly on gathered lights. Scene objects have to be
 * set up before the step, because the commands describe what that step drew.
 */
using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering.World;

/// <summary>The camera's 3D pass headless: what is drawn, where on screen, in which order, and what is culled.</summary>
public class WorldDrawingTests
{
    private readonly HeadlessHost _host = new(400, 300);

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every one of them.
    /// RenderSettings is static, and resetting it keeps the skybox or ambient colours of one test
    /// out of the next.
    /// </summary>
    public WorldDrawingTests()
    {
        _host.Renderer.Record = true;
        RenderSettings.Reset();
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0.5f, 0.25f, 0.5f, 0.5f)]
    [InlineData(true, 0.1f, 0.5f, 0.4f, 0.5f)]
    public void Meshes_land_where_the_point_conversions_say_inside_the_viewport(bool ortho, float x, float y, float w, float h)
    {
        Camera cam = WorldScenes.Camera(new Vector3(1, 2, -8), new Vector3(0, 0.5f, 0), ortho);
        cam.Rect = new Rect(x, y, w, h);
        // The cube is tiny so that the centre of its screen rectangle practically equals the
        // projection of its centre. With perspective, a large cube's near side spreads wider than
        // its far side and would pull the rectangle's centre away.
        MeshRenderer cube = WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(0.8f, 0.3f, 1f), Color.Red, new Vector3(0.01f));
        _host.Step();

        DrawCommand draw = Assert.Single(_host.Renderer.Commands, c => c.Kind == DrawKind.Mesh);
        Vector3 expected = cam.WorldToScreenPoint(cube.Transform.Position);
        Assert.Equal(expected.X, draw.Dest.Center.X, 1);
        Assert.Equal(expected.Y, draw.Dest.Center.Y, 1);
        // The clip rectangle must be the camera's own part of the window, not the full 400 by 300.
        Assert.Equal(cam.PixelRect, draw.Clip);

        // The projection matrix is the same maths as the viewport conversion.
        Vector4 clip = Vector4.Transform(new Vector4(cube.Transform.Position, 1), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        Vector3 viewport = cam.WorldToViewportPoint(cube.Transform.Position);
        // Dividing by W gives coordinates from -1 to 1, which are mapped to 0 to 1. Y is flipped
        // because clip space points up while viewport points count down from the top: a clip Y of
        // 1 becomes 0.
        Assert.Equal(viewport.X, ((clip.X / clip.W) + 1f) * 0.5f, 4);
        Assert.Equal(viewport.Y, (1f - (clip.Y / clip.W)) * 0.5f, 4);
    }

    [Fact]
    public void Opaque_meshes_draw_near_to_far_then_transparent_far_to_near_then_the_2D_renderers()
    {
        // From z = -10 the distances are 15 for farOpaque, 8 for nearOpaque, 7 for nearGlass, 14
        // for farGlass and 18 for early. Sorting by distance alone would therefore give a
        // different order from the one expected below.
        WorldScenes.Camera(new Vector3(0, 0, -10), Vector3.Zero);
        MeshRenderer farOpaque = WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(0, 0, 5), Color.Red);
        MeshRenderer nearOpaque = WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(0, 0, -2), Color.Red);
        MeshRenderer nearGlass = WorldScenes.Primitive(PrimitiveType.Sphere, new Vector3(0, 0, -3), Color.White);
        // The shader named here is what puts the sphere in the transparent group; its white colour
        // is fully opaque.
        nearGlass.SharedMaterial = new Material("Transparent/Diffuse");
        MeshRenderer farGlass = WorldScenes.Primitive(PrimitiveType.Sphere, new Vector3(0, 0, 4), Color.White);
        farGlass.SharedMaterial = new Material("Unlit/Transparent");
        MeshRenderer early = WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(0, 0, 8), Color.Red);
        // Sorting order outranks distance: this cube is the farthest of the opaque ones and still
        // draws first.
        early.SortingOrder = -1;
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.One });
        _host.Step();

        // Mesh commands are identified by the renderer they came from. A line command carries no
        // mesh, so it is replaced by a text marker.
        var order = _host.Renderer.Commands.Where(c => c.Kind is DrawKind.Mesh or DrawKind.Line)
            .Select(c => c.Mesh?.Source ?? (object)"line").ToList();
        Assert.Equal(new object[] { early, nearOpaque, farOpaque, farGlass, nearGlass, "line" }, order);
    }

    /// <summary>
    /// A skybox clears with its "_Tint" or "_Color" property. If the material has neither, or there
    /// is no skybox at all, the camera's background colour is used. A null expectation means the
    /// camera issues no clear.
    /// </summary>
    [Theory]
    [InlineData(CameraClearFlags.SolidColor, "_Tint", true, "#0000FFFF")]
    [InlineData(CameraClearFlags.Skybox, "_Tint", true, "#00FF00FF")]
    [InlineData(CameraClearFlags.Skybox, "_Color", true, "#00FF00FF")]
    [InlineData(CameraClearFlags.Skybox, "_Other", true, "#0000FFFF")]
    [InlineData(CameraClearFlags.Skybox, "_Tint", false, "#0000FFFF")]
    [InlineData(CameraClearFlags.Depth, "_Tint", true, null)]
    [InlineData(CameraClearFlags.Nothing, "_Tint", true, null)]
    public void Clear_flags_pick_the_colour_the_viewport_starts_with(CameraClearFlags flags, string skyProperty, bool withSky, string? cleared)
    {
        Camera cam = WorldScenes.Camera(Vector3.Zero, Vector3.UnitZ);
        cam.BackgroundColor = Color.Blue;
        cam.ClearFlags = flags;
        var sky = new Material("Skybox/Procedural");
        sky.SetColor(skyProperty, Color.Green);
        RenderSettings.Skybox = withSky ? sky : null;
        _host.Step();

        // The frame's own clear comes first; a camera's clear follows it.
        var clears = _host.Renderer.Commands.Where(c => c.Kind == DrawKind.Clear).Skip(1).Select(c => c.Color.ToHex()).ToList();
        // Comparing the whole list also catches a second clear, not just a wrong colour.
        Assert.Equal(cleared is null ? Array.Empty<string>() : new[] { cleared }, clears);
    }

    [Fact]
    public void A_disabled_camera_renders_into_its_target_once_when_asked()
    {
        Camera cam = WorldScenes.Camera(new Vector3(0, 0, -5), Vector3.Zero);
        using var target = new Marquee.Platform.Assets.RenderTexture(64, 64);
        cam.TargetTexture = target;
        cam.Enabled = false;
        WorldScenes.Primitive(PrimitiveType.Cube, Vector3.Zero, Color.Red);
        // This counts within the current command list only, which holds the latest step: the count
        // falls back to 0 after the last step below.
        int Drawn() => _host.Renderer.Commands.Count(c => c.Kind == DrawKind.Mesh && c.Target == target);

        _host.Step();
        Assert.Equal(0, Drawn());
        // Render only files a request, which the next step carries out and uses up. Two requests
        // before one step therefore still give a single draw.
        cam.Render();
        cam.Render();
        _host.Step();
        Assert.Equal(1, Drawn());
        _host.Step();
        Assert.Equal(0, Drawn());
    }

    [Fact]
    public void Meshes_outside_the_view_are_culled_unless_their_bounds_are_infinite()
    {
        WorldScenes.Camera(new Vector3(0, 0, -10), Vector3.Zero);
        MeshRenderer seen = WorldScenes.Primitive(PrimitiveType.Cube, Vector3.Zero, Color.Red);
        // The three unnamed cubes each leave the view in another way: behind the camera, far to
        // the side, and beyond the far plane.
        WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(0, 0, -20), Color.Red);
        WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(50, 0, 0), Color.Red);
        WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(0, 0, 2000), Color.Red);
        MeshRenderer bent = WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(0, 0, -20), Color.Red);
        MeshFilter filter = bent.GetComponent<MeshFilter>()!;
        // This goes through Mesh, which belongs to this filter alone. The other cube behind the
        // camera keeps its normal bounds and is still culled.
        filter.Mesh!.Bounds = Bounds.Infinite;
        MeshRenderer hidden = WorldScenes.Primitive(PrimitiveType.Cube, Vector3.Zero, Color.Red);
        hidden.Object.Layer = 3;
        // The mask has every bit set except bit 3, so the cube on layer 3 is skipped although it
        // stands in full view.
        Camera.Main!.CullingMask = ~(1 << 3);
        _host.Step();

        var drawn = _host.Renderer.Commands.Where(c => c.Kind == DrawKind.Mesh).Select(c => (object)c.Mesh!.Source!).ToList();
        // The sort puts bent last whichever was drawn first, so the test does not depend on draw
        // order.
        Assert.Equal(new object[] { seen, bent }, drawn.OrderBy(d => d == bent ? 1 : 0).ToArray());
    }

    [Fact]
    public void A_custom_shader_CPU_twin_moves_what_is_recorded_and_answers_world_queries()
    {
        var shader = new Shader("Test/Bend", "void main(){}", "void main(){}");
        Shader.Register(shader);
        // Bend sideways by the square of the distance ahead, scaled by a material property.
        Shader.SetCpuVertexProgram("Test/Bend", (p, m) => p + new Vector3(m.GetFloat("_Bend") * p.Z * p.Z, 0, 0));
        try
        {
            Camera cam = WorldScenes.Camera(new Vector3(0, 0, -10), Vector3.Zero);
            // At this size all vertices have nearly the same z and bend by nearly the same amount,
            // so the drawn centre can be compared with one bent point.
            MeshRenderer road = WorldScenes.Primitive(PrimitiveType.Cube, new Vector3(0, 0, 4), Color.Red, new Vector3(0.01f));
            road.SharedMaterial = new Material("Test/Bend");
            road.SharedMaterial.SetFloat("_Bend", 0.25f);
            _host.Step();

            DrawCommand draw = Assert.Single(_host.Renderer.Commands, c => c.Kind == DrawKind.Mesh);
            Assert.Same(shader, draw.Mesh!.Material.Shader);
            // With a bend of 0.25 and z = 4 the sideways shift is 0.25 * 4 * 4 = 4, which moves
            // the point from x = 0 to x = 4.
            Vector3 bentTo = road.DrawnPosition(new Vector3(0, 0, 4));
            Assert.Equal(new Vector3(4, 0, 4), bentTo);
            Assert.Equal(cam.WorldToScreenPoint(bentTo).X, draw.Dest.Center.X, 0);
        }
        finally
        {
            // CPU programs are kept statically by shader name, so this one is removed even when an
            // assertion fails.
            Shader.SetCpuVertexProgram("Test/Bend", null);
        }
    }

    [Fact]
    public void Lights_and_ambient_reach_the_pass_and_shade_by_the_forward_rule()
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.2f, 0.2f, 0.2f);
        RenderSettings.AmbientEquatorColor = new Color(0.1f, 0.1f, 0.1f);
        RenderSettings.AmbientGroundColor = Color.Black;
        WorldScenes.Light(LightType.Directional, Vector3.Zero, new Vector3(90, 0, 0), Color.White, 0.5f); // straight down
        WorldScenes.Light(LightType.Point, new Vector3(0, 0, -2), Vector3.Zero, Color.Red, 1f, 4f);
        var lights = new WorldLighting();
        // Gather collects the lights that exist at this moment, so it has to follow their
        // creation. It needs neither a camera nor a step.
        lights.Gather();
        Assert.Equal((1, 1), (lights.DirectionalCount, lights.PointCount));

        Color grey = new(0.5f, 0.5f, 0.5f);
        // A face looking up: sky ambient plus the whole sun; the point light is level with it (no facing).
        Color up = ForwardLighting.Shade(lights, new Vector3(0, 0, -2), Vector3.UnitY, grey, Color.Black);
        // That is 0.5 * 0.7 = 0.35. Green is checked because the red point light cannot add to it.
        Assert.Equal(0.5f * (0.2f + 0.5f), up.G, 3);
        // A face looking at the point light 1 unit away: equator ambient plus red faded by (1 - 1/4)².
        Color toward = ForwardLighting.Shade(lights, new Vector3(0, 0, -1), -Vector3.UnitZ, grey, Color.Black);
        // The light has range 4 and stands 1 away, so it fades to 0.75 * 0.75 = 0.5625 and the
        // result is 0.5 * 0.6625 = 0.33125. The sun adds nothing, since it shines straight down
        // along this face.
        Assert.Equal(0.5f * (0.1f + (0.75f * 0.75f)), toward.R, 3);
        Assert.Equal(0.5f * 0.1f, toward.G, 3);
        // Emission adds; unlit ignores the lights.
        Assert.Equal(0.5f + 0.25f, ForwardLighting.Shade(lights, Vector3.Zero, Vector3.UnitY, grey, new Color(0.25f, 0, 0), lit: false).R, 3);
    }
}
