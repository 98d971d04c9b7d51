using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Marquee.Services.Http;

/// <summary>Reads the small JSON bodies of the app's requests, bounded, never throwing on bad input.</summary>
public static class JsonBody
{
    /// <summary>Longest body read, in characters; a longer one counts as no body.</summary>
    public const int MaxChars = 64 * 1024;

    /// <summary>The request's body as a JSON object, or null when it is missing, too long or not an object.</summary>
    public static async Task<JsonObject?> ReadObjectAsync(HttpContext http)
    {
        using var reader = new StreamReader(http.Request.Body);
        var buffer = new char[MaxChars + 1];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await reader.ReadAsync(buffer.AsMemory(read), http.RequestAborted).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        if (read > MaxChars)
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(new string(buffer, 0, read)) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The text value of a key, or null when it is missing or not text.</summary>
    public static string? Text(JsonObject? o, string key) =>
        o != null && o.TryGetPropertyValue(key, out JsonNode? n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
