using System.Numerics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Whether a screen point lies on UI drawn in front of a game's world camera (the game's own bar and
/// screens, the host's popups). The host's screens behind a loaded game are not in front of it, so they
/// do not take the game's taps. Main thread only.
/// </summary>
public static class UiInFront
{
    private static readonly List<RaycastResult> Hits = new();

    public static bool IsPointOver(Vector2 screen, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Hits.Clear();
        EventSystem.Current.RaycastAll(screen, Hits);
        bool inFront = false;
        foreach (RaycastResult hit in Hits)
        {
            inFront |= hit.Canvas.DrawOrder > camera.DrawOrder;
        }

        Hits.Clear();
        return inFront;
    }
}
