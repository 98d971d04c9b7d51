/*
 * Builds the ghost shooter's scene in code and returns it as a bundle ready to be written or
 * compared. Build works from the bottom up: materials and sounds first, then the player and its
 * sight, the poster marker, the effects, the enemies that refer to them, and finally the screens.
 * The helpers make inactive templates under the kit's Templates object, and Build hands them to
 * the controller on the scene root. Objects are joined by direct references and by persistent
 * listeners that name a component and a method. Serializing is the last step, because it captures
 * the objects as they then stand.
 */
using System.Numerics;
using Marquee.App.LiveGame;
using Marquee.App.LiveGame.ARGames;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.AR;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Vantrel.GameComponents;
using static Marquee.App.Tests.ARGames.Content.ARSceneKit;

namespace Marquee.App.Tests.ARGames.Content;

/// <summary>
/// The AR shooter bundle: ghosts of three kinds and a boss come out of the poster on the wall (or a
/// point ahead when it is not found in time); the player aims with the camera and shoots what the
/// crosshair locks. The same scene is the phone side of the live shooter and an AR game of its own.
/// </summary>
internal static class ARShooterContent
{
    public const string Name = "ARShooter";

    /// <summary>
    /// Sets both the controller's cap and the number of edge arrows built further down, so the two
    /// change together.
    /// </summary>
    public const int EnemyCap = 3;

    public static ARGameContent Build()
    {
        var c = new ARGameContent(Name, 1);
        Color theme = Color.FromHex("#7E57C2");
        // The kit's constructor holds back component lifecycles, so it has to come before the
        // components below; they are then saved with the values set here and not with values
        // changed by running.
        var kit = new ARSceneKit(c, "ARShooterRoot", theme);

        // Played by its AR code, the proxy loads and saves the state; as a live game it stays off.
        kit.Proxy.Enabled = false;
        // Session and controller both sit on the scene root, which is why the buttons below target
        // kit.Root and tell the components apart by type name.
        ShooterAR_Session session = kit.Root.AddComponent<ShooterAR_Session>();
        ShooterAR_Controller game = kit.Root.AddComponent<ShooterAR_Controller>();
        game.EnemyCap = EnemyCap;
        // The two corners span a box 1.2 wide, 0.6 high and 0.6 deep, with its whole depth on the
        // negative z side.
        game.SpawnAreaMin = new Vector3(-0.6f, -0.3f, -1.2f);
        game.SpawnAreaMax = new Vector3(0.6f, 0.3f, -0.6f);
        game.TimeBeforeAlternativeTracking = 6f;
        game.ProjectilePoints = 5;

        // Each Material or Tone call also adds a file to the bundle, so renaming the first
        // argument renames a committed file.
        Material ghostEasy = c.Material("ghost-easy", Color.FromHex("#E0F7FAE6"), "Transparent/Diffuse");
        Material ghostMedium = c.Material("ghost-medium", Color.FromHex("#B39DDBE6"), "Transparent/Diffuse");
        Material ghostHard = c.Material("ghost-hard", Color.FromHex("#EF9A9AE6"), "Transparent/Diffuse");
        Material bossBody = c.Material("boss-body", Color.FromHex("#5E35B1"));
        Material crown = c.Material("boss-crown", Color.FromHex("#FFD54A"));
        Material eye = c.Material("eye", Color.FromHex("#1A1A2E"), "Unlit/Color");
        Material glow = c.Material("glow", Color.FromHex("#FF7043"), "Unlit/Color");
        // The shield and spark shaders begin with "Unlit/Transparent", so their files also carry a
        // render queue; the ghost materials hold just shader and colour.
        Material shield = c.Material("shield", Color.FromHex("#4FC3F750"), "Unlit/Transparent");
        Material spark = c.Material("spark", Color.FromHex("#FFF59DC0"), "Unlit/Transparent");
        Material mark = c.Material("marker", theme, "Unlit/Color");
        AudioClip hitSound = c.Tone("hit", 0.12f, 900f, 500f);
        AudioClip popSound = c.Tone("pop", 0.3f, 300f, 1200f);
        AudioClip shotSound = c.Tone("whoosh", 0.25f, 500f, 200f, 0.25f);
        AudioClip bossSound = c.Tone("boss", 0.8f, 110f, 70f, 0.5f);

        // The player stands where the camera is: projectiles fly to it; its trigger counts their hits.
        SceneObject player = Obj("Player", kit.Camera, Vector3.Zero);
        player.Tag = ShooterAR_Controller.PlayerTag;
        player.AddComponent<SphereCollider>().Radius = 0.2f;
        player.GetComponent<SphereCollider>()!.IsTrigger = true;
        // Kinematic, so that forces and collisions cannot push the player away from the camera it
        // hangs on.
        player.AddComponent<Rigidbody>().IsKinematic = true;
        ShooterAR_Player shooter = player.AddComponent<ShooterAR_Player>();
        shooter.TargetCamera = kit.Camera.GetComponent<Camera>();
        // The lock window is symmetric about zero, 440 units wide and 440 high.
        shooter.CrosshairLockMin = new Vector2(-220f, -220f);
        shooter.CrosshairLockMax = new Vector2(220f, 220f);
        shooter.FireHeat = 14f;
        shooter.ReduceHeat = 22f;
        shooter.OnPlayerHitHeatReduction = 25;
        shooter.UseOverheatColorOnMeter = true;
        shooter.LowHeatColorMeter = Color.FromHex("#80DEEA");
        shooter.HighHeatColorMeter = Color.FromHex("#FF7043");
        shooter.OverHeatColorMeter = Color.FromHex("#E53935");
        session.Player = shooter;

        // What the camera looks at: a long box ahead whose overlaps are the lock's candidates.
        SceneObject sight = Obj("Sight", kit.Camera, Vector3.Zero);
        BoxCollider sightBox = sight.AddComponent<BoxCollider>();
        sightBox.IsTrigger = true;
        // The centre lies at half the depth, so the box runs from z = 0 at the camera to z = 12,
        // and 2 units to each side, up and down. If the depth changes, the centre has to become
        // half of it again, or the box starts behind or beyond the camera.
        sightBox.Size = new Vector3(4f, 4f, 12f);
        sightBox.Center = new Vector3(0f, 0f, 6f);
        sight.AddComponent<Rigidbody>().IsKinematic = true;
        ColliderHandler sees = sight.AddComponent<ColliderHandler>();
        // Dynamic listeners pass on the argument the event is raised with, so the player learns
        // what entered or left; Call would invoke the method without an argument. Enter and exit
        // are bound as a pair, so that what was added as a target can be dropped again.
        sees.TriggerEnterEvent.AddPersistent(Dynamic(player, nameof(ShooterAR_Player), nameof(ShooterAR_Player.AddTarget)));
        sees.TriggerExitEvent.AddPersistent(Dynamic(player, nameof(ShooterAR_Player), nameof(ShooterAR_Player.DropTarget)));

        // The poster's marker fixes the spawn location.
        SceneObject search = Obj("MarkerSearch", kit.Root, Vector3.Zero);
        ARImageMarkerController markers = search.AddComponent<ARImageMarkerController>();
        // The marker is a template: it hangs under the inactive Templates object and does not show
        // in the scene by itself.
        SceneObject marker = Obj("PosterMarker", kit.Templates, Vector3.Zero);
        marker.AddComponent<ARImageMarker>();
        marker.AddComponent<ShooterAR_Marker>();
        // The kit declares the poster as 0.6 wide and 0.9 high. Measured from its centre the lower
        // edge is at -0.45, so this bar, reaching from -0.52 to -0.48, lies just below it and
        // stands out 0.03 on each side.
        Shape(marker, "Sill", PrimitiveType.Cube, new Vector3(0f, -0.5f, -0.03f), new Vector3(0.66f, 0.04f, 0.04f), mark);
        // ImageName has to equal the name of the kit's reference image, "MarqueePoster"; the two
        // strings are what ties the found picture to this template.
        markers.NamedImageMarkers = [new ARImageMarkerController.ARNamedImageMarker { ImageName = "MarqueePoster", Template = marker.GetComponent<ARImageMarker>() }];
        game.MarkerController = search;

        // Without the poster the ghosts come from 2.5 m ahead of where the player starts.
        SceneObject fallback = Obj("AlternativeSpawnPoint", kit.Root, new Vector3(0f, 0.1f, 1.5f));
        game.AlternativeSpawnPoint = fallback.Transform;

        // Effects and templates.
        SceneObject hitFx = Effect(kit.Templates, "HitEffect", spark, 0.12f, 0.3f, hitSound);
        SceneObject deathFx = Effect(kit.Templates, "DeathEffect", spark, 0.35f, 0.5f, popSound);
        SceneObject shot = Projectile(kit.Templates, glow, shotSound, hitFx);
        // The kinds differ only in their body material and in these numbers. From easy to hard,
        // points double from 10 to 20 to 40, health and speed rise, and both the distance kept and
        // the time between attacks shrink.
        game.EasyEnemy = Ghost(kit.Templates, "GhostEasy", ghostEasy, eye, shot, hitFx, deathFx, health: 2, points: 10, speed: 0.6f, distance: 2.2f, attackCd: 4f);
        game.MediumEnemy = Ghost(kit.Templates, "GhostMedium", ghostMedium, eye, shot, hitFx, deathFx, health: 3, points: 20, speed: 0.8f, distance: 2f, attackCd: 3f);
        game.HardEnemy = Ghost(kit.Templates, "GhostHard", ghostHard, eye, shot, hitFx, deathFx, health: 5, points: 40, speed: 1f, distance: 1.8f, attackCd: 2.2f);
        game.BossEnemy = Boss(kit.Templates, bossBody, crown, eye, shield, shot, hitFx, deathFx, bossSound);

        // Screens.
        SceneObject loading = kit.Screen("LoadingScreen", "Ghost Hunt", "Starting the camera ...\n\nMove your phone slowly to look around.");
        SceneObject intro = kit.Screen("IntroScreen", "Ghost Hunt", "Ghosts come out of the poster on the wall.\nAim with the camera and tap (or press Space) to shoot.\nShoot their fireballs too - and don't overheat!");
        kit.Action(intro, "PlayButton", "Play", kit.Root, nameof(ShooterAR_Session), nameof(ShooterAR_Session.PlayRound));
        // Finding "Card" succeeds because the intro screen was made with its default card; on a
        // screen made with card: false this lookup would return null.
        Text best = UiFactory.CreateText(intro.Find("Card")!, "Best", string.Empty, 40, Color.FromHex("#FFD54A"), TextAnchor.MiddleCenter);
        ScreenKit.PlaceTop(best.RectTransform, 0f, 590f, 900f, 60f);

        // Made without a card, so the camera picture stays visible. The search hint and the game
        // display are two separate layers on it, each handed to the controller.
        SceneObject play = kit.Screen("GameScreen", string.Empty, string.Empty, card: false);
        SceneObject searchUi = UiFactory.CreateFill("SearchUI", play).Object;
        // The hint covers the whole screen, so it must let touches through; otherwise it would
        // catch taps meant for what lies beneath.
        searchUi.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Image searchCard = UiFactory.CreatePanel(searchUi, "Hint", new Color(0.06f, 0.07f, 0.12f, 0.8f), UiTheme.PanelRadius);
        PlaceBottom(searchCard.RectTransform, 200f, 960f, 220f);
        Text searchText = UiFactory.CreateText(searchCard.Object, "Text", "Find the poster on the wall\n(walk closer) - or wait, the ghosts will find you", 42, Color.White, TextAnchor.MiddleCenter);
        searchText.RectTransform.Stretch(20, 20, 20, 20);
        markers.FitToScanOverlay = null;
        game.SearchUI = searchUi;

        SceneObject gameUi = UiFactory.CreateFill("GameUI", play).Object;
        gameUi.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // Starts hidden while the search hint is showing. What is built below still belongs to the
        // scene, and its sprites are still collected, because Scene looks at inactive objects too.
        gameUi.SetActive(false);
        game.GameUI = gameUi;
        // The text is a pattern with {0} where a number goes, as in the streak label below; a new
        // wording has to keep the placeholder.
        Text points = UiFactory.CreateText(gameUi, "Points", "{0} pts", 72, Color.White, TextAnchor.MiddleLeft);
        points.FontStyle = FontStyle.Bold;
        ScreenKit.PlaceTop(points.RectTransform, -200f, 70f, 600f, 100f);
        game.PointUI = points;
        Text streak = UiFactory.CreateText(gameUi, "Streak", "Streak {0}", 44, Color.FromHex("#FFD54A"), TextAnchor.MiddleLeft);
        ScreenKit.PlaceTop(streak.RectTransform, -200f, 160f, 600f, 70f);
        game.StreakUI = streak;
        Text how = UiFactory.CreateText(gameUi, "HowToPlay", "Aim at a ghost and tap to shoot", 44, Color.White, TextAnchor.MiddleCenter);
        // PlaceBottom measures to the centre, so this line covers 320 to 400 from the bottom and
        // begins just above the overheat text, which ends at 315.
        PlaceBottom(how.RectTransform, 360f, 960f, 80f);
        game.HowToPlay = how.Object;

        Image frame = UiFactory.CreatePanel(gameUi, "HeatFrame", new Color(0f, 0f, 0f, 0.55f), UiTheme.CornerRadius);
        PlaceBottom(frame.RectTransform, 150f, 700f, 60f);
        Image meter = UiFactory.CreatePanel(frame.Object, "HeatMeter", Color.FromHex("#80DEEA"), -1);
        // The panel's rounded sprite is removed so that the bar is a plain rectangle, filled from
        // one side. At full it is 688 by 48, the 700 by 60 frame less 6 on each edge. It starts
        // empty, in the same colour as LowHeatColorMeter.
        meter.Sprite = null;
        meter.Type = ImageType.Filled;
        meter.FillMethod = FillMethod.Horizontal;
        meter.FillOrigin = 0;
        meter.FillAmount = 0f;
        meter.RectTransform.Stretch(6, 6, 6, 6);
        Text heatLabel = UiFactory.CreateText(gameUi, "HeatLabel", "HEAT", 34, Color.White, TextAnchor.MiddleCenter);
        PlaceBottom(heatLabel.RectTransform, 220f, 700f, 50f);
        Text overheat = UiFactory.CreateText(gameUi, "Overheat", "OVERHEAT!", 60, Color.FromHex("#E53935"), TextAnchor.MiddleCenter);
        overheat.FontStyle = FontStyle.Bold;
        PlaceBottom(overheat.RectTransform, 270f, 700f, 90f);
        overheat.Object.SetActive(false);
        shooter.HeatMeterUI = meter;
        shooter.HeatFrameUI = frame;
        shooter.HeatTextUI = overheat.Object;

        // A red flash over the screen when a fireball reaches the player.
        Image flash = UiFactory.CreateFill("HitFlash", gameUi).Object.AddComponent<Image>();
        // The image itself is opaque; how much of it shows is decided by the group's alpha, which
        // is what the clips below animate.
        flash.Color = new Color(0.9f, 0.1f, 0.1f, 1f);
        flash.RaycastTarget = false;
        CanvasGroup flashGroup = flash.Object.AddComponent<CanvasGroup>();
        flashGroup.Alpha = 0f;
        flashGroup.BlocksRaycasts = false;
        // Calm holds alpha at 0 and is passed first, which makes it the starting state. Hit rises
        // to 0.45 within 0.05 s and is back at 0 after 0.4 s, so returning to Calm causes no jump.
        AnimationClip calm = Clip("Calm", 1f, true, (string.Empty, "CanvasGroup", "alpha", [0f, 1f], [0f, 0f]));
        AnimationClip hurt = Clip("Hit", 0.4f, false, (string.Empty, "CanvasGroup", "alpha", [0f, 0.05f, 0.4f], [0f, 0.45f, 0f]));
        AnimatorController flashAnim = Controller("HitFlash", calm, hurt);
        flashAnim.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        // The transition starts from any state, so the trigger works whatever is playing. The way
        // back has no condition and waits for the clip's exit time. States take the names of their
        // clips, so renaming a clip breaks these lookups.
        flashAnim.Layers[0].AddAnyStateTransition("Hit").When(AnimatorConditionMode.If, "Hit");
        flashAnim.Layers[0].FindState("Hit")!.AddTransition("Calm").HasExitTime = true;
        Animate(flash.Object, flashAnim);
        shooter.HeatOnHitUI = flash.Object;

        // The crosshair: placed on the locked target by the player, centred on the screen.
        Image cross = Img(gameUi, "Crosshair", UiSprites.Ring(128, 14), Color.FromHex("#FFEB3B"));
        cross.RectTransform.AnchorMin = cross.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        cross.RectTransform.SizeDelta = new Vector2(150f, 150f);
        cross.RaycastTarget = false;
        Image dot = Img(cross.Object, "Dot", UiSprites.Circle(32), Color.FromHex("#FFEB3B"));
        dot.RectTransform.SizeDelta = new Vector2(22f, 22f);
        dot.RaycastTarget = false;
        AnimationClip still = Clip("Idle", 1f, true, (string.Empty, "Transform", "localScale.x", [0f, 1f], [1f, 1f]));
        // Shrinks the crosshair to 0.7 at 0.06 s and brings it back to full size at 0.2 s, on both
        // axes so that the ring stays round. The dot is a child and scales along.
        AnimationClip fire = Clip("Fire", 0.2f, false,
            (string.Empty, "Transform", "localScale.x", [0f, 0.06f, 0.2f], [1f, 0.7f, 1f]),
            (string.Empty, "Transform", "localScale.y", [0f, 0.06f, 0.2f], [1f, 0.7f, 1f]));
        AnimatorController crossAnim = Controller("Crosshair", still, fire);
        crossAnim.AddParameter("Fire", AnimatorControllerParameterType.Trigger);
        crossAnim.Layers[0].AddAnyStateTransition("Fire").When(AnimatorConditionMode.If, "Fire");
        crossAnim.Layers[0].FindState("Fire")!.AddTransition("Idle").HasExitTime = true;
        shooter.CrosshairUI = cross;
        shooter.CrosshairAnimator = Animate(cross.Object, crossAnim);
        // Nothing is locked at the start, so the crosshair begins hidden.
        cross.Object.SetActive(false);

        // One edge arrow per enemy that may be out at once.
        var arrows = new List<ShooterAR_TargetDirection>();
        // Picture registers only the texture. The sprite gets its path later in Scene, which takes
        // the file name from the sprite's Name, so the name has to be set. All arrows share this
        // one sprite, so it is written once.
        Sprite arrowSprite = Sprite.Create(c.Picture("arrow", ArrowPicture()));
        arrowSprite.Name = "arrow";
        for (int i = 0; i < EnemyCap; i++)
        {
            SceneObject a = new("Arrow" + (i + 1), gameUi, rectTransform: true);
            ((RectTransform)a.Transform).AnchorMin = ((RectTransform)a.Transform).AnchorMax = new Vector2(0.5f, 0.5f);
            ShooterAR_TargetDirection dir = a.AddComponent<ShooterAR_TargetDirection>();
            dir.TargetCamera = kit.Camera;
            Image tip = Img(a, "Tracker", arrowSprite, Color.FromHex("#FF7043"));
            tip.RectTransform.SizeDelta = new Vector2(90f, 90f);
            // The picture sits 60 units off the centre of its parent, so turning the parent swings
            // the picture around that centre.
            tip.RectTransform.AnchoredPosition = new Vector2(0f, -60f);
            tip.RaycastTarget = false;
            dir.TargetTracker = tip.Object;
            // Only the picture is switched off. The object carrying the direction component keeps
            // its own active flag, so the component can show the picture again.
            tip.Object.SetActive(false);
            arrows.Add(dir);
        }

        game.DirectionUI = [.. arrows];

        SceneObject end = kit.Screen("EndScreen", "Round over", string.Empty);
        Text result = UiFactory.CreateText(end.Find("Card")!, "Result", string.Empty, 52, Color.White, TextAnchor.MiddleCenter);
        ScreenKit.PlaceTop(result.RectTransform, 0f, 360f, 900f, 260f);
        // The result text can be reached in two ways: by the key "result", and through the
        // reference the local host is given below.
        result.Object.AddComponent<RemoteTextComponent>().Key = "result";
        Text endBest = UiFactory.CreateText(end.Find("Card")!, "Best", string.Empty, 40, Color.FromHex("#FFD54A"), TextAnchor.MiddleCenter);
        ScreenKit.PlaceTop(endBest.RectTransform, 0f, 560f, 900f, 70f);
        // The kit's buttons are 420 wide, so centres at -230 and 230 leave a gap of 40 between
        // them.
        kit.Action(end, "RetryButton", "Play again", kit.Root, nameof(ShooterAR_Session), nameof(ShooterAR_Session.PlayRound), -230f);
        kit.Action(end, "HomeButton", "Home", kit.Root, nameof(ShooterAR_Session), nameof(ShooterAR_Session.GoHome), 230f, color: UiTheme.SurfaceRaised);

        // Every quit button asks through the session: the AR quit question, or home from a live game.
        foreach (SceneObject screen in new[] { loading, intro, play, end })
        {
            Button quit = screen.Find("QuitButton")!.GetComponent<Button>()!;
            // The kit has already bound this button to the proxy's CloseGame. Without clearing
            // that listener, one click would both close the game and call the session's Quit.
            quit.OnClick.Persistent.Clear();
            quit.OnClick.AddPersistent(Call(kit.Root, nameof(ShooterAR_Session), nameof(ShooterAR_Session.Quit)));
        }

        // Playing without a cinema host: the scene's own host and the saved state.
        SceneObject offline = Obj("OfflinePlay", kit.Root, Vector3.Zero);
        ShooterAR_LocalHost local = offline.AddComponent<ShooterAR_LocalHost>();
        local.BestText = best;
        local.EndBestText = endBest;
        local.ResultText = result;
        // The listener is stored in the scene by target, component and method name, and nameof
        // makes the compiler catch a renamed method.
        kit.Proxy.onGameLoaded.AddPersistent(Call(offline, nameof(ShooterAR_LocalHost), nameof(ShooterAR_LocalHost.GameLoaded)));
        // Saved inactive, so the local host does not run merely because the scene was loaded; the
        // session holds the reference to it.
        offline.SetActive(false);
        session.OfflinePlay = offline;
        session.Proxy = kit.Proxy;
        // Has to stay the last step, since anything changed afterwards would be missing from the
        // file. The canvas is passed as a second root because the kit creates it without a parent.
        c.Scene(kit.Root, kit.UI);
        return c;
    }

    private static Image Img(SceneObject parent, string name, Sprite sprite, Color color)
    {
        Image image = UiFactory.CreateRect(name, parent).Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Differs from the kit's Call in the argument kind: the method receives the event's own
    /// argument, as the collider relays need.
    /// </summary>
    private static PersistentListener Dynamic(SceneObject target, string component, string method) =>
        new() { Target = target, ComponentType = component, Method = method, Argument = ListenerArgumentKind.EventDefined };

    /// <summary>
    /// Builds an enemy that floats and is moved as a physical body. Look, hit zone, firing point
    /// and avoidance zone are separate children, so that each can change without disturbing the
    /// others.
    /// </summary>
    private static SceneObject Ghost(SceneObject parent, string name, Material body, Material eye, SceneObject shot, SceneObject hitFx, SceneObject deathFx,
        int health, int points, float speed, float distance, float attackCd)
    {
        SceneObject g = Obj(name, parent, Vector3.Zero);
        g.Tag = ShooterAR_Controller.EnemyTag;
        SphereCollider bodyCollider = g.AddComponent<SphereCollider>();
        bodyCollider.Radius = 0.2f;
        Rigidbody rb = g.AddComponent<Rigidbody>();
        // No gravity lets the ghost hover, drag wears off its speed after a push, and frozen
        // rotation keeps collisions from making it tumble.
        rb.UseGravity = false;
        rb.Drag = 1.5f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        ShooterAR_Ghost ghost = g.AddComponent<ShooterAR_Ghost>();
        ghost.EnemyRigidbody = rb;
        ghost.Health = health;
        ghost.HitsUntilRecover = 3;
        ghost.RecoverDuration = 1f;
        ghost.Speed = speed;
        ghost.SpeedLimit = 0.6f;
        ghost.LookAtPlayer = true;
        ghost.MoveTowardsPlayer = true;
        ghost.DistanceToPlayer = distance;
        ghost.AvoidColliderDirection = 0.6f;
        // The object's name doubles as its data key, so renaming a ghost also changes the key its
        // points are recorded with.
        ghost.DataKey = name;
        ghost.DataPoint = points;
        ghost.AttackCD = attackCd;
        ghost.AttackAnimationDelay = 0.5f;
        ghost.Projectile = shot;
        ghost.OnHitEffect = hitFx;
        ghost.DeathEffect = deathFx;

        // The visible shapes hang under "Body" and the clips address that path from the animator's
        // object. Animation therefore moves just the look, while colliders and the firing point
        // stay put. Renaming this child would leave the curves without a target.
        SceneObject look = Obj("Body", g, Vector3.Zero);
        Shape(look, "Head", PrimitiveType.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.3f), body);
        Shape(look, "Tail", PrimitiveType.Capsule, new Vector3(0f, -0.1f, 0f), new Vector3(0.28f, 0.18f, 0.28f), body);
        Shape(look, "EyeL", PrimitiveType.Sphere, new Vector3(-0.06f, 0.08f, 0.13f), new Vector3(0.05f, 0.07f, 0.03f), eye);
        Shape(look, "EyeR", PrimitiveType.Sphere, new Vector3(0.06f, 0.08f, 0.13f), new Vector3(0.05f, 0.07f, 0.03f), eye);
        Shape(look, "Mouth", PrimitiveType.Sphere, new Vector3(0f, -0.01f, 0.14f), new Vector3(0.06f, 0.04f, 0.02f), eye);
        // Rises 0.05 and returns to its first value, so the two-second loop repeats without a
        // jump.
        AnimationClip idle = Clip("Idle", 2f, true, ("Body", "Transform", "localPosition.y", [0f, 1f, 2f], [0f, 0.05f, 0f]));
        // Widens to 1.25 and flattens to 0.85 halfway through. Its 0.5 s equal
        // AttackAnimationDelay above; change both together to keep the movement in time with the
        // shot.
        AnimationClip attack = Clip("Attack", 0.5f, false,
            ("Body", "Transform", "localScale.x", [0f, 0.25f, 0.5f], [1f, 1.25f, 1f]),
            ("Body", "Transform", "localScale.y", [0f, 0.25f, 0.5f], [1f, 0.85f, 1f]));
        AnimationClip hit = Clip("Hit", 0.25f, false, ("Body", "Transform", "localEulerAngles.z", [0f, 0.08f, 0.25f], [0f, 18f, 0f]));
        Animator anim = Animate(g, EnemyController(name, idle, attack, hit));
        ghost.ObjectAnimator = anim;

        // Slightly larger than the solid body, 0.22 against 0.2, so the trigger zone reaches out
        // past the collider that bumps into things.
        ghost.HitColliders = [Zone(g, ghost, "HitZone", Vector3.Zero, 0.22f, boss: false)];
        // Lies 0.25 in front of the centre, on the side of the eyes and outside the 0.2 body
        // sphere.
        SceneObject mouth = Obj("ProjectileSpawnPoint", g, new Vector3(0f, 0f, 0.25f));
        ghost.ProjectileSpawnPoint = mouth.Transform;

        // Gives way to an older ghost that comes too close.
        SceneObject avoid = Obj("Avoid", g, Vector3.Zero);
        SphereCollider avoidZone = avoid.AddComponent<SphereCollider>();
        // Much wider than the body: this zone touches another ghost's 0.2 body once the centres
        // are 0.65 apart, well before the bodies meet at 0.4.
        avoidZone.Radius = 0.45f;
        avoidZone.IsTrigger = true;
        ColliderHandler relay = avoid.AddComponent<ColliderHandler>();
        // The listener names the component actually on the object, ShooterAR_Ghost, while the
        // method name is taken from its base type ShooterAR_Enemy.
        relay.TriggerEnterEvent.AddPersistent(Dynamic(g, nameof(ShooterAR_Ghost), nameof(ShooterAR_Enemy.OnEnterReloacateCollider)));
        relay.TriggerExitEvent.AddPersistent(Dynamic(g, nameof(ShooterAR_Ghost), nameof(ShooterAR_Enemy.OnExitReloacateCollider)));
        ghost.HealthUI = null;
        return g;
    }

    /// <summary>
    /// Unlike a ghost, the boss gets no rigidbody and no solid collider, and it does not move
    /// towards the player. It is hit through three separate zones and has a shield that can be
    /// switched on.
    /// </summary>
    private static SceneObject Boss(SceneObject parent, Material body, Material crown, Material eye, Material shield, SceneObject shot, SceneObject hitFx, SceneObject deathFx, AudioClip roar)
    {
        SceneObject b = Obj("Boss", parent, Vector3.Zero);
        b.Tag = ShooterAR_Controller.EnemyTag;
        ShooterAR_Boss boss = b.AddComponent<ShooterAR_Boss>();
        boss.Health = 12;
        boss.HitsUntilRecover = 4;
        boss.RecoverDuration = 1.2f;
        boss.LookAtPlayer = true;
        boss.MoveTowardsPlayer = false;
        boss.AttackPos = new Vector3(0f, 0f, -0.6f);
        boss.RecoverDir = 1;
        boss.MaxStepsInRecoverDir = 1;
        boss.AttackCD = 1.8f;
        boss.AttackAnimationDelay = 0.6f;
        boss.Projectile = shot;
        boss.OnHitEffect = hitFx;
        boss.DeathEffect = deathFx;
        boss.DataKey = "Boss";
        boss.DataPoint = 100;
        AudioSource source = b.AddComponent<AudioSource>();
        source.Clip = roar;
        // The template lies under an inactive parent, so the roar is not played here but when a
        // copy becomes active.
        source.PlayOnAwake = true;

        SceneObject look = Obj("Body", b, Vector3.Zero);
        Shape(look, "Torso", PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.55f, 0.4f, 0.45f), body);
        Shape(look, "HandL", PrimitiveType.Sphere, new Vector3(-0.38f, -0.05f, 0.05f), new Vector3(0.18f), body);
        Shape(look, "HandR", PrimitiveType.Sphere, new Vector3(0.38f, -0.05f, 0.05f), new Vector3(0.18f), body);
        Shape(look, "EyeL", PrimitiveType.Sphere, new Vector3(-0.1f, 0.18f, 0.2f), new Vector3(0.08f, 0.1f, 0.04f), eye);
        Shape(look, "EyeR", PrimitiveType.Sphere, new Vector3(0.1f, 0.18f, 0.2f), new Vector3(0.08f, 0.1f, 0.04f), eye);
        Shape(look, "Crown", PrimitiveType.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.06f, 0.3f), crown);
        for (int i = 0; i < 3; i++)
        {
            // The three spikes stand at x = -0.1, 0 and 0.1, in a row above the crown.
            Shape(look, "Spike" + (i + 1), PrimitiveType.Cube, new Vector3(-0.1f + (0.1f * i), 0.53f, 0f), new Vector3(0.05f, 0.1f, 0.05f), crown);
        }

        // The dome is a sibling of "Body", so it does not tilt with the attack and hit clips. It
        // starts hidden, and the boss receives the object to switch.
        SceneObject dome = Obj("Shield", b, Vector3.Zero);
        Shape(dome, "Dome", PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.1f), shield);
        dome.SetActive(false);
        boss.Shield = dome;
        AnimationClip idle = Clip("Idle", 3f, true, ("Body", "Transform", "localPosition.y", [0f, 1.5f, 3f], [0f, 0.06f, 0f]));
        // Leans by 15 degrees and straightens again within 0.6 s, the same time as the boss's
        // AttackAnimationDelay.
        AnimationClip attack = Clip("Attack", 0.6f, false, ("Body", "Transform", "localEulerAngles.x", [0f, 0.3f, 0.6f], [0f, -15f, 0f]));
        AnimationClip hit = Clip("Hit", 0.25f, false, ("Body", "Transform", "localEulerAngles.z", [0f, 0.08f, 0.25f], [0f, 8f, 0f]));
        boss.ObjectAnimator = Animate(b, EnemyController("Boss", idle, attack, hit));
        // The hand zones repeat the positions of the HandL and HandR shapes, so moving a hand
        // means editing both places. The zones belong to the boss itself and not to "Body", so
        // they do not follow the animation.
        boss.HitColliders =
        [
            Zone(b, boss, "Head", new Vector3(0f, 0.18f, 0.1f), 0.2f, boss: true),
            Zone(b, boss, "LeftHand", new Vector3(-0.38f, -0.05f, 0.05f), 0.13f, boss: true),
            Zone(b, boss, "RightHand", new Vector3(0.38f, -0.05f, 0.05f), 0.13f, boss: true),
        ];
        boss.ProjectileSpawnPoint = Obj("ProjectileSpawnPoint", b, new Vector3(0f, 0f, 0.35f)).Transform;
        return b;
    }

    /// <summary>
    /// Shared by ghosts and boss, so both answer to the same parameter names. Idle is passed first
    /// and is therefore the starting state. The clips must be named "Attack" and "Hit", because
    /// FindState looks them up by those names and a miss would fail on the null result.
    /// </summary>
    private static AnimatorController EnemyController(string name, AnimationClip idle, AnimationClip attack, AnimationClip hit)
    {
        AnimatorController a = Controller(name, idle, attack, hit);
        a.AddParameter("Attack", AnimatorControllerParameterType.Trigger);
        a.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        a.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        a.AddParameter("Moving", AnimatorControllerParameterType.Bool);
        a.Layers[0].AddAnyStateTransition("Attack").When(AnimatorConditionMode.If, "Attack");
        a.Layers[0].AddAnyStateTransition("Hit").When(AnimatorConditionMode.If, "Hit");
        a.Layers[0].FindState("Attack")!.AddTransition("Idle").HasExitTime = true;
        a.Layers[0].FindState("Hit")!.AddTransition("Idle").HasExitTime = true;
        return a;
    }

    /// <summary>
    /// Makes a trigger sphere that passes hits to its owner: the component on the zone points back
    /// to the enemy, and the returned collider goes into the enemy's HitColliders. The zone has its
    /// own tag, so it can be told apart from the enemy's root object.
    /// </summary>
    private static Collider Zone(SceneObject enemy, ShooterAR_Enemy owner, string name, Vector3 at, float radius, bool boss)
    {
        SceneObject z = Obj(name, enemy, at);
        z.Tag = ShooterAR_Controller.TargetTag;
        SphereCollider s = z.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = true;
        ShooterAR_EnemyCollider hit = z.AddComponent<ShooterAR_EnemyCollider>();
        hit.TargetEnemy = owner;
        hit.BossCollider = boss;
        return s;
    }

    private static SceneObject Projectile(SceneObject parent, Material glow, AudioClip whoosh, SceneObject deathFx)
    {
        SceneObject p = Obj("Fireball", parent, Vector3.Zero);
        p.Tag = ShooterAR_Controller.ProjectileTag;
        SphereCollider s = p.AddComponent<SphereCollider>();
        s.Radius = 0.09f;
        s.IsTrigger = true;
        // Kinematic, so forces do not bend its path; together with the trigger collider it passes
        // through things instead of bouncing off them.
        p.AddComponent<Rigidbody>().IsKinematic = true;
        ShooterAR_Projectile shot = p.AddComponent<ShooterAR_Projectile>();
        shot.ProjectileLerpTime = 2.6f;
        // The timer is longer than the 2.6 s lerp time; keep it so, or a fireball could vanish
        // before it arrives.
        shot.AutoDestroyTimer = 6f;
        shot.LookAtTarget = true;
        shot.DeathEffect = deathFx;
        Shape(p, "Ball", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.1f), glow);
        AudioSource source = p.AddComponent<AudioSource>();
        source.Clip = whoosh;
        source.PlayOnAwake = true;
        return p;
    }

    /// <summary>
    /// Builds a short burst that removes itself: growth, sound and removal start together when a
    /// copy becomes active. The sound has to fit into the given seconds because it plays from the
    /// same object; the 0.12 s hit sound fits in 0.3 s and the 0.3 s pop in 0.5 s.
    /// </summary>
    private static SceneObject Effect(SceneObject parent, string name, Material spark, float size, float seconds, AudioClip sound)
    {
        SceneObject e = Obj(name, parent, Vector3.Zero);
        Shape(e, "Burst", PrimitiveType.Sphere, Vector3.Zero, new Vector3(size), spark);
        // The curves replace the scale given to the shape, growing it from 0.3 to 1.6 times the
        // size: for 0.12 from 0.036 to 0.192. The path "Burst" is the child's name, which the clip
        // happens to share.
        AnimationClip burst = Clip("Burst", seconds, false,
            ("Burst", "Transform", "localScale.x", [0f, seconds], [size * 0.3f, size * 1.6f]),
            ("Burst", "Transform", "localScale.y", [0f, seconds], [size * 0.3f, size * 1.6f]),
            ("Burst", "Transform", "localScale.z", [0f, seconds], [size * 0.3f, size * 1.6f]));
        Animate(e, Controller(name, burst));
        AudioSource source = e.AddComponent<AudioSource>();
        source.Clip = sound;
        source.PlayOnAwake = true;
        e.AddComponent<Destroy>().Delay = seconds;
        return e;
    }

    /// <summary>
    /// Anchors to the middle of the lower edge with the pivot in the rectangle's centre, so
    /// fromBottom is the height of the centre: 150 with a height of 60 covers 120 to 180.
    /// </summary>
    private static void PlaceBottom(RectTransform rt, float fromBottom, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(0f, fromBottom);
    }

    /// <summary>A triangle pointing up (row 0 is the top; the arrow turns it towards its enemy).</summary>
    private static Texture ArrowPicture()
    {
        var art = new Art(64, 64, Color.Clear);
        for (int y = 0; y < 56; y++)
        {
            // The width grows by two pixels every second row, from one pixel at row 4 to 54 at row
            // 59, which leaves four empty rows above and below. Integer division makes half 0 for
            // the first two rows, where Max keeps the tip one pixel wide instead of empty.
            int half = y / 2;
            art.Rect(32 - half, 4 + y, Math.Max(1, half * 2), 1, Color.White);
        }

        return art.Texture;
    }
}
