/*
 * Creates the trailer quiz from start page to result and connects it to two components: the
 * controller, which supplies the screen titles and receives the list parts, and the view, which
 * receives the video, question and result parts. Build makes both first, because the screen
 * methods read titles from the controller and store references in them. Most buttons call static
 * controller methods, while the skip button and the slideshow's listener are bound to the
 * instances made here. Quiz pages and dots are not built yet; the code supplies a template for
 * each.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Platform.Video;
using Tivora.MobileComponents;

namespace Marquee.App.Rewards;

/// <summary>
/// Builds the trailer quiz's list (a slideshow of quiz cards with dots and arrows) with its details footer, the video, question, result and error screens,
/// and hands them to one <see cref="VideoQuizController"/> (the demo collection) and the <see cref="VideoQuizProxy"/>.
/// </summary>
public sealed class TrailerQuizScreensBuilder : IScreenBuilder
{
    /// <summary>Height of the quiz slideshow's pages.</summary>
    public const float ListHeight = 860f;

    /// <summary>
    /// Lists the front page alone. The titles of the other screens are read from the controller
    /// instance that Build creates.
    /// </summary>
    public IReadOnlyCollection<string> ScreenNames => [MenuButtonEventHandler.TrailerQuizFrontPage];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        SceneObject root = new("TrailerQuiz", context.AppRoot);
        VideoQuizController quiz = new SceneObject("VideoQuizController", root).AddComponent<VideoQuizController>();
        VideoQuizProxy view = new SceneObject("VideoQuizProxy", root).AddComponent<VideoQuizProxy>();
        BuildList(context, quiz);
        BuildVideo(context, quiz, view);
        BuildQuestion(context, quiz, view);
        BuildResult(context, quiz, view);
        // Nothing on the error screen changes at run time, so no part of it is stored in the
        // controller or the view.
        SceneObject error = context.CreateScreen(quiz.ErrorPageTitle).Object;
        ScreenKit.Label(error, "Text_QuizError", "The result could not be sent. Try again later.", UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 800f, 900f, 200f);
        ScreenKit.Button(error, "Button_QuizErrorBack", "Back", VideoQuizController.GoBackStatic, 0f, 1100f);
    }

    private static void BuildList(MainSceneContext context, VideoQuizController quiz)
    {
        SceneObject screen = context.CreateScreen(quiz.FrontPageTitle).Object;
        Button back = ScreenKit.BackButton(screen);
        // Replaces whatever BackButton bound, so that a tap runs the quiz's own back step and
        // nothing else.
        back.OnClick.RemoveAllListeners();
        back.OnClick.AddListener(VideoQuizController.GoBackStatic);
        ScreenKit.Label(screen, "Text_TrailerQuizTitle", "Trailer quiz", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        // The quizzes as pages of a slideshow: drag, wheel or the arrows; the dots and the footer's title follow the page.
        Slideshow slideshow = SlideshowKit.Create(screen, "QuizSlideshow", ScreenKit.ReferenceWidth, ListHeight, out RectTransform content);
        // PlaceTop expects the centre, so half the height is added: 220 + 430 = 650, and the
        // slideshow covers 220 to 1080. The arrows use the same sum to stay level with its middle.
        ScreenKit.PlaceTop((RectTransform)slideshow.Transform, 0f, 220f + (ListHeight / 2f), ScreenKit.ReferenceWidth, ListHeight);
        content.Object.Name = "OfflineContainer";
        quiz.OfflineContainer = content.Object;
        // Called once for each quiz page to be shown. The page is as wide as the slideshow, so one
        // quiz fills the view; the card inside is narrower and leaves room for the arrows at the
        // sides.
        quiz.OfflineEntryTemplate = parent =>
        {
            RectTransform page = UiFactory.CreateRect("QuizEntry", parent, ScreenKit.ReferenceWidth, ListHeight);
            SlideshowKit.SizePage(page.Object, ScreenKit.ReferenceWidth);
            Image card = UiFactory.CreatePanel(page.Object, "QuizCard", UiTheme.Surface, UiTheme.PanelRadius);
            card.RectTransform.Stretch(110f, 20f, 110f, 20f);
            Text title = UiFactory.CreateText(card.Object, "QuizTitle", string.Empty, UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
            title.FontStyle = FontStyle.Bold;
            title.HorizontalOverflow = HorizontalWrapMode.Wrap;
            ScreenKit.PlaceTop(title.RectTransform, 0f, 630f, 760f, 140f);
            Text subtitle = UiFactory.CreateText(card.Object, "QuizSubtitle", string.Empty, UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
            ScreenKit.PlaceTop(subtitle.RectTransform, 0f, 740f, 760f, 80f);
            Image icon = UiFactory.CreateRect("QuizIcon", card.Object, 760f, 500f).Object.AddComponent<Image>();
            icon.PreserveAspect = true;
            ScreenKit.PlaceTop(icon.RectTransform, 0f, 300f, 760f, 500f);
            // Created last, so the whole card reacts to a tap. The handler is left null and has to
            // be attached by the code that fills the page.
            UiFactory.CreateButton(card.Object, "Button_OpenQuiz", string.Empty, null, Color.Clear).RectTransform().Stretch();
            return page.Object;
        };
        slideshow.m_SnapToPrevButton = ScreenKit.Button(screen, "Button_QuizPrev", "‹", slideshow.SnapToPrevious, -470f, 220f + (ListHeight / 2f), 110f, 160f, UiTheme.SurfaceRaised).Object;
        slideshow.m_SnapToNextButton = ScreenKit.Button(screen, "Button_QuizNext", "›", slideshow.SnapToNext, 470f, 220f + (ListHeight / 2f), 110f, 160f, UiTheme.SurfaceRaised).Object;
        // Keeps the footer's title in step with the page, whether the change came from a drag, the
        // wheel or an arrow.
        slideshow.m_OnIndexChanged.AddListener(quiz.UpdateTitleOnExpandingFooter);

        RectTransform dots = UiFactory.CreateRect("QuizDots", screen, 600f, 40f);
        ScreenKit.PlaceTop(dots, 0f, 230f + ListHeight, 600f, 40f);
        HorizontalLayoutGroup row = dots.Object.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 24f;
        // With size control and forced expansion off, the row leaves the dots at their own 28 by
        // 28 and only positions them.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        SceneObject templates = new("QuizTemplates", screen, rectTransform: true);
        // The parent is inactive, not the dot itself. The template stays invisible, yet a copy
        // placed under an active parent shows without being switched on.
        templates.SetActive(false);
        // The radius of 14 is half the dot's size of 28, which makes the square panel a circle.
        Image dot = UiFactory.CreatePanel(templates, "QuizDot", Color.White, 14);
        dot.RectTransform.SizeDelta = new Vector2(28f, 28f);
        dot.RaycastTarget = false;
        SlideshowIndex index = dots.Object.AddComponent<SlideshowIndex>();
        index.Slideshow = slideshow;
        index.IndexEntryTemplate = dot.Object;
        index.ActiveItemColor = UiTheme.Primary;
        index.InactiveItemColor = UiTheme.SurfaceRaised;

        Text none = ScreenKit.Label(screen, "NoOfflineGamesYetMarker", "No trailer quizzes right now. Come back soon!", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 700f, 900f, 200f);
        none.Object.SetActive(false);
        quiz.NoOfflineGamesYetMarker = none.Object;

        const float height = 700f;
        Image bg = UiFactory.CreatePanel(screen, "QuizInfoFooter", UiTheme.Primary, UiTheme.PanelRadius);
        RectTransform rt = bg.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0f);
        // The pivot at the top edge makes the vertical position equal to the visible height: 700
        // when open, and the navigation bar plus the 140 high tab when closed. The extra 60 units
        // of height stay below the screen.
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, height + 60f);
        ExpandingFooter footer = bg.Object.AddComponent<ExpandingFooter>();
        footer.FooterImage = bg;
        footer.closedLocalYPos = Shell.Navigation.NavigationBarBuilder.BarHeight + 140f;
        footer.openedLocalYPos = height;
        Button tab = UiFactory.CreateButton(bg.Object, "QuizFooterTab", string.Empty, footer.ToogleTab, Color.Clear);
        tab.RectTransform().AnchorMin = new Vector2(0f, 1f);
        tab.RectTransform().AnchorMax = Vector2.One;
        tab.RectTransform().Pivot = new Vector2(0.5f, 1f);
        tab.RectTransform().SizeDelta = new Vector2(0f, 140f);
        tab.RectTransform().AnchoredPosition = Vector2.Zero;
        footer.FooterTitleText = UiFactory.CreateText(tab.Object, "FooterTitle", string.Empty, 52, Color.White, TextAnchor.MiddleCenter);
        footer.FooterTitleText.FontStyle = FontStyle.Bold;
        footer.FooterTitleText.RectTransform.Stretch(0f, 10f, 0f, 30f);
        Text details = UiFactory.CreateText(bg.Object, "QuizInfoText", string.Empty, UiTheme.FontSize, Color.White, TextAnchor.UpperCenter);
        details.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The text covers 170 to 430 below the panel's top and the start button 475 to 605, so
        // both clear the tab and fit into the opened 700.
        ScreenKit.PlaceTop(details.RectTransform, 0f, 300f, 920f, 260f);
        Button start = UiFactory.CreateButton(bg.Object, "Button_StartQuiz", "Play the trailer", VideoQuizController.StartQuizStatic, Color.White);
        ScreenKit.PlaceTop(start.RectTransform(), 0f, 540f, 700f, 130f);
        if (start.GetComponentInChildren<Text>(true) is { } label)
        {
            label.Color = UiTheme.Primary;
        }

        quiz.ExpandingQuizInfoFooter = footer;
        // Hidden until the controller shows it through ExpandingQuizInfoFooter.
        bg.Object.SetActive(false);
    }

    private static void BuildVideo(MainSceneContext context, VideoQuizController quiz, VideoQuizProxy view)
    {
        SceneObject screen = context.CreateScreen(quiz.VideoPageTitle, Color.Black).Object;
        RectTransform frame = UiFactory.CreateRect("VideoFrame", screen);
        ScreenKit.PlaceTop(frame, 0f, 760f, ScreenKit.ReferenceWidth, 608f);
        view.VideoDisplay = UiFactory.CreateFill("VideoDisplay", frame.Object).Object.AddComponent<RawImage>();
        view.QuizVideo = screen.AddComponent<VideoPlayer>();
        // Keeps the player from starting with the scene; playback has to be requested.
        view.QuizVideo.PlayOnAwake = false;
        view.Text_VideoSeek = ScreenKit.Label(screen, "Text_VideoSeek", string.Empty, UiTheme.SmallSize, Color.White, TextAnchor.MiddleRight, 1120f, 1000f, 60f);
        RectTransform bar = UiFactory.CreatePanel(screen, "Image_VideoSeek", UiTheme.Primary, 0).RectTransform;
        // Anchors and pivot share the top left corner and the width starts at 0, so raising
        // SizeDelta.X makes the progress bar grow to the right from the screen's edge.
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0f, 1f);
        bar.SizeDelta = new Vector2(0f, 12f);
        bar.AnchoredPosition = new Vector2(0f, -1070f);
        view.Image_VideoSeek = bar;
        Text buffering = ScreenKit.Label(screen, "BufferingAnimation", "Loading …", UiTheme.FontSize, Color.White, TextAnchor.MiddleCenter, 760f);
        buffering.Object.AddComponent<BufferingPulse>();
        buffering.Object.SetActive(false);
        view.BufferingAnimation = buffering.Object;
        ScreenKit.Button(screen, "Button_SkipVideo", "Skip to the questions", view.SkipVideoButton, 0f, 1400f, 700f, 130f, UiTheme.SurfaceRaised);
        ScreenKit.Button(screen, "Button_VideoBack", "Back", VideoQuizController.GoBackStatic, 0f, 1580f, 400f, 120f, UiTheme.SurfaceRaised);
    }

    private static void BuildQuestion(MainSceneContext context, VideoQuizController quiz, VideoQuizProxy view)
    {
        SceneObject screen = context.CreateScreen(quiz.QuestionPageTitle).Object;
        view.Text_Question = ScreenKit.Label(screen, "Text_Question", string.Empty, UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 400f, 960f, 300f, bold: true);
        for (int i = 0; i < 3; i++)
        {
            // Each lambda needs its own copy. A for loop has a single i, which is 3 after the
            // loop, so using i + 1 in the lambda would send 4 from all three buttons. The answers
            // sent are 1 to 3, while the array index runs from 0 to 2.
            int answer = i + 1;
            view.AnswerButtons[i] = ScreenKit.Button(screen, "Answer" + answer, string.Empty, () => VideoQuizController.AnswerQuizQuestion(answer), 0f, 700f + (i * 180f), 860f, 150f, UiTheme.SurfaceRaised);
        }

        for (int i = 0; i < 3; i++)
        {
            // One line per question, at 1320, 1390 and 1460, below the last answer button, which
            // ends at 1060 + 75 = 1135.
            view.ResultRows[i] = ScreenKit.Label(screen, "Text_ResultQ" + (i + 1), string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1320f + (i * 70f), 800f, 60f);
        }
    }

    private static void BuildResult(MainSceneContext context, VideoQuizController quiz, VideoQuizProxy view)
    {
        SceneObject screen = context.CreateScreen(quiz.ResultPageTitle).Object;
        ScreenKit.Label(screen, "Text_ResultTitle", "Thanks for playing!", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 500f, bold: true);
        view.Text_Result = ScreenKit.Label(screen, "Text_Result", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 700f, 900f, 200f);
        // Retry and share are stored as objects so that the view can switch them on and off. Share
        // starts hidden, and its place at 1170 stays empty until then.
        view.Button_RetryGO = ScreenKit.Button(screen, "Button_RetryQuiz", "Try again", VideoQuizController.RetryQuiz, 0f, 1000f).Object;
        view.Button_ShareGO = ScreenKit.Button(screen, "Button_ShareResult", "Share", VideoQuizController.ShareResult, 0f, 1170f).Object;
        view.Button_ShareGO.SetActive(false);
        ScreenKit.Button(screen, "Button_ResultBack", "Back to the quizzes", VideoQuizController.GoBackStatic, 0f, 1340f, 640f, 130f, UiTheme.SurfaceRaised);
    }
}
