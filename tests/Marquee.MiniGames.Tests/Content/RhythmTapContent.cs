/*
 * Builds the test content for a four-lane rhythm game: lanes, tap pads, note templates, music,
 * sounds and a health bar. Build sets the controller's numbers, then makes for each lane a pad, a
 * spawn point, a plain note and a slide note, and hands them over as Lane entries. Note and Slide
 * both start from NoteObject and share one animator controller from NoteAnimations. Positions and
 * sizes depend on each other: a note drops from the spawn height through the pad to the miss line,
 * so moving one of these shifts the time a player has.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.Kit;
using Marquee.MiniGames.RhythmTap;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>
/// The rhythm tap bundle: four coloured lanes with their tap pads at the foot, notes and long slide notes
/// falling to a two-bar loop of its own music, a health bar under the score.
/// </summary>
internal static class RhythmTapContent
{
    public const string Name = "RhythmTap";
    public const long GameId = 1705;

    /// <summary>Lane centres (x) and colours.</summary>
    public static readonly float[] LaneX = [-3f, -1f, 1f, 3f];
    /// <summary>
    /// Needs at least as many colours as LaneX has lanes, since Build indexes the materials by
    /// lane; a shorter array would throw there. Cover and Logo count on four.
    /// </summary>
    public static readonly string[] LaneColors = ["#2FBF71", "#E5484D", "#F5C518", "#3E7BFA"];

    /// <summary>
    /// A note falls 11.2 units from here to the pad's centre: about 2.2 s at the start speed of 5
    /// and 1.2 s at the top speed of 9.
    /// </summary>
    public const float SpawnY = 6f;
    /// <summary>
    /// With a height of 1.3 the pad covers y -5.85 to -4.55. A note 0.5 high overlaps it while its
    /// centre is between -4.3 and -6.1, which is 0.36 s at speed 5 and 0.2 s at speed 9.
    /// </summary>
    public const float ZoneY = -5.2f;
    public static readonly Vector2 ZoneSize = new(1.8f, 1.3f);
    /// <summary>
    /// Used for both the collider and the drawn body, so the two change together.
    /// </summary>
    public static readonly Vector2 NoteSize = new(1.6f, 0.5f);

    public static GameContent Build()
    {
        var c = new GameContent(Name, 1);
        Material laneBack = c.Material("lane", Color.FromHex("#1E2340"));
        Material white = c.Material("white", Color.FromHex("#F4F4F8"));
        // ToArray runs the query once, here. Left lazy, it would create the materials again on
        // each pass, and it could not be indexed by lane.
        Material[] colours = LaneColors.Select((hex, i) => c.Material("lane" + i, Color.FromHex(hex))).ToArray();
        // The lane colour mixed 60 per cent towards the background, so a pad is darker than the
        // notes that cross it.
        Material[] pads = LaneColors.Select((hex, i) => c.Material("pad" + i, Color.Lerp(Color.FromHex(hex), Color.FromHex("#10132A"), 0.6f))).ToArray();

        _ = new Engine();
        var game = new SceneObject("RhythmTapWorld");
        Camera(game, 8f, Color.FromHex("#10132A"), new Vector3(0, 0, -10));

        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        GC_GuitarHero_Controller controller = rules.AddComponent<GC_GuitarHero_Controller>();
        // On these numbers a mistake costs as much as four hits give back, and five in a row use
        // up the full 20. The fourth leaves 4, which is under the low-health mark of 6.
        controller.Health = 20;
        controller.LowHealthTrigger = 6;
        controller.CorrectPressHealthValue = 1;
        controller.WrongPressHealthValue = 4;
        controller.SpeedMin = 5f;
        controller.SpeedMax = 9f;
        controller.SpeedRampTime = 60f;
        controller.SpawnIntroDelay = 2f;
        // The "Min" value is the larger one here, so read the pair as the start and the end of the
        // ramp, not as a lower and an upper bound.
        controller.SpawnRateMin = 1f;
        controller.SpawnRateMax = 0.45f;
        controller.SpawnRateRampTime = 60f;
        controller.SpawnRndFrequency = 1.5f;
        controller.SpawnRndMagnitude = 0.15f;
        controller.MusicSpeedMin = 1f;
        controller.MusicSpeedMax = 1.25f;

        SceneObject music = Obj("Music", game, Vector3.Zero);
        Marquee.Platform.Audio.AudioSource source = music.AddComponent<Marquee.Platform.Audio.AudioSource>();
        // Keeps the music silent when the scene loads; the controller receives the source and has
        // to start it.
        source.PlayOnAwake = false;
        source.Volume = 0.7f;
        source.Clip = c.Sound("music", RhythmTapMusic.Loop());
        controller.MusicSource = source;
        controller.NoteTriggerSound = c.Sound("hit", RhythmTapMusic.Hit());
        controller.NoteMissedSound = c.Sound("miss", RhythmTapMusic.Miss());

        // The play area: notes appear inside "Ground" and are removed when they leave it at the bottom;
        // "Enemy" lies just below the pads, so a note that reaches it was missed.
        SceneObject ground = Obj("Ground", game, new Vector3(0, -0.05f, 0), "Ground");
        // Covers y -7.6 to 7.5, so the spawn height of 6 lies inside it. A note has left it once
        // its centre is below -7.85.
        Trigger(ground, new Vector2(9f, 15.1f));
        SceneObject enemy = Obj("MissLine", game, new Vector3(0, -6.6f, 0), "Enemy");
        // Covers y -7.1 to -6.1. A note touches it when its centre is at -5.85, after the centre
        // has crossed the whole pad.
        Trigger(enemy, new Vector2(9f, 1f));

        SceneObject templates = Obj("Templates", game, Vector3.Zero);
        // One controller serves the notes of all lanes. It works for them because its curves
        // address a child called "Body", which NoteObject gives to each note.
        AnimatorController feedback = NoteAnimations();
        var lanes = new List<GC_GuitarHero_Controller.Lane>();
        for (int i = 0; i < LaneX.Length; i++)
        {
            float x = LaneX[i];
            // The lanes are 2 apart and 1.9 wide, so a thin line of background shows between them.
            // The camera is at z -10, so z 4 puts them behind the pads at 3.
            Shape(Obj("Lane" + i, game, new Vector3(x, 0, 4)), PrimitiveType.Cube, new Vector3(1.9f, 16.2f, 0.1f), laneBack);

            SceneObject zone = Obj("Zone" + i, game, new Vector3(x, ZoneY, 0));
            Trigger(zone, ZoneSize);
            zone.AddComponent<GC_GuitarHero_Trigger>();
            Shape(Obj("Rim", zone, new Vector3(0, 0, 3)), PrimitiveType.Cube, new Vector3(ZoneSize.X, ZoneSize.Y, 0.1f), colours[i]);
            // Smaller by 0.16 each way and 0.1 nearer to the camera, so the bright shape behind it
            // shows as a rim 0.08 wide on all sides.
            Shape(Obj("Pad", zone, new Vector3(0, 0, 2.9f)), PrimitiveType.Cube, new Vector3(ZoneSize.X - 0.16f, ZoneSize.Y - 0.16f, 0.1f), pads[i]);

            SceneObject spawn = Obj("Spawn" + i, game, new Vector3(x, SpawnY, 0));
            lanes.Add(new GC_GuitarHero_Controller.Lane
            {
                SpawnPoint = spawn,
                LaneNotes = [Note(templates, "Note" + i, colours[i], white, feedback)],
                LaneSlideNotes = [Slide(templates, "Slide" + i, colours[i], white, feedback, controller.SpeedMin)],
            });
        }

        controller.Lanes = lanes.ToArray();

        SceneObject popup = Obj("PointPopup", templates, Vector3.Zero);
        // Nearer to the camera than the notes, so the points are not hidden by them.
        popup.Transform.LocalPosition = new Vector3(0, 0, -1);
        TextLabel label = popup.AddComponent<TextLabel>();
        label.Size = 0.6f;
        label.Color = Color.FromHex("#FFE27A");
        GC_GuitarHero_Point point = popup.AddComponent<GC_GuitarHero_Point>();
        point.PointText = label;
        point.Duration = 0.6f;
        // Sideways movement may go either way, while the range for y lies above zero, so a popup
        // rises.
        point.MinXMovement = -0.4f;
        point.MaxXMovement = 0.4f;
        point.MinYMovement = 0.8f;
        point.MaxYMovement = 1.4f;
        controller.PointFeedback = point;
        // Comes after the last template is built. The switch is on the shared parent, so notes and
        // popup stay out of play without being turned off themselves.
        templates.SetActive(false);

        var screens = new GameCentreScreens("Rhythm Tap", "Tap a lane's pad while a note is on it.\nHold the long notes to their end.\nMisses and empty taps cost health!", Color.FromHex("#3E7BFA"));
        // Three events drive the UI: the start screen calls StartGame, the controller's
        // OnGameBegin shows the game UI, and the manager's onEndGame hides it again.
        screens.OnStart(rules, nameof(GC_GuitarHero_Controller), nameof(GC_GuitarHero_Controller.StartGame));
        controller.OnGameBegin.AddPersistent(SetActive(screens.GameUI, true));
        screens.Manager.onEndGame.AddPersistent(SetActive(screens.GameUI, false));
        controller.ScoreUI = screens.ScoreText;

        // Health under the score bar: the fill, and a red rim while health is low.
        Image low = UiFactory.CreatePanel(screens.GameUI, "LowHealth", Color.FromHex("#FF4D5E"), 0);
        // Has the same centre as the bar but is 14 higher and 12 wider, so 7 shows above and below
        // and 6 at each end. It is created before the other two images so that they lie over it.
        PlaceBar(low.RectTransform, -190, 44, -68);
        low.RaycastTarget = false;
        // Starts hidden, as a game begins with health above the low mark; the two events below
        // switch it from then on.
        low.Object.SetActive(false);
        controller.OnLowHealth.AddPersistent(SetActive(low.Object, true));
        controller.OnHighHealth.AddPersistent(SetActive(low.Object, false));
        Image back = UiFactory.CreatePanel(screens.GameUI, "HealthBack", new Color(1, 1, 1, 0.18f), 0);
        PlaceBar(back.RectTransform, -190, 30, -80);
        back.RaycastTarget = false;
        Image bar = UiFactory.CreatePanel(screens.GameUI, "Health", Color.FromHex("#2FBF71"), 0);
        // Has to match the rectangle of the back, so that the lost part of the health uncovers
        // exactly the pale strip.
        PlaceBar(bar.RectTransform, -190, 30, -80);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;
        // The three images ignore the pointer, so they cannot take a tap from what lies beneath
        // them.
        bar.RaycastTarget = false;
        controller.HealthUI = bar;

        c.Scene(game, screens.Root);
        c.GraphicsPicture("games/rhythmtap/cover.png", Cover());
        c.GraphicsPicture("games/rhythmtap/logo.png", Logo());
        // The prize goal and the coin cap meet at one score: 1500 points at 50 per coin make 30
        // coins.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 22,
            ["name"] = Name,
            ["gameTitle"] = "Rhythm Tap",
            ["gameInfoText"] = "Notes fall to the beat: tap each lane's pad while a note is on it and hold the long ones. The music speeds up, and every miss costs health!",
            ["layoutColor"] = "3E7BFA",
            ["coverImageLink"] = "games/rhythmtap/cover.png",
            ["logoAndTitleImageLink"] = "games/rhythmtap/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A cinema soft drink",
            ["hidden"] = false,
            ["maxScore"] = 1000000,
            ["minSeconds"] = 2,
            ["prizeGoal"] = 1500,
            ["pointsPerCoin"] = 50,
            ["maxCoins"] = 30,
        });
        return c;
    }

    /// <summary>"Spawn" pops the note's body up, "Hit" flashes it wide and shrinks it away.</summary>
    private static AnimatorController NoteAnimations()
    {
        var spawn = new AnimationClip { Name = "Spawn" };
        spawn.SetCurve("Body", "Transform", "localScale.x", AnimationCurve.Linear(0, 0.2f, 0.15f, 1f));
        spawn.SetCurve("Body", "Transform", "localScale.y", AnimationCurve.Linear(0, 0.2f, 0.15f, 1f));
        var hit = new AnimationClip { Name = "Hit" };
        // Grows to 1.35 times the width and 1.6 times the height by 0.08 s, then shrinks to
        // nothing at 0.2 s. The notes' HitDestroyTime of 0.25 is longer, so the clip can finish;
        // keep it so if you stretch the clip.
        hit.SetCurve("Body", "Transform", "localScale.x", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.08f, 1.35f), new Keyframe(0.2f, 0f)));
        hit.SetCurve("Body", "Transform", "localScale.y", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.08f, 1.6f), new Keyframe(0.2f, 0f)));
        var controller = new AnimatorController { Name = "Note" };
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        layer.AddState("Spawn", spawn);
        layer.AddState("Hit", hit);
        // The layer has no transitions: "Spawn" plays by itself as the default, and "Hit" has to
        // be started by its state name.
        layer.DefaultState = "Spawn";
        return controller;
    }

    private static GC_GuitarHero_Note Note(SceneObject templates, string name, Material colour, Material core, AnimatorController feedback)
    {
        SceneObject o = NoteObject(templates, name, colour, core, feedback, out Animator animator);
        GC_GuitarHero_Note note = o.AddComponent<GC_GuitarHero_Note>();
        note.CorrectHit = 10;
        note.HitFeedback = animator;
        note.HitDestroyTime = 0.25f;
        return note;
    }

    /// <summary>
    /// Builds a note to be held. It differs from Note in its component, the SlideHit value and the
    /// tail, whose length the caller passes in; Build passes SpeedMin, so the two stay equal when
    /// the speed is tuned.
    /// </summary>
    private static GC_GuitarHero_NoteSlide Slide(SceneObject templates, string name, Material colour, Material core, AnimatorController feedback, float tailLength)
    {
        SceneObject o = NoteObject(templates, name, colour, core, feedback, out Animator animator);

        // The tail is as long as the start speed goes in a second, so it unrolls from the spawn point and
        // flows into the pad at the note's own speed.
        SceneObject tail = Obj("Tail", o, new Vector3(0, 0, 0.5f));
        tail.Transform.LocalScale = new Vector3(0.5f, tailLength, 1f);
        // Raised by half its height, so the bar's lower end sits at the tail's origin. Scaling the
        // tail in y then moves the upper end alone: at 5 it reaches from the note's centre to 5
        // units above it.
        Shape(Obj("TailBar", tail, new Vector3(0, 0.5f, 0)), PrimitiveType.Cube, new Vector3(1f, 1f, 0.1f), colour);
        GC_GuitarHero_NoteSlide slide = o.AddComponent<GC_GuitarHero_NoteSlide>();
        slide.CorrectHit = 10;
        slide.SlideHit = 1;
        slide.HitFeedback = animator;
        slide.HitDestroyTime = 0.25f;
        slide.FillImage = tail;
        return slide;
    }

    /// <summary>
    /// Makes what both kinds of note share: the "Target" tag, a kinematic body, a trigger collider,
    /// the look and the animator. The animator is handed out as well, because the callers store it
    /// as HitFeedback.
    /// </summary>
    private static SceneObject NoteObject(SceneObject templates, string name, Material colour, Material core, AnimatorController feedback, out Animator animator)
    {
        SceneObject o = Obj(name, templates, Vector3.Zero, "Target");
        o.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.Size = NoteSize;
        box.IsTrigger = true;
        // The clips scale this child and not the note, so the collider and a slide's tail keep
        // their size while the body pops or flashes.
        SceneObject body = Obj("Body", o, Vector3.Zero);
        Shape(Obj("Shell", body, Vector3.Zero), PrimitiveType.Sphere, new Vector3(NoteSize.X, NoteSize.Y + 0.1f, 0.1f), colour);
        Shape(Obj("Core", body, new Vector3(0, 0, -0.1f)), PrimitiveType.Sphere, new Vector3(NoteSize.X * 0.5f, NoteSize.Y * 0.4f, 0.1f), core);
        animator = o.AddComponent<Animator>();
        animator.Controller = feedback;
        return o;
    }

    /// <summary>
    /// Gives an area a trigger collider and no rigid body; the notes bring the bodies.
    /// </summary>
    private static void Trigger(SceneObject o, Vector2 size)
    {
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
    }

    /// <summary>
    /// Anchors the image along the parent's top edge, so a negative y moves it down. The anchors
    /// span the full width, so the inset is added to it: -80 in a parent 1080 wide gives 1000, 40
    /// less at each end.
    /// </summary>
    private static void PlaceBar(RectTransform r, float y, float height, float inset)
    {
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(inset, height);
        r.AnchoredPosition = new Vector2(0, y);
    }

    private static Marquee.Platform.Assets.Texture Cover()
    {
        var art = new Art(480, 270, Color.FromHex("#10132A"));
        for (int i = 0; i < 4; i++)
        {
            Color lane = Color.FromHex(LaneColors[i]);
            int x = 96 + (i * 96);
            art.Rect(x - 40, 0, 80, 270, Color.FromHex("#1E2340"));
            art.Rect(x - 38, 218, 76, 40, Color.Lerp(lane, Color.FromHex("#10132A"), 0.5f));
            // The product with 53, wrapped at 140, scatters the notes: y is 60, 113, 166 and 79,
            // all above the pads that start at 218.
            art.Circle(x, 60 + (((i * 53) % 140) * 1f), 24, lane).Circle(x, 60 + (((i * 53) % 140) * 1f), 10, Color.White);
        }

        // The tail of a long note: centred on the third lane at x 288, it runs from y 40 down into
        // the note at 166.
        art.Rect(278, 40, 20, 120, Color.FromHex(LaneColors[2]));
        return art.Texture;
    }

    private static Marquee.Platform.Assets.Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        for (int i = 0; i < 4; i++)
        {
            // The remainder of i by 2 puts the notes in a zigzag, at y 40, 88, 40 and 88, 56
            // pixels apart in x.
            art.Circle(44 + (i * 56), 40 + ((i % 2) * 48), 24, Color.FromHex(LaneColors[i])).Circle(44 + (i * 56), 40 + ((i % 2) * 48), 9, Color.White);
        }

        return art.Texture;
    }
}
