using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.LiveGame;

/// <summary>The live game as the navigator sees it (installed in <see cref="ShellServices.LiveGame"/> by the client).</summary>
public sealed class LiveGameSceneHost : IGameSceneHost
{
    public static readonly LiveGameSceneHost Instance = new();

    public bool IsGameLoaded => GameController.IsGameLoaded;

    public Scene? GameScene => GameController.GameScene;

    public void UnloadGame(Action<bool>? done = null) => GameController.UnloadGame(done);
}
