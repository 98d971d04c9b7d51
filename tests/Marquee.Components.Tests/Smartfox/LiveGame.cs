/*
 * Runs a phone engine and a real game server in one process, so tests can drive the connection
 * component over loopback. StartAsync starts the server first, and the constructor then resets
 * static state, loads the scene and records logs, events and messages in lists. Step moves the
 * phone and the host forward, and the waiting helpers repeat it while the network does its work.
 * Connect, ConnectAndLogin and Join build on one another, in that order. The component's state,
 * the device overrides and the settings source are static, so only one instance may be in use at a
 * time.
 */
using System.Diagnostics;
using Marquee.CinemaHost;
using Marquee.Components.Net;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Services.GameServer;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Smartfox;

/// <summary>
/// A phone in the headless engine (main scene with the connection component) and the real game server on
/// loopback, with an optional scripted host. Frames are stepped by hand; the network is real.
/// </summary>
internal sealed class LiveGame : IAsyncDisposable
{
    public const string Zone = "Marquee";
    public const float Frame = 1f / 60f;

    private readonly string settingsDir = Path.Combine(Path.GetTempPath(), "mq-sfs-" + Guid.NewGuid().ToString("N"));
    private readonly Action<LogLevel, string> sink;
    /// <summary>
    /// Peers made by LoggedInPeer, kept so that DisposeAsync can release them.
    /// </summary>
    private readonly List<IDisposable> extras = [];

    private LiveGame(GameServerHost server)
    {
        Server = server;
        // Clears what an earlier test left in the static client before the scene creates a new
        // component.
        SmartfoxClient.ResetStatics();
        DeviceInfo.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        Directory.CreateDirectory(settingsDir);
        Settings = new SettingsStore(Path.Combine(settingsDir, "settings.json"));
        Tivora.MobileComponents.Util.Settings = () => Settings;
        Log.WriteToConsole = false;
        sink = (level, text) =>
        {
            // Logged takes the same lock, so a line logged on another thread cannot change the
            // list while it is being searched.
            lock (Logs)
            {
                Logs.Add((level, text));
            }
        };
        Log.AddSink(sink);
        Engine = new Engine(Clock);
        Engine.Scenes.RegisterSource("Main", _ => Sfs = new SceneObject("Smartfox").AddComponent<SmartfoxClient>());
        // Loading runs the factory above, which assigns Sfs; the listeners below need it to be
        // set.
        SceneManager.LoadScene("Main");
        Sfs.OnPoorConnection.AddListener(() => Mark("poor"));
        Sfs.OnConnectionResumed.AddListener(() => Mark("resumed"));
        Sfs.OnDisconnected.AddListener(() => Events.Add("disconnected"));
        Sfs.OnUserLeftRoom.AddListener((u, r) => Events.Add("left " + u.Name));
        Sfs.OnObjectMessage.AddListener((m, u) => Objects.Add((m, u)));
        Sfs.OnPrivateMessage.AddListener((m, u) => Privates.Add((m, u)));
    }

    public GameServerHost Server { get; }

    public int Port => Server.Port;

    public ManualClock Clock { get; } = new();

    public Engine Engine { get; }

    public SmartfoxClient Sfs { get; private set; } = null!;

    public SettingsStore Settings { get; }

    public ScriptedHost? Host { get; private set; }

    public List<(LogLevel Level, string Text)> Logs { get; } = [];

    public List<string> Events { get; } = [];

    /// <summary>Poor and resumed events with the real time they were raised at.</summary>
    public List<(string Kind, double Time)> Timeline { get; } = [];

    public List<(Marquee.GameProtocol.DataObject Message, GameUser Sender)> Objects { get; } = [];

    public List<(string Text, GameUser Sender)> Privates { get; } = [];

    /// <summary>
    /// Only the poor and resumed events come through here, so Timeline lacks the "disconnected" and
    /// "left" entries that Events holds.
    /// </summary>
    private void Mark(string kind)
    {
        Events.Add(kind);
        Timeline.Add((kind, Engine.RealTime));
    }

    public static async Task<LiveGame> StartAsync()
    {
        var server = new GameServerHost(Net.TestHostCredential.ServerOptions());
        await server.StartAsync();
        return new LiveGame(server);
    }

    public bool Logged(LogLevel level, string text)
    {
        lock (Logs)
        {
            return Logs.Any(l => l.Level == level && l.Text == text);
        }
    }

    /// <summary>Starts the scripted host on the server and waits until its room exists.</summary>
    public ScriptedHost StartHost(string code = "1234", HostRoomOptions? room = null)
    {
        // Host is assigned before the wait because Step ticks it through this property. A later
        // call replaces it, and from then on only the newer host is ticked.
        Host = new ScriptedHost(code, room) { HostCredential = Net.TestHostCredential.Secret };
        Host.Start("127.0.0.1", Port, Zone);
        // Stopping on Failed as well lets the assertion show the host's own error instead of a
        // timeout.
        Until(() => Host.IsReady || Host.State == HostState.Failed);
        Assert.True(Host.IsReady, Host.Error);
        return Host;
    }

    /// <summary>Another raw client of the server (a host without "HostId", a second phone), pumped with every frame.</summary>
    public GameServerClient LoggedInPeer(string name, Action<GameServerClient>? wire = null)
    {
        var peer = new GameServerClient();
        extras.Add(peer);
        // Handlers are attached before Connect, so they see the peer's events from the first one
        // on.
        wire?.Invoke(peer);
        bool connected = false;
        GameUser? me = null;
        peer.Connection += ok => connected = ok;
        peer.LoggedIn += u => me = u;
        peer.Connect("127.0.0.1", Port, Zone);
        // The peer is pumped only by calls it is passed to. After this method returns, tests must
        // hand it to Step, Until or For themselves.
        Until(() => connected, peer);
        peer.Login(name);
        Until(() => me != null, peer);
        return peer;
    }

    /// <summary>One engine frame, then one host tick.</summary>
    public void Step(params GameServerClient[] peers)
    {
        // Adds 1/60 s of engine time however little real time has passed, so engine time can run
        // well ahead of the wall clock inside the waiting loops.
        Engine.Step(Frame);
        Host?.Tick();
        foreach (GameServerClient p in peers)
        {
            p.ProcessEvents();
        }
    }

    /// <summary>Steps frames until the condition holds; fails after 5 s of real time.</summary>
    public void Until(Func<bool> condition, params GameServerClient[] peers)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested first, so one that already holds costs no frame.
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < 5000, "condition not reached in time");
            Thread.Sleep(1);
            Step(peers);
        }
    }

    /// <summary>Steps frames for a while of real time, for checks that something does not happen.</summary>
    public void For(int milliseconds, params GameServerClient[] peers)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Thread.Sleep(2);
            Step(peers);
        }
    }

    /// <summary>Host ticks only (no phone frames), until the condition holds.</summary>
    public void HostUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            // Phone frames stand still here, so the component cannot send another batch during the
            // wait. Host must have been started.
            Assert.True(watch.ElapsedMilliseconds < 5000, "condition not reached in time");
            Thread.Sleep(1);
            Host!.Tick();
        }
    }

    public void Connect()
    {
        // Null means no answer yet, so a refused connection fails the assertion below at once and
        // not after 5 s.
        bool? ok = null;
        SmartfoxClient.Connect("127.0.0.1", Zone, success => ok = success, Port);
        Until(() => ok.HasValue);
        Assert.True(ok);
    }

    public void ConnectAndLogin()
    {
        Connect();
        bool done = false;
        // A successful login reports null, so the start value must be something else, and done
        // tells that the callback ran.
        string? error = "none yet";
        SmartfoxClient.Login("", e =>
        {
            error = e;
            done = true;
        });
        Until(() => done);
        Assert.Null(error);
    }

    /// <summary>Connect, login and join the room; returns the joined room.</summary>
    public GameRoom Join(string code = "1234", bool asSpectator = false)
    {
        // The room must already exist on the server, for example through StartHost; a null room in
        // the answer fails the test.
        ConnectAndLogin();
        GameRoom? joined = null;
        bool done = false;
        SmartfoxClient.JoinRoom(code, asSpectator, (room, full) =>
        {
            joined = room;
            done = true;
        });
        Until(() => done);
        Assert.NotNull(joined);
        return joined!;
    }

    public async ValueTask DisposeAsync()
    {
        // The phone's client and the host go before the server they talk to, and the static
        // settings are put back for the tests that follow.
        SmartfoxClient.ResetStatics();
        Host?.Dispose();
        foreach (IDisposable d in extras)
        {
            d.Dispose();
        }

        await Server.DisposeAsync();
        Log.RemoveSink(sink);
        DeviceInfo.ResetOverrides();
        Tivora.MobileComponents.Util.Settings = () => SettingsStore.Default;
        try
        {
            Directory.Delete(settingsDir, true);
        }
        catch (IOException)
        {
        }
    }
}
