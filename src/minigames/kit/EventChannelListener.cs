using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Base of the listeners: registers with its channel while enabled (OnEnable/OnDisable), so only
/// enabled listeners hear a raise. A listener without a channel is a scene error, reported when it is
/// enabled or disabled. Main thread only.
/// </summary>
public abstract class EventChannelListener<TChannel, TSelf> : Component
    where TChannel : EventChannel<TSelf>
    where TSelf : EventChannelListener<TChannel, TSelf>
{
    /// <summary>The channel listened to.</summary>
    public TChannel? Event;

    protected override void OnEnable()
    {
        if (Event == null)
        {
            Log.Error($"{GetType().Name} on '{Object.Name}' has no event channel");
            return;
        }

        Event.Register((TSelf)this);
    }

    protected override void OnDisable()
    {
        if (Event == null)
        {
            Log.Error($"{GetType().Name} on '{Object.Name}' has no event channel");
            return;
        }

        Event.Unregister((TSelf)this);
    }
}
