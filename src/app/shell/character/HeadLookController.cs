/*
 * Start stores, per segment, the rest look and up directions in the space of the first bone's
 * parent, plus the bone chain and its rest rotations. LateUpdate then aims at the main camera: it
 * records the child directions of the non-affected joints, bends the segments in list order, and
 * finally turns those joints part of the way back. BendSegment measures two angles to the target,
 * limits them with Bend, smooths them into the segment and spreads the resulting turn over the
 * chain. Segments without a chain from Start are skipped.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Shell;

/// <summary>
/// Bends chains of bones (neck, spine, head) towards the main camera within limits and smoothly, after the
/// character's animation has posed them (LateUpdate). Each <see cref="BendingSegment"/> keeps its own
/// smoothed angles across frames; <see cref="nonAffectedJoints"/> keep part of their child's direction.
/// Main thread only.
/// </summary>
public sealed class HeadLookController : Component
{
    public Transform? rootNode;
    public List<BendingSegment> segments = new();
    public List<NonAffectedJoints> nonAffectedJoints = new();
    /// <summary>
    /// Read only in Start, in rootNode's space; changing it or headUpVector later has no effect on
    /// the stored reference directions.
    /// </summary>
    public Vector3 headLookVector = Vector3.UnitZ;
    public Vector3 headUpVector = Vector3.UnitY;
    public Vector3 target;
    /// <summary>
    /// Share of the full turn the last bone receives: 0 leaves the pose alone, 1 applies the whole
    /// smoothed turn.
    /// </summary>
    public float effect = 1f;
    /// <summary>
    /// Puts the chain back to its Start rotations before bending. Without it something else must
    /// pose the bones anew, because the turn is added to their current rotation and would build up
    /// over frames.
    /// </summary>
    public bool overrideAnimation;

    // The joints' child directions before bending, kept between frames so a frame allocates nothing.
    private Vector3[] _remembered = [];

    /// <summary>
    /// The signed angle from <paramref name="a"/> to <paramref name="b"/> around <paramref name="axis"/>, in
    /// degrees, measured between their parts across the axis.
    /// </summary>
    public static float AngleAroundAxis(Vector3 a, Vector3 b, Vector3 axis)
    {
        // A near-zero axis stays unnormalized, since normalizing it would give NaN; nothing is
        // then projected out and the angle is not negative.
        Vector3 n = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : axis;
        Vector3 pa = a - (n * Vector3.Dot(a, n));
        Vector3 pb = b - (n * Vector3.Dot(b, n));
        float angle = Angle(pa, pb);
        return Vector3.Dot(axis, Vector3.Cross(pa, pb)) < 0f ? -angle : angle;
    }

    /// <summary>An angle after the threshold, the multiplier and the limits of a segment.</summary>
    public static float Bend(float x, BendingSegment s)
    {
        float sign = x >= 0f ? 1f : -1f;
        float m = s.bendingMultiplier;
        float thr = Math.Max(0f, Math.Abs(x) - s.thresholdAngleDifference) * sign;
        // The larger of two bends wins: the scaled angle, or what keeps the remaining difference
        // within maxAngleDifference. With threshold 0, multiplier 0.6 and maxAngleDifference 30,
        // 50 degrees gives max(30, 20) = 30, and 100 gives max(60, 70) = 70. A negative multiplier
        // bends the other way.
        float bent = Math.Max(Math.Abs(thr) * Math.Abs(m), Math.Abs(x) - s.maxAngleDifference) * sign * (m >= 0f ? 1f : -1f);
        return Math.Clamp(bent, -s.maxBendingAngle, s.maxBendingAngle);
    }

    protected override void Start()
    {
        rootNode ??= Transform;
        foreach (BendingSegment s in segments)
        {
            if (s.firstTransform is not { } first || s.lastTransform is not { } last)
            {
                continue;
            }

            Quaternion inverse = Quaternion.Inverse(ParentRotation(first));
            s.referenceLookDir = Vector3.Transform(Vector3.Transform(Vector3.Normalize(headLookVector), rootNode.Rotation), inverse);
            s.referenceUpDir = Vector3.Transform(Vector3.Transform(Vector3.Normalize(headUpVector), rootNode.Rotation), inverse);
            s.angleH = s.angleV = 0f;
            s.dirUp = s.referenceUpDir;

            var chain = new List<Transform>();
            // Climbs from last to first, so first must be last or one of its ancestors; otherwise
            // the chain runs up to the hierarchy's root.
            for (Transform? t = last; t != null; t = t.Parent)
            {
                chain.Add(t);
                if (t == first)
                {
                    break;
                }
            }

            // Stored from first to last, the order BendSegment relies on when it restores
            // rotations by index.
            chain.Reverse();
            s.chainLength = chain.Count;
            s.origRotations = chain.Select(t => t.LocalRotation).ToList();
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt == 0f || Camera.Main is not { } cam)
        {
            return;
        }

        target = cam.Transform.Position;
        if (_remembered.Length != nonAffectedJoints.Count)
        {
            _remembered = new Vector3[nonAffectedJoints.Count];
        }

        Vector3[] remembered = _remembered;
        for (int i = 0; i < nonAffectedJoints.Count; i++)
        {
            // Must happen before any segment bends, as these directions are what the joints are
            // turned back to.
            remembered[i] = ChildDirection(nonAffectedJoints[i].joint);
        }

        // A segment reads its parent's rotation and its last bone's position live, so one lower in
        // the hierarchy builds on the bends made before it.
        foreach (BendingSegment s in segments)
        {
            if (s.firstTransform is { } first && s.lastTransform is { } last && s.chainLength > 0)
            {
                BendSegment(s, first, last, dt);
            }
        }

        for (int i = 0; i < nonAffectedJoints.Count; i++)
        {
            if (nonAffectedJoints[i].joint is not { } joint)
            {
                continue;
            }

            Vector3 now = ChildDirection(joint);
            if (now == Vector3.Zero || remembered[i] == Vector3.Zero)
            {
                continue;
            }

            // Effect 0 restores the remembered direction, 1 keeps the bent one.
            Vector3 goal = Slerp(remembered[i], now, nonAffectedJoints[i].effect);
            joint.Rotation = FromTo(now, goal) * joint.Rotation;
        }
    }

    private void BendSegment(BendingSegment s, Transform first, Transform last, float dt)
    {
        if (overrideAnimation)
        {
            Transform? t = last;
            for (int i = s.chainLength - 1; i >= 0 && t != null; i--, t = t.Parent)
            {
                t.LocalRotation = s.origRotations[i];
            }
        }

        Quaternion r = ParentRotation(first);
        Quaternion inverse = Quaternion.Inverse(r);
        Vector3 toTarget = target - last.Position;
        if (toTarget.LengthSquared() < 1e-12f)
        {
            return;
        }

        // The direction to the target in the parent's space, comparable with the stored reference
        // directions.
        Vector3 g = Vector3.Transform(Vector3.Normalize(toTarget), inverse);
        float h = AngleAroundAxis(s.referenceLookDir, g, s.referenceUpDir);
        Vector3 flat = g - (s.referenceUpDir * Vector3.Dot(g, s.referenceUpDir));
        // Elevation out of the horizontal plane; a target above gives a negative angle, which
        // matches the sign of the turn about the side axis below.
        float v = AngleAroundAxis(flat, g, Vector3.Cross(s.referenceUpDir, g));

        h = Bend(h, s);
        v = Bend(v, s);
        // At responsiveness 5 a 0.02 s frame closes a tenth of the gap; the clamp stops frames
        // over 0.2 s from overshooting.
        float k = Math.Clamp(dt * s.responsiveness, 0f, 1f);
        s.angleH += (h - s.angleH) * k;
        s.angleV += (v - s.angleV) * k;

        Vector3 side = Vector3.Cross(s.referenceUpDir, s.referenceLookDir);
        // The right-hand factor applies first: pitch about the side axis, then yaw about the
        // reference up.
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(s.referenceUpDir), s.angleH * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX, s.angleV * MathUtil.Deg2Rad);
        Vector3 look = Vector3.Normalize(Vector3.Transform(s.referenceLookDir, turn));
        Vector3 upGoal = Orthonormal(look, s.referenceUpDir);
        s.dirUp = Orthonormal(look, Slerp(s.dirUp, upGoal, Math.Clamp(dt * 5f, 0f, 1f)));

        Quaternion total = (r * MathUtil.LookRotation(look, s.dirUp)) * Quaternion.Inverse(r * MathUtil.LookRotation(s.referenceLookDir, s.referenceUpDir));
        // Bones inherit their parents' turns, so equal steps add up along the chain: with two
        // bones, effect 1 and a 30 degree turn, the first turns 15 and the last 30.
        Quaternion step = Quaternion.Slerp(Quaternion.Identity, total, effect / s.chainLength);
        Transform? bone = last;
        for (int i = 0; i < s.chainLength && bone != null; i++, bone = bone.Parent)
        {
            bone.Rotation = step * bone.Rotation;
        }
    }

    private static Quaternion ParentRotation(Transform t) => t.Parent?.Rotation ?? Quaternion.Identity;

    private static Vector3 ChildDirection(Transform? joint) =>
        joint is { Object.ChildCount: > 0 } j ? j.Object.GetChild(0).Transform.Position - j.Position : Vector3.Zero;

    private static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // The clamp keeps rounding from pushing Acos outside its domain, which would yield NaN.
        return d < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>The part of <paramref name="up"/> across <paramref name="look"/>, unit length.</summary>
    private static Vector3 Orthonormal(Vector3 look, Vector3 up)
    {
        Vector3 u = up - (look * Vector3.Dot(up, look));
        return u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : up;
    }

    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f)
        {
            return Vector3.Lerp(a, b, t);
        }

        // Direction and length are interpolated separately, so the vector swings round without
        // shortening midway.
        Quaternion q = Quaternion.Slerp(Quaternion.Identity, FromTo(a, b), t);
        return Vector3.Transform(a / la, q) * (la + ((lb - la) * t));
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        Vector3 f = Vector3.Normalize(from), t = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        Vector3 axis = Vector3.Cross(f, t);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite vectors have no unique turning axis, so a perpendicular one is built from
            // whichever of X or Y is not nearly parallel to f.
            axis = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, f);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
