using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Marquee.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Marquee.Services.Login;

/// <summary>One player account as the login answer needs it.</summary>
public sealed record LoginAccount(
    long Id,
    string? FirstName,
    string? LastName,
    string? Email,
    bool Notifications,
    string? AvatarId,
    string? AvatarUrl,
    long Credits,
    long Score,
    long GamesPlayed,
    string RefCode,
    string? Gender,
    long AgeEstimate);

/// <summary>How a recovery code try ended.</summary>
public enum CodeCheck
{
    Accepted,
    Wrong,
    Expired,
    NoCode,
}

/// <summary>
/// Accounts, the devices bound to them, sessions and recovery codes in SQLite (parameterised SQL only).
/// Device, advertising and sign-in ids are credentials here: only their keyed hashes are stored.
/// Thread-safe (one connection per call).
/// </summary>
public sealed class LoginAccounts
{
    private const string AccountColumns = "id, firstname, lastname, email, notifications, avatar_id, avatar_url, credits, score, games_played, ref_code, gender, age_estimate";
    private readonly ServiceDatabase _db;
    private readonly byte[] _hashKey;

    public LoginAccounts(ServiceDatabase db, byte[] hashKey)
    {
        _db = db;
        _hashKey = hashKey;
    }

    public static void CreateSchema(ServiceDatabase db)
    {
        db.Execute("""
            CREATE TABLE IF NOT EXISTS login_accounts (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                firstname TEXT, lastname TEXT, email TEXT,
                notifications INTEGER NOT NULL DEFAULT 1,
                avatar_id TEXT, avatar_url TEXT,
                credits INTEGER NOT NULL DEFAULT 0,
                score INTEGER NOT NULL DEFAULT 0,
                games_played INTEGER NOT NULL DEFAULT 0,
                ref_code TEXT NOT NULL UNIQUE,
                gender TEXT, birthday TEXT,
                age_estimate INTEGER NOT NULL DEFAULT 0,
                created_utc TEXT NOT NULL,
                deleted INTEGER NOT NULL DEFAULT 0
            );
            CREATE INDEX IF NOT EXISTS login_accounts_email ON login_accounts (email);
            CREATE TABLE IF NOT EXISTS login_devices (
                device_hash TEXT PRIMARY KEY NOT NULL,
                adid_hash TEXT,
                account_id INTEGER NOT NULL REFERENCES login_accounts (id) ON DELETE CASCADE
            );
            CREATE INDEX IF NOT EXISTS login_devices_adid ON login_devices (adid_hash);
            CREATE TABLE IF NOT EXISTS login_sessions (
                sid TEXT PRIMARY KEY NOT NULL,
                account_id INTEGER NOT NULL REFERENCES login_accounts (id) ON DELETE CASCADE,
                expires_unix INTEGER NOT NULL,
                revoked INTEGER NOT NULL DEFAULT 0
            );
            CREATE TABLE IF NOT EXISTS login_codes (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                account_id INTEGER NOT NULL REFERENCES login_accounts (id) ON DELETE CASCADE,
                device_hash TEXT NOT NULL,
                code_hash TEXT NOT NULL,
                created_unix INTEGER NOT NULL,
                expires_unix INTEGER NOT NULL,
                attempts INTEGER NOT NULL DEFAULT 0,
                used INTEGER NOT NULL DEFAULT 0
            );
            """);
    }

    /// <summary>The keyed hash under which an id is stored; none for a blank id.</summary>
    public string? Hash(string kind, string? value) =>
        string.IsNullOrWhiteSpace(value) ? null : Convert.ToHexString(HMACSHA256.HashData(_hashKey, Encoding.UTF8.GetBytes(kind + ":" + value)));

    /// <summary>
    /// The account the device is bound to. Only the device id counts: an advertising id is neither secret
    /// nor proof of anything, so it never leads to an account (a new device gets one back by mailed code).
    /// </summary>
    public LoginAccount? FindByDevice(string? deviceId)
    {
        string? device = Hash("device", deviceId);
        long? id = device == null ? null : _db.QueryScalar<long?>(
            "SELECT d.account_id FROM login_devices d JOIN login_accounts a ON a.id = d.account_id WHERE d.device_hash = $d AND a.deleted = 0", ("$d", device));
        return id == null ? null : Get(id.Value);
    }

    public LoginAccount? Get(long id) =>
        _db.Query("SELECT " + AccountColumns + " FROM login_accounts WHERE id = $id AND deleted = 0", Read, ("$id", id)).FirstOrDefault();

    public LoginAccount? FindByEmail(string email) =>
        _db.Query("SELECT " + AccountColumns + " FROM login_accounts WHERE email = $e AND deleted = 0 ORDER BY id LIMIT 1", Read, ("$e", email.Trim().ToLowerInvariant())).FirstOrDefault();

    /// <summary>
    /// A new account for the device with a display name and the default avatar, made and bound in one
    /// transaction. When a parallel first login of the same device won the race, its account is answered.
    /// </summary>
    public LoginAccount Create(string deviceId, string? advertisingId, string? defaultAvatarId, DateTimeOffset now)
    {
        string device = Hash("device", deviceId) ?? throw new ArgumentException("a device id is required", nameof(deviceId));
        long id = 0;
        bool created = _db.InTransaction((c, tx) =>
        {
            using SqliteCommand insert = ServiceDatabase.Command(c,
                "INSERT INTO login_accounts (ref_code, avatar_id, created_utc) VALUES ($ref, $avatar, $now) RETURNING id",
                ("$ref", NewRefCode()), ("$avatar", defaultAvatarId), ("$now", now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture)));
            insert.Transaction = tx;
            id = (long)insert.ExecuteScalar()!;
            using SqliteCommand name = ServiceDatabase.Command(c, "UPDATE login_accounts SET firstname = $n WHERE id = $id",
                ("$n", "Player " + id.ToString(CultureInfo.InvariantCulture)), ("$id", id));
            name.Transaction = tx;
            name.ExecuteNonQuery();
            using SqliteCommand bind = ServiceDatabase.Command(c,
                "INSERT INTO login_devices (device_hash, adid_hash, account_id) VALUES ($d, $a, $id) ON CONFLICT (device_hash) DO NOTHING",
                ("$d", device), ("$a", Hash("adid", advertisingId)), ("$id", id));
            bind.Transaction = tx;
            return bind.ExecuteNonQuery() == 1;
        });
        return (created ? Get(id) : FindByDevice(deviceId)) ?? throw new InvalidOperationException("the account of the device vanished");
    }

    /// <summary>Adds a seeded account (demo data, tests) with a fixed id when missing; binds no device.</summary>
    public static void SeedAccount(ServiceDatabase db, long id, string firstName, string lastName, string email, string avatarId, long credits, long score, long gamesPlayed, string refCode)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(email);
        db.Execute(
            "INSERT OR IGNORE INTO login_accounts (id, firstname, lastname, email, avatar_id, credits, score, games_played, ref_code, created_utc) " +
            "VALUES ($id, $f, $l, $e, $a, $c, $s, $g, $r, $now)",
            ("$id", id), ("$f", firstName), ("$l", lastName), ("$e", email.ToLowerInvariant()), ("$a", avatarId),
            ("$c", credits), ("$s", score), ("$g", gamesPlayed), ("$r", refCode), ("$now", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)));
    }

    /// <summary>Points the device (and its advertising id) at the account, away from any earlier one.</summary>
    public void BindDevice(long accountId, string? deviceId, string? advertisingId)
    {
        string? device = Hash("device", deviceId);
        if (device == null)
        {
            return;
        }

        _db.Execute(
            "INSERT INTO login_devices (device_hash, adid_hash, account_id) VALUES ($d, $a, $id) " +
            "ON CONFLICT (device_hash) DO UPDATE SET adid_hash = excluded.adid_hash, account_id = excluded.account_id",
            ("$d", device), ("$a", Hash("adid", advertisingId)), ("$id", accountId));
    }

    /// <summary>Keeps the survey answers sent with a login; false when there were none.</summary>
    public bool UpdateSurvey(long accountId, string? gender, string? birthday)
    {
        if (gender == null && birthday == null)
        {
            return false;
        }

        _db.Execute("UPDATE login_accounts SET gender = COALESCE($g, gender), birthday = COALESCE($b, birthday) WHERE id = $id",
            ("$g", gender), ("$b", birthday), ("$id", accountId));
        return true;
    }

    /// <summary>Sets the display name and avatar (what the profile's avatar step stores).</summary>
    public void SetNameAndAvatar(long accountId, string? firstName, string? avatarId) =>
        _db.Execute("UPDATE login_accounts SET firstname = $f, avatar_id = $a WHERE id = $id", ("$f", firstName), ("$a", avatarId), ("$id", accountId));

    /// <summary>Marks the account deleted and drops its devices, sessions and codes.</summary>
    public void Delete(long accountId)
    {
        _db.Execute("UPDATE login_accounts SET deleted = 1, email = NULL, firstname = NULL, lastname = NULL WHERE id = $id", ("$id", accountId));
        _db.Execute("DELETE FROM login_devices WHERE account_id = $id", ("$id", accountId));
        _db.Execute("UPDATE login_sessions SET revoked = 1 WHERE account_id = $id", ("$id", accountId));
        _db.Execute("UPDATE login_codes SET used = 1 WHERE account_id = $id", ("$id", accountId));
    }

    public string NewSession(long accountId, DateTimeOffset expires)
    {
        string sid = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _db.Execute("INSERT INTO login_sessions (sid, account_id, expires_unix) VALUES ($s, $a, $e)",
            ("$s", sid), ("$a", accountId), ("$e", expires.ToUnixTimeSeconds()));
        return sid;
    }

    /// <summary>True while the session exists, is not revoked, has not expired and its account lives.</summary>
    public bool IsSessionLive(long accountId, string sid, DateTimeOffset now) =>
        _db.QueryScalar<long>(
            "SELECT COUNT(*) FROM login_sessions s JOIN login_accounts a ON a.id = s.account_id " +
            "WHERE s.sid = $s AND s.account_id = $a AND s.revoked = 0 AND s.expires_unix > $now AND a.deleted = 0",
            ("$s", sid), ("$a", accountId), ("$now", now.ToUnixTimeSeconds())) > 0;

    public void RevokeSession(string sid) => _db.Execute("UPDATE login_sessions SET revoked = 1 WHERE sid = $s", ("$s", sid));

    /// <summary>
    /// A new 6-digit code for recovering the account on this device, unless the account had
    /// <paramref name="perHour"/> codes in the last hour (then null). Earlier codes of the device become
    /// void. Counting and adding are one transaction, so parallel requests cannot pass the limit together.
    /// </summary>
    public string? NewRecoveryCode(long accountId, string deviceId, DateTimeOffset now, DateTimeOffset expires, int perHour)
    {
        string device = Hash("device", deviceId)!;
        string code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        bool added = false;
        _db.InTransaction((c, tx) =>
        {
            using SqliteCommand count = ServiceDatabase.Command(c, "SELECT COUNT(*) FROM login_codes WHERE account_id = $a AND created_unix >= $t",
                ("$a", accountId), ("$t", now.AddHours(-1).ToUnixTimeSeconds()));
            count.Transaction = tx;
            if ((long)count.ExecuteScalar()! >= perHour)
            {
                return;
            }

            using SqliteCommand voidOld = ServiceDatabase.Command(c, "UPDATE login_codes SET used = 1 WHERE device_hash = $d", ("$d", device));
            voidOld.Transaction = tx;
            voidOld.ExecuteNonQuery();
            using SqliteCommand insert = ServiceDatabase.Command(c,
                "INSERT INTO login_codes (account_id, device_hash, code_hash, created_unix, expires_unix) VALUES ($a, $d, $c, $n, $e)",
                ("$a", accountId), ("$d", device), ("$c", CodeHash(code)), ("$n", now.ToUnixTimeSeconds()), ("$e", expires.ToUnixTimeSeconds()));
            insert.Transaction = tx;
            insert.ExecuteNonQuery();
            added = true;
        });
        return added ? code : null;
    }

    /// <summary>
    /// Checks a code typed on the device against its latest open code. The code is compared as a number
    /// (the app sends 012345 as 12345). Each try takes one of the code's attempts in a single statement
    /// before the comparison, so parallel guesses cannot pass the limit; the last attempt, the expiry or
    /// the accepted code voids it, and only one try can be accepted.
    /// </summary>
    public CodeCheck CheckRecoveryCode(string? deviceId, long code, DateTimeOffset now, int maxAttempts, out long accountId)
    {
        accountId = 0;
        string? device = Hash("device", deviceId);
        if (device == null)
        {
            return CodeCheck.NoCode;
        }

        const string latestOpen = "SELECT id FROM login_codes WHERE device_hash = $d AND used = 0 ORDER BY id DESC LIMIT 1";
        var taken = _db.Query(
            "UPDATE login_codes SET attempts = attempts + 1 WHERE id = (" + latestOpen + ") AND used = 0 AND attempts < $max AND expires_unix > $now " +
            "RETURNING id, account_id, code_hash, attempts",
            r => (Id: r.GetInt64(0), Account: r.GetInt64(1), Hash: r.GetString(2), Attempts: r.GetInt64(3)),
            ("$d", device), ("$max", maxAttempts), ("$now", now.ToUnixTimeSeconds())).FirstOrDefault();
        if (taken.Id == 0)
        {
            // No attempt left or expired: void it (when there is one at all).
            return _db.Execute("UPDATE login_codes SET used = 1 WHERE id = (" + latestOpen + ")", ("$d", device)) > 0 ? CodeCheck.Expired : CodeCheck.NoCode;
        }

        string typed = code is >= 0 and < 1_000_000 ? code.ToString("D6", CultureInfo.InvariantCulture) : "invalid";
        bool same = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(CodeHash(typed)), Encoding.ASCII.GetBytes(taken.Hash));
        if (!same)
        {
            if (taken.Attempts >= maxAttempts)
            {
                _db.Execute("UPDATE login_codes SET used = 1 WHERE id = $id", ("$id", taken.Id));
            }

            return CodeCheck.Wrong;
        }

        if (_db.Execute("UPDATE login_codes SET used = 1 WHERE id = $id AND used = 0", ("$id", taken.Id)) == 0)
        {
            return CodeCheck.Expired;
        }

        accountId = taken.Account;
        return CodeCheck.Accepted;
    }

    private string CodeHash(string code) => Hash("code", code)!;

    private static string NewRefCode()
    {
        // Hexadecimal, so a friend can be found by the support id the player reads out.
        return Convert.ToHexString(RandomNumberGenerator.GetBytes(5));
    }

    private static LoginAccount Read(SqliteDataReader r) => new(
        r.GetInt64(0),
        r.IsDBNull(1) ? null : r.GetString(1),
        r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3),
        r.GetInt64(4) != 0,
        r.IsDBNull(5) ? null : r.GetString(5),
        r.IsDBNull(6) ? null : r.GetString(6),
        r.GetInt64(7),
        r.GetInt64(8),
        r.GetInt64(9),
        r.GetString(10),
        r.IsDBNull(11) ? null : r.GetString(11),
        r.GetInt64(12));
}
