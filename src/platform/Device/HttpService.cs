using System.Net.Http.Headers;
using Marquee.Platform.Core;

namespace Marquee.Platform.Device;

/// <summary>
/// The platform's HTTP client. Requests run on the thread pool; every answer is handed to the main
/// thread through a <see cref="MainThreadQueue"/>, so callbacks run only when the frame loop drains it.
/// Cookies are not kept by the client: the app manages the "Cookie" header itself.
/// </summary>
public sealed class HttpService : IDisposable
{
    private static readonly object SharedGate = new();
    private static HttpService? _shared;

    private readonly HttpClient _client;
    private readonly MainThreadQueue _queue;

    public HttpService(MainThreadQueue? queue = null, HttpMessageHandler? handler = null)
    {
        _queue = queue ?? MainThreadQueue.Shared;
        handler ??= new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = true,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>The client the app uses, answering through <see cref="MainThreadQueue.Shared"/>.</summary>
    public static HttpService Shared
    {
        get
        {
            lock (SharedGate)
            {
                return _shared ??= new HttpService();
            }
        }
    }

    /// <summary>
    /// Starts the request at once and returns its handle. <paramref name="onDone"/> (optional) runs on the
    /// main thread, after the handle has been marked done.
    /// </summary>
    public HttpRequestHandle Send(HttpRequest request, Action<HttpResponse>? onDone = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        var handle = new HttpRequestHandle(request);
        PendingWork work = _queue.BeginWork();
        _ = Task.Run(async () =>
        {
            HttpResponse response;
            try
            {
                response = await SendAsync(request, handle.Cancellation.Token).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // A request that cannot even be built (bad header value, unsupported scheme) still gets its answer.
                response = HttpResponse.FromNetworkError(ex.Message, timedOut: false);
            }

            _queue.Complete(work, () =>
            {
                handle.Complete(response);
                onDone?.Invoke(response);
            });
        });
        return handle;
    }

    /// <summary>Sends without the main-thread hand-off (for code that already runs off the frame loop).</summary>
    public async Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        using var timeout = new CancellationTokenSource(request.Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancel);
        try
        {
            using HttpRequestMessage message = Build(request);
            using HttpResponseMessage answer = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            byte[] body = await answer.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            IEnumerable<KeyValuePair<string, IEnumerable<string>>> headers = answer.Headers.Concat(answer.Content.Headers);
            return HttpResponse.FromAnswer((int)answer.StatusCode, body, headers);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return HttpResponse.FromNetworkError("Request timeout", timedOut: true);
        }
        catch (OperationCanceledException)
        {
            return HttpResponse.FromNetworkError("Request aborted", timedOut: false);
        }
        catch (HttpRequestException ex)
        {
            return HttpResponse.FromNetworkError(ex.Message, timedOut: false);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            return HttpResponse.FromNetworkError(ex.Message, timedOut: false);
        }
    }

    public void Dispose() => _client.Dispose();

    private static HttpRequestMessage Build(HttpRequest request)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Uri);
        string? contentType = request.ContentType;
        var contentHeaders = new List<KeyValuePair<string, string>>();
        foreach (KeyValuePair<string, string> h in request.Headers)
        {
            if (string.Equals(h.Key, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                contentType = h.Value;
            }
            else if (!message.Headers.TryAddWithoutValidation(h.Key, h.Value))
            {
                contentHeaders.Add(h);
            }
        }

        if (request.File is { } file)
        {
            var form = new MultipartFormDataContent();
            foreach (KeyValuePair<string, string> field in request.FormFields)
            {
                form.Add(new StringContent(field.Value), field.Key);
            }

            var part = new ByteArrayContent(file.Content);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(file.ContentType);
            form.Add(part, file.FieldName, file.FileName);
            message.Content = form;
        }
        else if (request.Body != null)
        {
            var content = new ByteArrayContent(request.Body);
            if (contentType != null)
            {
                content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }

            message.Content = content;
        }

        if (message.Content != null)
        {
            foreach (KeyValuePair<string, string> h in contentHeaders)
            {
                message.Content.Headers.TryAddWithoutValidation(h.Key, h.Value);
            }
        }

        return message;
    }
}
