/*
 * Checks camera mapping between world, screen and viewport, the choice of main camera, what
 * cameras and renderers send to the headless renderer, and how materials and blur behave.
 * MakeCamera puts each camera at z = -10, so depth in the expected values is world z plus 10. The
 * host fixes the screen at 400 by 200, which all pixel numbers rest on. Drawing tests turn on
 * recording, step the host and then read the commands of that frame.
 */
using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The size gives a screen centre of (200, 100) and, at an orthographic size of 5, 20 pixels
    /// per unit; other sizes would break the expected pixels.
    /// </summary>
    private readonly HeadlessHost _host = new(400, 200);

    [Theory]
    [InlineData(true, 0f, 0f, 10f)]
    [InlineData(true, 3f, -2f, 5f)]
    [InlineData(false, 0f, 0f, 10f)]
    [InlineData(false, 2f, 1.5f, 7f)]
    [InlineData(false, -4f, -1f, 20f)]
    public void World_screen_viewport_round_trips(bool ortho, float x, float y, float z)
    {
        Camera cam = MakeCamera(ortho);
        var world = new Vector3(x, y, z);
        Vector3 screen = cam.WorldToScreenPoint(world);
        // Screen z carries the depth from the camera, for example 17 for world z = 7.
        // ScreenToWorldPoint needs it to find the way back.
        Assert.Equal(z + 10f, screen.Z, 3);
        Assert.Equal(world, Round(cam.ScreenToWorldPoint(screen)));
        Assert.Equal(world, Round(cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world))));

        Ray ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // GetPoint takes a distance along the ray, not a depth, so the length is measured from the
        // ray's own origin. The point matches only if the ray really passes through it.
        Vector3 hit = ray.GetPoint((world - ray.Origin).Length());
        Assert.Equal(world, Round(hit));
    }

    [Fact]
    public void Screen_is_top_left_y_down_and_viewport_rect_offsets_pixels()
    {
        Camera cam = MakeCamera(ortho: true);
        Assert.Equal(new Vector3(200, 100, 10), Round(cam.WorldToScreenPoint(Vector3.Zero)));
        // Up in the world is up on screen: smaller y. Ortho size 5 over 200 px: 20 px per unit.
        Assert.Equal(new Vector3(200, 80, 10), Round(cam.WorldToScreenPoint(new Vector3(0, 1, 0))));
        Assert.Equal(new Vector3(220, 100, 10), Round(cam.WorldToScreenPoint(new Vector3(1, 0, 0))));

        // The camera now fills the right half, pixels 200 to 400, so its centre is at 300, while
        // the viewport coordinate stays 0.5 because it is relative to that half.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(300f, cam.WorldToScreenPoint(Vector3.Zero).X, 3);
        Assert.Equal(0.5f, cam.WorldToViewportPoint(Vector3.Zero).X, 3);

        Camera persp = MakeCamera(ortho: false);
        persp.FieldOfView = 90f;
        // At depth 10 with a 90 degree view, half the height spans 10 units.
        Assert.Equal(0f, persp.WorldToScreenPoint(new Vector3(0, 10, 0)).Y, 2);
        // The point lies 10 units behind the camera, and a negative depth is how callers can tell.
        Assert.True(persp.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f);
    }

    [Fact]
    public void Main_camera_follows_tag_and_enabled_flag()
    {
        Camera a = MakeCamera(true);
        // A lone enabled camera is not enough; it also needs the tag, and it drops out again as
        // soon as it is disabled.
        Assert.Null(Camera.Main);
        a.Object.Tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Camera_draws_sprites_and_particles_through_the_renderer()
    {
        Camera cam = MakeCamera(true);
        cam.BackgroundColor = Color.Blue;
        var tex = new Marquee.Platform.Assets.Texture(20, 20);
        var spriteObj = new SceneObject("sprite");
        SpriteRenderer sr = spriteObj.AddComponent<SpriteRenderer>();
        sr.Sprite = Marquee.Platform.Assets.Sprite.Create(tex); // 0.2 units at 100 px per unit
        // The scale turns 0.2 units into 2, which is 40 pixels; centred on (200, 100) this starts
        // at (180, 80).
        spriteObj.Transform.LocalScale = new Vector3(10, 10, 1);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 1, 0) });
        // Must be on before the step, since commands are kept only while recording.
        _host.Renderer.Record = true;
        _host.Step();

        IReadOnlyList<DrawCommand> cmds = _host.Renderer.Commands;
        Assert.Contains(cmds, c => c.Kind == DrawKind.Clear && c.Color == Color.Blue);
        DrawCommand sprite = Assert.Single(cmds, c => c.Kind == DrawKind.Texture);
        // 2 world units wide at 20 px per unit, centred on the screen.
        Assert.Equal(new Rect(180, 80, 40, 40), RoundRect(sprite.Dest));
        Assert.Contains(cmds, c => c.Kind == DrawKind.Line);

        sr.Enabled = false;
        // The blur component is expected to show up as a translucent rectangle. The sprite is
        // disabled in the same step, and its absence also shows that Commands holds only the
        // latest frame.
        cam.Object.AddComponent<CameraBlur>().Blend = 0.5f;
        _host.Step();
        Assert.DoesNotContain(_host.Renderer.Commands, c => c.Kind == DrawKind.Texture);
        Assert.Contains(_host.Renderer.Commands, c => c.Kind == DrawKind.Rect && c.Color.A > 0.2f && c.Color.A < 0.3f);
    }

    [Fact]
    public void Renderer_material_is_a_per_object_copy_and_shared_is_not()
    {
        var shared = new Material("Unlit") { Name = "Paint" };
        shared.SetColor("_Color", Color.Red);
        shared.EnableKeyword("GLOW");
        SpriteRenderer a = new SceneObject("a").AddComponent<SpriteRenderer>();
        SpriteRenderer b = new SceneObject("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material gives this renderer its own copy and later reads return the
        // same one. Changes to it must not reach the shared material or the other renderer.
        Material mine = a.Material!;
        Assert.NotSame(shared, mine);
        Assert.Same(mine, a.Material);
        mine.SetFloat("_Glow", 2f);
        mine.DisableKeyword("GLOW");
        Assert.False(shared.HasProperty("_Glow"));
        Assert.True(shared.IsKeywordEnabled("GLOW"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, mine.Color);
        Assert.Equal(new[] { "GLOW" }, shared.ShaderKeywords);

        mine.SetVectorArray("_Points", new[] { Vector4.One, Vector4.UnitX });
        Assert.Equal(2, mine.GetVectorArray("_Points").Length);
        mine.SetTexture("_MainTex", null);
        // A texture set to null still counts as a property that is present, so HasProperty and a
        // null MainTexture go together.
        Assert.True(mine.HasProperty("_MainTex"));
        Assert.Null(mine.MainTexture);
    }

    [Fact]
    public void A_vector_array_set_from_a_span_is_written_in_place_without_reaching_copies()
    {
        var m = new Material("Unlit");
        m.SetVectorArray("_Curves", (ReadOnlySpan<Vector4>)[Vector4.One, Vector4.Zero]);
        // Both copies are made before the second write. If they shared the array with the source,
        // writing in place would change them too.
        var copy = new Material(m);
        var other = new Material("Unlit");
        other.CopyPropertiesFrom(m);
        int changes = 0;
        // Subscribed after the first write, so the one change counted is the second write.
        m.Changed += _ => changes++;

        m.SetVectorArray("_Curves", (ReadOnlySpan<Vector4>)[Vector4.UnitX, Vector4.UnitY]);
        Assert.Equal([Vector4.UnitX, Vector4.UnitY], m.GetVectorArray("_Curves"));
        Assert.Equal([Vector4.One, Vector4.Zero], copy.GetVectorArray("_Curves"));
        Assert.Equal([Vector4.One, Vector4.Zero], other.GetVectorArray("_Curves"));
        Assert.Equal(1, changes);

        // Another length replaces the array.
        m.SetVectorArray("_Curves", (ReadOnlySpan<Vector4>)[Vector4.UnitZ]);
        Assert.Equal([Vector4.UnitZ], m.GetVectorArray("_Curves"));
    }

    [Fact]
    public void Image_blur_shrinks_and_smooths_a_hard_edge()
    {
        // Black fills columns 0 to 15 and white 16 to 31. Halved to 16 columns, the edge falls
        // between 7 and 8, so column 8 should be grey while the outer columns 0 and 15 stay almost
        // pure.
        var tex = new Marquee.Platform.Assets.Texture(32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                tex.SetPixel(x, y, x < 16 ? Color.Black : Color.White);
            }
        }

        var blurred = BlurFilter.Blur(tex, downsample: 1, iterations: 2, gammaCorrection: false);
        Assert.Equal(16, blurred.Width);
        float mid = blurred.GetPixel(8, 8).R;
        Assert.InRange(mid, 0.2f, 0.8f);
        Assert.True(blurred.GetPixel(0, 0).R < 0.05f);
        Assert.True(blurred.GetPixel(15, 0).R > 0.95f);
    }

    /// <summary>
    /// The position at z = -10 is what gives world z = 0 a depth of 10.
    /// </summary>
    private static Camera MakeCamera(bool ortho)
    {
        var obj = new SceneObject("cam");
        obj.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// Three decimals hide float error from the projection, so expected values must not need more
    /// than that.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static Rect RoundRect(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
