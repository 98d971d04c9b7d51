/*
 * Rebuilds each listed game in memory and compares the resulting files, byte by byte, with those
 * in the repository's content folder. Games supplies the names, Build maps a name to its authoring
 * class, and the theory runs once per name.
 */
namespace Marquee.MiniGames.Tests.Content;

/// <summary>
/// The committed game content is what the authoring above writes (so a change to either shows in review).
/// MARQUEE_UPDATE_CONTENT=1 rewrites the files under content/.
/// </summary>
public class ContentTests
{
    /// <summary>
    /// A new game needs an entry here and a case in Build; a name without a case throws.
    /// </summary>
    public static TheoryData<string> Games => new() { BreakoutContent.Name, PopcornFlipperContent.Name, BalloonPushContent.Name, WhackAMoleContent.Name, MemoryContent.Name, MatchThreeContent.Name, OfflineQuizContent.Name, SequenceWhackAMoleContent.Name, ShellGameContent.Name, TwoLaneRunnerContent.Name, RhythmTapContent.Name, WordSearchContent.Name };

    internal static GameContent Build(string name) => name switch
    {
        BreakoutContent.Name => BreakoutContent.Build(),
        PopcornFlipperContent.Name => PopcornFlipperContent.Build(),
        BalloonPushContent.Name => BalloonPushContent.Build(),
        WhackAMoleContent.Name => WhackAMoleContent.Build(),
        MemoryContent.Name => MemoryContent.Build(),
        MatchThreeContent.Name => MatchThreeContent.Build(),
        OfflineQuizContent.Name => OfflineQuizContent.Build(),
        SequenceWhackAMoleContent.Name => SequenceWhackAMoleContent.Build(),
        ShellGameContent.Name => ShellGameContent.Build(),
        TwoLaneRunnerContent.Name => TwoLaneRunnerContent.Build(),
        RhythmTapContent.Name => RhythmTapContent.Build(),
        WordSearchContent.Name => WordSearchContent.Build(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Committed_content_is_what_the_authoring_writes(string game)
    {
        // Created before Build and disposed when the test ends, so the authoring runs inside it.
        using var world = new TestWorld();
        GameContent content = Build(game);
        string root = ContentFolder.Path;
        // Writing comes before the comparison, so an update run also checks what it has just
        // written.
        if (Environment.GetEnvironmentVariable("MARQUEE_UPDATE_CONTENT") == "1")
        {
            content.WriteTo(root);
        }

        // A missing file counts as differing, and testing for it first keeps ReadAllBytes from
        // throwing. Only files the authoring produces are checked, so leftovers on disk go
        // unnoticed.
        var differing = content.Files.Where(f => !File.Exists(Path.Combine(root, f.Key)) || !File.ReadAllBytes(Path.Combine(root, f.Key)).AsSpan().SequenceEqual(f.Value)).Select(f => f.Key).ToList();
        Assert.True(differing.Count == 0, "content differs from its authoring (MARQUEE_UPDATE_CONTENT=1 rewrites it): " + string.Join(", ", differing));
    }
}
