/*
 * Runs a built-in multiple-choice survey and pays coins at its end. Open parses the questions from
 * a constant JSON text and builds one collapsed panel for each; StartSurvey expands the first, and
 * NextQuestion records the ticks and moves on until the thank-you screen. Open must run before
 * StartSurvey, since it fills Questions and _views, which share CurrentQuestionIndex. The toggle
 * listeners keep the ticks of a question consistent and decide whether the next button can be
 * used.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marquee.App.BackendClient;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>One question of the built-in survey.</summary>
public sealed class SurveyQuestion
{
    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("question")]
    public string Question { get; set; } = string.Empty;

    [JsonPropertyName("imageUrl")]
    public string? ImageUrl { get; set; }

    [JsonPropertyName("multipleAnswers")]
    public bool MultipleAnswers { get; set; }

    [JsonPropertyName("noneIsAnOption")]
    public bool NoneIsAnOption { get; set; }

    [JsonPropertyName("answers")]
    public List<string> Answers { get; set; } = new();
}

/// <summary>The answer to one question: the indexes (from 0) of the ticked answers, empty for "none of these".</summary>
public sealed record SurveyAnswer([property: JsonPropertyName("id")] int Id, [property: JsonPropertyName("answers")] IReadOnlyList<int> Answers);

/// <summary>
/// A short multiple-choice survey over three screens ("GenericSurvey_Welcome", "GenericSurvey_Question"
/// with the questions stacked and one open at a time, "GenericSurvey_ThankYou"), 50 coins at its end.
/// The answers stay in memory (logged in development builds); nothing is sent. One component of the
/// main scene (<see cref="instance"/>). Main thread.
/// </summary>
public sealed class GenericSurveyController : Component
{
    public const int CoinsForSurvey = 50;

    /// <summary>
    /// The keys must equal the JsonPropertyName values exactly: by default the serializer minds
    /// case and skips unknown keys, so a mistyped key silently leaves its property at the default.
    /// Recorded answers are positions in "answers", so reordering a list changes what a recorded
    /// index means.
    /// </summary>
    public const string BuiltInQuestions = """
        [
          {"id": 1, "question": "Which social media site do you prefer?", "multipleAnswers": true, "noneIsAnOption": true,
           "answers": ["Facebook", "Instagram", "Twitter", "Tic Toc"]},
          {"id": 2, "question": "Which cinema chain do you most often go to?", "multipleAnswers": false, "noneIsAnOption": true,
           "answers": ["Northlight Cinemas", "Bio Aurora", "Reel House"]},
          {"id": 3, "question": "Which movie genres do you prefer?", "multipleAnswers": true, "noneIsAnOption": false,
           "answers": ["Comedy", "Drama", "Action", "Horror", "XXX"]}
        ]
        """;

    public static GenericSurveyController? instance;

    public string Loc_QuestionXofY = "Question {0} of {1}";
    public string Loc_CheckAllAnswersThatApply = "Check all answers that apply";
    public string Loc_CheckAnswerThatFitsBest = "Check one answer that suits best";
    public string Loc_NextButton = "NEXT";
    public string Loc_DoneButton = "DONE";

    public SceneObject? QuestionsContainer;

    /// <summary>Builds one question panel: counter, question and hint texts, picture, none toggle, answer area.</summary>
    public Func<SceneObject, SurveyQuestionView>? QuestionTemplate;

    public Button? NextButton;

    public List<SurveyQuestion> Questions { get; private set; } = new();

    public int NumQuestions { get; private set; }

    /// <summary>
    /// Also the number of answers recorded since StartSurvey; it equals the number of panels once
    /// the survey is done.
    /// </summary>
    public int CurrentQuestionIndex { get; private set; }

    public List<SurveyAnswer> SurveyAnswers { get; } = new();

    public int CoinsRewarded { get; private set; }

    /// <summary>
    /// Holds the panel of Questions[i] at index i. It stays empty when the container or the
    /// template is missing, and NextQuestion then returns at once.
    /// </summary>
    private readonly List<SurveyQuestionView> _views = new();

    public static void OpenStatic() => instance?.Open();

    public void Open()
    {
        CanvasController.GotoStatic("GenericSurvey_Welcome");
        // Panels of an earlier opening are destroyed first, or the questions would be stacked
        // twice.
        foreach (SceneObject child in QuestionsContainer?.Children.ToList() ?? [])
        {
            SceneObject.Destroy(child);
        }

        _views.Clear();
        Questions = JsonSerializer.Deserialize<List<SurveyQuestion>>(BuiltInQuestions) ?? new();
        NumQuestions = Questions.Count;
        if (QuestionsContainer == null || QuestionTemplate == null)
        {
            return;
        }

        for (int i = 0; i < Questions.Count; i++)
        {
            SurveyQuestion q = Questions[i];
            SurveyQuestionView view = QuestionTemplate(QuestionsContainer);
            view.Object.Name = "Question_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            view.Counter.Value = string.Format(CultureInfo.InvariantCulture, Loc_QuestionXofY, i + 1, NumQuestions);
            view.QuestionText.Value = q.Question;
            view.Hint.Value = q.MultipleAnswers ? Loc_CheckAllAnswersThatApply : Loc_CheckAnswerThatFitsBest;
            // A question without a picture address fails this test, and its picture stays as the
            // template built it.
            if (Uri.TryCreate(q.ImageUrl, UriKind.Absolute, out _))
            {
                view.Picture.Object.SetActive(true);
                Backend.LoadImage(q.ImageUrl!, view.Picture);
            }

            view.NoneOption.Object.SetActive(q.NoneIsAnOption);
            // Leaves the listener added next as the only one, whatever the template had attached.
            view.NoneOption.OnValueChanged.RemoveAllListeners();
            view.NoneOption.OnValueChanged.AddListener(value => NoneValueChanged(view, value));
            for (int a = 1; a <= q.Answers.Count; a++)
            {
                // A copy for each pass: the listener below would otherwise capture the loop
                // variable itself, and every toggle would report its final value.
                int index = a - 1;
                Toggle t = view.AddAnswer("Answer_" + a.ToString(CultureInfo.InvariantCulture), q.Answers[index]);
                t.OnValueChanged.AddListener(value => AnswerValueChanged(view, q.MultipleAnswers, q.NoneIsAnOption, index, value));
            }

            view.SetExpanded(false);
            _views.Add(view);
        }
    }

    /// <summary>
    /// Starts from the first panel with no recorded answers, without building the panels again.
    /// </summary>
    public void StartSurvey()
    {
        CanvasController.GotoStatic("GenericSurvey_Question");
        SurveyAnswers.Clear();
        CurrentQuestionIndex = 0;
        for (int i = 0; i < _views.Count; i++)
        {
            _views[i].SetExpanded(i == 0);
        }

        SetUpNextButton();
    }

    /// <summary>
    /// Keeps answers and "none" exclusive after a tap. The other toggles are set without
    /// notification, because their listeners would call back into this method and judge the button
    /// from half-changed ticks.
    /// </summary>
    public void AnswerValueChanged(SurveyQuestionView question, bool multipleAnswers, bool noneIsAnOption, int answerIndex, bool value)
    {
        ArgumentNullException.ThrowIfNull(question);
        if (Backend.IsDevelopmentBuild)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AnswerValueChanged {0} {1} {2}", question.Object.Name, answerIndex, value));
        }

        if (value)
        {
            SetNextUsable(true);
            if (!multipleAnswers)
            {
                for (int i = 0; i < question.AnswerToggles.Count; i++)
                {
                    // In a single-choice question, ticking index 2 of 3 sets 0 and 1 off and 2 on.
                    question.AnswerToggles[i].SetIsOnWithoutNotify(i == answerIndex);
                }
            }

            if (noneIsAnOption)
            {
                question.NoneOption.SetIsOnWithoutNotify(false);
            }
        }
        else
        {
            // After an untick the button stays usable only while another answer is ticked, as can
            // happen with multiple answers.
            SetNextUsable(question.AnswerToggles.Any(t => t.IsOn));
        }
    }

    public void NoneValueChanged(SurveyQuestionView question, bool value)
    {
        ArgumentNullException.ThrowIfNull(question);
        if (Backend.IsDevelopmentBuild)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "NoneValueChanged {0} {1}", question.Object.Name, value));
        }

        // "None" counts as an answer of its own. Ticking it had cleared the others, so unticking
        // it leaves nothing chosen and blocks the button.
        SetNextUsable(value);
        if (value)
        {
            foreach (Toggle t in question.AnswerToggles)
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    public void NextQuestion()
    {
        // After the last question the index equals the number of panels, so a further tap neither
        // records an answer nor pays again.
        if (CurrentQuestionIndex >= _views.Count)
        {
            return;
        }

        SurveyQuestionView current = _views[CurrentQuestionIndex];
        // Ticks on the first and third answer are stored as [0, 2]; "none" leaves an empty list,
        // because its toggle is not among AnswerToggles.
        SurveyAnswers.Add(new SurveyAnswer(Questions[CurrentQuestionIndex].Id,
            current.AnswerToggles.Select((t, i) => (t, i)).Where(x => x.t.IsOn).Select(x => x.i).ToList()));
        StartRoutine(CollapseAfter(current, 0.15f));
        CurrentQuestionIndex++;
        // Must follow the increment, because the label depends on the new index.
        SetUpNextButton();
        if (CurrentQuestionIndex < _views.Count)
        {
            _views[CurrentQuestionIndex].SetExpanded(true);
            return;
        }

        Analytics.LogEvent("genericsurvey_completed");
        if (Backend.IsDevelopmentBuild)
        {
            Log.Info("SurveyAnswers: " + JsonSerializer.Serialize(SurveyAnswers));
        }

        CanvasController.GotoStatic("GenericSurvey_ThankYou");
        // Set before the delayed call, which reads the amount from this property a second later.
        CoinsRewarded = CoinsForSurvey;
        Invoke(nameof(ShowCoinsFeedback), 1f);
    }

    public void ShowCoinsFeedback() => CoinController.RewardCoins(CoinsRewarded);

    public void RemoveWindow() => CanvasController.GotoStatic(CanvasController.HomeScreen);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A component destroyed after another has registered must not clear the newer one.
        if (instance == this)
        {
            instance = null;
        }
    }

    private static System.Collections.IEnumerator CollapseAfter(SurveyQuestionView view, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // The panel may have been destroyed during the wait, for instance by Open rebuilding the
        // list.
        if (view.IsAlive)
        {
            view.SetExpanded(false);
        }
    }

    /// <summary>
    /// Blocks the button until the new question has a tick. With 3 questions, indexes 0 and 1 show
    /// the next label and index 2 the done label.
    /// </summary>
    private void SetUpNextButton()
    {
        SetNextUsable(false);
        if (NextButton?.GetComponentInChildren<Text>(true) is { } label)
        {
            label.Value = CurrentQuestionIndex < NumQuestions - 1 ? Loc_NextButton : Loc_DoneButton;
        }
    }

    private void SetNextUsable(bool usable)
    {
        if (NextButton != null)
        {
            NextButton.Interactable = usable;
        }
    }
}
