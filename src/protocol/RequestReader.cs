/*
 * Turns the payload of a client request, without its length and type byte, into typed values. Each
 * method wraps the payload in a PacketReader, reads fields in the order the matching Frames method
 * writes them, and calls ExpectEnd before returning. Data objects are handed to DataCodec with the
 * same reader by ref, so reading resumes after them. Check picks the method by message type and
 * drops the result. Only the form of a request is judged here; whether a room exists or a user may
 * act is for the caller to decide.
 */
namespace Marquee.GameProtocol;

/// <summary>
/// Reads client requests from frame payloads, as the server does. Every method checks the whole
/// payload (no trailing bytes) and throws <see cref="ProtocolException"/> with the reason on bad input.
/// </summary>
public static class RequestReader
{
    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and applied to zone, user and room names: 64
    /// two-byte letters already fill it.
    /// </summary>
    public const int MaxNameBytes = 128;
    /// <summary>
    /// Limit for private message text, in UTF-8 bytes and without the length prefix.
    /// </summary>
    public const int MaxTextBytes = 16 * 1024;

    /// <summary>Longest host credential or join ticket accepted, in bytes.</summary>
    public const int MaxSecretBytes = 512;

    /// <summary>Zone, user name and, from a cinema-screen host only, its credential (null when absent).</summary>
    public static (string Zone, string UserName, string? HostCredential) Login(ReadOnlySpan<byte> payload)
    {
        var r = new PacketReader(payload);
        string zone = r.ReadString(MaxNameBytes);
        string name = r.ReadString(MaxNameBytes);
        string? credential = ReadOptionalText(ref r);
        r.ExpectEnd();
        return (zone, name, credential);
    }

    /// <summary>Room name, spectator flag and the main backend's join ticket (null when absent).</summary>
    public static (string RoomName, bool AsSpectator, string? JoinTicket) JoinRoom(ReadOnlySpan<byte> payload)
    {
        var r = new PacketReader(payload);
        string name = r.ReadString(MaxNameBytes);
        bool spectator = r.ReadBool();
        string? ticket = ReadOptionalText(ref r);
        r.ExpectEnd();
        return (name, spectator, ticket);
    }

    /// <summary>A trailing text that may be left out; when present it is not empty (an empty one is stray bytes).</summary>
    private static string? ReadOptionalText(ref PacketReader r)
    {
        // Absence is recognised by the payload ending here, so an optional text can only be the
        // last field of a message.
        if (r.Remaining == 0)
        {
            return null;
        }
        string text = r.ReadString(MaxSecretBytes);
        // Frames leaves an empty text out altogether, so "none" has a single encoding. A lone zero
        // length byte is refused with the same reason ExpectEnd gives.
        if (text.Length == 0)
        {
            throw new ProtocolException("unexpected bytes after message");
        }
        return text;
    }

    public static CreateRoomRequest CreateRoom(ReadOnlySpan<byte> payload, ProtocolLimits limits)
    {
        var r = new PacketReader(payload);
        string name = r.ReadString(MaxNameBytes);
        ushort maxPlayers = r.ReadUInt16();
        ushort maxSpectators = r.ReadUInt16();
        var flags = (RoomFlags)r.ReadByte();
        // Clearing the four known flags must leave zero; any other bit refuses the request. A new
        // flag has to be added to this mask before clients can send it.
        if ((flags & ~(RoomFlags.NameChange | RoomFlags.PasswordStateChange | RoomFlags.PublicMessages | RoomFlags.Resizing)) != 0)
        {
            throw new ProtocolException("unknown room flags");
        }
        bool autoJoin = r.ReadBool();
        DataObject variables = DataCodec.ReadObject(ref r, limits, 0);
        r.ExpectEnd();
        return new CreateRoomRequest(name, maxPlayers, maxSpectators, flags, autoJoin, variables);
    }

    /// <summary>
    /// Serves every request whose payload is a single 32-bit id. Check also uses it for KickUser,
    /// where the number is a user id rather than a room id.
    /// </summary>
    public static int RoomId(ReadOnlySpan<byte> payload)
    {
        var r = new PacketReader(payload);
        int id = r.ReadInt32();
        r.ExpectEnd();
        return id;
    }

    /// <summary>
    /// The result points into the payload instead of copying it, so it is usable only while the
    /// frame's bytes stay unchanged.
    /// </summary>
    public static ObjectMessageRequest ObjectMessage(ReadOnlySpan<byte> payload, ProtocolLimits limits)
    {
        var r = new PacketReader(payload);
        int roomId = r.ReadInt32();
        bool wholeRoom = r.ReadBool();
        ReadOnlySpan<byte> recipients = default;
        if (!wholeRoom)
        {
            // ReadCount has bounded the count by the bytes left, so count * 4 cannot overflow. A
            // count of zero is accepted and gives an empty list, which is distinct from addressing
            // the whole room.
            int count = r.ReadCount(4);
            recipients = r.ReadSpan(count * 4);
        }
        // Marks where the encoded object begins: 5 for a whole-room message (id and flag), or 14
        // with two recipients (one count byte and eight id bytes more).
        int bodyStart = r.Position;
        // Walks the object to validate it without building it. Together with ExpectEnd this
        // ensures that the slice from bodyStart holds exactly one object, which can then be
        // relayed as it is.
        DataCodec.SkipObject(ref r, limits, 0);
        r.ExpectEnd();
        return new ObjectMessageRequest(roomId, wholeRoom, recipients, payload[bodyStart..]);
    }

    public static (int RecipientId, string Text) PrivateMessage(ReadOnlySpan<byte> payload)
    {
        var r = new PacketReader(payload);
        int id = r.ReadInt32();
        string text = r.ReadString(MaxTextBytes);
        r.ExpectEnd();
        return (id, text);
    }

    public static long Ping(ReadOnlySpan<byte> payload)
    {
        var r = new PacketReader(payload);
        long token = r.ReadInt64();
        r.ExpectEnd();
        return token;
    }

    public static (int RoomId, DataObject Variables) SetRoomVariables(ReadOnlySpan<byte> payload, ProtocolLimits limits)
    {
        var r = new PacketReader(payload);
        int id = r.ReadInt32();
        DataObject vars = DataCodec.ReadObject(ref r, limits, 0);
        r.ExpectEnd();
        return (id, vars);
    }

    public static (int RoomId, ushort MaxPlayers, ushort MaxSpectators) ChangeRoomCapacity(ReadOnlySpan<byte> payload)
    {
        var r = new PacketReader(payload);
        int id = r.ReadInt32();
        // Players come before spectators, as in CreateRoom. Both are 16-bit, so swapping them
        // would compile and decode without any error.
        ushort players = r.ReadUInt16();
        ushort spectators = r.ReadUInt16();
        r.ExpectEnd();
        return (id, players, spectators);
    }

    /// <summary>Reads any request just to check it; used where only validity matters.</summary>
    public static void Check(MessageType type, ReadOnlySpan<byte> payload, ProtocolLimits limits)
    {
        // A new client request needs a case here, or it is refused as unknown. Server message
        // types also end in the default branch.
        switch (type)
        {
            case MessageType.Login: Login(payload); break;
            case MessageType.JoinRoom: JoinRoom(payload); break;
            case MessageType.CreateRoom: CreateRoom(payload, limits); break;
            case MessageType.LeaveRoom:
            case MessageType.KickUser: RoomId(payload); break;
            case MessageType.ObjectMessage: ObjectMessage(payload, limits); break;
            case MessageType.PrivateMessage: PrivateMessage(payload); break;
            case MessageType.Ping: Ping(payload); break;
            case MessageType.SetRoomVariables: SetRoomVariables(payload, limits); break;
            case MessageType.ChangeRoomCapacity: ChangeRoomCapacity(payload); break;
            // The cast puts the number in the reason instead of the enum name: Hello would be
            // reported as 128.
            default: throw new ProtocolException("unknown message type " + (byte)type);
        }
    }
}
