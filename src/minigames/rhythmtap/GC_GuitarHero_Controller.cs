/*
 * Runs a falling-note game from three routines that StartGame launches together: one spawns notes,
 * one ramps fall speed and music pitch, one ramps the time between spawns. Spawned notes go into
 * two lists, and the speed routine pushes the current speed to them every frame. Hits, points,
 * health and lane closing come in through static methods that act on the shared instance. Health
 * changes run in a routine of their own, which calls EndGame once health reaches 0. EndGame stops
 * the three routines, freezes the notes and reports the score.
 */
using System.Collections;
using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.Audio;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.RhythmTap;

/// <summary>
/// The rhythm tap game: after the game-centre start, notes fall down the lanes towards their tap zones
/// while speed, music pitch and note density ramp up; hits score and heal, misses and taps on empty zones
/// cost health, and at 0 health the score is reported once. Every value is scene data. Lifecycle: Awake
/// makes it <see cref="instance"/>; Start fills the health and starts the looping music; the scene binds
/// <see cref="StartGame"/> to the game-centre start event. Main thread only.
/// </summary>
public class GC_GuitarHero_Controller : Component
{
    public static GC_GuitarHero_Controller? instance;

    public Lane[] Lanes = [];

    [SceneIgnore]
    public Routine? noteSpawn;

    [SceneIgnore]
    public Routine? increaseSpeed;

    [SceneIgnore]
    public Routine? increaseSpawnRate;

    [SceneIgnore]
    public List<GC_GuitarHero_Note> noteList = new();

    [SceneIgnore]
    public List<GC_GuitarHero_NoteSlide> noteSlideList = new();

    /// <summary>
    /// The full health, which caps healing and is the divisor for the bar. The health left is in
    /// currentHealth.
    /// </summary>
    public int Health;
    public int LowHealthTrigger;
    public int CorrectPressHealthValue;
    public int WrongPressHealthValue;
    public GC_GuitarHero_Point? PointFeedback;
    public int currentHealth;
    public int score;

    [SceneIgnore]
    public Routine? adjustHealth;

    public float SpeedMin;
    public float SpeedMax;
    public float SpeedRampTime;
    public float speed;
    public float SpawnIntroDelay;
    public float SpawnRateMin;
    public float SpawnRateMax;
    public float SpawnRateRampTime;
    public float SpawnRndFrequency;
    public float SpawnRndMagnitude;
    /// <summary>
    /// Seconds from one spawn to the next before the sine offset, so a smaller value means denser
    /// notes.
    /// </summary>
    public float spawnRate;
    public AudioSource? MusicSource;
    public float MusicSpeedMin;
    public float MusicSpeedMax;
    public float musicSpeed;
    public AudioClip? NoteTriggerSound;
    public AudioClip? NoteMissedSound;
    public Text? ScoreUI;
    public Image? HealthUI;

    public EventList OnGameBegin = new();
    public EventList OnHitObject = new();
    public EventList OnMissedObject = new();
    public EventList OnHighHealth = new();
    public EventList OnLowHealth = new();

    /// <summary>
    /// Longest run of notes in one lane: a fourth draw in a row goes to another lane.
    /// </summary>
    private const int MaxSameLane = 3;
    /// <summary>
    /// Tied to the factor 4 in AdjustHealth: 4 * 0.25 = 1, so the bar's step reaches its full share
    /// just as the time is up. Change both together.
    /// </summary>
    private const float BarSeconds = 0.25f;
    /// <summary>
    /// Kept in static fields because ApplySpeed uses them every frame.
    /// </summary>
    private static readonly Predicate<GC_GuitarHero_Note> Gone = static n => !n.IsAlive;
    private static readonly Predicate<GC_GuitarHero_NoteSlide> SlideGone = static n => !n.IsAlive;
    /// <summary>
    /// Scratch list of DrawOtherOpenLane, refilled on each call and reused to spare an allocation.
    /// </summary>
    private readonly List<int> _candidates = new();
    private bool _running;
    private bool _ended;

    /// <summary>Between the start and the end: only then do taps, hits and misses count.</summary>
    public bool IsRunning => _running && !_ended;

    /// <summary>
    /// Opens or closes a lane to new notes. An index outside the lanes is ignored, as is a call
    /// without a live controller.
    /// </summary>
    public static void LaneState(int lane, bool isClosed)
    {
        if (instance is { IsAlive: true } c && lane >= 0 && lane < c.Lanes.Length)
        {
            c.Lanes[lane].isClosed = isClosed;
        }
    }

    /// <summary>
    /// Only raises the event and plays the sound. Score and health change through AddPoint and
    /// HealthChange.
    /// </summary>
    public static void NoteHit()
    {
        if (instance is { IsAlive: true, IsRunning: true } c)
        {
            c.OnHitObject.Invoke();
            GC_Sound.PlaySound(c.NoteTriggerSound);
        }
    }

    public static void AddPoint(int points, Transform pointPos)
    {
        // Points after the end would show a score other than the one reported.
        if (instance is not { IsAlive: true, IsRunning: true } c)
        {
            return;
        }

        c.score += points;
        if (c.ScoreUI != null)
        {
            c.ScoreUI.Value = c.score.ToString(CultureInfo.InvariantCulture);
        }

        if (c.PointFeedback != null)
        {
            SceneObject popup = Objects.Instantiate(c.PointFeedback.Object, pointPos.Position, System.Numerics.Quaternion.Identity, c.Object);
            popup.GetComponent<GC_GuitarHero_Point>()?.Setup(points);
        }
    }

    public static void HealthChange(bool negativeValue)
    {
        // After the end health no longer changes, so the end runs once.
        if (instance is not { IsAlive: true, IsRunning: true } c)
        {
            return;
        }

        // Only one health routine may drive the bar: two would pull the fill towards different
        // targets.
        if (c.adjustHealth != null)
        {
            c.StopRoutine(c.adjustHealth);
        }

        c.adjustHealth = c.StartRoutine(c.AdjustHealth(negativeValue));
        if (negativeValue)
        {
            c.OnMissedObject.Invoke();
            GC_Sound.PlaySound(c.NoteMissedSound);
        }
    }

    public void StartGame()
    {
        // _running is never set back, so a second start event cannot launch a second set of
        // routines.
        if (_running)
        {
            return;
        }

        _running = true;
        noteSpawn = StartRoutine(NoteSpawn());
        increaseSpeed = StartRoutine(IncreaseSpeed());
        increaseSpawnRate = StartRoutine(IncreaseSpawnRate());
        OnGameBegin.Invoke();
    }

    public void EndGame()
    {
        if (_ended)
        {
            return;
        }

        // Set before anything else, so IsRunning is already false for whatever the calls below set
        // off.
        _ended = true;
        StopRoutine(noteSpawn);
        StopRoutine(increaseSpeed);
        StopRoutine(increaseSpawnRate);
        speed = 0f;
        // The routine that pushes the speed has just been stopped, so the 0 must be handed to the
        // notes here. The health routine is left running, which lets the bar still sink to empty.
        ApplySpeed();
        GC_GameManager.EndGame(score);
    }

    public IEnumerator NoteSpawn()
    {
        if (SpawnIntroDelay > 0f)
        {
            yield return new WaitForSeconds(SpawnIntroDelay);
        }

        // Random.Next(0) returns 0, and Lanes[0] would then be out of range.
        if (Lanes.Length == 0)
        {
            Log.Warning("Rhythm tap: the scene has no lanes, so no notes fall");
            yield break;
        }

        float elapsed = 0f;
        float nextSpawn = 0f;
        int sameLane = 0;
        // No lane has index -1, so the first note always starts a new run.
        int lastLane = -1;
        while (true)
        {
            elapsed += Time.DeltaTime;
            // Both start at 0 and the comparison is strict, so the first note falls once some time
            // has passed.
            if (!(nextSpawn < elapsed))
            {
                yield return null;
                continue;
            }

            int lane = Random.Shared.Next(Lanes.Length);
            // Draws again once per frame while the drawn lane is closed. With every lane closed
            // this waits without blocking the game, and elapsed stands still meanwhile.
            while (Lanes[lane].isClosed)
            {
                yield return null;
                lane = Random.Shared.Next(Lanes.Length);
            }

            if (lane == lastLane)
            {
                sameLane++;
                if (sameLane > MaxSameLane)
                {
                    // Another open lane, drawn evenly; while there is none, the next frame tries again.
                    while ((lane = DrawOtherOpenLane(lastLane)) < 0)
                    {
                        yield return null;
                    }

                    sameLane = 1;
                }
            }
            else
            {
                sameLane = 1;
            }

            lastLane = lane;
            SpawnInto(lane);
            // The sine makes the rhythm uneven. With elapsed 10, spawnRate 1 and magnitude 0.2,
            // the next note is due between 10.8 and 11.2.
            nextSpawn = elapsed + spawnRate - (SpawnRndMagnitude * MathF.Sin(Time.Now * SpawnRndFrequency));
            yield return null;
        }
    }

    public IEnumerator IncreaseSpeed()
    {
        float elapsed = 0f;
        while (elapsed < SpeedRampTime)
        {
            float t = Math.Clamp(elapsed / SpeedRampTime, 0f, 1f);
            // Linear from min to max: with 2, 6 and a ramp of 60 s, 15 s gives t = 0.25 and a
            // speed of 3.
            speed = SpeedMin + (t * (SpeedMax - SpeedMin));
            musicSpeed = MusicSpeedMin + (t * (MusicSpeedMax - MusicSpeedMin));
            elapsed += Time.DeltaTime;
            ApplySpeed();
            if (MusicSource != null)
            {
                MusicSource.Pitch = musicSpeed;
            }

            yield return null;
        }

        // The ramp is over but the loop must go on: notes spawned later get their speed from here,
        // and dead ones leave the lists here. Only EndGame stops it.
        while (true)
        {
            ApplySpeed();
            yield return null;
        }
    }

    public IEnumerator IncreaseSpawnRate()
    {
        float elapsed = 0f;
        while (elapsed < SpawnRateRampTime)
        {
            // SpawnRateMin is the value at the start and SpawnRateMax the one approached at the
            // end. As both are seconds between notes, density rises when SpawnRateMax is the
            // smaller.
            spawnRate = SpawnRateMin + (Math.Clamp(elapsed / SpawnRateRampTime, 0f, 1f) * (SpawnRateMax - SpawnRateMin));
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    public IEnumerator AdjustHealth(bool negativeValue)
    {
        if (negativeValue)
        {
            currentHealth -= WrongPressHealthValue;
        }
        else
        {
            // Healing stops at full health: at 98 of 100, a gain of 5 gives 100.
            currentHealth = Math.Min(Health, currentHealth + CorrectPressHealthValue);
        }

        float target;
        if (currentHealth <= 0)
        {
            target = 0f;
            EndGame();
        }
        else
        {
            // The cast keeps the fraction: 3 of 4 gives 0.75, where whole-number division would
            // give 0.
            target = currentHealth / (float)Health;
        }

        // Raised on every change, not just when the trigger is crossed, so listeners must bear
        // repeats. Health equal to the trigger counts as low.
        if (currentHealth > LowHealthTrigger)
        {
            OnHighHealth.Invoke();
        }
        else
        {
            OnLowHealth.Invoke();
        }

        if (HealthUI == null)
        {
            yield break;
        }

        float elapsed = 0f;
        while (true)
        {
            float fill = HealthUI.FillAmount;
            // Moves the bar by a growing share of the distance left. From 1 towards 0.5, the step
            // at 0.1 s has a share of 0.4 and gives 0.8. The exact target is set once BarSeconds
            // is reached.
            HealthUI.FillAmount = fill + (Math.Clamp(4f * elapsed, 0f, 1f) * (target - fill));
            elapsed += Time.DeltaTime;
            if (elapsed >= BarSeconds)
            {
                HealthUI.FillAmount = target;
                yield return null;
                yield break;
            }

            yield return null;
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // A bar of no health would divide by 0 and end at the first miss of nothing: the least is 1.
        Health = Math.Max(1, Health);
        // Empty entries go before play, so the rest of the class can index lanes without null
        // checks. Lane numbers count the lanes that remain.
        Lanes = Array.FindAll(Lanes ?? [], static l => l != null);
        currentHealth = Health;
        if (HealthUI != null)
        {
            HealthUI.FillAmount = 1f;
        }

        spawnRate = SpawnRateMin;
        speed = SpeedMin;
        musicSpeed = MusicSpeedMin;
        if (ScoreUI != null)
        {
            ScoreUI.Value = score.ToString(CultureInfo.InvariantCulture);
        }

        if (MusicSource != null)
        {
            ApplyMusicSettings(MusicSource);
            MusicSource.Loop = true;
            MusicSource.Pitch = musicSpeed;
            MusicSource.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The game centre's music switch and volume apply to the game's music too.</summary>
    private static void ApplyMusicSettings(AudioSource music)
    {
        Marquee.Platform.Device.SettingsStore prefs = Util.Settings();
        // The |= keeps music muted that the scene had already muted.
        music.Mute |= prefs.GetStringOrNull(GC_Sound.MusicKey) == "Off";
        if (prefs.HasKey(GC_Sound.MusicVolumeKey))
        {
            // Scales the scene's own volume instead of replacing it: 0.8 with a setting of 0.5
            // plays at 0.4.
            music.Volume *= Math.Clamp(prefs.GetFloat(GC_Sound.MusicVolumeKey, 1f), 0f, 1f);
        }
    }

    /// <summary>
    /// Returns an open lane other than lastLane, each equally likely, or -1 if there is none.
    /// Gathering the candidates first takes one draw, where repeated drawing might never end.
    /// </summary>
    private int DrawOtherOpenLane(int lastLane)
    {
        _candidates.Clear();
        for (int i = 0; i < Lanes.Length; i++)
        {
            if (i != lastLane && !Lanes[i].isClosed)
            {
                _candidates.Add(i);
            }
        }

        return _candidates.Count == 0 ? -1 : _candidates[Random.Shared.Next(_candidates.Count)];
    }

    private void SpawnInto(int lane)
    {
        Lane l = Lanes[lane];
        if (l.SpawnPoint == null)
        {
            return;
        }

        // Next excludes its upper bound, so 95 to 100 are 6 chances in 100 of a slide. A lane
        // without slide notes falls back to plain ones.
        bool slide = Random.Shared.Next(1, 101) >= 95 && l.LaneSlideNotes.Length > 0;
        // The slide array is viewed here as an array of its base type, which is fine for reading.
        // Storing a plain note in it would throw ArrayTypeMismatchException.
        GC_GuitarHero_Note[] templates = slide ? l.LaneSlideNotes : l.LaneNotes;
        if (templates.Length == 0)
        {
            return;
        }

        GC_GuitarHero_Note? template = templates[Random.Shared.Next(templates.Length)];
        if (template == null)
        {
            return;
        }

        Transform at = l.SpawnPoint.Transform;
        SceneObject copy = Objects.Instantiate(template.Object, at.Position, at.Rotation, l.SpawnPoint);
        if (copy.GetComponent<GC_GuitarHero_Note>() is not { } note)
        {
            return;
        }

        note.Setup(lane);
        if (note is GC_GuitarHero_NoteSlide s)
        {
            noteSlideList.Add(s);
            // Keeps new notes out of the lane while the slide occupies it. Nothing in this class
            // reopens it by itself: that takes a LaneState call with false.
            LaneState(lane, true);
        }
        else
        {
            noteList.Add(note);
        }
    }

    private void ApplySpeed()
    {
        // Destroyed notes are dropped first, so UpdateNote is not called on them below.
        noteList.RemoveAll(Gone);
        noteSlideList.RemoveAll(SlideGone);
        for (int i = 0; i < noteList.Count; i++)
        {
            noteList[i].UpdateNote(speed);
        }

        for (int i = 0; i < noteSlideList.Count; i++)
        {
            noteSlideList[i].UpdateNote(speed);
        }
    }

    /// <summary>One lane: where its notes appear, the notes it may spawn, and whether a slide closes it.</summary>
    public sealed class Lane
    {
        public SceneObject? SpawnPoint;
        public GC_GuitarHero_Note[] LaneNotes = [];
        public GC_GuitarHero_NoteSlide[] LaneSlideNotes = [];
        public bool isClosed;
    }
}
