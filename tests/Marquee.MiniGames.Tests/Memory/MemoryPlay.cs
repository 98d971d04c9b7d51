using System.Numerics;
using Marquee.MiniGames.Memory;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Tests.Memory;

/// <summary>
/// The memory-pairs scene loaded with a settings store of its own (removed afterwards), and a player's
/// moves: wait for the cards to unlock, tap a card where it lies on the screen.
/// </summary>
internal sealed class MemoryPlay : IDisposable
{
    public const string LevelKey = "MemoryPairsLevel";
    public const string ScoreKey = "MemoryPairsScore";

    private readonly TempSettingsStore _settings = new();

    public MemoryPlay(Action<SettingsStore>? stored = null)
    {
        stored?.Invoke(Store);
        Run = new MiniGameRun("MemoryPairs");
    }

    public MiniGameRun Run { get; }

    public SettingsStore Store => _settings.Store;

    public static List<MemoryCard> Cards => MiniGameRun.Find("Cards").Children.Select(o => o.GetComponent<MemoryCard>()!).Where(c => c.Object.ActiveSelf).OrderBy(c => c.Index).ToList();

    public static string LevelText => MiniGameRun.TextOf("Level").Value;

    public static string Score => MiniGameRun.TextOf("Score").Value;

    public static int LivesShown => MiniGameRun.Find("BottomContainer").Children.Count(o => o.ActiveSelf);

    /// <summary>Steps until every card of the level lies face down and can be picked.</summary>
    public void WaitForUnlock() =>
        Run.Until(() => Cards.Count > 0 && Cards.All(c => !c.Locked && !c.Selected && c.Transform.LocalScale == Vector3.One), 30, "the cards to unlock");

    /// <summary>Presses the card where the camera shows it.</summary>
    public void Tap(MemoryCard card)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(card.Transform.Position);
        Run.Tap(new Vector2(s.X, s.Y));
    }

    /// <summary>Turns the two cards and waits until their pick has played out.</summary>
    public void Pick(MemoryCard first, MemoryCard second)
    {
        Tap(first);
        Tap(second);
        Run.Until(() => !first.IsAlive || !first.Object.ActiveSelf || !first.Selected || !MemoryController.IsLevelActive, 5, "the pick to play out");
        Run.Step(30);
    }

    /// <summary>Finds every pair of the level by its face, as a player with a perfect memory would.</summary>
    public void ClearLevel()
    {
        WaitForUnlock();
        foreach (IGrouping<string, MemoryCard> pair in Cards.Where(c => c.CardType != MemoryCard.JokerType).GroupBy(c => c.CardType).ToList())
        {
            Run.Until(() => pair.All(c => !c.Locked), 10, "the pair to stop swapping");
            Pick(pair.First(), pair.Last());
        }

        Run.Until(() => MiniGameRun.Find("NextContainer").ActiveSelf, 20, "the level-completed panel");
    }

    /// <summary>Misses until the lives are gone and the game is reported.</summary>
    public void LoseGame()
    {
        WaitForUnlock();
        for (int miss = 0; miss < 3 && MemoryController.IsLevelActive; miss++)
        {
            MemoryCard? a = null;
            MemoryCard? b = null;
            Run.Until(
                () =>
                {
                    List<MemoryCard> free = Cards.Where(c => !c.Locked && !c.Selected && c.CardType != MemoryCard.JokerType).ToList();
                    a = free.FirstOrDefault();
                    b = free.FirstOrDefault(c => a != null && c.CardType != a.CardType);
                    return b != null;
                },
                10,
                "two different free cards");
            Pick(a!, b!);
        }

        Run.Until(() => Run.Saves.Count > 0, 10, "the end of the game");
    }

    public void Dispose()
    {
        Run.Dispose();
        _settings.Dispose();
    }
}
