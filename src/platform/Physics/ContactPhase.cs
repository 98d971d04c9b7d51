namespace Marquee.Platform.Physics;

/// <summary>Where a contact between two colliders is in its life, as the callbacks name it.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
