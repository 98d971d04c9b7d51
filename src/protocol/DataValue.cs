/*
 * Holds one value of a message as a type tag plus either 64 raw bits for scalars or an object
 * reference for text, arrays and nested containers. Factories set the tag and the matching slot
 * together, and every read checks or switches on the tag before it interprets a slot. DataObject
 * stores these values by key and passes the key into the typed reads, so that a mismatch error can
 * name it. Null reads as zero, false or a null reference instead of failing, which is how missing
 * keys get their defaults.
 */
using System.Globalization;
using System.Text;

namespace Marquee.GameProtocol;

/// <summary>One typed value; scalars live in <see cref="Bits"/> so they are not boxed.</summary>
internal readonly struct DataValue
{
    /// <summary>
    /// Decides which of the two slots below is meaningful. Null has tag 0, so a default-initialised
    /// value is a valid Null.
    /// </summary>
    public readonly DataType Type;
    public readonly long Bits;
    public readonly object? Ref;

    /// <summary>
    /// Private, so that tag and slot can only be paired by the factories or by default
    /// initialisation.
    /// </summary>
    private DataValue(DataType type, long bits, object? reference)
    {
        Type = type;
        Bits = bits;
        Ref = reference;
    }

    public static DataValue Null => new(DataType.Null, 0, null);
    public static DataValue Of(bool v) => new(DataType.Bool, v ? 1 : 0, null);
    public static DataValue Of(int v) => new(DataType.Int, v, null);
    public static DataValue Of(long v) => new(DataType.Long, v, null);
    /// <summary>
    /// Keeps the bit pattern, not the numeric value, so fractions survive: 1.5f is stored as
    /// 0x3FC00000. A negative float sign-extends into the upper half, which AsFloat drops again by
    /// casting to int.
    /// </summary>
    public static DataValue Of(float v) => new(DataType.Float, BitConverter.SingleToInt32Bits(v), null);
    public static DataValue Of(double v) => new(DataType.Double, BitConverter.DoubleToInt64Bits(v), null);

    /// <summary>A reference value; a null reference is stored as the null value.</summary>
    public static DataValue OfRef(DataType type, object? v) => v is null ? Null : new(type, 0, v);

    /// <summary>
    /// The As members reinterpret the bits without checking the tag, so callers must have looked at
    /// Type first.
    /// </summary>
    public bool AsBool => Bits != 0;
    public int AsInt => (int)Bits;
    public float AsFloat => BitConverter.Int32BitsToSingle((int)Bits);
    public double AsDouble => BitConverter.Int64BitsToDouble(Bits);

    /// <summary>The value as a plain object (boxed scalar, array, nested object), or null.</summary>
    public object? Boxed => Type switch
    {
        DataType.Null => null,
        DataType.Bool => AsBool,
        DataType.Int => AsInt,
        DataType.Long => Bits,
        DataType.Float => AsFloat,
        DataType.Double => AsDouble,
        _ => Ref,
    };

    /// <summary>Numeric reads convert between the four number kinds, so a host that sends an int where a float is read still works.</summary>
    public bool TryNumber(out double value)
    {
        switch (Type)
        {
            case DataType.Int: value = AsInt; return true;
            // Beyond 2^53 a long may round here: 9007199254740993 becomes 9007199254740992.
            case DataType.Long: value = Bits; return true;
            case DataType.Float: value = AsFloat; return true;
            case DataType.Double: value = AsDouble; return true;
            default: value = 0; return false;
        }
    }

    /// <summary>
    /// Integers skip the double conversion, so large longs stay exact. Fractions are cut toward
    /// zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public long ToLong(string where)
    {
        return Type switch
        {
            DataType.Int => AsInt,
            DataType.Long => Bits,
            DataType.Float => (long)AsFloat,
            DataType.Double => (long)AsDouble,
            DataType.Null => 0,
            _ => throw Mismatch(where, "number"),
        };
    }

    public double ToDouble(string where)
    {
        // Null must be handled first, because TryNumber reports it as not a number and the read
        // would throw.
        if (Type == DataType.Null)
        {
            return 0;
        }
        return TryNumber(out double v) ? v : throw Mismatch(where, "number");
    }

    /// <summary>
    /// Array kinds do not convert into each other: reading an IntArray as LongArray throws. The
    /// cast relies on OfRef having been given an object that matches its tag.
    /// </summary>
    public T? RefAs<T>(DataType expected, string where) where T : class
    {
        if (Type == DataType.Null)
        {
            return null;
        }
        return Type == expected ? (T)Ref! : throw Mismatch(where, expected.ToString());
    }

    public bool ToBool(string where)
    {
        return Type switch
        {
            DataType.Bool => AsBool,
            DataType.Null => false,
            _ => throw Mismatch(where, "Bool"),
        };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions
    /// inside switch arms.
    /// </summary>
    public InvalidOperationException Mismatch(string where, string expected)
        => new($"Value {where} is {Type}, not {expected}");

    /// <summary>
    /// Invariant culture keeps the output the same on every machine. Byte arrays show only their
    /// length, and nested containers receive the indent to continue the layout.
    /// </summary>
    public void Dump(StringBuilder sb, int indent)
    {
        switch (Type)
        {
            case DataType.Null: sb.Append("null"); break;
            case DataType.Bool: sb.Append(AsBool ? "true" : "false"); break;
            case DataType.Int: sb.Append(AsInt.ToString(CultureInfo.InvariantCulture)); break;
            case DataType.Long: sb.Append(Bits.ToString(CultureInfo.InvariantCulture)); break;
            case DataType.Float: sb.Append(AsFloat.ToString("R", CultureInfo.InvariantCulture)); break;
            case DataType.Double: sb.Append(AsDouble.ToString("R", CultureInfo.InvariantCulture)); break;
            case DataType.UtfString: sb.Append('"').Append((string)Ref!).Append('"'); break;
            case DataType.ByteArray: sb.Append("bytes[").Append(((byte[])Ref!).Length).Append(']'); break;
            case DataType.BoolArray: AppendList(sb, (bool[])Ref!, b => b ? "true" : "false"); break;
            case DataType.IntArray: AppendList(sb, (int[])Ref!, i => i.ToString(CultureInfo.InvariantCulture)); break;
            case DataType.LongArray: AppendList(sb, (long[])Ref!, i => i.ToString(CultureInfo.InvariantCulture)); break;
            case DataType.FloatArray: AppendList(sb, (float[])Ref!, f => f.ToString("R", CultureInfo.InvariantCulture)); break;
            case DataType.DoubleArray: AppendList(sb, (double[])Ref!, f => f.ToString("R", CultureInfo.InvariantCulture)); break;
            case DataType.UtfStringArray: AppendList(sb, (string[])Ref!, s => "\"" + s + "\""); break;
            case DataType.DataObject: ((DataObject)Ref!).Dump(sb, indent); break;
            case DataType.DataArray: ((DataArray)Ref!).Dump(sb, indent); break;
        }
    }

    private static void AppendList<T>(StringBuilder sb, T[] items, Func<T, string> format)
    {
        sb.Append('[');
        for (int i = 0; i < items.Length; i++)
        {
            // The separator goes before every item but the first, so three items give [1, 2, 3]
            // and an empty array gives [].
            if (i > 0)
            {
                sb.Append(", ");
            }
            sb.Append(format(items[i]));
        }
        sb.Append(']');
    }
}
