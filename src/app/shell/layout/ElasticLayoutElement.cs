using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Stretches its element (from its bottom edge) while the scroll view above it is pulled down past its top,
/// by the distance pulled. Reacts to the scroll view's changes; main thread.
/// </summary>
public sealed class ElasticLayoutElement : Component
{
    public ScrollRect? scrollRect;

    protected override void Start()
    {
        if (Transform is RectTransform rt)
        {
            rt.Pivot = new Vector2(rt.Pivot.X, 0f);
        }

        scrollRect = GetComponentInParent<ScrollRect>(true);
        if (scrollRect == null)
        {
            Log.Error("ElasticLayoutElement: Did not find ScrollRect component in any parent.");
            return;
        }

        scrollRect.OnValueChanged.AddListener(OnScroll);
    }

    protected override void OnDestroy() => scrollRect?.OnValueChanged.RemoveListener(OnScroll);

    /// <summary>Scale (h + d) / h while the content is pulled d below its top; 1 otherwise.</summary>
    public void OnScroll(Vector2 _)
    {
        if (scrollRect?.Content is not { } content || Transform is not RectTransform rt)
        {
            return;
        }

        float y = content.AnchoredPosition.Y;
        float h = rt.Rect.Height;
        float s = y < 0f && h > 0f ? (h - y) / h : 1f;
        rt.LocalScale = new Vector3(s, s, 1f);
    }
}
