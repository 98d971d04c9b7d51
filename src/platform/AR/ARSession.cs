using System.Collections;

namespace Marquee.Platform.AR;

/// <summary>
/// The AR session: its availability check, the install of the AR services, and its state while it runs
/// (full tracking, or limited tracking with a reason). The desktop's device is the
/// <see cref="SimulatedARDevice"/>; it moves the state while its subsystems run. State changes are raised
/// on the main thread. Static, main thread only.
/// </summary>
public static class ARSession
{
    public static ARSessionState State { get; private set; } = ARSessionState.None;

    public static NotTrackingReason NotTrackingReason { get; private set; } = NotTrackingReason.None;

    /// <summary>Raised when the state or the not-tracking reason changes.</summary>
    public static event Action<ARSessionStateChangedEventArgs>? StateChanged;

    /// <summary>Asks the device whether it can run AR: the state ends as Unsupported, NeedsInstall or Ready.</summary>
    public static IEnumerator CheckAvailability()
    {
        if (State is not (ARSessionState.None or ARSessionState.Unsupported or ARSessionState.CheckingAvailability))
        {
            yield break;
        }

        SetState(ARSessionState.CheckingAvailability, NotTrackingReason.None);
        yield return null;
        SetState(SimulatedARDevice.Support switch
        {
            ARSupport.Unsupported => ARSessionState.Unsupported,
            ARSupport.NeedsInstall or ARSupport.InstallFails => ARSessionState.NeedsInstall,
            _ => ARSessionState.Ready,
        }, NotTrackingReason.None);
    }

    /// <summary>Installs the device's AR services: Ready afterwards, or NeedsInstall again when it failed.</summary>
    public static IEnumerator Install()
    {
        if (State != ARSessionState.NeedsInstall)
        {
            yield break;
        }

        SetState(ARSessionState.Installing, NotTrackingReason.None);
        yield return null;
        if (SimulatedARDevice.Support == ARSupport.InstallFails)
        {
            SetState(ARSessionState.NeedsInstall, NotTrackingReason.None);
            yield break;
        }

        SimulatedARDevice.Support = ARSupport.Supported;
        SetState(ARSessionState.Ready, NotTrackingReason.None);
    }

    /// <summary>Sets the state (the device, tests); raises <see cref="StateChanged"/> when anything changed.</summary>
    public static void SetState(ARSessionState state, NotTrackingReason reason)
    {
        if (state == State && reason == NotTrackingReason)
        {
            return;
        }

        State = state;
        NotTrackingReason = reason;
        StateChanged?.Invoke(new ARSessionStateChangedEventArgs(state, reason));
    }

    /// <summary>Back to no session and no listeners (tests, a new app run).</summary>
    public static void ResetStatics()
    {
        State = ARSessionState.None;
        NotTrackingReason = NotTrackingReason.None;
        StateChanged = null;
    }
}
