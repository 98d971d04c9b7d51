/*
 * Converts between a 0..1 value and the anchors of a handle inside its parent area, in both
 * directions. A drag turns the pointer position into a value in `OnDrag`, which goes through `Set`
 * for clamping, snapping and the event; `Set` then calls `UpdateVisuals`, which places the handle.
 * The two conversions mirror each other, so a change to the direction or size maths in one must be
 * made in the other.
 */
using System.Numerics;

namespace Marquee.Platform.UI;

public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A handle of relative <see cref="Size"/> at position <see cref="Value"/> (0..1) along its area; dragging
/// it changes the value. Scroll views drive it and listen to it.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    /// <summary>
    /// Pointer position relative to the handle's centre at the press; it keeps the handle from
    /// jumping under the pointer when a drag starts.
    /// </summary>
    private Vector2 _grabOffset;

    public RectTransform? HandleRect { get; set; }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    /// <summary>0 = continuous; otherwise the value snaps to this many steps.</summary>
    public int NumberOfSteps { get; set; }

    public EventList<float> OnValueChanged { get; set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        // Leaves the value alone and raises no event, yet the handle's start moves: at value 0.5,
        // size 0.2 starts it at 0.4 and size 0.5 at 0.25.
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A press on the bare area keeps a zero offset, so the handle centres on the pointer.
        _grabOffset = Vector2.Zero;
        if (HandleRect != null && HandleRect.ContainsScreenPoint(eventData.PressPosition))
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, eventData.PressPosition, out Vector2 local);
            _grabOffset = local - HandleRect.Rect.Center;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || HandleRect?.Parent is not RectTransform area)
        {
            return;
        }

        RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, out Vector2 local);
        Rect r = area.Rect;
        Vector2 p = local - _grabOffset - r.Min;
        bool vertical = Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        // The handle's centre travels only the part of the area the handle does not cover. With
        // width 100, size 0.2 and no grab offset, a pointer at 50 gives (50 - 10) / 80 = 0.5. A
        // handle filling the area has no travel, hence the guard against dividing by zero.
        float length = (vertical ? r.Height : r.Width) * (1f - _size);
        float t = length <= 0f ? 0f : ((vertical ? p.Y : p.X) - ((vertical ? r.Height : r.Width) * _size * 0.5f)) / length;
        t = Math.Clamp(t, 0f, 1f);
        Value = Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom ? 1f - t : t;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        float v = Math.Clamp(value, 0f, 1f);
        // Steps include both ends, so 5 steps give 0, 0.25, 0.5, 0.75 and 1; 0.6 becomes
        // round(2.4) / 4 = 0.5. A count of 1 stays continuous, as it would divide by zero.
        if (NumberOfSteps > 1)
        {
            v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        }

        if (v == _value)
        {
            return;
        }

        // Stored and drawn before the event, so listeners read the new value.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        if (HandleRect == null)
        {
            return;
        }

        bool vertical = Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        float v = Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom ? 1f - _value : _value;
        float start = v * (1f - _size);
        Vector2 amin = Vector2.Zero;
        Vector2 amax = Vector2.One;
        if (vertical)
        {
            amin.Y = start;
            amax.Y = start + _size;
        }
        else
        {
            amin.X = start;
            amax.X = start + _size;
        }

        HandleRect.AnchorMin = amin;
        HandleRect.AnchorMax = amax;
    }
}
