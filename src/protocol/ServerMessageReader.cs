/*
 * Turns one frame payload from the server into a typed, immutable message record. Read makes a
 * PacketReader over the payload, picks the case for the frame's message type, and pulls the fields
 * off in wire order. That order is the protocol: moving one read shifts the fields after it.
 * Nested objects go through DataCodec with the caller's limits, and user entries through ReadUser.
 * No state is kept between calls, so a room whose users arrive in several frames has to be put
 * together by the caller.
 */
namespace Marquee.GameProtocol;

/// <summary>
/// Reads server messages from frame payloads, as the client does; bad input throws
/// <see cref="ProtocolException"/>. The result is one of the records below.
/// </summary>
public static class ServerMessageReader
{
    public static ServerMessage Read(MessageType type, ReadOnlySpan<byte> payload, ProtocolLimits limits)
    {
        // The reader moves forward with each read. C# evaluates constructor arguments from left to
        // right, so the argument lists below also fix the order in which fields leave the payload.
        var r = new PacketReader(payload);
        ServerMessage message;
        switch (type)
        {
            case MessageType.Hello:
                message = new HelloMessage(r.ReadByte(), r.ReadInt32());
                break;
            case MessageType.LoginOk:
                message = new LoginOkMessage(r.ReadInt32(), r.ReadString(), r.ReadString());
                break;
            case MessageType.LoginError:
            case MessageType.RoomCreateError:
            case MessageType.RequestError:
                // The three error types share one layout, so the type goes into the record to tell
                // them apart. The code travels as 16 unsigned bits and is reinterpreted as signed:
                // in an unchecked context 65535 becomes -1.
                message = new ErrorMessage(type, (short)r.ReadUInt16(), r.ReadString());
                break;
            case MessageType.RoomJoinError:
                {
                    var code = (short)r.ReadUInt16();
                    string text = r.ReadString();
                    // The host follows only when the flag is true. It is an id and a name without
                    // the trailing bool that ReadUser expects, so ReadUser can't be used here and
                    // the third value is fixed to false.
                    UserInfo? host = r.ReadBool() ? new UserInfo(r.ReadInt32(), r.ReadString(), false) : null;
                    message = new RoomJoinErrorMessage(code, text, host);
                    break;
                }
            case MessageType.RoomJoined:
                {
                    int id = r.ReadInt32();
                    string name = r.ReadString();
                    int owner = r.ReadInt32();
                    ushort maxPlayers = r.ReadUInt16();
                    ushort maxSpectators = r.ReadUInt16();
                    // The byte is a set of bits: 5 means NameChange and PublicMessages. The cast
                    // accepts bits that RoomFlags doesn't name and keeps them in the value.
                    var flags = (RoomFlags)r.ReadByte();
                    DataObject vars = DataCodec.ReadObject(ref r, limits, 0);
                    int count = r.ReadCount(6);
                    var users = new UserInfo[count];
                    for (int i = 0; i < count; i++)
                    {
                        users[i] = ReadUser(ref r);
                    }
                    // This field is optional: a payload that ends after the users means 0. The
                    // value is capped before the cast so that a large one can't turn negative, for
                    // example 3,000,000,000 becomes 2,147,483,647.
                    int following = r.Remaining > 0 ? (int)Math.Min(r.ReadVarUInt(), int.MaxValue) : 0;
                    message = new RoomJoinedMessage(new RoomInfo(id, name, owner, maxPlayers, maxSpectators, flags, vars, users), following);
                    break;
                }
            case MessageType.RoomUsers:
                {
                    int roomId = r.ReadInt32();
                    int count = r.ReadCount(6);
                    var users = new UserInfo[count];
                    for (int i = 0; i < count; i++)
                    {
                        users[i] = ReadUser(ref r);
                    }
                    message = new RoomUsersMessage(roomId, users);
                    break;
                }
            case MessageType.UserEnterRoom:
                message = new UserEnterMessage(r.ReadInt32(), ReadUser(ref r));
                break;
            case MessageType.UserExitRoom:
                message = new UserExitMessage(r.ReadInt32(), r.ReadInt32());
                break;
            case MessageType.ObjectMessageEvent:
                {
                    int room = r.ReadInt32();
                    int sender = r.ReadInt32();
                    message = new ObjectMessageEvent(room, sender, DataCodec.ReadObject(ref r, limits, 0));
                    break;
                }
            case MessageType.PrivateMessageEvent:
                message = new PrivateMessageEvent(r.ReadInt32(), r.ReadString(), r.ReadString());
                break;
            case MessageType.Pong:
                message = new PongMessage(r.ReadInt64());
                break;
            case MessageType.RoomVariablesUpdate:
                message = new RoomVariablesMessage(r.ReadInt32(), DataCodec.ReadObject(ref r, limits, 0));
                break;
            case MessageType.RoomCapacityChange:
                message = new RoomCapacityMessage(r.ReadInt32(), r.ReadUInt16(), r.ReadUInt16());
                break;
            case MessageType.Disconnecting:
                message = new DisconnectingMessage(r.ReadString());
                break;
            default:
                // The type is shown as its number, because a value without an enum name is one way
                // to get here.
                throw new ProtocolException("unknown message type " + (byte)type);
        }
        // The cases that decode a message all pass through here, so a case must have consumed its
        // payload to the end. A new optional tail field needs a check of Remaining, as in
        // RoomJoined.
        r.ExpectEnd();
        return message;
    }

    /// <summary>
    /// Taken by ref so that the reads made here move the caller's reader on to the next entry.
    /// </summary>
    private static UserInfo ReadUser(ref PacketReader r) => new(r.ReadInt32(), r.ReadString(), r.ReadBool());
}

/// <summary>Base of every decoded server message.</summary>
public abstract record ServerMessage;

/// <summary>
/// MaxFrameBytes is the number as sent; Read applies no range check to it.
/// </summary>
public sealed record HelloMessage(byte Version, int MaxFrameBytes) : ServerMessage;

public sealed record LoginOkMessage(int UserId, string UserName, string Zone) : ServerMessage;

/// <summary>
/// Kind holds LoginError, RoomCreateError or RequestError when the record comes from Read.
/// </summary>
public sealed record ErrorMessage(MessageType Kind, short Code, string Message) : ServerMessage;

/// <summary>
/// Host is null when the payload's flag says that no host follows.
/// </summary>
public sealed record RoomJoinErrorMessage(short Code, string Message, UserInfo? Host) : ServerMessage;

/// <param name="UsersToFollow">Users of a large room that follow in <see cref="RoomUsersMessage"/> frames.</param>
public sealed record RoomJoinedMessage(RoomInfo Room, int UsersToFollow = 0) : ServerMessage;

/// <summary>A further page of a large room's user list, following its RoomJoined.</summary>
public sealed record RoomUsersMessage(int RoomId, IReadOnlyList<UserInfo> Users) : ServerMessage;

public sealed record UserEnterMessage(int RoomId, UserInfo User) : ServerMessage;

/// <summary>
/// Carries the user's id alone, so a name has to come from an earlier user list or enter message.
/// </summary>
public sealed record UserExitMessage(int RoomId, int UserId) : ServerMessage;

public sealed record ObjectMessageEvent(int RoomId, int SenderId, DataObject Message) : ServerMessage;

public sealed record PrivateMessageEvent(int SenderId, string SenderName, string Text) : ServerMessage;

/// <summary>
/// Token is a signed 64-bit number handed on as read, with no meaning given to it here.
/// </summary>
public sealed record PongMessage(long Token) : ServerMessage;

public sealed record RoomVariablesMessage(int RoomId, DataObject Changed) : ServerMessage;

public sealed record RoomCapacityMessage(int RoomId, ushort MaxPlayers, ushort MaxSpectators) : ServerMessage;

public sealed record DisconnectingMessage(string Reason) : ServerMessage;
