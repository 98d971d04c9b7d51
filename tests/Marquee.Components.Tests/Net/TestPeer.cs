/*
 * Wraps a real game client for tests and turns its events into state that a test can assert on.
 * The constructor subscribes handlers that keep the latest value or append to a list, and these
 * run while a pump method calls ProcessEvents on the test's own thread. LoggedIn builds a peer,
 * connects it over loopback and logs in, pumping between the steps. A scenario with several
 * clients should pass them to the same pump call, because a peer left out records nothing in the
 * meantime.
 */
using System.Diagnostics;
using Marquee.Components.Net;
using Marquee.GameProtocol;

namespace Marquee.Components.Tests.Net;

/// <summary>A real client that records every event it is given during <see cref="GameServerClient.ProcessEvents"/>.</summary>
internal sealed class TestPeer : IDisposable
{
    public TestPeer()
    {
        Client.LogLevel = GameClientLogLevel.Warning;
        Client.Connection += ok => Connected = ok;
        Client.ConnectionLost += reason => LostReason = reason;
        Client.LoggedIn += u => Me = u;
        // Login, join and creation errors share one list, so the kind is stored beside the code to
        // tell them apart; the message text is dropped.
        Client.LoginError += (msg, code) => Errors.Add(("login", code));
        Client.RoomJoin += r => Room = r;
        Client.RoomJoinError += (msg, code) => Errors.Add(("join", code));
        Client.RoomCreationError += (msg, code) => Errors.Add(("create", code));
        Client.UserEnterRoom += (u, r) => Entered.Add(u);
        Client.UserExitRoom += (u, r) => Exited.Add(u);
        Client.ObjectMessage += (m, u, r) => Objects.Add((m, u));
        Client.PrivateMessage += (m, u) => Privates.Add((m, u));
        Client.RoomVariablesUpdate += (r, names) => VariableUpdates.Add(names);
        Client.RoomCapacityChange += r => CapacityChanges++;
        Client.PingPong += lag => Lags.Add(lag);
        Client.Log += (level, text) => Warnings.Add(text);
    }

    public GameServerClient Client { get; } = new();
    /// <summary>
    /// Null until the client reports how connecting ended, which tells a failed attempt (false)
    /// from one still pending.
    /// </summary>
    public bool? Connected { get; private set; }
    public string? LostReason { get; private set; }
    public GameUser? Me { get; private set; }
    public GameRoom? Room { get; private set; }
    public List<(string Kind, short Code)> Errors { get; } = [];
    public List<GameUser> Entered { get; } = [];
    public List<GameUser> Exited { get; } = [];
    public List<(DataObject Message, GameUser Sender)> Objects { get; } = [];
    public List<(string Text, GameUser Sender)> Privates { get; } = [];
    public List<IReadOnlyList<string>> VariableUpdates { get; } = [];
    public int CapacityChanges { get; private set; }
    public List<int> Lags { get; } = [];
    public List<string> Warnings { get; } = [];

    /// <summary>Processes events of all peers until the condition holds; fails after a bounded time.</summary>
    public static void PumpUntil(Func<bool> condition, params TestPeer[] peers)
    {
        var sw = Stopwatch.StartNew();
        // The condition is tested before events are processed, so one that already holds returns
        // at once and leaves queued events for the next pump.
        while (!condition())
        {
            Assert.True(sw.ElapsedMilliseconds < 5000, "condition not reached in time");
            Thread.Sleep(1);
            foreach (TestPeer p in peers)
            {
                p.Client.ProcessEvents();
            }
        }
    }

    /// <summary>Processes events of all peers for a short while, for checks that something did not happen.</summary>
    public static void PumpFor(int milliseconds, params TestPeer[] peers)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < milliseconds)
        {
            Thread.Sleep(1);
            foreach (TestPeer p in peers)
            {
                p.Client.ProcessEvents();
            }
        }
    }

    /// <summary>
    /// Returns after either login outcome: a refused login leaves Me null and an entry in Errors,
    /// so a caller that needs success must check. A failed connection fails the test here instead.
    /// </summary>
    public static TestPeer LoggedIn(int port, string name = "", string? hostCredential = null)
    {
        var peer = new TestPeer();
        peer.Client.Connect("127.0.0.1", port, "Marquee");
        PumpUntil(() => peer.Connected.HasValue, peer);
        Assert.True(peer.Connected);
        peer.Client.Login(name, hostCredential);
        PumpUntil(() => peer.Me != null || peer.Errors.Count > 0, peer);
        return peer;
    }

    public void Dispose()
    {
        Client.Disconnect();
        Client.Dispose();
    }
}
