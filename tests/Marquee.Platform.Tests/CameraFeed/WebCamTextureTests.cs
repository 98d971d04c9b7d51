/*
 * Drives WebCamTexture with pictures, a video clip and a generated test picture in place of a real
 * camera. A test picks the source through the static CameraFeedSource.Current, calls Play, then
 * steps the headless host with StepUntil until a frame or an error shows up. Dispose puts the
 * former source back. Parsing of the source settings is checked separately, without a feed.
 */
using System.Diagnostics;
using Marquee.Platform.Assets;
using Marquee.Platform.CameraFeed;
using Marquee.Platform.Rendering;
using Marquee.Platform.Tests.Video;
using QRCoder;
using ZXing;
using ZXing.Common;

namespace Marquee.Platform.Tests.CameraFeed;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests change a static source.
/// </summary>
[Collection(FfmpegCollection.Name)]
public sealed class WebCamTextureTests : IDisposable
{
    private readonly HeadlessHost _host = new(200, 200);
    private readonly CameraFeedSource _before = CameraFeedSource.Current;
    /// <summary>
    /// The random part keeps runs from sharing a file. Only the QR test writes it; File.Delete in
    /// Dispose does nothing when the file is missing.
    /// </summary>
    private readonly string _picture = Path.Combine(Path.GetTempPath(), $"marquee-qr-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        CameraFeedSource.Current = _before;
        File.Delete(_picture);
    }

    [Fact]
    public void A_picture_with_a_QR_code_shows_16_by_16_until_its_first_frame_then_reads_back_as_the_code()
    {
        using (var generator = new QRCodeGenerator())
        using (QRCodeData data = generator.CreateQrCode("MARQUEE-1234", QRCodeGenerator.ECCLevel.M))
        {
            File.WriteAllBytes(_picture, new PngByteQRCode(data).GetGraphic(8));
        }

        CameraFeedSource.Current = CameraFeedSource.FromSetting($"image:{_picture};rotate=90;mirrored");
        using var feed = new WebCamTexture(1024, 1024, 30);
        feed.Play();
        Assert.True(feed.IsPlaying);
        // Playing starts before any picture has arrived, so the size is still the 16 by 16
        // placeholder while the requested size is reported separately.
        Assert.Equal((16, 16), (feed.Width, feed.Height));
        Assert.Equal((1024, 1024, 30f), (feed.RequestedWidth, feed.RequestedHeight, feed.RequestedFPS));
        Assert.Equal((90, true), (feed.VideoRotationAngle, feed.VideoVerticallyMirrored));

        StepUntil(() => feed.Width > WebCamTexture.SizeBeforeFirstFrame);
        Texture expected = Texture.Decode(File.ReadAllBytes(_picture));
        Assert.Equal((expected.Width, expected.Height), (feed.Width, feed.Height));
        // StepUntil checks its condition right after a step, so this is still the frame in which
        // the first picture arrived.
        Assert.True(feed.DidUpdateThisFrame);
        // Repeated reads must hand out one texture instance, not a new one each time.
        Assert.Same(feed.Texture, feed.Texture);

        Color32[] pixels = feed.GetPixels32();
        Assert.Equal(feed.Width * feed.Height, pixels.Length);
        byte[] rgba = new byte[pixels.Length * 4];
        // Reinterprets each Color32 as its four bytes in memory order, which has to be R, G, B, A
        // to suit the RGBA32 format given to the reader below.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(rgba);
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE] } };
        Result? result = reader.Decode(new RGBLuminanceSource(rgba, feed.Width, feed.Height, RGBLuminanceSource.BitmapFormat.RGBA32));
        Assert.Equal("MARQUEE-1234", result?.Text);

        feed.Stop();
        Assert.False(feed.IsPlaying);
        Assert.Equal(expected.Width, feed.Width); // the last picture stays
    }

    /// <summary>
    /// The first case takes the requested size, a 0 by 0 request yields 640 by 480, and the clip
    /// keeps its own 64 by 48 although 320 by 240 was asked for.
    /// </summary>
    [Theory]
    [InlineData("", 1024, 1024, 1024, 1024)]
    [InlineData("test", 0, 0, 640, 480)]
    [InlineData("video:VIDEO", 320, 240, 64, 48)]
    public void Each_source_gives_its_picture_size_after_the_first_frame(string setting, int reqW, int reqH, int width, int height)
    {
        // VIDEO is a placeholder swapped for the clip's path at run time; settings without it pass
        // through unchanged.
        CameraFeedSource.Current = CameraFeedSource.FromSetting(setting.Replace("VIDEO", VideoPlayerTests.ClipPath, StringComparison.Ordinal));
        using var feed = new WebCamTexture(reqW, reqH, 30);
        feed.Play();
        Assert.Equal(16, feed.Width);
        StepUntil(() => feed.Width > 16);
        Assert.Equal((width, height), (feed.Width, feed.Height));
        Assert.Null(feed.Error);
        Assert.True(feed.GetPixels32().Any(p => p.R > 100), "the picture is not blank");
    }

    [Fact]
    public void A_source_that_cannot_be_read_keeps_the_feed_at_16_and_says_why()
    {
        // Nothing writes _picture in this test, so the source names a file that does not exist.
        CameraFeedSource.Current = new CameraFeedSource(CameraFeedKind.ImageFile, _picture);
        using var feed = new WebCamTexture(640, 480, 30);
        feed.Play();
        StepUntil(() => feed.Error is not null);
        Assert.Contains(_picture, feed.Error);
        Assert.Equal((16, 16), (feed.Width, feed.Height));
    }

    /// <summary>
    /// A null kind marks a setting that must be refused, such as a v4l2 path outside the video
    /// devices, extra text after the device, a missing image path, or an unknown option or source.
    /// </summary>
    [Theory]
    [InlineData("test", CameraFeedKind.TestPicture, "", 0, false)]
    [InlineData("image:/tmp/a.png;rotate=270", CameraFeedKind.ImageFile, "/tmp/a.png", 270, false)]
    [InlineData("video:clip.mp4;mirrored", CameraFeedKind.VideoFile, "clip.mp4", 0, true)]
    [InlineData("v4l2:/dev/video0", CameraFeedKind.Device, "/dev/video0", 0, false)]
    [InlineData("v4l2:/etc/passwd", null, "", 0, false)]
    [InlineData("v4l2:/dev/video0 -i x", null, "", 0, false)]
    [InlineData("image:", null, "", 0, false)]
    [InlineData("test;upside-down", null, "", 0, false)]
    [InlineData("webcam", null, "", 0, false)]
    public void Source_settings_parse_or_are_refused(string text, CameraFeedKind? kind, string path, int rotation, bool mirrored)
    {
        bool ok = CameraFeedSource.TryParse(text, out CameraFeedSource? source, out string? problem);
        Assert.Equal(kind is not null, ok);
        if (kind is null)
        {
            Assert.NotNull(problem);
            // FromSetting does not throw on a refused setting; it falls back to the test picture.
            Assert.Equal(CameraFeedKind.TestPicture, CameraFeedSource.FromSetting(text).Kind);
            return;
        }

        Assert.Equal(new CameraFeedSource(kind.Value, path, rotation, mirrored), source);
    }

    /// <summary>
    /// Steps the host until the condition holds, testing it before the first step and after each
    /// one. Host time moves 1/30 second per pass, while the short sleep gives work outside this
    /// thread real time to deliver a frame. The limit of 15 seconds is wall-clock time, so a feed
    /// that never delivers fails the test instead of hanging it.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "timed out waiting for the camera");
            _host.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }
}
