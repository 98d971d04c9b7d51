/*
 * Collects encoded values in one array that grows on demand, with Length serving as both the size
 * and the next write position. Every write first calls Ensure, directly or through another write,
 * and then advances Length. A frame is written as BeginFrame, the payload, then EndFrame with the
 * offset BeginFrame returned. Reset only rewinds Length, so the array is reused, as Frames does
 * with its per-thread instance; ToArray hands out an independent copy.
 */
using System.Buffers.Binary;
using System.Text;

namespace Marquee.GameProtocol;

/// <summary>Growable little-endian byte writer for frames and data objects. Not thread-safe.</summary>
public sealed class PacketWriter
{
    private byte[] buffer;

    public PacketWriter(int capacity = 256)
    {
        buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer: a later write after Reset can change its contents, and growth
    /// leaves it on the old array.
    /// </summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, Length);

    public void Reset() => Length = 0;

    public byte[] ToArray() => buffer.AsSpan(0, Length).ToArray();

    public void WriteByte(byte value)
    {
        Ensure(1);
        buffer[Length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort value)
    {
        Ensure(2);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(Length), value);
        Length += 2;
    }

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteInt64(long value)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void WriteFloat(float value) => WriteInt32(BitConverter.SingleToInt32Bits(value));

    public void WriteDouble(double value) => WriteInt64(BitConverter.DoubleToInt64Bits(value));

    /// <summary>Unsigned LEB128, at most 5 bytes.</summary>
    public void WriteVarUInt(uint value)
    {
        // Five bytes cover the worst case, since 32 bits in groups of seven need five groups.
        Ensure(5);
        while (value >= 0x80)
        {
            // The low seven bits go first, with the high bit set to say more follow: 300 is
            // written as 0xAC, 0x02.
            buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[Length++] = (byte)value;
    }

    /// <summary>Byte length as a var-int, then UTF-8.</summary>
    public void WriteString(string value)
    {
        // Reserves for the worst case plus the prefix in one step, so the text still has room
        // after WriteVarUInt. The prefix itself holds the exact byte count.
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        Ensure(max + 5);
        int count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)count);
        Length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(Length));
    }

    public void WriteBytes(ReadOnlySpan<byte> data)
    {
        Ensure(data.Length);
        data.CopyTo(buffer.AsSpan(Length));
        Length += data.Length;
    }

    /// <summary>Starts a frame: reserves the 4-byte length and writes the type. Finish with <see cref="EndFrame"/>.</summary>
    public int BeginFrame(MessageType type)
    {
        int start = Length;
        // Placeholder that EndFrame overwrites once the size is known.
        WriteInt32(0);
        WriteByte((byte)type);
        return start;
    }

    /// <summary>Fills in the length of the frame started at <paramref name="start"/>.</summary>
    public void EndFrame(int start)
    {
        // The length covers the type byte and payload but not its own four bytes: an 8-byte
        // payload gives 9. The start is an offset, so it stays valid when the buffer is replaced
        // by a larger one.
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(start), Length - start - 4);
    }

    private void Ensure(int extra)
    {
        if (Length + extra > buffer.Length)
        {
            // Doubling keeps repeated small writes cheap; the second operand serves a single write
            // that doubling would not hold.
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + extra));
        }
    }
}
