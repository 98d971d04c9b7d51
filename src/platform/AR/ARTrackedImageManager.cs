using System.Numerics;

namespace Marquee.Platform.AR;

/// <summary>
/// Looks for its reference images while the AR session runs and reports them: added when first seen
/// (tracking), updated when their tracking or pose changes (limited as soon as one is out of view, none
/// after <see cref="LostAfterSeconds"/> unseen) and removed after <see cref="RemoveAfterSeconds"/> unseen.
/// Each found image is a child object with an <see cref="ARTrackedImage"/>; a removed one is destroyed
/// after the change is raised. Put it on the session origin (the AR camera's parent). Main thread.
/// </summary>
public sealed class ARTrackedImageManager : Component
{
    public XRReferenceImage[] ReferenceImages = [];

    public float LostAfterSeconds = 1f;

    public float RemoveAfterSeconds = 5f;

    private readonly Dictionary<string, ARTrackedImage> _trackables = new(StringComparer.Ordinal);

    /// <summary>Raised once per frame in which something was added, updated or removed.</summary>
    public event Action<ARTrackedImagesChangedEventArgs>? TrackedImagesChanged;

    public IReadOnlyDictionary<string, ARTrackedImage> Trackables => _trackables;

    protected internal override void Update()
    {
        SimulatedARDevice device = SimulatedARDevice.Current;
        device.HangPosters(ReferenceImages);
        if (!device.IsRunning)
        {
            return;
        }

        bool tracking = ARSession.State == ARSessionState.SessionTracking;
        float now = Time.RealtimeSinceStartup;
        List<ARTrackedImage>? added = null, updated = null, removed = null;
        foreach (XRReferenceImage image in ReferenceImages)
        {
            _trackables.TryGetValue(image.Name, out ARTrackedImage? known);
            if (tracking && device.Sees(image.Name, out Pose pose))
            {
                if (known == null)
                {
                    known = Create(image);
                    Place(known, pose);
                    (added ??= new()).Add(known);
                }
                else if (known.TrackingState != TrackingState.Tracking || Moved(known, pose))
                {
                    known.TrackingState = TrackingState.Tracking;
                    Place(known, pose);
                    (updated ??= new()).Add(known);
                }

                known.LastSeen = now;
                continue;
            }

            if (known == null)
            {
                continue;
            }

            float unseen = now - known.LastSeen;
            if (unseen >= RemoveAfterSeconds)
            {
                _trackables.Remove(image.Name);
                (removed ??= new()).Add(known);
            }
            else if (unseen >= LostAfterSeconds ? known.TrackingState != TrackingState.None : known.TrackingState == TrackingState.Tracking)
            {
                known.TrackingState = unseen >= LostAfterSeconds ? TrackingState.None : TrackingState.Limited;
                (updated ??= new()).Add(known);
            }
        }

        if (added == null && updated == null && removed == null)
        {
            return;
        }

        TrackedImagesChanged?.Invoke(new ARTrackedImagesChangedEventArgs(added ?? [], updated ?? [], removed ?? []));
        foreach (ARTrackedImage gone in removed ?? [])
        {
            if (gone.IsAlive)
            {
                SceneObject.Destroy(gone.Object);
            }
        }
    }

    protected internal override void OnDestroy() => TrackedImagesChanged = null;

    private ARTrackedImage Create(XRReferenceImage image)
    {
        var obj = new SceneObject("Trackable " + image.Name, Object);
        ARTrackedImage t = obj.AddComponent<ARTrackedImage>();
        t.ReferenceImage = image;
        t.TrackingState = TrackingState.Tracking;
        _trackables[image.Name] = t;
        return t;
    }

    private static void Place(ARTrackedImage t, Pose pose)
    {
        t.Transform.LocalPosition = pose.Position;
        t.Transform.LocalRotation = pose.Rotation;
    }

    private static bool Moved(ARTrackedImage t, Pose pose) =>
        Vector3.DistanceSquared(t.Transform.LocalPosition, pose.Position) > 1e-6f ||
        MathF.Abs(Quaternion.Dot(t.Transform.LocalRotation, pose.Rotation)) < 0.99999f;
}
