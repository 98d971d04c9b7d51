/*
 * Plays the trailer quiz through its public entry points: a launch code on the keypad, the
 * slideshow of quizzes, and a link that names one quiz. InitializeAsync starts an app for the test
 * and waits for the quiz collection, which the codes and pages are looked up in. The tests then
 * step the app until a screen or value appears, and check both what the view shows and what the
 * server's database holds. The second class calls the result and time label functions directly and
 * needs no app.
 */
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform.UI;
using Xunit.Abstractions;

namespace Marquee.App.Tests.Prizes;

/// <summary>The trailer quiz against the local services on loopback: the real trailer through ffmpeg, the answers scored by the server.</summary>
public sealed class TrailerQuizTests(ITestOutputHelper output) : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync()
    {
        _app = await RewardsApp.StartAsync();
        // Without this wait a test that tries a code straight away could run before there are
        // quizzes to match it with.
        _app.Until(() => SceneObjectQuiz().QuizList is { Count: > 0 }, "the quiz collection");
    }

    public async Task DisposeAsync() => await _app.DisposeAsync();

    /// <summary>
    /// Single throws unless the scene holds exactly one controller, so a duplicate fails the test
    /// here.
    /// </summary>
    private static VideoQuizController SceneObjectQuiz() => Marquee.Platform.SceneObject.FindObjectsOfType<VideoQuizController>(true).Single();

    [Fact]
    public void A_launch_code_on_the_keypad_plays_the_trailer_asks_its_questions_and_pays_the_servers_coins_once()
    {
        Assert.True(_app.Keypad.IsScrolledIn);
        long before = RewardsApp.Credits(_app);
        _app.TypeCode("8001");
        _app.UntilShown(MenuButtonEventHandler.TrailerQuizFrontPage);
        Assert.True(VideoQuizController.IsAnyActive);
        _app.Until(() => LiveGameApp.Find("QuizInfoFooter") is { ActiveInHierarchy: true } f && !f.GetComponent<ExpandingFooter>()!.isClosed, "the quiz's details");
        Assert.Equal("night-projector", VideoQuizController.CurrentVideoBackendName);

        // The app's clock is stepped by the test, so real time is measured apart. The figure is
        // written to the output and not asserted.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _app.Tap("Button_StartQuiz");
        _app.UntilShown("OfflineQuizVideo");
        VideoQuizProxy view = VideoQuizProxy.activeInstance!;
        _app.Until(() => view.VideoStartTime > 0f, "the trailer's first frame");
        output.WriteLine("benchmark: first trailer frame {0} ms of wall time after tapping play on loopback", watch.ElapsedMilliseconds);
        _app.Until(() => view.QuizVideo!.Frame > 5, "the trailer's frames");
        // Position and length must both be under ten seconds, as in 0:01 / 0:06.
        Assert.Matches(@"^0:0\d / 0:0\d$", view.Text_VideoSeek!.Value);
        Assert.False(view.BufferingAnimation!.ActiveSelf);

        // The trailer ends by itself and the questions follow.
        _app.UntilShown("OfflineQuizQuestion");
        output.WriteLine("benchmark: {0} dropped frames over the clip (stepped clock)", VideoQuizProxy.DroppedFrames);
        Assert.Equal("Which colour was the title box?", view.Text_Question!.Value);
        _app.Tap("Answer1");
        // Waits for the text as well as the screen, since the question screen was already up for
        // question 1 and would satisfy the screen check alone.
        _app.Until(() => view.Text_Question.Value.StartsWith("How many", StringComparison.Ordinal) && _app.IsShown("OfflineQuizQuestion"), "question 2");
        // Row 0 belongs to question 1 and says that it was answered, not whether the answer was
        // right.
        Assert.Equal("1. Besvaret", view.ResultRows[0]!.Value);
        _app.Tap("Answer2");
        _app.UntilShown("OfflineQuizResult");
        Assert.Equal(20, VideoQuizController.LastResultCoins);
        Assert.Contains(20, CoinController.Awards);
        // The balance is read from the server's table, so exactly 20 more than before shows that
        // the reward was stored and was not paid twice.
        Assert.Equal(before + 20, RewardsApp.Credits(_app));
        // Answers are numbered from 1, matching the buttons Answer1 and Answer2 tapped above.
        Assert.Equal([1, 2], VideoQuizController.ChosenAnswers);

        _app.Tap("Button_ResultBack");
        _app.UntilShown(MenuButtonEventHandler.TrailerQuizFrontPage);
        VideoQuizController.GoBackStatic();
        _app.UntilShown(CanvasController.HomeScreen);
        Assert.False(VideoQuizController.IsAnyActive);
    }

    [Fact]
    public void The_quiz_list_is_a_slideshow_whose_page_names_the_footer_and_opens_that_quiz()
    {
        VideoQuizController.OpenStatic(null, null);
        _app.UntilShown(MenuButtonEventHandler.TrailerQuizFrontPage);
        VideoQuizController quiz = SceneObjectQuiz();
        Tivora.MobileComponents.Slideshow show = quiz.Slideshow!;
        // The page count can be right while pages are still fading in, so every page's alpha must
        // have reached 1 too.
        _app.Until(() => show.PageCount == 3 && show.Content!.Object.Children.All(e => e.GetComponent<CanvasGroup>()!.Alpha == 1f), "three quiz pages faded in");
        Assert.Equal(0, show.GetIndex());
        // The first page has nothing before it, so its back arrow is hidden.
        Assert.False(LiveGameApp.Find("Button_QuizPrev")!.ActiveSelf);
        Assert.Equal(3, LiveGameApp.Find("QuizDots")!.ChildCount);

        _app.Tap("Button_QuizNext");
        // 15 frames are half a second of app time for the move to the next page.
        _app.Host.StepFrames(15, 1f / 30f);
        Assert.Equal(1, show.GetIndex());
        Assert.Equal("The Last Reel", quiz.ExpandingQuizInfoFooter!.FooterTitleText!.Value);
        // Takes no argument: the quiz comes from the page the slideshow is on.
        quiz.OpenSelectedQuiz();
        _app.Until(() => !quiz.ExpandingQuizInfoFooter.isClosed, "the details of the page's quiz");
        Assert.Equal("last-reel", VideoQuizController.CurrentVideoBackendName);

        // A link naming a quiz opens the list on that quiz's page.
        VideoQuizController.GoBackStatic();
        _app.UntilShown(CanvasController.HomeScreen);
        VideoQuizController.OpenStatic(quiz.Loc_VideoCollection, "popcorn-heist");
        _app.UntilShown(MenuButtonEventHandler.TrailerQuizFrontPage);
        _app.Until(() => show.PageCount == 3, "the pages again");
        _app.Host.StepFrames(5, 1f / 30f);
        // popcorn-heist is the third and last page, hence index 2 and a hidden next arrow.
        Assert.Equal(2, show.GetIndex());
        Assert.False(LiveGameApp.Find("Button_QuizNext")!.ActiveSelf);
    }

    [Fact]
    public void A_code_that_no_quiz_has_goes_on_to_the_live_game()
    {
        // False tells the caller that no quiz took the code, and true that one is opening.
        Assert.False(VideoQuizController.TryOpenQuizWithCodeStatic("8009"));
        Assert.True(VideoQuizController.TryOpenQuizWithCodeStatic("8003"));
        _app.UntilShown(MenuButtonEventHandler.TrailerQuizFrontPage);
        Assert.Equal("popcorn-heist", VideoQuizController.CurrentVideoBackendName);

        // Going home closes the quiz.
        Assert.True(VideoQuizController.IsAnyActive);
        CanvasController.GotoStatic(CanvasController.HomeScreen);
        _app.UntilShown(CanvasController.HomeScreen);
        Assert.False(VideoQuizController.IsAnyActive);
    }
}

/// <summary>The quiz result and the trailer's time label as pure rules.</summary>
public sealed class TrailerQuizRuleTests
{
    /// <summary>
    /// A bare number is an amount of coins, zero included. A JSON object means a prize and gives 0
    /// coins.
    /// </summary>
    [Theory]
    [InlineData("25", VideoQuizController.RewardType.Coins, 25)]
    [InlineData("0", VideoQuizController.RewardType.Coins, 0)]
    [InlineData("{\"prize\":1}", VideoQuizController.RewardType.Prize, 0)]
    public void The_result_answer_is_coins_or_a_prize(string body, VideoQuizController.RewardType kind, int coins) =>
        Assert.Equal((kind, coins), VideoQuizController.ReadResult(body));

    [Fact]
    public void The_result_carries_the_chosen_answers_and_the_time_label_counts_minutes()
    {
        Assert.Equal("""{"videoGameId":7,"answers":[1,3,2]}""", VideoQuizController.ResultBody(7, [1, 3, 2]));
        // 4500 frames at 30 per second are 150 s, or 2:30, and 9000 frames are 300 s, or 5:00.
        Assert.Equal("2:30 / 5:00", VideoQuizProxy.SeekLabel(4500, 9000, 30f));
        // Half of the frames played fills half of the 1080 wide bar, which is 540.
        Assert.Equal(540f, VideoQuizProxy.SeekWidth(4500, 9000, 30f, 1080f), 0.01f);
        // With no frames known yet the width must be 0 and not the result of dividing zero by
        // zero.
        Assert.Equal(0f, VideoQuizProxy.SeekWidth(0, 0, 30f, 1080f));
    }
}
