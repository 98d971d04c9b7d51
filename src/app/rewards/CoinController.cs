using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Tivora.MobileComponents.GC;

namespace Marquee.App.Rewards;

/// <summary>
/// The one way the app shows coins won: <see cref="RewardCoins"/> makes a short coin-won popup and raises
/// the displayed balance at once (the server has already credited the coins). A main-scene singleton:
/// Awake stores <see cref="instance"/> and subscribes to the mini-games' coin event for good; the popup
/// template is made in code when scene data gives none. Main thread only.
/// </summary>
public partial class CoinController : Component
{
    public static CoinController? instance;

    public string Loc_YouReceivedCoins = "You received {0} coins!";

    public string Loc_YouReceivedOneCoin = "You received {0} coin!";

    /// <summary>The coin-won popup template; its root carries a <see cref="Rewards.CoinFeedback"/>.</summary>
    public SceneObject? CoinFeedback;

    /// <summary>Every award shown since start, in order (diagnostics and tests read it).</summary>
    public static List<int> Awards { get; } = new();

    /// <summary>Shows the popup and raises the displayed balance by the amount.</summary>
    public static void RewardCoins(int coinsAwarded)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RewardCoins {0}", coinsAwarded));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "CoinController.RewardCoins ({0})", coinsAwarded));
        if (instance is not { IsAlive: true } c)
        {
            Log.Error("Trying to run RewardCoins before instance is ready!");
            return;
        }

        Awards.Add(coinsAwarded);
        Shell.AudioCenter.Play("coin");
        string text = coinsAwarded > 1 ? c.Loc_YouReceivedCoins : c.Loc_YouReceivedOneCoin;
        c.CoinFeedback ??= Rewards.CoinFeedback.CreateTemplate(c.Object);
        SceneObject popup = Objects.Instantiate(c.CoinFeedback, c.Transform.Position, Quaternion.Identity);
        popup.Name = "CoinFeedbackPopup";
        popup.SetActive(true);
        popup.GetComponent<CoinFeedback>()?.HandleWonCoins(coinsAwarded, text);
    }

    protected override void Awake()
    {
        instance = this;
        GC_GameManager.OnRewardCoins -= RewardCoins;
        GC_GameManager.OnRewardCoins += RewardCoins;
    }
}
