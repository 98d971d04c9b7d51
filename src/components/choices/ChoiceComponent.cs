using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// One answer option of a question: a button with an optional label, picture and texture slot, and
/// named animation states for choose, deactivate, reset, success and fail. It has no network role;
/// <see cref="ChoicesComponent"/> drives it. Lifecycle: plain scene component; remembers in Start
/// whether its marker image was visible from the beginning. Main thread only.
/// </summary>
public class ChoiceComponent : Component
{
    public Text? ChoiceText;

    /// <summary>Option picture; also the marker shown when the option is chosen.</summary>
    public Image? ChoiceImage;

    /// <summary>Texture slot that an option texture replaces.</summary>
    public Texture? ChoiceTexture;

    public Button? ChoiceButton;

    /// <summary>When another option ends the question, hide this option's object instead of making its button non-interactive.</summary>
    public bool DeactivateObject;

    public string DeactivateAnimStateName = "deactivate";

    public string ChoosingAnimStateName = "choose";

    public string ResetAnimStateName = "reset";

    public string SuccessAnimStateName = "success";

    public string FailAnimStateName = "fail";

    [Marquee.Platform.SceneData.SceneIgnore]
    public bool Chosen;

    /// <summary>A chosen option ignores further choose requests until it is reset.</summary>
    [Marquee.Platform.SceneData.SceneIgnore]
    public bool SingleShot = true;

    /// <summary>Whether the marker image was visible from the start (then a reset never hides it).</summary>
    [Marquee.Platform.SceneData.SceneIgnore]
    public bool ChoiceImageActive;

    private bool started;

    protected override void Start()
    {
        base.Start();
        CaptureImageState();
    }

    public void SetChoiceText(string text)
    {
        if (ChoiceText == null)
        {
            PlatformLog.Error("SetChoiceText called on ChoiceComponent with no Text property!");
            return;
        }

        ChoiceText.Value = text ?? string.Empty;
    }

    public void SetChoiceSprite(Sprite sprite)
    {
        if (ChoiceImage == null)
        {
            PlatformLog.Error("SetChoiceSprite called on ChoiceComponent with no Sprite property!");
            return;
        }

        ChoiceImage.Sprite = sprite;
    }

    /// <summary>Replaces the texture reference only; nothing else is redrawn.</summary>
    public void SetChoiceTexture(Texture texture)
    {
        if (ChoiceTexture == null)
        {
            PlatformLog.Error("SetChoiceTexture called on ChoiceComponent with no Texture property!");
            return;
        }

        ChoiceTexture = texture;
    }

    public void ResetChoice()
    {
        CaptureImageState();
        Chosen = false;
        ReactivateNotChosen();
        if (!PlayState(ResetAnimStateName) && ChoiceImage != null && !ChoiceImageActive)
        {
            ChoiceImage.Enabled = false;
            ChoiceImage.Object.SetActive(false);
        }
    }

    public void SetSingleShot(bool enableSingleShot) => SingleShot = enableSingleShot;

    /// <summary>Adds a click listener that chooses this option and then runs <paramref name="action"/>; exclusive first drops the listeners added by code.</summary>
    public void AddButtonListener(Action action, bool exclusive)
    {
        if (ChoiceButton == null)
        {
            return;
        }

        if (exclusive)
        {
            ChoiceButton.OnClick.RemoveAllListeners();
        }

        ChoiceButton.OnClick.AddListener(() =>
        {
            ChooseThis();
            action?.Invoke();
        });
    }

    public void ChooseThis()
    {
        if (Chosen && SingleShot)
        {
            return;
        }

        Chosen = true;
        if (ChoiceButton != null)
        {
            ChoiceButton.Enabled = false;
        }

        if (!PlayState(ChoosingAnimStateName) && ChoiceImage != null)
        {
            ChoiceImage.Enabled = true;
            ChoiceImage.Object.SetActive(true);
        }
    }

    public void Success()
    {
        if (Util.IsDevelopmentBuild)
        {
            PlatformLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Choice.Success", Name));
        }

        PlayState(SuccessAnimStateName);
    }

    public void Fail()
    {
        if (Util.IsDevelopmentBuild)
        {
            PlatformLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Choice.Fail", Name));
        }

        PlayState(FailAnimStateName);
    }

    /// <summary>Reached by name from <see cref="ChoicesComponent"/> when the question ended.</summary>
    private void DeactivateNotChosen()
    {
        if (Chosen)
        {
            return;
        }

        if (!PlayState(DeactivateAnimStateName))
        {
            if (DeactivateObject)
            {
                Object.SetActive(false);
            }
            else if (ChoiceButton != null)
            {
                ChoiceButton.Interactable = false;
            }
        }
    }

    /// <summary>Reached by name from <see cref="ChoicesComponent"/> when a new question opens.</summary>
    private void ReactivateNotChosen()
    {
        if (Chosen)
        {
            return;
        }

        if (DeactivateObject)
        {
            Object.SetActive(true);
        }

        if (ChoiceButton != null)
        {
            ChoiceButton.Interactable = true;
            ChoiceButton.Enabled = true;
        }
    }

    /// <summary>Plays the state from its start on the first state machine of this object or its active descendants.</summary>
    private bool PlayState(string stateName)
    {
        if (string.IsNullOrEmpty(stateName))
        {
            return false;
        }

        Animator? animator = GetComponentInChildren<Animator>();
        if (animator == null)
        {
            return false;
        }

        animator.Play(stateName, -1, 0f);
        return true;
    }

    // The marker's start state is taken once, before the first reset even when that comes before Start.
    private void CaptureImageState()
    {
        if (started)
        {
            return;
        }

        started = true;
        ChoiceImageActive = ChoiceImage != null && ChoiceImage.Enabled && ChoiceImage.Object.ActiveSelf;
    }
}
