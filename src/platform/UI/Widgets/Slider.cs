/*
 * Maps a value in a numeric range to a 0..1 fraction and back, and shows that fraction through the
 * anchors of a fill and a handle. Presses and drags go through `UpdateDrag` to `NormalizedValue`,
 * then `Value`, and end in `Set`, the one place that clamps, rounds, stores and notifies. The
 * range and whole-number setters also pass the current value through `Set`, so changing a limit
 * can change the value and raise the event.
 */
using System.Numerics;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers optional), set by
/// pressing or dragging along the handle's area; the fill rect and handle rect follow it through their anchors.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public EventList<float> OnValueChanged { get; set; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    [SceneIgnore]
    public float NormalizedValue
    {
        // A range of almost no width reads as 0 instead of dividing by zero. A reversed range
        // works too: from 10 down to 0, the value 2.5 gives -7.5 / -10 = 0.75.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = float.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base runs first, so the press and selection are recorded before the value jumps to
        // the pointer.
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateDrag(Vector2 screen)
    {
        // The handle's parent is preferred as the track, then the fill's parent, then the slider's
        // own rect, so a slider without a handle can still be dragged.
        RectTransform? area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform;
        area ??= Transform as RectTransform;
        if (area == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, out Vector2 local))
        {
            return;
        }

        Rect r = area.Rect;
        // Distance from the track's low edge over its length: 50 into a width of 200 gives 0.25,
        // or 0.75 when reversed. The small floor avoids dividing by zero on a collapsed rect.
        float t = Vertical ? (local.Y - r.Y) / MathF.Max(r.Height, 1e-3f) : (local.X - r.X) / MathF.Max(r.Width, 1e-3f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        // Ordering the limits keeps `Math.Clamp` from throwing while the minimum is above the
        // maximum, as can happen when the two are set one after the other.
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Halves round to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // Redraws even though the value is the same, because a limit may have moved: 5 in
            // 0..10 sits at 0.5, but in 0..20 at 0.25.
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            Vector2 amin = Vector2.Zero;
            Vector2 amax = Vector2.One;
            if (Reversed)
            {
                // The fill grows from the far end: at 0.25 it spans 0.75 to 1, where the normal
                // direction spans 0 to 0.25.
                Set(ref amin, axis, 1f - n);
            }
            else
            {
                Set(ref amax, axis, n);
            }

            FillRect.AnchorMin = amin;
            FillRect.AnchorMax = amax;
        }

        if (HandleRect != null)
        {
            Vector2 amin = Vector2.Zero;
            Vector2 amax = Vector2.One;
            float p = Reversed ? 1f - n : n;
            // Both anchors share one point on the axis, so the handle marks a position, while the
            // fill spans a length.
            Set(ref amin, axis, p);
            Set(ref amax, axis, p);
            HandleRect.AnchorMin = amin;
            HandleRect.AnchorMax = amax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
