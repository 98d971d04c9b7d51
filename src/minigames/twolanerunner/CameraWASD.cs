using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// A free-flying camera for looking around a scene on the desktop: W/S forwards and back, A/D left and
/// right, Space up and Left Control down (opposite keys cancel), in its own axes at <see cref="speed"/>
/// units per second; the mouse turns it (sideways about the world's vertical axis, up and down about its own
/// horizontal axis), <see cref="MouseAxisPerPixel"/> axis units per pixel moved, one degree per axis unit.
/// </summary>
public class CameraWASD : Component
{
    /// <summary>The mouse axes' units per pixel of pointer movement.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    public float speed = 5f;

    private Vector2? _lastMouse;

    /// <summary>The direction the held keys ask for, in the camera's own axes.</summary>
    public static Vector3 HeldDirection()
    {
        Vector3 d = Vector3.Zero;
        d.Z += (Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.S) ? 1f : 0f);
        d.X += (Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f);
        d.Y += (Input.GetKey(Key.Space) ? 1f : 0f) - (Input.GetKey(Key.LeftControl) ? 1f : 0f);
        return d;
    }

    protected override void Update()
    {
        Vector3 local = HeldDirection() * speed * Time.DeltaTime;
        Transform.Position += Vector3.Transform(local, Transform.Rotation);

        Vector2 mouse = Input.MousePosition;
        Vector2 delta = _lastMouse is { } last ? mouse - last : Vector2.Zero;
        _lastMouse = mouse;

        // Screen y grows downwards: moving the mouse up is a positive "Mouse Y".
        float axisX = delta.X * MouseAxisPerPixel;
        float axisY = -delta.Y * MouseAxisPerPixel;
        if (axisX != 0f || axisY != 0f)
        {
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, axisX * MathF.PI / 180f);
            Quaternion pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -axisY * MathF.PI / 180f);
            Transform.Rotation = Quaternion.Normalize(yaw * Transform.Rotation * pitch);
        }
    }
}
