/*
 * Plays a short clip through the video player and checks its events, frame numbers and failures.
 * Most tests create a player with MakePlayer, attach Listen before Play, then let Pump step the
 * host until an expected event has been recorded in the shared list. Two clocks matter: the clip
 * advances with stepped time, while probing and decoding take real time, hence the sleeps.
 * Loopback servers supply the stalled stream and the 404 answer.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marquee.Platform.Assets;
using Marquee.Platform.Bundles;
using Marquee.Platform.Rendering;
using Marquee.Platform.Video;

namespace Marquee.Platform.Tests.Video;

/// <summary>The video player on the committed 1 s test clip (64 x 48, 10 frames at 10 fps) through the real ffmpeg.</summary>
[Collection(FfmpegCollection.Name)]
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Playing on awake is off so listeners can be attached first; frame events are on and skipping
    /// is off so that each frame is reported.
    /// </summary>
    private const string Scene = """
        { "name": "Trailer", "objects": [ { "name": "Screen", "components": [
          { "type": "VideoPlayer", "Clip": "Assets/Video/testclip.mp4", "PlayOnAwake": false, "SkipOnDrop": false,
            "SendFrameReadyEvents": true, "RenderMode": "RenderTexture", "AspectRatio": "Stretch" } ] } ] }
        """;

    private readonly HeadlessHost _host = new(200, 200);
    /// <summary>
    /// One list for all event kinds, so their order relative to each other can be compared.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs after each one and keeps loaded
    /// bundles from reaching the next.
    /// </summary>
    public void Dispose() => AssetBundle.UnloadAllAssetBundles(true);

    public static string ClipPath => Path.Combine(AppContext.BaseDirectory, "Video", "testclip.mp4");

    [Fact]
    public void A_bundle_clip_raises_its_events_in_order_shows_every_frame_and_draws_into_its_render_texture()
    {
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("trailer", 1)
            .AddScene("Assets/Video/Trailer.scene.json", Scene)
            .AddAsset("Assets/Video/testclip.mp4", BundleBuilder.KindOf("testclip.mp4")!, File.ReadAllBytes(ClipPath))
            .Build());
        bundle.LoadScene("Trailer");
        VideoPlayer player = SceneObject.FindInScenes("Screen")!.GetComponent<VideoPlayer>()!;
        using var target = new RenderTexture(32, 32);
        player.TargetTexture = target;
        Listen(player);
        _host.Renderer.Record = true;
        bool drewIntoTarget = false;

        player.Play();
        Pump(() =>
        {
            // The condition is evaluated between frames, so it also gathers evidence: once a draw
            // into the target has been seen, later frames cannot undo it.
            drewIntoTarget |= _host.Renderer.Commands.Any(c => c.Kind == DrawKind.Texture && c.Target == target && c.Texture == player.Texture);
            return _events.Contains("end");
        });

        string[] frames = Enumerable.Range(0, 10).Select(i => $"frame {i}").ToArray();
        Assert.Equal(new[] { "prepared", "started", "first" }.Concat(frames).Append("end"), _events);
        // Frames are numbered from zero, so a finished clip of 10 frames stands at frame 9.
        Assert.Equal((64, 48, 10f, 10ul, 9L), (player.Width, player.Height, player.FrameRate, player.FrameCount, player.Frame));
        Assert.False(player.IsPlaying);
        Assert.True(drewIntoTarget);
        Assert.Equal((64, 48), (player.Texture!.Width, player.Texture.Height));
    }

    [Fact]
    public void A_looping_clip_reaches_its_loop_point_each_time_and_plays_on()
    {
        VideoPlayer player = MakePlayer(ClipPath);
        player.Source = VideoSource.VideoClip; // no clip: the address is played
        player.IsLooping = true;
        // Double speed plays the 1 s clip in half a second of stepped time.
        player.PlaybackSpeed = 2f;
        Listen(player);
        player.Play();
        Pump(() => _events.Count(e => e == "end") == 2);
        Assert.True(player.IsPlaying);
        // Two rounds of ten frames. Pump stops at the second end event, before a third round can
        // add frames.
        Assert.Equal(20, _events.Count(e => e.StartsWith("frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pause_holds_the_picture_and_setting_the_frame_seeks_there()
    {
        VideoPlayer player = MakePlayer(ClipPath);
        Listen(player);
        player.Play();
        Pump(() => _events.Contains("frame 2"));
        player.Pause();
        Assert.True(player.IsPaused);
        double time = player.Time;
        // Half a second of stepped time, five frames' worth at 10 fps, during which neither the
        // frame nor the time may move.
        _host.StepFrames(25, 0.02f);
        Assert.Equal((2L, time), (player.Frame, player.Time));

        _events.Clear();
        player.Frame = 6;
        player.Play();
        Pump(() => _events.Contains("end"));
        // Resuming after the seek starts at the requested frame and does not repeat the prepared,
        // started or first events.
        Assert.Equal(new[] { "frame 6", "frame 7", "frame 8", "frame 9", "end" }, _events);
    }

    /// <summary>
    /// Play only begins preparing, and the answer comes later from real-time work. The stop gets in
    /// before it, so the late answer must raise no event and must not mark the player as prepared.
    /// </summary>
    [Fact]
    public void A_stop_while_preparing_drops_the_answer_and_plays_nothing()
    {
        VideoPlayer player = MakePlayer(ClipPath);
        Listen(player);
        player.Play();
        player.Stop();
        // Long enough for the prober to have answered.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            _host.Step(0.02f);
            Thread.Sleep(10);
        }

        Assert.Empty(_events);
        Assert.False(player.IsPrepared || player.IsPlaying);
    }

    [Fact]
    public void Falling_behind_skips_to_the_due_frame_and_reports_a_drop()
    {
        VideoPlayer player = MakePlayer(ClipPath);
        player.SkipOnDrop = true;
        Listen(player);
        player.Play();
        Pump(() => _events.Contains("first"));
        // Waits without stepping, so the clip's clock stands still while the decoder fills the
        // buffer the jump will draw from.
        WaitReal(() => player.BufferedFrames >= 3);

        // At 10 fps each frame lasts 0.1 s, so a step of 0.35 s lands in frame 3 and passes over
        // frames 1 and 2.
        _host.Step(0.35f);
        Assert.Equal(3L, player.Frame);
        Assert.Contains("dropped", _events);
        Assert.DoesNotContain("frame 1", _events);
    }

    [Fact]
    public void A_stream_that_stalls_reports_a_drop_once_then_catches_up_and_ends()
    {
        byte[] clip = File.ReadAllBytes(ClipPath);
        using var release = new ManualResetEventSlim();
        // The key frame and the next three frames of the 2.6 KB clip come first; the rest waits.
        using LoopbackServer server = Serve(clip, stallAt: clip.Length - 300, release, out string url);
        VideoPlayer player = MakePlayer(url);
        player.SkipOnDrop = true;
        Listen(player);
        player.Play();
        Pump(() => _events.Contains("first"));

        // The decoder has the first part only: once the clock passes what arrived, one drop and no more.
        _host.StepFrames(60, 0.02f);
        Assert.Equal(1, _events.Count(e => e == "dropped"));
        Assert.True(player.Frame < 9, $"frame {player.Frame} shown before the rest arrived");
        Assert.True(player.IsPlaying);

        release.Set();
        Pump(() => _events.Contains("end"));
        Assert.Equal(9L, player.Frame);
        Assert.DoesNotContain(_events, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first argument is either a case name or, when the switch below does not know it, the
    /// address itself. Each case must give one error event containing the message and leave the
    /// player neither prepared nor playing.
    /// </summary>
    [Theory]
    [InlineData("missing-program", "not installed")]
    [InlineData("broken-file", "Cannot open video")]
    [InlineData("404", "404")]
    [InlineData("missing-file", "no video file")]
    [InlineData("concat:a.mp4|b.mp4", "\"concat\" addresses are not played")]
    [InlineData("ftp://127.0.0.1/clip.mp4", "\"ftp\" addresses are not played")]
    public void What_cannot_be_played_raises_the_error_event_with_a_clear_message(string what, string message)
    {
        // The program folder is static state shared with other tests, so it is remembered here and
        // restored in the finally block.
        string? folder = Ffmpeg.Folder;
        string temp = Path.Combine(Path.GetTempPath(), $"marquee-broken-{Guid.NewGuid():N}.mp4");
        string url = "";
        using LoopbackServer? server = what == "404" ? NotFoundServer(out url) : null;
        try
        {
            string address = what switch
            {
                "missing-program" => ClipPath,
                "broken-file" => temp,
                "404" => url,
                "missing-file" => temp,
                _ => what,
            };
            // The broken and missing cases use the same path; they differ only in whether a file
            // is written there.
            if (what == "broken-file")
            {
                File.WriteAllBytes(temp, "this is not a video at all"u8.ToArray());
            }

            if (what == "missing-program")
            {
                Ffmpeg.Folder = "/nonexistent-ffmpeg";
            }

            VideoPlayer player = MakePlayer(address);
            Listen(player);
            player.Play();
            Pump(() => _events.Any(e => e.StartsWith("error", StringComparison.Ordinal)));
            string error = Assert.Single(_events, e => e.StartsWith("error", StringComparison.Ordinal));
            Assert.Contains(message, error);
            Assert.False(player.IsPlaying);
            Assert.False(player.IsPrepared);
        }
        finally
        {
            Ffmpeg.Folder = folder;
            // Deleting a file that was never created does not throw, so the cases need no
            // distinction here.
            File.Delete(temp);
        }
    }

    /// <summary>
    /// Configures the player while its object is inactive, so the address and the playback settings
    /// are in place by the time it is activated.
    /// </summary>
    private VideoPlayer MakePlayer(string address)
    {
        var obj = new SceneObject("video");
        obj.SetActive(false);
        VideoPlayer player = obj.AddComponent<VideoPlayer>();
        player.Source = VideoSource.Url;
        player.Url = address;
        player.SendFrameReadyEvents = true;
        player.SkipOnDrop = false;
        player.RenderMode = VideoRenderMode.APIOnly;
        player.PlayOnAwake = false;
        obj.SetActive(true);
        return player;
    }

    /// <summary>
    /// Turns each event into a short string in the shared list. Call it before Play, or early
    /// events go unrecorded.
    /// </summary>
    private void Listen(VideoPlayer player)
    {
        player.PrepareCompleted += _ => _events.Add("prepared");
        player.StartedPlaying += _ => _events.Add("started");
        player.FirstFrameReady += _ => _events.Add("first");
        player.FrameReady += (_, frame) => _events.Add($"frame {frame}");
        player.FrameDropped += _ => _events.Add("dropped");
        player.LoopPointReached += _ => _events.Add("end");
        player.ErrorReceived += (_, message) => _events.Add("error: " + message);
    }

    /// <summary>Steps 20 ms frames while the decoder works in real time, for at most 20 s.</summary>
    private void Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "timed out; events: " + string.Join(", ", _events));
            _host.Step(0.02f);
            // Gives the decoder some real time. With a 20 ms step for each 2 ms sleep, the clip's
            // clock can run well ahead of real time.
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Polls a condition that background work fulfils, without stepping the host, so the player's
    /// clock does not move. Gives up after 10 s.
    /// </summary>
    private static void WaitReal(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for the decoder");
            Thread.Sleep(5);
        }
    }

    private static LoopbackServer NotFoundServer(out string url) => new("missing.mp4", out url, (_, _, response) =>
        response.Write("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8));

    /// <summary>
    /// Serves the clip (from a requested "bytes=N-" range on): whole to the first request (the prober),
    /// to later ones only up to stallAt until released.
    /// </summary>
    private static LoopbackServer Serve(byte[] clip, int stallAt, ManualResetEventSlim release, out string url) => new("clip.mp4", out url, (n, start, response) =>
    {
        // A range beginning past the end is cut to the clip's length, which keeps the content
        // length from going negative.
        start = Math.Min(start, clip.Length);
        response.Write(System.Text.Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nContent-Length: {clip.Length - start}\r\nConnection: close\r\n\r\n"));
        // With a 2600-byte clip and stallAt 2300, a later request from 0 gets 2300 bytes and then
        // waits, while one from 2400 gets its 200 bytes at once.
        int pause = n == 0 || start >= stallAt ? clip.Length : stallAt;
        response.Write(clip, start, pause - start);
        response.Flush();
        // If no release comes within 15 s, the rest is never sent and the connection closes short
        // of the announced length.
        if (pause < clip.Length && release.Wait(TimeSpan.FromSeconds(15)))
        {
            response.Write(clip, pause, clip.Length - pause);
        }
    });

    /// <summary>A plain HTTP/1.1 server on a free loopback port answering at most 8 requests, each on its own task.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which can only be read after Start; the
        /// address is therefore built after it.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public LoopbackServer(string file, out string url, Action<int, int, Stream> answer)
        {
            _listener.Start();
            url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/{file}";
            _ = Task.Run(async () =>
            {
                for (int i = 0; i < 8; i++)
                {
                    TcpClient client;
                    try
                    {
                        client = await _listener.AcceptTcpClientAsync();
                    }
                    catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
                    {
                        // Stopping the listener makes the pending accept throw, which is how
                        // Dispose ends this loop.
                        return;
                    }

                    // The closure needs its own copy: a for loop has a single i, which may have
                    // moved on before the task reads it.
                    int n = i;
                    // A stalled answer blocks its thread, so it must not hold up the accept loop
                    // or other requests.
                    _ = Task.Run(() =>
                    {
                        using (client)
                        {
                            try
                            {
                                NetworkStream stream = client.GetStream();
                                answer(n, RangeStart(ReadHead(stream)), stream);
                            }
                            catch (IOException)
                            {
                                // The client went away.
                            }
                        }
                    });
                }
            });
        }

        public void Dispose() => _listener.Stop();

        /// <summary>
        /// Reads byte by byte up to the blank line that ends the request head, and also stops at
        /// 8192 bytes or when the client closes the connection.
        /// </summary>
        private static string ReadHead(Stream stream)
        {
            var head = new List<byte>();
            while (head.Count < 8192 && !(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                int b = stream.ReadByte();
                if (b < 0)
                {
                    break;
                }

                head.Add((byte)b);
            }

            return System.Text.Encoding.ASCII.GetString(head.ToArray());
        }

        /// <summary>
        /// Finds the first byte asked for: "Range: bytes=2300-" leaves "2300-" after its
        /// 13-character prefix, giving 2300. Without such a header, or with no number before the
        /// dash, it is 0.
        /// </summary>
        private static int RangeStart(string head)
        {
            foreach (string line in head.Split("\r\n"))
            {
                if (line.StartsWith("Range: bytes=", StringComparison.OrdinalIgnoreCase) && int.TryParse(line[13..].Split('-')[0], out int from))
                {
                    return from;
                }
            }

            return 0;
        }
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other member runs while the
/// program folder is changed.
/// </summary>
[CollectionDefinition(Name)]
public sealed class FfmpegCollection
{
    /// <summary>Tests that run ffmpeg share one collection: one of them points the program folder elsewhere.</summary>
    public const string Name = "ffmpeg";
}
