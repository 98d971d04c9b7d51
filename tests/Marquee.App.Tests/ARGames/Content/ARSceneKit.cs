using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.AR;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Vantrel.GameComponents;

namespace Marquee.App.Tests.ARGames.Content;

/// <summary>
/// What the AR game scenes share: the root with the scene proxy, the session origin with the poster it
/// looks for, the AR camera (camera picture behind, drawn above the app's screens and below the game's
/// canvas and the app's popups), a sun, and the game's canvas whose direct children are its screens.
/// </summary>
internal sealed class ARSceneKit : IDisposable
{
    private readonly IDisposable _heldBack;

    /// <summary>Over the app's screens canvas (10000), under the game's canvas (11) and the app's popups (20).</summary>
    public const int CameraDrawOrder = 10005;

    public const int CanvasSortingOrder = 11;

    public ARSceneKit(ARGameContent content, string rootName, Color theme)
    {
        Theme = theme;

        // Written as built: no component runs (the pose driver would pose the camera and build the room).
        _heldBack = new Engine().DeferLifecycle();
        Root = new SceneObject(rootName);
        Proxy = Root.AddComponent<ARGameProxy>();

        Origin = new SceneObject("AR Session Origin", Root);
        ARTrackedImageManager images = Origin.AddComponent<ARTrackedImageManager>();
        images.ReferenceImages = [new XRReferenceImage { Name = "MarqueePoster", Texture = content.Picture("poster", Poster(theme)), Size = new Vector2(0.6f, 0.9f) }];
        Camera = Obj("AR Camera", Origin, Vector3.Zero);
        Camera.Tag = Marquee.Platform.Rendering.Camera.MainCameraTag;
        Camera cam = Camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 50f;
        cam.DrawOrderBase = CameraDrawOrder;
        cam.ClearFlags = CameraClearFlags.Depth;
        Camera.AddComponent<ARPoseDriver>();
        Camera.AddComponent<ARCameraBackground>();
        SceneObject sun = Obj("Sun", Root, Vector3.Zero);
        sun.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(50f, -30f, 0f));
        Light light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF4E0");
        light.Intensity = 1.1f;

        // The scene sets its own ambient light: whatever the app or a game before it left stays out.
        Tivora.MobileComponents.RenderConfig look = sun.AddComponent<Tivora.MobileComponents.RenderConfig>();
        look.AmbientMode = Tivora.MobileComponents.RenderConfig.AmbientType.Flat;
        look.AmbientSkyColor = new Color(0.24f, 0.25f, 0.28f, 1f);

        Templates = new SceneObject("Templates", Root);
        Templates.SetActive(false);

        UI = new SceneObject(rootName + "UI", null, rectTransform: true);
        ((RectTransform)UI.Transform).Stretch();
        UI.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        UI.AddComponent<CanvasScaler>();
    }

    public Color Theme { get; }

    public void Dispose() => _heldBack.Dispose();

    public SceneObject Root { get; }

    public ARGameProxy Proxy { get; }

    public SceneObject Origin { get; }

    public SceneObject Camera { get; }

    public SceneObject Templates { get; }

    public SceneObject UI { get; }

    public static SceneObject Obj(string name, SceneObject? parent, Vector3 position)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    public static MeshRenderer Shape(SceneObject parent, string name, PrimitiveType primitive, Vector3 at, Vector3 scale, Material material)
    {
        SceneObject o = Obj(name, parent, at);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Primitive = primitive;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    public static PersistentListener Call(SceneObject target, string component, string method) =>
        new() { Target = target, ComponentType = component, Method = method, Argument = ListenerArgumentKind.None };

    /// <summary>A screen (a direct child of the canvas): a dimmed card at the bottom with a title, a text and the quit button at the top.</summary>
    public SceneObject Screen(string name, string title, string body, bool card = true)
    {
        CanvasGroup screen = ScreenKit.CreateScreen(UI, name);
        if (card)
        {
            Image panel = UiFactory.CreatePanel(screen.Object, "Card", new Color(0.06f, 0.07f, 0.12f, 0.86f), UiTheme.PanelRadius);
            RectTransform pr = panel.RectTransform;
            pr.AnchorMin = new Vector2(0f, 0f);
            pr.AnchorMax = new Vector2(1f, 0f);
            pr.Pivot = new Vector2(0.5f, 0f);
            pr.SizeDelta = new Vector2(-60f, 900f);
            pr.AnchoredPosition = new Vector2(0f, 40f);
            Text t = UiFactory.CreateText(panel.Object, "Title", title, 76, Theme, TextAnchor.MiddleCenter);
            t.FontStyle = FontStyle.Bold;
            ScreenKit.PlaceTop(t.RectTransform, 0f, 100f, 940f, 120f);
            Text b = UiFactory.CreateText(panel.Object, "Body", body, 46, Color.White, TextAnchor.UpperCenter);
            ScreenKit.PlaceTop(b.RectTransform, 0f, 400f, 900f, 420f);
        }

        Button quit = ScreenKit.Button(screen.Object, "QuitButton", "Quit", () => { }, 0f, 0f, 220f, 96f, new Color(0f, 0f, 0f, 0.45f));
        RectTransform qr = quit.Image!.RectTransform;
        qr.AnchorMin = qr.AnchorMax = new Vector2(1f, 1f);
        qr.Pivot = new Vector2(1f, 1f);
        qr.AnchoredPosition = new Vector2(-30f, -40f);
        quit.OnClick.AddPersistent(Call(Root, nameof(ARGameProxy), nameof(ARGameProxy.CloseGame)));
        return screen.Object;
    }

    /// <summary>A button on a screen's card, its click bound to a method of a scene component.</summary>
    public Button Action(SceneObject screen, string name, string label, SceneObject target, string component, string method, float x = 0f, float fromBottom = 180f, Color? color = null)
    {
        SceneObject parent = screen.Find("Card") ?? screen;
        Button b = ScreenKit.Button(parent, name, label, () => { }, x, 0f, 420f, 130f, color ?? Theme);
        RectTransform rt = b.Image!.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(x, fromBottom - 65f);
        b.OnClick.AddPersistent(Call(target, component, method));
        return b;
    }

    /// <summary>An animator with one layer of the states (the first is where it starts).</summary>
    public static Animator Animate(SceneObject o, AnimatorController controller)
    {
        Animator a = o.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    public static AnimatorController Controller(string name, params AnimationClip[] states)
    {
        var c = new AnimatorController { Name = name };
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        foreach (AnimationClip clip in states)
        {
            layer.AddState(clip.Name, clip);
        }

        return c;
    }

    /// <summary>A clip of float curves given as (path, type, property, times, values), linear between keys.</summary>
    public static AnimationClip Clip(string name, float length, bool loop, params (string Path, string Type, string Property, float[] Times, float[] Values)[] curves)
    {
        var clip = new AnimationClip { Name = name, Length = length, WrapMode = loop ? ClipWrapMode.Loop : ClipWrapMode.Once };
        foreach ((string path, string type, string property, float[] times, float[] values) in curves)
        {
            var curve = new AnimationCurve();
            for (int i = 0; i < times.Length; i++)
            {
                curve.AddKey(times[i], values[i]);
            }

            for (int i = 0; i < times.Length; i++)
            {
                curve.SmoothTangents(i);
            }

            clip.SetCurve(path, type, property, curve);
        }

        return clip;
    }

    private static Texture Poster(Color theme)
    {
        var art = new Art(160, 240, Color.FromHex("#141B33"));
        art.Rect(0, 0, 160, 18, Color.FromHex("#2A2A2A")).Rect(0, 222, 160, 18, Color.FromHex("#2A2A2A"));
        for (int x = 6; x < 160; x += 22)
        {
            art.Rect(x, 5, 10, 8, Color.White).Rect(x, 227, 10, 8, Color.White);
        }

        art.Circle(80, 100, 48, theme).Circle(80, 100, 30, Color.FromHex("#141B33")).Circle(80, 100, 14, Color.FromHex("#FFD54A"));
        art.Rect(30, 170, 100, 12, Color.FromHex("#FFD54A")).Rect(45, 192, 70, 8, Color.White);
        return art.Texture;
    }
}
