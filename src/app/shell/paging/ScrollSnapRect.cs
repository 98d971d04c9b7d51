/*
 * Pages through a scroll view's children by moving the content until one child sits in the view.
 * OnEnable counts the pages, works out a rest position for each, jumps to the starting page and
 * wires the two arrow buttons. Drags and arrows both end in LerpToPage, which makes the page
 * current, clicks its button and sets the target that Update approaches frame by frame. The
 * position, button and icon lists share the page index and must stay aligned. Pages added later
 * are not seen until the component is enabled again.
 */
using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Paging;

/// <summary>
/// Turns the scroll view on its object into a pager of buttons (avatar choices): the pages, the content's
/// children, are laid out one view-size apart around the content's centre (content and pages anchored and
/// pivoted at the centre); after a drag the content glides to the nearest page, a short fast swipe steps a
/// page, both ends wrap round, and every page it glides to (and the first page when enabled) gets its
/// button's click. Optional page icons and a page number "{0} / {1}". Texts from the group
/// "ScrollSnapRect". Main thread only.
/// </summary>
public sealed class ScrollSnapRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, ILocTextTag
{
    /// <summary>
    /// Zero-based. SetPage clamps it to the existing pages, so 9 with three pages opens page 2.
    /// </summary>
    public int startingPage;

    /// <summary>A swipe shorter than this (seconds) can be a fast swipe.</summary>
    public float fastSwipeThresholdTime = 0.3f;

    /// <summary>A fast swipe moves more than this many units.</summary>
    public int fastSwipeThresholdDistance = 100;

    /// <summary>Share of the way to the target page glided per second.</summary>
    public float decelerationRate = 10f;

    public SceneObject? prevButtonGO;

    public SceneObject? nextButtonGO;

    public Sprite? unselectedPage;

    public Sprite? selectedPage;

    /// <summary>Parent of one icon image per page.</summary>
    public Transform? pageSelectionIcons;

    public Text? PageIndicator;

    public string Loc_pageIndicatorFormat = "{0} / {1}";

    /// <summary>
    /// Content position that brings each page to the middle of the view: the negative of the page's
    /// own position.
    /// </summary>
    private readonly List<Vector2> _pagePositions = new();
    /// <summary>
    /// Holds null for a page without a button, so that an index still means the same page as in the
    /// position list.
    /// </summary>
    private readonly List<Button?> _avatarButtons = new();
    private readonly List<Image?> _pageSelectionImages = new();
    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private bool _horizontal;
    private int _pageCount;
    /// <summary>
    /// Changes as soon as a glide starts, not on arrival, so a second step during a glide counts on
    /// from the target page.
    /// </summary>
    private int _currentPage;
    /// <summary>
    /// One view-size in units; a swipe that long or longer is not treated as fast.
    /// </summary>
    private int _fastSwipeThresholdMaxLimit;
    private bool _lerp;
    private Vector2 _lerpTo;
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    /// <summary>
    /// -1 means no icon has been marked yet.
    /// </summary>
    private int _previousPageSelectionIndex = -1;
    private bool init;

    public int CurrentPage => _currentPage;

    public int PageCount => _pageCount;

    public bool IsGliding => _lerp;

    public IReadOnlyList<Vector2> PagePositions => _pagePositions;

    public void NextScreen()
    {
        int target = _currentPage + 1 >= _pageCount ? 0 : _currentPage + 1;
        Log.Warning("NextScreen(): " + target.ToString(CultureInfo.InvariantCulture));
        LerpToPage(target);
    }

    public void PreviousScreen()
    {
        // From page 0 the target is the page count, one past the end, and LerpToPage clamps it to
        // the last page. With five pages the log says 5 and the glide goes to page 4.
        int target = _currentPage - 1 < 0 ? _pageCount : _currentPage - 1;
        Log.Warning("PreviousScreen(): " + target.ToString(CultureInfo.InvariantCulture));
        LerpToPage(target);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Ends a running glide, since Update would otherwise keep moving the content against the
        // finger. The first OnDrag then records a new start.
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container == null)
        {
            return;
        }

        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = (float)Time.UnscaledTime;
            _startPosition = _container.AnchoredPosition;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container == null)
        {
            return;
        }

        Vector2 now = _container.AnchoredPosition;
        // Positive means towards the next page: the content moves left in a horizontal pager and
        // up in a vertical one. Dragging from x 400 to x 250 gives 150.
        float d = _horizontal ? _startPosition.X - now.X : now.Y - _startPosition.Y;
        float seconds = (float)Time.UnscaledTime - _timeStamp;
        // With a view of 400 and the default limits, 150 units in 0.2 seconds steps one page. The
        // same distance in 0.5 seconds, or only 80 units, settles on the nearest page instead.
        if (seconds < fastSwipeThresholdTime && MathF.Abs(d) > fastSwipeThresholdDistance && MathF.Abs(d) < _fastSwipeThresholdMaxLimit)
        {
            if (d > 0f)
            {
                NextScreen();
            }
            else
            {
                PreviousScreen();
            }
        }
        else
        {
            // The nearest page may be the one the drag began on; its button is then clicked again.
            LerpToPage(GetNearestPage());
        }

        _dragging = false;
    }

    protected override void OnEnable()
    {
        init = true;
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = Transform as RectTransform;
        // Without a scroll view or content the page count becomes 0, and the paging methods return
        // without moving anything.
        _container = _scrollRectComponent?.Content;
        _pageCount = _container?.Object.ChildCount ?? 0;
        _currentPage = 0;
        if (_scrollRectComponent is { Horizontal: true, Vertical: false })
        {
            _horizontal = true;
        }
        else if (_scrollRectComponent is { Horizontal: false, Vertical: true })
        {
            _horizontal = false;
        }
        else
        {
            // Reached when both axes are on, both are off, or there is no scroll view.
            Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }

        _lerp = false;
        // Order matters: SetPage reads the positions filled here, and SetPageSelection needs the
        // icon list from InitPageSelection.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);
        if (nextButtonGO?.GetComponent<Button>() is { } next)
        {
            // Keeps repeated enabling from stacking listeners, which would step several pages per
            // press. It also drops click listeners that other code added to this button.
            next.OnClick.RemoveAllListeners();
            next.OnClick.AddListener(NextScreen);
        }

        if (prevButtonGO?.GetComponent<Button>() is { } prev)
        {
            prev.OnClick.RemoveAllListeners();
            prev.OnClick.AddListener(PreviousScreen);
        }
    }

    /// <summary>
    /// A glide cut short here is not resumed: OnEnable clears it and goes back to the starting
    /// page.
    /// </summary>
    protected override void OnDisable() => init = false;

    protected override void Update()
    {
        if (!init || !_lerp || _container == null)
        {
            return;
        }

        // Share of the remaining distance covered this frame: rate 10 and a frame of 0.02 seconds
        // give 0.2. A frame of 0.15 seconds would give 1.5 and overshoot the target without the
        // clamp.
        float t = Math.Clamp(decelerationRate * Time.DeltaTime, 0f, 1f);
        Vector2 position = _container.AnchoredPosition;
        position += (_lerpTo - position) * t;
        // The distance is squared, so 0.25 means half a unit. Proportional steps only creep closer
        // to the target, so this snap is what ends the glide.
        if (Vector2.DistanceSquared(position, _lerpTo) < 0.25f)
        {
            position = _lerpTo;
            _lerp = false;
            _scrollRectComponent?.StopMovement();
        }

        _container.AnchoredPosition = position;
        if (_showPageSelection)
        {
            // Follows the content and not the current page, so the mark passes over the pages in
            // between when a glide wraps round.
            SetPageSelection(GetNearestPage());
        }
    }

    private void SetPagePositions()
    {
        _pagePositions.Clear();
        _avatarButtons.Clear();
        if (_container == null || _scrollRectRect == null)
        {
            return;
        }

        // The view's size is read next and sets the page spacing; a size of 0 would put all pages
        // on one point and rule out fast swipes.
        UiSystem.Get()?.EnsureLayout();
        int s = (int)(_horizontal ? _scrollRectRect.Rect.Width : _scrollRectRect.Rect.Height);
        _fastSwipeThresholdMaxLimit = s;
        int n = _pageCount;
        // Whole units throughout. A view of 400 with three pages gives a content length of 1200
        // and a half of 600.
        int half = s * n / 2;
        if (_horizontal)
        {
            _container.SizeDelta = new Vector2(s * n, 0f);
            _container.AnchoredPosition = new Vector2(half, 0f);
        }
        else
        {
            _container.SizeDelta = new Vector2(0f, s * n);
            _container.AnchoredPosition = new Vector2(0f, half);
        }

        for (int i = 0; i < n; i++)
        {
            SceneObject page = _container.Object.GetChild(i);
            // Offset of the page's middle from the content's centre: with 400 and three pages,
            // -400, 0 and 400. The vertical case flips the sign so that page 0 is at the top.
            int along = (i * s) - half + (s / 2);
            Vector2 at = _horizontal ? new Vector2(along, 0f) : new Vector2(0f, -along);
            if (page.Transform is RectTransform pr)
            {
                pr.AnchoredPosition = at;
            }

            // Shifting the content by the opposite amount centres the page, so the horizontal rest
            // positions in that example are 400, 0 and -400.
            _pagePositions.Add(-at);
            _avatarButtons.Add(page.GetComponent<Button>() ?? page.GetComponentInChildren<Button>(true));
        }

        if (_avatarButtons.Count > 0)
        {
            _avatarButtons[0]?.OnClick.Invoke();
        }

        SetPageNumber();
    }

    private void SetPage(int page)
    {
        if (_container == null || _pageCount == 0)
        {
            return;
        }

        page = Math.Clamp(page, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[page];
        _currentPage = page;
    }

    private void LerpToPage(int page)
    {
        if (_pageCount == 0)
        {
            return;
        }

        // PreviousScreen relies on this clamp to wrap from the first page to the last.
        page = Math.Clamp(page, 0, _pageCount - 1);
        _lerpTo = _pagePositions[page];
        _lerp = true;
        _currentPage = page;

        // The scroll view's own glide would pull the other way while this one runs.
        _scrollRectComponent?.StopMovement();
        // Runs as the glide starts, after the current page is set, so a listener reading
        // CurrentPage gets the new page.
        _avatarButtons[page]?.OnClick.Invoke();
        SetPageNumber();
    }

    /// <summary>
    /// Compares squared distances, which order the same as real ones. On a tie the lower index
    /// wins, and without positions the current page is kept.
    /// </summary>
    private int GetNearestPage()
    {
        if (_container == null || _pagePositions.Count == 0)
        {
            return _currentPage;
        }

        Vector2 at = _container.AnchoredPosition;
        int nearest = _currentPage;
        float best = float.MaxValue;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(at, _pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        return nearest;
    }

    private void InitPageSelection()
    {
        _pageSelectionImages.Clear();
        _previousPageSelectionIndex = -1;
        // Icons are used only if both sprites and the parent are set and there is one icon per
        // page. With a sprite missing they stay off without a warning.
        _showPageSelection = unselectedPage != null && selectedPage != null && pageSelectionIcons != null && pageSelectionIcons.Object.ChildCount == _pageCount;
        if (!_showPageSelection)
        {
            if (unselectedPage != null && selectedPage != null)
            {
                Log.Warning("Different count of pages and selection icons - will not show page selection");
            }

            return;
        }

        for (int i = 0; i < pageSelectionIcons!.Object.ChildCount; i++)
        {
            Image? image = pageSelectionIcons.Object.GetChild(i).GetComponent<Image>();
            if (image == null)
            {
                Log.Warning("Page selection icon at position " + i.ToString(CultureInfo.InvariantCulture) + " is missing Image component");
            }

            // A missing image is stored as null, so later icons keep the index of their page.
            _pageSelectionImages.Add(image);
        }
    }

    /// <summary>
    /// Runs on each frame of a glide, so an unchanged page returns early. An index outside the icon
    /// list is ignored, not clamped.
    /// </summary>
    private void SetPageSelection(int page)
    {
        if (!_showPageSelection || page == _previousPageSelectionIndex || page < 0 || page >= _pageSelectionImages.Count)
        {
            return;
        }

        if (_previousPageSelectionIndex >= 0 && _pageSelectionImages[_previousPageSelectionIndex] is { } old)
        {
            old.Sprite = unselectedPage;
            old.SetNativeSize();
        }

        if (_pageSelectionImages[page] is { } now)
        {
            now.Sprite = selectedPage;
            now.SetNativeSize();
        }

        _previousPageSelectionIndex = page;
    }

    private void SetPageNumber()
    {
        if (PageIndicator != null)
        {
            // Shown counting from one: page 0 of five reads "1 / 5". A replacement format may use
            // only {0} and {1}; a higher index makes string.Format throw.
            PageIndicator.Value = string.Format(CultureInfo.InvariantCulture, Loc_pageIndicatorFormat, _currentPage + 1, _pageCount);
        }
    }
}
