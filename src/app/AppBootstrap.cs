using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App;

/// <summary>
/// Starts the app on an engine, shared by the desktop program and the tests: installs the UI systems,
/// lets scene data name the app's and the component library's types, registers the main scene's
/// builder, resets the shell's hooks and loads the main scene. Main thread, once per engine.
/// </summary>
public static class AppBootstrap
{
    /// <summary>Set by the quit question's yes (the window closes after the frame).</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Prepares the engine for the app (before any scene is loaded).</summary>
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        UiSystem.Install(engine);
        SceneTypeRegistry.AllowAssembly(typeof(AppBootstrap).Assembly);
        SceneTypeRegistry.AllowAssembly(typeof(GameProxy).Assembly);
        SceneTypeRegistry.AllowAssembly(typeof(Tivora.MobileComponents.GC.GC_Bridge).Assembly);
        Marquee.MiniGames.Kit.SettingsAssets.Register();
        IphoneXMarginDisabler.NameLayers();
        engine.Scenes.RegisterSource(MainScene.SceneName, MainScene.Build);
        ShellServices.Reset();

        // A start on a new engine (the tests start many in one process) must not reach the previous
        // run's game-server connection through the library's statics.
        SmartfoxClient.ResetStatics();
        PlaySound.ResetSoundFunctions();
        Marquee.Platform.Device.SystemKeyboard.ResetScreenArea();
        CanvasController.RunsOnAndroid = OperatingSystem.IsAndroid();
        QuitRequested = false;
        ShellServices.Quit = () =>
        {
            Log.Info("Quit");
            QuitRequested = true;
            if (Platform.Raylib.RaylibHost.Backend is { } window)
            {
                window.CloseRequested = true;
            }
        };
    }

    /// <summary>Installs the app on the engine and loads the main scene (alone).</summary>
    public static Scene Start(Engine engine)
    {
        Install(engine);
        return engine.Scenes.Load(MainScene.SceneName);
    }
}
