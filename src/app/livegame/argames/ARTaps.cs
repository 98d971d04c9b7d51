using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using PhysicsQueries = Marquee.Platform.Physics.Physics;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// Taps on objects of an AR game's world: a finger lifted this frame close to where it went down (a drag
/// looks around instead), whose press no UI control took (a button), and whose ray from the main camera
/// hits the object's collider first. Main thread.
/// </summary>
public static class ARTaps
{
    /// <summary>Farthest a finger may move between down and up and still tap, in pixels.</summary>
    public const float MaxTapMove = 16f;

    private static readonly HashSet<int> UiPresses = new();
    private static int _frame = -1;
    private static Collider? _hit;

    /// <summary>The collider tapped this frame, if any (one ray per frame, shared by every tappable).</summary>
    public static Collider? TappedThisFrame()
    {
        if (_frame == Time.FrameCount)
        {
            return _hit;
        }

        _frame = Time.FrameCount;
        _hit = null;
        foreach (Touch t in Input.Touches)
        {
            if (t.Phase == TouchPhase.Began)
            {
                bool ui = EventSystem.Current.Pointers.TryGetValue(t.FingerId, out PointerEventData? d) && d.PointerPress != null;
                if (ui)
                {
                    UiPresses.Add(t.FingerId);
                }
                else
                {
                    UiPresses.Remove(t.FingerId);
                }
            }

            if (t.Phase != TouchPhase.Ended || UiPresses.Remove(t.FingerId) || Vector2.Distance(t.Position, t.PressPosition) > MaxTapMove || Camera.Main is not { } cam)
            {
                continue;
            }

            if (PhysicsQueries.Raycast(cam.ScreenPointToRay(t.Position), out RaycastHit hit, 50f))
            {
                _hit = hit.Collider;
                break;
            }
        }

        return _hit;
    }

    /// <summary>This frame's tap hit the object (or one of its children).</summary>
    public static bool Tapped(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (SceneObject? o = TappedThisFrame()?.Object; o != null; o = o.Parent)
        {
            if (o == obj)
            {
                return true;
            }
        }

        return false;
    }
}
