/*
 * Rebuilds the AR bundles in memory and compares them with the files committed in the repository.
 * The theory runs once per name in Games: Build picks the matching author, and RepositoryContent
 * finds the content folder above the test output. When the update variable is set, the files are
 * written first, so the comparison then reads what was just written. Same decides whether two
 * versions of a file agree, and FirstDifference adds one differing JSON line to the failure
 * message.
 */
namespace Marquee.App.Tests.ARGames.Content;

/// <summary>
/// The committed AR game bundles are what the authoring above writes (so a change to either shows in
/// review). MARQUEE_UPDATE_CONTENT=1 rewrites the files under content/argames/.
/// </summary>
public class ARContentTests
{
    public static TheoryData<string> Games => new() { StayChillContent.Name, TreasureHuntContent.Name, ARShooterContent.Name };

    /// <summary>
    /// A new game needs an arm here as well as an entry in Games; a name without an arm throws
    /// instead of passing untested.
    /// </summary>
    internal static ARGameContent Build(string name) => name switch
    {
        StayChillContent.Name => StayChillContent.Build(),
        TreasureHuntContent.Name => TreasureHuntContent.Build(),
        ARShooterContent.Name => ARShooterContent.Build(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Committed_content_is_what_the_authoring_writes(string game)
    {
        ARGameContent content = Build(game);
        string root = RepositoryContent();
        if (Environment.GetEnvironmentVariable("MARQUEE_UPDATE_CONTENT") == "1")
        {
            content.WriteTo(root);
        }

        // Walks the authored files, so a committed file that is missing counts as a difference.
        // The existence check comes first because ReadAllBytes would throw on a missing path.
        var differing = content.Files.Where(f => !File.Exists(Path.Combine(root, f.Key)) || !Same(f.Key, File.ReadAllBytes(Path.Combine(root, f.Key)), f.Value)).Select(f => f.Key).ToList();
        Assert.True(differing.Count == 0, "content differs from its authoring (MARQUEE_UPDATE_CONTENT=1 rewrites it): " + string.Join(", ", differing) + FirstDifference(root, content, differing));
    }

    /// <summary>Bytes alike, or JSON alike with keys in any order (reflection does not promise the order of a type's members).</summary>
    private static bool Same(string path, byte[] committed, byte[] authored)
    {
        if (committed.AsSpan().SequenceEqual(authored))
        {
            return true;
        }

        if (!path.EndsWith(".json", StringComparison.Ordinal))
        {
            return false;
        }

        try
        {
            return System.Text.Json.Nodes.JsonNode.DeepEquals(Sorted(System.Text.Json.Nodes.JsonNode.Parse(committed)), Sorted(System.Text.Json.Nodes.JsonNode.Parse(authored)));
        }
        catch (System.Text.Json.JsonException)
        {
            // Text that does not parse cannot be compared as JSON and counts as different, so a
            // damaged file fails the assertion with its path.
            return false;
        }
    }

    /// <summary>
    /// Rebuilds the tree with object keys in ordinal order at every depth, while arrays keep their
    /// order because it carries meaning. Leaves are cloned since a JsonNode can have only one
    /// parent; a JSON null arrives as a null node and stays null.
    /// </summary>
    private static System.Text.Json.Nodes.JsonNode? Sorted(System.Text.Json.Nodes.JsonNode? node) => node switch
    {
        System.Text.Json.Nodes.JsonObject o => new System.Text.Json.Nodes.JsonObject(o.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, Sorted(p.Value)))),
        System.Text.Json.Nodes.JsonArray a => new System.Text.Json.Nodes.JsonArray(a.Select(Sorted).ToArray()),
        _ => node?.DeepClone(),
    };

    private static string FirstDifference(string root, ARGameContent content, List<string> differing)
    {
        string? text = differing.FirstOrDefault(f => f.EndsWith(".json", StringComparison.Ordinal) && File.Exists(Path.Combine(root, f)));
        // The assertion message is built even when nothing differs, so an empty list has to end
        // here with an empty string.
        if (text == null)
        {
            return string.Empty;
        }

        string[] committed = File.ReadAllLines(Path.Combine(root, text));
        string[] authored = System.Text.Encoding.UTF8.GetString(content.Files[text]).Split('\n');
        for (int i = 0; i < Math.Min(committed.Length, authored.Length); i++)
        {
            if (committed[i] != authored[i])
            {
                return "; first at line " + (i + 1) + ": " + committed[i].Trim() + " / " + authored[i].Trim();
            }
        }

        return "; lengths " + committed.Length + " / " + authored.Length;
    }

    private static string RepositoryContent()
    {
        // Climbs from the test output folder until a folder holds the solution file, so the test
        // does not depend on the working directory.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Marquee.slnx")))
            {
                return Path.Combine(d.FullName, "content");
            }
        }

        throw new InvalidOperationException("repository root not found above the test build");
    }
}
