namespace Marquee.GameProtocol;

/// <summary>
/// Builds finished frames (length, type, payload) for every message of the protocol. Each call returns
/// one new array that can be queued to any number of connections. Thread-safe.
/// </summary>
public static class Frames
{
    public const byte ProtocolVersion = 1;

    [ThreadStatic]
    private static PacketWriter? cached;

    // Client requests.

    /// <param name="hostCredential">Only a cinema-screen host sends one; it is what gives the host role.</param>
    public static byte[] Login(string zone, string userName, string? hostCredential = null) => Build(MessageType.Login, w =>
    {
        w.WriteString(zone);
        w.WriteString(userName);
        if (!string.IsNullOrEmpty(hostCredential))
        {
            w.WriteString(hostCredential);
        }
    });

    /// <param name="joinTicket">The main backend's admission to this code, when it handed one out.</param>
    public static byte[] JoinRoom(string roomName, bool asSpectator, string? joinTicket = null) => Build(MessageType.JoinRoom, w =>
    {
        w.WriteString(roomName);
        w.WriteBool(asSpectator);
        if (!string.IsNullOrEmpty(joinTicket))
        {
            w.WriteString(joinTicket);
        }
    });

    public static byte[] CreateRoom(CreateRoomRequest request) => Build(MessageType.CreateRoom, w =>
    {
        w.WriteString(request.Name);
        w.WriteUInt16(request.MaxPlayers);
        w.WriteUInt16(request.MaxSpectators);
        w.WriteByte((byte)request.Flags);
        w.WriteBool(request.AutoJoin);
        DataCodec.WriteObject(w, request.Variables);
    });

    public static byte[] LeaveRoom(int roomId) => Build(MessageType.LeaveRoom, w => w.WriteInt32(roomId));

    /// <param name="recipients">User ids, or null for the whole room.</param>
    public static byte[] ObjectMessage(int roomId, IReadOnlyList<int>? recipients, DataObject message) => Build(MessageType.ObjectMessage, w =>
    {
        w.WriteInt32(roomId);
        w.WriteBool(recipients == null);
        if (recipients != null)
        {
            w.WriteVarUInt((uint)recipients.Count);
            for (int i = 0; i < recipients.Count; i++)
            {
                w.WriteInt32(recipients[i]);
            }
        }
        DataCodec.WriteObject(w, message);
    });

    public static byte[] PrivateMessage(int recipientId, string text) => Build(MessageType.PrivateMessage, w =>
    {
        w.WriteInt32(recipientId);
        w.WriteString(text);
    });

    public static byte[] Ping(long token) => Build(MessageType.Ping, w => w.WriteInt64(token));

    /// <summary>A null value in <paramref name="variables"/> removes that variable.</summary>
    public static byte[] SetRoomVariables(int roomId, DataObject variables) => Build(MessageType.SetRoomVariables, w =>
    {
        w.WriteInt32(roomId);
        DataCodec.WriteObject(w, variables);
    });

    public static byte[] ChangeRoomCapacity(int roomId, ushort maxPlayers, ushort maxSpectators) => Build(MessageType.ChangeRoomCapacity, w =>
    {
        w.WriteInt32(roomId);
        w.WriteUInt16(maxPlayers);
        w.WriteUInt16(maxSpectators);
    });

    public static byte[] KickUser(int userId) => Build(MessageType.KickUser, w => w.WriteInt32(userId));

    // Server messages.

    public static byte[] Hello(int maxFrameBytes) => Build(MessageType.Hello, w =>
    {
        w.WriteByte(ProtocolVersion);
        w.WriteInt32(maxFrameBytes);
    });

    public static byte[] LoginOk(int userId, string userName, string zone) => Build(MessageType.LoginOk, w =>
    {
        w.WriteInt32(userId);
        w.WriteString(userName);
        w.WriteString(zone);
    });

    public static byte[] LoginError(short code, string message) => Error(MessageType.LoginError, code, message);

    public static byte[] RoomCreateError(short code, string message) => Error(MessageType.RoomCreateError, code, message);

    public static byte[] RequestError(short code, string message) => Error(MessageType.RequestError, code, message);

    /// <param name="host">The room's owner when the room exists, so a refused phone can still reach it privately.</param>
    public static byte[] RoomJoinError(short code, string message, UserInfo? host) => Build(MessageType.RoomJoinError, w =>
    {
        w.WriteUInt16((ushort)code);
        w.WriteString(message);
        w.WriteBool(host.HasValue);
        if (host.HasValue)
        {
            w.WriteInt32(host.Value.Id);
            w.WriteString(host.Value.Name);
        }
    });

    /// <summary>RoomJoined in one frame, whatever its size (clients and tests; the server pages it).</summary>
    public static byte[] RoomJoined(RoomInfo room) => RoomJoinedPages(room, int.MaxValue)[0];

    /// <summary>
    /// RoomJoined split so that no frame body passes <paramref name="maxFrameBytes"/>: the first frame
    /// carries the room, its variables and as many users as fit, and says how many users follow in
    /// RoomUsers frames. The variables must fit one frame with room to spare (the server bounds them).
    /// </summary>
    public static List<byte[]> RoomJoinedPages(RoomInfo room, int maxFrameBytes)
    {
        var pages = new List<byte[]>(1);
        PacketWriter w = cached ??= new PacketWriter(1024);
        w.Reset();
        int start = w.BeginFrame(MessageType.RoomJoined);
        w.WriteInt32(room.Id);
        w.WriteString(room.Name);
        w.WriteInt32(room.OwnerId);
        w.WriteUInt16(room.MaxPlayers);
        w.WriteUInt16(room.MaxSpectators);
        w.WriteByte((byte)room.Flags);
        DataCodec.WriteObject(w, room.Variables);
        int bodyBefore = w.Length - start - FrameDecoder.HeaderBytes;
        int index = 0;
        int taken = UsersThatFit(room.Users, index, maxFrameBytes - bodyBefore - MaxVarUIntBytes * 2);
        int left = room.Users.Count - taken;
        WriteUsers(w, room.Users, index, taken);
        if (left > 0)
        {
            // Only a paged room says how many follow; a room that fits reads as it always did.
            w.WriteVarUInt((uint)left);
        }
        w.EndFrame(start);
        pages.Add(w.ToArray());
        index += taken;
        while (index < room.Users.Count)
        {
            w.Reset();
            start = w.BeginFrame(MessageType.RoomUsers);
            w.WriteInt32(room.Id);
            taken = Math.Max(1, UsersThatFit(room.Users, index, maxFrameBytes - 1 - 4 - MaxVarUIntBytes));
            WriteUsers(w, room.Users, index, taken);
            w.EndFrame(start);
            pages.Add(w.ToArray());
            index += taken;
        }
        return pages;
    }

    private const int MaxVarUIntBytes = 5;

    private static int UsersThatFit(IReadOnlyList<UserInfo> users, int from, int budget)
    {
        int n = 0;
        for (int i = from; i < users.Count; i++)
        {
            int size = 4 + MaxVarUIntBytes + System.Text.Encoding.UTF8.GetByteCount(users[i].Name) + 1;
            if (size > budget)
            {
                break;
            }
            budget -= size;
            n++;
        }
        return n;
    }

    private static void WriteUsers(PacketWriter w, IReadOnlyList<UserInfo> users, int from, int count)
    {
        w.WriteVarUInt((uint)count);
        for (int i = from; i < from + count; i++)
        {
            WriteUser(w, users[i]);
        }
    }

    public static byte[] UserEnterRoom(int roomId, UserInfo user) => Build(MessageType.UserEnterRoom, w =>
    {
        w.WriteInt32(roomId);
        WriteUser(w, user);
    });

    public static byte[] UserExitRoom(int roomId, int userId) => Build(MessageType.UserExitRoom, w =>
    {
        w.WriteInt32(roomId);
        w.WriteInt32(userId);
    });

    /// <summary>Size of the relayed form of an object of <paramref name="encodedObjectBytes"/>, header included.</summary>
    public static int ObjectMessageEventBytes(int encodedObjectBytes) => FrameDecoder.HeaderBytes + 1 + 8 + encodedObjectBytes;

    /// <summary>The relayed form; <paramref name="encodedObject"/> is the checked object bytes of the request.</summary>
    public static byte[] ObjectMessageEvent(int roomId, int senderId, ReadOnlySpan<byte> encodedObject)
    {
        var frame = new byte[ObjectMessageEventBytes(encodedObject.Length)];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(frame, frame.Length - FrameDecoder.HeaderBytes);
        frame[4] = (byte)MessageType.ObjectMessageEvent;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(5), roomId);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(9), senderId);
        encodedObject.CopyTo(frame.AsSpan(13));
        return frame;
    }

    public static byte[] PrivateMessageEvent(int senderId, string senderName, string text) => Build(MessageType.PrivateMessageEvent, w =>
    {
        w.WriteInt32(senderId);
        w.WriteString(senderName);
        w.WriteString(text);
    });

    public static byte[] Pong(long token) => Build(MessageType.Pong, w => w.WriteInt64(token));

    public static byte[] RoomVariablesUpdate(int roomId, DataObject changed) => Build(MessageType.RoomVariablesUpdate, w =>
    {
        w.WriteInt32(roomId);
        DataCodec.WriteObject(w, changed);
    });

    public static byte[] RoomCapacityChange(int roomId, ushort maxPlayers, ushort maxSpectators) => Build(MessageType.RoomCapacityChange, w =>
    {
        w.WriteInt32(roomId);
        w.WriteUInt16(maxPlayers);
        w.WriteUInt16(maxSpectators);
    });

    public static byte[] Disconnecting(string reason) => Build(MessageType.Disconnecting, w => w.WriteString(reason));

    private static byte[] Error(MessageType type, short code, string message) => Build(type, w =>
    {
        w.WriteUInt16((ushort)code);
        w.WriteString(message);
    });

    private static void WriteUser(PacketWriter w, UserInfo u)
    {
        w.WriteInt32(u.Id);
        w.WriteString(u.Name);
        w.WriteBool(u.IsSpectator);
    }

    private static byte[] Build(MessageType type, Action<PacketWriter> body)
    {
        PacketWriter w = cached ??= new PacketWriter(1024);
        w.Reset();
        int start = w.BeginFrame(type);
        body(w);
        w.EndFrame(start);
        return w.ToArray();
    }
}
