using System.Numerics;

namespace Marquee.Platform.Physics;

/// <summary>
/// Scene-wide physics settings carried in scene data: 3D and 2D gravity and the fixed step. Applied
/// whenever the component is enabled (a scene that loads with one sets them); the last one enabled wins.
/// </summary>
public sealed class PhysicsSettings : Component
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public Vector2 Gravity2D { get; set; } = new(0f, -9.81f);

    /// <summary>Seconds of one physics step; 0 leaves the engine's step as it is.</summary>
    public float FixedDeltaTime { get; set; }

    /// <summary>Sets gravity and the step now.</summary>
    public void Apply()
    {
        Physics.Gravity = Gravity;
        Physics2D.Gravity = Gravity2D;
        if (FixedDeltaTime > 0)
        {
            Time.FixedDeltaTime = FixedDeltaTime;
        }
    }

    protected internal override void OnEnable() => Apply();
}
