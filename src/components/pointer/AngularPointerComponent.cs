using System.Numerics;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// A dial: pointer events bound to <see cref="UpdateAngle"/> turn the needle towards the finger, held
/// within <see cref="MinValue"/>..<see cref="MaxValue"/>; its angle (0..360 as the platform reports it)
/// goes to the host at most once per <see cref="UpdateInterval"/> and only on change. The host may set the
/// angle under <see cref="VariableName"/>, which is then echoed back.
/// Lifecycle: networked component, sending in Update. Main thread only.
/// </summary>
public class AngularPointerComponent : ReplicatedComponent
{
    /// <summary>The needle, turned about its forward axis.</summary>
    public RectTransform? Pointer;

    public float MinValue = -360f;

    public float MaxValue = 360f;

    public string VariableName = "angle";

    public float UpdateInterval = 0.1f;

    public float prevAngle;

    public float lastUpdateTime = float.MinValue;

    public void UpdateAngle(BaseEventData data)
    {
        if (Pointer == null || data is not PointerEventData pointer)
        {
            return;
        }

        Vector3 towards = UiPoints.ScreenToWorld(Pointer, pointer.Position) - UiPoints.PositionOf(Pointer);
        if (towards.X * towards.X + towards.Y * towards.Y < 1e-10f)
        {
            return;
        }

        // Rolling the up axis by a turns it to (-sin a, cos a).
        float angle = MathF.Atan2(-towards.X, towards.Y) * MathUtil.Rad2Deg;
        SetRoll(ClampAngle(angle, UiPoints.RollDegrees(Pointer)));
    }

    public void SetAngle(float angle)
    {
        Log("AngularPointerComponent.SetAngle {0}", angle);
        if (Pointer != null && float.IsFinite(angle))
        {
            SetRoll(Math.Clamp(angle, MinValue, MaxValue));
        }
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (!string.IsNullOrEmpty(VariableName) && HostMessage.IsFromHost(sender) && HostMessage.TryGetFloat(dataObj, VariableName, out float angle))
        {
            SetAngle(angle);
        }
    }

    protected override void Update()
    {
        if (Pointer == null)
        {
            return;
        }

        float angle = UiPoints.RollDegrees(Pointer);
        if (angle != prevAngle && Time.Now >= lastUpdateTime + UpdateInterval)
        {
            Log("AngularPointerComponent.Update {0}={1}", VariableName, angle);
            Send(VariableName, angle);
            prevAngle = angle;
            lastUpdateTime = Time.Now;
        }
    }

    /// <summary>
    /// The angle (-180..180) held within the limits. A finger beyond them stops the needle at the limit it
    /// is nearer to now, so that passing behind a dial of limited turn does not throw it to the other limit.
    /// </summary>
    private float ClampAngle(float angle, float current)
    {
        if (angle > 180f)
        {
            angle -= 360f;
        }

        if (angle >= MinValue && angle <= MaxValue)
        {
            return angle;
        }

        if (current > 180f)
        {
            current -= 360f;
        }

        return MathF.Abs(current - MinValue) <= MathF.Abs(current - MaxValue) ? MinValue : MaxValue;
    }

    private void SetRoll(float degrees)
    {
        Vector3 e = Pointer!.LocalEulerAngles;
        Pointer.LocalEulerAngles = new Vector3(e.X, e.Y, degrees);
    }
}
