using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Tivora.MobileComponents;

/// <summary>
/// Points the scene's physics gravity along the phone's downward direction (length
/// <see cref="GravityScale"/> when still), strengthened for a moment by quick movements.
/// Lifecycle: scene component working in FixedUpdate. Main thread only.
/// </summary>
public class GravityComponent : BaseComponent
{
    public float GravityScale = 20f;

    public Vector3 smoothedAcceleration;

    protected override void FixedUpdate()
    {
        Vector3 a = Input.Acceleration;
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Z))
        {
            return;
        }

        Vector3 target = new Vector3(a.X, a.Y, -a.Z) * GravityScale;
        smoothedAcceleration += (target - smoothedAcceleration) * 0.5f;
        float boost = MathF.Max((target - smoothedAcceleration).Length(), 1f);
        Physics.Gravity = target * boost;
    }
}
