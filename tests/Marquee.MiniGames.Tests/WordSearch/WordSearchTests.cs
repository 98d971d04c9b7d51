/*
 * Plays the word-search game through simulated pointer input and checks what the player sees and
 * what score reaches the host. WordSearchPlay sets the market, builds a MiniGameRun and offers the
 * gestures; the tests then start the game, trace the current word and step frames until the
 * outcome shows. The running game is reached through a static instance and the market is static
 * too, so a play has to be built before Game is read and disposed when the test ends. The last
 * tests check alphabets, font glyphs and word-list reading without playing a round.
 */
using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.Tests.Content;
using Marquee.MiniGames.WordSearch;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.MiniGames.Tests.WordSearch;

/// <summary>The word-search bundle played by sliding the pointer over tiles, as the market's build.</summary>
internal sealed class WordSearchPlay : IDisposable
{
    /// <summary>
    /// The market is set before the run is built, so the game comes up under it. The tune action
    /// gets the built game but runs before Start, so its settings are in place for the first round.
    /// </summary>
    public WordSearchPlay(Util.APIRegion market = Util.APIRegion.DK, Action<FindWordController>? tune = null, string? folder = null)
    {
        Util.SetMarket(market);
        Run = new MiniGameRun(WordSearchContent.Name, folder);
        if (tune != null)
        {
            tune(Game);
        }
    }

    public MiniGameRun Run { get; }

    public static FindWordController Game => FindWordController.instance!;

    /// <summary>The tiles as the player sees them: name, letter shown, shown at all.</summary>
    public static IEnumerable<(string Name, string Letter)> Tiles =>
        Game.letters.Select(l => (l.TargetObject!.Name, l.TargetObject.FindDeep("Text_Letter")!.GetComponent<Text>()!.Value));

    public static string Shown(string name) => MiniGameRun.TextOf(name).Value;

    public static Vector2 ScreenOf(FindWordController.Letter tile) => tile.TargetObject!.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// A copy in the order of the word, so a test can keep the path of a round while the game goes
    /// on.
    /// </summary>
    public static List<FindWordController.Letter> WordTiles => Game.correctLetters.ToList();

    public void Start() => Run.Tap("StartButton");

    /// <summary>Presses on the first tile and slides over the others in order, a few frames per tile, then lets go.</summary>
    public void Slide(IReadOnlyList<FindWordController.Letter> path)
    {
        // With a path of one tile the loop below is skipped, leaving a press and a release on that
        // tile.
        Vector2 at = ScreenOf(path[0]);
        Input.Simulator.PointerDown(at);
        Run.Step();
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 to = ScreenOf(path[i]);
            // Each tile takes four frames at 0.25, 0.5, 0.75 and 1 of the way, so the last move
            // lands on its centre. A word of seven tiles takes 6 × 4 moves plus the press and
            // release frames, 26 in all.
            for (int s = 1; s <= 4; s++)
            {
                Input.Simulator.PointerMove(Vector2.Lerp(at, to, s / 4f));
                Run.Step();
            }

            at = to;
        }

        Input.Simulator.PointerUp(at);
        Run.Step();
    }

    public void Trace() => Slide(WordTiles);

    public void WaitForNextButton() => Run.Until(() => MiniGameRun.Find("NextRoundButton").ActiveInHierarchy, 10, "the next-round button");

    /// <summary>
    /// The market outlives the play, so it goes back to DK, the default of the constructor, once
    /// the run is gone.
    /// </summary>
    public void Dispose()
    {
        Run.Dispose();
        Util.SetMarket(Util.APIRegion.DK);
    }
}

public class WordSearchTests
{
    [Fact]
    public void Eight_words_traced_one_after_another_end_the_game_with_their_points_reaching_the_host_once()
    {
        using var play = new WordSearchPlay();
        MiniGameRun run = play.Run;
        // The grid is 6 × 6 and the list runs along a row first: index 0 is X1Y1 and index 5 is
        // X6Y1. The tiles stay hidden until the game is started.
        Assert.Equal(36, WordSearchPlay.Game.letters.Count);
        Assert.Equal("X1Y1", WordSearchPlay.Game.letters[0].TargetObject!.Name);
        Assert.Equal("X6Y1", WordSearchPlay.Game.letters[5].TargetObject!.Name);
        Assert.False(MiniGameRun.Find("X1Y1").ActiveSelf);
        play.Start();
        string[] danish = WordSearchContent.Lists.Single(l => l.Market == "DK").Words;

        int total = 0;
        for (int round = 1; round <= WordSearchContent.Rounds; round++)
        {
            string word = WordSearchPlay.Shown("Word");
            Assert.Contains(word, danish);
            AssertLaidOut(word);

            // A little over a second of searching costs four of the hundred points (a step is 0.25 s, less 0.01 s per word found).
            run.Step(64);
            // At 60 frames a second, 64 frames are about 1.07 s. In round one four steps of 0.25 s
            // fit, leaving about 96; by round eight a step is down to 0.18 s, so five fit, leaving
            // about 95.
            int left = int.Parse(WordSearchPlay.Shown("RoundScore"), CultureInfo.InvariantCulture);
            Assert.InRange(left, 94, 97);
            play.Trace();
            Assert.Equal("Well found!", WordSearchPlay.Shown("Feedback"));
            // The round's score is read after the trace, because the countdown goes on during the
            // slide and the points kept are those left when the last tile is reached.
            int earned = WordSearchPlay.Game.roundScore;
            // Sliding over up to seven tiles takes under half a second: at most two more steps.
            Assert.InRange(earned, left - 2, left);
            total += earned;
            Assert.Equal("+" + earned.ToString(CultureInfo.InvariantCulture) + " points", WordSearchPlay.Shown("RoundEndScore"));
            Assert.Equal("Total: " + total.ToString(CultureInfo.InvariantCulture), WordSearchPlay.Shown("TotalScore"));
            Assert.False(MiniGameRun.Find("RoundInfo").ActiveSelf);
            if (round < WordSearchContent.Rounds)
            {
                play.WaitForNextButton();
                // Nothing may be saved between rounds; the sum goes to the host only when the game
                // ends.
                Assert.Empty(run.Saves);
                run.Tap("NextRoundButton");
                Assert.True(MiniGameRun.Find("RoundInfo").ActiveSelf);
            }
        }

        // The last word: no next round is offered, the game ends with the sum.
        run.Until(() => run.Saves.Count > 0, 10, "the session");
        // The extra 120 frames give a second report time to turn up, which the single-save check
        // would then catch.
        run.Step(120);
        Assert.Equal((WordSearchContent.Name, total), (Assert.Single(run.Saves).Scene, run.Saves[0].Score));
        Assert.False(MiniGameRun.Find("NextRoundButton").ActiveInHierarchy);
        // The button is hidden by now, so the method is called directly to show that the round
        // number cannot pass the last round.
        WordSearchPlay.Game.NextRound();
        Assert.Equal(WordSearchContent.Rounds, WordSearchPlay.Game.currentRound);
    }

    /// <summary>The word's tiles neighbour each other left to right (up and down allowed); no other tile shows its letters; the fillers are the market's letters.</summary>
    private static void AssertLaidOut(string word)
    {
        List<FindWordController.Letter> path = WordSearchPlay.WordTiles;
        Assert.Equal(word, new string(path.Select(l => char.ToUpperInvariant(l.TargetLetter)).ToArray()));
        for (int i = 1; i < path.Count; i++)
        {
            // From column 2, row 3 the next letter may be at (3,3), (2,4) or (2,2), never at
            // (1,3), and a diagonal step fails too.
            Vector2 step = path[i].GridPlacement - path[i - 1].GridPlacement;
            Assert.True(step == new Vector2(1, 0) || step == new Vector2(0, 1) || step == new Vector2(0, -1), $"{word}: step {step}");
        }

        string alphabet = WordSearchPlay.Game.alphabet.ToUpperInvariant();
        // Tiles are told apart by name, since the letter alone does not show whether a tile
        // belongs to the word.
        var onPath = path.Select(l => l.TargetObject!.Name).ToHashSet();
        foreach ((string name, string letter) in WordSearchPlay.Tiles)
        {
            // One character per tile is checked first, because the checks below look only at
            // letter[0].
            Assert.Single(letter);
            if (!onPath.Contains(name))
            {
                Assert.DoesNotContain(letter[0], word);
                Assert.Contains(letter[0], alphabet);
            }
        }
    }

    /// <summary>
    /// The score starts at 10 and loses one point a second. Tracing at 3.5 s comes after three
    /// steps and keeps 7; at 10.5 s all ten are gone, yet the word still wins with 0. A negative
    /// time means the word is not traced, and the round is lost at the eleventh step.
    /// </summary>
    [Theory]
    [InlineData(3.5f, true, 7)]
    [InlineData(10.5f, true, 0)]
    [InlineData(-1f, false, 0)]
    public void The_round_score_counts_down_one_a_step_and_the_round_is_lost_at_the_step_after_zero(float tracedAfter, bool won, int points)
    {
        using var play = new WordSearchPlay(tune: g =>
        {
            g.ScoreStartValue = 10;
            // Both the base interval and the current one are set, because the countdown keeps a
            // current value that changes as rounds are won.
            g.ScoreReductionTime = g.currentScoreReductionTime = 1f;
        });
        play.Start();
        // For a five-letter word and 3.5 s, the wait is 210 - 16 - 3 = 191 frames. The press and
        // 16 moves then bring the pointer to the last tile at frame 208, well between the third
        // and fourth steps.
        if (tracedAfter >= 0)
        {
            // The slide itself takes a few frames: it starts that much earlier.
            play.Run.Step((int)(tracedAfter * 60) - (4 * (WordSearchPlay.WordTiles.Count - 1)) - 3);
            play.Trace();
        }
        else
        {
            // 655 frames are about 10.9 s, after the tenth step and before the eleventh: the score
            // shows 0 but the search is still on. Ten more frames cross the 11 s mark and lose the
            // round.
            play.Run.Step((60 * 11) - 5);
            Assert.True(WordSearchPlay.Game.isSearchingForWord);
            Assert.Equal("0", WordSearchPlay.Shown("RoundScore"));
            play.Run.Step(10);
        }

        Assert.False(WordSearchPlay.Game.isSearchingForWord);
        Assert.Equal(won ? "Well found!" : "Round lost!", WordSearchPlay.Shown("Feedback"));
        Assert.Equal("+" + points.ToString(CultureInfo.InvariantCulture) + " points", WordSearchPlay.Shown("RoundEndScore"));
        Assert.Equal(points, WordSearchPlay.Game.score);
        // A won round waits for the next-round button and saves nothing yet, while a lost one ends
        // the game and reports the score of 0.
        if (won)
        {
            play.WaitForNextButton();
            Assert.Empty(play.Run.Saves);
        }
        else
        {
            play.Run.Until(() => play.Run.Saves.Count > 0, 10, "the session");
            Assert.Equal(0, play.Run.Saves.Single().Score);
        }
    }

    [Fact]
    public void The_second_letter_entered_first_loses_at_once_and_the_word_is_revealed()
    {
        using var play = new WordSearchPlay();
        play.Start();
        List<FindWordController.Letter> path = WordSearchPlay.WordTiles;
        // Only the second tile is pressed and released, so the first letter the game receives is
        // out of order.
        play.Slide([path[1]]);
        Assert.False(WordSearchPlay.Game.isSearchingForWord);
        Assert.Equal("Round lost!", WordSearchPlay.Shown("Feedback"));
        Assert.Equal("+0 points", WordSearchPlay.Shown("RoundEndScore"));

        // The reveal: the word's tiles in the correct colour, the others faded and smaller.
        play.Run.Step(60 * 4);
        Assert.All(path, t => Assert.Equal(WordSearchPlay.Game.CorrectColor, t.TargetObject!.GetComponent<Image>()!.Color));
        // Used marks the tiles of the word, so the first unused one is a filler.
        FindWordController.Letter filler = WordSearchPlay.Game.letters.First(l => !l.Used);
        Assert.Equal(0.75f, filler.TargetObject!.Transform.LocalScale.X, 3);
        Assert.False(MiniGameRun.Find("NextRoundButton").ActiveInHierarchy);
        play.Run.Until(() => play.Run.Saves.Count > 0, 5, "the session");
        // Another second of frames shows that the lost game is not reported twice.
        play.Run.Step(60);
        Assert.Single(play.Run.Saves);
    }

    [Fact]
    public void Sliding_back_over_a_traced_tile_does_nothing_and_a_mouse_passing_over_without_a_press_does_not_count()
    {
        using var play = new WordSearchPlay();
        play.Start();
        List<FindWordController.Letter> path = WordSearchPlay.WordTiles;
        FindWordController.Letter filler = WordSearchPlay.Game.letters.First(l => !l.Used);

        // Only hovering: over a filler and the word's later tiles.
        foreach (FindWordController.Letter t in new[] { filler, path[^1], path[0] })
        {
            // No button is down here. Had hovering counted, the filler or the last letter would
            // have lost the round at once. The first tile comes last so that the pointer rests
            // where the next slide begins.
            Input.Simulator.PointerMove(WordSearchPlay.ScreenOf(t));
            play.Run.Step(3);
        }

        Assert.True(WordSearchPlay.Game.isSearchingForWord);
        Assert.Equal(0, WordSearchPlay.Game.currentLetter);

        // Pressed over the first tile (where the mouse already is), back over it, then on along the word
        // (a word of two letters would be found by then).
        if (path.Count >= 3)
        {
            // The slide ends with a release, and the two letters found remain counted. Going back
            // over the first tile neither loses the round nor adds a third.
            play.Slide([path[0], path[1], path[0], path[1]]);
            Assert.True(WordSearchPlay.Game.isSearchingForWord);
            Assert.Equal(2, WordSearchPlay.Game.currentLetter);
        }

        // The trace starts again from the first tile. After the slide above, the first two tiles
        // are already found and do nothing, so the word is completed from the third one on.
        play.Trace();
        Assert.Equal("Well found!", WordSearchPlay.Shown("Feedback"));
    }

    [Fact]
    public void A_stop_after_a_won_round_reports_the_score_once_and_no_round_follows()
    {
        // Three rounds leave two to play after the first win, so it is the stop that ends the game
        // and not the round limit.
        using var play = new WordSearchPlay(tune: g => g.Rounds = 3);
        play.Start();
        play.Trace();
        play.WaitForNextButton();
        int score = WordSearchPlay.Game.score;
        play.Run.Tap("StopButton");
        // The next-round button is tapped after the stop to show that it no longer starts a round
        // or leads to a second report.
        play.Run.Tap("NextRoundButton");
        play.Run.Step(60);
        Assert.Equal(score, Assert.Single(play.Run.Saves).Score);
        Assert.Equal(1, WordSearchPlay.Game.currentRound);
        Assert.False(WordSearchPlay.Game.isSearchingForWord);
    }

    /// <summary>
    /// The last win also shortens the interval: from 0.25 s, three wins give 0.25 - 3 × 0.01 = 0.22
    /// s.
    /// </summary>
    [Fact]
    public void With_three_rounds_the_game_ends_right_after_the_third_is_won()
    {
        using var play = new WordSearchPlay(tune: g => g.Rounds = 3);
        play.Start();
        for (int round = 1; round <= 3; round++)
        {
            play.Trace();
            if (round < 3)
            {
                play.WaitForNextButton();
                Assert.Empty(play.Run.Saves);
                play.Run.Tap("NextRoundButton");
            }
        }

        play.Run.Until(() => play.Run.Saves.Count > 0, 10, "the session");
        Assert.Equal(WordSearchPlay.Game.score, play.Run.Saves.Single().Score);
        // A round is worth at most 100, so 300 is the ceiling; the lower bound leaves ten points
        // for the time the three slides take.
        Assert.InRange(WordSearchPlay.Game.score, 290, 300);

        // The countdown gets faster by 0.01 s a won round.
        Assert.Equal(0.22f, WordSearchPlay.Game.currentScoreReductionTime, 3);
    }

    [Fact]
    public void Every_word_of_the_list_is_played_once_before_the_list_starts_over()
    {
        // Without the round limit the game can go on past the length of the list.
        using var play = new WordSearchPlay(Util.APIRegion.SE, g => g.UseRounds = false);
        string[] swedish = WordSearchContent.Lists.Single(l => l.Market == "SE").Words;
        play.Start();
        var seen = new List<string>();
        // One round more than there are words, so the last pass shows what follows when the list
        // is used up.
        for (int round = 1; round <= swedish.Length + 1; round++)
        {
            seen.Add(WordSearchPlay.Shown("Word"));
            play.Trace();
            play.WaitForNextButton();
            play.Run.Tap("NextRoundButton");
        }

        // Both sides are sorted because the order of play is free; a word played twice would push
        // another out and break the match.
        Assert.Equal(swedish.Order(), seen.Take(swedish.Length).Order());
        Assert.Contains(seen[^1], swedish);
        Assert.Empty(play.Run.Saves);
    }

    [Theory]
    [InlineData(Util.APIRegion.DK, "ÆØÅ", "words-da")]
    [InlineData(Util.APIRegion.NO, "ÆØÅ", "words-no")]
    [InlineData(Util.APIRegion.SE, "ÅÄÖ", "words-sv")]
    [InlineData(Util.APIRegion.FI, "ÄÖ", "words-fi")]
    [InlineData(Util.APIRegion.DE, "ÄÖÜß", "words-de")]
    [InlineData(Util.APIRegion.PT, "ÃÇÕ", "words-pt")]
    [InlineData(Util.APIRegion.EN, "", "words-en")]
    [InlineData(Util.APIRegion.AU, "", "words-en")]
    public void Each_market_plays_its_own_letters_and_words(Util.APIRegion market, string specials, string list)
    {
        using var play = new WordSearchPlay(market);
        string alphabet = WordSearchPlay.Game.alphabet.ToUpperInvariant();
        Assert.DoesNotContain('W', alphabet);
        // A market without special letters passes an empty string, for which this check has
        // nothing to test.
        Assert.All(specials, ch => Assert.Contains(ch, alphabet));
        // The plain alphabet is a to z without w, 25 letters, and a market with no special letters
        // must have exactly that many.
        Assert.Equal(25 + (specials.Length == 0 ? 0 : alphabet.Length - 25), alphabet.Length);
        play.Start();
        Assert.Contains(WordSearchPlay.Shown("Word"), WordSearchContent.Lists.Single(l => l.File == list).Words);
        Assert.Equal(0, play.Run.World.Warnings("Word list"));

        // Over a few rounds every filler letter is one of the market's.
        for (int round = 0; round < 3; round++)
        {
            // The word is added to the allowed letters because the tiles include its own.
            Assert.All(WordSearchPlay.Tiles, t => Assert.Contains(t.Letter[0], alphabet + WordSearchPlay.Shown("Word")));
            play.Trace();
            play.WaitForNextButton();
            play.Run.Tap("NextRoundButton");
        }
    }

    [Fact]
    public void A_bundle_whose_list_has_no_playable_word_says_so_and_reports_nothing()
    {
        // The bundle is copied to a temporary folder so that its word list can be replaced without
        // touching the real content.
        string folder = Directory.CreateTempSubdirectory("wordsearch-").FullName;
        try
        {
            foreach (string file in Directory.GetFiles(Path.Combine(ContentFolder.Path, "minigames", "wordsearch")))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }

            // The first line has a digit, the second has spaces, and the third has 28 letters
            // where the grid takes 11. Each is refused with its own warning, which makes three.
            File.WriteAllText(Path.Combine(folder, "words-da.txt"), "FILM2\nTOO LONG FOR THE GRID\nABCDEFGHIJKLMNOPQRSTUVXYZÆØÅ\n");
            // Declared inside the try block, the play is disposed before the finally block deletes
            // the folder it was built from.
            using var play = new WordSearchPlay(folder: folder);
            Assert.Equal(3, play.Run.World.Warnings("Word list words-da line"));
            play.Start();
            // Ten seconds of frames show that a game without words neither shows its tiles nor
            // ends by itself with a score.
            play.Run.Step(60 * 10);
            Assert.Equal("No words to play.", WordSearchPlay.Shown("Word"));
            Assert.All(WordSearchPlay.Game.letters, l => Assert.False(l.TargetObject!.ActiveSelf));
            Assert.Empty(play.Run.Saves);
            Assert.Contains(play.Run.World.Logged, l => l.Level == LogLevel.Error && l.Message == "Word search has no word to play");
            play.Run.Tap("QuitButton");
            Assert.Equal(1, play.Run.Quits);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_market_without_an_alphabet_gets_the_plain_letters_with_a_warning()
    {
        // No game is built here: the alphabet lookup is static and needs only a world to collect
        // its warning.
        using var world = new TestWorld();
        Assert.Equal("abcdefghijklmnopqrstuvxyz", FindWordController.AlphabetFor(Util.APIRegion.AE));
        Assert.Equal(1, world.Warnings("MISSING ALPHABET FOR REGION"));
    }

    [Fact]
    public void Every_letter_a_market_can_show_has_a_glyph_in_the_window_fonts()
    {
        // Alphabets are put in upper case because that is how the tiles show them; the words are
        // taken as they stand in the lists. Both are flattened to single characters.
        var letters = FindWordController.Alphabets.Values.SelectMany(a => a.ToUpperInvariant())
            .Concat(WordSearchContent.Lists.SelectMany(l => l.Words).SelectMany(w => w))
            .Distinct();
        // A letter needs two things to appear: the window has to load its code point, and the font
        // file has to hold a glyph for it. Each is checked separately.
        var loaded = Marquee.Platform.Raylib.RaylibGlyphs.Codepoints.ToHashSet();
        Assert.All(letters, ch => Assert.Contains((int)ch, loaded));
        foreach (string font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            HashSet<int> glyphs = TrueTypeCmap.Codepoints(File.ReadAllBytes(Path.Combine(ContentFolder.Path, "fonts", font)));
            Assert.All(letters, ch => Assert.True(glyphs.Contains(ch), $"{font} has no glyph for {ch}"));
        }
    }

    /// <summary>
    /// Empty lines and carriage returns vanish without counting as refused. ABCDEFGHIJKL has 12
    /// letters, one too many. The last row has just 11 but uses up the whole alphabet, and filler
    /// tiles may not repeat a letter of the word.
    /// </summary>
    [Theory]
    [InlineData("BIO\nFILM\n", new[] { "BIO", "FILM" }, 0)]
    [InlineData("BIO\r\n\r\nKØ\r\n", new[] { "BIO", "KØ" }, 0)]
    [InlineData("BIO\nTWO WORDS\nFILM2\n", new[] { "BIO" }, 2)]
    [InlineData("ABCDEFGHIJKL\nBIO", new[] { "BIO" }, 1)]
    [InlineData("abcdefghijk", new string[0], 1)]
    public void Word_list_lines_the_grid_cannot_play_are_put_aside(string text, string[] playable, int refused)
    {
        // A 6 × 6 grid holds words of up to 11 letters; the alphabet here is only "abcdefghijk".
        var lines = WordListFile.Read(text, 11, "abcdefghijk").ToList();
        // Refused lines are returned as well, with Problem set, so a null Problem is what marks a
        // playable word.
        Assert.Equal(playable, lines.Where(l => l.Problem == null).Select(l => l.Word));
        Assert.Equal(refused, lines.Count(l => l.Problem != null));
    }

    [Fact]
    public void Word_list_files_past_the_bounds_are_cut_off()
    {
        // One character over the limit gives a single entry with a problem, not a shortened word.
        Assert.Contains("longer than", WordListFile.Read(new string('A', WordListFile.MaxChars + 1), 11, "ab").Single().Problem, StringComparison.Ordinal);
        // Of the 50 surplus lines none is playable, and the last entry returned is the notice
        // about the cut.
        var many = WordListFile.Read(string.Join("\n", Enumerable.Repeat("BIO", WordListFile.MaxLines + 50)), 11, "ab").ToList();
        Assert.Equal(WordListFile.MaxLines, many.Count(l => l.Problem == null));
        Assert.Contains("only the first", many[^1].Problem, StringComparison.Ordinal);
    }
}
