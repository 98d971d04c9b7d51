/*
 * Builds the balloon game's content: materials, the world with its rules, balloon and section
 * templates, the screens, two pictures and the game centre entry. Build works from the outside in,
 * so that references can be set as soon as both ends exist, and hands the finished trees over near
 * the end. The local functions Section, Block, Star and Wind assemble the obstacle templates from
 * which the controller gets its sections. Positions inside a section are measured from its lower
 * end, up to SectionLength.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.BalloonPush;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>The balloon push bundle: a balloon on 3D physics pushed left and right between scrolling obstacles.</summary>
internal static class BalloonPushContent
{
    public const string Name = "BalloonPush";
    public const long GameId = 1603;
    /// <summary>
    /// Places both the trigger marker and the EndOfSection point, so obstacles should stay between
    /// 0 and this height.
    /// </summary>
    public const float SectionLength = 12f;

    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        Material balloonMat = c.Material("balloon", Color.FromHex("#FF4D5E"));
        Material shine = c.Material("shine", Color.FromHex("#FFC2C8"));
        Material stringMat = c.Material("string", Color.FromHex("#E8E8F0"));
        Material blockMat = c.Material("block", Color.FromHex("#2D3557"));
        Material edgeMat = c.Material("edge", Color.FromHex("#232A45"));
        Material starMat = c.Material("star", Color.FromHex("#FFD644"));
        Material windMat = c.Material("wind", new Color(0.75f, 0.9f, 1f, 0.25f), "Unlit/Transparent");

        // Created for its effect on the static engine state, and before the first scene object is
        // made.
        _ = new Engine();
        var game = new SceneObject("BalloonPushWorld");
        Camera(game, 8f, Color.FromHex("#8EC9F5"), new Vector3(0, 0, -10));
        // Nothing falls here; the balloon moves through pushes and wind.
        game.AddComponent<PhysicsSettings>().Gravity = Vector3.Zero;

        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        BallonPushController controller = rules.AddComponent<BallonPushController>();
        controller.SectionCap = 3;
        // Negative speeds scroll the sections down towards the balloon. The ramp is linear, so
        // after 30 of the 60 seconds the speed is -4.25.
        controller.SectionDefaultVelocity = -2.5f;
        controller.SectionCapVelocity = -6f;
        controller.SectionCapVelocityTime = 60f;
        controller.SecondForEachPoint = 1f;
        controller.DeathDelay = 1.5f;

        SceneObject balloon = Obj("Balloon", game, new Vector3(0, -4.5f, 0), "Player");
        Rigidbody body = balloon.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 1.2f;
        // Leaves sideways movement as the only freedom, so the balloon keeps its height and the
        // sections come to it.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        balloon.AddComponent<SphereCollider>().Radius = 0.5f;
        BallonPushPlayer player = balloon.AddComponent<BallonPushPlayer>();
        player.PushForce = 150f;
        player.PushCap = 5f;
        player.PointsOnPickUp = 5;
        Shape(Obj("Look", balloon, Vector3.Zero), PrimitiveType.Sphere, new Vector3(1f, 1.15f, 1f), balloonMat);
        Shape(Obj("Shine", balloon, new Vector3(-0.2f, 0.25f, -0.45f)), PrimitiveType.Sphere, new Vector3(0.2f, 0.28f, 0.1f), shine);
        Shape(Obj("Knot", balloon, new Vector3(0, -0.62f, 0)), PrimitiveType.Cube, new Vector3(0.16f, 0.12f, 0.1f), balloonMat);
        Shape(Obj("String", balloon, new Vector3(0, -1.3f, 0)), PrimitiveType.Cube, new Vector3(0.04f, 1.3f, 0.04f), stringMat);
        controller.Player = player;

        // The edges are 0.6 wide, so their inner faces are at -4.6 and 4.6, where the outer blocks
        // begin. They carry the same tag as the blocks, and the balloon, with radius 0.5, touches
        // one at 4.1 from the middle.
        foreach (float x in new[] { -4.9f, 4.9f })
        {
            SceneObject edge = Obj(x < 0 ? "LeftEdge" : "RightEdge", game, new Vector3(x, 0, 0), "Projectile");
            BoxCollider box = edge.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 30f, 2f);
            box.IsTrigger = true;
            Shape(Obj("Look", edge, Vector3.Zero), PrimitiveType.Cube, new Vector3(0.6f, 30f, 0.2f), edgeMat);
        }

        // Lies well below the balloon. A section's marker reaches it when the section's upper end
        // has scrolled down that far.
        SceneObject ground = Obj("Ground", game, new Vector3(0, -9.5f, 0), "Ground");
        BoxCollider groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(30f, 1f, 2f);
        groundBox.IsTrigger = true;
        controller.SpawnPoint = Obj("Sections", game, new Vector3(0, -3f, 0));

        SceneObject templates = Obj("Templates", game, Vector3.Zero);
        // Makes an empty section under the templates. The body is kinematic, so forces do not move
        // it, and the marker and end point share one height.
        SceneObject Section(string name)
        {
            SceneObject s = Obj(name, templates, Vector3.Zero);
            Rigidbody rb = s.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            BoxCollider marker = s.AddComponent<BoxCollider>();
            marker.IsTrigger = true;
            marker.Center = new Vector3(0, SectionLength, 0);
            marker.Size = new Vector3(1f, 0.2f, 1f);
            BallonPushSection section = s.AddComponent<BallonPushSection>();
            section.EndOfSection = Obj("EndOfSection", s, new Vector3(0, SectionLength, 0)).Transform;
            return s;
        }

        // Takes the left and right ends instead of centre and width: from -4.6 to 0.6 gives centre
        // -2 and width 5.2. The collider is deeper than the visible block, so a hit does not hang
        // on exact depth.
        void Block(SceneObject section, float fromX, float toX, float y, float height = 0.8f)
        {
            SceneObject b = Obj("Block", section, new Vector3((fromX + toX) / 2f, y, 0), "Projectile");
            BoxCollider box = b.AddComponent<BoxCollider>();
            box.Size = new Vector3(toX - fromX, height, 2f);
            box.IsTrigger = true;
            Shape(Obj("Look", b, Vector3.Zero), PrimitiveType.Cube, new Vector3(toX - fromX, height, 0.4f), blockMat);
        }

        // The contact filter names the balloon's tag, so a star switches itself off when the
        // balloon touches it and not when it meets a block or the ground.
        void Star(SceneObject section, float x, float y)
        {
            SceneObject p = Obj("Star", section, new Vector3(x, y, 0), "Point");
            SphereCollider sc = p.AddComponent<SphereCollider>();
            sc.Radius = 0.4f;
            sc.IsTrigger = true;
            CheckIfColliding taken = p.AddComponent<CheckIfColliding>();
            taken.FilterTags = ["Player"];
            taken.CheckCollision = false;
            taken.OnContactChanged.AddPersistent(SceneBits.SetActive(p, false));
            Shape(Obj("Look", p, Vector3.Zero), PrimitiveType.Sphere, new Vector3(0.6f), starMat);
        }

        // Covers a height range across nearly the whole field. A positive force blows to the
        // right, a negative one to the left. The visible part sits further back, behind the
        // balloon and the blocks.
        void Wind(SceneObject section, float fromY, float toY, float force)
        {
            SceneObject w = Obj("Wind", section, new Vector3(0, (fromY + toY) / 2f, 0.5f));
            BoxCollider box = w.AddComponent<BoxCollider>();
            box.Size = new Vector3(9f, toY - fromY, 2f);
            box.IsTrigger = true;
            BallonPushWind wind = w.AddComponent<BallonPushWind>();
            wind.WindDirection = new Vector2(force, 0);
            wind.WindPushDelay = 0.25f;
            Shape(Obj("Look", w, new Vector3(0, 0, 0.5f)), PrimitiveType.Cube, new Vector3(9f, toY - fromY, 0.1f), windMat);
        }

        // The gap from -1.3 to 1.3 is 2.6 wide for a balloon 1 wide.
        SceneObject gate = Section("Gate");
        Block(gate, -4.6f, -1.3f, 5f);
        Block(gate, 1.3f, 4.6f, 5f);
        Star(gate, 0, 9f);
        // The lower block leaves the right side open and the upper one the left, so the balloon
        // must cross in 6 units of height, one second at top speed. The stars mark the openings.
        SceneObject slalom = Section("Slalom");
        Block(slalom, -4.6f, 0.6f, 3f);
        Block(slalom, -0.6f, 4.6f, 9f);
        Star(slalom, 2.8f, 3f);
        Star(slalom, -2.8f, 9f);
        // The wind blows towards the block on the right, while the star lies on the left, against
        // it.
        SceneObject breeze = Section("Breeze");
        Wind(breeze, 1f, 11f, 60f);
        Block(breeze, 1.8f, 4.6f, 8f);
        Star(breeze, -3f, 6f);
        // The wind stops at 4.5, before the gap at 7. That gap runs from -1.7 to 0.3, leaving the
        // balloon 0.5 on either side when centred on the star.
        SceneObject squeeze = Section("Squeeze");
        Wind(squeeze, 0.5f, 4.5f, -60f);
        Block(squeeze, -4.6f, -1.7f, 7f);
        Block(squeeze, 0.3f, 4.6f, 7f);
        Star(squeeze, -0.7f, 7f);
        controller.Sections =
        [
            new BallonPushController.Section { SectionObject = gate, ActivateAfterXSections = 0 },
            new BallonPushController.Section { SectionObject = slalom, ActivateAfterXSections = 0 },
            new BallonPushController.Section { SectionObject = breeze, ActivateAfterXSections = 2 },
            new BallonPushController.Section { SectionObject = squeeze, ActivateAfterXSections = 4 },
        ];
        // Hidden through the parent, so the sections themselves stay switched on and a copy placed
        // elsewhere is active at once.
        templates.SetActive(false);

        var screens = new GameCentreScreens("Balloon Push", "Push the balloon left and right.\nDodge the blocks, grab the stars.\nMind the wind!", Color.FromHex("#FF4D5E"));
        controller.GameUI = screens.GameUI;
        controller.PointsText = screens.ScoreText;
        player.LeftButton = PushButton(screens, "LeftButton", "<", 0f);
        player.RightButton = PushButton(screens, "RightButton", ">", 1f);
        // The start button is bound by type and method name; nameof keeps the text in step when
        // either is renamed.
        screens.OnStart(rules, nameof(BallonPushController), nameof(BallonPushController.StartGame));

        // Both trees go in after the references between the rules, the player and the screens are
        // set.
        c.Scene(game, screens.Root);
        c.GraphicsPicture("games/balloonpush/cover.png", Cover());
        c.GraphicsPicture("games/balloonpush/logo.png", Logo());
        // The two image links must match the picture paths above, and the name must match the one
        // given to the content.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 12,
            ["name"] = Name,
            ["gameTitle"] = "Balloon Push",
            ["gameInfoText"] = "Push the balloon left and right to dodge the blocks. Stars give extra points, and the wind pushes back!",
            ["layoutColor"] = "FF4D5E",
            ["coverImageLink"] = "games/balloonpush/cover.png",
            ["logoAndTitleImageLink"] = "games/balloonpush/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A drink at your cinema",
            ["hidden"] = false,
            ["maxScore"] = 100000,
            ["minSeconds"] = 1,
            ["prizeGoal"] = 100,
            ["pointsPerCoin"] = 5,
            ["maxCoins"] = 30,
        });
        return c;
    }

    /// <summary>
    /// An anchorX of 0 gives the left corner and 1 the right. It serves as anchor and pivot, so the
    /// button grows inwards from its side.
    /// </summary>
    private static Button PushButton(GameCentreScreens screens, string name, string label, float anchorX)
    {
        // The bar is at the top; the push buttons sit at the screen's bottom corners.
        Button b = UiFactory.CreateButton(screens.GameUI, name, label, null, new Color(1, 1, 1, 0.35f));
        RectTransform r = b.RectTransform();
        r.AnchorMin = r.AnchorMax = new Vector2(anchorX, 0);
        r.Pivot = new Vector2(anchorX, 0);
        r.SizeDelta = new Vector2(300, 300);
        // The offset is counted from the lower edge of the bar, so the large negative value moves
        // the button down the screen. The 40 is the margin to the side, with its sign turned for
        // the right button.
        r.AnchoredPosition = new Vector2(anchorX == 0f ? 40 : -40, -1730);
        if (b.Label is Text t)
        {
            t.FontSize = 120;
        }

        return b;
    }

    /// <summary>
    /// Rows count from the top. The balloon ends at 160 + 42 = 202, where its string begins, and
    /// the highlight is drawn after the balloon so that it stays visible.
    /// </summary>
    private static Marquee.Platform.Assets.Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#8EC9F5"));
        art.Rect(0, 60, 170, 26, Color.FromHex("#2D3557")).Rect(310, 60, 170, 26, Color.FromHex("#2D3557"));
        art.Circle(380, 190, 12, Color.FromHex("#FFD644"));
        art.Circle(240, 160, 42, Color.FromHex("#FF4D5E")).Circle(226, 142, 9, Color.FromHex("#FFC2C8"));
        art.Rect(239, 202, 2, 60, Color.FromHex("#E8E8F0"));
        return art.Texture;
    }

    private static Marquee.Platform.Assets.Texture Logo()
    {
        // The background is clear, so the soft rims keep partial opacity and the logo can lie on
        // other colours.
        var art = new Art(256, 128, Color.Clear);
        art.Circle(128, 52, 38, Color.FromHex("#FF4D5E")).Circle(115, 36, 8, Color.FromHex("#FFC2C8"));
        art.Rect(127, 90, 2, 34, Color.FromHex("#E8E8F0"));
        return art.Texture;
    }
}
