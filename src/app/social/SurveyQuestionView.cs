/*
 * Builds and holds one collapsible question panel whose height follows its content. Create makes
 * the whole object tree and fills the fields; the caller then sets the texts and picture, adds
 * answers with AddAnswer and opens or closes the panel with SetExpanded. Counter and question sit
 * outside Body, so they stay visible when it is closed.
 */
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// One question panel of the generic survey: counter, question and hint, an optional picture, the
/// "none of these" toggle and the answer toggles, in a part that opens and closes. Main thread.
/// </summary>
public sealed class SurveyQuestionView : Component
{
    /// <summary>
    /// Create fills these fields; adding the component by itself leaves them null, and SetExpanded,
    /// IsExpanded and AddAnswer would then throw.
    /// </summary>
    public Text Counter = null!;
    public Text QuestionText = null!;
    public Text Hint = null!;
    public Image Picture = null!;
    public Toggle NoneOption = null!;

    /// <summary>What opens and closes: picture, hint, answers, none choice.</summary>
    public SceneObject Body = null!;

    /// <summary>Where the answers go ("VerticalLayout/AnswerOptions").</summary>
    public SceneObject AnswerOptions = null!;

    /// <summary>
    /// Holds the toggles in the order AddAnswer made them. NoneOption is not among them, so code
    /// that reads or clears the answers has to handle it separately.
    /// </summary>
    public List<Toggle> AnswerToggles { get; } = new();

    /// <summary>
    /// Reads Body's own switch, so a panel on a hidden screen still reports whether it was left
    /// open.
    /// </summary>
    public bool IsExpanded => Body.ActiveSelf;

    public void SetExpanded(bool expanded)
    {
        Body.SetActive(expanded);
        // Hiding Body changes the panel's preferred height, so the layout has to be marked for the
        // panels below to move up or down.
        LayoutRebuilder.MarkLayoutForRebuild((RectTransform)Transform);
    }

    public Toggle AddAnswer(string name, string text)
    {
        Toggle t = UiFactory.CreateToggle(AnswerOptions, name, text);
        t.Object.AddComponent<LayoutElement>().PreferredHeight = 100f;
        AnswerToggles.Add(t);
        return t;
    }

    /// <summary>Builds a question panel at the end of the container.</summary>
    public static SurveyQuestionView Create(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        Image panel = UiFactory.CreatePanel(container, "Question", UiTheme.Surface, 28);
        var layout = panel.Object.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(40, 40, 30, 30);
        layout.Spacing = 14f;
        layout.ChildForceExpandHeight = false;
        // Takes the height from the children: a closed panel is 30 + counter + 14 + question + 30
        // units tall, and an open one adds another 14 and the height of Body.
        panel.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        SurveyQuestionView view = panel.Object.AddComponent<SurveyQuestionView>();
        view.Counter = Line(panel.Object, "Counter", UiTheme.SmallSize, UiTheme.TextSecondary);
        view.QuestionText = Line(panel.Object, "QuestionText", UiTheme.FontSize, UiTheme.TextPrimary);
        view.QuestionText.FontStyle = FontStyle.Bold;
        RectTransform body = UiFactory.CreateRect("VerticalLayout", panel.Object, 900f, 100f);
        var bodyLayout = body.Object.AddComponent<VerticalLayoutGroup>();
        bodyLayout.Spacing = 10f;
        bodyLayout.ChildForceExpandHeight = false;
        view.Body = body.Object;
        view.Hint = Line(body.Object, "Hint", UiTheme.SmallSize, UiTheme.TextSecondary);
        RectTransform picture = UiFactory.CreateRect("Picture", body.Object, 900f, 360f);
        picture.Object.AddComponent<LayoutElement>().PreferredHeight = 360f;
        view.Picture = picture.Object.AddComponent<Image>();
        view.Picture.PreserveAspect = true;
        // Hidden until a caller switches it on, so a question without a picture does not reserve
        // 360 units of empty space.
        picture.Object.SetActive(false);
        RectTransform answers = UiFactory.CreateRect("AnswerOptions", body.Object, 900f, 100f);
        var answersLayout = answers.Object.AddComponent<VerticalLayoutGroup>();
        answersLayout.Spacing = 6f;
        answersLayout.ChildForceExpandHeight = false;
        view.AnswerOptions = answers.Object;
        // Comes after AnswerOptions in Body, and answers are added inside AnswerOptions, so this
        // toggle stays below them however many are added later.
        view.NoneOption = UiFactory.CreateToggle(body.Object, "NoneOption", "None of these");
        view.NoneOption.Object.AddComponent<LayoutElement>().PreferredHeight = 100f;
        return view;
    }

    private static Text Line(SceneObject parent, string name, int size, Color colour)
    {
        Text t = UiFactory.CreateText(parent, name, string.Empty, size, colour, TextAnchor.UpperLeft);
        // Long text wraps and makes the line taller instead of running past the panel's side.
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }
}
