using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// Sits on a button that leads to the coin shop outside the main menu: the button stays active only
/// while <see cref="BurgerMenuButton"/>, the main menu's matching button, is interactive, so a shop the
/// menu has switched off cannot be reached by a side door. Checked when enabled and every frame after.
/// Main thread only.
/// </summary>
public class CoinShopButtons : Component
{
    public const string MissingReference = "CoinShop button does not have its burgermenu button reference...";

    public Button? BurgerMenuButton;

    protected override void OnEnable() => Check();

    protected override void Update() => Check();

    private void Check()
    {
        if (GetComponent<Button>() == null || BurgerMenuButton == null)
        {
            Log.Error(MissingReference);
            Object.SetActive(false);
            return;
        }

        if (!BurgerMenuButton.Interactable)
        {
            Object.SetActive(false);
        }
    }
}
