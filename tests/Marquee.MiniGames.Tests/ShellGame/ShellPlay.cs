using System.Numerics;
using Marquee.MiniGames.ShellGame;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Tests.ShellGame;

/// <summary>
/// The shell-game scene loaded with a settings store of its own (removed afterwards), and a player's
/// eyes and hands: the tubs on the table, which of them showed a ticket, a tap on a tub where the
/// camera shows it.
/// </summary>
internal sealed class ShellPlay : IDisposable
{
    public const string LevelKey = "ShellGame_Level";
    public const string SelectedKey = "ShellGame_LevelSelected";

    private readonly TempSettingsStore _settings = new();

    public ShellPlay(int? unlocked = null, int? selected = null)
    {
        if (unlocked is { } u)
        {
            Store.SetInt(LevelKey, u);
        }

        if (selected is { } s)
        {
            Store.SetInt(SelectedKey, s);
        }

        Run = new MiniGameRun("ShellGame");
    }

    public MiniGameRun Run { get; }

    public SettingsStore Store => _settings.Store;

    public (int Unlocked, int Selected) Stored => (Store.GetInt(LevelKey, -1), Store.GetInt(SelectedKey, -1));

    /// <summary>The tubs on the table, left to right.</summary>
    public static List<ShuffleObject> Tubs =>
        Enumerable.Range(1, 5).SelectMany(k => MiniGameRun.Find("Place" + k).Children).Select(o => o.GetComponent<ShuffleObject>()).OfType<ShuffleObject>()
            .OrderBy(t => t.Transform.Position.X).ToList();

    /// <summary>The tubs the player saw a ticket under.</summary>
    public static List<ShuffleObject> WithTicket => Tubs.Where(t => t.Object.FindDeep("Ticket")!.ActiveSelf).ToList();

    public static bool IsOpen(ShuffleObject tub) => tub.Object.FindDeep("Cup")!.GetComponent<ShuffleCover>()!.IsRaised;

    public static bool TimerShown => MiniGameRun.Find("Timer").ActiveSelf;

    public static float TimerFill => MiniGameRun.Find("Timer").GetComponent<Image>()!.FillAmount;

    public static string Score => MiniGameRun.TextOf("Score").Value;

    /// <summary>The game's camera the player looks through (the chosen level's).</summary>
    public static Camera GameCamera => new[] { "Camera3", "Camera4", "Camera5" }.Select(MiniGameRun.Find).Single(o => o.ActiveSelf).GetComponent<Camera>()!;

    public static Vector2 ScreenPoint(ShuffleObject tub)
    {
        Vector3 s = GameCamera.WorldToScreenPoint(tub.Transform.Position + new Vector3(0, 1.2f, 0));
        return new Vector2(s.X, s.Y);
    }

    public void Start() => Run.Tap("StartButton");

    /// <summary>Steps until the timer shows: the swaps are over and the player may pick.</summary>
    public void WaitForPicking(float seconds = 60) => Run.Until(() => TimerShown, seconds, "the answer timer");

    public void Tap(ShuffleObject tub) => Run.Tap(ScreenPoint(tub));

    /// <summary>Steps until the game is reported to the host.</summary>
    public void WaitForReport() => Run.Until(() => Run.Saves.Count > 0, 20, "the game to be reported");

    public void Dispose()
    {
        Run.Dispose();
        _settings.Dispose();
    }
}
