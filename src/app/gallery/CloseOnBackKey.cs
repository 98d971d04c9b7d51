using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Gallery;

/// <summary>
/// Closes the program on the back key (Escape) in the stand-alone scenes (the widget gallery, the engine
/// demo), which have no screen to go back to. Plain scene component; main thread only.
/// </summary>
public sealed class CloseOnBackKey : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        Log.Info("Back key: closing " + Object.Scene?.Name);
        CloseProgram();
    }

    /// <summary>Ends the program's frame loop, in the window or headless.</summary>
    public static void CloseProgram()
    {
        switch (Engine.Current.Backend)
        {
            case HeadlessHost headless:
                headless.ShouldClose = true;
                break;
            case Platform.Raylib.RaylibBackend window:
                window.CloseRequested = true;
                break;
        }
    }
}
