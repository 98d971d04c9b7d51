using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Threading.Channels;
using Marquee.Services.Storage;

namespace Marquee.Services.Push;

/// <summary>
/// The local push channel's switchboard: device tokens it hands out, which account each token is
/// registered to ("user/updatedevice"), the topics of each token, and the open streams. A push for a
/// token that has no open stream waits (a bounded number per token) until the device connects again.
/// Token bindings and topics are in the database; streams and waiting pushes live in memory.
/// Thread-safe: routes run on the host's threads.
/// </summary>
public sealed class PushHub
{
    public const int MaxWaitingPerToken = 50;
    public const int MaxTopicsPerToken = 100;
    public const int MaxTopicLength = 200;

    private readonly ServiceDatabase _db;
    private readonly ConcurrentDictionary<string, Channel<PushMessage>> _queues = new(StringComparer.Ordinal);

    public PushHub(ServiceDatabase db)
    {
        _db = db;
    }

    public static void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS push_tokens (token TEXT PRIMARY KEY NOT NULL, account_id INTEGER, created_utc TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS push_topics (token TEXT NOT NULL, topic TEXT NOT NULL, PRIMARY KEY (token, topic));
            """);
    }

    /// <summary>A new device token (what the platform's push client asks for once per install).</summary>
    public string NewToken()
    {
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        _db.Execute("INSERT INTO push_tokens (token, created_utc) VALUES ($t, $c)", ("$t", token), ("$c", DateTime.UtcNow.ToString("O")));
        return token;
    }

    public bool IsKnown(string? token) =>
        !string.IsNullOrEmpty(token) && _db.QueryScalar<long>("SELECT COUNT(*) FROM push_tokens WHERE token = $t", ("$t", token)) > 0;

    /// <summary>Registers a token to an account (null unregisters the account's tokens); false for a token never handed out.</summary>
    public bool Register(long accountId, string? token)
    {
        if (token == null)
        {
            _db.Execute("UPDATE push_tokens SET account_id = NULL WHERE account_id = $a", ("$a", accountId));
            return true;
        }

        return _db.Execute("UPDATE push_tokens SET account_id = $a WHERE token = $t", ("$a", accountId), ("$t", token)) > 0;
    }

    /// <summary>Subscribes or unsubscribes a token; false when the topic is not acceptable or too many are held.</summary>
    public bool SetTopic(string token, string topic, bool subscribe)
    {
        if (string.IsNullOrWhiteSpace(topic) || topic.Length > MaxTopicLength || topic.Any(char.IsControl))
        {
            return false;
        }

        if (!subscribe)
        {
            _db.Execute("DELETE FROM push_topics WHERE token = $t AND topic = $p", ("$t", token), ("$p", topic));
            return true;
        }

        if (_db.QueryScalar<long>("SELECT COUNT(*) FROM push_topics WHERE token = $t", ("$t", token)) >= MaxTopicsPerToken)
        {
            return false;
        }

        _db.Execute("INSERT OR IGNORE INTO push_topics (token, topic) VALUES ($t, $p)", ("$t", token), ("$p", topic));
        return true;
    }

    public IReadOnlyList<string> Topics(string token) =>
        _db.Query("SELECT topic FROM push_topics WHERE token = $t ORDER BY topic", r => r.GetString(0), ("$t", token));

    /// <summary>Sends to every device registered to the account; answers how many devices it was queued for.</summary>
    public int SendToAccount(long accountId, PushMessage push) =>
        Deliver(_db.Query("SELECT token FROM push_tokens WHERE account_id = $a", r => r.GetString(0), ("$a", accountId)), push);

    /// <summary>Sends to every device subscribed to the topic.</summary>
    public int SendToTopic(string topic, PushMessage push) =>
        Deliver(_db.Query("SELECT token FROM push_topics WHERE topic = $p", r => r.GetString(0), ("$p", topic)), push);

    /// <summary>The reader of one token's pushes (one stream at a time reads it; waiting pushes come first).</summary>
    public ChannelReader<PushMessage> Reader(string token) => Queue(token).Reader;

    private int Deliver(IReadOnlyList<string> tokens, PushMessage push)
    {
        foreach (string t in tokens)
        {
            Queue(t).Writer.TryWrite(push);
        }

        return tokens.Count;
    }

    // A full queue drops its oldest push: a device that stays away long gets the newest ones.
    private Channel<PushMessage> Queue(string token) => _queues.GetOrAdd(token, _ => Channel.CreateBounded<PushMessage>(
        new BoundedChannelOptions(MaxWaitingPerToken) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = false, SingleWriter = false }));
}
