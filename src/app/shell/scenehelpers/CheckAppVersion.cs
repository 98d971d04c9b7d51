using Marquee.App.BackendClient;
using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>
/// When its scene starts, compares the app's version with <see cref="TargetVersion"/> as dotted numbers:
/// an older app raises <see cref="onVersionNotSupported"/>, otherwise <see cref="onVersionSupported"/>.
/// A version text that is not two to four dotted numbers raises neither and logs the error.
/// </summary>
public sealed class CheckAppVersion : Component
{
    public string TargetVersion = string.Empty;
    public EventList onVersionSupported = new();
    public EventList onVersionNotSupported = new();

    /// <summary>The version compared with; the app's own by default (tests set another).</summary>
    public static Func<string> AppVersion { get; set; } = () => Backend.AppVersion;

    protected override void Start()
    {
        if (!Version.TryParse(AppVersion(), out Version? app) || !Version.TryParse(TargetVersion, out Version? target))
        {
            Log.Error("CheckAppVersion: versions must be two to four dotted numbers: app " + AppVersion() + ", target " + TargetVersion);
            return;
        }

        (app < target ? onVersionNotSupported : onVersionSupported).Invoke();
    }
}
