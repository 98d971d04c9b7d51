using System.Net.Sockets;
using Marquee.GameProtocol;

namespace Marquee.Services.GameServer;

/// <summary>
/// One client connection. Its reader loop runs the requests of this connection in order on the thread
/// pool; replies and relayed messages go through its <see cref="FrameSendQueue"/>. A protocol fault,
/// a flood or a too slow reader closes only this connection, with a reason sent first.
/// </summary>
internal sealed class GameSession
{
    [ThreadStatic]
    private static HashSet<int>? recipientSet;

    private readonly GameServerHost server;
    private readonly Socket socket;
    private readonly FrameSendQueue queue;
    private readonly RateLimiter rate;
    private readonly RateLimiter failedJoins;
    private readonly RateLimiter toHostCount;
    private readonly RateLimiter toHostBytes;
    private readonly object gate = new();
    private readonly long connectedAt = Environment.TickCount64;
    private long lastReceivedAt = Environment.TickCount64;
    private long roomlessSince = Environment.TickCount64;
    private int closing;
    private int detached;
    private int readLoopExited;
    private Task readLoop = Task.CompletedTask;
    private volatile ServerRoom[] rooms = [];
    private int ownedRooms;
    private string? closeAfterRequest;

    public GameSession(GameServerHost server, Socket socket)
    {
        this.server = server;
        this.socket = socket;
        GameServerOptions o = server.Options;
        queue = new FrameSendQueue(socket, o.MaxPendingSendBytes, reason => _ = CloseAsync(reason));
        rate = new RateLimiter(o.MessageBurst);
        failedJoins = new RateLimiter(o.FailedJoinBurst);
        toHostCount = new RateLimiter(o.ToHostMessagesPerSecond);
        toHostBytes = new RateLimiter(o.ToHostBytesPerSecond);
        Address = RemoteAddress(socket);
    }

    private static System.Net.IPAddress RemoteAddress(Socket socket)
    {
        try
        {
            return (socket.RemoteEndPoint as System.Net.IPEndPoint)?.Address ?? System.Net.IPAddress.None;
        }
        catch (SocketException)
        {
            // Reset before it was served.
            return System.Net.IPAddress.None;
        }
    }

    public System.Net.IPAddress Address { get; }

    public Socket Socket => socket;

    /// <summary>The reader thread watching this connection; null when it reads with its own async loop.</summary>
    internal ReadinessLoop.Reader? Reader { get; set; }

    internal long ReaderToken { get; set; }

    /// <summary>Logged in with a valid host credential: the cinema-screen host role.</summary>
    public bool IsHost { get; private set; }

    /// <summary>The credential a host logged in with; null for everybody else.</summary>
    public HostCredential? Credential { get; private set; }

    /// <summary>0 until logged in.</summary>
    public int UserId { get; private set; }

    public string UserName { get; private set; } = "";

    public GameZone? Zone { get; private set; }

    public bool IsInRoom(ServerRoom room) => Array.IndexOf(rooms, room) >= 0;

    public void Send(byte[] frame, bool inline = true) => queue.Enqueue(frame, inline);

    /// <summary>Queues without sending; a fan-out then calls <see cref="Flush"/> for every member.</summary>
    public void SendHeld(byte[] frame) => queue.EnqueueHeld(frame);

    public void Flush() => queue.Flush();

    /// <summary>Bytes queued and not yet sent.</summary>
    public int PendingSendBytes => queue.PendingBytes;

    /// <summary>Accepted into the slots kept for cinema hosts: anything but a host login is turned away.</summary>
    public bool HostSlotOnly { get; set; }

    /// <param name="refusal">A reason to turn the connection away at once (server full, address limit).</param>
    public void Start(string? refusal)
    {
        if (refusal != null)
        {
            _ = CloseAsync(refusal);
            return;
        }
        Send(Frames.Hello(server.Options.MaxFrameBytes));
        if (server.Readiness is { } readiness)
        {
            socket.Blocking = false;
            receiveBuffer = new FrameReceiveBuffer(server.Options.MaxFrameBytes);
            readDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            readLoop = readDone.Task;
            if (readiness.Add(this))
            {
                return;
            }
        }
        readLoop = ReadLoopAsync();
    }

    private FrameReceiveBuffer? receiveBuffer;
    private TaskCompletionSource? readDone;

    /// <summary>
    /// Reader thread: the socket has data. Reads what it holds without blocking (a few reads at most,
    /// the rest comes with the next wait) and handles every whole frame; after a close it only drains.
    /// </summary>
    internal void OnReadable()
    {
        FrameReceiveBuffer buffer = receiveBuffer!;
        for (int turn = 0; turn < 4; turn++)
        {
            Memory<byte> free = buffer.GetWriteMemory();
            int received;
            SocketError error;
            try
            {
                received = socket.Receive(free.Span, SocketFlags.None, out error);
            }
            catch (ObjectDisposedException)
            {
                EndReading(DisconnectReason.Unknown);
                return;
            }
            if (error == SocketError.WouldBlock)
            {
                return;
            }
            if (error != SocketError.Success || received == 0)
            {
                EndReading(DisconnectReason.Unknown);
                return;
            }
            if (Volatile.Read(ref closing) != 0)
            {
                // Closing: what the peer still sends is dropped until it closes its side.
                continue;
            }
            buffer.Advance(received);
            Volatile.Write(ref lastReceivedAt, Environment.TickCount64);
            string? fault;
            try
            {
                fault = ProcessFrames(buffer);
            }
            catch (ProtocolException ex)
            {
                fault = DisconnectReason.ProtocolErrorPrefix + ex.Message;
            }
            if (fault != null)
            {
                EndReading(fault);
                return;
            }
            if (received < free.Length)
            {
                // Took all the socket held.
                return;
            }
        }
    }

    private void EndReading(string reason)
    {
        if (Interlocked.Exchange(ref readLoopExited, 1) != 0)
        {
            return;
        }
        ReadinessLoop.Remove(this);
        readDone?.TrySetResult();
        _ = CloseAsync(reason);
    }

    /// <summary>Called by the server's sweep: closes a connection that passed one of its time-outs.</summary>
    public void CheckTimeouts(long now)
    {
        if (Volatile.Read(ref closing) != 0)
        {
            return;
        }
        GameServerOptions o = server.Options;
        if (UserId == 0)
        {
            if (now - connectedAt >= (long)o.LoginTimeout.TotalMilliseconds)
            {
                _ = CloseAsync(DisconnectReason.LoginTimeout);
            }
            return;
        }
        if (IsHost)
        {
            return;
        }
        bool idle = rooms.Length == 0
            ? now - Volatile.Read(ref roomlessSince) >= (long)o.NoRoomTimeout.TotalMilliseconds
            : now - Volatile.Read(ref lastReceivedAt) >= (long)o.KeepAliveTimeout.TotalMilliseconds;
        if (idle)
        {
            _ = CloseAsync(DisconnectReason.Idle);
        }
    }

    /// <summary>Sends the reason, lets the queue drain briefly, closes the socket and leaves every room. Runs once.</summary>
    public async Task CloseAsync(string reason)
    {
        if (Interlocked.Exchange(ref closing, 1) != 0)
        {
            return;
        }
        // The reason goes out even when the queue closed itself on overflow: a slow reader is told why.
        Task drained = queue.CloseAsync(reason != DisconnectReason.Unknown ? Frames.Disconnecting(reason) : null);
        TimeSpan grace = reason == DisconnectReason.SlowReader ? server.Options.SlowReaderGrace : TimeSpan.FromMilliseconds(500);
        await Task.WhenAny(drained, Task.Delay(grace)).ConfigureAwait(false);
        try
        {
            // Half-close first: the peer gets everything queued, the reason included, then the end of
            // the stream. Closing outright while its unread requests sit here would reset the
            // connection and could throw the reason away before the peer reads it.
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        Detach();
        if (reason != DisconnectReason.Shutdown && reason != DisconnectReason.Unknown)
        {
            await LingerAsync().ConfigureAwait(false);
        }
        ReadinessLoop.Remove(this);
        socket.Dispose();
        if (reason != DisconnectReason.Shutdown)
        {
            server.Options.Log?.Invoke($"Game server closed connection of user {UserId} '{UserName}': {reason}");
        }
    }

    /// <summary>Leaves every room and frees the name and the id; runs once (close, or a newer login of the same host).</summary>
    private void Detach()
    {
        if (Interlocked.Exchange(ref detached, 1) != 0)
        {
            return;
        }
        LeaveAllRooms();
        if (Zone != null)
        {
            Zone.UsersByName.TryRemove(new KeyValuePair<string, GameSession>(UserName, this));
        }
        server.Forget(this);
    }

    private async Task ReadLoopAsync()
    {
        var buffer = new FrameReceiveBuffer(server.Options.MaxFrameBytes);
        string reason = DisconnectReason.Unknown;
        try
        {
            while (Volatile.Read(ref closing) == 0)
            {
                int received = await socket.ReceiveAsync(buffer.GetWriteMemory(), SocketFlags.None).ConfigureAwait(false);
                if (received == 0)
                {
                    break;
                }
                buffer.Advance(received);
                Volatile.Write(ref lastReceivedAt, Environment.TickCount64);
                string? fault = ProcessFrames(buffer);
                if (fault != null)
                {
                    reason = fault;
                    break;
                }
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        Volatile.Write(ref readLoopExited, 1);
        await CloseAsync(reason).ConfigureAwait(false);
    }

    /// <summary>
    /// After a half-close for a fault, reads and drops what the peer still sends, for at most a second,
    /// until it closes its side. Reads itself only when the read loop has ended (two readers on one
    /// socket would race); otherwise waits for the read loop to see the end.
    /// </summary>
    private async Task LingerAsync()
    {
        if (Volatile.Read(ref readLoopExited) == 0)
        {
            // The read loop still owns the socket; it ends once the peer closes its side.
            await Task.WhenAny(readLoop, Task.Delay(TimeSpan.FromSeconds(1))).ConfigureAwait(false);
            return;
        }
        var sink = new byte[4096];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            while (await socket.ReceiveAsync(sink, SocketFlags.None, timeout.Token).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    /// <summary>Handles every whole frame in the buffer; returns a close reason or null.</summary>
    private string? ProcessFrames(FrameReceiveBuffer buffer)
    {
        while (true)
        {
            FrameStatus status = buffer.TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out string? error);
            if (status == FrameStatus.NeedMore)
            {
                return null;
            }
            if (status == FrameStatus.Invalid)
            {
                return DisconnectReason.ProtocolErrorPrefix + error;
            }
            bool host = IsHost;
            GameServerOptions o = server.Options;
            if (!rate.TryTake(host ? o.HostMessagesPerSecond : o.MessagesPerSecond, host ? o.HostMessageBurst : o.MessageBurst))
            {
                return DisconnectReason.Flood;
            }
            try
            {
                Handle(type, payload);
            }
            catch (ProtocolException ex)
            {
                return DisconnectReason.ProtocolErrorPrefix + ex.Message;
            }
            if (closeAfterRequest != null)
            {
                return closeAfterRequest;
            }
        }
    }

    private void Handle(MessageType type, ReadOnlySpan<byte> payload)
    {
        if (type == MessageType.Ping)
        {
            Send(Frames.Pong(RequestReader.Ping(payload)));
            return;
        }
        if (type == MessageType.Login)
        {
            HandleLogin(payload);
            return;
        }
        if (UserId == 0)
        {
            RequestReader.Check(type, payload, server.Limits);
            Send(Frames.RequestError(GameErrorCode.NotLoggedIn, "Not logged in"));
            return;
        }
        switch (type)
        {
            case MessageType.ObjectMessage: HandleObjectMessage(RequestReader.ObjectMessage(payload, server.Limits)); break;
            case MessageType.JoinRoom:
                {
                    (string name, bool spectator, string? ticket) = RequestReader.JoinRoom(payload);
                    HandleJoin(name, spectator, ticket);
                    break;
                }
            case MessageType.CreateRoom: HandleCreateRoom(RequestReader.CreateRoom(payload, server.Limits)); break;
            case MessageType.LeaveRoom: HandleLeave(RequestReader.RoomId(payload)); break;
            case MessageType.PrivateMessage:
                {
                    (int recipient, string text) = RequestReader.PrivateMessage(payload);
                    HandlePrivateMessage(recipient, text);
                    break;
                }
            case MessageType.SetRoomVariables:
                {
                    (int roomId, DataObject vars) = RequestReader.SetRoomVariables(payload, server.Limits);
                    HandleSetVariables(roomId, vars);
                    break;
                }
            case MessageType.ChangeRoomCapacity:
                {
                    (int roomId, ushort players, ushort spectators) = RequestReader.ChangeRoomCapacity(payload);
                    HandleCapacity(roomId, players, spectators);
                    break;
                }
            case MessageType.KickUser: HandleKick(RequestReader.RoomId(payload)); break;
            default: throw new ProtocolException("unknown message type " + (byte)type);
        }
    }

    private void HandleLogin(ReadOnlySpan<byte> payload)
    {
        (string zoneName, string requested, string? credential) = RequestReader.Login(payload);
        if (UserId != 0)
        {
            Send(Frames.RequestError(GameErrorCode.AlreadyLoggedIn, "Already logged in"));
            return;
        }
        GameZone? zone = IsValidName(zoneName, 64) ? server.GetZone(zoneName) : null;
        if (zone == null)
        {
            Send(Frames.LoginError(GameErrorCode.ZoneNotFound, "Zone not found: " + zoneName));
            return;
        }
        HostCredential? host = null;
        if (credential != null)
        {
            host = HostCredentials.Match(server.Options.HostCredentials, credential);
            if (host == null)
            {
                // The secret itself is never logged; the address is.
                server.Options.Log?.Invoke("Game server refused a host login with an unknown credential from " + Address);
                Send(Frames.LoginError(GameErrorCode.NotPermitted, "Host credential refused"));
                return;
            }
        }
        if (HostSlotOnly && host == null)
        {
            closeAfterRequest = DisconnectReason.ServerFull;
            return;
        }
        if (requested.Length > 0 && (!IsValidName(requested, 32) || requested.StartsWith("Guest#", StringComparison.OrdinalIgnoreCase)))
        {
            Send(Frames.LoginError(GameErrorCode.InvalidName, "Invalid user name: " + requested));
            return;
        }
        if (host == null && requested.StartsWith(HostNamePrefix, StringComparison.OrdinalIgnoreCase))
        {
            // Phones find the host of a room by this name: nobody but a host may wear it.
            Send(Frames.LoginError(GameErrorCode.InvalidName, "User name reserved for cinema hosts: " + requested));
            return;
        }
        if (host != null && requested.Length > 0 && zone.UsersByName.TryGetValue(requested, out GameSession? earlier) && earlier != this && earlier.Credential == host)
        {
            // The same host on a new connection (the old one is half-open or about to drop): the new one wins.
            earlier.Detach();
            _ = earlier.CloseAsync(DisconnectReason.Replaced);
        }
        int id = host != null && requested.Length > 0 && FindOrphanedRoom(zone, host, requested) is { } orphan ? orphan.OwnerId : server.NewUserId();
        // Assigned names use a prefix chosen names may not, so they never collide.
        string name = requested.Length == 0 ? "Guest#" + id : requested;
        if (!zone.UsersByName.TryAdd(name, this))
        {
            Send(Frames.LoginError(GameErrorCode.NameTaken, "User name already in use: " + name));
            return;
        }
        IsHost = host != null;
        Credential = host;
        if (IsHost)
        {
            rate.Refill(server.Options.HostMessageBurst);
        }
        UserName = name;
        Zone = zone;
        UserId = id;
        Volatile.Write(ref roomlessSince, Environment.TickCount64);
        server.Register(this);
        Send(Frames.LoginOk(id, name, zone.Name));
    }

    private const string HostNamePrefix = "Host";

    /// <summary>
    /// A room of this host (same credential, same user name) whose connection dropped within the rejoin
    /// window: the host comes back under its old user id, so the phones' "HostId" stays true.
    /// </summary>
    private ServerRoom? FindOrphanedRoom(GameZone zone, HostCredential host, string name)
    {
        long window = (long)server.Options.HostRejoinWindow.TotalMilliseconds;
        long now = Environment.TickCount64;
        foreach (ServerRoom r in zone.RoomsByName.Values)
        {
            if (r.IsLive && r.Owner == null && !r.Removed && r.OwnerCredential == host
                && string.Equals(r.OwnerName, name, StringComparison.OrdinalIgnoreCase) && now - r.OrphanedAt <= window)
            {
                return r;
            }
        }
        return null;
    }

    private void HandleCreateRoom(CreateRoomRequest request)
    {
        GameServerOptions o = server.Options;
        if (!IsValidName(request.Name, 32) || request.MaxPlayers < 1)
        {
            Send(Frames.RoomCreateError(GameErrorCode.InvalidRoomSettings, "Invalid room settings: " + request.Name));
            return;
        }
        if (request.Variables.Size > o.MaxRoomVariables || !VariablesFit(request.Variables))
        {
            Send(Frames.RoomCreateError(GameErrorCode.InvalidRoomSettings, "Too many room variables"));
            return;
        }
        var variables = new DataObject();
        foreach (string key in request.Variables.GetKeys())
        {
            if (!request.Variables.IsNull(key))
            {
                CopyValue(request.Variables, key, variables);
            }
        }
        if (!IsHost)
        {
            // Without the host role only test rooms: phones unload them when their owner leaves, and a
            // host's code always wins over them.
            variables.PutBool("IsTest", true);
        }
        while (true)
        {
            if (!Zone!.RoomsByName.TryGetValue(request.Name, out ServerRoom? existing))
            {
                break;
            }
            switch (TakeOver(existing, request))
            {
                case TakeOverResult.Reclaimed:
                    if (request.AutoJoin)
                    {
                        HandleJoin(request.Name, false, null);
                    }
                    return;
                case TakeOverResult.Refused:
                    Send(Frames.RoomCreateError(GameErrorCode.RoomExists, "Room already exists: " + request.Name));
                    return;
            }
        }
        if (Volatile.Read(ref ownedRooms) >= o.MaxRoomsPerUser || Zone.RoomsByName.Count >= o.MaxRoomsPerZone || !TryCountTestRoom())
        {
            Send(Frames.RoomCreateError(GameErrorCode.RoomLimitReached, "Room limit reached"));
            return;
        }
        var room = new ServerRoom(server.NewRoomId(), request.Name, Zone, this, request.MaxPlayers, request.MaxSpectators, request.Flags, variables);
        if (!Zone.RoomsByName.TryAdd(request.Name, room))
        {
            UncountTestRoom(room);
            Send(Frames.RoomCreateError(GameErrorCode.RoomExists, "Room already exists: " + request.Name));
            return;
        }
        Interlocked.Increment(ref ownedRooms);
        if (request.AutoJoin)
        {
            HandleJoin(request.Name, false, null);
        }
    }

    private enum TakeOverResult
    {
        /// <summary>The existing room is gone; create anew.</summary>
        Freed,
        Reclaimed,
        Refused,
    }

    /// <summary>
    /// A create for a name that is taken. A host gets back its own room after a dropped connection, and
    /// a host's code dissolves a test room of that name (or a room whose host never came back within the
    /// rejoin window); everything else is refused.
    /// </summary>
    private TakeOverResult TakeOver(ServerRoom existing, CreateRoomRequest request)
    {
        if (!IsHost)
        {
            return TakeOverResult.Refused;
        }
        lock (existing.Gate)
        {
            if (existing.Removed)
            {
                return TakeOverResult.Freed;
            }
            bool orphan = existing.IsLive && existing.Owner == null;
            bool withinWindow = orphan && Environment.TickCount64 - existing.OrphanedAt <= (long)server.Options.HostRejoinWindow.TotalMilliseconds;
            if (orphan && withinWindow && existing.OwnerCredential == Credential)
            {
                existing.Reclaim(this);
                existing.MaxPlayers = request.MaxPlayers;
                existing.MaxSpectators = request.MaxSpectators;
                var changed = new DataObject();
                foreach (string key in request.Variables.GetKeys())
                {
                    if (!request.Variables.IsNull(key))
                    {
                        CopyValue(request.Variables, key, existing.Variables);
                        CopyValue(request.Variables, key, changed);
                    }
                }
                if (changed.Size > 0)
                {
                    existing.Broadcast(Frames.RoomVariablesUpdate(existing.Id, changed), null);
                }
                Interlocked.Increment(ref ownedRooms);
                server.Options.Log?.Invoke($"Game server: host '{UserName}' reclaimed room {existing.Name}");
                return TakeOverResult.Reclaimed;
            }
            if (existing.IsLive && !(orphan && !withinWindow))
            {
                return TakeOverResult.Refused;
            }
            Dissolve(existing);
            return TakeOverResult.Freed;
        }
    }

    /// <summary>Call under the room's gate: every member leaves (and is told so), the name is free.</summary>
    private static void Dissolve(ServerRoom room)
    {
        room.Removed = true;
        room.Zone.RoomsByName.TryRemove(new KeyValuePair<string, ServerRoom>(room.Name, room));
        foreach (GameSession member in room.Members)
        {
            room.RemoveMember(member);
            member.ForgetRoom(room);
            member.Send(Frames.UserExitRoom(room.Id, member.UserId));
        }
        RoomGone(room);
    }

    /// <summary>Call under the room's gate once the room is removed: its owner and counts let go of it.</summary>
    private static void RoomGone(ServerRoom room)
    {
        if (room.Owner is { } owner)
        {
            Interlocked.Decrement(ref owner.ownedRooms);
        }
        if (!room.IsLive)
        {
            Interlocked.Decrement(ref room.Zone.TestRoomCount);
            Interlocked.Decrement(ref room.Zone.Server.UsageOf(room.CreatorAddress).TestRooms);
        }
    }

    private bool TryCountTestRoom()
    {
        if (IsHost)
        {
            return true;
        }
        GameServerOptions o = server.Options;
        GameServerHost.AddressUsage usage = server.UsageOf(Address);
        if (Interlocked.Increment(ref Zone!.TestRoomCount) > o.MaxTestRoomsPerZone | Interlocked.Increment(ref usage.TestRooms) > o.MaxTestRoomsPerAddress)
        {
            Interlocked.Decrement(ref Zone.TestRoomCount);
            Interlocked.Decrement(ref usage.TestRooms);
            return false;
        }
        return true;
    }

    private void UncountTestRoom(ServerRoom room)
    {
        if (!room.IsLive)
        {
            Interlocked.Decrement(ref room.Zone.TestRoomCount);
            Interlocked.Decrement(ref server.UsageOf(Address).TestRooms);
        }
    }

    /// <summary>Room variables must leave RoomJoined room for its header and a first page of users.</summary>
    private bool VariablesFit(DataObject variables)
    {
        var w = new PacketWriter(1024);
        DataCodec.WriteObject(w, variables);
        return w.Length <= server.Options.MaxFrameBytes - Math.Min(1024, server.Options.MaxFrameBytes / 4);
    }

    /// <summary>A join that found nothing, or was refused: counted, and too many close the connection.</summary>
    private void CountFailedJoin()
    {
        if (!failedJoins.TryTake(server.Options.FailedJoinsPerSecond, server.Options.FailedJoinBurst))
        {
            closeAfterRequest = DisconnectReason.RoomScan;
        }
    }

    private void HandleJoin(string roomName, bool asSpectator, string? ticket)
    {
        if (!Zone!.RoomsByName.TryGetValue(roomName, out ServerRoom? room) || (ticket != null && !room.IsLive))
        {
            // A ticket stands for a cinema's live game: it never leads into a test room of that name.
            CountFailedJoin();
            Send(Frames.RoomJoinError(GameErrorCode.RoomNotFound, "Room not found: " + roomName, null));
            return;
        }
        if (room.IsLive && !IsHost && server.Options.JoinTickets is { } tickets && !tickets.Verify(ticket, room.Name))
        {
            CountFailedJoin();
            Send(Frames.RoomJoinError(GameErrorCode.NotPermitted, "A join ticket from the game-code check is required: " + roomName, null));
            return;
        }
        if (IsInRoom(room))
        {
            Send(Frames.RoomJoinError(GameErrorCode.AlreadyInRoom, "Already in room: " + roomName, null));
            return;
        }
        if (rooms.Length >= server.Options.MaxRoomsJoinedPerUser)
        {
            Send(Frames.RoomJoinError(GameErrorCode.NotPermitted, "Too many rooms joined", null));
            return;
        }
        lock (room.Gate)
        {
            if (room.Removed)
            {
                CountFailedJoin();
                Send(Frames.RoomJoinError(GameErrorCode.RoomNotFound, "Room not found: " + roomName, null));
                return;
            }
            if (room.IsFullFor(asSpectator))
            {
                UserInfo? host = room.Owner != null ? new UserInfo(room.OwnerId, room.OwnerName, false) : null;
                Send(Frames.RoomJoinError(GameErrorCode.RoomFull, "Room is full: " + roomName, host));
                return;
            }
            var me = new UserInfo(UserId, UserName, asSpectator);
            room.Broadcast(Frames.UserEnterRoom(room.Id, me), null);
            // Queued before the new member is visible to senders, so RoomJoined comes before anything
            // the room relays to it; large rooms go in pages that each fit the frame limit.
            foreach (byte[] page in Frames.RoomJoinedPages(room.Describe(me), server.Options.MaxFrameBytes))
            {
                Send(page);
            }
            room.AddMember(this, asSpectator);
            lock (gate)
            {
                rooms = [.. rooms, room];
            }
        }
    }

    /// <summary>Drops a room this session was taken out of by the room (dissolved); the caller holds the room's gate.</summary>
    private void ForgetRoom(ServerRoom room)
    {
        lock (gate)
        {
            rooms = Array.FindAll(rooms, r => r != room);
            if (rooms.Length == 0)
            {
                Volatile.Write(ref roomlessSince, Environment.TickCount64);
            }
        }
    }

    private void HandleLeave(int roomId)
    {
        ServerRoom? room = FindJoined(roomId);
        if (room == null)
        {
            Send(Frames.RequestError(GameErrorCode.NotInRoom, "Not in room " + roomId));
            return;
        }
        Leave(room, notifySelf: true);
    }

    private void HandleObjectMessage(ObjectMessageRequest request)
    {
        ServerRoom? room = FindJoined(request.RoomId);
        if (room == null)
        {
            Send(Frames.RequestError(GameErrorCode.NotInRoom, "Not in room " + request.RoomId));
            return;
        }
        if (!FitsFrame(Frames.ObjectMessageEventBytes(request.Body.Length)))
        {
            // The relayed form carries the sender's id, so a request near the limit would reach its
            // recipients as a frame they must refuse, and each of them would drop its connection.
            Send(Frames.RequestError(GameErrorCode.BadRequest, "Object message too large to relay"));
            return;
        }
        GameSession? owner = room.Owner;
        bool isOwner = owner == this;
        if (!isOwner)
        {
            // A phone talks to the host only: never to the room at large, never to another phone.
            bool onlyHost = !request.WholeRoom && request.RecipientCount > 0;
            for (int i = 0; onlyHost && i < request.RecipientCount; i++)
            {
                onlyHost = request.GetRecipient(i) == room.OwnerId;
            }
            if (!onlyHost)
            {
                Send(Frames.RequestError(GameErrorCode.RecipientNotAllowed, "Object messages may only be sent to the room's host"));
                return;
            }
            if (owner != null && owner.IsInRoom(room) && MayReachHost(owner, request.Body.Length))
            {
                owner.queue.EnqueueObjectMessageEvent(room.Id, UserId, request.Body);
            }
            return;
        }
        byte[] frame = Frames.ObjectMessageEvent(room.Id, UserId, request.Body);
        if (request.WholeRoom)
        {
            room.Broadcast(frame, this);
            return;
        }
        if (request.RecipientCount == 1)
        {
            SendIfMember(request.GetRecipient(0), room, frame);
            return;
        }
        HashSet<int> seen = recipientSet ??= [];
        seen.Clear();
        for (int i = 0; i < request.RecipientCount; i++)
        {
            int id = request.GetRecipient(i);
            if (seen.Add(id))
            {
                SendIfMember(id, room, frame, inline: false);
            }
        }
    }

    /// <summary>
    /// Traffic toward a host is bounded per sender (count and bytes per second), and shed while the host
    /// is behind on reading, so no crowd of phones within their own limits can make a host a slow reader.
    /// </summary>
    private bool MayReachHost(GameSession host, int bytes)
    {
        GameServerOptions o = server.Options;
        if (host.PendingSendBytes > o.MaxPendingSendBytes / 2)
        {
            return false;
        }
        return toHostCount.TryTake(o.ToHostMessagesPerSecond, o.ToHostMessagesPerSecond) && toHostBytes.TryTake(o.ToHostBytesPerSecond, o.ToHostBytesPerSecond, bytes);
    }

    private void SendIfMember(int userId, ServerRoom room, byte[] frame, bool inline = true)
    {
        if (server.TryGetSession(userId, out GameSession target) && target.IsInRoom(room))
        {
            target.Send(frame, inline);
        }
    }

    private void HandlePrivateMessage(int recipientId, string text)
    {
        if (!server.TryGetSession(recipientId, out GameSession target) || target.Zone != Zone)
        {
            Send(Frames.RequestError(GameErrorCode.UserNotFound, "User not found: " + recipientId));
            return;
        }
        // Allowed: a host to a member of a room it owns, and anyone to a user who owns a room (the host),
        // which is how a phone that was refused from a full room still reaches the host.
        bool toHost = Volatile.Read(ref target.ownedRooms) > 0;
        bool fromHostOfTarget = Array.Exists(target.rooms, r => r.Owner == this);
        if (!toHost && !fromHostOfTarget)
        {
            Send(Frames.RequestError(GameErrorCode.RecipientNotAllowed, "Private messages may only be sent to a room's host"));
            return;
        }
        byte[] frame = Frames.PrivateMessageEvent(UserId, UserName, text);
        if (!FitsFrame(frame.Length))
        {
            Send(Frames.RequestError(GameErrorCode.BadRequest, "Private message too large to relay"));
            return;
        }
        if (!fromHostOfTarget && !MayReachHost(target, frame.Length))
        {
            return;
        }
        target.Send(frame);
    }

    /// <summary>Whether a frame of that many bytes (header included) is within the limit every client was told in Hello.</summary>
    private bool FitsFrame(int frameBytes) => frameBytes - FrameDecoder.HeaderBytes <= server.Options.MaxFrameBytes;

    private void HandleSetVariables(int roomId, DataObject changes)
    {
        ServerRoom? room = OwnedRoom(roomId);
        if (room == null)
        {
            return;
        }
        lock (room.Gate)
        {
            int added = 0;
            foreach (string key in changes.GetKeys())
            {
                if (!changes.IsNull(key) && !room.Variables.ContainsKey(key))
                {
                    added++;
                }
            }
            if (room.Variables.Size + added > server.Options.MaxRoomVariables || !VariablesFit(Merged(room.Variables, changes)))
            {
                Send(Frames.RequestError(GameErrorCode.BadRequest, "Too many room variables"));
                return;
            }
            foreach (string key in changes.GetKeys())
            {
                if (changes.IsNull(key))
                {
                    room.Variables.RemoveElement(key);
                }
                else
                {
                    CopyValue(changes, key, room.Variables);
                }
            }
            room.Broadcast(Frames.RoomVariablesUpdate(room.Id, changes), null);
        }
    }

    private void HandleCapacity(int roomId, ushort players, ushort spectators)
    {
        ServerRoom? room = OwnedRoom(roomId);
        if (room == null)
        {
            return;
        }
        if ((room.Flags & RoomFlags.Resizing) == 0)
        {
            Send(Frames.RequestError(GameErrorCode.NotPermitted, "Room may not be resized"));
            return;
        }
        lock (room.Gate)
        {
            room.MaxPlayers = players;
            room.MaxSpectators = spectators;
            room.Broadcast(Frames.RoomCapacityChange(room.Id, players, spectators), null);
        }
    }

    private void HandleKick(int userId)
    {
        if (userId != UserId && server.TryGetSession(userId, out GameSession target) && Array.Exists(target.rooms, r => r.Owner == this))
        {
            _ = target.CloseAsync(DisconnectReason.Kick);
            return;
        }
        Send(Frames.RequestError(GameErrorCode.NotPermitted, "Only the host of the user's room may kick " + userId));
    }

    private ServerRoom? OwnedRoom(int roomId)
    {
        foreach (ServerRoom r in Zone!.RoomsByName.Values)
        {
            if (r.Id == roomId && r.Owner == this)
            {
                return r;
            }
        }
        Send(Frames.RequestError(GameErrorCode.NotPermitted, "Only the room's host may change room " + roomId));
        return null;
    }

    private ServerRoom? FindJoined(int roomId)
    {
        foreach (ServerRoom r in rooms)
        {
            if (r.Id == roomId)
            {
                return r;
            }
        }
        return null;
    }

    private void LeaveAllRooms()
    {
        foreach (ServerRoom room in rooms)
        {
            Leave(room, notifySelf: false);
        }
        if (Zone == null || Volatile.Read(ref ownedRooms) == 0)
        {
            return;
        }
        // Rooms created without joining would otherwise outlive their owner forever; a host's room
        // with phones in it waits for the host to come back.
        foreach (ServerRoom room in Zone.RoomsByName.Values)
        {
            if (room.Owner == this)
            {
                lock (room.Gate)
                {
                    ReleaseOwnedRoom(room);
                }
            }
        }
    }

    /// <summary>Call under the room's gate when its owner has gone: empty rooms go, a host's room waits.</summary>
    private void ReleaseOwnedRoom(ServerRoom room)
    {
        if (room.Removed || room.Owner != this)
        {
            return;
        }
        if (room.Members.Length == 0)
        {
            RemoveRoom(room);
        }
        else if (room.IsLive && Volatile.Read(ref detached) != 0)
        {
            Interlocked.Decrement(ref ownedRooms);
            room.Orphan();
        }
    }

    /// <summary>Call under the room's gate: the room is gone and its name free again.</summary>
    private static void RemoveRoom(ServerRoom room)
    {
        RoomGone(room);
        room.Removed = true;
        room.Zone.RoomsByName.TryRemove(new KeyValuePair<string, ServerRoom>(room.Name, room));
    }

    private void Leave(ServerRoom room, bool notifySelf)
    {
        lock (room.Gate)
        {
            if (!room.RemoveMember(this))
            {
                return;
            }
            ForgetRoom(room);
            byte[] exit = Frames.UserExitRoom(room.Id, UserId);
            room.Broadcast(exit, null);
            if (notifySelf)
            {
                Send(exit);
            }
            if (room.Members.Length == 0)
            {
                // An empty room is gone; its name is free again and the owner may create another.
                RemoveRoom(room);
            }
            else if (room.Owner == this)
            {
                ReleaseOwnedRoom(room);
            }
        }
    }

    private static DataObject Merged(DataObject current, DataObject changes)
    {
        var merged = new DataObject();
        foreach (string key in current.GetKeys())
        {
            merged.PutFrom(current, key);
        }
        foreach (string key in changes.GetKeys())
        {
            if (changes.IsNull(key))
            {
                merged.RemoveElement(key);
            }
            else
            {
                merged.PutFrom(changes, key);
            }
        }
        return merged;
    }

    private static void CopyValue(DataObject from, string key, DataObject to)
    {
        // Decoded values are never changed afterwards, so sharing them is safe.
        to.PutFrom(from, key);
    }

    private static bool IsValidName(string name, int maxLength)
    {
        if (name.Length == 0 || name.Length > maxLength || char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]))
        {
            return false;
        }
        foreach (char c in name)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }
}
