using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Shell;

/// <summary>
/// Turns a character's eyes towards the main camera with a small random wander and blinks its lids at
/// random intervals. The routines run while enabled and start afresh on each enable; the eyes are aimed
/// in LateUpdate, after animation. Main thread only.
/// </summary>
public sealed class EyesController : Component
{
    public Transform? LeftEye;
    public Transform? RightEye;
    public Transform? LeftUpperLid;
    public Transform? RightUpperLid;
    public Transform? LeftLowerLid;
    public Transform? RightLowerLid;
    public float UpperLidClosedAngle = 5f;
    public float LowerLidClosedAngle = -40f;
    public float ZOffset;
    public Vector2 JitterOffset;
    public Vector2 currentJitterOffset;

    /// <summary>The random source of waits, wander goals and blink speeds (tests fix it).</summary>
    public Random Random = new();

    /// <summary>The point the eyes aim at for a camera pose and a wander offset.</summary>
    public static Vector3 AimPoint(Vector3 position, Vector3 forward, Vector3 up, Vector3 right, float zOffset, Vector2 jitter) =>
        position - (forward * zOffset) + (up * jitter.Y) + (right * jitter.X);

    protected override void OnEnable()
    {
        StopAllRoutines();
        StartRoutine(E_Lids());
        StartRoutine(E_Wander());
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }

        Transform c = cam.Transform;
        Vector3 aim = AimPoint(c.Position, c.Forward, c.Up, c.Right, ZOffset, currentJitterOffset);
        LeftEye?.LookAt(aim, Vector3.UnitY);
        RightEye?.LookAt(aim, Vector3.UnitY);
    }

    private float Range(float min, float max) => min + ((float)Random.NextDouble() * (max - min));

    private IEnumerator E_Wander()
    {
        while (IsActiveAndEnabled)
        {
            yield return new WaitForSeconds(Range(0.02f, 1f));
            var goal = new Vector2(Range(-JitterOffset.X, JitterOffset.X), Range(-JitterOffset.Y, JitterOffset.Y));
            for (float t = 0f; t <= 1f; t += 4f * Time.DeltaTime)
            {
                currentJitterOffset += (goal - currentJitterOffset) * Math.Clamp(t, 0f, 1f);
                yield return null;
            }
        }
    }

    private IEnumerator E_Lids()
    {
        Transform?[] lids = [LeftUpperLid, RightUpperLid, LeftLowerLid, RightLowerLid];
        var open = new Quaternion[4];
        var closed = new Quaternion[4];
        for (int i = 0; i < 4; i++)
        {
            open[i] = lids[i]?.LocalRotation ?? Quaternion.Identity;
            Vector3 e = MathUtil.ToEulerDegrees(open[i]);
            closed[i] = MathUtil.FromEulerDegrees(new Vector3(e.X, e.Y, i < 2 ? UpperLidClosedAngle : LowerLidClosedAngle));
        }

        void Set(float t)
        {
            for (int i = 0; i < 4; i++)
            {
                if (lids[i] is { } lid)
                {
                    lid.LocalRotation = Quaternion.Slerp(open[i], closed[i], Math.Clamp(t, 0f, 1f));
                }
            }
        }

        while (IsActiveAndEnabled)
        {
            yield return new WaitForSeconds(Range(0.02f, 4f));
            float speed = Range(20f, 60f);
            for (float t = 0f; t <= 1.1f; t += Time.DeltaTime * speed)
            {
                Set(t);
                yield return null;
            }

            speed = Range(3f, 10f);
            for (float t = 1f; t >= -0.1f; t -= Time.DeltaTime * speed)
            {
                Set(t);
                yield return null;
            }
        }
    }
}
