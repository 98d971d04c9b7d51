using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;

namespace Marquee.App.Shell;

/// <summary>
/// A spinning decoration that swings from side to side: each physics step the rotated body turns about y
/// (tilted by <see cref="xRotationOffset"/>) and moves along x by the swing curve, and the cover plate
/// keeps its place relative to this object.
/// </summary>
public sealed class Rotator : Component
{
    public float xMax = 2.45f;
    public Rigidbody? coverPlate;
    public Rigidbody? rotatedObject;

    /// <summary>Turns per second.</summary>
    public float rotateSpeed = 1f;
    public float xRotationOffset = -20f;
    public float moveDuration = 1f;
    public AnimationCurve moveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector3 coverOffset;
    public Vector3 startPos;

    /// <summary>The swing at a phase 0..4: up the curve, back down, then the same below zero.</summary>
    public static float Swing(AnimationCurve curve, float p) => p switch
    {
        < 1f => curve.Evaluate(p),
        < 2f => curve.Evaluate(2f - p),
        < 3f => -curve.Evaluate(p - 2f),
        _ => -curve.Evaluate(4f - p),
    };

    protected override void Awake()
    {
        coverOffset = coverPlate != null ? coverPlate.Transform.Position - Transform.Position : Vector3.Zero;
        startPos = new Vector3(0f, Transform.Position.Y, Transform.Position.Z);
    }

    private float _physicsClock;

    protected override void FixedUpdate()
    {
        _physicsClock += Time.DeltaTime;
        float t = _physicsClock;
        if (rotatedObject != null)
        {
            Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, xRotationOffset * MathUtil.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((360f * rotateSpeed * t) + 180f) * MathUtil.Deg2Rad);
            rotatedObject.MoveRotation(spin);
            float p = moveDuration > 0f ? (t / moveDuration) % 4f : 0f;
            rotatedObject.MovePosition(startPos + new Vector3(Swing(moveCurve, p) * xMax, 0f, 0f));
        }

        coverPlate?.MovePosition(Transform.Position + coverOffset);
    }
}
