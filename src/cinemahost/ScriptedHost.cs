using System.Diagnostics;
using Marquee.Components.Net;
using Marquee.GameProtocol;

namespace Marquee.CinemaHost;

/// <summary>How far the host has come.</summary>
public enum HostState
{
    Idle,
    Connecting,
    LoggingIn,
    CreatingRoom,
    Ready,
    Failed,
    Closed,
}

/// <summary>
/// The cinema-screen host of one live game: logs in as "Host" + code, creates the room named by the code
/// with the variables phones read ("HostId", "GameType", "AR", "ResumeScreen", "IsTest", optionally
/// "RoomIsFull"), records every phone's batches and text commands, answers clock-synchronisation requests
/// and plays a <see cref="HostScript"/> of host messages.
/// Lifecycle: <see cref="Start"/> once, then <see cref="Tick"/> repeatedly (a test's frame loop or the
/// console loop), then <see cref="Dispose"/>. Threading: everything, events included, happens inside
/// <see cref="Tick"/> on the calling thread.
/// </summary>
public sealed class ScriptedHost : IDisposable
{
    private readonly Func<double> clock;
    private readonly Dictionary<int, HostPhone> phones = [];
    private readonly List<ReceivedBatch> batches = [];
    private readonly List<ReceivedText> texts = [];
    private HostScriptRunner? runner;

    public ScriptedHost(string code, HostRoomOptions? room = null, Func<double>? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        Code = code;
        Room = room ?? new HostRoomOptions();
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        this.clock = clock;
        Client.LogLevel = GameClientLogLevel.Warning;
        Client.Connection += OnConnection;
        Client.ConnectionLost += OnConnectionLost;
        Client.LoggedIn += OnLoggedIn;
        Client.LoginError += (message, code) => Fail("login failed (" + code + "): " + message);
        Client.RoomCreationError += (message, code) => Fail("room creation failed (" + code + "): " + message);
        Client.RoomJoin += OnRoomJoin;
        Client.UserEnterRoom += OnUserEnter;
        Client.UserExitRoom += OnUserExit;
        Client.ObjectMessage += OnObjectMessage;
        Client.PrivateMessage += OnPrivateMessage;
        Client.Log += (level, text) => Output?.Invoke("client " + level + ": " + text);
    }

    public string Code { get; }

    /// <summary>The host's user name, as phones look it up.</summary>
    public string UserName => "Host" + Code;

    public HostRoomOptions Room { get; }

    public GameServerClient Client { get; } = new();

    public HostState State { get; private set; }

    /// <summary>Why the host failed or the connection ended; null while all is well.</summary>
    public string? Error { get; private set; }

    public GameUser? Me => Client.MySelf;

    public GameRoom? GameRoom { get; private set; }

    public bool IsReady => State == HostState.Ready;

    /// <summary>Host clock in seconds, as put into the clock-synchronisation replies.</summary>
    public double Now => clock();

    public IReadOnlyCollection<HostPhone> Phones => phones.Values;

    public IReadOnlyList<ReceivedBatch> Batches => batches;

    public IReadOnlyList<ReceivedText> Texts => texts;

    /// <summary>Number of clock-synchronisation requests answered.</summary>
    public int SyncReplies { get; private set; }

    /// <summary>The script being played, if any; finished when <see cref="HostScriptRunner.IsDone"/>.</summary>
    public HostScriptRunner? Script => runner;

    /// <summary>
    /// The host credential from the host's settings: the game server gives the host role (the room of a
    /// live code, room variables, kicks) only to a login with it. Set before <see cref="Start"/>; never logged.
    /// </summary>
    public string? HostCredential { get; set; }

    /// <summary>Diagnostic lines (what arrived, what was sent); the console program prints them.</summary>
    public Action<string>? Output { get; set; }

    public event Action<HostPhone>? PhoneJoined;

    public event Action<HostPhone>? PhoneLeft;

    public event Action<ReceivedBatch>? BatchReceived;

    public event Action<ReceivedText>? TextReceived;

    /// <summary>Connects to the game server; login and room creation follow inside <see cref="Tick"/>.</summary>
    public void Start(string host, int port, string zone = "BasicExamples")
    {
        if (State != HostState.Idle)
        {
            throw new InvalidOperationException("The host has already been started");
        }

        State = HostState.Connecting;
        Client.Connect(host, port, zone);
    }

    /// <summary>Plays the script from the next <see cref="Tick"/> on (replacing any earlier one).</summary>
    public void Play(HostScript script) => runner = new HostScriptRunner(this, script);

    /// <summary>Dispatches what arrived, then advances the script.</summary>
    public void Tick()
    {
        Client.ProcessEvents();
        if (IsReady)
        {
            runner?.Advance();
        }
    }

    public HostPhone? FindPhone(int userId) => phones.GetValueOrDefault(userId);

    public HostPhone? FindPhone(string userName) => phones.Values.FirstOrDefault(p => p.User.Name == userName);

    /// <summary>Object message to every phone in the room.</summary>
    public void Broadcast(DataObject message) => SendObject(message, null);

    /// <summary>Object message to the named users only (a null list: the whole room).</summary>
    public void SendObject(DataObject message, IReadOnlyList<GameUser>? recipients)
    {
        ArgumentNullException.ThrowIfNull(message);
        RequireRoom();
        Output?.Invoke("send " + (recipients == null ? "all" : string.Join(",", recipients.Select(u => u.Name))) + ": " + message.GetDump());
        Client.SendObjectMessage(message, GameRoom, recipients);
    }

    public void SendPrivate(GameUser user, string text)
    {
        ArgumentNullException.ThrowIfNull(user);
        RequireRoom();
        Output?.Invoke("private to " + user.Name + ": " + text);
        Client.SendPrivateMessage(text, user.Id);
    }

    /// <summary>"goto": the phones open that screen.</summary>
    public void Goto(string screen, IReadOnlyList<GameUser>? to = null) => SendObject(new DataObject().PutUtfString("goto", screen), to);

    /// <summary>The private text "goto " + screen to each phone (all phones when null).</summary>
    public void GotoPrivate(string screen, IReadOnlyList<GameUser>? to = null)
    {
        foreach (GameUser user in to ?? PhoneUsers())
        {
            SendPrivate(user, "goto " + screen);
        }
    }

    /// <summary>"addCredits": a coin award.</summary>
    public void AddCredits(int amount, IReadOnlyList<GameUser>? to = null) => SendObject(new DataObject().PutInt("addCredits", amount), to);

    /// <summary>"buddy" with its companions: a supporter shown on the players' phones.</summary>
    public void Buddy(string name, int buddyBkid = 0, string? buddyAvatar = null, IReadOnlyList<GameUser>? to = null)
    {
        DataObject message = new DataObject().PutUtfString("buddy", name).PutInt("buddyBkid", buddyBkid);
        if (buddyAvatar != null)
        {
            message.PutUtfString("buddyAvatar", buddyAvatar);
        }

        SendObject(message, to);
    }

    /// <summary>Sets or removes "RoomIsFull": while present every new join is turned away by the phones.</summary>
    public void SetRoomIsFull(bool full)
    {
        RequireRoom();
        Client.SetRoomVariables(GameRoom!, [full ? new RoomVariable("RoomIsFull", true) : new RoomVariable("RoomIsFull", (string?)null)]);
    }

    /// <summary>Phones currently in the room.</summary>
    public IReadOnlyList<GameUser> PhoneUsers() => [.. phones.Values.Where(p => !p.HasLeft).Select(p => p.User)];

    public void Dispose()
    {
        if (State is not HostState.Closed)
        {
            State = HostState.Closed;
            Client.Disconnect();
        }

        Client.Dispose();
    }

    private void RequireRoom()
    {
        if (GameRoom == null)
        {
            throw new InvalidOperationException("The host has no room yet");
        }
    }

    private void Fail(string why)
    {
        Error = why;
        State = HostState.Failed;
        Output?.Invoke("failed: " + why);
    }

    private void OnConnection(bool ok)
    {
        if (!ok)
        {
            Fail("cannot reach the game server");
            return;
        }

        State = HostState.LoggingIn;
        Client.Login(UserName, HostCredential);
    }

    private void OnConnectionLost(string reason)
    {
        if (State != HostState.Closed)
        {
            Error ??= "connection lost: " + reason;
            State = HostState.Failed;
            Output?.Invoke("connection lost: " + reason);
        }
    }

    private void OnLoggedIn(GameUser me)
    {
        State = HostState.CreatingRoom;
        var settings = new RoomSettings(Code)
        {
            MaxPlayers = Room.MaxPlayers,
            MaxSpectators = Room.MaxSpectators,
        };
        settings.Variables.Add(new RoomVariable("HostId", me.Id));
        settings.Variables.Add(new RoomVariable("GameType", Room.GameType));
        settings.Variables.Add(new RoomVariable("AR", Room.AR));
        settings.Variables.Add(new RoomVariable("ResumeScreen", Room.ResumeScreen));
        settings.Variables.Add(new RoomVariable("IsTest", Room.IsTest));
        if (Room.RoomIsFull)
        {
            settings.Variables.Add(new RoomVariable("RoomIsFull", true));
        }

        Client.CreateRoom(settings, autoJoin: true);
    }

    private void OnRoomJoin(GameRoom room)
    {
        if (room.Name != Code)
        {
            return;
        }

        GameRoom = room;
        State = HostState.Ready;
        Output?.Invoke("room " + Code + " ready; host id " + Client.MySelf?.Id);
        foreach (GameUser user in room.UserList)
        {
            if (!user.IsItMe)
            {
                AddPhone(user);
            }
        }
    }

    private void OnUserEnter(GameUser user, GameRoom room)
    {
        if (room == GameRoom && !user.IsItMe)
        {
            AddPhone(user);
        }
    }

    private void OnUserExit(GameUser user, GameRoom room)
    {
        if (room == GameRoom && phones.TryGetValue(user.Id, out HostPhone? phone))
        {
            phone.HasLeft = true;
            Output?.Invoke("phone left: " + user.Name);
            PhoneLeft?.Invoke(phone);
        }
    }

    private void AddPhone(GameUser user)
    {
        var phone = new HostPhone(user);
        phones[user.Id] = phone;
        Output?.Invoke("phone joined: " + user.Name + " (id " + user.Id + (user.IsSpectator ? ", spectator)" : ")"));
        PhoneJoined?.Invoke(phone);
    }

    private void OnObjectMessage(DataObject message, GameUser sender, GameRoom room)
    {
        double arrived = clock();
        var batch = new ReceivedBatch(sender, message, arrived);
        batches.Add(batch);
        if (phones.TryGetValue(sender.Id, out HostPhone? phone))
        {
            phone.BatchCount++;
            foreach (string key in message.GetKeys())
            {
                phone.Variables.PutFrom(message, key);
            }
        }

        Output?.Invoke("from " + sender.Name + ": " + message.GetDump());
        AnswerSync(message, sender, arrived);
        BatchReceived?.Invoke(batch);
    }

    /// <summary>Echoes the phone's time t0 with the host times of arrival (t1) and reply (t2), to that phone only.</summary>
    private void AnswerSync(DataObject message, GameUser sender, double arrived)
    {
        if (!message.ContainsKey(Room.SyncKey) || GameRoom == null)
        {
            return;
        }

        // A request carries the phone's time as a number; anything else under the key is not one.
        if (message.GetDataType(Room.SyncKey) is not (DataType.Float or DataType.Double or DataType.Int or DataType.Long))
        {
            return;
        }

        float t0 = message.GetFloat(Room.SyncKey);
        float[] reply = [t0, (float)arrived, (float)clock()];
        Client.SendObjectMessage(new DataObject().PutFloatArray(Room.SyncKey, reply), GameRoom, [sender]);
        SyncReplies++;
    }

    private void OnPrivateMessage(string text, GameUser sender)
    {
        var received = new ReceivedText(sender, text, clock());
        texts.Add(received);
        Output?.Invoke("text from " + sender.Name + ": " + text);
        TextReceived?.Invoke(received);
    }
}
