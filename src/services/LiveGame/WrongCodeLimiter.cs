using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Marquee.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Marquee.Services.LiveGame;

/// <summary>
/// One thing wrong game codes are counted against. A consecutive key (the account, the installation)
/// counts wrong codes in a row and an accepted code starts it again; a windowed key (the source address,
/// which many phones of one cinema may share) counts every wrong code within <see cref="WrongCodeLimiter"/>'s
/// block span and is not reset by anyone's accepted code, so new accounts from one place cannot reset it.
/// </summary>
public readonly record struct WrongCodeKey(string Key, int MaxWrong, bool Windowed);

/// <summary>
/// Blocks code checks for a while once a key has had its limit of wrong codes. The phone keeps its own
/// (stricter) block as a courtesy; this one holds against a client that skips it. The block check, the
/// code lookup and the count run in one database transaction, so parallel checks cannot all pass before
/// any of them is counted. Keys are stored as SHA-256 hashes, so the table never holds a device id or an
/// address in clear. Thread-safe through the database.
/// </summary>
public sealed class WrongCodeLimiter
{
    private readonly ServiceDatabase _db;
    private readonly TimeSpan _block;

    public WrongCodeLimiter(ServiceDatabase db, TimeSpan block)
    {
        ArgumentNullException.ThrowIfNull(db);
        _db = db;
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

        // Data folders from before windowed keys lack the column.
        if (db.QueryScalar<long>("SELECT COUNT(*) FROM pragma_table_info('live_game_wrong_codes') WHERE name = 'window_start'") == 0)
        {
            db.Execute("ALTER TABLE live_game_wrong_codes ADD COLUMN window_start TEXT");
        }
    }

    /// <summary>
    /// Looks the code up unless a key is blocked, and counts the outcome: a miss (null) is one wrong
    /// code for every key, a hit starts the consecutive keys again. <paramref name="blockedUntil"/> is
    /// the end of the longest block when the check was refused without a lookup.
    /// </summary>
    public T? Check<T>(IReadOnlyList<WrongCodeKey> keys, DateTimeOffset now, Func<T?> lookup, out DateTimeOffset? blockedUntil)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(lookup);
        DateTimeOffset? until = null;
        T? found = null;
        _db.InTransaction((c, tx) =>
        {
            var rows = keys.Select(k => (Key: k, Hash: Hash(k.Key), Row: Read(c, tx, Hash(k.Key)))).ToList();
            foreach (var r in rows)
            {
                if (r.Row.BlockedUntil is { } t && t > now && (until == null || t > until))
                {
                    until = t;
                }
            }

            if (until != null)
            {
                return;
            }

            found = lookup();
            foreach (var r in rows)
            {
                if (found != null)
                {
                    if (!r.Key.Windowed)
                    {
                        Run(c, tx, "DELETE FROM live_game_wrong_codes WHERE key_hash = $k", ("$k", r.Hash));
                    }

                    continue;
                }

                bool freshWindow = r.Key.Windowed && (r.Row.WindowStart is not { } start || now - start >= _block);
                long tries = freshWindow ? 1 : r.Row.Tries + 1;
                DateTimeOffset? blocked = tries >= Math.Max(1, r.Key.MaxWrong) ? now + _block : r.Row.BlockedUntil;
                Run(c, tx,
                    "INSERT INTO live_game_wrong_codes (key_hash, tries, blocked_until, window_start) VALUES ($k, $t, $b, $w) " +
                    "ON CONFLICT (key_hash) DO UPDATE SET tries = excluded.tries, blocked_until = excluded.blocked_until, window_start = excluded.window_start",
                    ("$k", r.Hash), ("$t", tries), ("$b", Text(blocked)), ("$w", Text(freshWindow ? now : r.Row.WindowStart)));
            }
        });
        blockedUntil = until;
        return found;
    }

    private static (long Tries, DateTimeOffset? BlockedUntil, DateTimeOffset? WindowStart) Read(SqliteConnection c, SqliteTransaction tx, string hash)
    {
        using SqliteCommand cmd = ServiceDatabase.Command(c, "SELECT tries, blocked_until, window_start FROM live_game_wrong_codes WHERE key_hash = $k", ("$k", hash));
        cmd.Transaction = tx;
        using SqliteDataReader r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), Time(r, 1), Time(r, 2)) : (0, null, null);
    }

    private static void Run(SqliteConnection c, SqliteTransaction tx, string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand cmd = ServiceDatabase.Command(c, sql, parameters);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static DateTimeOffset? Time(SqliteDataReader r, int column) =>
        !r.IsDBNull(column) && DateTimeOffset.TryParse(r.GetString(column), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset t) ? t : null;

    private static string? Text(DateTimeOffset? t) => t?.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
