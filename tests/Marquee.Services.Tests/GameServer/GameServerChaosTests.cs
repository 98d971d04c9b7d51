/*
 * Runs two load tests against a real server on a local socket, each ending with checks on numbered
 * messages. In the first, a tenth of the phones are reset halfway and rejoin while all phones
 * number their messages to the host and the host numbers its broadcasts; gaps, repeats or swaps in
 * what the survivors sent or got fail the test. In the second, one client sends mutated frames
 * while a host and a phone keep exchanging. Connections come from Peer, which needs the server
 * started and records them in the shared list that DisposeAsync empties onto the socket layer
 * before stopping the server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Marquee.GameProtocol;
using Marquee.Services.GameServer;

namespace Marquee.Services.Tests.GameServer;

/// <summary>
/// A live room under churn and under garbage, CI-sized. The full sizes run from bench/ (chaos-and-fuzz.sh)
/// through the same tests with MARQUEE_CHAOS_PHONES, MARQUEE_CHAOS_SECONDS and MARQUEE_FUZZ_FRAMES.
/// </summary>
public sealed class GameServerChaosTests : IAsyncLifetime
{
    private const string Credential = "chaos-test-host-credential";
    private readonly List<RawPeer> peers = [];
    /// <summary>
    /// Port 0 lets the system pick a free port, so Peer must read server.Port after StartAsync has
    /// finished.
    /// </summary>
    private readonly GameServerHost server = new(new GameServerOptions { Port = 0, HostCredentials = [HostCredential.For("test cinema", Credential)] });

    public Task InitializeAsync() => server.StartAsync();

    public async Task DisposeAsync()
    {
        lock (peers)
        {
            foreach (RawPeer p in peers)
            {
                p.Dispose();
            }
        }
        await server.DisposeAsync();
    }

    [Fact]
    public void Phones_killed_and_rejoining_mid_game_cost_the_others_nothing_and_order_holds_per_sender()
    {
        // Sizes come from the environment when set; otherwise 100 phones run for 2 seconds, about
        // 60 ticks.
        int phones = Setting("MARQUEE_CHAOS_PHONES", 100);
        double seconds = Setting("MARQUEE_CHAOS_SECONDS", 2);
        RawPeer host = Peer().Login("Host1234", Credential);
        RoomInfo room = host.CreateRoom("1234");
        var slots = new RawPeer[phones];
        for (int i = 0; i < phones; i++)
        {
            slots[i] = Peer().Login();
            slots[i].Join("1234");
        }
        // Indices ending in 3 are the ones killed. With 100 phones that is 3, 13 up to 93: ten
        // killed and ninety survivors.
        int[] survivors = [.. Enumerable.Range(0, phones).Where(i => i % 10 != 3)];
        var killed = new HashSet<int>(Enumerable.Range(0, phones).Where(i => i % 10 == 3));
        // Taken before the churn, because slots[i] and its UserId are replaced for the killed
        // phones.
        var firstId = slots.Select(s => s.UserId).ToArray();

        var watch = Stopwatch.StartNew();
        // A thirtieth of a second in Stopwatch units. The sleep at the end of each pass aims at
        // (tick + 1) * period from the start, not from now, so a late pass shortens the next sleep
        // instead of shifting the schedule; a pass that is already overdue sleeps 0.
        long period = Stopwatch.Frequency / 30;
        int hostSeq = 0;
        bool churned = false;
        int ticks = 0;
        for (int tick = 0; watch.Elapsed.TotalSeconds < seconds; tick++, ticks++)
        {
            if (!churned && watch.Elapsed.TotalSeconds >= seconds / 2)
            {
                // Mid-window: a tenth of the phones die with a reset and come back on new connections.
                churned = true;
                foreach (int i in killed)
                {
                    // Lingering with a zero timeout makes Close send a TCP reset instead of the
                    // normal goodbye, as when a device vanishes.
                    slots[i].Socket.LingerState = new LingerOption(true, 0);
                    slots[i].Socket.Close();
                    slots[i] = Peer().Login();
                    slots[i].Join("1234");
                }
            }
            for (int i = 0; i < phones; i++)
            {
                // Addressed to the host alone, so phones do not see each other's numbers. The
                // number is the tick, which lets a survivor's full sequence be predicted as 0 to
                // ticks - 1.
                slots[i].Send(Frames.ObjectMessage(room.Id, [host.UserId], new DataObject().PutInt("phone", i).PutInt("seq", tick)));
            }
            // Ticks 0, 3, 6 and so on: ten host broadcasts a second, against thirty messages from
            // each phone.
            if (tick % 3 == 0)
            {
                host.Send(Frames.ObjectMessage(room.Id, null, new DataObject().PutInt("seq", hostSeq++)));
            }
            // The next 30 Hz slot.
            Thread.Sleep(TimeSpan.FromTicks(Math.Max(0, (tick + 1) * period * TimeSpan.TicksPerSecond / Stopwatch.Frequency - watch.Elapsed.Ticks)));
        }
        // Acts as the end marker. hostSeq is not raised afterwards, so a survivor holding this
        // number should have received hostSeq + 1 broadcasts, 0 to hostSeq.
        host.Send(Frames.ObjectMessage(room.Id, null, new DataObject().PutInt("seq", hostSeq)));
        foreach (int i in survivors)
        {
            slots[i].WaitFor<ObjectMessageEvent>(m => m.Message.GetInt("seq") == hostSeq);
        }
        // The pong answers the host's own connection and says nothing of phone messages still on
        // their way, hence the further pause before the snapshot is taken.
        host.Send(Frames.Ping(7));
        host.WaitFor<PongMessage>(p => p.Token == 7);
        Thread.Sleep(100);

        ObjectMessageEvent[] atHost = [.. host.Snapshot().OfType<ObjectMessageEvent>()];
        foreach (int i in survivors)
        {
            // Comparing with the whole range catches loss, repeats and swaps at once: after 60
            // ticks it must read 0 to 59.
            int[] fromPhone = [.. atHost.Where(m => m.SenderId == firstId[i]).Select(m => m.Message.GetInt("seq"))];
            Assert.Equal(Enumerable.Range(0, ticks), fromPhone);
            int[] atPhone = [.. slots[i].Snapshot().OfType<ObjectMessageEvent>().Select(m => m.Message.GetInt("seq"))];
            Assert.Equal(Enumerable.Range(0, hostSeq + 1), atPhone);
        }
        foreach (int i in killed)
        {
            // A rejoined phone starts at whatever tick it came back on, so its first number is
            // unknown and only a strictly rising order is required. Sorting and removing repeats
            // must change nothing: 30, 31, 31 would become 30, 31 and fail.
            int[] afterRejoin = [.. atHost.Where(m => m.SenderId == slots[i].UserId).Select(m => m.Message.GetInt("seq"))];
            Assert.NotEmpty(afterRejoin);
            Assert.Equal(afterRejoin.Order().Distinct(), afterRejoin);
        }
        Assert.False(host.Closed);
    }

    [Fact]
    public void Fuzzed_frames_from_one_client_never_disturb_a_host_and_phone_exchanging_throughout()
    {
        int frames = Setting("MARQUEE_FUZZ_FRAMES", 3000);
        RawPeer host = Peer().Login("Host1234", Credential);
        RoomInfo room = host.CreateRoom("1234");
        RawPeer phone = Peer().Login();
        phone.Join("1234");
        // The fixed seed repeats the same draws on each run, so a failing series of mutations can
        // be sent again.
        var random = new Random(1234);
        // Valid requests carrying the real room and user ids, so that a light mutation can still
        // reach the handling of this very room.
        byte[][] seeds =
        [
            Frames.Login("Marquee", "Fuzz"), Frames.JoinRoom("1234", false, "1234.1.x"), Frames.CreateRoom(new CreateRoomRequest("F", 5, 1, RoomFlags.Resizing, true, new DataObject().PutInt("HostId", 1))),
            Frames.ObjectMessage(room.Id, [host.UserId], new DataObject().PutUtfString("k", "v").PutIntArray("a", [1, 2])),
            Frames.ObjectMessage(room.Id, null, new DataObject().PutDataObject("o", new DataObject().PutDouble("d", 1))),
            Frames.PrivateMessage(host.UserId, "goto Lobby"), Frames.SetRoomVariables(room.Id, new DataObject().PutNull("x")),
            Frames.ChangeRoomCapacity(room.Id, 3, 3), Frames.KickUser(phone.UserId), Frames.LeaveRoom(room.Id), Frames.Ping(5),
        ];

        RawPeer fuzzer = FreshFuzzer(null);
        int exchanged = 0;
        var clock = Stopwatch.StartNew();
        for (int sent = 0; sent < frames; sent++)
        {
            if (fuzzer.Closed)
            {
                fuzzer = FreshFuzzer(fuzzer);
            }
            byte[] frame = Mutate(seeds[random.Next(seeds.Length)], random);
            try
            {
                fuzzer.Send(frame);
            }
            catch (SocketException)
            {
                fuzzer = FreshFuzzer(fuzzer);
            }
            // Host and phone keep exchanging at a phone's pace (50 a second) whatever the fuzzing speed.
            if (clock.ElapsedMilliseconds >= 20L * exchanged)
            {
                // Pair n is due 20 * n ms after the start and a pass sends at most one: with
                // exchanged at 3, the next goes out from 60 ms on.
                phone.Send(Frames.ObjectMessage(room.Id, [host.UserId], new DataObject().PutInt("seq", exchanged)));
                host.Send(Frames.ObjectMessage(room.Id, [phone.UserId], new DataObject().PutInt("seq", exchanged)));
                exchanged++;
            }
        }

        // The first pass always sends pair 0, and Setting never yields zero frames, so exchanged -
        // 1 is at least 0. A missing key reads as 0, hence the ContainsKey test before the number
        // is compared.
        host.WaitFor<ObjectMessageEvent>(m => m.SenderId == phone.UserId && m.Message.ContainsKey("seq") && m.Message.GetInt("seq") == exchanged - 1);
        phone.WaitFor<ObjectMessageEvent>(m => m.SenderId == host.UserId && m.Message.ContainsKey("seq") && m.Message.GetInt("seq") == exchanged - 1);
        Assert.Equal(Enumerable.Range(0, exchanged), host.Snapshot().OfType<ObjectMessageEvent>().Where(m => m.SenderId == phone.UserId && m.Message.ContainsKey("seq")).Select(m => m.Message.GetInt("seq")));
        Assert.Equal(Enumerable.Range(0, exchanged), phone.Snapshot().OfType<ObjectMessageEvent>().Where(m => m.SenderId == host.UserId && m.Message.ContainsKey("seq")).Select(m => m.Message.GetInt("seq")));
        Assert.False(host.Closed);
        Assert.False(phone.Closed);
        // A newcomer can still log in and join, and is told the same owner as before the fuzzing.
        Assert.Equal(room.OwnerId, Peer().Login().Join("1234").OwnerId);
    }

    /// <summary>A fresh fuzzing connection (logged in, so requests past login are reached) in place of the closed one.</summary>
    private RawPeer FreshFuzzer(RawPeer? closed)
    {
        if (closed != null)
        {
            // One fuzzing connection at a time, as one client would: the old one is gone first.
            closed.Dispose();
            // Taken off the list as it is already disposed; otherwise a long run would pile up
            // dead peers.
            lock (peers)
            {
                peers.Remove(closed);
            }
        }
        var watch = Stopwatch.StartNew();
        // Connecting or sending may fail for a moment, so socket errors are retried every 10 ms
        // for 5 seconds; after that the filter no longer matches and the error fails the test. The
        // login is sent without waiting for its answer.
        while (true)
        {
            try
            {
                RawPeer p = Peer();
                p.Send(Frames.Login("Marquee", ""));
                return p;
            }
            catch (SocketException) when (watch.ElapsedMilliseconds < 5000)
            {
                Thread.Sleep(10);
            }
        }
    }

    /// <summary>A seed frame with a few bytes changed, cut short, or extended; the length prefix stays plausible.</summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        // Four equally likely changes, all behind the length header. The byte right after the
        // header is the message type.
        switch (random.Next(4))
        {
            case 0:
                // One to three writes, as the upper bound of Next is exclusive; two may hit the
                // same byte.
                for (int n = random.Next(1, 4); n > 0; n--)
                {
                    int at = random.Next(FrameDecoder.HeaderBytes, bytes.Count);
                    bytes[at] = (byte)random.Next(256);
                }
                break;
            case 1:
                // Drops one byte somewhere after the type, so a seed needs at least two bytes past
                // its header.
                bytes.RemoveRange(random.Next(FrameDecoder.HeaderBytes + 1, bytes.Count), 1);
                break;
            case 2:
                bytes.AddRange(Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256)));
                break;
            default:
                bytes[FrameDecoder.HeaderBytes] = (byte)random.Next(256);
                break;
        }
        // The prefix is written again to match the new length. With the old one, a shortened frame
        // would leave the decoder waiting and swallow the start of the next frame.
        byte[] frame = [.. bytes];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(frame, frame.Length - FrameDecoder.HeaderBytes);
        return frame;
    }

    /// <summary>
    /// Unset, unreadable, zero and negative values all give the fallback; so does "2.5", since only
    /// whole numbers parse.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>
    /// Connects and returns once the server's greeting has arrived, then registers the peer for
    /// DisposeAsync.
    /// </summary>
    private RawPeer Peer()
    {
        var p = new RawPeer(server.Port);
        lock (peers)
        {
            peers.Add(p);
        }
        return p;
    }
}
