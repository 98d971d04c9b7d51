using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.Social;

/// <summary>Friends. For now only the opening that a renewed login repeats while the list shows. Main thread.</summary>
public partial class FriendsController : Component
{
    /// <summary>Opens the friends list; the stand-in opens its screen only.</summary>
    public static void OpenStatic() => CanvasController.GotoStatic("MenuFriends");
}
