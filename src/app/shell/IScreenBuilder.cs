using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Builds one feature's screens (and its controller objects) into the main scene. A feature adds a
/// public class with a parameterless constructor implementing this interface anywhere in the app
/// assembly and the main scene finds it; a placeholder screen of the same name is then left out.
/// <see cref="MainScene.ScreenBuilders"/> takes builders from elsewhere (tests).
/// </summary>
public interface IScreenBuilder
{
    /// <summary>The screens this builder makes; the main scene makes no placeholder for them.</summary>
    IReadOnlyCollection<string> ScreenNames { get; }

    /// <summary>Lower runs first (screens built earlier lie below later ones).</summary>
    int Order => 0;

    void Build(MainSceneContext context);
}

/// <summary>What a screen builder gets: the scene, the canvases and the app's controller root.</summary>
public sealed class MainSceneContext
{
    internal MainSceneContext(Scene scene, SceneObject screensRoot, SceneObject popupRoot, SceneObject appRoot, CanvasController navigator)
    {
        Scene = scene;
        ScreensRoot = screensRoot;
        PopupRoot = popupRoot;
        AppRoot = appRoot;
        Navigator = navigator;
    }

    public Scene Scene { get; }

    /// <summary>The main UI canvas: every direct child with a panel is a screen.</summary>
    public SceneObject ScreensRoot { get; }

    /// <summary>The popup layer's canvas (above the screens and the popup blur).</summary>
    public SceneObject PopupRoot { get; }

    /// <summary>Where feature controllers (one object each) go.</summary>
    public SceneObject AppRoot { get; }

    public CanvasController Navigator { get; }

    /// <summary>A new empty screen on the main canvas (popup names go on the popup layer).</summary>
    public CanvasGroup CreateScreen(string name, Color? background = null) =>
        ScreenKit.CreateScreen(name.StartsWith(CanvasController.PopupPrefix, StringComparison.Ordinal) ? PopupRoot : ScreensRoot, name, background);
}
