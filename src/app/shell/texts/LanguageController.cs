using System.Globalization;
using System.Text.Json;
using AppTextStruct;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// The app's language: the stored choice or the device language, limited to the languages the build has
/// a document for; applies the cached server document of that language or the built-in one; keeps the
/// region culture for dates and money; runs the language pickers. One component of the main scene
/// (<see cref="Instance"/>); its start applies the texts. Main thread.
/// </summary>
public sealed class LanguageController : Component, ILocTextTag
{
    private static LanguageController? inst;

    /// <summary>The market's built-in documents, one JSON text each (scene data).</summary>
    public List<BuiltInAppText> _textAssetsList = new();

    public List<Dropdown> LanguageSettingDropDown = new();

    /// <summary>The language settings block, shown only with two or more languages.</summary>
    public SceneObject? LanguageSettingGO;

    public Button? SubmitLanguageChoiceButton;

    public string Loc_NativeLanguageName = "English";

    public string Loc_SelectYourLanguage = "Please select your prefered language";

    /// <summary>The parsed built-in documents, highest priority first (kept after the first non-empty build).</summary>
    public List<AppText>? availableLanguageList;

    /// <summary>The region culture for dates, month names and money; set when the scene starts.</summary>
    public static CultureInfo CultureInfo { get; set; } = CultureInfo.InvariantCulture;

    public static LanguageController? Instance
    {
        get
        {
            if (!LiveInstance.Is(inst))
            {
                inst = Engine.HasCurrent ? SceneObject.FindObjectOfType<LanguageController>(true) : null;
            }

            return inst;
        }
    }

    /// <summary>The app's language code, settled against the built-in languages (and stored) on each read.</summary>
    public static string LCID
    {
        get
        {
            string? stored = MyPrefs.LCID;
            string? code = stored;
            if (string.IsNullOrEmpty(code))
            {
                try
                {
                    code = DeviceInfo.Locale.TwoLetterISOLanguageName.ToLowerInvariant().Replace('_', '-');
                    Log.Info("LanguageController: device language " + code);
                }
                catch (Exception ex)
                {
                    Log.Warning("LanguageController: could not read the device language: " + ex.Message);
                    code = string.Empty;
                }
            }

            List<AppText> docs = BuiltIn();
            if (docs.Count > 0)
            {
                if (!string.IsNullOrEmpty(code) && !HasLanguage(docs, code) && code.IndexOf('-', StringComparison.Ordinal) == 2 && HasLanguage(docs, code[..2]))
                {
                    code = code[..2];
                }

                if (string.IsNullOrEmpty(code) || !HasLanguage(docs, code))
                {
                    code = docs[0].LanguageCode ?? string.Empty;
                    Log.Info("LanguageController: Defaulting to first entry in available languages=" + code);
                }
            }

            code ??= string.Empty;
            if (code != stored && code.Length > 0)
            {
                MyPrefs.LCID = code;
            }

            return code;
        }
    }

    protected override void Awake()
    {
        inst = this;
        Backend.LanguageCode = () => LCID;
    }

    protected override void OnDestroy()
    {
        if (inst == this)
        {
            inst = null;
        }
    }

    protected override void Start()
    {
        string lcid = LCID;
        try
        {
            SetTextInScene(lcid);
        }
        catch (Exception ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception while setting text in scene. System languageCode: {0}: {1}", lcid, ex.Message));
        }

        try
        {
            CultureInfo = CultureInfo.CreateSpecificCulture(lcid);
        }
        catch (Exception ex) when (ex is CultureNotFoundException or ArgumentException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception while creating specific culture {0}: {1}. Using default for app instead", lcid, ex.Message));
            CultureInfo = CultureInfo.CreateSpecificCulture(Util.GetRegionDefaultLanguage());
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "LCID={0} RegionCultureInfo={1}", lcid, CultureInfo.Name));

        // The device language is read through the interface culture: keep the device's before it turns invariant.
        DeviceInfo.LocaleOverride ??= DeviceInfo.Locale;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        bool several = GetAllAvailableAppTextAsList().Count >= 2;
        foreach (Dropdown dropdown in LanguageSettingDropDown)
        {
            if (several)
            {
                dropdown.OnValueChanged.RemoveAllListeners();
                dropdown.OnValueChanged.AddListener(ChangeLanguageSettingUsingIndexStatic);
            }
        }

        LanguageSettingGO?.SetActive(several);
    }

    /// <summary>Applies the current language's document: the cached server one, else the built-in one.</summary>
    public static void SetTextInScene(string? languageCode = null)
    {
        if (languageCode != null && string.IsNullOrEmpty(MyPrefs.LCID))
        {
            ChangeLanguageSettingUsingLanguageCodeStatic(languageCode);
        }

        AppText? document = null;
        string key = AppTextManager.LiveKey;
        try
        {
            document = AppTextManager.GetLiveAppTextFromDisk();
            if (document != null)
            {
                Log.Info("non empty apptext retrieved from cache. Key: " + key);
            }
        }
        catch (Exception ex)
        {
            Log.Warning("Warning SetTextInScene: " + ex.Message);
            document = null;
        }

        if (document == null)
        {
            string lcid = LCID;
            document = BuiltIn().FirstOrDefault(d => d.LanguageCode == lcid);
        }

        if (document != null)
        {
            AppTextManager.SetAppText(document);
        }

        Instance?.UpdateLanguageDropdown();
    }

    public static void ChangeLanguageSettingUsingIndexStatic(int languageIndex) => Instance?.ChangeLanguageSetting(languageIndex, true);

    /// <summary>Stores the language of the built-in document at that index (priority order) and, when asked, applies it.</summary>
    public void ChangeLanguageSetting(int languageIndex, bool setTextInScene = true)
    {
        List<AppText> docs = GetAllAvailableAppTextAsList();
        if (languageIndex < 0 || languageIndex >= docs.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The choosen languageKey did not match any in the _availableLanguageKeys array. LanguageKey: {0}", languageIndex));
            return;
        }

        MyPrefs.LCID = docs[languageIndex].LanguageCode;
        if (setTextInScene)
        {
            SetTextInScene();
        }
    }

    /// <summary>Stores the built-in language of exactly this code; false when the build has none.</summary>
    public static bool ChangeLanguageSettingUsingLanguageCodeStatic(string languageCode)
    {
        LanguageController? c = Instance;
        if (c == null)
        {
            return false;
        }

        int index = c.GetAllAvailableAppTextAsList().FindIndex(d => d.LanguageCode == languageCode);
        if (index < 0)
        {
            return false;
        }

        c.ChangeLanguageSetting(index, false);
        return true;
    }

    public static List<string?>? GetLanguageOptionsStatic() => Instance?.GetAllAvailableAppTextAsList().Select(d => d.LanguageCode).ToList();

    public static int GetLanguageCountStatic() => Instance?.Parse().Count ?? 0;

    public static int GetCurrentLanguagePriorityStatic()
    {
        string lcid = LCID;
        return Instance?.Parse().FirstOrDefault(d => d.LanguageCode == lcid)?.Priority ?? 0;
    }

    public static List<AppText> GetAllAvailableAppTextAsListStatic() => BuiltIn();

    /// <summary>The built-in documents, highest priority first (equal priorities in list order).</summary>
    public List<AppText> GetAllAvailableAppTextAsList()
    {
        if (availableLanguageList is not { Count: > 0 })
        {
            availableLanguageList = Parse();
        }

        return availableLanguageList;
    }

    public void SetTextAssets(IEnumerable<BuiltInAppText>? textAssets)
    {
        _textAssetsList = textAssets?.ToList() ?? new List<BuiltInAppText>();
        availableLanguageList = null;
    }

    /// <summary>Fills every language picker with the native language names and shows the current one, without running its handler.</summary>
    public void UpdateLanguageDropdown()
    {
        List<AppText> docs = GetAllAvailableAppTextAsList();
        List<string> options = docs.Select(d => NativeName(d.LanguageCode)).ToList();
        int shown = options.IndexOf(NativeName(LCID));
        foreach (Dropdown dropdown in LanguageSettingDropDown)
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(options);
            dropdown.SetValueWithoutNotify(Math.Max(0, shown));
            dropdown.RefreshShownValue();
        }
    }

    private static string NativeName(string? code)
    {
        try
        {
            CultureInfo c = CultureInfo.GetCultureInfo(code ?? string.Empty);
            return c.TextInfo.ToTitleCase(c.NativeName);
        }
        catch (CultureNotFoundException)
        {
            return code ?? string.Empty;
        }
    }

    private List<AppText> Parse()
    {
        List<(AppText Doc, int Index)> parsed = new();
        foreach (BuiltInAppText asset in _textAssetsList)
        {
            try
            {
                if (JsonSerializer.Deserialize<AppText>(asset.Json, AppTextManager.JsonSettings) is { } doc)
                {
                    parsed.Add((doc, parsed.Count));
                }
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException)
            {
                Log.Error("Exception while parsing TextAsset " + asset.Name + ": " + ex.Message);
            }
        }

        return parsed.OrderByDescending(p => p.Doc.Priority).ThenBy(p => p.Index).Select(p => p.Doc).ToList();
    }

    private static List<AppText> BuiltIn() => Instance?.GetAllAvailableAppTextAsList() ?? new List<AppText>();

    private static bool HasLanguage(List<AppText> docs, string code) =>
        docs.Exists(d => string.Equals(d.LanguageCode, code, StringComparison.OrdinalIgnoreCase));
}
