using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The race demo game played from the keypad: the phone's touch controls reach the race host and its answers show.</summary>
public sealed class LiveGameRaceTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    internal static void EnterRace(LiveGameApp app)
    {
        app.StartRaceHost();
        app.StartApp();
        app.TypeCode("2345");
        app.Until(() => app.IsShown("Play") && CanvasController.instance!.Transitions.Count == 0, "the race screen");
    }

    private Vector2 CentreOf(string name)
    {
        _app.Host.Engine.GetSystem<UiSystem>()?.EnsureLayout();
        return ((RectTransform)LiveGameApp.Find(name)!.Transform).ScreenRect.Center;
    }

    [Fact]
    public void The_joystick_runs_the_player_and_the_host_sends_the_distance_back()
    {
        EnterRace(_app);
        RaceHostRunner runner = new(_app);

        // Push the stick right and hold it there: the runner gets going and the phone shows the distance.
        Vector2 stick = CentreOf("StickBase");
        Input.Simulator.PointerDown(stick);
        _app.Step();
        Input.Simulator.PointerMove(stick + new Vector2(60, 0));
        _app.Step();
        Input.Simulator.PointerMove(stick + new Vector2(150, 0));
        _app.Step();
        _app.Until(() => runner.Current?.Stick > 0.9f, "the host to read the stick");
        _app.Until(() => runner.Current?.Distance > 2f, "the runner to move");
        Text status = LiveGameApp.Find("Status")!.GetComponent<Text>()!;
        _app.Until(() => status.Value.StartsWith("You: ", StringComparison.Ordinal) && status.Value != "You: 0 m of 100 m", "the distance on the phone");

        // Letting go stops the runner.
        Input.Simulator.PointerUp(stick + new Vector2(150, 0));
        _app.Step();
        _app.Until(() => runner.Current?.Stick == 0f, "the stick released at the host");

        // The pace slider reaches the host as its normalised value.
        Slider pace = LiveGameApp.Find("Pace")!.GetComponent<Slider>()!;
        pace.Value = 0.9f;
        _app.Until(() => MathF.Abs((runner.Current?.Pace ?? 0f) - 0.9f) < 0.01f, "the pace at the host");
    }

    private sealed class RaceHostRunner(LiveGameApp app)
    {
        public Marquee.CinemaHost.RaceHost.Runner? Current => app.Race!.Runners.Values.FirstOrDefault();
    }
}
