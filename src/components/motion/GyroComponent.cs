/*
 * Turns accelerometer readings into one damped pitch and roll per Update, and the indicators, the
 * values sent to the host and the challenge use that same pair. Update calls Challenge, which runs
 * two opposing timers and calls Finish when one reaches its threshold; Finish then pauses the
 * challenge until Resume. OnObjectMessage feeds back into this path: host offsets shift the angles
 * before damping, and host tolerances count from the next Challenge call.
 */
using System.Numerics;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// The phone's tilt from the accelerometer: damped pitch and roll shown on 2D and 3D indicators and sent
/// to the host every <see cref="UpdateInterval"/>, plus a hold-steady challenge whose success or failure
/// is told to the host as a text command. The host may add offsets and change the tolerances.
/// Lifecycle: networked component working in Update. Main thread only.
/// </summary>
public class GyroComponent : ReplicatedComponent
{
    /// <summary>How far <see cref="Pitch2D"/> moves per degree of pitch.</summary>
    public const float PitchPixelsPerDegree = 3.89f;

    public RectTransform? Roll2D;

    public RectTransform? Pitch2D;

    public Transform? Gyro3D;

    public float PitchOffset = 25f;

    public float FailTimeThreshold = 1f;

    public float SuccessTimeThreshold = 3f;

    public float PitchTolerance = 130f;

    public float RollTolerance = 40f;

    public EventList onFail = new();

    public EventList onSuccess = new();

    public string VariableNamePitch = "pitch";

    public string VariableNameRoll = "roll";

    public float UpdateInterval = 0.5f;

    public string FailedMessage = "gyro failed";

    public string SuccessMessage = "gyro success";

    public string PitchOffsetKey = "pitch";

    public string RollOffsetKey = "roll";

    public string PitchToleranceKey = "pitchtol";

    public string RollToleranceKey = "rolltol";

    /// <summary>
    /// Added on top of PitchOffset, so the scene's own offset stays in force.
    /// </summary>
    public float remotePitchOffset;

    public float remoteRollOffset;

    /// <summary>
    /// Starts at the lowest float so that the first Update sends without waiting for
    /// UpdateInterval.
    /// </summary>
    public float lastUpdateTime = float.MinValue;

    public float failTime;

    public float successTime;

    public bool paused;

    /// <summary>Damped (pitch, 0, roll) in degrees.</summary>
    public Vector3 dampedInputRotation;

    /// <summary>
    /// Stops only the challenge and keeps its timers, so Resume continues the count; indicators and
    /// sending go on.
    /// </summary>
    public void Pause() => paused = true;

    public void Resume() => paused = false;

    protected override void Update()
    {
        Vector3 a = Input.Acceleration;
        // Asin needs -1..1, and a shaken phone can read beyond that; a NaN here would stay in the
        // damped value. A reading of 0.5 gives 30 degrees, or 55 with the default offset of 25.
        float pitch = (MathF.Asin(Math.Clamp(UiPoints.Finite(a.Y), -1f, 1f)) * MathUtil.Rad2Deg) + PitchOffset + remotePitchOffset;
        float roll = (MathF.Asin(Math.Clamp(UiPoints.Finite(a.X), -1f, 1f)) * MathUtil.Rad2Deg) + remoteRollOffset;
        // Closes a tenth of the gap per frame: from 0 towards 50 it goes 5, then 9.5. The offsets
        // are damped too, so a change from the host glides in.
        dampedInputRotation += (new Vector3(pitch, 0f, roll) - dampedInputRotation) * 0.1f;
        pitch = dampedInputRotation.X;
        roll = dampedInputRotation.Z;

        if (Roll2D != null)
        {
            Roll2D.LocalEulerAngles = new Vector3(0f, 0f, roll);
        }

        if (Pitch2D != null)
        {
            Pitch2D.AnchoredPosition = new Vector2(0f, pitch * PitchPixelsPerDegree);
        }

        if (Gyro3D != null)
        {
            Gyro3D.LocalEulerAngles = new Vector3(pitch, 0f, roll);
        }

        // Both names must be set, as pitch and roll are sent as a pair.
        if (!string.IsNullOrEmpty(VariableNamePitch) && !string.IsNullOrEmpty(VariableNameRoll) && Time.Now >= lastUpdateTime + UpdateInterval)
        {
            Send(VariableNamePitch, pitch);
            Send(VariableNameRoll, roll);
            lastUpdateTime = Time.Now;
        }

        if (!paused)
        {
            Challenge(pitch, roll);
        }
    }

    private void Challenge(float pitch, float roll)
    {
        // An angle exactly at its tolerance still counts as steady.
        if (MathF.Abs(pitch) > PitchTolerance || MathF.Abs(roll) > RollTolerance)
        {
            // Each side clears the other's timer, so only an unbroken stretch reaches a threshold.
            successTime = 0f;
            failTime += Time.DeltaTime;
            // A threshold of 0 turns this outcome off.
            if (FailTimeThreshold != 0f && failTime >= FailTimeThreshold)
            {
                failTime = 0f;
                Finish(FailedMessage, "GyroComponent.OnFail\n", onFail);
            }
        }
        else
        {
            failTime = 0f;
            successTime += Time.DeltaTime;
            if (SuccessTimeThreshold != 0f && successTime >= SuccessTimeThreshold)
            {
                successTime = 0f;
                Finish(SuccessMessage, "GyroComponent.OnSuccess\n", onSuccess);
            }
        }
    }

    /// <summary>
    /// Tells the host first, if there is a message, then the listeners. The pause is set last, so
    /// it holds even when a listener calls Resume.
    /// </summary>
    private void Finish(string message, string line, EventList list)
    {
        if (!string.IsNullOrEmpty(message))
        {
            SendHostMessage(message);
        }

        Log(line + Util.GetEventPersistentListenersInfo(list));
        list.Invoke();
        paused = true;
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (!HostMessage.IsFromHost(sender))
        {
            return;
        }

        // Keys are read independently, so a message may carry just some of them. A value replaces
        // the previous one and does not add to it.
        if (Read(dataObj, PitchOffsetKey, out float v))
        {
            remotePitchOffset = v;
        }

        if (Read(dataObj, RollOffsetKey, out v))
        {
            remoteRollOffset = v;
        }

        if (Read(dataObj, PitchToleranceKey, out v))
        {
            PitchTolerance = v;
        }

        if (Read(dataObj, RollToleranceKey, out v))
        {
            RollTolerance = v;
        }
    }

    /// <summary>A finite number under the key; anything else is ignored.</summary>
    private static bool Read(DataObject data, string key, out float value) =>
        HostMessage.TryGetFloat(data, key, out value) && float.IsFinite(value);
}
