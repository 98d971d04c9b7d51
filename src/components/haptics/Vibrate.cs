using System.Collections;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Plays a vibration or haptic pattern when enabled, on request of the scene, or when the host sends
/// a pattern, optionally repeated. At most one play routine runs; each new play stops the previous one.
/// Lifecycle: plays in OnEnable (when <see cref="PlayOnEnable"/>), stops the vibrator in OnDisable; the
/// routine ends with the object. Main thread; host messages arrive in the connection's dispatch.
/// </summary>
public class Vibrate : ReplicatedComponent
{
    public HapticPatternFile? AndroidHapticFile;
    public HapticPatternFile? iOSHapticFile;
    public bool PlayOnEnable = true;
    public float RepeatInterval;
    public int RepeatCount = 1;
    public string iOSHapticKey = "iOSHaptic";
    public string AndroidHapticKey = "AndroidHaptic";
    public string RepeatIntervalKey = "HapticRepeatInterval";
    public string RepeatCountKey = "HapticRepeatCount";

    private Routine? playRoutine;

    /// <summary>The platform's pattern file, or a plain 500 ms vibration without one.</summary>
    public void Play()
    {
        DevicePlatform platform = Util.HapticDevice.Platform;
        if (platform == DevicePlatform.Android && AndroidHapticFile != null)
        {
            PlayHapticPattern(AndroidHapticFile);
        }
        else if (platform == DevicePlatform.IPhone && iOSHapticFile != null)
        {
            PlayHapticPattern(iOSHapticFile);
        }
        else
        {
            StartPlay(null);
        }
    }

    /// <summary>Stops the vibrator; a running repetition goes on.</summary>
    public void Stop()
    {
        Log("Vibrate.Stop");
        Util.VibrateStop();
    }

    public void PlayVibration(int milliseconds)
    {
        Log("Vibrate.PlayVibration " + milliseconds);
        Util.Vibrate((long)milliseconds);
    }

    public void PlayVibration(float milliseconds)
    {
        Log("Vibrate.PlayVibration " + milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Util.Vibrate((long)milliseconds);
    }

    public void PlayHapticTransient(string feedbackConstant)
    {
        Log("Vibrate.PlayHapticTransient " + feedbackConstant);
        Util.PerformHapticFeedback(feedbackConstant);
    }

    public void PlayHapticPattern(HapticPatternFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Log("Vibrate.PlayHapticPattern " + file.Name);
        StartPlay(file.Text);
    }

    /// <summary>Repeat values and the platform's pattern from the room's host; other senders are ignored.</summary>
    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        ArgumentNullException.ThrowIfNull(dataObj);
        if (!HostMessage.IsFromHost(sender))
        {
            return;
        }

        if (!string.IsNullOrEmpty(RepeatIntervalKey) && HostMessage.TryGetFloat(dataObj, RepeatIntervalKey, out float interval))
        {
            RepeatInterval = float.IsNaN(interval) ? 0f : Math.Max(0f, interval);
        }

        if (!string.IsNullOrEmpty(RepeatCountKey) && HostMessage.TryGetInt(dataObj, RepeatCountKey, out int count))
        {
            RepeatCount = Math.Max(1, count);
        }

        string? key = Util.HapticDevice.Platform switch
        {
            DevicePlatform.IPhone => iOSHapticKey,
            DevicePlatform.Android => AndroidHapticKey,
            _ => null,
        };
        if (!string.IsNullOrEmpty(key) && HostMessage.TryGetString(dataObj, key, out string pattern))
        {
            StartPlay(pattern);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        base.OnDisable();
    }

    private void StartPlay(string? pattern)
    {
        StopRoutine(playRoutine);
        playRoutine = StartRoutine(PlayRoutine(pattern));
    }

    private IEnumerator PlayRoutine(string? pattern)
    {
        for (int i = 0; i < RepeatCount; i++)
        {
            if (pattern != null)
            {
                Util.Vibrate(pattern);
            }
            else
            {
                Util.Vibrate(500L);
            }

            if (RepeatInterval <= 0f)
            {
                yield break;
            }

            yield return new WaitForSeconds(RepeatInterval);
        }
    }
}
