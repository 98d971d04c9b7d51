using System.Buffers.Binary;

namespace Marquee.GameProtocol;

public enum FrameStatus
{
    /// <summary>A whole frame is available.</summary>
    Frame,
    /// <summary>More bytes are needed.</summary>
    NeedMore,
    /// <summary>The input breaks the protocol; the connection must be closed.</summary>
    Invalid,
}

/// <summary>
/// Splits a byte stream into frames: a little-endian 32-bit body length, then the body (one type byte
/// and the payload). A length of 0 or above the limit is rejected before any bytes are buffered for it.
/// </summary>
public static class FrameDecoder
{
    public const int HeaderBytes = 4;

    public static FrameStatus TryRead(ReadOnlySpan<byte> buffer, int maxFrameBytes, out MessageType type, out ReadOnlySpan<byte> payload, out int consumed, out string? error)
    {
        type = 0;
        payload = default;
        consumed = 0;
        error = null;
        if (buffer.Length < HeaderBytes)
        {
            return FrameStatus.NeedMore;
        }
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(buffer);
        if (length == 0)
        {
            error = "empty frame";
            return FrameStatus.Invalid;
        }
        if (length > (uint)maxFrameBytes)
        {
            error = "frame too large (" + length + " bytes)";
            return FrameStatus.Invalid;
        }
        if (buffer.Length - HeaderBytes < length)
        {
            return FrameStatus.NeedMore;
        }
        type = (MessageType)buffer[HeaderBytes];
        payload = buffer.Slice(HeaderBytes + 1, (int)length - 1);
        consumed = HeaderBytes + (int)length;
        return FrameStatus.Frame;
    }
}
