/*
 * Gives the concrete layout groups their child list, their stored size totals and the helpers that
 * place children. CalculateLayoutInputHorizontal rebuilds the list and must run before any step
 * that reads it. Derived groups store totals through SetLayoutInputForAxis, and these surface as
 * the ILayoutElement sizes, which lets a group sit inside another group or be sized by a fitter.
 * Throughout, axis 0 is horizontal and axis 1 vertical.
 */
using System.Numerics;

namespace Marquee.Platform.UI;

/// <summary>Insets in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}

/// <summary>
/// Base of the layout groups: arranges the active children that do not ignore layout inside the
/// padded rect, aligned by <see cref="ChildAlignment"/>, and reports the sizes it needs to its own
/// parent or fitter. Runs in the layout pass (see <see cref="LayoutRebuilder"/>).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Reused from pass to pass, and RectChildren hands out this same list, so a change made by a
    /// derived group lasts until the next rebuild.
    /// </summary>
    private readonly List<RectTransform> _children = new();
    /// <summary>
    /// In these three vectors X holds the horizontal total and Y the vertical one.
    /// </summary>
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    protected List<RectTransform> RectChildren => _children;

    /// <summary>
    /// The cast throws if the object has another kind of transform, so a group needs a
    /// RectTransform.
    /// </summary>
    protected RectTransform Rect => (RectTransform)Transform;

    /// <summary>
    /// An override must call this before it reads RectChildren, or it works on the children of the
    /// previous pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        IReadOnlyList<SceneObject> childList = Object.Children;
        for (int childIndex = 0; childIndex < childList.Count; childIndex++)
        {
            SceneObject child = childList[childIndex];
            // A child skipped here takes no slot and no spacing, and the group leaves its rect
            // alone.
            if (child.ActiveInHierarchy && child.Transform is RectTransform rt && !LayoutUtility.IsIgnored(child))
            {
                _children.Add(rt);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>
    /// Stores one axis and leaves the other untouched. The totals are expected to include padding.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    /// <summary>
    /// Reads the anchor as a cell of a 3 by 3 grid numbered row by row, giving 0, 0.5 or 1 per
    /// axis. Value 5 is column 2, row 1, so 1 across and 0.5 down. The division by 3 is on integers
    /// and must come before the multiplication.
    /// </summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Offset from the start edge (left, or top) where content of the given size begins.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = axis == 0 ? Rect.Rect.Width : Rect.Rect.Height;
        float surplus = available - required;
        // Width 300, padding 10 on each side and content 200 leave 80, so centred content starts
        // at 10 + 40 = 50. If the content is too large the surplus is negative, and centred
        // content sticks out evenly beyond the padded area on both sides.
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * AlignmentOnAxis(axis));
    }

    /// <summary>
    /// Positions count from the left or top edge, so a larger value on axis 1 lies further down.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>
    /// Moves the child but passes its current size back in, for groups that do not control sizes.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, axis == 0 ? child.Rect.Width : child.Rect.Height);

    protected internal override void OnEnable() => LayoutRebuilder.MarkAllDirty();

    /// <summary>
    /// The object's reported sizes change when the group stops taking part, so layout has to run
    /// again.
    /// </summary>
    protected internal override void OnDisable() => LayoutRebuilder.MarkAllDirty();
}
