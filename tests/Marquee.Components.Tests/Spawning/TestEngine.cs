using Marquee.Platform;

namespace Marquee.Components.Tests.Spawning;

/// <summary>A headless engine with a manual clock that records the log, for component tests without a network.</summary>
internal sealed class TestEngine : IDisposable
{
    private readonly Action<LogLevel, string> sink;

    public TestEngine()
    {
        Log.WriteToConsole = false;
        sink = (level, text) => Logs.Add((level, text));
        Log.AddSink(sink);
    }

    public Engine Engine { get; } = new(new ManualClock());

    public List<(LogLevel Level, string Text)> Logs { get; } = [];

    public bool Logged(LogLevel level, string text) => Logs.Exists(l => l.Level == level && l.Text == text);

    public void Dispose() => Log.RemoveSink(sink);
}
