using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>A navigation button's action list, bound in the scene; it does nothing of its own.</summary>
public sealed class NavigationEvents : Component
{
    public EventList OnClickEvent = new();
}
