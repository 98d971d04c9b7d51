/*
 * Builds the whole shell game in code and hands it back as one GameContent: level data, materials,
 * tones, the 3D scene, the screens and the game-centre entry. Build does the wiring, and the
 * private helpers each make one piece for it. A level picked on the slider is confirmed through
 * LevelController, and the LevelEvent on the same object then switches to the camera that fits the
 * row. The split of the levels into 1 to 3, 4 to 6 and 7 to 10 is written down three times, in
 * Levels, in the Framing calls and in the Caption calls, and the three must agree.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.Levels;
using Marquee.MiniGames.ShellGame;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>
/// The shell-game bundle: striped popcorn tubs on a cinema-red table, golden tickets under the targets,
/// ten levels from three tubs and slow swaps to five tubs with fake moves and double swaps. The level
/// chooser sits on the start screen; the camera frames the row of the chosen level's tubs.
/// </summary>
internal static class ShellGameContent
{
    public const string Name = "ShellGame";
    public const long GameId = 1816;
    /// <summary>
    /// Distance between neighbouring places. The tub's collider is 1.8 wide, so 0.4 stays free
    /// between two tubs at rest; a spacing under 1.8 would make their boxes overlap. The camera
    /// positions are derived from it too.
    /// </summary>
    public const float Spacing = 2.2f;

    /// <summary>The levels, one a line: tubs, tickets, swaps, then faster swaps, fake moves and two pairs at once.</summary>
    public static readonly string Levels = "[\n" + string.Join(",\n", new[]
    {
        Level(3, 1, 4, 0.7f, 0.25f, false, false),
        Level(3, 1, 6, 0.6f, 0.2f, false, false),
        Level(3, 1, 8, 0.5f, 0.15f, true, false),
        Level(4, 1, 8, 0.5f, 0.15f, false, false),
        Level(4, 1, 10, 0.45f, 0.1f, true, false),
        Level(4, 2, 10, 0.45f, 0.1f, true, false),
        Level(5, 1, 10, 0.45f, 0.1f, true, true),
        Level(5, 2, 12, 0.4f, 0.08f, true, true),
        Level(5, 2, 14, 0.35f, 0.06f, true, true),
        Level(5, 2, 16, 0.3f, 0.05f, true, true),
    }) + "\n]";

    /// <summary>
    /// Objects are made before whatever refers to them: the cameras before the framing events, the
    /// rules object before the chooser and the Start call that target it, the screens before the
    /// texts handed to the controllers. The scene is registered only once all that wiring is in
    /// place.
    /// </summary>
    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        Material table = c.Material("table", Color.FromHex("#8E1F2F"), "Standard");
        Material tableEdge = c.Material("table-edge", Color.FromHex("#5E1220"), "Standard");
        Material tub = c.Material("tub", Color.FromHex("#D8232F"), "Standard");
        Material stripe = c.Material("stripe", Color.FromHex("#F7F3EA"), "Standard");
        Material rim = c.Material("rim", Color.FromHex("#F4C542"), "Standard");
        Material ticket = c.Material("ticket", Color.FromHex("#FFC933"), "Standard");
        Material ticketMark = c.Material("ticket-mark", Color.FromHex("#B7791F"), "Standard");
        Material good = c.Material("good", Color.FromHex("#33D17A"));
        Material bad = c.Material("bad", Color.FromHex("#FF4D5E"));
        Material back = c.Material("backdrop", Color.FromHex("#2A0F18"));

        // Constructed for its side effect alone, since the instance is dropped at once. It comes
        // before the first SceneObject, and that order should be kept.
        _ = new Engine();
        var game = new SceneObject("ShellGameWorld");

        // One camera per row length; the level chosen switches to its own (the longest row until then).
        SceneObject cam5 = RowCamera(game, "Camera5", 0f, 5);
        // A row of n tubs is taken to fill the first n places, so its middle moves by half a
        // spacing for each tub fewer: places 1 to 4 run from -4.4 to 2.2 and centre on -1.1,
        // places 1 to 3 centre on -2.2.
        SceneObject cam4 = RowCamera(game, "Camera4", -Spacing / 2f, 4);
        SceneObject cam3 = RowCamera(game, "Camera3", -Spacing, 3);
        cam4.SetActive(false);
        cam3.SetActive(false);

        SceneObject sun = Obj("Sun", game, Vector3.Zero);
        sun.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(50f, -25f, 0f));
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        SceneObject fill = Obj("Fill", game, Vector3.Zero);
        fill.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(20f, 150f, 0f));
        fill.AddComponent<Light>().Intensity = 0.35f;

        // The top lies at y 0 (centre -0.25 plus half of 0.5), the height of the places, so tubs
        // and tickets stand on it without an offset of their own.
        Shape(Obj("Table", game, new Vector3(0, -0.25f, -2f)), PrimitiveType.Cube, new Vector3(20f, 0.5f, 12f), table);
        // Closes the far side of the table, as the cameras look from negative z: the strip is
        // centred on z 4, where the table ends, and reaches y 0.1, just above the top.
        Shape(Obj("TableEdge", game, new Vector3(0, -0.2f, 4f)), PrimitiveType.Cube, new Vector3(20f, 0.6f, 0.3f), tableEdge);
        Shape(Obj("Backdrop", game, new Vector3(0, 4f, 8f)), PrimitiveType.Cube, new Vector3(30f, 14f, 0.2f), back);

        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        LevelController levelController = rules.AddComponent<LevelController>();
        levelController.GameName = Name;
        ShuffleController controller = rules.AddComponent<ShuffleController>();
        controller.Levels = c.Text("levels.json", Levels + "\n");
        controller.IntroDuration = 1f;
        controller.FeedbackDuration = 1.5f;

        SceneObject row = Obj("Row", game, Vector3.Zero);
        // Counting from 1 makes the names match the numbered ShufflePosition fields, and k - 3
        // centres the row: Place1 is at -4.4, Place3 at 0 and Place5 at 4.4.
        SceneObject[] places = Enumerable.Range(1, 5).Select(k => Obj("Place" + k, row, new Vector3((k - 3) * Spacing, 0, 0))).ToArray();
        (controller.ShufflePosition_1, controller.ShufflePosition_2, controller.ShufflePosition_3, controller.ShufflePosition_4, controller.ShufflePosition_5) = (places[0], places[1], places[2], places[3], places[4]);

        SceneObject templates = Obj("Templates", game, Vector3.Zero);
        // One template serves all five slots, so a change to it changes every tub. What sets a
        // target, a right pick or a wrong pick apart is left to the events wired in Tub.
        ShuffleObject tubTemplate = Tub(c, templates, tub, stripe, rim, ticket, ticketMark, good, bad);
        // The holder is switched off rather than the tub, so the tub's own active flag is left
        // alone.
        templates.SetActive(false);
        (controller.ShuffleObject_1, controller.ShuffleObject_2, controller.ShuffleObject_3, controller.ShuffleObject_4, controller.ShuffleObject_5) = (tubTemplate, tubTemplate, tubTemplate, tubTemplate, tubTemplate);

        // The chosen level's row length picks its camera.
        LevelEvent framing = rules.AddComponent<LevelEvent>();
        // The ranges cover levels 1 to 10 without a gap or an overlap and follow the tub counts in
        // Levels: three levels with 3 tubs, three with 4, four with 5. A level outside them would
        // leave the previous camera on.
        framing.LevelSelectedEvents = [Framing(1, 3, cam3, cam4, cam5), Framing(4, 6, cam4, cam3, cam5), Framing(7, 10, cam5, cam3, cam4)];

        var screens = new GameCentreScreens("Shell Game", "Watch where the golden tickets go.\nThe tubs swap places: then tap\nthe tubs with a ticket, quickly!", Color.FromHex("#E8A33D"));
        controller.ScoreText = screens.ScoreText;
        screens.Manager.onStartGame.AddPersistent(SetActive(screens.GameUI, true));

        // In play: the level in the middle of the bar, the answer timer under it.
        Text barLevel = UiFactory.CreateText(screens.GameUI, "LevelCaption", "Level", 44, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleRight);
        // With centred pivots the right-aligned caption ends at x 60 (-40 + 100) and the
        // left-aligned number begins at 76 (136 - 60). The gap of 16 holds for one digit or two,
        // because the number grows to the right.
        barLevel.RectTransform.SizeDelta = new Vector2(200, 100);
        barLevel.RectTransform.AnchoredPosition = new Vector2(-40, 0);
        Text barNumber = UiFactory.CreateText(screens.GameUI, "PlayLevel", "1", 56, Color.White, TextAnchor.MiddleLeft);
        barNumber.FontStyle = FontStyle.Bold;
        barNumber.RectTransform.SizeDelta = new Vector2(120, 100);
        barNumber.RectTransform.AnchoredPosition = new Vector2(136, 0);
        Image timer = UiFactory.CreatePanel(screens.GameUI, "Timer", Color.FromHex("#FFC933"), 0);
        // A filled image shows a share of itself, so the time left can be drawn through the fill
        // amount while the rectangle keeps its size.
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Horizontal;
        RectTransform tr = timer.RectTransform;
        // Anchored along the parent's bottom edge with the pivot at its own top, the timer hangs
        // 10 below the bar. The width of -60 is relative to the stretched anchors: 30 short on
        // each side, however wide the bar is.
        tr.AnchorMin = new Vector2(0, 0);
        tr.AnchorMax = new Vector2(1, 0);
        tr.Pivot = new Vector2(0.5f, 1);
        tr.SizeDelta = new Vector2(-60, 24);
        tr.AnchoredPosition = new Vector2(0, -10);
        controller.Timer = timer;

        // The start screen: how to play, the level chooser, start.
        SceneObject start = screens.Manager.StartScreen!;
        // The object is looked up by name in screens that GameCentreScreens built. The
        // null-forgiving marks check nothing at run time, so a renamed HowToPlay or StartButton
        // would stop Build with a null reference.
        start.FindDeep("HowToPlay")!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 330);
        Text startLevel = LevelLine(start);
        levelController.LevelSlider = Chooser(c, start, rules);
        // Both numbers hang on the same controller, so that the start screen and the play bar show
        // the same level.
        levelController.LevelIndexTexts = [startLevel, barNumber];
        Button startButton = start.FindDeep("StartButton")!.GetComponent<Button>()!;
        startButton.RectTransform().AnchoredPosition = new Vector2(0, -330);

        // Start confirms the chooser's level first, then starts the game with it.
        startButton.OnClick.Persistent.Insert(0, CallNoArgs(rules, nameof(LevelController), nameof(LevelController.ConfirmLevel)));

        c.Scene(game, screens.Root);
        // This path and the logo's are repeated in the entry below as coverImageLink and
        // logoAndTitleImageLink, and have to match there.
        c.GraphicsPicture("games/shellgame/cover.png", Cover());
        c.GraphicsPicture("games/shellgame/logo.png", Logo());
        // At 10 points a coin the limit of 20 coins is reached at 200 points, past the prize goal
        // of 150. The top score is asked from ShuffleController, so it follows that class's
        // scoring; the 10 passed in equals the number of lines in Levels. The layout colour
        // repeats the accent colour given to the screens, without the leading #.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 16,
            ["name"] = Name,
            ["gameTitle"] = "Shell Game",
            ["gameInfoText"] = "Watch the golden tickets go under the popcorn tubs, follow the swaps and tap the right tubs before the time runs out. Win a level to unlock the next!",
            ["layoutColor"] = "E8A33D",
            ["coverImageLink"] = "games/shellgame/cover.png",
            ["logoAndTitleImageLink"] = "games/shellgame/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A cinema ticket",
            ["hidden"] = false,
            ["maxScore"] = ShuffleController.TopScore(10),
            ["minSeconds"] = 5,
            ["prizeGoal"] = 150,
            ["pointsPerCoin"] = 10,
            ["maxCoins"] = 20,
        });
        return c;
    }

    /// <summary>
    /// Writes one level as a JSON object on a single line. Going through JsonObject keeps the
    /// numbers free of culture settings: 0.7f comes out as 0.7 even where a comma is the decimal
    /// mark. SwapSpeed drops from 0.7 to 0.3 down the table as the levels get harder, so a smaller
    /// number means a quicker swap. In each line Targets is lower than Cards, which leaves at least
    /// two empty tubs.
    /// </summary>
    private static string Level(int cards, int targets, int moves, float swapSpeed, float swapDelay, bool trick, bool multiSwap) =>
        new JsonObject
        {
            ["Cards"] = cards,
            ["Targets"] = targets,
            ["Moves"] = moves,
            ["SwapSpeed"] = swapSpeed,
            ["SwapDelay"] = swapDelay,
            ["Trick"] = trick,
            ["MultiSwap"] = multiSwap,
        }.ToJsonString();

    /// <summary>A camera above the front of the table, looking down on the middle of a row of that many tubs.</summary>
    private static SceneObject RowCamera(SceneObject parent, string name, float x, int tubs)
    {
        // A longer row needs more room, so the camera backs off by 2.4 for each tub: 14.7 for
        // three, 17.1 for four, 19.5 for five. The height is a fixed 0.42 of that, which keeps the
        // downward angle nearly equal for the three cameras.
        float distance = 7.5f + (tubs * 2.4f);
        Camera cam = Camera(parent, 0f, Color.FromHex("#1A0A10"), new Vector3(x, distance * 0.42f, -distance));
        cam.FieldOfView = 40f;
        cam.Object.Name = name;
        // Camera and target share the same x, so the view is not turned sideways and the row stays
        // level and centred.
        cam.Transform.LookAt(new Vector3(x, 0.6f, 0));
        return cam.Object;
    }

    /// <summary>
    /// Makes the event for levels min to max. The two hiding calls are added before the showing
    /// one, so with the calls run in list order two cameras are not active together. Both others
    /// are hidden because the chooser can jump from any range to any other.
    /// </summary>
    private static LevelEvent.LevelSelectedEvent Framing(int min, int max, SceneObject show, SceneObject hide1, SceneObject hide2)
    {
        var e = new LevelEvent.LevelSelectedEvent { MinLevel = min, MaxLevel = max };
        e.OnSelectedLevel.AddPersistent(SetActive(hide1, false));
        e.OnSelectedLevel.AddPersistent(SetActive(hide2, false));
        e.OnSelectedLevel.AddPersistent(SetActive(show, true));
        return e;
    }

    /// <summary>A popcorn tub upside down over the place (a golden ticket under it once it is a target), with a green ring for a right pick and a red one for a wrong pick.</summary>
    private static ShuffleObject Tub(GameContent c, SceneObject parent, Material tub, Material stripe, Material rim, Material ticket, Material ticketMark, Material good, Material bad)
    {
        SceneObject o = Obj("Tub", parent, Vector3.Zero);
        // The box belongs to the tub's root and spans y 0 to 2.4. It does not rise with the cup,
        // so a tap meets the same area whether the cover is up or down.
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 2.4f, 1.8f);
        box.Center = new Vector3(0, 1.2f, 0);
        ShuffleObject s = o.AddComponent<ShuffleObject>();

        SceneObject ring = Obj("Correct", o, new Vector3(0, 0.02f, 0));
        // A solid disc 2 wide that looks like a ring while the tub is down: the rim covers the
        // inner 1.62 and leaves 0.19 showing all round. The red disc lies in exactly the same
        // place, so the two are not meant to be on together.
        Shape(ring, PrimitiveType.Cylinder, new Vector3(2f, 0.02f, 2f), good);
        ring.SetActive(false);
        SceneObject cross = Obj("Wrong", o, new Vector3(0, 0.02f, 0));
        Shape(cross, PrimitiveType.Cylinder, new Vector3(2f, 0.02f, 2f), bad);
        cross.SetActive(false);

        // The ticket is a child of the root and not of the cup, so lifting the cup uncovers it. It
        // starts switched off, and OnTarget below turns it on, so a tub that was never a target
        // shows nothing underneath.
        SceneObject prize = Obj("Ticket", o, new Vector3(0, 0.08f, 0));
        prize.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-25f, 12f, 0f));
        Shape(Obj("Paper", prize, Vector3.Zero), PrimitiveType.Cube, new Vector3(1.2f, 0.06f, 0.62f), ticket);
        Shape(Obj("Stub", prize, new Vector3(0.33f, 0.035f, 0)), PrimitiveType.Cube, new Vector3(0.05f, 0.02f, 0.56f), ticketMark);
        Shape(Obj("Star", prize, new Vector3(-0.12f, 0.035f, 0)), PrimitiveType.Cylinder, new Vector3(0.3f, 0.01f, 0.3f), ticketMark);
        prize.SetActive(false);

        // The tub: a red body with white stripes and a gold rim at the bottom (it stands upside down).
        SceneObject cup = Obj("Cup", o, Vector3.Zero);
        // The cover moves the cup with its body, stripes and rim, and leaves ticket, discs and
        // collider where they are. A lift of 1.7 takes the rim well clear of the ticket near y
        // 0.08. The cup begins raised, so it is OnHide that first brings it down.
        ShuffleCover cover = cup.AddComponent<ShuffleCover>();
        cover.LiftHeight = 1.7f;
        cover.Duration = 0.25f;
        cover.StartRaised = true;
        // The numbers suit a cylinder primitive two units tall: a scale of 0.95 about y 1.05
        // covers 0.1 to 2.0, the span of the 1.9-high stripes. By the same reckoning the rim
        // covers 0 to 0.16 and the top 1.99 to 2.05.
        Shape(Obj("Body", cup, new Vector3(0, 1.05f, 0)), PrimitiveType.Cylinder, new Vector3(1.5f, 0.95f, 1.5f), tub);
        for (int i = 0; i < 8; i++)
        {
            // Places eight stripes 45 degrees apart. Stripe0 sits at z -0.76, facing the cameras,
            // and i = 2 gives 90 degrees and x 0.76. The radius is a little over the body's 0.75,
            // so the thin strip stands out instead of sinking into the red.
            float a = i * MathF.PI / 4f;
            SceneObject st = Obj("Stripe" + i, cup, new Vector3(MathF.Sin(a) * 0.76f, 1.05f, -MathF.Cos(a) * 0.76f));
            // Turning by the negative of the place angle points each strip's flat face outwards.
            // With the sign swapped the diagonal stripes would stand edge-on to the body.
            st.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, -i * 45f, 0));
            Shape(st, PrimitiveType.Cube, new Vector3(0.26f, 1.9f, 0.03f), stripe);
        }

        Shape(Obj("Rim", cup, new Vector3(0, 0.08f, 0)), PrimitiveType.Cylinder, new Vector3(1.62f, 0.08f, 1.62f), rim);
        Shape(Obj("Top", cup, new Vector3(0, 2.02f, 0)), PrimitiveType.Cylinder, new Vector3(1.3f, 0.03f, 1.3f), rim);

        s.SwapSpeedCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Height and depth each get a Bump curve, which is 0 at both ends of a move, so the
        // offsets vanish when the tub arrives on its place. They peak half way, at 0.35 and 1.1.
        s.HeightOffset = 0.35f;
        s.HeightOffsetCurve = Bump();
        s.DepthOffset = 1.1f;
        s.DepthOffsetCurve = Bump();
        // Showing and hiding both last longer than the cover's own 0.25, so a lift or a drop can
        // finish before its step is over.
        s.ShowDuration = 0.7f;
        s.HideDuration = 0.4f;
        s.SwapSounds = [c.Tone("swap-1", 0.12f, 320f, 240f, 0.18f), c.Tone("swap-2", 0.12f, 280f, 360f, 0.18f)];
        s.ShowSound = c.Tone("show", 0.12f, 500f, 700f, 0.2f);
        s.HideSound = c.Tone("hide", 0.1f, 420f, 260f, 0.2f);
        s.TargetSound = c.Tone("target", 0.3f, 880f, 1320f, 0.25f);
        s.CorrectSound = c.Tone("correct", 0.35f, 660f, 1320f, 0.3f);
        s.WrongSound = c.Tone("wrong", 0.4f, 300f, 110f, 0.3f);
        // The component and its method are stored as names; nameof lets the compiler catch a
        // rename that a plain string would miss.
        s.OnShow.AddPersistent(CallNoArgs(cup, nameof(ShuffleCover), nameof(ShuffleCover.Raise)));
        s.OnHide.AddPersistent(CallNoArgs(cup, nameof(ShuffleCover), nameof(ShuffleCover.Lower)));
        // The ticket is turned on before the cup is raised, so it is already there when the tub
        // opens.
        s.OnTarget.AddPersistent(SetActive(prize, true));
        s.OnTarget.AddPersistent(CallNoArgs(cup, nameof(ShuffleCover), nameof(ShuffleCover.Raise)));
        s.OnCorrect.AddPersistent(SetActive(ring, true));
        s.OnWrong.AddPersistent(SetActive(cross, true));
        return s;
    }

    /// <summary>Out and back over a move: 0 at both ends, 1 half way.</summary>
    private static AnimationCurve Bump() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>"Level" and the chosen number above the chooser; the number is one of the controller's level texts.</summary>
    private static Text LevelLine(SceneObject start)
    {
        Text caption = UiFactory.CreateText(start, "LevelCaption", "Level", 56, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleRight);
        caption.RectTransform.SizeDelta = new Vector2(300, 90);
        // The same arithmetic as in the play bar: the caption ends at x 80 and the number begins
        // at 96, again 16 apart.
        caption.RectTransform.AnchoredPosition = new Vector2(-70, 90);
        Text number = UiFactory.CreateText(start, "ChosenLevel", "1", 72, Color.White, TextAnchor.MiddleLeft);
        number.FontStyle = FontStyle.Bold;
        number.RectTransform.SizeDelta = new Vector2(200, 100);
        number.RectTransform.AnchoredPosition = new Vector2(196, 90);
        return number;
    }

    /// <summary>The level slider: the unlocked stretch in gold, the locked stretch grey, the handle with the number or a lock.</summary>
    private static LevelSlider Chooser(GameContent c, SceneObject start, SceneObject rules)
    {
        RectTransform rt = UiFactory.CreateRect("LevelSlider", start, 760f, 96f);
        rt.AnchoredPosition = new Vector2(0, -60);
        // Slider and LevelSlider share one object, which is why the release call below can target
        // rt.Object.
        Slider slider = rt.Object.AddComponent<Slider>();
        LevelSlider chooser = rt.Object.AddComponent<LevelSlider>();
        Image track = UiFactory.CreatePanel(rt.Object, "Track", new Color(1, 1, 1, 0.16f), 12);
        track.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        track.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(0, 24);
        chooser.LevelAvailableFill = Fill(rt.Object, "AvailableFill", Color.FromHex("#E8A33D"));
        chooser.LevelUnavailableFill = Fill(rt.Object, "LockedFill", Color.FromHex("#6B6B78"));
        RectTransform area = UiFactory.CreateRect("Handle Slide Area", rt.Object);
        area.Stretch();
        Image handle = UiFactory.CreateRect("Handle", area.Object).Object.AddComponent<Image>();
        handle.Sprite = UiSprites.Circle();
        handle.Color = Color.White;
        // The height of 0 is an addition to stretched anchors. Once the slider stretches the
        // handle over its area it is 96 high, and with the width of 96 the sprite stays a circle.
        handle.RectTransform.SizeDelta = new Vector2(96, 0);
        Text label = UiFactory.CreateText(handle.Object, "LevelLabel", "1", 48, Color.FromHex("#5A3A00"), TextAnchor.MiddleCenter);
        label.FontStyle = FontStyle.Bold;
        label.RectTransform.Stretch();
        Image padlock = UiFactory.CreateRect("Lock", handle.Object, 56, 56).Object.AddComponent<Image>();
        padlock.Sprite = c.Picture("lock", LockPicture());
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // The slider's value is the level number itself, hence a start at 1 and whole steps.
        slider.MinValue = 1;
        slider.WholeNumbers = true;
        chooser.LevelLabel = label;
        chooser.Lock = padlock.Object;
        // The opening state is that of level 1, which is open: no padlock and no grey stretch.
        padlock.Object.SetActive(false);
        chooser.LevelUnavailableFill.Object.SetActive(false);

        // Letting go of the handle settles the choice (back on the newest unlocked level from a locked one)
        // and confirms it; Start confirms it once more.
        EventTrigger trigger = rt.Object.AddComponent<EventTrigger>();
        // SelectLevel has to stay ahead of ConfirmLevel. In the other order, letting go on a
        // locked level would confirm that level before the slider had moved back.
        trigger.Get(EventTriggerType.PointerUp).AddPersistent(CallNoArgs(rt.Object, nameof(LevelSlider), nameof(LevelSlider.SelectLevel)));
        trigger.Get(EventTriggerType.PointerUp).AddPersistent(CallNoArgs(rules, nameof(LevelController), nameof(LevelController.ConfirmLevel)));

        // Under the chooser: how many tubs the level has.
        string[] rows = ["3 tubs", "4 tubs", "5 tubs, tricks and double swaps"];
        // All three captions share one position, so exactly one may be visible. The first starts
        // on to match level 1, and i + 3 turns the index into the tub count for the name: Tubs3,
        // Tubs4, Tubs5.
        Text[] captions = rows.Select((r, i) =>
        {
            Text t = UiFactory.CreateText(start, "Tubs" + (i + 3), r, 40, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleCenter);
            t.RectTransform.SizeDelta = new Vector2(900, 60);
            t.RectTransform.AnchoredPosition = new Vector2(0, -160);
            t.Object.SetActive(i == 0);
            return t;
        }).ToArray();
        chooser.LevelChangedEvents = [Caption(1, 3, 0, captions), Caption(4, 6, 1, captions), Caption(7, 10, 2, captions)];
        return chooser;
    }

    /// <summary>
    /// Sets the state of every caption and not just the shown one, so the result does not depend on
    /// the level before. For level 5 the range 4 to 6 applies with shown = 1: Tubs3 off, Tubs4 on,
    /// Tubs5 off. The comparison is worked out while building, so the stored calls hold a plain
    /// true or false.
    /// </summary>
    private static LevelSlider.LevelChangedEvent Caption(int min, int max, int shown, Text[] captions)
    {
        var e = new LevelSlider.LevelChangedEvent { MinLevel = min, MaxLevel = max };
        for (int i = 0; i < captions.Length; i++)
        {
            e.OnChangedLevel.AddPersistent(SetActive(captions[i].Object, i == shown));
        }

        return e;
    }

    /// <summary>
    /// Gives the bar the same anchors and height as the track, so it lies exactly over it. The
    /// rectangle is returned, not the image, as LevelSlider takes its fills in that form.
    /// </summary>
    private static RectTransform Fill(SceneObject parent, string name, Color color)
    {
        Image f = UiFactory.CreatePanel(parent, name, color, 12);
        RectTransform r = f.RectTransform;
        r.AnchorMin = new Vector2(0, 0.5f);
        r.AnchorMax = new Vector2(1, 0.5f);
        r.SizeDelta = new Vector2(0, 24);
        return r;
    }

    private static Texture LockPicture()
    {
        // Here y grows downwards. The shackle's legs end at y 26, two pixels inside the body that
        // starts at 24, so no gap shows. The keyhole comes last, since later shapes cover earlier
        // ones.
        var art = new Art(56, 56, Color.Clear);
        art.Rect(15, 6, 26, 6, Color.FromHex("#5A3A00")).Rect(15, 6, 6, 20, Color.FromHex("#5A3A00")).Rect(35, 6, 6, 20, Color.FromHex("#5A3A00"));
        art.Rect(12, 24, 32, 26, Color.FromHex("#5A3A00"));
        art.Circle(28, 35, 4, Color.FromHex("#FFC933")).Rect(26, 36, 4, 8, Color.FromHex("#FFC933"));
        return art.Texture;
    }

    private static Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#2A0F18"));
        art.Rect(0, 190, 480, 80, Color.FromHex("#8E1F2F"));
        // Draws three tubs at x 70, 200 and 330. The middle one is lifted by 40, in body, stripes
        // and rim alike, so its lower edge is at y 160 while the others end at 200.
        for (int i = 0; i < 3; i++)
        {
            int x = 70 + (i * 130);
            art.Rect(x, 70 + (i == 1 ? -40 : 0), 90, 130, Color.FromHex("#D8232F"));
            for (int s = 0; s < 3; s++)
            {
                art.Rect(x + 12 + (s * 28), 70 + (i == 1 ? -40 : 0), 12, 130, Color.FromHex("#F7F3EA"));
            }

            art.Rect(x - 4, 190 + (i == 1 ? -40 : 0), 98, 10, Color.FromHex("#F4C542"));
        }

        // The ticket starts at y 188, below the lifted middle tub, and so appears as the thing
        // just uncovered.
        art.Rect(205, 188, 70, 26, Color.FromHex("#FFC933")).Circle(228, 201, 6, Color.FromHex("#B7791F"));
        return art.Texture;
    }

    private static Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        art.Rect(88, 18, 80, 82, Color.FromHex("#D8232F"));
        for (int s = 0; s < 3; s++)
        {
            art.Rect(98 + (s * 24), 18, 10, 82, Color.FromHex("#F7F3EA"));
        }

        // Rim and ticket follow the body and stripes because they overlap them: the rim hides the
        // tub's lower edge, and the ticket then covers the rim's right end.
        art.Rect(82, 98, 92, 10, Color.FromHex("#F4C542"));
        art.Rect(150, 92, 60, 22, Color.FromHex("#FFC933")).Circle(168, 103, 5, Color.FromHex("#B7791F"));
        return art.Texture;
    }
}
