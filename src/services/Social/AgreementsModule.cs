/*
 * Stores agreement texts per language and serves them as a JSON array over HTTP. CreateSchema has
 * to run before Seed, and the table must exist by the time a request reaches the route that Map
 * registers. For each request the handler takes a language code from LanguageOf, switches to
 * English if the category has no rows in it, and returns the rows by position.
 */
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Social;

/// <summary>
/// GET "user/agreements/{category}": the agreements of a category in the request's language (its
/// "Accept-Language", English when the language has none), asked before the first login, so it needs no
/// token. Seeds a required and an optional general agreement in Danish and English.
/// </summary>
public sealed class AgreementsModule : IEndpointModule
{
    /// <summary>
    /// Used in two cases: when the header yields no usable code, and when the category has no text
    /// in the requested language. Each category therefore needs rows in this language, or such
    /// requests get an empty array.
    /// </summary>
    public const string FallbackLanguage = "en";

    public string Name => "agreements";

    public void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        // The key is id and language together, so the translations of one agreement share its id.
        db.Execute("CREATE TABLE IF NOT EXISTS social_agreements (id TEXT NOT NULL, language TEXT NOT NULL, category TEXT NOT NULL, position INTEGER NOT NULL, rich_text TEXT NOT NULL, required INTEGER NOT NULL, PRIMARY KEY (id, language))");
    }

    public void Seed(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        // The trailing space in each sentence keeps the eight repeats apart when they are joined.
        string terms = string.Concat(Enumerable.Repeat(
            "Marquee lets you join the games on the cinema screen, play mini-games and collect prizes. " +
            "We keep your game results, coins and prizes with your account so they follow you to a new phone. ", 8));
        (string Id, string Lang, int Pos, string Text, bool Required)[] rows =
        [
            ("Terms1", "en", 1, "<b>Terms of use</b>\n\n" + terms + "\n\nRead the full terms at <link=https://marquee.invalid/terms>our terms page</link>. Scroll to the end to accept.", true),
            ("Marketing1", "en", 2, "<b>News and offers</b>\n\nMay we send you news about films, games and prizes in the app? You can change your mind at any time in your profile.\n\n" + terms, false),
            ("Terms1", "da", 1, "<b>Brugervilkår</b>\n\n" + string.Concat(Enumerable.Repeat(
                "Med Marquee kan du deltage i spillene på biograflærredet, spille minispil og samle præmier. " +
                "Vi gemmer dine resultater, mønter og præmier på din konto, så de følger med til en ny telefon. ", 8)) +
                "\n\nLæs hele vilkårene på <link=https://marquee.invalid/terms>vores side</link>. Rul til bunden for at acceptere.", true),
            ("Marketing1", "da", 2, "<b>Nyheder og tilbud</b>\n\nMå vi sende dig nyheder om film, spil og præmier i appen? Du kan ændre det når som helst under din profil.", false),
        ];
        foreach ((string id, string lang, int pos, string text, bool required) in rows)
        {
            // Rows that exist are left alone, so an edited text here doesn't replace one already
            // stored under the same id and language.
            db.Execute("INSERT OR IGNORE INTO social_agreements (id, language, category, position, rich_text, required) VALUES ($i, $l, 'General', $p, $t, $r)",
                ("$i", id), ("$l", lang), ("$p", pos), ("$t", text), ("$r", required ? 1 : 0));
        }
    }

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ServiceDatabase db = context.Database;
        context.MainBackend.MapGet("/user/agreements/{category}", (HttpContext http, string category) =>
        {
            // A missing header becomes an empty string, which LanguageOf turns into English.
            string language = LanguageOf(http.Request.Headers.AcceptLanguage.ToString());
            // The switch is made for the whole category, so languages are never mixed in one
            // answer. A single row is enough to keep the requested language, so a new translation
            // should cover each agreement of the category. With the seeded rows, "sv" counts 0 and
            // gets the English texts.
            if (db.QueryScalar<long>("SELECT COUNT(*) FROM social_agreements WHERE category = $c AND language = $l", ("$c", category), ("$l", language)) == 0)
            {
                language = FallbackLanguage;
            }

            // The reader takes columns by number, so the order in the SELECT must match the
            // lambda. An unknown category gives an empty list and so an empty array, not an error.
            List<JsonNode?> list = db.Query(
                "SELECT id, rich_text, required FROM social_agreements WHERE category = $c AND language = $l ORDER BY position",
                r => (JsonNode?)new JsonObject { ["idAgreements"] = r.GetString(0), ["richText"] = r.GetString(1), ["required"] = r.GetInt64(2) != 0 },
                ("$c", category), ("$l", language));
            return SocialAccess.Json(new JsonArray(list.ToArray()));
        });
    }

    /// <summary>The first language of an "Accept-Language" value, as its two-letter code in lower case.</summary>
    public static string LanguageOf(string acceptLanguage)
    {
        // Takes the first entry as written and ignores the q weights: "da-DK,da;q=0.9,en;q=0.8"
        // gives "da-DK", and the next step cuts that to "da".
        string first = (acceptLanguage ?? string.Empty).Split(',')[0].Split(';')[0].Trim();
        string code = first.Split('-')[0].ToLowerInvariant();
        // Three-letter codes pass too, so "fil-PH" gives "fil". An empty value, "*" or anything
        // with other characters becomes English.
        return code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower) ? code : FallbackLanguage;
    }
}
