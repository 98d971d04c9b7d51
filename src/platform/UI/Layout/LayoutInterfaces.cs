namespace Marquee.Platform.UI;

/// <summary>
/// Sizes an object offers to layout: minimum, preferred and flexible (share of extra space; negative
/// = no say) per axis. Several on one object combine: the highest <see cref="LayoutPriority"/> that has a
/// say wins, equals take the largest. The Calculate methods run bottom-up before the values are read.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}

/// <summary>Sets rect sizes during layout, top-down: first all widths, then all heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of the object's own rect (fitters); runs before groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An object a parent layout group must leave alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
