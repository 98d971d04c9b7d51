/*
 * Moves a bottom tab between two rest positions, with isClosed telling where it last rested and
 * inTransition whether it is sliding. OnEnable does the one-time set-up, calls Reset, then runs a
 * toggle asked for while hidden. ToogleTab and OnSlideShowIndexChanged raise a begin event and
 * start E_Slide, which moves the tab, flips isClosed and raises the end event. The title, line and
 * arrow fade in routines of their own, kept in step with the slide only by the shared Duration.
 */
using System.Collections;
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// A tab anchored at the bottom of a page that slides up to show its content and back down, cross-fading
/// its title, tab line and arrow. Every enable resets it to closed (a toggle asked for while hidden runs
/// then); a toggle during a slide is ignored. Slides and fades run on real time. Base of the prize and
/// game-info footers. Main thread only.
/// </summary>
public class ExpandingFooter : Component, IMarketSpecificColor
{
    public float Duration = 0.25f;
    public bool inTransition;
    /// <summary>
    /// Changes only when a slide ends, so it is still true throughout an opening slide.
    /// </summary>
    public bool isClosed = true;
    public bool FadeInAllCanvasGroups;
    public bool useMarketSpecificColor;
    public float closedLocalYPos = 160f;
    /// <summary>
    /// E_Slide overwrites this when the content has a ContentSizeFitter; otherwise the value set
    /// here is the open position.
    /// </summary>
    public float openedLocalYPos;

    [Marquee.Platform.SceneData.SceneIgnore]
    public RectTransform? rectTransform;

    public bool init;
    public RectTransform? ParentWithContent;
    public Image? FooterImage;
    public Image? TabLine;
    public Image? TabArrow;
    public Text? FooterTitleText;
    public SceneObject? CloseButtonGraphics;
    public Transform? ArrowTransform;
    public EventList OnOpenBegin = new();
    public EventList OnOpenEnd = new();
    public EventList OnCloseBegin = new();
    public EventList OnCloseEnd = new();
    public EventList OnReset = new();
    public int lastIndex;

    /// <summary>
    /// A flag, not a count: two toggles asked for while hidden open the footer once on the next
    /// enable.
    /// </summary>
    private bool _pendingToggle;

    public virtual bool UseMarketSpecificColor => useMarketSpecificColor;

    public virtual void SetColor(Color newColor)
    {
        if (FooterImage != null)
        {
            FooterImage.Color = newColor;
        }
    }

    /// <summary>Opens a closed footer, closes an open one; deferred while hidden, ignored while sliding.</summary>
    public void ToogleTab()
    {
        if (!Object.ActiveInHierarchy)
        {
            _pendingToggle = true;
            return;
        }

        _pendingToggle = false;
        if (inTransition)
        {
            return;
        }

        // The direction is fixed before the begin event runs, so a listener that changes isClosed
        // does not turn this slide round.
        bool open = isClosed;
        (open ? OnOpenBegin : OnCloseBegin).Invoke();
        // The title and tab line belong to the closed tab and the arrow to the open one, matching
        // the alphas Reset sets.
        Fade(FooterTitleText, open ? 0f : 1f);
        Fade(TabLine, open ? 0f : 1f);
        Fade(TabArrow, open ? 1f : 0f);
        StartRoutine(E_Slide(open));
    }

    /// <summary>The closed rest state.</summary>
    public void Reset()
    {
        rectTransform = Transform as RectTransform;
        if (rectTransform != null)
        {
            rectTransform.AnchoredPosition = new Vector2(rectTransform.AnchoredPosition.X, closedLocalYPos);
        }

        inTransition = false;
        isClosed = true;
        SetAlpha(FooterTitleText, 1f);
        SetAlpha(TabLine, 1f);
        SetAlpha(TabArrow, 0f);
        CloseButtonGraphics?.SetActive(false);
        if (ArrowTransform != null)
        {
            ArrowTransform.LocalRotation = Quaternion.Identity;
        }

        if (FadeInAllCanvasGroups)
        {
            SetGroups(0f);
        }

        OnReset.Invoke();
    }

    public void SetValueForFooterText(string title)
    {
        if (FooterTitleText != null)
        {
            FooterTitleText.Value = title;
        }
    }

    /// <summary>Closes an open footer when a slideshow reports another page.</summary>
    public void OnSlideShowIndexChanged(int newIndex)
    {
        // lastIndex starts at 0, so a first report of page 0 changes nothing. A new index is
        // stored even when the footer is closed.
        if (newIndex == lastIndex)
        {
            return;
        }

        lastIndex = newIndex;
        if (isClosed)
        {
            return;
        }

        OnCloseBegin.Invoke();
        Fade(FooterTitleText, 1f);
        StartRoutine(E_Slide(false));
    }

    protected override void OnEnable()
    {
        // Tried again on each enable until the navigation bar is active; init then keeps the
        // listeners below from being added twice.
        if (!init && NavigationBar.IsActive())
        {
            init = true;
            if (ArrowTransform != null && FooterTitleText != null && ArrowTransform.Object.GetComponentInChildren<Image>(true) is { } arrow)
            {
                arrow.Color = FooterTitleText.Color;
            }

            if (CloseButtonGraphics != null)
            {
                OnOpenEnd.AddListener(() => CloseButtonGraphics.SetActive(true));
                OnCloseEnd.AddListener(() => CloseButtonGraphics.SetActive(false));
            }
        }

        // Must come before the pending toggle: it clears inTransition, which would make ToogleTab
        // return, and closes the tab, so the toggle opens it.
        Reset();
        if (_pendingToggle)
        {
            ToogleTab();
        }
    }

    /// <summary>
    /// Keeps the divisor between 0.01 and 10 seconds. With a Duration of 0, a frame of 0.016 s
    /// gives a step of 1.6, which the callers cut to 1, ending the move in one step.
    /// </summary>
    private static float Clamp(float d) => Math.Clamp(d, 0.01f, 10f);

    private static void SetAlpha(Graphic? g, float a)
    {
        if (g != null)
        {
            g.Color = new Color(g.Color.R, g.Color.G, g.Color.B, a);
        }
    }

    private void Fade(Graphic? g, float target)
    {
        if (g != null)
        {
            StartRoutine(E_AlphaTo(g, target));
        }
    }

    /// <summary>
    /// Starts from the graphic's present alpha, so a fade begun halfway goes on without a jump.
    /// </summary>
    private IEnumerator E_AlphaTo(Graphic g, float target)
    {
        float from = g.Color.A;
        float t = 0f;
        while (t < 1f)
        {
            t = Math.Min(1f, t + (Time.UnscaledDeltaTime / Clamp(Duration)));
            SetAlpha(g, from + ((target - from) * t));
            yield return null;
        }
    }

    private void SetGroups(float alpha)
    {
        if (ParentWithContent == null)
        {
            return;
        }

        foreach (CanvasGroup g in ParentWithContent.Object.GetComponentsInChildren<CanvasGroup>(includeInactive: true))
        {
            g.Alpha = alpha;
        }
    }

    private IEnumerator E_Slide(bool open)
    {
        inTransition = true;
        float t = 0f;
        float groupFrom = open ? 0f : 1f;
        float groupTo = open ? 1f : 0f;
        while (true)
        {
            RectTransform? rt = Transform as RectTransform;
            if (ParentWithContent != null && ParentWithContent.Object.GetComponent<ContentSizeFitter>() != null && rt != null)
            {
                // Measured on every pass because the fitter can resize the content during the
                // slide. A height of 600 with a pivot Y of 0.5 gives an open position of 300.
                openedLocalYPos = ParentWithContent.Rect.Height * rt.Pivot.Y;
            }

            // Tested after the measurement, so the final position set below the loop uses the
            // latest height.
            if (t >= 1f)
            {
                break;
            }

            t = Math.Min(1f, t + (Time.UnscaledDeltaTime / Clamp(Duration)));
            // Eases in and out: t = 0.25 gives 0.15625, so a tab opening from 160 to 0 stands at
            // 135, not at the linear 120.
            float e = (3f * t * t) - (2f * t * t * t);
            float from = open ? closedLocalYPos : openedLocalYPos;
            float to = open ? openedLocalYPos : closedLocalYPos;
            if (rt != null)
            {
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, (from * (1f - e)) + (to * e));
            }

            if (FadeInAllCanvasGroups)
            {
                // Uses the linear t, not the eased e, so the content's alpha runs evenly while the
                // tab speeds up and slows down.
                SetGroups(groupFrom + (t * (groupTo - groupFrom)));
            }

            yield return null;
        }

        if (Transform is RectTransform done)
        {
            done.AnchoredPosition = new Vector2(done.AnchoredPosition.X, open ? openedLocalYPos : closedLocalYPos);
        }

        if (FadeInAllCanvasGroups)
        {
            SetGroups(groupTo);
        }

        // Set before the end event so that its listeners see the new state. inTransition is
        // cleared only after them, so a ToogleTab called from a listener is ignored.
        isClosed = !open;
        (open ? OnOpenEnd : OnCloseEnd).Invoke();
        inTransition = false;
    }
}
