using System.Numerics;

namespace Marquee.Platform.UI;

/// <summary>
/// Builds the standard widgets in code, styled by <see cref="UiTheme"/>: how the app's own screens are
/// made. Each method creates objects with rect transforms under a parent and returns the main
/// component; place it with the rect (anchors, size, position) afterwards. Main thread only.
/// </summary>
public static partial class UiFactory
{
    /// <summary>A screen-overlay canvas scaled from the 1080x1920 portrait reference.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, SceneObject? parent = null)
    {
        UiSystem.Install(Engine.Current);
        SceneObject obj = new(name, parent, rectTransform: true);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>An empty UI object under a parent, centred, of the given size.</summary>
    public static RectTransform CreateRect(string name, SceneObject parent, float width = 100f, float height = 100f)
    {
        UiSystem.Install(Engine.Current);
        SceneObject obj = new(name, parent, rectTransform: true);
        RectTransform rt = (RectTransform)obj.Transform;
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>An object that fills its parent (with insets).</summary>
    public static RectTransform CreateFill(string name, SceneObject parent, float inset = 0f)
    {
        RectTransform rt = CreateRect(name, parent);
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    /// <summary>A rounded panel (radius 0 = square corners).</summary>
    public static Image CreatePanel(SceneObject parent, string name, Color? color = null, int radius = -1)
    {
        RectTransform rt = CreateRect(name, parent);
        Image img = rt.Object.AddComponent<Image>();
        img.Color = color ?? UiTheme.Surface;
        if (radius < 0)
        {
            radius = UiTheme.PanelRadius;
        }

        if (radius > 0)
        {
            img.Sprite = UiSprites.RoundedRect(radius);
            img.Type = ImageType.Sliced;
        }

        return img;
    }

    public static Text CreateText(SceneObject parent, string name, string text, int size = 0, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        RectTransform rt = CreateRect(name, parent, 400f, 80f);
        Text t = rt.Object.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size > 0 ? size : UiTheme.FontSize;
        t.Color = color ?? UiTheme.TextPrimary;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded theme-coloured button with a centred label child named "Text".</summary>
    public static Button CreateButton(SceneObject parent, string name, string label, Action? onClick = null, Color? color = null)
    {
        Image bg = CreatePanel(parent, name, color ?? UiTheme.Primary, UiTheme.CornerRadius);
        bg.RectTransform.SizeDelta = new Vector2(480f, 120f);
        Button b = bg.Object.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = ThemeColors();
        Text t = CreateText(bg.Object, "Text", label, UiTheme.FontSize, UiTheme.TextOnPrimary, TextAnchor.MiddleCenter);
        t.FontStyle = FontStyle.Bold;
        t.RectTransform.Stretch(16, 8, 16, 8);
        b.Label = t;
        if (onClick != null)
        {
            b.OnClick.AddListener(onClick);
        }

        return b;
    }

    /// <summary>Tints for buttons on a coloured background: slightly lighter on hover, darker pressed, grey disabled.</summary>
    public static ColorBlock ThemeColors() => new(
        Color.White,
        new Color(1.08f, 1.08f, 1.08f),
        new Color(0.82f, 0.82f, 0.82f),
        Color.White,
        new Color(0.55f, 0.55f, 0.6f, 0.6f),
        1f,
        UiTheme.FadeDuration);
}
