namespace Marquee.App.Tests.ARGames.Content;

/// <summary>
/// The committed AR game bundles are what the authoring above writes (so a change to either shows in
/// review). MARQUEE_UPDATE_CONTENT=1 rewrites the files under content/argames/.
/// </summary>
public class ARContentTests
{
    public static TheoryData<string> Games => new() { StayChillContent.Name, TreasureHuntContent.Name };

    internal static ARGameContent Build(string name) => name switch
    {
        StayChillContent.Name => StayChillContent.Build(),
        TreasureHuntContent.Name => TreasureHuntContent.Build(),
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

        var differing = content.Files.Where(f => !File.Exists(Path.Combine(root, f.Key)) || !File.ReadAllBytes(Path.Combine(root, f.Key)).AsSpan().SequenceEqual(f.Value)).Select(f => f.Key).ToList();
        Assert.True(differing.Count == 0, "content differs from its authoring (MARQUEE_UPDATE_CONTENT=1 rewrites it): " + string.Join(", ", differing));
    }

    private static string RepositoryContent()
    {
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
