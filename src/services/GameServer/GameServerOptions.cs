using System.Net;

namespace Marquee.Services.GameServer;

/// <summary>Settings of the game server; the bounds protect every user from one misbehaving connection.</summary>
public sealed record GameServerOptions
{
    /// <summary>Loopback by default: the local services serve this machine only unless told otherwise.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port (tests).</summary>
    public int Port { get; init; } = 9933;

    /// <summary>When <see cref="Port"/> is taken by another program, listen on a free port instead of failing.</summary>
    public bool FallBackToFreePort { get; init; }

    /// <summary>Zones accepted at login; empty accepts any zone name (created on first use).</summary>
    public IReadOnlyCollection<string> Zones { get; init; } = [];

    public int MaxFrameBytes { get; init; } = 64 * 1024;
    public int MaxDepth { get; init; } = 16;
    public int MaxConnections { get; init; } = 5000;

    /// <summary>Rooms one user may own at the same time.</summary>
    public int MaxRoomsPerUser { get; init; } = 4;
    public int MaxRoomsPerZone { get; init; } = 10000;
    public int MaxRoomsJoinedPerUser { get; init; } = 8;
    public int MaxRoomVariables { get; init; } = 64;

    /// <summary>Sustained and burst frame rate of an ordinary connection; passing it closes the connection ("flood").</summary>
    public int MessagesPerSecond { get; init; } = 200;
    public int MessageBurst { get; init; } = 400;

    /// <summary>Rate of a connection that owns a room: a host answers every phone, so it needs far more.</summary>
    public int HostMessagesPerSecond { get; init; } = 50000;
    public int HostMessageBurst { get; init; } = 100000;

    /// <summary>Unsent bytes one connection may have queued before it is closed as a slow reader.</summary>
    public int MaxPendingSendBytes { get; init; } = 8 * 1024 * 1024;

    public TimeSpan LoginTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Diagnostic lines (connections closed, with their reasons); null writes nothing.</summary>
    public Action<string>? Log { get; init; }
}
