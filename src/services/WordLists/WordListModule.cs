using Marquee.Services.Http;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.WordLists;

/// <summary>
/// "GET /wordlists/{marketId}/txt-file": the market's profanity word list as plain text, one word per line.
/// A market without words of its own gets the default list (market "*"). Words live in the database so a
/// test or an operator can change them; the market id (24 hexadecimal digits) only selects rows, never a file.
/// </summary>
public sealed class WordListModule : IEndpointModule
{
    /// <summary>The market id of the list served to markets that have none of their own.</summary>
    public const string DefaultMarket = "*";

    /// <summary>The demo list: harmless stand-in words, enough to see the filter work.</summary>
    public static readonly IReadOnlyList<string> DemoWords = ["badword", "rudeword", "swearword", "cussword"];

    /// <summary>Length of a market id: 24 hexadecimal digits.</summary>
    public const int MarketIdLength = 24;

    public string Name => "word-lists";

    public void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("CREATE TABLE IF NOT EXISTS word_list_entries (market_id TEXT NOT NULL, word TEXT NOT NULL, PRIMARY KEY (market_id, word))");
    }

    public void Seed(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        foreach (string w in DemoWords)
        {
            db.Execute("INSERT OR IGNORE INTO word_list_entries (market_id, word) VALUES ($m, $w)", ("$m", DefaultMarket), ("$w", w));
        }
    }

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IResult List(string marketId)
        {
            if (!IsMarketId(marketId))
            {
                return Results.NotFound();
            }

            List<string> words = Words(context.Database, marketId);
            if (words.Count == 0)
            {
                words = Words(context.Database, DefaultMarket);
            }

            return Results.Text(string.Join("\n", words) + "\n", "text/plain; charset=utf-8");
        }

        // Only the shape of a market id routes here, so other lists on the same host keep their own routes.
        context.WordLists.MapGet("/{marketId:length(24)}/txt-file", List);
    }

    /// <summary>Replaces a market's own list (tests, operators); an empty list falls back to the default one.</summary>
    public static void SetWords(ServiceDatabase db, string marketId, IEnumerable<string> words)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(words);
        if (!IsMarketId(marketId) && marketId != DefaultMarket)
        {
            throw new ArgumentException("not a market id: " + marketId, nameof(marketId));
        }

        string[] list = words.Select(w => w.Trim()).Where(w => w.Length > 0).Distinct(StringComparer.Ordinal).ToArray();
        db.InTransaction((connection, transaction) =>
        {
            using (var delete = ServiceDatabase.Command(connection, "DELETE FROM word_list_entries WHERE market_id = $m", ("$m", marketId)))
            {
                delete.Transaction = transaction;
                delete.ExecuteNonQuery();
            }

            foreach (string w in list)
            {
                using var insert = ServiceDatabase.Command(connection, "INSERT INTO word_list_entries (market_id, word) VALUES ($m, $w)", ("$m", marketId), ("$w", w));
                insert.Transaction = transaction;
                insert.ExecuteNonQuery();
            }
        });
    }

    /// <summary>A market's own words in a stable order.</summary>
    public static List<string> Words(ServiceDatabase db, string marketId)
    {
        ArgumentNullException.ThrowIfNull(db);
        return db.Query("SELECT word FROM word_list_entries WHERE market_id = $m ORDER BY word", r => r.GetString(0), ("$m", marketId));
    }

    private static bool IsMarketId(string id) =>
        id.Length == MarketIdLength && id.All(char.IsAsciiHexDigit);
}
