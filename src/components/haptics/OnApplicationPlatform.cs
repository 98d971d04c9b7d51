using System.Globalization;
using System.Text.RegularExpressions;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Raises scene event lists by platform (iPhone, Android), for Huawei devices without working Google
/// Play services, and for minimum OS and app versions. Lifecycle: checks each time it is enabled.
/// Main thread.
/// </summary>
public partial class OnApplicationPlatform : BaseEventComponent
{
    public int MinimumAndroidSdk = 30;
    public int MinimumIosSdk = 14;
    public string MinimumAppVersion = string.Empty;
    public EventList OnIphone = new();
    public EventList OnAndroid = new();
    public EventList OnHuaweiHcm = new();
    public EventList OnMinimumAndroidSdk = new();
    public EventList OnMinimumIosSdk = new();
    public EventList OnMinimumAppVersion = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        IHapticDevice device = Util.HapticDevice;
        if (device.Platform == DevicePlatform.IPhone)
        {
            Raise("OnIphone", OnIphone);
            if (device.IsDevice && IosMajorVersion(device.OperatingSystem) is { } major && major >= MinimumIosSdk)
            {
                Raise("OnMinimumIosSdk", OnMinimumIosSdk);
            }
        }

        if (device.Platform == DevicePlatform.Android)
        {
            Raise("OnAndroid", OnAndroid);
            if (Util.IsHuaweiHcm())
            {
                Raise("OnHuaweiHcm", OnHuaweiHcm);
            }

            if (device.IsDevice && Util.AndroidAPILevel >= MinimumAndroidSdk)
            {
                Raise("OnMinimumAndroidSdk", OnMinimumAndroidSdk);
            }
        }

        if (Version.TryParse(MinimumAppVersion, out Version? minimum)
            && Version.TryParse(device.AppVersion, out Version? app)
            && app >= minimum)
        {
            Raise("OnMinimumAppVersion", OnMinimumAppVersion);
        }
    }

    /// <summary>The major version of the first "n.n" in an operating-system text, or null.</summary>
    public static int? IosMajorVersion(string operatingSystem)
    {
        Match m = VersionPattern().Match(operatingSystem ?? string.Empty);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int major) ? major : null;
    }

    [GeneratedRegex(@"(\d+)(\.(\d+))")]
    private static partial Regex VersionPattern();

    private void Raise(string name, EventList list)
    {
        Log(name + ":\n" + Util.GetEventPersistentListenersInfo(list));
        list.Invoke();
    }
}
