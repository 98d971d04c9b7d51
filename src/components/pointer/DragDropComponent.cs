using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// A draggable handle confined to its parent's rectangle (or the ellipse inscribed in it). Its position,
/// -1..1 from the centre with a dead zone, scaled and offset, goes to the host at most once per
/// <see cref="UpdateInterval"/> and only on change; optionally it springs back to the centre after a drag.
/// Lifecycle: networked UI component; drag events of its object, the handle moved once per frame in Update.
/// Main thread only.
/// </summary>
public class DragDropComponent : ReplicatedComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool ResetPosition;

    public float ResetPositionDuration = 0.1f;

    public string VariableNameX = "x";

    public string VariableNameY = "y";

    public float UpdateInterval = 0.033f;

    public Vector2 Offset = new(0.5f, 0.5f);

    public Vector2 Scale = new(0.5f, 0.5f);

    public string DragDropKey = string.Empty;

    public bool Circular;

    public float Deadzone = 0.1f;

    public EventList OnDragBegin = new();

    public EventList OnDragEnd = new();

    public EventList<Vector2> OnDragVector2 = new();

    public EventList<Vector3> OnDragVector3_XY = new();

    public EventList<Vector3> OnDragVector3_XZ = new();

    public EventList<Vector3> OnDragVector3_YZ = new();

    public EventList<float> OnSpeedChange = new();

    public EventList<Quaternion> OnAngleChange = new();

    public Vector2 currentNormalizedPosition;

    public Vector2 prevSentPosition;

    public float lastUpdateTime = float.MinValue;

    private SceneObject? dragObject;
    private SceneObject? resetPositionObject;
    private Vector2 dragOffset;
    private Vector2 dropLocalPosition;
    private float resetPositionStartTime;
    private int touchId;
    private bool hasAngleListeners;

    /// <summary>True from drag begin to drag end.</summary>
    public bool IsDragging => dragObject != null;

    /// <summary>True while the handle springs back after a drag.</summary>
    public bool IsResetting => resetPositionObject != null;

    protected override void OnEnable()
    {
        dragObject = null;
        hasAngleListeners = OnAngleChange.PersistentCount > 0;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragObject = eventData.PointerDrag ?? Object;
        touchId = eventData.PointerId;
        dragOffset = UiPoints.WorldToScreen(dragObject.Transform) - eventData.PressPosition;
        if (!string.IsNullOrEmpty(DragDropKey))
        {
            Send(DragDropKey, true);
        }

        OnDragBegin.Invoke();
    }

    public void OnDrag(PointerEventData eventData) => touchId = eventData.PointerId;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!string.IsNullOrEmpty(DragDropKey))
        {
            Send(DragDropKey, false);
        }

        if (ResetPosition && dragObject != null)
        {
            Vector3 local = dragObject.Transform.LocalPosition;
            dropLocalPosition = new Vector2(local.X, local.Y);
            resetPositionObject = dragObject;
            resetPositionStartTime = Time.Now;
        }

        dragObject = null;
        OnDragEnd.Invoke();
    }

    protected override void Update()
    {
        SceneObject? handle = dragObject ?? resetPositionObject;
        if (handle == null || handle.Transform.Parent is not RectTransform parent)
        {
            return;
        }

        Rect r = parent.Rect;
        Vector2 p;
        if (dragObject != null)
        {
            Vector2 screen = UiPoints.TouchOrFallback(touchId, Input.MousePosition) + dragOffset;
            if (!UiPoints.ToLocal(parent, screen, out p))
            {
                return;
            }

            p = Confine(p, r, Circular);
            Place(handle, p);
        }
        else
        {
            float t = ResetPositionDuration == 0f ? 1f : (Time.Now - resetPositionStartTime) / ResetPositionDuration;
            // The frame that ends the animation lands on the centre, not on the eased curve just before it.
            float factor = t >= 1f ? 1f : Math.Clamp(t * (2f - t), 0f, 1f);
            p = dropLocalPosition + ((r.Center - dropLocalPosition) * factor);
            Place(handle, p);
            if (t >= 1f)
            {
                resetPositionObject = null;
                lastUpdateTime = Time.Now - UpdateInterval;
            }
        }

        Vector2 n = Normalised(p, r);
        float speed = n.Length();
        if (speed < Deadzone)
        {
            n = Vector2.Zero;
            speed = 0f;
        }

        currentNormalizedPosition = n;
        Vector2 v = (n * Scale) + Offset;
        if (!string.IsNullOrEmpty(VariableNameX) && !string.IsNullOrEmpty(VariableNameY)
            && Time.Now >= lastUpdateTime + UpdateInterval && !UiPoints.SameVector(v, prevSentPosition))
        {
            Send(VariableNameX, v.X);
            Send(VariableNameY, v.Y);
            lastUpdateTime = Time.Now;
            prevSentPosition = v;
        }

        OnDragVector2.Invoke(v);
        OnDragVector3_XY.Invoke(new Vector3(v.X, v.Y, 0f));
        OnDragVector3_XZ.Invoke(new Vector3(v.X, 0f, v.Y));
        OnDragVector3_YZ.Invoke(new Vector3(0f, v.X, v.Y));
        OnSpeedChange.Invoke(speed);
        if (hasAngleListeners && speed >= Deadzone && speed > 0f)
        {
            float angle = MathF.Acos(Math.Clamp(n.Y / speed, -1f, 1f)) * MathUtil.Rad2Deg;
            if (n.X < 0f)
            {
                angle = 360f - angle;
            }

            OnAngleChange.Invoke(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad));
        }
    }

    private static void Place(SceneObject handle, Vector2 p) => handle.Transform.LocalPosition = new Vector3(p, 0f);

    /// <summary>A local point held inside the rectangle, or pulled back onto its inscribed ellipse along its direction from the centre.</summary>
    public static Vector2 Confine(Vector2 p, Rect r, bool circular)
    {
        if (!circular)
        {
            return Vector2.Clamp(p, r.Min, Vector2.Max(r.Min, r.Max));
        }

        Vector2 half = r.Size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f)
        {
            return r.Center;
        }

        Vector2 q = (p - r.Center) / half;
        float len = q.Length();
        return len > 1f ? r.Center + (q / len * half) : p;
    }

    /// <summary>The point in half-widths and half-heights from the rectangle's centre; zero for a rectangle of no size.</summary>
    public static Vector2 Normalised(Vector2 p, Rect r)
    {
        Vector2 half = r.Size * 0.5f;
        return new Vector2(
            half.X > 0f ? (p.X - r.Center.X) / half.X : 0f,
            half.Y > 0f ? (p.Y - r.Center.Y) / half.Y : 0f);
    }
}
