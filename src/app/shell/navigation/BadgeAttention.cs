using System.Numerics;
using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>
/// The attention animation of a main-menu button with a badge: a gentle wobble and pulse of the icon
/// group in game time. The bar enables it exactly while the badge shows; the home screen puts scale
/// and rotation back. Runs in Update on the main thread.
/// </summary>
public class BadgeAttention : Component
{
    public float Period = 1.6f;
    public float WobbleDegrees = 8f;
    public float Pulse = 0.06f;

    private float _t;

    protected override void OnDisable()
    {
        _t = 0f;
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // Moves during the first third of each period, then rests, so the bar does not look restless.
        float phase = (_t % Period) / Period;
        float k = phase < 0.33f ? MathF.Sin(phase / 0.33f * MathF.PI * 3f) * (1f - (phase / 0.33f)) : 0f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * WobbleDegrees * MathF.PI / 180f);
        float s = 1f + (Pulse * MathF.Abs(k));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
