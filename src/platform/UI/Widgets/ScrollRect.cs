/*
 * Pointer and wheel handlers turn input into a new anchored position for the content, and
 * LateUpdate does the rest once per frame: it glides or springs while nothing is dragged, measures
 * velocity during a drag, refreshes the bars and reports changes. CalculateOffset is the shared
 * edge rule, giving the correction that brings the content back into range. OnBeginDrag has to
 * record the start points before OnDrag can use them, and IsDragging decides whether the pointer
 * or Move owns the position. Linked scrollbars come back in through SetNormalizedPosition, which
 * writes the position itself.
 */
using System.Numerics;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.UI;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, so no edge exists. Elastic lets OnDrag and
/// OnScroll leave the range and relies on Move to return. Clamped applies the full correction
/// before each position from a drag, the wheel or Move is written.
/// </summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

public enum ScrollbarVisibility
{
    Permanent,
    AutoHide,

    /// <summary>Hidden when not needed, and the viewport then takes the scrollbar's room.</summary>
    AutoHideAndExpandViewport,
}

/// <summary>
/// A scroll view: moves <see cref="Content"/> inside <see cref="Viewport"/> (clip it with a
/// <see cref="RectMask2D"/>) by drags and the mouse wheel, with inertia (velocity decays by
/// <see cref="DecelerationRate"/> per second), elastic or clamped edges, normalised positions (0..1,
/// vertical 1 = top) and linked scrollbars. A drag mostly across the axes it cannot scroll is handed to
/// the nearest scroll view above that can (nested lists in pages). Moves in LateUpdate with real time.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Press point in the view's local space, paired with the content position taken at the same
    /// moment. OnDrag works from these two rather than adding up per-event steps, so rounding does
    /// not accumulate. Both are meaningful only while IsDragging is true.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the end of the last LateUpdate. It serves both the drag velocity and the
    /// change test, so it must be stored after both have run.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private Vector2 _velocity;
    private Scrollbar? _hBar;
    private Scrollbar? _vBar;
    private bool _updatingBars;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rect when null.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// Limits drags, wheel, glide and edge correction on this axis. Setting a normalised position,
    /// from code or from a linked bar, still moves the content when this is false.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds-ish of the spring back from an over-pull.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>
    /// Hand a drag that runs mostly along an axis this view does not scroll to the nearest scroll view
    /// above (off for views that forward every event to their parent themselves).
    /// </summary>
    public bool PassCrossDragsToParent { get; set; } = true;

    public ScrollbarVisibility HorizontalScrollbarVisibility { get; set; } = ScrollbarVisibility.AutoHide;

    public ScrollbarVisibility VerticalScrollbarVisibility { get; set; } = ScrollbarVisibility.AutoHide;

    public float HorizontalScrollbarSpacing { get; set; }

    public float VerticalScrollbarSpacing { get; set; }

    /// <summary>
    /// Raised from LateUpdate with the normalised position, so several moves within one frame give
    /// a single call. The first frame only records a position and raises nothing.
    /// </summary>
    public EventList<Vector2> OnValueChanged { get; set; } = new();

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        set
        {
            // The old bar is detached first, otherwise it would go on driving this view after
            // being replaced. Assigning null just unlinks.
            _hBar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
            _hBar = value;
            _hBar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set
        {
            _vBar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
            _vBar = value;
            _vBar?.OnValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    /// <summary>
    /// Canvas units per second. A value set while nothing is dragged is picked up by the next
    /// LateUpdate; during a drag with inertia it is blended towards the measured speed.
    /// </summary>
    [SceneIgnore]
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging { get; private set; }

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    [SceneIgnore]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    [SceneIgnore]
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    [SceneIgnore]
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }

        // The main direction is judged from the whole travel since the press, and a tie counts as
        // vertical. For example, travel of (30, 10) in a vertical-only view is across, so the
        // parent is asked whether it scrolls axis 0. If it does not, this view keeps the drag.
        Vector2 d = eventData.Position - eventData.PressPosition;
        bool across = MathF.Abs(d.X) > MathF.Abs(d.Y) ? !Horizontal : !Vertical;
        if (across && PassCrossDragsToParent && FindParentScrollRect() is { } parent && parent.CanScroll(MathF.Abs(d.X) > MathF.Abs(d.Y) ? 0 : 1))
        {
            // Hand the whole drag to the outer view: the event system follows PointerDrag.
            eventData.PointerDrag = parent.Object;
            // The press went to this view, so the parent's own glide has to be stopped here before
            // its drag starts. Returning afterwards leaves IsDragging false in this view.
            parent.OnInitializePotentialDrag(eventData);
            parent.OnBeginDrag(eventData);
            return;
        }

        UiSystem.Get()?.EnsureLayout();
        // Mapping the press position, not the current one, makes the first OnDrag include the
        // distance travelled before the drag was recognised. Layout is brought up to date first
        // because the mapping depends on the view's rect.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null || !IsActiveAndEnabled)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out Vector2 local))
        {
            return;
        }

        Vector2 position = _contentStartPosition + (local - _pointerStartLocal);
        // ContentBounds describes the content where it is now, so the edge test needs the
        // difference between the wanted and current positions. Adding the result puts the content
        // exactly on the edge.
        Vector2 offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Gives back part of the over-pull that was just removed. The offset points back into
            // the range, so subtracting the damped amount moves outwards again.
            Vector2 view = ViewRect.Rect.Size;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }

        UiSystem.Get()?.EnsureLayout();
        Vector2 delta = eventData.ScrollDelta;
        // Local Y points up, so a positive wheel Y has to lower the content to reveal what lies
        // above.
        delta.Y *= -1f;
        // With a single scrolling axis the larger wheel component drives it, so a sideways wheel
        // still moves a vertical list. For example, (3, 1) becomes (3, -1) after the flip and then
        // (0, 3).
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }

        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        Vector2 position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    /// <summary>Content bounds in the viewport's local space (y up).</summary>
    public UiBounds ContentBounds => Content == null ? default : RectTransformUtility.CalculateRelativeRectTransformBounds(ViewRect, Content);

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        UiSystem.Get()?.EnsureLayout();
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // A nonzero offset alone is enough to call Move, which is how content left outside its
        // edges by the wheel or a resize returns. The dt test also protects the divisions by dt in
        // SmoothDamp.
        if (!IsDragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            Move(offset, dt);
        }

        if (IsDragging && Inertia && dt > 0f && _hasPrev)
        {
            Vector2 newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blending smooths out uneven pointer events: at dt 0.016 the new sample weighs 16
            // percent, and from 0.1 seconds upwards it replaces the old value. What remains at
            // release becomes the glide speed.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(dt * 10f, 1f));
        }

        // Bars follow every frame: the content may also change size, not only move.
        UpdateScrollbars();
        Vector2 now = Content.AnchoredPosition;
        if (!_hasPrev || now != _prevPosition)
        {
            // Invoking an event list allocates; skip it while nobody listens (the common case per frame).
            if (_hasPrev && (OnValueChanged.RuntimeCount > 0 || OnValueChanged.PersistentCount > 0))
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }
        }

        _prevPosition = now;
        _hasPrev = true;
    }

    /// <summary>
    /// One frame of movement while not dragged: <paramref name="offset"/> is how far the content lies
    /// outside its range. The default glides with inertia and springs back from elastic edges; a pager
    /// overrides it to move towards its page.
    /// </summary>
    protected virtual void Move(Vector2 offset, float dt)
    {
        if (Content == null)
        {
            return;
        }

        Vector2 position = Content.AnchoredPosition;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? offset.X : offset.Y;
            float pos = axis == 0 ? position.X : position.Y;
            float vel = axis == 0 ? _velocity.X : _velocity.Y;
            // Outside an elastic edge the spring takes over and inherits the current velocity, so
            // a glide runs past the edge and is then drawn back. The snap below ends the approach,
            // which would otherwise keep LateUpdate moving the content by invisible amounts.
            if (MovementType == MovementType.Elastic && off != 0)
            {
                float target = pos + off;
                pos = SmoothDamp(pos, target, ref vel, Elasticity, dt);
                if (MathF.Abs(vel) < 1f && MathF.Abs(target - pos) < 0.5f)
                {
                    vel = 0f;
                    pos = target;
                }
            }
            else if (Inertia)
            {
                // Raising the rate to dt makes the decay independent of frame rate. At 0.135, a
                // speed of 1000 falls to about 367 after half a second, whether in one step or
                // many.
                vel *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(vel) < 1f)
                {
                    vel = 0f;
                }

                pos += vel * dt;
            }
            else
            {
                vel = 0f;
            }

            if (axis == 0)
            {
                position.X = pos;
                _velocity.X = vel;
            }
            else
            {
                position.Y = pos;
                _velocity.Y = vel;
            }
        }

        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    protected internal override void OnDisable()
    {
        // Clearing the drag flag makes later OnDrag calls do nothing until a new OnBeginDrag, and
        // clearing the velocity prevents an old glide from resuming on enable.
        IsDragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>How far the content (moved by delta) lies outside the allowed range; zero when inside.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content == null || MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        // The result is a signed correction to add to the position. With a view from 0 to 100 and
        // a content left edge at 10, the X offset is -10. An axis that does not scroll stays at
        // zero.
        UiBounds b = ContentBounds;
        Rect view = ViewRect.Rect;
        Vector2 offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = b.Min.X + delta.X;
            float max = b.Max.X + delta.X;
            if (min > view.X)
            {
                offset.X = view.X - min;
            }
            else if (max < view.XMax)
            {
                offset.X = view.XMax - max;
            }

            // Content that fits has no scroll range, so this overrides the edge tests and pins it
            // to the left; the vertical counterpart pins it to the top.
            if (b.Size.X <= view.Width)
            {
                offset.X = view.X - min;
            }
        }

        if (Vertical)
        {
            float min = b.Min.Y + delta.Y;
            float max = b.Max.Y + delta.Y;
            if (max < view.YMax)
            {
                offset.Y = view.YMax - max;
            }
            else if (min > view.Y)
            {
                offset.Y = view.Y - min;
            }

            if (b.Size.Y <= view.Height)
            {
                offset.Y = view.YMax - max;
            }
        }

        return offset;
    }

    /// <summary>
    /// Restores the current coordinate on an axis that does not scroll, so callers can compute both
    /// axes freely.
    /// </summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }

        Vector2 cur = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = cur.X;
        }

        if (!Vertical)
        {
            position.Y = cur.Y;
        }

        Content.AnchoredPosition = position;
    }

    private bool CanScroll(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>
    /// The search starts at the parent object because starting here would find this view itself.
    /// </summary>
    private ScrollRect? FindParentScrollRect() => Object.Parent?.GetComponentInParent<ScrollRect>();

    private float GetNormalizedPosition(int axis)
    {
        if (Content == null)
        {
            return 0f;
        }

        UiBounds b = ContentBounds;
        Rect view = ViewRect.Rect;
        float contentSize = axis == 0 ? b.Size.X : b.Size.Y;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? b.Min.X : b.Min.Y;
        // Content that fits would make the divisor below zero or negative, so the answer is one
        // end or the other.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        // With content 300 wide, a view of 100 starting at 0 and a content left edge at -50, this
        // gives 50 / 200 = 0.25. The value is not clamped, so an over-pull reads below 0 or above
        // 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null)
        {
            return;
        }

        UiSystem.Get()?.EnsureLayout();
        UiBounds b = ContentBounds;
        Rect view = ViewRect.Rect;
        float contentSize = axis == 0 ? b.Size.X : b.Size.Y;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float hidden = contentSize - viewSize;
        // Inverts GetNormalizedPosition: with 200 units hidden and a view starting at 0, 0.25 asks
        // for a content edge at -50. The content then shifts by the difference from its present
        // edge.
        float wantedMin = (axis == 0 ? view.X : view.Y) - (value * hidden);
        float diff = wantedMin - (axis == 0 ? b.Min.X : b.Min.Y);
        if (MathF.Abs(diff) < 0.001f)
        {
            return;
        }

        Vector2 p = Content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += diff;
        }
        else
        {
            p.Y += diff;
        }

        Content.AnchoredPosition = p;
        // Only this axis stops, so a glide on the other one carries on.
        _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
        UpdateScrollbars();
    }

    private void UpdateScrollbars()
    {
        if (Content == null || (_hBar == null && _vBar == null))
        {
            return;
        }

        _updatingBars = true;
        // The flag must be cleared even if a bar's listener throws; left set, it would make the
        // view ignore its scrollbars from then on.
        try
        {
            UiBounds b = ContentBounds;
            Rect view = ViewRect.Rect;
            UpdateBar(_hBar, HorizontalScrollbarVisibility, view.Width, b.Size.X, 0);
            UpdateBar(_vBar, VerticalScrollbarVisibility, view.Height, b.Size.Y, 1);
        }
        finally
        {
            _updatingBars = false;
        }
    }

    private void UpdateBar(Scrollbar? bar, ScrollbarVisibility mode, float viewSize, float contentSize, int axis)
    {
        if (bar == null)
        {
            return;
        }

        // The small slack stops rounding in the layout from flickering the bar on and off when
        // content and view are the same size.
        bool needed = contentSize > viewSize + 0.01f;
        bool show = mode == ScrollbarVisibility.Permanent || needed;
        if (bar.Object.ActiveSelf != show)
        {
            bar.Object.SetActive(show);
            // The viewport is adjusted only when the bar's active state flips. A vertical bar 20
            // wide with spacing 4 sets the right offset to -24, and hiding it sets 0, replacing
            // whatever inset that side had. A horizontal bar does the same at the bottom.
            if (mode == ScrollbarVisibility.AutoHideAndExpandViewport && Viewport != null && bar.Transform is RectTransform br)
            {
                Vector2 om = Viewport.OffsetMax;
                Vector2 on = Viewport.OffsetMin;
                float room = (axis == 0 ? br.Rect.Height : br.Rect.Width) + (axis == 0 ? HorizontalScrollbarSpacing : VerticalScrollbarSpacing);
                if (axis == 1)
                {
                    Viewport.OffsetMax = om with { X = show ? -room : 0f };
                }
                else
                {
                    Viewport.OffsetMin = on with { Y = show ? room : 0f };
                }
            }
        }

        // The handle covers the visible share: a view of 100 over content of 400 gives 0.25. Empty
        // content counts as fully visible, which also avoids dividing by zero.
        bar.Size = contentSize <= 0f ? 1f : Math.Clamp(viewSize / contentSize, 0f, 1f);
        // The bar tells its own listeners (a fading handle, say) that the list moved; the guard keeps the
        // scroll view from answering its own change.
        bar.Value = GetNormalizedPosition(axis);
    }

    private void SetHorizontalFromBar(float v)
    {
        if (!_updatingBars)
        {
            SetNormalizedPosition(v, 0);
        }
    }

    private void SetVerticalFromBar(float v)
    {
        if (!_updatingBars)
        {
            SetNormalizedPosition(v, 1);
        }
    }

    /// <summary>
    /// Resistance grows with the pull, and the result approaches the view size without reaching it.
    /// A pull of 100 in a view of 100 gives (1 - 1 / 1.55) * 100, about 35, with the sign of the
    /// input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Critically damped spring step that also updates the velocity; dt must be above zero. From 0
    /// to 10 at rest, with smoothTime 0.1 and dt 0.02, omega is 20, x is 0.4 and exp about 0.67, so
    /// the output is about 0.62.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e to the power -x, which stays between 0 and 1 for positive
        // x, so long frames remain stable.
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        // True when the step has passed the target from either side. It then lands exactly on the
        // target with zero velocity, so the spring does not oscillate.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
