using System.Reflection;
using System.Runtime.InteropServices;
using Marquee.Platform.Device;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// The desktop: no vibrator, so every vibration is written to the log instead. Reports itself as a
/// device (the built program, not an editor) of the desktop kind. Main thread.
/// </summary>
public sealed class DesktopHapticDevice : IHapticDevice
{
    public DevicePlatform Platform => DevicePlatform.Desktop;

    public bool IsDevice => true;

    public string Model => DeviceInfo.Model;

    public string OperatingSystem => RuntimeInformation.OSDescription.Trim();

    /// <summary>The program's version; the app may set its own.</summary>
    public string AppVersion { get; set; } = Assembly.GetEntryAssembly()?.GetName().Version?.ToString() ?? "0.0";

    public int ReadAndroidSdkLevel() => 0;

    public int GooglePlayServicesAvailability() => 1; // "missing": there are no such services here

    public void Vibrate(long milliseconds) => PlatformLog.Info("Vibrate " + milliseconds + " ms (no vibrator)");

    public void Vibrate(long[] pattern, int repeat) =>
        PlatformLog.Info("Vibrate pattern " + string.Join(",", pattern) + " repeat " + repeat + " (no vibrator)");

    public void Vibrate(VibrationEffect effect) => PlatformLog.Info("Vibrate " + effect + " (no vibrator)");

    public void Cancel() => PlatformLog.Info("Vibrate cancel (no vibrator)");

    public void DefaultVibrate() => PlatformLog.Info("Vibrate default (no vibrator)");
}
