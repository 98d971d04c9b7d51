/*
 * Turns the first touch into a target point through the camera, mixes it axis by axis with the
 * current position, and writes the result back as world or local position. Without a touch or a
 * camera the object stays put.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Physics = Marquee.Platform.Physics.Physics;

namespace Marquee.MiniGames.Kit;

/// <summary>Each frame with a touch, moves its object to the touch point (a 3D ray hit or the 2D point at the object's depth), keeping frozen axes.</summary>
public class MoveToTouchPoint : Component
{
    public enum Method
    {
        _2D = 0,
        _3D = 1,
    }

    public enum Space
    {
        World = 0,
        Self = 1,
    }

    public Space Coordinate;
    public bool FreezeX;
    public bool FreezeY;
    public bool FreezeZ;
    public Camera? _camera;
    public Method Setting;
    public int hitLayers = 12;

    private Vector3 _inputPos;

    protected override void Update()
    {
        if (Input.TouchCount == 0)
        {
            return;
        }

        Vector2 touch = Input.GetTouch(0).Position;
        _inputPos = new Vector3(touch, 0f);
        // With no camera assigned, the scene is searched again on each frame that has a touch.
        Camera? cam = _camera ?? GameCamera.Of(this);
        if (cam == null)
        {
            return;
        }

        Vector3 target;
        if (Setting == Method._3D)
        {
            // When the ray hits nothing, the object's own world position becomes the target.
            target = Physics.Raycast(cam.ScreenPointToRay(touch), out RaycastHit hit, float.PositiveInfinity, hitLayers) ? hit.Point : Transform.Position;
        }
        else
        {
            // The distance along z keeps the point at the object's depth: camera at -10 and object
            // at 0 give 10.
            float depth = MathF.Abs(Transform.Position.Z - cam.Transform.Position.Z);
            target = cam.ScreenToWorldPoint(new Vector3(_inputPos.X, _inputPos.Y, depth));
        }

        Vector3 current = Coordinate == Space.World ? Transform.Position : Transform.LocalPosition;
        Vector3 next = new(FreezeX ? current.X : target.X, FreezeY ? current.Y : target.Y, FreezeZ ? current.Z : target.Z);
        if (Coordinate == Space.World)
        {
            Transform.Position = next;
        }
        else
        {
            Transform.LocalPosition = next;
        }
    }
}
