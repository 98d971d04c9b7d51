/*
 * Builds the test content for a film quiz: a world that holds just a camera, a canvas board
 * carrying the QuizController, the question file, two pictures and the game-centre entry. Build
 * works from top to bottom and returns the filled GameContent; Screen, ResultPanel, ResultButton
 * and Label are its helpers for the question, correct and wrong panels. At run time control
 * follows the wiring made here: the start screen calls StartGame on the board, the controller
 * holds the three animators, and the result buttons call NextQuestion or TryAgain. Panel names
 * matter, because the animation curves find their panels by name.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.OfflineQuiz;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>The offline quiz bundle: eight film questions in "questions.json", four answer buttons, a 10 s countdown.</summary>
internal static class OfflineQuizContent
{
    public const string Name = "OfflineQuiz";
    public const long GameId = 1811;
    /// <summary>
    /// Has to equal the number of entries in QuestionsJson. Nothing counts them, and the entry's
    /// maxScore is worked out from this constant.
    /// </summary>
    public const int Questions = 8;

    private static readonly Color Theme = Color.FromHex("#E8A33D");

    /// <summary>The bundle's questions: a designer's file, answers in button order, AnswerIndex from 0.</summary>
    public const string QuestionsJson = """
        [
          { "Question": "What do you call the big white surface a film is shown on?", "Answers": ["A screen", "A curtain", "A wall", "A sail"], "AnswerIndex": 0 },
          { "Question": "Which snack pops in hot oil and is sold in every cinema foyer?", "Answers": ["Peanuts", "Popcorn", "Crisps", "Pretzels"], "AnswerIndex": 1 },
          { "Question": "How many frames a second does classic cinema film run at?", "Answers": ["12", "18", "24", "60"], "AnswerIndex": 2 },
          { "Question": "What is the short film shown before a feature to sell another film?", "Answers": ["A teaser poster", "A sequel", "A credit roll", "A trailer"], "AnswerIndex": 3 },
          { "Question": "Who decides how a film is acted and shot?", "Answers": ["The director", "The usher", "The projectionist", "The critic"], "AnswerIndex": 0 },
          { "Question": "What do the end credits of a film list?", "Answers": ["Ticket prices", "The people who made it", "Other cinemas", "Show times"], "AnswerIndex": 1 },
          { "Question": "Which glasses do you need for a 3D showing?", "Answers": ["Sunglasses", "Reading glasses", "3D glasses", "None"], "AnswerIndex": 2 },
          { "Question": "What is a film called that continues the story of an earlier one?", "Answers": ["A remake", "A prequel", "A spin-off", "A sequel"], "AnswerIndex": 3 }
        ]
        """;

    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        // The reference is dropped, so the call counts just for what the constructor does; keep it
        // ahead of the first SceneObject.
        _ = new Engine();
        var game = new SceneObject("OfflineQuizWorld");
        Camera(game, 8f, Color.FromHex("#1A1423"), new Vector3(0, 0, -10));

        // The board is a root of its own beside the world, with a RectTransform, so the cast on
        // the next line holds.
        var board = new SceneObject("OfflineQuizBoard", null, rectTransform: true);
        ((RectTransform)board.Transform).Stretch();
        board.AddComponent<Canvas>().SortingOrder = 15;
        board.AddComponent<CanvasScaler>();
        QuizController quiz = board.AddComponent<QuizController>();
        // A raw string takes its line ends from the source file, so a checkout with CRLF would
        // yield other text than one with LF. Replacing them gives the same content on every
        // machine; the literal ends without a line break, so one is added.
        quiz.QuizJSON = c.Text("questions.json", QuestionsJson.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n");
        quiz.AnswerTime = 10;

        // The question: text, countdown bar, the points still to win and four answers.
        (Animator questionScreen, SceneObject question) = Screen(board, "QuestionScreen", "Question");
        quiz.QuestionScreen = questionScreen;
        quiz.QuestionText = Label(question, "QuestionText", string.Empty, 60, 520, 960, 330);
        quiz.QuestionText.FontStyle = FontStyle.Bold;
        // The faint back sets the size, 900 by 40, and the coloured bar is stretched inside it. To
        // resize or move the countdown, change the back; the bar follows.
        Image barBack = UiFactory.CreatePanel(question, "TimerBack", new Color(1, 1, 1, 0.15f), 0);
        barBack.RectTransform.SizeDelta = new Vector2(900, 40);
        barBack.RectTransform.AnchoredPosition = new Vector2(0, 300);
        Image bar = UiFactory.CreatePanel(barBack.Object, "Timer", Theme, 0);
        bar.RectTransform.Stretch();
        // Filled with a horizontal method lets FillAmount set how much of the width shows. It
        // starts at 1, a full bar, and the controller gets this image, not the back.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;
        quiz.TimerGraphic = bar;
        quiz.ScoreText = Label(question, "QuestionPoints", "+500", 72, 200, 600, 110);
        quiz.ScoreText.Color = Theme;
        quiz.ScoreText.FontStyle = FontStyle.Bold;
        // The array order is the order of "Answers" in the JSON, so index i here is what
        // AnswerIndex refers to. The buttons stand 185 apart and are 150 high, which leaves 35
        // between them: y is 20, -165, -350 and -535. No click listener is attached here, unlike
        // on the result buttons.
        quiz.AnswersButtons = Enumerable.Range(0, 4).Select(i =>
        {
            Button b = UiFactory.CreateButton(question, "Answer" + i, string.Empty, null, Color.FromHex("#3B2F52"));
            b.RectTransform().SizeDelta = new Vector2(900, 150);
            b.RectTransform().AnchoredPosition = new Vector2(0, 20 - (i * 185));
            // The four labels share this name, so it tells them apart only together with the
            // parent button. The "!" relies on CreateButton making a label even for an empty text;
            // without one this line would throw.
            b.Label!.Object.Name = "Text_Answer";
            return (Button?)b;
        }).ToArray();

        // Correct: the points earned and a continue button.
        (Animator correctScreen, SceneObject correct) = Screen(board, "CorrectScreen", "Correct");
        quiz.CorrectScreen = correctScreen;
        // The card is created before the texts and the button, so that they come after it among
        // the panel's children and lie over it.
        ResultPanel(correct);
        Label(correct, "CorrectTitle", "Correct!", 96, 260, 860, 150).Color = Color.FromHex("#5BD48A");
        quiz.ScoreEarnedText = Label(correct, "ScoreEarned", "0", 140, 90, 860, 200);
        quiz.ScoreEarnedText.FontStyle = FontStyle.Bold;
        Label(correct, "ScoreEarnedLabel", "points earned", 52, -40, 860, 90);
        // The target is the board, not the panel, because the QuizController component sits there.
        // With nameof, renaming the method carries over to the wiring or fails to compile.
        ResultButton(correct, "NextButton", "Next question", board, nameof(QuizController.NextQuestion));

        // Wrong or too late: the same question again.
        (Animator wrongScreen, SceneObject wrong) = Screen(board, "WrongScreen", "Wrong");
        quiz.WrongScreen = wrongScreen;
        ResultPanel(wrong);
        Label(wrong, "WrongTitle", "Not this time!", 96, 220, 860, 150).Color = Color.FromHex("#FF7A70");
        Label(wrong, "WrongInfo", "Wrong or too late.\nThe question comes again.", 52, 30, 860, 180);
        ResultButton(wrong, "TryAgainButton", "Try again", board, nameof(QuizController.TryAgain));

        var screens = new GameCentreScreens("Film Quiz", "Answer the film questions.\nThe faster you answer, the more points:\nup to 500 each. A wrong answer asks again.", Theme);
        screens.OnStart(board, nameof(QuizController), nameof(QuizController.StartGame));
        // Starting the game does two things: OnStart above calls the controller, and this listener
        // shows the game UI that holds the running total.
        screens.Manager.onStartGame.AddPersistent(SetActive(screens.GameUI, true));
        quiz.ScoreTotalText = screens.ScoreText;

        // Three roots make up the scene. The board has no parent, so leaving it out here would
        // drop the whole quiz UI.
        c.Scene(game, board, screens.Root);
        c.GraphicsPicture("games/offlinequiz/cover.png", Cover());
        c.GraphicsPicture("games/offlinequiz/logo.png", Logo());
        // The picture links repeat the paths stored just above, and layoutColor repeats Theme
        // without its "#"; change them together. With the 500 points a question that the texts
        // promise, eight questions give 4000, which at 100 points per coin is exactly the 40 coins
        // of maxCoins, and the prize goal of 3000 is six full scores.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 16,
            ["name"] = Name,
            ["gameTitle"] = "Film Quiz",
            ["gameInfoText"] = "Eight film questions against the clock. Answer fast for up to 500 points each; a wrong answer asks the question again.",
            ["layoutColor"] = "E8A33D",
            ["coverImageLink"] = "games/offlinequiz/cover.png",
            ["logoAndTitleImageLink"] = "games/offlinequiz/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A free soft drink",
            ["hidden"] = false,
            ["maxScore"] = Questions * QuizController.MaxPoints,
            ["minSeconds"] = 5,
            ["prizeGoal"] = 3000,
            ["pointsPerCoin"] = 100,
            ["maxCoins"] = 40,
        });
        return c;
    }

    /// <summary>
    /// A screen object that stays active with its animator, and the panel below it that the animator shows:
    /// "Enter" fades the panel in, "Exit" fades it out and hides it; each clip takes under the quiz's 1 s wait.
    /// </summary>
    private static (Animator Screen, SceneObject Panel) Screen(SceneObject parent, string name, string panelName)
    {
        // The animator goes on this outer object and switches the child panel. On the panel itself
        // it would be turned off by its own "active" curve and could not run the next "Enter".
        RectTransform screen = UiFactory.CreateRect(name, parent);
        screen.Stretch();
        RectTransform panel = UiFactory.CreateRect(panelName, screen.Object);
        panel.Stretch(0, 0, 0, 150);
        // The alpha curves below address this component, so the fades need it on the panel.
        panel.Object.AddComponent<CanvasGroup>();

        var hidden = new AnimationClip { Name = name + "Hidden" };
        // A constant 0 on "active" keeps the panel off. As this is the default state's clip, a
        // screen stays unseen until its "Enter" trigger is set.
        hidden.SetCurve(panelName, "SceneObject", "active", AnimationCurve.Constant(0f, 0.1f, 0f));
        var enter = new AnimationClip { Name = name + "Enter" };
        enter.SetCurve(panelName, "SceneObject", "active", AnimationCurve.Constant(0f, 0.4f, 1f));
        enter.SetCurve(panelName, "CanvasGroup", "alpha", AnimationCurve.EaseInOut(0f, 0f, 0.4f, 1f));
        var exit = new AnimationClip { Name = name + "Exit" };
        exit.SetCurve(panelName, "CanvasGroup", "alpha", AnimationCurve.EaseInOut(0f, 1f, 0.4f, 0f));
        // The panel stays on while alpha falls and goes off at the very end. The extra key at 0.39
        // confines the drop to the last 0.01 s; with just the keys at 0 and 0.4 the value would
        // slide from 1 to 0 during the whole fade.
        exit.SetCurve(panelName, "SceneObject", "active", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.39f, 1f), new Keyframe(0.4f, 0f)));

        var controller = new AnimatorController { Name = name };
        // Each trigger has the same name as the state it leads to, and the conditions below look
        // it up by that name.
        controller.AddParameter("Enter", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Exit", AnimatorControllerParameterType.Trigger);
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        layer.AddState("Hidden", hidden);
        layer.AddState("Enter", enter);
        layer.AddState("Exit", exit);
        layer.DefaultState = "Hidden";
        // Starting from any state lets a screen open from "Hidden" the first time and from "Exit"
        // later, as the question screen must when a question is asked again.
        layer.AddAnyStateTransition("Enter").When(AnimatorConditionMode.If, "Enter");
        layer.AddAnyStateTransition("Exit").When(AnimatorConditionMode.If, "Exit");
        Animator animator = screen.Object.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, panel.Object);
    }

    /// <summary>
    /// Shared backdrop of the correct and wrong panels. It is 940 wide, so the 860 wide labels keep
    /// 40 free on either side.
    /// </summary>
    private static void ResultPanel(SceneObject panel)
    {
        Image card = UiFactory.CreatePanel(panel, "Card", new Color(0.1f, 0.08f, 0.14f, 0.96f), 40);
        card.RectTransform.SizeDelta = new Vector2(940, 900);
        card.RectTransform.AnchoredPosition = new Vector2(0, 40);
    }

    /// <summary>
    /// Adds the one button of a result panel and wires it by name: quiz must be the object that
    /// carries the QuizController, and method one of its methods without parameters, since the call
    /// passes none.
    /// </summary>
    private static void ResultButton(SceneObject panel, string name, string label, SceneObject quiz, string method)
    {
        Button b = UiFactory.CreateButton(panel, name, label, null, Theme);
        b.RectTransform().SizeDelta = new Vector2(600, 150);
        b.RectTransform().AnchoredPosition = new Vector2(0, -250);
        b.OnClick.AddPersistent(CallNoArgs(quiz, nameof(QuizController), method));
    }

    /// <summary>
    /// Makes a white, centred text with x fixed at 0; y moves it up or down from its anchor. The
    /// text is returned so that callers can recolour it, make it bold or hand it to the controller.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string text, int size, float y, float width, float height)
    {
        Text t = UiFactory.CreateText(parent, name, text, size, Color.White, TextAnchor.MiddleCenter);
        t.RectTransform.SizeDelta = new Vector2(width, height);
        t.RectTransform.AnchoredPosition = new Vector2(0, y);
        return t;
    }

    /// <summary>A question card with four answer bars, one lit.</summary>
    private static Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#1A1423"));
        art.Rect(60, 30, 360, 50, Color.FromHex("#F4F4F8"));
        art.Rect(60, 92, 360, 10, Theme);
        for (int i = 0; i < 4; i++)
        {
            // The bars start at y 118, 154, 190 and 226 and are 28 high, so the last ends at 254
            // inside the 270 high picture. The third is the lit one.
            art.Rect(60, 118 + (i * 36), 360, 28, i == 2 ? Theme : Color.FromHex("#3B2F52"));
        }

        return art.Texture;
    }

    /// <summary>A speech bubble with a question mark made of blocks.</summary>
    private static Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        art.Circle(128, 60, 52, Theme).Circle(96, 110, 12, Theme);
        var ink = Color.FromHex("#1A1423");
        // Later shapes paint over earlier ones, so the ink comes after the bubble. With y counting
        // downwards, the stem ends at 74 and the dot starts at 82, which leaves the 8 pixel break
        // of a question mark.
        art.Rect(108, 28, 40, 10, ink).Rect(140, 28, 10, 30, ink).Rect(124, 52, 24, 10, ink).Rect(124, 52, 10, 22, ink).Rect(124, 82, 10, 10, ink);
        return art.Texture;
    }
}
