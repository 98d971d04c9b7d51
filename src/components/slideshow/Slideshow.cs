using System.Globalization;
using System.Numerics;
using Marquee.Components.Net;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// A paged carousel: a clamped scroll view whose content holds one page per active child, each as wide
/// (or tall) as the viewport, that always comes to rest on a whole page. A drag ends on the nearest page,
/// half a page further when it was fast; <see cref="SnapToNext"/>, <see cref="SnapToPrevious"/> and the
/// wheel step one page in <see cref="m_SnapTime"/>. Every page change updates the page-number text, the
/// step buttons and <see cref="m_OnIndexChanged"/>. In a live game <see cref="SendIndex"/> sends the page
/// to the host as the integer <see cref="m_ReplicateKey"/>. Pages run along x whenever
/// <see cref="ScrollRect.Horizontal"/> is set, else along y. Enabling returns to <see cref="m_StartIndex"/>.
/// Main thread only.
/// </summary>
public class Slideshow : ScrollRect
{
    /// <summary>The page shown when enabled; every <see cref="SetIndex"/> updates it.</summary>
    public int m_StartIndex;

    /// <summary>The host variable <see cref="SendIndex"/> writes.</summary>
    public string m_ReplicateKey = "ChosenIndex";

    /// <summary>Seconds every snap movement takes.</summary>
    public float m_SnapTime = 0.12f;

    /// <summary>A drag faster than this × 1000 units per second ends half a page further.</summary>
    public float m_InertiaSensitivity = 1f;

    /// <summary>Shows "{0} / {1}": the page from 1 and the page count.</summary>
    public Text? m_IndexTextField;

    /// <summary>Raised with the page on every page change and after every layout pass.</summary>
    public IndexEvent m_OnIndexChanged = new();

    /// <summary>Shown only while a previous page exists.</summary>
    public SceneObject? m_SnapToPrevButton;

    /// <summary>Shown only while a next page exists.</summary>
    public SceneObject? m_SnapToNextButton;

    private Vector2 _snapDestination;
    private bool _listening;
    private Vector2 _laidOutContent = new(-1f, -1f);
    private Vector2 _laidOutView = new(-1f, -1f);

    public Slideshow()
    {
        MovementType = MovementType.Clamped;
        ScrollSensitivity = 1f;
        HorizontalScrollbarVisibility = ScrollbarVisibility.Permanent;
        VerticalScrollbarVisibility = ScrollbarVisibility.Permanent;
    }

    [SceneIgnore]
    public IndexEvent onIndexChanged
    {
        get => m_OnIndexChanged;
        set => m_OnIndexChanged = value ?? new();
    }

    [SceneIgnore]
    public EventList<Vector2> onValueChanged
    {
        get => OnValueChanged;
        set => OnValueChanged = value ?? new();
    }

    /// <summary>The number of active pages.</summary>
    public int PageCount
    {
        get
        {
            if (Content == null)
            {
                return 0;
            }

            int n = 0;
            foreach (SceneObject c in Content.Object.Children)
            {
                if (c.ActiveSelf)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Where the last snap is heading (content anchored position).</summary>
    public Vector2 SnapDestination => _snapDestination;

    private bool PagesAlongX => Horizontal;

    /// <summary>One page as a share of the normalised position (1 / (N - 1) for N view-wide pages).</summary>
    private float PageSize
    {
        get
        {
            UiBounds b = ContentBounds;
            Rect view = ViewRect.Rect;
            return PagesAlongX
                ? view.Width / MathF.Max(1f, b.Size.X - view.Width)
                : view.Height / MathF.Max(1f, b.Size.Y - view.Height);
        }
    }

    /// <summary>The position in pages (2.4 = four tenths of the way from page 2 to 3).</summary>
    public float PagePosition
    {
        get
        {
            float size = PageSize;
            if (size <= 0f)
            {
                return 0f;
            }

            return PagesAlongX ? HorizontalNormalizedPosition / size : (1f - VerticalNormalizedPosition) / size;
        }
    }

    /// <summary>The current page, a half going up; not clamped.</summary>
    public int GetIndex() => (int)MathF.Floor(PagePosition + 0.5f);

    /// <summary>Jumps to a page without animation and makes it the page shown on enabling.</summary>
    public void SetIndex(int index)
    {
        int k = ReportPage(index, true);
        if (Content != null)
        {
            float at = Math.Clamp(PageSize * k, 0f, 1f);
            if (PagesAlongX)
            {
                HorizontalNormalizedPosition = at;
            }
            else
            {
                VerticalNormalizedPosition = 1f - at;
            }

            _snapDestination = Content.AnchoredPosition;
        }

        m_StartIndex = k;
        StopMovement();
    }

    public void SnapToNext() => Step(next: true);

    public void SnapToPrevious() => Step(next: false);

    /// <summary>Sends the current page to the cinema-screen host.</summary>
    public void SendIndex()
    {
        int index = GetIndex();
        PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "Sending slideshow index {0}", index));
        SmartfoxClient.Send(m_ReplicateKey, index);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        base.OnBeginDrag(eventData);
        if (IsDragging)
        {
            StopMovement();
        }
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            base.OnDrag(eventData);
        }
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsDragging)
        {
            return;
        }

        base.OnEndDrag(eventData);
        if (Content == null)
        {
            return;
        }

        float threshold = m_InertiaSensitivity * 1000f;
        float p = PagePosition;
        if (Inertia)
        {
            // Along x the pages grow as the content moves left; along y as it moves up.
            float v = PagesAlongX ? -Velocity.X : Velocity.Y;
            if (v > threshold)
            {
                p += 0.5f;
            }
            else if (v < -threshold)
            {
                p -= 0.5f;
            }
        }

        int k = (int)MathF.Round(p, MidpointRounding.ToEven);
        SnapTo(k);
    }

    public override void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }

        Step(next: eventData.ScrollDelta.Y < 0f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetIndex(m_StartIndex);
        if (!_listening)
        {
            LayoutRebuilder.LayoutCompleted += OnLayoutPass;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
        _laidOutContent = _laidOutView = new Vector2(-1f, -1f);
        LayoutRebuilder.MarkAllDirty();
    }

    protected override void OnTeardown()
    {
        StopListening();
        base.OnTeardown();
    }

    /// <summary>Moves towards the snap destination and stops exactly on it.</summary>
    protected override void Move(Vector2 offset, float dt)
    {
        if (Content == null)
        {
            return;
        }

        Vector2 start = Content.AnchoredPosition;
        Vector2 position = start;
        Vector2 velocity = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            float pos = axis == 0 ? position.X : position.Y;
            float vel = axis == 0 ? velocity.X : velocity.Y;
            float dest = axis == 0 ? _snapDestination.X : _snapDestination.Y;
            pos += vel * dt;
            if ((vel > 0f && pos >= dest) || (vel < 0f && pos <= dest))
            {
                pos = dest;
                vel = 0f;
            }

            if (axis == 0)
            {
                position.X = pos;
                velocity.X = vel;
            }
            else
            {
                position.Y = pos;
                velocity.Y = vel;
            }
        }

        Velocity = velocity;
        position += CalculateOffset(position - start);
        SetContentAnchoredPosition(position);
    }

    private void Step(bool next)
    {
        if (Content == null || Velocity.Length() >= 0.5f)
        {
            return;
        }

        float p = PagePosition;
        int k = next ? (int)MathF.Floor(p + 1.5f) : (int)MathF.Ceiling(p - 1.5f);
        SnapTo(k);
    }

    private void SnapTo(int page)
    {
        UiSystem.Get()?.EnsureLayout();
        Vector2 destination = PageAnchoredPosition(page);
        ReportPage(page, true);
        _snapDestination = destination;
        Velocity = (destination - Content!.AnchoredPosition) / MathF.Max(m_SnapTime, 0.0001f);
    }

    /// <summary>The content position that shows page k, capped to the scrollable range.</summary>
    private Vector2 PageAnchoredPosition(int k)
    {
        UiBounds b = ContentBounds;
        Rect view = ViewRect.Rect;
        Vector2 current = Content!.AnchoredPosition;
        float at = Math.Clamp(PageSize * k, 0f, 1f);
        if (PagesAlongX)
        {
            float range = MathF.Max(0f, b.Size.X - view.Width);
            return current with { X = current.X + (view.X - (at * range)) - b.Min.X };
        }

        float rangeY = MathF.Max(0f, b.Size.Y - view.Height);
        return current with { Y = current.Y + (view.YMax + (at * rangeY)) - b.Max.Y };
    }

    /// <summary>Clamps the page, updates the step buttons (when asked), the page number and the index event.</summary>
    private int ReportPage(int index, bool buttons)
    {
        int n = PageCount;
        int k = Math.Clamp(index, 0, Math.Max(n - 1, 0));
        if (buttons)
        {
            m_SnapToPrevButton?.SetActive(k != 0);
            m_SnapToNextButton?.SetActive(k < n - 1);
        }

        if (m_IndexTextField != null)
        {
            m_IndexTextField.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", k + 1, n);
        }

        m_OnIndexChanged.Invoke(k);
        return k;
    }

    /// <summary>The report after a layout pass: the page from the position, step buttons untouched.</summary>
    public void LayoutComplete()
    {
        if (IsAlive && IsActiveAndEnabled && Content != null)
        {
            ReportPage(GetIndex(), false);
        }
    }

    // The engine's layout pass covers every canvas: only a pass that resized this view or its
    // content counts as this slideshow's own rebuild (a page text changing elsewhere does not).
    private void OnLayoutPass()
    {
        if (!IsAlive || !IsActiveAndEnabled || Content == null)
        {
            return;
        }

        Vector2 content = Content.Rect.Size;
        Vector2 view = ViewRect.Rect.Size;
        if (content != _laidOutContent || view != _laidOutView)
        {
            _laidOutContent = content;
            _laidOutView = view;
            LayoutComplete();
        }
    }

    private void StopListening()
    {
        if (_listening)
        {
            LayoutRebuilder.LayoutCompleted -= OnLayoutPass;
            _listening = false;
        }
    }

    /// <summary>The page-change event (the page index).</summary>
    public sealed class IndexEvent : EventList<int>
    {
    }
}
