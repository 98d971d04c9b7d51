using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.BackendClient;

/// <summary>
/// The least of the home step that the login answer calls. The deep links with the start-up popups
/// replace this file when they land. Main thread.
/// </summary>
public partial class Backend
{
    /// <summary>The pending deep link (none).</summary>
    public static string? Deeplink;

    /// <summary>The home step: unload a live game, then "ReadyToPlay".</summary>
    public static void GotoReadyToPlay()
    {
        try
        {
            LiveGame.GameController.UnloadGame();
        }
        catch (Exception ex)
        {
            Log.Error("Exception thrown: " + ex.Message);
        }

        if (HandleDeeplink())
        {
            return;
        }

        // Push messaging starts (or starts again after a logout) once the player is home with it switched on.
        if (!Social.Notifications.Initialized && instance != null && instance.IsNotificationsToggleOn())
        {
            Social.Notifications.Init();
        }

        CanvasController.GotoStatic("ReadyToPlay");
    }

    /// <summary>Follows the pending deep link; none is followed before the deep links land.</summary>
    public static bool HandleDeeplink() => false;
}
