/*
 * Keeps the Apple session in statics and lets at most one login and one credential check run at a
 * time, each remembered in a pending slot. A platform answer only enqueues a closure; Update runs
 * it, which empties the slot and then calls the waiting callback. Start publishes the component as
 * instance and, when a user id is stored, checks its credential state to restore the session. The
 * overloads without a callback report through the event lists, those with one answer the caller
 * alone.
 */
using System.Collections.Concurrent;
using Marquee.App.Shell;
using Marquee.Platform;

namespace Marquee.App.BackendClient;

/// <summary>
/// Sign in with Apple around the platform's service (<see cref="Platform"/>; none on the desktop, where
/// <see cref="IsAvailable"/> is false, the start raises <see cref="onNotAvailable"/> and login calls get
/// no answer). Platform answers may come on any thread: they are queued and run once per frame, so the
/// event lists always run on the main thread. One component of the main scene.
/// </summary>
public sealed class SignInWithApple : Component
{
    /// <summary>
    /// Revoked is 0, so an answer whose state was not set reads as Revoked and counts as not logged
    /// in.
    /// </summary>
    public enum UserCredentialState
    {
        Revoked = 0,
        Authorized = 1,
        NotFound = 2,
        Transferred = 3,
    }

    public enum UserDetectionStatus
    {
        Unsupported = 0,
        Unknown = 1,
        LikelyReal = 2,
    }

    public sealed class UserInfo
    {
        public string? userId;
        public string? email;
        public string? displayName;
        public string? idToken;
        public string? error;
        public UserDetectionStatus userDetectionStatus;
    }

    public sealed class CallbackArgs
    {
        public UserCredentialState credentialState;
        public UserInfo? userInfo;
        public string? error;
    }

    /// <summary>A platform's Sign in with Apple: answers may arrive on any thread.</summary>
    public interface IAppleSignInPlatform
    {
        void Login(Action<CallbackArgs> answer);

        void GetCredentialState(string userId, Action<CallbackArgs> answer);
    }

    /// <summary>
    /// The platform's answer lambdas touch this queue and nothing else here; the pending slots are
    /// read and emptied by the queued closures, in Update.
    /// </summary>
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private Action<CallbackArgs>? _pendingLogin;
    private Action<CallbackArgs>? _pendingCredential;

    /// <summary>The platform's service; none on the desktop.</summary>
    public static IAppleSignInPlatform? Platform { get; set; }

    public static bool IsAvailable => Platform != null;

    /// <summary>
    /// Turns true in Start when no user id is stored, otherwise once the answer to the stored id's
    /// check has run in Update.
    /// </summary>
    public static bool IsInitialized { get; private set; }

    public static bool LoggedIn { get; private set; }

    /// <summary>
    /// Filled by Start's check, and only when the state is Authorized; a login's user data goes to
    /// onLogin's listeners instead.
    /// </summary>
    public static string? Email { get; private set; }

    public static string? DisplayName { get; private set; }

    public static SignInWithApple? instance;

    public EventList<CallbackArgs> onLogin = new();
    public EventList<CallbackArgs> onCredentialState = new();
    public EventList<CallbackArgs> onError = new();
    public EventList onNotAvailable = new();

    /// <summary>Forgets the session and the platform (tests).</summary>
    public static void ResetStatics()
    {
        Platform = null;
        IsInitialized = false;
        LoggedIn = false;
        Email = null;
        DisplayName = null;
        instance = null;
    }

    public static void LoginStatic() => instance?.Login();

    /// <summary>Forgets the stored Apple user.</summary>
    public static void Logout()
    {
        MyPrefs.SignInWithAppleId = null;
        LoggedIn = false;
    }

    public void Login()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.NoText, true);
        Login(args =>
        {
            if (!string.IsNullOrEmpty(args.error))
            {
                onError.Invoke(args);
                return;
            }

            // Reached only without an error, so a failed login leaves LoggedIn as it was.
            // Transferred, like Revoked and NotFound, gives false.
            LoggedIn = args.credentialState == UserCredentialState.Authorized;
            onLogin.Invoke(args);
        });
    }

    public void Login(Action<CallbackArgs> callback)
    {
        if (_pendingLogin != null)
        {
            throw new InvalidOperationException("Login called while another login is in progress");
        }

        if (Platform is not { } platform)
        {
            return;
        }

        _pendingLogin = callback;
        platform.Login(args => _mainThread.Enqueue(() =>
        {
            Action<CallbackArgs>? pending = _pendingLogin;
            // Emptied before the callback runs, so the callback may start another login without
            // hitting the exception above. An answer that comes twice finds null the second time
            // and is dropped, unless a new login has filled the slot.
            _pendingLogin = null;
            pending?.Invoke(args);
        }));
    }

    public void GetCredentialState(string userID) => GetCredentialState(userID, args =>
    {
        if (!string.IsNullOrEmpty(args.error))
        {
            onError.Invoke(args);
        }
        else
        {
            onCredentialState.Invoke(args);
        }
    });

    public void GetCredentialState(string userID, Action<CallbackArgs> callback)
    {
        // Start's own check uses this slot too, so a call made before that check is answered
        // throws.
        if (_pendingCredential != null)
        {
            throw new InvalidOperationException("Credential state fetch called while another request is in progress");
        }

        if (Platform is not { } platform)
        {
            return;
        }

        _pendingCredential = callback;
        platform.GetCredentialState(userID, args => _mainThread.Enqueue(() =>
        {
            Action<CallbackArgs>? pending = _pendingCredential;
            _pendingCredential = null;
            pending?.Invoke(args);
        }));
    }

    protected override void Start()
    {
        instance = this;
        if (!IsAvailable)
        {
            Log.Info("SignInWithApple not available, invoking onNotAvailable");
            onNotAvailable.Invoke();
        }

        if (string.IsNullOrEmpty(MyPrefs.SignInWithAppleId))
        {
            IsInitialized = true;
            return;
        }

        // Passing a callback keeps this check out of onCredentialState and onError.
        GetCredentialState(MyPrefs.SignInWithAppleId, args =>
        {
            Log.Info("SignInWithApple GetCredentialState returned " + args.credentialState);
            IsInitialized = true;
            LoggedIn = args.credentialState == UserCredentialState.Authorized;
            if (LoggedIn)
            {
                Email = args.userInfo?.email;
                DisplayName = args.userInfo?.displayName;
            }
        });
    }

    protected override void Update()
    {
        // Runs in arrival order until the queue is empty, including answers that arrive during the
        // loop.
        while (_mainThread.TryDequeue(out Action? action))
        {
            action();
        }
    }

    protected override void OnDestroy()
    {
        // Destroying an older component must not clear the reference a newer one set in Start.
        if (instance == this)
        {
            instance = null;
        }
    }
}

/// <summary>A placeholder the scenes carry beside the Apple button; it does nothing.</summary>
public sealed class SignInWithGoogle : Component
{
}
