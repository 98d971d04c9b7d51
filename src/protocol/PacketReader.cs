/*
 * Decodes the primitive values of one frame payload by moving a cursor over a borrowed span, so
 * nothing is copied until a string is built. Fixed-size reads call Need before they touch the data
 * and move the cursor only after the check passes. Strings and counts start with ReadVarUInt and
 * compare the announced size with the bytes left. The reader is a mutable struct: hand it to
 * helpers by ref, or the copy advances while the caller's position stays behind. A caller reads
 * fields in wire order and ends with ExpectEnd.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Marquee.GameProtocol;

/// <summary>Bounds-checked little-endian reader over untrusted bytes; every fault throws <see cref="ProtocolException"/>.</summary>
public ref struct PacketReader
{
    /// <summary>
    /// Throws on malformed bytes instead of substituting characters; ReadString only hands it bytes
    /// that ReadStringBytes has already validated.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    public readonly int Remaining => data.Length - position;

    public readonly int Position => position;

    public byte ReadByte()
    {
        Need(1);
        return data[position++];
    }

    public bool ReadBool()
    {
        byte b = ReadByte();
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new ProtocolException("bad bool value"),
        };
    }

    public ushort ReadUInt16()
    {
        Need(2);
        ushort v = BinaryPrimitives.ReadUInt16LittleEndian(data[position..]);
        position += 2;
        return v;
    }

    public int ReadInt32()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(data[position..]);
        position += 4;
        return v;
    }

    public long ReadInt64()
    {
        Need(8);
        long v = BinaryPrimitives.ReadInt64LittleEndian(data[position..]);
        position += 8;
        return v;
    }

    public float ReadFloat() => BitConverter.Int32BitsToSingle(ReadInt32());

    public double ReadDouble() => BitConverter.Int64BitsToDouble(ReadInt64());

    public uint ReadVarUInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            // The fifth byte supplies only bits 28 to 31, so anything above 0x0F would overflow 32
            // bits or announce a sixth byte. A shorter example: 0xAC 0x02 gives 0x2C | (2 << 7) =
            // 300.
            if (shift == 28 && b > 0x0F)
            {
                throw new ProtocolException("var-int too long");
            }
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }
        throw new ProtocolException("var-int too long");
    }

    /// <summary>A count of items each at least <paramref name="minItemBytes"/> long; bounded by the bytes left so a forged count cannot make us allocate.</summary>
    public int ReadCount(int minItemBytes)
    {
        uint count = ReadVarUInt();
        // Dividing the bytes left avoids the overflow that count * minItemBytes could hit. With 10
        // bytes left and 4-byte items, a count of 2 passes and 3 is refused. Passing also means
        // the count fits an int.
        if (count > (uint)Remaining / (uint)Math.Max(1, minItemBytes))
        {
            throw new ProtocolException("count exceeds frame");
        }
        return (int)count;
    }

    public ReadOnlySpan<byte> ReadSpan(int length)
    {
        Need(length);
        ReadOnlySpan<byte> s = data.Slice(position, length);
        position += length;
        return s;
    }

    public ReadOnlySpan<byte> ReadStringBytes(int maxBytes = int.MaxValue)
    {
        uint length = ReadVarUInt();
        if (length > (uint)maxBytes)
        {
            throw new ProtocolException("text too long");
        }
        // Compared as unsigned, so a length of 2^31 or more is refused here before the cast to int
        // could turn it negative.
        if (length > (uint)Remaining)
        {
            throw new ProtocolException("truncated frame");
        }
        ReadOnlySpan<byte> bytes = ReadSpan((int)length);
        if (!Utf8.IsValid(bytes))
        {
            throw new ProtocolException("invalid UTF-8 text");
        }
        return bytes;
    }

    public string ReadString(int maxBytes = int.MaxValue)
    {
        ReadOnlySpan<byte> bytes = ReadStringBytes(maxBytes);
        return bytes.IsEmpty ? string.Empty : StrictUtf8.GetString(bytes);
    }

    /// <summary>Fails when bytes are left over: trailing garbage is a protocol error, not something to ignore.</summary>
    public readonly void ExpectEnd()
    {
        if (position != data.Length)
        {
            throw new ProtocolException("unexpected bytes after message");
        }
    }

    private readonly void Need(int count)
    {
        // Written as a subtraction because position + count could overflow for a large count,
        // while position never exceeds the data length.
        if (count < 0 || count > data.Length - position)
        {
            throw new ProtocolException("truncated frame");
        }
    }
}
