using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using AppTextStruct;
using Marquee.Platform;
using Marquee.Platform.Device;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// Developer tool: when its scene starts in the EN build, collects the texts of every loaded class that
/// takes texts in its "Loc_" fields and writes them as one app-text document to the staging file
/// (persistent data folder + "/AppTextFiles/" + market + "_Staging_AppText.txt"), the starting point of a
/// translation. Reached with the program's "--harvest-texts" option. Main thread only.
/// </summary>
public sealed class GetLocTextFromSceenAndSaveAsJson : Component
{
    public const string appTextLiveKey = "_Live_AppText";
    public const string appTextStagingKey = "_Staging_AppText";
    public const string editorPath = "Assets/Resources/";
    public const string appTextFolder = "AppTextFiles/";
    public const string fileType = ".txt";
    public const string appTextPrefix = "Text_";
    public const string locVariableNamePrefix = "Loc_";

    /// <summary>Unlike the cache, the harvest writes empty fields too.</summary>
    private static readonly JsonSerializerOptions HarvestJson = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The file last written, for the caller that asked for the harvest.</summary>
    public static string? LastWrittenPath { get; private set; }

    public static string LiveKey => GetRegionAsString() + appTextLiveKey + fileType;

    public static string StageKey => GetRegionAsString() + appTextStagingKey + fileType;

    public static string GetRegionAsString() => Util.GetRegion().ToString();

    /// <summary>The file of the live or the staging document in the persistent data folder.</summary>
    public static string GetPathToFile(bool live)
    {
        string path = DataFolders.Persistent + "/" + appTextFolder + (live ? LiveKey : StageKey);
        Log.Info("GetPathToFile: " + path);
        return path;
    }

    protected override void Start()
    {
        if (GetRegionAsString() != "EN")
        {
            Log.Info("GetLocTextFromSceenAndSaveAsJson: texts are harvested in the EN build only");
            return;
        }

        var document = new AppText { AppTextDictionary = GetLocVariablesWithReflection() };
        try
        {
            WriteToJsonFileOnDisk(JsonSerializer.Serialize(document, HarvestJson), live: false, setNewTextInSceneWhenDone: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("GetLocTextFromSceenAndSaveAsJson: " + e.Message);
        }
    }

    /// <summary>One group per loaded text-taking class (first found wins), one entry per "Loc_" field.</summary>
    public static Dictionary<string, Dictionary<string, TextData>> GetLocVariablesWithReflection()
    {
        var groups = new Dictionary<string, Dictionary<string, TextData>>(StringComparer.Ordinal);
        foreach (ILocTextTag tagged in SceneObject.FindObjectsOfType<ILocTextTag>(true))
        {
            Type type = tagged.GetType();
            if (groups.ContainsKey(type.Name))
            {
                continue;
            }

            var group = new Dictionary<string, TextData>(StringComparer.Ordinal);
            foreach (FieldInfo field in AppTextManager.LocFields(type))
            {
                group[field.Name[locVariableNamePrefix.Length..]] = new TextData { TextValue = field.GetValue(tagged) as string };
            }

            if (group.Count > 0)
            {
                groups[type.Name] = group;
            }
        }

        return groups;
    }

    /// <summary>Replaces the staging (or live) file with the document; the folder must exist.</summary>
    public static void WriteToJsonFileOnDisk(string json, bool live, bool setNewTextInSceneWhenDone)
    {
        if (string.IsNullOrEmpty(json))
        {
            throw new ArgumentException("WriteToJsonFileOnDisk: json was empty or null!", nameof(json));
        }

        string path = GetPathToFile(live);
#if DEBUG
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "WriteToJsonFileOnDisk Live: {0} {1}", live, json));
#endif
        File.WriteAllText(path, json);
        LastWrittenPath = path;
    }
}
