using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Tivora.MobileComponents;

/// <summary>
/// Follows another object with a dead zone: nothing moves while the target stays inside the dead-zone
/// box; beyond it the object steps towards the target, up to one unit per axis and frame at the
/// follow-zone face. Both boxes are box colliders read in this object's local space. Lifecycle: scene
/// component; moves in LateUpdate. Main thread only.
/// </summary>
public class FollowComponent : BaseComponent
{
    public Transform? ObjectToFollow;

    public bool LookAt = true;

    public BoxCollider? Deadzone;

    public BoxCollider? Followzone;

    /// <summary>
    /// Signed fraction of the way from the dead-zone face to the follow-zone face on one axis (0 inside
    /// the dead zone). Where the two faces coincide the step is the full one. Pure.
    /// </summary>
    public static float AxisFraction(float p, float deadMin, float deadMax, float followMin, float followMax)
    {
        if (p < deadMin)
        {
            float span = deadMin - followMin;
            return span > 0f ? -(deadMin - p) / span : -1f;
        }

        if (p > deadMax)
        {
            float span = deadMax - followMax;
            return span < 0f ? (deadMax - p) / span : 1f;
        }

        return 0f;
    }

    /// <summary>The local step for a target at local point p: each axis fraction cubed and clamped to -1..1. Pure.</summary>
    public static Vector3 Step(Vector3 p, Vector3 deadCenter, Vector3 deadSize, Vector3 followCenter, Vector3 followSize)
    {
        Vector3 dMin = deadCenter - (deadSize * 0.5f), dMax = deadCenter + (deadSize * 0.5f);
        Vector3 fMin = followCenter - (followSize * 0.5f), fMax = followCenter + (followSize * 0.5f);
        var v = new Vector3(
            AxisFraction(p.X, dMin.X, dMax.X, fMin.X, fMax.X),
            AxisFraction(p.Y, dMin.Y, dMax.Y, fMin.Y, fMax.Y),
            AxisFraction(p.Z, dMin.Z, dMax.Z, fMin.Z, fMax.Z));
        return Vector3.Clamp(v * v * v, -Vector3.One, Vector3.One);
    }

    protected override void LateUpdate()
    {
        if (ObjectToFollow == null || !ObjectToFollow.IsAlive || Deadzone == null || Followzone == null)
        {
            return;
        }

        if (LookAt)
        {
            Transform.LookAt(ObjectToFollow.Position, Vector3.UnitY);
        }

        Vector3 p = Transform.InverseTransformPoint(ObjectToFollow.Position);
        Vector3 step = Step(p, Deadzone.Center, Deadzone.Size, Followzone.Center, Followzone.Size);
        if (step != Vector3.Zero)
        {
            Transform.Position += Transform.TransformDirection(step);
        }
    }
}
