using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Device;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>Result of <see cref="SmartfoxClient.Connect"/>.</summary>
public delegate void SmartfoxConnectCallback(bool success);

/// <summary>Result of <see cref="SmartfoxClient.Login"/>: null on success, else the server's error message.</summary>
public delegate void SmartfoxLoginCallback(string? error);

/// <summary>Result of a room join or creation: the room and false, or null and the flag (room full; room exists).</summary>
public delegate void SmartfoxRoomCallback(GameRoom? room, bool flag);

/// <summary>
/// The app's one connection to the game server, a component of the main scene (exactly one).
/// Static entry points connect, log in, join, put typed variables into the frame's batch for the host
/// and send text commands; six event lists report what arrives.
/// Lifecycle: <see cref="Instance"/> is set in Awake and never cleared. Once per frame, in LateUpdate
/// (after every Update and routine has put its values), the batch goes to the host as one object message,
/// then the client's queued network events are dispatched, then the network reachability is checked.
/// Threading: main thread only; the client's socket threads only queue events.
/// </summary>
public sealed partial class SmartfoxClient : Component
{
    private const string NotConnected = "SmartfoxClient not connected";

    private static readonly List<GameUser> HostUserListStore = new(1);
    private static GameServerClient? client;

    /// <summary>Writes the diagnostic lines marked verbose.</summary>
    public bool Verbose;

    /// <summary>Lag at or above the threshold, network unreachable, or the server connection retrying.</summary>
    public EventList OnPoorConnection = new();

    /// <summary>Lag back under the threshold, network reachable again, or the server connection resumed.</summary>
    public EventList OnConnectionResumed = new();

    /// <summary>The server connection was lost (raised after the client has been reset).</summary>
    public EventList OnDisconnected = new();

    /// <summary>Another user left a room.</summary>
    public EventList<GameUser, GameRoom> OnUserLeftRoom = new();

    /// <summary>Any object message arrived (no sender filter).</summary>
    public EventList<DataObject, GameUser> OnObjectMessage = new();

    /// <summary>Any private message arrived (no sender filter).</summary>
    public EventList<string, GameUser> OnPrivateMessage = new();

    /// <summary>Real seconds since app start of the last lag-caused warning; 0 at start, never reset.</summary>
    private float lastLagWarningTime;

    /// <summary>Real seconds since app start of the next reachability check.</summary>
    public float NextCheckReachableTime;

    public static SmartfoxClient? Instance { get; private set; }

    /// <summary>The room of the last successful join: the room the waiting batch and texts belong to.</summary>
    private static string? lastJoinedRoomName;

    /// <summary>
    /// The frame's outgoing batch of typed variables for the host. It waits across a reset, so a rejoin of
    /// the same room delivers it; joining a different room drops it, and the queued texts with it.
    /// </summary>
    public static DataObject ObjectMessageToHost { get; private set; } = new();

    /// <summary>Queued private messages for the host, sent with the next batch.</summary>
    public static List<string> MessagesToHost { get; } = [];

    /// <summary>Holds the host user (at most one).</summary>
    public static List<GameUser> HostUserList => HostUserListStore;

    public static GameUser? HostUser
    {
        get => HostUserListStore.Count > 0 ? HostUserListStore[0] : null;
        set
        {
            HostUserListStore.Clear();
            if (value != null)
            {
                HostUserListStore.Add(value);
            }
        }
    }

    /// <summary>The client's own user; null while no client exists or before login.</summary>
    public static GameUser? MySfsUser => client?.MySelf;

    /// <summary>Last reported lag (to the server and back), ms.</summary>
    public static int LagValue { get; private set; }

    /// <summary>The connection is flagged poor (by the lag monitor or the reachability check).</summary>
    public static bool PoorConnection { get; private set; }

    public static int LagWarningThreshold = 250;
    public static int LagWarningInterval = 60;
    public static int LagMeasureIntervalSeconds = 3;
    public static int LagMeasureNumSamples = 3;

    /// <summary>Callback of the last Connect, Login, JoinRoom or CreateAndJoinRoom; kept after it has run.</summary>
    public static Delegate? OnResultDelegate { get; private set; }

    /// <summary>The current low-level client (one per connection attempt); null when none.</summary>
    internal static GameServerClient? Client => client;

    private static bool IsVerbose => Instance?.Verbose == true;

    /// <summary>Starts a new connection; the callback gets the connection's success.</summary>
    public static void Connect(string host, string zone, SmartfoxConnectCallback callback, int port)
    {
        OnResultDelegate = callback;
        SmartfoxClient? self = Instance;
        if (self == null)
        {
            // Without the scene component nobody would dispatch the events: fail at once instead of hanging.
            PlatformLog.Error("SmartfoxClient has no instance in the scene");
            callback?.Invoke(false);
            return;
        }

        self.Reset();
        var c = new GameServerClient { LogLevel = GameClientLogLevel.Warning };
        client = c;
        self.Subscribe(c);
        if (self.Verbose)
        {
            PlatformLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Connecting to server at {0}:{1} zone={2}", host, port, zone));
        }

        c.Connect(host, port, zone);
    }

    /// <summary>Logs in to the zone given to <see cref="Connect"/>; the callback gets null or the error message.</summary>
    public static void Login(string? name, SmartfoxLoginCallback callback)
    {
        if (client is not { IsConnected: true } c)
        {
            PlatformLog.Error(NotConnected);
            return;
        }

        OnResultDelegate = callback;
        c.Login(name ?? string.Empty);
    }

    /// <summary>
    /// The join ticket the game-code check handed out with its answer (none when it sent none): the game
    /// server lets a phone into a cinema's room only with it. Set by the live game before it connects.
    /// </summary>
    public static string? JoinTicket { get; set; }

    /// <summary>Joins the room; the callback gets (room, false), or (null, true) when full, or (null, false).</summary>
    public static void JoinRoom(string roomName, bool asSpectator, SmartfoxRoomCallback callback)
    {
        if (client is not { IsConnected: true } c)
        {
            PlatformLog.Error(NotConnected);
            return;
        }

        OnResultDelegate = callback;
        c.JoinRoom(roomName, asSpectator, JoinTicket);
    }

    public static void LeaveRoom(GameRoom room) => client?.LeaveRoom(room);

    public static GameUser? GetUserByName(string name) => client?.GetUserByName(name);

    /// <summary>Drops the connection without raising <see cref="OnDisconnected"/>.</summary>
    public static void Disconnect()
    {
        try
        {
            Instance?.Reset();
        }
        catch (Exception ex)
        {
            PlatformLog.Error("Exception while disconnecting smartfox client: " + ex);
        }
    }

    public static void Send(string varName, bool value) => ObjectMessageToHost.PutBool(varName, value);

    public static void Send(string varName, int value) => ObjectMessageToHost.PutInt(varName, value);

    public static void Send(string varName, long value) => ObjectMessageToHost.PutLong(varName, value);

    public static void Send(string varName, float value) => ObjectMessageToHost.PutFloat(varName, value);

    public static void Send(string varName, string value) => ObjectMessageToHost.PutUtfString(varName, value);

    public static void Send(string varName, int[] value) => ObjectMessageToHost.PutIntArray(varName, value);

    public static void Send(string varName, float[] value) => ObjectMessageToHost.PutFloatArray(varName, value);

    /// <summary>Sends s at once as a private message to user, or to the host when user is null.</summary>
    public static void Send(string s, GameUser? user)
    {
        GameServerClient? c = client;
        if (c == null)
        {
            return;
        }

        GameUser? recipient = user ?? HostUser;
        if (recipient == null)
        {
            return;
        }

        if (IsVerbose)
        {
            PlatformLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Send {0}: {1}", recipient.Id, s));
        }

        c.SendPrivateMessage(s, recipient.Id);
    }

    /// <summary>Host side: creates a game room and joins it; the callback gets (room, false) or (null, room exists).</summary>
    public static void CreateAndJoinRoom(string roomName, int maxPlayers, int maxSpectators, IReadOnlyList<RoomVariable> roomVariables, SmartfoxRoomCallback callback)
    {
        if (client is not { IsConnected: true } c)
        {
            PlatformLog.Error(NotConnected);
            return;
        }

        OnResultDelegate = callback;
        var settings = new RoomSettings(roomName)
        {
            // Capacities travel as 16-bit numbers; out-of-range values are clamped rather than thrown.
            MaxPlayers = Math.Clamp(maxPlayers, 0, ushort.MaxValue),
            MaxSpectators = Math.Clamp(maxSpectators, 0, ushort.MaxValue),
            Permissions = RoomFlags.PasswordStateChange | RoomFlags.PublicMessages | RoomFlags.Resizing,
        };
        foreach (RoomVariable v in roomVariables ?? [])
        {
            settings.Variables.Add(v);
        }

        if (Util.IsDevelopmentBuild)
        {
            settings.Variables.Add(new RoomVariable("IsTest", true));
        }

        c.CreateRoom(settings, autoJoin: true);
    }

    /// <summary>Host side: sends dataObj in the last joined room to everybody, the players or the spectators.</summary>
    public static void Broadcast(DataObject dataObj, bool toPlayers, bool toSpectators)
    {
        if (client is not { IsConnected: true } c || c.LastJoinedRoom is not { } room)
        {
            return;
        }

        if (toPlayers && toSpectators)
        {
            c.SendObjectMessage(dataObj, room);
        }
        else
        {
            c.SendObjectMessage(dataObj, room, toPlayers ? room.PlayerList : room.SpectatorList);
        }
    }

    public static void KickUser(GameUser user)
    {
        if (client is { IsConnected: true } c)
        {
            c.KickUser(user.Id);
        }
    }

    /// <summary>Host side: no further players may join the last joined room.</summary>
    public static void StopGameRoomJoins()
    {
        GameRoom? room = client?.LastJoinedRoom;
        if (room != null)
        {
            ChangeCapacity(room, room.UserCount, room.MaxSpectators);
        }
    }

    public static void UpdateRoomCapacity(int maxPlayers, int maxSpectators)
    {
        GameRoom? room = client?.LastJoinedRoom;
        if (room != null)
        {
            ChangeCapacity(room, maxPlayers, maxSpectators);
        }
    }

    /// <summary>Replaces the message event lists with empty ones.</summary>
    public void InitEvents()
    {
        OnObjectMessage = new EventList<DataObject, GameUser>();
        OnPrivateMessage = new EventList<string, GameUser>();
    }

    /// <summary>Forgets every static value, as at app start; the app calls it when it starts on a new engine.</summary>
    public static void ResetStatics()
    {
        if (Instance != null)
        {
            Instance.Reset();
        }
        else if (client != null)
        {
            client.Dispose();
            client = null;
        }

        Instance = null;
        ObjectMessageToHost = new DataObject();
        MessagesToHost.Clear();
        lastJoinedRoomName = null;
        HostUser = null;
        LagValue = 0;
        PoorConnection = false;
        OnResultDelegate = null;
        LagWarningThreshold = 250;
        LagWarningInterval = 60;
        LagMeasureIntervalSeconds = 3;
        LagMeasureNumSamples = 3;
    }

    protected override void Awake() => Instance = this;

    protected override void LateUpdate()
    {
        GameServerClient? c = client;
        if (c == null)
        {
            return;
        }

        if (c.IsConnected && HostUser is { } host)
        {
            SendBatch(c, host);
            SendQueuedTexts(c, host);
        }

        c.ProcessEvents();

        // A lost connection in this frame's events leaves no client: nothing more to watch then.
        if (client != null)
        {
            CheckReachability();
        }
    }

    private static void ChangeCapacity(GameRoom room, int maxPlayers, int maxSpectators)
    {
        try
        {
            client!.ChangeRoomCapacity(room, maxPlayers, maxSpectators);
        }
        catch (Exception ex)
        {
            PlatformLog.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SFS Failed to fix room capacity at {0}: {1}", room.UserCount, ex.Message));
        }
    }

    private void SendBatch(GameServerClient c, GameUser host)
    {
        if (ObjectMessageToHost.Size == 0)
        {
            return;
        }

        DataObject batch = ObjectMessageToHost;
        if (Verbose)
        {
            PlatformLog.Info("[SmartfoxClient] Sending to host: " + batch.GetDump());
        }

        // Swapped before sending so that values put from now on go into the next frame's batch.
        ObjectMessageToHost = new DataObject();
        try
        {
            c.SendObjectMessage(batch, c.LastJoinedRoom, [host]);
        }
        catch (Exception)
        {
            PlatformLog.Error("Exception while sending object message to host. Dump: " + batch.GetDump());
        }
    }

    private void SendQueuedTexts(GameServerClient c, GameUser host)
    {
        if (MessagesToHost.Count == 0)
        {
            return;
        }

        try
        {
            foreach (string text in MessagesToHost)
            {
                if (Verbose)
                {
                    PlatformLog.Info("[SmartfoxClient] Sending private message to host: " + text);
                }

                c.SendPrivateMessage(text, host.Id);
            }
        }
        catch (Exception)
        {
            PlatformLog.Error("Exception while sending private messages to host. Messages:\n" + string.Join("\n", MessagesToHost));
        }

        MessagesToHost.Clear();
    }

    private void CheckReachability()
    {
        float now = Time.RealtimeSinceStartup;
        if (now < NextCheckReachableTime)
        {
            return;
        }

        NextCheckReachableTime = now + 1f;
        bool reachable = DeviceInfo.Reachability != NetworkReachability.NotReachable;
        if (reachable && PoorConnection)
        {
            PoorConnection = false;
            OnConnectionResumed.Invoke();
        }
        else if (!reachable && !PoorConnection)
        {
            PoorConnection = true;
            OnPoorConnection.Invoke();
        }
    }
}
