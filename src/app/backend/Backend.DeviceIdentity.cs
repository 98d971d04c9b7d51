using System.Collections;
using System.Globalization;
using System.Reflection;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>The platform's answer to an advertising-id request (desktop: none, tracking off).</summary>
public sealed record AdvertisingIdAnswer(string? AdvertisingId, bool TrackingEnabled, string? Error);

/// <summary>
/// Device identity of the backend: what runs when the backend object is created and the routine at
/// scene start (device id, shared headers, advertising id with a 2 s bound). Device and advertising ids
/// are credentials of the account, so they are never written to the log in the clear. Main thread.
/// </summary>
public partial class Backend
{
    /// <summary>The advertising-id request of the routine at scene start is under way.</summary>
    public static bool IsRequestingAdvertisingId;

    /// <summary>The app's build time in the universal sortable form ("2021-03-04 05:06:07Z").</summary>
    public static string BuildTimeString = string.Empty;

    /// <summary>Sent in the login as "isAndroid"; bundles are built for the Android platform.</summary>
    public static bool IsAndroid = true;

    /// <summary>The platform's device identifier; the desktop has none, so a generated GUID is used.</summary>
    public static Func<string?> DeviceIdSource { get; set; } = () => null;

    /// <summary>
    /// Asks the platform for the advertising identifier and answers later through the callback (on the main
    /// thread). The desktop has none: it answers at once with tracking off.
    /// </summary>
    public static Action<Action<AdvertisingIdAnswer>> AdvertisingIdRequest { get; set; } =
        answer => answer(new AdvertisingIdAnswer(null, false, null));

    /// <summary>The app's version text (sent as "X-App-Version" and "appVersion").</summary>
    public static string AppVersion { get; set; } = ReadAppVersion();

    /// <summary>The app's language code for "Accept-Language"; the language controller replaces it.</summary>
    public static Func<string> LanguageCode { get; set; } = () => Marquee.Platform.Device.DeviceInfo.LanguageCode;

    /// <summary>
    /// Build time from a build version record: 1 January 2000 plus the build number in days plus twice the
    /// revision in seconds, in the universal sortable form.
    /// </summary>
    public static string ComputeBuildTimeString(Version version)
    {
        ArgumentNullException.ThrowIfNull(version);
        DateTime t = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)
            .AddDays(Math.Max(0, version.Build))
            .AddSeconds(2.0 * Math.Max(0, version.Revision));
        return t.ToString("u", CultureInfo.InvariantCulture);
    }

    /// <summary>The platform's device id: none on the desktop (and on a failure, which is logged).</summary>
    /// <summary>A generated device id: a GUID in its 36-character hyphenated form, the one form stored everywhere.</summary>
    public static string NewDeviceId() => Guid.NewGuid().ToString("D");

    public static string? GetDeviceId()
    {
        try
        {
            return DeviceIdSource();
        }
        catch (Exception ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception while getting deviceUniqueIdentifier: {0}", ex.Message));
            return null;
        }
    }

    /// <summary>The mobile network operator's name; the desktop has no telephony service.</summary>
    public static string? GetNetworkOperatorName() => null;

    /// <summary>Creation of the backend object: error-report tag, link receiver, build time and the start-up log.</summary>
    partial void AwakeMore()
    {
        Log.Info("ErrorReport scope Region=" + Util.GetRegion());

        // The desktop delivers opened links through the command line and the local push channel, not an
        // Android activity, so there is no receiver to register here.
        Version version = typeof(Backend).Assembly.GetName().Version ?? new Version(1, 0, 0, 0);
        BuildTimeString = ComputeBuildTimeString(version);
        Util.GetSdkVersionAndBuildTime(out Version sdk, out DateTime sdkBuild);
        Log.Info("Application Buildtime=" + BuildTimeString + " version=" + AppVersion + " engine=" + Environment.Version);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Tivora SDK version={0} buildTime={1:u}", sdk, sdkBuild));
        Log.Info("Carrier=" + GetNetworkOperatorName());
        if (LogTraffic)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Backend RegionBaseUri={0}", Util.GetRegionBaseUri(MyPrefs.StagingBackend, MyPrefs.DevBackend)));
        }

        LoginRefresher = SendLoginStatic;
        Shell.ShellServices.ForceLogOut = ForceLogOutStatic;
        Shell.ShellServices.SupportId = () => SupportId;
    }

    protected override void Start()
    {
        StartRoutine(E_StartDeviceIdentity());
    }

    /// <summary>The routine at scene start: device id, shared headers, advertising id (at most 2 s of game time).</summary>
    public IEnumerator E_StartDeviceIdentity()
    {
        if (string.IsNullOrEmpty(MyPrefs.DeviceId))
        {
            string? id = GetDeviceId();
            if (string.IsNullOrEmpty(id) || id == "n/a")
            {
                id = NewDeviceId();
                Log.Info("DeviceId not available, using generated GUID " + BackendLogMask.Mask(id) + " instead");
            }

            MyPrefs.DeviceId = id;
        }

        BackendHeaders["Accept-Language"] = LanguageCode();
        BackendHeaders["X-App-Version"] = AppVersion;

        IsRequestingAdvertisingId = false;
        if (!string.IsNullOrWhiteSpace(MyPrefs.AdvertisingId))
        {
            yield break;
        }

        IsRequestingAdvertisingId = true;
        bool answered = false;
        AdvertisingIdRequest(a =>
        {
            answered = true;
            IsRequestingAdvertisingId = false;
            if (a.TrackingEnabled && !string.IsNullOrWhiteSpace(a.AdvertisingId))
            {
                Log.Info("Advertising ID: " + BackendLogMask.Mask(a.AdvertisingId));
                MyPrefs.AdvertisingId = a.AdvertisingId;
            }

            if (!string.IsNullOrWhiteSpace(a.Error))
            {
                Log.Warning("Advertising ID error: " + a.Error);
            }
        });

        float waited = 0f;
        while (!answered && waited < 2f)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        IsRequestingAdvertisingId = false;
        string? adid = MyPrefs.AdvertisingId;
        if (string.IsNullOrWhiteSpace(adid) || adid.StartsWith("00000000", StringComparison.Ordinal))
        {
            MyPrefs.AdvertisingId = null;
            Log.Info("Advertising ID not available");
        }
    }

    private static string ReadAppVersion()
    {
        string? info = typeof(Backend).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? info[..plus] : info;
        }

        Version v = typeof(Backend).Assembly.GetName().Version ?? new Version(1, 0, 0);
        return v.ToString(3);
    }
}
