/*
 * Handles dragging and tapping on the game list, opens store links and fixes a few layout
 * positions. In GameCenterScrolling a gesture runs through DragStart, DragMove and DragStop: the
 * moves shift the object in steps, the stop lets it glide on, and a position outside the limits is
 * handed to Update, which springs it back. TouchButton works apart from it, comparing the content
 * position at press and at release. The other widgets do not depend on each other.
 */
using System.Collections;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

// Small widgets of the game centre's front page: the hand-made drag scroller, the tap-versus-scroll
// detector, store links, the 9:16 camera letterbox and two layout helpers. All main thread.
namespace Marquee.App.GameCenter;

/// <summary>A drag scroller of the game list with glide and spring-back (moves of 5000 units per second).</summary>
public class GameCenterScrolling : Component
{
    /// <summary>
    /// The scroller that awoke last; the static drag methods act on it and do nothing while there
    /// is none.
    /// </summary>
    public static GameCenterScrolling? instance;

    public Vector2 pressPos;
    public Vector3 tempPos;
    public bool dragAble = true;
    /// <summary>
    /// Selects the upper scroll limit: 1200 units when set, 6000 otherwise.
    /// </summary>
    public bool dragLimit;
    /// <summary>
    /// Direction of the last step: true when it lowered the local Y, false when it raised it. The
    /// glide after release goes on in this direction.
    /// </summary>
    public bool dragUp;
    /// <summary>
    /// True while Update is springing the object back to endPos.
    /// </summary>
    public bool dragCorrect;
    public Vector3 startPos;
    public Vector3 endPos;
    public float startTime;
    public float journeyLength;
    public Vector2 oldPos;

    private float UpperLimit => dragLimit ? 1200f : 6000f;

    public static void StaticDragStart() => instance?.DragStart();

    public static void StaticDragMove() => instance?.DragMove();

    public static void StaticDragStop() => instance?.DragStop();

    public void DragStart()
    {
        // Ends a glide still running, and clearing dragCorrect ends a spring-back, so a new press
        // stops the list where it is.
        StopAllRoutines();
        pressPos = Input.MousePosition;
        dragCorrect = false;
    }

    public void DragMove()
    {
        if (!dragAble)
        {
            return;
        }

        Vector2 p = Input.MousePosition;
        // The tests overlap, and each one that holds moves the object a step of 60. A pointer 5
        // right of and 5 above the press point passes all four and moves it 240; one 5 straight
        // above passes the second and third and moves it 120.
        bool[] tests =
        [
            p.Y > pressPos.Y + 1 && p.X > pressPos.X + 1,
            p.Y > pressPos.Y - 1 && p.X > pressPos.X - 1,
            p.Y > pressPos.Y + 1 && p.X > pressPos.X - 1,
            p.Y > pressPos.Y - 1 && p.X > pressPos.X + 1,
        ];
        foreach (bool holds in tests)
        {
            if (holds)
            {
                StepOnce(p);
                Transform.LocalPosition = tempPos;
            }
        }
    }

    public void DragStop() => StartRoutine(DragFeedback());

    public void OnShowingGameInfoView()
    {
        // Keeps the scroll position for OnHideGameInfoView. The two calls must alternate: a second
        // call here before the hide would overwrite the saved position with the moved one.
        oldPos = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        Transform.LocalPosition = Vector3.Zero;
    }

    public void OnHideGameInfoView() => Transform.LocalPosition = new Vector3(oldPos, 0f);

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (!dragCorrect)
        {
            return;
        }

        // Share of the way covered at 5000 units per second: a spring-back from 6500 to 6000 takes
        // 0.1 seconds, so after 0.05 seconds the share is 0.5. A journey of length 0 counts as
        // finished, which avoids dividing by zero.
        float fraction = journeyLength <= 0f ? 1f : Math.Clamp((Time.Now - startTime) * 5000f / journeyLength, 0f, 1f);
        Transform.LocalPosition = Vector3.Lerp(startPos, endPos, fraction);
        if (Vector3.Distance(Transform.LocalPosition, endPos) < 0.00001f)
        {
            dragCorrect = false;
        }
    }

    private void StepOnce(Vector2 pointer)
    {
        // Read anew for each step, so several steps within one move add up.
        Vector3 current = Transform.LocalPosition;
        if (pointer.Y >= pressPos.Y)
        {
            tempPos = current + new Vector3(0f, 60f, 0f);
            dragUp = false;
        }
        else if (current.Y > 60f)
        {
            tempPos = current - new Vector3(0f, 60f, 0f);
            dragUp = true;
        }
    }

    private IEnumerator DragFeedback()
    {
        Vector2 p = Input.MousePosition;
        // Glides only if the pointer differs from the press point on both axes. The steps shrink
        // from 20 to 1, 210 units in all, with a pause after each; downwards they apply only while
        // Y is above 60.
        if (p.X != pressPos.X && p.Y != pressPos.Y)
        {
            for (int i = 20; i >= 1; i--)
            {
                if (!dragUp)
                {
                    Transform.LocalPosition += new Vector3(0f, i, 0f);
                }
                else if (Transform.LocalPosition.Y > 60f)
                {
                    Transform.LocalPosition -= new Vector3(0f, i, 0f);
                }

                yield return new WaitForSeconds(0.01f);
            }
        }

        // Checked after the glide, since that can itself carry the object past a limit. At 6100
        // with a limit of 6000 it springs back to 6000; at exactly 6000 it stays.
        float y = Transform.LocalPosition.Y;
        if (y < 0f)
        {
            SpringTo(Vector3.Zero);
        }
        else if (y > UpperLimit)
        {
            SpringTo(new Vector3(0f, UpperLimit, 0f));
        }
    }

    private void SpringTo(Vector3 target)
    {
        startPos = Transform.LocalPosition;
        endPos = target;
        startTime = Time.Now;
        journeyLength = Vector3.Distance(startPos, endPos);
        dragCorrect = true;
    }
}

/// <summary>Tells a tap from a scroll on a scroll view's content: raises <see cref="OnClicked"/> for a tap.</summary>
public class TouchButton : Component
{
    public delegate void ClickAction();

    /// <summary>
    /// Static, so a subscriber hears taps from all instances and stays referenced until it
    /// unsubscribes.
    /// </summary>
    public static event ClickAction? OnClicked;

    public ScrollRect? Scroller;
    public bool dragStarted;
    public float startPos;

    public void DragStarted()
    {
        // Counts only while a finger or the first mouse button is down; Update then waits for the
        // release.
        if (Input.TouchCount > 0 || Input.GetMouseButton(0))
        {
            dragStarted = true;
            startPos = Scroller?.Content?.AnchoredPosition.Y ?? 0f;
        }
    }

    protected override void Update()
    {
        if (!dragStarted)
        {
            return;
        }

        if (!Input.GetMouseButton(0) && Input.TouchCount == 0)
        {
            // Cleared before the test, so one press raises at most one click.
            dragStarted = false;
            float moved = Math.Abs((Scroller?.Content?.AnchoredPosition.Y ?? 0f) - startPos);
            // A tap moved the content by less than 50 units and left it nearly at rest: 30 units
            // at speed 0 is a tap, 50 units is a scroll.
            if (moved < 50f && (Scroller?.Velocity.Y ?? 0f) < 0.5f)
            {
                OnClicked?.Invoke();
            }
        }
    }
}

/// <summary>One store-link row.</summary>
public class AppLink : Component
{
    public Image? iconImage;
    public Text? appTitle;
    public Text? buttonText;
    public string androidLink = string.Empty;
    public string appleLink = string.Empty;

    /// <summary>
    /// A missing text component is skipped; both addresses are stored in any case.
    /// </summary>
    public void SetLinks(string title, string android, string apple, string button)
    {
        if (appTitle != null)
        {
            appTitle.Value = title;
        }

        if (buttonText != null)
        {
            buttonText.Value = button;
        }

        androidLink = android;
        appleLink = apple;
    }

    public void OpenLink()
    {
        Analytics.LogEvent("GC_OpenAppLink", "value", appTitle?.Value);
        UrlOpener.Open(androidLink);
    }
}

/// <summary>Three fixed store links; the Android addresses are opened on every platform.</summary>
public class GameCenterLinks : Component
{
    public SceneObject? linkOne;
    public SceneObject? linkTwo;
    public SceneObject? linkThree;
    public string nameOne = string.Empty;
    public string nameTwo = string.Empty;
    public string nameThree = string.Empty;
    public string linkAppleOne = string.Empty;
    public string linkAppleTwo = string.Empty;
    public string linkAppleThree = string.Empty;
    public string linkAndroidOne = string.Empty;
    public string linkAndroidTwo = string.Empty;
    public string linkAndroidThree = string.Empty;

    public void LinkOne() => UrlOpener.Open(linkAndroidOne);

    public void LinkTwo() => UrlOpener.Open(linkAndroidTwo);

    public void LinkThree() => UrlOpener.Open(linkAndroidThree);

    public void CreateLinks()
    {
    }

    protected override void Start()
    {
        Label(linkOne, nameOne);
        Label(linkTwo, nameTwo);
        Label(linkThree, nameThree);
    }

    private static void Label(SceneObject? link, string name)
    {
        if (link?.GetComponentInChildren<Text>(true) is { } t)
        {
            t.Value = name;
        }
    }
}

/// <summary>A link from a game to its store page (the Android address on every platform).</summary>
public class GameCenterLinkFromGameToStore : Component
{
    public string AppleURL = string.Empty;
    public string AndroidURL = string.Empty;

    public void OpenLink() => UrlOpener.Open(AndroidURL);
}

/// <summary>Letterboxes its camera to a 9:16 portrait picture (bars above and below, or left and right).</summary>
public class CameraAspect : Component
{
    /// <summary>The viewport for a screen size: full width and a centred band, or full height and a centred column.</summary>
    public static Rect ViewportFor(float screenWidth, float screenHeight)
    {
        // The screen's ratio relative to 9:16. 1080 by 1920 gives 1 and the full picture; 1080 by
        // 2400 gives 0.8, a band of height 0.8 starting at 0.1; 1536 by 2048 gives about 1.33, a
        // column of width 0.75 starting at 0.125.
        float a = screenWidth / screenHeight / 0.5625f;
        return a < 1f ? new Rect(0f, (1f - a) / 2f, 1f, a) : new Rect((1f - (1f / a)) / 2f, 0f, 1f / a, 1f);
    }

    protected override void Start()
    {
        if (GetComponent<Camera>() is { } cam)
        {
            cam.Rect = ViewportFor(Screen.Width, Screen.Height);
        }
    }
}

/// <summary>Keeps its object first and/or last among its siblings, each frame.</summary>
public class FixedSpacePos : Component
{
    public bool FirstPos;
    public bool LastPos;

    protected override void Update()
    {
        if (FirstPos)
        {
            Object.SetAsFirstSibling();
        }

        // Tested second, so with both flags set the object ends up last.
        if (LastPos)
        {
            Object.SetAsLastSibling();
        }
    }
}

/// <summary>Moves its object back to y 0 when it has scrolled below a limit.</summary>
public class ForceScroll : Component
{
    public float YLimitPos;

    public void LimitYPosition()
    {
        // Jumps to 0, not to the limit: with a limit of -100, a Y of -150 becomes 0 and -100
        // stays. X is kept and Z becomes 0.
        if (Transform.LocalPosition.Y < YLimitPos)
        {
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, 0f, 0f);
        }
    }
}
