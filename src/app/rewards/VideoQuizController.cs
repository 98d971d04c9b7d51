using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Rewards;

/// <summary>
/// One collection of trailer quizzes: its list (downloaded after each login) with a details footer, a
/// trailer played by <see cref="VideoQuizProxy"/>, three-answer questions after it, and the chosen
/// answers sent to the server, which scores them and answers with the coins won (or a prize). Opened
/// from the menu, a deep link or a launch code typed on the keypad. Statics are shared by all
/// collections. Main thread only.
/// </summary>
public partial class VideoQuizController : Component, ILocTextTag
{
    public enum RewardType
    {
        None = 0,
        Coins = 1,
        Prize = 2,
    }

    public string Loc_VideoCollection = "Northlight";
    public string FrontPageTitle = MenuButtonEventHandler.TrailerQuizFrontPage;
    public string ResultPageTitle = "OfflineQuizResult";
    public string VideoPageTitle = "OfflineQuizVideo";
    public string QuestionPageTitle = "OfflineQuizQuestion";
    public string CorrectPageTitle = "OfflineQuizCorrect";
    public string WrongPageTitle = "OfflineQuizWrong";
    public string ErrorPageTitle = "TrailerQuizProxyError";
    public ExpandingFooter? ExpandingQuizInfoFooter;
    public float TimeToShowQuestionResult = 1.5f;
    public SceneObject? OfflineContainer;
    public Func<SceneObject, SceneObject>? OfflineEntryTemplate;
    public SceneObject? NoOfflineGamesYetMarker;
    public List<Dictionary<string, object?>>? QuizList;
    public bool quizAvailable;
    public bool quizReadyToBePlayed;

    public static bool IsAnyActive;
    public static VideoQuizController? activeInstance;
    public static string CurrentVideoBackendName = string.Empty;
    public static Dictionary<string, object?>? QuizDictionary;
    public static int QuestionNo;

    /// <summary>The answers chosen in the running quiz, question 1 first.</summary>
    public static List<int> ChosenAnswers { get; } = new();

    /// <summary>When set, answers the keypad's launch codes instead of the collections (routing tests).</summary>
    public static Func<string, bool>? QuizCodeLookup { get; set; }

    /// <summary>The coins the last result gave (tests and diagnostics).</summary>
    public static int LastResultCoins { get; private set; }

    private Routine? _nextQuestion;

    /// <summary>The controller in use while its scene is loaded.</summary>
    private static VideoQuizController? Live => activeInstance is { IsAlive: true } c ? c : null;

    private static VideoQuizController[] All() => SceneObject.FindObjectsOfType<VideoQuizController>(true);

    /// <summary>Downloads the list of every collection (after each login).</summary>
    public static void GetQuizCollections()
    {
        foreach (VideoQuizController c in All())
        {
            VideoQuizController controller = c;
            Backend.Get("user/videogames/" + Uri.EscapeDataString(c.Loc_VideoCollection), (status, body) =>
            {
                controller.QuizList = status == 200 ? RewardsJson.ParseList(body) ?? new() : new();
                if (DeveloperMode.DevModeActive)
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Received {0} video quizzes in {1} collection", controller.QuizList.Count, controller.Loc_VideoCollection));
                }
            });
        }
    }

    public static void OpenStatic(string? collection, string? quizId)
    {
        Log.Info("VideoQuizController.OpenStatic " + collection + " " + (quizId ?? string.Empty));
        VideoQuizController? target = All().FirstOrDefault(c => collection == null || c.Loc_VideoCollection == collection);
        target?.Open(quizId);
    }

    /// <summary>Opens the quiz whose launch code this is; false when no collection has it.</summary>
    public static bool TryOpenQuizWithCodeStatic(string code)
    {
        if (QuizCodeLookup is { } lookup)
        {
            return lookup(code);
        }

        return All().Any(c => c.TryOpenQuizWithCode(code));
    }

    public bool TryOpenQuizWithCode(string code)
    {
        Dictionary<string, object?>? quiz = QuizList?.FirstOrDefault(q => RewardsJson.Str(q, "launchCode", "\0") == code);
        if (quiz == null)
        {
            return false;
        }

        Open(RewardsJson.Str(quiz, "backendName"));
        return true;
    }

    /// <summary>Opens the list with that quiz selected (its details open); none: no selection.</summary>
    public void Open(string? quizId)
    {
        activeInstance = this;
        CurrentVideoBackendName = quizId ?? string.Empty;
        quizReadyToBePlayed = quizAvailable = false;
        IsAnyActive = true;
        CanvasController.GotoStatic(FrontPageTitle);
        NoOfflineGamesYetMarker?.SetActive(false);
        foreach (SceneObject c in OfflineContainer?.Children.ToArray() ?? [])
        {
            // Out of the slideshow at once, so the new entries count from page 0 in this frame.
            c.SetActive(false);
            c.SetParent(null);
            SceneObject.Destroy(c);
        }

        ExpandingQuizInfoFooter?.Object.SetActive(false);
        var pictures = new List<(string Url, Image Image, CanvasGroup Fade)>();
        var entries = new List<CanvasGroup>();
        Dictionary<string, object?>? requested = null;
        int requestedPage = -1;
        foreach (Dictionary<string, object?> quiz in QuizList ?? [])
        {
            string name = RewardsJson.Str(quiz, "backendName");
            if (RewardsJson.Bool(quiz, "hidden") && name != CurrentVideoBackendName)
            {
                continue;
            }

            if (OfflineContainer == null || OfflineEntryTemplate == null)
            {
                break;
            }

            quizAvailable = true;
            SceneObject entry = OfflineEntryTemplate(OfflineContainer);
            entry.Name = "QuizEntry_" + name;
            entry.Transform.LocalScale = System.Numerics.Vector3.One;
            entry.SetActive(true);
            CanvasGroup fade = entry.GetComponent<CanvasGroup>() ?? entry.AddComponent<CanvasGroup>();
            fade.Alpha = 0f;
            entries.Add(fade);
            Text[] texts = entry.GetComponentsInChildren<Text>(true);
            if (texts.Length > 0)
            {
                texts[0].Value = RewardsJson.Str(quiz, "title").Replace("<br>", "\n", StringComparison.Ordinal);
            }

            if (texts.Length > 1 && quiz.GetValueOrDefault("subtitle") is string subtitle)
            {
                texts[1].Value = subtitle;
            }

            if (entry.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.Object.Name == "QuizIcon") is { } icon && RewardsJson.Str(quiz, "iconUrl") is { Length: > 0 } url)
            {
                pictures.Add((url, icon, fade));
            }

            Dictionary<string, object?> chosen = quiz;
            entry.GetComponentInChildren<Button>(true)?.OnClick.AddListener(() => OpenQuiz(chosen));
            if (name == CurrentVideoBackendName && name.Length > 0)
            {
                requested = quiz;
                requestedPage = entries.Count - 1;
            }
        }

        // An entry fades in once its picture has answered (or failed); one without a picture at once.
        foreach (CanvasGroup fade in entries.Where(e => !pictures.Any(p => p.Fade == e)))
        {
            EntryReported(fade);
        }

        foreach ((string url, Image image, CanvasGroup fade) in pictures)
        {
            bool done = false;
            Backend.LoadImage(url, image, (_, _) =>
            {
                if (!done)
                {
                    done = true;
                    EntryReported(fade);
                }
            });
        }

        quizReadyToBePlayed = true;
        NoOfflineGamesYetMarker?.SetActive(!quizAvailable);
        if (requested != null)
        {
            Slideshow?.SetIndex(requestedPage);
            OpenQuiz(requested);
        }
        else
        {
            Slideshow?.SetIndex(0);
        }
    }

    /// <summary>The slideshow of the entries (on the entries' parent).</summary>
    public Slideshow? Slideshow => OfflineContainer?.Parent?.GetComponent<Slideshow>();

    /// <summary>Presses the entry button of the slideshow's current page.</summary>
    public void OpenSelectedQuiz()
    {
        if (Slideshow is { } show && OfflineContainer is { } c && show.GetIndex() is int i && i >= 0 && i < c.ChildCount)
        {
            c.GetChild(i).GetComponentInChildren<Button>(true)?.Press();
        }
    }

    /// <summary>The slideshow's page change: the info footer's title becomes that entry's title.</summary>
    public void UpdateTitleOnExpandingFooter(int index)
    {
        if (ExpandingQuizInfoFooter == null || OfflineContainer == null || index < 0 || index >= OfflineContainer.ChildCount)
        {
            return;
        }

        SceneObject entry = OfflineContainer.GetChild(index);
        if (entry.ChildCount > 0 && entry.GetChild(0).GetComponentInChildren<Text>(true) is { } title)
        {
            ExpandingQuizInfoFooter.SetValueForFooterText(title.Value.Replace("\n", " ", StringComparison.Ordinal));
        }
    }

    private void EntryReported(CanvasGroup fade)
    {
        if (!fade.IsAlive)
        {
            return;
        }

        CanvasController.FadeCanvasGroupStatic(fade, 1f, 0.5f);
        LayoutRebuilder.MarkAllDirty();
        if (Slideshow is { } show)
        {
            show.SetIndex(show.GetIndex());
        }
    }

    /// <summary>Shows the details of one quiz in the info footer.</summary>
    public void OpenQuiz(Dictionary<string, object?> quiz)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        CurrentVideoBackendName = RewardsJson.Str(quiz, "backendName");
        Log.Info("SetupFooterAndExpand " + CurrentVideoBackendName);
        QuizDictionary = quiz;
        if (ExpandingQuizInfoFooter == null)
        {
            return;
        }

        ExpandingQuizInfoFooter.Object.SetActive(true);
        ExpandingQuizInfoFooter.SetValueForFooterText(RewardsJson.Str(quiz, "title").Replace("<br>", " ", StringComparison.Ordinal));
        foreach (Text t in ExpandingQuizInfoFooter.Object.GetComponentsInChildren<Text>(true).Where(t => t.Object.Name == "QuizInfoText"))
        {
            t.Value = RewardsJson.Str(quiz, "details");
        }

        if (ExpandingQuizInfoFooter.isClosed)
        {
            StartRoutine(E_NextFrame(ExpandingQuizInfoFooter.ToogleTab));
        }
    }

    /// <summary>Plays the selected quiz's trailer (the start button; retry).</summary>
    public void StartQuiz()
    {
        if (QuizDictionary == null)
        {
            return;
        }

        Analytics.LogVideoGameStart(CurrentVideoBackendName);
        Log.Info("VideoQuizStart " + CurrentVideoBackendName);
        Notifications.SubscribeToTopic("videoquiz/" + CurrentVideoBackendName);
        CanvasController.ShowLoadingOverlayStatic(false);
        ExpandingQuizInfoFooter?.Reset();
        CanvasController.GotoStatic(VideoPageTitle);
        QuestionNo = 0;
        ChosenAnswers.Clear();
        StartRoutine(E_PlayWhenShown(RewardsJson.Str(QuizDictionary, "videoUrl")), "E_PlayWhenShown");
    }

    private IEnumerator E_PlayWhenShown(string url)
    {
        while (CanvasController.instance?.CurrentCanvasName != VideoPageTitle || !CanvasController.IsCanvasOpen(VideoPageTitle))
        {
            yield return null;
        }

        VideoQuizProxy.PlayVideo(url);
    }

    public static void StartQuizStatic() => Live?.StartQuiz();

    public static void SkipVideo(float timeSpentWatching)
    {
        Analytics.LogEvent("SkipVideoQuiz", "item_name", CurrentVideoBackendName, "value", timeSpentWatching);
        Log.Info("SkipVideoQuiz");
        Live?.NextQuizQuestion();
    }

    private void NextQuizQuestion()
    {
        QuestionNo++;
        string n = QuestionNo.ToString(CultureInfo.InvariantCulture);
        if (QuizDictionary == null || !QuizDictionary.ContainsKey("q" + n))
        {
            SendResult();
            return;
        }

        VideoQuizProxy.SetQA(RewardsJson.Str(QuizDictionary, "q" + n), RewardsJson.Str(QuizDictionary, "a" + n + "1"),
            RewardsJson.Str(QuizDictionary, "a" + n + "2"), RewardsJson.Str(QuizDictionary, "a" + n + "3"), QuestionPageTitle);
    }

    /// <summary>
    /// Takes the answer to the current question. The phone does not know the right answers: it records
    /// the choice, and the server scores all of them with the result.
    /// </summary>
    public static void AnswerQuizQuestion(int chosenAnswer)
    {
        if (activeInstance is not { IsAlive: true } c || chosenAnswer is < 1 or > 3 || ChosenAnswers.Count >= QuestionNo)
        {
            return;
        }

        ChosenAnswers.Add(chosenAnswer);
        VideoQuizProxy.SetAnswered(QuestionNo);
        c._nextQuestion = c.StartRoutine(E_After(c.TimeToShowQuestionResult, () =>
        {
            c._nextQuestion = null;
            c.NextQuizQuestion();
        }));
    }

    /// <summary>The result body: the quiz's id and the chosen answers in question order.</summary>
    public static string ResultBody(long videoGameId, IEnumerable<int> answers) =>
        new JsonObject { ["videoGameId"] = videoGameId, ["answers"] = new JsonArray(answers.Select(a => (JsonNode?)a).ToArray()) }.ToJsonString();

    /// <summary>The kind of reward the result answer means and its coins.</summary>
    public static (RewardType Kind, int Coins) ReadResult(string? body) =>
        int.TryParse(body?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins) ? (RewardType.Coins, coins) : (RewardType.Prize, 0);

    private void SendResult()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        RewardsJson.TryLong(QuizDictionary ?? new(), "id", out long id);
        int total = QuestionNo - 1;
        Backend.Post("user/videogameresult", ResultBody(id, ChosenAnswers), (status, body) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status != 200)
            {
                CanvasController.GotoStatic(ErrorPageTitle);
                return;
            }

            (RewardType kind, int coins) = ReadResult(body);
            LastResultCoins = coins;
            if (kind == RewardType.Coins && coins != 0)
            {
                CoinController.RewardCoins(coins);
            }

            VideoQuizProxy.SetResult(coins, total, kind, false);
            CanvasController.GotoStatic(ResultPageTitle);
        });
    }

    public static void RetryQuiz()
    {
        Log.Info("RetryVideoQuiz");
        Live?.StartQuiz();
    }

    public static void ShareResult() => Log.Info("ShareResult");

    /// <summary>Back from a quiz screen: to the list, and from the list home.</summary>
    public static void GoBackStatic()
    {
        VideoQuizProxy.StopVideo();
        if (activeInstance is { IsAlive: true } c)
        {
            c.GoBack();
            return;
        }

        IsAnyActive = false;
        CanvasController.GotoStatic(CanvasController.HomeScreen);
    }

    private void GoBack()
    {
        CancelNext();
        if (CanvasController.instance?.CurrentCanvasName != FrontPageTitle)
        {
            CanvasController.GotoStatic(FrontPageTitle);
            return;
        }

        IsAnyActive = false;
        CanvasController.GotoStatic(CanvasController.HomeScreen);
    }

    /// <summary>Closes the quiz in use (the home screen or the game centre opens).</summary>
    public static void CloseIfActive()
    {
        if (activeInstance is { IsAlive: true } c)
        {
            Log.Info("CloseIfActive");
            Log.Info("CloseVideoQuiz");
            VideoQuizProxy.StopVideo();
            c.CancelNext();
            IsAnyActive = false;
            activeInstance = null;
        }
    }

    private void CancelNext()
    {
        if (_nextQuestion != null)
        {
            StopRoutine(_nextQuestion);
            _nextQuestion = null;
        }
    }

    private static IEnumerator E_NextFrame(Action then)
    {
        yield return null;
        then();
    }

    private static IEnumerator E_After(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }
}
