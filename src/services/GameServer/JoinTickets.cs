using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Marquee.Services.GameServer;

/// <summary>
/// Join tickets: the main backend's code check hands an admitted phone a ticket for that code, and the
/// game server lets phones into a cinema host's room only with one, so the code check's wrong-code limit
/// is the only way to learn a live code. A ticket is "code.expiry.mac" with an HMAC-SHA256 over the
/// lower-cased code and the expiry (Unix seconds) under a key both sides share. Thread-safe.
/// </summary>
public sealed class JoinTickets
{
    /// <summary>File of the shared key in the services' data folder (owner-only).</summary>
    public const string KeyFileName = "join-ticket.key";

    private readonly byte[] key;
    private readonly TimeProvider clock;

    public JoinTickets(byte[] key, TimeProvider? clock = null, TimeSpan? lifetime = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 16)
        {
            throw new ArgumentException("A join-ticket key needs at least 16 bytes", nameof(key));
        }
        this.key = key;
        this.clock = clock ?? TimeProvider.System;
        Lifetime = lifetime ?? TimeSpan.FromMinutes(15);
    }

    /// <summary>How long a ticket admits its holder (a rejoin after a lost connection included).</summary>
    public TimeSpan Lifetime { get; }

    /// <summary>The key kept in <paramref name="dataFolder"/>, made at the first call.</summary>
    public static JoinTickets ForDataFolder(string dataFolder, TimeProvider? clock = null)
    {
        string text = SecretFiles.LoadOrCreate(Path.Combine(dataFolder, KeyFileName), () => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        return new JoinTickets(Convert.FromBase64String(text), clock);
    }

    public string Issue(string code)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        string expiry = clock.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return code + "." + expiry + "." + HostCredentials.Base64Url(Mac(code, expiry));
    }

    /// <summary>True when <paramref name="ticket"/> was issued for <paramref name="roomName"/> and has not expired.</summary>
    public bool Verify(string? ticket, string roomName)
    {
        if (string.IsNullOrEmpty(ticket))
        {
            return false;
        }
        string[] parts = ticket.Split('.');
        if (parts.Length != 3 || !string.Equals(parts[0], roomName, StringComparison.OrdinalIgnoreCase)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expires)
            || expires < clock.GetUtcNow().ToUnixTimeSeconds())
        {
            return false;
        }
        byte[] presented;
        try
        {
            presented = Convert.FromBase64String(Pad(parts[2].Replace('-', '+').Replace('_', '/')));
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(presented, Mac(parts[0], parts[1]));
    }

    private byte[] Mac(string code, string expiry) =>
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(code.ToLowerInvariant() + "." + expiry));

    private static string Pad(string s) => s.PadRight(s.Length + ((4 - (s.Length % 4)) % 4), '=');
}
