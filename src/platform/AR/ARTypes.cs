using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.AR;

/// <summary>Where the AR session is in its life: availability, install, then running with full or limited tracking.</summary>
public enum ARSessionState
{
    None,
    Unsupported,
    CheckingAvailability,
    NeedsInstall,
    Installing,
    Ready,
    SessionInitializing,
    SessionTracking,
}

/// <summary>Why tracking is limited while the session runs.</summary>
public enum NotTrackingReason
{
    None,
    Initializing,
    Relocalizing,
    InsufficientLight,
    InsufficientFeatures,
    ExcessiveMotion,
    Unsupported,
}

/// <summary>How well a trackable (a tracked image) is followed.</summary>
public enum TrackingState
{
    None,
    Limited,
    Tracking,
}

/// <summary>What the device offers: AR as it is, AR after an install, or none.</summary>
public enum ARSupport
{
    Supported,
    NeedsInstall,
    InstallFails,
    Unsupported,
    LoaderFails,
}

public readonly record struct ARSessionStateChangedEventArgs(ARSessionState State, NotTrackingReason NotTrackingReason);

/// <summary>A position and rotation in session space (y up, metres).</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

/// <summary>One picture the tracked-image manager looks for: its name, picture and printed size in metres.</summary>
public sealed class XRReferenceImage
{
    public string Name = "";

    public Texture? Texture;

    /// <summary>Printed width and height in metres.</summary>
    public Vector2 Size = new(0.6f, 0.9f);

    public override string ToString() => Name;
}

/// <summary>One change of the tracked images: new ones, changed ones and ones no longer followed.</summary>
public sealed class ARTrackedImagesChangedEventArgs
{
    public ARTrackedImagesChangedEventArgs(IReadOnlyList<ARTrackedImage> added, IReadOnlyList<ARTrackedImage> updated, IReadOnlyList<ARTrackedImage> removed)
    {
        Added = added;
        Updated = updated;
        Removed = removed;
    }

    public IReadOnlyList<ARTrackedImage> Added { get; }

    public IReadOnlyList<ARTrackedImage> Updated { get; }

    public IReadOnlyList<ARTrackedImage> Removed { get; }
}
