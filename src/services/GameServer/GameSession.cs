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
    private readonly object gate = new();
    private int closing;
    private int readLoopExited;
    private Task readLoop = Task.CompletedTask;
    private volatile ServerRoom[] rooms = [];
    private int ownedRooms;

    public GameSession(GameServerHost server, Socket socket)
    {
        this.server = server;
        this.socket = socket;
        queue = new FrameSendQueue(socket, server.Options.MaxPendingSendBytes, reason => _ = CloseAsync(reason));
        rate = new RateLimiter(server.Options.MessageBurst);
    }

    /// <summary>0 until logged in.</summary>
    public int UserId { get; private set; }

    public string UserName { get; private set; } = "";

    public GameZone? Zone { get; private set; }

    public bool IsInRoom(ServerRoom room) => Array.IndexOf(rooms, room) >= 0;

    public void Send(byte[] frame, bool inline = true) => queue.Enqueue(frame, inline);

    public void Start(bool full)
    {
        if (full)
        {
            _ = CloseAsync(DisconnectReason.ServerFull);
            return;
        }
        Send(Frames.Hello(server.Options.MaxFrameBytes));
        readLoop = ReadLoopAsync();
        _ = EnforceLoginTimeoutAsync();
    }

    /// <summary>Sends the reason, lets the queue drain briefly, closes the socket and leaves every room. Runs once.</summary>
    public async Task CloseAsync(string reason)
    {
        if (Interlocked.Exchange(ref closing, 1) != 0)
        {
            return;
        }
        byte[]? farewell = reason == DisconnectReason.Unknown ? null : Frames.Disconnecting(reason);
        await Task.WhenAny(queue.CloseAsync(farewell), Task.Delay(500)).ConfigureAwait(false);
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
        LeaveAllRooms();
        if (Zone != null)
        {
            Zone.UsersByName.TryRemove(new KeyValuePair<string, GameSession>(UserName, this));
        }
        server.Forget(this);
        if (reason != DisconnectReason.Shutdown && reason != DisconnectReason.Unknown)
        {
            await LingerAsync().ConfigureAwait(false);
        }
        socket.Dispose();
        if (reason != DisconnectReason.Shutdown)
        {
            server.Options.Log?.Invoke($"Game server closed connection of user {UserId} '{UserName}': {reason}");
        }
    }

    private async Task EnforceLoginTimeoutAsync()
    {
        try
        {
            await Task.Delay(server.Options.LoginTimeout, server.StoppingToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (UserId == 0)
        {
            await CloseAsync(DisconnectReason.LoginTimeout).ConfigureAwait(false);
        }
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
            bool host = Volatile.Read(ref ownedRooms) > 0;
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
                    (string name, bool spectator) = RequestReader.JoinRoom(payload);
                    HandleJoin(name, spectator);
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
        (string zoneName, string requested) = RequestReader.Login(payload);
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
        int id = server.NewUserId();
        string name;
        if (requested.Length == 0)
        {
            // Assigned names use a prefix chosen names may not, so they never collide.
            name = "Guest#" + id;
        }
        else if (!IsValidName(requested, 32) || requested.StartsWith("Guest#", StringComparison.OrdinalIgnoreCase))
        {
            Send(Frames.LoginError(GameErrorCode.InvalidName, "Invalid user name: " + requested));
            return;
        }
        else
        {
            name = requested;
        }
        if (!zone.UsersByName.TryAdd(name, this))
        {
            Send(Frames.LoginError(GameErrorCode.NameTaken, "User name already in use: " + name));
            return;
        }
        UserName = name;
        Zone = zone;
        UserId = id;
        server.Register(this);
        Send(Frames.LoginOk(id, name, zone.Name));
    }

    private void HandleCreateRoom(CreateRoomRequest request)
    {
        GameServerOptions o = server.Options;
        if (!IsValidName(request.Name, 32) || request.MaxPlayers < 1)
        {
            Send(Frames.RoomCreateError(GameErrorCode.InvalidRoomSettings, "Invalid room settings: " + request.Name));
            return;
        }
        if (request.Variables.Size > o.MaxRoomVariables)
        {
            Send(Frames.RoomCreateError(GameErrorCode.InvalidRoomSettings, "Too many room variables"));
            return;
        }
        if (Volatile.Read(ref ownedRooms) >= o.MaxRoomsPerUser || Zone!.RoomsByName.Count >= o.MaxRoomsPerZone)
        {
            Send(Frames.RoomCreateError(GameErrorCode.RoomLimitReached, "Room limit reached"));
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
        var room = new ServerRoom(server.NewRoomId(), request.Name, Zone, this, request.MaxPlayers, request.MaxSpectators, request.Flags, variables);
        if (!Zone.RoomsByName.TryAdd(request.Name, room))
        {
            Send(Frames.RoomCreateError(GameErrorCode.RoomExists, "Room already exists: " + request.Name));
            return;
        }
        Interlocked.Increment(ref ownedRooms);
        if (request.AutoJoin)
        {
            HandleJoin(request.Name, false);
        }
    }

    private void HandleJoin(string roomName, bool asSpectator)
    {
        if (!Zone!.RoomsByName.TryGetValue(roomName, out ServerRoom? room))
        {
            Send(Frames.RoomJoinError(GameErrorCode.RoomNotFound, "Room not found: " + roomName, null));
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
                Send(Frames.RoomJoinError(GameErrorCode.RoomNotFound, "Room not found: " + roomName, null));
                return;
            }
            if (room.IsFullFor(asSpectator))
            {
                Send(Frames.RoomJoinError(GameErrorCode.RoomFull, "Room is full: " + roomName, new UserInfo(room.Owner.UserId, room.Owner.UserName, false)));
                return;
            }
            byte[] enter = Frames.UserEnterRoom(room.Id, new UserInfo(UserId, UserName, asSpectator));
            room.Broadcast(enter, null);
            room.AddMember(this, asSpectator);
            lock (gate)
            {
                rooms = [.. rooms, room];
            }
            // Queued before anything the new member may receive from the room.
            Send(Frames.RoomJoined(room.Describe()));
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
        bool isOwner = room.OwnerId == UserId;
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
            if (room.Owner.IsInRoom(room))
            {
                room.Owner.Send(Frames.ObjectMessageEvent(room.Id, UserId, request.Body));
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
        bool fromHostOfTarget = Array.Exists(target.rooms, r => r.OwnerId == UserId);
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
            if (room.Variables.Size + added > server.Options.MaxRoomVariables)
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
        if (userId != UserId && server.TryGetSession(userId, out GameSession target) && Array.Exists(target.rooms, r => r.OwnerId == UserId))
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
            if (r.Id == roomId && r.OwnerId == UserId)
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
        // Rooms created without joining would otherwise outlive their owner forever.
        foreach (ServerRoom room in Zone.RoomsByName.Values)
        {
            if (room.Owner == this)
            {
                lock (room.Gate)
                {
                    if (!room.Removed && room.Members.Length == 0)
                    {
                        room.Removed = true;
                        Zone.RoomsByName.TryRemove(new KeyValuePair<string, ServerRoom>(room.Name, room));
                        Interlocked.Decrement(ref ownedRooms);
                    }
                }
            }
        }
    }

    private void Leave(ServerRoom room, bool notifySelf)
    {
        lock (room.Gate)
        {
            if (!room.RemoveMember(this))
            {
                return;
            }
            lock (gate)
            {
                rooms = Array.FindAll(rooms, r => r != room);
            }
            byte[] exit = Frames.UserExitRoom(room.Id, UserId);
            room.Broadcast(exit, null);
            if (notifySelf)
            {
                Send(exit);
            }
            if (room.Members.Length == 0)
            {
                // An empty room is gone; its name is free again and the owner may create another.
                room.Removed = true;
                room.Zone.RoomsByName.TryRemove(new KeyValuePair<string, ServerRoom>(room.Name, room));
                Interlocked.Decrement(ref room.Owner.ownedRooms);
            }
        }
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
