using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Marquee.Platform.Core;
using Marquee.Platform.Device;

namespace Marquee.Platform.Tests.Device;

/// <summary>The platform HTTP client against tiny loopback servers: hand-off to the main thread, answers, failures.</summary>
public sealed class HttpServiceTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task The_answer_reaches_the_callback_only_when_the_queue_is_drained()
    {
        using var server = CannedServer.Start("HTTP/1.1 201 Created\r\nContent-Type: text/plain\r\nSet-Cookie: a=1; Path=/\r\nSet-Cookie: b=2\r\nX-Extra: yes\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello");
        var queue = new MainThreadQueue();
        using var http = new HttpService(queue);
        HttpResponse? seen = null;

        HttpRequestHandle handle = http.Send(HttpRequest.Get(server.Uri("/x")), r => seen = r);

        await WaitFor(() => queue.Count > 0);
        Assert.Null(seen);
        Assert.False(handle.IsDone);
        queue.Drain();

        Assert.True(handle.IsDone);
        Assert.Same(seen, handle.Response);
        Assert.Equal(201, seen!.StatusCode);
        Assert.Equal("hello", seen.Text);
        Assert.True(seen.IsSuccess);
        Assert.Equal(new[] { "a=1; Path=/", "b=2" }, seen.GetHeaderValues("set-cookie"));
        Assert.Equal("yes", seen.GetHeader("X-Extra"));
        Assert.Equal("text/plain", seen.GetHeader("Content-Type"));
    }

    [Fact]
    public async Task Method_headers_and_body_arrive_as_sent()
    {
        using var server = CannedServer.Start("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n");
        using var http = new HttpService(new MainThreadQueue());
        HttpRequest request = HttpRequest.Json("PUT", server.Uri("/put/here?q=1"), "{\"a\":1}").AddHeader("X-App-Version", "9.9");

        HttpResponse response = await http.SendAsync(request);

        Assert.Equal(204, response.StatusCode);
        string raw = await server.ReceivedRequest;
        Assert.StartsWith("PUT /put/here?q=1 HTTP/1.1", raw, StringComparison.Ordinal);
        Assert.Contains("X-App-Version: 9.9", raw, StringComparison.Ordinal);
        Assert.Contains("Content-Type: application/json; charset=utf-8", raw, StringComparison.Ordinal);
        Assert.EndsWith("{\"a\":1}", raw, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_error()
    {
        int port = FreePort();
        using var http = new HttpService(new MainThreadQueue());

        HttpResponse r = await http.SendAsync(HttpRequest.Get(new Uri($"http://127.0.0.1:{port}/")));

        Assert.True(r.IsNetworkError);
        Assert.False(r.TimedOut);
        Assert.Equal(0, r.StatusCode);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        using var server = CannedServer.Start(null);
        using var http = new HttpService(new MainThreadQueue());
        var watch = Stopwatch.StartNew();

        HttpResponse r = await http.SendAsync(new HttpRequest("GET", server.Uri("/slow")) { Timeout = TimeSpan.FromMilliseconds(300) });

        Assert.True(r.IsNetworkError);
        Assert.True(r.TimedOut);
        Assert.InRange(watch.Elapsed, TimeSpan.FromMilliseconds(250), Bound);
    }

    [Fact]
    public async Task A_request_that_cannot_be_sent_still_answers_on_the_main_thread()
    {
        var queue = new MainThreadQueue();
        using var http = new HttpService(queue);
        HttpResponse? seen = null;

        http.Send(HttpRequest.Get(new Uri("ftp://127.0.0.1/file")), r => seen = r);
        await WaitFor(() => queue.Count > 0);
        queue.Drain();

        Assert.NotNull(seen);
        Assert.True(seen.IsNetworkError);
    }

    [Fact]
    public async Task An_error_status_is_an_answer_not_a_network_error()
    {
        using var server = CannedServer.Start("HTTP/1.1 404 Not Found\r\nContent-Length: 4\r\nConnection: close\r\n\r\nnope");
        using var http = new HttpService(new MainThreadQueue());

        HttpResponse r = await http.SendAsync(HttpRequest.Get(server.Uri("/")));

        Assert.False(r.IsNetworkError);
        Assert.False(r.IsSuccess);
        Assert.Equal(404, r.StatusCode);
        Assert.Equal("nope", r.Text);
    }

    private static async Task WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Bound, "timed out waiting");
            await Task.Delay(5);
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Accepts one connection, records the request and writes a fixed answer (or nothing, to force a time-out).</summary>
    private sealed class CannedServer : IDisposable
    {
        private readonly TcpListener _listener;
        private readonly TaskCompletionSource<string> _request = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenSource _stop = new();

        private CannedServer(string? answer)
        {
            _listener = new TcpListener(IPAddress.Loopback, 0);
            _listener.Start();
            _ = Task.Run(() => Serve(answer));
        }

        public Task<string> ReceivedRequest => _request.Task;

        public static CannedServer Start(string? answer) => new(answer);

        public Uri Uri(string path) => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}");

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            _stop.Dispose();
        }

        private async Task Serve(string? answer)
        {
            try
            {
                using TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                NetworkStream stream = client.GetStream();
                string text = await ReadRequest(stream);
                _request.TrySetResult(text);
                if (answer == null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                byte[] bytes = Encoding.UTF8.GetBytes(answer);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
            {
                _request.TrySetResult(string.Empty);
            }
        }

        private async Task<string> ReadRequest(NetworkStream stream)
        {
            var buffer = new byte[65536];
            var text = new StringBuilder();
            while (true)
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0)
                {
                    return text.ToString();
                }

                text.Append(Encoding.UTF8.GetString(buffer, 0, n));
                string s = text.ToString();
                int end = s.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0)
                {
                    continue;
                }

                int length = 0;
                foreach (string line in s[..end].Split("\r\n"))
                {
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    {
                        length = int.Parse(line[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    }
                }

                if (Encoding.UTF8.GetByteCount(s[(end + 4)..]) >= length)
                {
                    return s;
                }
            }
        }
    }
}
