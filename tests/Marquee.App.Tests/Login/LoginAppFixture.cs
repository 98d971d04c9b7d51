using System.Diagnostics;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Login;

/// <summary>A clock the test moves by hand (the services' side).</summary>
public sealed class ManualServiceTime : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// The app's main scene headless against the local services on a free loopback port. One settings file
/// per test (a "device"); <see cref="StartApp"/> runs the app afresh on it, as a new start would.
/// </summary>
public sealed class LoginApp : IAsyncDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-loginapp-" + Guid.NewGuid().ToString("N"));

    private LoginApp()
    {
    }

    public LocalServices Services { get; private set; } = null!;

    public ManualServiceTime ServiceTime { get; } = new();

    public HeadlessHost Host { get; private set; } = null!;

    public float RealTime { get; set; }

    public string ServicesData => Path.Combine(_root, "services");

    /// <summary>Each start finds the agreements and the survey answered (a returning device); off for a fresh install.</summary>
    public bool SeedStartUpAnswers { get; set; } = true;

    public static async Task<LoginApp> StartAsync()
    {
        var app = new LoginApp();
        Directory.CreateDirectory(app.ServicesData);
        LoginSettings.UseClock(app.ServicesData, app.ServiceTime);
        app.Services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = app.ServicesData, Log = _ => { } });
        return app;
    }

    /// <summary>Starts (or restarts) the app on this device's settings and waits until the first screen after the login shows.</summary>
    public void StartApp(Util.APIRegion? market = null)
    {
        Util.ResetServiceSettings();
        if (market is { } m)
        {
            Util.SetMarket(m);
        }

        LocalServicesBinding.UseLocalServices(Services);
        MyPrefs.Store = new SettingsStore(Path.Combine(_root, "device", "settings.json"));
        if (SeedStartUpAnswers)
        {
            Social.StartUpAnswers.Seed(MyPrefs.Store);
        }

        DataFolders.SetRoot(Path.Combine(_root, "device"));
        ResetStatics();
        Host = new HeadlessHost();
        Backend.Realtime = () => RealTime;
        AppBootstrap.Start(Host.Engine);
    }

    public static void ResetStatics()
    {
        Backend.IsLoggedIn = false;
        Backend.IsLoggingIn = false;
        Backend.lastLoginTime = 0;
        Backend.refreshLoginInterval = 1500;
        Backend.loginJson = new Dictionary<string, object?>(StringComparer.Ordinal);
        Backend.CreateNewUser = false;
        Backend.Deeplink = null;
        Backend.DeveloperAlert = null;
        Backend.DeveloperAlertId = 0;
        Backend.ClearAccountValues();
        Backend.AdvertisingIdRequest = a => a(new AdvertisingIdAnswer(null, false, null));
        LiveGame.GameController.IsGameLoaded = false;
        GameCenter.EnterGameCenter.IsGameCenterLoaded = false;

        // A trailer quiz left open by an earlier test would keep the login from renewing on resume.
        Rewards.VideoQuizController.IsAnyActive = false;
        LiveGame.ARGameController.ResetStatics();
        NavigationBar.ResetLoginState();
        Marquee.App.Social.UserAgreements.LoggedOut = false;
        Marquee.App.Social.UserInfoSurvey.SendSurveyDataWithLogin = false;

        // Screens of an earlier app start (another engine) must not answer for this one.
        CanvasController.canvases.Clear();
    }

    /// <summary>Steps frames until the condition holds (real answers arrive from the loopback host), at most 10 s.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException("Timed out waiting for " + what + "; open: " + CanvasController.instance?.CurrentCanvasName);
            }

            Host.Step(1f / 30f);
            Thread.Yield();
        }
    }

    /// <summary>Steps frames until the screen is open and no login runs.</summary>
    public void UntilScreen(string name) => Until(() => CanvasController.IsCanvasOpen(name) && !Backend.IsLoggingIn, "screen " + name);

    /// <summary>Steps frames until the login of this start has been applied and the screen is open.</summary>
    public void UntilLoggedInOn(string name) => Until(() => Backend.IsLoggedIn && CanvasController.IsCanvasOpen(name) && !Backend.IsLoggingIn, "login and screen " + name);

    /// <summary>
    /// Answers the start-up screens as a player does after a logout or on a fresh install: each agreement
    /// scrolled to its end and accepted, then the survey's age (30 at the slider's middle) and gender.
    /// </summary>
    public void AnswerAgreementsAndSurvey()
    {
        UntilScreen("Agreements");
        Marquee.App.Social.UserAgreements agreements = Marquee.App.Social.UserAgreements.instance!;
        while (!CanvasController.IsCanvasOpen("UserSurvey"))
        {
            Until(() => agreements.Current is { } p && !agreements.IsScrolling || CanvasController.IsCanvasOpen("UserSurvey"), "an agreement to answer");
            if (CanvasController.IsCanvasOpen("UserSurvey"))
            {
                break;
            }

            Marquee.App.Social.AgreementPanelView panel = agreements.Current!;
            panel.Scroll.VerticalNormalizedPosition = 0f;
            Until(() => panel.Accept.Interactable, "the agreement read to its end");
            panel.Accept.Press();
            Until(() => !agreements.IsScrolling && (agreements.Current != panel || CanvasController.IsCanvasOpen("UserSurvey")), "the next agreement");
        }

        UntilScreen("UserSurvey");
        Marquee.App.Social.UserInfoSurvey survey = SceneObject.FindObjectOfType<Marquee.App.Social.UserInfoSurvey>(true)!;
        survey.Slider!.Value = 0.5f;
        survey.SubmitAnswer();
        Until(() => survey.CurrentQuestion == Marquee.App.Social.UserInfoSurvey.QuestionType.Gender, "the gender question");
        survey.DoNotWantToShareGender();
    }

    /// <summary>Presses the OK (first) button of the popup shown last.</summary>
    public void PressPopupOk()
    {
        Until(() => CanvasController.IsCanvasOpen("PopupOverlay") || CanvasController.instance?.CurrentCanvasName == "PopupOverlay", "a popup");
        Host.StepFrames(45, 1f / 30f);
        CanvasController.instance!.PopupOK();
        Until(() => CanvasController.instance?.CurrentCanvasName != "PopupOverlay" && !CanvasController.IsCanvasOpen("PopupOverlay"), "the popup to close");
    }

    public async ValueTask DisposeAsync()
    {
        // Unloading runs every OnDestroy, so the main scene's single instances let go of this app.
        if (Engine.HasCurrent)
        {
            foreach (Scene s in SceneManager.LoadedScenes.ToArray())
            {
                SceneManager.UnloadScene(s);
            }
        }

        await Services.StopAsync();
        LoginSettings.ForgetClock(ServicesData);
        Util.ResetServiceSettings();
        Backend.Realtime = () => Engine.HasCurrent ? Time.RealtimeSinceStartup : 0f;
        MyPrefs.Store = null!;
        DataFolders.ResetRoot();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
