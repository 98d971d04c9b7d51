using Marquee.App.BackendClient;
using Marquee.Platform;

namespace Marquee.App.Social;

/// <summary>
/// Stand-in for the push-messaging start-up until push messaging exists on the desktop: the start-up
/// counts as succeeded (<see cref="Notifications.PushInitSucceeded"/>, which analytics waits for) once the
/// main backend answers its health check. Delete it when the real push start-up sets the flag. Main thread.
/// </summary>
public static class PushStartupStandIn
{
    /// <summary>Asks the main backend once; a 200 answer reports the push start-up as succeeded.</summary>
    public static void Start()
    {
        if (Notifications.PushInitSucceeded || Backend.instance is not { IsAlive: true })
        {
            return;
        }

        Backend.Get("health", (status, _) =>
        {
            if (status == 200)
            {
                Notifications.PushInitSucceeded = true;
            }
            else
            {
                Log.Warning("Push start-up: the services did not answer (" + status + "); analytics stays off");
            }
        });
    }
}
