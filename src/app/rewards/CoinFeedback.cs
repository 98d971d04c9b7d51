using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// One coin-won popup: shows the amount, raises the balance when it starts, pops in, stays a moment and
/// fades out, then removes itself (<see cref="DeleteObject"/>). Runs on real time, so a paused game does
/// not hold it. Main thread only.
/// </summary>
public class CoinFeedback : Component
{
    /// <summary>Seconds the popup stays on screen in all.</summary>
    public const float ShowSeconds = 2.2f;

    /// <summary>Enabled when the popup starts (an animation of scene data may drive it).</summary>
    public Animator? CoinAnimator;

    public Text? CoinAmount;

    /// <summary>The group the code animation fades and scales.</summary>
    public CanvasGroup? Panel;

    /// <summary>A popup template on its own overlay canvas, inactive, under <paramref name="parent"/>.</summary>
    public static SceneObject CreateTemplate(SceneObject parent)
    {
        Canvas canvas = UiFactory.CreateCanvas("CoinFeedback", 400, parent);
        canvas.Object.SetActive(false);
        var feedback = canvas.Object.AddComponent<CoinFeedback>();
        Image card = UiFactory.CreatePanel(canvas.Object, "CoinCard", UiTheme.SurfaceRaised);
        ScreenKit.PlaceCentre(card.RectTransform, 0f, 200f, 860f, 260f);
        feedback.Panel = card.Object.AddComponent<CanvasGroup>();
        Image coin = UiFactory.CreatePanel(card.Object, "CoinIcon", Color.FromHex("#F5C542"), 60);
        ScreenKit.PlaceCentre(coin.RectTransform, -330f, 0f, 130f, 130f);
        feedback.CoinAmount = UiFactory.CreateText(card.Object, "CoinAmount", string.Empty, 52, UiTheme.TextPrimary, TextAnchor.MiddleLeft);
        feedback.CoinAmount.FontStyle = FontStyle.Bold;
        ScreenKit.PlaceCentre(feedback.CoinAmount.RectTransform, 80f, 0f, 620f, 200f);
        return canvas.Object;
    }

    /// <summary>Fills and starts the popup; the balance rises by the amount at once.</summary>
    public void HandleWonCoins(int coinsWon, string text)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "CoinFeedback.HandleWonCoins ({0},{1})", coinsWon, text));
        if (CoinAmount != null)
        {
            CoinAmount.Value = (text ?? string.Empty).Replace("{0}", coinsWon.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        if (CoinAnimator != null)
        {
            CoinAnimator.Enabled = true;
        }

        StartRoutine(E_Show());
        Backend.UpdateCreditStatic(Backend.Credits + coinsWon);
    }

    /// <summary>Removes the popup.</summary>
    public void DeleteObject() => SceneObject.Destroy(Object);

    private IEnumerator E_Show()
    {
        float start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - start < ShowSeconds)
        {
            float t = Time.RealtimeSinceStartup - start;
            if (Panel != null)
            {
                Panel.Alpha = t < 0.2f ? t / 0.2f : t > ShowSeconds - 0.4f ? Math.Max(0f, (ShowSeconds - t) / 0.4f) : 1f;
                float s = t < 0.25f ? 0.8f + (0.2f * Easing.Evaluate(Ease.OutBack, t / 0.25f)) : 1f;
                Panel.Transform.LocalScale = new Vector3(s, s, 1f);
            }

            yield return null;
        }

        DeleteObject();
    }
}
