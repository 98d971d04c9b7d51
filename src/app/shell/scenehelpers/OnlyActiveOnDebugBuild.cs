using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>Keeps its object only in debug builds.</summary>
public sealed class OnlyActiveOnDebugBuild : Component
{
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    protected override void Start() => Object.SetActive(IsDebugBuild);
}
