using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// The dot row of a <see cref="Slideshow"/>: one copy of <see cref="IndexEntryTemplate"/> per page (as
/// many whole views as the content is wide, or tall when <see cref="IsVertical"/>), the current page's dot
/// in <see cref="ActiveItemColor"/>. Rebuilds the dots when the count changes and tells
/// <see cref="OnEntryUpdated"/>. Lives on the dots' parent; checked once per frame. Main thread only.
/// </summary>
public class SlideshowIndex : Component
{
    public Slideshow? Slideshow;

    /// <summary>One dot (an image); copied per page.</summary>
    public SceneObject? IndexEntryTemplate;

    public bool IsVertical;

    public Color ActiveItemColor = new(1f, 1f, 1f, 1f);

    public Color InactiveItemColor = new(0.5f, 0.5f, 0.5f, 1f);

    [SceneIgnore]
    public int numEntries;

    /// <summary>Raised with the new dot count whenever the dots are rebuilt.</summary>
    public event Action<int>? OnEntryUpdated;

    protected override void Update()
    {
        if (Slideshow == null || Slideshow.Content == null || Slideshow.Transform is not RectTransform own)
        {
            return;
        }

        float content = IsVertical ? Slideshow.Content.Rect.Height : Slideshow.Content.Rect.Width;
        float view = IsVertical ? own.Rect.Height : own.Rect.Width;
        int n = view > 0f ? (int)(content / view) : 0;
        if (n != numEntries)
        {
            Rebuild(n);
        }

        if (n <= 0)
        {
            return;
        }

        float position = IsVertical ? Slideshow.VerticalNormalizedPosition : Slideshow.HorizontalNormalizedPosition;
        int active = (int)MathF.Round(position * (n - 1), MidpointRounding.ToEven);
        for (int i = 0; i < Object.ChildCount; i++)
        {
            if (Object.GetChild(i).GetComponent<Graphic>() is { } dot)
            {
                Color want = i == active ? ActiveItemColor : InactiveItemColor;
                if (dot.Color != want)
                {
                    dot.Color = want;
                }
            }
        }
    }

    private void Rebuild(int n)
    {
        foreach (SceneObject child in Object.Children.ToArray())
        {
            // Out of the row now, so the new dots are counted from 0 in this very frame.
            child.SetParent(null);
            SceneObject.Destroy(child);
        }

        if (IndexEntryTemplate != null)
        {
            for (int i = 0; i < n; i++)
            {
                SceneObject dot = Objects.Instantiate(IndexEntryTemplate, Object);
                dot.Name = IndexEntryTemplate.Name;
                dot.Transform.LocalScale = System.Numerics.Vector3.One;
                dot.SetActive(true);
            }
        }

        numEntries = n;
        LayoutRebuilder.MarkAllDirty();
        Slideshow?.LayoutComplete();
        OnEntryUpdated?.Invoke(n);
    }
}
