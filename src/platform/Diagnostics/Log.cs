namespace Marquee.Platform;

public enum LogLevel
{
    /// <summary>Detail for whoever looks into a problem: in the sinks (the log file), on the console only when asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The platform log: three levels, written to the console and to any attached sinks (a log file,
/// a test's capture). Safe to call from any thread; sinks are called under a lock.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>Console output can be silenced (tests, benchmarks) without losing the sinks.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Debug lines reach the console too (MARQUEE_LOG=debug); the sinks always get them.</summary>
    public static bool ConsoleShowsDebug { get; set; } = Environment.GetEnvironmentVariable("MARQUEE_LOG") == "debug";

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex) => Write(LogLevel.Error, ex.ToString());

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (WriteToConsole && (level != LogLevel.Debug || ConsoleShowsDebug))
            {
                TextWriter w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " } + message);
            }

            foreach (Action<LogLevel, string> sink in Sinks)
            {
                sink(level, message);
            }
        }
    }
}
