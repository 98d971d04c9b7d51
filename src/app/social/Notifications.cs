using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Core;
using Marquee.Platform.Device.Push;
using Tivora.MobileComponents;

namespace Marquee.App.Social;

/// <summary>
/// Push messages: waits for the push client's start-up check, subscribes "default_topic", registers the
/// device token with the main backend, subscribes other features' topics, applies what pushes carry (a
/// new coin total, a new avatar), hands opened pushes to the message centre and keeps the app-icon badge
/// (shown in the window title on the desktop). The message centre is the other half of this class.
/// One component of the main scene (<see cref="instance"/>). Everything runs on the main thread; the push
/// client's task continuations only set the start-up flags.
/// </summary>
public partial class Notifications : Component
{
    public const string DefaultTopic = "default_topic";

    public static Notifications? instance;

    /// <summary>The device token last received in this run; none until one arrives and again after <see cref="Unregister"/>.</summary>
    public static string? notificationsId;

    private static volatile bool _pushInitComplete;
    private static volatile bool _pushInitSucceeded;
    private static volatile bool _initialized;
    private static IPushClient? _client;

    /// <summary>The push client's start-up check has finished (success or not).</summary>
    public static bool PushInitComplete
    {
        get => _pushInitComplete;
        set => _pushInitComplete = value;
    }

    /// <summary>The start-up check found the push client usable; analytics are on only while it is true.</summary>
    public static bool PushInitSucceeded
    {
        get => _pushInitSucceeded;
        set => _pushInitSucceeded = value;
    }

    /// <summary>The set-up routine finished its permission request; cleared by <see cref="Unregister"/>.</summary>
    public static bool Initialized
    {
        get => _initialized;
        set => _initialized = value;
    }

    /// <summary>Id of the push the player opened last (0 = none); the next login sends it once.</summary>
    public static int PushInteractionId;

    /// <summary>The app-icon badge (the window title shows it on the desktop).</summary>
    public static int AppIconBadgeCount { get; private set; }

    /// <summary>Raised when the badge changes (the desktop window puts it in its title).</summary>
    public static event Action<int>? IconBadgeChanged;

    /// <summary>Topics asked for in this run, in order (diagnostics and tests).</summary>
    public static List<string> SubscribedTopics { get; } = new();

    private static IPushClient Client => PushClient.Current;

    public static void Init()
    {
        if (!Initialized && instance != null && instance.IsAlive)
        {
            instance.StartRoutine(instance.E_InitNotifications(), nameof(E_InitNotifications));
        }
    }

    public static void Unregister()
    {
        if (!Initialized)
        {
            Log.Warning("Unregister: Push notifications not initialized.");
            return;
        }

        if (PushInitSucceeded)
        {
            try
            {
                Detach();
                LogOutcome(Client.UnsubscribeAsync(DefaultTopic), "Unsubscribe " + DefaultTopic);
            }
            catch (Exception ex) when (ex is InvalidOperationException or HttpRequestException or IOException)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception while unregistering notifications: {0}", ex.Message));
            }
        }

        Initialized = false;
        notificationsId = null;
    }

    public static void SubscribeToTopic(string topic)
    {
        SubscribedTopics.Add(topic);
        try
        {
            LogOutcome(Client.SubscribeAsync(topic), "Subscribed to topic " + topic);
        }
        catch (Exception ex) when (ex is InvalidOperationException or HttpRequestException or IOException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception while subscribing to {0}: {1}", topic, ex));
        }
    }

    public static void UnsubscribeFromTopic(string topic)
    {
        SubscribedTopics.Remove(topic);
        try
        {
            LogOutcome(Client.UnsubscribeAsync(topic), "Unsubscribed from topic " + topic);
        }
        catch (Exception ex) when (ex is InvalidOperationException or HttpRequestException or IOException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception while unsubscribing from {0}: {1}", topic, ex));
        }
    }

    /// <summary>Sets the app-icon badge when asked to.</summary>
    public static void SetNumNewNotifications(int numNewNotifications, bool updateAppIconBadge)
    {
        if (updateAppIconBadge)
        {
            SetIconBadgeCount(numNewNotifications);
        }
    }

    public static void SetIconBadgeCount(int count)
    {
        AppIconBadgeCount = count;
        IconBadgeChanged?.Invoke(count);
    }

    /// <summary>Registers the token with the backend unless it is the one registered already; 408/503 try again 3 s later.</summary>
    public void RegisterNotifications()
    {
        if (notificationsId != MyPrefs.PushToken || !MyPrefs.PushTokenRefreshed)
        {
            string? token = notificationsId;
            Backend.Put("user/updatedevice", new JsonObject { ["notificationId"] = token }.ToJsonString(), (status, body) =>
            {
                if (status == 200)
                {
                    MyPrefs.PushToken = token;
                    MyPrefs.PushTokenRefreshed = true;
                }
                else if (status is 408 or 503)
                {
                    Log.Warning("Error registering device notification token/id: " + body + " - trying again in three secs");
                    RetryRegistration();
                }
                else
                {
                    Log.Error("Error registering device notification token/id: " + body);
                }
            });
        }
        else if (Backend.IsDevelopmentBuild || DeveloperMode.DevModeActive)
        {
            Log.Info("Push token same as cached version, so we offload backend by assuming its already registered");
        }
    }

    /// <summary>Applies a push: waits for the login, then coins, avatar and a reload of an open message list.</summary>
    public static void ReceivedNotification(string? message, Dictionary<string, object?> d, bool isLocalNotification)
    {
        ArgumentNullException.ThrowIfNull(d);
        Log.Info("ReceivedNotification " + message + " " + Backend.SerializeJSON(d));
        if (!PushInitComplete || !Backend.IsLoggedIn || Backend.IsLoggingIn)
        {
            instance?.StartRoutine(E_DelayUntilLoggedIn(() => ReceivedNotification(message, d, isLocalNotification)), nameof(E_DelayUntilLoggedIn));
            return;
        }

        if (DictionaryHelper.ContainsNonNull(d, "credits_total"))
        {
            try
            {
                int coins = Convert.ToInt32(d["credits_total"], CultureInfo.InvariantCulture) - Backend.Credits;
                if (coins > 0)
                {
                    CoinController.RewardCoins(coins);
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
            {
                Log.Error("Exception while rewarding coins from notification: " + ex);
            }
        }

        if (DictionaryHelper.ContainsNonNull(d, "avatar_id"))
        {
            string id = Convert.ToString(d["avatar_id"], CultureInfo.InvariantCulture) ?? string.Empty;
            Log.Info("Avatar updated remotely to " + id);
            Analytics.LogEvent("RemoteUpdateAvatar");
            Backend.SetAvatar(id);
            GameController.UpdateAvatar();
        }

        if (instance?.NotificationsContainer is { ActiveInHierarchy: true } && !string.IsNullOrEmpty(message))
        {
            OpenStatic();
        }
    }

    /// <summary>A data message of the device's messaging service (JSON text).</summary>
    public void OnPushMessageReceived(string json)
    {
        Analytics.LogEvent("PushNotification");
        Dictionary<string, object?> d = ParseMap(json);
        string? title = DictionaryHelper.ContainsNonNull(d, "content_title") ? Convert.ToString(d["content_title"], CultureInfo.InvariantCulture) : null;
        string? text = DictionaryHelper.ContainsNonNull(d, "content_text") ? Convert.ToString(d["content_text"], CultureInfo.InvariantCulture) : null;
        ReceivedNotification(JoinLines(title, text), d, false);
    }

    /// <summary>The player opened a shown push (JSON text of its data).</summary>
    public void OnNotificationOpened(string json)
    {
        Dictionary<string, object?> d = ParseMap(json);
        if (DictionaryHelper.ContainsNonNull(d, "id"))
        {
            try
            {
                PushInteractionId = Convert.ToInt32(d["id"], CultureInfo.InvariantCulture);
                Log.Info("PushInteractionId " + PushInteractionId.ToString(CultureInfo.InvariantCulture));
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
            {
                Log.Warning("Opened notification with an id that is no number: " + ex.Message);
            }
        }

        StartRoutine(E_DelayUntilLoggedIn(() =>
        {
            Analytics.LogEvent("PushInteraction", "item_id", PushInteractionId);
            ReceivedNotification(null, d, true);
            if (!IsAppending)
            {
                OpenNotificationsCenter();
            }
        }), nameof(E_DelayUntilLoggedIn));
    }

    /// <summary>The answer to a token request of the device's messaging service.</summary>
    public void OnPushTokenRestored(string token) => TokenArrived(token);

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            Log.Error("More than one Notifications script loaded! " + Util.GetObjectScenePath(instance.Object, '/') + " " + Util.GetObjectScenePath(Object, '/'));
        }

        instance = this;
        notificationsId = null;
        _client = null;
        Client.NotificationOpened -= OpenedByClient;
        Client.NotificationOpened += OpenedByClient;
        // The answer is handed to the main thread like a network answer, so it lands in a fixed frame.
        PendingWork check = MainThreadQueue.Shared.BeginWork();
        Client.CheckDependenciesAsync().ContinueWith(t => MainThreadQueue.Shared.Complete(check, () =>
        {
            PushInitComplete = true;
            if (t.Status == TaskStatus.RanToCompletion && t.Result == PushDependencyStatus.Available)
            {
                PushInitSucceeded = true;
                Log.Info("Push messaging available");
            }
            else
            {
                Log.Error("Push messaging not available: " + (t.Exception?.GetBaseException().Message ?? t.Result.ToString()));
            }
        }), TaskScheduler.Default);
        AwakeMessageCentre();
    }

    protected override void Update()
    {
        // The "default application instance": held once the start-up check succeeded.
        if (PushInitSucceeded && _client == null)
        {
            _client = Client;
        }

        UpdateMessageCentre();
    }

    protected override void OnDestroy()
    {
        Client.NotificationOpened -= OpenedByClient;
        Detach();
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void OpenedByClient(string json) => instance?.OnNotificationOpened(json);

    private static void Detach()
    {
        Client.TokenReceived -= OnPushTokenReceived;
        Client.MessageReceived -= OnPushNotificationReceived;
    }

    private IEnumerator E_InitNotifications()
    {
        while (!PushInitComplete)
        {
            yield return null;
        }

        if (!PushInitSucceeded)
        {
            Log.Error("Push messaging did not start: push messages will not work");
            yield break;
        }

        Client.TokenRegistrationOnInitEnabled = false;
        Detach();
        Client.TokenReceived += OnPushTokenReceived;
        Client.MessageReceived += OnPushNotificationReceived;
        SubscribeToTopic(DefaultTopic);

        Task permission = Client.RequestPermissionAsync();
        while (!permission.IsCompleted)
        {
            yield return null;
        }

        if (permission.IsFaulted)
        {
            Log.Error("Notification permission request failed: " + permission.Exception?.GetBaseException().Message);
        }
        else if (permission.IsCanceled)
        {
            Log.Warning("Notification permission request cancelled");
        }
        else
        {
            Initialized = true;
        }

        if (!Initialized)
        {
            yield break;
        }

        if (Util.AndroidAPILevel <= 32 || AndroidPermissionBridge.IsPermitted(AndroidPermission.POST_NOTIFICATIONS))
        {
            GetPushToken();
        }
        else
        {
            AndroidPermissionBridge.RequestPermission(AndroidPermission.POST_NOTIFICATIONS, (p, granted) =>
            {
                if (p == AndroidPermission.POST_NOTIFICATIONS && granted)
                {
                    GetPushToken();
                }
            });
        }
    }

    private static void GetPushToken() => Client.RequestToken();

    private static void OnPushTokenReceived(string token) => instance?.TokenArrived(token);

    private void TokenArrived(string token)
    {
        notificationsId = token;
        Log.Info("Push token received");
        RegisterNotifications();
    }

    private void RetryRegistration()
    {
        // A few tries a minute at most; a later token event or Init tries again after that.
        if (_registrationRetries++ < MaxRegistrationRetries)
        {
            Invoke(nameof(RegisterNotifications), 3f * Math.Min(_registrationRetries, 10));
        }
        else
        {
            Log.Warning("Giving up registering the push token for this run");
        }
    }

    private int _registrationRetries;

    private const int MaxRegistrationRetries = 20;

    private static void OnPushNotificationReceived(PushMessageEvent e)
    {
        Log.Info("Push from " + e.From + " type " + e.MessageType + " priority " + e.Priority + " link " + e.Link);
        if (!string.IsNullOrEmpty(e.Error) || !string.IsNullOrEmpty(e.ErrorDescription))
        {
            Analytics.LogEvent("PushError", "ErrorMessage", e.Error);
            Log.Error("Push error: " + e.Error + " " + e.ErrorDescription);
            return;
        }

        if (e.Notification == null)
        {
            return;
        }

        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (e.Link != null)
        {
            d["deeplink"] = e.Link.ToString();
        }

        foreach (KeyValuePair<string, string> kv in e.Data)
        {
            d[kv.Key] = kv.Value;
        }

        string text = JoinLines(e.Notification.Title, e.Notification.Body);
        Analytics.LogEvent("PushMessage", "Message", text);
        PushBanner.Show(e, text);
        ReceivedNotification(text, d, false);
    }

    /// <summary>Runs the action once, in the first frame with the push start-up done and a finished login.</summary>
    private static IEnumerator E_DelayUntilLoggedIn(Action action)
    {
        while (!PushInitComplete || !Backend.IsLoggedIn || Backend.IsLoggingIn)
        {
            yield return null;
        }

        action();
    }

    private static string JoinLines(string? first, string? second) =>
        !string.IsNullOrEmpty(first) && !string.IsNullOrEmpty(second) ? first + "\n" + second : !string.IsNullOrEmpty(first) ? first : second ?? string.Empty;

    private static Dictionary<string, object?> ParseMap(string json)
    {
        try
        {
            return Backend.DeserializeJSON(json) as Dictionary<string, object?> ?? new Dictionary<string, object?>(StringComparer.Ordinal);
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Warning("Push data is no JSON object: " + ex.Message);
            return new Dictionary<string, object?>(StringComparer.Ordinal);
        }
    }

    private static void LogOutcome(Task task, string what) => task.ContinueWith(t =>
    {
        if (t.IsFaulted)
        {
            Log.Error(what + " failed: " + t.Exception?.GetBaseException().Message);
        }
        else if (t.IsCanceled)
        {
            Log.Warning(what + " cancelled");
        }
        else
        {
            Log.Info(what);
        }
    }, TaskScheduler.Default);
}
