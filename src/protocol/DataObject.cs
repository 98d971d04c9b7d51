using System.Text;

namespace Marquee.GameProtocol;

/// <summary>
/// Typed key-value message object of the game protocol. Writing a key again replaces its value.
/// Reading a missing key gives the type's default (0, false, null); numbers convert between int, long,
/// float and double; any other type mismatch throws <see cref="InvalidOperationException"/>.
/// Arrays are stored by reference, as given. Not thread-safe: one owner at a time.
/// </summary>
public sealed class DataObject
{
    private readonly Dictionary<string, DataValue> values = new(StringComparer.Ordinal);

    /// <summary>Number of keys.</summary>
    public int Size => values.Count;

    public bool ContainsKey(string key) => values.ContainsKey(key);

    /// <summary>True when the key is missing or holds the null value.</summary>
    public bool IsNull(string key) => !values.TryGetValue(key, out DataValue v) || v.Type == DataType.Null;

    public string[] GetKeys() => [.. values.Keys];

    /// <summary>The type stored under the key, or null when the key is missing.</summary>
    public DataType? GetDataType(string key) => values.TryGetValue(key, out DataValue v) ? v.Type : null;

    /// <summary>The value as a plain object (boxed scalar, array, nested object) or null.</summary>
    public object? Get(string key) => values.TryGetValue(key, out DataValue v) ? v.Boxed : null;

    public bool RemoveElement(string key) => values.Remove(key);

    public DataObject PutNull(string key) => Set(key, DataValue.Null);
    public DataObject PutBool(string key, bool value) => Set(key, DataValue.Of(value));
    public DataObject PutInt(string key, int value) => Set(key, DataValue.Of(value));
    public DataObject PutLong(string key, long value) => Set(key, DataValue.Of(value));
    public DataObject PutFloat(string key, float value) => Set(key, DataValue.Of(value));
    public DataObject PutDouble(string key, double value) => Set(key, DataValue.Of(value));
    public DataObject PutUtfString(string key, string? value) => Set(key, DataValue.OfRef(DataType.UtfString, value));
    public DataObject PutByteArray(string key, byte[]? value) => Set(key, DataValue.OfRef(DataType.ByteArray, value));
    public DataObject PutBoolArray(string key, bool[]? value) => Set(key, DataValue.OfRef(DataType.BoolArray, value));
    public DataObject PutIntArray(string key, int[]? value) => Set(key, DataValue.OfRef(DataType.IntArray, value));
    public DataObject PutLongArray(string key, long[]? value) => Set(key, DataValue.OfRef(DataType.LongArray, value));
    public DataObject PutFloatArray(string key, float[]? value) => Set(key, DataValue.OfRef(DataType.FloatArray, value));
    public DataObject PutDoubleArray(string key, double[]? value) => Set(key, DataValue.OfRef(DataType.DoubleArray, value));
    public DataObject PutUtfStringArray(string key, string[]? value) => Set(key, DataValue.OfRef(DataType.UtfStringArray, CheckStrings(value)));
    public DataObject PutDataObject(string key, DataObject? value) => Set(key, DataValue.OfRef(DataType.DataObject, value));
    public DataObject PutDataArray(string key, DataArray? value) => Set(key, DataValue.OfRef(DataType.DataArray, value));

    /// <summary>Copies the value under <paramref name="key"/> of <paramref name="source"/> (nested values are shared, not cloned).</summary>
    public DataObject PutFrom(DataObject source, string key) => Set(key, source.Read(key));

    public bool GetBool(string key) => Read(key).ToBool(key);
    public int GetInt(string key) => (int)Read(key).ToLong(key);
    public long GetLong(string key) => Read(key).ToLong(key);
    public float GetFloat(string key) => (float)Read(key).ToDouble(key);
    public double GetDouble(string key) => Read(key).ToDouble(key);
    public string? GetUtfString(string key) => Read(key).RefAs<string>(DataType.UtfString, key);
    public byte[]? GetByteArray(string key) => Read(key).RefAs<byte[]>(DataType.ByteArray, key);
    public bool[]? GetBoolArray(string key) => Read(key).RefAs<bool[]>(DataType.BoolArray, key);
    public int[]? GetIntArray(string key) => Read(key).RefAs<int[]>(DataType.IntArray, key);
    public long[]? GetLongArray(string key) => Read(key).RefAs<long[]>(DataType.LongArray, key);
    public float[]? GetFloatArray(string key) => Read(key).RefAs<float[]>(DataType.FloatArray, key);
    public double[]? GetDoubleArray(string key) => Read(key).RefAs<double[]>(DataType.DoubleArray, key);
    public string[]? GetUtfStringArray(string key) => Read(key).RefAs<string[]>(DataType.UtfStringArray, key);
    public DataObject? GetDataObject(string key) => Read(key).RefAs<DataObject>(DataType.DataObject, key);
    public DataArray? GetDataArray(string key) => Read(key).RefAs<DataArray>(DataType.DataArray, key);

    /// <summary>Binary form (the codec of the game protocol).</summary>
    public byte[] ToBinary()
    {
        var writer = new PacketWriter(64);
        DataCodec.WriteObject(writer, this);
        return writer.ToArray();
    }

    /// <summary>Reads the binary form; malformed or out-of-bounds input throws <see cref="ProtocolException"/>.</summary>
    public static DataObject FromBinary(ReadOnlySpan<byte> data, ProtocolLimits? limits = null)
    {
        var reader = new PacketReader(data);
        DataObject result = DataCodec.ReadObject(ref reader, limits ?? ProtocolLimits.Default, 0);
        reader.ExpectEnd();
        return result;
    }

    /// <summary>Readable multi-line dump for logs.</summary>
    public string GetDump()
    {
        var sb = new StringBuilder();
        Dump(sb, 0);
        return sb.ToString();
    }

    public override string ToString() => GetDump();

    internal IEnumerable<KeyValuePair<string, DataValue>> Entries => values;

    internal DataObject Set(string key, DataValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The decoder refuses these, so refuse them here instead of getting the connection closed later.
        if (key.Length == 0 || (key.Length > ProtocolLimits.Default.MaxKeyBytes / 3 && System.Text.Encoding.UTF8.GetByteCount(key) > ProtocolLimits.Default.MaxKeyBytes))
        {
            throw new ArgumentException("Key must be 1 to 255 UTF-8 bytes", nameof(key));
        }
        values[key] = value;
        return this;
    }

    internal void Dump(StringBuilder sb, int indent)
    {
        sb.Append('{');
        if (values.Count == 0)
        {
            sb.Append('}');
            return;
        }
        sb.Append('\n');
        foreach (KeyValuePair<string, DataValue> entry in values)
        {
            sb.Append(' ', (indent + 1) * 2).Append(entry.Key).Append(" (").Append(entry.Value.Type).Append("): ");
            entry.Value.Dump(sb, indent + 1);
            sb.Append('\n');
        }
        sb.Append(' ', indent * 2).Append('}');
    }

    internal static string[]? CheckStrings(string[]? value)
    {
        if (value != null && Array.IndexOf(value, null) >= 0)
        {
            throw new ArgumentException("A text array may not hold null entries", nameof(value));
        }
        return value;
    }

    private DataValue Read(string key) => values.TryGetValue(key, out DataValue v) ? v : DataValue.Null;
}
