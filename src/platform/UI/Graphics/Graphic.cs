using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>
/// Base of everything a canvas draws (images, raw images, texts). Has a colour, may be hit by the
/// pointer (<see cref="RaycastTarget"/>), and takes part in layout through <see cref="ILayoutElement"/>.
/// Colour cross-fades (used by selectables) are evaluated at draw time, so a graphic needs no Update.
/// Drawn by its canvas between the canvas's layout pass and the end of the frame; main thread only.
/// </summary>
public abstract class Graphic : Component, ILayoutElement
{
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

    /// <summary>A material set by scene data; UI graphics draw flat (its colour and shader are not applied).</summary>
    public Material? Material { get; set; }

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

        OnDraw(ctx, r, c, effect: false);
    }

    /// <summary>
    /// Draws into a screen rect with a colour (alpha already multiplied). <paramref name="effect"/> is set for
    /// shadow/outline copies, which ignore per-character colours.
    /// </summary>
    protected internal abstract void OnDraw(UiDrawContext ctx, Rect screenRect, Color color, bool effect);

    protected internal override void OnEnable() => SetLayoutDirty();

    protected internal override void OnDisable() => SetLayoutDirty();
}
