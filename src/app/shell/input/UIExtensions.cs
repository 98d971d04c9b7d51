using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Small aids for the UI toolkit: the on-screen keyboard's height, scrolling a scroll view so a child is
/// in view, and a dropdown list as tall as the screen allows.
/// </summary>
public static class UIExtensions
{
    /// <summary>
    /// Screen pixels the on-screen keyboard covers, 0 when it cannot be measured. The platform reports
    /// it (a desktop window has no on-screen keyboard and reports 0).
    /// </summary>
    public static int GetVisibleKeyboardHeight()
    {
        try
        {
            return Math.Max(0, SystemKeyboard.VisibleHeight);
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>Moves the view's content so the child lies inside the viewport on each axis where it fits.</summary>
    public static void EnsureVisible(ScrollRect instance, RectTransform child)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(child);
        if (instance.Content == null)
        {
            return;
        }

        RectTransform viewport = instance.ViewRect;
        UiBounds b = RectTransformUtility.CalculateRelativeRectTransformBounds(viewport, child);
        Rect view = viewport.Rect;
        Vector2 move = Vector2.Zero;
        float width = b.Max.X - b.Min.X;
        float height = b.Max.Y - b.Min.Y;
        if (width < view.Width)
        {
            if (b.Min.X < view.X)
            {
                move.X = view.X - b.Min.X;
            }
            else if (b.Max.X > view.XMax)
            {
                move.X = view.XMax - b.Max.X;
            }
        }

        if (height < view.Height)
        {
            if (b.Min.Y < view.Y)
            {
                move.Y = view.Y - b.Min.Y;
            }
            else if (b.Max.Y > view.YMax)
            {
                move.Y = view.YMax - b.Max.Y;
            }
        }

        if (move != Vector2.Zero)
        {
            instance.Content.AnchoredPosition += move;
        }
    }

    /// <summary>
    /// Makes the dropdown's list reach from its top edge down to its panel's bottom edge above the
    /// navigation bar, at least 160 units.
    /// </summary>
    public static void MaximizeHeight(Dropdown d)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (d.Template == null || d.Transform is not RectTransform own)
        {
            return;
        }

        RectTransform root = PanelOf(d.Object) ?? own;
        UiBounds top = RectTransformUtility.CalculateRelativeRectTransformBounds(root, own);
        float height = top.Max.Y - root.Rect.Y - NavigationBar.GetHeight();
        d.Template.SetSizeWithCurrentAnchors(1, MathF.Max(160f, height));
    }

    // A panel is a screen or popup (a rect with a fade group), else the UI root itself.
    private static RectTransform? PanelOf(SceneObject start)
    {
        RectTransform? last = null;
        for (SceneObject? o = start; o != null; o = o.Parent)
        {
            if (o.Transform is not RectTransform rt)
            {
                break;
            }

            if (o.GetComponent<CanvasGroup>() != null)
            {
                return rt;
            }

            last = rt;
        }

        return last;
    }
}
