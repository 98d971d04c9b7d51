/*
 * Lets an object size its own rect or change the sizes it reports to layout. The two fitters act
 * when the layout pass calls their SetLayout methods and write the result straight into the
 * RectTransform, whereas LayoutElement moves nothing and only offers numbers to be read. Enabling
 * any of them marks layout dirty.
 */
namespace Marquee.Platform.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to the layout size of what it holds (a list's content, a label).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    protected internal override void OnEnable() => LayoutRebuilder.MarkAllDirty();

    /// <summary>
    /// Reads the layout size of its own object, so the Calculate step for this axis must have run
    /// before. Past the first check a mode other than MinSize can only be PreferredSize.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt)
        {
            return;
        }

        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>Overrides the layout sizes of its object (values below 0 have no say), or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    /// <summary>
    /// One above the 0 that LayoutGroup reports, so on an object holding both, the values set here
    /// win by default.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    /// <summary>
    /// The sizes are plain set values, so neither Calculate step has work to do.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnEnable() => LayoutRebuilder.MarkAllDirty();

    protected internal override void OnDisable() => LayoutRebuilder.MarkAllDirty();
}

public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    FitInParent,
    EnvelopeParent,
}

/// <summary>Keeps its rect at <see cref="AspectRatio"/> (width / height) by the chosen rule.</summary>
public sealed class AspectRatioFitter : Component, ILayoutSelfController
{
    public AspectMode AspectMode { get; set; } = AspectMode.None;

    public float AspectRatio { get; set; } = 1f;

    public void SetLayoutHorizontal()
    {
        // A ratio of zero or less leaves the rect as it is and keeps the division below valid.
        if (Transform is not RectTransform rt || AspectRatio <= 0f)
        {
            return;
        }

        switch (AspectMode)
        {
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(0, rt.Rect.Height * AspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.Parent is RectTransform p)
                {
                    System.Numerics.Vector2 ps = p.Rect.Size;
                    float w = ps.X;
                    float h = w / AspectRatio;
                    bool fit = AspectMode == AspectMode.FitInParent;
                    // Starts from the parent's full width and switches to its full height if that
                    // breaks the rule. For a 200 by 100 parent and ratio 1, h is 200: fitting
                    // gives 100 by 100, enveloping keeps 200 by 200.
                    if (fit ? h > ps.Y : h < ps.Y)
                    {
                        h = ps.Y;
                        w = h * AspectRatio;
                    }

                    rt.AnchorMin = System.Numerics.Vector2.Zero;
                    rt.AnchorMax = System.Numerics.Vector2.One;
                    rt.AnchoredPosition = System.Numerics.Vector2.Zero;
                    // With the anchors on the parent's corners SizeDelta is the difference from
                    // the parent's size, (-100, 0) in the fitted case above.
                    rt.SizeDelta = new System.Numerics.Vector2(w - ps.X, h - ps.Y);
                }

                break;
        }
    }

    /// <summary>
    /// Height follows width here, so it waits for the vertical step, when the width is already set.
    /// The parent modes have set both axes in the horizontal step.
    /// </summary>
    public void SetLayoutVertical()
    {
        if (Transform is RectTransform rt && AspectMode == AspectMode.WidthControlsHeight && AspectRatio > 0f)
        {
            rt.SetSizeWithCurrentAnchors(1, rt.Rect.Width / AspectRatio);
        }
    }

    protected internal override void OnEnable() => LayoutRebuilder.MarkAllDirty();
}
