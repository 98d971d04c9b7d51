using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Tivora.MobileComponents;

/// <summary>
/// Turns its object to the nearest axes of a target (snapped at once or eased over time), optionally
/// moving it onto the target; a body on the object is made kinematic first. Lifecycle: scene
/// component; interpolations run as routines that end by themselves. Main thread only.
/// </summary>
public class AlignToAxes : BaseComponent
{
    public Transform? AlignObject;

    /// <summary>Keep facing along the target axis nearest to the current forward (else the target's own back/up).</summary>
    public bool ClosestAxes = true;

    /// <summary>Also move onto the target.</summary>
    public bool Reposition;

    public Interpolation.Type InterpType = Interpolation.Type.EaseInOutCubic;

    public float InterpTime = 0.3f;

    public EventList OnAligned = new();

    /// <summary>The unit axis nearest to v; ties fall through to z.</summary>
    public static Vector3 GetAxis(Vector3 v)
    {
        float ax = MathF.Abs(v.X), ay = MathF.Abs(v.Y), az = MathF.Abs(v.Z);
        if (ax > ay && ax > az)
        {
            return v.X < 0 ? -Vector3.UnitX : Vector3.UnitX;
        }

        if (ay > ax && ay > az)
        {
            return v.Y < 0 ? -Vector3.UnitY : Vector3.UnitY;
        }

        return v.Z < 0 ? -Vector3.UnitZ : Vector3.UnitZ;
    }

    /// <summary>The rotation facing along the target axis nearest this object's forward, up along the one nearest its up.</summary>
    public Quaternion GetLookRotation(Quaternion target)
    {
        Quaternion inverse = Quaternion.Inverse(target);
        Vector3 back = Vector3.Transform(-Transform.Forward, inverse);
        Vector3 up = Vector3.Transform(Transform.Up, inverse);
        back = ClosestAxes ? GetAxis(back) : -Vector3.UnitZ;
        up = ClosestAxes ? GetAxis(up) : Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(back, up)) > 0.5f)
        {
            // Both nearest to one axis (an object turned about 45° between them): keep the target's up.
            up = MathF.Abs(back.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        }

        return MathUtil.LookRotation(-Vector3.Transform(back, target), Vector3.Transform(up, target));
    }

    public void SetAlignObject(Transform target) => AlignObject = target;

    public void Snap()
    {
        Log("AlignToAxes.Snap");
        if (AlignObject == null)
        {
            return;
        }

        ReleasePhysics();
        Transform.Rotation = GetLookRotation(AlignObject.Rotation);
        if (Reposition)
        {
            Transform.Position = AlignObject.Position;
        }
    }

    public void Snap(SceneObject target)
    {
        if (target != null)
        {
            AlignObject = target.Transform;
            Snap();
        }
    }

    public void Interpolate() => Interpolate(InterpTime);

    /// <summary>Eases to the target over <paramref name="time"/> seconds; 0 or less aligns in the next frame.</summary>
    public void Interpolate(float time)
    {
        if (AlignObject != null)
        {
            StartRoutine(Interpolating(time));
        }
    }

    public void Interpolate(SceneObject target)
    {
        if (target != null)
        {
            AlignObject = target.Transform;
            Interpolate(InterpTime);
        }
    }

    private void ReleasePhysics()
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            Log("AlignToAxes Disable physics");
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private IEnumerator Interpolating(float time)
    {
        Log("AlignToAxes.Interpolate ({0})", time);
        Quaternion startRotation = Transform.Rotation;
        Vector3 startPosition = Transform.Position;
        float t = 0f;
        while (t < 1f && time > 0f)
        {
            if (AlignObject == null || !AlignObject.IsAlive)
            {
                yield break;
            }

            ReleasePhysics();
            float e = Interpolation.Interp(t, InterpType);
            Transform.Rotation = Quaternion.Slerp(startRotation, GetLookRotation(AlignObject.Rotation), e);
            if (Reposition)
            {
                Transform.Position = Vector3.Lerp(startPosition, AlignObject.Position, Math.Clamp(e, 0f, 1f));
            }

            yield return null;
            t += Time.DeltaTime / time;
        }

        if (AlignObject == null || !AlignObject.IsAlive)
        {
            yield break;
        }

        ReleasePhysics();
        Transform.Rotation = GetLookRotation(AlignObject.Rotation);
        if (Reposition)
        {
            Transform.Position = AlignObject.Position;
        }

        Log("AlignToAxes.OnAligned\n" + Util.GetEventPersistentListenersInfo(OnAligned));
        OnAligned.Invoke();
    }
}
