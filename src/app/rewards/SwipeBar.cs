/*
 * Turns pointer drags on a handle into a single confirmation. OnDragHandle moves the handle within
 * its parent's rectangle, fades the hint and raises the event at the right end; Update brings the
 * handle back once no button or touch is down and resizes the white bar to match. Both share
 * DragObject, which marks a drag in progress, while IsSwiped blocks a second event until OnEnable
 * resets it.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// A slide-to-confirm handle: dragging the handle to the right end of its bar raises <see cref="OnSwipe"/>
/// once per enable; released early, the handle glides back and the hint returns. Bind
/// <see cref="OnDragHandle"/> to the handle's drag event. Main thread only.
/// </summary>
public class SwipeBar : Component
{
    /// <summary>The handle's travel in the reference layout.</summary>
    public const float Travel = 750f;

    /// <summary>The white bar's width with the handle at the start.</summary>
    public const float FullBarWidth = 900f;

    public delegate void OnSwipeDelegate();

    public RectTransform? SwipeHandle;
    public OnSwipeDelegate? OnSwipe;
    public Text? SwipeTextToFade;
    public RectTransform? WhiteBar;
    public bool IsSwiped;

    [Marquee.Platform.SceneData.SceneIgnore]
    public SceneObject? DragObject;

    public Vector2 DragOffset;

    /// <summary>The white bar's width for a handle position: 900 − 750 × (x / 750, limited to 0..1).</summary>
    public static float BarWidthFor(float handleX) => FullBarWidth - (Travel * Math.Clamp(handleX / Travel, 0f, 1f));

    public void SetTextAlpha(float alpha)
    {
        if (SwipeTextToFade != null)
        {
            SwipeTextToFade.Color = new Color(SwipeTextToFade.Color.R, SwipeTextToFade.Color.G, SwipeTextToFade.Color.B, alpha);
        }
    }

    public void OnDragHandle(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (SwipeHandle?.Parent is not RectTransform parent)
        {
            return;
        }

        // The first event of a drag stores the distance from the pressed point to the handle, so
        // the handle does not jump under the finger. Update clears DragObject on release, which
        // makes the next drag measure again.
        if (DragObject == null)
        {
            DragObject = eventData.PointerDrag ?? SwipeHandle.Object;
            Vector2 objectScreen = RectTransformUtility.WorldToScreenPoint(parent, DragObject.Transform.Position);
            DragOffset = objectScreen - eventData.PressPosition;
        }

        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position + DragOffset, out Vector2 local);
        Rect r = parent.Rect;
        float x = Math.Clamp(local.X, r.X, r.XMax);
        float y = Math.Clamp(local.Y, r.Y, r.YMax);
        DragObject.Transform.LocalPosition = new Vector3(x, y, 0f);
        // The hint fades early in the drag. For a parent from 0 to 750, f is 150: x = 30 gives a
        // ratio of 0.2 and alpha 0.6, and from x = 75 the hint is invisible.
        if (SwipeTextToFade != null)
        {
            float m = r.X;
            float f = r.XMax / 5f;
            float ratio = (x - m) / (f - m);
            float g = m == f || ratio < 0f ? 0f : 2f * Math.Min(ratio, 1f);
            SetTextAlpha(1f - Math.Min(g, 1f));
        }

        // The tolerance absorbs rounding at the clamped end. IsSwiped is set before the call, so a
        // handler that causes another drag event cannot raise it twice.
        if (!IsSwiped && x >= r.XMax - 0.001f)
        {
            IsSwiped = true;
            Log.Info("SWIPE!");
            OnSwipe?.Invoke();
        }
    }

    protected override void OnEnable()
    {
        if (SwipeHandle?.Parent is RectTransform parent)
        {
            Rect r = parent.Rect;
            SwipeHandle.LocalPosition = new Vector3(r.X, r.Y, 0f);
        }

        IsSwiped = false;
        SetTextAlpha(1f);
    }

    protected override void Update()
    {
        if (SwipeHandle == null)
        {
            return;
        }

        if (!Input.GetMouseButton(0) && Input.TouchCount == 0 && SwipeHandle.Parent is RectTransform parent)
        {
            Rect r = parent.Rect;
            Vector3 corner = new(r.X, r.Y, 0f);
            Vector3 old = SwipeHandle.LocalPosition;
            // Each update halves the remaining distance, for example 750, 375, 187.5.
            SwipeHandle.LocalPosition = new Vector3(old.X + ((corner.X - old.X) * 0.5f), old.Y + ((corner.Y - old.Y) * 0.5f), 0f);
            DragObject = null;
            if (SwipeTextToFade != null)
            {
                float a = SwipeTextToFade.Color.A;
                SetTextAlpha(a + ((1f - a) * 0.5f));
            }
        }

        if (WhiteBar != null)
        {
            // The bar shrinks as the handle advances: 900 at 0, 525 at 375, 150 at 750.
            WhiteBar.SizeDelta = new Vector2(BarWidthFor(SwipeHandle.AnchoredPosition.X), WhiteBar.SizeDelta.Y);
        }
    }
}
