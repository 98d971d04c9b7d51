using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Tivora.MobileComponents;

/// <summary>
/// Turns its object towards a target (or the main camera), at once or at a speed, and tells when it
/// starts turning and when it has reached the target. Lifecycle: scene component; turns in Update.
/// Main thread only.
/// </summary>
public class LookAt : BaseComponent
{
    public Transform? Target;

    public bool TargetIsMainCamera;

    public bool UseTargetUp;

    public bool NegateUp;

    public float AngleThreshold = 2f;

    /// <summary>0 faces the target at once every frame; above 0 turns by frame time × speed.</summary>
    public float Speed;

    public EventList OnReachedTarget = new();

    public EventList OnInterpolating = new();

    [Marquee.Platform.SceneData.SceneIgnore]
    public bool IsInterpolating { get; private set; }

    /// <summary>The rotation of an object at <paramref name="from"/> facing <paramref name="to"/> with that up. Pure.</summary>
    public static Quaternion Goal(Vector3 from, Vector3 to, Vector3 up)
    {
        Vector3 dir = to - from;
        return dir.LengthSquared() > 1e-12f ? MathUtil.LookRotation(dir, up) : Quaternion.Identity;
    }

    protected override void Update()
    {
        Transform? target = TargetIsMainCamera ? Camera.Main?.Transform : Target;
        if (target == null || !target.IsAlive || (target.Position - Transform.Position).LengthSquared() <= 1e-12f)
        {
            return;
        }

        Vector3 up = UseTargetUp ? target.Up : Vector3.UnitY;
        if (NegateUp)
        {
            up = -up;
        }

        Quaternion goal = Goal(Transform.Position, target.Position, up);
        if (!(Speed > 0f))
        {
            Transform.Rotation = goal;
            return;
        }

        float angle = Rotations.Angle(Transform.Rotation, goal);
        if (angle > AngleThreshold && !IsInterpolating)
        {
            IsInterpolating = true;
            Log("LookAt.OnInterpolating");
            OnInterpolating.Invoke();
        }
        else if (angle <= AngleThreshold && IsInterpolating)
        {
            IsInterpolating = false;
            Log("LookAt.OnReachedTarget");
            OnReachedTarget.Invoke();
        }

        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, Math.Clamp(Time.DeltaTime * Speed, 0f, 1f));
    }
}
