using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Marquee.Services.Http;

/// <summary>What reading a request body gave: the value, or the answer to send instead (415, 413 or 400).</summary>
public readonly record struct JsonRead<T>(T? Value, IResult? Refusal)
    where T : class;

/// <summary>
/// Reads the small JSON bodies of the app's requests: bounded, whole, before the route looks at them.
/// A route names the shape it expects (a class of nullable members, JSON keys in camel case); keys of
/// other names are skipped, a key of the wrong type, a repeated key, text that is not valid Unicode or
/// anything that is not one JSON object is refused with 400 and a short reason. A route that keeps
/// the body as it came asks for a <see cref="JsonObject"/>: every key and text of it is checked at once.
/// Nothing read here can throw later, when the route uses the value.
/// </summary>
public static class JsonBody
{
    /// <summary>Longest body read, in bytes; a longer one is refused with 413.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Shape = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        AllowDuplicateProperties = false,
        MaxDepth = 32,
    };

    private static readonly JsonDocumentOptions Document = new() { AllowDuplicateProperties = false, MaxDepth = 32 };

    /// <summary>The body read into <typeparamref name="T"/>, or the refusal to answer.</summary>
    public static async Task<JsonRead<T>> ReadAsync<T>(HttpContext http)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(http);
        (byte[]? bytes, IResult? refusal) = await ReadBytesAsync(http).ConfigureAwait(false);
        if (bytes == null)
        {
            return new JsonRead<T>(null, refusal);
        }

        try
        {
            object? value = typeof(T) == typeof(JsonObject)
                ? JsonNode.Parse(bytes, documentOptions: Document) is JsonObject o && Materialise(o) ? o : null
                : JsonSerializer.Deserialize<T>(bytes, Shape);
            return value is T read ? new JsonRead<T>(read, null) : new JsonRead<T>(null, Malformed("a JSON object expected"));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // InvalidOperationException: an escaped lone surrogate cannot become a .NET text.
            return new JsonRead<T>(null, Malformed("malformed JSON body"));
        }
    }

    /// <summary>
    /// The body as a JSON object of any keys, checked as <see cref="ReadAsync{T}"/> does, or null when it
    /// is missing, too long, not JSON by its content type or not one valid object.
    /// </summary>
    public static async Task<JsonObject?> ReadObjectAsync(HttpContext http) =>
        (await ReadAsync<JsonObject>(http).ConfigureAwait(false)).Value;

    /// <summary>The text value of a key, or null when it is missing or not text.</summary>
    public static string? Text(JsonObject? o, string key) =>
        o != null && o.TryGetPropertyValue(key, out JsonNode? n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static async Task<(byte[]? Bytes, IResult? Refusal)> ReadBytesAsync(HttpContext http)
    {
        if (!http.Request.HasJsonContentType())
        {
            return (null, Results.Text("a JSON body (Content-Type application/json) expected", statusCode: StatusCodes.Status415UnsupportedMediaType));
        }

        if (http.Request.ContentLength > MaxBytes)
        {
            return (null, TooLarge());
        }

        var buffer = new byte[MaxBytes + 1];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await http.Request.Body.ReadAsync(buffer.AsMemory(read), http.RequestAborted).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return read > MaxBytes ? (null, TooLarge()) : (buffer[..read], null);
    }

    /// <summary>Builds every object's key table and decodes every text now, so no later access throws.</summary>
    private static bool Materialise(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (KeyValuePair<string, JsonNode?> kv in o)
                {
                    if (!Materialise(kv.Value))
                    {
                        return false;
                    }
                }

                return true;
            case JsonArray a:
                return a.All(Materialise);
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                _ = v.GetValue<string>();
                return true;
            default:
                return true;
        }
    }

    private static IResult Malformed(string reason) => Results.Text(reason, statusCode: StatusCodes.Status400BadRequest);

    private static IResult TooLarge() => Results.Text("body too large", statusCode: StatusCodes.Status413PayloadTooLarge);
}
