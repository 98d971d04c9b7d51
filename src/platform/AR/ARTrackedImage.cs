namespace Marquee.Platform.AR;

/// <summary>
/// One reference image found by the <see cref="ARTrackedImageManager"/>: an object posed on the picture
/// (its local -z points out of the picture, +y up along it), with the image it is and how well it is
/// followed. Made and destroyed by the manager.
/// </summary>
public sealed class ARTrackedImage : Component
{
    public XRReferenceImage ReferenceImage { get; internal set; } = new();

    public TrackingState TrackingState { get; internal set; } = TrackingState.None;

    /// <summary>Printed size in metres.</summary>
    public System.Numerics.Vector2 Size => ReferenceImage.Size;

    internal float LastSeen { get; set; }
}
