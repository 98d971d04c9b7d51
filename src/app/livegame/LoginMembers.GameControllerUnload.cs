namespace Marquee.App.LiveGame;

/// <summary>The unload the logout and the home step call (the live-game client does the work).</summary>
public partial class GameController
{
    /// <summary>Unloads a loaded live game; calls back with true, or false when none is loaded.</summary>
    public static void UnloadGame(Action<bool>? callback = null)
        => UnloadLiveGame(callback);
}
