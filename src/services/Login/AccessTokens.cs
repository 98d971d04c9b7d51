/*
 * Issues and verifies signed login tokens without storing anything. Create signs the encoded
 * header and payload, joined by a dot, and appends the signature; TryRead recomputes it over the
 * same text and only then decodes the claims. Both use one key and one fixed header. A true result
 * speaks for signature and expiry only; session revocation is kept in LoginAccounts.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Marquee.Services.Login;

/// <summary>
/// Bearer tokens of the main backend: HS256 JSON web tokens with the account ("sub"), the session
/// ("sid") and the expiry ("exp", Unix seconds). The signature is checked in constant time before
/// anything of the payload is trusted. Thread-safe.
/// </summary>
public sealed class AccessTokens
{
    /// <summary>
    /// TryRead compares this text exactly, so changing even its spacing invalidates the tokens
    /// already issued.
    /// </summary>
    private static readonly string Header = B64Url(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));
    private readonly byte[] _key;

    public AccessTokens(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 32)
        {
            throw new ArgumentException("The signing key must have at least 32 bytes.", nameof(key));
        }

        // The array is kept by reference, so the caller must not change it afterwards.
        _key = key;
    }

    /// <summary>A signed token for the account's session, valid until <paramref name="expiresUtc"/>.</summary>
    public string Create(long accountId, string sessionId, DateTimeOffset expiresUtc)
    {
        string payload = B64Url(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["sub"] = accountId,
            ["sid"] = sessionId,
            ["exp"] = expiresUtc.ToUnixTimeSeconds(),
        }));
        string signed = Header + "." + payload;
        return signed + "." + B64Url(Sign(signed));
    }

    /// <summary>The account and session of a well-signed, unexpired token; false for anything else.</summary>
    public bool TryRead(string? token, DateTimeOffset now, out long accountId, out string sessionId)
    {
        accountId = 0;
        sessionId = string.Empty;
        // The length cap bounds the splitting and hashing done for unverified input.
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
        {
            return false;
        }

        string[] parts = token.Split('.');
        // Demanding the exact header keeps a token from choosing its own algorithm.
        if (parts.Length != 3 || !string.Equals(parts[0], Header, StringComparison.Ordinal))
        {
            return false;
        }

        byte[]? signature = FromB64Url(parts[2]);
        byte[] expected = Sign(parts[0] + "." + parts[1]);
        // FixedTimeEquals returns false on unequal lengths, so a truncated signature is refused
        // without an exception.
        if (signature == null || !CryptographicOperations.FixedTimeEquals(signature, expected))
        {
            return false;
        }

        try
        {
            byte[]? payload = FromB64Url(parts[1]);
            if (payload == null)
            {
                return false;
            }

            using JsonDocument doc = JsonDocument.Parse(payload);
            JsonElement root = doc.RootElement;
            // A token expires at its exact second: exp 1000 passes at 999 and fails at 1000. A
            // claim of the wrong JSON type throws and ends in the catch below.
            if (!root.TryGetProperty("exp", out JsonElement exp) || exp.GetInt64() <= now.ToUnixTimeSeconds() ||
                !root.TryGetProperty("sub", out JsonElement sub) || !root.TryGetProperty("sid", out JsonElement sid))
            {
                return false;
            }

            accountId = sub.GetInt64();
            sessionId = sid.GetString() ?? string.Empty;
            return sessionId.Length > 0;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    private byte[] Sign(string text) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(text));

    private static string B64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromB64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding B64Url trimmed: a 32-byte signature has 43 characters, remainder 3,
        // so one "=" is added. Remainder 1 is never valid Base64 and ends as null.
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", _ => string.Empty };
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
