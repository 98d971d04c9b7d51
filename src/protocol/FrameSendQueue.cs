using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;

namespace Marquee.GameProtocol;

/// <summary>
/// The one writer of a socket. Any thread may enqueue frames; their bytes are copied into one buffer
/// and everything queued goes out with one send per turn of the writer, so a stream of small messages
/// to one peer costs one system call per turn, not one per message. An idle, quiet peer gets its frame
/// at once with a non-blocking send on the calling thread; a peer that was just written to (a host
/// receiving every phone's messages) is flushed by <see cref="SendQueueFlusher"/> within about a
/// millisecond, together with whatever else arrived meanwhile. When the peer reads too slowly and the
/// queue passes its byte bound, the queue closes and reports <see cref="DisconnectReason.SlowReader"/>;
/// the close reason still goes out after what was queued (see <see cref="CloseAsync"/>).
/// Thread-safe; buffers come from the shared array pool, and those that grew go back while the queue is idle.
/// </summary>
public sealed class FrameSendQueue : IThreadPoolWorkItem
{
    private const int MinBufferBytes = 2048;

    /// <summary>A peer written to less than this long ago is "hot": its next frames wait for the flusher.</summary>
    private static readonly long HotTicks = Stopwatch.Frequency / 1000;

    private readonly Socket socket;
    private readonly Action<string> onFault;
    private readonly int maxPendingBytes;
    private readonly object gate = new();
    private byte[]? pending;
    private int pendingLength;
    private byte[]? inFlight;
    private int inFlightOffset;
    private int inFlightLength;
    private long lastFlushAt = long.MinValue / 2;
    private bool writing;
    private bool deferred;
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
    }

    private enum Dispatch
    {
        /// <summary>Send now if the peer is quiet, else leave it to the flusher.</summary>
        Auto,

        /// <summary>Hand the send to the thread pool.</summary>
        Pool,

        /// <summary>Only queue; the caller calls <see cref="Flush"/>.</summary>
        Held,
    }

    /// <summary>Bytes queued and not yet handed to the socket (a moment's value, read without the lock).</summary>
    public int PendingBytes => Volatile.Read(ref pendingLength);

    /// <summary>Queues one frame; false when the queue is closed or just overflowed.</summary>
    /// <param name="frame">A finished frame; its bytes are copied, so one frame may go to many queues.</param>
    /// <param name="sendInline">False hands the send to the thread pool instead of the calling thread.</param>
    public bool Enqueue(byte[] frame, bool sendInline = true) => Append(frame, default, sendInline ? Dispatch.Auto : Dispatch.Pool);

    /// <summary>Queues one frame without sending; the caller calls <see cref="Flush"/> (fan-outs enqueue to all, then flush in parallel).</summary>
    public bool EnqueueHeld(byte[] frame) => Append(frame, default, Dispatch.Held);

    /// <summary>Queues the relayed form of an object message, built in place: no frame is allocated per message.</summary>
    public bool EnqueueObjectMessageEvent(int roomId, int senderId, ReadOnlySpan<byte> encodedObject)
    {
        Span<byte> header = stackalloc byte[FrameDecoder.HeaderBytes + 1 + 8];
        BinaryPrimitives.WriteInt32LittleEndian(header, header.Length - FrameDecoder.HeaderBytes + encodedObject.Length);
        header[4] = (byte)MessageType.ObjectMessageEvent;
        BinaryPrimitives.WriteInt32LittleEndian(header[5..], roomId);
        BinaryPrimitives.WriteInt32LittleEndian(header[9..], senderId);
        return Append(header, encodedObject, Dispatch.Auto);
    }

    /// <summary>Sends what is queued now, on the calling thread, unless a writer is already at work.</summary>
    public void Flush()
    {
        lock (gate)
        {
            deferred = false;
            if (writing || pendingLength == 0 || failed)
            {
                return;
            }
            writing = true;
        }
        SendQueued();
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
                Copy(lastFrame, default);
            }
            if (!writing && pendingLength > 0 && !failed)
            {
                // Frames held for a flush or waiting for the flusher go out before the close.
                startWriter = writing = true;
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

    void IThreadPoolWorkItem.Execute() => _ = WriteLoopAsync();

    private bool Append(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail, Dispatch dispatch)
    {
        int length = head.Length + tail.Length;
        bool overflow = false;
        bool sendNow = false;
        bool toPool = false;
        bool toFlusher = false;
        lock (gate)
        {
            if (closed)
            {
                return false;
            }
            if (pendingLength + length > maxPendingBytes)
            {
                closed = true;
                overflow = true;
            }
            else
            {
                Copy(head, tail);
                if (writing || dispatch == Dispatch.Held)
                {
                    return true;
                }
                if (dispatch == Dispatch.Pool)
                {
                    writing = toPool = true;
                }
                else if (Stopwatch.GetTimestamp() - lastFlushAt < HotTicks)
                {
                    // Written to a moment ago: gather more before the next system call.
                    toFlusher = !deferred;
                    deferred = true;
                }
                else
                {
                    writing = sendNow = true;
                }
            }
        }
        if (overflow)
        {
            onFault(DisconnectReason.SlowReader);
            return false;
        }
        if (sendNow)
        {
            SendQueued();
        }
        else if (toPool)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        else if (toFlusher)
        {
            SendQueueFlusher.Add(this);
        }
        return true;
    }

    /// <summary>Under the gate: appends bytes to the pending buffer, growing it from the pool.</summary>
    private void Copy(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail)
    {
        int needed = pendingLength + head.Length + tail.Length;
        if (pending == null || pending.Length < needed)
        {
            byte[] bigger = ArrayPool<byte>.Shared.Rent(Math.Max(MinBufferBytes, Math.Max(needed, (pending?.Length ?? 0) * 2)));
            if (pending != null)
            {
                pending.AsSpan(0, pendingLength).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(pending);
            }
            pending = bigger;
        }
        head.CopyTo(pending.AsSpan(pendingLength));
        tail.CopyTo(pending.AsSpan(pendingLength + head.Length));
        pendingLength = needed;
    }

    /// <summary>
    /// Called by the holder of the writer role: non-blocking sends of what is queued, a few turns at most;
    /// when the socket takes less than offered (its buffer is full) the async writer carries on.
    /// </summary>
    private void SendQueued()
    {
        for (int turn = 0; turn < 4; turn++)
        {
            if (!TakeNextBatch())
            {
                return;
            }
            int sent;
            try
            {
                if (socket.Blocking)
                {
                    socket.Blocking = false;
                }
                sent = socket.Send(inFlight!, inFlightOffset, inFlightLength - inFlightOffset, SocketFlags.None, out SocketError error);
                if (error == SocketError.WouldBlock)
                {
                    sent = 0;
                }
                else if (error != SocketError.Success)
                {
                    Fail();
                    return;
                }
            }
            catch (Exception ex) when (ex is ObjectDisposedException or SocketException or InvalidOperationException)
            {
                Fail();
                return;
            }
            inFlightOffset += Math.Max(sent, 0);
            if (inFlightOffset < inFlightLength)
            {
                break;
            }
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Writer role only: makes the queued bytes the batch in flight (unless part of one is still unsent).
    /// False when nothing is left: the role is given back and idle buffers go back to the pool.
    /// </summary>
    private bool TakeNextBatch()
    {
        lock (gate)
        {
            if (inFlightOffset < inFlightLength)
            {
                return true;
            }
            if (pendingLength == 0)
            {
                writing = false;
                inFlightOffset = inFlightLength = 0;
                ReturnBuffers();
                drained?.TrySetResult();
                return false;
            }
            (inFlight, pending) = (pending, inFlight);
            inFlightOffset = 0;
            inFlightLength = pendingLength;
            pendingLength = 0;
            lastFlushAt = Stopwatch.GetTimestamp();
            return true;
        }
    }

    /// <summary>
    /// Under the gate, with no batch in flight and nothing pending: buffers that grew go back to the pool;
    /// small ones stay, so a fan-out to a thousand quiet phones rents nothing.
    /// </summary>
    private void ReturnBuffers()
    {
        if (inFlight is { Length: > MinBufferBytes })
        {
            ArrayPool<byte>.Shared.Return(inFlight);
            inFlight = null;
        }
        if (pending is { Length: > MinBufferBytes })
        {
            ArrayPool<byte>.Shared.Return(pending);
            pending = null;
        }
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            while (TakeNextBatch())
            {
                int sent = await socket.SendAsync(inFlight.AsMemory(inFlightOffset, inFlightLength - inFlightOffset), SocketFlags.None).ConfigureAwait(false);
                if (sent <= 0)
                {
                    throw new SocketException((int)SocketError.ConnectionReset);
                }
                inFlightOffset += sent;
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Fail();
        }
    }

    private void Fail()
    {
        lock (gate)
        {
            closed = true;
            failed = true;
            writing = false;
            pendingLength = 0;
            inFlightOffset = inFlightLength = 0;
            ReturnBuffers();
            drained?.TrySetResult();
        }
        onFault(DisconnectReason.Unknown);
    }
}
