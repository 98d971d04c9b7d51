/*
 * Start subscribes OnScroll to the enclosing scroll view, and each value change runs three steps
 * in order: push the previous header's copy, pin or unpin this header's own, then move or resize
 * that copy. Positions are compared in the viewport's local space, where y grows upwards. The
 * static list works as a stack shared by the headers: a header pushes the last copy while it has
 * none itself, and animates its own only while that is the last one.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// A sticky section header: once its header scrolls above the top of the scroll view, a pinned copy of it
/// sits at the viewport's top (its button does what the header's does) until the header comes back down.
/// The next header pushes the pinned copy up as it arrives. Optional: the copy scrolls away with the
/// content (<see cref="ScrollUp"/>) or shrinks to <see cref="MinimizedHeight"/> (<see cref="Minimize"/>).
/// Reacts to the scroll view's value changes; main thread only.
/// </summary>
public sealed class PersistentHeaderLayoutElement : Component
{
    /// <summary>Every pinned copy of the app, oldest first; emptied whenever a header starts.</summary>
    public static readonly List<SceneObject> detachedHeaders = new();

    public bool ScrollUp;
    public float ScrollUpOffset;
    public bool Minimize;
    public float MinimizedHeight;
    public ScrollRect? scrollRect;
    public SceneObject? detachedHeader;
    /// <summary>
    /// Set while this header has moved the previous copy, so only the header that moved it puts it
    /// back.
    /// </summary>
    public bool nudgingPreviousHeader;
    public Vector2 previousContentAnchoredPosition;
    public bool isMinimized;

    private Routine? _resize;

    protected override void Start()
    {
        scrollRect = GetComponentInParent<ScrollRect>(true);
        detachedHeaders.Clear();
        if (scrollRect == null)
        {
            Log.Error("PersistentHeaderLayoutElement: Did not find ScrollRect component in any parent.");
            return;
        }

        scrollRect.OnValueChanged.AddListener(OnScroll);
    }

    protected override void OnDestroy()
    {
        scrollRect?.OnValueChanged.RemoveListener(OnScroll);
        // The copy lives under the viewport, not under this object, so it has to be destroyed
        // separately.
        Unpin();
    }

    public void OnScroll(Vector2 _)
    {
        if (scrollRect is not { } scroll || scroll.Content is not { } content || Transform is not RectTransform header)
        {
            return;
        }

        RectTransform viewport = scroll.ViewRect;
        (float top, float bottom) = VerticalBounds(header, viewport);
        float viewportTop = viewport.Rect.YMax;

        if (detachedHeader == null && detachedHeaders.Count > 0 && detachedHeaders[^1] is { } previous &&
            previous.Transform is RectTransform previousRect)
        {
            // How far the arriving header reaches into the copy's strip: with a copy 60 high and
            // this header's top 40 below the viewport's top, 60 - 40 = 20, so the copy moves up by
            // 20. At 0 or less they do not overlap.
            float overlap = previousRect.Rect.Height + (top - viewportTop);
            bool previousScrollsUp = previous.GetComponent<PersistentHeaderLayoutElement>()?.ScrollUp ?? false;
            if (overlap > 0f && !previousScrollsUp)
            {
                previousRect.AnchoredPosition = new Vector2(0f, overlap);
                nudgingPreviousHeader = true;
            }
            else if (overlap <= 0f && nudgingPreviousHeader)
            {
                previousRect.AnchoredPosition = Vector2.Zero;
                nudgingPreviousHeader = false;
            }
        }

        // Pinning needs more than 0.001 above the edge, unpinning needs the edge or below, so a
        // header resting on the edge with a tiny rounding error is not pinned.
        if (detachedHeader == null && top - viewportTop > 0.001f)
        {
            Pin(header, viewport, content);
        }
        else if (detachedHeader != null && top <= viewportTop)
        {
            Unpin();
            return;
        }

        if (detachedHeader == null || detachedHeaders.Count == 0 || detachedHeaders[^1] != detachedHeader ||
            detachedHeader.Transform is not RectTransform copy)
        {
            return;
        }

        if (ScrollUp)
        {
            float moved = content.AnchoredPosition.Y - previousContentAnchoredPosition.Y;
            // 0 shows the copy fully. With height 60 and offset 10, a copy at 50 moved by 30 stops
            // at 70, and scrolling back by 20 brings it to 50 at once.
            float y = Math.Clamp(copy.AnchoredPosition.Y + moved, 0f, copy.Rect.Height + ScrollUpOffset);
            copy.AnchoredPosition = new Vector2(copy.AnchoredPosition.X, y);
            previousContentAnchoredPosition = content.AnchoredPosition;
        }
        else if (Minimize && _resize == null)
        {
            // The lower edge of a shrunken copy. With the viewport's top at 0 and a minimized
            // height of 40 the line is -40: a header bottom at -30 shrinks the copy, one at -50
            // restores it.
            float line = viewportTop - MinimizedHeight;
            if (!isMinimized && bottom > line)
            {
                isMinimized = true;
                _resize = StartRoutine(E_Resize(copy, MinimizedHeight));
            }
            else if (isMinimized && bottom < line)
            {
                isMinimized = false;
                _resize = StartRoutine(E_Resize(copy, header.Rect.Height));
            }
        }
    }

    /// <summary>Top and bottom of a rectangle in the viewport's local space.</summary>
    private static (float Top, float Bottom) VerticalBounds(RectTransform rect, RectTransform viewport)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (Vector3 c in corners)
        {
            float y = viewport.InverseTransformPoint(c).Y;
            top = MathF.Max(top, y);
            bottom = MathF.Min(bottom, y);
        }

        return (top, bottom);
    }

    private void Pin(RectTransform header, RectTransform viewport, RectTransform content)
    {
        SceneObject copy = Marquee.Platform.SceneData.Objects.Instantiate(Object, viewport.Object);
        copy.Name = Object.Name + "_Pinned";
        if (copy.GetComponent<PersistentHeaderLayoutElement>() is { } own)
        {
            // The component stays on the copy, disabled, because the next header reads ScrollUp
            // from it.
            own.Enabled = false;
        }

        if (copy.GetComponent<ElasticLayoutElement>() is { } elastic)
        {
            elastic.Enabled = false;
        }

        // The copy's button answers with the header's own handlers.
        if (copy.GetComponentInChildren<Button>(true) is { } copyButton && GetComponentInChildren<Button>(true) is { } headerButton)
        {
            copyButton.OnClick = headerButton.OnClick;
        }

        // The copy is not laid out by the content's layout group: it spans the viewport's top edge.
        if (copy.GetComponent<LayoutElement>() is { } element)
        {
            element.IgnoreLayout = true;
        }

        var rt = (RectTransform)copy.Transform;
        rt.LocalScale = Vector3.One;
        // Both anchors and the pivot lie on the top edge, so y 0 is flush with it, a positive y
        // moves the copy out of view, and SizeDelta.Y is the height itself. OnScroll and E_Resize
        // rely on this.
        rt.Pivot = new Vector2(rt.Pivot.X, 1f);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0f, header.Rect.Height);
        foreach (AspectRatioFitter fitter in copy.GetComponentsInChildren<AspectRatioFitter>(true))
        {
            float ratio = fitter.AspectRatio;
            fitter.AspectRatio = ratio * 1.001f;
            fitter.AspectRatio = ratio;
        }

        // OnScroll may read the copy's height in this same pass, so layout comes first.
        UiSystem.Get()?.EnsureLayout();
        detachedHeader = copy;
        detachedHeaders.Add(copy);
        previousContentAnchoredPosition = content.AnchoredPosition;
    }

    private void Unpin()
    {
        if (_resize != null)
        {
            // The routine writes to the copy, so it stops before the copy is destroyed.
            StopRoutine(_resize);
            _resize = null;
        }

        if (detachedHeader != null)
        {
            detachedHeaders.Remove(detachedHeader);
            SceneObject.Destroy(detachedHeader);
            detachedHeader = null;
        }

        // The next pinned copy starts at full height again.
        isMinimized = false;
    }

    private IEnumerator E_Resize(RectTransform copy, float target)
    {
        float start = copy.SizeDelta.Y;
        float t = 0f;
        while (true)
        {
            // Five per second, so the resize takes about 0.2 seconds; the clamp below keeps the
            // last step from overshooting the target.
            t += 5f * Time.DeltaTime;
            copy.SizeDelta = new Vector2(0f, start + (Math.Clamp(t, 0f, 1f) * (target - start)));
            if (t >= 1f)
            {
                break;
            }

            yield return null;
        }

        _resize = null;
    }
}
