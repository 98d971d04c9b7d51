using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// Raises <see cref="onShake"/> when the phone is shaken hard (a smoothed squared acceleration, in g,
/// reaching <see cref="MagnitudeThreshold"/>), at most once per <see cref="TimeThreshold"/> seconds, with
/// an optional sound; <see cref="SendShakeMessage"/> tells the live-game host. Main thread only.
/// </summary>
public sealed class ShakeDetection : Component
{
    public string AudioShake = string.Empty;
    public float TimeThreshold = 1f;
    public float MagnitudeThreshold = 4f;
    public EventList onShake = new();
    public int aid_shake = -1;
    public float shakeValue;
    public float startShakeTime;

    protected override void Start()
    {
        shakeValue = Input.Acceleration.LengthSquared();
        startShakeTime = Time.Now - TimeThreshold;
        if (!string.IsNullOrEmpty(AudioShake) && AudioCenter.instance is { } audio)
        {
            aid_shake = audio.loadSound(AudioShake);
        }
    }

    protected override void Update()
    {
        if (Time.Now - startShakeTime < TimeThreshold)
        {
            return;
        }

        shakeValue = (0.75f * shakeValue) + (0.25f * Input.Acceleration.LengthSquared());
        if (shakeValue >= MagnitudeThreshold)
        {
            startShakeTime = Time.Now;
            if (aid_shake != -1)
            {
                AudioCenter.instance?.playSound(aid_shake);
            }

            onShake.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (!string.IsNullOrEmpty(AudioShake) && aid_shake != -1)
        {
            AudioCenter.instance?.unloadSound(aid_shake);
        }
    }

    /// <summary>Tells the host the phone was shaken.</summary>
    public void SendShakeMessage() => SmartfoxClient.Send("/shake", (Marquee.Components.Net.GameUser?)null);
}
