using Marquee.Platform;

namespace Marquee.App.Social;

/// <summary>
/// Push messages and the message centre. For now only the push start-up flag that analytics waits for;
/// the push set-up itself grows here. <see cref="PushInitSucceeded"/> may be written from a worker thread
/// (the start-up task's continuation) and is read on the main thread.
/// </summary>
public partial class Notifications : Component
{
    private static volatile bool _pushInitSucceeded;

    /// <summary>The push-messaging start-up reported its dependencies available; false at start.</summary>
    public static bool PushInitSucceeded
    {
        get => _pushInitSucceeded;
        set => _pushInitSucceeded = value;
    }
}
