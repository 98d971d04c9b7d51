using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.Device;

namespace Marquee.App;

/// <summary>
/// How links reach the app on the desktop: "--link URL" on the command line, and a second start of the
/// program, which hands its link (or none) to the app already running on the same data folder and ends.
/// Either way the link becomes the pending deep link, followed once the player is logged in.
/// </summary>
public static class DesktopLinks
{
    private static LinkHandOver? _listener;

    /// <summary>The value of "--link" among the program's arguments; none without it.</summary>
    public static string? LinkOption(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int i = args.ToList().IndexOf("--link");
        if (i < 0)
        {
            return null;
        }

        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException("--link needs a link, e.g. --link marquee://open/app/wallet");
        }

        return args[i + 1];
    }

    /// <summary>True when an app already runs on this data folder and took the link: this start then ends.</summary>
    public static bool HandOverToRunningApp(string? link) =>
        LinkHandOver.TryHandOver(LinkHandOver.SocketPath(DataFolders.Persistent), link);

    /// <summary>Becomes the running app: later starts hand their links here; the own link is held for after the login.</summary>
    public static void Listen(string? link)
    {
        _listener?.Dispose();
        string path = LinkHandOver.SocketPath(DataFolders.Persistent);
        _listener = LinkHandOver.Listen(path, Follow);
        if (_listener != null)
        {
            Log.Info("Links of later starts arrive on " + path);
        }

        if (link != null)
        {
            Backend.OnDeeplink(link);
        }
    }

    /// <summary>Stops listening (the program's end).</summary>
    public static void Stop()
    {
        _listener?.Dispose();
        _listener = null;
    }

    private static void Follow(string? link)
    {
        if (link == null)
        {
            Log.Info("The program was started again; this app keeps running");
            return;
        }

        Backend.OnDeeplink(link);
    }
}
