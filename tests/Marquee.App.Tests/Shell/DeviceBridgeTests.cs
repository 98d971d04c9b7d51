/*
 * Tests small device and scene components on a headless host, where time moves only when a test
 * steps it. A typical test adds a component to a scene object, sets its fields and listeners,
 * feeds it input or a call, steps some frames and reads the outcome. At 30 frames a second, frame
 * counts turn directly into seconds. Several of these classes keep static state, such as the
 * haptics output, the sign-in platform and the version source, which Dispose puts back.
 */
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Shell;

/// <summary>The device bridges and the small scene helpers, headless on the manual clock.</summary>
public sealed class DeviceBridgeTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marquee-bridges-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public DeviceBridgeTests()
    {
        MyPrefs.Store = new SettingsStore(Path.Combine(_dir, "s.json"));
        UiSystem.Install(_host.Engine);
    }

    /// <summary>
    /// The statics outlive this instance, so they are reset here; otherwise a test's stubs would
    /// answer in the next one.
    /// </summary>
    public void Dispose()
    {
        Haptics.Reset();
        SignInWithApple.ResetStatics();
        CheckAppVersion.AppVersion = () => Backend.AppVersion;
        MyPrefs.Store = null!;
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// Each flag drops only the constants its Android version lacks. The pre-8.1 flag stops
    /// KEYBOARD_RELEASE but not VIRTUAL_KEY, and the pre-11 flag alone stops ENTRY_BUMP but lets
    /// VIRTUAL_KEY_RELEASE through.
    /// </summary>
    [Theory]
    [InlineData(false, false, Util.HapticFeedbackConstants.CONFIRM, true)]
    [InlineData(true, false, Util.HapticFeedbackConstants.KEYBOARD_RELEASE, false)]
    [InlineData(true, false, Util.HapticFeedbackConstants.VIRTUAL_KEY, true)]
    [InlineData(false, true, Util.HapticFeedbackConstants.ENTRY_BUMP, false)]
    [InlineData(false, true, Util.HapticFeedbackConstants.VIRTUAL_KEY_RELEASE, true)]
    public void Haptic_constants_an_older_phone_lacks_are_skipped(bool pre81, bool pre11, Util.HapticFeedbackConstants constant, bool played)
    {
        var felt = new List<string>();
        Haptics.Init();
        // The second call must not hook up the output twice: a played constant is expected in the
        // list exactly once.
        Haptics.Init();
        (Haptics.PreAndroid8_1, Haptics.PreAndroid11_0, Haptics.Output) = (pre81, pre11, felt.Add);
        Util.PerformHapticFeedback(constant);
        Assert.Equal(played ? ["Haptic feedback " + constant] : [], felt);
    }

    [Fact]
    public void A_still_phone_never_shakes_and_two_hard_shakes_within_a_second_count_once()
    {
        ShakeDetection shake = new SceneObject("Shake").AddComponent<ShakeDetection>();
        int shakes = 0;
        shake.onShake.AddListener(() => shakes++);
        // A phone at rest reads one unit of gravity, here for three seconds.
        Input.Simulator.SetAcceleration(new Vector3(0, -1, 0));
        _host.StepFrames(90, Frame);
        Assert.Equal(0, shakes);

        // Each round is six frames of hard shaking, a reading of about 3.2 units, and three frames
        // of rest. Both rounds fit into 0.6 s, so the second falls within the quiet second and is
        // not counted.
        foreach (int _ in new[] { 1, 2 })
        {
            Input.Simulator.SetAcceleration(new Vector3(3f, -1f, 0f));
            _host.StepFrames(6, Frame);
            Input.Simulator.SetAcceleration(new Vector3(0, -1, 0));
            _host.StepFrames(3, Frame);
        }

        Assert.Equal(1, shakes);
        // 40 frames are about 1.3 s, enough for the next shake to count again.
        _host.StepFrames(40, Frame);
        Input.Simulator.SetAcceleration(new Vector3(3f, -1f, 0f));
        _host.StepFrames(6, Frame);
        Assert.Equal(2, shakes);
    }

    [Theory]
    [InlineData("2.9", "2.10", false)]
    [InlineData("2.10", "2.10", true)]
    [InlineData("3.0.1", "2.10.4", true)]
    [InlineData("2.9.9.9", "2.10", false)]
    [InlineData("2", "2.10", null)]
    [InlineData("2.x", "2.10", null)]
    public void The_app_version_check_compares_numbers_not_text(string app, string target, bool? supported)
    {
        CheckAppVersion.AppVersion = () => app;
        var check = new SceneObject("Check");
        // The check runs once the object is active, so the target and both listeners have to be
        // set first.
        check.SetActive(false);
        CheckAppVersion c = check.AddComponent<CheckAppVersion>();
        c.TargetVersion = target;
        bool? seen = null;
        c.onVersionSupported.AddListener(() => seen = true);
        c.onVersionNotSupported.AddListener(() => seen = false);
        check.SetActive(true);
        _host.StepFrames(2, Frame);
        Assert.Equal(supported, seen);
    }

    [Fact]
    public void A_charge_at_half_speed_fills_in_two_seconds_then_returns_to_empty()
    {
        var bar = new SceneObject("Charge", rectTransform: true);
        Image image = bar.AddComponent<Image>();
        ChargeUIEffect charge = bar.AddComponent<ChargeUIEffect>();
        (charge.emptyScale, charge.fullScale) = (new Vector2(0.2f, 1f), new Vector2(1f, 1f));
        _host.Step(Frame);
        charge.OnRecievedFloat(0.5f);
        // One second at speed 0.5 fills half, and the X scale is then about halfway from 0.2 to 1,
        // which is 0.6.
        _host.StepFrames(30, Frame);
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);
        Assert.InRange(bar.Transform.LocalScale.X, 0.6f, 0.7f);
        // This makes 61 frames, just over the two seconds of a full charge, so fill and scale are
        // back at empty.
        _host.StepFrames(31, Frame);
        Assert.Equal((0f, 0.2f), (image.FillAmount, bar.Transform.LocalScale.X));

        charge.OnRecievedFloat(0.5f);
        _host.StepFrames(10, Frame);
        // A speed of zero in mid-charge, at a fill of about 0.17, empties the bar instead of
        // holding it.
        charge.OnRecievedFloat(0f);
        _host.StepFrames(10, Frame);
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Touch_effects_go_when_disabled_and_nothing_else_of_the_container_does()
    {
        var root = new SceneObject("Effects");
        var container = new SceneObject("Container", root);
        var keep = new SceneObject("Keep", container);
        var template = new SceneObject("Spark");
        CreateObjectOnTouch touch = root.AddComponent<CreateObjectOnTouch>();
        (touch.CreatedObjectsContainer, touch.Template) = (container.Transform, template);
        foreach (int x in new[] { 10, 20, 30 })
        {
            Input.Simulator.PointerDown(new Vector2(x, 50));
            _host.Step(Frame);
            // Called while the pointer is still down and after a step, so the touch position of
            // this round has reached the input.
            touch.CreateObjectAtTouchPosition();
            Input.Simulator.PointerUp(new Vector2(x, 50));
            _host.Step(Frame);
        }

        Assert.Equal(["Keep", "TouchEffect_Spark(Clone)", "TouchEffect_Spark(Clone)", "TouchEffect_Spark(Clone)"], container.Children.Select(c => c.Name));
        // New effects are added at the end, so the last child belongs to the third touch at X 30.
        Assert.Equal(30f, container.Children[^1].Transform.Position.X);
        // Disabling removes the three clones the component made. Keep was in the container before
        // and must survive.
        touch.Enabled = false;
        _host.Step(Frame);
        Assert.Equal([keep], container.Children);
    }

    [Fact]
    public void A_scene_camera_takes_over_as_main_and_hands_it_back_when_destroyed()
    {
        var appCam = new SceneObject("AppCamera") { Tag = Camera.MainCameraTag };
        Camera app = appCam.AddComponent<Camera>();
        var game = new SceneObject("GameRig");
        var gameCamObject = new SceneObject("GameCamera", game);
        Camera gameCam = gameCamObject.AddComponent<Camera>();
        // The component sits on the rig while the camera is on its child, so it has to find the
        // camera below itself.
        game.AddComponent<SwitchMainCamera>();
        _host.StepFrames(2, Frame);
        Assert.Same(gameCam, Camera.Main);
        Assert.False(appCam.ActiveSelf);

        // The app camera's object is inactive by now, so it has to be switched on again before it
        // can be the main camera.
        SceneObject.Destroy(game);
        _host.StepFrames(2, Frame);
        Assert.True(appCam.ActiveSelf && app.Enabled);
        Assert.Same(app, Camera.Main);
    }

    [Fact]
    public void Apple_sign_in_is_not_available_here_and_platform_answers_run_on_the_main_thread()
    {
        var obj = new SceneObject("Apple");
        // The listener must be in place before activation, because the component reports at
        // start-up that sign-in is not available.
        obj.SetActive(false);
        SignInWithApple apple = obj.AddComponent<SignInWithApple>();
        int notAvailable = 0;
        apple.onNotAvailable.AddListener(() => notAvailable++);
        obj.SetActive(true);
        _host.StepFrames(2, Frame);
        Assert.Equal(1, notAvailable);
        Assert.True(SignInWithApple.IsInitialized);
        apple.Login();
        Assert.False(SignInWithApple.LoggedIn);

        var platform = new ThreadedPlatform();
        SignInWithApple.Platform = platform;
        int mainThread = Environment.CurrentManagedThreadId;
        int? loginThread = null;
        apple.onLogin.AddListener(_ => loginThread = Environment.CurrentManagedThreadId);
        apple.Login();
        // The first login still counts as running even if the platform has already answered,
        // because the answer is handled only in a stepped frame. A second login before that
        // throws.
        Assert.Throws<InvalidOperationException>(() => apple.Login(_ => { }));
        platform.Answered.Wait(TimeSpan.FromSeconds(5));
        // The answer has been handed over on a pool thread but waits in a queue; the next step
        // runs the listener on the test's own thread.
        Assert.Null(loginThread);
        _host.Step(Frame);
        Assert.Equal(mainThread, loginThread);
        Assert.True(SignInWithApple.LoggedIn);

        MyPrefs.SignInWithAppleId = "apple-user";
        // Logging out also clears the stored user id.
        SignInWithApple.Logout();
        Assert.Null(MyPrefs.SignInWithAppleId);
    }

    /// <summary>
    /// Answers a login from a pool thread, as a real platform may, to show that the listener still
    /// runs on the main thread.
    /// </summary>
    private sealed class ThreadedPlatform : SignInWithApple.IAppleSignInPlatform
    {
        public ManualResetEventSlim Answered { get; } = new();

        public void Login(Action<SignInWithApple.CallbackArgs> answer) => Task.Run(() =>
        {
            answer(new SignInWithApple.CallbackArgs { credentialState = SignInWithApple.UserCredentialState.Authorized });
            // Set only after the answer call has returned, so whoever waits on it knows the answer
            // is already queued.
            Answered.Set();
        });

        public void GetCredentialState(string userId, Action<SignInWithApple.CallbackArgs> answer) => answer(new SignInWithApple.CallbackArgs());
    }
}
