using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marquee.Services.GameCenter;

/// <summary>One listed mini-game: what the app shows and what the service accepts of its sessions.</summary>
public sealed record CatalogGame(
    long GameId,
    string Name,
    string Title,
    string InfoText,
    string LayoutColor,
    string CoverImageLink,
    string LogoAndTitleImageLink,
    string PrizeImageLink,
    string PrizeInfo,
    bool Hidden,
    long MaxScore,
    int MinSeconds,
    long PrizeGoal,
    int PointsPerCoin,
    int MaxCoins);

/// <summary>
/// The game-centre data folder ("content/gamecenter"): the games in "games/*.json" (ordered by their
/// "order", then name) and the front page in "frontpage.json". The games are read again every few
/// seconds, so an added game shows without a restart. A file that cannot be read is skipped. Thread-safe.
/// </summary>
public sealed class GameCatalog
{
    /// <summary>How long a read of the games folder is reused (an added game shows within this time).</summary>
    public static readonly TimeSpan RereadAfter = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private IReadOnlyList<CatalogGame> _games = [];
    private long? _readAt;

    public GameCatalog(string? folder) => Folder = folder;

    public string? Folder { get; }

    /// <summary>"content/gamecenter" next to the program or a parent folder; none when missing.</summary>
    public static string? FindFolder()
    {
        string? content = LiveGame.ContentBundles.FindContentFolder();
        string? folder = content == null ? null : Path.Combine(content, "gamecenter");
        return folder != null && Directory.Exists(folder) ? folder : null;
    }

    /// <summary>The listed games, read again at most every <see cref="RereadAfter"/>.</summary>
    public IReadOnlyList<CatalogGame> Games()
    {
        long now = Environment.TickCount64;
        lock (_gate)
        {
            if (_readAt is { } at && now - at < (long)RereadAfter.TotalMilliseconds)
            {
                return _games;
            }

            _games = ReadGames();
            _readAt = now;
            return _games;
        }
    }

    private IReadOnlyList<CatalogGame> ReadGames()
    {
        string? dir = Folder == null ? null : Path.Combine(Folder, "games");
        if (dir == null || !Directory.Exists(dir))
        {
            return [];
        }

        var games = new List<(int Order, CatalogGame Game)>();
        foreach (string file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                if (JsonNode.Parse(File.ReadAllText(file)) is JsonObject o && Read(o) is { } g)
                {
                    games.Add(((int?)Num(o, "order") ?? 0, g));
                }
            }
            catch (Exception ex) when (ex is IOException or JsonException or InvalidOperationException or FormatException)
            {
            }
        }

        return games.OrderBy(g => g.Order).ThenBy(g => g.Game.Name, StringComparer.Ordinal).Select(g => g.Game).ToList();
    }

    public CatalogGame? Find(long gameId) => Games().FirstOrDefault(g => g.GameId == gameId);

    /// <summary>The front page's settings object (header, slides, interval); empty when there is none.</summary>
    public JsonObject FrontPage()
    {
        try
        {
            string? path = Folder == null ? null : Path.Combine(Folder, "frontpage.json");
            return path != null && File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o ? o : new JsonObject();
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            return new JsonObject();
        }
    }

    /// <summary>The file of a graphics path, or none: only plain names below "graphics/", never outside it.</summary>
    public string? GraphicsFile(string path)
    {
        if (Folder == null || string.IsNullOrEmpty(path) || path.Length > 200)
        {
            return null;
        }

        string[] segments = path.Split('/');
        foreach (string s in segments)
        {
            if (s.Length == 0 || s == "." || s == ".." || !s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return null;
            }
        }

        string root = Path.GetFullPath(Path.Combine(Folder, "graphics"));
        string file = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        if (File.Exists(file))
        {
            return file;
        }

        // A language-prefixed name ("da-header.png") falls back to the common picture.
        string name = segments[^1];
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        if (dash is 2 or 5)
        {
            string plain = Path.Combine(Path.GetDirectoryName(file)!, name[(dash + 1)..]);
            return File.Exists(plain) ? plain : null;
        }

        return null;
    }

    private static CatalogGame? Read(JsonObject o)
    {
        long id = Num(o, "gameID") ?? 0;
        string name = Str(o, "name");
        if (id <= 0 || name.Length == 0)
        {
            return null;
        }

        return new CatalogGame(
            id, name, Str(o, "gameTitle"), Str(o, "gameInfoText"), Str(o, "layoutColor"), Str(o, "coverImageLink"),
            Str(o, "logoAndTitleImageLink"), Str(o, "prizeImageLink"), Str(o, "prizeInfo"),
            o["hidden"] is JsonValue h && h.TryGetValue(out bool hidden) && hidden,
            Num(o, "maxScore") ?? 1_000_000, (int)(Num(o, "minSeconds") ?? 1), Num(o, "prizeGoal") ?? 0,
            (int)(Num(o, "pointsPerCoin") ?? 0), (int)(Num(o, "maxCoins") ?? 0));
    }

    private static string Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : string.Empty;

    private static long? Num(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out long n) ? n : null;
}
