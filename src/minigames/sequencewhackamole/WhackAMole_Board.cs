using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Physics = Marquee.Platform.Physics.Physics;

namespace Marquee.MiniGames.SequenceWhackAMole;

/// <summary>One column of the board's holes, listed by row.</summary>
public sealed class WhackAMole_Column
{
    public WhackAMole_Hole[] holes = [];
}

/// <summary>A spawn point on the board: its coordinates and the target a sequence last put there.</summary>
public class WhackAMole_Hole : Component
{
    public WhackAMole_Hittable? Hitable;
    public int XId;
    public int YId;
}

/// <summary>
/// The touch input: each touch that began this frame is cast from the board's camera into the targets'
/// layer; the target owning the struck collider (on its parent) is hit with the current multiplier. A tap
/// on UI drawn in front of the board (the game's bar and screens, the host's popups) is left to the UI;
/// the host's own screens behind the game do not take it. Main thread only.
/// </summary>
public class WhackAMole_Clicker : Component
{
    public Camera? mainCam;
    public LayerMask hitableLayer = new(~0);
    public WhackAMole_Spawner? spawner;

    public void OnClicked(Vector3 position)
    {
        Camera? cam = mainCam ?? GameCamera.Of(this);
        if (cam == null || spawner == null || UiInFront.IsPointOver(new Vector2(position.X, position.Y), cam))
        {
            return;
        }

        if (Physics.Raycast(cam.ScreenPointToRay(position), out RaycastHit hit, 1000f, hitableLayer.Value)
            && hit.Collider?.Object.Parent?.GetComponent<WhackAMole_Hittable>() is { } target)
        {
            target.OnHit(hit.Point, spawner.Multiplier);
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                OnClicked(new Vector3(touch.Position, 0f));
            }
        }
    }
}
