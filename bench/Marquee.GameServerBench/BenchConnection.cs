/*
 * Connects one socket to a server on the local machine and runs a background read loop for as long
 * as it stays open. Send only queues frames, while Drain decodes what arrives, completes a pending
 * RequestAsync when its match accepts a message, and then passes the message to the callback. The
 * request and the read loop share the waiting and waitMatch fields, which hold one request, so
 * requests on a connection must follow one another.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Marquee.GameProtocol;

namespace Marquee.GameServerBench;

/// <summary>A bare protocol connection for load generation: the receive time is taken as each message is decoded.</summary>
internal sealed class BenchConnection
{
    private readonly Socket socket;
    private readonly FrameSendQueue queue;
    private readonly Action<ServerMessage, long> onMessage;
    private TaskCompletionSource<ServerMessage>? waiting;
    private Func<ServerMessage, bool>? waitMatch;

    /// <summary>
    /// The read loop starts last, when the fields it uses are set. The callback runs inside that
    /// loop, off the caller's thread, so a slow callback delays decoding and the time stamps of
    /// later messages.
    /// </summary>
    public BenchConnection(int port, Action<ServerMessage, long> onMessage)
    {
        this.onMessage = onMessage;
        socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect("127.0.0.1", port);
        queue = new FrameSendQueue(socket, 64 << 20, reason => Console.Error.WriteLine("send fault: " + reason));
        _ = Task.Run(ReadLoopAsync);
    }

    /// <summary>
    /// Stays 0 until a login sent through RequestAsync has been answered.
    /// </summary>
    public int UserId { get; private set; }

    public void Send(byte[] frame) => queue.Enqueue(frame);

    /// <summary>Sends a request and waits for the matching answer (set-up only).</summary>
    public async Task<ServerMessage> RequestAsync(byte[] frame, Func<ServerMessage, bool> match)
    {
        // Without this option the code awaiting the answer could run inside Drain and hold up the
        // read loop.
        var tcs = new TaskCompletionSource<ServerMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Set before waiting, because Drain looks at waiting first and then calls waitMatch. Both
        // are set before the send, since the answer may arrive at once.
        waitMatch = match;
        waiting = tcs;
        Send(frame);
        ServerMessage answer = await tcs.Task.WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
        if (answer is LoginOkMessage ok)
        {
            UserId = ok.UserId;
        }
        return answer;
    }

    public void Close() => socket.Dispose();

    private async Task ReadLoopAsync()
    {
        var buffer = new FrameReceiveBuffer(1 << 20, 64 * 1024);
        try
        {
            while (true)
            {
                int n = await socket.ReceiveAsync(buffer.GetWriteMemory(), SocketFlags.None).ConfigureAwait(false);
                // A receive of zero bytes means the peer has closed its side.
                if (n == 0)
                {
                    break;
                }
                buffer.Advance(n);
                Drain(buffer);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
    }

    private void Drain(FrameReceiveBuffer buffer)
    {
        // One socket read may carry several frames or part of one, so this goes on until the
        // buffer yields no further whole frame.
        while (buffer.TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out _) == FrameStatus.Frame)
        {
            // Stamped per message as it is decoded, not once per socket read.
            long now = Stopwatch.GetTimestamp();
            ServerMessage m = ServerMessageReader.Read(type, payload, ProtocolLimits.Default);
            TaskCompletionSource<ServerMessage>? w = waiting;
            if (w != null && waitMatch!(m))
            {
                // Cleared before the result is set, so a follow-up request cannot have its own
                // entry wiped.
                waiting = null;
                w.TrySetResult(m);
            }
            onMessage(m, now);
        }
    }
}
