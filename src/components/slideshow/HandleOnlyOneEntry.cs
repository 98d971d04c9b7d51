using Marquee.Platform;
using Marquee.Platform.UI;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// For a slideshow that may hold a single page: then the dots are hidden and the title is centred in a
/// 160-unit band; with more pages the title's own alignment, height and position come back. Follows the
/// dot count of <see cref="SlideshowIndex"/> from Start on. Main thread only.
/// </summary>
public class HandleOnlyOneEntry : Component
{
    public Text? TextTitle;

    public SlideshowIndex? SlideshowIndex;

    private TextAnchor _alignment;
    private float _height;
    private float _y;
    private bool init;

    protected override void Start()
    {
        if (SlideshowIndex == null || TextTitle == null)
        {
            PlatformLog.Warning("SlideshowIndex or TextTitle was null");
            return;
        }

        RectTransform rt = TextTitle.RectTransform;
        _alignment = TextTitle.Alignment;
        _height = rt.SizeDelta.Y;
        _y = rt.AnchoredPosition.Y;
        SlideshowIndex.OnEntryUpdated += OnEntryUpdated;
        init = true;
    }

    protected override void OnTeardown()
    {
        if (init && SlideshowIndex != null)
        {
            SlideshowIndex.OnEntryUpdated -= OnEntryUpdated;
            init = false;
        }

        base.OnTeardown();
    }

    private void OnEntryUpdated(int count)
    {
        if (SlideshowIndex == null || TextTitle == null)
        {
            return;
        }

        foreach (SceneObject dot in SlideshowIndex.Object.Children)
        {
            dot.SetActive(count > 1);
        }

        RectTransform rt = TextTitle.RectTransform;
        if (count < 2)
        {
            TextTitle.Alignment = TextAnchor.MiddleCenter;
            rt.SizeDelta = rt.SizeDelta with { Y = 160f };
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = 0f };
        }
        else
        {
            TextTitle.Alignment = _alignment;
            rt.SizeDelta = rt.SizeDelta with { Y = _height };
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = _y };
        }
    }
}
