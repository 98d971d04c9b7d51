/*
 * Each frame Update compares the source's pose with the one stored the frame before, blends the
 * change into running speeds, and then calls UpdateNow if the interval has passed. UpdateNow only
 * sends: it reads the pose fresh but passes on the speeds Update last stored. OnEnable must run
 * first for a source, because it sets the pose that measuring starts from; SetSource reruns it for
 * that reason.
 */
using System.Numerics;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Reports a transform's position, rotation, speed and angular speed (smoothed per frame) when
/// enabled, on request or every <see cref="UpdateInterval"/> seconds. Speeds are measured only while
/// someone listens. Lifecycle: scene component; measures in Update. Main thread only.
/// </summary>
public class GetTransformProperty : BaseEventComponent
{
    public sealed class Vector3Event : EventList<Vector3>
    {
    }

    public sealed class QuaternionEvent : EventList<Quaternion>
    {
    }

    public sealed class FloatEvent : EventList<float>
    {
    }

    public Transform? Source;

    public float UpdateInterval;

    public Vector3Event OnUpdatePosition = new();

    public QuaternionEvent OnUpdateRotation = new();

    public FloatEvent OnUpdateSpeed = new();

    public FloatEvent OnUpdateAngularSpeed = new();

    private float lastSetTime = float.MinValue;
    private Vector3 lastSourcePosition;
    private Quaternion lastSourceRotation = Quaternion.Identity;
    private float speed;
    private float angularSpeed;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Without an interval a missing source stays null, and nothing is measured or sent until
        // one is set.
        if (Source == null && UpdateInterval > 0f)
        {
            Source = Transform;
        }

        if (Source != null)
        {
            // Starting from the current pose keeps movement made while disabled, or the gap
            // between two sources, out of the speeds.
            lastSourcePosition = Source.Position;
            lastSourceRotation = Source.Rotation;
            speed = 0f;
            angularSpeed = 0f;
            if (UpdateInterval > 0f)
            {
                UpdateNow();
            }
        }
    }

    public void SetSource(Transform source)
    {
        Source = source;
        OnEnable();
    }

    public void UpdateNow()
    {
        // Requested reports also restart the interval: with 0.5 s, a call at 10.2 puts the next
        // one at 10.7 or the first frame after.
        lastSetTime = Time.Now;
        if (Source == null || !Source.IsAlive)
        {
            return;
        }

        Log("GetTransformProperty.UpdateNow " + Util.GetObjectScenePath(Source.Object, '/'));
        OnUpdatePosition.Invoke(Source.Position);
        OnUpdateRotation.Invoke(Source.Rotation);
        OnUpdateSpeed.Invoke(speed);
        OnUpdateAngularSpeed.Invoke(angularSpeed);
    }

    protected override void Update()
    {
        if (Source == null || !Source.IsAlive)
        {
            return;
        }

        // A frame without game time (time scale 0) measures nothing rather than dividing by zero.
        float dt = Time.DeltaTime;
        if (dt > 0f)
        {
            if (OnUpdateSpeed.PersistentCount > 0 || OnUpdateSpeed.RuntimeCount > 0)
            {
                // Units per second: from rest, 0.1 units in a 0.02 s frame is 5, so speed reads
                // 1.5, then 2.55 if the pace holds.
                speed = (0.7f * speed) + (0.3f * Vector3.Distance(Source.Position, lastSourcePosition) / dt);
                lastSourcePosition = Source.Position;
            }

            if (OnUpdateAngularSpeed.PersistentCount > 0 || OnUpdateAngularSpeed.RuntimeCount > 0)
            {
                // Same blend, in degrees per second.
                angularSpeed = (0.7f * angularSpeed) + (0.3f * Rotations.Angle(Source.Rotation, lastSourceRotation) / dt);
                lastSourceRotation = Source.Rotation;
            }
        }

        if (UpdateInterval > 0f && Time.Now >= lastSetTime + UpdateInterval)
        {
            UpdateNow();
        }
    }
}
