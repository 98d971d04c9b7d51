using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marquee.Services.Login;

/// <summary>
/// The app-text documents the login answer carries ("appConfiguration"): one document per language of a
/// market, with every screen text, class text and navigation-bar label of the app, so the server's texts
/// replace the app's built-in defaults. The texts come from AppTexts.json (group, key, then one text per
/// language); a market whose language has no texts of its own gets the English ones. Thread-safe (read once).
/// </summary>
public static class AppTextDocuments
{
    private static readonly Lazy<(Dictionary<string, string[]> Markets, JsonObject Texts)> Data = new(Read);

    /// <summary>The markets served, with the language codes of their documents.</summary>
    public static IReadOnlyDictionary<string, string[]> Markets => Data.Value.Markets;

    /// <summary>The documents of a market (unknown markets: none) as the answer carries them: JSON text of an array.</summary>
    public static string For(string market) => new JsonArray(Documents(market).ToArray<JsonNode?>()).ToJsonString();

    public static IEnumerable<JsonObject> Documents(string market)
    {
        if (!Data.Value.Markets.TryGetValue(market, out string[]? languages))
        {
            yield break;
        }

        for (int i = 0; i < languages.Length; i++)
        {
            yield return new JsonObject
            {
                ["Market"] = market,
                ["LanguageCode"] = languages[i],
                ["Priority"] = languages.Length - i,
                ["AppVersion"] = "1.0.0",
                ["AppTextDictionary"] = Dictionary(languages[i]),
                ["HelpText"] = Help(languages[i]),
            };
        }
    }

    /// <summary>The text of one key in a language ("en-AU" reads "en"), English where the language has none.</summary>
    public static string? Text(string group, string key, string language)
    {
        JsonObject? texts = Data.Value.Texts[group]?[key]?.AsObject();
        if (texts == null)
        {
            return null;
        }

        string code = language.Length > 2 && language[2] == '-' ? language[..2] : language;
        return (texts[code] ?? texts["en"])?.GetValue<string>();
    }

    /// <summary>The help (FAQ) and terms pages: Danish for Danish, English otherwise.</summary>
    private static JsonObject Help(string language)
    {
        static JsonObject Item(string key, string header, string body, int priority) =>
            new() { ["Key"] = key, ["HeaderTextValue"] = header, ["ContainerTextValue"] = body, ["Priority"] = priority };
        bool da = language.StartsWith("da", StringComparison.Ordinal);
        return new JsonObject
        {
            ["HelpTextList"] = new JsonArray(
                da ? Item("HowToPlay", "Hvordan spiller jeg?", "Skriv koden fra biografskærmen på hjemmeskærmen og tryk OK. Spillet starter, når filmen er ved at begynde.", 5)
                   : Item("HowToPlay", "How do I play?", "Type the code from the cinema screen on the home screen and press OK. The game starts when the film is about to begin.", 5),
                da ? Item("Coins", "Hvad kan jeg bruge mønter til?", "Mønter køber præmier i møntbutikken. Læs mere på <link=\"https://marquee.invalid/coins\">vores side om mønter</link>.", 4)
                   : Item("Coins", "What can I use coins for?", "Coins buy prizes in the coin shop. Read more on <link=\"https://marquee.invalid/coins\">our page about coins</link>.", 4),
                da ? Item("Contact", "Hvordan kontakter jeg jer?", "Skriv til os via https://marquee.invalid/support eller under Support i menuen.", 3)
                   : Item("Contact", "How do I contact you?", "Write to us via https://marquee.invalid/support or under Support in the menu.", 3)),
            ["TermsTextList"] = new JsonArray(
                da ? Item("TermsUse", "Brugervilkår", "Med Marquee deltager du i spil i biografen. Hele vilkårene står på <link=\"https://marquee.invalid/terms\">vores side</link>.", 2)
                   : Item("TermsUse", "Terms of use", "With Marquee you take part in games in the cinema. The full terms are on <link=\"https://marquee.invalid/terms\">our page</link>.", 2),
                da ? Item("TermsPrivacy", "Privatliv", "Vi gemmer dine resultater, mønter og præmier på din konto.", 1)
                   : Item("TermsPrivacy", "Privacy", "We keep your results, coins and prizes on your account.", 1)),
        };
    }

    private static JsonObject Dictionary(string language)
    {
        var groups = new JsonObject();
        foreach ((string group, JsonNode? keys) in Data.Value.Texts)
        {
            var entries = new JsonObject();
            foreach ((string key, _) in keys!.AsObject())
            {
                entries[key] = new JsonObject { ["TextValue"] = Text(group, key, language) };
            }

            groups[group] = entries;
        }

        return groups;
    }

    private static (Dictionary<string, string[]>, JsonObject) Read()
    {
        using Stream stream = typeof(AppTextDocuments).Assembly.GetManifestResourceStream("Marquee.Services.Login.AppTexts.json")
            ?? throw new InvalidOperationException("The app texts are missing from the services' build");
        JsonObject root = JsonNode.Parse(stream)!.AsObject();
        Dictionary<string, string[]> markets = root["markets"].Deserialize<Dictionary<string, string[]>>()!;
        return (markets, root["texts"]!.AsObject());
    }
}
