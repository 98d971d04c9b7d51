using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Small helpers for building the app's screens in code, in the canvas's 1080x1920 reference units:
/// a screen panel that the navigator registers, and placement of widgets from the top edge.
/// </summary>
public static class ScreenKit
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>A full-screen screen object with its panel (alpha, input), inactive until the navigator opens it.</summary>
    public static CanvasGroup CreateScreen(SceneObject parent, string name, Color? background = null)
    {
        RectTransform rt = UiFactory.CreateFill(name, parent);
        if (background is { } bg)
        {
            Image img = rt.Object.AddComponent<Image>();
            img.Color = bg;
        }

        return rt.Object.AddComponent<CanvasGroup>();
    }

    /// <summary>Places a rect by its centre: x from the parent's horizontal centre, y down from its top edge.</summary>
    public static RectTransform PlaceTop(RectTransform rt, float x, float yFromTop, float width, float height)
    {
        rt.AnchorMin = new Vector2(0.5f, 1f);
        rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, -yFromTop);
        return rt;
    }

    /// <summary>Places a rect by its centre from the parent's centre (y up).</summary>
    public static RectTransform PlaceCentre(RectTransform rt, float x, float y, float width, float height)
    {
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static Text Label(SceneObject parent, string name, string text, int size, Color color, TextAnchor alignment, float yFromTop, float width = 960f, float height = 100f, bool bold = false)
    {
        Text t = UiFactory.CreateText(parent, name, text, size, color, alignment);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        if (bold)
        {
            t.FontStyle = FontStyle.Bold;
        }

        PlaceTop(t.RectTransform, 0f, yFromTop, width, height);
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Action onClick, float x, float yFromTop, float width = 480f, float height = 130f, Color? color = null)
    {
        Button b = UiFactory.CreateButton(parent, name, label, onClick, color);
        PlaceTop(b.Image!.RectTransform, x, yFromTop, width, height);
        return b;
    }

    /// <summary>Names a button's label "Text_" + key, so its screen's app texts (the group named like the screen) fill it.</summary>
    public static Button Localize(Button button, string key)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Label is Text label)
        {
            label.Object.Name = AppTextManager.appTextPrefix + key;
        }

        return button;
    }

    /// <summary>A round back button at the top left that applies the navigator's back rule.</summary>
    public static Button BackButton(SceneObject parent)
    {
        Button b = UiFactory.CreateButton(parent, "BackButton", "‹", CanvasController.GoBackStatic, UiTheme.SurfaceRaised);
        b.Image!.Sprite = UiSprites.Circle(128);
        b.Image.Type = ImageType.Simple;
        RectTransform rt = b.Image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(120f, 120f);
        rt.AnchoredPosition = new Vector2(100f, -110f);
        if (b.GetComponentInChildren<Text>() is { } t)
        {
            t.FontSize = 72;
            t.Color = UiTheme.TextPrimary;
        }

        return b;
    }

    /// <summary>A scrolling list from <paramref name="top"/> below the screen's top down to the navigation bar, inset at the sides; its content stacks its children.</summary>
    public static ScrollRect VerticalList(SceneObject screen, string name, float top, float sideInset, out RectTransform content)
    {
        ScrollRect scroll = UiFactory.CreateScrollView(screen, name, vertical: true, horizontal: false, out content);
        RectTransform rt = (RectTransform)scroll.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(sideInset, Navigation.NavigationBarBuilder.BarHeight + 20f);
        rt.OffsetMax = new Vector2(-sideInset, -top);
        StackVertically(content, 24f);
        return scroll;
    }

    /// <summary>Stacks an object's children top to bottom, each at its own height, and sizes it to them.</summary>
    public static void StackVertically(RectTransform content, float spacing)
    {
        var layout = content.Object.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }

    /// <summary>Pins a rectangle to one anchor point of its parent at an offset.</summary>
    public static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }
}
