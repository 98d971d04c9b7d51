using Marquee.Platform;
using Marquee.Platform.Animation;

namespace Marquee.MiniGames.Kit;

/// <summary>Sets parameters of an animation state machine (its own when none is set); disables itself without one.</summary>
public class SetParametersOnAnimator : Component
{
    public Animator? Animator;
    public string[] TriggerNames = [];

    public void TurnOnBool(string parameterName) => Animator?.SetBool(parameterName, true);

    public void TurnOffBool(string parameterName) => Animator?.SetBool(parameterName, false);

    public void SetTrigger(string triggerName) => Animator?.SetTrigger(triggerName);

    public void SetRandomTrigger()
    {
        if (TriggerNames is { Length: > 0 })
        {
            SetTrigger(TriggerNames[Random.Shared.Next(TriggerNames.Length)]);
        }
    }

    protected override void Start()
    {
        Animator ??= GetComponent<Animator>();
        if (Animator == null)
        {
            Enabled = false;
        }
    }
}

/// <summary>Before its first frame, shows one of its object's children, chosen at random, and hides the others.</summary>
public class ActivateRandomChild : Component
{
    protected override void Start()
    {
        int count = Object.ChildCount;
        for (int i = 0; i < count; i++)
        {
            Object.GetChild(i).SetActive(false);
        }

        if (count > 0)
        {
            Object.GetChild(Random.Shared.Next(count)).SetActive(true);
        }
    }
}

/// <summary>Locks the screen to portrait or landscape (the device turned left); the desktop window keeps its shape and remembers the request.</summary>
public class SetPhoneOrientation : Component
{
    /// <summary>The orientation asked for last.</summary>
    public static Tivora.MobileComponents.ScreenOrientation Requested { get; private set; } = Tivora.MobileComponents.ScreenOrientation.Portrait;

    public void SetPortraitOrientation() => Requested = Tivora.MobileComponents.ScreenOrientation.Portrait;

    public void SetLandscapeOrientation() => Requested = Tivora.MobileComponents.ScreenOrientation.LandscapeLeft;
}
