/*
 * Lays out four screens and gives their changeable parts to two controllers, which are looked up
 * under the app root and created only if missing. Question panels are not built here: the survey
 * controller receives the scroll content and a factory to fill it with. Button handlers find their
 * controller through its static instance at the moment of the click, and a click does nothing
 * while that instance is null. The rating stars share one sprite, drawn in code by StarSprite with
 * the point test in Inside.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// Builds the generic survey's three screens and the rate-a-movie screen, and hands their parts to the
/// scene's <see cref="GenericSurveyController"/> and <see cref="RateMovieController"/>.
/// </summary>
public sealed class SurveyScreensBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => ["GenericSurvey_Welcome", "GenericSurvey_Question", "GenericSurvey_ThankYou", "RateMovie"];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        GenericSurveyController survey = context.AppRoot.GetComponentInChildren<GenericSurveyController>(true)
            ?? new SceneObject("GenericSurveyController", context.AppRoot).AddComponent<GenericSurveyController>();

        SceneObject welcome = context.CreateScreen("GenericSurvey_Welcome").Object;
        ScreenKit.BackButton(welcome);
        ScreenKit.Label(welcome, "Text_SurveyTitle", "A short survey", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 420f, bold: true);
        ScreenKit.Label(welcome, "Text_SurveyIntro", "Three quick questions about films and cinemas. Answer them all and earn 50 coins.", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 620f, 900f, 260f);
        ScreenKit.Button(welcome, "Button_StartSurvey", "Start", () => GenericSurveyController.instance?.StartSurvey(), 0f, 960f, 560f);

        SceneObject questions = context.CreateScreen("GenericSurvey_Question").Object;
        ScreenKit.BackButton(questions);
        ScrollRect scroll = UiFactory.CreateScrollView(questions, "QuestionsScroll", vertical: true, horizontal: false, out RectTransform content);
        RectTransform rt = (RectTransform)scroll.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(40f, 400f);
        rt.OffsetMax = new Vector2(-40f, -220f);
        var layout = content.Object.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildForceExpandHeight = false;
        layout.Padding = new RectOffset(0, 0, 10, 40);
        // The content grows with the question panels inside it, so the scroll range follows when a
        // panel is added, opened or closed.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Button next = UiFactory.CreateButton(questions, "Button_NextQuestion", "NEXT", () => GenericSurveyController.instance?.NextQuestion());
        RectTransform nrt = next.Image!.RectTransform;
        // Both anchors sit at the bottom centre, so SizeDelta is the button's real size. With a
        // centred pivot it covers 235 to 365 units above the bottom, just under the list, which
        // ends at 400.
        nrt.AnchorMin = nrt.AnchorMax = new Vector2(0.5f, 0f);
        nrt.SizeDelta = new Vector2(560f, 130f);
        nrt.AnchoredPosition = new Vector2(0f, 300f);

        SceneObject thanks = context.CreateScreen("GenericSurvey_ThankYou").Object;
        ScreenKit.Label(thanks, "Text_SurveyThanks", "Thank you!", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 560f, bold: true);
        ScreenKit.Label(thanks, "Text_SurveyThanksBody", "Your answers help us pick the films and games you like.", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 740f, 900f, 200f);
        ScreenKit.Button(thanks, "Button_CloseSurvey", "Close", () => GenericSurveyController.instance?.RemoveWindow(), 0f, 1000f, 560f);

        survey.QuestionsContainer = content.Object;
        // Passed as a method, not called: each call adds one more panel at the end of the
        // container it is given.
        survey.QuestionTemplate = SurveyQuestionView.Create;
        survey.NextButton = next;
        BuildRateMovie(context);
    }

    private static void BuildRateMovie(MainSceneContext context)
    {
        RateMovieController rate = context.AppRoot.GetComponentInChildren<RateMovieController>(true)
            ?? new SceneObject("RateMovieController", context.AppRoot).AddComponent<RateMovieController>();
        SceneObject screen = context.CreateScreen("RateMovie").Object;
        ScreenKit.BackButton(screen);
        // The {0} is a format slot left unfilled here; the label goes to the controller, and the
        // slot shows as it stands until the text is replaced.
        rate.MovieTitle = ScreenKit.Label(screen, "Text_MovieTitle", "How did you like {0}?", 56, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 260f, 900f, 200f, bold: true);
        Image poster = UiFactory.CreateRect("MoviePoster", screen, 560f, 760f).Object.AddComponent<Image>();
        poster.PreserveAspect = true;
        ScreenKit.PlaceTop(poster.RectTransform, 0f, 800f, 560f, 760f);
        rate.MoviePoster = poster;

        Image banner = UiFactory.CreatePanel(screen, "Banner", UiTheme.Surface, UiTheme.PanelRadius);
        ScreenKit.PlaceTop(banner.RectTransform, 0f, 1430f, 1000f, 420f);
        rate.Banner = banner.Object;
        Sprite star = StarSprite();
        for (int i = 1; i <= 5; i++)
        {
            // A for loop has one variable shared by all its lambdas, so without this copy every
            // star would send 6, the value of i after the loop.
            int value = i;
            Button b = UiFactory.CreateButton(banner.Object, "Star" + i, string.Empty, () => RateMovieController.Instance?.SelectStar(value));
            b.Image!.Sprite = star;
            b.Image.Type = ImageType.Simple;
            b.Image.Color = Color.White;
            // Centres the row on the third star: x is -340, -170, 0, 170 and 340, and a width of
            // 150 leaves gaps of 20.
            ScreenKit.PlaceTop(b.Image.RectTransform, (i - 3) * 170f, 120f, 150f, 150f);
            rate.Stars.Add(b.Image);
        }

        rate.SubmitButton = ScreenKit.Button(banner.Object, "Button_SubmitRating", "Submit", () => RateMovieController.Instance?.SubmitAnswer(), 0f, 320f, 480f, 120f).Object;
        // Takes the same spot as the submit button, so it starts hidden and the two should not be
        // shown together.
        Text thanks = ScreenKit.Label(banner.Object, "Feedback", "Thank you for your rating!", UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 320f, 900f, 110f, bold: true);
        rate.Feedback = thanks.Object;
        thanks.Object.SetActive(false);
    }

    /// <summary>A five-pointed star, white on clear, to be tinted.</summary>
    private static Sprite StarSprite()
    {
        const int size = 96;
        var t = new Texture(size, size);
        Vector2 c = new(size / 2f, size / 2f);
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips at radius 46.08 and odd ones are notches at 19.2, set 36
            // degrees apart from 90 degrees on. Point 0 lands at (48, 1.92) and point 1 at about
            // (36.7, 32.5).
            float r = i % 2 == 0 ? size * 0.48f : size * 0.2f;
            float a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            points[i] = c + new Vector2(MathF.Cos(a) * r, -MathF.Sin(a) * r);
        }

        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Tests the middle of each pixel, hence the added 0.5. Pixels are either fully
                // white or fully clear, so the edges are not smoothed.
                t.SetPixel(x, y, Inside(points, new Vector2(x + 0.5f, y + 0.5f)) ? Color.White : Color.Clear);
            }
        }

        return Sprite.Create(t);
    }

    /// <summary>
    /// Counts how many edges lie to the right of the point; an odd count means inside. For (48.5,
    /// 10.5) in the star, the edges at that height are at x of about 44.8 and 51.2; only the second
    /// is to the right, so the point is inside.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        // The index j trails i by one and starts at the last point, which includes the edge that
        // closes the shape.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            // True only when the edge has one end above p.Y and the other not. Level edges
            // therefore drop out before the division, which would otherwise be by zero, and a
            // corner shared by two edges is not counted twice as the line passes through it.
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y) &&
                p.X < ((polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y)) + polygon[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
