using System.Globalization;
using System.Text;

namespace Marquee.Platform;

/// <summary>
/// A log sink that appends every log line, with time and level, to a text file. Attach once at start-up;
/// dispose to detach and close. Called by <see cref="Log"/> under its lock, so writes never interleave.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Action<LogLevel, string> _sink;
    private bool _disposed;

    private LogFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        _sink = Write;
    }

    public string Path { get; }

    /// <summary>Opens (appending) the file and attaches it to the log.</summary>
    public static LogFile Attach(string path)
    {
        var file = new LogFile(path);
        Log.AddSink(file._sink);
        return file;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Log.RemoveSink(_sink);
        _disposed = true;
        _writer.Dispose();
    }

    private void Write(LogLevel level, string message)
    {
        if (_disposed)
        {
            return;
        }

        _writer.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level.ToString().ToUpperInvariant() + " " + message);
    }
}
