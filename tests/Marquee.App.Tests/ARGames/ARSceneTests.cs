/*
 * Builds a small AR scene in code and runs it on a headless host, frame by frame, against the
 * simulated AR device. A test calls Build, then StartAR, then poses the device and steps frames,
 * because the scene reacts to a pose only when a frame runs. The proxy's events are collected in
 * order in one list, and outgoing poses are read from the static message batch to the game host.
 * Static state is reset before and after each test, since it outlives the scene.
 */
using System.Collections;
using System.Numerics;
using Marquee.App.LiveGame;
using Marquee.Platform;
using Marquee.Platform.AR;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Tivora.MobileComponents;
using Vantrel.GameComponents;

namespace Marquee.App.Tests.ARGames;

/// <summary>
/// An AR game scene on its own (no host: its state load answers an empty state at once) on the simulated
/// session posed by script: markers on posters, the pose sent to the game host, the scan hint, the
/// proxy's start and tracking events, and the mid-air placement.
/// </summary>
public sealed class ARSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();
    private ARImageMarkerController _markers = null!;
    private SceneObject _overlay = null!;
    private SceneObject _stage = null!;

    public ARSceneTests()
    {
        ARGameController.ResetStatics();
        SmartfoxClient.ResetStatics();
        SimulatedARDevice.Support = ARSupport.Supported;
        SimulatedARDevice.Current.FreeLook = false;
        Marquee.Platform.SceneData.SceneTypeRegistry.AllowAssembly(typeof(ARGameController).Assembly);
    }

    private static SimulatedARDevice Device => SimulatedARDevice.Current;

    public void Dispose()
    {
        ARGameController.ResetStatics();
        SmartfoxClient.ResetStatics();
    }

    [Fact]
    public void A_marker_shows_on_its_poster_sends_the_pose_at_its_interval_hides_when_lost_and_goes_when_removed()
    {
        Build(replicate: 0.2f);
        StartAR();
        Step(30);
        Assert.True(_overlay.ActiveSelf, "the scan hint shows until a poster is found");

        Device.LookAtPoster("Cinema", 1f);
        Step(1);
        ARImageMarker marker = Assert.Single(_markers.Visualizers).Value;
        Assert.Equal("Trackable Cinema", marker.Object.Parent!.Name);
        Assert.True(marker.Object.ActiveInHierarchy);
        Assert.False(_overlay.ActiveSelf);
        Assert.Same(marker.Image, marker.Object.Parent.GetComponent<ARTrackedImage>());

        // The camera 1 m in front of the poster: x, y, z in the marker's space and no turn (angles 0..360).
        float[] pos = SmartfoxClient.ObjectMessageToHost.GetFloatArray("arpos")!;
        float[] rot = SmartfoxClient.ObjectMessageToHost.GetFloatArray("arrot")!;
        // The marker's forward axis points into the wall, so a camera 1 m in front of it stands at
        // z = -1.
        Assert.Equal(new Vector3(0, 0, -1), new Vector3(pos[0], pos[1], pos[2]), new Vector3Comparer(1e-4f));
        // Angles wrap at 360, so a tiny negative turn reads as almost 360 and counts as zero too.
        Assert.All(rot, a => Assert.True(a < 1e-3f || a > 360f - 1e-3f, "angle " + a));

        // At most five pose messages a second (frames of 1/30 s): count the frames that put one in the batch.
        int sends = 0;
        for (int i = 0; i < 30; i++)
        {
            // Removing the key before each frame makes its presence afterwards prove that this
            // very frame sent a pose.
            SmartfoxClient.ObjectMessageToHost.RemoveElement("arpos");
            Step(1);
            sends += SmartfoxClient.ObjectMessageToHost.ContainsKey("arpos") ? 1 : 0;
        }

        // An interval of 0.2 s is 6 frames and the loop runs 30, so 5 sends fit, or 4 when
        // rounding or the starting phase pushes one out.
        Assert.InRange(sends, 4, 5);

        // Looking away: followed with limits (still shown), then not at all (hidden, no pose), then removed.
        Device.Yaw += 180f;
        Device.ApplyPose();
        // Counted from the turn: still shown after 10 frames (a third of a second), hidden by
        // frame 40, and removed by frame 180 (6 s).
        Step(10);
        Assert.True(marker.Object.ActiveSelf);
        Step(30);
        Assert.False(marker.Object.ActiveSelf);
        SmartfoxClient.ObjectMessageToHost.RemoveElement("arpos");
        Step(10);
        Assert.False(SmartfoxClient.ObjectMessageToHost.ContainsKey("arpos"));
        Step(130);
        Assert.Empty(_markers.Visualizers);
        Assert.False(marker.IsAlive);
        Assert.True(_overlay.ActiveSelf, "the scan hint is back when the last marker went");
    }

    [Fact]
    public void Without_an_interval_no_pose_is_sent()
    {
        // An interval of zero switches sending off, while the marker itself still appears.
        Build(replicate: 0f);
        StartAR();
        Step(30);
        Device.LookAtPoster("Cinema", 1f);
        Step(20);
        Assert.Single(_markers.Visualizers);
        Assert.False(SmartfoxClient.ObjectMessageToHost.ContainsKey("arpos"));
        Assert.False(SmartfoxClient.ObjectMessageToHost.ContainsKey("arrot"));
    }

    [Theory]
    [InlineData("lights", "light")]
    [InlineData("ceiling", "features")]
    [InlineData("turn", "motion")]
    public void The_game_loads_once_and_tracking_problems_raise_their_event_then_normal(string problem, string raised)
    {
        Build(replicate: 0f);
        StartAR();
        Step(30);

        // Tracking has started while it initialises (limited): the game loads then, and its end is a return to normal.
        Assert.Equal(["loaded", "normal"], _events);
        _events.Clear();
        // Rotating the unit Z axis by the camera's rotation gives its view direction; the stage
        // belongs 1.5 m along it, the distance set in Build.
        Assert.Equal(Device.CameraPosition + (Vector3.Transform(Vector3.UnitZ, Device.CameraRotation) * 1.5f), _stage.Transform.Position, new Vector3Comparer(1e-4f));

        switch (problem)
        {
            case "lights":
                Device.LightsOn = false;
                break;
            case "ceiling":
                // Negative pitch looks up, here almost straight at the ceiling, where there are
                // too few features to track.
                Device.Pitch = -80f;
                break;
            default:
                // A jump of 60 degrees between two frames counts as excessive motion.
                Device.Yaw += 60f;
                break;
        }

        Step(2);
        // Light and pitch are restored whichever case ran. The yaw stays, because only the jump is
        // a problem, not the new heading.
        Device.LightsOn = true;
        Device.Pitch = 0f;
        Step(20);
        // The whole list is compared, so a repeated event or a second "loaded" would fail the
        // test.
        Assert.Equal([raised, "normal"], _events);
        Assert.True(ARGameProxy.instance!.gameLoadedEventSent);
    }

    /// <summary>
    /// Makes the scene under one root; replicate is the pose interval in seconds.
    /// </summary>
    private void Build(float replicate)
    {
        var root = new SceneObject("ARGameRoot");
        ARGameProxy proxy = root.AddComponent<ARGameProxy>();
        proxy.onGameLoaded.AddListener(() => _events.Add("loaded"));
        proxy.onInsufficientLight.AddListener(() => _events.Add("light"));
        proxy.onInsufficientFeatures.AddListener(() => _events.Add("features"));
        proxy.onExcessiveMotion.AddListener(() => _events.Add("motion"));
        proxy.onTrackingNormal.AddListener(() => _events.Add("normal"));

        var origin = new SceneObject("AR Session Origin", root);
        origin.AddComponent<ARTrackedImageManager>().ReferenceImages = [new XRReferenceImage { Name = "Cinema", Texture = new Texture(4, 6) }];
        var camera = new SceneObject("AR Camera", origin) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<ARPoseDriver>();

        var templates = new SceneObject("Templates", root);
        // The inactive parent keeps the template itself from showing; the marker in play hangs
        // under the tracked image's object instead.
        templates.SetActive(false);
        var template = new SceneObject("CinemaMarker", templates);
        ARImageMarker marker = template.AddComponent<ARImageMarker>();
        _overlay = new SceneObject("FitToScan", root);
        _markers = origin.AddComponent<ARImageMarkerController>();
        // ImageName must equal the reference image's name above, as that is what ties a found
        // poster to its template.
        _markers.NamedImageMarkers = [new ARImageMarkerController.ARNamedImageMarker { ImageName = "Cinema", Template = marker }];
        _markers.ReplicateIntervalSecs = replicate;
        _markers.FitToScanOverlay = _overlay;

        _stage = new SceneObject("Stage", root);
        _stage.AddComponent<ARAutoMidAirPositioner>().DistanceFromCamera = 1.5f;
    }

    private void StartAR()
    {
        bool ok = false;
        Run(ARGameController.E_InitARSubsystem(r => ok = r));
        Assert.True(ok);
    }

    /// <summary>
    /// Plays a coroutine to its end without the engine's scheduler. A nested enumerator is finished
    /// before its parent resumes, and any other yielded value costs one frame: a parent yielding a
    /// child that yields null twice takes two frames.
    /// </summary>
    private void Run(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                // No frame passes here; the nested routine begins on the next turn of the loop.
                stack.Push(nested);
            }
            else
            {
                Step(1);
            }
        }
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Step(1f / 30f);
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance gives no usable hash, so one constant keeps vectors that
        /// compare equal from getting different codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
