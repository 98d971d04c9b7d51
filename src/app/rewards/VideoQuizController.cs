using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.Rewards;

/// <summary>
/// The trailer quiz. Stand-in: only the flag and the back call the navigator uses; the quiz itself
/// replaces this file. Main thread.
/// </summary>
public partial class VideoQuizController : Component
{
    /// <summary>True from the moment a trailer quiz opens until it is left or closed.</summary>
    public static bool IsAnyActive;

    /// <summary>Leaves the active quiz for the home screen (the stand-in has no front page or video).</summary>
    public static void GoBackStatic()
    {
        IsAnyActive = false;
        CanvasController.GotoStatic("ReadyToPlay");
    }
}
