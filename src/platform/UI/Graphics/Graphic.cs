using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>
/// Base of everything a canvas draws (images, raw images, texts). Has a colour, may be hit by the
/// pointer (<see cref="RaycastTarget"/>), and takes part in layout through <see cref="ILayoutElement"/>.
/// Colour cross-fades (used by selectables) are evaluated at draw time, so a graphic needs no Update.
/// A graphic whose <see cref="Material"/> names a custom shader draws as a triangle list through that
/// shader (<see cref="PopulateMesh"/>, then the object's <see cref="IMeshModifier"/>s) where the renderer
/// can (<see cref="IUiMeshRenderer"/>); otherwise, and for built-in shaders, it draws flat.
/// Drawn by its canvas between the canvas's layout pass and the end of the frame; main thread only.
/// </summary>
public abstract class Graphic : Component, ILayoutElement
{
    // Every canvas draws on the main thread, one graphic at a time.
    private static readonly UiMesh SharedMesh = new();

    private Color _color = Color.White;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private double _fadeStart;
    private float _fadeDuration;
    private bool _fadeUnscaled = true;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic (and so be stopped by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// A material set by scene data. With a custom shader the graphic draws through it, the material's
    /// properties reaching uniforms of the same name; with a built-in one (or none) the graphic draws flat.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>The material the graphic draws with (its <see cref="Material"/>): components feeding its shader set values here.</summary>
    public Material? MaterialForRendering => Material;

    /// <summary>Whether the graphic draws as a triangle list through its material's custom shader.</summary>
    public bool DrawsThroughShader => HasMesh && Material?.Shader is { IsBuiltIn: false };

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform");

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The cross-fade tint in effect now (white when none ran).</summary>
    public Color CurrentTint
    {
        get
        {
            if (_fadeDuration <= 0f)
            {
                return _fadeTo;
            }

            double now = _fadeUnscaled ? Time.UnscaledTime : Time.Now;
            float t = (float)((now - _fadeStart) / _fadeDuration);
            return t >= 1f ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, t);
        }
    }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => 0f;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => 0f;

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    /// <summary>Blends the tint towards a colour over a duration (0 = at once); alpha only when useAlpha.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        Color from = CurrentTint;
        if (!useAlpha)
        {
            target = target.WithAlpha(from.A);
        }

        _fadeFrom = from;
        _fadeTo = target;
        _fadeUnscaled = ignoreTimeScale;
        _fadeStart = ignoreTimeScale ? Time.UnscaledTime : Time.Now;
        _fadeDuration = duration;
    }

    /// <summary>Blends only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true)
    {
        Color from = CurrentTint;
        CrossFadeColor(new Color(from.R, from.G, from.B, alpha), duration, ignoreTimeScale, useAlpha: true);
    }

    /// <summary>Sizes the rect to the graphic's natural size (the sprite's, the texture's).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Asks for a layout pass before the next raycast or draw.</summary>
    public void SetLayoutDirty() => LayoutRebuilder.MarkAllDirty();

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Whether a screen point hits this graphic; the rect test by default.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Whether the graphic has a mesh to draw through a custom shader (text draws flat).</summary>
    protected internal virtual bool HasMesh => true;

    /// <summary>The texture the shader samples as texture0 (null: white).</summary>
    protected internal virtual Texture? MeshTexture => null;

    /// <summary>The part of <see cref="MeshTexture"/> the quad shows, in 0..1 with (0, 0) at its top-left.</summary>
    protected internal virtual Rect MeshUvRect => new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Fills the triangle list the shader draws: the rect's quad (local space, y up), uv over
    /// <see cref="MeshUvRect"/>, every vertex in the graphic's colour.
    /// </summary>
    protected internal virtual void PopulateMesh(UiMesh mesh, Rect localRect, Color color)
    {
        Rect uv = MeshUvRect;
        mesh.AddQuad(
            UIVertex.At(new Vector2(localRect.X, localRect.Y), new Vector2(uv.X, uv.YMax), color),
            UIVertex.At(new Vector2(localRect.X, localRect.YMax), new Vector2(uv.X, uv.Y), color),
            UIVertex.At(new Vector2(localRect.XMax, localRect.YMax), new Vector2(uv.XMax, uv.Y), color),
            UIVertex.At(new Vector2(localRect.XMax, localRect.Y), new Vector2(uv.XMax, uv.YMax), color));
    }

    /// <summary>
    /// The map from the rect's local space to screen pixels (row vectors), taken from where the canvas puts
    /// three of its corners; z is dropped, so a vertex's z stays shader data.
    /// </summary>
    public Matrix4x4 LocalToScreen()
    {
        RectTransform rt = RectTransform;
        Rect local = rt.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Canvas? root = RectTransform.RootCanvasOf(rt);
        Vector2 p0 = Canvas.WorldToScreen(root, corners[0]);
        Vector2 p1 = Canvas.WorldToScreen(root, corners[1]);
        Vector2 p3 = Canvas.WorldToScreen(root, corners[3]);
        Vector2 ex = local.Width > 0f ? (p3 - p0) / local.Width : Vector2.Zero;
        Vector2 ey = local.Height > 0f ? (p1 - p0) / local.Height : Vector2.Zero;
        Vector2 t = p0 - (local.X * ex) - (local.Y * ey);
        return new Matrix4x4(
            ex.X, ex.Y, 0f, 0f,
            ey.X, ey.Y, 0f, 0f,
            0f, 0f, 0f, 0f,
            t.X, t.Y, 0f, 1f);
    }

    internal void DrawGraphic(UiDrawContext ctx)
    {
        Rect r = RectTransform.ScreenRect;
        Color c = _color * CurrentTint;
        c = c.WithAlpha(c.A * ctx.Alpha);
        if (c.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // Rows scrolled out of a clipped list are not sent to the renderer at all.
        if (ctx.Renderer.CurrentClip is { } clip && !clip.Overlaps(r))
        {
            return;
        }

        IReadOnlyList<Component> comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Shadow { Enabled: true } s)
            {
                s.DrawEffect(this, ctx, r, c.A);
            }
        }

        if (ctx.Renderer is IUiMeshRenderer meshRenderer && DrawsThroughShader)
        {
            DrawMesh(meshRenderer, c);
            return;
        }

        OnDraw(ctx, r, c, effect: false);
    }

    /// <summary>
    /// Draws into a screen rect with a colour (alpha already multiplied). <paramref name="effect"/> is set for
    /// shadow/outline copies, which ignore per-character colours.
    /// </summary>
    protected internal abstract void OnDraw(UiDrawContext ctx, Rect screenRect, Color color, bool effect);

    private void DrawMesh(IUiMeshRenderer renderer, Color color)
    {
        UiMesh mesh = SharedMesh;
        mesh.Clear();
        PopulateMesh(mesh, RectTransform.Rect, color);
        IReadOnlyList<Component> comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IMeshModifier modifier && comps[i].Enabled)
            {
                modifier.ModifyMesh(mesh);
            }
        }

        if (mesh.Count > 0)
        {
            renderer.DrawUiMesh(mesh.Span, LocalToScreen(), MaterialForRendering!, MeshTexture);
        }
    }

    protected internal override void OnEnable() => SetLayoutDirty();

    protected internal override void OnDisable() => SetLayoutDirty();
}
