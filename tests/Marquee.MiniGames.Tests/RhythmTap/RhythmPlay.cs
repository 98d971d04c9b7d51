using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.RhythmTap;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Tests.RhythmTap;

/// <summary>
/// The rhythm tap scene loaded from its bundle, and a player's fingers: one finger per lane pressing and
/// releasing that lane's pad where the camera shows it.
/// </summary>
internal sealed class RhythmPlay : IDisposable
{
    public const string Name = "RhythmTap";

    private readonly bool[] _held = new bool[4];

    public RhythmPlay() => Run = new MiniGameRun(Name);

    public MiniGameRun Run { get; }

    public static GC_GuitarHero_Controller Controller => GC_GuitarHero_Controller.instance!;

    public static int Score => int.Parse(MiniGameRun.TextOf("Score").Value, CultureInfo.InvariantCulture);

    public static float HealthBar => MiniGameRun.Find("Health").GetComponent<Image>()!.FillAmount;

    public static bool LowHealthShown => MiniGameRun.Find("LowHealth").ActiveSelf;

    public static GC_GuitarHero_Trigger Zone(int lane) => MiniGameRun.Find("Zone" + lane).GetComponent<GC_GuitarHero_Trigger>()!;

    /// <summary>Live notes in the lanes (templates excluded), normal and slide.</summary>
    public static List<GC_GuitarHero_Note> Notes() =>
        SceneObject.FindObjectsOfType<GC_GuitarHero_Note>().Where(n => n.IsAlive && n.Object.Parent?.Name.StartsWith("Spawn", StringComparison.Ordinal) == true).ToList();

    /// <summary>Where the game's own camera shows a world point.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = MiniGameRun.Find("Camera").GetComponent<Camera>()!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 PadOnScreen(int lane) => ScreenOf(MiniGameRun.Find("Zone" + lane).Transform.Position);

    /// <summary>Starts the game with no notes of the spawner's own, for tests that place their notes.</summary>
    public void StartQuiet()
    {
        Controller.SpawnIntroDelay = 1e6f;
        Run.Tap("StartButton");
    }

    public void Press(int lane)
    {
        Input.Simulator.PointerDown(PadOnScreen(lane), lane + 1);
        _held[lane] = true;
    }

    public void Release(int lane)
    {
        Input.Simulator.PointerUp(PadOnScreen(lane), lane + 1);
        _held[lane] = false;
    }

    /// <summary>A press and release on a pad, one frame each.</summary>
    public void TapPad(int lane)
    {
        Press(lane);
        Run.Step();
        Release(lane);
        Run.Step();
    }

    /// <summary>
    /// A note of a lane's template placed at a height in that lane, standing still unless given a speed
    /// (the spawner does not know it, so its speed stays what the test sets).
    /// </summary>
    public static T Place<T>(int lane, float y, float speed = 0f)
        where T : GC_GuitarHero_Note
    {
        GC_GuitarHero_Controller.Lane l = Controller.Lanes[lane];
        GC_GuitarHero_Note template = typeof(T) == typeof(GC_GuitarHero_NoteSlide) ? l.LaneSlideNotes[0] : l.LaneNotes[0];
        Vector3 at = l.SpawnPoint!.Transform.Position with { Y = y };
        T note = Marquee.Platform.SceneData.Objects.Instantiate(template.Object, at, Quaternion.Identity, l.SpawnPoint).GetComponent<T>()!;
        note.Setup(lane);
        note.UpdateNote(speed);
        return note;
    }

    /// <summary>
    /// One frame of a player who never misses: a finger goes down on a pad as soon as an unused note is in
    /// it, a tap is let go the next frame and a slide is held until it is used up.
    /// </summary>
    public void PlayPerfectFrame()
    {
        for (int lane = 0; lane < _held.Length; lane++)
        {
            GC_GuitarHero_Note? note = Zone(lane).hitableNote;
            bool live = note is { IsAlive: true };
            if (_held[lane])
            {
                if (!live || note is not GC_GuitarHero_NoteSlide)
                {
                    Release(lane);
                }
            }
            else if (live && !note!.IsUsed)
            {
                Press(lane);
            }
        }

        Run.Step();
    }

    public void ReleaseAll()
    {
        for (int lane = 0; lane < _held.Length; lane++)
        {
            if (_held[lane])
            {
                Release(lane);
            }
        }
    }

    public void Dispose() => Run.Dispose();
}
