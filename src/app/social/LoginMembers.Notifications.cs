using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.Social;

/// <summary>
/// What the login, the login answer and the logout ask of push messages and the message centre. The
/// desktop's push channel and the message centre extend this partial class. Main thread.
/// </summary>
public partial class Notifications
{
    /// <summary>Push set-up has completed with permission granted.</summary>
    public static bool Initialized;

    /// <summary>Id of the push message the player opened (0 = none); sent once with the next login.</summary>
    public static int PushInteractionId;

    /// <summary>The app-icon badge (the window title shows it).</summary>
    public static int AppIconBadgeCount { get; private set; }

    /// <summary>Sets the app-icon badge when asked to.</summary>
    public static void SetNumNewNotifications(int count, bool updateAppIconBadge)
    {
        if (updateAppIconBadge)
        {
            AppIconBadgeCount = count;
        }
    }

    /// <summary>Stops push messaging for this device.</summary>
    public static void Unregister()
    {
        if (!Initialized)
        {
            Log.Warning("Unregister: Push notifications not initialized.");
            return;
        }

        Initialized = false;
    }

    /// <summary>Opens the message centre; the stand-in opens its screen and clears the icon badge.</summary>
    public static void OpenStatic()
    {
        CanvasController.GotoStatic("MenuNotifications");
        AppIconBadgeCount = 0;
    }
}
