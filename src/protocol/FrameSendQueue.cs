using System.Net.Sockets;

namespace Marquee.GameProtocol;

/// <summary>
/// The one writer of a socket. Any thread may <see cref="Enqueue"/> finished frames; a single writer
/// running on the thread pool copies everything queued into one buffer and sends it with one call, so
/// bursts cost one system call, not one per message. Frames are shared read-only (one frame may sit in
/// many queues). When the peer reads too slowly and the queue passes its byte bound, the queue closes
/// and reports <see cref="DisconnectReason.SlowReader"/> instead of growing without end.
/// </summary>
public sealed class FrameSendQueue : IThreadPoolWorkItem
{
    private readonly Socket socket;
    private readonly Action<string> onFault;
    private readonly int maxPendingBytes;
    private readonly object gate = new();
    private readonly byte[] sendBuffer;
    private List<byte[]> pending = [];
    private List<byte[]> spare = [];
    private int pendingBytes;
    private bool writing;
    private bool closed;
    private bool failed;
    private bool lastFrameQueued;
    private TaskCompletionSource? drained;

    /// <param name="socket">Connected socket; the queue never closes it, <paramref name="onFault"/> decides.</param>
    /// <param name="maxPendingBytes">Bound of queued, unsent bytes.</param>
    /// <param name="onFault">Called once, from the writer, when sending fails or the bound is passed.</param>
    public FrameSendQueue(Socket socket, int maxPendingBytes, Action<string> onFault)
    {
        this.socket = socket;
        this.maxPendingBytes = maxPendingBytes;
        this.onFault = onFault;
        sendBuffer = new byte[64 * 1024];
    }

    /// <summary>Queues one frame; false when the queue is closed or just overflowed.</summary>
    /// <param name="frame">A finished frame, shared read-only.</param>
    /// <param name="sendInline">Try a non-blocking send on the calling thread when the queue is idle. Fan-outs
    /// to many peers pass false so the sends spread over the thread pool instead of running one after another.</param>
    public bool Enqueue(byte[] frame, bool sendInline = true)
    {
        bool overflow = false;
        lock (gate)
        {
            if (closed)
            {
                return false;
            }
            if (pendingBytes + frame.Length > maxPendingBytes)
            {
                closed = true;
                overflow = true;
            }
            else
            {
                pending.Add(frame);
                pendingBytes += frame.Length;
                if (writing)
                {
                    return true;
                }
                writing = true;
            }
        }
        if (overflow)
        {
            onFault(DisconnectReason.SlowReader);
            return false;
        }
        // The queue was idle: try to hand the frame to the kernel right here. A broadcast to many
        // idle peers then costs one non-blocking send each instead of one thread-pool hop each.
        if (sendInline && TrySendDirect())
        {
            return true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return true;
    }

    /// <summary>
    /// Called by the thread that just took the writer role. Sends what is pending without blocking;
    /// true when everything went out and the role was given back, false when the async writer must
    /// take over (a partial send, a full socket buffer, or more frames than fit one attempt).
    /// </summary>
    private bool TrySendDirect()
    {
        byte[] frame;
        lock (gate)
        {
            if (pending.Count != 1)
            {
                return false;
            }
            frame = pending[0];
        }
        int sent;
        try
        {
            if (socket.Blocking)
            {
                socket.Blocking = false;
            }
            sent = socket.Send(frame, 0, frame.Length, SocketFlags.None, out SocketError error);
            if (error != SocketError.Success && error != SocketError.WouldBlock)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is ObjectDisposedException or SocketException or InvalidOperationException)
        {
            return false;
        }
        lock (gate)
        {
            pending.RemoveAt(0);
            pendingBytes -= frame.Length;
            if (sent < frame.Length)
            {
                // The rest goes first, through the async writer.
                byte[] rest = frame.AsSpan(Math.Max(sent, 0)).ToArray();
                pending.Insert(0, rest);
                pendingBytes += rest.Length;
                return false;
            }
            if (pending.Count > 0)
            {
                return false;
            }
            writing = false;
            drained?.TrySetResult();
            return true;
        }
    }

    /// <summary>
    /// Stops taking frames; the returned task ends when what was queued before has been sent (or sending failed).
    /// <paramref name="lastFrame"/> (the reason for closing) goes out after everything queued, also when the
    /// queue closed itself because the bound was passed: a slow reader that reads again learns why it is cut off.
    /// </summary>
    public Task CloseAsync(byte[]? lastFrame = null)
    {
        bool startWriter = false;
        Task done;
        lock (gate)
        {
            if (lastFrame != null && !failed && !lastFrameQueued)
            {
                lastFrameQueued = true;
                pending.Add(lastFrame);
                pendingBytes += lastFrame.Length;
                startWriter = !writing;
                writing = true;
            }
            closed = true;
            if (!writing)
            {
                return Task.CompletedTask;
            }
            if (drained == null || drained.Task.IsCompleted)
            {
                drained = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            done = drained.Task;
        }
        if (startWriter)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        return done;
    }

    /// <summary>Bytes queued and not yet handed to the socket.</summary>
    public int PendingBytes
    {
        get
        {
            lock (gate)
            {
                return pendingBytes;
            }
        }
    }

    void IThreadPoolWorkItem.Execute() => _ = WriteLoopAsync();

    private async Task WriteLoopAsync()
    {
        try
        {
            while (true)
            {
                List<byte[]> batch;
                lock (gate)
                {
                    if (pending.Count == 0)
                    {
                        writing = false;
                        drained?.TrySetResult();
                        return;
                    }
                    batch = pending;
                    pending = spare;
                    spare = batch;
                    pendingBytes = 0;
                }
                int used = 0;
                foreach (byte[] frame in batch)
                {
                    if (frame.Length > sendBuffer.Length)
                    {
                        await SendAsync(used).ConfigureAwait(false);
                        used = 0;
                        await SendAllAsync(frame).ConfigureAwait(false);
                        continue;
                    }
                    if (used + frame.Length > sendBuffer.Length)
                    {
                        await SendAsync(used).ConfigureAwait(false);
                        used = 0;
                    }
                    Buffer.BlockCopy(frame, 0, sendBuffer, used, frame.Length);
                    used += frame.Length;
                }
                batch.Clear();
                await SendAsync(used).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            lock (gate)
            {
                closed = true;
                failed = true;
                writing = false;
                pending.Clear();
                drained?.TrySetResult();
            }
            onFault(DisconnectReason.Unknown);
        }
    }

    private ValueTask SendAsync(int count) => count == 0 ? ValueTask.CompletedTask : SendAllAsync(sendBuffer.AsMemory(0, count));

    private async ValueTask SendAllAsync(ReadOnlyMemory<byte> data)
    {
        while (!data.IsEmpty)
        {
            int sent = await socket.SendAsync(data, SocketFlags.None).ConfigureAwait(false);
            if (sent <= 0)
            {
                throw new SocketException((int)SocketError.ConnectionReset);
            }
            data = data[sent..];
        }
    }
}
