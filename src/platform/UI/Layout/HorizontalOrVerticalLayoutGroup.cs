/*
 * Places children one after another along the main axis and each on its own across it.
 * CalcAlongAxis turns the children's sizes into totals kept by LayoutGroup, and
 * SetChildrenAlongAxis reads them back to share out the real size, so an axis must be calculated
 * before it is set. The row and column classes differ in the isVertical flag they pass. Their
 * horizontal calculate step calls the base first, since that gathers the child list used by the
 * rest.
 */
namespace Marquee.Platform.UI;

/// <summary>
/// Lays children out in a row or column with spacing. With ChildControl the group sets the children's
/// sizes from their layout sizes (minimum, preferred, then flexible shares of what is left); with
/// ChildForceExpand every child counts as flexible, so the row fills the rect.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0f;
        // True when the axis runs across the group: axis 1 for a row, axis 0 for a column.
        bool alongOther = isVertical ^ (axis == 1);
        List<RectTransform> children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                // Across the group the largest child decides. Padding is added to each child
                // because the running total already includes it: padding 20 with children of 50
                // and 80 gives 100.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds a gap after each child, so the last one comes off. Without children the
        // total stays at the padding alone.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        // Keeps preferred from falling below minimum, which the interpolation in
        // SetChildrenAlongAxis relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? Rect.Rect.Width : Rect.Rect.Height;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = AlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        List<RectTransform> children = RectChildren;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A child that is not flexible stops at its preferred size, while a flexible one
                // may fill the padded space. With size 120, padding 20 and preferred 60, the slot
                // is 60 or 100.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                if (control)
                {
                    SetChildAlongAxis(child, axis, GetStartOffset(axis, required), required);
                }
                else
                {
                    float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    float start = GetStartOffset(axis, required);
                    // The child keeps its own size and is aligned within its slot: 40 in a slot of
                    // 100, centred, moves in by 30.
                    SetChildAlongAxis(child, axis, start + ((required - own) * alignment));
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0f;
        float totalMin = GetTotalMinSize(axis);
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole block shifts by the alignment. The totals
            // include padding and GetStartOffset adds it again, so it is taken off first.
            if (totalFlexible == 0f)
            {
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Space per flexible unit: size 500, preferred 300 and a flexible total of 2 give
                // 100 for each unit.
                flexMultiplier = surplus / totalFlexible;
            }
        }

        // Says how far children grow from minimum to preferred: totals of 100 and 300 in a size of
        // 200 give 0.5. Equal totals would divide by zero, and 0 serves because there is nothing
        // to interpolate. Below the total minimum the factor stays 0, so children keep their
        // minimum and run past the end.
        float minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + (flexible * flexMultiplier);
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + ((childSize - own) * alignment));
            }

            // Advances by the slot rather than the child's own size, so an uncontrolled child
            // still takes up its full share.
            pos += childSize + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // An uncontrolled child offers one fixed size as both minimum and preferred, so its
            // slot does not shrink when space is short.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (expand)
        {
            // Raises the share to at least 1 but keeps larger ones, so a child with 3 still gets
            // three times as much as a plain one. For an uncontrolled child this widens the slot,
            // not the child.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    /// <summary>
    /// Relies on the child list gathered by the horizontal step; it does not collect it again.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    /// <summary>
    /// Width runs across a column, so each child is sized and aligned by itself here; stacking
    /// happens in the vertical step.
    /// </summary>
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
