using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>Builds the generic survey's three screens and hands their parts to the scene's <see cref="GenericSurveyController"/>.</summary>
public sealed class SurveyScreensBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => ["GenericSurvey_Welcome", "GenericSurvey_Question", "GenericSurvey_ThankYou"];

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
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Button next = UiFactory.CreateButton(questions, "Button_NextQuestion", "NEXT", () => GenericSurveyController.instance?.NextQuestion());
        RectTransform nrt = next.Image!.RectTransform;
        nrt.AnchorMin = nrt.AnchorMax = new Vector2(0.5f, 0f);
        nrt.SizeDelta = new Vector2(560f, 130f);
        nrt.AnchoredPosition = new Vector2(0f, 300f);

        SceneObject thanks = context.CreateScreen("GenericSurvey_ThankYou").Object;
        ScreenKit.Label(thanks, "Text_SurveyThanks", "Thank you!", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 560f, bold: true);
        ScreenKit.Label(thanks, "Text_SurveyThanksBody", "Your answers help us pick the films and games you like.", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 740f, 900f, 200f);
        ScreenKit.Button(thanks, "Button_CloseSurvey", "Close", () => GenericSurveyController.instance?.RemoveWindow(), 0f, 1000f, 560f);

        survey.QuestionsContainer = content.Object;
        survey.QuestionTemplate = SurveyQuestionView.Create;
        survey.NextButton = next;
    }
}
