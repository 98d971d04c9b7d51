/*
 * Checks how the simulated AR device drives session states, tracking quality and poster
 * trackables, with each frame stepped by hand. StartSession builds the image manager and camera,
 * hooks up the event logs and starts the subsystems; a test then moves the device, steps frames
 * and reads the logs. Session, loader and device are static, so they are reset before and after
 * each test. Step runs at 30 frames a second, which turns the frame counts in the tests into
 * times.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform.AR;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.AR;

/// <summary>The simulated AR session driven by script: start-up states, tracking problems, and posters found, followed, lost and removed.</summary>
public sealed class SimulatedARSessionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<ARTrackedImagesChangedEventArgs> _changes = new();
    private readonly List<ARSessionStateChangedEventArgs> _states = new();
    /// <summary>
    /// The tracking states from the updates of all change events, flattened in order, so a test can
    /// compare a whole sequence at once.
    /// </summary>
    private readonly List<TrackingState> _updates = new();
    private ARTrackedImageManager _manager = null!;
    private SceneObject _camera = null!;

    public SimulatedARSessionTests()
    {
        ARSession.ResetStatics();
        XRManagerSettings.ResetStatics();
        SimulatedARDevice.ResetStatics();
        SimulatedARDevice.Support = ARSupport.Supported;
        // With free look off, only the test moves the camera.
        SimulatedARDevice.Current.FreeLook = false;
    }

    private static SimulatedARDevice Device => SimulatedARDevice.Current;

    public void Dispose()
    {
        ARSession.ResetStatics();
        XRManagerSettings.ResetStatics();
        SimulatedARDevice.ResetStatics();
    }

    [Fact]
    public void A_poster_in_view_and_close_is_added_then_limited_out_of_view_then_none_then_removed()
    {
        StartSession();
        // 40 frames are about 1.3 s, enough for the session to get from initializing to tracking.
        Step(40);
        Assert.Equal(ARSessionState.SessionTracking, ARSession.State);
        Assert.Empty(_changes);

        // From 4 m the first poster is too far; from 1.5 m straight ahead it is found.
        Device.LookAtPoster("Cinema", 4f);
        Step(3);
        Assert.Empty(_changes);
        Device.LookAtPoster("Cinema", 1.5f);
        Step(1);
        // The nested checks ask for exactly one event with exactly one added image in it.
        ARTrackedImage found = Assert.Single(Assert.Single(_changes).Added);
        Assert.Equal(("Cinema", TrackingState.Tracking), (found.ReferenceImage.Name, found.TrackingState));
        Assert.Equal(Device.Posters["Cinema"].Pose.Position, found.Transform.Position);
        Assert.Same(_manager.Object, found.Object.Parent);

        // Looking away: limited at once, none after a second, removed (and destroyed) after five.
        _changes.Clear();
        _updates.Clear();
        Device.Yaw += 180f;
        Step(1);
        Assert.Equal(TrackingState.Limited, Assert.Single(Assert.Single(_changes).Updated).TrackingState);
        // With the frame before, the poster has been out of view for 41 frames, about 1.4 s, which
        // is past the one-second mark.
        Step(40);
        // Two entries over 41 frames mean that an update is raised when the state changes, not on
        // every frame.
        Assert.Equal([TrackingState.Limited, TrackingState.None], _updates);
        // This brings the time out of view to 171 frames, 5.7 s, past the five-second mark for
        // removal.
        Step(130);
        Assert.Same(found, Assert.Single(_changes.SelectMany(c => c.Removed)));
        Assert.False(found.Object.IsAlive);
        Assert.Empty(_manager.Trackables);

        // Seen again it is a new trackable.
        _changes.Clear();
        Device.LookAtPoster("Cinema", 1f);
        Step(1);
        Assert.NotSame(found, Assert.Single(Assert.Single(_changes).Added));
    }

    [Fact]
    public void A_poster_back_in_view_while_limited_is_tracked_again_and_the_camera_follows_the_pose()
    {
        StartSession();
        Step(40);
        Device.LookAtPoster("Lobby", 1.2f);
        Step(1);
        Assert.Equal(Device.CameraPosition, _camera.Transform.Position);
        Device.Yaw += 90f;
        // Two frames away are far below the second after which the state would drop to none.
        Step(2);

        // The quick turn limits tracking for a moment; then the poster is followed again.
        Device.LookAtPoster("Lobby", 1.2f);
        Step(15);
        // The same trackable goes to limited and back; had it been dropped and found again, a
        // second image would have been added.
        Assert.Equal([TrackingState.Limited, TrackingState.Tracking], _updates);
        Assert.Single(_changes.SelectMany(c => c.Added));
    }

    /// <summary>
    /// The names are matched by the switch in the test, where the fast turn is the default case.
    /// </summary>
    public static TheoryData<string, NotTrackingReason> Problems => new()
    {
        { "lights off", NotTrackingReason.InsufficientLight },
        { "ceiling", NotTrackingReason.InsufficientFeatures },
        { "fast turn", NotTrackingReason.ExcessiveMotion },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_tracking_problem_limits_the_session_with_its_reason_hides_nothing_new_and_passes(string problem, NotTrackingReason reason)
    {
        StartSession();
        Assert.Equal((ARSessionState.SessionInitializing, NotTrackingReason.Initializing), (ARSession.State, ARSession.NotTrackingReason));
        Step(40);
        // At 4 m the camera already faces the poster but is too far away to find it, so moving
        // closer later needs no turn that could count as a problem itself.
        Device.LookAtPoster("Cinema", 4f);
        Step(1);
        _states.Clear();

        // At 1 m the poster would be found at once, so its absence below is due to the tracking
        // problem.
        Device.LookAtPoster("Cinema", 1f);
        switch (problem)
        {
            case "lights off":
                Device.LightsOn = false;
                break;
            case "ceiling":
                Device.Pitch = -75f;
                break;
            default:
                // 40 degrees within one frame of 1/30 s is a rate of 1200 degrees a second.
                Device.Yaw += 40f;
                break;
        }

        Step(1);
        Assert.Equal((ARSessionState.SessionInitializing, reason), (ARSession.State, ARSession.NotTrackingReason));
        Assert.Empty(_changes.SelectMany(c => c.Added));

        // The lights are restored in every case, and looking at the poster again undoes the
        // changed pitch or yaw.
        Device.LightsOn = true;
        Device.LookAtPoster("Cinema", 1f);
        // 20 frames, about 0.7 s, let the problem pass; the poster is then added for the first
        // time.
        Step(20);
        Assert.Equal(new ARSessionStateChangedEventArgs(ARSessionState.SessionTracking, NotTrackingReason.None), _states[^1]);
        Assert.Single(_changes.SelectMany(c => c.Added));
    }

    [Fact]
    public void In_the_window_a_drag_turns_the_camera_held_keys_walk_and_L_puts_the_lights_out()
    {
        StartSession();
        Device.FreeLook = true;
        Step(5);
        Input.Simulator.PointerDown(new Vector2(270, 500));
        Step(1);
        Input.Simulator.PointerMove(new Vector2(190, 520));
        Step(1);
        Input.Simulator.PointerUp(new Vector2(190, 520));
        Step(1);
        // The drag went 80 pixels left and 20 down, at a quarter of a degree a pixel: yaw -20 and
        // pitch 5.
        Assert.Equal(-20f, Device.Yaw, 3);
        Assert.Equal(5f, Device.Pitch, 3);

        // Facing straight ahead again, the camera walks along Z only, which lets the checks below
        // measure Z and expect X unchanged.
        Device.Yaw = 0f;
        Device.Pitch = 0f;
        Vector3 before = Device.CameraPosition;
        Input.Simulator.KeyDown(Key.W);
        // 30 frames are one second of walking, so the distance below is also the speed in metres a
        // second.
        Step(30);
        Input.Simulator.KeyUp(Key.W);
        Input.Simulator.KeyDown(Key.L);
        Step(1);
        Input.Simulator.KeyUp(Key.L);
        Step(1);
        Assert.InRange(Device.CameraPosition.Z - before.Z, 1.0f, 1.4f);
        Assert.Equal(before.X, Device.CameraPosition.X, 3);
        Assert.False(Device.LightsOn);
        Assert.Equal(Device.CameraPosition, _camera.Transform.Position);
    }

    /// <summary>
    /// A needed install that succeeds ends in Ready, and one that fails stays at NeedsInstall. If
    /// the loader fails there is no active loader, the later steps are skipped and the state
    /// remains None.
    /// </summary>
    [Theory]
    [InlineData(ARSupport.Supported, true, ARSessionState.Ready)]
    [InlineData(ARSupport.NeedsInstall, true, ARSessionState.Ready)]
    [InlineData(ARSupport.InstallFails, true, ARSessionState.NeedsInstall)]
    [InlineData(ARSupport.Unsupported, true, ARSessionState.Unsupported)]
    [InlineData(ARSupport.LoaderFails, false, ARSessionState.None)]
    public void The_loader_availability_and_install_end_as_the_device_allows(ARSupport support, bool loader, ARSessionState end)
    {
        SimulatedARDevice.Support = support;
        Run(XRManagerSettings.Instance.InitializeLoader());
        Assert.Equal(loader, XRManagerSettings.Instance.ActiveLoader != null);
        if (loader)
        {
            Run(ARSession.CheckAvailability());
            Run(ARSession.Install());
        }

        Assert.Equal(end, ARSession.State);
    }

    /// <summary>
    /// The rows are: near and ahead, too far, behind the camera, 45 degrees off to the side, and
    /// close but 2.2 m sideways. In the last one the poster is about 2.2 m away, yet some 80
    /// degrees off the line of sight.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.5f, true)]
    [InlineData(0f, 0f, 3.5f, false)]
    [InlineData(0f, 180f, 1.5f, false)]
    [InlineData(0f, 45f, 1.5f, false)]
    [InlineData(2.2f, 0f, 0.4f, false)]
    public void A_poster_is_seen_only_in_front_in_view_facing_and_near(float sideways, float turn, float distance, bool seen)
    {
        var image = new XRReferenceImage { Name = "P", Size = new Vector2(0.5f, 0.7f) };
        // The poster hangs at Z 2.5 facing back along Z, so a distance of 1.5 puts the camera at Z
        // 1, looking at its front.
        Device.PlacePoster(image, new Vector3(0, 0, 2.5f), -Vector3.UnitZ);
        Device.CameraPosition = new Vector3(sideways, 0, 2.5f - distance);
        Device.Yaw = turn;
        Assert.Equal(seen, Device.Sees("P", out _));
    }

    /// <summary>
    /// The images and handlers are in place before the subsystems start, so the first events reach
    /// the logs. It returns with the session still initializing; a test that needs tracking has to
    /// step on from there.
    /// </summary>
    private void StartSession()
    {
        var origin = new SceneObject("AR Session Origin");
        _manager = origin.AddComponent<ARTrackedImageManager>();
        _manager.ReferenceImages =
        [
            new XRReferenceImage { Name = "Cinema", Texture = new Texture(4, 6) },
            new XRReferenceImage { Name = "Lobby", Texture = new Texture(4, 6) },
        ];
        _manager.TrackedImagesChanged += c =>
        {
            _changes.Add(c);
            _updates.AddRange(c.Updated.Select(u => u.TrackingState));
        };
        _camera = new SceneObject("AR Camera", origin) { Tag = Camera.MainCameraTag };
        _camera.AddComponent<Camera>();
        _camera.AddComponent<ARPoseDriver>();
        ARSession.StateChanged += _states.Add;
        Run(XRManagerSettings.Instance.InitializeLoader());
        Run(ARSession.CheckAvailability());
        XRManagerSettings.Instance.StartSubsystems();
    }

    /// <summary>
    /// Gives the routine one frame for each yield. The yielded value is not looked at, so a nested
    /// routine or a longer wait would not be run here.
    /// </summary>
    private void Run(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            Step(1);
        }
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Step(1f / 30f);
        }
    }
}
