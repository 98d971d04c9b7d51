/*
 * Creates two popup screens when Build receives the main scene's context. The dialog's component
 * sits on its own object under the app root and holds references to the labels and buttons on the
 * screen, whose clicks come back to it through Press. The promotion picture gets no image here; it
 * is handed to the Backend, which must already be under the app root when Build runs.
 */
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.BackendClient;

/// <summary>
/// The popup screens of the home step: the system dialog (app update, rate the app) and the promotion
/// picture "PopupDynamicPromotion", bound to the main scene's <see cref="Backend"/>.
/// </summary>
public sealed class StartUpPopupsBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => [SystemDialog.ScreenName, "PopupDynamicPromotion"];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        BuildSystemDialog(context);

        SceneObject promo = context.CreateScreen("PopupDynamicPromotion", new Color(0f, 0f, 0f, 0.6f)).Object;
        Image picture = UiFactory.CreateRect("DynamicPromotionImage", promo).Object.AddComponent<Image>();
        picture.PreserveAspect = true;
        ScreenKit.PlaceCentre(picture.RectTransform, 0f, 80f, 960f, 1400f);
        ScreenKit.Button(promo, "Button_Close", "OK", CanvasController.HidePopupStatic, 0f, 1700f, 480f, 130f);
        // With no Backend found the popup is still built, but its picture stays unbound.
        if (context.AppRoot.GetComponentInChildren<Backend>(true) is { } backend)
        {
            backend.DynamicPromotionImage = picture;
        }
    }

    private static void BuildSystemDialog(MainSceneContext context)
    {
        SceneObject screen = context.CreateScreen(SystemDialog.ScreenName, new Color(0f, 0f, 0f, 0.6f)).Object;
        SystemDialog dialog = new SceneObject("SystemDialog", context.AppRoot).AddComponent<SystemDialog>();
        Image card = UiFactory.CreatePanel(screen, "Card", UiTheme.Surface, UiTheme.PanelRadius);
        ScreenKit.PlaceCentre(card.RectTransform, 0f, 0f, 920f, 900f);
        dialog.Title = ScreenKit.Label(card.Object, "Title", string.Empty, 56, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, 840f, 140f, bold: true);
        dialog.Message = ScreenKit.Label(card.Object, "Message", string.Empty, 44, UiTheme.TextSecondary, TextAnchor.UpperCenter, 330f, 840f, 240f);
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one shared variable, so a lambda capturing i would see 3 on every
            // click; the copy keeps 0, 1 and 2.
            int index = i;
            Color color = i == 0 ? UiTheme.Primary : UiTheme.SurfaceRaised;
            // Buttons is filled in index order, so a list position equals the number given to
            // Press. The offsets are 530, 650 and 770.
            dialog.Buttons.Add(ScreenKit.Button(card.Object, "Button" + i, string.Empty, () => dialog.Press(index), 0f, 530f + (i * 120f), 700f, 100f, color));
        }
    }
}
