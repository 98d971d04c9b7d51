/*
 * Measures video start-up and playback through the app's quiz view without a window. RunAsync
 * first plays a short trailer from the embedded services repeatedly, then generates a test clip,
 * serves it from a small HTTP listener and plays it through once. Both parts go through Play,
 * which builds a fresh engine and view, steps them at real-time pace and reports the first-frame
 * time, the drop count and the highest frame index.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Marquee.App;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Marquee.Platform.Video;

namespace Marquee.LiveGameBench;

/// <summary>
/// Trailer playback on loopback: the time from asking the quiz view to play a trailer served by the local
/// services to its first shown frame (median of several runs), and the frames dropped over a 10 s clip
/// played at the wall clock's pace.
/// </summary>
internal static class TrailerBench
{
    /// <summary>
    /// Needs at least one run, as the summary reads the first and last entries of the sorted list.
    /// ffmpeg must be installed too, or starting it throws.
    /// </summary>
    public static async Task RunAsync(int runs)
    {
        string root = Path.Combine(Path.GetTempPath(), "marquee-trailerbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Log.WriteToConsole = Environment.GetEnvironmentVariable("BENCH_LOG") == "1";
        await using EmbeddedServices services = await EmbeddedServices.StartAsync(new EmbeddedOptions
        {
            DataFolder = Path.Combine(root, "services"),
            GameServerPort = 0,
            StartDemoHost = false,
            Log = _ => { },
        });
        string trailer = services.Services.RootAddress + "rewards/trailers/night-projector.mp4";

        var firstFrames = new List<double>();
        for (int run = 0; run <= runs; run++)
        {
            (double firstMs, _, _) = Play(trailer, seconds: 0.5f);
            // The first of the runs + 1 passes is a warm-up and is left out.
            if (run > 0)
            {
                firstFrames.Add(firstMs);
            }
        }

        firstFrames.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "trailer first frame after play (loopback, median of {0}): {1:0} ms (min {2:0}, max {3:0})",
            runs, firstFrames[firstFrames.Count / 2], firstFrames[0], firstFrames[^1]));

        string clip = Path.Combine(root, "ten-seconds.mp4");
        // Ten seconds at 24 fps make 240 frames. The faststart flag puts the index at the front of
        // the file, so a player can begin before it has all the data.
        using (Process ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", ["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=24:duration=10",
            "-pix_fmt", "yuv420p", "-movflags", "+faststart", clip]) { RedirectStandardError = true })!)
        {
            await ffmpeg.WaitForExitAsync();
        }

        using var listener = new HttpListener();
        // The listener's prefix has to name a concrete port, so one is picked beforehand.
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Serves one request at a time in the background, answering any path with the whole clip.
        // An HttpListenerException while waiting for a request ends the loop.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                try
                {
                    c = await listener.GetContextAsync();
                }
                catch (HttpListenerException)
                {
                    return;
                }

                byte[] body = File.ReadAllBytes(clip);
                c.Response.ContentType = "video/mp4";
                c.Response.ContentLength64 = body.Length;
                // A player that hangs up during the transfer makes the write fail; swallowing that
                // keeps the loop ready for the next request.
                try
                {
                    await c.Response.OutputStream.WriteAsync(body);
                    c.Response.Close();
                }
                catch (HttpListenerException)
                {
                }
            }
        });

        (double tenFirst, int dropped, long frames) = Play($"http://127.0.0.1:{port}/ten-seconds.mp4", seconds: 11f);
        // The frame index starts at zero, so a highest index of 239 prints as 240, and -1, when no
        // frame was seen, prints as 0.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "10 s clip at 24 fps: first frame {0:0} ms, {1} frames shown, {2} drop reports", tenFirst, frames + 1, dropped));
        listener.Stop();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Plays an address in a headless quiz view at the wall clock's pace (60 Hz frames).</summary>
    private static (double FirstFrameMs, int Dropped, long LastFrame) Play(string url, float seconds)
    {
        var headless = new HeadlessHost();
        UiSystem.Install(headless.Engine);
        var obj = new SceneObject("QuizVideo", rectTransform: true);
        // The object stays inactive until the player and display are assigned, so the view is
        // fully wired when it is switched on.
        obj.SetActive(false);
        VideoQuizProxy view = obj.AddComponent<VideoQuizProxy>();
        view.QuizVideo = obj.AddComponent<VideoPlayer>();
        view.QuizVideo.PlayOnAwake = false;
        view.VideoDisplay = new SceneObject("VideoDisplay", obj, rectTransform: true).AddComponent<RawImage>();
        obj.SetActive(true);
        var watch = Stopwatch.StartNew();
        VideoQuizProxy.PlayVideo(url);
        double first = -1;
        long last = -1;
        var frame = Stopwatch.StartNew();
        // Playing goes on for the given seconds after the first frame, within 20 s overall: a
        // first frame at 400 ms with 0.5 s asked ends at about 0.9 s. If none appears, the loop
        // runs the full 20 s and the first-frame time stays -1.
        while (watch.Elapsed.TotalSeconds < 20 && (first < 0 || watch.Elapsed.TotalSeconds - (first / 1000) < seconds))
        {
            // The stopwatch restarts just before each step, so the step's own time is taken off
            // the wait: a 4 ms step leaves about 12.7 ms. A step longer than 16.7 ms is followed
            // at once by the next.
            double wait = (1000.0 / 60.0) - frame.Elapsed.TotalMilliseconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            }

            frame.Restart();
            headless.Step(1f / 60f);
            last = Math.Max(last, view.QuizVideo.Frame);
            // Checked once per step, so the measured time is rounded up to the end of the step in
            // which the start was noticed.
            if (first < 0 && view.VideoStartTime > 0f)
            {
                first = watch.Elapsed.TotalMilliseconds;
            }
        }

        VideoQuizProxy.StopVideo();
        obj.SetActive(false);
        return (first, VideoQuizProxy.DroppedFrames, last);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port, which is released again so that the
    /// caller can listen on it.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
