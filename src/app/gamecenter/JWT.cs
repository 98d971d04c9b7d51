using System.Security.Cryptography;
using System.Text;

namespace Marquee.App.GameCenter;

/// <summary>
/// HS256 tokens in the form the game-centre service checks: header64 "." payload64 "." signature64, each
/// part standard Base64 with "+", "/" and "=" padding (not the URL-safe form). The payload is the record's
/// JSON itself; nothing but the signature protects it.
/// </summary>
public static class JWT
{
    private const string HeaderJson = "{\"alg\":\"HS256\",\"typ\":\"JWT\"}";

    public static string CreateSHA256JWT(string payload, string secret)
    {
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentNullException.ThrowIfNull(secret);
        string body = B64(Encoding.UTF8.GetBytes(HeaderJson)) + "." + B64(Encoding.UTF8.GetBytes(payload));
        return body + "." + Signature(body, secret);
    }

    /// <summary>True exactly when the token has three parts and its signature matches the first two.</summary>
    public static bool VerifySHA256JWT(string jwt, string secret)
    {
        string[] parts = (jwt ?? string.Empty).Split('.');
        return parts.Length == 3 && string.Equals(Signature(parts[0] + "." + parts[1], secret ?? string.Empty), parts[2], StringComparison.Ordinal);
    }

    /// <summary>The decoded payload as a text-keyed map; none unless the token has three parts and a JSON object payload.</summary>
    public static Dictionary<string, object?>? GetPayload(string jwt)
    {
        string[] parts = (jwt ?? string.Empty).Split('.');
        if (parts.Length != 3)
        {
            return null;
        }

        try
        {
            return BackendClient.Backend.DeserializeJSON(Encoding.UTF8.GetString(Convert.FromBase64String(parts[1]))) as Dictionary<string, object?>;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The MD5 of the input's ASCII bytes as lower-case hexadecimal.</summary>
    public static string CalculateMD5Hash(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(input ?? string.Empty)));

    private static string Signature(string body, string secret) =>
        B64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(body)));

    private static string B64(byte[] bytes) => Convert.ToBase64String(bytes);
}
