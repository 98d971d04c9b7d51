using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.LiveGame;

/// <summary>The AR game host's object of the main scene.</summary>
public sealed class ARGameBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => [];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        new SceneObject("ARGameController", context.AppRoot).AddComponent<ARGameController>();
    }
}
