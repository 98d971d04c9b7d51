/*
 * Tests the code scanner end to end in a headless engine: reading codes from a camera feed,
 * filtering them by expression and format, handling a denied camera, and writing codes. ShowCode
 * replaces the camera with an image file holding a QR code, Scanner builds the view and activates
 * it, and StepUntil runs frames until the awaited result shows. ScriptedScanner replaces just the
 * decoding step, so a test can dictate the text of each frame. The camera source, settings
 * provider, log sinks and screen brightness are process-wide, so the constructor sets them and
 * Dispose puts them back.
 */
using System.Diagnostics;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.CameraFeed;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using QRCoder;
using Tivora.MobileComponents;
using ZXing;

namespace Marquee.Components.Tests.Picture;

/// <summary>A scanner whose reader plays back a list of texts (one per frame, the last repeated) or fails.</summary>
public sealed class ScriptedScanner : CodeScanner
{
    /// <summary>
    /// Needs at least one entry before a frame is decoded, because peeking at an empty queue
    /// throws. The last entry is never removed, so it is returned for each later frame.
    /// </summary>
    public Queue<string> Texts { get; } = new();

    public bool Fail { get; set; }

    protected override Result? Decode(BarcodeReaderGeneric reader, byte[] rgba, int width, int height)
    {
        if (Fail)
        {
            throw new InvalidOperationException("reader broke");
        }

        string text = Texts.Count > 1 ? Texts.Dequeue() : Texts.Peek();
        // The two points span 50 pixels each way, which gives the scanner a position for its
        // overlay.
        return new Result(text, null, [new ResultPoint(10, 10), new ResultPoint(60, 60)], BarcodeFormat.QR_CODE);
    }
}

public sealed class CodeScannerTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mq-scan-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly SettingsStore settings;
    private readonly List<(LogLevel Level, string Text)> logs = [];
    private readonly Action<LogLevel, string> sink;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the source from before a
    /// test calls ShowCode.
    /// </summary>
    private readonly CameraFeedSource sourceBefore = CameraFeedSource.Current;

    public CodeScannerTests()
    {
        Directory.CreateDirectory(dir);
        settings = new SettingsStore(Path.Combine(dir, "settings.json"));
        Tivora.MobileComponents.Util.Settings = () => settings;
        host = new HeadlessHost(540, 960);
        UiSystem.Install(host.Engine);
        sink = (level, text) =>
        {
            // The sink is called from whichever thread logs, so additions to the list are
            // serialised.
            lock (logs)
            {
                logs.Add((level, text));
            }
        };
        Log.AddSink(sink);
        // Differs from the full brightness of 1, so a test can tell a raised, an untouched and a
        // restored screen apart.
        Screen.Brightness = 0.4f;
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        CameraFeedSource.Current = sourceBefore;
        Tivora.MobileComponents.Util.Settings = () => SettingsStore.Default;
        Screen.Brightness = 1f;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Draws the text as a QR code, 6 pixels per module, and makes that picture the camera. It has
    /// to run before the scanner is activated, since the scan opens the current source.
    /// </summary>
    private void ShowCode(string text)
    {
        string picture = Path.Combine(dir, "code.png");
        using var data = new QRCodeGenerator().CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        File.WriteAllBytes(picture, new PngByteQRCode(data).GetGraphic(6));
        CameraFeedSource.Current = new CameraFeedSource(CameraFeedKind.ImageFile, picture);
    }

    private T Scanner<T>(Action<T>? setup = null)
        where T : CodeScanner
    {
        Canvas canvas = UiFactory.CreateCanvas("Canvas");
        RectTransform view = UiFactory.CreateRect("Camera", canvas.Object, 400, 400);
        view.Object.AddComponent<RawImage>();
        RectTransform overlay = UiFactory.CreateRect("Overlay", canvas.Object, 50, 50);
        // Kept inactive while the component is added and set up, so that enabling it, which can
        // start a scan, sees the overlay, the filters and the listeners already in place.
        view.Object.SetActive(false);
        T scanner = view.Object.AddComponent<T>();
        scanner.CodeOverlay = overlay;
        setup?.Invoke(scanner);
        view.Object.SetActive(true);
        return scanner;
    }

    /// <summary>
    /// Steps one frame at a time and sleeps briefly so that work outside the frame loop can
    /// progress. The limit is 5 seconds of real time, not engine time.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.ElapsedMilliseconds < 5000, "not reached in time");
            host.StepFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The expression need only match part of the text: \d+ finds 1234 in "Seat MQ-1234", yet the
    /// whole text is reported. An empty expression accepts the text, and a format mask without the
    /// QR flag keeps the scan running.
    /// </summary>
    [Theory]
    [InlineData("Seat MQ-1234", @"\d+", CodeScanner.QrCodeFormat, true)]
    [InlineData("Seat MQ-1234", "", CodeScanner.QrCodeFormat | 16, true)]
    [InlineData("Seat MQ-1234", "", 16, false)]
    public void A_qr_code_in_the_camera_picture_is_read_once_and_the_camera_stops(string text, string regex, int formats, bool accepted)
    {
        ShowCode(text);
        var read = new List<string>();
        var invalid = new List<string>();
        CodeScanner scanner = Scanner<CodeScanner>(s =>
        {
            s.ValidRegex = regex;
            s.ValidFormats = formats;
            s.OnRead.AddListener(read.Add);
            s.OnInvalidCode.AddListener(invalid.Add);
        });

        // The feed reports a placeholder size at first, so a larger width shows that a real frame
        // has arrived.
        StepUntil(() => scanner.Feed is { Width: > WebCamTexture.SizeBeforeFirstFrame });
        host.StepFrames(accepted ? 0 : 5);
        if (accepted)
        {
            StepUntil(() => read.Count > 0);
        }

        // Extra frames give a second, unwanted read the chance to appear before the count is
        // checked.
        host.StepFrames(5);
        Assert.Equal(accepted ? [text] : [], read);
        // A code of an unselected format is ignored rather than reported as invalid.
        Assert.Empty(invalid);
        Assert.Equal(!accepted, scanner.Feed!.IsPlaying);
        Assert.Equal(accepted, scanner.CodeOverlay!.Object.ActiveSelf);
        Assert.Same(scanner.Feed.Texture, scanner.GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void An_invalid_text_is_reported_once_until_another_is_rejected_and_a_valid_one_ends_the_scan()
    {
        ShowCode("x");
        var read = new List<string>();
        var invalid = new List<string>();
        ScriptedScanner scanner = Scanner<ScriptedScanner>(s =>
        {
            s.ValidRegex = "^[0-9]+$";
            // Rejections are compared with the last rejected text: the first "abc" is reported and
            // its two repeats are not, "" is reported once, then "abc" counts as new again. "123"
            // matches and stops the scan, leaving "456" for the second one.
            foreach (string t in new[] { "abc", "abc", "abc", "", "", "abc", "123", "456" })
            {
                s.Texts.Enqueue(t);
            }

            s.OnRead.AddListener(read.Add);
            s.OnInvalidCode.AddListener(invalid.Add);
        });
        StepUntil(() => read.Count > 0);
        host.StepFrames(3);
        Assert.Equal(["abc", "", "abc"], invalid);
        Assert.Equal(["123"], read);
        Assert.False(scanner.Feed!.IsPlaying);

        // The overlay frames the code, never smaller than its own size.
        Assert.True(scanner.CodeOverlay!.Object.ActiveSelf);
        Assert.True(scanner.CodeOverlay.SizeDelta.X >= 50f);

        // Another scan reads again.
        scanner.Scan();
        StepUntil(() => read.Count > 1);
        Assert.Equal(["123", "456"], read);
    }

    [Fact]
    public void A_failing_reader_is_logged_and_ends_the_scan_without_an_event()
    {
        ShowCode("x");
        int events = 0;
        ScriptedScanner scanner = Scanner<ScriptedScanner>(s =>
        {
            s.Fail = true;
            s.Texts.Enqueue("1");
            s.OnRead.AddListener(_ => events++);
            s.OnInvalidCode.AddListener(_ => events++);
        });
        StepUntil(() => scanner.Feed is { IsPlaying: false });
        Assert.Equal(0, events);
        // The log entry ends with the exception's own message.
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.EndsWith(" reader broke", StringComparison.Ordinal));

        // An expression from the scene that does not parse ends the scan the same way.
        scanner.Fail = false;
        scanner.ValidRegex = "(unclosed";
        scanner.Scan();
        StepUntil(() => logs.Any(l => l.Level == LogLevel.Error && l.Text.Contains("ValidRegex", StringComparison.Ordinal)));
        host.StepFrames(3);
        Assert.Equal(0, events);
        Assert.False(scanner.Feed!.IsPlaying);
    }

    /// <summary>
    /// Both stored answers act alike: each scan raises one denial, so the enabling scan gives 1 and
    /// the explicit Scan gives 2, and Feed stays null.
    /// </summary>
    [Theory]
    [InlineData("deny")]
    [InlineData("never")]
    public void A_denied_camera_is_reported_once_per_scan_and_no_camera_opens(string answer)
    {
        settings.SetString(DesktopCameraPermission.SettingKey, answer);
        int denied = 0;
        CodeScanner scanner = Scanner<CodeScanner>(s => s.OnDenied.AddListener(() => denied++));
        host.StepFrames(5);
        Assert.Equal(1, denied);
        scanner.Scan();
        host.StepFrames(5);
        Assert.Equal(2, denied);
        Assert.Null(scanner.Feed);
        Assert.False(scanner.hasUserPermission);
    }

    /// <summary>
    /// The crop is in fractions of the picture. For 1920 x 1080 the square is 1080 wide, 9/16 of
    /// the width, and starts at (1920 - 1080) / 2 = 420 pixels, 7/32 of it.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 7f / 32, 0f, 9f / 16, 1f)]
    [InlineData(720, 1280, 0f, 7f / 32, 1f, 9f / 16)]
    [InlineData(640, 640, 0f, 0f, 1f, 1f)]
    public void The_shown_picture_is_the_centred_square(int w, int h, float x, float y, float cw, float ch)
    {
        (Rect crop, Vector2 offset, Vector2 scale) = CodeScanner.Mapping(w, h, new Vector2(400, 400));
        Assert.Equal(new Rect(x, y, cw, ch), crop);

        // The square's corners land on the own rectangle's corners.
        Assert.Equal(0f, (crop.X * w) - offset.X, 3);
        // For 1920 x 1080 the right edge is at 1500 pixels; less the offset of 420 that is 1080,
        // which the scale of 400/1080 brings to 400.
        Assert.Equal(400f, ((crop.X + crop.Width) * w - offset.X) * scale.X, 2);
        Assert.Equal(400f, ((crop.Y + crop.Height) * h - offset.Y) * scale.Y, 2);
    }

    [Theory]
    [InlineData(CodeScanner.QrCodeFormat, false, 128, 128)]
    [InlineData(16, true, 512, 128)]
    public void A_written_code_has_the_formats_size_reads_back_and_lights_the_screen(int format, bool transparent, int width, int height)
    {
        ShowCode("x");
        Texture? written = null;
        CodeScanner scanner = Scanner<CodeScanner>(s =>
        {
            s.ScanOnEnable = false;
            s.ValidFormats = format;
            s.Transparent = transparent;
            s.OnWrite.AddListener(t => written = t);
        });
        scanner.Generate("MQ 42");
        Assert.NotNull(written);
        Assert.Equal((width, height), (written!.Width, written.Height));
        Assert.Equal(1f, Screen.Brightness);
        // Byte 3 is the alpha of the first pixel, a corner that belongs to the background.
        Assert.Equal(transparent ? (byte)0 : (byte)255, written.RawPixels[3]);

        // Read back on white, as a phone camera would see it.
        byte[] rgba = written.RawPixels.ToArray();
        // Clear pixels become white. In transparent mode the visible ones become black whatever
        // their colour, so the decoder gets full contrast; an opaque picture keeps its own
        // colours.
        for (int i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 3] == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            }
            else if (transparent)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
            }

            rgba[i + 3] = 255;
        }

        Result? back = new BarcodeReaderGeneric().Decode(new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32));
        Assert.Equal("MQ 42", back?.Text);

        // Leaving restores the brightness the scanner found.
        scanner.Object.SetActive(false);
        Assert.Equal(0.4f, Screen.Brightness);
    }

    [Fact]
    public void Two_formats_cannot_be_written()
    {
        int written = 0;
        CodeScanner scanner = Scanner<CodeScanner>(s =>
        {
            s.ScanOnEnable = false;
            s.ValidFormats = CodeScanner.QrCodeFormat | 16;
            s.OnWrite.AddListener(_ => written++);
        });
        scanner.Generate("x");
        Assert.Equal(0, written);
        // The refusal comes without lighting the screen, so the brightness stays at the value set
        // by the constructor.
        Assert.Equal(0.4f, Screen.Brightness);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.EndsWith("more than one code format selected!", StringComparison.Ordinal));
    }
}
