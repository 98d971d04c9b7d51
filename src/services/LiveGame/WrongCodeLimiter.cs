using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Marquee.Services.Storage;

namespace Marquee.Services.LiveGame;

/// <summary>
/// Counts consecutive wrong game codes per device and blocks code checks for a while once the count
/// reaches the limit; an accepted code resets the count. The phone keeps its own (stricter) block as a
/// courtesy; this one holds against a client that skips it. Keys are stored as SHA-256 hashes, so the
/// table never holds a device id in clear. Thread-safe through the database.
/// </summary>
public sealed class WrongCodeLimiter
{
    private readonly ServiceDatabase _db;
    private readonly int _maxWrong;
    private readonly TimeSpan _block;

    public WrongCodeLimiter(ServiceDatabase db, int maxWrong, TimeSpan block)
    {
        ArgumentNullException.ThrowIfNull(db);
        _db = db;
        _maxWrong = Math.Max(1, maxWrong);
        _block = block;
    }

    public static void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS live_game_wrong_codes (
                key_hash TEXT PRIMARY KEY NOT NULL,
                tries INTEGER NOT NULL,
                blocked_until TEXT
            )
            """);
    }

    /// <summary>When any of the keys is blocked at <paramref name="now"/>, the end of the longest block; else none.</summary>
    public DateTimeOffset? BlockedUntil(IEnumerable<string> keys, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(keys);
        DateTimeOffset? until = null;
        foreach (string key in keys)
        {
            string? text = _db.QueryScalar<string>("SELECT blocked_until FROM live_game_wrong_codes WHERE key_hash = $k", ("$k", Hash(key)));
            if (text != null && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset t) && t > now && (until == null || t > until))
            {
                until = t;
            }
        }

        return until;
    }

    /// <summary>Counts one wrong code for every key; from the limit on each further wrong code blocks again from now.</summary>
    public void RecordWrong(IEnumerable<string> keys, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (string key in keys)
        {
            string h = Hash(key);
            _db.Execute("INSERT INTO live_game_wrong_codes (key_hash, tries, blocked_until) VALUES ($k, 1, NULL) ON CONFLICT (key_hash) DO UPDATE SET tries = tries + 1", ("$k", h));
            long tries = _db.QueryScalar<long>("SELECT tries FROM live_game_wrong_codes WHERE key_hash = $k", ("$k", h));
            if (tries >= _maxWrong)
            {
                _db.Execute("UPDATE live_game_wrong_codes SET blocked_until = $u WHERE key_hash = $k",
                    ("$u", (now + _block).UtcDateTime.ToString("O", CultureInfo.InvariantCulture)), ("$k", h));
            }
        }
    }

    public void Reset(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (string key in keys)
        {
            _db.Execute("DELETE FROM live_game_wrong_codes WHERE key_hash = $k", ("$k", Hash(key)));
        }
    }

    private static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
