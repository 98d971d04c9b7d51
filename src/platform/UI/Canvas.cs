using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, sized to the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// Sized to the screen and drawn in the camera's pass (below overlay canvases); when its camera draws
    /// into a render texture, sized to that picture and drawn into it instead (never on screen nor hit).
    /// </summary>
    ScreenSpaceCamera,

    /// <summary>A rect placed in the world; projected through <see cref="Canvas.WorldCamera"/> when one is set.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree: sizes its rect to the screen (divided by the <see cref="CanvasScaler"/>'s
/// factor), draws its graphics in hierarchy order and is the unit the event system raycasts, front
/// canvases (higher <see cref="SortingOrder"/>) first. A nested canvas draws inside its parent unless it
/// overrides sorting. Registers with the engine's <see cref="UiSystem"/> while enabled; main thread only.
/// </summary>
public sealed class Canvas : Component, IDrawable
{
    /// <summary>Draw order of overlay canvases: above world drawing and camera canvases.</summary>
    public const int OverlayDrawOrderBase = 10000;

    public const int CameraDrawOrderBase = 5000;

    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            RectTransform.BumpVersion(layout: true);
        }
    }

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set draws on its own by its sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Camera of a world-space canvas (or a camera canvas); null maps world units to pixels.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvas units to screen pixels; set by the scaler (or by hand without one).</summary>
    public float ScaleFactor { get; set; } = 1f;

    public int DrawOrder => (_renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => OverlayDrawOrderBase,
        RenderMode.ScreenSpaceCamera => CameraDrawOrderBase,
        _ => 0,
    }) + SortingOrder;

    public bool IsRootCanvas => Object.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>A root camera canvas whose camera draws into a render texture: drawn by that camera into its picture.</summary>
    public bool DrawsIntoCameraTarget => _renderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { TargetTexture: { IsDisposed: false } } && IsRootCanvas;

    /// <summary>Drawn and raycast on its own (a root, or a nested canvas that overrides sorting).</summary>
    public bool IsDrawRoot => IsRootCanvas || OverrideSorting;

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (SceneObject? o = Object.Parent; o != null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform");

    /// <summary>Maps a world point of a canvas to screen pixels (origin top-left).</summary>
    public static Vector2 WorldToScreen(Canvas? canvas, Vector3 world)
    {
        if (canvas is { _renderMode: RenderMode.WorldSpace, WorldCamera: { } cam })
        {
            Vector3 s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        return new Vector2(world.X, SurfaceHeight(canvas) - world.Y);
    }

    /// <summary>Pixel size of what the canvas draws on: its camera's picture, else the screen.</summary>
    internal static (float W, float H) SurfaceSize(Canvas? canvas) =>
        canvas is { DrawsIntoCameraTarget: true, WorldCamera.TargetTexture: { } t } ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    private static float SurfaceHeight(Canvas? canvas) => SurfaceSize(canvas).H;

    /// <summary>
    /// Maps a screen point onto the plane of a rect: the pixel itself (y flipped) for screen canvases,
    /// the camera ray's hit on the rect's plane for a world canvas with a camera.
    /// </summary>
    public static Vector3 ScreenToWorld(Canvas? canvas, Vector2 screen, Transform? plane = null)
    {
        if (canvas is { _renderMode: RenderMode.WorldSpace, WorldCamera: { } cam } && plane != null)
        {
            Ray ray = cam.ScreenPointToRay(screen);
            Vector3 n = plane.TransformDirection(Vector3.UnitZ);
            float d = Vector3.Dot(ray.Direction, n);
            if (MathF.Abs(d) > 1e-6f)
            {
                float t = Vector3.Dot(plane.Position - ray.Origin, n) / d;
                return ray.GetPoint(t);
            }
        }

        return new Vector3(screen.X, SurfaceHeight(canvas) - screen.Y, 0f);
    }

    /// <summary>Screen pixels per canvas unit at the canvas (its scale, or the camera's for a world canvas).</summary>
    internal float PixelsPerUnit => _renderMode == RenderMode.WorldSpace && WorldCamera is { } cam
        ? cam.PixelsPerUnitAt(Transform.Position)
        : 1f;

    /// <summary>Sizes a root screen canvas to the screen; called by the UI system before layout, raycasts and drawing.</summary>
    internal void Refresh()
    {
        if (Transform is not RectTransform rt)
        {
            return;
        }

        bool drives = IsRootCanvas && _renderMode != RenderMode.WorldSpace;
        if (!drives)
        {
            if (rt.DrivingCanvas == this)
            {
                rt.DrivingCanvas = null;
                RectTransform.BumpVersion(layout: true);
            }

            return;
        }

        (float w, float h) = SurfaceSize(this);
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
        {
            ScaleFactor = scaler.ComputeScaleFactor((int)w, (int)h);
        }

        float s = ScaleFactor > 0 ? ScaleFactor : 1f;
        if (rt.DrivingCanvas != this)
        {
            rt.DrivingCanvas = this;
            RectTransform.BumpVersion(layout: true);
        }

        rt.ApplyDriven(new Vector3(w * 0.5f, h * 0.5f, 0f), new Vector3(s, s, 1f), new Vector2(w / s, h / s));
    }

    public void Draw(IRenderer renderer)
    {
        if (!IsActiveAndEnabled || !IsDrawRoot || DrawsIntoCameraTarget)
        {
            return;
        }

        UiSystem.Get()?.EnsureLayout();
        UiDrawer.DrawCanvas(this, renderer);
    }

    /// <summary>Draws a canvas of <see cref="DrawsIntoCameraTarget"/> inside its camera's picture (the camera calls this).</summary>
    internal void DrawIntoCameraTarget(IRenderer renderer)
    {
        if (!IsActiveAndEnabled || !DrawsIntoCameraTarget)
        {
            return;
        }

        UiSystem.Get()?.EnsureLayout();
        UiDrawer.DrawCanvas(this, renderer);
    }

    protected internal override void Awake() => UiSystem.Install(Engine.Current);

    protected internal override void OnEnable()
    {
        UiSystem.Install(Engine.Current).Register(this);
        Renderer.Draws.Add(this);
        RectTransform.BumpVersion(layout: true);
    }

    protected internal override void OnDisable()
    {
        UiSystem.Get()?.Unregister(this);
        Renderer.Draws.Remove(this);
        if (Transform is RectTransform rt && rt.DrivingCanvas == this)
        {
            rt.DrivingCanvas = null;
        }

        RectTransform.BumpVersion(layout: true);
    }
}
