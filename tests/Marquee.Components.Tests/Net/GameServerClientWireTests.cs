/*
 * Tests the client against a scripted server, so each test decides which frames arrive, when, and
 * how the connection ends. Connect does the opening exchange: the client dials, the server accepts
 * and greets, and the peer is pumped until it knows its own user. After that a test sends prepared
 * frames or calls the client, pumps, and compares the raised events with the script. The two
 * request theories share one list of names, which Request turns into client calls.
 */
using System.Diagnostics;
using Marquee.Components.Net;
using Marquee.GameProtocol;

namespace Marquee.Components.Tests.Net;

/// <summary>
/// The client against a server that says exactly what each test scripts: how a connection may end, the
/// frame limit of the greeting, the order of events, requests without a connection, the room's users and
/// the lag monitor's average.
/// </summary>
public sealed class GameServerClientWireTests : IDisposable
{
    private readonly ScriptedServer server = new();
    private readonly TestPeer peer = new();
    /// <summary>
    /// Counts each raise of ConnectionLost, because LostReason alone cannot show that the same
    /// reason was reported twice.
    /// </summary>
    private int losses;

    public GameServerClientWireTests()
    {
        peer.Client.ConnectionLost += _ => losses++;
    }

    public void Dispose()
    {
        peer.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The reason is manual when the client itself ends the connection, the server's own word when
    /// it sent one, and unknown when the socket closes or resets without one. Whatever comes first
    /// wins: a Disconnect after a loss neither changes the reason nor raises the event again.
    /// </summary>
    [Theory]
    [InlineData("disconnect", "manual")]
    [InlineData("disconnect twice", "manual")]
    [InlineData("server closes", "unknown")]
    [InlineData("server resets", "unknown")]
    [InlineData("server says why", "kick")]
    [InlineData("server breaks the protocol", "protocol error: unknown message type 85")]
    [InlineData("loss, then disconnect", "unknown")]
    public void Connection_loss_is_raised_exactly_once_however_the_connection_ends(string ending, string reason)
    {
        Connect();

        switch (ending)
        {
            case "disconnect":
                peer.Client.Disconnect();
                break;
            case "disconnect twice":
                peer.Client.Disconnect();
                peer.Client.Disconnect();
                break;
            case "server closes":
            // Begins like a plain close; its Disconnect follows further down, once the loss has
            // been seen.
            case "loss, then disconnect":
                server.Close(reset: false);
                break;
            case "server resets":
                server.Close(reset: true);
                break;
            case "server says why":
                // The reason is sent ahead of the close, and the close that follows must not
                // replace it with unknown or raise a second loss.
                server.Send(Frames.Disconnecting("kick"));
                server.Close(reset: false);
                break;
            case "server breaks the protocol":
                // A well-formed frame of an unknown type: the first four bytes give a body length
                // of 4, and the body starts with type 0x55, which is the 85 in the expected
                // reason.
                server.Send([4, 0, 0, 0, 0x55, 1, 2, 3]);
                break;
        }
        TestPeer.PumpUntil(() => losses > 0, peer);
        if (ending == "loss, then disconnect")
        {
            peer.Client.Disconnect();
        }
        // Keeps pumping after the first loss so that a second one would be counted.
        TestPeer.PumpFor(100, peer);

        Assert.Equal(1, losses);
        Assert.Equal(reason, peer.LostReason);
        Assert.False(peer.Client.IsConnected);
        server.WaitClientClosed();
    }

    /// <summary>
    /// The limit is inclusive: 2048 bytes pass and 2049 do not. The larger pair goes beyond the 64
    /// KB that Connect announces by default, so a client with a fixed limit, or one that ignored
    /// the greeting, would fail one of the cases.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, true)]
    [InlineData(2048, 2049, false)]
    [InlineData(128 * 1024, 100 * 1024, true)]
    [InlineData(128 * 1024, 128 * 1024 + 1, false)]
    public void The_frame_limit_announced_in_the_greeting_is_the_one_enforced(int announced, int frameBytes, bool accepted)
    {
        Connect(announced);

        server.Send(PrivateMessageOfSize(frameBytes));
        TestPeer.PumpUntil(() => peer.Privates.Count > 0 || peer.LostReason != null, peer);

        if (accepted)
        {
            Assert.Null(peer.LostReason);
            Assert.Single(peer.Privates);
        }
        else
        {
            Assert.Equal("protocol error: frame too large (" + frameBytes + " bytes)", peer.LostReason);
            Assert.Empty(peer.Privates);
        }
    }

    [Fact]
    public void Events_caused_by_a_handler_come_in_the_next_ProcessEvents_not_the_same()
    {
        // Disconnect is called from inside the Connection event, so the loss it causes arises
        // while ProcessEvents is still running.
        peer.Client.Connection += ok => peer.Client.Disconnect();
        peer.Client.Connect("127.0.0.1", server.Port, "Marquee");
        server.Accept();
        server.Greet();

        var sw = Stopwatch.StartNew();
        // Pumps by hand, one call at a time, and stops right after the call that raised
        // Connection. That way the check below sees the state between two ProcessEvents calls.
        while (peer.Connected == null)
        {
            Assert.True(sw.ElapsedMilliseconds < 5000, "no connection event");
            Thread.Sleep(1);
            peer.Client.ProcessEvents();
        }
        Assert.Null(peer.LostReason);

        peer.Client.ProcessEvents();
        Assert.Equal("manual", peer.LostReason);
    }

    /// <summary>
    /// Both theories below run through these names, and each needs a matching case in Request,
    /// which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Requests => ["login", "join", "create", "leave", "object", "private", "variables", "capacity", "kick"];

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_before_connecting_reports_not_connected(string request)
    {
        // Nothing has been joined without a connection, so the room that some requests need is
        // built by hand.
        GameRoom room = new(new RoomInfo(3, "1234", 1, 10, 0, RoomFlags.None, new DataObject(), []));

        Request(request, room);
        // The warning is an event like the others and appears only when events are processed.
        peer.Client.ProcessEvents();

        Assert.Equal("Request not sent: not connected", Assert.Single(peer.Warnings));
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_after_Disconnect_reports_not_connected_and_sends_nothing(string request)
    {
        Connect();
        server.Send(Frames.RoomJoined(new RoomInfo(3, "1234", 1, 10, 0, RoomFlags.None, new DataObject(), [new UserInfo(1, "Host1234", false), new UserInfo(7, "Guest#7", false)])));
        TestPeer.PumpUntil(() => peer.Room != null, peer);

        peer.Client.Disconnect();
        TestPeer.PumpUntil(() => peer.LostReason != null, peer);
        // The peer keeps its room after the loss, so requests that need one can still be made with
        // it.
        Request(request, peer.Room!);
        peer.Client.ProcessEvents();

        Assert.Equal("Request not sent: not connected", Assert.Single(peer.Warnings));
        // Once the client's side is closed no more bytes can arrive, which makes the empty list
        // below final.
        server.WaitClientClosed();
        Assert.Empty(server.Received());
    }

    [Fact]
    public void A_user_leaving_is_taken_out_of_the_rooms_user_list()
    {
        Connect();
        server.Send(Frames.RoomJoined(new RoomInfo(3, "1234", 1, 10, 5, RoomFlags.None, new DataObject(),
            [new UserInfo(1, "Host1234", false), new UserInfo(7, "Guest#7", false), new UserInfo(9, "Guest#9", false), new UserInfo(11, "Guest#11", true)])));
        TestPeer.PumpUntil(() => peer.Room != null, peer);
        GameRoom room = peer.Room!;

        // One player and one spectator leave, so both kinds must disappear from the room's lists.
        // The room object stays the same and remains the last joined one, since it was others who
        // left.
        server.Send(Frames.UserExitRoom(3, 9));
        server.Send(Frames.UserExitRoom(3, 11));
        TestPeer.PumpUntil(() => peer.Exited.Count == 2, peer);

        Assert.Equal([9, 11], peer.Exited.Select(u => u.Id));
        Assert.Equal([1, 7], room.UserList.Select(u => u.Id));
        Assert.Equal(2, room.UserCount);
        Assert.Null(room.GetUserById(9));
        Assert.Empty(room.SpectatorList);
        Assert.Same(room, peer.Client.LastJoinedRoom);
    }

    [Fact]
    public void The_lag_monitor_reports_the_mean_of_the_last_samples()
    {
        Connect();
        // With 100 seconds between pings, only the first is sent during the test, and the scripted
        // answers below are the only samples.
        peer.Client.EnableLagMonitor(TimeSpan.FromSeconds(100), samples: 3);
        server.WaitForFrames(1);
        Assert.Equal(MessageType.Ping, server.Received()[0].Type);

        // Each answer carries a send time that many milliseconds back: that is the lag the client measures.
        int[] lags = [100, 200, 600, 900];
        foreach (int lag in lags)
        {
            // Waiting for one new report per answer keeps the samples apart and in order.
            int before = peer.Lags.Count;
            // Converts milliseconds to stopwatch ticks: at 10,000,000 ticks a second, a lag of 200
            // ms is 2,000,000 ticks.
            server.Send(Frames.Pong(Stopwatch.GetTimestamp() - (lag * Stopwatch.Frequency / 1000)));
            TestPeer.PumpUntil(() => peer.Lags.Count > before, peer);
        }

        // The mean covers at most three samples: 100, then 300 / 2 = 150, then 900 / 3 = 300. The
        // fourth pushes out the first, giving (200 + 600 + 900) / 3, about 567.
        int[] means = [100, 150, 300, 567];
        Assert.Equal(means.Length, peer.Lags.Count);
        for (int i = 0; i < means.Length; i++)
        {
            // Loopback delivery adds a little to every sample (more on a busy machine); the other ways of
            // averaging (all samples, the last one only) are 80 ms and more away.
            Assert.InRange(peer.Lags[i], means[i], means[i] + 60);
        }
    }

    /// <summary>
    /// The order matters: the server can accept only after the client has dialled, and greet only
    /// after accepting. The greeting alone sets Me, so no login is needed and the server's record
    /// of received frames starts empty.
    /// </summary>
    private void Connect(int maxFrameBytes = 64 * 1024)
    {
        peer.Client.Connect("127.0.0.1", server.Port, "Marquee");
        server.Accept();
        server.Greet(maxFrameBytes);
        TestPeer.PumpUntil(() => peer.Me != null, peer);
        Assert.True(peer.Connected);
    }

    private void Request(string request, GameRoom room)
    {
        GameServerClient c = peer.Client;
        switch (request)
        {
            case "login": c.Login(""); break;
            case "join": c.JoinRoom("1234", false); break;
            case "create": c.CreateRoom(new RoomSettings("1234")); break;
            case "leave": c.LeaveRoom(room); break;
            case "object": c.SendObjectMessage(new DataObject().PutInt("tap", 1), room); break;
            case "private": c.SendPrivateMessage("/shake", 1); break;
            case "variables": c.SetRoomVariables(room, [new RoomVariable("x", 1)]); break;
            case "capacity": c.ChangeRoomCapacity(room, 2, 0); break;
            case "kick": c.KickUser(1); break;
            default: throw new ArgumentException(request);
        }
    }

    /// <summary>A private message whose frame body (type byte and payload) is exactly <paramref name="bodyBytes"/> long.</summary>
    private static byte[] PrivateMessageOfSize(int bodyBytes)
    {
        // Tries text lengths until the frame fits, so the number of bytes around the text need not
        // be known here, as long as it is at most 10. For 2048 it tries 2038 to 2048. The header
        // is subtracted because the limit counts only the body.
        for (int textBytes = bodyBytes - 10; textBytes <= bodyBytes; textBytes++)
        {
            byte[] frame = Frames.PrivateMessageEvent(1, "", new string('x', textBytes));
            if (frame.Length - FrameDecoder.HeaderBytes == bodyBytes)
            {
                return frame;
            }
        }
        throw new ArgumentException("no text length fits " + bodyBytes);
    }
}
