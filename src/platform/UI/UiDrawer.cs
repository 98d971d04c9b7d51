/*
 * Draws a canvas with a depth-first walk, and finds the graphics under a point with a second walk
 * in the same order. DrawCanvas works out the alpha and scale inherited from above the canvas;
 * DrawNode carries them down and hands them to graphics through one shared Context, overwritten at
 * each node. RaycastCanvas collects hits back to front and then reverses them, so what draws last
 * is hit first. Both walks stop at an enabled nested canvas that overrides sorting, which needs a
 * call with itself as the root.
 */
using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>Something on a UI object that draws after the object's children (carets, drop-down marks).</summary>
public interface IUiOverlayDrawer
{
    /// <summary>
    /// Runs inside the object's own clip, with the context's alpha and scale set back to this
    /// object's values.
    /// </summary>
    void DrawOverlay(UiDrawContext context);
}

/// <summary>
/// Walks a canvas in hierarchy order to draw it (graphics, clips of masks, group alpha multiplied down)
/// and to raycast it in the same order. Recursion over the live tree; no allocation per frame.
/// </summary>
internal static class UiDrawer
{
    private static readonly UiDrawContext Context = new();

    public static void DrawCanvas(Canvas canvas, IRenderer renderer)
    {
        Context.Renderer = renderer;
        Context.Canvas = canvas;
        float alpha = canvas.Object.Parent != null ? CanvasGroup.EffectiveAlpha(canvas.Object.Parent) : 1f;
        // Starts from the parent's scale because DrawNode multiplies in the canvas object's own
        // local scale; using the canvas's full scale here would count it twice.
        float parentScale = (canvas.Object.Parent?.Transform.LossyScale.X ?? 1f) * canvas.PixelsPerUnit;
        DrawNode(canvas.Object, canvas, alpha, parentScale);
    }

    private static void DrawNode(SceneObject obj, Canvas root, float alpha, float parentScale)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // Glyph sizes and slice borders follow the object's own scale (screens zoom while they fade).
        float scale = parentScale * obj.Transform.LocalScale.X;

        IReadOnlyList<Component> comps = obj.Components;
        bool clip = false;
        bool hideGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Enabled)
            {
                continue;
            }

            switch (c)
            {
                // A disabled nested canvas never gets here, so its objects draw inline as part of
                // this root.
                case Canvas nested when !ReferenceEquals(nested, root) && nested.OverrideSorting:
                    return;
                case CanvasGroup g:
                    // With 0.5 inherited and 0.8 on the group, the result is 0.4, or 0.8 when the
                    // group ignores its parents.
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask2D:
                    clip = true;
                    break;
                case Mask m:
                    clip = true;
                    hideGraphic |= !m.ShowMaskGraphic;
                    break;
            }
        }

        // Cuts off the whole subtree, including descendants whose group ignores its parents.
        if (alpha <= 0.001f)
        {
            return;
        }

        Context.Alpha = alpha;
        Context.Scale = scale;
        if (!hideGraphic)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic { Enabled: true } g)
                {
                    g.DrawGraphic(Context);
                }
            }
        }

        // Pushed after the object's own graphics, so a mask limits its children and overlays but
        // not itself. The cast requires a masked object to have a RectTransform.
        if (clip)
        {
            Context.Renderer.PushClip(((RectTransform)obj.Transform).ScreenRect);
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], root, alpha, scale);
        }

        // The children left their own values in the shared context, so restore them before the
        // overlays draw.
        Context.Alpha = alpha;
        Context.Scale = scale;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUiOverlayDrawer d && comps[i].Enabled)
            {
                d.DrawOverlay(Context);
            }
        }

        // Must match the push above; an early return between the two would leave the clip on the
        // renderer.
        if (clip)
        {
            Context.Renderer.PopClip();
        }
    }

    /// <summary>Adds every raycast-target graphic under the point, front-most first.</summary>
    public static void RaycastCanvas(Canvas canvas, Vector2 screenPoint, List<Graphic> hits)
    {
        // The list may already hold hits from canvases in front, so just the part added here is
        // reversed.
        int start = hits.Count;
        bool blocks = canvas.Object.Parent == null || GroupsBlock(canvas.Object.Parent);
        if (blocks)
        {
            RaycastNode(canvas.Object, canvas, screenPoint, hits, null);
        }

        hits.Reverse(start, hits.Count - start);
    }

    /// <summary>
    /// Walks upward from the canvas's parent: the first group that does not block ends it with
    /// false, and a blocking group that ignores its parents ends it with true.
    /// </summary>
    private static bool GroupsBlock(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            IReadOnlyList<Component> cList = o.Components;
            for (int cIndex = 0; cIndex < cList.Count; cIndex++)
            {
                Component c = cList[cIndex];
                if (c is CanvasGroup { Enabled: true } g)
                {
                    if (!g.BlocksRaycasts)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    private static void RaycastNode(SceneObject obj, Canvas root, Vector2 p, List<Graphic> hits, Rect? clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> comps = obj.Components;
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Enabled)
            {
                continue;
            }

            switch (c)
            {
                case Canvas nested when !ReferenceEquals(nested, root) && nested.OverrideSorting:
                    return;
                // Drops the subtree, even where a group further down blocks raycasts itself.
                case CanvasGroup { BlocksRaycasts: false }:
                    return;
                case RectMask2D or Mask:
                    clips = true;
                    break;
            }
        }

        Rect? ownClip = clip;
        if (clips)
        {
            Rect r = ((RectTransform)obj.Transform).ScreenRect;
            // Nested masks narrow the area step by step. The result applies to the children; the
            // object's own graphics are tested against the inherited clip, as in drawing.
            ownClip = clip is { } outer ? Rect.Intersect(outer, r) : r;
        }

        if (clip is not { } cl || cl.Contains(p))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic { Enabled: true, RaycastTarget: true } g && g.HitTest(p))
                {
                    hits.Add(g);
                }
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RaycastNode(children[i], root, p, hits, ownClip);
        }
    }
}
