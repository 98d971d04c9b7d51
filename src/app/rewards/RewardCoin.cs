/*
 * Animates a coin win on screen and then stores the new balance. HandleWonCoins takes the current
 * credits as the starting point and starts CoinAnimation, which runs CoinCount alongside itself
 * and writes the balance when the animation's length has passed. The two are not synchronised: the
 * display may still be counting when the balance is stored.
 */
using System.Collections;
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Audio;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// Counts a displayed balance up coin by coin, with a sound and a pulse of the digits per coin; scenes bind
/// <see cref="HandleWonCoins"/> to their own events. Start sets the one-second count time and the caption.
/// Main thread only.
/// </summary>
public class RewardCoin : Component, ILocTextTag
{
    public int Coins;
    public string Loc_RewardTextInfoString = string.Empty;
    public Animator? CoinAni;
    public Text? RewardTextInfo;
    public Text? RewardTextAmont;
    public float gainCoinTime = 1f;
    public int currentCoins;
    public int totalCoins;

    public void HandleWonCoins(int coinsWon)
    {
        Coins = coinsWon;
        currentCoins = Backend.Credits;
        Object.SetActive(true);
        StartRoutine(CoinAnimation());
    }

    protected override void Start()
    {
        gainCoinTime = 1f;
        if (!string.IsNullOrEmpty(Loc_RewardTextInfoString) && RewardTextInfo != null)
        {
            RewardTextInfo.Value = Loc_RewardTextInfoString;
        }
    }

    private IEnumerator CoinAnimation()
    {
        // Kept in a local because CoinCount raises currentCoins during the wait; adding Coins to
        // the field afterwards would count coins twice.
        int start = currentCoins;
        ShowAmount();
        CoinAni?.SetTrigger("Play");
        StartRoutine(CoinCount());
        // Without an animator the length is zero, and the balance is still stored.
        float length = CoinAni != null && CoinAni.LayerCount > 0 ? CoinAni.GetCurrentStateInfo(0).Length : 0f;
        yield return new WaitForSeconds(length);
        Backend.UpdateCreditStatic(start + Coins);
    }

    private IEnumerator CoinCount()
    {
        yield return new WaitForSeconds(0.5f);
        totalCoins = currentCoins + Coins;
        // Spreads the count over gainCoinTime: 20 coins at 1 second give 0.05 seconds each. The
        // test avoids dividing by zero; with zero or fewer coins the loop below does not run.
        float step = Coins != 0 ? gainCoinTime / Coins : gainCoinTime;
        AudioSource? sound = GetComponent<AudioSource>();
        while (currentCoins < totalCoins)
        {
            currentCoins++;
            ShowAmount();
            StartRoutine(FontFeedback(step));
            sound?.Play();
            yield return new WaitForSeconds(step);
        }
    }

    private IEnumerator FontFeedback(float step)
    {
        if (RewardTextAmont == null)
        {
            yield break;
        }

        RewardTextAmont.FontSize += 20;
        // Half a step restores the size before the next coin's pulse is due. A single coin would
        // otherwise stay enlarged for half a second, so it gets 0.1.
        yield return new WaitForSeconds(Coins == 1 ? 0.1f : step / 2f);
        RewardTextAmont.FontSize -= 20;
    }

    private void ShowAmount()
    {
        if (RewardTextAmont != null)
        {
            RewardTextAmont.Value = currentCoins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
