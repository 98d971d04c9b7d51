/*
 * Builds the treasure-hunt game's content in code and returns it as an ARGameContent. Build makes
 * the assets, asks Robot and Chest for the two animated models, fills the hunt controller's
 * fields, and adds the screens, trophy slots and speech bubble. The robot's looping flight clip
 * carries timed events that call ReleaseItem on the drop component, which holds the chest as its
 * template and the robot's hand as its spawn point. Clips find their objects by child name, so
 * names in the hierarchy and paths in the curves have to change together. The scene is registered
 * at the very end, after the wiring.
 */
using System.Numerics;
using Marquee.App.LiveGame;
using Marquee.App.LiveGame.ARGames;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Audio;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Vantrel.GameComponents;
using static Marquee.App.Tests.ARGames.Content.ARSceneKit;

namespace Marquee.App.Tests.ARGames.Content;

/// <summary>
/// The treasure-hunt bundle: a small robot floats in front of the player, briefs them, then circles
/// around dropping treasure chests; walk up to a chest, tap it open, tap it again to take the gold.
/// </summary>
internal static class TreasureHuntContent
{
    public const string Name = "TreasureHunt";

    /// <summary>
    /// Treasures needed to finish. It feeds the controller, the screen texts and the number of
    /// trophy slots, so these stay in step.
    /// </summary>
    public const int Target = 3;

    /// <summary>Seconds of one round of the robot's flight; a chest drops at each of <see cref="DropTimes"/>, a quarter round apart.</summary>
    public const float RoundSeconds = 8f;

    /// <summary>
    /// Seconds into the flight clip, so each value has to lie within RoundSeconds. With a round of
    /// 8 s they fall on 45, 135, 225 and 315 degrees of the circle.
    /// </summary>
    public static readonly float[] DropTimes = [1f, 3f, 5f, 7f];

    /// <summary>
    /// Metres from the middle of the flight circle, measured in the space of the robot's parent.
    /// </summary>
    public const float CircleRadius = 1.1f;

    /// <summary>
    /// The order matters in places: the robot and the chest must exist before the drop component
    /// can point at them, and the trophies must be collected before the controller receives them.
    /// </summary>
    public static ARGameContent Build()
    {
        var c = new ARGameContent(Name, 1);
        Color theme = Color.FromHex("#FFB74D");
        using var kit = new ARSceneKit(c, "TreasureHuntRoot", theme);
        AR_TreasureHuntController hunt = kit.Root.AddComponent<AR_TreasureHuntController>();
        hunt.TargetTreasure = Target;
        kit.Proxy.onGameLoaded.AddPersistent(Call(kit.Root, nameof(AR_TreasureHuntController), nameof(AR_TreasureHuntController.GameLoaded)));

        Material metal = c.Material("robot-metal", Color.FromHex("#CFD8DC"));
        Material accent = c.Material("robot-accent", theme);
        Material eye = c.Material("robot-eye", Color.FromHex("#26C6DA"), "Unlit/Color");
        Material wood = c.Material("chest-wood", Color.FromHex("#8D5A2B"));
        Material band = c.Material("chest-band", Color.FromHex("#FFD54A"));
        Material gold = c.Material("gold", Color.FromHex("#FFC107"), "Unlit/Color");
        Material glow = c.Material("glow", Color.FromHex("#FFE08260"), "Unlit/Transparent");
        AudioClip open = c.Tone("open", 0.3f, 440f, 880f);
        AudioClip collect = c.Tone("collect", 0.35f, 660f, 1500f);

        // The stage stands 1.5 m in front of the player when the game begins.
        SceneObject stage = Obj("Stage", kit.Root, Vector3.Zero);
        stage.AddComponent<ARAutoMidAirPositioner>().DistanceFromCamera = 1.5f;
        SceneObject briefAnchor = Obj("RobotGirlAnimationAnchor", stage, new Vector3(0f, -0.1f, 0f));
        briefAnchor.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 180f, 0f));
        // The z of -0.4 is the opposite of the 0.4 that Robot adds to its flight circle, so for a
        // robot placed under this anchor the circle is centred on the stage.
        SceneObject gameAnchor = Obj("RobotGirlGameAnchor", stage, new Vector3(0f, 0.1f, -0.4f));
        hunt.RobotGirlAnimationAnchor = briefAnchor.Transform;
        hunt.RobotGirlGameAnchor = gameAnchor.Transform;

        SceneObject robot = Robot(stage, metal, accent, eye);
        hunt.Robotgirl = robot;

        // The chest the robot drops, kept under the inactive templates.
        SceneObject chest = Chest(kit.Templates, wood, band, gold, glow, open, collect);
        // The drop component sits on the same object as the robot's animator, where the
        // ReleaseItem events of the flight clip are raised.
        AR_TreasureHuntDropItem drop = robot.AddComponent<AR_TreasureHuntDropItem>();
        // Relies on Chest having added the pick-up component to the chest's root.
        drop.TreasureTemplate = chest.GetComponent<AR_TreasureHuntPickUp>();
        // The path must match the names given in Robot; if "Hand" were renamed or moved, Find
        // would have nothing to return and this line would fail.
        drop.TreasureSpawnPoint = robot.Find("Body/Hand")!.Transform;

        // Both points are children of the camera and so move with the player: the anchor half a
        // metre ahead and slightly low, the look-at point at the camera itself.
        SceneObject anchor = Obj("TreasureAnchor", kit.Camera, new Vector3(0f, -0.1f, 0.5f));
        SceneObject lookAt = Obj("TreasureLookAtPoint", kit.Camera, Vector3.Zero);
        hunt.TreasureAnchor = anchor.Transform;
        hunt.TreasureLookAtPoint = lookAt.Transform;

        // Screens.
        kit.Screen("LoadingScreen", "Treasure Hunt", "Starting the camera ...\n\nMove your phone slowly to look around.");
        SceneObject rules = kit.Screen("JuraScreen", "Treasure Hunt", "Find " + Target + " treasures to win a prize in your wallet. One prize per player.\nBy playing you accept the rules of the hunt.");
        kit.Action(rules, "AgreeButton", "I agree", kit.Root, nameof(AR_TreasureHuntController), nameof(AR_TreasureHuntController.UserAgreedToPlay));
        SceneObject won = kit.Screen("AlreadyWonScreen", "You found it already!", "You have won this hunt's prize before. You can hunt again for fun.");
        // A player who has won before enters through StartGame, whereas the rules screen goes
        // through UserAgreedToPlay.
        kit.Action(won, "PlayButton", "Hunt again", kit.Root, nameof(AR_TreasureHuntController), nameof(AR_TreasureHuntController.StartGame), -230f);
        kit.Action(won, "HomeButton", "Home", kit.Root, nameof(ARGameProxy), nameof(ARGameProxy.GameExit), 230f, color: UiTheme.SurfaceRaised);
        // Blank and without a card, so the robot stays in full view while the speech bubble does
        // the talking; the debriefing screen is built the same way.
        kit.Screen("BriefingScreen", string.Empty, string.Empty, card: false);
        SceneObject intro = kit.Screen("IntroScreen", "How to hunt", "Robo drops treasure chests around you.\nWalk up close to a chest and tap it to open it, then tap it again to take the gold.");
        kit.Action(intro, "ReadyButton", "Ready!", kit.Root, nameof(AR_TreasureHuntController), nameof(AR_TreasureHuntController.PlayerIsReady));
        SceneObject play = kit.Screen("GameScreen", string.Empty, string.Empty, card: false);
        Text tip = UiFactory.CreateText(play, "Hint", "Walk close to a chest and tap it", 40, Color.White, TextAnchor.MiddleCenter);
        tip.RaycastTarget = false;
        ScreenKit.PlaceTop(tip.RectTransform, 0f, 330f, 900f, 80f);
        var trophies = new List<SceneObject>();
        for (int i = 0; i < Target; i++)
        {
            Image slot = UiFactory.CreatePanel(play, "Slot" + (i + 1), new Color(0f, 0f, 0f, 0.45f), -1);
            slot.Sprite = UiSprites.Circle(128);
            slot.RaycastTarget = false;
            // Centres the row for three slots: i = 0, 1, 2 gives x = -170, 0, 170. Another Target
            // needs another offset than 1 to stay centred.
            ScreenKit.PlaceTop(slot.RectTransform, (i - 1) * 170f, 210f, 140f, 140f);
            Image coin = UiFactory.CreatePanel(slot.Object, "Trophy", Color.FromHex("#FFC107"), -1);
            coin.Sprite = UiSprites.Circle(128);
            coin.RaycastTarget = false;
            coin.RectTransform.Stretch(14, 14, 14, 14);
            // The coin starts hidden inside its dark slot, so the player sees an empty place for
            // each treasure still to be found.
            coin.Object.SetActive(false);
            trophies.Add(coin.Object);
        }

        // The list holds the coins, not the slots, in order from left to right.
        hunt.CollectedTreasures = [.. trophies];
        kit.Screen("DebriefingScreen", string.Empty, string.Empty, card: false);
        SceneObject prize = kit.Screen("PrizeScreen", "You won!", "All " + Target + " treasures found. Your prize is waiting in your wallet.");
        kit.Action(prize, "WalletButton", "My prizes", kit.Root, nameof(ARGameProxy), nameof(ARGameProxy.OpenWallet), -230f);
        kit.Action(prize, "HomeButton", "Home", kit.Root, nameof(ARGameProxy), nameof(ARGameProxy.GameExit), 230f, color: UiTheme.SurfaceRaised);
        SceneObject winner = kit.Screen("WinnerScreen", "Well done, hunter!", "All " + Target + " treasures found again.");
        kit.Action(winner, "HomeButton", "Home", kit.Root, nameof(ARGameProxy), nameof(ARGameProxy.GameExit));

        // The robot's speech bubble stands over the screens.
        SceneObject overlay = UiFactory.CreateFill("Overlay", kit.UI).Object;
        Image bubble = UiFactory.CreatePanel(overlay, "SpeechBubble", Color.White, UiTheme.PanelRadius);
        bubble.RaycastTarget = false;
        ScreenKit.PlaceTop(bubble.RectTransform, 0f, 330f, 900f, 260f);
        Text hello = UiFactory.CreateText(bubble.Object, "WelcomeText", "Hi, I'm Robo! I lost my treasure chests. Help me find " + Target + " of them!", 46, Color.FromHex("#263238"), TextAnchor.MiddleCenter);
        hello.RectTransform.Stretch(30, 20, 30, 20);
        Text yay = UiFactory.CreateText(bubble.Object, "WinText", "You found them all. Thank you, hunter!", 46, Color.FromHex("#263238"), TextAnchor.MiddleCenter);
        yay.RectTransform.Stretch(30, 20, 30, 20);
        // The bubble opens in 0.3 s, stays until 4.6 s and is shut again at 5 s. Both texts share
        // one bubble, so each speaking clip sets both active flags; otherwise the text of the clip
        // before could stay on.
        AnimationClip speak = Clip("WelcomeSpeak", 5f, false,
            (string.Empty, "Transform", "localScale.x", [0f, 0.3f, 4.6f, 5f], [0f, 1f, 1f, 0f]),
            (string.Empty, "Transform", "localScale.y", [0f, 0.3f, 4.6f, 5f], [0f, 1f, 1f, 0f]),
            ("WelcomeText", "SceneObject", "active", [0f, 5f], [1f, 1f]),
            ("WinText", "SceneObject", "active", [0f, 5f], [0f, 0f]));
        // Unlike the welcome, this clip ends at scale 1, so the thanks stay readable after it has
        // played.
        AnimationClip cheer = Clip("WinSpeak", 4f, false,
            (string.Empty, "Transform", "localScale.x", [0f, 0.3f, 4f], [0f, 1f, 1f]),
            (string.Empty, "Transform", "localScale.y", [0f, 0.3f, 4f], [0f, 1f, 1f]),
            ("WelcomeText", "SceneObject", "active", [0f, 4f], [0f, 0f]),
            ("WinText", "SceneObject", "active", [0f, 4f], [1f, 1f]));
        // A width of zero is enough to hide the bubble, so this clip leaves the height and the
        // texts alone.
        AnimationClip quiet = Clip("Quiet", 1f, true, (string.Empty, "Transform", "localScale.x", [0f, 1f], [0f, 0f]));
        Animate(bubble.Object, Controller("SpeechBubble", quiet, speak, cheer));
        hunt.SpeechBubble = bubble.Object;

        c.Scene(kit.Root, kit.UI);
        return c;
    }

    /// <summary>
    /// Splits the robot into a root and a "Body". The flight clip moves the root around the circle,
    /// while bobbing, turning and hopping act on Body, so the two kinds of motion add up without
    /// writing to the same value.
    /// </summary>
    private static SceneObject Robot(SceneObject stage, Material metal, Material accent, Material eye)
    {
        SceneObject robot = Obj("Robotgirl", stage, Vector3.Zero);
        SceneObject body = Obj("Body", robot, Vector3.Zero);
        Shape(body, "Torso", PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.22f, 0.12f, 0.18f), metal);
        Shape(body, "Belt", PrimitiveType.Cylinder, new Vector3(0f, -0.03f, 0f), new Vector3(0.24f, 0.02f, 0.2f), accent);
        Shape(body, "Head", PrimitiveType.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.2f), metal);
        Shape(body, "Visor", PrimitiveType.Cube, new Vector3(0f, 0.23f, -0.085f), new Vector3(0.15f, 0.05f, 0.04f), accent);
        Shape(body, "EyeL", PrimitiveType.Sphere, new Vector3(-0.035f, 0.235f, -0.1f), new Vector3(0.03f), eye);
        Shape(body, "EyeR", PrimitiveType.Sphere, new Vector3(0.035f, 0.235f, -0.1f), new Vector3(0.03f), eye);
        Shape(body, "Antenna", PrimitiveType.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.012f, 0.04f, 0.012f), metal);
        Shape(body, "AntennaTip", PrimitiveType.Sphere, new Vector3(0f, 0.4f, 0f), new Vector3(0.035f), accent);
        // Each arm's origin is at the shoulder and its parts hang below it, so turning the arm
        // object about z swings upper arm and fist together.
        foreach ((string name, float x) in new[] { ("ArmL", -0.14f), ("ArmR", 0.14f) })
        {
            SceneObject arm = Obj(name, body, new Vector3(x, 0.07f, 0f));
            Shape(arm, "Upper", PrimitiveType.Capsule, new Vector3(0f, -0.07f, 0f), new Vector3(0.045f, 0.07f, 0.045f), metal);
            Shape(arm, "Fist", PrimitiveType.Sphere, new Vector3(0f, -0.15f, 0f), new Vector3(0.06f), accent);
        }

        // An empty marker below and in front of the torso. As a child of Body it follows each bob
        // and turn, and the chests drop from there.
        Obj("Hand", body, new Vector3(0f, -0.18f, -0.12f));
        Shape(body, "Thruster", PrimitiveType.Cylinder, new Vector3(0f, -0.17f, 0f), new Vector3(0.1f, 0.03f, 0.1f), accent);

        // Briefing: floats and waves; start: a spin; game: circles the player, a chest at each round; win: arms up and hops.
        float[] t4 = [0f, 2f, 4f, 6f, 8f];
        AnimationClip idle = Clip("Idle", 2f, true, ("Body", "Transform", "localPosition.y", [0f, 1f, 2f], [0f, 0.03f, 0f]));
        // The right arm swings up to 150 degrees three times, at 0.4, 1.2 and 2 s, dipping to 110
        // in between, and is down again at 3 s.
        AnimationClip welcome = Clip("WelcomeSpeech", 3f, false,
            ("Body", "Transform", "localPosition.y", [0f, 1.5f, 3f], [0f, 0.04f, 0f]),
            ("Body/ArmR", "Transform", "localEulerAngles.z", [0f, 0.4f, 0.8f, 1.2f, 1.6f, 2f, 2.4f, 3f], [0f, 150f, 110f, 150f, 110f, 150f, 110f, 0f]));
        // One full turn with a hop of 0.15 m. It ends at height 0 and at 360 degrees, which looks
        // the same as 0.
        AnimationClip start = Clip("GameStart", 1.5f, false,
            ("Body", "Transform", "localEulerAngles.y", [0f, 0.75f, 1.5f], [0f, 180f, 360f]),
            ("Body", "Transform", "localPosition.y", [0f, 0.5f, 1f, 1.5f], [0f, 0.15f, 0.15f, 0f]));
        // Eight steps need nine keys: the last repeats the first position, which closes the circle
        // for the loop.
        float[] around = new float[9];
        float[] xs = new float[9];
        float[] zs = new float[9];
        float[] turn = new float[9];
        for (int i = 0; i <= 8; i++)
        {
            // For i = 2 the angle is a quarter turn: time 2 s, x = 1.1, z = 0.4 and a body angle
            // of 180 degrees.
            float a = i / 8f * MathF.PI * 2f;
            around[i] = i / 8f * RoundSeconds;
            xs[i] = MathF.Sin(a) * CircleRadius;
            zs[i] = (MathF.Cos(a) * CircleRadius) + 0.4f;
            // Runs from 90 up to 450 without wrapping. A drop back to 90 at the last key would
            // make the body whirl backwards over the final step, while 450 looks the same as 90.
            turn[i] = (i / 8f * 360f) + 90f;
        }

        AnimationClip game = Clip("GameAnim", RoundSeconds, true,
            (string.Empty, "Transform", "localPosition.x", around, xs),
            (string.Empty, "Transform", "localPosition.z", around, zs),
            ("Body", "Transform", "localEulerAngles.y", around, turn),
            ("Body", "Transform", "localPosition.y", t4, [0f, 0.05f, 0f, 0.05f, 0f]));
        foreach (float at in DropTimes)
        {
            // The event names its method as text; nameof ties that text to the drop component's
            // method.
            game.AddEvent(new AnimationEvent { Time = at, FunctionName = nameof(AR_TreasureHuntDropItem.ReleaseItem) });
        }

        // Two hops fill the first second and the next one is a rest. The arms turn by opposite
        // signs because they sit on opposite sides of the body.
        AnimationClip yes = Clip("WinYes", 2f, true,
            ("Body", "Transform", "localPosition.y", [0f, 0.25f, 0.5f, 0.75f, 1f, 1.5f, 2f], [0f, 0.12f, 0f, 0.12f, 0f, 0f, 0f]),
            ("Body/ArmL", "Transform", "localEulerAngles.z", [0f, 0.3f, 2f], [0f, -160f, -160f]),
            ("Body/ArmR", "Transform", "localEulerAngles.z", [0f, 0.3f, 2f], [0f, 160f, 160f]));
        AnimatorController ctrl = Controller("Robot", idle, welcome, start, game, yes);
        // The welcome plays once and then falls back to floating; GameStart, GameAnim and WinYes
        // get no such transition here.
        ctrl.Layers[0].FindState("WelcomeSpeech")!.AddTransition("Idle").HasExitTime = true;
        Animate(robot, ctrl);
        return robot;
    }

    /// <summary>
    /// Builds the chest so that the clips move only "Model" and its lid. The root keeps the
    /// collider, sound, look-at and pick-up components and stays free to be moved or turned as a
    /// whole.
    /// </summary>
    private static SceneObject Chest(SceneObject templates, Material wood, Material band, Material gold, Material glow, AudioClip open, AudioClip collect)
    {
        SceneObject chest = Obj("Treasure", templates, Vector3.Zero);
        // Larger than the 0.2 by 0.1 by 0.14 box on each axis, so a tap that narrowly misses the
        // wood still counts, also while the model bobs.
        chest.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 0.22f, 0.22f);
        // The source gets no clip of its own; the two sounds are handed to the pick-up component
        // below.
        chest.AddComponent<AudioSource>().PlayOnAwake = false;
        LookAt look = chest.AddComponent<LookAt>();
        // Off at first, so the look-at component doesn't turn a chest that is simply standing in
        // the room.
        look.Enabled = false;
        SceneObject model = Obj("Model", chest, Vector3.Zero);
        MeshRenderer box = Shape(model, "Box", PrimitiveType.Cube, new Vector3(0f, -0.03f, 0f), new Vector3(0.2f, 0.1f, 0.14f), wood);
        // A child of the box, so its size is multiplied by the box's scale: 1.04 by 0.25 by 1.04
        // becomes about 0.208 by 0.025 by 0.146 m, just enough to stand out from the wood.
        Shape(box.Object, "Band", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.04f, 0.25f, 1.04f), band);
        // The hinge lies on the top back edge of the box: y = -0.03 + 0.05 = 0.02 and z = 0.14 / 2
        // = 0.07. The lid is shifted by -0.07 so that it covers the box when closed yet swings
        // around that edge.
        SceneObject hinge = Obj("Lid", model, new Vector3(0f, 0.02f, 0.07f));
        Shape(hinge, "LidBox", PrimitiveType.Cube, new Vector3(0f, 0.02f, -0.07f), new Vector3(0.2f, 0.04f, 0.14f), wood);
        Shape(hinge, "Lock", PrimitiveType.Cube, new Vector3(0f, 0.01f, -0.145f), new Vector3(0.03f, 0.04f, 0.01f), band);
        // The gold reaches from y = -0.01 to 0.05 and the closed lid from 0.02 to 0.06, so box and
        // lid hide it until the chest opens.
        MeshRenderer coins = Shape(model, "Gold", PrimitiveType.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.14f, 0.06f, 0.1f), gold);
        MeshRenderer halo = Shape(chest, "Glow", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.34f), glow);

        AnimationClip bob = Clip("Idle", 2f, true,
            ("Model", "Transform", "localPosition.y", [0f, 1f, 2f], [0f, 0.03f, 0f]),
            ("Model", "Transform", "localEulerAngles.y", [0f, 1f, 2f], [-15f, 15f, -15f]));
        // Plays once and leaves the lid tilted back by 110 degrees, with the gold in view.
        AnimationClip opening = Clip("Open", 0.6f, false, ("Model/Lid", "Transform", "localEulerAngles.x", [0f, 0.6f], [0f, -110f]));
        Animate(chest, Controller("Chest", bob, opening));

        AR_TreasureHuntPickUp pick = chest.AddComponent<AR_TreasureHuntPickUp>();
        pick.LerpToCamTime = 1f;
        pick.ScaleDownTime = 0.5f;
        pick.AllowDepthPick = true;
        // The two lists take the chest apart in stages: the glow belongs to the click, the box and
        // the lid to the pick-up. The gold is in neither, so it can remain when the wood goes.
        pick.HideOnClick = [halo.Object];
        // Band is a child of the box, and LidBox and Lock are children of the hinge, so these two
        // entries cover the whole wooden part.
        pick.HideOnPickUp = [box.Object, hinge];
        pick.OnClickSound = open;
        pick.OnPickUpSound = collect;
        _ = coins;
        return chest;
    }
}
