/*
 * Drives the phone app from the keypad to a quiz screen against a real loopback host, and checks
 * what the player sees, what the host receives and what is stored. Each test gets its own
 * LiveGameApp, starts a host when the code should lead somewhere, starts the app, then types the
 * code. Until runs the app until a condition holds, so every assertion on a result of traffic
 * needs such a wait before it. The outcome is read from static state (GameController, MyPrefs,
 * CanvasController), from the host's received batches and from named scene objects.
 */
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.CinemaHost;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The keypad to the quiz's result, end to end on loopback: app, local services, game server and the quiz host.</summary>
public sealed class LiveGameRoadTests : IAsyncLifetime
{
    /// <summary>
    /// Lobby and reveal last 0.3 s so a full round ends quickly, while 30 s leaves ample time to
    /// tap. The right index 0 is "Jaws", the text on AnswerA. Tests that must stay in the lobby
    /// override LobbySeconds with 600.
    /// </summary>
    private static readonly QuizDefinition OneQuestion = new()
    {
        LobbySeconds = 0.3,
        QuestionSeconds = 30,
        RevealSeconds = 0.3,
        RestartSeconds = null,
        Questions = [new QuizQuestion("Which film starts with a shark attack on a summer beach?", ["Jaws", "Titanic", "Alien", "Grease"], 0)],
    };

    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void Typing_the_code_joins_the_quiz_and_a_right_answer_pays_coins_and_ends_on_the_result()
    {
        QuizHost quiz = _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", ResumeScreen = "Lobby" }, OneQuestion);
        _app.StartApp();
        Marquee.Platform.Audio.AudioSystem.Backend = new Marquee.Platform.Audio.SilentAudioBackend();

        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded, "the quiz scene");
        Assert.Equal("Quiz", GameController.GameScene!.Name);
        Assert.Contains("game/Quiz", Marquee.App.Social.Notifications.SubscribedTopics);
        Assert.Equal("1234", MyPrefs.RunningGameCode);

        // The join variables reach the host together, in one message.
        _app.Until(() => _app.CinemaHost!.Batches.Any(b => b.Message.ContainsKey("name")), "the join variables");
        // The other keys are looked up in this same batch, so variables split over two messages
        // would fail the loop below.
        ReceivedBatch join = _app.CinemaHost!.Batches.First(b => b.Message.ContainsKey("name"));
        foreach (string key in new[] { "bkid", "appVer", "device", "isOnWiFi", "avatar" })
        {
            Assert.True(join.Message.ContainsKey(key), key);
        }

        // IsShown comes first because the lookup after it assumes that AnswerA exists. Waiting for
        // the text as well proves that the host's question has arrived, not just the screen.
        _app.Until(() => _app.IsShown("Question") && LiveGameApp.Find("AnswerA")!.GetComponent<ChoiceComponent>()!.ChoiceText!.Value == "Jaws", "the question");
        Assert.Equal("Question 1 of 1", LiveGameApp.Find("Number")!.GetComponent<Text>()!.Value);
        // The tap waits for the last transition to end, so it does not fall in the middle of a
        // screen change.
        _app.Until(() => _app.IsShown("Question") && CanvasController.instance!.Transitions.Count == 0, "the question screen settled");
        _app.Tap("AnswerA");

        _app.Until(() => _app.CinemaHost.Batches.Any(b => b.Message.ContainsKey("answer")), "the answer");
        ReceivedBatch answer = _app.CinemaHost.Batches.First(b => b.Message.ContainsKey("answer"));
        // The phone sends the position of the choice, not its text: AnswerA is index 0.
        Assert.Equal(0, answer.Message.GetInt("answer"));
        Assert.True(answer.Message.ContainsKey("success"), "answer and verdict travel in one batch");
        Assert.True(LiveGameApp.Find("RightBanner")!.ActiveSelf);

        Assert.Contains("correct", Played());
        Assert.Contains("tap", Played());
        // CoinText(10) puts 10 into the CoinController's own wording, so this check follows the
        // market's language.
        _app.Until(() => SceneObject.FindObjectsOfType<CoinFeedback>().Any(f => f.CoinAmount?.Value == CoinText(10)), "the coin award");
        Assert.Contains("coin", Played());
        _app.UntilShown("Result");
        _app.Until(() => LiveGameApp.Find("ResultText")!.GetComponent<Text>()!.Value == "You got 1 of 1 right!", "the result text");
        // The host's own score is checked besides the phone's text; Single also fails if more than
        // one player was scored.
        Assert.Equal(1, quiz.Scores.Values.Single().Right);
    }

    [Fact]
    public void A_dropped_connection_unloads_the_game_and_the_rejoin_resumes_it_within_the_window()
    {
        // The 600 s lobby keeps the quiz from moving on during the drop and the rejoin, so the
        // resumed game must show the lobby again.
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, OneQuestion with { LobbySeconds = 600 });
        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded && _app.IsShown("Lobby"), "the lobby");

        // The host kicks the phone: the connection drops.
        Components.Net.GameUser phone = _app.CinemaHost!.PhoneUsers().Single();
        _app.CinemaHost.Client.KickUser(phone.Id);
        _app.Until(() => !GameController.IsGameLoaded && _app.IsShown("ReadyToPlay"), "the home screen after the drop");
        Assert.True(GameController.ShouldReconnect());

        GameController.ReconnectStatic();
        _app.Until(() => GameController.IsGameLoaded && GameController.IsGameRunning, "the resumed game");
        _app.UntilShown("Lobby");

        // Past the window no rejoin is offered.
        GameController.Clock = () => DateTime.Now + Backend.CinemaGameTimeSpan;
        // The clock now runs ahead by the whole window and the drop lies slightly in the past, so
        // at least the full window has gone by. Exactly the full window already counts as too
        // late.
        Assert.False(GameController.ShouldReconnect());
    }

    [Fact]
    public void Three_wrong_codes_block_entry_and_the_fourth_code_is_refused_without_a_check()
    {
        _app.StartApp();
        // No host is started, so 9998 is unknown each time. The next code is typed only once the
        // popup is closed and the keypad has scrolled back in.
        for (int i = 0; i < 3; i++)
        {
            _app.TypeCode("9998");
            _app.Until(() => _app.PopupOpen, "the wrong-code popup");
            Assert.Equal("Ugyldig spilkode. Har du tastet rigtigt?", LiveGameApp.PopupText());
            _app.PressPopupOk();
            _app.Until(() => _app.IsShown("ReadyToPlay") && _app.Keypad.IsScrolledIn, "home again");
        }

        Assert.Equal(3, MyPrefs.InvalidGameCodeTries);
        Assert.True(MyPrefs.InvalidGameCodeTime > DateTime.Now.AddMinutes(9));
        // No room has this code either, so only the popup's wording tells the phone's own block
        // from another failed check.
        _app.TypeCode("1234");
        _app.Until(() => _app.PopupOpen, "the cooldown popup");
        Assert.Contains("for mange fejl", LiveGameApp.PopupText(), StringComparison.Ordinal);
        Assert.False(GameController.IsGameLoaded);
    }

    [Fact]
    public void The_servers_refusal_of_more_wrong_codes_says_how_long_to_wait_and_blocks_the_keypad_that_long()
    {
        _app.StartApp();
        // The number of codes the server accepts is not fixed here: the loop ends at the first
        // popup that names a wait, or after eight codes. The condition is also read before any
        // popup has opened.
        for (int i = 0; i < 8 && !LiveGameApp.PopupText().Contains("Prøv igen om", StringComparison.Ordinal); i++)
        {
            // Past the phone's own block, so each code reaches the server.
            MyPrefs.InvalidGameCodeTime = DateTime.MinValue;
            _app.TypeCode("9998");
            _app.Until(() => _app.PopupOpen, "the popup");
            _app.Step(5);
            // Only an ordinary wrong-code popup is closed. The refusal stays open because its text
            // is read after the loop.
            if (!LiveGameApp.PopupText().Contains("Prøv igen om", StringComparison.Ordinal))
            {
                _app.PressPopupOk();
                _app.Until(() => _app.IsShown("ReadyToPlay") && _app.Keypad.IsScrolledIn, "home again");
            }
        }

        Assert.Equal("For mange forkerte koder. Prøv igen om 10 min.", LiveGameApp.PopupText());
        // The stored time is the end of the block, about 10 minutes ahead as the popup says; a
        // minute either side allows for the test's running time.
        Assert.InRange(MyPrefs.InvalidGameCodeTime, DateTime.Now.AddMinutes(9), DateTime.Now.AddMinutes(11));
    }

    [Fact]
    public void A_full_room_turns_the_phone_away()
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", RoomIsFull = true }, OneQuestion);
        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => _app.PopupOpen, "the full-room popup");
        Assert.Equal("Der er ikke plads til flere spillere!", LiveGameApp.PopupText());
        Assert.False(GameController.IsGameLoaded);
        _app.PressPopupOk();
        _app.UntilShown("ReadyToPlay");
    }

    [Fact]
    public void The_host_leaving_a_test_room_unloads_the_game()
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", IsTest = true }, OneQuestion with { LobbySeconds = 600 });
        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded && _app.IsShown("Lobby"), "the lobby");
        // The quiz is disposed before the host it broadcasts through.
        _app.Quiz!.Dispose();
        _app.CinemaHost!.Dispose();
        _app.Until(() => !GameController.IsGameLoaded && _app.IsShown("ReadyToPlay"), "the home screen after the host left");
        Assert.True(_app.Keypad.isActiveAndEnabledSafe());
    }

    /// <summary>
    /// Works only after the test has set a SilentAudioBackend; with another backend the cast
    /// throws. Sounds played before that was set are not in the list.
    /// </summary>
    private static IReadOnlyList<string> Played() => ((Marquee.Platform.Audio.SilentAudioBackend)Marquee.Platform.Audio.AudioSystem.Backend).Played;

    /// <summary>The coin award's text as the market's app texts word it.</summary>
    private static string CoinText(int coins) =>
        SceneObject.FindObjectsOfType<Marquee.App.Rewards.CoinController>(true).First().Loc_YouReceivedCoins.Replace("{0}", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}

internal static class KeypadTestExtensions
{
    public static bool isActiveAndEnabledSafe(this NumericKeyboard k) => k.IsActiveAndEnabled;
}
