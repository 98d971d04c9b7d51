/*
 * Walks the survey from the menu entry to the home screen, answering three questions under
 * different rules and checking the stored answers and the coins. The harness starts the main scene
 * with just the builders this flow needs, which must be registered before the start. Screen
 * builders and coin awards are static lists, so awards are cleared before the test and builders
 * after it.
 */
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Shell.Screens;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Social;

/// <summary>The generic survey from the menu's entry to its coins, in the main scene headless.</summary>
public sealed class GenericSurveyTests : IDisposable
{
    private readonly AppHarness _app;

    public GenericSurveyTests()
    {
        // The callback runs before the app starts, so the main scene finds the builders when it
        // creates its screens.
        _app = new AppHarness(beforeStart: _ =>
        {
            MainScene.ScreenBuilders.Add(new SurveyScreensBuilder());
            MainScene.ScreenBuilders.Add(new ReadyToPlayScreenBuilder());
        });
        CoinController.Awards.Clear();
    }

    public void Dispose()
    {
        MainScene.ScreenBuilders.Clear();
        _app.Dispose();
    }

    private GenericSurveyController Survey => GenericSurveyController.instance!;

    /// <summary>
    /// Questions and answers are numbered from 1 in the object names, while the stored answers
    /// count from 0. The toggle is looked up on each call, so the question must exist by then.
    /// </summary>
    private Toggle Answer(int question, int answer) => _app.Find("Question_" + question)!.Find("VerticalLayout/AnswerOptions/Answer_" + answer)!.GetComponent<Toggle>()!;

    private Toggle None(int question) => _app.Find("Question_" + question)!.Find("VerticalLayout/NoneOption")!.GetComponent<Toggle>()!;

    private Button Next => _app.Find("Button_NextQuestion")!.GetComponent<Button>()!;

    /// <summary>
    /// The argument includes inactive children, so the label is found even while it is hidden.
    /// </summary>
    private string NextLabel => Next.GetComponentInChildren<Text>(true)!.Value;

    [Fact]
    public void Three_questions_with_their_answer_rules_end_in_fifty_coins_and_the_home_button()
    {
        new MenuButtonEventHandler().GoToSurvey();
        Assert.True(_app.WaitForScreen("GenericSurvey_Welcome"));
        _app.Tap("Button_StartSurvey");
        Assert.True(_app.WaitForScreen("GenericSurvey_Question"));
        Assert.Equal("Question 1 of 3", _app.Find("Question_1")!.Find("Counter")!.GetComponent<Text>()!.Value);
        Assert.False(Next.Interactable);
        Assert.Equal("NEXT", NextLabel);

        // Question 1: several answers; the none choice clears them.
        Answer(1, 2).IsOn = true;
        Answer(1, 4).IsOn = true;
        Assert.True(Next.Interactable);
        _app.Tap("Button_NextQuestion");

        // Question 2: one answer only; none unticks it and keeps the button usable, unticking none does not.
        Answer(2, 1).IsOn = true;
        Answer(2, 2).IsOn = true;
        // Ticking answer 2 has unticked answer 1, although both were set to on.
        Assert.Equal([false, true, false], Enumerable.Range(1, 3).Select(a => Answer(2, a).IsOn));
        None(2).IsOn = true;
        Assert.All(Enumerable.Range(1, 3), a => Assert.False(Answer(2, a).IsOn));
        Assert.True(Next.Interactable);
        None(2).IsOn = false;
        Assert.False(Next.Interactable);
        None(2).IsOn = true;
        _app.Tap("Button_NextQuestion");

        // Question 3: no none choice; unticking the last answer makes the button unusable.
        Assert.Equal("DONE", NextLabel);
        Assert.False(_app.Find("Question_3")!.Find("VerticalLayout/NoneOption")!.ActiveSelf);
        Answer(3, 3).IsOn = true;
        // The count of ticked answers matters, not whether one was ever ticked: back at none, the
        // button locks again.
        Answer(3, 3).IsOn = false;
        Assert.False(Next.Interactable);
        Answer(3, 1).IsOn = true;
        _app.Tap("Button_NextQuestion");

        // Answers 2 and 4 of the first question are stored as 1 and 3, the none choice as an empty
        // list, and answer 1 of the last question as 0.
        Assert.Equal([(1, new[] { 1, 3 }), (2, Array.Empty<int>()), (3, new[] { 0 })], Survey.SurveyAnswers.Select(a => (a.Id, a.Answers.ToArray())));
        Assert.True(_app.WaitForScreen("GenericSurvey_ThankYou"));
        // The coins may arrive after the thank-you screen shows, so the test waits up to 3 seconds
        // for them.
        Assert.True(_app.WaitUntil(() => CoinController.Awards.Contains(GenericSurveyController.CoinsForSurvey), 3f));
        _app.Tap("Button_CloseSurvey");
        Assert.True(_app.WaitForScreen(CanvasController.HomeScreen));
    }
}
