namespace Marquee.CinemaHost;

/// <summary>The room a host creates: the variables phones read and its capacity.</summary>
public sealed record HostRoomOptions
{
    /// <summary>Room variable "GameType": names the phones' game bundle.</summary>
    public string GameType { get; init; } = "quiz";

    /// <summary>Room variable "AR": the game needs camera tracking.</summary>
    public bool AR { get; init; }

    /// <summary>Room variable "ResumeScreen": the first screen phones open.</summary>
    public string ResumeScreen { get; init; } = "Lobby";

    /// <summary>Room variable "IsTest": phones unload the game when the host leaves.</summary>
    public bool IsTest { get; init; }

    /// <summary>Sets "RoomIsFull" at creation, so every join is turned away.</summary>
    public bool RoomIsFull { get; init; }

    public int MaxPlayers { get; init; } = 500;

    public int MaxSpectators { get; init; } = 50;

    /// <summary>Key of the phones' clock-synchronisation requests, answered at once.</summary>
    public string SyncKey { get; init; } = "sync";
}
