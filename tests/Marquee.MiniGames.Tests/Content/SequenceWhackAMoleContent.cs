/*
 * Builds a complete whack-a-mole bundle in code and returns it as a GameContent. Build registers
 * materials, sounds and sequences first, then makes the world with its spawner, holes and target
 * templates, then the UI on top, and finally registers the scene, the pictures and the game centre
 * entry. Some links are object references, others are strings: template names, the child name Body
 * and the animator's trigger names have to match at both ends. Target lays out the common
 * skeleton, Mole, Bomb and Clock dress its Body, and TargetMotion animates that same Body.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.Kit;
using Marquee.MiniGames.SequenceWhackAMole;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>
/// The sequence whack-a-mole bundle ("Mole Rush"): a 3 x 3 board where waves of moles rise, tapped for
/// points times the combo; grumpy bombs to leave alone, blue plus moles that strike their row and column,
/// and a flying clock that slows time. The health bar empties on misses and bombs and ends the game.
/// </summary>
internal static class SequenceWhackAMoleContent
{
    /// <summary>
    /// Used both as the content's name and as the name in the game centre entry, so the two stay
    /// equal.
    /// </summary>
    public const string Name = "SequenceWhackAMole";
    public const long GameId = 1702;

    /// <summary>The layer of the targets' hit boxes, the only one taps are cast against.</summary>
    public const int HitableLayer = 8;

    /// <summary>Hole centres by column x (left to right) and row y (bottom to top).</summary>
    public static Vector3 HoleAt(int x, int y) => new((x - 1) * 3f, -4.6f + (y * 3.1f), 0);

    /// <summary>
    /// The order matters in places: templates need the materials, the spawner's sequences need
    /// their assets, and the health and combo widgets need the GameUI that the screens create.
    /// </summary>
    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        Material grass = c.Material("grass", Color.FromHex("#1F5E5B"));
        Material hole = c.Material("hole", Color.FromHex("#0E1A24"));
        Material fur = c.Material("fur", Color.FromHex("#9C6B3F"));
        Material muzzle = c.Material("muzzle", Color.FromHex("#FFD84D"));
        Material bomb = c.Material("bomb", Color.FromHex("#30313D"));
        Material fuse = c.Material("fuse", Color.FromHex("#FF5A4E"));
        Material plusFur = c.Material("plus", Color.FromHex("#3D7BFF"));
        Material clock = c.Material("clock", Color.FromHex("#5FE3F0"));
        Material white = c.Material("white", Color.FromHex("#F4F4F8"));
        Material eye = c.Material("eye", Color.FromHex("#15151C"));
        // The transparent shader goes with the alpha of 0.85 here and 0.6 below, so that the flash
        // and the blast ring let the board show through.
        Material flash = c.Material("flash", new Color(1f, 1f, 1f, 0.85f), "Unlit/Transparent");
        Material blast = c.Material("blast", new Color(0.45f, 0.65f, 1f, 0.6f), "Unlit/Transparent");

        // The pitch range of 0.95 to 1.05 lets quick hits in a row differ slightly; the other
        // sounds set no range.
        Sound goodSound = c.Asset(new Sound("good") { Audio = c.Tone("good", 0.08f, 620, 880), MinPitch = 0.95f, MaxPitch = 1.05f, Volume = 0.5f }, "goodsound");
        Sound badSound = c.Asset(new Sound("bad") { Audio = c.Tone("bad", 0.25f, 180, 110), Volume = 0.6f }, "badsound");
        Sound plusSound = c.Asset(new Sound("plus") { Audio = c.Tone("plus", 0.3f, 500, 1400), Volume = 0.5f }, "plussound");
        Sound slowSound = c.Asset(new Sound("slow") { Audio = c.Tone("slow", 0.5f, 900, 300), Volume = 0.5f }, "slowsound");
        Sound overSound = c.Asset(new Sound("over") { Audio = c.Tone("over", 0.6f, 440, 150), Volume = 0.5f }, "oversound");
        // The template strings here and in the sequences below must equal the names passed to
        // Target further down. A renamed target needs the same change in each sequence.
        var linear = c.Asset(new WhackAMole_LinearSequence { goodTemplate = "GoodTarget", badTemplate = "BadTarget", plusTemplate = "PlusTarget" }, "linear");
        var duo = c.Asset(new WhackAMole_DuoSequence { goodTemplate = "GoodTarget", badTemplate = "BadTarget", plusTemplate = "PlusTarget" }, "duo");
        var mix = c.Asset(new WhackAMole_MixSequence { goodTemplate = "GoodTarget", badTemplate = "BadTarget", plusTemplate = "PlusTarget" }, "mix");
        // The one sequence that also names the clock template. Its spawn box for the clock, x from
        // -5.5 to 5.5 and y from -5 to -1, has the same numbers as the bonus spawner's box below.
        var burstSequence = c.Asset(
            new WhackAMole_BurstSequence
            {
                goodTemplate = "GoodTarget",
                badTemplate = "BadTarget",
                plusTemplate = "PlusTarget",
                slowTemplate = "SlowTarget",
                minObjectsToSpawn = 6,
                maxObjectsToSpawn = 9,
                slowMinSpawn = new Vector3(-5.5f, -5f, -0.5f),
                slowMaxSpawn = new Vector3(5.5f, -1f, -0.5f),
            },
            "burst");
        // Minimum and maximum are both 4, which fixes the number of targets in the tutorial, while
        // the other sequences keep a range or their defaults.
        var tutorial = c.Asset(new WhackAMole_LinearSequence { goodTemplate = "GoodTarget", badTemplate = "BadTarget", plusTemplate = "PlusTarget", minObjectsToSpawn = 4, maxObjectsToSpawn = 4, individualDespawnDelay = 2f, delayBetweenSpawns = 0.8f }, "tutorial");

        _ = new Engine();
        var game = new SceneObject("SequenceWhackAMoleWorld");
        // The positive size makes the helper choose an orthographic camera, so depth only decides
        // what covers what and does not change sizes. The camera sits at z -10, so a smaller z is
        // nearer to the viewer throughout this scene.
        Camera camera = Camera(game, 8f, Color.FromHex("#171A33"), new Vector3(0, 0, -10));
        // The shake sits on the camera's own object, and the spawner gets a reference to it below.
        ScreenShake shake = camera.Object.AddComponent<ScreenShake>();
        // Only the flying clock is given a Rigidbody here, so this gravity shapes its arc and
        // leaves the moles in their holes.
        game.AddComponent<PhysicsSettings>().Gravity = new Vector3(0, -6f, 0);

        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        WhackAMole_Spawner spawner = rules.AddComponent<WhackAMole_Spawner>();
        spawner.screenShake = shake;
        spawner.spawnInGrid = true;
        spawner.tutorialSequence = tutorial;
        spawner.sequences = [linear, duo, mix];
        spawner.specialSequences = [burstSequence];
        // Rows rise by correctHits, and the one at 0 covers a combo that has not begun. Each step
        // adds one to the multiplier and takes 0.1 off the time scale: the row for 12 hits has
        // multiplier 3 and time scale 0.8.
        spawner.comboMultiplier =
        [
            new() { correctHits = 0, multiplier = 1, timeScale = 1f },
            new() { correctHits = 5, multiplier = 2, timeScale = 0.9f },
            new() { correctHits = 12, multiplier = 3, timeScale = 0.8f },
            new() { correctHits = 20, multiplier = 4, timeScale = 0.7f },
        ];
        SoundManager sounds = rules.AddComponent<SoundManager>();
        sounds.soundPool = rules.AddComponent<SoundPool>();
        // Each spawner event gets a listener that calls PlaySound on the rules object with its own
        // sound as the argument. The component is looked up by type name, so the SoundManager has
        // to be on that object.
        foreach ((EventList list, Sound sound) in new[] { (spawner.onGoodHit, goodSound), (spawner.onBadHit, badSound), (spawner.onPlusHit, plusSound), (spawner.onSlowHit, slowSound), (spawner.onGameOver, overSound) })
        {
            list.AddPersistent(CallWith(rules, nameof(SoundManager), nameof(SoundManager.PlaySound), sound));
        }

        WhackAMole_Clicker clicker = rules.AddComponent<WhackAMole_Clicker>();
        clicker.mainCam = camera;
        // A mask has one bit per layer, so layer 8 becomes 1 << 8 = 256. Target puts its hit boxes
        // on the same layer; changing only one of the two would leave taps with nothing to hit.
        clicker.hitableLayer = new LayerMask(1 << HitableLayer);
        clicker.spawner = spawner;

        // The height of -1.5 is that of the middle row of holes, and z 3 puts the grass behind the
        // pits, which are at z 1.
        SceneObject board = Obj("Board", game, new Vector3(0, -1.5f, 3));
        Shape(Obj("Grass", board, Vector3.Zero), PrimitiveType.Cube, new Vector3(10, 11f, 0.1f), grass);
        var columns = new WhackAMole_Column[3];
        var points = new List<Transform>();
        for (int x = 0; x < 3; x++)
        {
            columns[x] = new WhackAMole_Column { holes = new WhackAMole_Hole[3] };
            for (int y = 0; y < 3; y++)
            {
                // The holes hang below Rules, which is at the origin, and not below the shifted
                // board, so the result of HoleAt is also their world position.
                SceneObject point = Obj($"Hole{x}{y}", rules, HoleAt(x, y));
                Shape(Obj("Pit", point, new Vector3(0, -0.5f, 1)), PrimitiveType.Sphere, new Vector3(2.3f, 0.8f, 0.1f), hole);
                WhackAMole_Hole h = point.AddComponent<WhackAMole_Hole>();
                h.XId = x;
                h.YId = y;
                columns[x].holes[y] = h;
                // The flat list runs column by column, so hole (x, y) is at index x * 3 + y:
                // column 1, row 2 is entry 5. The nested columns hold the same holes by their two
                // ids.
                points.Add(point.Transform);
            }
        }

        spawner.holes = columns;
        spawner.spawnPoints = [.. points];

        // Templates, kept inactive below the spawner, where the sequences find them by name.
        SceneObject templates = Obj("Templates", rules, Vector3.Zero);
        SceneObject hitBurst = Obj("HitBurst", templates, Vector3.Zero);
        Shape(Obj("Flash", hitBurst, new Vector3(0, 0, -1.5f)), PrimitiveType.Sphere, new Vector3(1.4f, 1.4f, 0.1f), flash);
        // Gone after a quarter of a second without rising; it shrinks by default, while the score
        // and miss labels below turn shrinking off and drift upwards so that they stay readable.
        Effect(hitBurst, 0.25f, 0f);
        SceneObject blastEffect = Obj("Blast", templates, Vector3.Zero);
        Shape(Obj("Ring", blastEffect, new Vector3(0, 0, -1.2f)), PrimitiveType.Sphere, new Vector3(7f, 7f, 0.1f), blast);
        Effect(blastEffect, 0.35f, 0f);
        ScoreFeedback points2 = Label(templates, "PointsLabel", "+10", Color.FromHex("#FFE37A")).AddComponent<ScoreFeedback>();
        // Label has already put the TextLabel on this object, which is why the lookup finds it.
        points2.scoreLabel = points2.GetComponent<TextLabel>();
        Effect(points2.Object, 0.7f, 2f, shrink: false);
        SceneObject missed = Label(templates, "Missed", "X", Color.FromHex("#FF5A4E"));
        Effect(missed, 0.6f, 1f, shrink: false);

        // One controller serves the four target kinds, so a change to the motion reaches them
        // together.
        AnimatorController targetMotion = TargetMotion();
        WhackAMole_GoodHittable good = Target<WhackAMole_GoodHittable>(templates, "GoodTarget", 10, targetMotion);
        Mole(good.Object, fur, muzzle, eye);
        WhackAMole_BadHittable bad = Target<WhackAMole_BadHittable>(templates, "BadTarget", 0, targetMotion);
        Bomb(bad.Object, bomb, fuse, eye);
        WhackAMole_PlusHittable plus = Target<WhackAMole_PlusHittable>(templates, "PlusTarget", 10, targetMotion);
        Mole(plus.Object, plusFur, white, eye);
        // The plus hangs below Body, so it grows, shakes and shrinks with the mole. At z -0.6 it
        // lies in front of the muzzle, which is at -0.2.
        Label(plus.Object.Find("Body")!, "Plus", "+", Color.FromHex("#3D7BFF")).Transform.LocalPosition = new Vector3(0, -0.05f, -0.6f);
        plus.explodeTemplate = blastEffect;
        // The clock gets a hit radius of 0.9 in place of the default 1.1, close to its rim, which
        // is 1.7 wide.
        WhackAMole_SlowHittable slow = Target<WhackAMole_SlowHittable>(templates, "SlowTarget", 0, targetMotion, 0.9f);
        Clock(slow.Object, clock, white, eye);
        Rigidbody body = slow.Object.AddComponent<Rigidbody>();
        slow.body = body;
        slow.force = new Vector3(4.5f, 7f, 0f);
        // The limit of -12 is well below the lowest spawn height of -5, so a clock does not start
        // out past it.
        slow.Object.AddComponent<WhackAMole_OffBoard>().bottom = -12f;
        // The four kinds share the same burst, score label and miss mark, so editing one of these
        // templates changes it for each kind.
        foreach (WhackAMole_Hittable t in new WhackAMole_Hittable[] { good, bad, plus, slow })
        {
            t.effectsTemplate = hitBurst;
            t.scoreFeedbackTemplate = points2;
            t.onMissedTemplate = missed;
        }

        // Switched off at the common parent, once its children are complete, instead of one by
        // one.
        templates.SetActive(false);

        SceneObject bonus = Obj("Bonus", game, Vector3.Zero);
        WhackAMole_BonusSpawner bonusSpawner = bonus.AddComponent<WhackAMole_BonusSpawner>();
        // Despite the field's name, the template handed over is the flying clock, so this spawner
        // brings the bonus clocks, with delays set between 9 and 15 seconds.
        bonusSpawner.shockwaveTemplate = slow;
        bonusSpawner.shockwaveMinSpawn = new Vector3(-5.5f, -5f, -0.5f);
        bonusSpawner.shockwaveMaxSpawn = new Vector3(5.5f, -1f, -0.5f);
        bonusSpawner.minSpawnDelay = 9f;
        bonusSpawner.maxSpawnDelay = 15f;

        var screens = new GameCentreScreens("Mole Rush", "Tap the moles before they hide.\nLeave the bombs alone.\nBlue moles strike their row and column,\nthe flying clock slows time.", Color.FromHex("#1F5E5B"));
        screens.OnStart(rules, nameof(WhackAMole_Spawner), nameof(WhackAMole_Spawner.StartSpawning));
        // The bonus spawner starts with the game and receives the main spawner as its argument. It
        // is stopped by the spawner's own game over event further down, not by the screens' end
        // event.
        screens.Manager.onStartGame.AddPersistent(CallWith(bonus, nameof(WhackAMole_BonusSpawner), nameof(WhackAMole_BonusSpawner.StartSpawning), spawner));
        screens.Manager.onStartGame.AddPersistent(SetActive(screens.GameUI, true));
        screens.Manager.onEndGame.AddPersistent(SetActive(screens.GameUI, false));
        spawner.onGameOver.AddPersistent(CallNoArgs(bonus, nameof(WhackAMole_BonusSpawner), nameof(WhackAMole_BonusSpawner.StopSpawning)));
        spawner.scoreLabel = screens.ScoreText;

        // The health bar under the top bar, green when full, red when nearly empty.
        Image healthBack = Bar(screens.GameUI, "HealthBack", new Color(1, 1, 1, 0.18f), -185, 36, 80);
        healthBack.RaycastTarget = false;
        Image healthFill = Bar(screens.GameUI, "Health", Color.FromHex("#5BD17A"), -185, 36, 80);
        WhackAMole_Health health = screens.GameUI.AddComponent<WhackAMole_Health>();
        health.fillImage = healthFill;
        health.changeColor = true;
        health.fullHealthColor = Color.FromHex("#5BD17A");
        health.noHealthColor = Color.FromHex("#FF5A4E");
        // By these amounts a bomb costs as much as five good hits give back (0.1 against 0.02),
        // and a missed mole as much as two and a half.
        health.healthGainedFromHit = 0.02f;
        health.healthLossFromMiss = 0.05f;
        health.healthLossFromBad = 0.1f;
        // This closes the loop between UI and rules: the spawner holds the health widget, and the
        // widget ends the spawner's game when health runs out.
        health.onZeroHealth.AddPersistent(CallNoArgs(rules, nameof(WhackAMole_Spawner), nameof(WhackAMole_Spawner.EndGame)));
        spawner.healthUI = health;

        // The combo: "x1" on the right, the progress to the next level beside it.
        Image comboBack = Bar(screens.GameUI, "ComboBack", new Color(1, 1, 1, 0.18f), -262, 20, 260);
        comboBack.RaycastTarget = false;
        Image comboFill = Bar(screens.GameUI, "ComboProgress", Color.FromHex("#FFD84D"), -262, 20, 260);
        // The combo starts with no progress, so the bar has to begin empty.
        comboFill.FillAmount = 0f;
        Text comboText = UiFactory.CreateText(screens.GameUI, "Combo", "x1", 64, Color.FromHex("#FFD84D"), TextAnchor.MiddleRight);
        comboText.FontStyle = FontStyle.Bold;
        comboText.RaycastTarget = false;
        RectTransform cr = comboText.RectTransform;
        cr.AnchorMin = cr.AnchorMax = new Vector2(1, 1);
        // The pivot is at the right edge and half height, so the text keeps its right margin and
        // shares the bar's centre line at -262.
        cr.Pivot = new Vector2(1, 0.5f);
        cr.SizeDelta = new Vector2(200, 90);
        cr.AnchoredPosition = new Vector2(-40, -262);
        WhackAMole_ComboUI combo = screens.GameUI.AddComponent<WhackAMole_ComboUI>();
        combo.comboLabel = comboText;
        combo.progressFillImage = comboFill;
        Animator comboAnimator = comboText.Object.AddComponent<Animator>();
        comboAnimator.Controller = ComboPulse();
        combo.animator = comboAnimator;
        spawner.comboUI = combo;

        // World and UI are two separate roots, and both are handed over once the wiring between
        // them is finished.
        c.Scene(game, screens.Root);
        c.GraphicsPicture("games/sequencewhackamole/cover.png", Cover());
        c.GraphicsPicture("games/sequencewhackamole/logo.png", Logo());
        // The two image links must repeat the paths the pictures were registered under just above.
        // The layout colour is the grass green, written without the leading #.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 21,
            ["name"] = Name,
            ["gameTitle"] = "Mole Rush",
            ["gameInfoText"] = "Waves of moles rise faster and faster. Tap them before they hide, leave the bombs alone, and keep your health bar from running dry. Hits in a row multiply your points!",
            ["layoutColor"] = "1F5E5B",
            ["coverImageLink"] = "games/sequencewhackamole/cover.png",
            ["logoAndTitleImageLink"] = "games/sequencewhackamole/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A small popcorn at your cinema",
            ["hidden"] = false,
            ["maxScore"] = 100000,
            ["minSeconds"] = 1,
            ["prizeGoal"] = 600,
            ["pointsPerCoin"] = 30,
            ["maxCoins"] = 30,
        });
        return c;
    }

    /// <summary>A target's root with its hit box on the taps' layer, the place its points show and its motion.</summary>
    private static T Target<T>(SceneObject templates, string name, int score, AnimatorController motion, float radius = 1.1f)
        where T : WhackAMole_Hittable
    {
        SceneObject root = Obj(name, templates, Vector3.Zero);
        Obj("Body", root, Vector3.Zero);
        SceneObject box = Obj("Hitbox", root, new Vector3(0, 0.3f, 0), layer: HitableLayer);
        SphereCollider sphere = box.AddComponent<SphereCollider>();
        // Being a trigger, the sphere can be found by a cast without pushing other bodies away.
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        SceneObject at = Obj("ScoreSpawn", root, new Vector3(0, 1.4f, -1f));
        T t = root.AddComponent<T>();
        t.Score = score;
        t.col = sphere;
        t.scoreSpawn = at.Transform;
        // The animator shares the root with the hittable because its clips address the child Body
        // by path and its despawn event names a method of the hittable.
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = motion;
        t.animator = animator;
        return t;
    }

    /// <summary>
    /// Needs a target made by Target, which creates the Body that is looked up here. The parts are
    /// flattened spheres, with muzzle and eyes at z -0.2 so that they lie in front of the fur.
    /// </summary>
    private static void Mole(SceneObject target, Material fur, Material muzzle, Material eye)
    {
        SceneObject body = target.Find("Body")!;
        Shape(Obj("Fur", body, new Vector3(0, 0.3f, 0)), PrimitiveType.Sphere, new Vector3(1.8f, 1.9f, 0.2f), fur);
        Shape(Obj("Muzzle", body, new Vector3(0, -0.05f, -0.2f)), PrimitiveType.Sphere, new Vector3(1f, 0.7f, 0.1f), muzzle);
        Shape(Obj("EyeL", body, new Vector3(-0.35f, 0.6f, -0.2f)), PrimitiveType.Sphere, new Vector3(0.25f), eye);
        Shape(Obj("EyeR", body, new Vector3(0.35f, 0.6f, -0.2f)), PrimitiveType.Sphere, new Vector3(0.25f), eye);
    }

    /// <summary>
    /// The dark eye material colours the cap, and the fuse colour also serves for the brows.
    /// </summary>
    private static void Bomb(SceneObject target, Material shell, Material fuse, Material eye)
    {
        SceneObject body = target.Find("Body")!;
        Shape(Obj("Shell", body, new Vector3(0, 0.2f, 0)), PrimitiveType.Sphere, new Vector3(1.8f, 1.8f, 0.2f), shell);
        Shape(Obj("Cap", body, new Vector3(0, 1.15f, -0.1f)), PrimitiveType.Cube, new Vector3(0.5f, 0.3f, 0.1f), eye);
        Shape(Obj("Spark", body, new Vector3(0.1f, 1.45f, -0.2f)), PrimitiveType.Sphere, new Vector3(0.4f), fuse);
        // Turning the left brow by -0.5 radians, about 29 degrees, lowers its inner end; the right
        // one mirrors it, which gives the frown.
        Shape(Obj("BrowL", body, new Vector3(-0.4f, 0.45f, -0.2f)), PrimitiveType.Cube, new Vector3(0.45f, 0.12f, 0.1f), fuse).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f);
        Shape(Obj("BrowR", body, new Vector3(0.4f, 0.45f, -0.2f)), PrimitiveType.Cube, new Vector3(0.45f, 0.12f, 0.1f), fuse).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
    }

    private static void Clock(SceneObject target, Material rim, Material face, Material hand)
    {
        SceneObject body = target.Find("Body")!;
        Shape(Obj("Rim", body, new Vector3(0, 0.3f, 0)), PrimitiveType.Sphere, new Vector3(1.7f, 1.7f, 0.2f), rim);
        Shape(Obj("Face", body, new Vector3(0, 0.3f, -0.2f)), PrimitiveType.Sphere, new Vector3(1.25f, 1.25f, 0.1f), face);
        // The hand reaches from y 0.275 to 0.725, and the other from x -0.025 to 0.425, so they
        // meet at the centre of the face, (0, 0.3).
        Shape(Obj("Hour", body, new Vector3(0, 0.5f, -0.3f)), PrimitiveType.Cube, new Vector3(0.1f, 0.45f, 0.05f), hand);
        Shape(Obj("Minute", body, new Vector3(0.2f, 0.3f, -0.3f)), PrimitiveType.Cube, new Vector3(0.45f, 0.1f, 0.05f), hand);
    }

    /// <summary>
    /// Returns the object and not the label, so that callers can add further components or move it
    /// away from the parent's origin.
    /// </summary>
    private static SceneObject Label(SceneObject parent, string name, string text, Color color)
    {
        SceneObject o = Obj(name, parent, Vector3.Zero);
        TextLabel label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = 0.9f;
        label.Color = color;
        return o;
    }

    private static void Effect(SceneObject o, float lifetime, float rise, bool shrink = true)
    {
        WhackAMole_Effect e = o.AddComponent<WhackAMole_Effect>();
        e.lifetime = lifetime;
        e.rise = rise;
        e.shrink = shrink;
    }

    /// <summary>
    /// Rise (the body grows out of the hole), a shake before the time is up, and the despawn (it shrinks
    /// back) whose end calls <see cref="WhackAMole_Hittable.OnDespawned"/>. A shake never interrupts the despawn.
    /// </summary>
    private static AnimatorController TargetMotion()
    {
        var controller = new AnimatorController { Name = "Target" };
        controller.AddParameter("Shake", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Despawn", AnimatorControllerParameterType.Trigger);
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        var show = new AnimationClip { Name = "Show" };
        // The body overshoots to 1.1 before settling at 1, which gives the rise a small bounce.
        Scale(show, "Body", (0f, 0f), (0.15f, 1.1f), (0.22f, 1f));
        var shakeClip = new AnimationClip { Name = "Shake" };
        var wobble = new AnimationCurve();
        for (int i = 0; i <= 6; i++)
        {
            // The seven keys are 0, 0.15, 0, -0.15, 0, 0.15, 0 over 0.3 s. Starting and ending at
            // 0 leaves the body centred over its hole.
            wobble.AddKey(i * 0.05f, i % 2 == 0 ? 0f : (i % 4 == 1 ? 0.15f : -0.15f));
        }

        shakeClip.SetCurve("Body", "Transform", "localPosition.x", wobble);
        var despawn = new AnimationClip { Name = "Despawn" };
        Scale(despawn, "Body", (0f, 1f), (0.2f, 0f));
        // The event sits on the last key, when the body has shrunk to nothing. If the clip's
        // length changes, both times must move together, or the target is reported gone too early
        // or too late.
        despawn.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = nameof(WhackAMole_Hittable.OnDespawned) });
        AnimatorState showState = layer.AddState("Show", show);
        AnimatorState shakeState = layer.AddState("Shake", shakeClip);
        layer.AddState("Despawn", despawn);
        // The transitions lead from Show to Shake and from either to Despawn. Despawn has none of
        // its own, so a late Shake trigger cannot pull the target back.
        showState.AddTransition("Shake").When(AnimatorConditionMode.If, "Shake");
        showState.AddTransition("Despawn").When(AnimatorConditionMode.If, "Despawn");
        shakeState.AddTransition("Despawn").When(AnimatorConditionMode.If, "Despawn");
        return controller;
    }

    /// <summary>The combo label grows briefly when the level rises and shrinks briefly when it falls.</summary>
    private static AnimatorController ComboPulse()
    {
        var controller = new AnimatorController { Name = "Combo" };
        controller.AddParameter("Increase", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Decrease", AnimatorControllerParameterType.Trigger);
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        var idle = new AnimationClip { Name = "Idle" };
        Scale(idle, string.Empty, (0f, 1f));
        var up = new AnimationClip { Name = "Increase" };
        // Both pulses end at scale 1, so the label is back at normal size without a transition to
        // Idle.
        Scale(up, string.Empty, (0f, 1f), (0.1f, 1.35f), (0.25f, 1f));
        var down = new AnimationClip { Name = "Decrease" };
        Scale(down, string.Empty, (0f, 1f), (0.1f, 0.8f), (0.25f, 1f));
        layer.AddState("Idle", idle);
        layer.AddState("Increase", up);
        layer.AddState("Decrease", down);
        // Starting from any state lets a new level change cut into a pulse that is still running,
        // for instance a drop right after a rise.
        layer.AddAnyStateTransition("Increase").When(AnimatorConditionMode.If, "Increase");
        layer.AddAnyStateTransition("Decrease").When(AnimatorConditionMode.If, "Decrease");
        return controller;
    }

    /// <summary>Scales x and y only: the board is seen from the front, and every curve is copied with each target.</summary>
    private static void Scale(AnimationClip clip, string path, params (float Time, float Value)[] keys)
    {
        foreach (string axis in new[] { "x", "y" })
        {
            // Each axis gets its own curve object filled with the same keys, so x and y grow
            // evenly.
            var curve = new AnimationCurve();
            foreach ((float t, float v) in keys)
            {
                curve.AddKey(t, v);
            }

            clip.SetCurve(path, "Transform", "localScale." + axis, curve);
        }
    }

    /// <summary>
    /// The parameter right is the gap left at the parent's right edge, y the centre line measured
    /// from its top.
    /// </summary>
    private static Image Bar(SceneObject parent, string name, Color color, float y, float height, float right)
    {
        Image bar = UiFactory.CreatePanel(parent, name, color, 0);
        RectTransform r = bar.RectTransform;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0, 0.5f);
        // The anchors span the parent's width, so the size is relative to it: in a parent 1080
        // wide, a right gap of 260 gives a width of 780, from 40 to 820.
        r.SizeDelta = new Vector2(-40 - right, height);
        r.AnchoredPosition = new Vector2(40, y);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Bars are display only, so they must not catch taps meant for the game.
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>
    /// Later shapes paint over earlier ones, so the holes come first and the figures afterwards.
    /// Smaller y is higher in the picture: the moles' centres are at 165 and 155, above their holes
    /// at 200.
    /// </summary>
    private static Marquee.Platform.Assets.Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#1F5E5B"));
        foreach (int x in new[] { 110, 240, 370 })
        {
            art.Circle(x, 200, 42, Color.FromHex("#0E1A24"));
        }

        art.Circle(110, 165, 40, Color.FromHex("#9C6B3F")).Circle(110, 180, 18, Color.FromHex("#FFD84D"));
        art.Circle(240, 155, 46, Color.FromHex("#3D7BFF")).Circle(240, 172, 20, Color.FromHex("#F4F4F8"));
        // Both bars are centred on (240, 128): 234 + 12 / 2 and 222 + 36 / 2 give 240, 110 + 36 /
        // 2 and 122 + 12 / 2 give 128.
        art.Rect(234, 110, 12, 36, Color.White).Rect(222, 122, 36, 12, Color.White);
        art.Circle(370, 170, 38, Color.FromHex("#30313D")).Circle(378, 128, 9, Color.FromHex("#FF5A4E"));
        art.Circle(400, 60, 30, Color.FromHex("#5FE3F0")).Circle(400, 60, 22, Color.FromHex("#F4F4F8"));
        art.Rect(398, 44, 4, 18, Color.FromHex("#15151C")).Rect(398, 58, 14, 4, Color.FromHex("#15151C"));
        return art.Texture;
    }

    private static Marquee.Platform.Assets.Texture Logo()
    {
        // The clear background lets the logo sit on whatever colour is behind it.
        var art = new Art(256, 128, Color.Clear);
        art.Circle(90, 90, 44, Color.FromHex("#0E1A24")).Circle(90, 66, 36, Color.FromHex("#9C6B3F")).Circle(90, 80, 16, Color.FromHex("#FFD84D"));
        art.Circle(180, 62, 36, Color.FromHex("#3D7BFF"));
        // The bars cross at (180, 62), the centre of the blue circle, so moving one means moving
        // the other.
        art.Rect(175, 40, 10, 44, Color.White).Rect(158, 57, 44, 10, Color.White);
        return art.Texture;
    }
}
