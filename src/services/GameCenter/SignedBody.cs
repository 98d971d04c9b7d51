using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Marquee.Services.GameCenter;

/// <summary>
/// Bodies the app signs: header64 "." payload64 "." signature64, each part standard Base64 with padding,
/// the signature an HMAC-SHA256 of "header64.payload64" keyed with the shared key. Thread-safe.
/// </summary>
public static class SignedBody
{
    private static readonly string Header64 = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));

    /// <summary>Signs a payload the way the app does (tests, tools).</summary>
    public static string Sign(string payload, string key)
    {
        string body = Header64 + "." + Convert.ToBase64String(Encoding.UTF8.GetBytes(payload));
        return body + "." + Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(body)));
    }

    /// <summary>The payload object of a well-signed token with the expected header; none otherwise.</summary>
    public static JsonObject? Verify(string? token, string key)
    {
        string[] parts = (token ?? string.Empty).Trim().Split('.');
        if (parts.Length != 3 || parts[0] != Header64)
        {
            return null;
        }

        byte[] expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
        byte[] given;
        try
        {
            given = Convert.FromBase64String(parts[2]);
        }
        catch (FormatException)
        {
            return null;
        }

        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(parts[1]))) as JsonObject;
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
