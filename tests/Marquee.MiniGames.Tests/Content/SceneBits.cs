using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>Small builders for the world objects of the game scenes.</summary>
internal static class SceneBits
{
    public static SceneObject Obj(string name, SceneObject? parent, Vector3 position, string tag = "Untagged", int layer = 0)
    {
        var o = new SceneObject(name, parent) { Tag = tag, Layer = layer };
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>A flat-coloured primitive of the given size.</summary>
    public static MeshRenderer Shape(SceneObject o, PrimitiveType primitive, Vector3 scale, Material material)
    {
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Primitive = primitive;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    public static Camera Camera(SceneObject parent, float orthographicSize, Color background, Vector3 position)
    {
        SceneObject o = Obj("Camera", parent, position, Marquee.Platform.Rendering.Camera.MainCameraTag);
        Camera c = o.AddComponent<Camera>();
        c.Orthographic = orthographicSize > 0f;
        c.OrthographicSize = orthographicSize;
        c.BackgroundColor = background;
        c.ClearFlags = CameraClearFlags.SolidColor;

        // Loaded over the app, the game's world draws above the app's own canvases (overlays at 10000 plus
        // their sorting order: background -10 to the game centre's loading 12) and below the game's UI (16)
        // and the app's popups (20), where the quit question shows.
        c.DrawOrderBase = 10014;
        return c;
    }

    public static PersistentListener Call(SceneObject target, string component, string method) =>
        new() { Target = target, ComponentType = component, Method = method, Argument = ListenerArgumentKind.EventDefined };

    public static PersistentListener CallNoArgs(SceneObject target, string component, string method) =>
        new() { Target = target, ComponentType = component, Method = method, Argument = ListenerArgumentKind.None };

    public static PersistentListener CallWith(SceneObject target, string component, string method, object asset) =>
        new() { Target = target, ComponentType = component, Method = method, Argument = ListenerArgumentKind.Object, ObjectArgument = asset };

    public static PersistentListener SetEnabled(SceneObject target, string component, bool value) =>
        new() { Target = target, ComponentType = component, Method = "set_Enabled", Argument = ListenerArgumentKind.Bool, BoolArgument = value };

    public static PersistentListener SetActive(SceneObject target, bool value) =>
        new() { Target = target, ComponentType = "SceneObject", Method = "SetActive", Argument = ListenerArgumentKind.Bool, BoolArgument = value };
}
