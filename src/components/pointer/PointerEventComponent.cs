using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// A touch pad: pointer events bound to <see cref="OnEvent"/> report the touched point of its rectangle
/// to the host as 0..1 from the lower-left corner, at most once per <see cref="UpdateInterval"/> and only
/// on change. With <see cref="Circular"/> touches outside the inscribed ellipse are ignored.
/// Lifecycle: networked UI component with no per-frame work. Main thread only.
/// </summary>
public class PointerEventComponent : ReplicatedComponent
{
    public bool Circular;

    public EventList<Vector2> onPointerEvent = new();

    public string VariableNameX = "x";

    public string VariableNameY = "y";

    public float UpdateInterval = 0.1f;

    public Vector2 currentNormalizedPosition;

    public Vector2 prevNormalizedPosition;

    public float lastUpdateTime = float.MinValue;

    private int touchId;

    public void OnEvent(BaseEventData eventData)
    {
        if (eventData is not PointerEventData pointer || Transform is not RectTransform rect)
        {
            return;
        }

        touchId = pointer.PointerId;

        // A finger id past the current touches (or the mouse) reads the event's own position.
        Vector2 screen = touchId < 0 ? pointer.Position : UiPoints.TouchOrFallback(touchId, pointer.Position);
        if (!UiPoints.ToLocal(rect, screen, out Vector2 p))
        {
            return;
        }

        Rect r = rect.Rect;
        if (Circular)
        {
            Vector2 q = DragDropComponent.Normalised(p, r);
            if (q.LengthSquared() > 1f)
            {
                return;
            }
        }
        else
        {
            p = DragDropComponent.Confine(p, r, circular: false);
        }

        onPointerEvent.Invoke(p);
        Vector2 n = new(r.Width > 0f ? (p.X - r.X) / r.Width : 0f, r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f);
        currentNormalizedPosition = n;
        if (UiPoints.SameVector(n, prevNormalizedPosition))
        {
            return;
        }

        if (Time.Now >= lastUpdateTime + UpdateInterval)
        {
            Send(VariableNameX, n.X);
            Send(VariableNameY, n.Y);
            lastUpdateTime = Time.Now;
            prevNormalizedPosition = n;
        }
    }
}
