/*
 * Fills the info view's footer from an AppGameView and animates its prize bar. SetValues copies
 * texts and progress but does not move the bar; StartAnimateFillbar does that, using the
 * goalProgress stored by the last SetValues. UseArrows must be set before SetValues, as it decides
 * between the paging layout and the centred title of a single game.
 */
using System.Collections;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>
/// The info view's expanding footer: title, description, play button, prize progress bar, and the arrows
/// and dots when there is more than one game. Main thread only.
/// </summary>
public class GameInfoFooter : ExpandingFooter
{
    public Text? GameInfoText;
    public Text? GameNameTitle;
    public Text? PlayNowButtonText;
    public SceneObject? RightArrowButton;
    public SceneObject? LeftArrowButton;
    public SceneObject? NavigationIndexTransformGO;
    public bool UseArrows;
    public Image? SliderBar;
    public Image? SliderFill;
    public float goalProgress;
    /// <summary>
    /// Lowest percentage the bar is animated to, so a player without progress still sees a sliver.
    /// </summary>
    public float minimumGoalProgress = 1f;
    public bool ShakePrizeIcon;
    public SceneObject? PrizeIcon;

    public void SetValues(AppGameView appGameView)
    {
        ArgumentNullException.ThrowIfNull(appGameView);
        if (GameNameTitle != null)
        {
            GameNameTitle.Value = appGameView.GameTitle;
        }

        if (GameInfoText != null)
        {
            GameInfoText.Value = appGameView.GameInfoString;
        }

        if (PlayNowButtonText != null)
        {
            PlayNowButtonText.Value = appGameView.PlayNowButtonString;
        }

        goalProgress = appGameView.GoalProgress;
        ShakePrizeIcon = appGameView.ShakePrizeIcon;
        if (SliderFill != null)
        {
            SliderFill.Color = Color.White;
        }

        if (!UseArrows)
        {
            DisableArrowButtonsAndIndex();
            if (GameNameTitle != null)
            {
                GameNameTitle.Alignment = TextAnchor.MiddleCenter;
                // Only the height is changed, to 160 units; the title keeps its width.
                GameNameTitle.RectTransform().SizeDelta = new System.Numerics.Vector2(GameNameTitle.RectTransform().SizeDelta.X, 160f);
            }
        }
        else
        {
            ActivateArrowButtonsAndIndex();
        }
    }

    public void SetSliderFillToZero()
    {
        if (SliderFill != null)
        {
            SliderFill.FillAmount = 0f;
        }
    }

    public void StartAnimateFillbar() => StartRoutine(E_AnimateFillbar());

    public void ActivateArrowButtonsAndIndex()
    {
        // Callers may ask for the arrows at any time; with a single game the request is ignored.
        if (UseArrows)
        {
            SetArrows(true);
        }
    }

    public void DisableArrowButtonsAndIndex() => SetArrows(false);

    private void SetArrows(bool shown)
    {
        RightArrowButton?.SetActive(shown);
        LeftArrowButton?.SetActive(shown);
        NavigationIndexTransformGO?.SetActive(shown);
    }

    private IEnumerator E_AnimateFillbar()
    {
        // Writes the raised value back to the field: a progress of 0 becomes 1, and the bar ends
        // at 1 / 100 = 0.01.
        goalProgress = Math.Max(goalProgress, minimumGoalProgress);
        float end = goalProgress / 100f;
        float t = 0f;
        while (true)
        {
            // Time is added up to 1, so the fill lasts about one second whatever the target. For
            // 40 percent the bar stands at 0.2 after half a second and at 0.4 at the end.
            t = Math.Min(1f, t + Time.DeltaTime);
            if (SliderFill != null)
            {
                SliderFill.FillAmount = t * end;
            }

            if (t >= 1f)
            {
                break;
            }

            yield return null;
        }

        // Reached only after the bar has filled, so the prize icon starts to wiggle at the end and
        // not during the fill.
        if (PrizeIcon?.GetComponentInChildren<Animator>(true) is { } animator)
        {
            animator.SetBool("ShouldWiggle", ShakePrizeIcon);
        }
    }
}
