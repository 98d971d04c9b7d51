/*
 * Drives the Vibrate and OnApplicationPlatform components in a headless engine and checks what
 * reaches a recording device and the static Util events. The constructor installs the recorder and
 * a pattern listener, and Dispose takes both out again, because Util keeps them in static state
 * that outlives a test. Local tests build an inactive object, configure it, activate it and step
 * the engine by hand. Host tests join a live game first, load a scene with a Vibrate component and
 * send it data objects. Pattern texts arrive through the event with their game time, while plain
 * vibrations and cancels arrive as strings in device.Calls.
 */
using Marquee.Components.Net;
using Marquee.Components.Tests.Remote;
using Marquee.Components.Tests.Smartfox;
using Marquee.GameProtocol;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Haptics;

using Util = Tivora.MobileComponents.Util;

/// <summary>The vibrating component and the platform checks, in the headless engine.</summary>
public sealed class HapticComponentTests : IDisposable
{
    /// <summary>
    /// Game time moves when a test calls Step, so repeat intervals can be checked without real
    /// waiting.
    /// </summary>
    private readonly Engine engine = new(new ManualClock());
    private readonly RecordingHapticDevice device = new();
    private readonly List<(float Time, string Pattern)> patterns = [];
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate; a second lambda with the
    /// same body would not match and the static event would keep this instance.
    /// </summary>
    private readonly Util.VibrationEvent onPattern;

    public HapticComponentTests()
    {
        Util.HapticDevice = device;
        Log.WriteToConsole = false;
        onPattern = p => patterns.Add((Time.Now, p));
        Util.OnPlayVibrationEffect += onPattern;
    }

    public void Dispose()
    {
        Util.OnPlayVibrationEffect -= onPattern;
        Util.HapticDevice = new DesktopHapticDevice();
    }

    /// <summary>
    /// The component is added while its object is inactive, so enabling happens at the last
    /// SetActive, after configure has run. On an active object, play-on-enable would start with the
    /// default values, before the files or repeat settings are in place.
    /// </summary>
    private Vibrate NewVibrate(Action<Vibrate> configure)
    {
        var obj = new SceneObject("Buzz");
        obj.SetActive(false);
        Vibrate v = obj.AddComponent<Vibrate>();
        configure(v);
        obj.SetActive(true);
        return v;
    }

    /// <summary>
    /// Advances in steps of 0.1 s. The loop variable adds up rounding errors, so a length may take
    /// one step more than expected; callers choose lengths that leave room around the moments they
    /// check.
    /// </summary>
    private void RunFor(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f)
        {
            engine.Step(0.1f);
        }
    }

    /// <summary>
    /// Both files are set in each case, so the result shows that the device's platform picks one of
    /// them. Calls stays empty because a pattern is handed to the event and not to the vibrator.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, "android")]
    [InlineData(DevicePlatform.IPhone, "ios")]
    public void Enabling_plays_the_platforms_pattern_file(DevicePlatform platform, string expected)
    {
        device.Platform = platform;

        NewVibrate(v =>
        {
            v.AndroidHapticFile = new HapticPatternFile("a.txt", "android");
            v.iOSHapticFile = new HapticPatternFile("i.ahap", "ios");
        });
        engine.Step();

        Assert.Equal([expected], patterns.Select(p => p.Pattern));
        Assert.Empty(device.Calls);
    }

    /// <summary>
    /// With no pattern file the component falls back to a plain 500 ms vibration. Plays fall at
    /// about 0, 1 and 2 s; the run goes on to 3.5 s so that an unwanted fourth play at 3 s would
    /// show up.
    /// </summary>
    [Fact]
    public void Without_a_file_it_vibrates_500_ms_repeatedly_and_disabling_stops_the_vibrator()
    {
        Vibrate v = NewVibrate(v =>
        {
            v.RepeatCount = 3;
            v.RepeatInterval = 1f;
        });
        RunFor(3.5f);
        Assert.Equal(["vibrate 500", "vibrate 500", "vibrate 500"], device.Calls);

        v.Object.SetActive(false);
        // Checks the last call, since disabling has to reach the vibrator after the three plays
        // already recorded.
        Assert.Equal("cancel", device.Calls[^1]);
    }

    /// <summary>A joined phone with a vibrating component in a loaded game scene.</summary>
    private async Task<(LiveGame Game, Vibrate Vibrate)> JoinedWithVibrateAsync()
    {
        LiveGame game = await HostDriven.JoinedAsync();
        // Installed after the join and before the component exists, so whatever the component
        // plays from its first enable on lands in this recorder.
        Util.HapticDevice = device;
        Vibrate? v = null;
        HostDriven.LoadGameScene(_ => v = new SceneObject("Buzz").AddComponent<Vibrate>());
        game.Step();
        // Enabling has already played the default vibration by now. Both records are emptied so
        // that a test sees just what its own messages cause.
        patterns.Clear();
        device.Calls.Clear();
        return (game, v!);
    }

    /// <summary>
    /// Count, interval and text travel in one message, and the three plays show that the new repeat
    /// values already apply to the pattern that came with them. The iOS text is ignored because the
    /// recorder reports Android.
    /// </summary>
    [Fact]
    public async Task Host_pattern_repeats_at_the_interval_with_the_repeat_values_of_the_same_message()
    {
        var (game, v) = await JoinedWithVibrateAsync();
        await using var _ = game;

        HostDriven.HostSends(game, new DataObject().PutFloat("HapticRepeatInterval", 1f).PutInt("HapticRepeatCount", 3)
            .PutUtfString("AndroidHaptic", "CLICK, 1, 0").PutUtfString("iOSHaptic", "ios only"));
        // Reading the first entry here requires that the first play happens while the message is
        // handled; a delayed start would fail on the empty list.
        float start = patterns[0].Time;
        game.For(4000);

        Assert.Equal(["CLICK, 1, 0", "CLICK, 1, 0", "CLICK, 1, 0"], patterns.Select(p => p.Pattern));
        float[] offsets = [.. patterns.Select(p => p.Time - start)];
        // Repeats can fire on a frame boundary at the earliest, so the windows leave a little room
        // around 1 s and 2 s.
        Assert.InRange(offsets[1], 0.95f, 1.1f);
        Assert.InRange(offsets[2], 1.95f, 2.1f);
        Assert.Equal((3, 1f), (v.RepeatCount, v.RepeatInterval));
    }

    /// <summary>
    /// The count has a floor of 1 and the interval a floor of 0, with NaN also becoming 0; values
    /// already in range, such as 5 and 0.5, pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, -2f, 1, 0f)]
    [InlineData(5, 0.5f, 5, 0.5f)]
    [InlineData(-3, float.NaN, 1, 0f)]
    public async Task Host_repeat_values_are_kept_in_range(int count, float interval, int expectedCount, float expectedInterval)
    {
        var (game, v) = await JoinedWithVibrateAsync();
        await using var _ = game;

        HostDriven.HostSends(game, new DataObject().PutInt("HapticRepeatCount", count).PutFloat("HapticRepeatInterval", interval));

        Assert.Equal((expectedCount, expectedInterval), (v.RepeatCount, v.RepeatInterval));
        // Repeat values without a pattern text change the settings but start no playback.
        Assert.Empty(patterns);
    }

    [Fact]
    public async Task Messages_from_others_than_the_host_and_values_of_the_wrong_type_are_ignored()
    {
        var (game, v) = await JoinedWithVibrateAsync();
        await using var _ = game;

        // Handed straight to the component with a sender that is not the host; the values are well
        // formed, so the sender alone must cause the rejection.
        v.OnObjectMessage(new DataObject().PutInt("HapticRepeatCount", 4).PutUtfString("AndroidHaptic", "CLICK, 1, 0"), new GameUser(99, "peer", false, false));
        // The reverse case: the sender is the host, but the count is a string and the pattern an
        // integer. RepeatCount therefore stays at its default of 1.
        HostDriven.HostSends(game, new DataObject().PutUtfString("HapticRepeatCount", "4").PutInt("AndroidHaptic", 7));
        game.Step();

        Assert.Equal(1, v.RepeatCount);
        Assert.Empty(patterns);
    }

    /// <summary>
    /// The first pattern plays at 0 and 1 s, the second at about 1.5 s. The first one's next repeat
    /// would be due near 2 s, where the run ends, and the second's own repeat not before 2.5 s, so
    /// exactly three entries are expected.
    /// </summary>
    [Fact]
    public void A_new_play_replaces_the_running_repetition()
    {
        Vibrate v = NewVibrate(v =>
        {
            v.PlayOnEnable = false;
            v.RepeatCount = 10;
            v.RepeatInterval = 1f;
        });
        v.PlayHapticPattern(new HapticPatternFile("first", "first"));
        RunFor(1.5f);
        v.PlayHapticPattern(new HapticPatternFile("second", "second"));
        RunFor(0.5f);

        Assert.Equal(["first", "first", "second"], patterns.Select(p => p.Pattern));
    }

    [Fact]
    public void Scene_requests_pass_on_vibration_and_feedback()
    {
        var feedback = new List<Util.HapticFeedbackConstants>();
        Util.HapticEvent onFeedback = feedback.Add;
        Util.OnPlayHapticFeedback += onFeedback;
        try
        {
            Vibrate v = NewVibrate(v => v.PlayOnEnable = false);
            // The fraction is cut off, not rounded: 120.9 arrives at the vibrator as 120 ms.
            v.PlayVibration(120.9f);
            v.PlayVibration(40);
            v.PlayHapticTransient("REJECT");
            v.Stop();

            Assert.Equal(["vibrate 120", "vibrate 40", "cancel"], device.Calls);
            Assert.Equal([Util.HapticFeedbackConstants.REJECT], feedback);
        }
        finally
        {
            // Removed even when an assertion fails, because the event is static and the listener
            // would otherwise stay for later tests.
            Util.OnPlayHapticFeedback -= onFeedback;
        }
    }

    /// <summary>
    /// Attaches a listener to each platform event, enables the object and returns the list the
    /// listeners write to. The list stays connected, so a later disable and enable adds to it, and
    /// its order is the order in which the events were raised.
    /// </summary>
    private List<string> EnablePlatformCheck(Action<OnApplicationPlatform> configure)
    {
        var raised = new List<string>();
        var obj = new SceneObject("Platform");
        obj.SetActive(false);
        OnApplicationPlatform p = obj.AddComponent<OnApplicationPlatform>();
        configure(p);
        p.OnIphone.AddListener(() => raised.Add("iphone"));
        p.OnAndroid.AddListener(() => raised.Add("android"));
        p.OnHuaweiHcm.AddListener(() => raised.Add("huawei"));
        p.OnMinimumIosSdk.AddListener(() => raised.Add("ios-min"));
        p.OnMinimumAndroidSdk.AddListener(() => raised.Add("android-min"));
        p.OnMinimumAppVersion.AddListener(() => raised.Add("app-min"));
        obj.SetActive(true);
        return raised;
    }

    /// <summary>
    /// The plain iPhone event is raised in each row; the minimum check is an extra that needs a
    /// real device and a readable version. The last row has a sufficient 16 but no dot, so it
    /// counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData("iOS 15.4.1", 14, true, "iphone ios-min")]
    [InlineData("iOS 15.4.1", 16, true, "iphone")]
    [InlineData("iOS 15.4.1", 15, false, "iphone")] // not a device: no version check
    [InlineData("iOS 16", 14, true, "iphone")] // no "major.minor" to read
    public void iPhone_checks(string os, int minimumIos, bool isDevice, string expected)
    {
        device.Platform = DevicePlatform.IPhone;
        device.OperatingSystem = os;
        device.IsDevice = isDevice;

        List<string> raised = EnablePlatformCheck(p => p.MinimumIosSdk = minimumIos);

        Assert.Equal(expected, string.Join(" ", raised));
    }

    /// <summary>
    /// No minimum is configured here, so the rows show the default: level 30 passes and 29 does
    /// not. The Huawei event comes in addition to the Android one and before the version check.
    /// </summary>
    [Theory]
    [InlineData("Pixel", 30, 0, "android android-min")]
    [InlineData("Pixel", 29, 0, "android")]
    [InlineData("HUAWEI P40", 31, 1, "android huawei android-min")]
    public void Android_checks(string model, int sdk, int playServices, string expected)
    {
        device.Model = model;
        device.AndroidSdkLevel = sdk;
        device.PlayServicesCode = playServices;

        Assert.Equal(expected, string.Join(" ", EnablePlatformCheck(_ => { })));
    }

    [Theory]
    [InlineData("2.3", "2.3.1", true)]
    [InlineData("2.3", "2.2.9", false)]
    [InlineData("2.3", "2.3", true)]
    [InlineData("1.2.0", "1.2", false)] // a missing part counts below 0
    [InlineData("1.2.3.4", "1.2.3.4", true)]
    [InlineData("", "9.9", false)]
    [InlineData("2", "9.9", false)]
    [InlineData("next", "9.9", false)]
    [InlineData("2.3", "unknown", false)]
    public void Minimum_app_version_on_every_platform(string minimum, string app, bool expected)
    {
        // Desktop raises neither the iPhone nor the Android events, which leaves the app version
        // check as the one possible entry.
        device.Platform = DevicePlatform.Desktop;
        device.AppVersion = app;

        List<string> raised = EnablePlatformCheck(p => p.MinimumAppVersion = minimum);

        Assert.Equal(expected ? ["app-min"] : [], raised);
    }

    /// <summary>
    /// The recorder's defaults describe an Android device that meets the default minimum, so one
    /// enable gives two entries and the second enable repeats both.
    /// </summary>
    [Fact]
    public void Checks_run_again_each_time_the_object_is_enabled()
    {
        List<string> raised = EnablePlatformCheck(_ => { });
        SceneObject obj = SceneObject.FindObjectsOfType<OnApplicationPlatform>(includeInactive: true)[0].Object;
        obj.SetActive(false);
        obj.SetActive(true);

        Assert.Equal(["android", "android-min", "android", "android-min"], raised);
    }
}
