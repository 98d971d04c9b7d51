namespace Marquee.App.BackendClient;

/// <summary>
/// Typed reads of a parsed JSON map (<see cref="JsonTree"/>). A missing key gives the default; a key present
/// with no value gives no value for reference types (not the default) and fails for value types; a value of
/// another type fails with a cast error. Callers guard what they need to.
/// </summary>
public static class DictionaryHelper
{
    /// <summary>True when the map has the key and its value is present.</summary>
    public static bool ContainsNonNull(IDictionary<string, object?> map, string name)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.TryGetValue(name, out object? v) && v != null;
    }

    /// <summary>The value as T; T's default (none, false, 0) when the key is missing.</summary>
    public static T GetValueOrDefault<T>(IDictionary<string, object?> map, string name)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.TryGetValue(name, out object? v) ? Cast<T>(v, name) : default!;
    }

    /// <summary>The value as T; <paramref name="defaultValue"/> when the key is missing.</summary>
    public static T GetValueOrDefault<T>(IDictionary<string, object?> map, string name, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.TryGetValue(name, out object? v) ? Cast<T>(v, name) : defaultValue;
    }

    /// <summary>A JSON integer narrowed to 32 bits; <paramref name="defaultValue"/> when the key is missing.</summary>
    public static int GetValueOrDefault(IDictionary<string, object?> map, string name, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (!map.TryGetValue(name, out object? v))
        {
            return defaultValue;
        }

        return v switch
        {
            long l => unchecked((int)l),
            int i => i,
            null => throw new InvalidCastException("The key '" + name + "' holds no value."),
            _ => throw new InvalidCastException("The key '" + name + "' holds " + v.GetType().Name + ", not a whole number."),
        };
    }

    private static T Cast<T>(object? v, string name)
    {
        if (v == null)
        {
            if (default(T) == null)
            {
                return default!;
            }

            throw new InvalidCastException("The key '" + name + "' holds no value, not " + typeof(T).Name + ".");
        }

        return (T)v;
    }
}
