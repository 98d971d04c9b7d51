namespace Tivora.MobileComponents;

/// <summary>The kind of device the library runs on, for the checks that differ by platform.</summary>
public enum DevicePlatform
{
    Desktop,
    Android,
    IPhone,
}

/// <summary>
/// What the library's haptic layer and device checks ask of the device: its vibrator and the facts
/// (platform, model, versions) the platform components branch on. Installed once through
/// <see cref="Util.HapticDevice"/>; called on the main thread only.
/// </summary>
public interface IHapticDevice
{
    DevicePlatform Platform { get; }

    /// <summary>False inside a development editor, where pattern vibration is not requested.</summary>
    bool IsDevice { get; }

    string Model { get; }

    /// <summary>The operating-system text, e.g. "iOS 15.4.1".</summary>
    string OperatingSystem { get; }

    /// <summary>The app's version text, e.g. "2.3.1".</summary>
    string AppVersion { get; }

    /// <summary>The Android SDK level; 0 when not known (read again later).</summary>
    int ReadAndroidSdkLevel();

    /// <summary>The Google API availability code for this device (0 available, 2 update required, 18 updating).</summary>
    int GooglePlayServicesAvailability();

    /// <summary>The Android vibrator: vibrates for a duration.</summary>
    void Vibrate(long milliseconds);

    /// <summary>The Android vibrator: an on/off pattern of durations, repeated from index repeat (-1 once).</summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>The Android vibrator: plays a vibration effect.</summary>
    void Vibrate(VibrationEffect effect);

    /// <summary>The Android vibrator: stops any vibration.</summary>
    void Cancel();

    /// <summary>The platform's default vibration, where there is no Android vibrator.</summary>
    void DefaultVibrate();
}
