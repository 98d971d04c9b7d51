/*
 * Names the scene document format, derives a scene's name from its path, and maps listener
 * argument kinds to words and back.
 */
namespace Marquee.Platform.SceneData;

/// <summary>Names and version of the scene document format (docs/scene-format.md).</summary>
public static class SceneFormat
{
    public const string Name = "marquee-scene";

    public const int Version = 1;

    /// <summary>The file ending of scene documents in content folders and bundles.</summary>
    public const string FileSuffix = ".scene.json";

    /// <summary>"Assets/Games/Quiz/Quiz.scene.json" gives "Quiz": the name a scene loads by.</summary>
    public static string SceneNameOf(string scenePath)
    {
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text.
        string file = scenePath[(scenePath.LastIndexOf('/') + 1)..];
        if (file.EndsWith(FileSuffix, StringComparison.OrdinalIgnoreCase))
        {
            return file[..^FileSuffix.Length];
        }

        // Other endings lose only their last part: "Quiz.v2.json" gives "Quiz.v2". A dot at index
        // 0 does not count, so ".json" stays whole rather than becoming empty.
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    /// <summary>
    /// A kind without its own arm becomes "object" and reads back as Object, so a new kind needs an
    /// arm here and in ParseArgument.
    /// </summary>
    internal static string ArgumentName(ListenerArgumentKind kind) => kind switch
    {
        ListenerArgumentKind.EventDefined => "event",
        ListenerArgumentKind.None => "none",
        ListenerArgumentKind.Bool => "bool",
        ListenerArgumentKind.Int => "int",
        ListenerArgumentKind.Float => "float",
        ListenerArgumentKind.String => "string",
        _ => "object",
    };

    /// <summary>
    /// Matching is case-sensitive; an unknown word gives null, not a default kind.
    /// </summary>
    internal static ListenerArgumentKind? ParseArgument(string name) => name switch
    {
        "event" => ListenerArgumentKind.EventDefined,
        "none" => ListenerArgumentKind.None,
        "bool" => ListenerArgumentKind.Bool,
        "int" => ListenerArgumentKind.Int,
        "float" => ListenerArgumentKind.Float,
        "string" => ListenerArgumentKind.String,
        "object" => ListenerArgumentKind.Object,
        _ => null,
    };
}
