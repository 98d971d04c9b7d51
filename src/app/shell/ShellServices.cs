using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>A loaded game scene the navigator may leave: the live game or an AR game.</summary>
public interface IGameSceneHost
{
    bool IsGameLoaded { get; }

    /// <summary>The loaded game's scene; none while no game is loaded.</summary>
    Scene? GameScene { get; }

    void UnloadGame(Action<bool>? done = null);
}

/// <summary>
/// What the shell calls in features that are built elsewhere (navigation bar, account, live and AR
/// games, quitting). Each feature installs its entry when it starts; until then the shell's defaults
/// do nothing harmful. Static, main thread only.
/// </summary>
public static class ShellServices
{
    /// <summary>The navigation bar's input flag (blocked while a screen change runs).</summary>
    public static Action<bool>? SetNavigationBarInteractable { get; set; }

    /// <summary>The navigation bar is lifted over the popup layer (true) or put back (false).</summary>
    public static Action<bool>? LiftNavigationBarOverPopup { get; set; }

    /// <summary>The live game, once the live-game client installs itself.</summary>
    public static IGameSceneHost? LiveGame { get; set; }

    /// <summary>The AR game host, once it installs itself.</summary>
    public static IGameSceneHost? ARGame { get; set; }

    /// <summary>Quits the app (the yes of the quit question); the bootstrap points it at the window.</summary>
    public static Action Quit { get; set; } = () => Log.Info("Quit requested");

    /// <summary>The player's reference code, copied by the developer gesture.</summary>
    public static Func<string?> SupportId { get; set; } = () => null;

    /// <summary>Logs the player out locally at once (after a backend switch).</summary>
    public static Action ForceLogOut { get; set; } = () => Log.Info("ForceLogOut requested");

    /// <summary>Vibrates for the given milliseconds (the haptics service installs it).</summary>
    public static Action<long> Vibrate { get; set; } = _ => { };

    public static bool IsLiveGameLoaded => LiveGame is { IsGameLoaded: true };

    public static bool IsARGameLoaded => ARGame is { IsGameLoaded: true };

    /// <summary>Puts every hook back to its default (tests, a new app run).</summary>
    public static void Reset()
    {
        SetNavigationBarInteractable = null;
        LiftNavigationBarOverPopup = null;
        LiveGame = null;
        ARGame = null;
        Quit = () => Log.Info("Quit requested");
        SupportId = () => null;
        ForceLogOut = () => Log.Info("ForceLogOut requested");
        Vibrate = _ => { };
    }
}
