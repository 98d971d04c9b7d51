using Marquee.App.BackendClient;
using Marquee.Platform;

namespace Marquee.App.Shell.Screens;

/// <summary>Puts the account screens into the main scene (the start-up screens before them start the login).</summary>
public sealed class LoginScreenBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => LoginScreens.Names.ToArray();

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Backend backend = context.AppRoot.GetComponentInChildren<Backend>(true)
            ?? new SceneObject("Backend", context.AppRoot).AddComponent<Backend>();
        LoginScreens.Build(context.ScreensRoot, backend);
    }
}
