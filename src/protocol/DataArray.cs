/*
 * Holds a growable list of DataValue items and gives typed access to them by position. The Add
 * methods wrap their argument in a DataValue and pass it to the one internal Add, which returns
 * the array so calls can be chained. The typed getters fetch the item and leave conversion or type
 * checking to DataValue, handing it a short text that tells where the read took place. DataCodec
 * reads the list through Items and refills it through Add, while Dump renders it as text.
 */
using System.Text;

namespace Marquee.GameProtocol;

/// <summary>
/// Ordered list of typed values, the array counterpart of <see cref="DataObject"/> (same read rules:
/// numbers convert, other mismatches throw). Not thread-safe: one owner at a time.
/// </summary>
public sealed class DataArray
{
    private readonly List<DataValue> values = [];

    public int Size => values.Count;

    public bool IsNull(int index) => values[index].Type == DataType.Null;

    public DataType GetDataType(int index) => values[index].Type;

    public object? Get(int index) => values[index].Boxed;

    /// <summary>
    /// Later elements move down by one, so after removing index 0 the old index 1 is at 0. A loop
    /// that removes as it goes should run from the end.
    /// </summary>
    public void RemoveElementAt(int index) => values.RemoveAt(index);

    public DataArray AddNull() => Add(DataValue.Null);
    public DataArray AddBool(bool value) => Add(DataValue.Of(value));
    public DataArray AddInt(int value) => Add(DataValue.Of(value));
    public DataArray AddLong(long value) => Add(DataValue.Of(value));
    public DataArray AddFloat(float value) => Add(DataValue.Of(value));
    public DataArray AddDouble(double value) => Add(DataValue.Of(value));
    /// <summary>
    /// The type is passed beside the reference because a null carries no type of its own.
    /// </summary>
    public DataArray AddUtfString(string? value) => Add(DataValue.OfRef(DataType.UtfString, value));
    public DataArray AddByteArray(byte[]? value) => Add(DataValue.OfRef(DataType.ByteArray, value));
    public DataArray AddBoolArray(bool[]? value) => Add(DataValue.OfRef(DataType.BoolArray, value));
    public DataArray AddIntArray(int[]? value) => Add(DataValue.OfRef(DataType.IntArray, value));
    public DataArray AddLongArray(long[]? value) => Add(DataValue.OfRef(DataType.LongArray, value));
    public DataArray AddFloatArray(float[]? value) => Add(DataValue.OfRef(DataType.FloatArray, value));
    public DataArray AddDoubleArray(double[]? value) => Add(DataValue.OfRef(DataType.DoubleArray, value));
    /// <summary>
    /// CheckStrings runs before Add, so if it throws, the list is unchanged.
    /// </summary>
    public DataArray AddUtfStringArray(string[]? value) => Add(DataValue.OfRef(DataType.UtfStringArray, DataObject.CheckStrings(value)));
    public DataArray AddDataObject(DataObject? value) => Add(DataValue.OfRef(DataType.DataObject, value));
    public DataArray AddDataArray(DataArray? value) => Add(DataValue.OfRef(DataType.DataArray, value));

    public bool GetBool(int index) => values[index].ToBool(Where(index));
    /// <summary>
    /// The cast narrows after the conversion: in C#'s default unchecked context a stored long of
    /// 4294967297 comes back as 1.
    /// </summary>
    public int GetInt(int index) => (int)values[index].ToLong(Where(index));
    public long GetLong(int index) => values[index].ToLong(Where(index));
    public float GetFloat(int index) => (float)values[index].ToDouble(Where(index));
    public double GetDouble(int index) => values[index].ToDouble(Where(index));
    /// <summary>
    /// The type named here must be the one the matching Add method stores. The list's indexer runs
    /// first, so a bad index throws ArgumentOutOfRangeException before any type check.
    /// </summary>
    public string? GetUtfString(int index) => values[index].RefAs<string>(DataType.UtfString, Where(index));
    public byte[]? GetByteArray(int index) => values[index].RefAs<byte[]>(DataType.ByteArray, Where(index));
    public bool[]? GetBoolArray(int index) => values[index].RefAs<bool[]>(DataType.BoolArray, Where(index));
    public int[]? GetIntArray(int index) => values[index].RefAs<int[]>(DataType.IntArray, Where(index));
    public long[]? GetLongArray(int index) => values[index].RefAs<long[]>(DataType.LongArray, Where(index));
    public float[]? GetFloatArray(int index) => values[index].RefAs<float[]>(DataType.FloatArray, Where(index));
    public double[]? GetDoubleArray(int index) => values[index].RefAs<double[]>(DataType.DoubleArray, Where(index));
    public string[]? GetUtfStringArray(int index) => values[index].RefAs<string[]>(DataType.UtfStringArray, Where(index));
    public DataObject? GetDataObject(int index) => values[index].RefAs<DataObject>(DataType.DataObject, Where(index));
    public DataArray? GetDataArray(int index) => values[index].RefAs<DataArray>(DataType.DataArray, Where(index));

    public string GetDump()
    {
        var sb = new StringBuilder();
        Dump(sb, 0);
        return sb.ToString();
    }

    public override string ToString() => GetDump();

    /// <summary>
    /// This is the live list, not a copy: later additions and removals show through it.
    /// </summary>
    internal IReadOnlyList<DataValue> Items => values;

    internal DataArray Add(DataValue value)
    {
        values.Add(value);
        return this;
    }

    internal void Dump(StringBuilder sb, int indent)
    {
        sb.Append('[');
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }
            // Elements share one line, so the indent is passed on unchanged for nested values to
            // use.
            values[i].Dump(sb, indent);
        }
        sb.Append(']');
    }

    private static string Where(int index) => "at index " + index;
}
