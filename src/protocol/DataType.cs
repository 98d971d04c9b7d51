namespace Marquee.GameProtocol;

/// <summary>The kind of a value held by a <see cref="DataObject"/> or <see cref="DataArray"/>; the numbers are the wire tags.</summary>
public enum DataType : byte
{
    Null = 0,
    Bool = 1,
    Int = 2,
    Long = 3,
    Float = 4,
    Double = 5,
    UtfString = 6,
    ByteArray = 7,
    BoolArray = 8,
    IntArray = 9,
    LongArray = 10,
    FloatArray = 11,
    DoubleArray = 12,
    UtfStringArray = 13,
    DataObject = 14,
    DataArray = 15,
}
