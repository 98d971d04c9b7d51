using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the viewport with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,

    /// <summary>Draw over whatever is there (a camera layered on another).</summary>
    Nothing,

    /// <summary>Keep the picture but clear the depth, so this camera's meshes draw over everything before it.</summary>
    Depth,

    /// <summary>The sky: one colour, the "_Tint" or "_Color" of <see cref="RenderSettings.Skybox"/>, else <see cref="Camera.BackgroundColor"/> (no sky box is drawn).</summary>
    Skybox,
}

/// <summary>
/// Looks at the world from its object's transform (forward +z, up +y) and draws every visible
/// <see cref="RendererComponent"/> of its layers into its viewport or <see cref="TargetTexture"/>:
/// first the 3D pass with depth (meshes and billboards, lit by the enabled <see cref="Light"/>s), then
/// the renderers projected to 2D (sprites, particles, lines, trails) over it.
/// The projection maths is public and stable (<see cref="ProjectionMatrix"/>, <see cref="WorldToCameraMatrix"/>,
/// the point conversions and rays): physics and game code build on it.
/// Screen points are pixels with the origin top-left and y down, like <c>Input</c>; viewport points
/// are 0..1 with the same orientation ((0,0) top-left, (1,1) bottom-right); the z of a screen or
/// viewport point is the distance in front of the camera along its forward axis.
/// Registered in <see cref="Renderer.Draws"/> while active and enabled (OnEnable/OnDisable); drawn at
/// <see cref="DrawOrder"/>, below the UI by default. Main thread only.
/// </summary>
public sealed class Camera : Component, IDrawable
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = new();
    private readonly List<(RendererComponent Renderer, float Depth)> _drawBuffer = new();
    private readonly List<(RendererComponent Renderer, float Depth)> _worldBuffer = new();
    private readonly WorldLighting _lighting = new();
    private readonly List<RendererComponent> _visible = new();
    private OneShot? _oneShot;
    private Engine? _engine;

    public bool Orthographic;

    /// <summary>Half the viewport height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>The viewport in 0..1 of the screen (or target), top-left origin.</summary>
    public Rect Rect = new(0, 0, 1, 1);

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras with a higher depth draw later (over lower ones).</summary>
    public float Depth;

    /// <summary>Bit mask of object layers this camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>Added to <see cref="Depth"/> to place this camera in the frame's draw list (UI canvases draw from 0 up).</summary>
    public int DrawOrderBase = -1000;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera c in Current)
            {
                if (c.Object.Tag == MainCameraTag)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Enabled cameras of the current engine, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Current.ToList();

    public int DrawOrder => DrawOrderBase + (int)MathF.Round(Depth);

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>The viewport in pixels of the screen or the target texture.</summary>
    public Rect PixelRect
    {
        get
        {
            (float w, float h) = TargetSize;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    private static IEnumerable<Camera> Current
    {
        get
        {
            Engine? e = Engine.HasCurrent ? Engine.Current : null;
            foreach (Camera c in EnabledCameras)
            {
                if (c._engine == e && c.IsActiveAndEnabled)
                {
                    yield return c;
                }
            }
        }
    }

    /// <summary>What the viewport is cleared to: the background, or for the sky the sky material's colour.</summary>
    public Color ClearColor
    {
        get
        {
            if (ClearFlags == CameraClearFlags.Skybox && RenderSettings.Skybox is { } sky)
            {
                if (sky.HasProperty("_Tint"))
                {
                    return sky.GetColor("_Tint");
                }

                if (sky.HasProperty(Material.ColorProperty))
                {
                    return sky.Color;
                }
            }

            return BackgroundColor;
        }
    }

    /// <summary>World to view space: the camera at the origin looking along +z, +y up (row vectors).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// View space to clip space over the viewport (row vectors: clip = view * P). After the divide by w,
    /// x and y run -1..1 left to right and bottom to top, z -1..1 from the near to the far plane; w is
    /// the depth in front of the camera (perspective) or 1 (orthographic). Matches the point conversions.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = NearClipPlane;
            float far = MathF.Max(FarClipPlane, near + 1e-4f);
            float aspect = Aspect;
            if (Orthographic)
            {
                float size = MathF.Max(OrthographicSize, 1e-6f);
                return new Matrix4x4(
                    1f / (size * aspect), 0, 0, 0,
                    0, 1f / size, 0, 0,
                    0, 0, 2f / (far - near), 0,
                    0, 0, -(far + near) / (far - near), 1);
            }

            float f = 1f / TanHalfFov;
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2f * far * near / (far - near), 0);
        }
    }

    /// <summary>Maps the camera's clip space (-1..1 over its viewport) onto the clip space of the whole target.</summary>
    public static Matrix4x4 ViewportMatrix(Rect pixels, float targetWidth, float targetHeight)
    {
        float sx = pixels.Width / targetWidth;
        float sy = pixels.Height / targetHeight;
        float tx = ((pixels.X + (pixels.Width * 0.5f)) / targetWidth * 2f) - 1f;
        float ty = 1f - ((pixels.Y + (pixels.Height * 0.5f)) / targetHeight * 2f);
        return new Matrix4x4(sx, 0, 0, 0, 0, sy, 0, 0, 0, 0, 1, 0, tx, ty, 0, 1);
    }

    private (float W, float H) TargetSize => TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>World point to viewport (0..1, top-left origin) with z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 v = ToView(world);
        Vector2 ndc = Orthographic
            ? new Vector2(v.X / (OrthographicSize * Aspect), v.Y / OrthographicSize)
            : ProjectPerspective(v);
        return new Vector3((ndc.X + 1f) * 0.5f, (1f - ndc.Y) * 0.5f, v.Z);
    }

    /// <summary>World point to screen pixels (top-left origin) with z the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Viewport point (0..1, top-left origin) at depth z in front of the camera to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ndcX = (viewport.X * 2f) - 1f;
        float ndcY = 1f - (viewport.Y * 2f);
        float z = viewport.Z;
        Vector3 view = Orthographic
            ? new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, z)
            : new Vector3(ndcX * z * TanHalfFov * Aspect, ndcY * z * TanHalfFov, z);
        return FromView(view);
    }

    /// <summary>Screen pixel (x, y, top-left origin) at depth z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0f)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        Vector3 direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    /// <summary>Pixels that one world unit covers at this point (perpendicular to the view).</summary>
    public float PixelsPerUnitAt(Vector3 world)
    {
        float h = PixelRect.Height;
        if (Orthographic)
        {
            return OrthographicSize > 0 ? h / (2f * OrthographicSize) : 0f;
        }

        float depth = ToView(world).Z;
        return depth > 1e-6f ? h / (2f * depth * TanHalfFov) : 0f;
    }

    /// <summary>
    /// Draws this camera once more in the coming frame, also while it is disabled (a camera kept off
    /// that renders a picture into its <see cref="TargetTexture"/> on request). The picture is there
    /// after that frame's drawing, for <see cref="IRenderer.ReadPixels"/>.
    /// </summary>
    public void Render()
    {
        if (_oneShot is null)
        {
            _oneShot = new OneShot(this);
            Renderer.Draws.Add(_oneShot);
        }
    }

    /// <summary>Draws the camera's view now (the draw list calls this once per frame).</summary>
    public void Draw(IRenderer renderer)
    {
        Rect pixels = PixelRect;
        if (pixels.Width <= 0 || pixels.Height <= 0)
        {
            return;
        }

        if (TargetTexture is { IsDisposed: false } target)
        {
            renderer.BeginRenderTexture(target, ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox ? ClearColor : null);
            renderer.PushClip(pixels);
        }
        else
        {
            renderer.PushClip(pixels);
            if (ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            {
                renderer.Clear(ClearColor);
            }
        }

        IRenderer3D? world = renderer as IRenderer3D;
        if (ClearFlags == CameraClearFlags.Depth)
        {
            world?.ClearDepth();
        }

        try
        {
            CollectVisible();
            if (_worldBuffer.Count > 0 && world is not null)
            {
                DrawWorldPass(renderer, world, pixels);
            }

            var context = new CameraDrawContext(this, renderer);
            foreach ((RendererComponent r, float _) in _drawBuffer)
            {
                try
                {
                    r.DrawWorld(context);
                }
                catch (Exception ex)
                {
                    // One broken renderer must not hide the rest of the view.
                    Log.Exception(ex);
                }
            }

            _drawBuffer.Clear();
            if (TargetTexture is { IsDisposed: false } && UI.UiSystem.Get() is { } ui)
            {
                // Camera canvases of this camera draw into its picture, over the world.
                foreach (UI.Canvas canvas in ui.Canvases.ToArray())
                {
                    if (canvas.WorldCamera == this)
                    {
                        canvas.DrawIntoCameraTarget(renderer);
                    }
                }
            }

            if (GetComponent<CameraBlur>() is { IsActiveAndEnabled: true } blur)
            {
                blur.Apply(context, pixels);
            }
        }
        finally
        {
            renderer.PopClip();
            if (TargetTexture is { IsDisposed: false })
            {
                renderer.EndRenderTexture();
            }
        }
    }

    protected internal override void OnEnable()
    {
        EnabledCameras.RemoveAll(c => c._engine != null && (!Engine.HasCurrent || c._engine != Engine.Current));
        _engine = Engine.Current;
        if (!EnabledCameras.Contains(this))
        {
            EnabledCameras.Add(this);
        }

        Renderer.Draws.Add(this);
    }

    protected internal override void OnDisable()
    {
        EnabledCameras.Remove(this);
        Renderer.Draws.Remove(this);
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 360f);

    private Vector2 ProjectPerspective(Vector3 v)
    {
        // Points at or behind the eye have no meaningful projection; keep them finite.
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new Vector2(v.X / (z * TanHalfFov * Aspect), v.Y / (z * TanHalfFov));
    }

    private Vector3 ToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private Vector3 FromView(Vector3 view) => Transform.Position + Vector3.Transform(view, Transform.Rotation);

    private void DrawWorldPass(IRenderer renderer, IRenderer3D world, Rect pixels)
    {
        _lighting.Gather();
        Matrix4x4 view = WorldToCameraMatrix;
        Matrix4x4 projection = ProjectionMatrix;
        Matrix4x4 onTarget = projection * ViewportMatrix(pixels, renderer.Width, renderer.Height);
        world.BeginWorld(new WorldView(this, view, onTarget, pixels, _lighting));
        try
        {
            var context = new CameraDrawContext(this, renderer, world, view * projection);
            foreach ((RendererComponent r, float _) in _worldBuffer)
            {
                try
                {
                    r.DrawWorld(context);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            _worldBuffer.Clear();
            world.EndWorld();
        }
    }

    private void CollectVisible()
    {
        _drawBuffer.Clear();
        _worldBuffer.Clear();
        _visible.Clear();
        RendererComponent.CollectVisible(_visible);
        foreach (RendererComponent r in _visible)
        {
            if ((CullingMask & (1 << (r.Object.Layer & 31))) != 0)
            {
                (r.IsWorldGeometry ? _worldBuffer : _drawBuffer).Add((r, ToView(r.SortPosition).Z));
            }
        }

        // Opaque queues near to far (fewer pixels shaded twice), transparent ones far to near (blending).
        _worldBuffer.Sort(static (a, b) =>
        {
            int qa = a.Renderer.SortQueue;
            int c = qa.CompareTo(b.Renderer.SortQueue);
            if (c != 0)
            {
                return c;
            }

            c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            c = qa > Shader.AlphaTestQueue ? b.Depth.CompareTo(a.Depth) : a.Depth.CompareTo(b.Depth);
            return c != 0 ? c : a.Renderer.Sequence.CompareTo(b.Renderer.Sequence);
        });

        // Sorting order first, then far to near so nearer things cover farther ones, then age.
        _drawBuffer.Sort(static (a, b) =>
        {
            int c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Renderer.Sequence.CompareTo(b.Renderer.Sequence);
        });
    }

    /// <summary>One extra draw of a camera, removed after it ran.</summary>
    private sealed class OneShot(Camera camera) : IDrawable
    {
        public int DrawOrder => camera.DrawOrder;

        public void Draw(IRenderer renderer)
        {
            Renderer.Draws.Remove(this);
            camera._oneShot = null;
            if (camera.IsAlive)
            {
                camera.Draw(renderer);
            }
        }
    }
}
