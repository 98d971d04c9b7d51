namespace Marquee.Platform.Rendering;

public enum BlurKernelSize
{
    Small,
    Medium,
    Big,
}

/// <summary>
/// A blur of what a camera shows, as popups use behind themselves. Without shaders it is drawn as a
/// darkening veil over the camera's viewport whose strength follows <see cref="Blend"/> (0 none, 1 full),
/// so a fade of the blend is visible. The veil is drawn at the end of the camera's own pass, or, when
/// <see cref="OverlayDrawOrder"/> is set, as its own entry of the frame's draw list at that order (to lie
/// over UI canvases below a popup layer). Put it on the camera's object. Lifecycle as
/// <see cref="Component"/>; main thread only.
/// </summary>
public sealed class CameraBlur : Component, IDrawable
{
    /// <summary>Strength 0..1 of the effect.</summary>
    public float Blend = 1f;

    /// <summary>Kept for scene data (a real blur would work at the screen size shifted right by this).</summary>
    public int Downsample = 2;

    public int Iterations = 3;

    public BlurKernelSize KernelSize = BlurKernelSize.Big;

    /// <summary>Kept for scene data: the blur's material (its "_Color" tints the veil when declared).</summary>
    public Material? Material;

    /// <summary>Colour of the veil at full blend.</summary>
    public Color VeilColor = new(0.08f, 0.08f, 0.12f, 0.55f);

    /// <summary>When set, the veil is drawn in the frame's draw list at this order instead of in the camera's pass.</summary>
    public int? OverlayDrawOrder;

    private bool _registered;

    public int DrawOrder => OverlayDrawOrder ?? 0;

    /// <summary>The colour drawn over the viewport for the current blend.</summary>
    public Color CurrentVeil
    {
        get
        {
            Color c = Material is { } m && m.HasProperty(Material.ColorProperty) ? m.Color : VeilColor;
            return c.WithAlpha(c.A * Math.Clamp(Blend, 0f, 1f));
        }
    }

    /// <summary>Draws the veil over the camera's viewport (called by the camera at the end of its pass).</summary>
    public void Apply(CameraDrawContext context, Rect pixels)
    {
        if (OverlayDrawOrder == null)
        {
            DrawVeil(context.Renderer, pixels);
        }
    }

    void IDrawable.Draw(IRenderer renderer)
    {
        if (OverlayDrawOrder != null && GetComponent<Camera>() is { IsActiveAndEnabled: true } cam && cam.TargetTexture == null)
        {
            DrawVeil(renderer, cam.PixelRect);
        }
    }

    protected internal override void OnEnable() => SyncRegistration();

    protected internal override void OnDisable()
    {
        Renderer.Draws.Remove(this);
        _registered = false;
    }

    protected internal override void LateUpdate() => SyncRegistration();

    private void SyncRegistration()
    {
        bool want = OverlayDrawOrder != null;
        if (want != _registered)
        {
            if (want)
            {
                Renderer.Draws.Add(this);
            }
            else
            {
                Renderer.Draws.Remove(this);
            }

            _registered = want;
        }
    }

    private void DrawVeil(IRenderer renderer, Rect pixels)
    {
        Color veil = CurrentVeil;
        if (veil.A > 0.001f)
        {
            renderer.DrawRect(pixels, veil);
        }
    }
}
