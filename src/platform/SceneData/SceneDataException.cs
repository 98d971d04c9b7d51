namespace Marquee.Platform.SceneData;

/// <summary>
/// A scene document that cannot be read or written: malformed JSON, an unknown or disallowed type,
/// an unknown field, a value of the wrong shape, a reference that leads nowhere. The message names
/// the document, the object (path within the document) and the field.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public SceneDataException(string source, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(source, objectPath, field, problem), inner)
    {
        Document = source;
        ObjectPath = objectPath;
        Field = field;
    }

    /// <summary>The document's name (scene path or source name).</summary>
    public string? Document { get; }

    /// <summary>The object's path within the document ("Root/Panel/Button"), when the fault is in one.</summary>
    public string? ObjectPath { get; }

    /// <summary>The field, as "Type.Member" with list indexes and nested members ("Score.Levels[2].Name").</summary>
    public string? Field { get; }

    private static string Compose(string source, string? objectPath, string? field, string problem)
    {
        string where = $"Scene \"{source}\"";
        if (objectPath != null)
        {
            where += $", object \"{objectPath}\"";
        }

        if (field != null)
        {
            where += $", field \"{field}\"";
        }

        return $"{where}: {problem}";
    }
}
