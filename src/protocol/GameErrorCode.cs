/*
 * Gives each refusal a fixed number, which the error frames built in Frames carry as two
 * little-endian bytes ahead of the message text. The values are therefore part of the wire format:
 * renumbering one changes what a peer built with the old number understands.
 */
namespace Marquee.GameProtocol;

/// <summary>16-bit error codes the server reports; 12 and 20 are the ones clients act on.</summary>
public static class GameErrorCode
{
    public const short BadRequest = 1;
    public const short NotLoggedIn = 2;
    public const short ZoneNotFound = 3;
    public const short NameTaken = 4;
    public const short InvalidName = 5;
    public const short AlreadyLoggedIn = 6;
    public const short RoomExists = 12;
    public const short InvalidRoomSettings = 13;
    public const short RoomLimitReached = 14;
    public const short RoomFull = 20;
    public const short RoomNotFound = 21;
    public const short AlreadyInRoom = 22;
    public const short NotInRoom = 23;
    public const short RecipientNotAllowed = 30;
    public const short UserNotFound = 31;
    public const short NotPermitted = 40;
}
