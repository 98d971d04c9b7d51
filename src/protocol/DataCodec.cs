/*
 * Turns a tree of DataObject and DataArray values into bytes and back. Writing starts at
 * WriteObject or WriteArray, and WriteValue calls back into them for nested containers;
 * ReadObject, ReadArray and ReadValue mirror this, and the skip methods walk the same layout
 * without building values. The position lives in the writer or in the reader passed by ref, so
 * each call carries on where the last one stopped. The three switches over DataType must agree on
 * the bytes of each type: a value carries no overall length, so one wrong width would misread what
 * follows.
 */
namespace Marquee.GameProtocol;

/// <summary>
/// Binary form of <see cref="DataObject"/> and <see cref="DataArray"/>: an object is a var-int count of
/// entries, each a key text, a type byte and the value; an array is a count and tagged values.
/// Reading enforces <see cref="ProtocolLimits"/> (depth, key length) and never trusts a count further
/// than the bytes that are left.
/// </summary>
public static class DataCodec
{
    public static void WriteObject(PacketWriter writer, DataObject obj)
    {
        // The count goes first because no end marker follows the entries; it has to equal the
        // number of entries the loop writes.
        writer.WriteVarUInt((uint)obj.Size);
        foreach (KeyValuePair<string, DataValue> entry in obj.Entries)
        {
            writer.WriteString(entry.Key);
            WriteValue(writer, entry.Value);
        }
    }

    public static void WriteArray(PacketWriter writer, DataArray array)
    {
        IReadOnlyList<DataValue> items = array.Items;
        // No common element type is written, since each item brings its own type byte and types
        // may mix. An array of two nulls is the count 2 followed by two type bytes.
        writer.WriteVarUInt((uint)items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            WriteValue(writer, items[i]);
        }
    }

    public static DataObject ReadObject(ref PacketReader reader, ProtocolLimits limits, int depth)
    {
        // The depth is a by-value copy, so raising it affects this object and its children but not
        // its siblings. A caller starting at 0 with MaxDepth 2 may read an object inside an
        // object; a third level reaches 3 and throws.
        if (++depth > limits.MaxDepth)
        {
            throw new ProtocolException("nesting too deep");
        }
        // An entry takes at least 2 bytes, one of key and one of type, which bounds the count by
        // the input left before the loop starts.
        int count = reader.ReadCount(2);
        var obj = new DataObject();
        for (int i = 0; i < count; i++)
        {
            string key = ReadKey(ref reader, limits);
            // The raised depth is handed down, so a nested container counts from this level.
            obj.Set(key, ReadValue(ref reader, limits, depth));
        }
        return obj;
    }

    public static DataArray ReadArray(ref PacketReader reader, ProtocolLimits limits, int depth)
    {
        if (++depth > limits.MaxDepth)
        {
            throw new ProtocolException("nesting too deep");
        }
        // The smallest element is a null, which is only its type byte, hence 1 here where an
        // object entry needs 2.
        int count = reader.ReadCount(1);
        var array = new DataArray();
        for (int i = 0; i < count; i++)
        {
            array.Add(ReadValue(ref reader, limits, depth));
        }
        return array;
    }

    /// <summary>Checks one encoded object without building it, so the server can relay it as bytes.</summary>
    public static void SkipObject(ref PacketReader reader, ProtocolLimits limits, int depth)
    {
        // Applies the same depth rule as ReadObject, so nesting refused when building is refused
        // when skipping too.
        if (++depth > limits.MaxDepth)
        {
            throw new ProtocolException("nesting too deep");
        }
        int count = reader.ReadCount(2);
        for (int i = 0; i < count; i++)
        {
            // The key is dropped, but the call still moves the reader on and still rejects empty
            // or overlong keys.
            ReadKeyBytes(ref reader, limits);
            SkipValue(ref reader, limits, depth);
        }
    }

    private static void SkipArray(ref PacketReader reader, ProtocolLimits limits, int depth)
    {
        if (++depth > limits.MaxDepth)
        {
            throw new ProtocolException("nesting too deep");
        }
        int count = reader.ReadCount(1);
        for (int i = 0; i < count; i++)
        {
            SkipValue(ref reader, limits, depth);
        }
    }

    private static void WriteValue(PacketWriter w, DataValue v)
    {
        // The type byte comes first because the reader picks the value's layout from it. A null is
        // complete after this byte.
        w.WriteByte((byte)v.Type);
        switch (v.Type)
        {
            case DataType.Null: break;
            case DataType.Bool: w.WriteBool(v.AsBool); break;
            case DataType.Int: w.WriteInt32(v.AsInt); break;
            case DataType.Long: w.WriteInt64(v.Bits); break;
            // The low 32 bits are written as they are, with no numeric conversion, and ReadValue
            // takes the same four bytes back with ReadFloat. Double does likewise with all 64
            // bits.
            case DataType.Float: w.WriteInt32((int)v.Bits); break;
            case DataType.Double: w.WriteInt64(v.Bits); break;
            case DataType.UtfString: w.WriteString((string)v.Ref!); break;
            case DataType.ByteArray:
                {
                    // The array cases use the reference without a null check, so a null array has
                    // to arrive here under the Null type, not under its array type.
                    var a = (byte[])v.Ref!;
                    w.WriteVarUInt((uint)a.Length);
                    w.WriteBytes(a);
                    break;
                }
            case DataType.BoolArray:
                {
                    var a = (bool[])v.Ref!;
                    w.WriteVarUInt((uint)a.Length);
                    foreach (bool b in a)
                    {
                        w.WriteBool(b);
                    }
                    break;
                }
            case DataType.IntArray:
                {
                    var a = (int[])v.Ref!;
                    w.WriteVarUInt((uint)a.Length);
                    foreach (int x in a)
                    {
                        w.WriteInt32(x);
                    }
                    break;
                }
            case DataType.LongArray:
                {
                    var a = (long[])v.Ref!;
                    w.WriteVarUInt((uint)a.Length);
                    foreach (long x in a)
                    {
                        w.WriteInt64(x);
                    }
                    break;
                }
            case DataType.FloatArray:
                {
                    var a = (float[])v.Ref!;
                    w.WriteVarUInt((uint)a.Length);
                    foreach (float x in a)
                    {
                        w.WriteFloat(x);
                    }
                    break;
                }
            case DataType.DoubleArray:
                {
                    var a = (double[])v.Ref!;
                    w.WriteVarUInt((uint)a.Length);
                    foreach (double x in a)
                    {
                        w.WriteDouble(x);
                    }
                    break;
                }
            case DataType.UtfStringArray:
                {
                    var a = (string[])v.Ref!;
                    w.WriteVarUInt((uint)a.Length);
                    foreach (string x in a)
                    {
                        w.WriteString(x);
                    }
                    break;
                }
            case DataType.DataObject: WriteObject(w, (DataObject)v.Ref!); break;
            case DataType.DataArray: WriteArray(w, (DataArray)v.Ref!); break;
            // Reaching this means a value in memory has a type this switch lacks, a caller's
            // error, hence not the ProtocolException used for bad input.
            default: throw new InvalidOperationException("unknown data type " + v.Type);
        }
    }

    private static DataValue ReadValue(ref PacketReader r, ProtocolLimits limits, int depth)
    {
        // Casting a byte to an enum does not check it, so undefined numbers get through here and
        // are caught by the default case.
        var type = (DataType)r.ReadByte();
        switch (type)
        {
            case DataType.Null: return DataValue.Null;
            case DataType.Bool: return DataValue.Of(r.ReadBool());
            case DataType.Int: return DataValue.Of(r.ReadInt32());
            case DataType.Long: return DataValue.Of(r.ReadInt64());
            case DataType.Float: return DataValue.Of(r.ReadFloat());
            case DataType.Double: return DataValue.Of(r.ReadDouble());
            case DataType.UtfString: return DataValue.OfRef(type, r.ReadString());
            case DataType.ByteArray:
                {
                    int n = r.ReadCount(1);
                    // ToArray copies the bytes, so the stored value does not depend on the
                    // reader's memory.
                    return DataValue.OfRef(type, r.ReadSpan(n).ToArray());
                }
            case DataType.BoolArray:
                {
                    var a = new bool[r.ReadCount(1)];
                    for (int i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadBool();
                    }
                    return DataValue.OfRef(type, a);
                }
            case DataType.IntArray:
                {
                    // The argument is the element's width in bytes, and the count is checked
                    // before the array is allocated. With 10 bytes left, at most 2 ints can fit.
                    var a = new int[r.ReadCount(4)];
                    for (int i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadInt32();
                    }
                    return DataValue.OfRef(type, a);
                }
            case DataType.LongArray:
                {
                    var a = new long[r.ReadCount(8)];
                    for (int i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadInt64();
                    }
                    return DataValue.OfRef(type, a);
                }
            case DataType.FloatArray:
                {
                    var a = new float[r.ReadCount(4)];
                    for (int i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadFloat();
                    }
                    return DataValue.OfRef(type, a);
                }
            case DataType.DoubleArray:
                {
                    var a = new double[r.ReadCount(8)];
                    for (int i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadDouble();
                    }
                    return DataValue.OfRef(type, a);
                }
            case DataType.UtfStringArray:
                {
                    // Strings vary in length, so only the minimum of one byte each can be assumed
                    // here; the loop finds the real sizes.
                    var a = new string[r.ReadCount(1)];
                    for (int i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadString();
                    }
                    return DataValue.OfRef(type, a);
                }
            // Depth is passed as it stands because ReadObject and ReadArray raise it themselves;
            // adding one here would count each level twice.
            case DataType.DataObject: return DataValue.OfRef(type, ReadObject(ref r, limits, depth));
            case DataType.DataArray: return DataValue.OfRef(type, ReadArray(ref r, limits, depth));
            default: throw new ProtocolException("unknown data type " + (byte)type);
        }
    }

    private static void SkipValue(ref PacketReader r, ProtocolLimits limits, int depth)
    {
        // A type added to ReadValue needs a case here with the same width, or skipping would
        // reject or misplace data that reading accepts.
        var type = (DataType)r.ReadByte();
        switch (type)
        {
            case DataType.Null: break;
            case DataType.Bool: r.ReadBool(); break;
            case DataType.Int:
            case DataType.Float: r.ReadSpan(4); break;
            case DataType.Long:
            case DataType.Double: r.ReadSpan(8); break;
            case DataType.UtfString: r.ReadStringBytes(); break;
            // The inner call runs first: it consumes the count, and then that many bytes are
            // passed over.
            case DataType.ByteArray: r.ReadSpan(r.ReadCount(1)); break;
            case DataType.BoolArray:
                {
                    int n = r.ReadCount(1);
                    for (int i = 0; i < n; i++)
                    {
                        // Bools are read one by one rather than jumped over, so whatever ReadBool
                        // refuses is refused here as it is in ReadValue.
                        r.ReadBool();
                    }
                    break;
                }
            case DataType.IntArray:
            // Fixed-width elements are passed over in one step: a count of 3 skips 12 bytes. The
            // checked product throws on overflow instead of wrapping to a wrong length.
            case DataType.FloatArray: r.ReadSpan(checked(r.ReadCount(4) * 4)); break;
            case DataType.LongArray:
            case DataType.DoubleArray: r.ReadSpan(checked(r.ReadCount(8) * 8)); break;
            case DataType.UtfStringArray:
                {
                    int n = r.ReadCount(1);
                    for (int i = 0; i < n; i++)
                    {
                        // Each string has its own length, so the elements must be walked to find
                        // where the array ends.
                        r.ReadStringBytes();
                    }
                    break;
                }
            case DataType.DataObject: SkipObject(ref r, limits, depth); break;
            case DataType.DataArray: SkipArray(ref r, limits, depth); break;
            default: throw new ProtocolException("unknown data type " + (byte)type);
        }
    }

    private static string ReadKey(ref PacketReader r, ProtocolLimits limits)
    {
        ReadOnlySpan<byte> bytes = ReadKeyBytes(ref r, limits);
        // Encoding.UTF8 replaces malformed bytes with U+FFFD instead of throwing.
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private static ReadOnlySpan<byte> ReadKeyBytes(ref PacketReader r, ProtocolLimits limits)
    {
        // The limit counts encoded bytes, not characters: a key of three "é" uses 6. Reading and
        // skipping both come through here, so they share one key rule.
        ReadOnlySpan<byte> bytes = r.ReadStringBytes(limits.MaxKeyBytes);
        if (bytes.IsEmpty)
        {
            throw new ProtocolException("empty key");
        }
        return bytes;
    }
}
