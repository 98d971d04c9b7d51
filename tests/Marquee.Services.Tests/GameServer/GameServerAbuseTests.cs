/*
 * Puts a real game server on a loopback port under floods, stalled readers, connection hoarding
 * and oversized frames, and checks who is closed, for what reason, and who stays. Each test first
 * calls Start with the limits it needs, then opens RawPeer connections through Host, Phone or
 * Peer. Host logs in with the shared credential and creates a room, while phones log in without
 * one and join by code. Every peer goes into the peers list, so DisposeAsync can close the clients
 * before the server. The servers' answers are read from what each peer has recorded.
 */
using System.Net.Sockets;
using Marquee.GameProtocol;
using Marquee.Services.GameServer;

namespace Marquee.Services.Tests.GameServer;

/// <summary>Order, limits and memory under hostile clients; each test starts its own bounded server.</summary>
public sealed class GameServerAbuseTests : IAsyncDisposable
{
    private const string Credential = "abuse-test-host-credential";
    private readonly List<RawPeer> peers = [];
    /// <summary>
    /// Stays null until Start runs, which is why DisposeAsync checks it: a test can fail before
    /// that.
    /// </summary>
    private GameServerHost server = null!;

    public async ValueTask DisposeAsync()
    {
        foreach (RawPeer p in peers)
        {
            p.Dispose();
        }
        if (server != null)
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Consecutive_broadcasts_reach_every_member_of_a_large_room_in_the_order_sent()
    {
        await Start(new GameServerOptions());
        (RawPeer host, RoomInfo room) = Host("1234");
        RawPeer[] phones = [.. Enumerable.Range(0, 120).Select(_ => Phone("1234"))];
        // All 200 messages go out in one write, so the server gets them back to back and has many
        // broadcasts to 120 receivers in progress together.
        var burst = new List<byte>();
        for (int i = 0; i < 200; i++)
        {
            burst.AddRange(Frames.ObjectMessage(room.Id, null, new DataObject().PutInt("seq", i)));
        }

        host.Send([.. burst]);

        foreach (RawPeer p in phones)
        {
            p.WaitFor<ObjectMessageEvent>(m => m.Message.GetInt("seq") == 199);
            // Comparing with the full range 0 to 199 catches a swapped, lost or doubled message;
            // waiting for number 199 alone would not.
            Assert.Equal(Enumerable.Range(0, 200), p.Snapshot().OfType<ObjectMessageEvent>().Select(m => m.Message.GetInt("seq")));
        }
    }

    /// <summary>
    /// Both rows send the same 2000 pings under a limit of 100 per second with a burst of 200. The
    /// phone is far over that and must be closed, while the credentialed host must get an answer to
    /// each ping.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task Only_the_authenticated_host_has_the_host_rate(bool host, bool closedAsFlood)
    {
        await Start(new GameServerOptions { MessagesPerSecond = 100, MessageBurst = 200 });
        RawPeer peer = host ? Peer().Login("Host1234", Credential) : Peer().Login();
        // A room of its own does not make a phone a host.
        peer.CreateRoom(host ? "1234" : "9999");
        byte[] ping = Frames.Ping(1);
        try
        {
            peer.Send([.. Enumerable.Range(0, 2000).SelectMany(_ => ping)]);
        }
        catch (SocketException)
        {
        }

        if (closedAsFlood)
        {
            peer.WaitClosed();
            Assert.Equal(DisconnectReason.Flood, peer.Reason);
        }
        else
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (peer.Snapshot().OfType<PongMessage>().Count() < 2000)
            {
                Assert.True(watch.ElapsedMilliseconds < 5000, peer.Snapshot().OfType<PongMessage>().Count() + " pongs; closed " + peer.Closed + " " + peer.Reason);
                Thread.Sleep(5);
            }
            Assert.False(peer.Closed);
        }
    }

    [Fact]
    public async Task Phones_within_their_limits_cannot_make_a_stalled_host_a_slow_reader()
    {
        await Start(new GameServerOptions { MaxPendingSendBytes = 2 * 1024 * 1024 });
        // Reading is off and the receive buffer is small, so little data fits on the client side
        // and the backlog builds up in the server.
        var host = new RawPeer(server.Port, read: false, receiveBufferBytes: 4096);
        peers.Add(host);
        host.Send([.. Frames.Login("Marquee", "Host1234", Credential), .. Frames.CreateRoom(new CreateRoomRequest("1234", 100, 0, RoomFlags.None, true, new DataObject()))]);
        RawPeer[] phones = [.. Enumerable.Range(0, 20).Select(_ => JoinWhenThere("1234"))];
        // The host is not reading, so its own id is taken from the room description that a phone
        // received.
        int hostId = phones[0].Snapshot().OfType<RoomJoinedMessage>().Single().Room.OwnerId;
        // Slightly under 16 KB per message. The 3000 messages come to about 49 million characters,
        // far more than the 2 MB allowed to wait for one connection, yet the host must not be
        // closed for it.
        string text = new('x', 16 * 1024 - 16);

        // 20 phones x 150 private messages of 16 KB within one second while the host reads nothing.
        for (int round = 0; round < 150; round++)
        {
            foreach (RawPeer p in phones)
            {
                p.Send(Frames.PrivateMessage(hostId, text));
            }
        }
        await Task.Delay(300);
        host.StartReading();

        host.WaitFor<PrivateMessageEvent>();
        await Task.Delay(200);
        Assert.False(host.Closed);
        Assert.Null(host.Reason);
        Assert.All(phones, p => Assert.False(p.Closed));
    }

    [Fact]
    public async Task A_slow_reader_is_told_why_before_it_is_closed()
    {
        // The broadcasts below carry 400 x 8000 = 3.2 million bytes, against 64 KB allowed to
        // wait, so the stalled reader is sure to pass the limit.
        await Start(new GameServerOptions { MaxPendingSendBytes = 64 * 1024 });
        (RawPeer host, RoomInfo room) = Host("1234");
        var slow = new RawPeer(server.Port, read: false, receiveBufferBytes: 4096);
        peers.Add(slow);
        slow.Send([.. Frames.Login("Marquee", ""), .. Frames.JoinRoom("1234", false)]);
        // Waits until the slow peer is really in the room; broadcasts sent earlier would not be
        // queued for it.
        host.WaitFor<UserEnterMessage>();
        DataObject big = new DataObject().PutByteArray("blob", new byte[8000]);
        for (int i = 0; i < 400; i++)
        {
            host.Send(Frames.ObjectMessage(room.Id, null, big));
        }
        // Slow, not dead: it reads again within the grace the server gives it.
        await Task.Delay(500);
        // The reason can be seen only if the client reads again, because it arrives behind the
        // data already queued.
        slow.StartReading();

        slow.WaitClosed();
        Assert.Equal(DisconnectReason.SlowReader, slow.Reason);
        Assert.False(host.Closed);
    }

    [Fact]
    public async Task One_address_cannot_hold_all_connections_or_test_rooms_and_hosts_keep_theirs()
    {
        // The three owners, the host and the phone use up the 5 connections, so the extra one is
        // the sixth. Two test rooms are allowed: the third owner is refused, but the credentialed
        // host still gets its room.
        await Start(new GameServerOptions { MaxConnectionsPerAddress = 5, MaxTestRoomsPerAddress = 2 });
        RawPeer[] owners = [Peer().Login(), Peer().Login(), Peer().Login()];
        owners[0].CreateRoom("A");
        owners[1].CreateRoom("B");
        owners[2].Send(Frames.CreateRoom(new CreateRoomRequest("C", 10, 0, RoomFlags.None, true, new DataObject())));
        Assert.Equal(GameErrorCode.RoomLimitReached, owners[2].WaitFor<ErrorMessage>().Code);
        (RawPeer host, RoomInfo room) = Host("1234");
        RawPeer phone = Phone("1234");

        var extra = new RawPeer(server.Port, read: false);
        peers.Add(extra);
        extra.StartReading();
        extra.WaitClosed();
        Assert.Equal(DisconnectReason.AddressLimit, extra.Reason);
        Assert.Equal(room.Id, host.Snapshot().OfType<RoomJoinedMessage>().Single().Room.Id);
        Assert.False(phone.Closed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_full_server_keeps_slots_for_hosts(bool asHost)
    {
        // Three phones fill the ordinary places and one more is reserved. The fourth connection is
        // kept or closed according to whether it logs in with the host credential.
        await Start(new GameServerOptions { MaxConnections = 3, HostConnectionReserve = 1 });
        RawPeer[] phones = [Peer().Login(), Peer().Login(), Peer().Login()];
        RawPeer late = Peer();
        late.Send(Frames.Login("Marquee", asHost ? "Host1234" : "", asHost ? Credential : null));

        if (asHost)
        {
            late.WaitFor<LoginOkMessage>();
            Assert.False(late.Closed);
        }
        else
        {
            late.WaitClosed();
            Assert.Equal(DisconnectReason.ServerFull, late.Reason);
        }
        Assert.All(phones, p => Assert.False(p.Closed));
    }

    [Fact]
    public async Task Idle_connections_are_closed_while_hosts_and_pinging_phones_stay()
    {
        // Two separate clocks are tested: 200 ms without a room closes the roomless peer, and 400
        // ms of silence closes the phone that joined but sends nothing.
        await Start(new GameServerOptions { NoRoomTimeout = TimeSpan.FromMilliseconds(200), KeepAliveTimeout = TimeSpan.FromMilliseconds(400) });
        (RawPeer host, _) = Host("1234");
        RawPeer roomless = Peer().Login();
        RawPeer silent = Phone("1234");
        RawPeer alive = Phone("1234");

        // Sixteen pings 50 ms apart last about 800 ms, twice the keep-alive limit, so the pinging
        // phone would be gone if its pings did not count.
        for (int i = 0; i < 16; i++)
        {
            alive.Send(Frames.Ping(i));
            await Task.Delay(50);
        }

        roomless.WaitClosed();
        silent.WaitClosed();
        Assert.Equal((DisconnectReason.Idle, DisconnectReason.Idle), (roomless.Reason, silent.Reason));
        Assert.False(alive.Closed);
        Assert.False(host.Closed);
    }

    [Fact]
    public async Task Connections_reset_right_after_connecting_are_released_at_once()
    {
        await Start(new GameServerOptions { MaxConnectionsPerAddress = 100_000, MaxConnections = 100_000 });
        GC.Collect();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < 1500; i++)
        {
            // A linger time of zero makes Dispose reset the connection instead of closing it in
            // the normal way.
            using var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { LingerState = new LingerOption(true, 0) };
            s.Connect("127.0.0.1", server.Port);
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (server.ConnectionCount > 0)
        {
            // The 5 second bound lies below the 10 second login time-out, so connections that were
            // only released by that time-out would fail the test.
            Assert.True(watch.ElapsedMilliseconds < 5000, server.ConnectionCount + " connections still held (the login time-out is 10 s)");
            await Task.Delay(10);
        }
        long after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(after - before < 32 * 1024 * 1024, "memory grew by " + ((after - before) >> 20) + " MiB");
    }

    [Fact]
    public async Task Every_frame_the_server_sends_fits_the_limit_it_announces()
    {
        const int limit = 4096;
        await Start(new GameServerOptions { MaxFrameBytes = limit });
        (RawPeer host, RoomInfo room) = Host("1234");
        RawPeer phone = Phone("1234");
        byte[] fits = Frames.ObjectMessage(room.Id, null, ObjectOfSize(limit - 9));
        // This frame is exactly 4096 bytes without its 4-byte length prefix, so it is allowed in,
        // but the event sent on to the room needs a few bytes more and would pass the limit. The
        // sender must get an error and the room must get nothing.
        byte[] tooBig = Frames.ObjectMessage(room.Id, null, ObjectOfSize(limit - 6));
        Assert.Equal(limit, tooBig.Length - 4);

        host.Send(tooBig);
        host.Send(fits);
        Assert.Equal(GameErrorCode.BadRequest, host.WaitFor<ErrorMessage>().Code);
        phone.WaitFor<ObjectMessageEvent>();
        host.Send(Frames.SetRoomVariables(room.Id, new DataObject().PutByteArray("a", new byte[2000]).PutByteArray("b", new byte[2000])));
        // Counts the errors because all of them carry the same code, and the earlier one must not
        // be taken for the answer to this request.
        host.WaitFor<ErrorMessage>(_ => host.Snapshot().OfType<ErrorMessage>().Count() == 2);
        host.Send(Frames.PrivateMessage(phone.UserId, new string('y', limit - 12)));
        phone.Send(Frames.PrivateMessage(host.UserId, new string('z', limit - 12)));
        host.WaitFor<ErrorMessage>(_ => host.Snapshot().OfType<ErrorMessage>().Count() == 3);
        phone.WaitFor<ErrorMessage>();

        Assert.All(host.Snapshot().OfType<ErrorMessage>(), e => Assert.Equal(GameErrorCode.BadRequest, e.Code));
        Assert.Single(phone.Snapshot().OfType<ObjectMessageEvent>());
        Assert.Empty(phone.Snapshot().OfType<PrivateMessageEvent>());
        // The lower bound of 4088 proves that the largest permitted broadcast really came close to
        // the limit, so the upper bound is tested in earnest.
        Assert.InRange(phone.LargestFrame, limit - 8, limit);
        Assert.InRange(host.LargestFrame, 1, limit);
    }

    [Fact]
    public async Task A_large_room_is_joined_in_pages_that_each_fit_the_limit()
    {
        const int limit = 1024;
        await Start(new GameServerOptions { MaxFrameBytes = limit });
        (RawPeer host, _) = Host("1234");
        // Forty names of 26 characters make 1040 characters, which alone is more than one
        // 1024-byte frame can hold, so paging is forced.
        RawPeer[] members = [.. Enumerable.Range(0, 40).Select(i => NamedPhone("1234", "Player with a long name " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)))];

        RawPeer late = Phone("1234");

        RoomJoinedMessage joined = late.Snapshot().OfType<RoomJoinedMessage>().Single();
        Assert.True(joined.UsersToFollow > 0);
        late.WaitFor<RoomUsersMessage>(_ => late.Snapshot().OfType<RoomUsersMessage>().Sum(p => p.Users.Count) == joined.UsersToFollow);
        // The first message and the pages that follow are joined into one list of 42 ids: 40
        // members, the host and the late phone itself. Comparing sorted lists catches anyone
        // missing or listed twice.
        int[] users = [.. joined.Room.Users.Concat(late.Snapshot().OfType<RoomUsersMessage>().SelectMany(p => p.Users)).Select(u => u.Id)];
        Assert.Equal(members.Select(m => m.UserId).Append(host.UserId).Append(late.UserId).Order(), users.Order());
        Assert.InRange(late.LargestFrame, 1, limit);
    }

    private static DataObject ObjectOfSize(int encodedBytes)
    {
        // One byte-array entry: count(1) + key "b"(2) + type(1) + varuint length + bytes.
        int payload = encodedBytes - 4;
        // The array length is itself stored in 1 to 3 bytes, so it must be taken off too. For 4087
        // the payload is 4083, the length takes 2 bytes and the array gets 4081: 4 + 2 + 4081 =
        // 4087. The assert below checks this against the real encoder.
        int lengthBytes = payload - 1 < 128 ? 1 : payload - 2 < 16384 ? 2 : 3;
        var o = new DataObject().PutByteArray("b", new byte[payload - lengthBytes]);
        var w = new PacketWriter();
        DataCodec.WriteObject(w, o);
        Assert.Equal(encodedBytes, w.Length);
        return o;
    }

    private async Task Start(GameServerOptions options)
    {
        // Port 0 lets the system pick a free port, and it replaces whatever port the given options
        // hold, so tests do not collide; peers read the real one from server.Port.
        server = new GameServerHost(options with { Port = 0, HostCredentials = [HostCredential.For("test cinema", Credential)] });
        await server.StartAsync();
    }

    private (RawPeer Host, RoomInfo Room) Host(string code)
    {
        RawPeer host = Peer().Login("Host" + code, Credential);
        return (host, host.CreateRoom(code));
    }

    private RawPeer Phone(string code)
    {
        RawPeer phone = Peer().Login();
        phone.Join(code);
        return phone;
    }

    private RawPeer NamedPhone(string code, string name)
    {
        RawPeer phone = Peer().Login(name);
        phone.Join(code);
        return phone;
    }

    /// <summary>Joins once the room exists (its host may still be on the way).</summary>
    private RawPeer JoinWhenThere(string code)
    {
        // Serves the stalled host, whose room creation cannot be awaited because it reads nothing.
        // A refused try leaves its connection in peers and starts over with a new login, for at
        // most 5 seconds.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            RawPeer phone = Peer().Login();
            phone.Send(Frames.JoinRoom(code, false));
            ServerMessage answer = phone.WaitFor<ServerMessage>(m => m is RoomJoinedMessage or RoomJoinErrorMessage);
            if (answer is RoomJoinedMessage)
            {
                return phone;
            }
            Assert.True(watch.ElapsedMilliseconds < 5000, "room " + code + " never appeared");
            Thread.Sleep(20);
        }
    }

    private RawPeer Peer()
    {
        var p = new RawPeer(server.Port);
        // Registering the peer here makes DisposeAsync close it even when the test fails halfway;
        // peers built directly must be added by hand.
        peers.Add(p);
        return p;
    }
}
