using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Bundles;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.Tests;

/// <summary>
/// One mini-game bundle built from the committed content folder, loaded headless as the game centre
/// loads it, with a host that records what the bridge reports. Taps go through the real input.
/// </summary>
internal sealed class MiniGameRun : IDisposable
{
    private readonly AssetBundle _bundle;

    /// <param name="folder">A bundle folder in place of the committed one (a test's altered copy).</param>
    public MiniGameRun(string sceneName, string? folder = null)
    {
        World = new TestWorld();
        UiSystem.Install(World.Engine);
        folder ??= Path.Combine(ContentFolder.Path, "minigames", sceneName.ToLowerInvariant());
        _bundle = AssetBundle.LoadFromBytes(BundleBuilder.FromFolder(folder, sceneName.ToLowerInvariant(), 1, "Assets/Games/" + sceneName + "/").Build());
        GC_Bridge.OnSaveGameSession += (scene, seconds, score) => Saves.Add((scene, seconds, score));
        GC_Bridge.OnQuitGame += () => Quits++;
        GC_Bridge.OnRestartGame += () => Restarts++;
        _bundle.LoadScene(sceneName);
        World.Step(2);
    }

    public TestWorld World { get; }

    public List<(string Scene, int Seconds, int Score)> Saves { get; } = new();

    public int Quits { get; private set; }

    public int Restarts { get; private set; }

    /// <summary>The first object of that name in the loaded scenes, active or not.</summary>
    public static SceneObject Find(string name) =>
        Engine.Current.Scenes.Loaded.SelectMany(s => s.RootObjects).Select(r => r.Name == name ? r : r.FindDeep(name)).FirstOrDefault(o => o != null)
        ?? throw new InvalidOperationException(name + " is not in the scene");

    public static Text TextOf(string name) => Find(name).GetComponent<Text>() ?? throw new InvalidOperationException(name + " has no text");

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Presses and releases the primary pointer on the middle of a UI element.</summary>
    public void Tap(string name)
    {
        Rect r = Find(name).GetComponent<RectTransform>()!.ScreenRect;
        Tap(r.Center);
    }

    public void Tap(Vector2 screen)
    {
        Input.Simulator.PointerDown(screen);
        Step();
        Input.Simulator.PointerUp(screen);
        Step();
    }

    /// <summary>Steps until the condition holds, at most the given game seconds at 60 frames a second.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && !condition(); i++)
        {
            Step();
        }

        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>The host's answer to the saved session.</summary>
    public void Answer(long pointsFromGoal, long best, long prizeProgress = 10)
    {
        GC_Bridge.GameOver?.Invoke(new GC_Bridge.GameSessionResponse { pointsScored = Saves[^1].Score, pointsFromGoal = pointsFromGoal, prizeProgress = prizeProgress }, best);
        Step();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _bundle.Unload(true);
        World.Dispose();
    }
}
