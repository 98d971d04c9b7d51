using System.Collections;
using System.Globalization;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// Estimates the offset between the phone's clock (real seconds since start) and the cinema host's
/// clock by a series of request/reply exchanges under <see cref="syncKey"/>, drops outlying samples and
/// then stamps values sent to the host with the estimated host time. A scene starts it with
/// <see cref="Synchronize"/>. Lifecycle: networked scene component; the routine stops with its object.
/// Main thread only; replies are recorded inside the connection's per-frame dispatch.
/// </summary>
public class TimingComponent : ReplicatedComponent
{
    /// <summary>The new offset in seconds.</summary>
    public sealed class SyncEvent : EventList<float>
    {
    }

    /// <summary>The new offset as text in the device's number format.</summary>
    public sealed class SyncStringEvent : EventList<string>
    {
    }

    /// <summary>Exchanges per synchronisation (outliers are filtered from 4 samples on).</summary>
    public int syncAttempts = 10;

    /// <summary>Limit of the retry counter after time-outs.</summary>
    public int maxSyncRetries = 3;

    /// <summary>Seconds (game time) to wait for one reply.</summary>
    public float timeoutDelay = 4f;

    /// <summary>Variable key of requests and replies.</summary>
    public string syncKey = "sync";

    public EventList syncFailedEvent = new();

    public SyncEvent syncEvent = new();

    public SyncStringEvent syncStringEvent = new();

    private bool syncReceived;
    private int syncTries;
    private float syncOffset;
    private float timeout;
    private List<float[]> syncList = new();
    private Routine? routine;

    /// <summary>Host clock minus phone clock in seconds; 0 until the first success.</summary>
    public float SyncOffset => syncOffset;

    /// <summary>Time-outs counted since the last success.</summary>
    public int SyncTries => syncTries;

    /// <summary>Samples (t0, t1, t2, t3) recorded for the current synchronisation.</summary>
    public IReadOnlyList<float[]> Samples => syncList;

    /// <summary>The phone clock: real seconds since start, not scaled, running while paused.</summary>
    public static float PhoneTime => Time.RealtimeSinceStartup;

    /// <summary>The host's clock as far as it is known: phone time plus the offset.</summary>
    public float HostTime => PhoneTime + syncOffset;

    protected override void Start()
    {
        base.Start();
        syncList ??= new List<float[]>();
    }

    /// <summary>Empties the samples and starts a synchronisation (restarting one that runs).</summary>
    public void Synchronize()
    {
        syncList.Clear();
        if (routine != null)
        {
            StopRoutine(routine);
        }

        routine = StartRoutine(E_Synchronize());
    }

    /// <summary>Puts <paramref name="key"/> = host time now (float) into the host batch.</summary>
    public void SendKey(string key) => Send(key, HostTime);

    /// <summary>Puts <paramref name="key"/> = [value, host time now] (float array) into the host batch.</summary>
    public void SendInt(string key, int value) => Send(key, new[] { (float)value, HostTime });

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (string.IsNullOrEmpty(syncKey) || !dataObj.ContainsKey(syncKey) || !HostMessage.IsFromHost(sender))
        {
            return;
        }

        if (!HostMessage.TryGetFloats(dataObj, syncKey, out float[] values))
        {
            return;
        }

        var sample = new float[4];
        Array.Copy(values, sample, Math.Min(3, values.Length));
        sample[3] = PhoneTime;
        if (!float.IsFinite(sample[0]) || !float.IsFinite(sample[1]) || !float.IsFinite(sample[2]))
        {
            // A broken reply would poison the average; it still answers the pending request.
            syncReceived = true;
            return;
        }

        syncList.Add(sample);
        syncReceived = true;
    }

    private IEnumerator E_Synchronize()
    {
        int attempts = Math.Max(1, syncAttempts);
        int i = 0;
        while (i < attempts)
        {
            Log("Sending sync request at " + PhoneTime.ToString(CultureInfo.InvariantCulture));
            Send(syncKey, PhoneTime);
            timeout = 0f;

            while (true)
            {
                yield return null;
                if (syncReceived)
                {
                    break;
                }

                timeout += Time.DeltaTime;
                if (timeout >= timeoutDelay)
                {
                    break;
                }
            }

            syncReceived = false;
            if (timeout >= timeoutDelay)
            {
                syncTries++;
                if (syncTries < maxSyncRetries)
                {
                    PlatformLog.Warning("Timeout after " + timeoutDelay.ToString(CultureInfo.InvariantCulture) + " seconds while synchronizing, retrying");
                    i = 0;
                    continue;
                }

                LogError("Couldn't sync, failed after " + syncTries + " retries.");
                Log("syncFailedEvent:\n" + Util.GetEventPersistentListenersInfo(syncFailedEvent));
                routine = null;
                syncFailedEvent.Invoke();
                yield break;
            }

            i++;
        }

        syncTries = 0;
        var offsets = new List<float>(syncList.Count);
        foreach (float[] s in syncList)
        {
            offsets.Add(ClockOffsetFilter.Offset(s[0], s[1], s[2], s[3]));
        }

        routine = null;
        if (offsets.Count == 0)
        {
            // Only broken replies arrived: keep the last good offset rather than report 0.
            LogError("Couldn't sync, no usable replies.");
            syncFailedEvent.Invoke();
            yield break;
        }

        syncOffset = ClockOffsetFilter.Average(ClockOffsetFilter.RemoveOutliers(offsets));
        Log("syncEvent:\n" + Util.GetEventPersistentListenersInfo(syncEvent));
        syncEvent.Invoke(syncOffset);
        syncStringEvent.Invoke(syncOffset.ToString(CultureInfo.CurrentCulture));
    }
}
