using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.CameraFeed;
using Marquee.Platform.UI;
using ZXing;
using ZXing.Common;
using ZXing.Rendering;

namespace Tivora.MobileComponents;

/// <summary>
/// Shows the camera's picture on this object's raw image and reads barcodes and QR codes from it once
/// per frame until a code of an accepted format with a valid text is found; marks the code with an
/// overlay frame and reports the text. <see cref="Generate"/> writes a code picture from a text.
/// Lifecycle: scene UI component; a scan is a routine started on enable (<see cref="ScanOnEnable"/>) or by
/// <see cref="Scan"/>, ending at a valid read, a denial or a failure; disabling stops the camera.
/// Main thread only.
/// </summary>
public class CodeScanner : BaseComponent
{
    public const int QrCodeFormat = 2048;

    /// <summary>Longest time one match of <see cref="ValidRegex"/> may take: the expression comes from scene data.</summary>
    public static readonly TimeSpan RegexTimeout = TimeSpan.FromMilliseconds(100);

    public bool ScanOnEnable = true;

    /// <summary>Accepted barcode formats as bits (bit 11, 2048, is the QR code); exactly one when writing.</summary>
    public int ValidFormats = QrCodeFormat;

    public string ValidRegex = string.Empty;

    public bool FullBrightnessOnWrite = true;

    public bool Transparent;

    public RectTransform? CodeOverlay;

    public EventList<string> OnRead = new();

    public EventList<string> OnInvalidCode = new();

    public EventList<Texture> OnWrite = new();

    public EventList OnDenied = new();

    /// <summary>The camera permission the scans ask; the desktop's by default.</summary>
    public static ICameraPermission Permission { get; set; } = new DesktopCameraPermission();

    public float originalScreenBrightness;

    public Quaternion baseRotation = Quaternion.Identity;

    public Vector3 baseScale = Vector3.One;

    public Vector3 flipScale = new(1f, -1f, 1f);

    public Vector2 minCodeSize = new(128f, 128f);

    public bool hasUserPermission;

    public bool hasUserDenied;

    private WebCamTexture? webcamTexture;

    /// <summary>The running (or last) camera feed of a scan, or null.</summary>
    public WebCamTexture? Feed => webcamTexture;

    protected override void OnEnable()
    {
        if (FullBrightnessOnWrite)
        {
            originalScreenBrightness = Screen.Brightness;
        }

        if (ScanOnEnable)
        {
            Scan();
        }

        baseRotation = Transform.Rotation;
        baseScale = Transform.LocalScale;
        flipScale = new Vector3(baseScale.X, -baseScale.Y, baseScale.Z);
        if (CodeOverlay != null)
        {
            minCodeSize = CodeOverlay.Rect.Size;
            CodeOverlay.Object.SetActive(false);
            CodeOverlay.AnchorMin = Vector2.Zero;
            CodeOverlay.AnchorMax = Vector2.Zero;
            CodeOverlay.LocalScale = Vector3.One;
        }
    }

    protected override void OnDisable()
    {
        if (FullBrightnessOnWrite)
        {
            Screen.Brightness = originalScreenBrightness;
        }

        if (webcamTexture != null)
        {
            if (webcamTexture.IsPlaying)
            {
                webcamTexture.Stop();
            }

            webcamTexture.Dispose();
            webcamTexture = null;
        }

        Transform.Rotation = baseRotation;
    }

    protected override void Update()
    {
        if (webcamTexture is not { IsPlaying: true } feed)
        {
            return;
        }

        Transform.LocalScale = feed.VideoVerticallyMirrored ? flipScale : baseScale;
        if (feed.VideoRotationAngle != 0)
        {
            Transform.Rotation = baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -feed.VideoRotationAngle * MathUtil.Deg2Rad);
        }
    }

    /// <summary>Starts a scan.</summary>
    public void Scan() => StartRoutine(ScanRoutine());

    private IEnumerator ScanRoutine()
    {
        hasUserPermission = Permission.IsGranted();
        if (!hasUserPermission)
        {
            Log("Requesting permission to use Camera");
            hasUserDenied = false;
            Permission.Request(
                name =>
                {
                    hasUserPermission = true;
                    Log("CodeScanner " + name + " granted");
                },
                name =>
                {
                    hasUserDenied = true;
                    Log("CodeScanner " + name + " denied");
                },
                name =>
                {
                    hasUserDenied = true;
                    Log("CodeScanner " + name + " denied and do not ask again");
                });
        }

        while (!hasUserPermission && !hasUserDenied)
        {
            yield return null;
        }

        if (hasUserDenied && !hasUserPermission)
        {
            Log("CodeScanner.OnDenied\n" + Util.GetEventPersistentListenersInfo(OnDenied));
            OnDenied.Invoke();
            yield break;
        }

        RawImage? raw = GetComponent<RawImage>();
        webcamTexture?.Dispose();
        var feed = new WebCamTexture(1024, 1024, 30);
        webcamTexture = feed;
        if (raw != null)
        {
            raw.Enabled = false;
        }

        feed.Play();
        while (feed.Width <= WebCamTexture.SizeBeforeFirstFrame)
        {
            // A camera that cannot start ends the scan instead of waiting for ever.
            if (feed.Error != null || webcamTexture != feed)
            {
                LogError("CodeScanner camera did not start: " + (feed.Error ?? "stopped"));
                yield break;
            }

            yield return null;
        }

        int w = feed.Width;
        int h = feed.Height;
        Log(string.Format(CultureInfo.InvariantCulture, "CodeScanner camera {0}x{1} at {2} fps", w, h, feed.RequestedFPS));
        byte[] snapshot = new byte[w * h * 4];
        RectTransform? rect = Transform as RectTransform;
        Vector2 own = rect?.Rect.Size ?? new Vector2(w, h);
        (Rect crop, Vector2 offset, Vector2 scale) = Mapping(w, h, own);
        if (raw != null)
        {
            raw.Texture = feed.Texture;
            raw.UvRect = crop;
            raw.Enabled = true;
        }

        var reader = new BarcodeReaderGeneric();
        string? qrCode = null;
        Regex? regex = null;
        if (!string.IsNullOrWhiteSpace(ValidRegex))
        {
            try
            {
                regex = new Regex(ValidRegex, RegexOptions.Compiled, RegexTimeout);
            }
            catch (ArgumentException e)
            {
                LogError("CodeScanner ValidRegex is not an expression: " + e.Message);
                feed.Stop();
                yield break;
            }
        }
        while (webcamTexture == feed)
        {
            Result? result;
            bool valid;
            try
            {
                ReadOnlySpan<byte> pixels = feed.Texture.RawPixels;
                if (pixels.Length != snapshot.Length)
                {
                    throw new InvalidOperationException("The camera picture changed its size from " + w + "x" + h + ".");
                }

                pixels.CopyTo(snapshot);
                result = Decode(reader, snapshot, w, h);
                valid = result != null && ((int)result.BarcodeFormat & ValidFormats) != 0 && IsValid(result.Text, regex);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogError(e.Message);
                feed.Stop();
                yield break;
            }

            if (result == null || ((int)result.BarcodeFormat & ValidFormats) == 0)
            {
                CodeOverlay?.Object.SetActive(false);
                yield return null;
                continue;
            }

            PlaceOverlay(result, h, offset, scale);
            string text = result.Text ?? string.Empty;
            if (valid)
            {
                Log(string.Format(CultureInfo.InvariantCulture, "Validated text from scanned {0}: '{1}' OnRead\n{2}", result.BarcodeFormat, text, Util.GetEventPersistentListenersInfo(OnRead)));
                OnRead.Invoke(text);
                feed.Stop();
                yield break;
            }

            if (text != qrCode)
            {
                Log(string.Format(CultureInfo.InvariantCulture, "Text from scanned {0} did not validate: '{1}' regex: {2} OnInvalidCode\n{3}", result.BarcodeFormat, text, regex, Util.GetEventPersistentListenersInfo(OnInvalidCode)));
                OnInvalidCode.Invoke(text);
            }

            qrCode = text;
            yield return null;
        }
    }

    /// <summary>Reads one code from an RGBA picture stored top row first; null when there is none.</summary>
    protected virtual Result? Decode(BarcodeReaderGeneric reader, byte[] rgba, int width, int height) =>
        reader.Decode(new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32));

    /// <summary>A text is valid when it is not empty and the expression (if any) matches somewhere in it; a match running past its time-out is no match.</summary>
    private static bool IsValid(string? text, Regex? regex)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            return regex == null || regex.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>The centred square of a w x h picture (normalised) and the mapping from its pixels to the own rectangle.</summary>
    public static (Rect Crop, Vector2 Offset, Vector2 Scale) Mapping(int w, int h, Vector2 own)
    {
        if (h < w)
        {
            float cw = h / (float)w;
            var crop = new Rect(0.5f - (cw * 0.5f), 0f, cw, 1f);
            return (crop, new Vector2(crop.X * w, 0f), new Vector2(own.X / (cw * w), own.Y / h));
        }

        float ch = w / (float)h;
        var c = new Rect(0f, 0.5f - (ch * 0.5f), 1f, ch);
        return (c, new Vector2(0f, c.Y * h), new Vector2(own.X / w, own.Y / (ch * h)));
    }

    private void PlaceOverlay(Result result, int height, Vector2 offset, Vector2 scale)
    {
        if (CodeOverlay == null || result.ResultPoints is not { Length: > 0 } points)
        {
            return;
        }

        // The reader counts rows from the top; the overlay's plane counts them from the bottom.
        Vector2 min = new(points[0].X, height - points[0].Y);
        Vector2 max = min;
        foreach (ResultPoint p in points)
        {
            var q = new Vector2(p.X, height - p.Y);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }

        Vector2 centre = (min + max) * 0.5f;
        Vector2 half = (max - min) * 0.5f * 1.4f;
        min = centre - half;
        Vector2 size = half * 2f;
        CodeOverlay.AnchoredPosition = new Vector2((min.X - offset.X) * scale.X, (min.Y - offset.Y) * scale.Y);
        CodeOverlay.SizeDelta = new Vector2(MathF.Max(minCodeSize.X, size.X * scale.X), MathF.Max(minCodeSize.Y, size.Y * scale.Y));
        ObjectTreeHelpers.EnsureActive(CodeOverlay.Object);
    }

    /// <summary>Writes a code picture of the text in the one selected format and hands it to <see cref="OnWrite"/>.</summary>
    public void Generate(string text)
    {
        if (BitOperations.PopCount((uint)ValidFormats) > 1)
        {
            LogError("CodeScanner could not generate code, more than one code format selected!");
            return;
        }

        if (ValidFormats == 0)
        {
            LogError("CodeScanner could not generate code, no code format selected!");
            return;
        }

        var format = (BarcodeFormat)ValidFormats;
        Log("CodeScanner Generate {0} {1}", format, text);
        var writer = new BarcodeWriterPixelData
        {
            Format = format,
            Options = new EncodingOptions { Width = (ValidFormats & QrCodeFormat) != 0 ? 128 : 512, Height = 128, Margin = 2 },
            Renderer = new PixelDataRenderer
            {
                Foreground = new PixelDataRenderer.Color(Transparent ? unchecked((int)0xFFFFFFFF) : unchecked((int)0xFF000000)),
                Background = new PixelDataRenderer.Color(Transparent ? 0 : unchecked((int)0xFFFFFFFF)),
            },
        };

        PixelData data;
        try
        {
            data = writer.Write(text ?? string.Empty);
        }
        catch (Exception e) when (e is ArgumentException or WriterException or InvalidOperationException)
        {
            LogError("CodeScanner could not generate code: " + e.Message);
            return;
        }

        var texture = new Texture(data.Width, data.Height, data.Pixels);
        texture.Apply();
        Log("CodeScanner.OnWrite\n" + Util.GetEventPersistentListenersInfo(OnWrite));
        OnWrite.Invoke(texture);
        if (FullBrightnessOnWrite)
        {
            Screen.Brightness = 1f;
        }
    }
}
