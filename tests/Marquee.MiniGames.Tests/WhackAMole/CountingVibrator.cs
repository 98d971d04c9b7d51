/*
 * Takes the place of Util.HapticDevice from construction to Dispose and counts DefaultVibrate
 * calls; the Vibrate overloads do nothing and are not counted.
 */
using Tivora.MobileComponents;

namespace Marquee.MiniGames.Tests.WhackAMole;

/// <summary>A desktop vibrator that counts the default vibrations; installed for one test and put back on dispose.</summary>
internal sealed class CountingVibrator : IHapticDevice, IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the device from before the
    /// swap.
    /// </summary>
    private readonly IHapticDevice _previous = Util.HapticDevice;

    public CountingVibrator() => Util.HapticDevice = this;

    public int Vibrations { get; private set; }

    public DevicePlatform Platform => DevicePlatform.Desktop;

    public bool IsDevice => true;

    public string Model => "test";

    public string OperatingSystem => "test";

    public string AppVersion => "1.0";

    public int ReadAndroidSdkLevel() => 0;

    public int GooglePlayServicesAvailability() => 0;

    public void Vibrate(long milliseconds)
    {
    }

    public void Vibrate(long[] pattern, int repeat)
    {
    }

    public void Vibrate(VibrationEffect effect)
    {
    }

    public void Cancel()
    {
    }

    public void DefaultVibrate() => Vibrations++;

    /// <summary>
    /// Instances that overlap must be disposed in reverse order, or an older one is put back.
    /// </summary>
    public void Dispose() => Util.HapticDevice = _previous;
}
