using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Marquee.GameProtocol;

namespace Marquee.Services.GameServer;

/// <summary>
/// The game server: accepts TCP connections and serves zones, rooms and message relay over the framed
/// protocol of Marquee.GameProtocol. Start it with <see cref="StartAsync"/> (in-process, e.g. from the
/// app or a test) and stop it with <see cref="StopAsync"/>. Each connection is read by its own async
/// loop and written by its own send queue; shared state is in concurrent maps and per-room locks.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly ConcurrentDictionary<int, GameSession> sessionsById = new();
    private readonly ConcurrentDictionary<GameSession, byte> connections = new();
    private readonly ConcurrentDictionary<string, GameZone> zones = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<IPAddress, AddressUsage> addresses = new();
    private readonly HashSet<string> allowedZones;
    private readonly CancellationTokenSource stopping = new();
    private Socket? listener;
    private Task? acceptLoop;
    private Task? sweepLoop;
    private int nextUserId;
    private int nextRoomId;

    public GameServerHost(GameServerOptions? options = null)
    {
        Options = options ?? new GameServerOptions();
        Limits = new ProtocolLimits { MaxFrameBytes = Options.MaxFrameBytes, MaxDepth = Options.MaxDepth };
        allowedZones = new HashSet<string>(Options.Zones, StringComparer.Ordinal);
    }

    public GameServerOptions Options { get; }

    /// <summary>The port actually listened on (the chosen one when the options say 0); 0 before start.</summary>
    public int Port { get; private set; }

    public int ConnectionCount => connections.Count;

    internal ProtocolLimits Limits { get; }

    /// <summary>Threads that send large rooms' broadcasts in parallel slices.</summary>
    internal FanOutWorkers FanOut { get; } = new(Math.Clamp(Environment.ProcessorCount / 4, 2, 4));

    /// <summary>The reader threads; null where connections read with their own async loops.</summary>
    internal ReadinessLoop? Readiness { get; private set; }

    internal CancellationToken StoppingToken => stopping.Token;

    public Task StartAsync(CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (listener != null)
        {
            throw new InvalidOperationException("Game server already started");
        }
        Socket socket = Http.ListenerSockets.Listen(Options.BindAddress, Options.Port, Options.FallBackToFreePort);
        listener = socket;
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        if (Options.ReaderThreads > 0 && ReadinessLoop.IsSupported)
        {
            Readiness = new ReadinessLoop(Options.ReaderThreads);
        }
        acceptLoop = AcceptLoopAsync(socket);
        sweepLoop = SweepLoopAsync();
        Options.Log?.Invoke($"Game server listening on {Options.BindAddress}:{Port}");
        return Task.CompletedTask;
    }

    /// <summary>Stops accepting, tells every connection "shutdown" and closes it.</summary>
    public async Task StopAsync()
    {
        if (listener == null)
        {
            return;
        }
        await stopping.CancelAsync().ConfigureAwait(false);
        listener.Dispose();
        if (acceptLoop != null)
        {
            await acceptLoop.ConfigureAwait(false);
        }
        if (sweepLoop != null)
        {
            await sweepLoop.ConfigureAwait(false);
        }
        await Task.WhenAll(connections.Keys.Select(s => s.CloseAsync(DisconnectReason.Shutdown))).ConfigureAwait(false);
        Readiness?.Dispose();
        Readiness = null;
        listener = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        FanOut.Dispose();
        stopping.Dispose();
    }

    internal int NewUserId() => Interlocked.Increment(ref nextUserId);

    internal int NewRoomId() => Interlocked.Increment(ref nextRoomId);

    internal bool TryGetSession(int userId, out GameSession session) => sessionsById.TryGetValue(userId, out session!);

    internal void Register(GameSession session) => sessionsById[session.UserId] = session;

    /// <summary>What one source address holds; counts change with Interlocked.</summary>
    internal sealed class AddressUsage
    {
        public int Connections;
        public int TestRooms;
    }

    internal AddressUsage UsageOf(IPAddress address) => addresses.GetOrAdd(address, _ => new AddressUsage());

    internal void Forget(GameSession session)
    {
        if (connections.TryRemove(session, out _))
        {
            AddressUsage usage = UsageOf(session.Address);
            if (Interlocked.Decrement(ref usage.Connections) <= 0 && Volatile.Read(ref usage.TestRooms) <= 0)
            {
                addresses.TryRemove(new KeyValuePair<IPAddress, AddressUsage>(session.Address, usage));
            }
        }
        if (session.UserId != 0)
        {
            sessionsById.TryRemove(new KeyValuePair<int, GameSession>(session.UserId, session));
        }
    }

    /// <summary>The zone of that name, or null when zones are restricted and it is not one of them.</summary>
    internal GameZone? GetZone(string name)
    {
        if (allowedZones.Count > 0 && !allowedZones.Contains(name))
        {
            return null;
        }
        return zones.GetOrAdd(name, n => new GameZone(n, this));
    }

    private async Task AcceptLoopAsync(Socket socket)
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await socket.AcceptAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            catch (SocketException)
            {
                continue;
            }
            client.NoDelay = true;
            var session = new GameSession(this, client);
            connections[session] = 0;
            AddressUsage usage = UsageOf(session.Address);
            int fromAddress = Interlocked.Increment(ref usage.Connections);
            string? refusal = connections.Count > Options.MaxConnections + Options.HostConnectionReserve ? DisconnectReason.ServerFull
                : fromAddress > Options.MaxConnectionsPerAddress ? DisconnectReason.AddressLimit : null;
            // Past the ordinary bound a few slots stay for cinema hosts, so a full server still gets its hosts.
            session.HostSlotOnly = connections.Count > Options.MaxConnections;
            try
            {
                session.Start(refusal);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                // Reset before it was served: it only needs letting go.
                _ = session.CloseAsync(DisconnectReason.Unknown);
            }
        }
    }

    /// <summary>
    /// One loop for every connection's time-outs (login, no room, keep-alive), so a connection holds no
    /// timer of its own and nothing outlives its close.
    /// </summary>
    private async Task SweepLoopAsync()
    {
        TimeSpan shortest = Options.LoginTimeout;
        foreach (TimeSpan t in new[] { Options.NoRoomTimeout, Options.KeepAliveTimeout })
        {
            shortest = t < shortest ? t : shortest;
        }
        TimeSpan interval = TimeSpan.FromMilliseconds(Math.Clamp(shortest.TotalMilliseconds / 4, 10, 1000));
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                long now = Environment.TickCount64;
                foreach (GameSession session in connections.Keys)
                {
                    session.CheckTimeouts(now);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
