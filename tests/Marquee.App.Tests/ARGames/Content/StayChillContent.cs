/*
 * Builds the stay-chill game's content in code: its assets, animators, scene objects and screens,
 * gathered in the ARGameContent that Build returns. Build puts the game controller on the kit's
 * root early, then fills its fields as the score text, meter and banner come into being, and wires
 * the buttons by component and method name. PickUpPlaces and RingRadius decide where the cubes
 * hang, PlaceBottom lays out the lower part of the play screen, and TapHint draws the picture
 * above each cube. The scene is registered last, when the wiring is complete.
 */
using System.Numerics;
using Marquee.App.LiveGame;
using Marquee.App.LiveGame.ARGames;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Vantrel.GameComponents;
using static Marquee.App.Tests.ARGames.Content.ARSceneKit;

namespace Marquee.App.Tests.ARGames.Content;

/// <summary>The stay-chill bundle: ice cubes hang in a ring around the player; tapping them keeps the chill meter up.</summary>
internal static class StayChillContent
{
    public const string Name = "StayChill";

    /// <summary>Where the ice cubes hang around the player: heading in degrees, height in metres.</summary>
    public static readonly (float Heading, float Height)[] PickUpPlaces = [(0f, 0f), (-40f, 0.25f), (40f, -0.2f), (-95f, -0.1f), (95f, 0.2f), (180f, 0f)];

    /// <summary>
    /// Horizontal distance in metres. Height comes on top of it, so the cube raised by 0.25 m is
    /// about 1.32 m from the ring's centre.
    /// </summary>
    public const float RingRadius = 1.3f;

    public static ARGameContent Build()
    {
        var c = new ARGameContent(Name, 1);
        Color theme = Color.FromHex("#4FC3F7");
        using var kit = new ARSceneKit(c, "StayChillRoot", theme);
        AR_StayChillController game = kit.Root.AddComponent<AR_StayChillController>();
        game.MeterStartValue = 50f;
        game.PickUpValue = 12f;
        // The target is given by component and method name; nameof makes a rename of the method
        // carry over to this call.
        kit.Proxy.onGameLoaded.AddPersistent(Call(kit.Root, nameof(AR_StayChillController), nameof(AR_StayChillController.GameLoaded)));

        // A transparent shader lets the smaller core inside the cube show through.
        Material ice = c.Material("ice", Color.FromHex("#B3E5FCDD"), "Transparent/Diffuse");
        Material core = c.Material("ice-core", Color.FromHex("#E1F5FE"));
        Material frost = c.Material("frost", Color.White, "Unlit/Color");
        AudioClip chime = c.Tone("chill", 0.25f, 880f, 1320f);
        Texture hint = c.Picture("tap-hint", TapHint());

        // The ring follows the camera's heading when the game begins, so the first cube is straight ahead.
        SceneObject ring = Obj("IceRing", kit.Root, Vector3.Zero);
        // A distance of zero centres the ring on the camera instead of placing it ahead.
        ring.AddComponent<ARAutoMidAirPositioner>().DistanceFromCamera = 0f;
        // Curve paths start at the animated object, so "Cube" must match the child made in the
        // loop below. One turn takes 6 s, or 60 degrees a second, and 360 looks the same as 0, so
        // the loop shows no jump.
        AnimationClip spin = Clip("Idle", 6f, true, ("Cube", "Transform", "localEulerAngles.y", [0f, 3f, 6f], [0f, 180f, 360f]));
        // The scale swells to 1.5 by 0.15 s and is back at 1 by 0.5 s. It has to end at 1, because
        // Idle has no scale curve that would restore the size. All three axes need the same keys
        // or the cube distorts.
        AnimationClip pop = Clip("Collect", 0.5f, false,
            ("Cube", "Transform", "localScale.x", [0f, 0.15f, 0.5f], [1f, 1.5f, 1f]),
            ("Cube", "Transform", "localScale.y", [0f, 0.15f, 0.5f], [1f, 1.5f, 1f]),
            ("Cube", "Transform", "localScale.z", [0f, 0.15f, 0.5f], [1f, 1.5f, 1f]));
        AnimatorController cube = Controller("IceCube", spin, pop);
        // Collect plays once; the exit time lets it finish and then leads back to Idle, so the
        // cube goes on spinning after a tap.
        cube.Layers[0].FindState("Collect")!.AddTransition("Idle").HasExitTime = true;

        for (int i = 0; i < PickUpPlaces.Length; i++)
        {
            (float heading, float height) = PickUpPlaces[i];
            // Heading 0 lies along +Z and positive headings turn toward +X: 40 degrees gives x =
            // 0.84 and z = 1.00, and 180 degrees puts the cube behind at z = -1.3.
            float h = heading * MathUtil.Deg2Rad;
            SceneObject p = Obj("IceCube" + (i + 1), ring, new Vector3(MathF.Sin(h) * RingRadius, height, MathF.Cos(h) * RingRadius));
            // The collider sits on the parent, which the clips don't touch, so the tap area keeps
            // its size while the cube pops. Its radius exceeds the 0.1 m from the cube's centre to
            // a face, which makes tapping easier.
            p.AddComponent<SphereCollider>().Radius = 0.16f;
            AudioSource source = p.AddComponent<AudioSource>();
            source.Clip = chime;
            source.PlayOnAwake = false;
            SceneObject body = Obj("Cube", p, Vector3.Zero);
            // The tilt goes on the shape and not on "Cube", whose rotation the spin clip drives.
            Shape(body, "Ice", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.2f), ice).Object.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(20f, 0f, 30f));
            Shape(body, "Core", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.11f), core);
            Shape(body, "Frost1", PrimitiveType.Sphere, new Vector3(0.09f, 0.1f, -0.05f), new Vector3(0.04f), frost);
            Shape(body, "Frost2", PrimitiveType.Sphere, new Vector3(-0.08f, -0.09f, -0.07f), new Vector3(0.03f), frost);
            Animate(p, cube);
            // The hint hangs beside "Cube", not under it, so it neither spins nor swells with the
            // ice.
            SceneObject tip = Obj("Tutorial", p, new Vector3(0f, 0.24f, 0f));
            BillboardRenderer board = tip.AddComponent<BillboardRenderer>();
            board.Texture = hint;
            board.Size = new Vector2(0.16f, 0.16f);
            p.AddComponent<AR_StayChillPickUp>().Tutorial = tip;
        }

        // Screens.
        kit.Screen("LoadingScreen", "Stay Chill", "Starting the camera ...\n\nMove your phone slowly to look around.");
        SceneObject warning = kit.Screen("WarningScreen", "Look around you", "This game is played with the camera: mind the people and things around you while you play.");
        kit.Action(warning, "OkButton", "OK", kit.Root, nameof(AR_StayChillController), nameof(AR_StayChillController.UserAgreedToPlay));
        SceneObject intro = kit.Screen("IntroScreen", "Stay Chill", "The chill meter melts away.\nFind the ice cubes around you and tap them to keep it up.\nFill it to the top to win!");
        kit.Action(intro, "PlayButton", "Play", kit.Root, nameof(AR_StayChillController), nameof(AR_StayChillController.PlayIsReady));

        SceneObject play = kit.Screen("GameScreen", string.Empty, string.Empty, card: false);
        Text score = UiFactory.CreateText(play, "GameScore", AR_StayChillController.StartScore.ToString(System.Globalization.CultureInfo.InvariantCulture), 84, Color.White, TextAnchor.MiddleLeft);
        score.FontStyle = FontStyle.Bold;
        // Decorative play-screen elements don't take raycasts, so that they don't catch taps meant
        // for the cubes behind them.
        score.RaycastTarget = false;
        ScreenKit.PlaceTop(score.RectTransform, -160f, 90f, 600f, 120f);
        game.GameScore = score;
        Image track = UiFactory.CreatePanel(play, "MeterTrack", new Color(0f, 0f, 0f, 0.5f), UiTheme.CornerRadius);
        track.RaycastTarget = false;
        PlaceBottom(track.RectTransform, 120f, 900f, 80f);
        Image fill = UiFactory.CreatePanel(track.Object, "Meter", theme, -1);
        fill.RaycastTarget = false;
        fill.Sprite = null;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0.5f;
        fill.RectTransform.Stretch(8, 8, 8, 8);
        game.MeterImage = fill;
        Text label = UiFactory.CreateText(play, "MeterLabel", "CHILL", 40, Color.White, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        PlaceBottom(label.RectTransform, 210f, 900f, 60f);

        Image warn = UiFactory.CreatePanel(play, "WarningImage", Color.FromHex("#E5484D"), UiTheme.CornerRadius);
        warn.RaycastTarget = false;
        PlaceBottom(warn.RectTransform, 290f, 700f, 110f);
        Text warnText = UiFactory.CreateText(warn.Object, "Text", "Melting! Grab some ice!", 44, Color.White, TextAnchor.MiddleCenter);
        warnText.RaycastTarget = false;
        warnText.RectTransform.Stretch();
        // An empty path means the animated object itself. Calm holds the banner at alpha 0, while
        // Warning pulses it from 1 to 0.35 and back in 0.8 s.
        AnimationClip calm = Clip("Calm", 1f, true, (string.Empty, "CanvasGroup", "alpha", [0f, 1f], [0f, 0f]));
        AnimationClip alarm = Clip("Warning", 0.8f, true, (string.Empty, "CanvasGroup", "alpha", [0f, 0.4f, 0.8f], [1f, 0.35f, 1f]));
        AnimatorController warnAnim = Controller("Warning", calm, alarm);
        warnAnim.AddParameter("Warn", AnimatorControllerParameterType.Bool);
        AnimatorStateTransition toWarn = warnAnim.Layers[0].AddAnyStateTransition("Warning").When(AnimatorConditionMode.If, "Warn");
        // Any State also covers the target state, so while Warn stays true the clip would
        // otherwise restart again and again and the pulse would not run through.
        toWarn.CanTransitionToSelf = false;
        AnimatorStateTransition toCalm = warnAnim.Layers[0].AddAnyStateTransition("Calm").When(AnimatorConditionMode.IfNot, "Warn");
        toCalm.CanTransitionToSelf = false;
        CanvasGroup warnGroup = warn.Object.AddComponent<CanvasGroup>();
        // Hidden from the start, before the animator has written any alpha, and closed to raycasts
        // because an invisible banner would still cover part of the view.
        warnGroup.Alpha = 0f;
        warnGroup.BlocksRaycasts = false;
        Animate(warn.Object, warnAnim);
        game.WarningImage = warn.Object;

        SceneObject win = kit.Screen("WinScreen", "You stayed chill!", "Your score");
        SceneObject lose = kit.Screen("LoseScreen", "Meltdown!", "The meter ran dry. Your score");
        foreach (SceneObject end in new[] { win, lose })
        {
            // Both end screens get the same pair of buttons, set 230 to the left and right of the
            // middle; Retry goes to the game controller, Home to the proxy.
            kit.Action(end, "RetryButton", "Play again", kit.Root, nameof(AR_StayChillController), nameof(AR_StayChillController.Retry), -230f);
            kit.Action(end, "HomeButton", "Home", kit.Root, nameof(ARGameProxy), nameof(ARGameProxy.GameExit), 230f, color: UiTheme.SurfaceRaised);
        }

        // The final score stands over whichever end screen is open (shown when a game ends).
        SceneObject overlay = UiFactory.CreateFill("EndOverlay", kit.UI).Object;
        Text endScore = UiFactory.CreateText(overlay, "EndScore", "0", 120, Color.White, TextAnchor.MiddleCenter);
        endScore.FontStyle = FontStyle.Bold;
        endScore.RaycastTarget = false;
        PlaceBottom(endScore.RectTransform, 480f, 600f, 160f);
        // Inactive at first, or the placeholder "0" would stand over the game during play.
        endScore.Object.SetActive(false);
        game.EndScore = endScore;
        c.Scene(kit.Root, kit.UI);
        return c;
    }

    /// <summary>
    /// Anchors to the bottom middle of the parent. The pivot is the centre, so fromBottom measures
    /// to the middle of the element: 120 with a height of 80 covers 80 to 160.
    /// </summary>
    private static void PlaceBottom(RectTransform rt, float fromBottom, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(0f, fromBottom);
    }

    /// <summary>
    /// The order of circles matters: a white disc of radius 30, a clear one of 24 that cuts it down
    /// to a ring 6 pixels wide, then the yellow dot of 12, which the clear disc would wipe out if
    /// it came later.
    /// </summary>
    private static Texture TapHint()
    {
        var art = new Art(64, 64, Color.Clear);
        art.Circle(32, 32, 30, Color.White).Circle(32, 32, 24, Color.Clear).Circle(32, 32, 12, Color.FromHex("#FFD54A"));
        return art.Texture;
    }
}
