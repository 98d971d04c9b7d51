namespace Marquee.Platform.Assets;

/// <summary>
/// A text file of a bundle (".txt", ".json", ".csv") as scene data can name it: a game's questions,
/// levels or word lists. Bundles decode text entries as UTF-8; asking for one as a TextAsset wraps it.
/// The text is the bundle's data, so whoever reads it must bound and check it.
/// </summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    public override string ToString() => $"TextAsset({Name})";
}
