/*
 * Gives a test an engine that moves only when Step is called, with static state cleared on both
 * sides: the constructor resets the renderer and the mini-game statics before use, and Dispose
 * resets them again for the next test.
 */
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.Tests;

/// <summary>A fresh headless engine with a manual clock for one test, the mini-game types allowed and the log recorded.</summary>
internal sealed class TestWorld : IDisposable
{
    /// <summary>
    /// Kept in a field because RemoveSink has to be given the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public TestWorld()
    {
        Renderer.Reset(null);
        Host = new HeadlessHost();
        SceneTypeRegistry.AllowAssembly(typeof(GC_Bridge).Assembly);
        SettingsAssets.Register();
        GC_Bridge.ResetStatics();
        GC_GameManager.ResetStatics();
        Marquee.MiniGames.Levels.LevelController.ResetStatics();
        _sink = (level, message) =>
        {
            lock (Logged)
            {
                Logged.Add((level, message));
            }
        };
        Log.AddSink(_sink);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public List<(LogLevel Level, string Message)> Logged { get; } = new();

    public int Warnings(string startsWith) => Logged.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith(startsWith, StringComparison.Ordinal));

    /// <summary>
    /// At the default step 60 frames make one second of game time, the ratio the tests' frame
    /// counts are built on.
    /// </summary>
    public void Step(int frames = 1, float dt = 1f / 60f) => Host.StepFrames(frames, dt);

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        GC_Bridge.ResetStatics();
        GC_GameManager.ResetStatics();
        Marquee.MiniGames.Levels.LevelController.ResetStatics();
        Renderer.Reset(null);
    }
}
