/*
 * Exercises the game client against a real GameServerHost over loopback, covering login, rooms,
 * messages, host rights and the ways a connection ends. The helpers build on each other: Login
 * opens a client, HostRoom logs in a host and creates a room, and Join brings a phone into it.
 * Client events are delivered only while a peer is pumped, so a test sends its requests, pumps the
 * peers involved until the expected events have arrived, and then asserts. Where something must
 * not arrive, it pumps a little longer before checking.
 */
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Services.GameServer;

namespace Marquee.Components.Tests.Net;

/// <summary>
/// xUnit creates a new instance for each test case, so each one has its own server and peer list,
/// and room codes or names cannot clash between tests.
/// </summary>
public sealed class GameServerClientTests : IAsyncLifetime
{
    /// <summary>
    /// The options come from the same helper as the secret that host logins pass, so the two must
    /// stay matched.
    /// </summary>
    private readonly GameServerHost server = new(TestHostCredential.ServerOptions());
    /// <summary>
    /// Holds each client a test opens, including those refused at login, so that DisposeAsync can
    /// release them even when an assertion fails.
    /// </summary>
    private readonly List<TestPeer> peers = [];

    public Task InitializeAsync() => server.StartAsync();

    /// <summary>
    /// Clients go first, then the server they are connected to. Some tests have already stopped the
    /// server by this time, so disposing it must work after StopAsync.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (TestPeer p in peers)
        {
            p.Dispose();
        }
        await server.DisposeAsync();
    }

    [Fact]
    public void Empty_names_get_unique_server_names_and_chosen_names_are_unique()
    {
        TestPeer a = Login();
        TestPeer b = Login();
        TestPeer host = Login("Host1234", TestHostCredential.Secret);
        TestPeer ann = Login("Ann");
        // Differs from Ann only in case and is still refused, so names are compared without regard
        // to case.
        TestPeer clash = Login("ann");
        // Logs in without the host credential. The name is also in use by then, yet the expected
        // error is InvalidName, so the ban on host names is what the client hears about.
        TestPeer posing = Login("host1234");

        Assert.NotEqual(a.Me!.Id, b.Me!.Id);
        Assert.NotEqual(a.Me.Name, b.Me.Name);
        Assert.False(string.IsNullOrEmpty(a.Me.Name));
        Assert.Equal("Host1234", host.Me!.Name);
        Assert.Equal("Ann", ann.Me!.Name);
        Assert.Null(clash.Me);
        Assert.Equal(("login", GameErrorCode.NameTaken), clash.Errors.Single());
        // Host names are the cinema hosts' alone.
        Assert.Null(posing.Me);
        Assert.Equal(("login", GameErrorCode.InvalidName), posing.Errors.Single());
    }

    [Fact]
    public void Phone_joins_room_created_by_host_and_sees_its_variables_and_users()
    {
        (TestPeer host, GameRoom hostRoom) = HostRoom("1234", maxPlayers: 10, maxSpectators: 2);
        TestPeer phone = Join("1234", asSpectator: false);
        // The host's copy of the room changes only when its own events are pumped; without this
        // wait its user count below could still be 1.
        TestPeer.PumpUntil(() => host.Entered.Count == 1, host);

        GameRoom room = phone.Room!;
        Assert.Equal("1234", room.Name);
        // The variables come from HostRoom, one for each value type, and the phone must see them
        // with their types intact.
        Assert.Equal(host.Me!.Id, room.GetVariable("HostId")!.GetIntValue());
        Assert.Equal("quiz", room.GetVariable("GameType")!.GetStringValue());
        Assert.True(room.GetVariable("IsTest")!.GetBoolValue());
        Assert.Equal(DataType.Double, room.GetVariable("Ratio")!.Type);
        Assert.Equal(2, room.MaxSpectators);
        // The list is in order of arrival: the host, who created the room, comes before the phone.
        Assert.Equal(new[] { host.Me.Id, phone.Me!.Id }, room.UserList.Select(u => u.Id));
        Assert.True(room.GetUserById(phone.Me.Id)!.IsPlayer);
        Assert.Equal(phone.Me.Id, host.Entered.Single().Id);
        Assert.Equal(2, hostRoom.UserCount);
        Assert.Same(room, phone.Client.LastJoinedRoom);
    }

    /// <summary>
    /// Players and spectators have separate limits. In the first case the host takes the only
    /// player place, so a player is refused although five spectator places are free; in the second
    /// there are no spectator places, though nine player places are left.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 5)]
    [InlineData(true, 10, 0)]
    public void Join_of_a_full_room_fails_with_code_20(bool asSpectator, int maxPlayers, int maxSpectators)
    {
        HostRoom("5555", maxPlayers, maxSpectators);
        TestPeer phone = Login();
        // Calls the client directly because the Join helper asserts success.
        phone.Client.JoinRoom("5555", asSpectator);
        TestPeer.PumpUntil(() => phone.Errors.Count > 0, phone);

        Assert.Equal(("join", GameErrorCode.RoomFull), phone.Errors.Single());
        Assert.Null(phone.Room);
        // The refused phone still learns the host, so it can tell it privately that it came to support.
        Assert.NotNull(phone.Client.GetUserByName("Host5555"));
    }

    [Fact]
    public void Creating_an_existing_room_fails_with_code_12_and_unknown_room_is_not_found()
    {
        HostRoom("7777");
        TestPeer other = Login("Other");
        other.Client.CreateRoom(new RoomSettings("7777"));
        other.Client.JoinRoom("0000", false);
        // Both requests are under way together, so the test waits for two errors and checks them
        // without relying on their order.
        TestPeer.PumpUntil(() => other.Errors.Count == 2, other);

        Assert.Contains(("create", GameErrorCode.RoomExists), other.Errors);
        Assert.Contains(("join", GameErrorCode.RoomNotFound), other.Errors);
    }

    [Fact]
    public void Object_messages_reach_only_the_named_recipients()
    {
        (TestPeer host, GameRoom room) = HostRoom("2000");
        TestPeer p1 = Join("2000");
        TestPeer p2 = Join("2000");
        // The host can look up p2 in its room only after hearing that p2 entered; otherwise
        // GetUserById below would give null.
        TestPeer.PumpUntil(() => host.Entered.Count == 2, host);

        // No room is given here, and the message must still reach the host named as recipient.
        p1.Client.SendObjectMessage(new DataObject().PutInt("tap", 1), null, [p1.Room!.GetUserById(host.Me!.Id)!]);
        host.Client.SendObjectMessage(new DataObject().PutUtfString("goto", "Lobby"), room, [room.GetUserById(p2.Me!.Id)!]);
        // Without a recipient list the message goes to everyone in the room except its sender. So
        // p1 gets one message, p2 gets this one after its own goto, and the host gets only the
        // tap.
        host.Client.SendObjectMessage(new DataObject().PutInt("addCredits", 5), room);
        TestPeer.PumpUntil(() => host.Objects.Count == 1 && p1.Objects.Count == 1 && p2.Objects.Count == 2, host, p1, p2);
        // The wait above ends as soon as the expected counts are reached; these extra 50 ms give a
        // wrongly delivered message time to show up.
        TestPeer.PumpFor(50, host, p1, p2);

        Assert.Equal(1, host.Objects.Single().Message.GetInt("tap"));
        Assert.Equal(p1.Me!.Id, host.Objects.Single().Sender.Id);
        Assert.Equal(5, p1.Objects.Single().Message.GetInt("addCredits"));
        Assert.Equal("Lobby", p2.Objects[0].Message.GetUtfString("goto"));
        Assert.Equal(host.Me.Id, p2.Objects[0].Sender.Id);
        Assert.Equal(2, p2.Objects.Count);
        Assert.Single(host.Objects);
    }

    [Fact]
    public void A_phone_cannot_address_another_phone_or_the_whole_room()
    {
        (TestPeer host, _) = HostRoom("3000");
        TestPeer p1 = Join("3000");
        TestPeer p2 = Join("3000");
        GameRoom room = p1.Room!;
        // p1 joined before p2, so it has to hear of p2's entry before it can address it.
        TestPeer.PumpUntil(() => room.UserCount == 3, p1);

        p1.Client.SendObjectMessage(new DataObject().PutInt("x", 1), room, [room.GetUserById(p2.Me!.Id)!]);
        p1.Client.SendObjectMessage(new DataObject().PutInt("x", 2), room);
        // A list that mixes the host with another phone is refused as a whole: the host must not
        // receive x = 3 either.
        p1.Client.SendObjectMessage(new DataObject().PutInt("x", 3), room, [room.GetUserById(host.Me!.Id)!, room.GetUserById(p2.Me.Id)!]);
        p1.Client.SendPrivateMessage("hi", p2.Me.Id);
        // The only permitted message of the five, sent last. Once it has reached the host, the
        // four before it have been dealt with, giving four warnings and one delivery.
        p1.Client.SendObjectMessage(new DataObject().PutInt("x", 4), room, [room.GetUserById(host.Me.Id)!]);
        TestPeer.PumpUntil(() => host.Objects.Count == 1 && p1.Warnings.Count == 4, host, p1, p2);
        TestPeer.PumpFor(50, host, p1, p2);

        Assert.Empty(p2.Objects);
        Assert.Empty(p2.Privates);
        Assert.Equal(4, host.Objects.Single().Message.GetInt("x"));
        // A refused message costs the phone a warning, not its connection.
        Assert.Null(p1.LostReason);
    }

    [Fact]
    public void Private_messages_travel_between_phone_and_host()
    {
        (TestPeer host, _) = HostRoom("4000");
        TestPeer phone = Join("4000");
        TestPeer.PumpUntil(() => host.Entered.Count == 1, host);

        phone.Client.SendPrivateMessage("/support 1 2 0 Ann", host.Me!.Id);
        host.Client.SendPrivateMessage("goto Lobby", phone.Me!.Id);
        TestPeer.PumpUntil(() => host.Privates.Count == 1 && phone.Privates.Count == 1, host, phone);

        // Text and sender are compared as a pair, since the receiver must learn from whom a
        // private message came as well as what it says.
        Assert.Equal(("/support 1 2 0 Ann", phone.Me.Id), (host.Privates[0].Text, host.Privates[0].Sender.Id));
        Assert.Equal(("goto Lobby", host.Me.Id), (phone.Privates[0].Text, phone.Privates[0].Sender.Id));
    }

    [Fact]
    public void Room_variables_and_capacity_changes_reach_the_room_and_only_the_host_may_make_them()
    {
        (TestPeer host, GameRoom room) = HostRoom("4100", maxPlayers: 5);
        TestPeer phone = Join("4100");
        TestPeer.PumpUntil(() => host.Entered.Count == 1, host);

        // A null value removes a variable, so GameType must be gone afterwards, while RoomIsFull
        // is added.
        host.Client.SetRoomVariables(room, [new RoomVariable("RoomIsFull", true), new RoomVariable("GameType", (string?)null)]);
        host.Client.ChangeRoomCapacity(room, 2, 0);
        // The phone's attempt to overwrite HostId must end in a warning and leave the host's id in
        // place.
        phone.Client.SetRoomVariables(phone.Room!, [new RoomVariable("HostId", 99)]);
        TestPeer.PumpUntil(() => phone.VariableUpdates.Count == 1 && phone.CapacityChanges == 1 && phone.Warnings.Count == 1, host, phone);

        // Reads the same room object the phone got on joining; updates are applied to it in place.
        GameRoom seen = phone.Room!;
        Assert.True(seen.ContainsVariable("RoomIsFull"));
        Assert.False(seen.ContainsVariable("GameType"));
        Assert.Equal(host.Me!.Id, seen.GetVariable("HostId")!.GetIntValue());
        Assert.Equal(2, seen.MaxPlayers);
        Assert.Equal(0, seen.MaxSpectators);

        // Host and phone already fill the new capacity of 2, so a third player is refused. This
        // shows that the server enforces the change and does not merely announce it.
        TestPeer late = Login();
        late.Client.JoinRoom("4100", asSpectator: false);
        TestPeer.PumpUntil(() => late.Errors.Count == 1, late);
        Assert.Equal(("join", GameErrorCode.RoomFull), late.Errors[0]);
    }

    [Fact]
    public void Lag_monitor_reports_pings()
    {
        TestPeer phone = Login();
        // A short interval of 20 ms keeps the test quick, as three reports are needed.
        phone.Client.EnableLagMonitor(TimeSpan.FromMilliseconds(20), 3);
        TestPeer.PumpUntil(() => phone.Lags.Count >= 3, phone);
        Assert.All(phone.Lags, lag => Assert.InRange(lag, 0, 1000));
    }

    [Fact]
    public void Kicked_phone_loses_connection_with_reason_kick_and_the_room_sees_it_leave()
    {
        (TestPeer host, _) = HostRoom("6000");
        TestPeer phone = Join("6000");
        TestPeer.PumpUntil(() => host.Entered.Count == 1, host);

        host.Client.KickUser(phone.Me!.Id);
        // Waits for both ends, because the phone's loss and the room's exit event reach different
        // clients.
        TestPeer.PumpUntil(() => phone.LostReason != null && host.Exited.Count == 1, host, phone);

        Assert.Equal("kick", phone.LostReason);
        Assert.False(phone.Client.IsConnected);
        Assert.Equal(phone.Me.Id, host.Exited[0].Id);
    }

    [Fact]
    public void A_phone_may_not_kick()
    {
        (TestPeer host, _) = HostRoom("6100");
        TestPeer phone = Join("6100");
        phone.Client.KickUser(host.Me!.Id);
        TestPeer.PumpUntil(() => phone.Warnings.Count == 1, host, phone);
        // The refused kick gives the phone a warning and must leave the host connected.
        Assert.Null(host.LostReason);
    }

    [Fact]
    public async Task Manual_disconnect_reports_manual_and_server_stop_reports_shutdown()
    {
        (TestPeer host, _) = HostRoom("6200");
        TestPeer phone = Join("6200");
        TestPeer.PumpUntil(() => host.Entered.Count == 1, host);

        phone.Client.Disconnect();
        TestPeer.PumpUntil(() => phone.LostReason != null && host.Exited.Count == 1, host, phone);
        Assert.Equal("manual", phone.LostReason);

        // The phone has left by now, so only the host remains to be told why the connection ends.
        await server.StopAsync();
        TestPeer.PumpUntil(() => host.LostReason != null, host);
        Assert.Equal("shutdown", host.LostReason);
    }

    [Fact]
    public void Leaving_a_room_reports_own_exit_and_clears_last_joined_room()
    {
        (TestPeer host, _) = HostRoom("6300");
        TestPeer phone = Join("6300");
        phone.Client.LeaveRoom(phone.Room!);
        // The one who leaves gets the exit event too, not just those who stay behind.
        TestPeer.PumpUntil(() => phone.Exited.Count == 1 && host.Exited.Count == 1, host, phone);

        Assert.True(phone.Exited[0].IsItMe);
        Assert.Null(phone.Client.LastJoinedRoom);
    }

    [Fact]
    public async Task A_room_too_large_for_one_frame_is_joined_whole_once_its_last_page_arrived()
    {
        // A limit of 1024 bytes is too small for this room: 40 names of 28 characters come to 1120
        // bytes before any ids or flags, so the user list has to be split.
        await using var small = new GameServerHost(TestHostCredential.ServerOptions() with { MaxFrameBytes = 1024 });
        await small.StartAsync();
        TestPeer host = TestPeer.LoggedIn(small.Port, "Host1234", TestHostCredential.Secret);
        peers.Add(host);
        host.Client.CreateRoom(new RoomSettings("1234") { MaxPlayers = 100 });
        TestPeer.PumpUntil(() => host.Room != null, host);
        for (int i = 0; i < 40; i++)
        {
            TestPeer member = TestPeer.LoggedIn(small.Port, "A player with a long name " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            peers.Add(member);
            member.Client.JoinRoom("1234", false);
        }
        // All 40 members must be inside before the last phone joins, or its list could be short.
        TestPeer.PumpUntil(() => host.Entered.Count == 40, host);

        TestPeer late = TestPeer.LoggedIn(small.Port);
        peers.Add(late);
        late.Client.JoinRoom("1234", false);
        TestPeer.PumpUntil(() => late.Room != null, late);

        // The host, 40 members and the late phone make 42. Room must therefore stay null until the
        // last page is in; publishing it after the first would give a smaller count here.
        Assert.Equal(42, late.Room!.UserCount);
        Assert.NotNull(late.Room.GetUserById(host.Me!.Id));
    }

    [Fact]
    public void Events_run_only_inside_ProcessEvents()
    {
        var peer = new TestPeer();
        peers.Add(peer);
        peer.Client.Connect("127.0.0.1", server.Port, "Marquee");
        // Gives the connection time to complete in the background while nothing is pumped. Even
        // then neither the event nor IsConnected may change before ProcessEvents runs on the
        // caller's thread.
        Thread.Sleep(200);
        Assert.Null(peer.Connected);
        Assert.False(peer.Client.IsConnected);
        peer.Client.ProcessEvents();
        Assert.True(peer.Connected);
        Assert.True(peer.Client.IsConnected);
    }

    [Fact]
    public async Task Connecting_to_a_closed_port_reports_failure()
    {
        // The port is read while the server still runs, then reused once nothing listens on it.
        int port = server.Port;
        await server.StopAsync();
        var peer = new TestPeer();
        peers.Add(peer);
        peer.Client.Connect("127.0.0.1", port, "Marquee");
        TestPeer.PumpUntil(() => peer.Connected.HasValue, peer);
        // False is the reported failure, as opposed to null for no answer yet. No connection ever
        // existed, so no loss may be reported.
        Assert.False(peer.Connected);
        Assert.Null(peer.LostReason);
    }

    /// <summary>
    /// Returns the peer even when the server refuses the login; Me is then null and Errors holds
    /// the reason. An empty name asks the server to make one up.
    /// </summary>
    private TestPeer Login(string name = "", string? hostCredential = null)
    {
        TestPeer peer = TestPeer.LoggedIn(server.Port, name, hostCredential);
        peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Logs in first because the HostId variable needs the id the server assigned. The host is
    /// named after the code, so room 5555 belongs to Host5555, a name some tests look up. Returns
    /// once the host is inside its own room.
    /// </summary>
    private (TestPeer Host, GameRoom Room) HostRoom(string code, int maxPlayers = 100, int maxSpectators = 10)
    {
        TestPeer host = Login("Host" + code, TestHostCredential.Secret);
        var settings = new RoomSettings(code) { MaxPlayers = maxPlayers, MaxSpectators = maxSpectators };
        settings.Variables.Add(new RoomVariable("HostId", host.Me!.Id));
        settings.Variables.Add(new RoomVariable("GameType", "quiz"));
        settings.Variables.Add(new RoomVariable("IsTest", true));
        settings.Variables.Add(new RoomVariable("Ratio", 0.5));
        host.Client.CreateRoom(settings);
        TestPeer.PumpUntil(() => host.Room != null, host);
        return (host, host.Room!);
    }

    private TestPeer Join(string code, bool asSpectator = false)
    {
        TestPeer phone = Login();
        phone.Client.JoinRoom(code, asSpectator);
        // Stops on an error as well as on success, so that a refused join fails at the assertion
        // below.
        TestPeer.PumpUntil(() => phone.Room != null || phone.Errors.Count > 0, phone);
        Assert.NotNull(phone.Room);
        return phone;
    }
}
