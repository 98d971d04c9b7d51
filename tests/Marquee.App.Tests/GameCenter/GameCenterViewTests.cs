/*
 * Feeds hand-written JSON to the game-centre scene and checks what it builds from it. The
 * constructor opens the scene, waits for its controller and applies a settings answer, so tests
 * start from the same three visible games and one hidden one. Small helpers read which game is
 * open and which dot is lit. The last test instead builds the older session component on an object
 * of its own and calls its session methods directly.
 */
using Marquee.App.GameCenter;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.GameCentre;

/// <summary>The game-centre scene with a settings answer applied by hand (no service): cards, paging, dots, rows.</summary>
public sealed class GameCenterViewTests : IDisposable
{
    private readonly AppHarness _app = new();

    public GameCenterViewTests()
    {
        EnterGameCenter.OpenStatic();
        Assert.True(_app.WaitUntil(() => EnterGameCenter.IsGameCenterLoaded && GameCenterController.instance != null));
        // The index gives the ids, so "One" becomes game 1 with the title "Game One", and "Three"
        // becomes game 3.
        string games = string.Join(",", new[] { "One", "Two", "Three" }.Select((n, i) =>
            "{\"gameID\":" + (i + 1) + ",\"name\":\"" + n + "\",\"gameTitle\":\"Game " + n + "\",\"layoutColor\":\"336699\",\"hidden\":false}"));
        Controller.OnGameCenterSettings("{\"appGames\":[" + games + ",{\"gameID\":9,\"name\":\"Secret\",\"hidden\":true}]}");
        _app.Step(2);
    }

    private static GameCenterController Controller => GameCenterController.instance!;

    private static GameCenterViewManager Views => GameCenterViewManager.instance!;

    public void Dispose()
    {
        EnterGameCenter.CloseIfActive();
        _app.Dispose();
    }

    private string OpenName() => Views.activeAppGameView!.Object.Name;

    /// <summary>
    /// Single throws if no dot or more than one is nearly opaque, so this also checks that exactly
    /// one is highlighted.
    /// </summary>
    private int HighlightedDot() =>
        Enumerable.Range(0, Views.NavigationIndexTransform!.ChildCount).Single(i => Views.NavigationIndexTransform.GetChild(i).GetComponent<Image>()!.Color.A > 0.9f);

    [Fact]
    public void Visible_games_get_cards_and_the_hidden_one_only_a_best_score()
    {
        Assert.Equal(["One", "Two", "Three"], Controller.AppGamesDictionary.Keys.Select(g => g.name));
        // Game 9 is hidden, so it has a best score here but neither a dictionary entry nor a card.
        Assert.Equal([1L, 2L, 3L, 9L], Controller.localBestScoreData.Keys.Order());
        Assert.Equal(3, Controller.CardContainer!.ChildCount);
    }

    [Fact]
    public void Paging_wraps_around_and_the_highlighted_dot_follows()
    {
        Views.OpenFirstGameFromList();
        Assert.Equal(("One", 0), (OpenName(), HighlightedDot()));
        // Going back from index 0 wraps to 2, and going forward from there returns to 0.
        Views.GoToPrevGameInList();
        Assert.Equal(("Three", 2), (OpenName(), HighlightedDot()));
        Views.GoToNextGameInList();
        Assert.Equal(("One", 0), (OpenName(), HighlightedDot()));
        Views.GoToNextGameInList();
        Views.GoToNextGameInList();
        // Two steps forward have left the list on "Three". Opening the first game must reset the
        // position too, or the next step would wrap to "One" instead of reaching "Two".
        Views.OpenFirstGameFromList();
        Views.GoToNextGameInList();
        Assert.Equal(("Two", 1), (OpenName(), HighlightedDot()));
        // Views of games paged through earlier may remain as children, but only the current one
        // may be active.
        Assert.Single(Views.ActiveView!.Children, c => c.ActiveSelf && c.GetComponent<AppGameView>() != null);
        Assert.True(Views.InfoFooter!.RightArrowButton!.ActiveSelf);
    }

    [Fact]
    public void Rows_skip_players_without_a_name_and_rank_the_rest()
    {
        Views.OpenFirstGameFromList();
        AppGameView view = Views.activeAppGameView!;
        view.CreateHighScoreItems("[{\"playerName\":\"Ann\",\"scorePoints\":90},{\"playerName\":\"\",\"scorePoints\":80},{\"playerName\":\"Bo\",\"scorePoints\":70,\"kidsAvatarIdentifier\":\"UploadedPhoto\"}]");
        List<SceneObject> rows = view.TopHighScoreGO!.Children.Where(c => c.Name == "HighScoreRow").ToList();
        // Bo is third in the answer but ranked 2, because the nameless player is dropped before
        // ranks are given.
        Assert.Equal(["1 Ann Points: 90", "2 Bo Points: 70"], rows.Select(r =>
            r.FindDeep("Rank")!.GetComponent<Text>()!.Value + " " + r.FindDeep("Name")!.GetComponent<Text>()!.Value + " " + r.FindDeep("topScore")!.GetComponent<Text>()!.Value));
        // A player with the "UploadedPhoto" avatar gets a fully transparent image in this row.
        Assert.Equal(0f, rows[1].FindDeep("PlayerImage")!.GetComponent<Image>()!.Color.A);
    }

    /// <summary>
    /// The icon shakes only when progress moves from a known value below 100 up to 100. A previous
    /// -1 does not count, nor does a prize that was already complete, nor a rise from 40 to 99.
    /// </summary>
    [Theory]
    [InlineData(40f, 100f, true)]
    [InlineData(-1f, 100f, false)]
    [InlineData(100f, 100f, false)]
    [InlineData(40f, 99f, false)]
    public void A_prize_completed_since_the_last_statistics_shakes_the_icon(float before, float after, bool shakes)
    {
        AppGameView card = Controller.AppGamesDictionary.Values.First();
        card.GoalProgress = before;
        card.UpdateGameStats(after, false, 10, 5);
        Assert.Equal(shakes, card.ShakePrizeIcon);
    }

    /// <summary>
    /// Builds the component by hand with the objects and texts it fills in, then steps two frames
    /// so it can start up before use.
    /// </summary>
    private AppGameSessionData OlderGame()
    {
        var root = new SceneObject("OlderGame");
        var data = root.AddComponent<AppGameSessionData>();
        data.GameOverScreen = new SceneObject("GameOverScreen", root);
        data.PlayAgainButton = new SceneObject("PlayAgain", root);
        data.PlayerChallengeButton = new SceneObject("Challenge", root);
        data.WinOverlayGO = new SceneObject("Win", root);
        data.GameScore = new SceneObject("Score", root, rectTransform: true).AddComponent<Text>();
        data.GameOverScreenText = new SceneObject("Result", root, rectTransform: true).AddComponent<Text>();
        data.YouWonPrize = "Won";
        data.HowManyPointsFromPrize = "{0} left";
        _app.Step(2);
        return data;
    }

    [Fact]
    public void The_older_session_component_saves_once_and_arms_one_challenge_per_answered_session()
    {
        AppGameSessionData data = OlderGame();
        SceneManager.SetActiveScene(data.Object.Scene!);
        data.GameScore!.Value = "77";
        data.OnGameSessionStart();
        data.OnGameSessionEnd();
        data.OnGameSessionEnd();
        Assert.True(data.hasSavedSessionData);

        int prizes = 0;
        data.onPrizeWon.AddListener(() => prizes++);
        var challenges = new List<int>();
        // Each request for friend ids adds an entry, so the list's length counts the challenges
        // that got as far as looking up friends.
        GameCenterController.FriendIds = () => { challenges.Add(1); return [5, 6]; };
        // Unhooked from the controller so that only the direct calls below deliver an answer, and
        // the prize count cannot be changed by another.
        Controller.GameOver -= data.OnGameOver;
        // Session id 0 arms no challenge: the button stays hidden and sending does nothing. At
        // progress 99 there is no overlay or prize event either.
        data.OnGameOver(new Tivora.MobileComponents.GC.GC_Bridge.GameSessionResponse { gameSessionId = 0, prizeProgress = 99, pointsFromGoal = 3 }, 0);
        Assert.Equal(("3 left", false, false, 0), (data.GameOverScreenText!.Value, data.PlayerChallengeButton!.ActiveSelf, data.WinOverlayGO!.ActiveSelf, prizes));
        data.SendChallengeToFriends();
        Assert.Empty(challenges);

        data.OnGameOver(new Tivora.MobileComponents.GC.GC_Bridge.GameSessionResponse { gameSessionId = 12, prizeProgress = 100, pointsFromGoal = 0 }, 0);
        Assert.Equal(("Won", true, true, 1), (data.GameOverScreenText.Value, data.PlayerChallengeButton.ActiveSelf, data.WinOverlayGO.ActiveSelf, prizes));
        data.SendChallengeToFriends();
        // The first send uses up the challenge armed by session 12, so this one asks for no
        // friends.
        data.SendChallengeToFriends();
        Assert.Single(challenges);
        // The delegate is static, so it is replaced to keep this test's closure from being called
        // later.
        GameCenterController.FriendIds = () => null;
    }
}
