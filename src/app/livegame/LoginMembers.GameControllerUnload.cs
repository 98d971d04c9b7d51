namespace Marquee.App.LiveGame;

/// <summary>Stand-in of the unload the logout and the home step call, until the live-game client lands.</summary>
public partial class GameController
{
    /// <summary>Unloads a loaded live game (nothing is loaded before the live-game client exists); calls back with success.</summary>
    public static void UnloadGame(Action<bool>? callback = null)
    {
        IsGameLoaded = false;
        callback?.Invoke(true);
    }
}
