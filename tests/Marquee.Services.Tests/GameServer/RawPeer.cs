/*
 * Gives the tests a plain client that can send arbitrary bytes and look at what came back. A
 * background thread decodes incoming frames into a locked list; the test thread polls copies of
 * that list through WaitFor and Snapshot. Login, CreateRoom and Join each send a request and wait
 * for its answer, and Login has to come first because CreateRoom uses the UserId it stores. The
 * reader's end, for whatever reason, sets Closed and releases WaitClosed.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Marquee.GameProtocol;

namespace Marquee.Services.Tests.GameServer;

/// <summary>A bare protocol connection: sends any bytes, records every decoded server message.</summary>
internal sealed class RawPeer : IDisposable
{
    /// <summary>
    /// Shared between the reader thread and the test, so it is touched only under its own lock.
    /// </summary>
    private readonly List<ServerMessage> messages = [];
    /// <summary>
    /// Starts out completed: WaitClosed on a peer that never began reading returns from the wait at
    /// once and fails on Closed.
    /// </summary>
    private Task reader = Task.CompletedTask;

    /// <param name="read">False: nothing is read until <see cref="StartReading"/> (a stalled peer).</param>
    /// <param name="receiveBufferBytes">A small kernel receive buffer makes a stalled peer back up quickly.</param>
    public RawPeer(int port, bool read = true, int? receiveBufferBytes = null)
    {
        // NoDelay sends small frames at once instead of gathering them.
        Socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Set before connecting, since TCP agrees on its window scaling during the handshake.
        if (receiveBufferBytes is int size)
        {
            Socket.ReceiveBufferSize = size;
        }
        Socket.Connect("127.0.0.1", port);
        // A peer that does not read cannot see the greeting, so the wait for it is skipped too.
        if (read)
        {
            StartReading();
            WaitFor<HelloMessage>();
        }
    }

    /// <summary>Largest frame body seen from the server, in bytes.</summary>
    public int LargestFrame { get; private set; }

    /// <summary>Reads on a thread of its own: a test may hold a hundred peers without starving the thread pool.</summary>
    public void StartReading()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        reader = done.Task;
        new Thread(() =>
        {
            ReadLoop();
            done.SetResult();
        })
        { IsBackground = true, Name = "RawPeer reader" }.Start();
    }

    public Socket Socket { get; }

    public bool Closed { get; private set; }

    public int UserId { get; private set; }

    /// <summary>
    /// Null until a goodbye message has been recorded, and also after a close without one.
    /// </summary>
    public string? Reason => Snapshot().OfType<DisconnectingMessage>().FirstOrDefault()?.Reason;

    /// <summary>
    /// Returns a copy, so callers can enumerate it while the reader keeps adding.
    /// </summary>
    public List<ServerMessage> Snapshot()
    {
        lock (messages)
        {
            return [.. messages];
        }
    }

    public void Send(byte[] bytes) => Socket.Send(bytes);

    /// <summary>
    /// Searches from the oldest message each time, so it also returns one that arrived before the
    /// call. Pass a match when an earlier message of the same type may be present. Fails after 5
    /// seconds.
    /// </summary>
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

    /// <summary>
    /// Meant for a peer's first room: after a second join, the wait would find the first answer
    /// again.
    /// </summary>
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
                // Zero bytes means the other side has closed in the normal way.
                if (n == 0)
                {
                    break;
                }
                buffer.Advance(n);
                // One receive may bring several frames or part of one; complete frames are drained
                // and the rest waits in the buffer.
                while (buffer.TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out _) == FrameStatus.Frame)
                {
                    // The payload leaves out the type byte, which belongs to the frame body.
                    LargestFrame = Math.Max(LargestFrame, payload.Length + 1);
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
        // Also reached after a reset or a local Dispose, as both exceptions are swallowed above.
        Closed = true;
    }
}
