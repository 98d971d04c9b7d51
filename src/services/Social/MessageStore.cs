using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Marquee.Services.Social;

/// <summary>One entry of a player's message centre as the services store it.</summary>
public sealed record MessageEntry(
    string? Header = null,
    string? Body = null,
    string? DeepLink = null,
    string? HeaderLocKey = null,
    string? HeaderLocArgs = null,
    string? BodyLocKey = null,
    string? BodyLocArgs = null,
    string? IconUrl = null,
    string? ImageUrl = null);

/// <summary>
/// The message centre's entries per account, newest first. Any module that tells a player something
/// (friend requests, invitations, pushes from the developer page) adds an entry here. Thread-safe
/// through the database.
/// </summary>
public static class MessageStore
{
    public const int MaxPageSize = 50;

    public static void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS social_messages (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                account_id INTEGER NOT NULL,
                created_utc TEXT NOT NULL,
                header TEXT, body TEXT, deeplink TEXT,
                header_lockey TEXT, header_locargs TEXT, body_lockey TEXT, body_locargs TEXT,
                icon_url TEXT, image_url TEXT,
                is_read INTEGER NOT NULL DEFAULT 0
            );
            CREATE TABLE IF NOT EXISTS social_welcomed (account_id INTEGER PRIMARY KEY NOT NULL);
            CREATE INDEX IF NOT EXISTS social_messages_account ON social_messages (account_id, id);
            """);
    }

    /// <summary>Adds an entry for the account and answers its id.</summary>
    public static long Add(ServiceDatabase db, long accountId, MessageEntry m, DateTime? createdUtc = null)
    {
        ArgumentNullException.ThrowIfNull(db);
        long id = 0;
        db.InTransaction((c, tx) => id = Add(c, tx, accountId, m, createdUtc));
        return id;
    }

    /// <summary>Adds an entry inside a running transaction.</summary>
    public static long Add(SqliteConnection connection, SqliteTransaction tx, long accountId, MessageEntry m, DateTime? createdUtc = null)
    {
        ArgumentNullException.ThrowIfNull(m);
        using SqliteCommand insert = ServiceDatabase.Command(connection,
            "INSERT INTO social_messages (account_id, created_utc, header, body, deeplink, header_lockey, header_locargs, body_lockey, body_locargs, icon_url, image_url) " +
            "VALUES ($a, $c, $h, $b, $d, $hk, $ha, $bk, $ba, $i, $im); SELECT last_insert_rowid();",
            ("$a", accountId), ("$c", (createdUtc ?? DateTime.UtcNow).ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture)),
            ("$h", m.Header), ("$b", m.Body), ("$d", m.DeepLink), ("$hk", m.HeaderLocKey), ("$ha", m.HeaderLocArgs),
            ("$bk", m.BodyLocKey), ("$ba", m.BodyLocArgs), ("$i", m.IconUrl ?? string.Empty), ("$im", m.ImageUrl ?? string.Empty));
        insert.Transaction = tx;
        return (long)insert.ExecuteScalar()!;
    }

    /// <summary>A page of the account's entries, newest first, in the JSON shape the app reads.</summary>
    public static JsonArray Page(ServiceDatabase db, long accountId, int offset, int limit)
    {
        ArgumentNullException.ThrowIfNull(db);
        List<JsonObject> rows = db.Query(
            "SELECT id, created_utc, header, body, deeplink, header_lockey, header_locargs, body_lockey, body_locargs, icon_url, image_url, is_read " +
            "FROM social_messages WHERE account_id = $a ORDER BY created_utc DESC, id DESC LIMIT $l OFFSET $o",
            r =>
            {
                var o = new JsonObject
                {
                    ["id"] = r.GetInt64(0),
                    ["created"] = r.GetString(1),
                    ["isRead"] = r.GetInt64(11) != 0,
                    ["iconUrl"] = r.IsDBNull(9) ? string.Empty : r.GetString(9),
                    ["imageUrl"] = r.IsDBNull(10) ? string.Empty : r.GetString(10),
                };
                string[] optional = ["header", "body", "deeplink", "headerLocKey", "headerLocArgs", "bodyLocKey", "bodyLocArgs"];
                for (int i = 0; i < optional.Length; i++)
                {
                    if (!r.IsDBNull(2 + i))
                    {
                        o[optional[i]] = r.GetString(2 + i);
                    }
                }

                return o;
            },
            ("$a", accountId), ("$l", Math.Clamp(limit, 1, MaxPageSize)), ("$o", Math.Max(0, offset)));
        return new JsonArray(rows.Cast<JsonNode?>().ToArray());
    }

    /// <summary>Marks the account's entry read; false when the account has no entry of that id.</summary>
    public static bool MarkRead(ServiceDatabase db, long accountId, long messageId)
    {
        ArgumentNullException.ThrowIfNull(db);
        return db.Execute("UPDATE social_messages SET is_read = 1 WHERE id = $id AND account_id = $a", ("$id", messageId), ("$a", accountId)) > 0;
    }
}
