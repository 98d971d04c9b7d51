/*
 * Checks how AppTextManager merges server documents into the settings store and how it looks up
 * and formats texts. Most cache tests build documents with Doc, deliver them with Send and read
 * the stored result with Cached, while a log sink records the warnings they expect. The store, the
 * language, the native texts and the log sinks are static, so the constructor sets them up for
 * each test case and Dispose clears what would leak into the next. The remaining tests cover
 * plural choice, argument formatting and conversion to the iOS and Android string forms.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using AppTextStruct;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;

namespace Marquee.App.Tests.Texts;

/// <summary>Server documents merged into the cache per market and language, and the plural-aware lookup.</summary>
public sealed class AppTextDocumentTests : IDisposable
{
    /// <summary>
    /// Cache key for market DK and language da; the other keys in these tests differ just in the
    /// language part.
    /// </summary>
    private const string DaKey = "DK_da_Live_AppText.txt";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marquee-apptext-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _logs = new();
    /// <summary>
    /// Kept in a field because Dispose has to remove the same delegate instance that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every theory row starts with an empty
    /// store in its own directory.
    /// </summary>
    public AppTextDocumentTests()
    {
        MyPrefs.Store = new SettingsStore(Path.Combine(_dir, "s.json"));
        MyPrefs.LCID = "da";
        _ = new Engine(new ManualClock());
        _sink = (l, t) => _logs.Add((l, t));
        Log.AddSink(_sink);
        // Native texts are static; without this a lookup could find entries set by an earlier
        // test.
        AppTextManager._actualNativeTexts = new Dictionary<string, NativeText>();
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        AppTextManager._actualNativeTexts = new Dictionary<string, NativeText>();
        MyPrefs.Store = null!;
        // The directory is missing if nothing was ever written to it, and deleting a missing
        // directory would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// Builds a server document holding just the blocks whose arguments are given. A null argument
    /// leaves the property out instead of writing a JSON null, which is what the merge test needs
    /// to tell absent parts from delivered ones.
    /// </summary>
    private static JsonObject Doc(string lang = "da", string? texts = null, string? help = null, bool emptyHelpList = false, string market = "DK", string? native = null)
    {
        JsonObject d = new() { ["Market"] = market, ["LanguageCode"] = lang, ["Priority"] = 3 };
        if (texts != null)
        {
            d["AppTextDictionary"] = new JsonObject { ["Backend"] = new JsonObject { ["LogOutQ"] = new JsonObject { ["TextValue"] = texts } } };
        }

        // With emptyHelpList the document does carry a HelpText block, with a terms list but no
        // questions. The merge test expects such a block to leave the cached help and terms alone.
        if (help != null || emptyHelpList)
        {
            JsonArray list = emptyHelpList ? new JsonArray() : new JsonArray(new JsonObject { ["Key"] = "q1", ["HeaderTextValue"] = help, ["ContainerTextValue"] = "a" });
            d["HelpText"] = new JsonObject
            {
                ["HelpTextList"] = list,
                ["TermsTextList"] = new JsonArray(new JsonObject { ["Key"] = "t", ["HeaderTextValue"] = "terms " + help, ["ContainerTextValue"] = "b" }),
            };
        }

        if (native != null)
        {
            d["NativeText"] = new JsonObject { ["N"] = new JsonObject { ["One"] = native } };
        }

        return d;
    }

    /// <summary>
    /// Returns null when nothing is stored under the key, so a test can tell a skipped document
    /// from one stored without content.
    /// </summary>
    private static AppText? Cached(string key = DaKey)
    {
        string? text = MyPrefs.Store.GetStringOrNull(key);
        return text == null ? null : JsonSerializer.Deserialize<AppText>(text, AppTextManager.JsonSettings);
    }

    /// <summary>
    /// Wraps the documents in an array, the normal form of a delivery. A JsonNode can have one
    /// parent only, so a document built by Doc can't be sent twice.
    /// </summary>
    private static void Send(params JsonObject[] docs) => AppTextManager.HandleResponseFromServer(new JsonArray(docs).ToJsonString());

    // cached: what is stored first (none, or texts "old" + help "oldQ" + native "n"); incoming: the next document.
    [Theory]
    [InlineData(false, "both", "new", "newQ", null)]
    [InlineData(false, "help", null, "newQ", null)]
    [InlineData(false, "neither", null, null, null)]
    [InlineData(true, "both", "new", "newQ", null)]
    [InlineData(true, "help", "old", "newQ", "n")]
    [InlineData(true, "texts", "new", "oldQ", "n")]
    [InlineData(true, "textsWithEmptyHelpList", "new", "oldQ", "n")]
    [InlineData(true, "neither", "old", "oldQ", "n")]
    public void A_server_document_replaces_only_the_parts_it_brings(bool cached, string incoming, string? texts, string? help, string? native)
    {
        if (cached)
        {
            Send(Doc(texts: "old", help: "oldQ", native: "n"));
        }

        // A document with both texts and help replaces the cached one whole, so the old native
        // text "n" is gone. One that lacks either part is merged, and the cached native text
        // survives.
        JsonObject next = incoming switch
        {
            "both" => Doc(texts: "new", help: "newQ"),
            "help" => Doc(help: "newQ"),
            "texts" => Doc(texts: "new"),
            "textsWithEmptyHelpList" => Doc(texts: "new", emptyHelpList: true),
            _ => Doc(),
        };
        // Cleared after the first delivery, so a value found below must come from the second.
        MyPrefs.AppTextCacheTimestamp = null;
        Send(next);

        // Not null even for an empty document with no cache before it: the document is stored
        // although it brings no texts.
        AppText doc = Cached()!;
        Assert.Equal(texts, doc.AppTextDictionary?["Backend"]["LogOutQ"].TextValue);
        Assert.Equal(help, doc.HelpText?.HelpTextList?.SingleOrDefault()?.HeaderTextValue);
        if (help != null)
        {
            // Terms travel with the help block they came in.
            Assert.Equal("terms " + help, doc.HelpText!.TermsTextList![0].HeaderTextValue);
        }

        Assert.Equal(native, doc.NativeText?["N"].One);
        Assert.NotNull(MyPrefs.AppTextCacheTimestamp);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ$", MyPrefs.AppTextCacheTimestamp);
    }

    [Fact]
    public void One_object_counts_as_an_array_and_documents_are_keyed_by_the_apps_market_and_their_language()
    {
        // A bare object fails to parse as an array, which logs the warning below, and is then
        // stored as a single document. Its key takes "en" from the document, not the "da" set as
        // the app's language.
        AppTextManager.HandleResponseFromServer(Doc(lang: "en", texts: "en!").ToJsonString());
        Assert.Contains(_logs, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Exception while deserializing AppText Json", StringComparison.Ordinal));
        Assert.Equal("en!", Cached("DK_en_Live_AppText.txt")!.AppTextDictionary!["Backend"]["LogOutQ"].TextValue);

        // A document without a language is skipped, the next one still stored; a foreign market lands under DK.
        JsonObject noLanguage = Doc(texts: "x");
        noLanguage.Remove("LanguageCode");
        Send(noLanguage, Doc(lang: "sv", texts: "sv!", market: "SE"));
        Assert.Contains(_logs, l => l.Text == "Apptext language property from response was null. Will disregard it");
        // The key uses the app's market, DK, while the stored document keeps its own Market value,
        // SE.
        Assert.Equal("SE", Cached("DK_sv_Live_AppText.txt")!.Market);
        // Nothing under the da key: the document without a language was not filed under the app's
        // own language.
        Assert.Null(Cached());

        // The cache is written without empty fields.
        Assert.DoesNotContain("null", MyPrefs.Store.GetStringOrNull("DK_sv_Live_AppText.txt"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row is not JSON at all; the second is a valid array whose LanguageCode is a number
    /// where text is expected. Both must end in a logged warning rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[{\"LanguageCode\": 5}]")]
    public void A_broken_delivery_only_warns_and_keeps_the_cache(string response)
    {
        Send(Doc(texts: "kept"));
        AppTextManager.HandleResponseFromServer(response);
        Assert.Contains(_logs, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Error trying to store new apptext: ", StringComparison.Ordinal));
        Assert.Equal("kept", Cached()!.AppTextDictionary!["Backend"]["LogOutQ"].TextValue);
    }

    [Fact]
    public void Developer_mode_stores_documents_but_keeps_the_old_cache_time_and_empty_text_is_refused()
    {
        // An old, recognisable time, so that any update during the delivery would show.
        MyPrefs.AppTextCacheTimestamp = "2020-01-01 00:00:00Z";
        MyPrefs.Developer = true;
        try
        {
            Send(Doc(texts: "dev"));
        }
        finally
        {
            // Developer is static, so it is switched back even if the delivery throws.
            MyPrefs.Developer = false;
        }

        Assert.Equal("dev", Cached()!.AppTextDictionary!["Backend"]["LogOutQ"].TextValue);
        Assert.Equal("2020-01-01 00:00:00Z", MyPrefs.AppTextCacheTimestamp);
        ArgumentException e = Assert.Throws<ArgumentException>(() => AppTextManager.WriteToJsonFileOnDisk("", "k"));
        Assert.StartsWith("WriteToJsonFileOnDisk: json was empty or null!", e.Message, StringComparison.Ordinal);
        // The refusal comes before anything is written, so the key does not exist.
        Assert.False(MyPrefs.Store.HasKey("k"));
    }

    /// <summary>
    /// The first argument picks the plural: "1" takes One, "3" and "0" take Other, and a non-number
    /// or null takes One. Arguments are split at semicolons and then percent-decoded, so "a%3Bb;c"
    /// becomes "a;b" and "c", and the U code turns the first into "A;B". T3 cuts "Abcdefgh" to
    /// three characters plus an ellipsis. With too few arguments the text comes back with its
    /// placeholders, and an unknown key comes back as itself.
    /// </summary>
    [Theory]
    [InlineData("Coins", "1", "Du fik 1 mønt")]
    [InlineData("Coins", "3", "Du fik 3 mønter")]
    [InlineData("Coins", "0", "Du fik 0 mønter")]
    [InlineData("Coins", "mange", "Du fik mange mønt")]
    [InlineData("Coins", null, "Du fik {0} mønt")]
    [InlineData("Named", "a%3Bb;c", "A;B and c")]
    [InlineData("Named", ";x", " and x")]
    [InlineData("Cut", "Abcdefgh", "Abc\u2026")]
    [InlineData("OneOnly", "5", "5 of 5")]
    [InlineData("Missing", "1", "Missing")]
    [InlineData("", "1", "")]
    [InlineData("Named", "only", "{0:U} and {1}")]
    public void LocalizeString_picks_the_plural_by_the_first_argument_and_formats_with_the_text_codes(string key, string? args, string expected)
    {
        // Before any texts are set, the lookup falls back to the key.
        Assert.Equal("Coins", AppTextManager.LocalizeString("Coins", "2"));
        // The blank Other of "OneOnly" counts as missing, so the argument "5" falls back to One
        // and gives "5 of 5".
        AppTextManager.SetNativeText("da", new Dictionary<string, NativeText>
        {
            ["Coins"] = new() { One = "Du fik {0} mønt", Other = "Du fik {0} mønter" },
            ["Named"] = new() { One = "{0:U} and {1}" },
            ["Cut"] = new() { One = "{0:T3}", Other = "{0:T3}" },
            ["OneOnly"] = new() { One = "{0} of {0}", Other = "  " },
        });
        Assert.Equal(expected, AppTextManager.LocalizeString(key, args));
    }

    /// <summary>
    /// A region is upper-cased and gets an "r" before it; a code without a region is returned
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("en-us", "en-rUS")]
    [InlineData("pt-br", "pt-rBR")]
    [InlineData("da", "da")]
    public void Language_codes_convert_to_the_android_resource_form(string code, string expected) =>
        Assert.Equal(expected, AppTextManager.GetAndroidLanguageRegionCode(code));

    [Fact]
    public void Formats_convert_to_the_native_string_resource_forms()
    {
        // Placeholders count from 0 here and from 1 in the native form, so {0} becomes %1$@ and
        // {7} becomes %8$@, while {8} is left as it is. The line break turns into a backslash
        // followed by n.
        Assert.Equal("Hi %1$@\\nyou %8$@ {8}", AppTextManager.FormatToIosNative("Hi {0}\nyou {7} {8}"));
        // Android uses %2$s for {1}, and both kinds of quote get a backslash in front.
        Assert.Equal("It\\'s \\\"%2$s\\\"", AppTextManager.FormatToAndroidNative("It's \"{1}\""));
        Assert.Equal(string.Empty, AppTextManager.FormatToAndroidNative(null));
        Assert.Equal("Assets/AppText/_MarketSpecificContent/DK/TextFiles/x.txt", AppTextManager.GetPathToFile("x.txt"));
    }
}
