using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Marquee.App.BackendClient;

/// <summary>
/// The backend's JSON conventions. Reading gives maps (text keys), lists, text, booleans, no value, and
/// numbers as 64-bit integers unless their text holds ".", "e" or "E" (then double). Writing takes maps,
/// lists, text, booleans, no value, whole numbers as digits, reals as their shortest round-trip text, and
/// anything else (enumerations in particular) as a string of its text form. Thread-safe.
/// </summary>
public static class JsonTree
{
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 128 };

    /// <summary>Parses a JSON text into a tree; throws <see cref="JsonException"/> on malformed text.</summary>
    public static object? Deserialize(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using JsonDocument doc = JsonDocument.Parse(json, ReadOptions);
        return Convert(doc.RootElement);
    }

    /// <summary>Parses a JSON object; none when the text is not an object.</summary>
    public static Dictionary<string, object?>? DeserializeObject(string json) => Deserialize(json) as Dictionary<string, object?>;

    public static string Serialize(object? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            Write(writer, value, 0);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    map[p.Name] = Convert(p.Value);
                }

                return map;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (JsonElement item in e.EnumerateArray())
                {
                    list.Add(Convert(item));
                }

                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                return ParseNumber(e.GetRawText());
            default:
                return null;
        }
    }

    /// <summary>A JSON number text as long (no ".", "e", "E") or double; an integer beyond 64 bits becomes a double.</summary>
    public static object ParseNumber(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IndexOfAny(['.', 'e', 'E']) < 0 && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
        {
            return l;
        }

        return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > 64)
        {
            throw new InvalidOperationException("The value nests too deeply (a cycle?) to be written as JSON.");
        }

        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case sbyte or byte or short or ushort or int or uint or long:
                w.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                w.WriteNumberValue(ul);
                break;
            case float f when float.IsFinite(f):
                w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d when double.IsFinite(d):
                w.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(System.Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    Write(w, entry.Value, depth + 1);
                }

                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (object? item in items)
                {
                    Write(w, item, depth + 1);
                }

                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(System.Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
