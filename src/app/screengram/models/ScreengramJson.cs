using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ScreengramBackend.Models;

/// <summary>
/// How the greeting-card records are read and written: keys as the property names (matched regardless of
/// case on reading, unknown keys ignored), enumerations as their names, every field written (nulls too),
/// and date-times read from ISO 8601 ("Z" is UTC) and written as UTC with fractional seconds and "Z". Pure.
/// </summary>
public static class ScreengramJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false), new UtcDateTimeConverter() },
    };

    public static T? Read<T>(string? json) => JsonSerializer.Deserialize<T>(json ?? "null", Options);

    /// <summary>One line, every field.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    private sealed class UtcDateTimeConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String && reader.GetString() is { } text
                ? DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
                : throw new JsonException("a date-time text expected");

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        {
            DateTime utc = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc);
            writer.WriteStringValue(utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
        }
    }
}
