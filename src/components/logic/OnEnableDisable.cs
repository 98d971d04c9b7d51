using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Fires event lists when its object is enabled (at once, after a delay, or repeatedly) and disabled.
/// Lifecycle: scene component; schedules in OnEnable through the engine's delayed calls (which
/// follow scaled time and skip turns while the object is inactive), fires in OnDisable. Main thread only.
/// </summary>
public class OnEnableDisable : BaseComponent
{
    public sealed class OnEnableDisableEvent : EventList
    {
    }

    // Repeats of 0 fire once per frame: the engine moves a repeat that is due again at once to the next frame.
    private const float EveryFrame = 1e-6f;

    public float OnEnableDelay;

    /// <summary>Seconds between repeats of the enable event; below 0 no repeat.</summary>
    public float RepeatInterval = -1f;

    public OnEnableDisableEvent onEnable = new();

    public OnEnableDisableEvent onDisable = new();

    protected override void OnEnable()
    {
        base.OnEnable();

        // A schedule left from an earlier enabling is replaced, so enabling again never doubles the events.
        CancelInvoke(nameof(FireEnable));
        float delay = MathF.Max(OnEnableDelay, 0f);
        if (RepeatInterval >= 0f)
        {
            InvokeRepeating(nameof(FireEnable), delay, MathF.Max(RepeatInterval, EveryFrame));
        }
        else if (delay > 0f)
        {
            Invoke(nameof(FireEnable), delay);
        }
        else
        {
            FireEnable();
        }
    }

    protected override void OnDisable()
    {
        Log("OnEnableDisable.OnDisable\n" + Util.GetEventPersistentListenersInfo(onDisable));
        onDisable.Invoke();
        base.OnDisable();
    }

    /// <summary>Cancels a pending or repeating enable event.</summary>
    public void CancelEnable()
    {
        Log("OnEnableDisable.CancelEnable");
        CancelInvoke(nameof(FireEnable));
    }

    private void FireEnable()
    {
        Log("OnEnableDisable.OnEnable\n" + Util.GetEventPersistentListenersInfo(onEnable));
        onEnable.Invoke();
    }
}
