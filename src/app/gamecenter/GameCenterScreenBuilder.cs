using Marquee.App.Shell;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>
/// The main scene's screen "MenuGameCenter": a plain backdrop the navigator shows while the game-centre
/// scene (and a mini-game over it) is open, so nothing of the app's screens shows through.
/// </summary>
public sealed class GameCenterScreenBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames { get; } = [CanvasController.GameCenterScreen];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.CreateScreen(CanvasController.GameCenterScreen, UiTheme.Background);
    }
}
