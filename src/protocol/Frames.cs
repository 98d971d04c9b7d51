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

    public static byte[] Login(string zone, string userName) => Build(MessageType.Login, w =>
    {
        w.WriteString(zone);
        w.WriteString(userName);
    });

    public static byte[] JoinRoom(string roomName, bool asSpectator) => Build(MessageType.JoinRoom, w =>
    {
        w.WriteString(roomName);
        w.WriteBool(asSpectator);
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

    public static byte[] RoomJoined(RoomInfo room) => Build(MessageType.RoomJoined, w =>
    {
        w.WriteInt32(room.Id);
        w.WriteString(room.Name);
        w.WriteInt32(room.OwnerId);
        w.WriteUInt16(room.MaxPlayers);
        w.WriteUInt16(room.MaxSpectators);
        w.WriteByte((byte)room.Flags);
        DataCodec.WriteObject(w, room.Variables);
        w.WriteVarUInt((uint)room.Users.Count);
        foreach (UserInfo u in room.Users)
        {
            WriteUser(w, u);
        }
    });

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
