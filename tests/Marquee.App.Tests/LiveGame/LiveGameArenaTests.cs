using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The 3D arena demo game played from the keypad: host-spawned balls, paint and face buttons, the round clock, collision hits and the blob shadow.</summary>
public sealed class LiveGameArenaTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    internal static void EnterArena(LiveGameApp app)
    {
        app.StartArenaHost();
        app.StartApp();
        app.TypeCode("3456");
        app.Until(() => app.IsShown("Arena") && CanvasController.instance!.Transitions.Count == 0, "the arena screen");
    }

    private void Tap(string name)
    {
        _app.Host.Engine.GetSystem<UiSystem>()?.EnsureLayout();
        Vector2 at = ((RectTransform)LiveGameApp.Find(name)!.Transform).ScreenRect.Center;
        Input.Simulator.PointerDown(at);
        _app.Step();
        Input.Simulator.PointerUp(at);
        _app.Step();
    }

    private static string TextOf(string name) => LiveGameApp.Find(name)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Host_balls_land_and_count_paint_reaches_the_host_and_the_clock_and_shadow_run()
    {
        EnterArena(_app);
        SceneObject spawner = LiveGameApp.Find("Spawner")!;
        _app.Until(() => spawner.Children.Any(c => c.Name.StartsWith("Ball_", StringComparison.Ordinal)), "the host's first ball");
        _app.Until(() => TextOf("Hits") != "Hits: 0", "a ball hitting the floor");
        Assert.Matches("^00:[0-5][0-9]$", TextOf("Clock"));

        // Paint picks the next material for the bouncing ball; Send confirms it to the host, which answers.
        Tap("PaintButton");
        Assert.Equal("red.material", LiveGameApp.Find("Bouncer")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Tap("PaintButton");
        Tap("SendButton");
        _app.Until(() => _app.Arena!.PaintOf.Values.Contains("green.material"), "the paint at the host");
        _app.Until(() => TextOf("Status") == "The screen shows your green ball", "the host's answer");

        // The face button picks the second picture; the shadow stays under the ball on the floor.
        Tap("FaceButton");
        Assert.Equal("rounded.sprite", LiveGameApp.Find("Face")!.GetComponent<Image>()!.Sprite!.Name);
        Transform ball = LiveGameApp.Find("Bouncer")!.Transform;
        Transform shadow = LiveGameApp.Find("Shadow")!.Transform;
        Assert.Equal(ball.Position.X, shadow.Position.X, 2);
        Assert.InRange(shadow.Position.Y, 0.1f, 0.4f);
        Assert.Equal(new Vector3(0, -6, 0), Marquee.Platform.Physics.Physics.Gravity);
    }
}
