using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>Runs an action each time its screen object is enabled (the home screen returns the bar to the main menu).</summary>
public class ScreenEnableHook : Component
{
    public Action? Run;

    protected override void OnEnable() => Run?.Invoke();
}
