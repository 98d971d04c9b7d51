using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>A copy of the object's graphic drawn behind it, offset by <see cref="EffectDistance"/> (canvas units, y up).</summary>
public class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiply the effect's alpha by the graphic's own.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    internal virtual void DrawEffect(Graphic g, UiDrawContext ctx, Rect rect, float graphicAlpha)
    {
        DrawCopy(g, ctx, rect, graphicAlpha, EffectDistance);
    }

    protected void DrawCopy(Graphic g, UiDrawContext ctx, Rect rect, float graphicAlpha, Vector2 distance)
    {
        float a = EffectColor.A * (UseGraphicAlpha ? graphicAlpha : ctx.Alpha);
        if (a <= 0f)
        {
            return;
        }

        Vector2 px = new(distance.X * ctx.Scale, -distance.Y * ctx.Scale);
        g.OnDraw(ctx, rect.Offset(px), EffectColor.WithAlpha(a), effect: true);
    }
}

/// <summary>Four shadow copies around the graphic: an outline of width <see cref="Shadow.EffectDistance"/>.</summary>
public sealed class Outline : Shadow
{
    internal override void DrawEffect(Graphic g, UiDrawContext ctx, Rect rect, float graphicAlpha)
    {
        Vector2 d = EffectDistance;
        DrawCopy(g, ctx, rect, graphicAlpha, d);
        DrawCopy(g, ctx, rect, graphicAlpha, new Vector2(-d.X, d.Y));
        DrawCopy(g, ctx, rect, graphicAlpha, new Vector2(d.X, -d.Y));
        DrawCopy(g, ctx, rect, graphicAlpha, -d);
    }
}
