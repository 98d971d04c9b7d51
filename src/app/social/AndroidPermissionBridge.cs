using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.Social;

/// <summary>A runtime permission of the phone's system, in the system's own order.</summary>
public enum AndroidPermission
{
    POST_NOTIFICATIONS = 0,
    ACCESS_COARSE_LOCATION = 1,
    ACCESS_FINE_LOCATION = 2,
    ADD_VOICEMAIL = 3,
    BODY_SENSORS = 4,
    CALL_PHONE = 5,
    CAMERA = 6,
    GET_ACCOUNTS = 7,
    PROCESS_OUTGOING_CALLS = 8,
    READ_CALENDAR = 9,
    READ_CALL_LOG = 10,
    READ_CONTACTS = 11,
    READ_EXTERNAL_STORAGE = 12,
    READ_PHONE_STATE = 13,
    READ_SMS = 14,
    RECEIVE_MMS = 15,
    RECEIVE_SMS = 16,
    RECEIVE_WAP_PUSH = 17,
    RECORD_AUDIO = 18,
    SEND_SMS = 19,
    USE_SIP = 20,
    WRITE_CALENDAR = 21,
    WRITE_CALL_LOG = 22,
    WRITE_CONTACTS = 23,
    WRITE_EXTERNAL_STORAGE = 24,
}

/// <summary>
/// Asks whether a runtime permission is granted and requests it. On the desktop the permission class is
/// our own: the player's answer to a yes/no popup, kept in the settings store per permission, so each
/// is asked once. One component of the main scene; answers come back through
/// <see cref="OnPermissionGranted"/> and <see cref="OnPermissionDenied"/>. Main thread.
/// </summary>
public sealed partial class AndroidPermissionBridge : Component
{
    public const string StoreKeyPrefix = "Permission_";

    public static AndroidPermissionBridge? instance;

    /// <summary>The one pending answer; each request replaces it and an answer does not clear it.</summary>
    public static PermissionResultCallback? currentCallback;

    public string AllowNotificationsText = "Allow Marquee to send you notifications about games, prizes and friends?";

    public delegate void PermissionResultCallback(AndroidPermission permission, bool granted);

    public static string GetPermissionStr(AndroidPermission permission) => "android.permission." + permission;

    public static bool IsPermitted(AndroidPermission permission)
    {
        if (instance == null)
        {
            Log.Error("AndroidPermissionBridge: IsPermitted called before the bridge exists");
            return false;
        }

        return MyPrefs.Store.GetInt(StoreKeyPrefix + GetPermissionStr(permission), 0) == 1;
    }

    public static void RequestPermission(AndroidPermission permission, PermissionResultCallback callback)
    {
        Log.Info("RequestPermission " + GetPermissionStr(permission));
        currentCallback = callback;
        instance?.Ask(GetPermissionStr(permission));
    }

    public void OnPermissionGranted(string permission) => Answer(permission, true);

    public void OnPermissionDenied(string permission) => Answer(permission, false);

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            Log.Error("More than one AndroidPermissionBridge loaded!");
        }

        instance = this;
    }

    private static void Answer(string permission, bool granted)
    {
        Log.Info("Permission " + permission + (granted ? " granted" : " denied"));
        string name = permission[(permission.LastIndexOf('.') + 1)..];
        if (Enum.TryParse(name, ignoreCase: false, out AndroidPermission p) && Enum.IsDefined(p) && currentCallback != null)
        {
            currentCallback(p, granted);
        }
    }

    // The desktop's permission class: a stored answer, else the player's answer to a popup (then stored).
    private void Ask(string permission)
    {
        string key = StoreKeyPrefix + permission;
        if (MyPrefs.Store.HasKey(key))
        {
            Answer(permission, MyPrefs.Store.GetInt(key, 0) == 1);
            return;
        }

        CanvasController.PopupYesNoStatic(AllowNotificationsText, MessageType.GenericSystemInfo,
            () => Decide(key, permission, true), () => Decide(key, permission, false));
    }

    private static void Decide(string key, string permission, bool granted)
    {
        MyPrefs.Store.SetInt(key, granted ? 1 : 0);
        MyPrefs.Store.Save();
        Answer(permission, granted);
    }

    /// <summary>The notification permission as the desktop push client asks for it: true when allowed.</summary>
    public static Task<bool> AskNotificationsAsync()
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Platform.Core.MainThreadQueue.Shared.Post(() =>
        {
            if (instance == null)
            {
                answer.TrySetResult(false);
                return;
            }

            RequestPermission(AndroidPermission.POST_NOTIFICATIONS, (p, granted) => answer.TrySetResult(granted));
        });
        return answer.Task;
    }
}
