/*
 * Checks that one misbehaving connection is refused or closed with the right reason while the room
 * it was in keeps working. Each test starts with a running server, a host owning room 1000 and a
 * phone inside it, set up in that order by InitializeAsync. A test then adds its own peer, breaks
 * a rule with it, reads the error or closing reason, and in the cases that could hurt the room
 * calls AssertRoomStillServes. Frame and DeepObjectFrame build by hand the bytes that the normal
 * frame builders would not produce.
 */
using System.Buffers.Binary;
using Marquee.GameProtocol;
using Marquee.Services.GameServer;

namespace Marquee.Services.Tests.GameServer;

public sealed class GameServerRobustnessTests : IAsyncLifetime
{
    internal const string Credential = "services-test-host-credential";
    /// <summary>
    /// The tests lean on these limits. AssertRoomStillServes sends 100 messages from each side,
    /// which stays within the burst of 200, while the flood test sends 2000 and the private text
    /// test fills 4096 bytes exactly. Raising or lowering a limit means revisiting those numbers.
    /// </summary>
    private readonly GameServerHost server = new(new GameServerOptions
    {
        Port = 0,
        MaxFrameBytes = 4096,
        MessagesPerSecond = 100,
        MessageBurst = 200,
        HostCredentials = [HostCredential.For("test cinema", Credential)],
    });
    private readonly List<RawPeer> peers = [];
    private RawPeer host = null!;
    private RawPeer phone = null!;
    private RoomInfo room = null!;

    /// <summary>
    /// The order matters: the port is known only after the start, and the phone can join only once
    /// the room exists. Waiting for the enter message means the host already knows of the phone
    /// when a test begins.
    /// </summary>
    public async Task InitializeAsync()
    {
        await server.StartAsync();
        host = Peer().Login("Host1000", Credential);
        room = host.CreateRoom("1000");
        phone = Peer().Login();
        phone.Join("1000");
        host.WaitFor<UserEnterMessage>();
    }

    public async Task DisposeAsync()
    {
        foreach (RawPeer p in peers)
        {
            p.Dispose();
        }
        await server.DisposeAsync();
    }

    /// <summary>
    /// Each name doubles as text looked for in the closing reason. The join row announces ten
    /// characters but holds one; in the private message row 0xC3 opens a two-byte UTF-8 character
    /// that 0x28 cannot continue. The "frame too large" row is a bare length of 10,000,000 with no
    /// body, so it has to be refused from the prefix alone.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "unknown message type", Frame(0x55, [1, 2, 3]) },
        { "truncated frame", Frame((byte)MessageType.JoinRoom, [10, (byte)'a']) },
        { "invalid UTF-8 text", Frame((byte)MessageType.PrivateMessage, [1, 0, 0, 0, 2, 0xC3, 0x28]) },
        { "unexpected bytes after message", Frame((byte)MessageType.Ping, new byte[12]) },
        { "empty frame", new byte[4] },
        { "frame too large", BitConverter.GetBytes(10_000_000) },
        { "unknown data type", Frame((byte)MessageType.ObjectMessage, [0, 0, 0, 0, 1, 1, 1, (byte)'k', 99]) },
        { "count exceeds frame", Frame((byte)MessageType.ObjectMessage, [0, 0, 0, 0, 0, 0xFF, 0xFF, 0x03]) },
        { "nesting too deep", DeepObjectFrame(40) },
        { "server message type from a client", Frame((byte)MessageType.Pong, new byte[8]) },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void A_connection_that_breaks_the_protocol_is_closed_with_a_reason_and_others_lose_nothing(string expected, byte[] frame)
    {
        // Joins first, so that the connection being closed is a member of the room the others use.
        RawPeer bad = Peer().Login();
        bad.Join("1000");

        bad.Send(frame);
        // Once the reader has ended, the goodbye message is already recorded, so Reason can be
        // read without polling.
        bad.WaitClosed();

        Assert.StartsWith(DisconnectReason.ProtocolErrorPrefix, bad.Reason);
        // This row's name only describes the case; for it the prefix check above has to do.
        if (expected != "server message type from a client")
        {
            Assert.Contains(expected, bad.Reason);
        }
        AssertRoomStillServes(100);
    }

    [Fact]
    public void A_flooding_connection_is_closed_as_flood_and_others_lose_nothing()
    {
        RawPeer flooder = Peer().Login();
        flooder.Join("1000");
        byte[] ping = Frames.Ping(1);
        // All pings go out in one send: 2000 against a burst of 200, far more than the refill of
        // 100 a second can cover.
        var burst = new byte[ping.Length * 2000];
        for (int i = 0; i < 2000; i++)
        {
            ping.CopyTo(burst, i * ping.Length);
        }
        try
        {
            flooder.Send(burst);
        }
        catch (System.Net.Sockets.SocketException)
        {
            // The server may already have closed it.
        }
        flooder.WaitClosed();

        Assert.Equal(DisconnectReason.Flood, flooder.Reason);
        // The others are told that the flooder left, so the close also took it out of the room.
        host.WaitFor<UserExitMessage>(m => m.UserId == flooder.UserId);
        AssertRoomStillServes(100);
    }

    [Fact]
    public void An_abrupt_close_in_the_middle_of_a_frame_only_removes_that_user()
    {
        RawPeer dropper = Peer().Login();
        dropper.Join("1000");
        byte[] frame = Frames.ObjectMessage(room.Id, [host.UserId], new DataObject().PutUtfString("name", "half"));
        // Half of a valid frame, so its length prefix promises bytes that never come before the
        // socket closes.
        dropper.Send(frame[..(frame.Length / 2)]);
        dropper.Socket.Close();

        host.WaitFor<UserExitMessage>(m => m.UserId == dropper.UserId);
        // The exit has been seen by now, so an incomplete message that had been passed on would
        // show up here.
        Assert.DoesNotContain(host.Snapshot().OfType<ObjectMessageEvent>(), m => m.SenderId == dropper.UserId);
        AssertRoomStillServes(100);
    }

    [Fact]
    public void A_private_text_that_fits_the_limit_but_not_once_relayed_with_the_senders_name_is_refused()
    {
        // Type, recipient id and a two-byte length: this request is exactly the 4096-byte limit.
        string text = new('x', 4096 - (1 + 4 + 2));
        phone.Send(Frames.PrivateMessage(host.UserId, text));
        Assert.Equal(GameErrorCode.BadRequest, phone.WaitFor<ErrorMessage>().Code);

        // Sent on the same connection after the long text. When this one arrives and is the single
        // private message, the long one was not delivered.
        phone.Send(Frames.PrivateMessage(host.UserId, "short"));
        host.WaitFor<PrivateMessageEvent>();
        Assert.Equal("short", Assert.Single(host.Snapshot().OfType<PrivateMessageEvent>()).Text);
        Assert.False(phone.Closed);
    }

    [Fact]
    public void Requests_before_login_are_refused_without_closing()
    {
        // Connected and greeted, but not logged in.
        RawPeer anonymous = Peer();
        anonymous.Send(Frames.JoinRoom("1000", false));
        Assert.Equal(GameErrorCode.NotLoggedIn, anonymous.WaitFor<ErrorMessage>().Code);
        // The refusal leaves the connection usable: the same peer can log in afterwards.
        anonymous.Login();
        Assert.False(anonymous.Closed);
    }

    [Fact]
    public void One_user_may_own_only_a_bounded_number_of_rooms()
    {
        RawPeer owner = Peer().Login("Owner");
        // Four rooms are within the limit; R4 is the fifth and the one expected to fail. The
        // requests go out without waiting for the replies.
        for (int i = 0; i < 4; i++)
        {
            owner.Send(Frames.CreateRoom(new CreateRoomRequest("R" + i, 10, 0, RoomFlags.None, false, new DataObject())));
        }
        owner.Send(Frames.CreateRoom(new CreateRoomRequest("R4", 10, 0, RoomFlags.None, false, new DataObject())));
        ErrorMessage error = owner.WaitFor<ErrorMessage>();
        Assert.Equal((MessageType.RoomCreateError, GameErrorCode.RoomLimitReached), (error.Kind, error.Code));
        Assert.Single(owner.Snapshot().OfType<ErrorMessage>());
    }

    [Fact]
    public async Task A_silent_connection_is_closed_after_the_login_timeout()
    {
        // A server of its own, as the shared one keeps the default login timeout and waiting for
        // that would be slow.
        await using var quick = new GameServerHost(new GameServerOptions { Port = 0, LoginTimeout = TimeSpan.FromMilliseconds(100) });
        await quick.StartAsync();
        RawPeer idle = new(quick.Port);
        // Added by hand because Peer connects to the shared server.
        peers.Add(idle);
        idle.WaitClosed();
        Assert.Equal(DisconnectReason.LoginTimeout, idle.Reason);
    }

    /// <summary>Host and phone exchange numbered messages; every one must arrive, in order.</summary>
    private void AssertRoomStillServes(int count)
    {
        // Messages recorded before this call are counted so that they can be skipped below; the
        // numbering starts again at 0 here.
        int before = host.Snapshot().OfType<ObjectMessageEvent>().Count(m => m.SenderId == phone.UserId);
        int phoneBefore = phone.Snapshot().OfType<ObjectMessageEvent>().Count();
        for (int i = 0; i < count; i++)
        {
            phone.Send(Frames.ObjectMessage(room.Id, [host.UserId], new DataObject().PutInt("seq", i)));
            host.Send(Frames.ObjectMessage(room.Id, null, new DataObject().PutInt("seq", i)));
        }
        // Waiting for the last number is enough: whatever is missing or out of order before it
        // then fails the range comparison.
        host.WaitFor<ObjectMessageEvent>(m => m.SenderId == phone.UserId && m.Message.GetInt("seq") == count - 1);
        phone.WaitFor<ObjectMessageEvent>(m => m.Message.GetInt("seq") == count - 1);
        int[] atHost = [.. host.Snapshot().OfType<ObjectMessageEvent>().Where(m => m.SenderId == phone.UserId).Skip(before).Select(m => m.Message.GetInt("seq"))];
        int[] atPhone = [.. phone.Snapshot().OfType<ObjectMessageEvent>().Skip(phoneBefore).Select(m => m.Message.GetInt("seq"))];
        Assert.Equal(Enumerable.Range(0, count), atHost);
        Assert.Equal(Enumerable.Range(0, count), atPhone);
        Assert.False(host.Closed);
        Assert.False(phone.Closed);
    }

    private RawPeer Peer()
    {
        var p = new RawPeer(server.Port);
        peers.Add(p);
        return p;
    }

    /// <summary>
    /// The length counts the type byte and the payload but not its own four bytes: a payload of 3
    /// gives a length of 4 and a frame of 8 bytes.
    /// </summary>
    private static byte[] Frame(byte type, byte[] payload)
    {
        var frame = new byte[5 + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, payload.Length + 1);
        frame[4] = type;
        payload.CopyTo(frame, 5);
        return frame;
    }

    /// <summary>
    /// Each level is an object with one entry, "k", whose value is the next object; the closing
    /// count of 0 makes the innermost one empty. A depth of 40 therefore puts 40 objects inside the
    /// outer one.
    /// </summary>
    private static byte[] DeepObjectFrame(int depth)
    {
        var w = new PacketWriter();
        w.WriteInt32(0);
        w.WriteBool(true);
        for (int i = 0; i < depth; i++)
        {
            w.WriteVarUInt(1);
            w.WriteString("k");
            w.WriteByte((byte)DataType.DataObject);
        }
        w.WriteVarUInt(0);
        return Frame((byte)MessageType.ObjectMessage, w.ToArray());
    }
}
