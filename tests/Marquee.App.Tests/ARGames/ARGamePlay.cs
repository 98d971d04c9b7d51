using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.AR;
using Marquee.Platform.Rendering;
using Marquee.Services.ARGames;

namespace Marquee.App.Tests.ARGames;

/// <summary>Playing an AR game of the real app by script: the simulated camera posed at things, taps on the world and on the game's buttons.</summary>
internal static class ARGamePlay
{
    public const string TreasureHuntCode = "7002";
    public const string StayChillCode = "7003";

    private static SimulatedARDevice Device => SimulatedARDevice.Current;

    /// <summary>Types the game's code on the keypad and waits for the game's first screen after the start-up.</summary>
    public static void Enter(LiveGameApp app, string code, string firstScreen)
    {
        app.TypeCode(code);
        app.Until(() => ARGameController.IsGameLoaded, "the AR game's scene");
        Device.FreeLook = false;
        app.Until(() => app.IsShown(firstScreen) && CanvasController.instance!.Transitions.Count == 0, "screen " + firstScreen, seconds: 20);
    }

    /// <summary>Puts the camera at the distance from the point, on the line from where it stands now, looking at it.</summary>
    public static void Face(Vector3 point, float distance)
    {
        Vector3 from = Device.CameraPosition - point;
        from.Y = 0f;
        from = from.LengthSquared() < 1e-6f ? -Vector3.UnitZ : Vector3.Normalize(from);
        Device.CameraPosition = point + (from * distance);
        Vector3 look = point - Device.CameraPosition;
        Device.Yaw = MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg;
        Device.Pitch = -MathF.Asin(Math.Clamp(look.Y / look.Length(), -1f, 1f)) * MathUtil.Rad2Deg;
        Device.ApplyPose();
    }

    /// <summary>A tap (down, up a frame later) where the main camera sees the world point.</summary>
    public static void TapWorld(LiveGameApp app, Vector3 point)
    {
        app.Step(2);
        Vector3 s = Camera.Main!.WorldToScreenPoint(point);
        var at = new Vector2(s.X, s.Y);
        Input.Simulator.PointerDown(at);
        app.Step();
        Input.Simulator.PointerUp(at);
        app.Step(2);
    }

    /// <summary>Taps a button of the screen that is open now (several screens have one of that name).</summary>
    public static void TapIn(LiveGameApp app, string button)
    {
        string screen = CanvasController.instance!.CurrentCanvasName;
        SceneObject s = CanvasController.canvases[screen].Object;
        app.Tap(s.FindDeep(button) ?? throw new InvalidOperationException("no " + button + " on " + screen));
    }

    /// <summary>The account's saved state of the game on the local services, once it has arrived.</summary>
    public static string? Stored(LiveGameApp app, string gameType) => ARGameStateModule.Stored(app.Embedded.Services.Database, Backend.BackendId, gameType);

    /// <summary>Leaves by the end screen's home button and checks the app is whole again.</summary>
    public static void GoHome(LiveGameApp app)
    {
        TapIn(app, "HomeButton");
        app.Until(() => !ARGameController.IsGameLoaded && app.IsShown(CanvasController.HomeScreen) && CanvasController.instance!.Transitions.Count == 0, "home after the game");
        app.Until(() => SceneManager.LoadedScenes.All(s => s.Name is not ("StayChill" or "TreasureHunt")), "the AR scene to unload");
        Assert.False(XRManagerSettings.Instance.SubsystemsRunning);
        Assert.True(SceneObject.FindObjectsOfType<Camera>().Any(c => c.Object.Name == "Main Camera"), "the app's camera is back");
    }
}
