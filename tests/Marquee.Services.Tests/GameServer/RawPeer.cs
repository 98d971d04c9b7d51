using System.Diagnostics;
using System.Net.Sockets;
using Marquee.GameProtocol;

namespace Marquee.Services.Tests.GameServer;

/// <summary>A bare protocol connection: sends any bytes, records every decoded server message.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly List<ServerMessage> messages = [];
    private readonly Task reader;

    public RawPeer(int port)
    {
        Socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        Socket.Connect("127.0.0.1", port);
        reader = Task.Run(ReadLoop);
        WaitFor<HelloMessage>();
    }

    public Socket Socket { get; }

    public bool Closed { get; private set; }

    public int UserId { get; private set; }

    public string? Reason => Snapshot().OfType<DisconnectingMessage>().FirstOrDefault()?.Reason;

    public List<ServerMessage> Snapshot()
    {
        lock (messages)
        {
            return [.. messages];
        }
    }

    public void Send(byte[] bytes) => Socket.Send(bytes);

    public T WaitFor<T>(Func<T, bool>? match = null) where T : ServerMessage
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            T? found = Snapshot().OfType<T>().FirstOrDefault(m => match == null || match(m));
            if (found != null)
            {
                return found;
            }
            Assert.True(sw.ElapsedMilliseconds < 5000, "no " + typeof(T).Name + " in time");
            Thread.Sleep(1);
        }
    }

    public void WaitClosed()
    {
        Assert.True(reader.Wait(5000), "connection not closed in time");
        Assert.True(Closed);
    }

    public RawPeer Login(string name = "", string? hostCredential = null)
    {
        Send(Frames.Login("Marquee", name, hostCredential));
        UserId = WaitFor<LoginOkMessage>().UserId;
        return this;
    }

    public RoomInfo CreateRoom(string code)
    {
        var vars = new DataObject().PutInt("HostId", UserId);
        Send(Frames.CreateRoom(new CreateRoomRequest(code, 1000, 10, RoomFlags.Resizing | RoomFlags.PublicMessages, true, vars)));
        return WaitFor<RoomJoinedMessage>().Room;
    }

    public RoomInfo Join(string code)
    {
        Send(Frames.JoinRoom(code, false));
        return WaitFor<RoomJoinedMessage>().Room;
    }

    public void Dispose() => Socket.Dispose();

    private void ReadLoop()
    {
        var buffer = new FrameReceiveBuffer(1 << 20);
        try
        {
            while (true)
            {
                Memory<byte> mem = buffer.GetWriteMemory();
                int n = Socket.Receive(mem.Span);
                if (n == 0)
                {
                    break;
                }
                buffer.Advance(n);
                while (buffer.TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out _) == FrameStatus.Frame)
                {
                    ServerMessage m = ServerMessageReader.Read(type, payload, ProtocolLimits.Default);
                    lock (messages)
                    {
                        messages.Add(m);
                    }
                }
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        Closed = true;
    }
}
