namespace Marquee.Platform.Device.Push;

/// <summary>Outcome of the push client's start-up check of what it depends on.</summary>
public enum PushDependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The optional shown part of a push: what the player reads in the banner.</summary>
public sealed record PushNotificationPart(string Title, string Body);

/// <summary>One push as the client hands it to the app: who sent it, its kind, its data pairs and the shown part.</summary>
public sealed record PushMessageEvent(
    string From,
    string MessageType,
    string Priority,
    Uri? Link,
    IReadOnlyDictionary<string, string> Data,
    PushNotificationPart? Notification,
    string? Error = null,
    string? ErrorDescription = null);

/// <summary>
/// The device's push messaging, as the app sees it: a start-up check, a device token, a message event,
/// topic subscriptions and the notification permission. Asynchronous operations end completed, faulted
/// or cancelled; their continuations may run on any thread. <see cref="TokenReceived"/>,
/// <see cref="MessageReceived"/> and <see cref="NotificationOpened"/> are raised on the main thread
/// (through <see cref="Core.MainThreadQueue.Shared"/>).
/// </summary>
public interface IPushClient
{
    /// <summary>Whether the client fetches and announces a token by itself at start.</summary>
    bool TokenRegistrationOnInitEnabled { get; set; }

    event Action<string>? TokenReceived;

    event Action<PushMessageEvent>? MessageReceived;

    /// <summary>The player opened a shown push: its data pairs as a JSON object text.</summary>
    event Action<string>? NotificationOpened;

    Task<PushDependencyStatus> CheckDependenciesAsync();

    Task SubscribeAsync(string topic);

    Task UnsubscribeAsync(string topic);

    /// <summary>Asks the player to allow notifications; cancelled when refused.</summary>
    Task RequestPermissionAsync();

    /// <summary>Asks for the device token; it arrives through <see cref="TokenReceived"/>.</summary>
    void RequestToken();

    /// <summary>Tells the client that the player opened a shown push (the desktop's banner calls it).</summary>
    void Open(PushMessageEvent message);
}

/// <summary>The device's push client; an in-memory one until the program installs its own.</summary>
public static class PushClient
{
    public static IPushClient Current { get; set; } = new InMemoryPushClient();
}
