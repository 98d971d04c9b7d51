/*
 * Checks how Util.CreateAndroidHapticEffect turns pattern text into a vibration effect. From SDK
 * level 30 the lines before the fallback header are composed from named primitives; if that fails,
 * or below level 30, the lines after the header become a waveform. Finished effects are cached
 * under their text, failures are logged and give null. The fixture captures log entries through a
 * sink and reduces effects to short strings with Describe, so expectations can be written as plain
 * text.
 */
using System.Globalization;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Haptics;

using Util = Tivora.MobileComponents.Util;

/// <summary>The Android haptic pattern text: compositions, the fallback waveform, malformed lines and the cache.</summary>
public sealed class HapticPatternTests : IDisposable
{
    /// <summary>
    /// Composition lines hold name, scale and delay in milliseconds; lines after the header hold
    /// amplitude and duration in milliseconds. The same text serves levels 29 to 31 to show which
    /// half is used.
    /// </summary>
    private const string Example = "CLICK, 1.0, 0\nTICK, 0.5, 120\n#fallback:\n1.0, 30\n0, 120\n0.5, 30";

    private readonly RecordingHapticDevice device = new();
    private readonly List<(LogLevel Level, string Text)> logs = [];
    /// <summary>
    /// Held so that Dispose can remove the very delegate that was added to the static log.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public HapticPatternTests()
    {
        // The cache is keyed by text alone, and the SDK level is kept once it is known. Since the
        // same text is expected to give different effects on different levels, each test depends
        // on starting with an empty cache and an unread level; this assignment is the set-up for
        // that.
        Util.HapticDevice = device;
        Log.WriteToConsole = false;
        sink = (level, text) => logs.Add((level, text));
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Util.HapticDevice = new DesktopHapticDevice();
    }

    /// <summary>"compose NAME scale delay; ...", "wave amplitude:duration ...", or "none".</summary>
    private static string Describe(VibrationEffect? effect) => effect switch
    {
        ComposedVibrationEffect c => "compose " + string.Join("; ", c.Primitives.Select(p =>
            string.Create(CultureInfo.InvariantCulture, $"{p.Primitive.ToString()["PRIMITIVE_".Length..]} {p.Scale} {p.DelayMilliseconds}"))),
        WaveformVibrationEffect w => "wave " + string.Join(" ", w.Amplitudes.Zip(w.Durations, (a, d) => a + ":" + d)) + (w.Repeat == -1 ? string.Empty : " repeat"),
        null => "none",
        _ => effect.ToString()!,
    };

    /// <summary>
    /// Amplitudes are scaled by 255 and cut off: 0.5 gives 127 and 0.999 gives 254. Spaces around
    /// fields are trimmed and the PRIMITIVE_ prefix is optional. A line with the wrong number of
    /// fields is skipped like a comment, but one with the right number and a bad value makes its
    /// whole half fail. A failed composition moves on to the waveform, while a failed waveform
    /// leaves no effect.
    /// </summary>
    [Theory]
    [InlineData(31, Example, "compose CLICK 1 0; TICK 0.5 120")]
    [InlineData(30, Example, "compose CLICK 1 0; TICK 0.5 120")]
    [InlineData(29, Example, "wave 255:30 0:120 127:30")]
    [InlineData(31, "PRIMITIVE_QUICK_RISE,0.25,5\r\n  SLOW_RISE ,1, 0 ", "compose QUICK_RISE 0.25 5; SLOW_RISE 1 0")]
    [InlineData(31, "PRIMITIVE_QUICK_RISE,0.25,5\n  slow_rise ,1, 0 ", "none")] // lower-case name fails; no header, so no waveform
    [InlineData(31, "QUICK_FALL, 0.3, 10\n# a comment\n\nLOW_TICK, 1, 0\n#FALLBACK:\n1, 10", "compose QUICK_FALL 0.3 10; LOW_TICK 1 0")]
    [InlineData(31, "SPIN, .5, 0", "compose SPIN 0.5 0")]
    [InlineData(31, "CLICK, 1.0, 0\nBOOM, 1.0, 0\n#fallback:\n1.0, 40", "wave 255:40")] // unknown primitive: fallback
    [InlineData(31, "CLICK, 1,5, 0\n#fallback:\n0.2, 40", "wave 51:40")] // decimal comma splits into four fields: skipped, nothing composed
    [InlineData(31, "CLICK, 1.5, 0\n#fallback:\n0.2, 40", "wave 51:40")] // scale above 1 is refused by the platform
    [InlineData(31, "CLICK, 1.0, -1\n#fallback:\n0.2, 40", "wave 51:40")] // negative delay
    [InlineData(31, "CLICK, 1.0, 99999999999\n#fallback:\n0.2, 40", "wave 51:40")] // delay beyond 32 bits
    [InlineData(31, "primitive_click, 1.0, 0\n#fallback:\n0.2, 40", "wave 51:40")] // prefix must be upper case
    [InlineData(31, "1, 1.0, 0\n#fallback:\n0.2, 40", "wave 51:40")] // numbers are not names
    [InlineData(31, "#fallback:\n1.0, 30\n0, 30", "wave 255:30 0:30")] // nothing to compose: the waveform still counts
    [InlineData(29, "just a comment\n#fallback:\n  0.999 , 10 \n\nno, fields, here\n1, 20", "wave 254:10 255:20")]
    [InlineData(29, "#fallback:\n1.0, 30\nloud, 30", "none")]
    [InlineData(29, "#fallback:\n1.0, 30.5", "none")]
    [InlineData(29, "#fallback:\n1.5, 30", "none")] // amplitude above 1
    [InlineData(29, "#fallback:\n-0.5, 30", "none")]
    [InlineData(29, "#fallback:\n1.0, -30", "none")]
    [InlineData(29, "#fallback:\n1.0, 0", "none")] // nothing to play
    [InlineData(29, "CLICK, 1.0, 0\n1.0, 30", "none")] // no header: no waveform
    [InlineData(29, "", "none")]
    public void Pattern_text_gives_the_expected_effect(int sdk, string pattern, string expected)
    {
        // Set before the first parse, because the first level other than zero is remembered.
        device.AndroidSdkLevel = sdk;

        Assert.Equal(expected, Describe(Util.CreateAndroidHapticEffect(pattern, "p.txt")));
        // Effects go into the cache but failures do not, so a malformed text is parsed again on
        // its next use.
        Assert.Equal(expected != "none", Util.AndroidHapticCompositions.ContainsKey(pattern));
    }

    /// <summary>
    /// At level 30 the substitution counts as a successful composition, so the fallback waveform
    /// stays unused. At level 29 the composition half is not tried, hence no warning, and 0.1 of
    /// 255 is 25.5, cut to 25.
    /// </summary>
    [Theory]
    [InlineData(30, "compose TICK 1 0", true)]
    [InlineData(31, "compose THUD 1 0", false)]
    [InlineData(29, "wave 25:50", false)]
    public void A_thud_becomes_a_tick_on_level_30_only(int sdk, string expected, bool warned)
    {
        device.AndroidSdkLevel = sdk;

        VibrationEffect? effect = Util.CreateAndroidHapticEffect("THUD, 1.0, 0\n#fallback:\n0.1, 50", "thud");

        Assert.Equal(expected, Describe(effect));
        Assert.Equal(warned ? [(LogLevel.Warning, "PRIMITIVE_THUD not supported on API 30, fallback on PRIMITIVE_TICK")] : [], logs);
    }

    [Fact]
    public void A_failing_composition_line_is_logged_with_its_number_and_the_waveform_follows()
    {
        Util.CreateAndroidHapticEffect("CLICK, 1.0, 0\n\nCLICK, x, 0\n#fallback:\n1, 10", "hit.txt");

        (LogLevel level, string text) = Assert.Single(logs);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("Exception while parsing Android haptic pattern hit.txt line 2: CLICK, x, 0 => ", text);
    }

    /// <summary>
    /// In the first row a field cannot be read, so the message quotes the line. In the second row
    /// the numbers parse but the negative duration is refused, and the message has no line text
    /// between the colon and the arrow.
    /// </summary>
    [Theory]
    [InlineData("#fallback:\n1, 10\n\nloud, 30", "Exception while parsing Android vibration waveform line 2: loud, 30 => ")]
    [InlineData("#fallback:\n1, 10\n1, -5", "Exception while parsing Android vibration waveform line 2:  => ")]
    public void A_failing_waveform_is_logged_and_gives_no_effect(string pattern, string logStart)
    {
        device.AndroidSdkLevel = 29;

        Assert.Null(Util.CreateAndroidHapticEffect(pattern, string.Empty));

        (LogLevel level, string text) = Assert.Single(logs);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith(logStart, text);
        // The failed text must not occupy a cache entry.
        Assert.Empty(Util.AndroidHapticCompositions);
    }

    /// <summary>
    /// The names differ while the text is the same, so getting the same object back proves that the
    /// text alone is the key and the name serves for log messages.
    /// </summary>
    [Fact]
    public void The_same_text_is_parsed_once_and_different_texts_never_share_an_effect()
    {
        device.AndroidSdkLevel = 30;
        const string thud = "THUD, 1.0, 0";

        VibrationEffect? first = Util.CreateAndroidHapticEffect(thud, "a");
        VibrationEffect? again = Util.CreateAndroidHapticEffect(thud, "b");
        VibrationEffect? other = Util.CreateAndroidHapticEffect("CLICK, 1.0, 0", "c");

        Assert.Same(first, again);
        Assert.Single(logs); // the level-30 warning of the first parse only
        Assert.Equal("compose CLICK 1 0", Describe(other));
        Assert.Equal(2, Util.AndroidHapticCompositions.Count);
    }

    /// <summary>
    /// The loop makes 70 distinct texts by varying the delay. The cache stops growing at 64
    /// entries, and the last text still gives a correct effect although the cache was full before
    /// it was first parsed.
    /// </summary>
    [Fact]
    public void The_cache_is_bounded_and_patterns_beyond_it_still_play()
    {
        for (int i = 1; i <= 70; i++)
        {
            Assert.NotNull(Util.CreateAndroidHapticEffect("CLICK, 1.0, " + i, "many"));
        }

        Assert.Equal(64, Util.AndroidHapticCompositions.Count);
        Assert.Equal("compose CLICK 1 70", Describe(Util.CreateAndroidHapticEffect("CLICK, 1.0, 70", "many")));
    }

    /// <summary>
    /// Zero counts as not yet known and is not kept. The first two queries read the device, the
    /// third reads 33 and keeps it, and the fourth answers 33 without a read although the device
    /// now says 34, which makes three reads.
    /// </summary>
    [Fact]
    public void The_sdk_level_is_read_once_and_again_while_it_reads_zero()
    {
        device.AndroidSdkLevel = 0;
        Assert.Equal(0, Util.AndroidAPILevel);
        Assert.Equal(0, Util.AndroidAPILevel);
        device.AndroidSdkLevel = 33;
        Assert.Equal(33, Util.AndroidAPILevel);
        device.AndroidSdkLevel = 34;
        Assert.Equal(33, Util.AndroidAPILevel);
        Assert.Equal(3, device.SdkLevelReads);
    }
}
