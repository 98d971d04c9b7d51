/*
 * Starts a fresh set of routines on each enable and stops them on disable. OnEnable picks the
 * targets and gives each a start delay one interval longer than the last; its pop routine, and
 * with FadeIn its fade routines, wait out that delay and then step once per frame. One more
 * routine switches on the follow-up objects. Pops and fades share one curve and one duration, and
 * a completed pop sets the flag that can block later runs.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Lets a screen's buttons pop in one after another (and optionally fade in) each time the object is
/// enabled, in game time; objects in <see cref="ActivateOnFinish"/> are shown after the last delay.
/// Routines on this component, main thread.
/// </summary>
public class MenuButtonAnimations : Component
{
    public bool RunOnlyOnce;
    public bool FadeIn;
    public float AnimationDuration = 0.2f;
    public float Interval = 0.5f;
    public float ScaleMultiplier = 2f;
    public float WaitBeforePlay = 0.5f;

    /// <summary>Progress 0..1 to an amount; a pop is 0 at both ends.</summary>
    public AnimationCurve animationCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    public List<SceneObject> SpecificTransformsToAnimate = new();
    public List<SceneObject> ActivateOnFinish = new();
    /// <summary>
    /// Divides the wait before ActivateOnFinish is shown: above 1 shows those objects sooner, and 0
    /// counts as 1.
    /// </summary>
    public float delayDamper = 1f;

    /// <summary>Set once a button's animation has completed; stays set.</summary>
    public bool init;

    protected override void OnEnable()
    {
        if (RunOnlyOnce && init)
        {
            return;
        }

        // A filled list replaces the search for buttons; null entries are dropped so they take up
        // no delay slot.
        List<SceneObject> targets = SpecificTransformsToAnimate.Count > 0
            ? SpecificTransformsToAnimate.Where(o => o != null).ToList()
            : Object.GetComponentsInChildren<Button>().Select(b => b.Object).ToList();
        float delay = WaitBeforePlay;
        foreach (SceneObject o in targets)
        {
            if (FadeIn)
            {
                StartFade(o, delay);
            }

            StartRoutine(E_Pop(o.Transform, delay));
            delay += Interval;
        }

        // After the loop the delay is one interval past the last start: with the defaults and
        // three buttons, pops start at 0.5, 1 and 1.5 seconds and this fires at 2.
        StartRoutine(E_ActivateAfter(delay / (delayDamper == 0f ? 1f : delayDamper)));
    }

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator E_ActivateAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        foreach (SceneObject o in ActivateOnFinish)
        {
            o?.SetActive(true);
        }
    }

    private IEnumerator E_Pop(Transform t, float delay)
    {
        t.LocalScale = new Vector3(1f, 1f, t.LocalScale.Z);
        yield return new WaitForSeconds(delay);
        float progress = 0f;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // The button may have been destroyed during the wait or between frames.
            if (!t.IsAlive)
            {
                yield break;
            }

            if (progress >= 1f)
            {
                init = true;
                yield break;
            }

            progress = MathF.Min(progress + (Time.DeltaTime / AnimationDuration), 1f);
            float amount = Math.Clamp(animationCurve.Evaluate(progress), 0f, 1f);
            // With a multiplier of 2 the scale goes from 1 to 2 at half progress and back to 1.
            float s = 1f + ((ScaleMultiplier - 1f) * amount);
            t.LocalScale = new Vector3(s, s, t.LocalScale.Z);
        }
    }

    private void StartFade(SceneObject o, float delay)
    {
        // Each text and image in the subtree gets its own routine with the same delay, so a button
        // fades as a whole.
        foreach (SceneObject child in o.Children)
        {
            StartFade(child, delay);
        }

        Text? text = o.GetComponent<Text>();
        Image? image = o.GetComponent<Image>();
        if (text != null || image != null)
        {
            StartRoutine(E_Fade(text, image, delay));
        }
    }

    private IEnumerator E_Fade(Text? text, Image? image, float delay)
    {
        SetAlpha(text, image, 0f);
        yield return new WaitForSeconds(delay);
        float progress = 0f;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // The curve peaks at 0.5 and then falls, so the fade stops there at full alpha, after
            // half the duration; going on would hide the button again.
            if (progress >= 0.5f)
            {
                SetAlpha(text, image, 1f);
                yield break;
            }

            progress = MathF.Min(progress + (Time.DeltaTime / AnimationDuration), 1f);
            SetAlpha(text, image, animationCurve.Evaluate(progress));
        }
    }

    private static void SetAlpha(Text? text, Image? image, float a)
    {
        if (text is { IsAlive: true })
        {
            text.Color = text.Color.WithAlpha(a);
        }

        if (image is { IsAlive: true })
        {
            image.Color = image.Color.WithAlpha(a);
        }
    }
}
