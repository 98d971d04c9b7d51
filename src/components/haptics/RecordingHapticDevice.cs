namespace Tivora.MobileComponents;

/// <summary>
/// A device whose facts are set by hand and whose vibrator only records what it was asked, one line
/// per call ("vibrate 300", "pattern 0,100 -1", "effect ...", "cancel", "default"). For tests and
/// device simulations. Main thread.
/// </summary>
public sealed class RecordingHapticDevice : IHapticDevice
{
    public DevicePlatform Platform { get; set; } = DevicePlatform.Android;

    public bool IsDevice { get; set; } = true;

    public string Model { get; set; } = "Pixel";

    public string OperatingSystem { get; set; } = "Android OS 11";

    public string AppVersion { get; set; } = "1.0.0";

    public int AndroidSdkLevel { get; set; } = 31;

    public int PlayServicesCode { get; set; }

    /// <summary>How often the SDK level was read from the platform.</summary>
    public int SdkLevelReads { get; private set; }

    public List<string> Calls { get; } = [];

    public List<VibrationEffect> Effects { get; } = [];

    public int ReadAndroidSdkLevel()
    {
        SdkLevelReads++;
        return AndroidSdkLevel;
    }

    public int GooglePlayServicesAvailability() => PlayServicesCode;

    public void Vibrate(long milliseconds) => Calls.Add("vibrate " + milliseconds);

    public void Vibrate(long[] pattern, int repeat) => Calls.Add("pattern " + string.Join(",", pattern) + " " + repeat);

    public void Vibrate(VibrationEffect effect)
    {
        Effects.Add(effect);
        Calls.Add("effect");
    }

    public void Cancel() => Calls.Add("cancel");

    public void DefaultVibrate() => Calls.Add("default");
}
