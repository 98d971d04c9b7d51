using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// Builds the app's horizontal slideshows: a clipped view that takes drags anywhere on it, and a content
/// row that lays its pages side by side, each as wide as the view (<see cref="SizePage"/>).
/// </summary>
public static class SlideshowKit
{
    public static Slideshow Create(SceneObject parent, string name, float width, float height, out RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform view = UiFactory.CreateRect(name, parent, width, height);
        view.Object.AddComponent<Image>().Color = Color.Clear;
        view.Object.AddComponent<RectMask2D>();
        content = UiFactory.CreateRect("Content", view.Object, 0f, height);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        HorizontalLayoutGroup row = content.Object.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        content.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Slideshow show = view.Object.AddComponent<Slideshow>();
        show.Vertical = false;
        show.Content = content;
        return show;
    }

    /// <summary>Makes a page as wide as its slideshow's view.</summary>
    public static void SizePage(SceneObject page, float width)
    {
        ArgumentNullException.ThrowIfNull(page);
        LayoutElement size = page.GetComponent<LayoutElement>() ?? page.AddComponent<LayoutElement>();
        size.PreferredWidth = width;
        size.MinWidth = width;
    }
}
