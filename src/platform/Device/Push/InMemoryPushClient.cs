using System.Text.Json.Nodes;
using Marquee.Platform.Core;

namespace Marquee.Platform.Device.Push;

/// <summary>
/// A push client that reaches no service: always available, a fixed token, topics kept in a list and
/// pushes that tests hand it through <see cref="Deliver"/>. The default until the program installs the
/// local push channel's client, and the test double. Thread-safe.
/// </summary>
public sealed class InMemoryPushClient : IPushClient
{
    private readonly List<string> _topics = new();

    public InMemoryPushClient(string token = "in-memory-push-token")
    {
        Token = token;
    }

    public string Token { get; }

    public bool TokenRegistrationOnInitEnabled { get; set; } = true;

    /// <summary>Answer of the next permission requests (true: completed, false: cancelled).</summary>
    public bool PermissionGranted { get; set; } = true;

    public event Action<string>? TokenReceived;

    public event Action<PushMessageEvent>? MessageReceived;

    public event Action<string>? NotificationOpened;

    public IReadOnlyList<string> Topics
    {
        get
        {
            lock (_topics)
            {
                return _topics.ToList();
            }
        }
    }

    public Task<PushDependencyStatus> CheckDependenciesAsync() => Task.FromResult(PushDependencyStatus.Available);

    public Task SubscribeAsync(string topic)
    {
        lock (_topics)
        {
            if (!_topics.Contains(topic))
            {
                _topics.Add(topic);
            }
        }

        return Task.CompletedTask;
    }

    public Task UnsubscribeAsync(string topic)
    {
        lock (_topics)
        {
            _topics.Remove(topic);
        }

        return Task.CompletedTask;
    }

    public Task RequestPermissionAsync() => PermissionGranted ? Task.CompletedTask : Task.FromCanceled(new CancellationToken(true));

    public void RequestToken() => MainThreadQueue.Shared.Post(() => TokenReceived?.Invoke(Token));

    /// <summary>Hands a push to the app as if it had arrived (on the main thread, with the next drain).</summary>
    public void Deliver(PushMessageEvent message) => MainThreadQueue.Shared.Post(() => MessageReceived?.Invoke(message));

    public void Open(PushMessageEvent message)
    {
        ArgumentNullException.ThrowIfNull(message);
        MainThreadQueue.Shared.Post(() => NotificationOpened?.Invoke(DataJson(message.Data)));
    }

    /// <summary>Data pairs as the JSON object text an opened notification carries.</summary>
    public static string DataJson(IReadOnlyDictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var o = new JsonObject();
        foreach (KeyValuePair<string, string> kv in data)
        {
            o[kv.Key] = kv.Value;
        }

        return o.ToJsonString();
    }
}
