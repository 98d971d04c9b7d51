using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Feeds the anti-aliased circle shader ("UI/AACircle", <see cref="VisualShaders"/>) of its graphic once
/// per frame: "_LU" and "_LV" are one pixel in uv across and up the rect, "_Thickness" the ring's
/// <see cref="Thickness"/> (pixels) in uv across (0: a filled disc). Set on the graphic's rendering
/// material, so graphics sharing a material share the values. Main thread only.
/// </summary>
public sealed class UIAACircle : Component
{
    public float Thickness;

    private readonly Vector3[] fourCornersArray = new Vector3[4];
    private Graphic? graphic;

    protected override void Awake() => VisualShaders.Register();

    // After Update, so a size changed this frame counts; the canvas lays out and draws after this.
    protected override void LateUpdate()
    {
        graphic ??= GetComponent<Graphic>();
        if (graphic?.MaterialForRendering is not { } material)
        {
            return;
        }

        graphic.RectTransform.GetWorldCorners(fourCornersArray);
        // Where the canvas draws the corners: through its camera for a world canvas, pixels for a screen one.
        Canvas? canvas = graphic.Canvas?.RootCanvas;
        Vector2 p0 = Canvas.WorldToScreen(canvas, fourCornersArray[0]);
        Vector2 p1 = Canvas.WorldToScreen(canvas, fourCornersArray[1]);
        Vector2 p3 = Canvas.WorldToScreen(canvas, fourCornersArray[3]);
        float w = Vector2.Distance(p3, p0);
        float h = Vector2.Distance(p1, p0);
        if (w <= 0f || h <= 0f)
        {
            // A collapsed rect draws nothing; infinite uniforms would only poison the material.
            return;
        }

        material.SetFloat("_LU", MathF.Abs(1f / w));
        material.SetFloat("_LV", MathF.Abs(1f / h));
        material.SetFloat("_Thickness", Thickness / w);
    }
}
