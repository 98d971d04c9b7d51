/*
 * Checks how the static MyPrefs properties map to keys in a settings store: defaults, stored form,
 * deletion, and which changes reach the disk at once. xUnit creates a new instance for each test
 * case, so the constructor points MyPrefs at a store in its own temporary folder and fixes the
 * clock, and Dispose undoes both. Tests look at the result through the property, through the store
 * directly, or through a second SettingsStore opened on the same path, which can only see what was
 * written to the file.
 */
using System.Reflection;
using Marquee.App.BackendClient;
using Marquee.Platform.Device;

namespace Marquee.App.Tests.BackendClient;

public sealed class MyPrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marquee-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly SettingsStore _store;

    public MyPrefsTests()
    {
        _store = new SettingsStore(Path.Combine(_dir, "settings.json"));
        MyPrefs.Store = _store;
        // Half an hour before midnight UTC, so a day counted by calendar date differs from one
        // counted as 24 hours.
        MyPrefs.UtcNow = () => new DateTime(2024, 3, 1, 23, 30, 0, DateTimeKind.Utc);
    }

    public void Dispose()
    {
        MyPrefs.Store = null!;
        MyPrefs.UtcNow = () => DateTime.UtcNow;
        // A test that only reads may never have created the folder, and deleting a missing folder
        // throws.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void There_are_27_keys_one_per_property_in_property_order()
    {
        // Store and UtcNow are the settable dependencies, not settings. The comparison is ordered,
        // so a new property needs its key at the same position in AllKeys, and the count raised.
        string[] props = typeof(MyPrefs).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.Name is not nameof(MyPrefs.Store) and not nameof(MyPrefs.UtcNow))
            .Select(p => p.Name).ToArray();
        Assert.Equal(27, MyPrefs.AllKeys.Count);
        Assert.Equal(props, MyPrefs.AllKeys);
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Assert.True(MyPrefs.IsLoggedIn);
        Assert.Equal(int.MinValue, MyPrefs.DeveloperAlertId);
        Assert.Equal(DateTime.MinValue, MyPrefs.RunningGameTime);
        Assert.Equal(DateTime.MinValue, MyPrefs.InvalidGameCodeTime);
        Assert.Null(MyPrefs.DeviceId);
        Assert.Null(MyPrefs.LCID);
        Assert.Equal(0, MyPrefs.RunningSupportId);
        Assert.False(MyPrefs.StagingBackend);
        Assert.False(MyPrefs.AppRated);
        Assert.False(MyPrefs.AcceptedAvatarPhotoDisclaimer);
        // Reading a default must not write it to the store.
        Assert.Empty(_store.Keys);
    }

    [Fact]
    public void The_first_read_of_AppRateNextTime_stores_and_gives_tomorrow()
    {
        // Dates are kept as whole days since year 1, which drops the 23:30. The first read stores
        // today + 1; the read after the clock moves to June returns that same number rather than a
        // new tomorrow.
        int today = (int)(new DateTime(2024, 3, 1).Ticks / TimeSpan.TicksPerDay);
        Assert.Equal(today + 1, MyPrefs.AppRateNextTime);
        Assert.Equal(today + 1, _store.GetInt("AppRateNextTime"));
        MyPrefs.UtcNow = () => new DateTime(2024, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(today + 1, MyPrefs.AppRateNextTime);
    }

    /// <summary>
    /// The stored form differs by property. IsLoggedIn is kept inverted: false stores 1 and true
    /// removes the key, which fits its default of true. AppRated and Developer drop the key on
    /// false, whereas AcceptedAvatarPhotoDisclaimer keeps an explicit 0. Empty texts delete their
    /// key.
    /// </summary>
    public static TheoryData<string, object, string> StoredForms() => new()
    {
        // property, value set, what the store holds afterwards ("-" = key absent)
        { "IsLoggedIn", false, "i:1" },
        { "IsLoggedIn", true, "-" },
        { "AppRated", true, "i:1" },
        { "AppRated", false, "-" },
        { "PushTokenRefreshed", false, "-" },
        { "AcceptedAvatarPhotoDisclaimer", false, "i:0" },
        { "AcceptedScreengramPhotoDisclaimer", true, "i:1" },
        { "Developer", true, "i:1" },
        { "Developer", false, "-" },
        { "DeviceId", "", "-" },
        { "DeviceId", "dev-1", "s:dev-1" },
        { "AdvertisingId", "", "-" },
        { "SignInWithAppleId", "", "-" },
        { "RunningGameCode", "1234", "s:1234" },
        { "RunningSupportId", 77, "i:77" },
        { "DeveloperAlertId", -5, "i:-5" },
        { "RunningGameTime", new DateTime(2024, 5, 6, 7, 8, 9), "s:2024-05-06T07:08:09" },
        { "LCID", "da", "s:da" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Setters_store_each_kind_in_its_form_and_read_back(string property, object value, string stored)
    {
        PropertyInfo p = typeof(MyPrefs).GetProperty(property)!;
        p.SetValue(null, value);

        // GetStringOrNull gives null for a key that holds an int, so the prefix "s:" or "i:"
        // records the stored type as well as the value.
        string actual = !_store.HasKey(property) ? "-" : _store.GetStringOrNull(property) is { } s ? "s:" + s : "i:" + _store.GetInt(property);
        Assert.Equal(stored, actual);
        // An empty text removed its key, so it reads back as null.
        object? expectedBack = value is "" ? null : value;
        Assert.Equal(expectedBack, p.GetValue(null));
    }

    [Theory]
    [InlineData(nameof(MyPrefs.DynamicPromotionUrl))]
    [InlineData(nameof(MyPrefs.WalletJson))]
    [InlineData(nameof(MyPrefs.PendingPurchaseJson))]
    [InlineData(nameof(MyPrefs.ScreengramPaymentCardId))]
    [InlineData(nameof(MyPrefs.LCID))]
    public void Setting_no_value_deletes_a_text_key(string property)
    {
        PropertyInfo p = typeof(MyPrefs).GetProperty(property)!;
        // Stores a value first, so that the null has a key to delete.
        p.SetValue(null, "x");
        p.SetValue(null, null);
        Assert.False(_store.HasKey(property));
        Assert.Null(p.GetValue(null));
    }

    [Fact]
    public void Staging_and_dev_exclude_each_other_and_are_flushed()
    {
        // Turning one on clears the other, but turning one off does not bring the other back, as
        // the middle assertions show.
        MyPrefs.StagingBackend = true;
        MyPrefs.DevBackend = true;
        Assert.False(MyPrefs.StagingBackend);
        Assert.True(MyPrefs.DevBackend);
        var onDisk = new SettingsStore(_store.FilePath);
        Assert.True(onDisk.HasKey("DevBackend"));
        Assert.False(onDisk.HasKey("StagingBackend"));

        MyPrefs.DevBackend = false;
        Assert.False(MyPrefs.StagingBackend);
        Assert.False(MyPrefs.DevBackend);
        MyPrefs.StagingBackend = true;
        Assert.False(MyPrefs.DevBackend);
        Assert.True(new SettingsStore(_store.FilePath).HasKey("StagingBackend"));
    }

    [Theory]
    [InlineData(nameof(MyPrefs.InvalidGameCodeTries))]
    [InlineData(nameof(MyPrefs.InvalidGameCodeTime))]
    [InlineData(nameof(MyPrefs.IsLoggedIn))]
    [InlineData(nameof(MyPrefs.DeviceId))]
    public void Settings_that_guard_something_reach_the_disk_when_they_change(string key)
    {
        // Each value differs from the default. IsLoggedIn has to be set to false, because true
        // would remove the key that the assertion looks for.
        switch (key)
        {
            case nameof(MyPrefs.InvalidGameCodeTries): MyPrefs.InvalidGameCodeTries = 3; break;
            case nameof(MyPrefs.InvalidGameCodeTime): MyPrefs.InvalidGameCodeTime = new DateTime(2030, 1, 2, 3, 4, 5); break;
            case nameof(MyPrefs.IsLoggedIn): MyPrefs.IsLoggedIn = false; break;
            default: MyPrefs.DeviceId = "0f8fad5b-d9cb-469f-a165-70867728950e"; break;
        }

        // No save at exit: the process was killed.
        Assert.True(new SettingsStore(_store.FilePath).HasKey(key));
    }

    [Fact]
    public void A_date_edited_to_garbage_reads_as_the_minimum_date()
    {
        MyPrefs.RunningGameTime = new DateTime(2024, 1, 2, 3, 4, 5);
        // Writes past the property to plant bad data: first a text that does not parse, then an
        // int where a text is expected. Both must read as the minimum date without throwing.
        _store.SetString("RunningGameTime", "not a date");
        Assert.Equal(DateTime.MinValue, MyPrefs.RunningGameTime);
        _store.SetInt("InvalidGameCodeTime", 5);
        Assert.Equal(DateTime.MinValue, MyPrefs.InvalidGameCodeTime);
    }

    [Fact]
    public void ListAllKeyValues_shows_stored_keys_in_order_and_cuts_long_texts()
    {
        MyPrefs.WalletJson = new string('w', 50);
        MyPrefs.RunningGameCode = "4321";
        MyPrefs.IsLoggedIn = false;
        // The order is not that of the writes: WalletJson was set first but comes last. IsLoggedIn
        // shows the property's False, not the stored 1, and the 50 letters are cut to 40 plus
        // dots.
        Assert.Equal("RunningGameCode=4321\nIsLoggedIn=False\nWalletJson=" + new string('w', 40) + "...\n", MyPrefs.ListAllKeyValues());
    }
}
