using System.Numerics;
using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>A chain of bones that <see cref="HeadLookController"/> bends towards its target, with its limits and smoothed state.</summary>
public sealed class BendingSegment
{
    public Transform? firstTransform;
    public Transform? lastTransform;
    public float thresholdAngleDifference;
    public float bendingMultiplier = 0.6f;
    public float maxAngleDifference = 30f;
    public float maxBendingAngle = 80f;
    public float responsiveness = 5f;
    public float angleH;
    public float angleV;
    public Vector3 dirUp;
    public Vector3 referenceLookDir;
    public Vector3 referenceUpDir;
    public int chainLength;
    public List<Quaternion> origRotations = new();
}

/// <summary>A joint whose first child keeps <see cref="effect"/> of the bending (0: its direction from before it).</summary>
public sealed class NonAffectedJoints
{
    public Transform? joint;
    public float effect;
}
