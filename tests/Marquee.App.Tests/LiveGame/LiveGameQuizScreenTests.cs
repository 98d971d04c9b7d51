/*
 * Plays whole stretches of the quiz with a real quiz host and the app connected over loopback:
 * picking a seat, answering, supporters, and leaving and coming back. Each test shapes the course
 * through the definition's times, long for a phase it wants to stay in and short for one it only
 * passes through. It then waits with Until or UntilShown, because answers from the host arrive
 * some frames later. Results are checked on both ends, in the scene's objects and in what the host
 * recorded.
 */
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.CinemaHost;
using Marquee.Components.Net;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The quiz scene's seat picker and answer lock, played against the quiz host on loopback.</summary>
public sealed class LiveGameQuizScreenTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void A_player_picks_a_seat_in_the_lobby_and_the_host_answers_taken_rejected_and_accepted()
    {
        // Two rows of three seats with R1S1 reserved leave five free ones, and the long lobby
        // keeps the quiz from starting during the test.
        QuizHost quiz = _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, new QuizDefinition
        {
            LobbySeconds = 600,
            Seating = new QuizSeating(["1", "2"], 3) { Reserved = ["R1S1"] },
            Questions = [new QuizQuestion("Q?", ["a", "b"], 0)],
        });
        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded && _app.IsShown("Lobby"), "the lobby");
        // The list is filled from the host's message, so a visible picker alone is not enough to
        // go on.
        _app.Until(() => LiveGameApp.Find("SeatPicker")!.ActiveInHierarchy && Dropdown("SeatDropdown").Options.Count > 0, "the seat picker");
        _app.UntilShown("Lobby");

        // The cinema's reserved seat is not offered.
        Assert.Equal(["1", "2"], Dropdown("RowDropdown").Options.Select(o => o.Text));
        // Row 1 is selected at first, and its seat 1 is the reserved one.
        Assert.Equal(["2", "3"], Dropdown("SeatDropdown").Options.Select(o => o.Text));

        // A seat someone holds is answered as taken, with the free seats again; one outside the hall is rejected.
        SmartfoxClient.Send(SeatComponent.seatInputKey, "R1S1");
        // The dropdowns do not offer these seats, so the messages are sent directly to get the
        // host's refusals.
        _app.Until(() => Status() == "That seat is taken. Pick another one.", "the taken answer");
        SmartfoxClient.Send(SeatComponent.seatInputKey, "R9S1");
        _app.Until(() => Status() == "That seat is not in this cinema.", "the rejected answer");
        // Neither refused request may leave the player seated.
        Assert.Empty(quiz.Seats);

        // Row 2, seat 3 through the dropdowns and the save button.
        _app.Tap("RowDropdown");
        // List entries are named by zero-based index and text, so this is the second row, "2".
        _app.Tap("Item 1: 2");
        // Choosing another row has to refill the seat list: row 2 has nothing reserved and offers
        // all three.
        Assert.Equal(["1", "2", "3"], Dropdown("SeatDropdown").Options.Select(o => o.Text));
        _app.Tap("SeatDropdown");
        _app.Tap("Item 2: 3");
        _app.Tap("SendButton");

        _app.Until(() => quiz.Seats.Count == 1, "the host to seat the player");
        Assert.Equal("R2S3", quiz.Seats.Values.Single());
        Assert.Contains(_app.CinemaHost!.Batches, b => b.Message.ContainsKey("SeatInput") && b.Message.GetUtfString("SeatInput") == "R2S3");
        _app.Until(() => Status() == "Seat saved. Enjoy the quiz!", "the accepted answer");
        Assert.False(LiveGameApp.Find("SeatPicker")!.ActiveInHierarchy);
        // A seat once given is no longer offered; the text stops after the column, so further
        // fields of an entry do not matter.
        Assert.DoesNotContain("{\"Row\":\"2\",\"Column\":\"3\"", quiz.FreeSeatsJson(), StringComparison.Ordinal);
    }

    [Fact]
    public void After_the_reveal_a_tap_on_an_answer_neither_sends_it_nor_shows_a_verdict()
    {
        // The question ends by itself after 1.5 seconds without an answer, and the 600 second
        // reveal then holds the screen still for the late tap.
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", ResumeScreen = "Lobby" }, new QuizDefinition
        {
            LobbySeconds = 0.2,
            QuestionSeconds = 1.5,
            RevealSeconds = 600,
            RestartSeconds = null,
            Questions = [new QuizQuestion("Which film starts with a shark attack on a summer beach?", ["Jaws", "Titanic", "Alien", "Grease"], 0)],
        });
        _app.StartApp();
        _app.TypeCode("1234");
        // Waits for the option's text as well as the screen, so the question's content is known to
        // have arrived.
        _app.Until(() => _app.IsShown("Question") && LiveGameApp.Find("AnswerA")!.GetComponent<ChoiceComponent>()!.ChoiceText!.Value == "Jaws", "the question");
        // Proves that the lock seen later comes with the reveal and was not there from the start.
        Assert.True(AnswersGroup().Interactable, "the answers are locked while the question runs");

        _app.Until(() => LiveGameApp.Find("RevealText")!.GetComponent<Text>()!.Value == "The answer was: Jaws", "the reveal");
        _app.Step(3);
        _app.Tap("AnswerA");
        _app.Step(5);

        Assert.False(AnswersGroup().Interactable);
        Assert.False(LiveGameApp.Find("RightBanner")!.ActiveSelf);
        Assert.False(LiveGameApp.Find("WrongBanner")!.ActiveSelf);
        // The lock has to hold on the sending side too: no message with an answer may have reached
        // the host.
        Assert.DoesNotContain(_app.CinemaHost!.Batches, b => b.Message.ContainsKey("answer"));
    }

    [Fact]
    public void The_lobby_cheers_only_once_a_named_supporter_is_shown_and_a_question_closes_an_open_seat_list()
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, new QuizDefinition
        {
            LobbySeconds = 600,
            Seating = new QuizSeating(["1"], 4),
            Questions = [new QuizQuestion("Q?", ["a", "b"], 0)],
        });
        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded, "the quiz scene");
        _app.Until(() => LiveGameApp.Find("SeatPicker")!.ActiveInHierarchy && Dropdown("SeatDropdown").Options.Count > 0, "the lobby's seat picker");
        _app.UntilShown("Lobby");
        // With nobody to cheer for yet, the title must start hidden.
        Assert.False(LiveGameApp.Find("SupportersTitle")!.ActiveInHierarchy);

        // A supporter turned away from the room, first without a name: nothing to cheer about.
        SmartfoxClient.Send("/support 1 8 0 ", (GameUser?)null);
        // Waits until the notice has reached the host, then runs ten frames, so the title is
        // checked after the app had its chance to react.
        _app.Until(() => _app.CinemaHost!.Texts.Count == 1, "the nameless support notice");
        _app.Step(10);
        Assert.False(LiveGameApp.Find("SupportersTitle")!.ActiveInHierarchy);

        // The same notice with a name at the end. The cast to GameUser settles which Send is
        // meant, as the method is also called with a key and a value.
        SmartfoxClient.Send("/support 1 7 0 Anna", (GameUser?)null);
        _app.Until(() => LiveGameApp.Find("SupportersTitle")!.ActiveInHierarchy, "the cheering title");
        // Single also proves that the nameless supporter got no entry of its own.
        Supporter anna = SceneObject.FindObjectsOfType<Supporter>().Single(s => s.Object.ActiveInHierarchy);
        Assert.Equal("Anna", anna.UserName!.Value);

        // An open seat list does not stay over the question.
        _app.Tap("SeatDropdown");
        // Without this check a list that never opened would pass the wait for it to close.
        Assert.True(Dropdown("SeatDropdown").IsExpanded);
        _app.CinemaHost!.Goto(QuizHost.QuestionScreen);
        _app.Until(() => !Dropdown("SeatDropdown").IsExpanded, "the seat list to close");
    }

    [Fact]
    public void The_quiz_speaks_its_language_marks_the_right_answer_and_every_screen_leads_home()
    {
        // Two seconds of lobby are enough to read its texts. The question has 600 seconds, so the
        // reveal awaited below follows from the player's answer and not from the clock, and
        // without a restart time the quiz stays on its result.
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", ResumeScreen = "Lobby" }, new QuizDefinition
        {
            LobbySeconds = 2,
            QuestionSeconds = 600,
            RevealSeconds = 1,
            RestartSeconds = null,
            Texts = QuizTexts.Danish,
            Questions = [new QuizQuestion("Hvilken film begynder med et hajangreb?", ["Dødens gab", "Titanic", "Alien"], 0)],
        });
        _app.StartApp();
        _app.TypeCode("1234");
        _app.UntilShown("Lobby");
        _app.Until(() => TextOf("Hint").StartsWith("Hold øje med biografskærmen", StringComparison.Ordinal), "the lobby's Danish hint");
        _app.Until(() => TextOf("LobbyCountdown").StartsWith("Starter om", StringComparison.Ordinal), "the lobby's countdown");

        _app.UntilShown("Question");
        _app.Until(() => TextOf("Number") == "Spørgsmål 1 af 1" && TextOf("ClockLabel") == "sek.", "the question's labels");
        // Deliberately the wrong option, so that the right answer and the player's pick are two
        // different buttons at the reveal.
        _app.Tap("AnswerB");
        _app.Until(() => TextOf("RevealText") == "Svaret var: Dødens gab", "the reveal");
        _app.Step(5);

        // The right option keeps its colour and gets the marker; the wrong pick is dimmed like the rest.
        Image right = LiveGameApp.Find("AnswerA")!.GetComponent<Image>()!;
        Image wrongPick = LiveGameApp.Find("AnswerB")!.GetComponent<Image>()!;
        // A is marked as chosen although B was tapped: at the reveal the marker shows the right
        // answer.
        Assert.True(LiveGameApp.Find("AnswerA")!.GetComponent<ChoiceComponent>()!.Chosen);
        Assert.True(Brightness(right.Color) > 2 * Brightness(wrongPick.Color), $"right {right.Color} vs wrong pick {wrongPick.Color}");
        Assert.Equal("Forkert!", TextOf("WrongBanner/Text"));

        // A toast during the game keeps clear of the answers.
        CanvasController.ShowToast("+10");
        _app.Until(() => LiveGameApp.Find("ToastPanel")!.ActiveInHierarchy, "the toast");
        Marquee.Platform.Rect toast = Rect("ToastPanel");
        foreach (string answer in new[] { "AnswerA", "AnswerB", "AnswerC", "AnswerD" })
        {
            Marquee.Platform.Rect a = Rect(answer);
            // Two rectangles overlap only if they cross on both axes. Edges that just touch are
            // allowed: a toast ending at 100 and an answer starting at 100 give 100 < 100, which
            // is false.
            Assert.False(toast.X < a.XMax && a.X < toast.XMax && toast.Y < a.YMax && a.Y < toast.YMax, "the toast covers " + answer);
        }

        _app.UntilShown("Result");
        _app.Until(() => TextOf("HomeButton/Text") == "Til forsiden", "the way home");
        _app.Tap("HomeButton");
        _app.UntilShown("ReadyToPlay");
        // Going home has to unload the game as well as change the screen.
        Assert.False(GameController.IsGameLoaded);

        // Back in: the header's back button leaves from the lobby as well.
        _app.TypeCode("1234");
        // The quiz is over and does not restart, so coming back with the same code leads to the
        // result.
        _app.UntilShown("Result");
        // The path starts at Result so that the button of this screen's own header is tapped.
        _app.Tap(Child("Result/Header/LeaveButton"));
        _app.UntilShown("ReadyToPlay");
        Assert.False(GameController.IsGameLoaded);
    }

    /// <summary>An object by name, or by a path of names from an object found by name ("Result/Header/LeaveButton").</summary>
    private static SceneObject Child(string path)
    {
        string[] names = path.Split('/');
        // Only the first name is searched for in the whole scene; each further one must be a
        // direct child of the object before it, and First throws if there is none. A single name
        // returns the object found.
        SceneObject o = LiveGameApp.Find(names[0]) ?? throw new InvalidOperationException("no object " + names[0]);
        foreach (string name in names.Skip(1))
        {
            o = o.Children.First(c => c.Name == name);
        }

        return o;
    }

    private static string TextOf(string path) => Child(path).GetComponent<Text>()!.Value;

    private static Marquee.Platform.Rect Rect(string name) => ((RectTransform)Child(name).Transform).ScreenRect;

    /// <summary>
    /// Opacity counts as much as colour, so a button dimmed either way scores lower: (1, 0.5, 0.5)
    /// gives 2 when opaque and 0.8 at an opacity of 0.4.
    /// </summary>
    private static float Brightness(Color c) => c.A * (c.R + c.G + c.B);

    private static Dropdown Dropdown(string name) => LiveGameApp.Find(name)!.GetComponent<Dropdown>()!;

    private static string Status() => LiveGameApp.Find("SeatStatus")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The answers share one group, so its Interactable flag tells whether all of them are locked.
    /// </summary>
    private static CanvasGroup AnswersGroup() => LiveGameApp.Find("Answers")!.GetComponent<CanvasGroup>()!;
}
