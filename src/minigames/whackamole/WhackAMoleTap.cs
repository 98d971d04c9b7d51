using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.WhackAMole;

/// <summary>
/// Hands a tap on the board to what lies under it: a target before the background, nothing when the tap
/// lands on UI in front of the board (its buttons and screens; the game centre's screens lie behind it). Main thread only.
/// </summary>
public static class WhackAMoleTap
{
    public static void Dispatch(Vector2 screen, Component board)
    {
        if (GameCamera.Of(board) is not { } camera || UiInFront.IsPointOver(screen, camera))
        {
            return;
        }

        Vector3 world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        WhackAMoleHitPlane? plane = null;
        foreach (Collider2D c in Physics2D.OverlapPointAll(new Vector2(world.X, world.Y)))
        {
            if (c.GetComponent<WhackAMoleHitObject>() is { } target)
            {
                target.Tap();
                return;
            }

            plane ??= c.GetComponent<WhackAMoleHitPlane>();
        }

        plane?.Tap();
    }
}
