/*
 * Assembles the word-search game in code: word lists, letter grid, round panels, sounds, start
 * screens and menu entry. Build hangs a single FindWordController on a canvas board and fills its
 * fields with the objects it creates, so the controller finds its texts, tile template and panels
 * by reference. The buttons and the start screen call back into that controller by method name.
 * Label places the centred texts, and Cover and Logo paint the menu pictures. Rounds and
 * StartScore feed both the controller and the maximum score in the entry, which keeps the two in
 * agreement.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.WordSearch;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>The word-search bundle: a 6 × 6 grid, eight rounds of film words in the market's language, 100 points a round counting down.</summary>
internal static class WordSearchContent
{
    public const string Name = "WordSearch";
    public const long GameId = 1812;
    public const int Rounds = 8;
    public const int StartScore = 100;

    private static readonly Color Theme = Color.FromHex("#2FA4A9");

    /// <summary>The word lists: English for every market without its own, then one per market language.</summary>
    public static readonly (string Market, string File, string[] Words)[] Lists =
    [
        ("", "words-en", ["FILM", "POPCORN", "TICKET", "SCREEN", "ACTOR", "MOVIE", "SEAT", "CAMERA", "DRAMA", "HERO", "STAR", "SCENE", "SNACK", "ROLE"]),
        ("DK", "words-da", ["BIO", "FILM", "SÆDE", "BILLET", "LÆRRED", "SKÆRM", "SLIK", "KØ", "DRØM", "GÅDE", "ÅBEN", "HELT", "SØD", "BLÅ", "STJERNE"]),
        ("NO", "words-no", ["KINO", "FILM", "SETE", "BILLETT", "LERRET", "SKJERM", "GODTERI", "KØ", "DRØM", "GÅTE", "ÅPEN", "HELT", "SØT", "BLÅ", "LYS"]),
        ("FI", "words-fi", ["ELOKUVA", "LIPPU", "PAIKKA", "NÄYTÖS", "TÄHTI", "SANKARI", "PÄÄOSA", "ÄÄNI", "VÄRI", "YÖ", "KINO", "POPCORN"]),
        ("SE", "words-sv", ["BIO", "FILM", "PLATS", "BILJETT", "DUK", "STJÄRNA", "HJÄLTE", "GODIS", "KÖ", "DRÖM", "GÅTA", "ÖPPEN", "LJUS", "RÖD", "BLÅ"]),
        ("DE", "words-de", ["KINO", "FILM", "SITZ", "KARTE", "HELD", "STERN", "SPAß", "GROß", "SÜß", "TÜR", "MÄRCHEN", "KÖNIG", "BÜHNE", "RÄTSEL", "HÖREN"]),
        ("PT", "words-pt", ["CINEMA", "FILME", "PIPOCA", "ECRÃ", "HERÓI", "AÇÃO", "CANÇÃO", "LIÇÃO", "PÃO", "SESSÃO", "CÂMARA", "DRAMA", "ÓCULOS", "LIMÕES", "CORAÇÃO"]),
    ];

    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        _ = new Engine();
        var game = new SceneObject("WordSearchWorld");
        Camera(game, 8f, Color.FromHex("#122227"), new Vector3(0, 0, -10));

        // The board is a root of its own, with a canvas, and not a child of the game world; that
        // is why it is passed to Scene separately at the end.
        var board = new SceneObject("WordSearchBoard", null, rectTransform: true);
        ((RectTransform)board.Transform).Stretch();
        board.AddComponent<Canvas>().SortingOrder = 15;
        board.AddComponent<CanvasScaler>();
        board.AddComponent<AudioSource>().PlayOnAwake = false;
        FindWordController words = board.AddComponent<FindWordController>();
        (words.UseRounds, words.Rounds, words.GridX, words.GridY, words.SpacingX, words.SpacingY) = (true, Rounds, 6, 6, 160f, 160f);
        (words.TimeBetweenLettersInEnd, words.ScoreStartValue, words.ScoreReductionTime) = (0.15f, StartScore, 0.25f);
        foreach ((string market, string file, string[] list) in Lists)
        {
            // One word per line with a closing line break, so the Finnish list becomes
            // words-fi.txt starting with ELOKUVA.
            var asset = c.Text(file + ".txt", string.Join("\n", list) + "\n");
            if (market.Length == 0)
            {
                words.Words = asset;
            }
            else
            {
                // Market lists are added in the order of Lists, each tagged with its market code.
                words.WordLists.Add(new FindWordController.MarketWords { Market = market, Words = asset });
            }
        }

        words.PressSound = c.Tone("press", 0.05f, 900f, 900f, 0.2f);
        words.WinSound = c.Tone("win", 0.4f, 500f, 1000f, 0.3f);
        words.LoseSound = c.Tone("lose", 0.5f, 400f, 150f, 0.3f);
        words.UseColorFeedback = true;
        words.UseLetterImageFeedback = true;
        (words.DefaultColor, words.SelectedColor, words.CorrectColor, words.WrongColor, words.FadeoutColor) =
            (Color.FromHex("#F4F4F8"), Color.FromHex("#FFD644"), Color.FromHex("#2FBF71"), Color.FromHex("#E5484D"), new Color(1, 1, 1, 0.25f));
        (words.DefaultLetterColor, words.SelectedLetterColor, words.CorrectLetterColor, words.WrongLetterColor, words.FadeoutLetterColor) =
            (Color.FromHex("#1B1B1F"), Color.FromHex("#1B1B1F"), Color.White, Color.White, new Color(0.1f, 0.1f, 0.12f, 0.4f));

        // The word to find and the points still to win, below the game-centre bar.
        RectTransform info = UiFactory.CreateRect("RoundInfo", board, 1000, 380);
        // The lowest label in this block ends at 620 - 110 - 48 = 462, above the top edge of the
        // first tile row at 360 + 73 = 433.
        info.AnchoredPosition = new Vector2(0, 620);
        words.RoundInfo = info.Object;
        Label(info.Object, "FindLabel", "Find the word", 48, 130, Color.FromHex("#9FD9DB"));
        words.WordText = Label(info.Object, "Word", string.Empty, 100, 20, Color.White);
        words.WordText.FontStyle = FontStyle.Bold;
        words.RoundScoreText = Label(info.Object, "RoundScore", "0", 64, -110, Color.FromHex("#FFD644"));
        words.RoundScoreText.FontStyle = FontStyle.Bold;

        // The grid: the first tile's middle at the container, the rest to the right and down.
        RectTransform container = UiFactory.CreateRect("LetterContainer", board, 0, 0);
        // Centres the grid across: six columns run from -400 to -400 + 5 * 160 = 400. Rows go from
        // 360 down to -440.
        container.AnchoredPosition = new Vector2(-400, 360);
        words.LetterContainer = container;
        // Built once as a pattern for the letters. Its audio source, event trigger, feedback
        // images and text belong to the tile, so a copy brings its own set.
        Image tile = UiFactory.CreatePanel(board, "Letter", Color.White, 24);
        tile.RectTransform.SizeDelta = new Vector2(146, 146);
        // Without this, the source would try to play as soon as a tile becomes active.
        tile.Object.AddComponent<AudioSource>().PlayOnAwake = false;
        tile.Object.AddComponent<EventTrigger>();
        Image correct = UiFactory.CreatePanel(tile.Object, "Image_CorrectFeedback", Color.FromHex("#2FBF71"), 24);
        correct.RectTransform.Stretch(-8, -8, -8, -8);
        correct.Object.SetActive(false);
        Image clicked = UiFactory.CreatePanel(tile.Object, "Image_ClickedFeedback", new Color(0, 0, 0, 0.18f), 24);
        clicked.RectTransform.Stretch(10, 10, 10, 10);
        clicked.Object.SetActive(false);
        // Added after both feedback images, so the letter is drawn on top of them when they are
        // switched on.
        Text letter = UiFactory.CreateText(tile.Object, "Text_Letter", " ", 84, Color.FromHex("#1B1B1F"), TextAnchor.MiddleCenter);
        letter.FontStyle = FontStyle.Bold;
        letter.RectTransform.Stretch();
        words.LetterTemplate = tile.Object;
        // Switched off last, when its children are complete, so the pattern itself does not show
        // on the board.
        tile.Object.SetActive(false);

        // After a round: how it went, its points, the total, and (after a won round) go on or stop.
        RectTransform over = UiFactory.CreateRect("RoundOverInfo", board, 1000, 420);
        // The panel is 420 high and so spans -530 to -950, just clear of the bottom tile row,
        // which ends at -440 - 73 = -513.
        over.AnchoredPosition = new Vector2(0, -740);
        words.RoundOverInfo = over.Object;
        words.FeedbackText = Label(over.Object, "Feedback", string.Empty, 64, 160, Color.White);
        words.FeedbackText.FontStyle = FontStyle.Bold;
        words.RoundEndScoreText = Label(over.Object, "RoundEndScore", string.Empty, 48, 85, Color.FromHex("#FFD644"));
        // A format string whose {0} takes the number: 75 points read "+75 points".
        // TotalScoreString works the same way.
        words.RoundEndScoreString = "+{0} points";
        words.TotalScoreText = Label(over.Object, "TotalScore", string.Empty, 48, 25, Color.FromHex("#9FD9DB"));
        words.TotalScoreString = "Total: {0}";
        RectTransform next = UiFactory.CreateRect("NextRoundButtons", over.Object, 1000, 140);
        next.AnchoredPosition = new Vector2(0, -100);
        // The field receives the row that holds both buttons, not the button of the same name, so
        // hiding it hides "Stop and save" as well.
        words.NextRoundButton = next.Object;
        Button nextButton = UiFactory.CreateButton(next.Object, "NextRoundButton", "Next word", null, Theme);
        nextButton.RectTransform().SizeDelta = new Vector2(440, 130);
        // Two buttons 440 wide at -240 and 240 leave a gap of 40 and stay within the 1000-wide
        // row.
        nextButton.RectTransform().AnchoredPosition = new Vector2(-240, 0);
        nextButton.OnClick.AddPersistent(CallNoArgs(board, nameof(FindWordController), nameof(FindWordController.NextRound)));
        Button stop = UiFactory.CreateButton(next.Object, "StopButton", "Stop and save", null, new Color(1, 1, 1, 0.18f));
        stop.RectTransform().SizeDelta = new Vector2(440, 130);
        stop.RectTransform().AnchoredPosition = new Vector2(240, 0);
        stop.OnClick.AddPersistent(CallNoArgs(board, nameof(FindWordController), nameof(FindWordController.QuitGame)));
        words.WinText = "Well found!";
        words.LoseText = "Round lost!";
        // This bundle has no extra object to show for a win; the text and the sound carry that
        // feedback.
        words.WinnerFeedbackObject = null;

        var screens = new GameCentreScreens("Word Search", "A film word hides in the letters.\nSlide over its letters in order, left to right.\nA wrong letter ends the game!", Theme);
        screens.OnStart(board, nameof(FindWordController), nameof(FindWordController.StartGame));
        screens.Manager.onStartGame.AddPersistent(SetActive(screens.GameUI, true));
        // The shared score text is blanked and not given to the controller, which shows points in
        // its own RoundScoreText and TotalScoreText.
        screens.ScoreText.Value = string.Empty;

        c.Scene(game, board, screens.Root);
        c.GraphicsPicture("games/wordsearch/cover.png", Cover());
        c.GraphicsPicture("games/wordsearch/logo.png", Logo());
        // maxScore works out as 8 * 100 = 800, the sum of full points in every round. The image
        // links repeat the picture paths above, and layoutColor is Theme without the hash sign.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 17,
            ["name"] = Name,
            ["gameTitle"] = "Word Search",
            ["gameInfoText"] = "Find the film word hidden in the letters and slide over it, left to right. The faster you find it, the more points.",
            ["layoutColor"] = "2FA4A9",
            ["coverImageLink"] = "games/wordsearch/cover.png",
            ["logoAndTitleImageLink"] = "games/wordsearch/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A small popcorn",
            ["hidden"] = false,
            ["maxScore"] = Rounds * StartScore,
            ["minSeconds"] = 3,
            ["prizeGoal"] = 500,
            ["pointsPerCoin"] = 20,
            ["maxCoins"] = 40,
        });
        return c;
    }

    private static Text Label(SceneObject parent, string name, string text, int size, float y, Color color)
    {
        Text t = UiFactory.CreateText(parent, name, text, size, color, TextAnchor.MiddleCenter);
        // The height follows the font size, so a 48 text gets a box 72 high and a 100 text one of
        // 150. Keep that in mind when moving labels, since y is the middle of the box.
        t.RectTransform.SizeDelta = new Vector2(1000, size * 1.5f);
        t.RectTransform.AnchoredPosition = new Vector2(0, y);
        return t;
    }

    /// <summary>A grid of tiles with a lit path through it.</summary>
    private static Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#122227"));
        // Holds the lit row for each column, which gives one lit tile per column. Column 2 has row
        // 2, so its tile at x = 215, y = 140 is yellow.
        int[] path = [1, 1, 2, 2, 1];
        for (int r = 0; r < 4; r++)
        {
            for (int col = 0; col < 5; col++)
            {
                bool lit = path[col] == r;
                // Five tiles with a pitch of 60 are 290 wide, so a start of 95 centres them in
                // 480; four rows are 230 high, leaving 20 above and below.
                art.Rect(95 + (col * 60), 20 + (r * 60), 50, 50, lit ? Color.FromHex("#FFD644") : Color.FromHex("#F4F4F8"));
            }
        }

        return art.Texture;
    }

    /// <summary>Three tiles stepping right, the middle one lit.</summary>
    private static Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        // The three tiles span 38 to 218, leaving equal margins in 256. The dot at (128, 50) is
        // the exact middle of the raised yellow tile.
        art.Rect(38, 40, 52, 52, Color.FromHex("#F4F4F8")).Rect(102, 24, 52, 52, Color.FromHex("#FFD644")).Rect(166, 40, 52, 52, Color.FromHex("#F4F4F8"));
        art.Circle(128, 50, 10, Theme);
        return art.Texture;
    }
}
