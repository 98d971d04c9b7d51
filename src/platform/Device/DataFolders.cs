namespace Marquee.Platform.Device;

/// <summary>
/// Where the app keeps what survives a restart (settings, caches, saved cards) and scratch files.
/// The root is configurable so tests and several app instances never share a folder.
/// Static state; set the root once at start-up (main thread) before anything reads it.
/// </summary>
public static class DataFolders
{
    private static readonly object Gate = new();
    private static string? _root;

    /// <summary>The folder under which <see cref="Persistent"/> and <see cref="Temp"/> live.</summary>
    public static string Root
    {
        get
        {
            lock (Gate)
            {
                return _root ??= DefaultRoot();
            }
        }
    }

    /// <summary>Data that must survive a restart of the app.</summary>
    public static string Persistent => Ensure(Path.Combine(Root, "data"));

    /// <summary>Scratch files; may be removed between runs.</summary>
    public static string Temp => Ensure(Path.Combine(Root, "temp"));

    /// <summary>Points both folders at a new root (a test's temp dir, a second app instance).</summary>
    public static void SetRoot(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        lock (Gate)
        {
            _root = Path.GetFullPath(root);
        }
    }

    /// <summary>Back to the default root under the user's local application data.</summary>
    public static void ResetRoot()
    {
        lock (Gate)
        {
            _root = null;
        }
    }

    private static string DefaultRoot()
    {
        string? fromEnv = Environment.GetEnvironmentVariable("MARQUEE_DATA_ROOT");
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.GetTempPath();
        }

        return Path.Combine(local, "Marquee");
    }

    private static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }
}
