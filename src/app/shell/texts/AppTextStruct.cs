using System.Text.Json.Serialization;

namespace AppTextStruct;

// The app-text documents as the server and the built-in files write them. JSON keys are the field names
// exactly; a missing key leaves its field empty and unknown keys are ignored.

/// <summary>One market's texts in one language.</summary>
public sealed class AppText
{
    public string? Market;
    public string? LanguageCode;
    public string? PoEditorLang;
    public int Priority;
    public string? AppVersion;
    public DateTime? LastEditedTime;
    public Dictionary<string, Dictionary<string, TextData>>? AppTextDictionary;
    public HelpText? HelpText;
    public Dictionary<string, NativeText>? NativeText;
    public Dictionary<string, NativeText>? InfoPlist;
}

/// <summary>One screen text with its optional style.</summary>
public sealed class TextData
{
    public string? TextValue;
    public TextStyle? TextStyle;
}

public sealed class TextStyle
{
    public string? Font;
    public int Size;

    /// <summary>RRGGBB or RRGGBBAA without the leading "#".</summary>
    public string? ColorCode;
    public TextPos? Position;
}

public sealed class TextPos
{
    public int X;
    public int Y;
}

/// <summary>The help (FAQ) and terms pages.</summary>
public sealed class HelpText
{
    public DateTime? LastEditedTime;
    public TextStyle? HeaderStyle;
    public TextStyle? ContentStyle;
    public List<HelpTextData>? HelpTextList;
    public List<HelpTextData>? TermsTextList;
}

/// <summary>One help item: header (question) and body (answer).</summary>
public sealed class HelpTextData
{
    public string? Key;
    public string? HeaderTextValue;
    public string? ContainerTextValue;
    public int Priority;

    /// <summary>No texts and priority 0: an item the document left empty.</summary>
    [JsonIgnore]
    public bool IsDefault => Key == null && HeaderTextValue == null && ContainerTextValue == null && Priority == 0;
}

/// <summary>A plural-aware text: <see cref="One"/> for a count of one, <see cref="Other"/> for the rest.</summary>
public sealed class NativeText
{
    public string? Context;
    public string? Comment;
    public string? One;
    public string? Other;
}
