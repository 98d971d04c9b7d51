using Marquee.Platform.UI;

namespace Marquee.App.Shell.Paging;

/// <summary>
/// A scroll view inside another: every scroll and drag event it handles goes on to the outer scroll view
/// as well, so a drag on the inner view also moves the outer one along the outer view's axes (a sideways
/// list on a page that scrolls up and down). The outer view is found when the scene starts.
/// </summary>
public sealed class NestedScrollRect : ScrollRect
{
    public NestedScrollRect() => PassCrossDragsToParent = false;

    public ScrollRect? parentScrollRect { get; private set; }

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        base.OnInitializePotentialDrag(eventData);
        parentScrollRect?.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        parentScrollRect?.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        parentScrollRect?.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        parentScrollRect?.OnEndDrag(eventData);
    }

    public override void OnScroll(PointerEventData eventData)
    {
        base.OnScroll(eventData);
        parentScrollRect?.OnScroll(eventData);
    }

    protected override void Start() => parentScrollRect = Object.Parent?.GetComponentInParent<ScrollRect>();
}
