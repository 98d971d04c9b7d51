/*
 * Loads two shaders from a bundle built in memory, draws a quad with each in the real window and
 * checks the pixels. The good shader shifts its quad sideways by an amount held in material
 * properties, and a C# function registered under the same name repeats that shift, so
 * DrawnPosition can predict where the quad appears. The broken shader must log an error and still
 * draw its quad in white. Registered programs and loaded bundles are static state, so Dispose
 * clears them after the test.
 */
using System.Numerics;
using System.Text;
using Marquee.Platform.Assets;
using Marquee.Platform.Bundles;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering.World;

/// <summary>A bundle's GLSL shader in the real window: its uniforms come from material properties and it moves vertices as its CPU twin says.</summary>
public sealed class ShaderScreenshotTests : IDisposable
{
    /// <summary>
    /// The shift reads one component from each array element, so both elements must reach the GPU.
    /// It must stay in step with the C# version registered in the test, or the predicted position
    /// is wrong.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 _Curves[2];
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.x += _Curves[0].x + _Curves[1].y;
            gl_Position = matProjection * matView * world;
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main() { finalColor = _Tint; }
        """;

    public void Dispose()
    {
        Shader.SetCpuVertexProgram("Test/Shift", null);
        AssetBundle.UnloadAllAssetBundles(true);
    }

    [SkippableFact]
    public void A_bundle_shader_draws_with_its_material_properties_where_its_CPU_twin_says_and_broken_GLSL_falls_back()
    {
        WindowShots.SkipWithoutDisplay();
        Renderer.Reset(null);
        Engine engine = new();
        // Shows both ways to name code: the first shader points to other assets in the bundle by
        // path, the second carries its source inline.
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("shaders", 1)
            .AddAsset("Assets/shift.vert", "text", Encoding.UTF8.GetBytes(Vertex))
            .AddAsset("Assets/shift.frag", "text", Encoding.UTF8.GetBytes(Fragment))
            .AddAsset("Assets/shift.shader.json", "shader", Encoding.UTF8.GetBytes("""{ "name": "Test/Shift", "vertex": "Assets/shift.vert", "fragment": "Assets/shift.frag" }"""))
            .AddAsset("Assets/broken.shader.json", "shader", Encoding.UTF8.GetBytes("""{ "name": "Test/Broken", "vertexSource": "#version 330\nnot glsl", "fragmentSource": "#version 330\nvoid main() {}" }"""))
            .Build());
        Shader shift = bundle.LoadAsset<Shader>("Assets/shift.shader.json")!;
        Shader broken = bundle.LoadAsset<Shader>("Assets/broken.shader.json")!;
        Shader.SetCpuVertexProgram("Test/Shift", (p, m) =>
        {
            Vector4[] c = m.GetVectorArray("_Curves");
            return p + new Vector3(c[0].X + c[1].Y, 0, 0);
        });

        Camera cam = WorldScenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, ortho: true);
        cam.BackgroundColor = Color.Black;
        MeshRenderer bent = WorldScenes.Primitive(PrimitiveType.Quad, Vector3.Zero, Color.White);
        bent.SharedMaterial = new Material(shift);
        // 0.5 + 0.7 = 1.2 moves the unit quad clear of the origin, which must then show the black
        // background.
        bent.SharedMaterial.SetVectorArray("_Curves", [new Vector4(0.5f, 0, 0, 0), new Vector4(0, 0.7f, 0, 0)]);
        bent.SharedMaterial.SetColor("_Tint", new Color(0.1f, 0.9f, 0.3f, 1f));
        MeshRenderer fallback = WorldScenes.Primitive(PrimitiveType.Quad, new Vector3(0, 2, 0), Color.White);
        fallback.SharedMaterial = new Material(broken);
        var errors = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }

        // Attached after the shaders are loaded, so the test relies on the compile error being
        // logged during the run, when the window exists. The finally block removes it even if the
        // capture fails, or it would go on collecting messages from later tests.
        Log.AddSink(Sink);
        Texture shot;
        try
        {
            shot = WindowShots.Capture(engine, 2, "shader test");
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        Vector3 moved = cam.WorldToScreenPoint(bent.DrawnPosition(Vector3.Zero));
        Vector3 origin = cam.WorldToScreenPoint(Vector3.Zero);
        // The tint 0.1, 0.9, 0.3 times 255 gives 25.5, 229.5 and 76.5, written here rounded up.
        Assert.Equal(Color.FromRgba(26, 230, 77), Opaque(shot.GetPixel((int)moved.X, (int)moved.Y)), new ColorCloseness());
        Assert.Equal(Color.Black, Opaque(shot.GetPixel((int)origin.X, (int)origin.Y)), new ColorCloseness());
        Vector3 above = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.Equal(Color.White, Opaque(shot.GetPixel((int)above.X, (int)above.Y)), new ColorCloseness());
        Assert.Contains(errors, e => e.Contains("Test/Broken", StringComparison.Ordinal) && e.Contains("did not compile", StringComparison.Ordinal));
    }

    /// <summary>
    /// Drops alpha from the comparison, since the screenshot's alpha says nothing about the colour
    /// seen.
    /// </summary>
    private static Color Opaque(Color c) => c.WithAlpha(1f);

    /// <summary>
    /// Allows 4 steps per channel for rounding on the GPU.
    /// </summary>
    private sealed class ColorCloseness : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b)
        {
            (byte ar, byte ag, byte ab, _) = a.ToBytes();
            (byte br, byte bg, byte bb, _) = b.ToBytes();
            return Math.Abs(ar - br) <= 4 && Math.Abs(ag - bg) <= 4 && Math.Abs(ab - bb) <= 4;
        }

        /// <summary>
        /// Colours that count as equal must share a hash code, and with a tolerance just a constant
        /// can ensure that.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
