using System.Text.Json;

namespace Marquee.Services.Gifs;

/// <summary>One short looping clip of the local GIF services: its id, file in "content/gifs", size and search words.</summary>
public sealed record GifClip(string Id, string File, int Width, int Height, IReadOnlyList<string> Tags);

/// <summary>
/// The clips both local GIF services search, read once from "content/gifs/gifs.json". A search matches a clip
/// when any query word starts one of its tags; a query that matches nothing answers every clip, so a player
/// always has something to pick. Immutable after loading; safe from any thread.
/// </summary>
public sealed class GifCatalog
{
    private readonly Dictionary<string, GifClip> _byFile;

    public GifCatalog(string? folder, IReadOnlyList<GifClip> clips)
    {
        Folder = folder;
        Clips = clips;
        _byFile = clips.ToDictionary(c => c.File, StringComparer.Ordinal);
    }

    /// <summary>The folder holding the clip files; none when the content folder was not found.</summary>
    public string? Folder { get; }

    public IReadOnlyList<GifClip> Clips { get; }

    public static GifCatalog Load(string? contentFolder)
    {
        string? folder = contentFolder == null ? null : Path.Combine(contentFolder, "gifs");
        string? index = folder == null ? null : Path.Combine(folder, "gifs.json");
        if (index == null || !System.IO.File.Exists(index))
        {
            return new GifCatalog(null, []);
        }

        using JsonDocument doc = JsonDocument.Parse(System.IO.File.ReadAllText(index));
        var clips = new List<GifClip>();
        foreach (JsonElement c in doc.RootElement.GetProperty("clips").EnumerateArray())
        {
            string file = c.GetProperty("file").GetString() ?? string.Empty;
            // Only plain file names of this folder are served.
            if (file.Length == 0 || Path.GetFileName(file) != file)
            {
                continue;
            }

            clips.Add(new GifClip(
                c.GetProperty("id").GetString() ?? file,
                file,
                c.GetProperty("width").GetInt32(),
                c.GetProperty("height").GetInt32(),
                c.GetProperty("tags").EnumerateArray().Select(t => t.GetString() ?? string.Empty).ToArray()));
        }

        return new GifCatalog(folder, clips);
    }

    public IReadOnlyList<GifClip> Search(string? query, int limit, int offset = 0)
    {
        string[] words = (query ?? string.Empty).ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        List<GifClip> hits = Clips.Where(c => words.Any(w => c.Tags.Any(t => t.StartsWith(w, StringComparison.Ordinal)))).ToList();
        if (hits.Count == 0)
        {
            hits = Clips.ToList();
        }

        return hits.Skip(Math.Max(0, offset)).Take(Math.Clamp(limit, 0, 50)).ToList();
    }

    /// <summary>The full path of a listed clip file; none for any other name.</summary>
    public string? PathOf(string file) =>
        Folder != null && _byFile.ContainsKey(file) ? Path.Combine(Folder, file) : null;
}
