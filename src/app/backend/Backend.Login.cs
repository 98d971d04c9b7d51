using System.Collections;
using System.Globalization;
using Marquee.App.GameCenter;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.App.Screengram;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>
/// The login of the backend: silent device login, account creation, recovery by e-mail and a 6-digit code,
/// renewal on resume, Apple sign-in results, logout and account deletion. Requests are routines on the
/// backend object; every answer is handled on the main thread.
/// </summary>
public partial class Backend
{
    /// <summary>The login request body; extended by every login and replaced by account creation, the code login and logout.</summary>
    public static Dictionary<string, object?> loginJson = new(StringComparer.Ordinal);

    /// <summary>The player chose to create a new account in this run (cleared again by a logout).</summary>
    public static bool CreateNewUser;

    public string Loc_NewAppAvailableHeader = "Ny versjon av Marquee er tilgjengelig";
    public string Loc_NewAppAvailableBody = "Du må oppdatere appen hvis du ønsker å spille";
    public string Loc_RateUsHeader = "Anbefal Marquee til andre";
    public string Loc_RateUsBody = "Om du liker appen rate oss!";
    public string Loc_Later = "Senere";
    public string Loc_OK = "OK";
    public string Loc_NoThanks = "Nei takk";
    public string Loc_AvatarAndNameRequired = "Du må velge en avatar og fylle inn navn!";
    public string Loc_ContinueGameQ = "Fortsett spill?";
    public string Loc_LogOutQ = "Vil du logge ut?";
    public string Loc_DeleteAccountQ = "WARNING: This will delete all your data including prizes and credits! Are you sure?";
    public string Loc_PleaseEnterValidEmail = "Please enter a valid email address. This is important if you don't want to lose your profile.";
    public string Loc_MailAddressNotFound = "We did not find that address in our system. Please try another!";
    public string Loc_PleaseEnterValidVerificationCode = "Please enter the six digit code you have received via email";
    public string Loc_VerificationCodeExpired = "The code has expired. Please request a new one";
    public string Loc_EmailAlreadyInUsePleaseRecoverAccount = "This email address is already in use. If you want to recover your account, please log out and use the recovery form";
    public string Loc_SettingsAreSaved = "Innstillinger lagres.";
    public string Loc_ErrorWhileSavingSettings = "Something went wrong. Try again.";
    public string Loc_SupportFriendInGame = "Vil du støtte din ven som tilskuer?";
    public string Loc_SignInWithAppleFailed = "Login fejlede. Prøv igen.";
    public string Loc_InvalidAvatarPhoto = "Sorry, your photo was rejected. Please try another.";
    public string Loc_InvalidAvatarNoFaces = "Your photo does not resemble a profile picture. Please try another.";
    public string Loc_InvalidAvatarFaceTooSmall = "Your face is too indistinguishable in this photo. Please try another.";
    public string Loc_PopupPhotoDisclaimer = "Don't upload anything you wouldn't want your mother to see!";

    /// <summary>The recovery e-mail field of "LoginForm".</summary>
    public InputField? IF_RecoverAccountEmail;

    /// <summary>The verification-code field of "VerifyEmail".</summary>
    public InputField? IF_RecoverAccountCode;

    /// <summary>The send-code button of "LoginForm"; interactable only for an e-mail address.</summary>
    public Button? Button_SendRecoveryCode;

    /// <summary>The panel of the send-code button that fades in for a valid address.</summary>
    public CanvasGroup? SendRecoveryCodePanel;

    private float _sendCodeTargetAlpha;
    private Routine? _sendCodeFade;

    /// <summary>Scene-bound start of the login (after the agreements and the survey).</summary>
    public void Login()
    {
        StartRoutine(E_Login(), "E_Login");
    }

    public IEnumerator E_Login()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        while (IsRequestingAdvertisingId)
        {
            yield return null;
        }

        if (MyPrefs.IsLoggedIn)
        {
            DoRegisterWithDeviceLogin();
        }
        else
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            CanvasController.GotoStatic("LoginForm");
        }
    }

    /// <summary>Scene-bound account creation: a new body with "noCreate": false.</summary>
    public void RegisterWithDeviceLogin()
    {
        Analytics.LogEvent("CreateAccountClicked");
        if (DeviceInfo.Reachability == NetworkReachability.NotReachable)
        {
            CanvasController.NetworkErrorStatic();
            return;
        }

        loginJson = new Dictionary<string, object?>(StringComparer.Ordinal);
        CreateNewUser = true;
        DoRegisterWithDeviceLogin();
    }

    public void DoRegisterWithDeviceLogin()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        SendLogin();
    }

    /// <summary>The login of the renewal gate and of the greeting-card client after a 401.</summary>
    public static void SendLoginStatic()
    {
        if (instance != null && IsLoggedIn && !IsLoggingIn)
        {
            instance.SendLogin();
        }
    }

    /// <summary>Writes the body keys into <see cref="loginJson"/> and posts "token/login".</summary>
    public void SendLogin()
    {
        IsLoggingIn = true;
        if (IsRequestingAdvertisingId)
        {
            StartRoutine(E_After(0.1f, SendLogin));
            return;
        }

        Log.Info("Backend refreshing login...");
        WriteLoginBody(loginJson);
        Post("token/login", SerializeJSON(loginJson), HandleLoginAnswer);
    }

    /// <summary>The keys of the login request, written into the body map (keys of earlier logins stay).</summary>
    public static void WriteLoginBody(Dictionary<string, object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        string? stamp = MyPrefs.AppTextCacheTimestamp;
        body["appConfigurationTimestamp"] = string.IsNullOrEmpty(stamp) ? BuildTimeString : stamp;
        body["isDevModeActive"] = DeveloperModeActive();
        body["advertisingId"] = MyPrefs.AdvertisingId;
        body["deviceId"] = MyPrefs.DeviceId;
        body["deviceModel"] = DeviceInfo.Model;
        body["isAndroid"] = IsAndroid;
        body["appVersion"] = AppVersion;
        body["sdkVersion"] = Util.SdkVersion.ToString(4);
        if (!string.IsNullOrWhiteSpace(MyPrefs.SignInWithGooglePlayId))
        {
            body["googleId"] = MyPrefs.SignInWithGooglePlayId;
        }

        if (!string.IsNullOrWhiteSpace(MyPrefs.SignInWithAppleId))
        {
            body["appleId"] = MyPrefs.SignInWithAppleId;
        }

        if (UserInfoSurvey.SendSurveyDataWithLogin)
        {
            body["gender"] = UserInfoSurvey.UserGender.ToString();
            body["birthday"] = UserInfoSurvey.BirthdayString;
            body["isBirthdayPrecise"] = UserInfoSurvey.PreciseBirthDayDate;
        }

        if (Notifications.PushInteractionId != 0)
        {
            body["idNotifications"] = (long)Notifications.PushInteractionId;
            Notifications.PushInteractionId = 0;
        }

        body["noCreate"] = !CreateNewUser;
    }

    /// <summary>The answer of "token/login".</summary>
    public void HandleLoginAnswer(int status, string? body)
    {
        IsLoggingIn = false;
        CanvasController.ShowLoadingOverlayStatic(false);
        if (status == 200)
        {
            loginJson.Remove("recoveryCode");
            UserInfoSurvey.SendSurveyDataWithLogin = false;
            Dictionary<string, object?>? answer = null;
            try
            {
                answer = JsonTree.DeserializeObject(body ?? string.Empty);
            }
            catch (System.Text.Json.JsonException ex)
            {
                Log.Error("Error while parsing the login answer: " + ex.Message);
            }

            if (answer != null)
            {
                _login(answer);
                return;
            }

            // An unreadable 200 is treated like any other failed login.
        }
        else if (status == 401 && !string.IsNullOrWhiteSpace(IF_RecoverAccountCode?.Text))
        {
            Log.Error("Recovery Code has expired, requesting a new one");
            CanvasController.ErrorStatic(Loc_VerificationCodeExpired, () => CanvasController.GotoStatic("LoginForm"));
            return;
        }
        else if (status == 404 && !CreateNewUser)
        {
            Log.Info("Account with deviceId=" + BackendLogMask.Mask(MyPrefs.DeviceId) + " or advertisingId=" + BackendLogMask.Mask(MyPrefs.AdvertisingId) + " not found. Offer to create new.");
            MyPrefs.IsLoggedIn = false;
            CanvasController.GotoStatic("UnknownDevice");
            return;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "Error while logging in user: {0} {1}", StatusName(status), BackendLogMask.MaskJson(body)));
        // Each OK is the player's own choice to try again: no limit, and never a logout from here.
        CanvasController.NetworkErrorStatic(() => StartRoutine(E_After(0.01f, SendLogin)));
    }

    /// <summary>Recovery step 1: mails a code to the typed address.</summary>
    public void RecoverAccountViaEmail()
    {
        Analytics.LogEvent("RecoverEmailClicked");
        MyPrefs.IsLoggedIn = false;
        string email = (IF_RecoverAccountEmail?.Text ?? string.Empty).Trim().ToLowerInvariant();
        if (!StringHelpers.IsEmailAddress(email))
        {
            CanvasController.ErrorStatic(Loc_PleaseEnterValidEmail);
            return;
        }

        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        var body = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["email"] = email,
            ["advertisingId"] = MyPrefs.AdvertisingId,
            ["deviceId"] = MyPrefs.DeviceId,
        };
        Post("token/verifyemail", SerializeJSON(body), (status, _) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status == 200)
            {
                Analytics.LogEvent("RecoverEmailFound");
                CanvasController.GotoStatic("VerifyEmail");
            }
            else if (status == 404)
            {
                Analytics.LogEvent("RecoverEmailNotFound");
                CanvasController.ErrorStatic(Loc_MailAddressNotFound);
                OnRecoveryEmailChanged(string.Empty);
            }
            else
            {
                CanvasController.NetworkErrorStatic();
            }
        });
    }

    /// <summary>Recovery step 2: logs in with the typed 6-digit code.</summary>
    public void SignInWithVerificationCode()
    {
        string text = IF_RecoverAccountCode?.Text ?? string.Empty;
        if (!TryReadVerificationCode(text, out int code))
        {
            CanvasController.ErrorStatic(Loc_PleaseEnterValidVerificationCode);
            return;
        }

        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        loginJson = new Dictionary<string, object?>(StringComparer.Ordinal) { ["recoveryCode"] = (long)code };
        SendLogin();
    }

    /// <summary>A code is exactly 6 characters that read as a 32-bit integer (so 012345 is 12345).</summary>
    public static bool TryReadVerificationCode(string? text, out int code)
    {
        code = 0;
        return text is { Length: 6 } && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out code);
    }

    /// <summary>Scene-bound change of the recovery e-mail field: the send button follows the address's validity.</summary>
    public void OnRecoveryEmailChanged(string value)
    {
        bool valid = StringHelpers.IsEmailAddress(value);
        if (Button_SendRecoveryCode != null)
        {
            Button_SendRecoveryCode.Interactable = valid;
        }

        float target = valid ? 1f : 0f;
        if (target == _sendCodeTargetAlpha)
        {
            return;
        }

        _sendCodeTargetAlpha = target;
        if (_sendCodeFade != null)
        {
            StopRoutine(_sendCodeFade);
        }

        _sendCodeFade = SendRecoveryCodePanel == null ? null : StartRoutine(E_FadePanel(SendRecoveryCodePanel, target));
    }

    /// <summary>The Apple sign-in component reports a failure.</summary>
    public void AppleSignInFailed(AppleSignInResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AppleSignInFailed: {0} {1}", result.CredentialState, result.UserDetectionStatus));
        if (result.CredentialState != 0 || result.UserDetectionStatus != 0)
        {
            CanvasController.ErrorStatic(Loc_SignInWithAppleFailed);
        }
    }

    /// <summary>The Apple sign-in component reports a signed-in user: the profile takes its e-mail and name and is saved.</summary>
    public void AppleSignIn(AppleSignInResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AppleSignIn: {0} {1} {2} {3} {4}", result.CredentialState, result.UserDetectionStatus,
            BackendLogMask.Mask(result.UserId), result.DisplayName, result.Email));
        if (string.IsNullOrWhiteSpace(result.UserId))
        {
            CanvasController.ErrorStatic(Loc_SignInWithAppleFailed);
            return;
        }

        (string first, string last) = SplitDisplayName(result.DisplayName);
        if (IF_Email != null)
        {
            IF_Email.Text = result.Email ?? string.Empty;
        }

        if (IF_Firstname != null)
        {
            IF_Firstname.Text = first;
        }

        if (IF_Lastname != null)
        {
            IF_Lastname.Text = last;
        }

        MyPrefs.SignInWithAppleId = result.UserId;
        Analytics.LogEvent("SignInWithApple");
        SaveSettings();
    }

    /// <summary>A display name split at its last blank (no blank: all first name). A missing name gives two empty parts.</summary>
    public static (string First, string Last) SplitDisplayName(string? displayName)
    {
        string name = displayName ?? string.Empty;
        int blank = name.LastIndexOf(' ');
        return blank < 0 ? (name, string.Empty) : (name[..blank], name[(blank + 1)..]);
    }

    /// <summary>Scene-bound menu entry: asks, then logs out.</summary>
    public void LogOut()
    {
        CanvasController.PopupYesNoStatic(Loc_LogOutQ, MessageType.GenericSystemInfo, () =>
        {
            CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.NoText, true);
            Get("user/logout", (_, _) =>
            {
                CanvasController.ShowLoadingOverlayStatic(false);
                LocalLogout();
            });
        });
    }

    public static void LogOutStatic() => instance?.LogOut();

    /// <summary>Scene-bound: asks, then deletes the account on the backend and logs out.</summary>
    public void DeleteAccount()
    {
        Log.Info("Delete account clicked");
        Analytics.LogEvent("DeleteAccountClicked");
        CanvasController.PopupYesNoStatic(Loc_DeleteAccountQ, MessageType.GenericSystemInfo, () =>
        {
            Log.Info("Deleting account ...");
            Analytics.LogEvent("DeleteAccountOK");
            CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.NoText, true);
            Delete("user/logout", (_, _) =>
            {
                CanvasController.ShowLoadingOverlayStatic(false);
                LocalLogout();
            });
        });
    }

    /// <summary>Local logout at once, without question or request (after a backend switch).</summary>
    public static void ForceLogOutStatic() => instance?.LocalLogout();

    /// <summary>
    /// Forgets the account on this device: every copy of the token and the cookies, the stored login state,
    /// the account values and the request body of this run, so the next account starts clean.
    /// </summary>
    public void LocalLogout()
    {
        Log.Info("Logging out of all services and clearing cache...");
        BackendHeaders.Remove("Authorization");
        BackendHeaders.Remove("Cookie");
        ScreengramController.accessToken = null;
        if (IsNotificationsToggleOn())
        {
            Notifications.Unregister();
        }

        if (SignInWithApple.LoggedIn)
        {
            SignInWithApple.Logout();
        }

        MyPrefs.SignInWithAppleId = null;
        MyPrefs.SignInWithGooglePlayId = null;
        MyPrefs.PushToken = null;
        MyPrefs.IsLoggedIn = false;
        MyPrefs.ScreengramPromoId = 0;
        MyPrefs.DynamicPromotionUrl = null;
        UploadedAvatarUrl = null;
        IsLoggedIn = false;
        IsLoggingIn = false;
        loginJson = new Dictionary<string, object?>(StringComparer.Ordinal);
        CreateNewUser = false;
        ClearAccountValues();
        OnLogin.LoginChanged(OnLogin.LoginType.NotLoggedIn);
        try
        {
            GameController.UnloadGame();
        }
        catch (Exception ex)
        {
            Log.Warning("Exception thrown: " + ex.Message);
        }

        WalletController.ClearCache();
        UserInfoSurvey.ClearCache();
        UserAgreements.LoggedOut = true;
        UserAgreements.InitStatic();
    }

    /// <summary>The run's account values back to their start (the previous player's must not reach the next).</summary>
    public static void ClearAccountValues()
    {
        Username = null;
        Email = null;
        BackendId = 0;
        SupportId = null;
        Credits = 0;
        AgeEstimate = 0;
        Gender = null;
        AvatarIdentifier = null;
        AvatarSprite = null;
        lastLoginTime = 0;
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info(paused ? "Application paused" : "Application resumed");
        if (!paused && ShouldRenewOnResume(Realtime()))
        {
            CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
            SendLogin();
        }
    }

    /// <summary>Renewal on resume: logged in, no game of any kind active, and the interval passed (a running login is not checked).</summary>
    public static bool ShouldRenewOnResume(float now) =>
        IsLoggedIn && !GameController.IsGameLoaded && !ARGameController.IsGameLoaded && !EnterGameCenter.IsGameCenterLoaded &&
        !VideoQuizController.IsAnyActive && (int)(now - lastLoginTime) >= refreshLoginInterval;

    private static bool DeveloperModeActive() => MyPrefs.Developer;

    private static string StatusName(int status) =>
        Enum.IsDefined(typeof(System.Net.HttpStatusCode), status) ? ((System.Net.HttpStatusCode)status).ToString() : status.ToString(CultureInfo.InvariantCulture);

    private IEnumerator E_After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    private IEnumerator E_FadePanel(CanvasGroup panel, float target)
    {
        float start = panel.Alpha;
        float progress = 0f;
        while (progress < 1f)
        {
            progress = Math.Min(1f, progress + (4f * Time.DeltaTime));
            panel.Alpha = start + ((target - start) * progress);
            yield return null;
        }

        panel.Alpha = target;
    }
}
