using Marquee.Components.Net;
using Marquee.GameProtocol;

namespace Tivora.MobileComponents;

/// <summary>
/// Safe reads of the host's object messages for the networked components. Only the room's host may
/// drive a phone's scene, so messages from any other sender are refused; a value of an unexpected type
/// is treated as absent instead of throwing inside the connection's dispatch. Main thread only.
/// </summary>
public static class HostMessage
{
    /// <summary>True when <paramref name="sender"/> is the host of the joined room.</summary>
    public static bool IsFromHost(GameUser? sender)
    {
        GameUser? host = SmartfoxClient.HostUser;
        return sender != null && host != null && sender.Id == host.Id;
    }

    public static bool TryGetBool(DataObject data, string key, out bool value)
    {
        value = false;
        if (data.GetDataType(key) != DataType.Bool)
        {
            return false;
        }

        value = data.GetBool(key);
        return true;
    }

    /// <summary>Any number kind is accepted and converted, so a host sending a long or a float for an int still works.</summary>
    public static bool TryGetInt(DataObject data, string key, out int value)
    {
        value = 0;
        if (!IsNumber(data.GetDataType(key)))
        {
            return false;
        }

        double d = data.GetDouble(key);
        if (double.IsNaN(d) || d < int.MinValue || d > int.MaxValue)
        {
            return false;
        }

        value = data.GetDataType(key) == DataType.Long ? (int)data.GetLong(key) : data.GetInt(key);
        return true;
    }

    public static bool TryGetLong(DataObject data, string key, out long value)
    {
        value = 0;
        if (!IsNumber(data.GetDataType(key)))
        {
            return false;
        }

        value = data.GetLong(key);
        return true;
    }

    public static bool TryGetFloat(DataObject data, string key, out float value)
    {
        value = 0;
        if (!IsNumber(data.GetDataType(key)))
        {
            return false;
        }

        value = data.GetFloat(key);
        return true;
    }

    public static bool TryGetString(DataObject data, string key, out string value)
    {
        value = string.Empty;
        if (data.GetDataType(key) != DataType.UtfString)
        {
            return false;
        }

        value = data.GetUtfString(key) ?? string.Empty;
        return true;
    }

    /// <summary>A float array; double and int arrays are converted.</summary>
    public static bool TryGetFloats(DataObject data, string key, out float[] value)
    {
        value = [];
        switch (data.GetDataType(key))
        {
            case DataType.FloatArray:
                value = data.GetFloatArray(key) ?? [];
                return true;
            case DataType.DoubleArray:
                value = Array.ConvertAll(data.GetDoubleArray(key) ?? [], d => (float)d);
                return true;
            case DataType.IntArray:
                value = Array.ConvertAll(data.GetIntArray(key) ?? [], i => (float)i);
                return true;
            default:
                return false;
        }
    }

    /// <summary>An int array; a long array is converted.</summary>
    public static bool TryGetInts(DataObject data, string key, out int[] value)
    {
        value = [];
        switch (data.GetDataType(key))
        {
            case DataType.IntArray:
                value = data.GetIntArray(key) ?? [];
                return true;
            case DataType.LongArray:
                value = Array.ConvertAll(data.GetLongArray(key) ?? [], l => (int)l);
                return true;
            default:
                return false;
        }
    }

    public static bool TryGetStrings(DataObject data, string key, out string[] value)
    {
        value = [];
        if (data.GetDataType(key) != DataType.UtfStringArray)
        {
            return false;
        }

        value = data.GetUtfStringArray(key) ?? [];
        return true;
    }

    public static bool TryGetBytes(DataObject data, string key, out byte[] value)
    {
        value = [];
        if (data.GetDataType(key) != DataType.ByteArray)
        {
            return false;
        }

        value = data.GetByteArray(key) ?? [];
        return true;
    }

    private static bool IsNumber(DataType? type) =>
        type is DataType.Int or DataType.Long or DataType.Float or DataType.Double;
}
