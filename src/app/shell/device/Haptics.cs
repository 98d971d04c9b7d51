using Marquee.App.BackendClient;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// The app's answer to the component library's haptic and vibration requests. A desktop has no haptic
/// engine or vibrator, so what a phone would feel goes to <see cref="Output"/> (the log by default);
/// the rule that skips constants an older phone lacks stays, for the flags a device reports.
/// Set up once per run by <see cref="Init"/>; main thread only.
/// </summary>
public static class Haptics
{
    public static bool Initialized { get; private set; }

    /// <summary>The device lacks KEYBOARD_RELEASE (7) and everything after it.</summary>
    public static bool PreAndroid8_1 { get; set; }

    /// <summary>The device lacks ENTRY_BUMP (10) and everything after it.</summary>
    public static bool PreAndroid11_0 { get; set; }

    /// <summary>Where played feedback goes: a description of what the device would do.</summary>
    public static Action<string> Output { get; set; } = message => Log.Info(message);

    public static void Init()
    {
        if (Initialized)
        {
            return;
        }

        Log.Info("Initialize Haptics");
        Util.OnPlayHapticFeedback += PlayHapticFeedback;
        Util.OnPlayVibrationEffect += PlayVibrationEffect;
        Initialized = true;
    }

    /// <summary>Forgets the set-up and the device flags (tests).</summary>
    public static void Reset()
    {
        Util.OnPlayHapticFeedback -= PlayHapticFeedback;
        Util.OnPlayVibrationEffect -= PlayVibrationEffect;
        Initialized = false;
        PreAndroid8_1 = false;
        PreAndroid11_0 = false;
        Output = message => Log.Info(message);
    }

    /// <summary>Whether the device can play a constant, by the flags it reported.</summary>
    public static bool IsSupported(Util.HapticFeedbackConstants constant) =>
        !((PreAndroid11_0 && (int)constant >= 10) || (PreAndroid8_1 && (int)constant >= 7));

    private static void PlayHapticFeedback(Util.HapticFeedbackConstants feedbackConstant)
    {
        if (!IsSupported(feedbackConstant))
        {
#if DEBUG
            Log.Info("Haptics: " + feedbackConstant + " not supported on this Android version");
#else
            if (MyPrefs.Developer)
            {
                Log.Info("Haptics: " + feedbackConstant + " not supported on this Android version");
            }
#endif
            return;
        }

        Output("Haptic feedback " + feedbackConstant);
    }

    private static void PlayVibrationEffect(string pattern) => Output("Vibration pattern " + pattern);
}
