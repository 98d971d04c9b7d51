/*
 * Keeps a room variable's name beside a DataObject holding its value, so the value stays typed.
 * The constructors choose the type through their Put call, and the getters look the entry up again
 * under Name. From and WriteTo move the entry between this holder and a larger DataObject without
 * switching on its type.
 */
using Marquee.GameProtocol;

namespace Marquee.Components.Net;

/// <summary>A named, typed room variable (bool, int, long, float, double or text; or none to remove it).</summary>
public sealed class RoomVariable
{
    private readonly DataObject holder;

    /// <summary>
    /// The argument's static type picks the overload and so the stored type: 5 goes in through
    /// PutInt, 5L through PutLong and 5f through PutFloat.
    /// </summary>
    public RoomVariable(string name, bool value) : this(name, new DataObject().PutBool(name, value)) { }
    public RoomVariable(string name, int value) : this(name, new DataObject().PutInt(name, value)) { }
    public RoomVariable(string name, long value) : this(name, new DataObject().PutLong(name, value)) { }
    public RoomVariable(string name, float value) : this(name, new DataObject().PutFloat(name, value)) { }
    public RoomVariable(string name, double value) : this(name, new DataObject().PutDouble(name, value)) { }
    public RoomVariable(string name, string? value) : this(name, new DataObject().PutUtfString(name, value)) { }

    private RoomVariable(string name, DataObject holder)
    {
        Name = name;
        this.holder = holder;
    }

    public string Name { get; }

    /// <summary>
    /// Where the holder reports no type for the name, the variable counts as Null.
    /// </summary>
    public DataType Type => holder.GetDataType(Name) ?? DataType.Null;

    /// <summary>The value as a plain object, or null.</summary>
    public object? Value => holder.Get(Name);

    public bool IsNull => holder.IsNull(Name);

    public bool GetBoolValue() => holder.GetBool(Name);
    public int GetIntValue() => holder.GetInt(Name);
    public long GetLongValue() => holder.GetLong(Name);
    public double GetDoubleValue() => holder.GetDouble(Name);
    public string? GetStringValue() => holder.GetUtfString(Name);

    public override string ToString() => $"{Name}={Value} ({Type})";

    internal static RoomVariable From(DataObject source, string key) => new(key, new DataObject().PutFrom(source, key));

    internal void WriteTo(DataObject target) => target.PutFrom(holder, Name);
}
