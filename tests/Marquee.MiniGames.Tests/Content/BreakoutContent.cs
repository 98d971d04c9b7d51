/*
 * Authors the brick-breaker game as data: Build assembles the shared variables and events, sounds,
 * materials, scene tree, templates and catalogue entry in one GameContent and returns it. Scene
 * objects are joined through two means, asset instances handed to several components (the ball and
 * brick sets, score, lives, size and pitch events) and persistent event calls that name a target
 * object, component and method. Construction runs from shared assets to rules, paddle, walls,
 * templates, levels and screens, because later steps refer to objects made earlier. Balls, bricks
 * and power-ups are built under an inactive Templates object, and only the first ball is copied
 * into the world here. Cover and Logo draw the two catalogue pictures from the same row colours.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.Breakout;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>The brick-breaker bundle: a 9 x 16 unit field on 2D physics, three levels, four power-ups.</summary>
internal static class BreakoutContent
{
    /// <summary>
    /// Has to stay a compile-time constant, because ContentTests.Build uses it as a switch pattern.
    /// </summary>
    public const string Name = "BrickBreaker";
    public const long GameId = 1601;
    /// <summary>
    /// The seven layer numbers from here to PowerupKillerLayer must stay contiguous, with this one
    /// lowest and PowerupKillerLayer highest: the collision loop in Build walks the range between
    /// those two.
    /// </summary>
    public const int BallLayer = 8;
    public const int PaddleLayer = 9;
    public const int BrickLayer = 10;
    public const int WallLayer = 11;
    public const int PowerupLayer = 12;
    public const int KillerLayer = 13;
    public const int PowerupKillerLayer = 14;

    /// <summary>
    /// Indexed by brick row, top row first. Level reads five brick materials made from it, so fewer
    /// than five entries would put its row index out of range; Cover uses the first four and Logo
    /// the first three.
    /// </summary>
    private static readonly Color[] RowColours = [Color.FromHex("#FF5C6C"), Color.FromHex("#FF9F45"), Color.FromHex("#FFD644"), Color.FromHex("#5DD39E"), Color.FromHex("#4DA8FF")];

    /// <summary>
    /// Builds the whole bundle from nothing on each call. The order matters: a template has to be
    /// fully wired before it is copied, and the bricks must exist before the score display is
    /// attached to them.
    /// </summary>
    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        // These instances are the link between otherwise separate components. The ball set, for
        // example, is given to the manager, to the ball's set member and to the multi-ball
        // power-up, so they work on one set; a second instance would split them.
        var lives = c.Asset(new IntVariable { InitialValue = 3 }, "lives");
        var score = c.Asset(new IntVariable(), "score");
        var balls = c.Asset(new BallRuntimeSet(), "balls");
        var bricks = c.Asset(new BrickRuntimeSet(), "bricks");
        var pitch = c.Asset(new FloatGameEvent(), "hitpitch");
        var ballSize = c.Asset(new Vector2GameEvent(), "ballsize");
        var paddleSize = c.Asset(new Vector2GameEvent(), "paddlesize");
        Sound hit = c.Asset(new Sound("hit") { Audio = c.Tone("hit", 0.09f, 660, 720), Volume = 0.6f }, "hitsound");
        Sound wall = c.Asset(new Sound("wall") { Audio = c.Tone("wall", 0.06f, 220, 200), MinPitch = 0.9f, MaxPitch = 1.1f, Volume = 0.4f }, "wallsound");
        Sound pickup = c.Asset(new Sound("pickup") { Audio = c.Tone("pickup", 0.25f, 500, 1200) }, "pickupsound");

        Material paddleMat = c.Material("paddle", Color.FromHex("#F4F4F8"));
        Material wallMat = c.Material("wall", Color.FromHex("#3A3A5C"));
        Material ballMat = c.Material("ball", Color.White);
        Material killerMat = c.Material("floor", Color.FromHex("#2A1420"));
        // One material per row colour, in the same order, so that brickMats[row] gives row 0 the
        // first colour and row 4 the last.
        Material[] brickMats = RowColours.Select((col, i) => c.Material("brick" + i, col, "Unlit/Transparent")).ToArray();
        Material[] powerupMats = [c.Material("powerup-paddle", Color.FromHex("#5DD39E")), c.Material("powerup-ball", Color.FromHex("#4DA8FF")), c.Material("powerup-multi", Color.FromHex("#FF9F45")), c.Material("powerup-random", Color.FromHex("#C77DFF"))];

        // The instance is discarded, so only what its constructor does counts; it runs before the
        // first scene object is created.
        _ = new Engine();
        var game = new SceneObject("BrickBreakerWorld");
        Camera camera = Camera(game, 8f, Color.FromHex("#12121E"), new Vector3(0, 0, -10));
        ScreenShake shake = camera.Object.AddComponent<ScreenShake>();
        shake.velocityMultiplier = 0.02f;
        game.AddComponent<PhysicsSettings>().Gravity2D = new Vector2(0, -9.81f);
        IgnoreLayerCollisions2D matrix = game.AddComponent<IgnoreLayerCollisions2D>();
        (int, int)[] meets = [(BallLayer, PaddleLayer), (BallLayer, BrickLayer), (BallLayer, WallLayer), (BallLayer, KillerLayer), (PowerupLayer, PaddleLayer), (PowerupLayer, PowerupKillerLayer)];
        // Lists a and b are filled in step: entry n of each together names one pair of layers that
        // must ignore each other. They hold every pair that is not in meets.
        var a = new List<int>();
        var b = new List<int>();
        for (int i = BallLayer; i <= PowerupKillerLayer; i++)
        {
            // Starting at i visits each unordered pair once and includes a layer with itself.
            // Seven layers give 28 pairs, and taking away the 6 in meets leaves 22 ignored, among
            // them ball with ball and power-up with brick.
            for (int j = i; j <= PowerupKillerLayer; j++)
            {
                // Both orders are tested because meets is not sorted. Power-up with paddle is
                // written (12, 9), but the loop reaches it as i = 9, j = 12, so only the swapped
                // test finds it.
                if (!meets.Contains((i, j)) && !meets.Contains((j, i)))
                {
                    a.Add(i);
                    b.Add(j);
                }
            }
        }

        matrix.LayersA = [.. a];
        matrix.LayersB = [.. b];

        // Rules, sound and feedback.
        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        BreakoutManager manager = rules.AddComponent<BreakoutManager>();
        // Starts disabled, as does the paddle's controller below; the start actions registered on
        // the screens near the end of Build turn both on, so play does not begin behind the
        // opening screen.
        manager.Enabled = false;
        manager.ballRuntimeSet = balls;
        manager.brickRuntimeSet = bricks;
        manager.lives = lives;
        manager.score = score;
        // In line with the paddle's centre and 0.9 units above it (-5.3 against -6.2). The first
        // ball is placed from this same field at the end of Build, so moving it here moves both.
        manager.ballSpawnPosition = new Vector3(0, -5.3f, 0);
        SoundPool pool = rules.AddComponent<SoundPool>();
        SoundManager sounds = rules.AddComponent<SoundManager>();
        sounds.soundPool = pool;
        PitchPlayer pitchPlayer = rules.AddComponent<PitchPlayer>();
        pitchPlayer.soundManager = sounds;
        pitchPlayer.pitchSound = hit;
        FloatGameEventListener pitchListener = rules.AddComponent<FloatGameEventListener>();
        pitchListener.Event = pitch;
        // Target and method are named by strings taken from nameof, so a rename in code carries
        // through to the wiring. The component has to sit on the object passed first, here the
        // rules object that received PitchPlayer above.
        pitchListener.Response.AddPersistent(Call(rules, nameof(PitchPlayer), nameof(PitchPlayer.Play)));
        Vector2GameEventListener ballSizeListener = rules.AddComponent<Vector2GameEventListener>();
        ballSizeListener.Event = ballSize;
        ballSizeListener.Response.AddPersistent(Call(rules, nameof(BreakoutManager), nameof(BreakoutManager.ApplyBallSizeChange)));
        SceneObject effects = Obj("Effects", game, Vector3.Zero);
        PointSpawner points = effects.AddComponent<PointSpawner>();
        BreakoutParticleSpawner sparks = effects.AddComponent<BreakoutParticleSpawner>();
        SceneObject levelsRoot = Obj("Levels", game, Vector3.Zero);
        BreakoutLevelManager levelManager = levelsRoot.AddComponent<BreakoutLevelManager>();
        // Completing a level has two listeners, registered in this order: the manager's own
        // handling, then the level manager's loading of the next level.
        manager.onLevelComplete.AddPersistent(CallNoArgs(rules, nameof(BreakoutManager), nameof(BreakoutManager.WonGame)));
        manager.onLevelComplete.AddPersistent(CallNoArgs(levelsRoot, nameof(BreakoutLevelManager), nameof(BreakoutLevelManager.LoadNextLevel)));

        // Paddle.
        SceneObject paddle = Obj("Paddle", game, new Vector3(0, -6.2f, 0));
        PaddlePlayerController player = paddle.AddComponent<PaddlePlayerController>();
        player.Enabled = false;
        player.mainCam = camera;
        SceneObject paddleBodyObj = Obj("Body", paddle, Vector3.Zero, "Player", PaddleLayer);
        Shape(paddleBodyObj, PrimitiveType.Cube, new Vector3(1.8f, 0.3f, 0.3f), paddleMat);
        // Kinematic, so gravity and the ball's impacts do not push the paddle.
        paddleBodyObj.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        paddleBodyObj.AddComponent<BoxCollider2D>().Size = Vector2.One;
        PaddleBody paddleBody = paddleBodyObj.AddComponent<PaddleBody>();
        paddleBody.boxCollider = paddleBodyObj.GetComponent<BoxCollider2D>();
        Vector2GameEventListener paddleSizeListener = paddleBodyObj.AddComponent<Vector2GameEventListener>();
        paddleSizeListener.Event = paddleSize;
        paddleSizeListener.Response.AddPersistent(Call(paddleBodyObj, nameof(PaddleBody), nameof(PaddleBody.ChangeSize)));

        // Walls: left (bottom to top), top (left to right), right (top to bottom), one chain.
        var walls = new List<BreakoutWall>();
        // Adds one wall segment and appends it to the list. The order of calls is significant,
        // since a segment's place in the list decides its name and its neighbours in the chain.
        void Wall(Vector3 at, Vector3 size)
        {
            SceneObject w = Obj("Wall" + walls.Count, game, at, "Ground", WallLayer);
            w.AddComponent<BoxCollider2D>().Size = new Vector2(size.X, size.Y);
            SceneObject look = Obj("Look", w, Vector3.Zero);
            BreakoutWall bw = w.AddComponent<BreakoutWall>();
            bw.meshRenderer = Shape(look, PrimitiveType.Cube, new Vector3(size.X, size.Y, 0.3f), wallMat);
            bw.lightUpScale = new Vector3(size.X * 1.4f, size.Y * 1.02f, 0.3f);
            bw.lightUpColor = Color.FromHex("#9D9DFF");
            walls.Add(bw);
        }

        const float Top = 6.4f;
        const float Bottom = -7.6f;
        for (int i = 0; i < 4; i++)
        {
            // The side is 14 units high, from -7.6 to 6.4, so four segments take 3.5 each. The
            // centres fall at -5.85, -2.35, 1.15 and 4.65, and taking 0.04 off each length leaves
            // a thin gap between neighbours.
            float h = (Top - Bottom) / 4f;
            Wall(new Vector3(-4.4f, Bottom + (h * (i + 0.5f)), 0), new Vector3(0.2f, h - 0.04f, 1));
        }

        for (int i = 0; i < 3; i++)
        {
            float w = 9f / 3f;
            Wall(new Vector3(-4.5f + (w * (i + 0.5f)), Top + 0.1f, 0), new Vector3(w - 0.04f, 0.2f, 1));
        }

        // Counts down so that the list goes on from the top right corner: segments 0 to 3 are the
        // left side, 4 to 6 the top and 7 to 10 the right, which makes 6 and 7 neighbours at the
        // corner.
        for (int i = 3; i >= 0; i--)
        {
            float h = (Top - Bottom) / 4f;
            Wall(new Vector3(4.4f, Bottom + (h * (i + 0.5f)), 0), new Vector3(0.2f, h - 0.04f, 1));
        }

        // Linking waits until all eleven segments exist, because each one needs the segment after
        // it. The chain is open at the bottom: segment 0 has no previous wall and segment 10 no
        // next one, so code that follows the links must expect null.
        for (int i = 0; i < walls.Count; i++)
        {
            walls[i].previousWall = i > 0 ? walls[i - 1] : null;
            walls[i].nextWall = i < walls.Count - 1 ? walls[i + 1] : null;
        }

        // Covers y from -9.5 to -8.5, below the visible floor, and at 12 units is wider than the
        // field. Falling power-ups pass through it, as their layer is not paired with this one,
        // and go on to the trigger at -10.5.
        SceneObject killer = Obj("BallKiller", game, new Vector3(0, -9f, 0), "Untagged", KillerLayer);
        killer.AddComponent<BoxCollider2D>().Size = new Vector2(12, 1);
        killer.AddComponent<BallKiller>();
        SceneObject floor = Obj("Floor", game, new Vector3(0, -8.05f, 0.5f));
        Shape(floor, PrimitiveType.Cube, new Vector3(9, 0.3f, 0.1f), killerMat);
        SceneObject powerupKiller = Obj("PowerupKiller", game, new Vector3(0, -10.5f, 0), "Untagged", PowerupKillerLayer);
        BoxCollider2D pk = powerupKiller.AddComponent<BoxCollider2D>();
        pk.Size = new Vector2(12, 1);
        pk.IsTrigger = true;
        powerupKiller.AddComponent<BallKiller>();

        // Templates, kept inactive.
        SceneObject templates = Obj("Templates", game, Vector3.Zero);
        SceneObject ball = Obj("Ball", templates, Vector3.Zero, "Bullet", BallLayer);
        Shape(ball, PrimitiveType.Sphere, new Vector3(0.6f), ballMat);
        Rigidbody2D ballBody = ball.AddComponent<Rigidbody2D>();
        // Takes the ball out of the world's gravity, which the power-ups still feel at a reduced
        // scale.
        ballBody.GravityScale = 0f;
        // Sweeps the ball's movement between physics steps, so that a fast ball does not skip
        // through walls only 0.2 units thick.
        ballBody.ContinuousCollision = true;
        ballBody.FreezeRotation = true;
        CircleCollider2D ballCollider = ball.AddComponent<CircleCollider2D>();
        ballCollider.Radius = 0.5f;
        ballCollider.Material = new PhysicsMaterial2D { Bounciness = 1f, Friction = 0f };
        TrailRenderer trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = 0.35f;
        trail.StartColor = new Color(1, 1, 1, 0.5f);
        BallController ballController = ball.AddComponent<BallController>();
        ballController.startForce = 7f;
        ballController.startScale = 0.5f;
        ballController.body = ballBody;
        ballController.trailRenderer = trail;
        ballController.onPitchIncrease = pitch;
        BallSetMember ballMember = ball.AddComponent<BallSetMember>();
        ballMember.set = balls;
        // Joining on enable and leaving on destroy keeps the shared set equal to the balls in
        // play. Leave is registered ahead of the manager's OnBallDestroyed.
        ballController.onEnabled.AddPersistent(CallNoArgs(ball, nameof(BallSetMember), nameof(BallSetMember.Join)));
        ballController.onDestroyed.AddPersistent(CallNoArgs(ball, nameof(BallSetMember), nameof(BallSetMember.Leave)));
        ballController.onDestroyed.AddPersistent(CallNoArgs(rules, nameof(BreakoutManager), nameof(BreakoutManager.OnBallDestroyed)));
        ballController.onCollision.AddPersistent(Call(effects, nameof(BreakoutParticleSpawner), nameof(BreakoutParticleSpawner.Spawn)));
        ballController.onCollisionVelocity.AddPersistent(Call(camera.Object, nameof(ScreenShake), nameof(ScreenShake.Shake)));
        ballController.onWallHit.AddPersistent(CallWith(rules, nameof(SoundManager), nameof(SoundManager.PlaySound), wall));
        manager.ballTemplate = ball;

        SceneObject slomo = Obj("SlowMotion", templates, Vector3.Zero, "Untagged", BrickLayer);
        manager.slomoTemplate = slomo.AddComponent<BreakoutSlowmotion>();

        SceneObject point = Obj("Point", templates, Vector3.Zero);
        BreakoutPoint bp = point.AddComponent<BreakoutPoint>();
        bp.textLabel = point.AddComponent<TextLabel>();
        bp.textLabel.Size = 0.55f;
        bp.textLabel.Color = Color.FromHex("#FFE27A");
        bp.textLabel.SortingOrder = 10;
        points.pointTemplate = bp;

        SceneObject particles = Obj("Sparks", templates, Vector3.Zero);
        ParticleSystem ps = particles.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.35f;
        ps.StartSpeed = 3f;
        ps.StartSize = 0.12f;
        // With no continuous rate and no looping, the burst of six at time zero is the only source
        // of particles.
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 6 });
        ps.SpreadAngle = 60f;
        ps.StartColor = Color.FromHex("#FFF2B0");
        sparks.particlesTemplate = particles;

        // Builds a power-up template of type T with the parts they have in common, then lets set
        // fill in the fields that only T has. The result is typed as Powerup so that different
        // kinds can be used as brick drops.
        Powerup Power<T>(string name, Material look, Action<T> set)
            where T : Powerup
        {
            SceneObject p = Obj(name, templates, Vector3.Zero, "Bonus", PowerupLayer);
            Shape(p, PrimitiveType.Sphere, new Vector3(0.5f), look);
            Rigidbody2D body = p.AddComponent<Rigidbody2D>();
            body.GravityScale = 0.2f;
            body.FreezeRotation = true;
            p.AddComponent<CircleCollider2D>().Radius = 0.5f;
            T power = p.AddComponent<T>();
            power.body = body;
            power.initialSpeed = new Vector2(0, -20f);
            // Uses the concrete type's name, since that is the component added to the object;
            // ActivatePowerup itself is declared on or inherited through Powerup.
            power.onPaddleHit.AddPersistent(CallNoArgs(p, typeof(T).Name, nameof(Powerup.ActivatePowerup)));
            power.onPaddleHit.AddPersistent(CallWith(rules, nameof(SoundManager), nameof(SoundManager.PlaySound), pickup));
            set(power);
            return power;
        }

        Powerup grow = Power<ChangePaddleSizePowerup>("PaddleGrow", powerupMats[0], p => (p.paddleSize, p.resizeDelay, p.onSizeChangedEvent) = (1.6f, 8f, paddleSize));
        Powerup bigBall = Power<ChangeBallSizePowerup>("BigBall", powerupMats[1], p => (p.ballSize, p.resizeDelay, p.onSizeChangedEvent) = (1.8f, 6f, ballSize));
        Powerup multi = Power<DuplicateBallPowerup>("MultiBall", powerupMats[2], p => (p.duplications, p.activeBalls) = (2, balls));
        // Has to come after the other three, because it holds references to them as its choices.
        Powerup surprise = Power<RandomPowerup>("Surprise", powerupMats[3], p => p.powerups = [grow, bigBall, multi]);

        // Levels: a wall of bricks, a pyramid, a checkerboard of strong bricks.
        SceneObject Level(string name, Func<int, int, (bool Show, int Health, Powerup? Drop)> cell)
        {
            // Lays out a grid of 5 rows by 7 columns and asks cell about each position: whether a
            // brick stands there, how many hits it has and what it drops. The finished level stays
            // under Templates and is handed to the level manager.
            SceneObject level = Obj(name, templates, Vector3.Zero);
            BreakoutLevel bl = level.AddComponent<BreakoutLevel>();
            bl.animateInRandomness = 0.6f;
            bl.animateBricksInCurve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.7f, 0f, -1.5f, 0f));
            var list = new List<Brick>();
            for (int row = 0; row < 5; row++)
            {
                for (int col = 0; col < 7; col++)
                {
                    (bool show, int health, Powerup? drop) = cell(row, col);
                    if (!show)
                    {
                        continue;
                    }

                    // Columns run from x = -3.6 to 3.6 and rows from y = 5.3 down to 2.9. Steps of
                    // 1.2 by 0.6 around bricks of 1.1 by 0.45 leave gaps of 0.1 and 0.15.
                    SceneObject bo = Obj($"Brick{row}{col}", level, new Vector3(-3.6f + (1.2f * col), 5.3f - (0.6f * row), 0), "Enemy", BrickLayer);
                    MeshRenderer look = Shape(bo, PrimitiveType.Cube, new Vector3(1.1f, 0.45f, 0.3f), brickMats[row]);
                    bo.AddComponent<BoxCollider2D>().Size = Vector2.One;
                    Brick brick = bo.AddComponent<Brick>();
                    brick.collider = bo.GetComponent<BoxCollider2D>();
                    brick.meshRenderer = look;
                    brick.health = health;
                    // Points follow health, so a brick with health 2 is worth 2.
                    brick.PointsWorth = health;
                    brick.destroyedColor = new Color(1, 1, 1, 0.8f);
                    brick.powerupToSpawn = drop;
                    BrickSetMember member = bo.AddComponent<BrickSetMember>();
                    member.set = bricks;
                    member.score = score;
                    brick.onEnabledEvent.AddPersistent(CallNoArgs(bo, nameof(BrickSetMember), nameof(BrickSetMember.Join)));
                    // Leave takes the brick out of the set before OnBrickDestroyed in the order of
                    // registration; keep that order if the manager is to look at the bricks that
                    // remain.
                    brick.onDestroyedEvent.AddPersistent(Call(bo, nameof(BrickSetMember), nameof(BrickSetMember.Leave)));
                    brick.onDestroyedEvent.AddPersistent(CallNoArgs(rules, nameof(BreakoutManager), nameof(BreakoutManager.OnBrickDestroyed)));
                    brick.onDestroyedEvent.AddPersistent(Call(effects, nameof(PointSpawner), nameof(PointSpawner.Spawn)));
                    // Bricks with health 1 go without the view, as they have no intermediate
                    // health to show.
                    if (health > 1)
                    {
                        BrickHealthView view = bo.AddComponent<BrickHealthView>();
                        view.meshRenderer = look;
                        view.maxHealth = health;
                        brick.onHitEvent.AddPersistent(Call(bo, nameof(BrickHealthView), nameof(BrickHealthView.SetHealth)));
                    }

                    list.Add(brick);
                }
            }

            // Holds only the bricks that were placed, without gaps for skipped cells: 35 in the
            // first level, 23 in the second and 18 in the third.
            bl.bricks = [.. list];
            return level;
        }

        // Numbers the cells row by row, seven to a row, and gives four of them a drop. Cell 15,
        // for example, is row 2, column 1 and gives the multi-ball; other cells give null, meaning
        // no drop.
        Powerup? Drop(int row, int col) => (row * 7 + col) switch { 3 => grow, 15 => multi, 23 => bigBall, 31 => surprise, _ => null };
        SceneObject level1 = Level("Level1", (r, col) => (true, 1, Drop(r, col)));
        // A row r shows the columns within r of the middle column 3: row 0 only column 3, with
        // health 2, row 1 columns 2 to 4, and rows 3 and 4 the full width.
        SceneObject level2 = Level("Level2", (r, col) => (Math.Abs(col - 3) <= r, r == 0 ? 2 : 1, Drop(r, col)));
        SceneObject level3 = Level("Level3", (r, col) => ((r + col) % 2 == 0, 1 + (r % 3 == 0 ? 1 : 0), Drop(r, col)));
        levelManager.levels = [level1, level2, level3];
        // Switches off the whole group at once; the objects under it serve as sources for copies.
        templates.SetActive(false);

        // Screens and the in-game bar: score on the left, one ball icon per life in the middle.
        var screens = new GameCentreScreens("Brick Breaker", "Drag to move the paddle.\nTap to launch the ball.\nClear every brick!", Color.FromHex("#4D6BFF"));
        ScoreUpdater scoreView = screens.GameUI.AddComponent<ScoreUpdater>();
        scoreView.label = screens.ScoreText;
        scoreView.score = score;
        // Runs after the levels are built, so that it reaches the bricks of all three. Inactive
        // objects must be included, because Templates has just been switched off and the search
        // would otherwise pass over them.
        foreach (BrickSetMember m in templates.GetComponentsInChildren<BrickSetMember>(includeInactive: true))
        {
            m.onScoreChanged.AddPersistent(CallNoArgs(screens.GameUI, nameof(ScoreUpdater), nameof(ScoreUpdater.UpdateScore)));
        }

        RectTransform livesRow = UiFactory.CreateRect("Lives", screens.GameUI, 300, 60);
        HorizontalLayoutGroup layout = livesRow.Object.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        LifeManager lifeManager = livesRow.Object.AddComponent<LifeManager>();
        lifeManager.lives = lives;
        Image icon = UiFactory.CreatePanel(livesRow.Object, "LifeIcon", Color.White, 0);
        icon.Sprite = Marquee.Platform.UI.UiSprites.Circle(64);
        icon.Type = ImageType.Simple;
        icon.RectTransform.SizeDelta = new Vector2(52, 52);
        // The icon is a template like the ball: it is hidden and handed to LifeManager as
        // lifeTemplate.
        icon.Object.SetActive(false);
        lifeManager.lifeTemplate = icon.Object;
        manager.onLifeLost.AddPersistent(CallNoArgs(livesRow.Object, nameof(LifeManager), nameof(LifeManager.UpdateLives)));

        // The setter is named by its compiled name, set_Enabled, as a literal string, so renaming
        // the property would not update it.
        screens.OnStart(rules, nameof(BreakoutManager), "set_Enabled", ListenerArgumentKind.Bool, true);
        screens.OnStart(paddle, nameof(PaddlePlayerController), "set_Enabled", ListenerArgumentKind.Bool, true);
        screens.OnStart(screens.GameUI, "SceneObject", "SetActive", ListenerArgumentKind.Bool, true);

        // The first ball waits on the spawn point.
        SceneObject firstBall = Marquee.Platform.SceneData.Objects.Instantiate(ball, game);
        firstBall.Name = "Ball";
        firstBall.Transform.LocalPosition = manager.ballSpawnPosition;
        firstBall.Transform.LocalScale = new Vector3(0.6f);
        firstBall.SetActive(true);

        c.Scene(game, screens.Root);
        c.GraphicsPicture("games/brickbreaker/cover.png", Cover());
        c.GraphicsPicture("games/brickbreaker/logo.png", Logo());
        // The two image links repeat the picture paths registered just above; change them
        // together, or the entry points at a picture the bundle does not contain.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 10,
            ["name"] = Name,
            ["gameTitle"] = "Brick Breaker",
            ["gameInfoText"] = "Move the paddle, keep the ball in play and clear every brick. Catch the falling power-ups!",
            ["layoutColor"] = "4D6BFF",
            ["coverImageLink"] = "games/brickbreaker/cover.png",
            ["logoAndTitleImageLink"] = "games/brickbreaker/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A small popcorn at your cinema",
            ["hidden"] = false,
            ["maxScore"] = 100000,
            ["minSeconds"] = 3,
            ["prizeGoal"] = 150,
            ["pointsPerCoin"] = 10,
            ["maxCoins"] = 30,
        });
        return c;
    }

    private static Marquee.Platform.Assets.Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#12121E"));
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 7; col++)
            {
                // Bricks 56 wide at steps of 64 leave gaps of 8; the seventh starts at 408 and
                // ends at 464, inside the width of 480.
                art.Rect(24 + (col * 64), 24 + (row * 30), 56, 22, RowColours[row]);
            }
        }

        art.Circle(260, 190, 12, Color.White);
        art.Rect(180, 236, 120, 14, Color.FromHex("#F4F4F8"));
        return art.Texture;
    }

    private static Marquee.Platform.Assets.Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        for (int i = 0; i < 3; i++)
        {
            // Three bricks of 60 at steps of 70 run from 28 to 228, which leaves an equal margin
            // of 28 on both sides of the 256 wide picture.
            art.Rect(28 + (i * 70), 20, 60, 26, RowColours[i]);
        }

        art.Circle(128, 78, 14, Color.White);
        art.Rect(78, 104, 100, 12, Color.FromHex("#F4F4F8"));
        return art.Texture;
    }
}
