/*
 * Builds the test content for a one-tap flying game: a kernel with a 2D body, a ceiling and a
 * floor, and a template for the walls that come at it. Build first creates the materials, then the
 * scene, and hands the controller what it works with: the player, the wall template, the spawn
 * point, the container and the score UI. Tags carry the rules between the objects: "Player" for
 * the kernel, "Enemy" for what it must not touch and "Point" for the gap. Cover and Logo draw the
 * two pictures in the same colours.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.PopcornFlipper;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>The popcorn flipper bundle: a kernel that flaps up through popcorn-box walls on 2D physics.</summary>
internal static class PopcornFlipperContent
{
    public const string Name = "PopcornFlipper";
    public const long GameId = 1602;

    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        Material kernel = c.Material("kernel", Color.FromHex("#FFE9A8"));
        Material kernelDark = c.Material("kernel-dark", Color.FromHex("#E0A84A"));
        Material stripeRed = c.Material("stripe-red", Color.FromHex("#E5484D"));
        Material stripeWhite = c.Material("stripe-white", Color.FromHex("#F4F4F8"));
        Material floor = c.Material("floor", Color.FromHex("#3A2418"));

        _ = new Engine();
        var game = new SceneObject("PopcornFlipperWorld");
        Camera(game, 8f, Color.FromHex("#1B2440"), new Vector3(0, 0, -10));
        // Together with the kernel's gravity scale of 1.6 this gives a fall of about 15.7 units
        // per second squared. Changing either value changes how the game feels.
        game.AddComponent<PhysicsSettings>().Gravity2D = new Vector2(0, -9.81f);

        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        PopcornFlipperController controller = rules.AddComponent<PopcornFlipperController>();
        // Negative because the walls start on the right, at x 6.5, and have to travel left to
        // reach the kernel at x -2.
        controller.WallSpeed = -0.05f;
        controller.WaitTime = 2.6f;
        controller.DiffucultyPercentage = 5f;

        SceneObject player = Obj("Kernel", game, new Vector3(-2, 1, 0), "Player");
        Rigidbody2D body = player.AddComponent<Rigidbody2D>();
        body.GravityScale = 1.6f;
        // Holds the kernel in place, gravity included, for as long as the constraint stands.
        // Nothing in this method lifts it.
        body.Constraints = RigidbodyConstraints2D.FreezeAll;
        // A little smaller than the look: 0.7 across against a puff drawn at 0.8, so brushing
        // something with the outer edge does not count as a touch.
        player.AddComponent<CircleCollider2D>().Radius = 0.35f;
        PopcornFlipperPlayer piece = player.AddComponent<PopcornFlipperPlayer>();
        piece.flapForce = 7f;
        Shape(Obj("Puff", player, Vector3.Zero), PrimitiveType.Sphere, new Vector3(0.8f), kernel);
        Shape(Obj("PuffTop", player, new Vector3(0.15f, 0.2f, -0.1f)), PrimitiveType.Sphere, new Vector3(0.45f), kernel);
        Shape(Obj("Hull", player, new Vector3(-0.25f, -0.2f, -0.2f)), PrimitiveType.Sphere, new Vector3(0.3f), kernelDark);
        controller.Player = player;

        // The field's top and bottom end the game too.
        foreach ((string name, float y) in new[] { ("Ceiling", 8.4f), ("Floor", -7.6f) })
        {
            SceneObject bound = Obj(name, game, new Vector3(0, y, 0), "Enemy");
            // At 0.8 high the ceiling covers y 8.0 to 8.8 and the floor -8.0 to -7.2.
            bound.AddComponent<BoxCollider2D>().Size = new Vector2(40, 0.8f);
            if (y < 0)
            {
                // The floor alone gets a look. Its centre lies at -7.8 and it is 1.2 high, so its
                // top edge is at -7.2, level with the collider's.
                Shape(Obj("Look", bound, new Vector3(0, -0.2f, 1)), PrimitiveType.Cube, new Vector3(12, 1.2f, 0.1f), floor);
            }
        }

        SceneObject walls = Obj("Walls", game, Vector3.Zero);
        controller.WallContainer = walls;
        controller.WallSpawnPoint = Obj("WallSpawnPoint", game, new Vector3(6.5f, 0, 0));

        // A wall: two striped popcorn boxes with a 4.2 unit gap and the point object in it.
        SceneObject templates = Obj("Templates", game, Vector3.Zero);
        SceneObject wall = Obj("Wall", templates, Vector3.Zero);
        wall.AddComponent<PopcornFlipperWall>();
        // Kinematic, so gravity and collisions do not move the wall.
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        // Each box is 12 high and its centre lies 6 beyond the gap's edge at 2.1 or -2.1. The top
        // box thus covers 2.1 to 14.1 and the bottom one the mirror of that. To change the gap,
        // change both 2.1 values and the height of the "Point" collider.
        foreach ((string name, float y) in new[] { ("Top", 2.1f + 6f), ("Bottom", -2.1f - 6f) })
        {
            SceneObject box = Obj(name, wall, new Vector3(0, y, 0), "Enemy");
            box.AddComponent<BoxCollider2D>().Size = new Vector2(1.4f, 12f);
            for (int s = 0; s < 4; s++)
            {
                // Centres at -0.525, -0.175, 0.175 and 0.525 with a width of 0.35 fill -0.7 to
                // 0.7, just the collider's 1.4.
                Shape(Obj("Stripe" + s, box, new Vector3(-0.525f + (0.35f * s), 0, 0)), PrimitiveType.Cube, new Vector3(0.35f, 12f, 0.3f), s % 2 == 0 ? stripeRed : stripeWhite);
            }

            // Picks the box end that faces the gap: 8.1 - 6 = 2.1 for the top box, -8.1 + 6 = -2.1
            // for the bottom one. The rim has no collider; half its height reaches into the gap,
            // so the opening looks 3.8 high while 4.2 is free.
            float rim = y > 0 ? -6f : 6f;
            Shape(Obj("Rim", box, new Vector3(0, rim, -0.1f)), PrimitiveType.Cube, new Vector3(1.7f, 0.4f, 0.3f), stripeWhite);
        }

        // Set right of the wall's centre, so the kernel is well between the boxes before it
        // touches the strip. At x -2 with radius 0.35 it gets there when the wall's centre is at
        // -1.8, by which time the boxes' front edge has reached -2.5.
        SceneObject gap = Obj("Gap", wall, new Vector3(0.3f, 0, 0), "Point");
        BoxCollider2D gapCollider = gap.AddComponent<BoxCollider2D>();
        gapCollider.Size = new Vector2(0.3f, 4.2f);
        // A trigger reports the kernel without stopping it; a solid collider would block the gap.
        gapCollider.IsTrigger = true;
        controller.WallTemplate = wall;
        // Switches off the parent, not the wall, so the template stays out of play while its own
        // active flag remains on.
        templates.SetActive(false);

        var screens = new GameCentreScreens("Popcorn Flipper", "Tap to flip the kernel up.\nFly through the gaps.\nDon't touch the boxes!", Color.FromHex("#E5484D"));
        controller.GameUI = screens.GameUI;
        controller.ScoreText = screens.ScoreText;

        c.Scene(game, screens.Root);
        c.GraphicsPicture("games/popcornflipper/cover.png", Cover());
        c.GraphicsPicture("games/popcornflipper/logo.png", Logo());
        // At 2 points per coin the prize goal of 30 gaps is worth 15 coins, and the cap of 30
        // coins is reached at 60 points.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 11,
            ["name"] = Name,
            ["gameTitle"] = "Popcorn Flipper",
            ["gameInfoText"] = "Tap to flip the popcorn kernel up through the gaps between the popcorn boxes. One point per gap!",
            ["layoutColor"] = "E5484D",
            ["coverImageLink"] = "games/popcornflipper/cover.png",
            ["logoAndTitleImageLink"] = "games/popcornflipper/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A medium popcorn at your cinema",
            ["hidden"] = false,
            ["maxScore"] = 10000,
            ["minSeconds"] = 1,
            ["prizeGoal"] = 30,
            ["pointsPerCoin"] = 2,
            ["maxCoins"] = 30,
        });
        return c;
    }

    private static Marquee.Platform.Assets.Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#1B2440"));
        foreach (int x in new[] { 250, 400 })
        {
            for (int s = 0; s < 4; s++)
            {
                Color col = s % 2 == 0 ? Color.FromHex("#E5484D") : Color.FromHex("#F4F4F8");
                // Each wall is 48 pixels wide and leaves y 90 to 180 open; the kernel below is
                // drawn at 135, the middle of that gap.
                art.Rect(x + (s * 12), 0, 12, 90, col).Rect(x + (s * 12), 180, 12, 90, col);
            }
        }

        art.Circle(140, 135, 30, Color.FromHex("#FFE9A8")).Circle(158, 118, 18, Color.FromHex("#FFE9A8")).Circle(125, 152, 10, Color.FromHex("#E0A84A"));
        return art.Texture;
    }

    private static Marquee.Platform.Assets.Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        for (int s = 0; s < 6; s++)
        {
            art.Rect(88 + (s * 14), 60, 14, 60, s % 2 == 0 ? Color.FromHex("#E5484D") : Color.FromHex("#F4F4F8"));
        }

        // Drawn after the stripes, so the popcorn overlaps the box's top edge at y 60; the circles
        // reach down to 68, 64 and 68.
        art.Circle(108, 48, 20, Color.FromHex("#FFE9A8")).Circle(140, 40, 24, Color.FromHex("#FFE9A8")).Circle(165, 52, 16, Color.FromHex("#FFE9A8"));
        return art.Texture;
    }
}
