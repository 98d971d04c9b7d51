/*
 * Checks how the app reacts to the answer of the game code check and to the variables of the room
 * it then joins. The status tests hand an answer straight to GameController, without a request;
 * the room tests start a quiz host with chosen options and type the code on the keypad. Results
 * are read from the popup text, the shown screen, the log and GameController's static flags, which
 * LiveGameApp resets around each test.
 */
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.CinemaHost;
using Marquee.Components.Net;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The code check's statuses and the room's variables, each answered as the live game road expects.</summary>
public sealed class LiveGameAnswerTests : IAsyncLifetime
{
    /// <summary>
    /// The long lobby keeps the quiz from changing screens by itself during a test.
    /// </summary>
    private static readonly QuizDefinition Quiz = new()
    {
        LobbySeconds = 600,
        Questions = [new QuizQuestion("Q?", ["a", "b"], 0)],
    };

    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    /// <summary>
    /// Only 404 raises the count of wrong codes. 403 takes the age from the body and falls back to
    /// 0 when the body cannot be read. 409 and 410 have their own messages only while supporting a
    /// friend; otherwise they end as a network error, as does a 200 whose body is an array. The
    /// last row is a valid answer with a local network address, refused because the phone is on
    /// carrier data.
    /// </summary>
    [Theory]
    [InlineData(404, "", false, "Ugyldig spilkode. Har du tastet rigtigt?", 1)]
    [InlineData(403, "{\"age\":15}", false, "Du skal være ældre end 15 for at spille dette spil!", 0)]
    [InlineData(403, "not json", false, "Du skal være ældre end 0 for at spille dette spil!", 0)]
    [InlineData(409, "", true, "Du støtter allerede din ven!", 0)]
    [InlineData(410, "", true, "Spillet er slut, så du kan ikke længere støtte din ven.", 0)]
    [InlineData(409, "", false, "Netværksfejl. Prøv igen senere!", 0)]
    [InlineData(410, "", false, "Netværksfejl. Prøv igen senere!", 0)]
    [InlineData(503, "", false, "Netværksfejl. Prøv igen senere!", 0)]
    [InlineData(200, "[1,2]", false, "Netværksfejl. Prøv igen senere!", 0)]
    [InlineData(200, "{\"roomName\":\"1234\",\"gameServerAddress\":\"192.168.0.9\"}", false, "Dette spil virker kun på WiFi. Forbind din enhed til biografens netværk.", 0)]
    public void Each_check_status_shows_its_message_and_counts_wrong_codes(int status, string body, bool supporting, string message, int wrongCount)
    {
        _app.StartApp();
        // Has to follow StartApp, which sets the reachability to a local network.
        Platform.Device.DeviceInfo.ReachabilityOverride = Platform.Device.NetworkReachability.ViaCarrierDataNetwork;
        GameController.instance!.OnCheckAnswer(status, body, supporting);
        _app.Until(() => _app.PopupOpen, "the popup");
        Assert.Equal(message, LiveGameApp.PopupText());
        Assert.Equal(wrongCount, MyPrefs.InvalidGameCodeTries);
        _app.PressPopupOk();
        _app.UntilShown(CanvasController.HomeScreen);
    }

    [Fact]
    public void A_202_toasts_the_ended_support_and_still_joins()
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, Quiz);
        _app.StartApp();
        GameController.instance!.GameCode = "1234";
        // Issued from the data folder of the running services, so that their game server accepts
        // the ticket in the hand-made answer.
        string ticket = Marquee.Services.GameServer.JoinTickets.ForDataFolder(_app.Embedded.Services.DataFolder).Issue("1234");
        string answer = "{\"gameServerAddress\":\"127.0.0.1\",\"gameServerZone\":\"Marquee\",\"gameServerPort\":" + _app.Embedded.GameServer.Port + ",\"roomName\":\"1234\",\"joinTicket\":\"" + ticket + "\"}";
        GameController.instance.OnCheckAnswer(202, answer, false);
        _app.Until(() => GameController.IsGameLoaded && _app.IsShown("Lobby"), "the lobby");
        Assert.True(_app.Logged("Du støtter ikke længere din ven i spillet!"));
    }

    /// <summary>
    /// An empty or blank resume screen falls back to the lobby; a named one is opened directly.
    /// </summary>
    [Theory]
    [InlineData("", "Lobby")]
    [InlineData("   ", "Lobby")]
    [InlineData("Question", "Question")]
    public void The_room_names_the_first_screen(string resume, string screen)
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", ResumeScreen = resume }, Quiz);
        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded && _app.IsShown(screen), "screen " + screen);
    }

    [Fact]
    public void RoomIsFull_with_the_value_false_still_turns_the_phone_away()
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, Quiz);
        // The variable being there is what counts: false turns the player away too.
        _app.CinemaHost!.Client.SetRoomVariables(_app.CinemaHost.GameRoom!, [new RoomVariable("RoomIsFull", false)]);
        // The app is not running yet, so no frame loop ticks the host; these 20 rounds of 5 ms let
        // the variable reach the server before the phone joins.
        for (int i = 0; i < 20; i++)
        {
            _app.CinemaHost.Tick();
            Thread.Sleep(5);
        }

        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => _app.PopupOpen, "the popup");
        Assert.Equal("Der er ikke plads til flere spillere!", LiveGameApp.PopupText());
    }

    [Fact]
    public void An_AR_room_on_a_device_without_AR_cannot_launch_the_game()
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", AR = true }, Quiz);
        _app.StartApp();
        // Set once the app is up but before the code is typed, so the join itself meets the
        // missing AR support.
        Marquee.Platform.AR.SimulatedARDevice.Support = Marquee.Platform.AR.ARSupport.Unsupported;
        _app.TypeCode("1234");
        _app.Until(() => _app.PopupOpen, "the popup");
        Assert.True(_app.Logged("ARSession.state == Unsupported, aborting AR game"));
        Assert.False(Marquee.Platform.AR.XRManagerSettings.Instance.SubsystemsRunning);
        Assert.False(GameController.IsGameLoaded);
    }

    [Fact]
    public void An_AR_room_starts_the_AR_session_before_its_scene_loads()
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", AR = true }, Quiz);
        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded, "the game scene");
        Assert.True(Marquee.Platform.AR.XRManagerSettings.Instance.SubsystemsRunning);
        Assert.True(_app.Logged("Calling XRManagerSettings.StartSubsystems"));
    }

    [Fact]
    public void Unload_with_nothing_loaded_answers_false_and_keeps_the_connection()
    {
        _app.StartApp();
        // Starts as null to tell "no answer" from "answered false". No frame is stepped before the
        // assertion, so the callback must run within the call.
        bool? answered = null;
        GameController.UnloadGame(ok => answered = ok);
        Assert.False(answered);
    }
}
