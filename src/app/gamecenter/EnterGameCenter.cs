using Marquee.Platform;

namespace Marquee.App.GameCenter;

/// <summary>
/// Entry to the game centre. Stand-in: only what the navigator and the popups read today (whether the
/// game-centre scene is loaded, closing it); the game centre itself replaces this file. Main thread.
/// </summary>
public partial class EnterGameCenter : Component
{
    /// <summary>True from the moment the game-centre scene has loaded until it is closed.</summary>
    public static bool IsGameCenterLoaded;

    /// <summary>Closes the game centre when it is open; otherwise nothing.</summary>
    public static void CloseIfActive()
    {
        if (!IsGameCenterLoaded)
        {
            return;
        }

        Log.Info("GC_Close");
        IsGameCenterLoaded = false;
        Log.Info("Leaving GameCenter");
    }
}
