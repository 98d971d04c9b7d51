/*
 * Runs the rating widget inside a game's scene. Start colours it, hides the close button and
 * writes one randomly picked question in the text of the current region, remembering its category.
 * OpenFeedback and CloseFeedback switch the animator's "Open" flag, and the close button follows
 * by a delayed call. Answer logs the value under the remembered category, then starts the removal
 * and asks the server for a coin amount, which goes to CoinController.
 */
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Social;

/// <summary>One question of the rate-this-game widget, in each market's text.</summary>
[Serializable]
public sealed class FeedbackQuestion
{
    public string Category = string.Empty;
    public string QuestionEN = string.Empty;
    public string QuestionDK = string.Empty;
    public string QuestionFI = string.Empty;
    public string QuestionNO = string.Empty;
    public string QuestionAU = string.Empty;
    public string QuestionAE = string.Empty;
    public string QuestionDE = string.Empty;
}

/// <summary>
/// The rate-this-game widget of a game's scene: one question picked at random in the market's language,
/// sliding open on a tap; an answer is logged, the widget goes, and the server is asked for the coin of
/// a game review. Main thread.
/// </summary>
public sealed class FeedbackController : Component
{
    public Animator? FeedbackAnimator;
    public Text? InfoText;
    public SceneObject? CloseButton;
    public Image? BackgroundImage;
    public Color ThemeColor = Color.White;
    public Color TextColor = Color.Black;
    public List<FeedbackQuestion> questions = new();

    /// <summary>Chooses the question (tests give their own).</summary>
    public static Func<int, int> Pick { get; set; } = n => Random.Shared.Next(n);

    /// <summary>
    /// Stays empty when Start finds no questions; Answer then logs an empty category.
    /// </summary>
    private string _targetCategory = string.Empty;

    public string TargetCategory => _targetCategory;

    public void OpenFeedback()
    {
        FeedbackAnimator?.SetBool("Open", true);
        Invoke(nameof(ShowCloseButton), 0.5f);
    }

    public void CloseFeedback()
    {
        FeedbackAnimator?.SetBool("Open", false);
        // Without this, closing within half a second of opening would let the pending call show
        // the button on a closed widget.
        CancelInvoke(nameof(ShowCloseButton));
        CloseButton?.SetActive(false);
    }

    public void ShowCloseButton() => CloseButton?.SetActive(true);

    public void Answer(int value)
    {
        string scene = Object.Scene?.Name ?? string.Empty;
        Analytics.LogGameFeedback(scene, _targetCategory, value);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GameFeedback {0} {1} {2}", SceneManager.ActiveScene?.Name, _targetCategory, value));
        FeedbackAnimator?.SetTrigger("Remove");
        // The object is switched off only after two seconds, which leaves the "Remove" trigger
        // time to play; the reward request does not wait for it.
        Invoke(nameof(Deactivate), 2f);
        Backend.Post("user/rewardaction", "{\"ActionType\":\"GameReview\"}", (status, body) =>
        {
            if (status != 200 || string.IsNullOrEmpty(body))
            {
                return;
            }

            // The whole body has to be one plain integer, so "5" or " 5 " gives 5 coins, while a
            // JSON object only ends in the warning.
            if (int.TryParse(body.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins))
            {
                // Zero is a valid reply that pays nothing, so it is neither rewarded nor logged.
                if (coins != 0)
                {
                    CoinController.RewardCoins(coins);
                }
            }
            else
            {
                Log.Warning("Game review reward is no number: " + body);
            }
        });
    }

    public void Deactivate() => Object.SetActive(false);

    protected override void Start()
    {
        if (BackgroundImage != null)
        {
            BackgroundImage.Color = ThemeColor;
        }

        if (InfoText != null)
        {
            InfoText.Color = TextColor;
        }

        CloseButton?.SetActive(false);
        if (questions.Count == 0)
        {
            Log.Warning("FeedbackController: no questions; the widget keeps its scene text");
            return;
        }

        // Pick receives the count and must return an index below it: for 3 questions 0, 1 or 2.
        // The return above keeps it from being asked with 0.
        FeedbackQuestion q = questions[Pick(questions.Count)];
        _targetCategory = q.Category;
        const string rate = "<size=30>Rate and earn a coin  </size>\n";
        // A region without a case gives null, and the scene text then stays although the category
        // is already set.
        string? text = Util.GetRegion() switch
        {
            Util.APIRegion.DK => "<size=30>Bedøm og tjen en mønt  </size>\n" + q.QuestionDK,
            Util.APIRegion.NO => rate + q.QuestionNO,
            Util.APIRegion.EN => rate + q.QuestionEN,
            Util.APIRegion.FI => rate + q.QuestionFI,
            Util.APIRegion.AU => rate + q.QuestionAU,
            Util.APIRegion.AE => rate + q.QuestionAE,
            Util.APIRegion.DE => rate + q.QuestionDE,
            _ => null,
        };
        if (text != null && InfoText != null)
        {
            InfoText.Value = text;
        }
    }
}
