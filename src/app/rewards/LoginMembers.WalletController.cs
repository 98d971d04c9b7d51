using Marquee.App.BackendClient;
using Marquee.App.Shell;

namespace Marquee.App.Rewards;

/// <summary>What the login and the logout ask of the prize wallet (stand-in until the wallet lands).</summary>
public partial class WalletController
{
    /// <summary>Deletes the cached prize list.</summary>
    public static void ClearCache() => MyPrefs.WalletJson = null;

    /// <summary>Opens the prize wallet; the stand-in opens its screen only.</summary>
    public static void OpenStatic() => CanvasController.GotoStatic("MenuPrizes");
}
