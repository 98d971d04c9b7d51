using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Tests.Shared;
using Marquee.Platform.Tests.Rendering;
using Marquee.Platform.UI;
using Marquee.Platform.Video;

namespace Marquee.Platform.Tests.Video;

/// <summary>The test clip's first frame shown by a raw image in the real window, against its reference picture.</summary>
[Collection(FfmpegCollection.Name)]
public class VideoScreenshotTests
{
    [SkippableFact]
    public void A_video_frame_in_a_raw_image_matches_its_reference()
    {
        WindowShots.SkipWithoutDisplay();
        Renderer.Reset(null);
        Engine engine = new();
        Canvas canvas = UiFactory.CreateCanvas("Canvas");
        RectTransform screen = UiFactory.CreateRect("Screen", canvas.Object, 960, 720);
        screen.Object.AddComponent<RawImage>();
        screen.Object.SetActive(false);
        VideoPlayer player = screen.Object.AddComponent<VideoPlayer>();
        player.Source = VideoSource.Url;
        player.Url = VideoPlayerTests.ClipPath;
        player.RenderMode = VideoRenderMode.RawImage;
        player.PlaybackSpeed = 0f; // hold the first frame
        screen.Object.SetActive(true);
        bool shown = false;
        player.FirstFrameReady += _ => shown = true;

        // Let the decoder deliver the first frame before the window opens (stepping without drawing).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!shown)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the first frame did not arrive");
            engine.Step(0.02f);
            Thread.Sleep(2);
        }

        Texture shot = WindowShots.Capture(engine, 3, "video test");
        ReferencePictures.AssertMatches(shot, "video-frame");
    }
}
