using Marquee.App.Shell;
using Marquee.App.Shell.Navigation;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// Ties the coin-shop buttons outside the menu to the main menu's button of the category that holds
/// the shop. Runs after the navigation bar is built.
/// </summary>
public sealed class CoinShopButtonsBuilder : IScreenBuilder
{
    /// <summary>The coin-shop buttons outside the menu.</summary>
    public static readonly string[] ButtonNames = ["Button_BackToShop"];

    public IReadOnlyCollection<string> ScreenNames => [];

    public int Order => NavigationBarBuilder.BuildOrder + 1;

    public void Build(MainSceneContext context)
    {
        Button? menuButton = null;
        if (context.AppRoot.FindDeep("NavigationBar")?.GetComponent<NavigationBar>() is { } bar)
        {
            foreach (MainMenuCategory c in bar.MainMenuArray)
            {
                if ((c.SubMenuButtons ?? []).Any(b => b.ButtonType == MenuButtonType.PrizeShop))
                {
                    menuButton = c.GOReference?.GetComponent<Button>();
                }
            }
        }

        foreach (string name in ButtonNames)
        {
            if (context.ScreensRoot.FindDeep(name) is { } button)
            {
                button.AddComponent<CoinShopButtons>().BurgerMenuButton = menuButton;
            }
        }
    }
}
