namespace Marquee.GameProtocol;

/// <summary>What the room's owner allows to change after creation.</summary>
[Flags]
public enum RoomFlags : byte
{
    None = 0,
    NameChange = 1,
    PasswordStateChange = 2,
    PublicMessages = 4,
    Resizing = 8,
}
