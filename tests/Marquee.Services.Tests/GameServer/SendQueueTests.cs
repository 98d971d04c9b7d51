using System.Buffers.Binary;
using System.Net.Sockets;
using Marquee.GameProtocol;
using Marquee.Services.GameServer;

namespace Marquee.Services.Tests.GameServer;

/// <summary>
/// What a connection receives from the server's send path, seen from the wire: the order and wholeness of
/// everything queued, frames right at the limit, the end of the stream after a close, and the bound on
/// what a peer that stops reading may have waiting.
/// </summary>
public sealed class SendQueueTests : IAsyncLifetime
{
    // The defaults: 64 KiB frames, 8 MiB unsent per connection.
    private const int FrameLimit = 64 * 1024;

    private const string Credential = "send-queue-test-host-credential";
    private readonly GameServerHost server = new(new GameServerOptions { Port = 0, HostCredentials = [HostCredential.For("test cinema", Credential)] });
    private readonly List<IDisposable> peers = [];

    public Task InitializeAsync() => server.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (IDisposable p in peers)
        {
            p.Dispose();
        }
        await server.DisposeAsync();
    }

    [Fact]
    public void A_reader_that_stops_reading_is_closed_as_slow_reader_and_gets_the_reason_after_what_it_was_sent()
    {
        (RawPeer host, int room) = Host("7001");
        WirePeer stalled = Phone("7001", receiveBuffer: 4096);
        host.WaitFor<UserEnterMessage>();

        // Far more than the kernel's buffers and the bound together (in few frames: a new host's rate
        // allowance starts small); the reader reads nothing meanwhile.
        var body = new byte[60 * 1024];
        for (int seq = 0; seq < 300; seq++)
        {
            host.Send(Frames.ObjectMessage(room, null, new DataObject().PutInt("seq", seq).PutByteArray("pad", body)));
        }
        host.Send(Frames.Ping(1));
        host.WaitFor<PongMessage>();

        List<(MessageType Type, byte[] Payload)> got = stalled.ReadToEnd();

        Assert.True(stalled.EndedCleanly, "the stream was reset instead of ended");
        Assert.Equal((MessageType.Disconnecting, DisconnectReason.SlowReader), (got[^1].Type, Reason(got[^1])));
        int[] seqs = [.. got.Where(f => f.Type == MessageType.ObjectMessageEvent).Select(Seq)];
        Assert.InRange(seqs.Length, 1, 299);
        Assert.Equal(Enumerable.Range(0, seqs.Length), seqs);
        host.WaitFor<UserExitMessage>(m => m.UserId == stalled.UserId);
    }

    [Fact]
    public void A_reader_that_keeps_up_with_bursts_below_the_bound_is_never_closed()
    {
        (RawPeer host, int room) = Host("7002");
        WirePeer phone = Phone("7002", receiveBuffer: 4096);
        host.WaitFor<UserEnterMessage>();

        // About 18 MiB in all, twice the bound, in bursts of 6 MiB (more than the kernel holds, less than
        // the bound) that the phone reads before the next.
        var body = new byte[60 * 1024];
        int seq = 0;
        for (int burst = 0; burst < 3; burst++)
        {
            for (int i = 0; i < 100; i++, seq++)
            {
                host.Send(Frames.ObjectMessage(room, null, new DataObject().PutInt("seq", seq).PutByteArray("pad", body)));
            }
            for (int expected = seq - 100; expected < seq; expected++)
            {
                (MessageType type, byte[] payload) = phone.ReadFrame() ?? throw new InvalidOperationException("stream ended at " + expected);
                Assert.Equal((MessageType.ObjectMessageEvent, expected), (type, Seq((type, payload))));
            }
        }

        host.Send(Frames.PrivateMessage(phone.UserId, "still here?"));
        Assert.Equal(MessageType.PrivateMessageEvent, phone.ReadFrame()?.Type);
        Assert.Null(host.Reason);
    }

    [Fact]
    public void Everything_queued_before_a_kick_arrives_whole_and_in_order_then_the_reason_and_the_end()
    {
        (RawPeer host, int room) = Host("7003");
        WirePeer phone = Phone("7003", receiveBuffer: 0);
        host.WaitFor<UserEnterMessage>();

        // Sizes from nothing to the largest whole-room message whose relayed form still fits the frame
        // limit; about 6 MiB, more than the kernel holds, so the rest waits in the queue in batches.
        var random = new Random(7003);
        int[] sizes = [.. Enumerable.Range(0, 200).Select(i => i % 10 == 0 ? MaxWholeRoomPad : random.Next(0, 60_000))];
        for (int seq = 0; seq < sizes.Length; seq++)
        {
            host.Send(Frames.ObjectMessage(room, null, new DataObject().PutInt("seq", seq).PutByteArray("pad", Pad(seq, sizes[seq]))));
        }
        host.Send(Frames.Ping(1));
        host.WaitFor<PongMessage>();
        host.Send(Frames.KickUser(phone.UserId));

        // Small reads: the server's sends to this phone are cut into many partial writes.
        List<(MessageType Type, byte[] Payload)> got = phone.ReadToEnd(readBytes: 1000);

        Assert.True(phone.EndedCleanly, "the stream was reset instead of ended");
        Assert.Equal(sizes.Length + 1, got.Count);
        for (int seq = 0; seq < sizes.Length; seq++)
        {
            Assert.Equal(MessageType.ObjectMessageEvent, got[seq].Type);
            ObjectMessageEvent m = (ObjectMessageEvent)ServerMessageReader.Read(got[seq].Type, got[seq].Payload, new ProtocolLimits { MaxFrameBytes = FrameLimit });
            Assert.Equal(seq, m.Message.GetInt("seq"));
            Assert.Equal(Pad(seq, sizes[seq]), m.Message.GetByteArray("pad"));
        }
        Assert.Equal(FrameLimit, phone.LargestFrame);
        Assert.Equal((MessageType.Disconnecting, DisconnectReason.Kick), (got[^1].Type, Reason(got[^1])));
    }

    [Fact]
    public void A_message_whose_relayed_form_would_pass_the_frame_limit_is_refused_and_nobody_is_cut_off()
    {
        (RawPeer host, int room) = Host("7004");
        WirePeer phone = Phone("7004", receiveBuffer: 0);
        host.WaitFor<UserEnterMessage>();

        // The request fits the limit, but relayed with the sender's id it would not.
        host.Send(Frames.ObjectMessage(room, null, new DataObject().PutInt("seq", 0).PutByteArray("pad", new byte[MaxWholeRoomPad + 3])));
        host.Send(Frames.ObjectMessage(room, null, new DataObject().PutInt("seq", 1).PutByteArray("pad", [])));

        (MessageType type, byte[] payload) = phone.ReadFrame() ?? throw new InvalidOperationException("stream ended");
        Assert.Equal((MessageType.ObjectMessageEvent, 1), (type, Seq((type, payload))));
        ErrorMessage refused = host.WaitFor<ErrorMessage>();
        Assert.Equal(GameErrorCode.BadRequest, refused.Code);
        Assert.Null(host.Reason);
    }

    /// <summary>Byte array length that makes a whole-room message of "seq" and "pad" relay as a frame of exactly the limit.</summary>
    private static int MaxWholeRoomPad => FrameLimit - (1 + 4 + 4) - 1 - (1 + 3 + 1 + 4) - (1 + 3 + 1 + 3);

    private static byte[] Pad(int seq, int length)
    {
        var b = new byte[length];
        new Random(seq).NextBytes(b);
        return b;
    }

    private static int Seq((MessageType Type, byte[] Payload) frame) =>
        ((ObjectMessageEvent)ServerMessageReader.Read(frame.Type, frame.Payload, new ProtocolLimits { MaxFrameBytes = FrameLimit })).Message.GetInt("seq");

    private static string Reason((MessageType Type, byte[] Payload) frame) =>
        ((DisconnectingMessage)ServerMessageReader.Read(frame.Type, frame.Payload, ProtocolLimits.Default)).Reason;

    private (RawPeer Host, int Room) Host(string code)
    {
        var host = new RawPeer(server.Port);
        peers.Add(host);
        host.Login("Host" + code, Credential);
        return (host, host.CreateRoom(code).Id);
    }

    private WirePeer Phone(string code, int receiveBuffer)
    {
        var phone = new WirePeer(server.Port, receiveBuffer);
        peers.Add(phone);
        phone.Send(Frames.Login("Marquee", ""));
        phone.UserId = BinaryPrimitives.ReadInt32LittleEndian(phone.ReadUntil(MessageType.LoginOk));
        phone.Send(Frames.JoinRoom(code, false));
        phone.ReadUntil(MessageType.RoomJoined);
        return phone;
    }

    /// <summary>A connection read only when the test says so, frame by frame, with the frame sizes kept.</summary>
    private sealed class WirePeer : IDisposable
    {
        private readonly Socket socket;
        private readonly FrameReceiveBuffer buffer = new(1 << 20, 1024);

        public WirePeer(int port, int receiveBuffer)
        {
            socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveTimeout = 5000 };
            if (receiveBuffer > 0)
            {
                // Set before connecting, so the window the server sees stays small.
                socket.ReceiveBufferSize = receiveBuffer;
            }
            socket.Connect("127.0.0.1", port);
            Assert.Equal(MessageType.Hello, ReadFrame()?.Type);
        }

        public int UserId { get; set; }

        public bool EndedCleanly { get; private set; }

        public int LargestFrame { get; private set; }

        public void Send(byte[] frame) => socket.Send(frame);

        public byte[] ReadUntil(MessageType type)
        {
            while (true)
            {
                (MessageType Type, byte[] Payload) f = ReadFrame() ?? throw new InvalidOperationException("stream ended before " + type);
                if (f.Type == type)
                {
                    return f.Payload;
                }
            }
        }

        /// <summary>The next frame, or null at the end of the stream (a reset or a 5 s silence throws).</summary>
        public (MessageType Type, byte[] Payload)? ReadFrame(int readBytes = 64 * 1024)
        {
            while (true)
            {
                FrameStatus status = buffer.TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out string? error);
                if (status == FrameStatus.Frame)
                {
                    LargestFrame = Math.Max(LargestFrame, payload.Length + 1);
                    return (type, payload.ToArray());
                }
                Assert.True(status == FrameStatus.NeedMore, error);
                Memory<byte> free = buffer.GetWriteMemory();
                int n = socket.Receive(free.Span[..Math.Min(free.Length, readBytes)]);
                if (n == 0)
                {
                    Assert.False(buffer.HasPartialData, "the stream ended inside a frame");
                    EndedCleanly = true;
                    return null;
                }
                buffer.Advance(n);
            }
        }

        public List<(MessageType Type, byte[] Payload)> ReadToEnd(int readBytes = 64 * 1024)
        {
            var frames = new List<(MessageType, byte[])>();
            while (ReadFrame(readBytes) is { } f)
            {
                frames.Add(f);
            }
            return frames;
        }

        public void Dispose() => socket.Dispose();
    }
}
