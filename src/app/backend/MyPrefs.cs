using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Marquee.Platform.Device;

namespace Marquee.App.BackendClient;

/// <summary>
/// The app's typed settings that survive a restart. Each property is stored in the device's settings store
/// under its own name (the key is taken from the property name, so renaming a property renames its key).
/// Flushed setters write the store to disk at once. Main thread.
/// </summary>
public static class MyPrefs
{
    private const string DateFormat = "yyyy-MM-ddTHH:mm:ss";
    private static SettingsStore? _store;

    /// <summary>The store behind the settings; the platform's default store unless replaced (tests).</summary>
    public static SettingsStore Store
    {
        get => _store ?? SettingsStore.Default;
        set => _store = value;
    }

    /// <summary>Today's universal time; replaceable so day-number reads are testable.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Every property's key in the class's property order.</summary>
    public static readonly IReadOnlyList<string> AllKeys = new[]
    {
        nameof(AppTextCacheTimestamp), nameof(RunningGameCode), nameof(RunningSupportId), nameof(RunningGameTime),
        nameof(IsLoggedIn), nameof(SignInWithAppleId), nameof(SignInWithGooglePlayId), nameof(AdvertisingId),
        nameof(DeviceId), nameof(PushToken), nameof(PushTokenRefreshed), nameof(AppRated), nameof(AppRateNextTime),
        nameof(DeveloperAlertId), nameof(ScreengramPromoId), nameof(DynamicPromotionUrl), nameof(InvalidGameCodeTime),
        nameof(InvalidGameCodeTries), nameof(WalletJson), nameof(PendingPurchaseJson), nameof(StagingBackend),
        nameof(DevBackend), nameof(Developer), nameof(ScreengramPaymentCardId), nameof(AcceptedAvatarPhotoDisclaimer),
        nameof(AcceptedScreengramPhotoDisclaimer), nameof(LCID),
    };

    public static string? AppTextCacheTimestamp { get => GetText(); set => SetText(value); }

    public static string? RunningGameCode { get => GetText(); set => SetText(value); }

    public static int RunningSupportId { get => GetInt(0); set => SetInt(value); }

    public static DateTime RunningGameTime { get => GetDate(); set => SetDate(value); }

    /// <summary>Inverted: true unless a non-zero integer is stored, so a fresh install reads as logged in.</summary>
    public static bool IsLoggedIn
    {
        get => Store.GetInt(nameof(IsLoggedIn), 0) == 0;
        set
        {
            if (value)
            {
                Store.DeleteKey(nameof(IsLoggedIn));
            }
            else
            {
                Store.SetInt(nameof(IsLoggedIn), 1);
            }

            // Guards the silent login: a crash must not sign a logged-out device in again.
            Flush(true);
        }
    }

    public static string? SignInWithAppleId { get => GetText(); set => SetTextOrDelete(value, flush: false); }

    public static string? SignInWithGooglePlayId { get => GetText(); set => SetTextOrDelete(value, flush: false); }

    public static string? AdvertisingId { get => GetText(); set => SetTextOrDelete(value, flush: true); }

    public static string? DeviceId { get => GetText(); set => SetTextOrDelete(value, flush: true); }

    public static string? PushToken { get => GetText(); set => SetTextOrDelete(value, flush: true); }

    public static bool PushTokenRefreshed { get => GetOneFlag(); set => SetOneFlag(value); }

    public static bool AppRated { get => GetOneFlag(); set => SetOneFlag(value); }

    /// <summary>Whole days since 1 January of year 1 (universal time); a first read stores and gives tomorrow.</summary>
    public static int AppRateNextTime
    {
        get
        {
            if (!Store.HasKey(nameof(AppRateNextTime)))
            {
                int tomorrow = TodayDayNumber() + 1;
                Store.SetInt(nameof(AppRateNextTime), tomorrow);
                return tomorrow;
            }

            return Store.GetInt(nameof(AppRateNextTime), 0);
        }

        set => SetInt(value);
    }

    public static int DeveloperAlertId { get => GetInt(int.MinValue); set => SetInt(value); }

    public static int ScreengramPromoId { get => GetInt(0); set => SetInt(value); }

    public static string? DynamicPromotionUrl { get => GetText(); set => SetText(value); }

    /// <summary>The wrong-code block; saved at once, so a crash or kill does not lift it.</summary>
    public static DateTime InvalidGameCodeTime { get => GetDate(); set => SetDate(value, flush: true); }

    public static int InvalidGameCodeTries { get => GetInt(0); set => SetInt(value, flush: true); }

    public static string? WalletJson { get => GetText(); set => SetText(value); }

    public static string? PendingPurchaseJson { get => GetText(); set => SetText(value, flush: true); }

    /// <summary>Presence flag; setting it true clears <see cref="DevBackend"/>.</summary>
    public static bool StagingBackend
    {
        get => Store.HasKey(nameof(StagingBackend));
        set
        {
            if (value)
            {
                Store.DeleteKey(nameof(DevBackend));
            }

            SetPresence(value);
        }
    }

    /// <summary>Presence flag; setting it true clears <see cref="StagingBackend"/>.</summary>
    public static bool DevBackend
    {
        get => Store.HasKey(nameof(DevBackend));
        set
        {
            if (value)
            {
                Store.DeleteKey(nameof(StagingBackend));
            }

            SetPresence(value);
        }
    }

    public static bool Developer { get => Store.HasKey(nameof(Developer)); set => SetPresence(value); }

    public static string? ScreengramPaymentCardId { get => GetText(); set => SetText(value, flush: true); }

    public static bool AcceptedAvatarPhotoDisclaimer { get => GetInt(0) == 1; set => SetInt(value ? 1 : 0); }

    public static bool AcceptedScreengramPhotoDisclaimer { get => GetInt(0) == 1; set => SetInt(value ? 1 : 0); }

    public static string? LCID { get => GetText(); set => SetText(value, flush: true); }

    /// <summary>One line "key=value" per stored property, in property order; long texts cut to 40 characters + "...".</summary>
    public static string ListAllKeyValues()
    {
        var sb = new StringBuilder();
        foreach (string key in AllKeys)
        {
            if (!Store.HasKey(key))
            {
                continue;
            }

            object? value = typeof(MyPrefs).GetProperty(key)!.GetValue(null);
            string text = value switch
            {
                string s when s.Length > 40 => s[..40] + "...",
                DateTime d => d.ToString(DateFormat, CultureInfo.InvariantCulture),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? string.Empty,
            };
            sb.Append(key).Append('=').Append(text).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>Today's day number in universal time.</summary>
    public static int TodayDayNumber() => (int)(UtcNow().Ticks / TimeSpan.TicksPerDay);

    private static string? GetText([CallerMemberName] string key = "") => Store.GetStringOrNull(key);

    private static void SetText(string? value, bool flush = false, [CallerMemberName] string key = "")
    {
        if (value == null)
        {
            Store.DeleteKey(key);
        }
        else
        {
            Store.SetString(key, value);
        }

        Flush(flush);
    }

    private static void SetTextOrDelete(string? value, bool flush, [CallerMemberName] string key = "") =>
        SetText(string.IsNullOrEmpty(value) ? null : value, flush, key);

    private static int GetInt(int absent, [CallerMemberName] string key = "") => Store.GetInt(key, absent);

    private static void SetInt(int value, bool flush = false, [CallerMemberName] string key = "")
    {
        Store.SetInt(key, value);
        Flush(flush);
    }

    private static DateTime GetDate([CallerMemberName] string key = "")
    {
        string? text = Store.GetStringOrNull(key);
        if (text != null &&
            (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime d) ||
             DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out d)))
        {
            return d;
        }

        return DateTime.MinValue;
    }

    private static void SetDate(DateTime value, bool flush = false, [CallerMemberName] string key = "")
    {
        Store.SetString(key, value.ToString(DateFormat, CultureInfo.InvariantCulture));
        Flush(flush);
    }

    private static bool GetOneFlag([CallerMemberName] string key = "") => Store.GetInt(key, 0) == 1;

    private static void SetOneFlag(bool value, [CallerMemberName] string key = "")
    {
        if (value)
        {
            Store.SetInt(key, 1);
        }
        else
        {
            Store.DeleteKey(key);
        }
    }

    private static void SetPresence(bool value, [CallerMemberName] string key = "")
    {
        SetOneFlag(value, key);
        Flush(true);
    }

    private static void Flush(bool flush)
    {
        if (flush)
        {
            Store.Save();
        }
    }
}
