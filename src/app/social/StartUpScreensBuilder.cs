/*
 * Builds both screens once and leaves running them to the two controllers it adds under the app
 * root, using the references and listeners set here. Agreement panels are made later, when
 * UserAgreements calls its template for each unanswered agreement, whereas the four question
 * panels are made up front, switched off and listed in the survey's QuestionsArray. One slider,
 * one handle text and one OK button serve all four questions. UserAgreements opens the survey
 * itself once its "General" list is answered, and the survey's two end events then lead to
 * StartLogin.
 */
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// The first screens of the app's life: "Agreements" and the age and gender survey "UserSurvey", with
/// their controllers. The start-up road runs agreements → survey → login: the survey's end (old enough
/// or too young) starts the login, and a rejected required agreement quits.
/// </summary>
public sealed class StartUpScreensBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => ["Agreements", "UserSurvey"];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        UserAgreements agreements = new SceneObject("UserAgreements", context.AppRoot).AddComponent<UserAgreements>();
        UserInfoSurvey survey = new SceneObject("UserInfoSurvey", context.AppRoot).AddComponent<UserInfoSurvey>();

        SceneObject screen = context.CreateScreen("Agreements").Object;
        ScreenKit.Label(screen, "Text_AgreementsTitle", "Before you start", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 120f, bold: true);
        RectTransform area = UiFactory.CreateRect("AgreementsArea", screen, ScreenKit.ReferenceWidth, 1600f);
        // Stretched over the whole screen less 60 units at the bottom and 240 at the top, which
        // keeps the title clear of the clipped area.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.OffsetMin = new Vector2(0f, 60f);
        area.OffsetMax = new Vector2(0f, -240f);
        area.Object.AddComponent<RectMask2D>();
        RectTransform row = UiFactory.CreateRect("Container", area.Object, ScreenKit.ReferenceWidth, 1600f);
        // Pinned to the area's left edge and stretched to its height, so SizeDelta sets the width
        // and its zero means "as tall as the area". UserAgreements slides this row left by one
        // area width per answered agreement: with a width of 1000, the third agreement shows at x
        // = -2000.
        row.AnchorMin = new Vector2(0f, 0f);
        row.AnchorMax = new Vector2(0f, 1f);
        row.Pivot = new Vector2(0f, 1f);
        row.SizeDelta = new Vector2(ScreenKit.ReferenceWidth, 0f);
        row.AnchoredPosition = Vector2.Zero;
        // Container and AgreementTemplate must both be set before UserAgreements.Init handles the
        // server's list. With either one null it counts agreements but makes no panels, finds no
        // current one and goes straight to AllAccepted.
        agreements.Container = row;
        agreements.AgreementTemplate = AgreementPanelView.Create;
        agreements.OnAnyRejected.AddListener(agreements.ApplicationQuit);

        BuildSurvey(context, survey);
        survey.OnOldEnough.AddListener(StartLogin);
        survey.OnTooYoung.AddListener(StartLogin);
    }

    /// <summary>
    /// Looks up the Backend when the survey ends, not while the screens are built, so it may be
    /// created after them. With no instance the call does nothing.
    /// </summary>
    private static void StartLogin() => Backend.instance?.Login();

    private static void BuildSurvey(MainSceneContext context, UserInfoSurvey survey)
    {
        SceneObject screen = context.CreateScreen("UserSurvey").Object;
        ScreenKit.Label(screen, "Text_SurveyHeader", "About you", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 200f, bold: true);
        (UserInfoSurvey.QuestionType Type, string Label, string Min, string Max)[] questions =
        [
            (UserInfoSurvey.QuestionType.Year, "How old are you?", "1", "60+"),
            (UserInfoSurvey.QuestionType.Month, "Which month were you born in?", string.Empty, string.Empty),
            (UserInfoSurvey.QuestionType.Day, "And on which day?", "1", "31"),
            (UserInfoSurvey.QuestionType.Gender, "Are you…", string.Empty, string.Empty),
        ];
        // Table order becomes the order of QuestionsArray.
        foreach ((UserInfoSurvey.QuestionType type, string label, string min, string max) in questions)
        {
            // Each panel spans the question, the slider's ends and, for the gender, the two extra answers.
            RectTransform panel = UiFactory.CreateRect("Question_" + type, screen, 1000f, 1300f);
            // The four panels share one place, so at most one should be active at a time.
            ScreenKit.PlaceTop(panel, 0f, 1000f, 1000f, 1300f);
            ScreenKit.Label(panel.Object, "Label", label, 56, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 80f, 960f, 140f, bold: true);
            // For the gender question the two ends come from the survey's own texts, and the empty
            // strings in the table are not used.
            ScreenKit.Label(panel.Object, "MinValueText", type == UserInfoSurvey.QuestionType.Gender ? survey.Loc_IAmFemale : min, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleLeft, 450f, 960f, 80f);
            ScreenKit.Label(panel.Object, "MaxValueText", type == UserInfoSurvey.QuestionType.Gender ? survey.Loc_IAmMale : max, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleRight, 450f, 960f, 80f);
            if (type == UserInfoSurvey.QuestionType.Gender)
            {
                Button none = ScreenKit.Button(panel.Object, "Button_DoNotWantToShare", survey.Loc_DoNotWantToShare, survey.DoNotWantToShareGender, -250f, 1150f, 480f, 120f, UiTheme.SurfaceRaised);
                ScreenKit.Button(panel.Object, "Button_OtherGender", "Other", survey.IsOtherGender, 250f, 1150f, 460f, 120f, UiTheme.SurfaceRaised);
                survey.DoNotWantToShareLabel = none.GetComponentInChildren<Text>(true);
                survey.DoNotWantToShareLabel!.FontSize = UiTheme.SmallSize;
            }

            panel.Object.SetActive(false);
            survey.QuestionsArray.Add(new UserInfoSurvey.QuestionStruct { Label = label, QuestionType = type, Rect = panel, HandleTextFontSize = type == UserInfoSurvey.QuestionType.Year ? 64 : 44 });
        }

        Slider slider = UiFactory.CreateSlider(screen, "Slider_Survey", 0f, 1f, 0.5f);
        ScreenKit.PlaceTop(slider.RectTransform(), 0f, 960f, 900f, 80f);
        // Connected after the slider has its starting value of 0.5, so that first value does not
        // reach OnSliderChange. As built, the slider runs from 0 to 1 for every question, so the
        // survey receives a fraction and not an age, month or day.
        slider.OnValueChanged.AddListener(survey.OnSliderChange);
        survey.Slider = slider;
        Text handle = UiFactory.CreateText(screen, "SliderHandleText", string.Empty, 64, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        handle.FontStyle = FontStyle.Bold;
        ScreenKit.PlaceTop(handle.RectTransform, 0f, 1100f, 900f, 130f);
        survey.SliderHandleText = handle;

        survey.SubmitButton = ScreenKit.Button(screen, "Button_SubmitSurvey", "OK", survey.SubmitAnswer, 0f, 1300f, 560f);
    }
}
