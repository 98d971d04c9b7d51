using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using AppTextStruct;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// The app-text documents: the server's documents merged into the per-market, per-language cache in the
/// settings store, the plural-aware native texts, and (in the other part of this class) applying a
/// document to the screens. One component of the main scene; every operation is static. Created with the
/// main scene (it stores itself as <see cref="instance"/> when it wakes); main thread only.
/// </summary>
public partial class AppTextManager : Component
{
    public const string appTextLiveKey = "Live_AppText";
    public const string fileType = ".txt";
    public const string appTextPrefix = "Text_";
    public const string locVariableNamePrefix = "Loc_";

    /// <summary>The cache's JSON settings: empty values are left out when writing and ignored when reading.</summary>
    public static readonly JsonSerializerOptions JsonSettings = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static AppTextManager? _instance;

    /// <summary>The native texts of the document applied last; empty until a document with them is applied.</summary>
    internal static Dictionary<string, NativeText> _actualNativeTexts = new(StringComparer.Ordinal);

    /// <summary>The component; searched for in the loaded scenes while none has woken.</summary>
    public static AppTextManager? instance
    {
        get
        {
            if (!LiveInstance.Is(_instance))
            {
                _instance = Engine.HasCurrent ? SceneObject.FindObjectOfType<AppTextManager>(true) : null;
            }

            return _instance;
        }
    }

    /// <summary>The last documents the server sent (JSON text).</summary>
    public static string? LastServerResponse { get; private set; }

    /// <summary>The cache key of the app's market and the current language.</summary>
    public static string LiveKey => CacheKey(LanguageController.LCID);

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The cache key for a language of the app's market (whatever market a document names).</summary>
    public static string CacheKey(string? languageCode) => Util.GetRegion() + "_" + languageCode + "_" + appTextLiveKey + fileType;

    /// <summary>Stores the server's documents (an array, or one document), each merged with the cached one of its language.</summary>
    public static void HandleResponseFromServer(string response)
    {
        try
        {
            Log.Info("AppText response from server: " + response);
            LastServerResponse = response;
            List<AppText?> documents;
            try
            {
                documents = JsonSerializer.Deserialize<List<AppText?>>(response, JsonSettings) ?? new List<AppText?>();
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Exception while deserializing AppText Json: {0}", ex.Message));
                documents = new List<AppText?> { JsonSerializer.Deserialize<AppText>(response, JsonSettings) };
            }

            foreach (AppText? document in documents)
            {
                StoreServerDocument(document);
            }
        }
        catch (Exception ex)
        {
            Log.Warning("Error trying to store new apptext: " + ex.Message);
        }
    }

    private static void StoreServerDocument(AppText? document)
    {
        Log.Info("Trying to store new apptext from server...");
        if (document?.LanguageCode == null)
        {
            Log.Warning("Apptext language property from response was null. Will disregard it");
            return;
        }

        string key = CacheKey(document.LanguageCode);
        bool bringsHelp = document.HelpText?.HelpTextList is { Count: > 0 };
        bool bringsTexts = document.AppTextDictionary is { Count: > 0 };
        if (Backend.LogTraffic)
        {
            Log.Info("AppText from server: help=" + bringsHelp + " texts=" + bringsTexts);
        }

        AppText toStore = document;
        if (!(bringsHelp && bringsTexts))
        {
            string? cachedText = ReadFromJsonFileOnDisk(key);
            if (cachedText != null)
            {
                AppText? cached = JsonSerializer.Deserialize<AppText>(cachedText, JsonSettings);
                if (cached == null)
                {
                    if (!bringsHelp && !bringsTexts)
                    {
                        Log.Warning("Received valid AppText object in response, but nothing was updated...");
                        return;
                    }
                }
                else
                {
                    // Only the part the server sent replaces the cached one; the rest stays as cached.
                    if (bringsHelp)
                    {
                        cached.HelpText = document.HelpText;
                    }
                    else if (bringsTexts)
                    {
                        cached.AppTextDictionary = document.AppTextDictionary;
                    }

                    toStore = cached;
                }
            }
        }

        WriteToJsonFileOnDisk(JsonSerializer.Serialize(toStore, JsonSettings), key);
        LanguageController.SetTextInScene();
    }

    /// <summary>The stored text under the key, or none when the key is absent.</summary>
    public static string? ReadFromJsonFileOnDisk(string key)
    {
        Log.Info("ReadFromJsonFileOnDisk key: " + key);
        string? content = MyPrefs.Store.GetStringOrNull(key);
        if (content == null)
        {
            Log.Info("ReadFromJsonFileOnDisk: no entry for key " + key);
            return null;
        }

        if (content.Length == 0)
        {
            Log.Info("contentFromFile was empty!");
        }

        return content;
    }

    /// <summary>Stores the text under the key and stamps the cache time (not in developer mode).</summary>
    public static bool WriteToJsonFileOnDisk(string? json, string key)
    {
        if (string.IsNullOrEmpty(json))
        {
            throw new ArgumentException("WriteToJsonFileOnDisk: json was empty or null!", nameof(json));
        }

        MyPrefs.Store.SetString(key, json);
        if (!DeveloperMode.DevModeActive)
        {
            MyPrefs.AppTextCacheTimestamp = MyPrefs.UtcNow().ToString("u", CultureInfo.InvariantCulture);
        }

        MyPrefs.Store.Save();
        return true;
    }

    /// <summary>The cached document of the current language, or none.</summary>
    public static AppText? GetLiveAppTextFromDisk()
    {
        string? text = ReadFromJsonFileOnDisk(LiveKey);
        return string.IsNullOrEmpty(text) ? null : JsonSerializer.Deserialize<AppText>(text, JsonSettings);
    }

    /// <summary>
    /// The native text of the key: the plural form when the first argument is a number other than 1 and a
    /// plural exists. Arguments are ";"-separated ("%3B" stands for ";"); with none, the singular unformatted.
    /// A key without entry comes back unchanged.
    /// </summary>
    public static string LocalizeString(string? locKey, string? locArgsSerialized)
    {
        if (_actualNativeTexts.Count == 0 || string.IsNullOrWhiteSpace(locKey) || !_actualNativeTexts.TryGetValue(locKey, out NativeText? entry))
        {
            return locKey ?? string.Empty;
        }

        if (locArgsSerialized == null)
        {
            return entry.One ?? string.Empty;
        }

        object[] args = locArgsSerialized.Split(';').Select(a => (object)a.Replace("%3B", ";", StringComparison.Ordinal)).ToArray();
        string format = entry.One ?? string.Empty;
        if (!string.IsNullOrWhiteSpace(entry.Other) &&
            int.TryParse((string)args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count != 1)
        {
            format = entry.Other;
        }

        try
        {
            return string.Format(Util.CustomStringFormat, format, args);
        }
        catch (FormatException ex)
        {
            // A text asking for more arguments than a message carries must not break the message.
            Log.Warning("LocalizeString: format of " + locKey + " does not fit its arguments: " + ex.Message);
            return format;
        }
    }

    /// <summary>Makes these the native texts <see cref="LocalizeString"/> looks up (the other arguments are not used).</summary>
    public static void SetNativeText(string? languageCode, Dictionary<string, NativeText> nativeText, bool isRegionMainLanguage = true)
    {
        ArgumentNullException.ThrowIfNull(nativeText);
        _ = languageCode;
        _ = isRegionMainLanguage;
        _actualNativeTexts = new Dictionary<string, NativeText>(nativeText, StringComparer.Ordinal);
    }

    /// <summary>Manifest texts are only cached; nothing applies them while the app runs.</summary>
    public static void SetInfoPlist(string? languageCode, Dictionary<string, NativeText>? infoPlistText, bool isRegionMainLanguage = true)
    {
    }

    /// <summary>Build tooling's folder of the market's text files, followed by the key when given.</summary>
    public static string GetPathToFile(string? key) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/AppText/_MarketSpecificContent/{0}/TextFiles/", Util.GetRegion()) + (string.IsNullOrEmpty(key) ? string.Empty : key);

    /// <summary>en-us becomes en-rUS (a "-" after the first character); other codes stay as they are.</summary>
    public static string GetAndroidLanguageRegionCode(string languageCode)
    {
        ArgumentNullException.ThrowIfNull(languageCode);
        int dash = languageCode.IndexOf('-', StringComparison.Ordinal);
        return dash >= 1
            ? languageCode[..(dash + 1)] + "r" + languageCode[(dash + 1)..].ToUpperInvariant()
            : languageCode;
    }

    public static string FormatToIosNative(string? format)
    {
        if (string.IsNullOrEmpty(format))
        {
            return string.Empty;
        }

        string s = format.Replace("\n", "\\n", StringComparison.Ordinal);
        return ReplacePlaceholders(s, "%{0}$@");
    }

    public static string FormatToAndroidNative(string? format)
    {
        if (string.IsNullOrEmpty(format))
        {
            return string.Empty;
        }

        string s = format.Replace("\n", "\\n", StringComparison.Ordinal)
            .Replace("\"", "\\\"", StringComparison.Ordinal)
            .Replace("'", "\\'", StringComparison.Ordinal);
        return ReplacePlaceholders(s, "%{0}$s");
    }

    private static string ReplacePlaceholders(string s, string pattern)
    {
        for (int i = 0; i <= 7; i++)
        {
            s = s.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", string.Format(CultureInfo.InvariantCulture, pattern, i + 1), StringComparison.Ordinal);
        }

        return s;
    }
}
