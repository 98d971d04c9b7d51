using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Marquee.Platform.Device;

/// <summary>How the device reaches the network, in the three kinds a phone reports.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>
/// What the app may ask of the device: model, locale, network reachability. Each value can be replaced
/// (tests, a device simulation) through its override. Static; read on the main thread.
/// </summary>
public static class DeviceInfo
{
    /// <summary>Replaces the reported model when set.</summary>
    public static string? ModelOverride { get; set; }

    /// <summary>Replaces the reported reachability when set.</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>Replaces the reported locale when set.</summary>
    public static CultureInfo? LocaleOverride { get; set; }

    /// <summary>The device's model name; on the desktop the operating system and processor kind.</summary>
    public static string Model => ModelOverride ?? "Desktop " + RuntimeInformation.OSDescription.Trim() + " " + RuntimeInformation.OSArchitecture;

    /// <summary>The device's default language and culture.</summary>
    public static CultureInfo Locale => LocaleOverride ?? CultureInfo.CurrentUICulture;

    /// <summary>Two-letter language code of <see cref="Locale"/> ("da", "en", ...).</summary>
    public static string LanguageCode => Locale.TwoLetterISOLanguageName;

    public static NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } r)
            {
                return r;
            }

            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>A desktop has no carrier: a Wi-Fi-like local network is what it reports when online.</summary>
    public static bool IsOnWifi => Reachability == NetworkReachability.ViaLocalAreaNetwork;

    /// <summary>Clears every override (tests).</summary>
    public static void ResetOverrides()
    {
        ModelOverride = null;
        ReachabilityOverride = null;
        LocaleOverride = null;
    }
}
