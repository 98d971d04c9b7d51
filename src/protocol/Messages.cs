namespace Marquee.GameProtocol;

/// <summary>A user as the server describes it inside a room.</summary>
public readonly record struct UserInfo(int Id, string Name, bool IsSpectator);

/// <summary>A room as the server describes it on join.</summary>
public sealed record RoomInfo(int Id, string Name, int OwnerId, ushort MaxPlayers, ushort MaxSpectators, RoomFlags Flags, DataObject Variables, IReadOnlyList<UserInfo> Users);

/// <summary>Create-room request.</summary>
public sealed record CreateRoomRequest(string Name, ushort MaxPlayers, ushort MaxSpectators, RoomFlags Flags, bool AutoJoin, DataObject Variables);

/// <summary>
/// An object-message request, read in place: the recipients and the encoded object stay in the frame,
/// so the server can check them and relay the object bytes without building anything.
/// </summary>
public readonly ref struct ObjectMessageRequest
{
    private readonly ReadOnlySpan<byte> recipients;

    public ObjectMessageRequest(int roomId, bool wholeRoom, ReadOnlySpan<byte> recipients, ReadOnlySpan<byte> body)
    {
        RoomId = roomId;
        WholeRoom = wholeRoom;
        this.recipients = recipients;
        Body = body;
    }

    public int RoomId { get; }

    /// <summary>Addressed to everybody in the room (no recipient list).</summary>
    public bool WholeRoom { get; }

    public int RecipientCount => recipients.Length / 4;

    public int GetRecipient(int index) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(recipients[(index * 4)..]);

    /// <summary>The encoded data object, already checked against the limits.</summary>
    public ReadOnlySpan<byte> Body { get; }
}
