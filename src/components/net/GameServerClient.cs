using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using Marquee.GameProtocol;

namespace Marquee.Components.Net;

/// <summary>
/// Low-level client of the game server. Lifecycle: one instance per connection attempt; <see cref="Connect"/>
/// once, then requests, then <see cref="Disconnect"/> or a connection-lost event. It never reconnects.
/// Threading: socket work runs on the thread pool; every event (and every change of the users, rooms and
/// state it reports) is queued and happens only inside <see cref="ProcessEvents"/>, on the caller's thread,
/// normally once per frame. Requests may be sent from any thread.
/// </summary>
public sealed class GameServerClient : IDisposable
{
    private const int ConnectTimeoutMs = 10000;

    private readonly ConcurrentQueue<Action> events = new();
    private readonly Dictionary<int, GameUser> knownUsers = [];
    private readonly Dictionary<int, GameRoom> joinedRooms = [];
    private readonly Dictionary<int, (GameRoom Room, int UsersToFollow)> joiningRooms = [];
    private readonly object lagGate = new();
    private readonly object socketGate = new();
    private readonly Queue<int> lagSamples = new();
    private ProtocolLimits limits = ProtocolLimits.Default;
    private Socket? socket;
    private FrameSendQueue? queue;
    private Timer? lagTimer;
    private int lagSampleCount = 10;
    private string zone = "";
    private string? serverReason;
    private volatile bool manualDisconnect;
    private bool socketStopped;
    private int started;
    private int lostRaised;

    /// <summary>Version of this client, for diagnostics.</summary>
    public string Version => "Marquee game client " + typeof(GameServerClient).Assembly.GetName().Version;

    /// <summary>How the client reaches the server.</summary>
    public string ConnectionMode => "socket";

    /// <summary>Least level of the log lines raised through <see cref="Log"/>.</summary>
    public GameClientLogLevel LogLevel { get; set; } = GameClientLogLevel.Warning;

    /// <summary>Between <see cref="Connect"/> and the connection event.</summary>
    public bool IsConnecting { get; private set; }

    /// <summary>From the successful connection event until the loss of the connection or <see cref="Disconnect"/>.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Own user after login; null before.</summary>
    public GameUser? MySelf { get; private set; }

    /// <summary>The room joined last and not left; null when none.</summary>
    public GameRoom? LastJoinedRoom { get; private set; }

    public IReadOnlyCollection<GameRoom> JoinedRooms => joinedRooms.Values;

    /// <summary>The connection attempt ended; true when the server answered.</summary>
    public event Action<bool>? Connection;

    /// <summary>The connection ended; reason "manual" after <see cref="Disconnect"/>, otherwise the server's reason or "unknown".</summary>
    public event Action<string>? ConnectionLost;

    public event Action<GameUser>? LoggedIn;

    /// <summary>Error message and code.</summary>
    public event Action<string, short>? LoginError;

    public event Action<GameRoom>? RoomJoin;

    /// <summary>Error message and code (20 = room full).</summary>
    public event Action<string, short>? RoomJoinError;

    /// <summary>Error message and code (12 = room exists).</summary>
    public event Action<string, short>? RoomCreationError;

    public event Action<GameUser, GameRoom>? UserEnterRoom;

    /// <summary>Also raised for this client's own user when it leaves a room.</summary>
    public event Action<GameUser, GameRoom>? UserExitRoom;

    /// <summary>Message, sender, room.</summary>
    public event Action<DataObject, GameUser, GameRoom>? ObjectMessage;

    /// <summary>Text, sender.</summary>
    public event Action<string, GameUser>? PrivateMessage;

    /// <summary>Room and the names of the variables that changed.</summary>
    public event Action<GameRoom, IReadOnlyList<string>>? RoomVariablesUpdate;

    public event Action<GameRoom>? RoomCapacityChange;

    /// <summary>Averaged lag (to the server and back) in milliseconds, once per lag-monitor sample.</summary>
    public event Action<int>? PingPong;

    /// <summary>The client's log lines at or above <see cref="LogLevel"/>, including refusals reported by the server.</summary>
    public event Action<GameClientLogLevel, string>? Log;

    /// <summary>Starts connecting; the result comes as a <see cref="Connection"/> event.</summary>
    public void Connect(string host, int port, string zoneName)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            QueueLog(GameClientLogLevel.Warning, "Connect called twice on one client; ignored");
            return;
        }
        zone = zoneName ?? "";
        IsConnecting = true;
        _ = Task.Run(() => ConnectAsync(host, port));
    }

    /// <summary>Logs in to the zone given to <see cref="Connect"/>; an empty name lets the server choose one.</summary>
    /// <param name="hostCredential">A cinema-screen host's credential (from its settings); phones pass none.</param>
    public void Login(string? userName, string? hostCredential = null) => Send(Frames.Login(zone, userName ?? "", hostCredential));

    /// <param name="joinTicket">The ticket the game-code check handed out for this room, if any.</param>
    public void JoinRoom(string roomName, bool asSpectator, string? joinTicket = null) => Send(Frames.JoinRoom(roomName, asSpectator, joinTicket));

    /// <summary>Creates a room; with <paramref name="autoJoin"/> this client joins it as a player.</summary>
    public void CreateRoom(RoomSettings settings, bool autoJoin = true)
    {
        var variables = new DataObject();
        foreach (RoomVariable v in settings.Variables)
        {
            v.WriteTo(variables);
        }
        Send(Frames.CreateRoom(new CreateRoomRequest(settings.Name, checked((ushort)settings.MaxPlayers), checked((ushort)settings.MaxSpectators), settings.Permissions, autoJoin, variables)));
    }

    public void LeaveRoom(GameRoom room) => Send(Frames.LeaveRoom(room.Id));

    /// <summary>Sends <paramref name="message"/> in <paramref name="room"/> (the last joined room when null) to the recipients, or to the whole room when null.</summary>
    public void SendObjectMessage(DataObject message, GameRoom? room = null, IReadOnlyList<GameUser>? recipients = null)
    {
        GameRoom? target = room ?? LastJoinedRoom;
        if (target == null)
        {
            QueueLog(GameClientLogLevel.Warning, "Object message not sent: no room joined");
            return;
        }
        int[]? ids = recipients?.Select(u => u.Id).ToArray();
        Send(Frames.ObjectMessage(target.Id, ids, message));
    }

    public void SendPrivateMessage(string message, int recipientId) => Send(Frames.PrivateMessage(recipientId, message));

    /// <summary>Sets (or, with a null value, removes) room variables; only the room's host may.</summary>
    public void SetRoomVariables(GameRoom room, IEnumerable<RoomVariable> variables)
    {
        var changed = new DataObject();
        foreach (RoomVariable v in variables)
        {
            v.WriteTo(changed);
        }
        Send(Frames.SetRoomVariables(room.Id, changed));
    }

    public void ChangeRoomCapacity(GameRoom room, int maxPlayers, int maxSpectators)
        => Send(Frames.ChangeRoomCapacity(room.Id, checked((ushort)maxPlayers), checked((ushort)maxSpectators)));

    public void KickUser(int userId) => Send(Frames.KickUser(userId));

    /// <summary>Measures the lag every <paramref name="intervalSeconds"/> and reports the mean of the last <paramref name="samples"/> through <see cref="PingPong"/>.</summary>
    public void EnableLagMonitor(bool enabled, int intervalSeconds = 4, int samples = 10)
    {
        lock (lagGate)
        {
            lagTimer?.Dispose();
            lagTimer = null;
            lagSamples.Clear();
            lagSampleCount = Math.Max(1, samples);
            if (enabled)
            {
                TimeSpan period = TimeSpan.FromSeconds(Math.Max(0.01, intervalSeconds));
                lagTimer = new Timer(_ => Send(Frames.Ping(Stopwatch.GetTimestamp())), null, TimeSpan.Zero, period);
            }
        }
    }

    /// <summary>Test and host hook: lag interval below one second.</summary>
    public void EnableLagMonitor(TimeSpan interval, int samples)
    {
        lock (lagGate)
        {
            lagTimer?.Dispose();
            lagSamples.Clear();
            lagSampleCount = Math.Max(1, samples);
            lagTimer = new Timer(_ => Send(Frames.Ping(Stopwatch.GetTimestamp())), null, TimeSpan.Zero, interval);
        }
    }

    /// <summary>Runs every queued event handler now, on the calling thread.</summary>
    public void ProcessEvents()
    {
        // Only what is queued now: handlers that cause new events see them next frame.
        for (int n = events.Count; n > 0 && events.TryDequeue(out Action? action); n--)
        {
            action();
        }
    }

    /// <summary>Closes the connection; a <see cref="ConnectionLost"/> with reason "manual" follows in the next <see cref="ProcessEvents"/>.</summary>
    public void Disconnect()
    {
        manualDisconnect = true;
        IsConnected = false;
        IsConnecting = false;
        EnableLagMonitor(false);
        Socket? s = StopSocket();
        if (s != null)
        {
            try
            {
                s.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
            s.Dispose();
        }
        QueueLost(DisconnectReason.Manual);
    }

    public GameUser? GetUserByName(string name) => knownUsers.Values.FirstOrDefault(u => u.Name == name);

    public GameUser? GetUserById(int id) => knownUsers.GetValueOrDefault(id);

    public void Dispose()
    {
        lagTimer?.Dispose();
        StopSocket()?.Dispose();
    }

    /// <summary>The socket to close now; a socket still being opened is closed as soon as it exists.</summary>
    private Socket? StopSocket()
    {
        lock (socketGate)
        {
            socketStopped = true;
            return socket;
        }
    }

    private async Task ConnectAsync(string host, int port)
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        lock (socketGate)
        {
            if (socketStopped)
            {
                // Disconnected or disposed before the attempt began: it never starts.
                s.Dispose();
                return;
            }
            socket = s;
        }
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeoutMs);
            await s.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException or ArgumentException)
        {
            s.Dispose();
            QueueLog(GameClientLogLevel.Warning, "Connection to " + host + ":" + port + " failed: " + ex.Message);
            events.Enqueue(() =>
            {
                IsConnecting = false;
                Connection?.Invoke(false);
            });
            return;
        }
        queue = new FrameSendQueue(s, 16 * 1024 * 1024, _ => CloseSocket());
        await ReadLoopAsync(s).ConfigureAwait(false);
    }

    private async Task ReadLoopAsync(Socket s)
    {
        var buffer = new FrameReceiveBuffer(limits.MaxFrameBytes, 64 * 1024);
        bool greeted = false;
        try
        {
            while (true)
            {
                int received = await s.ReceiveAsync(buffer.GetWriteMemory(), SocketFlags.None).ConfigureAwait(false);
                if (received == 0)
                {
                    break;
                }
                buffer.Advance(received);
                if (!DrainFrames(buffer, ref greeted))
                {
                    break;
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        CloseSocket();
        if (!greeted && !manualDisconnect)
        {
            events.Enqueue(() =>
            {
                IsConnecting = false;
                Connection?.Invoke(false);
            });
            return;
        }
        QueueLost(manualDisconnect ? DisconnectReason.Manual : serverReason ?? DisconnectReason.Unknown);
    }

    private bool DrainFrames(FrameReceiveBuffer buffer, ref bool greeted)
    {
        while (true)
        {
            FrameStatus status = buffer.TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out string? error);
            if (status == FrameStatus.NeedMore)
            {
                return true;
            }
            ServerMessage message;
            try
            {
                if (status == FrameStatus.Invalid)
                {
                    throw new ProtocolException(error!);
                }
                message = ServerMessageReader.Read(type, payload, limits);
            }
            catch (ProtocolException ex)
            {
                QueueLog(GameClientLogLevel.Error, "Bad message from server: " + ex.Message);
                serverReason = DisconnectReason.ProtocolErrorPrefix + ex.Message;
                return false;
            }
            if (message is HelloMessage hello)
            {
                greeted = true;
                limits = new ProtocolLimits { MaxFrameBytes = Math.Max(hello.MaxFrameBytes, 1024), MaxDepth = limits.MaxDepth };
                // Frames after the greeting are held to the limit it announced, smaller or larger than ours.
                buffer.MaxFrameBytes = limits.MaxFrameBytes;
                events.Enqueue(() =>
                {
                    if (manualDisconnect)
                    {
                        return;
                    }
                    IsConnecting = false;
                    IsConnected = true;
                    Connection?.Invoke(true);
                });
                continue;
            }
            if (message is PongMessage pong)
            {
                OnPong(pong.Token);
                continue;
            }
            if (message is DisconnectingMessage bye)
            {
                serverReason = bye.Reason;
                continue;
            }
            events.Enqueue(() => Dispatch(message));
        }
    }

    private void OnPong(long token)
    {
        int lag = (int)Math.Round((Stopwatch.GetTimestamp() - token) * 1000.0 / Stopwatch.Frequency);
        int mean;
        lock (lagGate)
        {
            if (lagTimer == null)
            {
                return;
            }
            lagSamples.Enqueue(lag);
            while (lagSamples.Count > lagSampleCount)
            {
                lagSamples.Dequeue();
            }
            mean = (int)Math.Round(lagSamples.Average());
        }
        events.Enqueue(() => PingPong?.Invoke(mean));
    }

    /// <summary>Main thread: applies one server message to the model and raises its event.</summary>
    private void Dispatch(ServerMessage message)
    {
        switch (message)
        {
            case LoginOkMessage ok:
                MySelf = new GameUser(ok.UserId, ok.UserName, false, true);
                knownUsers[ok.UserId] = MySelf;
                LoggedIn?.Invoke(MySelf);
                break;
            case ErrorMessage { Kind: MessageType.LoginError } e:
                LoginError?.Invoke(e.Message, e.Code);
                break;
            case ErrorMessage { Kind: MessageType.RoomCreateError } e:
                RoomCreationError?.Invoke(e.Message, e.Code);
                break;
            case ErrorMessage e:
                RaiseLog(GameClientLogLevel.Warning, "Request refused (" + e.Code + "): " + e.Message);
                break;
            case RoomJoinErrorMessage e:
                if (e.Host is UserInfo host)
                {
                    Remember(host);
                }
                RoomJoinError?.Invoke(e.Message, e.Code);
                break;
            case RoomJoinedMessage joined:
                {
                    var room = new GameRoom(joined.Room);
                    foreach (UserInfo u in joined.Room.Users)
                    {
                        room.AddUser(Remember(u));
                    }
                    if (joined.UsersToFollow > 0)
                    {
                        // A large room's user list comes in pages; the join completes with the last one.
                        joiningRooms[room.Id] = (room, joined.UsersToFollow);
                        break;
                    }
                    CompleteJoin(room);
                    break;
                }
            case RoomUsersMessage page when joiningRooms.TryGetValue(page.RoomId, out (GameRoom Room, int UsersToFollow) joining):
                {
                    foreach (UserInfo u in page.Users)
                    {
                        joining.Room.AddUser(Remember(u));
                    }
                    int left = joining.UsersToFollow - page.Users.Count;
                    if (left > 0)
                    {
                        joiningRooms[page.RoomId] = (joining.Room, left);
                        break;
                    }
                    joiningRooms.Remove(page.RoomId);
                    CompleteJoin(joining.Room);
                    break;
                }
            case UserEnterMessage enter when joinedRooms.TryGetValue(enter.RoomId, out GameRoom? room):
                {
                    GameUser user = Remember(enter.User);
                    room.AddUser(user);
                    UserEnterRoom?.Invoke(user, room);
                    break;
                }
            case UserExitMessage exit when joinedRooms.TryGetValue(exit.RoomId, out GameRoom? room):
                {
                    GameUser user = room.GetUserById(exit.UserId) ?? GetUserById(exit.UserId) ?? new GameUser(exit.UserId, "", false, false);
                    room.RemoveUser(user);
                    if (user.IsItMe)
                    {
                        joinedRooms.Remove(room.Id);
                        if (LastJoinedRoom == room)
                        {
                            LastJoinedRoom = joinedRooms.Values.LastOrDefault();
                        }
                    }
                    UserExitRoom?.Invoke(user, room);
                    break;
                }
            case ObjectMessageEvent om when joinedRooms.TryGetValue(om.RoomId, out GameRoom? room):
                {
                    GameUser sender = room.GetUserById(om.SenderId) ?? GetUserById(om.SenderId) ?? new GameUser(om.SenderId, "", false, false);
                    ObjectMessage?.Invoke(om.Message, sender, room);
                    break;
                }
            case PrivateMessageEvent pm:
                {
                    GameUser sender = GetUserById(pm.SenderId) ?? Remember(new UserInfo(pm.SenderId, pm.SenderName, false));
                    PrivateMessage?.Invoke(pm.Text, sender);
                    break;
                }
            case RoomVariablesMessage rv when joinedRooms.TryGetValue(rv.RoomId, out GameRoom? room):
                RoomVariablesUpdate?.Invoke(room, room.ApplyVariables(rv.Changed));
                break;
            case RoomCapacityMessage rc when joinedRooms.TryGetValue(rc.RoomId, out GameRoom? room):
                room.MaxPlayers = rc.MaxPlayers;
                room.MaxSpectators = rc.MaxSpectators;
                RoomCapacityChange?.Invoke(room);
                break;
            default:
                RaiseLog(GameClientLogLevel.Debug, "Ignored server message " + message.GetType().Name);
                break;
        }
    }

    private void CompleteJoin(GameRoom room)
    {
        joinedRooms[room.Id] = room;
        LastJoinedRoom = room;
        RoomJoin?.Invoke(room);
    }

    private GameUser Remember(UserInfo info)
    {
        if (knownUsers.TryGetValue(info.Id, out GameUser? user))
        {
            user.IsSpectator = info.IsSpectator;
            return user;
        }
        user = new GameUser(info.Id, info.Name, info.IsSpectator, MySelf?.Id == info.Id);
        knownUsers[info.Id] = user;
        return user;
    }

    private void Send(byte[] frame)
    {
        FrameSendQueue? q = queue;
        if (q == null || manualDisconnect)
        {
            QueueLog(GameClientLogLevel.Warning, "Request not sent: not connected");
            return;
        }
        q.Enqueue(frame);
    }

    private void CloseSocket()
    {
        try
        {
            socket?.Dispose();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void QueueLost(string reason)
    {
        if (Volatile.Read(ref started) == 0 || Interlocked.Exchange(ref lostRaised, 1) != 0)
        {
            return;
        }
        lock (lagGate)
        {
            lagTimer?.Dispose();
            lagTimer = null;
        }
        events.Enqueue(() =>
        {
            IsConnected = false;
            IsConnecting = false;
            ConnectionLost?.Invoke(reason);
        });
    }

    private void QueueLog(GameClientLogLevel level, string text)
    {
        if (level >= LogLevel)
        {
            events.Enqueue(() => RaiseLog(level, text));
        }
    }

    private void RaiseLog(GameClientLogLevel level, string text)
    {
        if (level >= LogLevel)
        {
            Log?.Invoke(level, text);
        }
    }
}
