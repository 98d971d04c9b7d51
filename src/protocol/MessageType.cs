namespace Marquee.GameProtocol;

/// <summary>The type byte of a frame. Requests from clients are below 0x80, server messages from 0x80 on.</summary>
public enum MessageType : byte
{
    Login = 0x01,
    JoinRoom = 0x02,
    CreateRoom = 0x03,
    LeaveRoom = 0x04,
    ObjectMessage = 0x05,
    PrivateMessage = 0x06,
    Ping = 0x07,
    SetRoomVariables = 0x08,
    ChangeRoomCapacity = 0x09,
    KickUser = 0x0A,

    Hello = 0x80,
    LoginOk = 0x81,
    LoginError = 0x82,
    RoomJoined = 0x83,
    RoomJoinError = 0x84,
    RoomCreateError = 0x85,
    UserEnterRoom = 0x86,
    UserExitRoom = 0x87,
    ObjectMessageEvent = 0x88,
    PrivateMessageEvent = 0x89,
    Pong = 0x8A,
    RoomVariablesUpdate = 0x8B,
    RoomCapacityChange = 0x8C,
    Disconnecting = 0x8D,
    RequestError = 0x8E,
    RoomUsers = 0x8F,
}
