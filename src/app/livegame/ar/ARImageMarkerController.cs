using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.AR;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Tivora.MobileComponents;

namespace Marquee.App.LiveGame;

/// <summary>
/// Shows a marker object on each recognised reference image (a copy of the image's template as a child
/// of the tracked image), hides it while the image is not followed and removes it with the image. With
/// <see cref="ReplicateIntervalSecs"/> above 0 it sends the camera's pose relative to the first entry's
/// marker to the game host as "arpos" and "arrot". <see cref="FitToScanOverlay"/> shows while tracking is
/// not full and while no marker is on screen. Main thread.
/// </summary>
public class ARImageMarkerController : Component
{
    public ARNamedImageMarker[] NamedImageMarkers = [];

    /// <summary>Seconds between two pose messages; 0 or less sends none.</summary>
    public float ReplicateIntervalSecs;

    public SceneObject? FitToScanOverlay;

    [SceneIgnore]
    public float NextReplicateTime;

    private readonly Dictionary<string, ARImageMarker> m_Visualizers = new(StringComparer.Ordinal);
    private ARTrackedImageManager? _manager;
    private bool _subscribed;

    /// <summary>The markers on screen by image name.</summary>
    public IReadOnlyDictionary<string, ARImageMarker> Visualizers => m_Visualizers;

    protected override void Start()
    {
        RefreshOverlay();
        ARSession.StateChanged += OnSessionChanged;
        _subscribed = true;
        _manager = SceneObject.FindObjectsOfType<ARTrackedImageManager>(includeInactive: true).FirstOrDefault();
        if (_manager != null)
        {
            _manager.TrackedImagesChanged += OnTrackedImagesChanged;
        }
        else
        {
            Log.Warning("ARImageMarkerController: no tracked-image manager in the loaded scenes");
        }
    }

    protected override void Update()
    {
        if (ReplicateIntervalSecs <= 0f || NamedImageMarkers.Length == 0 ||
            !m_Visualizers.TryGetValue(NamedImageMarkers[0].ImageName, out ARImageMarker? anchor) || !anchor.IsAlive || !anchor.Object.ActiveInHierarchy)
        {
            return;
        }

        if (Time.Now < NextReplicateTime)
        {
            return;
        }

        try
        {
            Camera cam = Camera.Main ?? throw new InvalidOperationException("no main camera");
            (float[] pos, float[] rot) = RelativePose(cam.Transform, anchor.Transform);
            SmartfoxClient.Send("arpos", pos);
            SmartfoxClient.Send("arrot", rot);
            NextReplicateTime = Time.Now + ReplicateIntervalSecs;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Exception while attempting to replicate AR pos and rot: {0}", ex.Message));
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            ARSession.StateChanged -= OnSessionChanged;
            _subscribed = false;
        }

        if (_manager != null)
        {
            _manager.TrackedImagesChanged -= OnTrackedImagesChanged;
            _manager = null;
        }
    }

    /// <summary>The camera's position in the marker's local space and the Euler angles (z, x, y order, 0..360) of camera × inverse(marker).</summary>
    public static (float[] Position, float[] Rotation) RelativePose(Transform camera, Transform marker)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(marker);
        Vector3 p = marker.InverseTransformPoint(camera.Position);
        Quaternion q = camera.Rotation * Quaternion.Inverse(marker.Rotation);
        Vector3 e = MathUtil.ToEulerDegrees(q);
        return ([p.X, p.Y, p.Z], [e.X, e.Y, e.Z]);
    }

    private void OnSessionChanged(ARSessionStateChangedEventArgs e)
    {
        Log.Info("ARImageMarkerController state=" + e.State + " notTrackingReason=" + e.NotTrackingReason);
        RefreshOverlay();
    }

    private void OnTrackedImagesChanged(ARTrackedImagesChangedEventArgs change)
    {
        foreach (ARTrackedImage image in change.Added)
        {
            string name = image.ReferenceImage.Name;
            Log.Info("Tracked image added: " + name);
            ARNamedImageMarker? entry = Array.Find(NamedImageMarkers, m => m.ImageName == name);
            if (entry?.Template == null || !entry.Template.IsAlive)
            {
                Log.Warning("No marker template for tracked image " + name);
                continue;
            }

            if (m_Visualizers.TryGetValue(name, out ARImageMarker? old) && old.IsAlive)
            {
                // Found again as a new trackable: the marker moves to it.
                SceneObject.Destroy(old.Object);
            }

            SceneObject copy = Objects.Instantiate(entry.Template.Object, image.Object);
            copy.SetActive(true);
            ARImageMarker marker = copy.GetComponent<ARImageMarker>()!;
            marker.Image = image;
            m_Visualizers[name] = marker;
            RefreshOverlay();
        }

        foreach (ARTrackedImage image in change.Updated)
        {
            string name = image.ReferenceImage.Name;
            if (!m_Visualizers.TryGetValue(name, out ARImageMarker? marker) || !marker.IsAlive)
            {
                continue;
            }

            bool tracked = image.TrackingState is TrackingState.Limited or TrackingState.Tracking;
            if (tracked && !marker.Object.ActiveSelf)
            {
                marker.Object.SetActive(true);
                Log.Info("Tracked image updated: Start tracking " + name);
            }
            else if (!tracked && marker.Object.ActiveSelf)
            {
                marker.Object.SetActive(false);
                Log.Info("Tracked image updated: Stop tracking " + name);
            }
        }

        foreach (ARTrackedImage image in change.Removed)
        {
            string name = image.ReferenceImage.Name;
            Log.Info("ImageAnchorRemoved: " + name);
            if (m_Visualizers.Remove(name, out ARImageMarker? marker) && marker.IsAlive)
            {
                SceneObject.Destroy(marker.Object);
            }

            RefreshOverlay();
        }
    }

    /// <summary>The hint shows while tracking is not full, and while no marker has been found.</summary>
    private void RefreshOverlay() => FitToScanOverlay?.SetActive(ARSession.State != ARSessionState.SessionTracking || m_Visualizers.Count == 0);

    /// <summary>The marker template of one reference image.</summary>
    public sealed class ARNamedImageMarker
    {
        public string ImageName = "";

        public ARImageMarker? Template;
    }
}

/// <summary>The component of a marker template: the copy holds the tracked image it stands on.</summary>
public class ARImageMarker : Component
{
    [SceneIgnore]
    public ARTrackedImage? Image;
}

/// <summary>Puts its object in front of the camera, upright and facing along the camera's heading, when the AR game begins.</summary>
public class ARAutoMidAirPositioner : Component
{
    public float DistanceFromCamera = 1.5f;

    public void Reposition()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ARAutoMidAirPositioner Reposition camera at distance={0:##.00}", DistanceFromCamera));
        if (Camera.Main is not { } cam)
        {
            return;
        }

        Transform.Position = cam.Transform.Position + (cam.Transform.Forward * DistanceFromCamera);
        Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, cam.Transform.EulerAngles.Y, 0f));
    }

    protected override void Start() => Vantrel.GameComponents.ARGameProxy.RegisterOnGameLoaded(Reposition);
}
