/*
 * Assembles a playable whack-a-mole game in code, from materials and scene objects to screens,
 * pictures and menu entry. Build drives everything: it creates the engine, wires one controller on
 * the Rules object to the moles, then makes the screens and hands their texts and combo meter to
 * the same controller. Face shapes the two looks of a mole, while HudText and PlaceBar lay out the
 * strip under the top edge. The scene roots are registered once the wiring is complete, and the
 * entry then refers to the pictures by path.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.WhackAMole;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>The classic whack-a-mole bundle: nine holes, moles with a happy (tap) and a grumpy (leave) face, 60 s rounds.</summary>
internal static class WhackAMoleContent
{
    public const string Name = "WhackAMole";
    public const long GameId = 1701;

    /// <summary>The board's hole centres, three rows of three.</summary>
    public static readonly Vector3[] Holes = Enumerable.Range(0, 9).Select(i => new Vector3(((i % 3) - 1) * 3f, 1.5f - ((i / 3) * 3.2f), 0)).ToArray();

    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        Material grass = c.Material("grass", Color.FromHex("#2F7D4A"));
        Material hole = c.Material("hole", Color.FromHex("#24160E"));
        Material fur = c.Material("fur", Color.FromHex("#A0693C"));
        Material good = c.Material("good", Color.FromHex("#FFD84D"));
        Material bad = c.Material("bad", Color.FromHex("#E5484D"));
        Material eye = c.Material("eye", Color.FromHex("#1B1B24"));

        // The instance is discarded, so the constructor runs only for its effects; it comes before
        // the first scene object is made.
        _ = new Engine();
        var game = new SceneObject("WhackAMoleWorld");
        Camera(game, 8f, Color.FromHex("#1B2440"), new Vector3(0, 0, -10));

        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        WhackAMoleController controller = rules.AddComponent<WhackAMoleController>();
        controller.GameTime = 60;
        controller.ComboLevelReq = 5;
        // Each entry has a lower Speed than the one before. WrongObjects stays at or below
        // MinObjects, and MaxObjects tops out at 4, well under the nine holes, so keep both limits
        // when tuning.
        controller.ComboIncreases =
        [
            new() { Speed = 1.6f, MinObjects = 1, MaxObjects = 2, WrongObjects = 0 },
            new() { Speed = 1.3f, MinObjects = 1, MaxObjects = 3, WrongObjects = 1 },
            new() { Speed = 1.1f, MinObjects = 2, MaxObjects = 3, WrongObjects = 1 },
            new() { Speed = 0.9f, MinObjects = 2, MaxObjects = 4, WrongObjects = 2 },
            new() { Speed = 0.75f, MinObjects = 3, MaxObjects = 4, WrongObjects = 2 },
        ];

        // Depth sets what covers what: the camera looks from z = -10, the board is at 2, the holes
        // at 1 and the moles at 0, so moles appear in front of holes and holes in front of grass.
        SceneObject board = Obj("Board", game, new Vector3(0, -1.6f, 2));
        Shape(Obj("Grass", board, Vector3.Zero), PrimitiveType.Cube, new Vector3(10, 11.4f, 0.1f), grass);
        BoxCollider2D plane = board.AddComponent<BoxCollider2D>();
        // Matches the width and height of the grass, so the area that can be hit is the area that
        // is seen; change both together.
        plane.Size = new Vector2(10, 11.4f);
        board.AddComponent<WhackAMoleHitPlane>();

        for (int i = 0; i < Holes.Length; i++)
        {
            Shape(Obj("Hole" + i, game, Holes[i] + new Vector3(0, -0.5f, 1)), PrimitiveType.Sphere, new Vector3(2.2f, 0.8f, 0.1f), hole);
            SceneObject mole = Obj("Mole" + i, game, Holes[i] + new Vector3(0, -0.6f, 0));
            // Holes are 3 apart across and 3.2 down, so circles of radius 1 do not touch. Even
            // with one mole raised by 0.9 towards the row above, the centres stay 2.3 apart, more
            // than two radii.
            mole.AddComponent<CircleCollider2D>().Radius = 1f;
            WhackAMoleHitObject target = mole.AddComponent<WhackAMoleHitObject>();
            target.JumpDistance = new Vector3(0, 0.9f, 0);
            // Both faces sit at the same spot on the mole and differ only in muzzle colour, so
            // only one of them can usefully be visible at a time.
            target.CorrectObject = Face(mole, "Happy", fur, good, eye);
            target.WrongObject = Face(mole, "Grumpy", fur, bad, eye);
            controller.HitObjects.Add(mole);
        }

        var screens = new GameCentreScreens("Whack a Mole", "Tap the happy moles.\nLeave the grumpy ones alone.\nHits in a row raise your level!", Color.FromHex("#2F7D4A"));
        // The start method is bound by object, component name and method name; nameof keeps those
        // strings in step when the controller is renamed.
        screens.OnStart(rules, nameof(WhackAMoleController), nameof(WhackAMoleController.StartGame));
        screens.Manager.onStartGame.AddPersistent(SetActive(screens.GameUI, true));
        screens.Manager.onEndGame.AddPersistent(SetActive(screens.GameUI, false));
        controller.ScoreText = screens.ScoreText;
        // Timer and Level share one rectangle at -170 and stay apart only through left and right
        // alignment. The "60" repeats GameTime by hand.
        controller.TimerText = HudText(screens.GameUI, "Timer", "60", -170, TextAnchor.MiddleLeft);
        controller.Level = HudText(screens.GameUI, "Level", "1", -170, TextAnchor.MiddleRight);
        Image meterBack = UiFactory.CreatePanel(screens.GameUI, "ComboMeterBack", new Color(1, 1, 1, 0.18f), 0);
        PlaceBar(meterBack.RectTransform, -250);
        meterBack.RaycastTarget = false;
        // Created after its backing and placed on the same rectangle, so the yellow fill draws
        // over the pale bar.
        Image meter = UiFactory.CreatePanel(screens.GameUI, "ComboMeter", Color.FromHex("#FFD84D"), 0);
        PlaceBar(meter.RectTransform, -250);
        // FillAmount applies to a Filled image, so the type is set along with the direction, and
        // zero starts the meter empty.
        meter.Type = ImageType.Filled;
        meter.FillMethod = FillMethod.Horizontal;
        meter.FillAmount = 0f;
        meter.RaycastTarget = false;
        controller.ComboMeterImage = meter;

        c.Scene(game, screens.Root);
        c.GraphicsPicture("games/whackamole/cover.png", Cover());
        c.GraphicsPicture("games/whackamole/logo.png", Logo());
        // The image links have to equal the paths given to GraphicsPicture above, and layoutColor
        // is the grass colour written without its hash sign.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 20,
            ["name"] = Name,
            ["gameTitle"] = "Whack a Mole",
            ["gameInfoText"] = "Tap the happy moles before they hide, leave the grumpy ones alone. Hits in a row raise your level and your points per hit!",
            ["layoutColor"] = "2F7D4A",
            ["coverImageLink"] = "games/whackamole/cover.png",
            ["logoAndTitleImageLink"] = "games/whackamole/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A small popcorn at your cinema",
            ["hidden"] = false,
            ["maxScore"] = 10000,
            ["minSeconds"] = 1,
            ["prizeGoal"] = 60,
            ["pointsPerCoin"] = 3,
            ["maxCoins"] = 30,
        });
        return c;
    }

    /// <summary>A mole's face: its fur, a coloured muzzle and two eyes, hidden until it rises.</summary>
    private static SceneObject Face(SceneObject mole, string name, Material fur, Material muzzle, Material eye)
    {
        SceneObject face = Obj(name, mole, Vector3.Zero);
        Shape(Obj("Fur", face, Vector3.Zero), PrimitiveType.Sphere, new Vector3(1.8f, 1.9f, 0.2f), fur);
        // The fur is 0.2 deep and so reaches z = -0.1; moving muzzle and eyes to -0.2, towards the
        // camera, keeps them from being buried in it.
        Shape(Obj("Muzzle", face, new Vector3(0, -0.35f, -0.2f)), PrimitiveType.Sphere, new Vector3(1f, 0.7f, 0.1f), muzzle);
        Shape(Obj("EyeL", face, new Vector3(-0.35f, 0.3f, -0.2f)), PrimitiveType.Sphere, new Vector3(0.25f), eye);
        Shape(Obj("EyeR", face, new Vector3(0.35f, 0.3f, -0.2f)), PrimitiveType.Sphere, new Vector3(0.25f), eye);
        return face;
    }

    private static Text HudText(SceneObject bar, string name, string value, float y, TextAnchor anchor)
    {
        Text t = UiFactory.CreateText(bar, name, value, 60, Color.White, anchor);
        t.FontStyle = FontStyle.Bold;
        t.RaycastTarget = false;
        RectTransform r = t.RectTransform;
        // Anchoring to both top corners makes the width follow the parent: a size of -80 leaves 40
        // free on each side. With y = -170 and height 90 the text covers 125 to 215 below the top
        // edge.
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(-80, 90);
        r.AnchoredPosition = new Vector2(0, y);
        return t;
    }

    private static void PlaceBar(RectTransform r, float y)
    {
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 0.5f);
        // At y = -250 the 30-high bar covers 235 to 265 below the top edge, which leaves 20 free
        // under the HUD texts.
        r.SizeDelta = new Vector2(-80, 30);
        r.AnchoredPosition = new Vector2(0, y);
    }

    private static Marquee.Platform.Assets.Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#2F7D4A"));
        foreach (int x in new[] { 110, 240, 370 })
        {
            art.Circle(x, 190, 45, Color.FromHex("#24160E"));
        }

        // Painted after the holes so that the mole covers the middle one. Here y grows downwards:
        // the eyes at 135 are above the muzzle at 168.
        art.Circle(240, 150, 48, Color.FromHex("#A0693C")).Circle(240, 168, 22, Color.FromHex("#FFD84D"));
        art.Circle(222, 135, 7, Color.FromHex("#1B1B24")).Circle(258, 135, 7, Color.FromHex("#1B1B24"));
        return art.Texture;
    }

    private static Marquee.Platform.Assets.Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        art.Circle(128, 90, 50, Color.FromHex("#24160E")).Circle(128, 64, 40, Color.FromHex("#A0693C")).Circle(128, 80, 18, Color.FromHex("#FFD84D"));
        return art.Texture;
    }
}
