/*
 * Builds the match-three bundle in memory: a world object with the camera, a UI board with its
 * controller, five snack pictures, the shared game-centre screens and the game's entry. Build sets
 * the controller's grid values, gives it a hidden item template and a sprite list, and then saves
 * the three roots as one scene. Pictures go through GameContent first, so the scene can refer to
 * them by path. The drawing helpers at the end supply the snacks, the cover and the logo.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.MatchThree;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>The match-three prototype bundle: a 6 × 7 board of five cinema snacks on a UI canvas; listed for developers only.</summary>
internal static class MatchThreeContent
{
    /// <summary>
    /// Goes into the bundle folder, the scene file, the asset prefix and the game-centre entry, so
    /// a change here moves all of them.
    /// </summary>
    public const string Name = "MatchThree";
    public const long GameId = 1704;

    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        // The instance is not kept; it is created for what its constructor sets up, ahead of the
        // first SceneObject.
        _ = new Engine();
        var game = new SceneObject("MatchThreeWorld");
        Camera(game, 8f, Color.FromHex("#1B2440"), new Vector3(0, 0, -10));

        var board = new SceneObject("MatchThreeBoard", null, rectTransform: true);
        ((RectTransform)board.Transform).Stretch();
        board.AddComponent<Canvas>().SortingOrder = 15;
        board.AddComponent<CanvasScaler>();
        MatchThreeController controller = board.AddComponent<MatchThreeController>();
        (controller.GridX, controller.GridY, controller.SpacingX, controller.SpacingY, controller.ItemResetDistance) = (6, 7, 160f, 160f, 120f);

        RectTransform container = UiFactory.CreateRect("ItemContainer", board, 0, 0);
        // Six columns 160 apart span 5 × 160 = 800 units, so an origin at -400 puts the first and
        // last column equally far from the centre.
        container.AnchoredPosition = new Vector2(-400, 420);
        controller.ItemContainer = container;

        // An item of 140 in a spacing of 160 leaves a gap of 20 to its neighbour.
        RectTransform template = UiFactory.CreateRect("Item", board, 140, 140);
        template.Object.AddComponent<EventTrigger>();
        Image active = UiFactory.CreatePanel(template.Object, "Image_Active", Color.White, 24);
        // Negative insets make the highlight 8 units larger on all sides: 156 across, still within
        // the 160 spacing. It is created before the picture and starts inactive.
        active.RectTransform.Stretch(-8, -8, -8, -8);
        active.Object.SetActive(false);
        Image picture = UiFactory.CreatePanel(template.Object, "Image_Item", new Color(1, 1, 1, 1), 0);
        picture.RectTransform.Stretch();
        controller.ItemTemplate = template.Object;
        // Hidden once its children are in place: it is the pattern for the board's items and not
        // an item itself.
        template.Object.SetActive(false);

        string[] kinds = ["#E5484D", "#FFD84D", "#46A758", "#3E63DD", "#F4F4F8"];
        for (int k = 0; k < kinds.Length; k++)
        {
            // The list position is the snack's kind and also its file name, "snack0" to "snack4".
            // Reordering the colours changes the pictures under the same names.
            controller.ItemList.Add(c.Picture("snack" + k, Snack(k, Color.FromHex(kinds[k]))));
        }

        var screens = new GameCentreScreens("Match Three", "Drag a snack onto its neighbour to swap them.\nA prototype: no score and no end.", Color.FromHex("#3E63DD"));
        // Two listeners on the start event: the first starts the board, the second shows the bar
        // that GameCentreScreens left hidden.
        screens.OnStart(board, nameof(MatchThreeController), nameof(MatchThreeController.StartGame));
        screens.Manager.onStartGame.AddPersistent(SetActive(screens.GameUI, true));
        // Clears the "0" the bar starts with, since this game keeps no score.
        screens.ScoreText.Value = string.Empty;

        c.Scene(game, board, screens.Root);
        c.GraphicsPicture("games/matchthree/cover.png", Cover(kinds));
        c.GraphicsPicture("games/matchthree/logo.png", Snack(0, Color.FromHex(kinds[0])));
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 23,
            ["name"] = Name,
            ["gameTitle"] = "Match Three",
            ["gameInfoText"] = "A prototype for developers: swap neighbouring snacks. It keeps no score and never ends.",
            ["layoutColor"] = "3E63DD",
            ["coverImageLink"] = "games/matchthree/cover.png",
            ["logoAndTitleImageLink"] = "games/matchthree/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "",

            // It cannot end, so only developers see it.
            ["hidden"] = true,
            ["maxScore"] = 0,
            ["minSeconds"] = 1,
            ["prizeGoal"] = 0,
            ["pointsPerCoin"] = 0,
            ["maxCoins"] = 0,
        });
        return c;
    }

    /// <summary>One snack picture: a coloured shape per kind on a clear ground.</summary>
    private static Texture Snack(int kind, Color color)
    {
        var art = new Art(64, 64, Color.Clear);
        // Three shapes serve five kinds: 0 and 3 are circles, 1 and 4 squares, 2 a double circle.
        // Kinds that share a shape differ by colour alone.
        switch (kind % 3)
        {
            case 0:
                art.Circle(32, 32, 26, color);
                break;
            case 1:
                art.Rect(10, 10, 44, 44, color);
                break;
            default:
                art.Circle(22, 32, 16, color).Circle(42, 32, 16, color);
                break;
        }

        return art.Texture;
    }

    private static Texture Cover(string[] kinds)
    {
        var art = new Art(480, 270, Color.FromHex("#1B2440"));
        for (int i = 0; i < 18; i++)
        {
            // Six columns and three rows. Stepping by 7 through five colours moves on by two each
            // time (0, 2, 4, 1, 3), so neighbours differ; i = 7 lands at x 132, y 135 with colour
            // 49 % 5 = 4.
            art.Circle(60 + ((i % 6) * 72), 55 + ((i / 6) * 80), 28, Color.FromHex(kinds[(i * 7) % kinds.Length]));
        }

        return art.Texture;
    }
}
