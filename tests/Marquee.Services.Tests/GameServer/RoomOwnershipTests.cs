/*
 * Verifies who may own, change and enter a room on a live server. Host logs in with the credential
 * and creates the room, Phone joins as a guest, and a test then tries something from the wrong
 * side and checks the error code. Most tests finish with AssertGameGoesOn, which shows that the
 * real host and phone can still exchange messages. The server field is filled by StartServer
 * before each test, and the ticket test replaces that server with one that demands tickets. Two
 * further rules covered are a restarted host regaining its room and tickets expiring.
 */
using System.Net.Sockets;
using Marquee.GameProtocol;
using Marquee.Services.GameServer;

namespace Marquee.Services.Tests.GameServer;

/// <summary>Only the cinema's authenticated host owns a live room; phones cannot take, steer or scan it.</summary>
public sealed class RoomOwnershipTests : IAsyncLifetime
{
    private const string Credential = "ownership-test-host-credential";
    /// <summary>
    /// Filled by the server's Log callback, which may run on other threads, so reads and writes
    /// both take its lock.
    /// </summary>
    private readonly List<string> log = [];
    private readonly List<RawPeer> peers = [];
    private GameServerHost server = null!;

    public Task InitializeAsync() => StartServer(new GameServerOptions());

    public async Task DisposeAsync()
    {
        foreach (RawPeer p in peers)
        {
            p.Dispose();
        }
        await server.DisposeAsync();
    }

    /// <summary>
    /// The names select an arm of the switch in the test below; "create held code" has no arm of
    /// its own and lands in the default one.
    /// </summary>
    public static TheoryData<string> HostActions => new() { "set variables", "resize", "kick phone", "kick host", "whole room", "create held code" };

    [Theory]
    [MemberData(nameof(HostActions))]
    public void A_phone_trying_a_host_action_is_refused_with_a_clear_code_and_changes_nothing(string action)
    {
        (RawPeer host, RoomInfo room) = Host("1234");
        // A bystander: the target of "kick phone", and the one who must not receive the forbidden
        // broadcast.
        RawPeer victim = Phone("1234");
        RawPeer attacker = Phone("1234");

        (byte[] request, MessageType kind, short code) = action switch
        {
            "set variables" => (Frames.SetRoomVariables(room.Id, new DataObject().PutInt("HostId", attacker.UserId)), MessageType.RequestError, GameErrorCode.NotPermitted),
            "resize" => (Frames.ChangeRoomCapacity(room.Id, 1, 0), MessageType.RequestError, GameErrorCode.NotPermitted),
            "kick phone" => (Frames.KickUser(victim.UserId), MessageType.RequestError, GameErrorCode.NotPermitted),
            "kick host" => (Frames.KickUser(host.UserId), MessageType.RequestError, GameErrorCode.NotPermitted),
            "whole room" => (Frames.ObjectMessage(room.Id, null, new DataObject().PutUtfString("goto", "Hijacked")), MessageType.RequestError, GameErrorCode.RecipientNotAllowed),
            _ => (Frames.CreateRoom(new CreateRoomRequest("1234", 10, 0, RoomFlags.Resizing, true, new DataObject().PutInt("HostId", attacker.UserId))), MessageType.RoomCreateError, GameErrorCode.RoomExists),
        };
        attacker.Send(request);

        // Kind tells which sort of request was refused and Code why. Creating a held code is
        // answered as a creation error, the other actions as request errors.
        ErrorMessage error = attacker.WaitFor<ErrorMessage>();
        Assert.Equal((kind, code), (error.Kind, error.Code));
        // A phone that joins afterwards is told the room's current state, so a change that slipped
        // through would show here: the resize, for instance, would give 1 player instead of the
        // 1000 from CreateRoom.
        RoomInfo seen = Phone("1234").Snapshot().OfType<RoomJoinedMessage>().Single().Room;
        Assert.Equal((room.OwnerId, host.UserId, room.MaxPlayers), (seen.OwnerId, seen.Variables.GetInt("HostId"), seen.MaxPlayers));
        Assert.False(victim.Closed);
        Assert.DoesNotContain(victim.Snapshot().OfType<ObjectMessageEvent>(), m => m.SenderId == attacker.UserId);
        AssertGameGoesOn(host, room, victim);
    }

    [Fact]
    public void A_phone_that_comes_first_with_the_code_or_the_host_name_cannot_keep_the_host_from_its_room()
    {
        RawPeer squatter = Peer();
        // A host's name without a credential is refused as a name; the connection survives, so the
        // same peer can log in below with no name given.
        squatter.Send(Frames.Login("Marquee", "Host1234"));
        Assert.Equal((MessageType.LoginError, GameErrorCode.InvalidName), Kind(squatter.WaitFor<ErrorMessage>()));
        squatter.Login();
        // Without a credential the peer still gets a room under that code, but one marked IsTest.
        RoomInfo test = squatter.CreateRoom("1234");
        Assert.True(test.Variables.GetBool("IsTest"));

        (RawPeer host, RoomInfo room) = Host("1234");

        Assert.Equal(host.UserId, room.OwnerId);
        // Passes when the mark is absent as well as when it is false.
        Assert.False(room.Variables.ContainsKey("IsTest") && room.Variables.GetBool("IsTest"));
        // The host's arrival takes the code over: the squatter is told that it has left its own
        // test room, identified by that room's id.
        squatter.WaitFor<UserExitMessage>(m => m.RoomId == test.Id && m.UserId == squatter.UserId);
        RawPeer phone = Phone("1234");
        Assert.Equal(host.UserId, phone.Snapshot().OfType<RoomJoinedMessage>().Single().Room.OwnerId);
        // With the host's room in place, the same request is now refused. The wait filters on the
        // kind because the earlier login error is still first in the recorded list.
        squatter.Send(Frames.CreateRoom(new CreateRoomRequest("1234", 10, 0, RoomFlags.None, true, new DataObject())));
        Assert.Equal(GameErrorCode.RoomExists, squatter.WaitFor<ErrorMessage>(e => e.Kind == MessageType.RoomCreateError).Code);
        AssertGameGoesOn(host, room, phone);
    }

    [Fact]
    public void A_scan_of_missing_rooms_is_cut_off_with_a_reason()
    {
        (RawPeer host, RoomInfo room) = Host("1234");
        RawPeer phone = Phone("1234");
        RawPeer scanner = Peer().Login();
        // Tries 0000 to 0049, none of which exists, since the single room is 1234. A failing send
        // means the server has already closed the connection, so the loop stops.
        for (int code = 0; code < 50; code++)
        {
            try
            {
                scanner.Send(Frames.JoinRoom(code.ToString("0000", System.Globalization.CultureInfo.InvariantCulture), false));
            }
            catch (SocketException)
            {
                break;
            }
        }

        scanner.WaitClosed();
        Assert.Equal(DisconnectReason.RoomScan, scanner.Reason);
        // At least one miss must have been answered, and at most one more than the permitted
        // burst: with a burst of 10, between 1 and 11 answers pass.
        Assert.InRange(scanner.Snapshot().OfType<RoomJoinErrorMessage>().Count(), 1, server.Options.FailedJoinBurst + 1);
        AssertGameGoesOn(host, room, phone);
    }

    [Fact]
    public void A_wrong_host_credential_is_refused_and_never_logged()
    {
        RawPeer pretender = Peer();
        // The right name with a wrong credential gives NotPermitted, unlike the InvalidName that a
        // missing credential gives.
        pretender.Send(Frames.Login("Marquee", "Host1234", "guessed-secret"));

        Assert.Equal((MessageType.LoginError, GameErrorCode.NotPermitted), Kind(pretender.WaitFor<ErrorMessage>()));
        (RawPeer host, _) = Host("1234");
        host.Dispose();
        lock (log)
        {
            // The refusal itself must be logged, which also shows that the log was being captured
            // when the absence of the credentials is checked.
            Assert.Contains(log, l => l.Contains("unknown credential", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("guessed-secret", StringComparison.Ordinal) || l.Contains(Credential, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_host_killed_with_a_reset_and_restarted_gets_its_room_and_phones_back()
    {
        (RawPeer host, RoomInfo room) = Host("1234");
        RawPeer[] phones = [Phone("1234"), Phone("1234"), Phone("1234")];
        int hostId = host.UserId;

        // A zero linger time turns the close into a reset, so the server gets no orderly goodbye.
        host.Socket.LingerState = new LingerOption(true, 0);
        host.Socket.Close();
        // The host may return only after all phones have seen it leave; otherwise the test could
        // overlap the old connection with the new one.
        foreach (RawPeer p in phones)
        {
            p.WaitFor<UserExitMessage>(m => m.UserId == hostId);
        }
        (RawPeer back, RoomInfo again) = Host("1234");

        // The restarted host gets its former user id and the same room, not a new one under the
        // same code.
        Assert.Equal(hostId, back.UserId);
        Assert.Equal(room.Id, again.Id);
        // Both lists are sorted as the order of users does not matter here; the host is left out
        // because only phones are compared.
        Assert.Equal(phones.Select(p => p.UserId).Order(), again.Users.Where(u => u.Id != hostId).Select(u => u.Id).Order());
        foreach (RawPeer p in phones)
        {
            p.WaitFor<UserEnterMessage>(m => m.User.Id == hostId);
            AssertGameGoesOn(back, again, p);
        }
    }

    [Fact]
    public async Task Phones_join_a_host_room_only_with_a_ticket_for_that_code()
    {
        var tickets = new JoinTickets(new byte[32]);
        // The running server was started without tickets, so it is stopped and a new one takes its
        // place in the field, where DisposeAsync will find it.
        await server.DisposeAsync();
        await StartServer(new GameServerOptions { JoinTickets = tickets });
        (RawPeer host, RoomInfo room) = Host("1234");
        RawPeer test = Peer().Login();
        test.CreateRoom("5555");

        // Three refusals in turn: no ticket, a ticket issued for another code, and one for the
        // right code with its last two characters replaced.
        Assert.Equal(GameErrorCode.NotPermitted, TryJoin("1234", null).Code);
        Assert.Equal(GameErrorCode.NotPermitted, TryJoin("1234", tickets.Issue("4321")).Code);
        Assert.Equal(GameErrorCode.NotPermitted, TryJoin("1234", tickets.Issue("1234")[..^2] + "AA").Code);
        // A ticket stands for a cinema's game: never a way into somebody's test room.
        Assert.Equal(GameErrorCode.RoomNotFound, TryJoin("5555", tickets.Issue("5555")).Code);
        // The positive case: the same code with an unaltered ticket leads into the host's room.
        RawPeer phone = Peer().Login();
        phone.Send(Frames.JoinRoom("1234", false, tickets.Issue("1234")));
        Assert.Equal(room.Id, phone.WaitFor<RoomJoinedMessage>().Room.Id);
        AssertGameGoesOn(host, room, phone);
    }

    [Fact]
    public void Tickets_expire_and_are_bound_to_their_code()
    {
        // Time stands still until Now is set, so expiry is tested without waiting.
        var clock = new ManualTime(DateTimeOffset.UnixEpoch.AddDays(20000));
        var tickets = new JoinTickets(new byte[32], clock, TimeSpan.FromMinutes(15));
        string ticket = tickets.Issue("AB12");

        // Letter case in the code is ignored: a ticket for AB12 also covers ab12, but not AB13.
        Assert.True(tickets.Verify(ticket, "ab12"));
        Assert.False(tickets.Verify(ticket, "AB13"));
        // A ticket made under one key is refused by an instance holding another.
        Assert.False(new JoinTickets(Enumerable.Repeat((byte)1, 32).ToArray(), clock).Verify(ticket, "AB12"));
        // 16 minutes is just past the 15 minute lifetime.
        clock.Now = clock.Now.AddMinutes(16);
        Assert.False(tickets.Verify(ticket, "AB12"));
    }

    /// <summary>
    /// Uses a new phone for each try, so the first join error found belongs to this attempt.
    /// </summary>
    private RoomJoinErrorMessage TryJoin(string code, string? ticket)
    {
        RawPeer phone = Peer().Login();
        phone.Send(Frames.JoinRoom(code, false, ticket));
        return phone.WaitFor<RoomJoinErrorMessage>();
    }

    /// <summary>
    /// Port, credentials and log are set here whatever the caller passes; other options, such as
    /// JoinTickets, are kept. The port is usable once this has finished.
    /// </summary>
    private async Task StartServer(GameServerOptions options)
    {
        server = new GameServerHost(options with
        {
            Port = 0,
            HostCredentials = [HostCredential.For("test cinema", Credential)],
            Log = line =>
            {
                lock (log)
                {
                    log.Add(line);
                }
            },
        });
        await server.StartAsync();
    }

    /// <summary>
    /// The login name is "Host" followed by the code, as in Host1234 for 1234. Calling it again
    /// after the host was lost is how a restart is played out.
    /// </summary>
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

    private RawPeer Peer()
    {
        var p = new RawPeer(server.Port);
        peers.Add(p);
        return p;
    }

    private static (MessageType, short) Kind(ErrorMessage e) => (e.Kind, e.Code);

    /// <summary>The host's game goes on: numbered messages both ways, all of them, in order.</summary>
    private static void AssertGameGoesOn(RawPeer host, RoomInfo room, RawPeer phone)
    {
        // Separates this round from earlier ones, which used the same numbers 0 to 19 and are
        // still in the recorded lists. It is at least 1, since a message without a tag reads as 0.
        int tag = Random.Shared.Next(1, int.MaxValue);
        for (int i = 0; i < 20; i++)
        {
            phone.Send(Frames.ObjectMessage(room.Id, [host.UserId], new DataObject().PutInt("tag", tag).PutInt("seq", i)));
            host.Send(Frames.ObjectMessage(room.Id, null, new DataObject().PutInt("tag", tag).PutInt("seq", i)));
        }
        // 19 is the last of the 20 numbers, so both sides should be complete when it has arrived.
        host.WaitFor<ObjectMessageEvent>(m => m.SenderId == phone.UserId && m.Message.GetInt("tag") == tag && m.Message.GetInt("seq") == 19);
        phone.WaitFor<ObjectMessageEvent>(m => m.Message.GetInt("tag") == tag && m.Message.GetInt("seq") == 19);
        // Filtered by sender and tag, then compared with the full range so that loss, repeats and
        // swaps all fail.
        int[] atHost = [.. host.Snapshot().OfType<ObjectMessageEvent>().Where(m => m.SenderId == phone.UserId && m.Message.GetInt("tag") == tag).Select(m => m.Message.GetInt("seq"))];
        int[] atPhone = [.. phone.Snapshot().OfType<ObjectMessageEvent>().Where(m => m.Message.GetInt("tag") == tag).Select(m => m.Message.GetInt("seq"))];
        Assert.Equal(Enumerable.Range(0, 20), atHost);
        Assert.Equal(Enumerable.Range(0, 20), atPhone);
    }

    /// <summary>
    /// A clock that moves only when a test sets Now.
    /// </summary>
    private sealed class ManualTime(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
