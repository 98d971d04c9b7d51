/*
 * Plays the account flows through the headless app: creation, silent return, refusal, recovery by
 * code, renewal and logout. Each test gets its own LoginApp, and calling StartApp twice within a
 * test means the same device starting again. Answers come over loopback while frames are stepped,
 * so nearly every action is followed by a wait on a screen or condition before anything is
 * checked. Two clocks are moved by hand: RealTime for the app's renewal interval and ServiceTime
 * for the services.
 */
using System.Text.RegularExpressions;
using Marquee.App.BackendClient;
using Marquee.App.Screengram;
using Marquee.App.Shell;
using Marquee.Services.Login;

namespace Marquee.App.Tests.Login;

/// <summary>The whole account road in the headless app against the local main backend.</summary>
public sealed partial class LoginFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private LoginApp _app = null!;

    public async Task InitializeAsync() => _app = await LoginApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void Fresh_install_meets_UnknownDevice_creates_an_account_and_the_next_start_goes_home()
    {
        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Assert.False(MyPrefs.IsLoggedIn);
        Assert.False(string.IsNullOrEmpty(MyPrefs.DeviceId));

        Backend.instance!.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        Assert.True(Backend.IsLoggedIn);
        Assert.True(MyPrefs.IsLoggedIn);
        Assert.StartsWith("Bearer ", Backend.instance.BackendHeaders["Authorization"], StringComparison.Ordinal);
        // Screengram keeps its own copy of the header value, so login and logout both have to
        // update it.
        Assert.Equal(Backend.instance.BackendHeaders["Authorization"], ScreengramController.accessToken);
        int id = Backend.BackendId;
        Assert.Equal(("Player " + id, true), (Backend.Username, Backend.CreateNewUser));

        // The next start logs in silently with the same device and, with a name and avatar, goes home.
        _app.StartApp();
        // StartApp has reset IsLoggedIn and the account values, so this waits for the second login
        // and the id below comes from its answer.
        _app.UntilLoggedInOn("ReadyToPlay");
        Assert.Equal(id, Backend.BackendId);
        Assert.Equal(true, Backend.loginJson["noCreate"]);
    }

    [Fact]
    public void Every_OK_on_a_refused_login_sends_it_again_and_never_logs_out()
    {
        var lines = new List<string>();
        Action<Marquee.Platform.LogLevel, string> sink = (_, line) =>
        {
            // Log lines may arrive from another thread, so the sink and all readers of the list
            // take the same lock.
            lock (lines)
            {
                lines.Add(line);
            }
        };
        Marquee.Platform.Log.AddSink(sink);
        try
        {
            _app.StartApp();
            _app.UntilScreen("UnknownDevice");

            // Without a device id the server refuses every login (400).
            MyPrefs.DeviceId = null;
            Backend.instance!.SendLogin();
            // SendLogin causes refusal 1, and each OK must cause exactly one more: pass i waits
            // for i refusals, presses OK and waits for i + 1, so five presses end at six. The
            // exact match also means that the start before it logged no such line.
            for (int i = 1; i <= 5; i++)
            {
                _app.Until(() => Refusals(lines) == i && !Backend.IsLoggingIn && CanvasController.IsCanvasOpen("PopupOverlay"), "the network error popup");
                // Steps 45 frames of 1/30 s, or 1.5 s of app time, as PressPopupOk does. That
                // helper is not used because it waits for the popup to close, while here the next
                // refusal opens it again.
                _app.Host.StepFrames(45, 1f / 30f);
                CanvasController.instance!.PopupOK();
                _app.Until(() => Refusals(lines) == i + 1, "the login sent again");
            }

            lock (lines)
            {
                Assert.DoesNotContain(lines, l => l.Contains("Logging out of all services", StringComparison.Ordinal));
            }

            Assert.NotEqual("LoginForm", CanvasController.instance!.CurrentCanvasName);
        }
        finally
        {
            // The log is shared by the whole process, so a sink left in place would go on
            // collecting lines from later tests.
            Marquee.Platform.Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Counts over the whole list, which is never emptied, so the result only grows during the
    /// test.
    /// </summary>
    private static int Refusals(List<string> lines)
    {
        lock (lines)
        {
            return lines.Count(l => l.Contains("Error while logging in user", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void After_the_login_an_analytics_event_reaches_the_analytics_file()
    {
        string file = Path.Combine(_app.ServicesData, "analytics.jsonl");
        // ResetStatics does not touch this flag; a true left by an earlier test would end the wait
        // below at once.
        Marquee.App.Social.Notifications.PushInitSucceeded = false;
        Analytics.Sink = new JsonLinesAnalyticsSink(file);
        try
        {
            _app.StartApp();
            _app.UntilScreen("UnknownDevice");
            _app.Until(() => Marquee.App.Social.Notifications.PushInitSucceeded, "the push start-up");
            Backend.instance!.RegisterWithDeviceLogin();
            _app.UntilScreen("SelectAvatar");
            Assert.Contains("\"CreateAccountClicked\"", File.ReadAllText(file), StringComparison.Ordinal);
        }
        finally
        {
            // The sink is static and its file lies in a folder that DisposeAsync deletes, so later
            // tests must not write to it.
            Analytics.Sink = new ListAnalyticsSink();
        }
    }

    [Fact]
    public void A_known_device_without_avatar_lands_on_SelectAvatar_silently()
    {
        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Backend.instance!.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        // Clears name and avatar directly in the services' database, leaving an account that the
        // device can log in to but that is incomplete.
        new LoginAccounts(_app.Services.Database, []).SetNameAndAvatar(Backend.BackendId, null, null);

        _app.StartApp();
        _app.UntilScreen("SelectAvatar");
        // Registration ends on the same screen, so this flag is what tells a returning account
        // from a new one.
        Assert.False(Backend.CreateNewUser);
    }

    [Fact]
    public void Recovery_by_mailed_code_after_logout_and_wrong_and_expired_codes()
    {
        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Backend b = Backend.instance!;
        b.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");

        // Logout clears every token copy and the cookies, and leads to the login form. The agreements asked
        // again right after the logout may already have brought a new session's cookie: never the old one.
        string oldSession = b.BackendHeaders["Cookie"];
        // The logout waits for the popup's OK, hence the press and the wait before the state is
        // checked.
        b.LogOut();
        _app.PressPopupOk();
        _app.Until(() => !Backend.IsLoggedIn, "the logout");
        Assert.False(b.BackendHeaders.ContainsKey("Authorization"));
        Assert.DoesNotContain(oldSession, b.BackendHeaders.GetValueOrDefault("Cookie") ?? string.Empty, StringComparison.Ordinal);
        Assert.Null(ScreengramController.accessToken);
        Assert.False(Backend.CreateNewUser);
        Assert.Empty(Backend.loginJson);
        Assert.Null(Backend.Username);

        // Every agreement and the survey are asked again before the form.
        _app.AnswerAgreementsAndSurvey();
        _app.UntilScreen("LoginForm");
        Assert.False(b.BackendHeaders.ContainsKey("Authorization"));

        // An unknown address, then the demo account's.
        b.IF_RecoverAccountEmail!.Text = "nobody@example.org";
        Assert.True(b.Button_SendRecoveryCode!.Interactable);
        b.RecoverAccountViaEmail();
        _app.PressPopupOk();
        b.IF_RecoverAccountEmail.Text = LoginModule.DemoEmail;
        b.RecoverAccountViaEmail();
        _app.UntilScreen("VerifyEmail");
        string code = Code();

        // Five digits are refused with a popup but leave the code screen in use: the next code is
        // typed without asking for another mail.
        b.IF_RecoverAccountCode!.Text = "12345";
        b.SignInWithVerificationCode();
        _app.PressPopupOk();
        Assert.False(Backend.IsLoggingIn);

        // Picks a six-digit code sure to be wrong, switching to 999998 if the mailed one happens
        // to be 999999. This refusal leads back to the form, so a new mail is needed.
        b.IF_RecoverAccountCode.Text = code == "999999" ? "999998" : "999999";
        b.SignInWithVerificationCode();
        _app.PressPopupOk();
        _app.UntilScreen("LoginForm");

        // A new code, too late.
        b.IF_RecoverAccountEmail.Text = LoginModule.DemoEmail;
        b.RecoverAccountViaEmail();
        _app.UntilScreen("VerifyEmail");
        // Moves only the services' clock, past the code's lifetime; the mail read next is still
        // the one sent before the jump.
        _app.ServiceTime.Now += TimeSpan.FromMinutes(11);
        b.IF_RecoverAccountCode.Text = Code();
        b.SignInWithVerificationCode();
        _app.PressPopupOk();
        _app.UntilScreen("LoginForm");

        // A fresh code in time logs in as the demo player.
        b.RecoverAccountViaEmail();
        _app.UntilScreen("VerifyEmail");
        // Code reads the newest mail, so the expired code before it is not picked up.
        b.IF_RecoverAccountCode.Text = Code();
        b.SignInWithVerificationCode();
        _app.UntilLoggedInOn("ReadyToPlay");
        Assert.Equal((int)LoginModule.DemoAccountId, Backend.BackendId);
        Assert.Equal("Demo", Backend.Username);
        Assert.False(Backend.loginJson.ContainsKey("recoveryCode"));
        Assert.True(MyPrefs.IsLoggedIn);
    }

    [Fact]
    public void Renewal_before_a_request_after_the_interval_and_on_resume_unless_a_game_is_loaded()
    {
        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Backend b = Backend.instance!;
        b.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        string first = b.BackendHeaders["Authorization"];

        // The login was made at real time 0 and ResetStatics sets the interval to 1500, so at 1499
        // the request must go out with the old token.
        _app.RealTime = 1499;
        int? status = null;
        Backend.Get("health", (s, _) => status = s);
        _app.Until(() => status != null, "health");
        Assert.Equal(first, b.BackendHeaders["Authorization"]);

        _app.RealTime = 1600;
        _app.ServiceTime.Now += TimeSpan.FromSeconds(2);
        status = null;
        Backend.Get("health", (s, _) => status = s);
        // The header is already new once the answer is in, which shows the renewal came with this
        // request.
        _app.Until(() => status != null, "health after the interval");
        Assert.NotEqual(first, b.BackendHeaders["Authorization"]);
        Assert.Equal(1600f, Backend.lastLoginTime);
        string second = b.BackendHeaders["Authorization"];

        // Counted from the renewal at 1600, 1600 seconds have passed, so a login is due again and
        // only the loaded game holds it back.
        _app.RealTime = 3200;
        LiveGame.GameController.IsGameLoaded = true;
        _app.Host.Engine.SetPaused(true);
        _app.Host.Engine.SetPaused(false);
        Assert.False(Backend.IsLoggingIn);

        LiveGame.GameController.IsGameLoaded = false;
        _app.Host.Engine.SetPaused(true);
        _app.Host.Engine.SetPaused(false);
        // No frame is stepped after resuming, so the renewal has to begin inside SetPaused(false)
        // itself. That also makes the check for false above meaningful.
        Assert.True(Backend.IsLoggingIn);
        _app.Until(() => !Backend.IsLoggingIn, "renewal on resume");
        Assert.NotEqual(second, b.BackendHeaders["Authorization"]);
    }

    [Fact]
    public void Logout_then_login_again_signs_the_device_in_afresh()
    {
        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Backend b = Backend.instance!;
        b.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        int id = Backend.BackendId;

        // Logs out without a popup to confirm, unlike LogOut, so the agreements follow directly.
        Backend.ForceLogOutStatic();
        _app.AnswerAgreementsAndSurvey();
        _app.UntilScreen("LoginForm");
        Assert.False(Backend.IsLoggedIn);

        // The form's creation button signs the same device in again, as a first login of the run.
        b.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        // Rules out that the ids below match merely because both are 0.
        Assert.NotEqual(0, Backend.BackendId);
        Assert.Equal(id, Backend.BackendId);
    }

    /// <summary>
    /// Takes the last mail in the outbox, so call it only after the VerifyEmail screen shows. An
    /// empty outbox throws, and a body without a code gives an empty string.
    /// </summary>
    private string Code()
    {
        OutboxMail mail = MailOutbox.Read(_app.ServicesData)[^1];
        return SixDigits().Match(mail.Body).Value;
    }

    /// <summary>
    /// The word boundaries keep six digits inside a longer number from matching: 1234567 gives
    /// nothing.
    /// </summary>
    [GeneratedRegex("\\b[0-9]{6}\\b")]
    private static partial Regex SixDigits();
}
