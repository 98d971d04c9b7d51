using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.LiveGames;

/// <summary>Where a typed code goes (AR game, game-centre game, trailer quiz, else the live game) and the code check's time-out.</summary>
public sealed class LiveGameRoutingTests : IAsyncLifetime
{
    private const string Code = "1357";

    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync()
    {
        ARGameController.ARGames = null;
        EnterGameCenter.GamesWithCode = null;
        VideoQuizController.QuizCodeLookup = null;
        await _app.DisposeAsync();
    }

    // Which route knows the code, and who takes it: the first in the order AR, game centre, quiz, live game.
    [Theory]
    [InlineData(true, true, true, "ar")]
    [InlineData(true, false, false, "ar")]
    [InlineData(false, true, true, "gamecenter")]
    [InlineData(false, true, false, "gamecenter")]
    [InlineData(false, false, true, "quiz")]
    [InlineData(false, false, false, "live")]
    public void A_code_is_offered_to_AR_then_the_game_centre_then_the_trailer_quiz_then_the_live_game(bool ar, bool gameCenter, bool quiz, string taker)
    {
        _app.StartApp();
        var quizAsked = new List<string>();
        Offer(ar, gameCenter, quiz, quizAsked);

        _app.TypeCode(Code);
        _app.Step(10);

        switch (taker)
        {
            case "ar":
                // The AR host takes it: this type has no bundle, so its download fails.
                _app.Until(() => _app.PopupOpen, "the AR download's popup");
                Assert.Equal("Netværksfejl. Prøv igen senere!", LiveGameApp.PopupText());
                break;
            case "gamecenter":
                _app.Until(() => CanvasController.instance!.CurrentCanvasName == CanvasController.GameCenterScreen, "the game centre");
                break;
            case "live":
                _app.Until(() => _app.PopupOpen, "the wrong-code popup");
                Assert.Equal("Ugyldig spilkode. Har du tastet rigtigt?", LiveGameApp.PopupText());
                break;
        }

        // Only the taker takes the code (a later route that knows it never gets it), and the quiz is asked only after AR and the game centre declined.
        Assert.Equal(taker == "ar", _app.Logged("Downloading AR game"));
        Assert.Equal(taker == "gamecenter", _app.Logged("Entering GameCenter"));
        Assert.Equal(taker is "quiz" or "live" ? [Code] : Array.Empty<string>(), quizAsked);
        Assert.Equal(taker == "live", _app.Logged("user/checkgame/" + Code));
    }

    [Fact]
    public void The_wrong_code_block_stops_a_code_before_any_route()
    {
        _app.StartApp();
        var quizAsked = new List<string>();
        Offer(true, true, true, quizAsked);
        MyPrefs.InvalidGameCodeTime = DateTime.Now.AddMinutes(5);

        _app.TypeCode(Code);
        _app.Until(() => _app.PopupOpen, "the cooldown popup");

        Assert.Contains("for mange fejl", LiveGameApp.PopupText(), StringComparison.Ordinal);
        Assert.False(_app.Logged("Downloading AR game"));
        Assert.False(_app.Logged("Entering GameCenter"));
        Assert.Empty(quizAsked);
        Assert.False(_app.Logged("user/checkgame/"));
    }

    [Fact]
    public void A_code_check_that_gets_no_answer_gives_up_after_10_s_with_the_network_error()
    {
        // A local service that takes the connection and never answers.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    TcpClient c = await silent.AcceptTcpClientAsync().ConfigureAwait(false);
                    lock (held)
                    {
                        held.Add(c);
                    }
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
            }
        });

        _app.StartApp();
        Util.ServiceBaseOverride = "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/api/";
        var watch = Stopwatch.StartNew();
        _app.TypeCode(Code);
        _app.Until(() => _app.PopupOpen, "the network-error popup", seconds: 20);
        watch.Stop();

        // Back to the real services; whatever else waited on the silent one fails now, inside this test.
        LocalServicesBinding.UseLocalServices(_app.Embedded.Services);
        int connections;
        lock (held)
        {
            connections = held.Count;
            held.ForEach(c => c.Dispose());
        }

        silent.Stop();
        _app.Step(30);

        Assert.Equal("Netværksfejl. Prøv igen senere!", LiveGameApp.PopupText());
        Assert.InRange(watch.Elapsed.TotalSeconds, 9.5, 15);
        Assert.True(connections > 0, "the code check never reached the silent service");

        Assert.Equal(0, MyPrefs.InvalidGameCodeTries);
        Assert.False(GameController.IsGameLoaded);
    }

    private static void Offer(bool ar, bool gameCenter, bool quiz, List<string> quizAsked)
    {
        ARGameController.ARGames = ar ? [Entry("ArNoBundle")] : [Entry("ArNoBundle", "9999")];
        EnterGameCenter.GamesWithCode = gameCenter ? [Entry("Puzzle")] : [Entry("Puzzle", "9999")];
        VideoQuizController.QuizCodeLookup = c =>
        {
            quizAsked.Add(c);
            return quiz && c == Code;
        };
    }

    private static Dictionary<string, object?> Entry(string type, string code = Code) => new() { ["code"] = code, ["gameType"] = type };
}
