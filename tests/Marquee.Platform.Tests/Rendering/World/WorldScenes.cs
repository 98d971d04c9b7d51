/*
 * Builds cameras, shapes, lights and one complete lit scene for the rendering tests. Each helper
 * creates a new scene object, places it, adds its component and returns that component so the
 * caller can adjust it further. LitScene composes these helpers after resetting the static render
 * settings, and its exact numbers determine the picture it is compared with. Nothing is drawn
 * here: the caller has to step or capture an engine afterwards.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering.World;

/// <summary>Small 3D scenes the world tests draw headless and in the window.</summary>
internal static class WorldScenes
{
    public static Camera Camera(Vector3 position, Vector3 lookAt, bool ortho = false)
    {
        // The tag is what lets Camera.Main find this camera. The full type name is needed because
        // the method Camera hides the type of the same name in expressions.
        var obj = new SceneObject("camera") { Tag = Marquee.Platform.Rendering.Camera.MainCameraTag };
        obj.Transform.Position = position;
        // The position is set first, because the direction to the target is worked out from it.
        obj.Transform.LookAt(lookAt);
        Camera cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.BackgroundColor = Color.FromRgba(30, 34, 48);
        return cam;
    }

    public static MeshRenderer Primitive(PrimitiveType type, Vector3 position, Color color, Vector3? scale = null, Vector3? euler = null)
    {
        var obj = new SceneObject(type.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.Transform.EulerAngles = euler ?? Vector3.Zero;
        // Only a filter and a renderer are added, so unlike objects from Primitives.Create these
        // have no collider.
        obj.AddComponent<MeshFilter>().Primitive = type;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        // Each call makes its own material, so recolouring one shape or giving it emission leaves
        // the others alone.
        r.SharedMaterial = new Material("Standard") { Color = color, Name = type + " material" };
        return r;
    }

    public static Light Light(LightType type, Vector3 position, Vector3 euler, Color color, float intensity = 1f, float range = 10f)
    {
        var obj = new SceneObject(type + " light");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        Light l = obj.AddComponent<Light>();
        l.Type = type;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    /// <summary>A floor, four primitives, a glTF model, a textured billboard, a sun and a warm point light.</summary>
    public static void LitScene(Mesh? model)
    {
        // The reset must come before the ambient values, or it would wipe them.
        RenderSettings.Reset();
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.35f, 0.38f, 0.45f);
        RenderSettings.AmbientEquatorColor = new Color(0.2f, 0.2f, 0.22f);
        RenderSettings.AmbientGroundColor = new Color(0.08f, 0.07f, 0.06f);
        Camera(new Vector3(0, 3.6f, -9.5f), new Vector3(0, 0.7f, 0));
        Light(LightType.Directional, Vector3.Zero, new Vector3(50, 30, 0), new Color(1f, 0.96f, 0.9f), 0.9f);
        Light(LightType.Point, new Vector3(-1.5f, 1.2f, -1.8f), Vector3.Zero, new Color(1f, 0.45f, 0.2f), 1.5f, 4f);
        Primitive(PrimitiveType.Plane, Vector3.Zero, Color.FromRgba(150, 150, 140), new Vector3(0.8f, 1, 0.8f));
        Primitive(PrimitiveType.Cube, new Vector3(-2.3f, 0.5f, 0), Color.FromRgba(210, 60, 50), euler: new Vector3(0, 30, 0));
        Primitive(PrimitiveType.Sphere, new Vector3(-0.7f, 0.6f, -0.8f), Color.FromRgba(235, 235, 235), new Vector3(1.2f));
        Primitive(PrimitiveType.Cylinder, new Vector3(0.9f, 0.5f, 0.6f), Color.FromRgba(60, 110, 220), new Vector3(0.8f, 0.5f, 0.8f));
        Primitive(PrimitiveType.Capsule, new Vector3(2.4f, 1f, 0.2f), Color.FromRgba(70, 190, 90));
        MeshRenderer glass = Primitive(PrimitiveType.Cube, new Vector3(0.2f, 0.4f, -2.2f), Color.White, new Vector3(0.8f));
        // This replaces the whole material made by Primitive, so the white passed above has no
        // effect on the picture. The alpha of 0.45 lets the shapes behind show through.
        glass.SharedMaterial = new Material("Transparent/Diffuse") { Color = new Color(0.3f, 0.9f, 1f, 0.45f) };
        MeshRenderer glow = Primitive(PrimitiveType.Sphere, new Vector3(1.8f, 0.3f, -1.8f), Color.Black, new Vector3(0.5f));
        // The base colour is black, so light adds nothing to it and the sphere shows its emission
        // alone.
        glow.SharedMaterial!.EmissionColor = new Color(1f, 0.85f, 0.2f);
        if (model is not null)
        {
            var obj = new SceneObject("model");
            obj.Transform.Position = new Vector3(0.2f, 1.7f, 1.8f);
            obj.Transform.EulerAngles = new Vector3(0, 25, 0);
            // No material is assigned to the renderer, so the model is drawn with the materials
            // from its own file.
            obj.AddComponent<MeshFilter>().SharedMesh = model;
            obj.AddComponent<MeshRenderer>();
        }

        var board = new SceneObject("billboard");
        board.Transform.Position = new Vector3(-1.3f, 2.4f, 1.5f);
        BillboardRenderer b = board.AddComponent<BillboardRenderer>();
        b.Texture = Checker(8, Color.FromRgba(250, 200, 40), Color.FromRgba(40, 40, 40));
        b.Size = new Vector2(1f, 1f);
    }

    public static Texture Checker(int cells, Color a, Color b)
    {
        // Each cell is 4 pixels wide, so 8 cells make a 32 by 32 texture. Point filtering keeps
        // the cell edges sharp when it is enlarged.
        var t = new Texture(cells * 4, cells * 4) { Filter = TextureFilter.Point };
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Integer division gives the cell: pixel (5, 2) is in cell (1, 0), whose sum is
                // odd, so it gets b; pixel (5, 6) is in cell (1, 1) and gets a.
                t.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? a : b);
            }
        }

        t.Apply();
        return t;
    }
}
