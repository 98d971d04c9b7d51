using System.Collections;
using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.OfflineQuiz;

/// <summary>
/// The offline quiz: the bundle's questions in order, each against a countdown whose remaining share of
/// <see cref="MaxPoints"/> is what a correct answer earns; a wrong or late answer repeats the question, and
/// once every question is answered correctly the sum goes to the host through
/// <see cref="GC_GameManager.EndGame"/>. The scene binds the host's start event to <see cref="StartGame"/>,
/// the correct screen's button to <see cref="NextQuestion"/> and the wrong screen's to <see cref="TryAgain"/>.
/// Everything runs on scaled time, so the quit question (time scale 0) pauses the countdown. Main thread only.
/// </summary>
public class QuizController : Component
{
    /// <summary>What a correct answer is worth the moment the question shows.</summary>
    public const int MaxPoints = 500;

    public static QuizController? instance;

    public TextAsset? QuizJSON;
    public Text? QuestionText;
    public Button?[] AnswersButtons = [];
    public int AnswerTime = 10;
    public Image? TimerGraphic;
    public Text? ScoreText;
    public Text? ScoreEarnedText;
    public Text? ScoreTotalText;
    public Animator? QuestionScreen;
    public Animator? CorrectScreen;
    public Animator? WrongScreen;

    /// <summary>Shown in place of the question when the bundle's questions cannot be played.</summary>
    public string BrokenQuestionsText = "These questions cannot be played.";

    public int currentQuestion;
    public int totalScore;
    public bool answerGiven;
    public bool isAnswerCorrect;
    public bool waitForInput;
    public List<QuizQuestionStruct> targetQuizQuestions = new();

    // The countdown shows a new value nearly every frame: made once, not each frame.
    private static readonly string[] PointTexts = Enumerable.Range(0, MaxPoints + 1).Select(p => "+" + p.ToString(CultureInfo.InvariantCulture)).ToArray();

    private int _points;
    private bool _counting;
    private Routine? _loop;

    /// <summary>The points the current question is worth now.</summary>
    public int QuestionPoints => _points;

    /// <summary>The current question's countdown runs and an answer would count.</summary>
    public bool IsCountingDown => _counting;

    /// <summary>Why the bundle's questions were refused, or null.</summary>
    public string? QuestionsError { get; private set; }

    public void StartGame()
    {
        if (_loop is { IsDone: false })
        {
            return;
        }

        _loop = StartRoutine(GameLoop());
    }

    // Only the first answer while the countdown runs counts: a second tap in the same frame, or a tap while
    // the question leaves after time ran out, must not turn a wrong or late answer into a correct one.
    public void CorrectAnswer() => Answer(true);

    public void WrongAnswer() => Answer(false);

    public void NextQuestion() => waitForInput = false;

    public void TryAgain() => waitForInput = false;

    protected override void Awake()
    {
        instance = this;
        foreach (Animator? screen in new[] { QuestionScreen, CorrectScreen, WrongScreen })
        {
            screen?.Object.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Answer(bool correct)
    {
        if (!_counting || answerGiven)
        {
            return;
        }

        answerGiven = true;
        isAnswerCorrect = correct;
    }

    private IEnumerator GameLoop()
    {
        try
        {
            targetQuizQuestions = QuizQuestions.Parse(QuizJSON?.Text, AnswersButtons.Length);
        }
        catch (FormatException ex)
        {
            QuestionsError = ex.Message;
            Log.Error("Quiz questions cannot be played: " + ex.Message);
            ShowBrokenQuestions();
            yield break;
        }

        currentQuestion = 0;
        totalScore = 0;
        Show(ScoreTotalText, 0);

        // A countdown of 0 s would end every question at once and the quiz could never be finished.
        if (AnswerTime < 1)
        {
            Log.Warning("Quiz answer time " + AnswerTime.ToString(CultureInfo.InvariantCulture) + " s is below 1 s: 1 s is used");
            AnswerTime = 1;
        }

        while (currentQuestion < targetQuizQuestions.Count)
        {
            ShowQuestion(targetQuizQuestions[currentQuestion]);
            yield return AnimationWait(QuestionScreen, "Enter");

            answerGiven = false;
            isAnswerCorrect = false;
            _counting = true;
            float elapsed = 0f;
            while (elapsed < AnswerTime && !answerGiven)
            {
                float t = Math.Clamp(elapsed / AnswerTime, 0f, 1f);
                SetFill(1f - t);
                _points = (int)(MaxPoints - (MaxPoints * t));
                ShowPoints();
                elapsed += Time.DeltaTime;
                yield return null;
            }

            _counting = false;
            if (!answerGiven)
            {
                SetFill(0f);
            }

            yield return AnimationWait(QuestionScreen, "Exit");
            if (answerGiven && isAnswerCorrect)
            {
                Show(ScoreEarnedText, _points);
                totalScore += _points;
                Show(ScoreTotalText, totalScore);

                // Set before the screen comes in, so a tap during its entrance is not lost.
                waitForInput = true;
                yield return AnimationWait(CorrectScreen, "Enter");
                yield return new WaitUntil(() => !waitForInput);
                yield return AnimationWait(CorrectScreen, "Exit");
                currentQuestion++;
            }
            else
            {
                waitForInput = true;
                yield return AnimationWait(WrongScreen, "Enter");
                yield return new WaitUntil(() => !waitForInput);
                yield return AnimationWait(WrongScreen, "Exit");
            }
        }

        GC_GameManager.EndGame(totalScore);
    }

    private void ShowQuestion(QuizQuestionStruct q)
    {
        if (QuestionText != null)
        {
            QuestionText.Value = q.Question;
        }

        for (int i = 0; i < AnswersButtons.Length; i++)
        {
            if (AnswersButtons[i] is not { } button)
            {
                continue;
            }

            // Buttons beyond this question's answers are hidden: left as they were, they would offer an
            // earlier question's answer with its earlier verdict.
            button.OnClick.RemoveAllListeners();
            bool used = i < q.Answers.Count;
            button.Object.SetActive(used);
            if (!used)
            {
                continue;
            }

            if (button.Object.FindDeep("Text_Answer")?.GetComponent<Text>() is { } label)
            {
                label.Value = q.Answers[i];
            }

            button.OnClick.AddListener(i == q.AnswerIndex ? CorrectAnswer : WrongAnswer);
        }

        _points = MaxPoints;
        ShowPoints();
        SetFill(1f);
    }

    private void ShowBrokenQuestions()
    {
        if (QuestionText != null)
        {
            QuestionText.Value = BrokenQuestionsText;
        }

        foreach (Button? button in AnswersButtons)
        {
            button?.Object.SetActive(false);
        }

        QuestionScreen?.SetTrigger("Enter");
    }

    private void ShowPoints()
    {
        if (ScoreText != null)
        {
            ScoreText.Value = PointTexts[Math.Clamp(_points, 0, MaxPoints)];
        }
    }

    private void SetFill(float amount)
    {
        if (TimerGraphic != null)
        {
            TimerGraphic.FillAmount = amount;
        }
    }

    private static void Show(Text? text, int value)
    {
        if (text != null)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Triggers the screen, then waits a second for each clip playing on its first layer at that moment,
    /// the time its enter or exit animation is made to take; a screen without clips does not wait.
    /// </summary>
    private static IEnumerator AnimationWait(Animator? screen, string trigger)
    {
        if (screen == null)
        {
            yield break;
        }

        screen.SetTrigger(trigger);
        int clips = ClipsPlaying(screen);
        if (clips > 0)
        {
            yield return new WaitForSeconds(clips);
        }
    }

    private static int ClipsPlaying(Animator animator)
    {
        if (animator.Controller is not { Layers.Count: > 0 } controller || !animator.Enabled || !animator.Object.ActiveInHierarchy)
        {
            return 0;
        }

        AnimatorControllerLayer layer = controller.Layers[0];
        int n = layer.FindState(animator.GetCurrentStateInfo(0).Name)?.Clip != null ? 1 : 0;
        if (animator.IsInTransition(0) && layer.FindState(animator.GetNextStateInfo(0).Name)?.Clip != null)
        {
            n++;
        }

        return n;
    }

    /// <summary>One question of the file: its text, the answers in button order and the correct one's index.</summary>
    public struct QuizQuestionStruct
    {
        public string Question;
        public List<string> Answers;
        public int AnswerIndex;
    }
}
