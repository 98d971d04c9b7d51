using System.Collections;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// An item body that opens and closes with an animated height (its own layout element's preferred height;
/// 0 is closed) over its first child, the content. Opening one item closes its open siblings. At most one
/// transition runs at a time; requests during it are ignored. Main thread, routines on this component.
/// </summary>
public sealed class CollapsibleContainer : Component
{
    public float TransitionTime = 0.3f;

    public float ExtraPadding = 10f;

    private Routine? _transition;

    private LayoutElement Element => GetComponent<LayoutElement>() ?? Object.AddComponent<LayoutElement>();

    public bool IsExpanded => Element.PreferredHeight != 0f;

    /// <summary>True while the height is animating.</summary>
    public bool IsTransitioning => _transition != null;

    /// <summary>The item header's click: every open sibling closes, then this one opens or closes.</summary>
    public void Toggle()
    {
        bool wasExpanded = IsExpanded;
        Object.Parent?.BroadcastMessage(nameof(Collapse));
        if (!wasExpanded)
        {
            Expand();
        }
    }

    public void Collapse() => Collapse(0f);

    public void Collapse(float delay)
    {
        if (IsExpanded && _transition == null)
        {
            _transition = StartRoutine(E_Transition(delay, null), "E_Transition");
        }
    }

    public void Expand(Action? callback = null) => Expand(0f, callback);

    public void Expand(float delay, Action? callback = null)
    {
        if (IsExpanded || _transition != null)
        {
            return;
        }

        Object.SetActive(true);
        _transition = StartRoutine(E_Transition(delay, callback), "E_Transition");
    }

    /// <summary>The content's height under the item (lowest point of its first child's bounds) plus the padding.</summary>
    public float ContentHeight()
    {
        if (Object.Children.Count == 0 || Object.Children[0].Transform is not RectTransform content || Transform is not RectTransform self)
        {
            return ExtraPadding;
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        UiBounds b = RectTransformUtility.CalculateRelativeRectTransformBounds(self, content);
        return ExtraPadding + MathF.Abs(b.Min.Y - self.Rect.YMax);
    }

    protected override void OnDisable() => _transition = null;

    private IEnumerator E_Transition(float delay, Action? callback)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        bool expanding = !IsExpanded;
        float target = 0f;
        if (expanding)
        {
            yield return null;
            target = ContentHeight();
        }

        LayoutElement element = Element;
        float start = Math.Max(0f, element.PreferredHeight);
        float t = 0f;
        while (t < 1f)
        {
            SetHeight(element, start + ((target - start) * Interpolation.EaseInOutCubic(t)));
            t += Time.DeltaTime / Math.Max(TransitionTime, 1e-4f);
            yield return null;
        }

        SetHeight(element, target);
        _transition = null;
        if (!expanding)
        {
            Object.SetActive(false);
        }

        callback?.Invoke();
    }

    private void SetHeight(LayoutElement element, float height)
    {
        element.PreferredHeight = height;
        if (Object.Parent?.Transform is RectTransform parent)
        {
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }
    }
}
