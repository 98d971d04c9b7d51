/*
 * Builds the composite controls (scroll view, scrollbar, toggle, slider, input field, drop-down)
 * from CreateRect, CreateFill, CreatePanel and CreateText. Each Create method makes a root object
 * under the parent, hangs the visual children below it, then hands those children to the control
 * component, which it returns with its starting state set. AddVerticalScrollbar instead extends a
 * scroll view that already exists. No state is held here, but the shapes come from the UiSprites
 * cache, so widgets with equal radii share one sprite and colour it through their own Image.
 */
using System.Numerics;

namespace Marquee.Platform.UI;

public static partial class UiFactory
{
    /// <summary>The rect transform of a component's object.</summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// A scroll view: the returned ScrollRect's object holds a "Viewport" (clipping) with a "Content"
    /// rect anchored to the top (vertical) or left (horizontal); give the content children and a size
    /// (or a layout group with a content size fitter).
    /// </summary>
    public static ScrollRect CreateScrollView(SceneObject parent, string name, bool vertical, bool horizontal, out RectTransform content)
    {
        RectTransform rt = CreateRect(name, parent, 600f, 800f);
        ScrollRect scroll = rt.Object.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        RectTransform viewport = CreateFill("Viewport", rt.Object);
        viewport.Object.AddComponent<RectMask2D>();
        // The mask clips the content, while this fully transparent Image gives the pointer a
        // surface to hit in the gaps between the content's children.
        Image hit = viewport.Object.AddComponent<Image>();
        hit.Color = Color.Clear;
        content = CreateRect("Content", viewport.Object);
        // On an axis where the anchors span the viewport, SizeDelta is added to the viewport's
        // size, so 0 means "exactly as wide" (or as high); on the other axis 800 is the real
        // starting length. The pivot sits on the anchored edge, so a content that grows extends
        // away from the start and its first items stay put.
        if (vertical && !horizontal)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, 800f);
        }
        else if (horizontal && !vertical)
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(800f, 0f);
        }
        else
        {
            // Reached when both axes scroll, and also when neither does: the content is pinned to
            // the top-left corner with a fixed size on both axes.
            content.AnchorMin = content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 1f);
            content.SizeDelta = new Vector2(800f, 800f);
        }

        content.AnchoredPosition = Vector2.Zero;
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A vertical scrollbar at the right edge of a scroll view, linked to it.</summary>
    public static Scrollbar AddVerticalScrollbar(ScrollRect scroll, float width = 14f)
    {
        // Parented to the scroll view's root, not the viewport, so the mask does not clip the bar
        // and it does not move with the content. Half the width as radius gives round ends: 14
        // gives 7, 15 is cut to 7, and a width under 2 gives 0, which CreatePanel draws with
        // square corners.
        Image track = CreatePanel(scroll.Object, "Scrollbar Vertical", UiTheme.TextPrimary.WithAlpha(0.06f), (int)(width / 2));
        RectTransform tr = track.RectTransform;
        tr.AnchorMin = new Vector2(1f, 0f);
        tr.AnchorMax = Vector2.One;
        tr.Pivot = new Vector2(1f, 0.5f);
        // The anchors span the full height, so -16 leaves 8 units free at each end. With the pivot
        // on the right edge and the -6 shift below, a 14-wide bar covers the strip from 6 to 20
        // units inside the view's edge.
        tr.SizeDelta = new Vector2(width, -16f);
        tr.AnchoredPosition = new Vector2(-6f, 0f);
        RectTransform area = CreateFill("Sliding Area", track.Object);
        Image handle = CreatePanel(area.Object, "Handle", UiTheme.TextPrimary.WithAlpha(0.45f), (int)(width / 2));
        handle.RectTransform.Stretch();
        Scrollbar bar = track.Object.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        bar.TargetGraphic = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        return bar;
    }

    /// <summary>A switch-style toggle with a label ("Label") to its right.</summary>
    public static Toggle CreateToggle(SceneObject parent, string name, string label, bool isOn = false, ToggleGroup? group = null)
    {
        RectTransform rt = CreateRect(name, parent, 600f, 96f);
        // The invisible Image makes the whole 600x96 row respond to the pointer, label included,
        // since CreateText turns off raycasts on the text.
        rt.Object.AddComponent<Image>().Color = Color.Clear;
        Toggle toggle = rt.Object.AddComponent<Toggle>();
        Image box = CreatePanel(rt.Object, "Background", UiTheme.SurfaceRaised, 14);
        RectTransform br = box.RectTransform;
        br.AnchorMin = br.AnchorMax = new Vector2(0f, 0.5f);
        br.SizeDelta = new Vector2(72f, 72f);
        // Half of the 72-unit box, so with a centred pivot its left edge meets the row's left
        // edge. The label's inset of 100 below then leaves a 28-unit gap; change these numbers
        // together.
        br.AnchoredPosition = new Vector2(36f, 0f);
        box.Object.AddComponent<Outline>().EffectColor = UiTheme.Border;
        Image fill = CreatePanel(box.Object, "Checkmark", UiTheme.Primary, 14);
        fill.RectTransform.Stretch();
        // A CanvasGroup acts on its whole subtree, so the fill and the check mark inside it can
        // fade as one although only the fill is given to the toggle.
        fill.Object.AddComponent<CanvasGroup>();
        Image check = CreateRect("Check", fill.Object).Object.AddComponent<Image>();
        check.Sprite = UiSprites.Check();
        check.RectTransform().Stretch(8, 8, 8, 8);
        check.RaycastTarget = false;
        Text t = CreateText(rt.Object, "Label", label);
        t.RectTransform.Stretch(100, 0, 0, 0);
        toggle.TargetGraphic = box;
        toggle.Graphic = fill;
        toggle.Colors = ThemeColors();
        // Sets the starting state without raising the change event, after the graphic is linked
        // and before the toggle joins its group.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A horizontal slider: track, theme fill and a round handle.</summary>
    public static Slider CreateSlider(SceneObject parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        RectTransform rt = CreateRect(name, parent, 600f, 80f);
        Slider slider = rt.Object.AddComponent<Slider>();
        Image track = CreatePanel(rt.Object, "Background", UiTheme.SurfaceRaised, 10);
        RectTransform tr = track.RectTransform;
        tr.AnchorMin = new Vector2(0f, 0.5f);
        tr.AnchorMax = new Vector2(1f, 0.5f);
        // Leaves 20 units free at each side. The fill area uses the same size and the handle area
        // the same side insets, so all three cover one horizontal range; change one alone and the
        // handle no longer lines up with the track's ends.
        tr.SizeDelta = new Vector2(-40f, 20f);
        RectTransform fillArea = CreateRect("Fill Area", rt.Object);
        fillArea.AnchorMin = new Vector2(0f, 0.5f);
        fillArea.AnchorMax = new Vector2(1f, 0.5f);
        fillArea.SizeDelta = new Vector2(-40f, 20f);
        Image fill = CreatePanel(fillArea.Object, "Fill", UiTheme.Primary, 10);
        // Clears the 100x100 size that CreateRect gives, which would otherwise be added to
        // whatever span the fill's anchors cover.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        RectTransform handleArea = CreateRect("Handle Slide Area", rt.Object);
        handleArea.Stretch(20, 0, 20, 0);
        Image handle = CreateRect("Handle", handleArea.Object).Object.AddComponent<Image>();
        handle.Sprite = UiSprites.Circle();
        // The height is relative: once the handle's anchors span the 80-unit area, 80 - 16 = 64
        // matches the width and the circle stays round. A different slider height needs a
        // different width here.
        handle.RectTransform.SizeDelta = new Vector2(64f, -16f);
        handle.Object.AddComponent<Shadow>().EffectDistance = new Vector2(0, -3);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // The range goes in before the value, so a start value of 50 in 0..100 is set against its
        // own range, not the component's initial one.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A rounded single-line field with a placeholder; children "Text Area/Placeholder" and "Text Area/Text".</summary>
    public static InputField CreateInputField(SceneObject parent, string name, string placeholder = "", ContentType contentType = ContentType.Standard)
    {
        Image bg = CreatePanel(parent, name, UiTheme.SurfaceRaised, UiTheme.CornerRadius);
        bg.RectTransform.SizeDelta = new Vector2(600f, 120f);
        bg.Object.AddComponent<Outline>().EffectColor = UiTheme.Border;
        InputField field = bg.Object.AddComponent<InputField>();
        RectTransform area = CreateFill("Text Area", bg.Object);
        area.Stretch(32, 12, 32, 12);
        // Needed because the text below overflows: it breaks only at '\n', so a long entry runs
        // past the area and is cut off here instead of being drawn over the border.
        area.Object.AddComponent<RectMask2D>();
        Text ph = CreateText(area.Object, "Placeholder", placeholder, UiTheme.FontSize, UiTheme.TextSecondary);
        ph.RectTransform.Stretch();
        ph.FontStyle = FontStyle.Italic;
        Text text = CreateText(area.Object, "Text", "", UiTheme.FontSize);
        text.RectTransform.Stretch();
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.ContentType = contentType;
        field.CaretColor = UiTheme.Primary;
        // Factors above 1 lighten the dark-tinted background. The fourth tint is the strongest
        // here, whereas ThemeColors and the drop-down leave it white.
        field.Colors = new ColorBlock(Color.White, new Color(1.05f, 1.05f, 1.1f), new Color(0.9f, 0.9f, 0.95f), new Color(1.12f, 1.12f, 1.2f), new Color(0.6f, 0.6f, 0.6f, 0.6f), 1f, UiTheme.FadeDuration);
        return field;
    }

    /// <summary>A rounded drop-down with a caption ("Label") and a chevron ("Arrow").</summary>
    public static Dropdown CreateDropdown(SceneObject parent, string name, IEnumerable<string> options)
    {
        Image bg = CreatePanel(parent, name, UiTheme.SurfaceRaised, UiTheme.CornerRadius);
        bg.RectTransform.SizeDelta = new Vector2(600f, 120f);
        bg.Object.AddComponent<Outline>().EffectColor = UiTheme.Border;
        Dropdown d = bg.Object.AddComponent<Dropdown>();
        Text caption = CreateText(bg.Object, "Label", "", UiTheme.FontSize);
        // The right inset keeps the caption off the arrow: a 56-wide arrow centred 56 units from
        // the right edge covers 28 to 84, leaving 12 units before the caption's end at 96.
        caption.RectTransform.Stretch(32, 0, 96, 0);
        Image arrow = CreateRect("Arrow", bg.Object, 56f, 56f).Object.AddComponent<Image>();
        arrow.Sprite = UiSprites.Chevron();
        arrow.Color = UiTheme.TextSecondary;
        // Lets a press on the arrow reach the background, which is the drop-down's target graphic.
        arrow.RaycastTarget = false;
        RectTransform ar = arrow.RectTransform;
        ar.AnchorMin = ar.AnchorMax = new Vector2(1f, 0.5f);
        ar.AnchoredPosition = new Vector2(-56f, 0f);
        d.TargetGraphic = bg;
        d.CaptionText = caption;
        d.Colors = new ColorBlock(Color.White, new Color(1.05f, 1.05f, 1.1f), new Color(0.9f, 0.9f, 0.95f), Color.White, new Color(0.6f, 0.6f, 0.6f, 0.6f), 1f, UiTheme.FadeDuration);
        d.AddOptions(options);
        return d;
    }
}
