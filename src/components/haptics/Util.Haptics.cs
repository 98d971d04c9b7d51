using System.Globalization;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// Haptic feedback and vibration for every component. Feedback constants and pattern texts are only
/// requested through <see cref="OnPlayHapticFeedback"/> and <see cref="OnPlayVibrationEffect"/> (the app's
/// haptics service plays them); plain vibration, stop and the device checks go to <see cref="HapticDevice"/>.
/// Caches live for the process (until another device is installed). Main thread.
/// </summary>
public static partial class Util
{
    /// <summary>The line between the composition and the waveform section of an Android pattern.</summary>
    public const string FALLBACK_HEADER = "#fallback:";

    private const string PrimitivePrefix = "PRIMITIVE_";
    private const int CompositionSdkLevel = 30;

    // Host-sent patterns reach the cache too, so it is bounded; further patterns are parsed each time.
    private const int MaxCachedPatterns = 64;

    private static IHapticDevice hapticDevice = new DesktopHapticDevice();
    private static int androidApiLevel;

    public delegate void HapticEvent(HapticFeedbackConstants feedbackConstant);

    public delegate void VibrationEvent(string pattern);

    /// <summary>Values equal to the Android haptic feedback constants of the same names.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "Android's own names")]
    public enum HapticFeedbackConstants
    {
        LONG_PRESS = 0,
        VIRTUAL_KEY = 1,
        KEYBOARD_TAP = 3,
        CLOCK_TICK = 4,
        CALENDAR_DATE = 5,
        CONTEXT_CLICK = 6,
        KEYBOARD_PRESS = 3,
        KEYBOARD_RELEASE = 7,
        VIRTUAL_KEY_RELEASE = 8,
        TEXT_HANDLE_MOVE = 9,
        ENTRY_BUMP = 10,
        DRAG_CROSSING = 11,
        GESTURE_START = 12,
        GESTURE_END = 13,
        EDGE_SQUEEZE = 14,
        EDGE_RELEASE = 15,
        CONFIRM = 16,
        REJECT = 17,
        ROTARY_SCROLL_TICK = 18,
        ROTARY_SCROLL_ITEM_FOCUS = 19,
        ROTARY_SCROLL_LIMIT = 20,
    }

    /// <summary>Values equal to the Android composition primitives.</summary>
    public enum AndroidHapticPrimitive
    {
        PRIMITIVE_CLICK = 1,
        PRIMITIVE_THUD = 2,
        PRIMITIVE_SPIN = 3,
        PRIMITIVE_QUICK_RISE = 4,
        PRIMITIVE_SLOW_RISE = 5,
        PRIMITIVE_QUICK_FALL = 6,
        PRIMITIVE_TICK = 7,
        PRIMITIVE_LOW_TICK = 8,
    }

    /// <summary>Transient haptic requests; the app's haptics service plays them.</summary>
    public static event HapticEvent? OnPlayHapticFeedback;

    /// <summary>Pattern vibration requests (the pattern text); the app's haptics service plays them.</summary>
    public static event VibrationEvent? OnPlayVibrationEffect;

    /// <summary>
    /// Parsed Android patterns by their text (at most 64). Keyed by the whole text rather than its hash so
    /// two different patterns never share an effect.
    /// </summary>
    public static Dictionary<string, VibrationEffect> AndroidHapticCompositions { get; } = new(StringComparer.Ordinal);

    /// <summary>The device the haptic layer talks to; installing another clears the cached platform state.</summary>
    public static IHapticDevice HapticDevice
    {
        get => hapticDevice;
        set
        {
            hapticDevice = value ?? throw new ArgumentNullException(nameof(value));
            androidApiLevel = 0;
            AndroidHapticCompositions.Clear();
        }
    }

    /// <summary>The Android SDK level, read once (again while it reads 0); 0 elsewhere.</summary>
    public static int AndroidAPILevel
    {
        get
        {
            if (androidApiLevel == 0 && hapticDevice.Platform == DevicePlatform.Android)
            {
                androidApiLevel = hapticDevice.ReadAndroidSdkLevel();
            }

            return androidApiLevel;
        }
    }

    /// <summary>The Android vibrator; none elsewhere.</summary>
    public static IHapticDevice? AndroidVibrator => hapticDevice.Platform == DevicePlatform.Android ? hapticDevice : null;

    private static bool IsAndroidDevice => hapticDevice.Platform == DevicePlatform.Android && hapticDevice.IsDevice;

    /// <summary>Requests a transient haptic; nothing without a listener.</summary>
    public static void PerformHapticFeedback(HapticFeedbackConstants feedbackConstant) => OnPlayHapticFeedback?.Invoke(feedbackConstant);

    /// <summary>A constant's name (exact case) or number; anything else requests <see cref="HapticFeedbackConstants.VIRTUAL_KEY"/>.</summary>
    public static void PerformHapticFeedback(string? feedbackConstant) => PerformHapticFeedback(ParseFeedbackConstant(feedbackConstant));

    /// <summary>Reads a feedback constant as <see cref="PerformHapticFeedback(string)"/> does.</summary>
    public static HapticFeedbackConstants ParseFeedbackConstant(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return HapticFeedbackConstants.VIRTUAL_KEY;
        }

        if (Array.IndexOf(Enum.GetNames<HapticFeedbackConstants>(), text) >= 0)
        {
            return Enum.Parse<HapticFeedbackConstants>(text);
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? (HapticFeedbackConstants)n
            : HapticFeedbackConstants.VIRTUAL_KEY;
    }

    /// <summary>Vibrates for the duration on Android; the default vibration elsewhere.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (IsAndroidDevice)
        {
            hapticDevice.Vibrate(milliseconds);
        }
        else
        {
            hapticDevice.DefaultVibrate();
        }
    }

    /// <summary>Vibrates the on/off pattern from the repeat index on Android; the default vibration elsewhere.</summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (IsAndroidDevice)
        {
            hapticDevice.Vibrate(pattern, repeat);
        }
        else
        {
            hapticDevice.DefaultVibrate();
        }
    }

    /// <summary>Requests a pattern vibration on a device (not in an editor); nothing without a listener.</summary>
    public static void Vibrate(string pattern)
    {
        if (hapticDevice.IsDevice)
        {
            OnPlayVibrationEffect?.Invoke(pattern);
        }
    }

    /// <summary>Stops the Android vibrator; nothing elsewhere.</summary>
    public static void VibrateStop()
    {
        if (IsAndroidDevice)
        {
            hapticDevice.Cancel();
        }
    }

    /// <summary>
    /// Turns an Android pattern text into an effect: the composition where the SDK level allows it, else
    /// (or when the composition fails) the waveform after the header. Null when neither can be built.
    /// The file name only names the pattern in error lines. Cached by text.
    /// </summary>
    public static VibrationEffect? CreateAndroidHapticEffect(string pattern, string filename)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (AndroidHapticCompositions.TryGetValue(pattern, out VibrationEffect? cached))
        {
            return cached;
        }

        string[] lines = pattern.Split('\n');
        int waveformStart = 0;
        int sdk = AndroidAPILevel;
        if (sdk >= CompositionSdkLevel)
        {
            var steps = new List<HapticPrimitiveStep>();
            int i = 0;
            for (; i < lines.Length; i++)
            {
                string line = lines[i].TrimEnd('\r');
                if (IsFallbackHeader(line))
                {
                    break;
                }

                try
                {
                    if (ParsePrimitiveLine(line, sdk) is { } step)
                    {
                        steps.Add(step);
                    }
                }
                catch (Exception e) when (e is FormatException or OverflowException)
                {
                    PlatformLog.Error(string.Format(CultureInfo.InvariantCulture, "Exception while parsing Android haptic pattern {0} line {1}: {2} => {3}", filename, i, line, e.Message));
                    steps.Clear();
                    waveformStart = i + 1;
                    break;
                }
            }

            if (steps.Count > 0)
            {
                var composed = new ComposedVibrationEffect(steps);
                Remember(pattern, composed);
                return composed;
            }

            // Nothing composed without an error: the header (if any) was just reached, so the
            // waveform section after it still counts.
            if (waveformStart == 0)
            {
                waveformStart = i;
            }
        }

        return CreateWaveform(pattern, lines, waveformStart);
    }

    /// <summary>True on an Android device from the maker "HUAWEI" whose Google Play services do not work.</summary>
    public static bool IsHuaweiHcm()
    {
        if (hapticDevice.Platform != DevicePlatform.Android)
        {
            return false;
        }

        bool huawei = hapticDevice.Model.StartsWith("HUAWEI", StringComparison.OrdinalIgnoreCase);
        int code = hapticDevice.GooglePlayServicesAvailability();
        bool result = huawei && code != 0 && code != 2 && code != 18;
        PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "isGooglePlayServicesAvailable: {0} - IsHuaweiHcm: {1}", code, result));
        return result;
    }

    private static void Remember(string pattern, VibrationEffect effect)
    {
        if (AndroidHapticCompositions.Count < MaxCachedPatterns)
        {
            AndroidHapticCompositions[pattern] = effect;
        }
    }

    private static bool IsFallbackHeader(string line) => string.Equals(line.Trim(), FALLBACK_HEADER, StringComparison.OrdinalIgnoreCase);

    /// <summary>One composition line: null when it is not a three-field line; FormatException when it is malformed.</summary>
    private static HapticPrimitiveStep? ParsePrimitiveLine(string line, int sdk)
    {
        string[] fields = line.Split(',');
        if (fields.Length != 3)
        {
            return null;
        }

        string name = fields[0].Trim();
        if (!name.StartsWith(PrimitivePrefix, StringComparison.OrdinalIgnoreCase))
        {
            name = PrimitivePrefix + name;
        }

        if (Array.IndexOf(Enum.GetNames<AndroidHapticPrimitive>(), name) < 0)
        {
            throw new FormatException("unknown primitive " + name);
        }

        var primitive = Enum.Parse<AndroidHapticPrimitive>(name);
        if (sdk == CompositionSdkLevel && primitive is AndroidHapticPrimitive.PRIMITIVE_THUD or AndroidHapticPrimitive.PRIMITIVE_SPIN or AndroidHapticPrimitive.PRIMITIVE_LOW_TICK)
        {
            PlatformLog.Warning(string.Format(CultureInfo.InvariantCulture, "{0} not supported on API 30, fallback on PRIMITIVE_TICK", name));
            primitive = AndroidHapticPrimitive.PRIMITIVE_TICK;
        }

        float scale = float.Parse(fields[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
        int delay = int.Parse(fields[2].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        // The platform refuses these; refusing them here keeps the desktop as strict as a phone.
        if (!(scale >= 0f && scale <= 1f))
        {
            throw new FormatException("scale must be between 0 and 1");
        }

        if (delay < 0)
        {
            throw new FormatException("delay must not be negative");
        }

        return new HapticPrimitiveStep(primitive, scale, delay);
    }

    private static VibrationEffect? CreateWaveform(string pattern, string[] lines, int start)
    {
        int i = start;
        for (; i < lines.Length; i++)
        {
            if (IsFallbackHeader(lines[i]))
            {
                i++;
                break;
            }
        }

        var durations = new List<long>();
        var amplitudes = new List<int>();
        int count = 0;
        for (; i < lines.Length; i++, count++)
        {
            string line = lines[i].TrimEnd('\r');
            string[] fields = line.Split(',');
            if (fields.Length != 2)
            {
                continue;
            }

            try
            {
                float amplitude = float.Parse(fields[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
                long duration = long.Parse(fields[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                amplitudes.Add((int)(amplitude * 255f));
                durations.Add(duration);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                LogWaveformError(count, line, e.Message);
                return null;
            }
        }

        if (ValidateWaveform(durations, amplitudes) is { } problem)
        {
            LogWaveformError(count, string.Empty, problem);
            return null;
        }

        var effect = new WaveformVibrationEffect(durations, amplitudes, -1);
        Remember(pattern, effect);
        return effect;
    }

    /// <summary>What the platform refuses in a waveform, or null when it is playable.</summary>
    private static string? ValidateWaveform(List<long> durations, List<int> amplitudes)
    {
        if (durations.Any(d => d < 0))
        {
            return "durations must not be negative";
        }

        if (!durations.Any(d => d > 0))
        {
            return "the waveform needs at least one step longer than 0 ms";
        }

        return amplitudes.Any(a => a is < 0 or > 255) ? "amplitudes must be between 0 and 1" : null;
    }

    private static void LogWaveformError(int count, string line, string error) =>
        PlatformLog.Error(string.Format(CultureInfo.InvariantCulture, "Exception while parsing Android vibration waveform line {0}: {1} => {2}", count, line, error));
}
