/*
 * Update takes one step towards the target, clamps the result and only then writes it, so the
 * object is not placed outside its limits in between.
 */
using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

/// <summary>Moves its object straight towards a target by a fixed distance per frame, then clamps the limited axes (Max first, then Min).</summary>
public class MoveTowards : Component
{
    public Transform? Target;
    public float MaxDistanceDelta;
    public bool LimitX;
    public bool LimitY;
    public bool LimitZ;
    public float XMax;
    public float XMin;
    public float YMax;
    public float YMin;
    public float ZMax;
    public float ZMin;

    public static Vector3 Step(Vector3 from, Vector3 to, float maxDistanceDelta)
    {
        Vector3 d = to - from;
        float distance = d.Length();
        // Lands exactly on the target when it is within reach, so there is no overshoot: at
        // distance 5 with a step of 2 it moves 2, at distance 1 it arrives. The zero test avoids a
        // division by zero when the step is negative.
        return distance <= maxDistanceDelta || distance == 0f ? to : from + (d / distance * maxDistanceDelta);
    }

    protected override void Start()
    {
        if (Target == null)
        {
            Log.Error("No target was assigned");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        // Target is public and may become null after Start has checked it.
        if (Target == null)
        {
            return;
        }

        Vector3 p = Step(Transform.Position, Target.Position, MaxDistanceDelta);
        if (LimitX)
        {
            // Min is applied last, so XMin wins if the limits are crossed.
            p.X = Math.Max(Math.Min(p.X, XMax), XMin);
        }

        if (LimitY)
        {
            p.Y = Math.Max(Math.Min(p.Y, YMax), YMin);
        }

        if (LimitZ)
        {
            p.Z = Math.Max(Math.Min(p.Z, ZMax), ZMin);
        }

        Transform.Position = p;
    }
}
