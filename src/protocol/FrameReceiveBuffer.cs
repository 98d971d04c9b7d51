namespace Marquee.GameProtocol;

/// <summary>
/// Receive-side buffer of one connection: the socket reads into <see cref="GetWriteMemory"/>, whole
/// frames come out of <see cref="TryReadFrame"/>. It grows only up to one maximal frame. Not thread-safe:
/// one reader per connection.
/// </summary>
public sealed class FrameReceiveBuffer
{
    private byte[] buffer;
    private int start;
    private int end;

    public FrameReceiveBuffer(int maxFrameBytes, int initialBytes = 8 * 1024)
    {
        MaxFrameBytes = maxFrameBytes;
        buffer = new byte[Math.Min(initialBytes, maxFrameBytes + FrameDecoder.HeaderBytes)];
    }

    /// <summary>Largest frame body accepted; a client changes it to what the server's greeting announced.</summary>
    public int MaxFrameBytes { get; set; }

    /// <summary>True while a frame has been started but not finished (bytes are buffered).</summary>
    public bool HasPartialData => end > start;

    /// <summary>Free space to receive into; makes room by moving unread bytes down or growing.</summary>
    public Memory<byte> GetWriteMemory()
    {
        if (start > 0 && (end == buffer.Length || start == end))
        {
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            end -= start;
            start = 0;
        }
        if (end == buffer.Length)
        {
            int limit = MaxFrameBytes + FrameDecoder.HeaderBytes;
            if (buffer.Length >= limit)
            {
                // Cannot happen with a checked length, but never grow past one frame.
                throw new ProtocolException("frame too large");
            }
            Array.Resize(ref buffer, Math.Min(limit, buffer.Length * 2));
        }
        return buffer.AsMemory(end);
    }

    public void Advance(int received) => end += received;

    /// <summary>Next whole frame; <see cref="FrameStatus.Invalid"/> comes with the reason.</summary>
    public FrameStatus TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out string? error)
    {
        FrameStatus status = FrameDecoder.TryRead(buffer.AsSpan(start, end - start), MaxFrameBytes, out type, out payload, out int consumed, out error);
        if (status == FrameStatus.Frame)
        {
            start += consumed;
            if (start == end)
            {
                start = end = 0;
            }
        }
        return status;
    }
}
