using Marquee.Platform.Rendering;

namespace Marquee.Platform.AR;

/// <summary>
/// Puts the AR camera where the device is: the device's pose in session space becomes the object's local
/// pose (its parent is the session origin), set at the start of each frame so every Update sees it. On the
/// desktop it also builds the simulated room beside the camera. Main thread.
/// </summary>
public sealed class ARPoseDriver : Component
{
    /// <summary>Build the desktop's virtual room (floor, walls' edges, posters) next to the camera.</summary>
    public bool ShowSimulatedRoom = true;

    protected internal override void OnEnable()
    {
        SimulatedARDevice device = SimulatedARDevice.Current;
        device.AddDriver(this);
        if (GetComponent<Camera>() is { } cam)
        {
            device.FieldOfView = cam.FieldOfView;
        }

        Apply(device.CameraPose);
        if (ShowSimulatedRoom && Object.Parent is { } origin && origin.GetComponentInChildren<SimulatedRoom>(includeInactive: true) == null)
        {
            new SceneObject("SimulatedRoom", origin).AddComponent<SimulatedRoom>();
        }
    }

    protected internal override void OnDisable() => SimulatedARDevice.Current.RemoveDriver(this);

    internal void Apply(Pose pose)
    {
        Transform.LocalPosition = pose.Position;
        Transform.LocalRotation = pose.Rotation;
    }
}
