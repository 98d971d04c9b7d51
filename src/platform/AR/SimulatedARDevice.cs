using System.Numerics;

namespace Marquee.Platform.AR;

/// <summary>
/// The desktop's AR device: a small virtual room (floor 1.3 m below the start pose, walls 2.5 m from its
/// middle) with the reference images hung on its walls as posters, seen by a free-look camera. In the
/// window the camera moves with the mouse and keys (drag to look, W/A/S/D to walk, Q/E down and up,
/// arrow keys to turn, Shift faster, L the room's lights); tests pose it by script. While the session
/// runs it moves <see cref="ARSession"/>'s state: initialising for a moment, then tracking, and limited
/// tracking while the lights are off (insufficient light), the camera looks up at the bare ceiling
/// (insufficient features) or turns very fast (excessive motion). A poster is seen when its middle is in
/// view, in front of the camera, facing it and close enough. Main thread only.
/// </summary>
public sealed class SimulatedARDevice : IFrameSystem
{
    public const float FloorY = -1.3f;
    public const float CeilingY = 1.4f;
    public const float HalfWidth = 2.5f;
    public const float HalfDepth = 2.5f;

    private static SimulatedARDevice? _current;
    private static ARSupport? _support;

    private readonly Dictionary<string, PosterPlace> _posters = new(StringComparer.Ordinal);
    private readonly List<ARPoseDriver> _drivers = new();
    private Engine? _engine;
    private float _startedAt;
    private float _fastTurnUntil = -1f;
    private float _lastYaw;
    private float _lastPitch;

    /// <summary>The device of this run.</summary>
    public static SimulatedARDevice Current => _current ??= new SimulatedARDevice();

    /// <summary>What the device offers; MARQUEE_AR ("unsupported", "needsinstall", "installfails", "noloader") picks it, else supported.</summary>
    public static ARSupport Support
    {
        get => _support ??= FromEnvironment(Environment.GetEnvironmentVariable("MARQUEE_AR"));
        set => _support = value;
    }

    public bool IsRunning { get; private set; }

    /// <summary>Camera position in session space (metres; the session starts at the origin).</summary>
    public Vector3 CameraPosition { get; set; } = StartPosition;

    /// <summary>Turn about the vertical axis in degrees (0 looks along +z, towards the front wall).</summary>
    public float Yaw { get; set; }

    /// <summary>Tilt in degrees, positive looks down.</summary>
    public float Pitch { get; set; }

    public static Vector3 StartPosition => new(0f, 0f, -1f);

    public Quaternion CameraRotation => MathUtil.FromEulerDegrees(new Vector3(Pitch, Yaw, 0f));

    public Pose CameraPose => new(CameraPosition, CameraRotation);

    /// <summary>The room's lights; off, tracking is limited for insufficient light and the camera picture is dark.</summary>
    public bool LightsOn { get; set; } = true;

    /// <summary>Mouse and keys move the camera (off in tests that pose it).</summary>
    public bool FreeLook { get; set; } = true;

    /// <summary>Seconds of initialising before tracking starts.</summary>
    public float InitializeSeconds { get; set; } = 0.5f;

    /// <summary>Farthest a poster is found from.</summary>
    public float MaxTrackingDistance { get; set; } = 2.8f;

    /// <summary>Vertical field of view used to decide what is in view (the AR camera's, when one is driven).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Degrees per second above which turning counts as excessive motion.</summary>
    public float ExcessiveTurnRate { get; set; } = 400f;

    public IReadOnlyDictionary<string, PosterPlace> Posters => _posters;

    /// <summary>Hangs (or moves) the poster of a reference image: its middle and the way its face points.</summary>
    public void PlacePoster(XRReferenceImage image, Vector3 position, Vector3 facing)
    {
        ArgumentNullException.ThrowIfNull(image);
        Quaternion rotation = MathUtil.LookRotation(-Vector3.Normalize(facing), Vector3.UnitY);
        _posters[image.Name] = new PosterPlace(image, new Pose(position, rotation));
    }

    /// <summary>Gives each image without a place one on the walls: front, right, left, back, in that order.</summary>
    public void HangPosters(IEnumerable<XRReferenceImage> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        (Vector3 At, Vector3 Facing)[] slots =
        [
            (new Vector3(0f, 0.1f, HalfDepth), -Vector3.UnitZ),
            (new Vector3(HalfWidth, 0.1f, 0.5f), -Vector3.UnitX),
            (new Vector3(-HalfWidth, 0.1f, 0.5f), Vector3.UnitX),
            (new Vector3(0f, 0.1f, -HalfDepth), Vector3.UnitZ),
        ];
        foreach (XRReferenceImage image in images)
        {
            if (string.IsNullOrEmpty(image.Name) || _posters.ContainsKey(image.Name))
            {
                continue;
            }

            int slot = _posters.Count;
            (Vector3 at, Vector3 facing) = slots[slot % slots.Length];
            // A second round of posters hangs beside the first ones.
            at += slot >= slots.Length ? new Vector3(facing.Z, 0f, -facing.X) * 1.2f : Vector3.Zero;
            PlacePoster(image, at, facing);
        }
    }

    /// <summary>Puts the camera where it would be with the poster straight ahead at the distance (tests).</summary>
    public void LookAtPoster(string name, float distance)
    {
        PosterPlace p = _posters[name];
        Vector3 normal = Vector3.Transform(-Vector3.UnitZ, p.Pose.Rotation);
        CameraPosition = p.Pose.Position + (normal * distance);
        Vector3 look = -normal;
        Yaw = MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg;
        Pitch = 0f;
        _lastYaw = Yaw;
        _lastPitch = Pitch;
    }

    /// <summary>Whether a poster is seen now, and its pose.</summary>
    public bool Sees(string name, out Pose pose)
    {
        pose = default;
        if (!_posters.TryGetValue(name, out PosterPlace place))
        {
            return false;
        }

        pose = place.Pose;
        Vector3 toPoster = place.Pose.Position - CameraPosition;
        float distance = toPoster.Length();
        if (distance > MaxTrackingDistance || distance < 0.05f)
        {
            return false;
        }

        Vector3 normal = Vector3.Transform(-Vector3.UnitZ, place.Pose.Rotation);
        if (Vector3.Dot(normal, -toPoster / distance) < MathF.Cos(75f * MathUtil.Deg2Rad))
        {
            return false;
        }

        Vector3 view = Vector3.Transform(toPoster, Quaternion.Inverse(CameraRotation));
        if (view.Z <= 0.05f)
        {
            return false;
        }

        float tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        return MathF.Abs(view.Y / view.Z) <= tanY && MathF.Abs(view.X / view.Z) <= tanY * aspect;
    }

    internal void StartSession()
    {
        IsRunning = true;
        _startedAt = Time.RealtimeSinceStartup;
        _fastTurnUntil = -1f;
        _lastYaw = Yaw;
        _lastPitch = Pitch;
        if (Engine.HasCurrent && _engine != Engine.Current)
        {
            _engine?.RemoveSystem(this);
            _engine = Engine.Current;
            _engine.AddSystem(this);
        }

        ARSession.SetState(ARSessionState.SessionInitializing, NotTrackingReason.Initializing);
    }

    internal void StopSession()
    {
        IsRunning = false;
        if (ARSession.State is ARSessionState.SessionInitializing or ARSessionState.SessionTracking)
        {
            ARSession.SetState(ARSessionState.Ready, NotTrackingReason.None);
        }
    }

    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.EarlyUpdate)
        {
            return;
        }

        if (!IsRunning)
        {
            ApplyPose();
            return;
        }

        if (FreeLook)
        {
            MoveByInput();
        }

        ApplyPose();
        UpdateTracking();
    }

    /// <summary>Moves the driven cameras to the current pose (also done at the start of every frame).</summary>
    public void ApplyPose()
    {
        foreach (ARPoseDriver d in _drivers.ToArray())
        {
            if (d.IsAlive)
            {
                d.Apply(CameraPose);
            }
        }
    }

    internal void AddDriver(ARPoseDriver driver)
    {
        if (!_drivers.Contains(driver))
        {
            _drivers.Add(driver);
        }

        if (Engine.HasCurrent && _engine != Engine.Current)
        {
            _engine?.RemoveSystem(this);
            _engine = Engine.Current;
            _engine.AddSystem(this);
        }
    }

    internal void RemoveDriver(ARPoseDriver driver) => _drivers.Remove(driver);

    /// <summary>Decides this frame's tracking from the start-up time, the lights, the view and the turning speed.</summary>
    public void UpdateTracking()
    {
        if (!IsRunning)
        {
            return;
        }

        float now = Time.RealtimeSinceStartup;
        float dt = Math.Max(Time.UnscaledDeltaTime, 1e-4f);
        float turned = MathF.Abs(DeltaAngle(_lastYaw, Yaw)) + MathF.Abs(Pitch - _lastPitch);
        _lastYaw = Yaw;
        _lastPitch = Pitch;
        if (turned / dt > ExcessiveTurnRate)
        {
            _fastTurnUntil = now + 0.3f;
        }

        NotTrackingReason reason =
            now - _startedAt < InitializeSeconds ? NotTrackingReason.Initializing :
            !LightsOn ? NotTrackingReason.InsufficientLight :
            Pitch < -60f ? NotTrackingReason.InsufficientFeatures :
            now < _fastTurnUntil ? NotTrackingReason.ExcessiveMotion :
            NotTrackingReason.None;
        ARSession.SetState(reason == NotTrackingReason.None ? ARSessionState.SessionTracking : ARSessionState.SessionInitializing, reason);
    }

    private void MoveByInput()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { FingerId: 0, Phase: TouchPhase.Moved } drag)
        {
            Yaw += drag.DeltaPosition.X * 0.25f;
            Pitch = Math.Clamp(Pitch + (drag.DeltaPosition.Y * 0.25f), -85f, 85f);
        }

        float turn = (Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Left) ? 1f : 0f);
        float tilt = (Input.GetKey(Key.Down) ? 1f : 0f) - (Input.GetKey(Key.Up) ? 1f : 0f);
        Yaw += turn * 90f * dt;
        Pitch = Math.Clamp(Pitch + (tilt * 60f * dt), -85f, 85f);

        float speed = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? 2.4f : 1.2f;
        float forward = (Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.S) ? 1f : 0f);
        float side = (Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f);
        float up = (Input.GetKey(Key.E) ? 1f : 0f) - (Input.GetKey(Key.Q) ? 1f : 0f);
        float yaw = Yaw * MathUtil.Deg2Rad;
        var heading = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(heading.Z, 0f, -heading.X);
        Vector3 p = CameraPosition + (((heading * forward) + (right * side) + (Vector3.UnitY * up)) * speed * dt);
        CameraPosition = new Vector3(
            Math.Clamp(p.X, -HalfWidth + 0.2f, HalfWidth - 0.2f),
            Math.Clamp(p.Y, FloorY + 0.2f, CeilingY - 0.1f),
            Math.Clamp(p.Z, -HalfDepth + 0.2f, HalfDepth - 0.2f));

        if (Input.GetKeyDown(Key.L))
        {
            LightsOn = !LightsOn;
            Log.Info("Simulated AR: lights " + (LightsOn ? "on" : "off"));
        }
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    private static ARSupport FromEnvironment(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "unsupported" => ARSupport.Unsupported,
        "needsinstall" => ARSupport.NeedsInstall,
        "installfails" => ARSupport.InstallFails,
        "noloader" => ARSupport.LoaderFails,
        _ => ARSupport.Supported,
    };

    /// <summary>A fresh device and support from the environment again (tests, a new app run).</summary>
    public static void ResetStatics()
    {
        _current?._engine?.RemoveSystem(_current);
        _current = null;
        _support = null;
    }

    /// <summary>A poster's picture and where it hangs.</summary>
    public readonly record struct PosterPlace(XRReferenceImage Image, Pose Pose);
}
