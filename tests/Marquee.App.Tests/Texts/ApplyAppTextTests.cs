/*
 * Checks how text documents are chosen and written into a scene, how the language is picked, how a
 * market colour spreads, and how texts are harvested back into a file. Most tests call Build,
 * which loads a small scene with a text group, two probes, an AppTextManager and a
 * LanguageController, then steps one frame so that the start-up code applies the documents. The
 * tests then read the probes and the title, or send in further documents through the static entry
 * points. Settings, locale, native texts and market are static state, so the constructor sets what
 * the tests need and Dispose or a finally block puts it back.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using AppTextStruct;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Texts;

/// <summary>A class whose texts are <c>Loc_</c> fields, counting its text updates.</summary>
public sealed class TextProbe : Component, ILocTextProcessTag
{
    /// <summary>
    /// The "Loc_" prefix marks a text field. Its key is the name without the prefix, so documents
    /// address it as "Hello" in the group "TextProbe".
    /// </summary>
    public string? Loc_Hello = "Hej";

    /// <summary>
    /// Lacks the prefix, so applying a document must leave it at "kept".
    /// </summary>
    public string? NotLoc_Kept = "kept";

    /// <summary>
    /// Shows how often texts were applied to this object, which lets tests tell one update from
    /// none or two.
    /// </summary>
    public int Updates;

    /// <summary>
    /// Private and readonly, yet documents can empty it and the harvest can read it, so both must
    /// reach fields by reflection. Making it an ordinary public field would lose that check.
    /// </summary>
    private readonly string? Loc_Secret = "hidden";

    public string? Secret => Loc_Secret;

    public void LocTextUpdate() => Updates++;
}

/// <summary>Applying documents to scene text groups and <c>Loc_</c> fields, the language choice and the market's colours.</summary>
public sealed class ApplyAppTextTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps settings and harvested files of different tests
    /// apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marquee-applytext-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;
    private TextProbe _probe = null!;
    /// <summary>
    /// Second object of the same class, there to show that only the first one is filled.
    /// </summary>
    private TextProbe _second = null!;
    private Text _title = null!;
    private Text _untouched = null!;
    private LanguageController _language = null!;

    public ApplyAppTextTests()
    {
        // The static stores and the locale are set before the engine exists, so that scene code
        // finds this test's values when it starts.
        MyPrefs.Store = new SettingsStore(Path.Combine(_dir, "s.json"));
        DeviceInfo.LocaleOverride = CultureInfo.GetCultureInfo("da-DK");
        AppTextManager._actualNativeTexts = new Dictionary<string, NativeText>();
        _engine = new Engine(new ManualClock());
    }

    /// <summary>
    /// Undoes the static state that the next test would otherwise inherit: locale, default thread
    /// cultures, native texts and settings store. The folder is deleted only if it exists, as a
    /// test may finish without having written anything.
    /// </summary>
    public void Dispose()
    {
        DeviceInfo.ResetOverrides();
        CultureInfo.DefaultThreadCurrentCulture = null;
        CultureInfo.DefaultThreadCurrentUICulture = null;
        AppTextManager._actualNativeTexts = new Dictionary<string, NativeText>();
        MyPrefs.Store = null!;
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// Builds one document whose texts all derive from one word. With "Hej", the title becomes "Hej
    /// title", the probe's Hello "Hej" and the native text N "Hej {0}". "Secret" gets an entry
    /// without a TextValue, which is the case that empties a field.
    /// </summary>
    private static BuiltInAppText Asset(string lang, int priority, string hello, string market = "DK") => new(
        market + "_" + lang,
        new JsonObject
        {
            ["Market"] = market, ["LanguageCode"] = lang, ["Priority"] = priority,
            ["AppTextDictionary"] = new JsonObject
            {
                ["Home"] = new JsonObject { ["Title"] = new JsonObject { ["TextValue"] = hello + " title" } },
                ["TextProbe"] = new JsonObject { ["Hello"] = new JsonObject { ["TextValue"] = hello }, ["Secret"] = new JsonObject() },
            },
            ["NativeText"] = new JsonObject { ["N"] = new JsonObject { ["One"] = hello + " {0}" } },
        }.ToJsonString());

    /// <summary>A scene with a text group "Home", two probes and a language controller over the given documents.</summary>
    private void Build(params BuiltInAppText[] assets)
    {
        // The scene's source assigns _title, _probe, _language and the others, so they hold null
        // until Load has run it. Tests may read them only after Build.
        _engine.Scenes.RegisterSource("TextScene", _ =>
        {
            SceneObject root = new("Root");
            SceneObject home = new("Home", root);
            // The "Text_" prefix plus the key "Title", beneath the group object "Home", ties this
            // element to Home/Title in a document.
            _title = new SceneObject("Text_Title", home, rectTransform: true).AddComponent<Text>();
            _title.Value = "built-in";
            SceneObject hidden = new("Hidden", home);
            hidden.SetActive(false);
            // Has the same key but the prefix "Label_", and sits under an inactive object; its
            // value must survive.
            _untouched = new SceneObject("Label_Title", hidden).AddComponent<Text>();
            _untouched.Value = "not a text element";
            _probe = new SceneObject("Probe", root).AddComponent<TextProbe>();
            _second = new SceneObject("Probe2", root).AddComponent<TextProbe>();
            root.AddComponent<TextGroupReferences>().TextGroupGOsList.Add(home);
            root.AddComponent<AppTextManager>();
            _language = root.AddComponent<LanguageController>();
            _language.SetTextAssets(assets);
        });
        _engine.Scenes.Load("TextScene");
        // One frame lets the components start, which picks the language and applies the first
        // document.
        _engine.Step(1f / 60f);
    }

    [Fact]
    public void Start_applies_the_device_language_to_Text_elements_Loc_fields_and_native_texts()
    {
        Build(Asset("en", 1, "Hello"), Asset("da", 2, "Hej med dig"));
        Assert.Equal("da", LanguageController.LCID);
        Assert.Equal("da", MyPrefs.LCID);
        Assert.Equal("Hej med dig title", _title.Value);
        Assert.Equal("not a text element", _untouched.Value);
        Assert.Equal(("Hej med dig", "kept", 1), (_probe.Loc_Hello, _probe.NotLoc_Kept, _probe.Updates));

        // An entry without a text empties the field, private ones included; only the first object of a class is filled.
        Assert.Null(_probe.Secret);
        Assert.Equal(("Hej", "hidden", 0), (_second.Loc_Hello, _second.Secret, _second.Updates));
        // N has only a "One" form, and that form serves the count 7 as well.
        Assert.Equal("Hej med dig 7", AppTextManager.LocalizeString("N", "7"));
        Assert.Equal("da-DK", LanguageController.CultureInfo.Name);
        // "da" leads although it was passed second; its Priority is 2 against 1 for "en".
        Assert.Equal(["da", "en"], LanguageController.GetLanguageOptionsStatic()!);
    }

    [Fact]
    public void A_cached_server_document_wins_over_the_built_in_one_until_its_text_is_broken()
    {
        MyPrefs.LCID = "da";
        // The cached document's name is built from market, language and build kind: DK, da, Live.
        // Any other name would not be found for this market and language.
        AppTextManager.WriteToJsonFileOnDisk(Asset("da", 1, "Fra serveren").Json, "DK_da_Live_AppText.txt");
        Build(Asset("da", 2, "Indbygget"));
        Assert.Equal("Fra serveren", _probe.Loc_Hello);

        // The cached document lives in the settings store under its file name, so overwriting that
        // key breaks it. The next SetTextInScene has to read it again and, failing to parse it,
        // turn to the built-in text.
        MyPrefs.Store.SetString("DK_da_Live_AppText.txt", "{broken");
        LanguageController.SetTextInScene();
        Assert.Equal("Indbygget", _probe.Loc_Hello);
        // One update from Build and one from SetTextInScene; the failed parse adds none.
        Assert.Equal(2, _probe.Updates);
    }

    [Fact]
    public void A_document_of_another_market_changes_nothing_and_one_without_market_throws()
    {
        Build(Asset("da", 1, "Hej"));
        // Well formed and in the current language, so the market "SE" is the only reason to ignore
        // it.
        AppText foreign = JsonSerializer.Deserialize<AppText>(Asset("da", 1, "Hej fra Sverige", market: "SE").Json, AppTextManager.JsonSettings)!;
        AppTextManager.SetAppText(foreign);
        Assert.Equal(("Hej", "Hej title"), (_probe.Loc_Hello, _title.Value));
        foreign.Market = "Narnia";
        Assert.Throws<ArgumentException>(() => AppTextManager.SetAppText(foreign));
        // .NET enum parsing accepts bare numbers, so "1" could pass for a market unless it is
        // refused explicitly, just like an unknown name.
        foreign.Market = "1";
        Assert.Throws<ArgumentException>(() => AppTextManager.SetAppText(foreign));
    }

    [Fact]
    public void A_server_delivery_of_the_current_language_shows_at_once_and_keeps_the_previous_native_texts_without_its_own()
    {
        Build(Asset("da", 1, "Hej"));
        JsonObject doc = new()
        {
            ["Market"] = "DK", ["LanguageCode"] = "da",
            ["AppTextDictionary"] = new JsonObject
            {
                ["Home"] = new JsonObject
                {
                    ["Title"] = new JsonObject
                    {
                        ["TextValue"] = "Ny titel",
                        ["TextStyle"] = new JsonObject { ["Size"] = 61, ["ColorCode"] = "FF0000", ["Position"] = new JsonObject { ["X"] = 5, ["Y"] = -7 } },
                    },
                },
            },
        };
        // The server sends an array of documents as text, even when there is only one.
        AppTextManager.HandleResponseFromServer(new JsonArray(doc).ToJsonString());
        Assert.Equal("Ny titel", _title.Value);
        Assert.Equal((61, Color.Red), (_title.FontSize, _title.Color));
        // X and Y come from the document; Z, which it leaves out, is 0.
        Assert.Equal(new Vector3(5, -7, 0), _title.Transform.LocalPosition);

        // The group "TextProbe" is missing now: the fields keep their texts and are not updated again.
        Assert.Equal(("Hej", 1), (_probe.Loc_Hello, _probe.Updates));
        // The delivery has no NativeText, so "Hej {0}" from the built-in document still answers.
        Assert.Equal("Hej 2", AppTextManager.LocalizeString("N", "2"));
    }

    /// <summary>
    /// Each row gives the stored choice, the device language and the result. "en-GB" falls back to
    /// its language part "en"; "fr" has no document, so the device's "da" is used. With nothing
    /// stored and a device in "sv", the first built-in language "da" wins. "EN" matches regardless
    /// of case and is kept as written.
    /// </summary>
    [Theory]
    [InlineData(null, "da", "da")]
    [InlineData(null, "sv", "da")]
    [InlineData("en-GB", "da", "en")]
    [InlineData("fr", "da", "da")]
    [InlineData("EN", "da", "EN")]
    public void The_language_comes_from_the_stored_choice_then_the_device_then_the_first_built_in(string? stored, string device, string expected)
    {
        MyPrefs.LCID = stored;
        DeviceInfo.LocaleOverride = CultureInfo.GetCultureInfo(device);
        Build(Asset("en", 1, "Hello"), Asset("da", 2, "Hej"));
        Assert.Equal(expected, LanguageController.LCID);
        Assert.Equal(expected, MyPrefs.LCID);
    }

    [Fact]
    public void Choosing_a_language_in_the_picker_stores_and_applies_it_once_and_one_language_hides_the_block()
    {
        Build(Asset("en", 1, "Hello"), Asset("da", 2, "Hej"));
        Dropdown picker = new SceneObject("Picker").AddComponent<Dropdown>();
        SceneObject block = new("LanguageBlock");
        // Picker and block are attached after Build, so SetTextInScene is called once more to fill
        // the options.
        _language.LanguageSettingDropDown.Add(picker);
        _language.LanguageSettingGO = block;
        LanguageController.SetTextInScene();
        Assert.Equal(["Dansk", "English"], picker.Options.Select(o => o.Text));

        // What Start wires up with two languages.
        picker.OnValueChanged.AddListener(LanguageController.ChangeLanguageSettingUsingIndexStatic);
        // Taken just before the change, so the check below proves that one selection causes one
        // update and not a second through the picker's own event.
        int before = _probe.Updates;
        // Index 1 is "English" in the options checked above.
        picker.Value = 1;
        Assert.Equal(("en", "Hello", before + 1, 1), (MyPrefs.LCID, _probe.Loc_Hello, _probe.Updates, picker.Value));

        // With two languages the valid indexes are 0 and 1; 5 leaves the stored choice alone.
        _language.ChangeLanguageSetting(5);
        Assert.Equal("en", MyPrefs.LCID);
        // "en" is already the stored language, so "EN" is answered with false.
        Assert.False(LanguageController.ChangeLanguageSettingUsingLanguageCodeStatic("EN"));
        Assert.True(LanguageController.ChangeLanguageSettingUsingLanguageCodeStatic("da"));
        // Choosing by code stores the language but does not apply it: the probe still shows the
        // English text. A caller that wants the new texts at once has to apply them too.
        Assert.Equal(("da", "Hello"), (MyPrefs.LCID, _probe.Loc_Hello));
    }

    /// <summary>
    /// Brightness here is the largest colour channel, not an average. F0 is 240, so #00F000 gets
    /// black text although its average is only 80. #EFEFEF (239) and #E63A6B (red 230) stay below
    /// the limit and get white.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000")]
    [InlineData("#F0F0F0", "#000000")]
    [InlineData("#EFEFEF", "#FFFFFF")]
    [InlineData("#00F000", "#000000")]
    [InlineData("#E63A6B", "#FFFFFF")]
    [InlineData("#101010", "#FFFFFF")]
    public void The_text_colour_on_the_theme_is_black_from_brightness_240_on(string theme, string text) =>
        Assert.Equal(Color.FromHex(text), MarketSpecificContent.TextColorFor(Color.FromHex(theme)));

    [Fact]
    public void ChangeColorTheme_recolours_tagged_objects_and_market_buttons_but_refuses_white()
    {
        _engine.Scenes.RegisterSource("Theme", _ => { });
        _engine.Scenes.Load("Theme");
        SceneObject root = new("Root");
        MarketSpecificContent market = root.AddComponent<MarketSpecificContent>();
        Image tagged = new SceneObject("Accent", root) { Tag = "UseAppColor" }.AddComponent<Image>();
        // Half transparent on purpose: the theme must replace the colour and keep the alpha of
        // 0.5.
        tagged.Color = new Color(0, 0, 0, 0.5f);
        SceneObject defaultButton = new("Default", root);
        // Neither button object has the "UseAppColor" tag; the inner button is reached through the
        // DefaultButton on its parent.
        Button inner = UiFactory.CreateButton(defaultButton, "Inner", "x");
        defaultButton.AddComponent<DefaultButton>();
        RichTextWithLinks links = new SceneObject("Links", root) { Tag = "UseAppColor" }.AddComponent<RichTextWithLinks>();
        links.LinkColor = new Color(0, 0, 1, 0.8f);
        market.ATFileSettings = new AppTextFileSettings();
        Color before = market.ColorThemeForRegion;

        // White is refused, so the earlier theme colour must remain.
        market.ChangeColorTheme(Color.White);
        Assert.Equal(before, market.ColorThemeForRegion);

        Color yellow = Color.FromHex("#FFF000");
        market.ChangeColorTheme(yellow);
        Assert.Equal((yellow, Color.Black), (market.ColorThemeForRegion, market.TextColor));
        Assert.Equal(yellow.WithAlpha(0.5f), tagged.Color);
        Assert.Equal((yellow, yellow), (inner.Colors.NormalColor, inner.Colors.HighlightedColor));
        Assert.Equal(yellow.WithAlpha(0.8f), links.LinkColor);
        Assert.Same(market, MarketSpecificContent.Instance);
        // Setting up the region's content uses up the file settings and leaves null behind.
        market.SetupSpecificContentForRegion();
        Assert.Null(market.ATFileSettings);
    }

    [Fact]
    public void The_harvest_writes_each_text_class_once_with_empty_fields_in_the_en_build_only()
    {
        DataFolders.SetRoot(_dir);
        try
        {
            // The test creates the target folder itself before the harvest writes to it.
            Directory.CreateDirectory(Path.Combine(DataFolders.Persistent, GetLocTextFromSceenAndSaveAsJson.appTextFolder));
            _engine.Scenes.RegisterSource("Harvest", _ =>
            {
                // The first probe's null must end up in the file. If the second object were
                // harvested too, "second" would show up in its place.
                new SceneObject("A").AddComponent<TextProbe>().Loc_Hello = null;
                new SceneObject("B").AddComponent<TextProbe>().Loc_Hello = "second";
            });
            _engine.Scenes.Load("Harvest");
            _engine.StepFrames(1, 1f / 60f);

            Util.SetMarket(Util.APIRegion.DK);
            new SceneObject("ToolDK").AddComponent<GetLocTextFromSceenAndSaveAsJson>();
            _engine.StepFrames(2, 1f / 60f);
            // The tool ran with the market set to DK and must not have left a file.
            Assert.False(File.Exists(Path.Combine(DataFolders.Persistent, "AppTextFiles", "DK_Staging_AppText.txt")));

            Util.SetMarket(Util.APIRegion.EN);
            new SceneObject("ToolEN").AddComponent<GetLocTextFromSceenAndSaveAsJson>();
            _engine.StepFrames(2, 1f / 60f);
            string file = GetLocTextFromSceenAndSaveAsJson.GetPathToFile(live: false);
            Assert.EndsWith("AppTextFiles/EN_Staging_AppText.txt", file, StringComparison.Ordinal);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
            JsonElement probe = doc.RootElement.GetProperty("AppTextDictionary").GetProperty("TextProbe");
            Assert.Equal(JsonValueKind.Null, probe.GetProperty("Hello").GetProperty("TextValue").ValueKind);
            // The private field is harvested as well, under its name without "Loc_".
            Assert.Equal("hidden", probe.GetProperty("Secret").GetProperty("TextValue").GetString());
            Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("HelpText").ValueKind);

            ArgumentException empty = Assert.Throws<ArgumentException>(() => GetLocTextFromSceenAndSaveAsJson.WriteToJsonFileOnDisk("", live: false, setNewTextInSceneWhenDone: false));
            Assert.StartsWith("WriteToJsonFileOnDisk: json was empty or null!", empty.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Market and data root are static, so they are restored even when an assertion fails.
            Util.SetMarket(Util.APIRegion.DK);
            DataFolders.ResetRoot();
        }
    }
}
