using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>Whether a remembered single instance still belongs to a scene the running engine has loaded.</summary>
internal static class LiveInstance
{
    // A new engine (a restart, the next test) leaves the old scene's components alive but unreachable.
    public static bool Is(Component? c) =>
        c is { IsAlive: true } && Engine.HasCurrent && c.Object.Root.Scene is { } s && Engine.Current.Scenes.Loaded.Contains(s);
}
