/*
 * Keeps a desktop app attached to a push channel over HTTP and turns its stream lines into events.
 * Construction contacts nothing; the first token request, or a topic change made before a token
 * exists, starts one shared background task. That task reads or registers the token, sends the
 * waiting topics and then launches the stream loop, which runs until disposal. The token field
 * links these parts: topic calls queue while it is null and post directly afterwards, and the loop
 * replaces it when the channel answers 401.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Platform.Core;

namespace Marquee.Platform.Device.Push;

/// <summary>
/// The desktop's push client: the local services' push channel over HTTP on loopback. It registers once
/// for a device token (kept in a file of the data folder), then holds one long-lived event stream open,
/// reconnecting with a growing pause (1 s doubling to 30 s) whenever it drops; a token the channel no
/// longer knows is replaced by a new one, which is announced again. Topics asked for before the token
/// exists are subscribed once it does. The permission is the app's own prompt (<see cref="PermissionPrompt"/>).
/// Network work runs on worker tasks; events reach the app on the main thread.
/// </summary>
public sealed class LocalPushClient : IPushClient, IDisposable
{
    public const string TokenHeader = "X-Push-Token";
    private static readonly TimeSpan MaxPause = TimeSpan.FromSeconds(30);

    private readonly Uri _channel;
    private readonly string _tokenFile;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Guarded by _gate. As a set it holds a topic asked for twice only once.
    /// </summary>
    private readonly HashSet<string> _pendingTopics = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    /// <summary>
    /// Ends once the stream loop has been launched, not when that loop ends, so waiting on it means
    /// waiting for the token.
    /// </summary>
    private Task? _tokenTask;
    private bool _streaming;
    /// <summary>
    /// Null until read from the file or registered; the stream loop may later swap it, so methods
    /// copy it to a local before testing and using it.
    /// </summary>
    private string? _token;

    /// <param name="channel">The push channel's address, e.g. "http://127.0.0.1:5080/push/v1/".</param>
    /// <param name="tokenFile">Where the device token is kept between runs.</param>
    public LocalPushClient(Uri channel, string tokenFile, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(channel);
        // Endpoints are resolved relative to this address, so its trailing slash matters:
        // "/push/v1/" with "topics" gives "/push/v1/topics", while "/push/v1" would give
        // "/push/topics".
        _channel = channel;
        _tokenFile = tokenFile;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        // A client-wide limit would also cover the stream request, so the short calls (register,
        // topics) each set their own 10 seconds instead.
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    public bool TokenRegistrationOnInitEnabled { get; set; } = true;

    /// <summary>Asks the player; true allows notifications. None: allowed.</summary>
    public Func<Task<bool>>? PermissionPrompt { get; set; }

    /// <summary>Whether the event stream is open right now (diagnostics, tests).</summary>
    public bool IsConnected { get; private set; }

    public event Action<string>? TokenReceived;

    public event Action<PushMessageEvent>? MessageReceived;

    public event Action<string>? NotificationOpened;

    public Task<PushDependencyStatus> CheckDependenciesAsync() => Task.FromResult(PushDependencyStatus.Available);

    public async Task RequestPermissionAsync()
    {
        // With no prompt set the task simply completes. A refusal throws
        // OperationCanceledException, which makes an async method's task end as cancelled rather
        // than faulted, as the interface promises.
        if (PermissionPrompt != null && !await PermissionPrompt().ConfigureAwait(false))
        {
            throw new OperationCanceledException("notifications not allowed");
        }
    }

    /// <summary>
    /// The continuation runs however the start task ended; AnnounceToken does nothing if there is
    /// still no token. Once the task has finished, a further call announces the current token
    /// again.
    /// </summary>
    public void RequestToken() => _ = EnsureStarted().ContinueWith(_ => AnnounceToken(), TaskScheduler.Default);

    public Task SubscribeAsync(string topic) => SetTopic(topic, true);

    public Task UnsubscribeAsync(string topic) => SetTopic(topic, false);

    public void Open(PushMessageEvent message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Built before posting, so the queued event carries the data as it was at the time of the
        // call.
        string json = InMemoryPushClient.DataJson(message.Data);
        MainThreadQueue.Shared.Post(() => NotificationOpened?.Invoke(json));
    }

    public void Dispose()
    {
        // Cancelling comes first: it ends the loop's waits through the token, and a disposed
        // source could no longer be cancelled.
        _stop.Cancel();
        _http.Dispose();
        _stop.Dispose();
    }

    /// <summary>Turns one event of the stream ("data:" line) into a push message; null when it is not one.</summary>
    public static PushMessageEvent? Parse(string json)
    {
        JsonObject? o;
        try
        {
            // Valid JSON that is not an object, such as an array, becomes null here and is
            // rejected below like malformed text.
            o = JsonNode.Parse(json) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }

        if (o == null)
        {
            return null;
        }

        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        if (o["data"] is JsonObject d)
        {
            foreach (KeyValuePair<string, JsonNode?> kv in d)
            {
                // Only string values are kept: {"id":"7","n":3} yields just id.
                if (kv.Value is JsonValue v && v.TryGetValue(out string? s))
                {
                    data[kv.Key] = s;
                }
            }
        }

        // A notification object without a title or body still counts as shown, with empty text in
        // the missing place.
        PushNotificationPart? shown = o["notification"] is JsonObject n
            ? new PushNotificationPart(Text(n, "title"), Text(n, "body"))
            : null;
        Uri? link = Uri.TryCreate(Text(o, "link"), UriKind.Absolute, out Uri? l) ? l : null;
        return new PushMessageEvent("local-push", shown == null ? "data" : "notification", "normal", link, data, shown);
    }

    private Task EnsureStarted()
    {
        // The lock lets simultaneous callers share one task, so the device registers and opens its
        // stream once.
        lock (_gate)
        {
            return _tokenTask ??= Task.Run(() => EnsureTokenAndStream(_stop.Token));
        }
    }

    private static string Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : string.Empty;

    private void AnnounceToken()
    {
        string? token = _token;
        if (token != null)
        {
            MainThreadQueue.Shared.Post(() => TokenReceived?.Invoke(token));
        }
    }

    private async Task SetTopic(string topic, bool subscribe)
    {
        string? token = _token;
        if (token == null)
        {
            lock (_gate)
            {
                if (subscribe)
                {
                    _pendingTopics.Add(topic);
                }
                else
                {
                    _pendingTopics.Remove(topic);
                }
            }

            // The token is fetched for the channel only; the app hears of it when it asks.
            _ = EnsureStarted();
            // Completion here means the topic was queued or withdrawn, not that the channel has
            // accepted it.
            return;
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_channel, "topics"))
        {
            Content = JsonContent.Create(new JsonObject { ["topic"] = topic, ["subscribe"] = subscribe }),
        };
        request.Headers.Add(TokenHeader, token);
        // Ends the call on disposal or after 10 seconds, whichever comes first.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        using HttpResponseMessage answer = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
        answer.EnsureSuccessStatusCode();
    }

    private async Task EnsureTokenAndStream(CancellationToken stop)
    {
        // A stored token is taken without asking the channel; if it is no longer known, the stream
        // request's 401 reveals it.
        _token = ReadStoredToken();
        TimeSpan pause = TimeSpan.FromSeconds(1);
        while (_token == null && !stop.IsCancellationRequested)
        {
            try
            {
                _token = await Register(stop).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
            {
                Log.Warning("Push channel not reachable (" + ex.Message + "); trying again in " + pause.TotalSeconds + " s");
                // Successive failures wait 1, 2, 4, 8, 16 and then 30 seconds. Disposal during the
                // wait cancels the whole task.
                await Task.Delay(pause, stop).ConfigureAwait(false);
                pause = Next(pause);
            }
        }

        // Must follow the token step, since SetTopic would otherwise put the topics back in the
        // queue.
        await SubscribePending().ConfigureAwait(false);
        lock (_gate)
        {
            if (_streaming)
            {
                return;
            }

            _streaming = true;
        }

        // Not awaited: the start task has to finish now, or the announcement chained to it in
        // RequestToken would wait as long as the stream lives.
        _ = Task.Run(() => StreamLoop(stop), stop);
    }

    private async Task SubscribePending()
    {
        string[] topics;
        lock (_gate)
        {
            // Copied and cleared under the lock, then sent outside it, because a lock cannot be
            // held across an await.
            topics = _pendingTopics.ToArray();
            _pendingTopics.Clear();
        }

        foreach (string topic in topics)
        {
            // Caught per topic, so one refusal does not keep the remaining topics from being sent.
            try
            {
                await SetTopic(topic, true).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                Log.Warning("Push topic " + topic + " not subscribed: " + ex.Message);
            }
        }
    }

    private async Task<string> Register(CancellationToken stop)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        using HttpResponseMessage answer = await _http.PostAsync(new Uri(_channel, "register"), null, timeout.Token).ConfigureAwait(false);
        answer.EnsureSuccessStatusCode();
        // A reply without a token becomes an IOException, which both callers catch and answer with
        // a pause and another try.
        string token = (JsonNode.Parse(await answer.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false))?["token"]?.GetValue<string>())
            ?? throw new IOException("the push channel answered no token");
        // The full path is taken first so that a bare file name also yields a folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_tokenFile))!);
        await File.WriteAllTextAsync(_tokenFile, token, stop).ConfigureAwait(false);
        return token;
    }

    private string? ReadStoredToken()
    {
        try
        {
            string t = File.Exists(_tokenFile) ? File.ReadAllText(_tokenFile).Trim() : string.Empty;
            // A missing, blank or over-long file counts as no token, which leads to a new
            // registration.
            return t.Length is > 0 and <= 200 ? t : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private async Task StreamLoop(CancellationToken stop)
    {
        TimeSpan pause = TimeSpan.FromSeconds(1);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // Built anew each round, since a request message can be sent only once; this also
                // picks up a replaced token.
                using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_channel, "stream"));
                request.Headers.Add(TokenHeader, _token);
                using HttpResponseMessage answer = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
                // Tested before EnsureSuccessStatusCode, which would turn the 401 into an ordinary
                // failure and retry with the same token.
                if (answer.StatusCode == HttpStatusCode.Unauthorized)
                {
                    // The channel forgot this device (its data was reset): take a new token and say so.
                    File.Delete(_tokenFile);
                    _token = await Register(stop).ConfigureAwait(false);
                    AnnounceToken();
                    // Reconnects at once with the new token, skipping the pause. If registering
                    // failed instead, the catch below leads to the pause.
                    continue;
                }

                answer.EnsureSuccessStatusCode();
                IsConnected = true;
                // An opened stream resets the backoff, so the next drop waits 1 second again.
                pause = TimeSpan.FromSeconds(1);
                using var reader = new StreamReader(await answer.Content.ReadAsStreamAsync(stop).ConfigureAwait(false), Encoding.UTF8);
                // A null line means the server closed the stream; the loop then goes on to the
                // pause and reconnects without an exception.
                while (await reader.ReadLineAsync(stop).ConfigureAwait(false) is { } line)
                {
                    // Each "data: " line is one whole event, parsed from its seventh character on;
                    // other lines and unparsable payloads are skipped.
                    if (line.StartsWith("data: ", StringComparison.Ordinal) && Parse(line[6..]) is { } push)
                    {
                        MainThreadQueue.Shared.Post(() => MessageReceived?.Invoke(push));
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or TaskCanceledException or ObjectDisposedException)
            {
                Log.Info("Push stream closed (" + ex.Message + "); reconnecting in " + pause.TotalSeconds + " s");
            }

            // Reached after an orderly end as well as after a logged failure.
            IsConnected = false;
            try
            {
                await Task.Delay(pause, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            pause = Next(pause);
        }
    }

    /// <summary>
    /// Doubles up to the cap: 8 s gives 16 s, and 16 s gives 30 s rather than 32 s.
    /// </summary>
    private static TimeSpan Next(TimeSpan pause) => pause * 2 > MaxPause ? MaxPause : pause * 2;
}
