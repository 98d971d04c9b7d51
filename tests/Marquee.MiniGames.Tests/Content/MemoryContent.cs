/*
 * Assembles the memory game's bundle: materials, sounds and card pictures, a world with the rules
 * object and a card template, and the shared game-centre screens extended with this game's own
 * panels. Build's main work is filling the fields of one MemoryController, which thereby gets its
 * levels, template, textures, texts and buttons. The reset buttons call back into it by method
 * name through persistent listeners on the rules object. Assets are registered with GameContent as
 * they are made, and the scene is saved afterwards so that it can refer to them by path.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.Memory;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>The memory-pairs bundle: film-night picture cards, jokers from level three, swaps from level five.</summary>
internal static class MemoryContent
{
    public const string Name = "MemoryPairs";
    public const long GameId = 1801;

    /// <summary>
    /// One face picture is made per colour, so the length of this array sets how many different
    /// faces exist. The cover also uses entries 1 and 2.
    /// </summary>
    private static readonly string[] FaceColors = ["#E5484D", "#3E7BFA", "#2FBF71", "#F5A524", "#9B5DE5"];

    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        Material back = c.Material("card-back", Color.FromHex("#2B3A67"));
        Material glow = c.Material("card-glow", Color.FromHex("#FFD644"));
        Material face = c.Material("card-face", Color.White, "Unlit/Texture");

        // Not kept: it is created for what its constructor sets up, before the first SceneObject
        // of the scene.
        _ = new Engine();
        var game = new SceneObject("MemoryPairsWorld");
        Camera(game, 6f, Color.FromHex("#141A2E"), new Vector3(0, 0.6f, -10));

        // Carries the controller and is the target of the listeners further down, which find the
        // component on it by type name.
        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        MemoryController controller = rules.AddComponent<MemoryController>();
        controller.LevelKeyword = "MemoryPairsLevel";
        controller.HighScoreKeyword = "MemoryPairsScore";
        // The last two numbers of a level are its swap delay and swap speed. They are zero for the
        // first four levels; the fifth has 5 and 1, the sixth 3.5 and 0.8.
        controller.MemoryLevels =
        [
            Level(MemoryController.CardAmount.Six, 3f, 0f, 0f),
            Level(MemoryController.CardAmount.Nine, 3f, 0f, 0f),
            Level(MemoryController.CardAmount.Nine, 2.5f, 0f, 0f),
            Level(MemoryController.CardAmount.Twelve, 3f, 0f, 0f),
            Level(MemoryController.CardAmount.Twelve, 3f, 5f, 1f),
            Level(MemoryController.CardAmount.Twelve, 2.5f, 3.5f, 0.8f),
        ];
        controller.CardContainer = Obj("Cards", game, Vector3.Zero);

        // The card: a dark back facing the camera at 0 degrees, the picture on the far side, the glow behind.
        SceneObject templates = Obj("Templates", game, Vector3.Zero);
        SceneObject card = Obj("Card", templates, Vector3.Zero);
        // As wide and high as the card's back. The depth of 0.1 reaches from z -0.05 to 0.05 and
        // so encloses both the back and the front.
        card.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 2f, 0.1f);
        MemoryCard mc = card.AddComponent<MemoryCard>();
        // The camera stands at z -10, so the back, from -0.02 to 0.02, is what it sees first. The
        // front begins at 0.02, right behind it, and is 0.02 smaller on each side so that it does
        // not stick out.
        Shape(Obj("Back", card, Vector3.Zero), PrimitiveType.Cube, new Vector3(1.4f, 2f, 0.04f), back);
        mc.FrontRenderer = Shape(Obj("Front", card, new Vector3(0, 0, 0.03f)), PrimitiveType.Cube, new Vector3(1.36f, 1.96f, 0.02f), face);
        // Lies from z 0.05 to 0.07, behind the front with a small gap. It is 0.08 larger than the
        // back on each side, which shows as a glowing rim.
        SceneObject highlight = Obj("Highlight", card, new Vector3(0, 0, 0.06f));
        Shape(highlight, PrimitiveType.Cube, new Vector3(1.56f, 2.16f, 0.02f), glow);
        mc.SelectableFeedback = highlight;
        mc.SpawnAudioClips = [c.Tone("spawn", 0.08f, 500f, 700f, 0.2f)];
        mc.TurnAudioClips = [c.Tone("turn", 0.06f, 900f, 600f, 0.2f)];
        mc.MoveAudioClips = [c.Tone("move", 0.2f, 300f, 450f, 0.2f)];
        mc.RemoveAudioClips = [c.Tone("remove", 0.15f, 700f, 1200f, 0.25f)];
        controller.Card = mc;
        // The parent is switched off instead of the card, so the template stays out of sight while
        // the card's own active flag remains set.
        templates.SetActive(false);

        // ToArray runs the selection at once and a single time. That matters because c.Picture
        // registers files as it goes; it also registers the texture, so the controller's reference
        // to it can be saved.
        controller.CardImages = FaceColors.Select((hex, i) => c.Picture("face-" + i, FacePicture(i, Color.FromHex(hex))).Texture).ToArray();
        controller.JokerCardImage = c.Picture("face-joker", JokerPicture()).Texture;
        controller.LostHealthAudioClip = c.Tone("life-lost", 0.3f, 300f, 120f, 0.3f);
        controller.EndScreenAudioClip = c.Tone("level-done", 0.4f, 500f, 1000f, 0.3f);

        var screens = new GameCentreScreens("Memory Pairs", "Remember the pictures.\nTurn two cards to find a pair.\nJokers and misses cost a life!", Color.FromHex("#9B5DE5"));
        controller.ScoreText = screens.ScoreText;
        controller.TopContainer = screens.GameUI;
        // "1 / 1" is a sample text. The label covers the whole bar and is centred, which puts it
        // between the score and the quit button.
        controller.LevelText = UiFactory.CreateText(screens.GameUI, "Level", "1 / 1", 56, Color.White, TextAnchor.MiddleCenter);
        controller.LevelText.RectTransform.Stretch(0, 0, 0, 0);

        // Lives along the bottom while a level is played.
        RectTransform bottom = UiFactory.CreateRect("BottomContainer", screens.GameUI.Parent!);
        // Tied to the full bottom edge: the anchors span x 0 to 1 at y 0 and the pivot sits at the
        // bottom, so the 140 units grow upwards, starting 30 above the edge. Its parent is the
        // canvas root and not the bar, so hiding the bar does not hide the lives.
        bottom.AnchorMin = new Vector2(0, 0);
        bottom.AnchorMax = new Vector2(1, 0);
        bottom.Pivot = new Vector2(0.5f, 0);
        bottom.SizeDelta = new Vector2(0, 140);
        bottom.AnchoredPosition = new Vector2(0, 30);
        controller.BottomContainer = bottom.Object;
        // The index minus one centres the row: x is -140, 0 and 140, with 40 units between the
        // 100-wide pictures. ToArray creates them now, in order, so that they exist when the scene
        // is saved.
        controller.HealthImages = Enumerable.Range(0, 3).Select(i =>
        {
            Image heart = UiFactory.CreatePanel(bottom.Object, "Life" + i, Color.FromHex("#FF4D5E"), 50);
            heart.RectTransform.SizeDelta = new Vector2(100, 100);
            heart.RectTransform.AnchoredPosition = new Vector2((i - 1) * 140, 0);
            return (SceneObject?)heart.Object;
        }).ToArray();

        // The level-completed panel with the next-level button.
        Image next = UiFactory.CreatePanel(screens.GameUI.Parent!, "NextContainer", new Color(0.05f, 0.05f, 0.09f, 0.88f), 40);
        next.RectTransform.SizeDelta = new Vector2(900, 760);
        controller.NextContainer = next.Object;
        // "{0}" in this text and the next is the slot for a number and has to survive rewording.
        controller.LevelCompletedText = Label(next.Object, "LevelCompleted", "Level {0} done!", 72, 220);
        controller.RoundScore = Label(next.Object, "RoundScore", "+{0} points", 56, 60);
        Button nextButton = UiFactory.CreateButton(next.Object, "NextLevelButton", "Next level", null, Color.FromHex("#9B5DE5"));
        nextButton.RectTransform().SizeDelta = new Vector2(560, 150);
        nextButton.RectTransform().AnchoredPosition = new Vector2(0, -200);
        // The button gets no listener here; the controller receives the button itself.
        controller.NextLevelButton = nextButton;

        // Starting over from level one is asked on the start screen.
        SceneObject startScreen = screens.Manager.StartScreen!;
        Button reset = UiFactory.CreateButton(startScreen, "ResetButton", "Start over from level 1", null, new Color(1, 1, 1, 0.18f));
        reset.RectTransform().SizeDelta = new Vector2(640, 110);
        // Sits under the start button: that one spans -85 to -235, this one -325 to -435.
        reset.RectTransform().AnchoredPosition = new Vector2(0, -380);
        // Goes to ResetProgression; the two answers in the question panel below lead to
        // ConfirmReset and CancelReset.
        reset.OnClick.AddPersistent(CallNoArgs(rules, nameof(MemoryController), nameof(MemoryController.ResetProgression)));
        controller.ResetString = "Start over from level 1 with no points?";
        Image question = UiFactory.CreatePanel(screens.Root, "ResetQuestion", new Color(0.1f, 0.1f, 0.16f, 0.97f), 40);
        question.RectTransform.SizeDelta = new Vector2(900, 600);
        controller.ResetQuestion = question.Object;
        // Left empty because the wording is held separately in ResetString.
        controller.ResetQuestionText = Label(question.Object, "ResetText", string.Empty, 52, 140);
        // The buttons are 320 wide at -200 and 200, so they cover -360 to -40 and 40 to 360: 80
        // apart and inside the 900-wide panel.
        foreach ((string name, string label, float x, string method) in new[] { ("YesButton", "Yes", -200f, nameof(MemoryController.ConfirmReset)), ("NoButton", "No", 200f, nameof(MemoryController.CancelReset)) })
        {
            Button b = UiFactory.CreateButton(question.Object, name, label, null, Color.FromHex("#9B5DE5"));
            b.RectTransform().SizeDelta = new Vector2(320, 140);
            b.RectTransform().AnchoredPosition = new Vector2(x, -150);
            b.OnClick.AddPersistent(CallNoArgs(rules, nameof(MemoryController), method));
        }

        // Rules, cards and templates are children of the world object, so two roots cover
        // everything. This comes after all panels are built; what is added later would be missing
        // from the saved scene.
        c.Scene(game, screens.Root);
        c.GraphicsPicture("games/memorypairs/cover.png", Cover());
        c.GraphicsPicture("games/memorypairs/logo.png", Logo());
        // The scoring values fit together: 30 coins at 5 points each make 150, which is also the
        // prize goal. Check the others when changing one.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 14,
            ["name"] = Name,
            ["gameTitle"] = "Memory Pairs",
            ["gameInfoText"] = "Remember where the pictures lie, then turn two cards at a time to find the pairs. Watch out for jokers!",
            ["layoutColor"] = "9B5DE5",
            ["coverImageLink"] = "games/memorypairs/cover.png",
            ["logoAndTitleImageLink"] = "games/memorypairs/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A cinema snack of your choice",
            ["hidden"] = false,
            ["maxScore"] = 100000,
            ["minSeconds"] = 5,
            ["prizeGoal"] = 150,
            ["pointsPerCoin"] = 5,
            ["maxCoins"] = 30,
        });
        return c;
    }

    private static MemoryController.MemoryLevel Level(MemoryController.CardAmount cards, float show, float swapDelay, float swapSpeed) =>
        new() { Cards = cards, ShowDuration = show, SwapDelay = swapDelay, SwapSpeed = swapSpeed };

    /// <summary>
    /// Differs from the label of GameCentreScreens in taking a text and in being 860 wide, so that
    /// it fits inside the 900-wide panels.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string text, int size, float y)
    {
        Text t = UiFactory.CreateText(parent, name, text, size, Color.White, TextAnchor.MiddleCenter);
        t.RectTransform.SizeDelta = new Vector2(860, size * 1.6f);
        t.RectTransform.AnchoredPosition = new Vector2(0, y);
        return t;
    }

    /// <summary>A card face: a coloured field with its own pattern of film-night circles, told apart by count and colour.</summary>
    private static Texture FacePicture(int kind, Color color)
    {
        var art = new Art(70, 100, Color.FromHex("#F4F4F8"));
        art.Rect(5, 5, 60, 90, color);
        int dots = kind + 1;
        for (int d = 0; d < dots; d++)
        {
            // Centres the column of dots on y 50, 16 apart. Two dots land at 42 and 58; five run
            // from 18 to 82, inside the field that ends at 95. With a radius of 6 this leaves 4
            // pixels between dots, so many more faces would run out of the field.
            art.Circle(35, 50 + ((d - ((dots - 1) / 2f)) * 16f), 6, Color.White);
        }

        return art.Texture;
    }

    private static Texture JokerPicture()
    {
        // The same 70 × 100 size and 5-pixel frame as the faces, so that it fills the card's front
        // in the same way.
        var art = new Art(70, 100, Color.FromHex("#1B1B1F"));
        art.Rect(5, 5, 60, 90, Color.FromHex("#2A2A30"));
        art.Circle(35, 40, 16, Color.FromHex("#FFD644")).Circle(28, 36, 3, Color.FromHex("#1B1B1F")).Circle(42, 36, 3, Color.FromHex("#1B1B1F"));
        art.Rect(25, 62, 20, 6, Color.FromHex("#FFD644"));
        return art.Texture;
    }

    private static Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#141A2E"));
        for (int i = 0; i < 4; i++)
        {
            // Cards start at x 60, 155, 250 and 345. The middle two are face up in their face
            // colours, the outer two show the colour of the card back.
            art.Rect(60 + (i * 95), 55, 80, 160, i == 1 || i == 2 ? Color.FromHex(FaceColors[i]) : Color.FromHex("#2B3A67"));
        }

        // The dots sit on the centres of the open cards: 155 + 40 = 195 and 250 + 40 = 290. The
        // pair at 122 and 148 lies evenly around the middle, 135.
        art.Circle(195, 135, 14, Color.White).Circle(290, 122, 10, Color.White).Circle(290, 148, 10, Color.White);
        return art.Texture;
    }

    private static Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        // The second card starts at 126 while the first ends at 130, so they overlap by 4 pixels
        // and the later one covers the earlier. The dots below are at the cards' centres, for
        // example 70 + 30 = 100 and 20 + 44 = 64.
        art.Rect(70, 20, 60, 88, Color.FromHex("#9B5DE5")).Rect(126, 28, 60, 88, Color.FromHex("#E5484D"));
        art.Circle(100, 64, 12, Color.White).Circle(156, 72, 12, Color.White);
        return art.Texture;
    }
}
