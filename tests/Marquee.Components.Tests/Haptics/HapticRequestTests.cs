/*
 * Checks the static request methods of Util one level below the components: feedback and pattern
 * texts leave through two events, plain vibrations go to the device. The fixture subscribes a list
 * to each event and installs a recording device, and Dispose undoes this because all three are
 * static. Platform, model and the device flag are set on the recorder before each request, since
 * they decide where it goes.
 */
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Haptics;

using Util = Tivora.MobileComponents.Util;

/// <summary>Haptic and vibration requests: the two events, the vibrator by platform and the Huawei check.</summary>
public sealed class HapticRequestTests : IDisposable
{
    private readonly RecordingHapticDevice device = new();
    private readonly List<Util.HapticFeedbackConstants> feedback = [];
    private readonly List<string> patterns = [];
    private readonly Util.HapticEvent onFeedback;
    private readonly Util.VibrationEvent onPattern;

    public HapticRequestTests()
    {
        Util.HapticDevice = device;
        Log.WriteToConsole = false;
        // A method group makes a new delegate at each conversion, so the instances are stored and
        // the same ones are used to subscribe and unsubscribe.
        onFeedback = feedback.Add;
        onPattern = patterns.Add;
        Util.OnPlayHapticFeedback += onFeedback;
        Util.OnPlayVibrationEffect += onPattern;
    }

    public void Dispose()
    {
        Util.OnPlayHapticFeedback -= onFeedback;
        Util.OnPlayVibrationEffect -= onPattern;
        Util.HapticDevice = new DesktopHapticDevice();
    }

    /// <summary>
    /// Text that names no constant exactly falls back to value 1. Digits are taken as the value
    /// itself, but a leading space or a comma list is refused, although Enum.TryParse alone would
    /// accept both.
    /// </summary>
    [Theory]
    [InlineData("CONFIRM", 16)]
    [InlineData("confirm", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    [InlineData("KEYBOARD_PRESS", 3)]
    [InlineData("VIRTUAL_KEY_RELEASE", 8)]
    [InlineData("17", 17)]
    [InlineData(" CONFIRM", 1)]
    [InlineData("CONFIRM, REJECT", 1)]
    [InlineData("buzz", 1)]
    public void Feedback_by_text_raises_the_constant_it_names(string? text, int expected)
    {
        Util.PerformHapticFeedback(text);

        Assert.Equal([(Util.HapticFeedbackConstants)expected], feedback);
    }

    /// <summary>
    /// With both listeners removed the events are null, so raising them without a check would
    /// throw. The empty call list also shows that an unheard pattern is not turned into a plain
    /// vibration.
    /// </summary>
    [Fact]
    public void Feedback_and_patterns_without_listeners_do_nothing()
    {
        Util.OnPlayHapticFeedback -= onFeedback;
        Util.OnPlayVibrationEffect -= onPattern;

        Util.PerformHapticFeedback(Util.HapticFeedbackConstants.CONFIRM);
        Util.Vibrate("CLICK, 1, 0");

        Assert.Empty(feedback);
        Assert.Empty(patterns);
        Assert.Empty(device.Calls);
    }

    /// <summary>
    /// Off an Android device both vibrate calls become the default vibration, losing duration and
    /// repeat index, and the stop has no effect. That is why those rows expect two entries instead
    /// of three.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, true, "vibrate 300|pattern 0,100,50 1|cancel")]
    [InlineData(DevicePlatform.Android, false, "default|default")] // an editor has no Android vibrator
    [InlineData(DevicePlatform.IPhone, true, "default|default")]
    [InlineData(DevicePlatform.Desktop, true, "default|default")]
    public void Plain_vibration_and_stop_go_to_the_vibrator_on_Android_only(DevicePlatform platform, bool isDevice, string expected)
    {
        device.Platform = platform;
        device.IsDevice = isDevice;

        Util.Vibrate(300L);
        Util.Vibrate([0L, 100L, 50L], 1);
        Util.VibrateStop();

        Assert.Equal(expected, string.Join("|", device.Calls));
        // The vibrator depends on the platform alone: it is present on Android even when IsDevice
        // is false, although the calls above then bypass it.
        Assert.Equal(platform == DevicePlatform.Android ? device : null, Util.AndroidVibrator);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_pattern_is_requested_on_a_device_only(bool isDevice, int requests)
    {
        device.IsDevice = isDevice;

        Util.Vibrate("TICK, 0.5, 0");

        Assert.Equal(requests, patterns.Count);
        // Assert.All passes on an empty list, so the count above is what proves that nothing was
        // requested off a device.
        Assert.All(patterns, p => Assert.Equal("TICK, 0.5, 0", p));
    }

    /// <summary>
    /// The model has to begin with the brand in any letter case, so a name that merely contains it
    /// fails. Of the codes listed, 1 and 9 count as not working, while 0, 2 and 18 do not.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, "HUAWEI P40", 1, true)]
    [InlineData(DevicePlatform.Android, "huawei Mate", 9, true)]
    [InlineData(DevicePlatform.Android, "HUAWEI P30", 0, false)]
    [InlineData(DevicePlatform.Android, "HUAWEI P30", 2, false)]
    [InlineData(DevicePlatform.Android, "HUAWEI P30", 18, false)]
    [InlineData(DevicePlatform.Android, "Pixel 7", 1, false)]
    [InlineData(DevicePlatform.Android, "Honor by HUAWEI", 1, false)]
    [InlineData(DevicePlatform.IPhone, "HUAWEI", 1, false)]
    public void Huawei_without_working_play_services(DevicePlatform platform, string model, int code, bool expected)
    {
        device.Platform = platform;
        device.Model = model;
        device.PlayServicesCode = code;

        Assert.Equal(expected, Util.IsHuaweiHcm());
    }

    [Fact]
    public void A_chosen_option_requests_the_virtual_key_feedback()
    {
        // The engine is discarded because constructing it is enough for the scene objects created
        // below.
        _ = new Engine(new ManualClock());
        ChoicesComponent q = new SceneObject("Question").AddComponent<ChoicesComponent>();
        q.ChoiceKey = string.Empty;

        q.ChooseIndex(0);

        Assert.Equal([Util.HapticFeedbackConstants.VIRTUAL_KEY], feedback);
    }
}
