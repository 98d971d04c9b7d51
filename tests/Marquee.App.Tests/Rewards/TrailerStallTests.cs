/*
 * Checks how the quiz view behaves when its video stream stalls and then resumes. PausingServer
 * sends the first half of a real trailer and holds the rest until Release is called, while the
 * test builds a bare quiz view in a headless host and plays the server's address. The view is
 * expected to go from buffering to playing, back to buffering when the first half has run out, and
 * to playing again after the release. Since decoding runs in real time, StepUntil and StepFor
 * sleep as they step, so the test takes about as long as the playback it watches.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Marquee.Platform.Video;

namespace Marquee.App.Tests.Prizes;

/// <summary>
/// A trailer whose stream stops half way: the quiz view shows its buffering animation while no frame
/// comes, and takes it away and plays on once the rest arrives.
/// </summary>
public sealed class TrailerStallTests
{
    private const float Frame = 1f / 30f;

    [Fact]
    public async Task A_stream_that_pauses_mid_trailer_shows_the_buffering_animation_until_frames_come_again()
    {
        byte[] clip = File.ReadAllBytes(Path.Combine(ContentFolder(), "trailers", "night-projector.mp4"));
        await using var server = new PausingServer(clip, clip.Length / 2);
        var host = new HeadlessHost();
        UiSystem.Install(host.Engine);
        var root = new SceneObject("QuizVideo", rectTransform: true);
        // Kept inactive until the player, display and animation are assigned, so the view never
        // becomes active with those fields empty.
        root.SetActive(false);
        VideoQuizProxy view = root.AddComponent<VideoQuizProxy>();
        view.QuizVideo = root.AddComponent<VideoPlayer>();
        view.VideoDisplay = new SceneObject("VideoDisplay", root, rectTransform: true).AddComponent<RawImage>();
        view.BufferingAnimation = new SceneObject("Buffering", root, rectTransform: true);
        root.SetActive(true);

        VideoQuizProxy.PlayVideo(server.Url);
        // The animation is expected at once, before a single step, because no frame has come yet.
        Assert.True(view.BufferingAnimation.ActiveSelf);
        StepUntil(host, () => view.VideoStartTime > 0f, "the first frame");
        Assert.False(view.BufferingAnimation.ActiveSelf);

        // The first half plays out, then nothing comes: the animation shows.
        StepUntil(host, () => view.BufferingAnimation.ActiveSelf, "the buffering animation");
        // Remembered so that the next checks can tell a frozen picture from one that still moves
        // slowly.
        long stalledAt = view.QuizVideo.Frame;
        Assert.InRange(stalledAt, 1, 95);
        // Half a second more without data must change neither the animation nor the frame number.
        StepFor(host, 0.5f);
        Assert.True(view.BufferingAnimation.ActiveSelf);
        Assert.Equal(stalledAt, view.QuizVideo.Frame);

        server.Release();
        // Asks for more than five new frames, so one late frame from before the stall is not taken
        // for resumed playback.
        StepUntil(host, () => view.QuizVideo.Frame > stalledAt + 5, "frames after the stall");
        Assert.False(view.BufferingAnimation.ActiveSelf);
        Assert.True(VideoQuizProxy.DroppedFrames > 0);
        VideoQuizProxy.StopVideo();
        root.SetActive(false);
    }

    private static void StepUntil(HeadlessHost host, Func<bool> done, string what)
    {
        // The limit is 20 s of real time for each wait, and the message names the wait that ran
        // out.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "timed out waiting for " + what);
            StepFor(host, Frame);
        }
    }

    // The decoder runs on the wall clock, so the manual clock keeps pace with it.
    private static void StepFor(HeadlessHost host, float seconds)
    {
        // A call with Frame makes exactly one step, because t equals Frame after the first pass
        // and the loop ends.
        for (float t = 0f; t < seconds; t += Frame)
        {
            // The cast cuts 33.3 down to 33 ms. Sleeping before the step gives the decoder time to
            // produce what that step will show.
            Thread.Sleep((int)(Frame * 1000f));
            host.Step(Frame);
        }
    }

    private static string ContentFolder()
    {
        // Climbs from the test's output folder to the nearest parent that holds content/trailers
        // and returns its content folder, so the tests do not depend on the working directory.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "trailers")))
            {
                return Path.Combine(d.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("content/trailers");
    }

    /// <summary>A loopback HTTP server that sends the first part of a file on every request, then waits to be released.</summary>
    private sealed class PausingServer : IAsyncDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so Url can be read only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Asynchronous continuations keep Release from running the rest of a response on the
        /// test's own thread.
        /// </summary>
        private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenSource _stop = new();
        private readonly byte[] _body;
        private readonly int _first;
        private readonly Task _accepting;

        public PausingServer(byte[] body, int first)
        {
            (_body, _first) = (body, first);
            _listener.Start();
            // Started last, because the connections it serves read the fields set above.
            _accepting = AcceptAsync();
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/trailer.mp4";

        public void Release() => _release.TrySetResult();

        /// <summary>
        /// Releasing and cancelling first frees connections that still wait for the second half.
        /// The accept loop then gets up to five seconds to finish, and the token source goes last
        /// because those tasks use its token.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            _release.TrySetResult();
            await _stop.CancelAsync();
            _listener.Stop();
            try
            {
                await _accepting.WaitAsync(TimeSpan.FromSeconds(5));
            }
            catch (OperationCanceledException)
            {
            }
            catch (SocketException)
            {
            }

            _stop.Dispose();
        }

        private async Task AcceptAsync()
        {
            var connections = new List<Task>();
            try
            {
                while (connections.Count < 16)
                {
                    TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    // Not awaited here, so a player that opens several connections has them served
                    // side by side.
                    connections.Add(ServeAsync(client));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }

            // Makes the wait in DisposeAsync cover the open connections as well as the accept
            // loop.
            await Task.WhenAll(connections);
        }

        private async Task ServeAsync(TcpClient client)
        {
            using (client)
            {
                try
                {
                    NetworkStream stream = client.GetStream();
                    var request = new StringBuilder();
                    var buffer = new byte[1024];
                    // Reads up to the blank line that ends the request headers, or to about 8 KB.
                    // The content is not looked at, so every request gets the file from its start.
                    while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && request.Length < 8192)
                    {
                        int n = await stream.ReadAsync(buffer, _stop.Token);
                        if (n == 0)
                        {
                            return;
                        }

                        request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }

                    // Announces the full length although half is sent at first, so the player
                    // knows that more is due and does not take the pause for the end.
                    string head = $"HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nContent-Length: {_body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(_body.AsMemory(0, _first), _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                    // Stays completed once released, so later connections pass straight through
                    // without a pause.
                    await _release.Task.WaitAsync(_stop.Token);
                    await stream.WriteAsync(_body.AsMemory(_first), _stop.Token);
                }
                catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
                {
                }
            }
        }
    }
}
