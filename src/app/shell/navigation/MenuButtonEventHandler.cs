using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.Rewards;
using Marquee.App.Screengram;
using Marquee.App.Social;
using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>
/// The feature actions behind the menu buttons, one per feature, bound to the sub-menu buttons. Features
/// that are not built yet are opened by their screen name (their placeholder screens). Main thread.
/// </summary>
public class MenuButtonEventHandler : Component
{
    public const string TrailerQuizFrontPage = "MenuTrailerQuizFrontPage";

    /// <summary>The menu panel object (activated before the trailer quiz opens).</summary>
    public SceneObject? Canvas_Menu;

    public void GoToHome() => CanvasController.GotoStatic(CanvasController.HomeScreen);

    public void GoToProfile() => CanvasController.GotoStatic("MenuSettings");

    public void GoToHelp() => CanvasController.GotoStatic("MenuHelpFAQ");

    public void GoToSupport() => CanvasController.GotoStatic("MenuSupport");

    public void GoToTerms() => CanvasController.GotoStatic("MenuTerms");

    public void GoToMessages() => Notifications.OpenStatic();

    public void GoToFriends() => FriendsController.OpenStatic();

    public void GoToSurvey() => GenericSurveyController.OpenStatic();

    public void GoToMyPrizes() => WalletController.OpenStatic();

    public void GoToPrizeShop() => PrizeShopController.OpenStatic();

    public void GoToTrailerQuiz()
    {
        EnterGameCenter.CloseIfActive();
        Canvas_Menu?.SetActive(true);
        VideoQuizController.OpenStatic(null, null);
    }

    public void GoToGameCenter() => EnterGameCenter.OpenStatic();

    public void GoToScreengram()
    {
        if (ScreengramController.instance == null)
        {
            // Without the greeting-card controller its intro screen still opens.
            CanvasController.GotoStatic("ScreengramIntro");
            return;
        }

        ScreengramController.OpenIntro();
    }

    public void LogOut() => Backend.LogOutStatic();

    /// <summary>The back button of the navigation-button row: leaves the item screen, then shows the sub-menu again.</summary>
    public void GoBackToSubMenu()
    {
        if (CanvasController.IsCanvasOpen("MenuPrizeItem"))
        {
            CanvasController.GotoStatic("MenuPrizes");
        }
        else if (CanvasController.IsCanvasOpen("MenuCoinItem"))
        {
            CanvasController.GoBackStatic();
        }
        else if (VideoQuizController.IsAnyActive)
        {
            VideoQuizController.GoBackStatic();
        }

        NavigationBar.ActivateNavButtonsStatic(false, true);
    }

    /// <summary>The handler for a menu type; none for types without a feature.</summary>
    public Action? HandlerFor(MenuButtonType type) => type switch
    {
        MenuButtonType.Home => GoToHome,
        MenuButtonType.Profile => GoToProfile,
        MenuButtonType.Friends => GoToFriends,
        MenuButtonType.MyPrizes => GoToMyPrizes,
        MenuButtonType.PrizeShop => GoToPrizeShop,
        MenuButtonType.Trailerquiz => GoToTrailerQuiz,
        MenuButtonType.Gamecenter => GoToGameCenter,
        MenuButtonType.Messages => GoToMessages,
        MenuButtonType.HelpFAQ => GoToHelp,
        MenuButtonType.Support => GoToSupport,
        MenuButtonType.Terms => GoToTerms,
        MenuButtonType.Logout => LogOut,
        MenuButtonType.Screengram => GoToScreengram,
        MenuButtonType.Survey => GoToSurvey,
        MenuButtonType.GoBack => GoBackToSubMenu,
        MenuButtonType.Close => GoToHome,
        _ => null,
    };
}
