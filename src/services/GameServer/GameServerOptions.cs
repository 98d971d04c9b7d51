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

    /// <summary>
    /// Reader threads that wait for readable connections together (Linux); 0 gives every connection its
    /// own async read loop instead. A few threads read for thousands of phones.
    /// </summary>
    public int ReaderThreads { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
    public int MaxDepth { get; init; } = 16;
    public int MaxConnections { get; init; } = 5000;

    /// <summary>Connections beyond <see cref="MaxConnections"/> accepted for host logins only.</summary>
    public int HostConnectionReserve { get; init; } = 64;

    /// <summary>Rooms one user may own at the same time.</summary>
    public int MaxRoomsPerUser { get; init; } = 4;
    public int MaxRoomsPerZone { get; init; } = 10000;
    public int MaxRoomsJoinedPerUser { get; init; } = 8;
    public int MaxRoomVariables { get; init; } = 64;

    /// <summary>Sustained and burst frame rate of an ordinary connection; passing it closes the connection ("flood").</summary>
    public int MessagesPerSecond { get; init; } = 200;
    public int MessageBurst { get; init; } = 400;

    /// <summary>Rate of an authenticated cinema host: it answers every phone, so it needs far more.</summary>
    public int HostMessagesPerSecond { get; init; } = 50000;
    public int HostMessageBurst { get; init; } = 100000;

    /// <summary>Unsent bytes one connection may have queued before it is closed as a slow reader.</summary>
    public int MaxPendingSendBytes { get; init; } = 8 * 1024 * 1024;

    public TimeSpan LoginTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Verifiers of the credentials cinema-screen hosts log in with (one per cinema or one per deployment).
    /// Only such a login gets the host role: rooms for live codes, room variables, capacity, kicks and
    /// the host's message rate. Everybody else may create test rooms only.
    /// </summary>
    public IReadOnlyList<HostCredential> HostCredentials { get; init; } = [];

    /// <summary>When set, phones join a host's room only with a ticket from the main backend's code check.</summary>
    public JoinTickets? JoinTickets { get; init; }

    /// <summary>How long after its host's connection dropped the same host may log in again and reclaim its room.</summary>
    public TimeSpan HostRejoinWindow { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Joins of missing rooms (and refused joins) per connection: sustained rate and burst, then "room scan".</summary>
    public double FailedJoinsPerSecond { get; init; } = 1;
    public int FailedJoinBurst { get; init; } = 5;

    /// <summary>Test rooms (created without the host role) per zone and per source address; the rest stays for hosts.</summary>
    public int MaxTestRoomsPerZone { get; init; } = 1000;
    public int MaxTestRoomsPerAddress { get; init; } = 16;

    /// <summary>Connections from one source address (a cinema's Wi-Fi puts many phones behind one).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 1000;

    /// <summary>A logged-in connection that is in no room for this long is closed ("idle").</summary>
    public TimeSpan NoRoomTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A connection in a room that sends nothing for this long is closed ("idle"); the client's lag
    /// monitor pings every few seconds, which is the keep-alive. Hosts are exempt.
    /// </summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Messages one sender may send to a host (object and private messages), per second and in bytes per second.</summary>
    public int ToHostMessagesPerSecond { get; init; } = 120;
    public int ToHostBytesPerSecond { get; init; } = 128 * 1024;

    /// <summary>How long a slow reader is given to read its "slow reader" reason before the socket closes.</summary>
    public TimeSpan SlowReaderGrace { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Diagnostic lines (connections closed, with their reasons); null writes nothing.</summary>
    public Action<string>? Log { get; init; }
}
