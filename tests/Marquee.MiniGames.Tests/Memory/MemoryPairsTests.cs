/*
 * Plays the memory-pairs scene as a user would and checks levels, points, lives, stored progress
 * and the score reported at the end. MemoryPlay loads the scene with a settings store of its own,
 * which a test may fill before loading, and supplies the taps and waits. Levels are stored
 * counting from 0 but shown counting from 1. The last two tests call the controller's static rules
 * for points and card layouts without loading a scene.
 */
using System.Numerics;
using Marquee.MiniGames.Memory;
using Marquee.Platform;
using Marquee.Platform.Device;

namespace Marquee.MiniGames.Tests.Memory;

public class MemoryPairsTests
{
    [Fact]
    public void A_first_game_clears_level_one_then_loses_on_level_two_and_reports_once()
    {
        using var play = new MemoryPlay();
        MiniGameRun run = play.Run;
        run.Tap("StartButton");
        // The fallback of -1 tells a stored 0 from a missing key, so this proves that starting
        // writes both values.
        Assert.Equal((0, 0), (play.Store.GetInt(MemoryPlay.LevelKey, -1), play.Store.GetInt(MemoryPlay.ScoreKey, -1)));
        Assert.Equal("1 / 6", MemoryPlay.LevelText);

        // While the layout is shown a tap does nothing.
        run.Until(() => MemoryPlay.Cards.Count == 6 && MemoryPlay.Cards.All(c => c.Transform.LocalScale == Vector3.One), 10, "the cards to come into view");
        // The cards are at full size but still locked at this point.
        play.Tap(MemoryPlay.Cards[0]);
        Assert.DoesNotContain(MemoryPlay.Cards, c => c.Selected);

        play.ClearLevel();
        Assert.Equal("15", MemoryPlay.Score);
        Assert.Equal("Level 1 done!", MiniGameRun.TextOf("LevelCompleted").Value);
        Assert.Equal("+15 points", MiniGameRun.TextOf("RoundScore").Value);
        // Three pairs on the first level earn 3 * 5 * 1 = 15 points, and the stored level moves on
        // to 1, the second level.
        Assert.Equal((1, 15), (play.Store.GetInt(MemoryPlay.LevelKey), play.Store.GetInt(MemoryPlay.ScoreKey)));
        Assert.Empty(MemoryPlay.Cards);

        run.Tap("NextLevelButton");
        Assert.False(MiniGameRun.Find("NextContainer").ActiveSelf);
        Assert.Equal("2 / 6", MemoryPlay.LevelText);
        play.WaitForUnlock();
        // Nine cards are four pairs and one joker, and the level begins with three lives.
        Assert.Equal((9, 1, 3), (MemoryPlay.Cards.Count, MemoryPlay.Cards.Count(c => c.CardType == MemoryCard.JokerType), MemoryPlay.LivesShown));

        // A joker turned first costs a life and goes face down again.
        MemoryCard joker = MemoryPlay.Cards.Single(c => c.CardType == MemoryCard.JokerType);
        play.Tap(joker);
        run.Until(() => !joker.Selected, 5, "the joker to turn back");
        Assert.Equal(2, MemoryPlay.LivesShown);
        // Selected clears while the card may still be turning, so the angle is read half a
        // second's worth of steps later.
        run.Step(30);
        Assert.Equal(0f, joker.Transform.LocalEulerAngles.Y, 0.5f);

        // A joker turned second is a miss for both cards.
        MemoryCard other = MemoryPlay.Cards.First(c => c.CardType != MemoryCard.JokerType);
        play.Pick(other, joker);
        Assert.Equal(1, MemoryPlay.LivesShown);

        // One life is left, so a single miss ends the game; LoseGame stops missing once the level
        // is no longer active.
        play.LoseGame();
        // Keeps running well past the end, so that a second report would show up.
        run.Step(60 * 3);
        Assert.Single(run.Saves);
        Assert.Equal(("MemoryPairs", 15), (run.Saves[0].Scene, run.Saves[0].Score));
        Assert.Equal("15", MiniGameRun.TextOf("FinalScore").Value);
        Assert.All(MemoryPlay.Cards, c => Assert.True(c.Locked));

        // Lost on the second level: the next game starts again from the first with no points.
        Assert.Equal((0, 0), (play.Store.GetInt(MemoryPlay.LevelKey), play.Store.GetInt(MemoryPlay.ScoreKey)));
    }

    [Theory]
    [InlineData(3, 100, "4 / 6", 2, 40)]
    [InlineData(5, 300, "6 / 6", 5, 300)]
    [InlineData(0, 20, "1 / 6", 0, 20)]
    [InlineData(42, 10, "6 / 6", 5, 10)]
    public void A_lost_game_drops_back_one_level_and_its_points_except_on_the_first_and_last(int storedLevel, int storedScore, string levelText, int levelAfter, int scoreAfter)
    {
        using var play = new MemoryPlay(s =>
        {
            s.SetInt(MemoryPlay.LevelKey, storedLevel);
            s.SetInt(MemoryPlay.ScoreKey, storedScore);
        });
        play.Run.Tap("StartButton");
        Assert.Equal(levelText, MemoryPlay.LevelText);
        Assert.Equal(storedScore.ToString(System.Globalization.CultureInfo.InvariantCulture), MemoryPlay.Score);
        play.LoseGame();
        play.Run.Step(60);
        // The full score is reported; the deduction affects only what is stored for the next game.
        Assert.Equal(storedScore, Assert.Single(play.Run.Saves).Score);
        Assert.Equal((levelAfter, scoreAfter), (play.Store.GetInt(MemoryPlay.LevelKey), play.Store.GetInt(MemoryPlay.ScoreKey)));
    }

    [Fact]
    public void The_last_level_completed_stores_nothing_and_the_next_button_replays_it()
    {
        using var play = new MemoryPlay(s =>
        {
            s.SetInt(MemoryPlay.LevelKey, 5);
            s.SetInt(MemoryPlay.ScoreKey, 200);
        });
        play.Run.Tap("StartButton");
        play.ClearLevel();
        // Five pairs on the sixth level earn 5 * 5 * 6 = 150 on top of 200. The total is shown,
        // but the store keeps 5 and 200, so replaying the last level can't pile up saved points.
        Assert.Equal("350", MemoryPlay.Score);
        Assert.Equal("+150 points", MiniGameRun.TextOf("RoundScore").Value);
        Assert.Equal((5, 200), (play.Store.GetInt(MemoryPlay.LevelKey), play.Store.GetInt(MemoryPlay.ScoreKey)));
        play.Run.Tap("NextLevelButton");
        Assert.Equal("6 / 6", MemoryPlay.LevelText);
        Assert.Empty(play.Run.Saves);
    }

    [Fact]
    public void Reset_asks_first_and_only_yes_clears_the_stored_progress()
    {
        using var play = new MemoryPlay(s =>
        {
            s.SetInt(MemoryPlay.LevelKey, 4);
            s.SetInt(MemoryPlay.ScoreKey, 90);
        });
        play.Run.Tap("ResetButton");
        Assert.Equal("Start over from level 1 with no points?", MiniGameRun.TextOf("ResetText").Value);
        // No closes the question and must leave the store as it was; the second round answers Yes.
        play.Run.Tap("NoButton");
        Assert.False(MiniGameRun.Find("ResetQuestion").ActiveSelf);
        Assert.Equal(4, play.Store.GetInt(MemoryPlay.LevelKey));
        play.Run.Tap("ResetButton");
        play.Run.Tap("YesButton");
        Assert.Equal((0, 0), (play.Store.GetInt(MemoryPlay.LevelKey), play.Store.GetInt(MemoryPlay.ScoreKey)));
        // Starting afterwards shows that the game reads the cleared values and not ones loaded
        // earlier.
        play.Run.Tap("StartButton");
        Assert.Equal(("1 / 6", "0"), (MemoryPlay.LevelText, MemoryPlay.Score));
    }

    /// <summary>
    /// The level counts from 0, so nine cards on level 1 give 4 * 5 * 2 = 40. A card amount outside
    /// the enum, such as 7, is worth 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(MemoryController.CardAmount.Six, 0, 15)]
    [InlineData(MemoryController.CardAmount.Nine, 1, 40)]
    [InlineData(MemoryController.CardAmount.Twelve, 2, 75)]
    [InlineData((MemoryController.CardAmount)7, 2, 0)]
    public void A_level_is_worth_its_pairs_times_five_times_its_number(MemoryController.CardAmount cards, int level, int points) =>
        Assert.Equal(points, MemoryController.LevelPoints(level, cards));

    [Theory]
    [InlineData(MemoryController.CardAmount.Six, 6, 3, 0)]
    [InlineData(MemoryController.CardAmount.Nine, 9, 4, 1)]
    [InlineData(MemoryController.CardAmount.Twelve, 12, 5, 2)]
    public void Each_layout_has_a_slot_for_every_pair_and_joker(MemoryController.CardAmount cards, int slots, int pairs, int jokers)
    {
        (Vector3[] s, int p, int j) = MemoryController.Layout(cards);
        Assert.Equal((slots, pairs, jokers), (s.Length, p, j));
        // Each pair takes two slots and each joker one, as in 2 * 4 + 1 = 9.
        Assert.Equal((2 * p) + j, s.Length);
        // No position may occur twice, or two cards would lie on top of each other.
        Assert.Equal(s.Length, s.Distinct().Count());
    }
}
