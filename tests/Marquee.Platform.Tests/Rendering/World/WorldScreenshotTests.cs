/*
 * Renders through a real window and checks the resulting pixels, once against a stored picture and
 * once against the CPU shading rule. Both tests skip first when there is no display, then reset
 * the renderer, create an engine, build the scene and capture it. The engine has to exist before
 * the scene objects are made, and the capture comes last.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Tests.Shared;

namespace Marquee.Platform.Tests.Rendering.World;

/// <summary>Draws the lit 3D scene in the real window (under Xvfb in CI) and compares it with its reference picture.</summary>
public class WorldScreenshotTests
{
    [SkippableFact]
    public void Lit_scene_with_primitives_a_model_and_a_billboard_matches_its_reference()
    {
        WindowShots.SkipWithoutDisplay();
        Renderer.Reset(null);
        Engine engine = new();
        string gltf = Path.Combine(AppContext.BaseDirectory, "Rendering", "World", "gem.gltf");
        WorldScenes.LitScene(GltfImporter.Read(File.ReadAllBytes(gltf), gltf));

        Texture shot = WindowShots.Capture(engine, 3, "world test");
        ReferencePictures.AssertMatches(shot, "lit-world");
    }

    [SkippableFact]
    public void The_window_shades_a_face_as_the_CPU_rule_says()
    {
        WindowShots.SkipWithoutDisplay();
        Renderer.Reset(null);
        Engine engine = new();
        RenderSettings.Reset();
        RenderSettings.AmbientSkyColor = new Color(0.1f, 0.15f, 0.2f);
        // The orthographic camera looks along +z, straight at the front of the quad, whose normal
        // is -z. The expected colour is computed for that same normal.
        WorldScenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, ortho: true);
        WorldScenes.Light(LightType.Directional, Vector3.Zero, new Vector3(20, -35, 0), new Color(1f, 0.9f, 0.8f), 0.8f);
        WorldScenes.Light(LightType.Point, new Vector3(0.3f, 0.2f, -1.5f), Vector3.Zero, new Color(0.2f, 0.4f, 1f), 1f, 3f);
        Color baseColor = new(0.8f, 0.6f, 0.4f);
        MeshRenderer face = WorldScenes.Primitive(PrimitiveType.Quad, Vector3.Zero, baseColor, new Vector3(4));
        Color emission = new(0.05f, 0, 0);
        face.SharedMaterial!.EmissionColor = emission;
        var lights = new WorldLighting();
        // The expected colour comes from the very lights the window will draw with, so changing a
        // light above changes both sides of the comparison.
        lights.Gather();
        Assert.Equal((1, 1), (lights.DirectionalCount, lights.PointCount));
        Color expected = ForwardLighting.Shade(lights, Vector3.Zero, -Vector3.UnitZ, baseColor, emission);

        Texture shot = WindowShots.Capture(engine, 2, "shade test");

        // The centre of the screen shows the quad's centre at the world origin, facing the camera.
        Color pixel = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        Assert.True(Close(pixel, expected), $"window {pixel.ToHex()}, CPU {expected.ToHex()}");
    }

    /// <summary>
    /// Allows each channel to differ by 3 steps of 255, which absorbs rounding: 100 against 103
    /// passes, 100 against 104 does not. Alpha is ignored.
    /// </summary>
    private static bool Close(Color a, Color b)
    {
        (byte ar, byte ag, byte ab, _) = a.ToBytes();
        (byte br, byte bg, byte bb, _) = b.ToBytes();
        return Math.Abs(ar - br) <= 3 && Math.Abs(ag - bg) <= 3 && Math.Abs(ab - bb) <= 3;
    }
}
