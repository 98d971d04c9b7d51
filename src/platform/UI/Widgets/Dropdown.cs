/*
 * Lets the user pick one of several options from a pop-up list that is built anew at each opening.
 * Show measures the dropdown inside the root canvas, creates a nested canvas with a blocker, a
 * panel and one button per option, and keeps it in _list until Hide destroys it. Picking a row
 * goes through Value to Set, which clamps the index, updates the caption and then raises the
 * event. Code that edits Options directly must call RefreshShownValue to bring the caption up to
 * date.
 */
using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.UI;

/// <summary>One choice of a <see cref="Dropdown"/>: a text and an optional picture.</summary>
public sealed class OptionData
{
    public OptionData()
    {
    }

    public OptionData(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string? Text { get; set; }

    public Sprite? Image { get; set; }

    public override string ToString() => Text ?? "";
}

/// <summary>
/// A choice among <see cref="Options"/>: shows the chosen one in <see cref="CaptionText"/>/<see cref="CaptionImage"/>;
/// a click opens a list drawn over everything (a nested canvas under the root canvas, with a blocker
/// that closes it) where a tap picks an option. <see cref="Template"/>'s height, when set, caps the list's height.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Index into Options, 0 when there are none. Direct edits of Options can leave it past the
    /// end, which RefreshShownValue shows as an empty caption.
    /// </summary>
    private int _value;
    /// <summary>
    /// Can still refer to a list destroyed from elsewhere, so test IsExpanded rather than null.
    /// </summary>
    private SceneObject? _list;

    public List<OptionData> Options { get; set; } = new();

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>Sizes the drawn list: its height is the list's greatest height.</summary>
    public RectTransform? Template { get; set; }

    /// <summary>Height of one row of the list, canvas units.</summary>
    public float ItemHeight { get; set; } = 110f;

    /// <summary>
    /// Zero or less takes the caption's font size, or the theme's when there is no caption.
    /// </summary>
    public int ItemFontSize { get; set; }

    public EventList<int> OnValueChanged { get; set; } = new();

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>The list's object while it is shown.</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (string s in options)
        {
            Options.Add(new OptionData(s));
        }

        // The current index may point at an option that exists only now, so the caption needs a
        // refresh.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<Sprite> images)
    {
        foreach (Sprite s in images)
        {
            Options.Add(new OptionData(null!, s));
        }

        RefreshShownValue();
    }

    /// <summary>
    /// Resets the choice to 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        OptionData? o = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null)
        {
            CaptionText.Value = o?.Text ?? string.Empty;
        }

        if (CaptionImage != null)
        {
            CaptionImage.Sprite = o?.Image;
            // Switched off without a picture, so no empty image is drawn.
            CaptionImage.Enabled = o?.Image != null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            if (IsExpanded)
            {
                Hide();
            }
            else
            {
                Show();
            }
        }
    }

    /// <summary>
    /// Does nothing when already open, without options, or outside a canvas.
    /// </summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0 || Transform is not RectTransform self)
        {
            return;
        }

        Canvas? rootCanvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (rootCanvas == null)
        {
            return;
        }

        // The position below is computed from current rects, so pending layout has to run first.
        UiSystem.Get()?.EnsureLayout();
        SceneObject root = rootCanvas.Object;
        RectTransform rootRect = (RectTransform)root.Transform;

        SceneObject list = new("Dropdown List", root, rectTransform: true);
        _list = list;
        RectTransform listRect = (RectTransform)list.Transform;
        listRect.Stretch();
        Canvas listCanvas = list.AddComponent<Canvas>();
        // Makes the list a draw root of its own, which frees it from the order of its siblings;
        // the raised sorting order then puts it in front.
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = rootCanvas.SortingOrder + 30000;

        // A see-through blocker over the screen: tapping outside the list closes it.
        Image blocker = UiFactory.CreatePanel(list, "Blocker", new Color(0f, 0f, 0f, 0.25f), 0);
        // Created before the panel, so it lies behind it: taps on the panel reach the rows, taps
        // elsewhere reach the blocker.
        blocker.RectTransform.Stretch();
        blocker.Object.AddComponent<Button>().OnClick.AddListener(Hide);

        // Place the list under the dropdown (above it when there is no room below), in root units.
        UiBounds b = RectTransformUtility.CalculateRelativeRectTransformBounds(rootRect, self);
        Rect rr = rootRect.Rect;
        float maxHeight = Template != null ? MathF.Max(Template.Rect.Height, ItemHeight) : 720f;
        // Three rows of 110 give 346. Ten would need 1116, so without a template they are capped
        // at 720 and scroll.
        float height = MathF.Min((Options.Count * ItemHeight) + 16f, maxHeight);
        // Y grows upward here; top is the list's upper edge, 8 units below the dropdown.
        float top = b.Min.Y - 8f;
        // Flips above only when the list does not fit below and does fit above; otherwise it stays
        // below and the clamp moves it.
        if (top - height < rr.Y + 16f && b.Max.Y + 8f + height <= rr.YMax)
        {
            top = b.Max.Y + 8f + height;
        }

        // Keep the whole list on the screen.
        top = Math.Clamp(top, rr.Y + 16f + height, rr.YMax - 16f);

        Image panel = UiFactory.CreatePanel(list, "Panel", UiTheme.SurfaceRaised, UiTheme.CornerRadius);
        RectTransform pr = panel.RectTransform;
        pr.AnchorMin = pr.AnchorMax = new Vector2(0.5f, 0.5f);
        pr.Pivot = new Vector2(0.5f, 1f);
        pr.SizeDelta = new Vector2(b.Size.X, height);
        // The anchor is the root's centre and the pivot the panel's top middle, so root
        // coordinates become offsets from that centre.
        pr.AnchoredPosition = new Vector2(b.Center.X - rr.Center.X, top - rr.Center.Y);
        panel.Object.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -6f);

        ScrollRect scroll = UiFactory.CreateScrollView(panel.Object, "Scroll", vertical: true, horizontal: false, out RectTransform content);
        // The 8 units at top and bottom are the 16 added to the height, so an uncapped list shows
        // its rows exactly.
        scroll.RectTransform().Stretch(0, 8, 0, 8);
        VerticalLayoutGroup vl = content.Object.AddComponent<VerticalLayoutGroup>();
        vl.ChildForceExpandHeight = false;
        ContentSizeFitter fit = content.Object.AddComponent<ContentSizeFitter>();
        // Grows the content to the sum of its rows, which gives the scroll view its range.
        fit.VerticalFit = FitMode.PreferredSize;

        for (int i = 0; i < Options.Count; i++)
        {
            // The click handler needs its own copy; the loop variable is shared and would equal
            // Options.Count by the time of a click.
            int index = i;
            Image row = UiFactory.CreatePanel(content.Object, "Item " + i + ": " + Options[i].Text, i == _value ? UiTheme.Primary.WithAlpha(0.25f) : Color.Clear, 0);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            Button rowButton = row.Object.AddComponent<Button>();
            rowButton.TargetGraphic = row;
            rowButton.Colors = new ColorBlock(Color.White, new Color(1.2f, 1.2f, 1.2f, 1.5f), new Color(1.4f, 1.4f, 1.4f, 2f), Color.White, Color.Gray);
            rowButton.OnClick.AddListener(() =>
            {
                // Raises OnValueChanged while the list is still open, so handlers see IsExpanded
                // as true.
                Value = index;
                Hide();
            });
            float left = 32f;
            if (Options[i].Image is { } img)
            {
                Image icon = UiFactory.CreateRect("Item Image", row.Object, ItemHeight * 0.7f, ItemHeight * 0.7f).Object.AddComponent<Image>();
                icon.Sprite = img;
                icon.PreserveAspect = true;
                // Lets a tap on the picture reach the row's button.
                icon.RaycastTarget = false;
                RectTransform ir = icon.RectTransform;
                ir.AnchorMin = ir.AnchorMax = new Vector2(0f, 0.5f);
                ir.AnchoredPosition = new Vector2(left + (ItemHeight * 0.35f), 0f);
                // With rows of 110 the picture is 77 wide and the text starts at 125.5 instead of
                // 32.
                left += ItemHeight * 0.85f;
            }

            Text label = UiFactory.CreateText(row.Object, "Item Label", Options[i].Text ?? string.Empty, ItemFontSize > 0 ? ItemFontSize : CaptionText?.FontSize ?? UiTheme.FontSize);
            label.RectTransform.Stretch(left, 0, 32, 0);
            if (i == _value)
            {
                label.FontStyle = FontStyle.Bold;
            }
        }

        if (_value > 0 && Options.Count > 1)
        {
            // The new rows have no sizes yet, and the scroll position depends on the content's
            // height.
            UiSystem.Get()?.EnsureLayout();
            // 1 is the top and 0 the bottom: index 1 of 5 options gives 0.75.
            scroll.VerticalNormalizedPosition = 1f - (_value / (float)(Options.Count - 1));
        }
    }

    public void Hide()
    {
        if (_list is { IsAlive: true } list)
        {
            // Deactivating takes the list out of drawing and raycasts at once, whenever the
            // destroy takes effect.
            list.SetActive(false);
            SceneObject.Destroy(list);
        }

        _list = null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The list hangs under the root canvas, not under this object, so it would stay on screen
        // if not closed here.
        Hide();
        base.OnDisable();
    }

    private void Set(int value, bool notify)
    {
        // With five options, 9 becomes 4 and -1 becomes 0.
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        // The same index raises no event, but the option behind it may have changed, so the
        // caption is still refreshed.
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }

        // Stored and shown before the event, so handlers read the new choice.
        _value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
