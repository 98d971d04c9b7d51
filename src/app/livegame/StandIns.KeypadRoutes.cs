using System.Collections;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.Platform;

// Stand-ins for the keypad's other routes and the services the live game calls in features that are
// built elsewhere. Each is a part of that feature's own class, so the feature replaces it by deleting
// this part when it lands.
namespace Marquee.App.GameCenter
{
    public partial class EnterGameCenter
    {
        /// <summary>Opens the game-centre game whose login entry has exactly this code; false with no list or no match.</summary>
        public static bool TryOpenGameWithCode(string gameCode)
        {
            if (GamesWithCode == null)
            {
                return false;
            }

            foreach (object? o in GamesWithCode)
            {
                if (o is Dictionary<string, object?> d && d.TryGetValue("code", out object? c) && c as string == gameCode)
                {
                    string? type = d.TryGetValue("gameType", out object? t) ? t as string : null;
                    Log.Info("Entering GameCenter");
                    Log.Info("GameCenter game " + type + " starts with its code (stand-in: the game centre opens)");
                    CanvasController.GotoStatic(CanvasController.GameCenterScreen);
                    return true;
                }
            }

            return false;
        }
    }
}

namespace Marquee.App.Rewards
{
    public partial class VideoQuizController
    {
        /// <summary>Launch codes of loaded trailer quizzes (filled by the quiz when it lands; none here).</summary>
        public static Func<string, bool>? QuizCodeLookup { get; set; }

        /// <summary>True when a trailer quiz took the code and opened.</summary>
        public static bool TryOpenQuizWithCodeStatic(string code) => QuizCodeLookup?.Invoke(code) == true;
    }

    /// <summary>
    /// Coins (stand-in): the award the live game pays for "addCredits". Logs and counts the award; the coin
    /// feedback animation comes with the coin feature.
    /// </summary>
    public partial class CoinController : Component
    {
        public static CoinController? instance;

        public string Loc_YouReceivedCoins = "You received {0} coins!";

        public string Loc_YouReceivedOneCoin = "You received {0} coin!";

        /// <summary>Every award paid since start (tests read it).</summary>
        public static List<int> Awards { get; } = new();

        /// <summary>Raised with each award (the text shown and the amount).</summary>
        public static event Action<string, int>? Rewarded;

        public static void RewardCoins(int coinsAwarded)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "RewardCoins {0}", coinsAwarded));
            if (instance == null || !instance.IsAlive)
            {
                Log.Error("Trying to run RewardCoins before instance is ready!");
                return;
            }

            Awards.Add(coinsAwarded);
            string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, coinsAwarded < 2 ? instance.Loc_YouReceivedOneCoin : instance.Loc_YouReceivedCoins, coinsAwarded);
            CanvasController.ShowToast(text);
            Rewarded?.Invoke(text, coinsAwarded);
        }

        protected override void Awake() => instance = this;
    }
}

namespace Marquee.App.LiveGame
{
    public partial class ARGameController
    {
        /// <summary>Starts the AR game whose login entry has this code; false when none has (stand-in: AR games come with the AR host).</summary>
        public static bool TryInstantiateGame(string code, GameController.GameLoadedDelegate? callback)
        {
            if (ARGames == null)
            {
                return false;
            }

            foreach (object? o in ARGames)
            {
                if (o is Dictionary<string, object?> d && d.TryGetValue("code", out object? c) && c as string == code)
                {
                    Log.Info("ARGameController: AR game " + (d.TryGetValue("gameType", out object? t) ? t : null) + " needs the AR host, which this build lacks");
                    CanvasController.ErrorStatic("Spillet virker desværre ikke på denne enhed!", GameController.GotoReadyToPlay);
                    callback?.Invoke(false);
                    return true;
                }
            }

            return false;
        }

        /// <summary>The AR start-up (stand-in: a desktop has no AR tracking, so it reports failure).</summary>
        public static IEnumerator E_InitARSubsystem(Action<bool> done)
        {
            ArgumentNullException.ThrowIfNull(done);
            yield return null;
            done(false);
        }
    }
}
