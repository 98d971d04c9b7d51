/*
 * Cross-fades pictures in the header using two stacked images, of which only ImageB changes its
 * alpha. Init builds the picture list and dots, resets the state and starts E_FadeIn, which hands
 * over to E_LoopSlideShow; the loop counts down waitTimeLeft and starts E_GoToNextSlide for each
 * change. The loop and the fade work together through inTransition and waitTimeLeft, and a header
 * tap only sets the latter to zero. Enabling the component before Init has run starts nothing.
 */
using System.Collections;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>
/// The front page's header: the default picture, then a cross-fading slideshow of the server's slides
/// with one dot per picture. Awake hides the slides; <see cref="Init"/> starts the show; disabling pauses
/// it and enabling starts it again from the first picture. Main thread only.
/// </summary>
public class HeaderSlideShow : Component
{
    public bool slideshowActive;

    /// <summary>
    /// Entry 0 is the default header picture, followed by the server's slides; an entry may be
    /// null.
    /// </summary>
    [SceneIgnore]
    public List<Sprite?> sprites = new();

    /// <summary>
    /// Runs parallel to sprites: dot i belongs to picture i.
    /// </summary>
    [SceneIgnore]
    public List<SceneObject> dots = new();

    public Image? DefaultHeaderImage;
    public Image? ImageA;
    public Image? ImageB;
    /// <summary>
    /// Length of one cross-fade in seconds. It is used as a divisor, so it has to be above zero.
    /// </summary>
    public float changeTime = 0.5f;
    public float WaitTime = 4f;
    public float waitTimeLeft;
    public int slideIndex;
    public bool inTransition;
    public SceneObject? DotTemplate;
    public CanvasGroup? DotContainer;
    public CanvasGroup? SlideShowGO;
    public bool hasInit;

    public void Init(List<Texture> slideImages)
    {
        ArgumentNullException.ThrowIfNull(slideImages);
        // Without slides the show does not start, hasInit is not set, and the default picture
        // stays.
        if (slideImages.Count == 0)
        {
            return;
        }

        // Reverse works in place, so it is done on a copy to spare the caller's list. Slides a, b,
        // c are shown as default, c, b, a.
        var slides = new List<Texture>(slideImages);
        slides.Reverse();
        if (SlideShowGO != null)
        {
            SlideShowGO.Object.SetActive(true);
            SlideShowGO.Alpha = 0f;
        }

        if (DotContainer != null)
        {
            DotContainer.Alpha = 0f;
        }

        ActivateButton(false);
        sprites.Clear();
        foreach (Texture t in slides)
        {
            sprites.Add(GameCenterBackend.SpriteOf(t));
        }

        // Putting the default picture first makes the slideshow fade in over the same picture, so
        // its start is not noticed.
        sprites.Insert(0, DefaultHeaderImage?.Sprite);
        foreach (SceneObject d in dots)
        {
            SceneObject.Destroy(d);
        }

        dots.Clear();
        if (DotTemplate != null && DotContainer != null)
        {
            for (int i = 0; i < sprites.Count; i++)
            {
                SceneObject dot = Objects.Instantiate(DotTemplate, DotContainer.Object);
                dot.Name = DotTemplate.Name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                dot.SetActive(true);
                dots.Add(dot);
            }
        }

        // Reads both sprites and dots, so it must follow the filling of the two lists.
        ResetSlideshow();
        slideshowActive = true;
        // Ends the loop and fades of an earlier Init; otherwise two loops would advance the same
        // index.
        StopAllRoutines();
        StartRoutine(E_FadeIn());
        ActivateButton(true);
        hasInit = true;
    }

    public void SetWaitTimeLeftToZero()
    {
        // During a fade the request is dropped, because the fade sets a fresh waiting time when it
        // ends.
        if (!inTransition)
        {
            waitTimeLeft = 0f;
        }
    }

    public void ActivateButton(bool canPushButton)
    {
        if (GetComponent<Button>() is { } b)
        {
            b.Enabled = canPushButton;
            b.Interactable = canPushButton;
        }
    }

    public void ResetSlideshow()
    {
        waitTimeLeft = WaitTime;
        slideIndex = 0;
        if (ImageA != null)
        {
            ImageA.Sprite = sprites.Count > 0 ? sprites[0] : null;
            ImageA.Enabled = true;
        }

        if (ImageB != null)
        {
            ImageB.Sprite = sprites.Count > 1 ? sprites[1] : null;
            // ImageB starts disabled, which tells the first transition to load the next picture
            // into it and fade it in.
            ImageB.Enabled = false;
            ImageB.Color = new Color(1f, 1f, 1f, 0f);
        }

        inTransition = false;
        HighlightNewDot(0);
    }

    public void HighlightNewDot(int slideIdx)
    {
        foreach (SceneObject d in dots)
        {
            ChangeAlphaOnDot(d, 0.5f);
        }

        if (slideIdx >= 0 && slideIdx < dots.Count)
        {
            ChangeAlphaOnDot(dots[slideIdx], 1f);
        }
    }

    public static void ChangeAlphaOnDot(SceneObject dot, float alpha)
    {
        ArgumentNullException.ThrowIfNull(dot);
        foreach (Image img in dot.GetComponentsInChildren<Image>(true))
        {
            img.Color = new Color(img.Color.R, img.Color.G, img.Color.B, alpha);
        }
    }

    /// <summary>
    /// The slides stay hidden until Init has pictures and activates them again.
    /// </summary>
    protected override void Awake() => SlideShowGO?.Object.SetActive(false);

    protected override void OnEnable()
    {
        if (hasInit)
        {
            ResetSlideshow();
            slideshowActive = true;
            StartRoutine(E_LoopSlideShow());
        }
    }

    protected override void OnDisable()
    {
        if (hasInit)
        {
            // Disabling can cut the opening fade short, and OnEnable goes straight to the loop
            // without fading, so both groups are set to full strength here.
            if (SlideShowGO != null)
            {
                SlideShowGO.Alpha = 1f;
            }

            if (DotContainer != null)
            {
                DotContainer.Alpha = 1f;
            }

            slideshowActive = false;
        }
    }

    private IEnumerator E_FadeIn()
    {
        float t = 0f;
        while (t < 1f)
        {
            t = Math.Min(1f, t + Time.DeltaTime);
            if (SlideShowGO != null)
            {
                SlideShowGO.Alpha = t;
            }

            if (DotContainer != null)
            {
                DotContainer.Alpha = t;
            }

            yield return null;
        }

        // Slides are opaque by now and show the same picture, so the default image can go unseen.
        DefaultHeaderImage?.Object.SetActive(false);
        StartRoutine(E_LoopSlideShow());
    }

    private IEnumerator E_LoopSlideShow()
    {
        while (slideshowActive && sprites.Count > 1)
        {
            while (inTransition)
            {
                yield return null;
            }

            while (waitTimeLeft > 0f)
            {
                // The minimum also shortens a wait already running when WaitTime is lowered
                // meanwhile.
                waitTimeLeft = Math.Min(WaitTime, waitTimeLeft - Time.DeltaTime);
                yield return null;
            }

            // Wraps round to the default picture: with three sprites the order is 0, 1, 2, 0.
            slideIndex = (slideIndex + 1) % sprites.Count;
            StartRoutine(E_GoToNextSlide(slideIndex));
            HighlightNewDot(slideIndex);
            // Gives the fade a frame to raise inTransition before the loop tests it again.
            yield return null;
        }
    }

    private IEnumerator E_GoToNextSlide(int nextSlideIndex)
    {
        inTransition = true;
        if (ImageA == null || ImageB == null)
        {
            // Released before leaving, as the loop would otherwise wait for this flag for ever.
            inTransition = false;
            yield break;
        }

        float from;
        float to;
        // The two images take turns. If ImageB is showing, the new picture goes into ImageA
        // beneath it and ImageB fades out; if not, ImageB takes the new picture and fades in over
        // ImageA.
        if (ImageB.Enabled)
        {
            ImageA.Sprite = sprites[nextSlideIndex];
            from = 1f;
            to = 0f;
        }
        else
        {
            ImageB.Sprite = sprites[nextSlideIndex];
            ImageB.Enabled = true;
            from = 0f;
            to = 1f;
        }

        float t = 0f;
        while (t < 1f)
        {
            // With changeTime 0.5 and frames of 0.1 seconds, t grows by 0.2 a frame and the fade
            // takes five frames.
            t = Math.Min(1f, t + (Time.DeltaTime / changeTime));
            ImageB.Color = new Color(1f, 1f, 1f, from + ((to - from) * t));
            yield return null;
        }

        // The alpha now stands at 0 or 1, so the middle value tells the cases apart. Disabling a
        // faded-out ImageB makes the next call fade it in.
        if (ImageB.Color.A < 0.5f)
        {
            ImageB.Enabled = false;
        }

        inTransition = false;
        // The wait starts after the fade, so each picture stands for the full WaitTime unless
        // tapped away.
        waitTimeLeft = WaitTime;
    }
}
