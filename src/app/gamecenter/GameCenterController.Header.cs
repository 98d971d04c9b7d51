/*
 * Prepares the front page's header and reveals the page. SetupHeaderSlideShow loads the header
 * picture through the backend, and its local Handled then shows the footer, starts the spinner and
 * fade routines, and requests the slides. Once the slides are in, E_InitSlidesWhenShown holds them
 * until the header is active.
 */
using System.Collections;
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.GameCenter;

/// <summary>The front page's header picture, its slideshow, the list spinner's shrink and the page's fade-in.</summary>
public partial class GameCenterController
{
    /// <summary>The graphics-store path of the header picture: "general/16x9/" + language prefix + name.</summary>
    public static string HeaderPath(string headerImageFileName, string languagePrefix) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/{2}", "general", "16x9", languagePrefix + (headerImageFileName ?? string.Empty).Replace("general/", string.Empty, StringComparison.Ordinal));

    /// <summary>The slide pattern: "general/16x9/" + prefix + stem + "_{0}." + extension.</summary>
    public static string SlidePattern(string slideshowFile, string languagePrefix)
    {
        // Expects a name with one dot: "promo.png" without a prefix gives
        // "general/16x9/promo_{0}.png". string.Format does not rescan its arguments, so the "{0}"
        // survives for DownloadSlideShowImages to fill in.
        string[] pieces = (slideshowFile ?? string.Empty).Split('.');
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/{2}", "general", "16x9", languagePrefix + pieces[0] + "_{0}." + pieces[^1]);
    }

    /// <summary>"" with fewer than two app languages, else the current language code and "-".</summary>
    public static string LanguagePrefix() => LanguageController.GetLanguageCountStatic() < 2 ? string.Empty : LanguageController.LCID + "-";

    public void SetupHeaderSlideShow(string headerImageFileName, string slideshowFile, int numberOfSlides, float changeSlideInterval)
    {
        HeaderSlideShow? header = FrontPage?.GetComponent<HeaderSlideShow>();
        // An interval of zero or less leaves the header's own WaitTime in place.
        if (header != null && changeSlideInterval > 0f)
        {
            header.WaitTime = changeSlideInterval;
        }

        string prefix = LanguagePrefix();
        string path = HeaderPath(headerImageFileName, prefix);
        // Ignores the success flag, so a failed header picture still reveals the page and starts
        // the slides.
        void Handled(bool _)
        {
            FrontPageFooter?.SetActive(true);
            if (_spinner != null && AppListSpinner != null)
            {
                StartRoutine(E_ShrinkSpinner(AppListSpinner));
            }

            if (FrontPage?.GetComponent<CanvasGroup>() is { } group)
            {
                StartRoutine(E_FadeInFrontPage(group));
            }

            if (numberOfSlides > 0 && GCbackend != null)
            {
                GCbackend.DownloadSlideShowImages(numberOfSlides, SlidePattern(slideshowFile, prefix), textures =>
                    StartRoutine(E_InitSlidesWhenShown(textures)));
            }
        }

        // Without a header image or a backend there is no load to wait for, so Handled runs at
        // once and the page still appears.
        if (header?.DefaultHeaderImage != null && GCbackend != null)
        {
            GCbackend.LoadImage(header.DefaultHeaderImage, path, Handled);
        }
        else
        {
            Handled(false);
        }
    }

    private IEnumerator E_InitSlidesWhenShown(List<Texture> textures)
    {
        HeaderSlideShow? header = FrontPage?.GetComponent<HeaderSlideShow>();
        // The slides may arrive while the header is inactive; this polls each frame until it is
        // active and enabled, or gone.
        while (header is { IsAlive: true } && !header.IsActiveAndEnabled)
        {
            yield return null;
        }

        header?.Init(textures);
    }

    private static IEnumerator E_ShrinkSpinner(RectTransform spinner)
    {
        Vector2 size = spinner.SizeDelta;
        float t = 0f;
        while (t < 1f)
        {
            t = Math.Min(1f, t + Time.DeltaTime);
            // Scales the size read before the loop, so the steps don't compound. At t = 0.5 the
            // easing gives 0.5 and the spinner is at half size; at 1 it is zero.
            spinner.SizeDelta = size * (1f - Interpolation.EaseInOutQuad(t));
            yield return null;
        }

        spinner.Object.SetActive(false);
    }

    private static IEnumerator E_FadeInFrontPage(CanvasGroup group)
    {
        float t = 0f;
        while (t < 1f)
        {
            // Adds scaled frame time, so the fade takes one second of game time and stands still
            // while the time scale is zero.
            t = Math.Min(1f, t + Time.DeltaTime);
            group.Alpha = t;
            yield return null;
        }

        // Set only after alpha has reached 1, so the fade itself does not enable input.
        group.Interactable = true;
    }
}
