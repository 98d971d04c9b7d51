using System.Diagnostics;
using System.Numerics;
using Marquee.MiniGames.BalloonPush;
using Marquee.MiniGames.Breakout;
using Marquee.MiniGames.Kit;
using Marquee.MiniGames.Levels;
using Marquee.MiniGames.PopcornFlipper;
using Marquee.MiniGames.RhythmTap;
using Marquee.MiniGames.SequenceWhackAMole;
using Marquee.MiniGames.ShellGame;
using Marquee.MiniGames.TwoLaneRunner;
using Marquee.MiniGames.WhackAMole;
using Marquee.Platform;
using Marquee.Platform.Bundles;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

// Headless frame cost of each physics mini-game in steady play: its bundle built from content/minigames,
// started from its start button, played by a small script, then timed and its allocations counted.
// One line per game. Not a test; CI never runs it.
const int Warmup = 600;
const int Measured = 1800;
Log.WriteToConsole = false;

string content = FindContent();

// Games that keep progress write it here, not into the user's settings.
string settingsFolder = Path.Combine(Path.GetTempPath(), "marquee-bench-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
Directory.CreateDirectory(settingsFolder);
Marquee.Platform.Device.SettingsStore.Default = new Marquee.Platform.Device.SettingsStore(Path.Combine(settingsFolder, "settings.json"));
foreach ((string name, Action<int> play) in new (string, Action<int>)[]
{
    ("BrickBreaker", PlayBreakout),
    ("PopcornFlipper", PlayPopcorn),
    ("BalloonPush", PlayBalloon),
    ("WhackAMole", PlayWhackAMole),
    ("MemoryPairs", _ => { }),
    ("MatchThree", PlayMatchThree),
    ("OfflineQuiz", PlayQuiz),
    ("SequenceWhackAMole", PlaySequenceWhackAMole),
    ("ShellGame", _ => { }),
    ("TwoLaneRunner", _ => { }),
    ("RhythmTap", PlayRhythmTap),
    ("WordSearch", PlayWordSearch),
})
{
    Renderer.Reset(null);
    var host = new HeadlessHost();
    UiSystem.Install(host.Engine);
    SceneTypeRegistry.AllowAssembly(typeof(GC_Bridge).Assembly);
    SettingsAssets.Register();
    GC_Bridge.ResetStatics();
    GC_GameManager.ResetStatics();
    LevelController.ResetStatics();
    if (name == "ShellGame")
    {
        // The hardest level (five tubs, tricks and double swaps), unlocked and chosen.
        Marquee.Platform.Device.SettingsStore.Default.SetInt("ShellGame_Level", 10);
        Marquee.Platform.Device.SettingsStore.Default.SetInt("ShellGame_LevelSelected", 10);
    }

    string type = name.ToLowerInvariant();
    AssetBundle bundle = AssetBundle.LoadFromBytes(BundleBuilder.FromFolder(Path.Combine(content, "minigames", type), type, 1, "Assets/Games/" + name + "/").Build());
    bundle.LoadScene(name);
    host.StepFrames(2);
    if (name == "BalloonPush")
    {
        // Gates only: their gap is in the middle, where the balloon stays, so play never ends.
        BallonPushController.instance!.Sections.RemoveAll(s => s.SectionObject?.Name != "Gate");
    }

    if (name == "ShellGame")
    {
        // Swaps that go on for the whole run: steady play is the shuffling.
        ShuffleController.instance!.levels.ForEach(l => l.Moves = 100_000);
    }

    if (name == "TwoLaneRunner")
    {
        // Sections without barriers only, so the run never ends; the coins in the figure's lane are picked up.
        TwoLaneRunnerController runner = TwoLaneRunnerController.instance!;
        runner.sections.RemoveAll(s => s.FindDeep("Barrier") != null);
        runner.sectionQueueList.Clear();
        foreach (SceneObject section in runner.activeSectionList)
        {
            foreach (SceneObject part in section.Children.Where(p => p.Tag == "Enemy").ToList())
            {
                part.SetActive(false);
            }
        }
    }

    if (name == "WordSearch")
    {
        // Rounds without end: each word is traced, then the next asked for.
        Marquee.MiniGames.WordSearch.FindWordController.instance!.UseRounds = false;
    }

    SceneObject.FindObjectOfType<GC_GameManager>()!.StartGame();
    int frame = 0;
    for (; frame < Warmup; frame++)
    {
        play(frame);
        host.Step();
    }

    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    long before = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < Measured; i++, frame++)
    {
        play(frame);
        host.Step();
    }

    watch.Stop();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{name}: {watch.Elapsed.TotalMilliseconds / Measured:0.000} ms/frame, {(double)allocated / Measured:0} B/frame over {Measured} frames of play ({host.Renderer.TotalDrawCalls} draw calls in all)");
    if (name == "TwoLaneRunner" && TwoLaneRunnerController.GameEnded)
    {
        Console.WriteLine("TwoLaneRunner: the run ended during the measurement");
    }

    bundle.Unload(true);
}

Marquee.Platform.Device.SettingsStore.ResetDefault();
Directory.Delete(settingsFolder, true);

// Brick breaker: launched once, the paddle kept under the lowest ball.
static void PlayBreakout(int frame)
{
    if (frame == 1)
    {
        Input.Simulator.PointerDown(new Vector2(270, 700));
    }

    // Found once: the script's own look-ups should not count as the game's allocations.
    Cache.Rules ??= SceneObject.FindObjectOfType<BreakoutManager>();
    Cache.Paddle ??= SceneObject.FindObjectOfType<PaddlePlayerController>();
    BallController? low = null;
    IReadOnlyList<BallController> balls = Cache.Rules!.ballRuntimeSet!.Set;
    for (int i = 0; i < balls.Count; i++)
    {
        if (low == null || balls[i].Transform.Position.Y < low.Transform.Position.Y)
        {
            low = balls[i];
        }
    }

    if (low != null && Cache.Paddle is { } paddle)
    {
        paddle.Transform.Position = paddle.Transform.Position with { X = low.Transform.Position.X };
    }
}

// Popcorn flipper: a tap every 52 frames holds the kernel level, the walls' gaps are put at its height.
static void PlayPopcorn(int frame)
{
    if (frame % 52 == 0)
    {
        Input.Simulator.PointerDown(new Vector2(270, 800));
    }
    else if (frame % 52 == 1)
    {
        Input.Simulator.PointerUp(new Vector2(270, 800));
    }

    Cache.Kernel ??= SceneObject.FindObjectOfType<PopcornFlipperPlayer>();
    Cache.Walls ??= PopcornFlipperController.instance!.WallContainer;
    if (Cache.Kernel is { IsAlive: true } kernel && Cache.Walls is { } walls)
    {
        for (int i = 0; i < walls.ChildCount; i++)
        {
            Transform wall = walls.GetChild(i).Transform;
            wall.Position = wall.Position with { Y = kernel.Transform.Position.Y };
        }
    }
}

// Balloon push: no input; the balloon rides through the gates' middle gaps.
static void PlayBalloon(int frame)
{
}

// Whack-a-mole: the first happy mole fully up is tapped (press one frame, release the next).
static void PlayWhackAMole(int frame)
{
    if (Input.GetMouseButton(0))
    {
        Input.Simulator.PointerUp(Cache.TapAt);
        return;
    }

    Cache.Moles ??= SceneObject.FindObjectsOfType<WhackAMoleHitObject>();
    foreach (WhackAMoleHitObject mole in Cache.Moles)
    {
        if (mole.itemIsActive && mole.correctHit && !mole.itemHit)
        {
            Vector3 s = Camera.Main!.WorldToScreenPoint(mole.Transform.Position);
            Cache.TapAt = new Vector2(s.X, s.Y);
            Input.Simulator.PointerDown(Cache.TapAt);
            return;
        }
    }
}

// Sequence whack-a-mole: the first mole or plus mole up in a hole is tapped (press one frame, release the next).
static void PlaySequenceWhackAMole(int frame)
{
    if (Input.GetMouseButton(0))
    {
        Input.Simulator.PointerUp(Cache.TapAt);
        return;
    }

    Cache.Spawner ??= WhackAMole_Spawner.instance;
    foreach (Transform point in Cache.Spawner!.spawnPoints)
    {
        if (point.GetComponent<WhackAMole_Hole>()?.Hitable is { IsAlive: true, CanBeHit: true } t && t is not WhackAMole_BadHittable)
        {
            Vector3 s = Camera.Main!.WorldToScreenPoint(t.col!.Transform.Position);
            Cache.TapAt = new Vector2(s.X, s.Y);
            Input.Simulator.PointerDown(Cache.TapAt);
            return;
        }
    }
}

// Match-three: every 60 frames a swap is dragged from a middle item to its right neighbour.
static void PlayMatchThree(int frame)
{
    if (Cache.SwapFrom == default)
    {
        Cache.SwapFrom = new Vector2(230, 510);
    }

    int f = frame % 60;
    if (f == 0)
    {
        Input.Simulator.PointerDown(Cache.SwapFrom);
    }
    else if (f <= 10)
    {
        Input.Simulator.PointerMove(Cache.SwapFrom + new Vector2(8 * f, 0));
    }
    else if (f == 11)
    {
        Input.Simulator.PointerUp(Cache.SwapFrom + new Vector2(80, 0));
    }
}

// Offline quiz: each question answered (correctly or not) two seconds into its countdown, each result screen
// left at once; the wrong answers make it go round the same question, so play never ends.
static void PlayQuiz(int frame)
{
    Cache.Quiz ??= SceneObject.FindObjectOfType<Marquee.MiniGames.OfflineQuiz.QuizController>();
    if (Cache.Quiz is not { } quiz)
    {
        return;
    }

    if (quiz.IsCountingDown && frame % 120 == 0)
    {
        quiz.WrongAnswer();
    }

    if (quiz.waitForInput && frame % 60 == 0)
    {
        quiz.TryAgain();
    }
}

// Rhythm tap: a finger per lane goes down as soon as an unused note is in its pad; a tap is let go the
// next frame, a slide held until it is used up. Nothing is missed, so play never ends.
static void PlayRhythmTap(int frame)
{
    if (Cache.Zones == null)
    {
        Cache.Zones = new GC_GuitarHero_Trigger[4];
        Cache.Pads = new Vector2[4];
        Cache.Held = new bool[4];
        foreach (GC_GuitarHero_Trigger zone in SceneObject.FindObjectsOfType<GC_GuitarHero_Trigger>())
        {
            int lane = zone.Object.Name[^1] - '0';
            Cache.Zones[lane] = zone;
            Vector3 s = Camera.Main!.WorldToScreenPoint(zone.Transform.Position);
            Cache.Pads[lane] = new Vector2(s.X, s.Y);
        }
    }

    for (int lane = 0; lane < Cache.Zones.Length; lane++)
    {
        GC_GuitarHero_Note? note = Cache.Zones[lane].hitableNote;
        bool live = note is { IsAlive: true };
        if (Cache.Held![lane])
        {
            if (!live || note is not GC_GuitarHero_NoteSlide)
            {
                Input.Simulator.PointerUp(Cache.Pads![lane], lane + 1);
                Cache.Held[lane] = false;
            }
        }
        else if (live && !note!.IsUsed)
        {
            Input.Simulator.PointerDown(Cache.Pads![lane], lane + 1);
            Cache.Held[lane] = true;
        }
    }
}

// Word search: the word slid over one tile every 6 frames, half a second after it shows; then the next word.
static void PlayWordSearch(int frame)
{
    var game = Marquee.MiniGames.WordSearch.FindWordController.instance!;
    if (!game.isSearchingForWord)
    {
        Cache.Traced = -1;
        if (game.NextRoundButton is { ActiveSelf: true })
        {
            game.NextRound();
            Cache.RoundFrame = frame;
        }

        return;
    }

    int since = frame - Cache.RoundFrame;
    if (since < 30 || since % 6 != 0)
    {
        return;
    }

    int next = Cache.Traced + 1;
    if (next >= game.correctLetters.Count)
    {
        Input.Simulator.PointerUp(Cache.TapAt);
        return;
    }

    Cache.TapAt = game.correctLetters[next].TargetObject!.GetComponent<RectTransform>()!.ScreenRect.Center;
    if (next == 0)
    {
        Input.Simulator.PointerDown(Cache.TapAt);
    }
    else
    {
        Input.Simulator.PointerMove(Cache.TapAt);
    }

    Cache.Traced = next;
}

static string FindContent()
{
    for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Marquee.slnx")))
        {
            return Path.Combine(d.FullName, "content");
        }
    }

    throw new InvalidOperationException("repository root not found");
}

/// <summary>What the play scripts find once per game.</summary>
internal static class Cache
{
    public static BreakoutManager? Rules;
    public static PaddlePlayerController? Paddle;
    public static PopcornFlipperPlayer? Kernel;
    public static SceneObject? Walls;
    public static WhackAMoleHitObject[]? Moles;
    public static WhackAMole_Spawner? Spawner;
    public static Vector2 TapAt;
    public static Vector2 SwapFrom;
    public static Marquee.MiniGames.OfflineQuiz.QuizController? Quiz;
    public static GC_GuitarHero_Trigger[]? Zones;
    public static Vector2[]? Pads;
    public static bool[]? Held;
    public static int Traced = -1;
    public static int RoundFrame;
}
