/*
 * Drives the offline quiz scene by taps and checks what the screen shows, what the controller
 * holds and what session the host receives. Tests that play go through Start, which loads the
 * bundle and taps the start button, then wait for the countdown before answering and for a result
 * screen before moving on. A question is worth 500 points that drain over 10 seconds, 50 a second,
 * so expected scores are ranges that leave room for the frames a tap takes. The limits on question
 * files that need no scene are checked on the parser directly.
 */
using System.Globalization;
using Marquee.MiniGames.OfflineQuiz;
using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.MiniGames.Tests.OfflineQuiz;

public class OfflineQuizTests
{
    private const string Name = "OfflineQuiz";

    /// <summary>
    /// Looked up anew at each use, so it belongs to the scene loaded at that moment and is only
    /// usable while a run is alive.
    /// </summary>
    private static QuizController Quiz => SceneObject.FindObjectOfType<QuizController>()!;

    private static string Shown(string name) => MiniGameRun.TextOf(name).Value;

    /// <summary>
    /// The label carries a leading plus ("+0" when time is up), which is cut off before parsing.
    /// </summary>
    private static int Points => int.Parse(Shown("QuestionPoints").TrimStart('+'), CultureInfo.InvariantCulture);

    /// <summary>A run whose quiz reads <paramref name="json"/> in place of the bundle's questions.</summary>
    private static MiniGameRun Start(string? json = null)
    {
        var run = new MiniGameRun(Name);
        // The scene has already run two frames by now, but the questions are not read before the
        // game starts, so the swap has to come before the tap on the start button.
        if (json != null)
        {
            Quiz.QuizJSON = new TextAsset("questions", json);
        }

        run.Tap("StartButton");
        return run;
    }

    /// <summary>
    /// Taps before the countdown would not measure anything, so the timing of an answer starts from
    /// here; 5 game seconds without a countdown fail the test.
    /// </summary>
    private static void WaitForCountdown(MiniGameRun run) => run.Until(() => Quiz.IsCountingDown, 5, "the countdown");

    /// <summary>Waits for the countdown, lets <paramref name="seconds"/> of it pass, then taps the answer <paramref name="pick"/> chooses from the correct one's index.</summary>
    private static void AnswerAfter(MiniGameRun run, Func<int, int> pick, float seconds = 0f)
    {
        WaitForCountdown(run);
        // Seconds become whole frames at 60 a second, cut down: 2.5 gives 150 frames, 0 gives
        // none.
        run.Step((int)(seconds * 60));
        run.Tap("Answer" + pick(Quiz.targetQuizQuestions[Quiz.currentQuestion].AnswerIndex));
    }

    /// <summary>
    /// Taps a fixed button whatever the correct index is, for tests that bring their own questions.
    /// </summary>
    private static void AnswerAfter(MiniGameRun run, int answer, float seconds = 0f) => AnswerAfter(run, _ => answer, seconds);

    /// <summary>
    /// Hands the correct index back unchanged, so passing it as the pick taps the correct answer.
    /// </summary>
    private static int Right(int correct) => correct;

    private static void Continue(MiniGameRun run, string button)
    {
        // The result screen comes some frames after the answer, so the button has to be active
        // before it can be tapped.
        run.Until(() => MiniGameRun.Find(button).ActiveInHierarchy, 5, button);
        run.Tap(button);
    }

    private static int CorrectIndex => Quiz.targetQuizQuestions[Quiz.currentQuestion].AnswerIndex;

    [Fact]
    public void The_bundles_questions_are_played_to_the_end_and_the_sum_of_points_reaches_the_host_once()
    {
        using var run = Start();
        // Parsed here separately from the running quiz, with 4 as the number of answer buttons, to
        // have something to compare the screen with.
        var questions = QuizQuestions.Parse(Content.OfflineQuizContent.QuestionsJson, 4);
        Assert.Equal(Content.OfflineQuizContent.Questions, questions.Count);
        WaitForCountdown(run);
        Assert.Equal(questions[0].Question, Shown("QuestionText"));
        Assert.Equal(questions[0].Answers, Enumerable.Range(0, 4).Select(i => MiniGameRun.Find("Answer" + i).FindDeep("Text_Answer")!.GetComponent<Marquee.Platform.UI.Text>()!.Value));

        int expected = 0;
        for (int q = 0; q < questions.Count; q++)
        {
            // By the third question the total is already above 0 (about 965 to 975), so a wrong
            // answer that cleared or changed it would show.
            if (q == 2)
            {
                // A wrong answer keeps the total and asks the same question again from 500.
                AnswerAfter(run, correct => (correct + 1) % 4, 1f);
                run.Until(() => MiniGameRun.Find("WrongTitle").ActiveInHierarchy, 5, "the wrong screen");
                Assert.False(MiniGameRun.Find("CorrectTitle").ActiveInHierarchy);
                Continue(run, "TryAgainButton");
                WaitForCountdown(run);
                Assert.Equal(questions[2].Question, Shown("QuestionText"));
                Assert.InRange(Points, 495, 500);
                Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), Shown("Score"));
            }

            AnswerAfter(run, Right, q * 0.5f);
            run.Until(() => MiniGameRun.Find("NextButton").ActiveInHierarchy, 5, "the correct screen");
            int earned = int.Parse(Shown("ScoreEarned"), CultureInfo.InvariantCulture);
            // Each question is answered half a second later than the one before, which costs 25
            // points more: question index 3 waits 1.5 s and earns 420 to 425.
            Assert.InRange(earned, 500 - (q * 25) - 5, 500 - (q * 25));
            expected += earned;
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), Shown("Score"));
            // Even after the last correct answer nothing is saved until the next button is tapped.
            Assert.Empty(run.Saves);
            run.Tap("NextButton");
        }

        run.Until(() => run.Saves.Count > 0, 5, "the session");
        // Two more seconds give a second save the time to turn up, which the single-entry check
        // would then catch.
        run.Step(120);
        (string scene, int seconds, int score) = Assert.Single(run.Saves);
        Assert.Equal((Name, expected), (scene, score));
        Assert.InRange(seconds, 20, 60);
        // Holds for eight questions: 8 * 500 less 25 * (0 + 1 + ... + 7) = 4000 - 700 = 3300, with
        // 5 points of slack for each. Changing the number of bundled questions moves this range.
        Assert.InRange(expected, 3260, 3300);
    }

    /// <summary>
    /// The upper bound is the exact share: after 2.5 s three quarters of the clock are left, so
    /// 375. The lower bound allows for the frames between the countdown being seen and the tap
    /// counting, each worth about 0.8 points.
    /// </summary>
    [Theory]
    [InlineData(0f, 491, 500)]
    [InlineData(2.5f, 365, 375)]
    [InlineData(5f, 245, 250)]
    [InlineData(9.5f, 20, 25)]
    public void A_correct_answer_earns_the_share_of_500_left_on_the_clock(float after, int least, int most)
    {
        using var run = Start();
        AnswerAfter(run, Right, after);
        run.Until(() => MiniGameRun.Find("NextButton").ActiveInHierarchy, 5, "the correct screen");
        Assert.InRange(int.Parse(Shown("ScoreEarned"), CultureInfo.InvariantCulture), least, most);
        Assert.InRange(Quiz.totalScore, least, most);
    }

    [Fact]
    public void A_late_answer_earns_nothing_repeats_the_question_and_taps_while_it_leaves_do_not_count()
    {
        using var run = Start();
        WaitForCountdown(run);
        // One second more than the clock runs, so only a countdown that does not end times out
        // here.
        run.Until(() => !Quiz.IsCountingDown, 11, "time to run out");
        Assert.Equal("+0", Shown("QuestionPoints"));
        Assert.Equal(0f, MiniGameRun.Find("Timer").GetComponent<Marquee.Platform.UI.Image>()!.FillAmount);

        // The question is still fading out: its correct answer is tapped, but time was up.
        Assert.True(MiniGameRun.Find("Answer" + CorrectIndex).ActiveInHierarchy);
        run.Tap("Answer" + CorrectIndex);
        Continue(run, "TryAgainButton");
        Assert.False(MiniGameRun.Find("NextButton").ActiveInHierarchy);
        Assert.Equal(0, Quiz.totalScore);
        // The question index has not moved, so the next countdown is for the same question with
        // its points back at the top.
        Assert.Equal(0, Quiz.currentQuestion);
        WaitForCountdown(run);
        Assert.InRange(Points, 495, 500);
    }

    [Fact]
    public void The_quit_question_stops_the_clock()
    {
        using var run = Start();
        WaitForCountdown(run);
        // The time scale is global; disposing the run sets it back to 1, so a failed assertion
        // here does not freeze later tests.
        Time.TimeScale = 0f;
        // Twice the length of the clock, so a countdown that ignored the time scale would have run
        // out.
        run.Step(60 * 20);
        Assert.True(Quiz.IsCountingDown);
        Assert.InRange(Points, 495, 500);
        Time.TimeScale = 1f;
        run.Step(60 * 5);
        // Only the 5 s after the pause count: 500 - 5 * 50 = 250.
        Assert.InRange(Points, 240, 255);
    }

    [Fact]
    public void An_empty_question_file_ends_at_once_with_0()
    {
        // An empty array is a valid file, unlike one that cannot be read: it saves a session
        // instead of reporting an error.
        using var run = Start("[]");
        run.Step(10);
        Assert.Equal((Name, 0), (run.Saves.Single().Scene, run.Saves.Single().Score));
    }

    [Fact]
    public void A_question_with_fewer_answers_shows_only_its_own_buttons()
    {
        // The four-answer question comes first, so the last two buttons are on and have to be
        // switched off for the second.
        using var run = Start("""
            [ { "Question": "Four?", "Answers": ["a", "b", "c", "d"], "AnswerIndex": 3 },
              { "Question": "Two?", "Answers": ["yes", "no"], "AnswerIndex": 1 } ]
            """);
        AnswerAfter(run, 3);
        Continue(run, "NextButton");
        WaitForCountdown(run);
        Assert.Equal("Two?", Shown("QuestionText"));
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(i => MiniGameRun.Find("Answer" + i).ActiveSelf));
        AnswerAfter(run, 1);
        Continue(run, "NextButton");
        run.Step(120);
        // Two answers given at once earn up to 500 each; 20 points are left for the frames lost on
        // both.
        Assert.InRange(run.Saves.Single().Score, 980, 1000);
    }

    /// <summary>
    /// Reasons number questions from 1, while "AnswerIndex" counts from 0, so index 2 is already
    /// out of range for two answers.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("{}", "must be a JSON array")]
    [InlineData("""[ { "Question": "Q", "Answers": ["a", "b"], "AnswerIndex": 2 } ]""", "question 1: \"AnswerIndex\" 2 is not one of its 2 answers")]
    [InlineData("""[ { "Question": "Q", "Answers": ["a"], "AnswerIndex": -1 } ]""", "\"AnswerIndex\" -1")]
    [InlineData("""[ { "Question": "Q", "Answers": ["a"], "AnswerIndex": 0 }, { "Question": "Q", "Answers": ["a", "b", "c", "d", "e"], "AnswerIndex": 0 } ]""", "question 2 has 5 answers; the scene shows 1 to 4")]
    [InlineData("""[ { "Question": "Q", "Answers": [], "AnswerIndex": 0 } ]""", "question 1 has 0 answers")]
    [InlineData("""[ { "Answers": ["a"], "AnswerIndex": 0 } ]""", "no \"Question\" text")]
    [InlineData("""[ { "Question": "Q", "Answers": ["a", 3], "AnswerIndex": 0 } ]""", "every answer must be a text")]
    [InlineData("""[ { "Question": "Q", "Answers": ["a"], "AnswerIndex": 0.5 } ]""", "no whole \"AnswerIndex\"")]
    public void A_broken_question_file_is_refused_with_its_reason_and_no_session(string json, string reason)
    {
        using var run = Start(json);
        run.Step(120);
        Assert.Contains(reason, Quiz.QuestionsError, StringComparison.Ordinal);
        // Exactly one error in 120 frames: the refusal is logged once and not repeated every
        // frame.
        Assert.Equal(1, run.World.Logged.Count(l => l.Level == LogLevel.Error && l.Message.Contains(reason, StringComparison.Ordinal)));
        Assert.Equal(Quiz.BrokenQuestionsText, Shown("QuestionText"));
        Assert.True(MiniGameRun.Find("QuestionText").ActiveInHierarchy);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(MiniGameRun.Find("Answer" + i).ActiveSelf));
        Assert.Empty(run.Saves);

        // The way out stays.
        run.Tap("QuitButton");
        Assert.Equal(1, run.Quits);
    }

    [Fact]
    public void Files_past_the_bounds_are_refused()
    {
        // One question over the limit, each valid by itself, so only the count can be the reason.
        string many = "[" + string.Join(",", Enumerable.Repeat("""{ "Question": "Q", "Answers": ["a"], "AnswerIndex": 0 }""", QuizQuestions.MaxQuestions + 1)) + "]";
        Assert.Contains("more than 200 questions", Assert.Throws<FormatException>(() => QuizQuestions.Parse(many, 4)).Message, StringComparison.Ordinal);
        string longQuestion = $$"""[ { "Question": "{{new string('q', QuizQuestions.MaxQuestionChars + 1)}}", "Answers": ["a"], "AnswerIndex": 0 } ]""";
        Assert.Contains("longer than", Assert.Throws<FormatException>(() => QuizQuestions.Parse(longQuestion, 4)).Message, StringComparison.Ordinal);
        // The blanks fill the limit and the two brackets go past it. The content is otherwise an
        // empty array, which is accepted, so only the length can cause the refusal.
        Assert.Contains("longer than", Assert.Throws<FormatException>(() => QuizQuestions.Parse("[" + new string(' ', QuizQuestions.MaxFileChars) + "]", 4)).Message, StringComparison.Ordinal);
    }
}
