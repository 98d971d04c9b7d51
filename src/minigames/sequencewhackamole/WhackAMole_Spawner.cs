using System.Collections;
using System.Globalization;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.SequenceWhackAMole;

/// <summary>
/// The game loop of the sequence whack-a-mole: after the game-centre start it runs one spawn sequence
/// after another (a special one every few ordinary ones, the tutorial in the first special slot), faster
/// over play time and with the combo level; it scores correct hits times the combo multiplier, drives the
/// combo and health displays, slows time down when a slow target is hit, and ends once when the health bar
/// is empty, reporting the score after <see cref="gameOverDelay"/>. The global time scale goes back to 1
/// when play ends and whenever the spawner is disabled. Lifecycle: Awake makes it <see cref="instance"/>,
/// Start readies the special-slot count; the scene binds <see cref="StartSpawning"/> to the host's start
/// event and the health bar's zero to <see cref="EndGame"/>. Main thread only.
/// </summary>
public class WhackAMole_Spawner : Component
{
    public static WhackAMole_Spawner? instance;

    public Transform[] spawnPoints = [];
    public WhackAMole_Column[] holes = [];
    public IWhackAMole_Sequence? tutorialSequence;
    public IWhackAMole_Sequence[] sequences = [];
    public IWhackAMole_Sequence[] specialSequences = [];
    public Text? scoreLabel;
    public WhackAMole_ComboUI? comboUI;
    public WhackAMole_Health? healthUI;
    public ScreenShake? screenShake;
    public float delayBetweenSequences = 1.5f;
    public WhackAMole_Combo[] comboMultiplier = [];
    public AnimationCurve timeScaleOverTime = FlatCurve(1f, 0.5f);
    public AnimationCurve badHittablesOverTime = FlatCurve(0f, 0.25f);
    public AnimationCurve plusHittablesOverTime = FlatCurve(0.1f, 0.25f);
    public int sequencesBetweenSpecialSequence = 5;
    public float slowTimeAmount = 0.5f;
    public float slowTimeDuration = 1f;
    public float shakeForce = 1f;
    public bool spawnInGrid;
    public float gameOverDelay = 1f;
    public float startTime;
    public WhackAMole_Combo currentCombo = new();
    public int currentComboIndex;
    public int hitsInARow;
    public int currentScore;
    public Routine? currentSpawnRoutine;
    public bool tutSequencePlayed;
    public int roundUntilSpeicalSequence;
    public bool gameOver;
    public EventList onGoodHit = new();
    public EventList onBadHit = new();
    public EventList onPlusHit = new();
    public EventList onSlowHit = new();
    public EventList onSlowBegin = new();
    public EventList onSlowEnd = new();
    public EventList onGameOver = new();

    private const string SlowDownName = nameof(SlowDownTime);
    private bool _started;
    private int _handovers;

    // The last time scale a slow-down wrote: a 0 that differs from it is the host's pause (the quit question).
    private float _writtenScale = 1f;

    public int Multiplier => currentCombo.multiplier;

    /// <summary>Seconds of play so far on the game clock.</summary>
    public float PlayTime => Time.Now - startTime;

    public void StartSpawning()
    {
        if (_started || gameOver)
        {
            return;
        }

        _started = true;
        startTime = Time.Now;
        currentComboIndex = 0;
        currentCombo = comboMultiplier[0];
        hitsInARow = 0;
        Spawn();
    }

    public void Spawn()
    {
        if (gameOver)
        {
            return;
        }

        float t = PlayTime;
        float timeScale = timeScaleOverTime.Evaluate(t) * currentCombo.timeScale;
        float bad = badHittablesOverTime.Evaluate(t);
        float plus = plusHittablesOverTime.Evaluate(t);
        StopRoutine(currentSpawnRoutine);
        currentSpawnRoutine = null;

        IWhackAMole_Sequence? next;
        if (roundUntilSpeicalSequence != 0)
        {
            next = Draw(sequences) ?? Draw(specialSequences);
            roundUntilSpeicalSequence--;
        }
        else
        {
            if (tutSequencePlayed || tutorialSequence == null)
            {
                tutSequencePlayed = true;
                next = Draw(specialSequences) ?? Draw(sequences);
            }
            else
            {
                next = tutorialSequence;
                tutSequencePlayed = true;
            }

            roundUntilSpeicalSequence = sequencesBetweenSpecialSequence;
        }

        if (next == null)
        {
            Log.Warning("WhackAMole_Spawner: no spawn sequence to run");
            return;
        }

        // A run may report its end before its first wait; then the pause it started is the current routine.
        int handovers = _handovers;
        Routine run = StartRoutine(next.SpawnSequence(timeScale, bad, plus, spawnPoints, this));
        if (handovers == _handovers)
        {
            currentSpawnRoutine = run;
        }
    }

    public void OnSequenceDone()
    {
        if (gameOver)
        {
            return;
        }

        _handovers++;
        StopRoutine(currentSpawnRoutine);
        currentSpawnRoutine = StartRoutine(ReadyNextSequence(), nameof(ReadyNextSequence));
    }

    public void Hit(WhackAMole_Hittable hitable)
    {
        switch (hitable)
        {
            case WhackAMole_BadHittable:
                onBadHit.Invoke();
                WrongHit();
                break;
            case WhackAMole_PlusHittable:
                onPlusHit.Invoke();
                CorrectHit(hitable);
                break;
            case WhackAMole_SlowHittable:
                onSlowHit.Invoke();
                StartRoutine(SlowDownTime(), SlowDownName);
                break;
            default:
                onGoodHit.Invoke();
                CorrectHit(hitable);
                break;
        }
    }

    public void Missed(WhackAMole_Hittable hitable)
    {
        if (hitable is WhackAMole_BadHittable || gameOver)
        {
            return;
        }

        currentComboIndex = Math.Max(currentComboIndex - 1, 0);
        currentCombo = comboMultiplier[currentComboIndex];
        hitsInARow = currentCombo.correctHits;
        healthUI?.OnHitableMissed();
        comboUI?.SetProgress(0f);
        comboUI?.SetCombo(currentCombo.multiplier);
    }

    public void CorrectHit(WhackAMole_Hittable hittable)
    {
        ArgumentNullException.ThrowIfNull(hittable);
        hitsInARow++;
        if (currentComboIndex < comboMultiplier.Length - 1)
        {
            WhackAMole_Combo next = comboMultiplier[currentComboIndex + 1];
            if (hitsInARow < next.correctHits)
            {
                comboUI?.SetProgress((hitsInARow - currentCombo.correctHits) / (float)(next.correctHits - currentCombo.correctHits));
            }
            else
            {
                currentComboIndex++;
                currentCombo = next;
                comboUI?.SetCombo(next.multiplier);
                comboUI?.SetProgress(currentComboIndex == comboMultiplier.Length - 1 ? 1f : 0f);
            }
        }

        currentScore += hittable.Score * currentCombo.multiplier;
        if (scoreLabel != null)
        {
            scoreLabel.Value = currentScore.ToString(CultureInfo.InvariantCulture);
        }

        if (hittable is WhackAMole_PlusHittable plus)
        {
            foreach (WhackAMole_Column column in holes)
            {
                foreach (WhackAMole_Hole? hole in column?.holes ?? [])
                {
                    if (hole != null && hole.IsAlive && ReferenceEquals(hole.Hitable, plus))
                    {
                        plus.Explode(holes, (hole.XId, hole.YId), currentCombo.multiplier, spawnInGrid);
                    }
                }
            }
        }

        healthUI?.OnGoodHitable();
    }

    public void WrongHit()
    {
        hitsInARow = 0;
        currentComboIndex = 0;
        currentCombo = comboMultiplier[0];
        comboUI?.SetCombo(currentCombo.multiplier);
        comboUI?.SetProgress(0f);
        healthUI?.OnBadHitable();
        screenShake?.ShakeRandom(shakeForce);
    }

    /// <summary>Ends play; bound to the health bar's zero. Only the first end counts.</summary>
    public void EndGame()
    {
        if (gameOver)
        {
            return;
        }

        StartRoutine(E_EndGame(), nameof(E_EndGame));
    }

    public IEnumerator SlowDownTime()
    {
        float n = Time.TimeScale;
        float s = slowTimeAmount;
        onSlowBegin.Invoke();
        float elapsed = 0f;
        while (elapsed < 0.5f)
        {
            if (!PausedByHost())
            {
                WriteScale(n + (Math.Clamp(elapsed / 0.1f, 0f, 1f) * (s - n)));
                elapsed += Time.DeltaTime;
            }

            yield return null;
        }

        while (PausedByHost())
        {
            yield return null;
        }

        WriteScale(s);
        yield return new WaitForSecondsRealtime(slowTimeDuration);
        elapsed = 0f;
        onSlowEnd.Invoke();
        while (elapsed < 0.5f)
        {
            if (!PausedByHost())
            {
                WriteScale(s + (Math.Clamp(elapsed / 0.1f, 0f, 1f) * (n - s)));
                elapsed += Time.DeltaTime;
            }

            yield return null;
        }

        while (PausedByHost())
        {
            yield return null;
        }

        WriteScale(1f);
        yield return null;
    }

    public IEnumerator ReadyNextSequence()
    {
        yield return new WaitForSeconds(timeScaleOverTime.Evaluate(PlayTime) * currentCombo.timeScale * delayBetweenSequences);
        Spawn();
    }

    public IEnumerator E_EndGame()
    {
        gameOver = true;

        // A slow-down still running would take the time scale away from 1 again.
        StopRoutine(SlowDownName);
        WriteScale(1f);
        StopRoutine(currentSpawnRoutine);
        currentSpawnRoutine = null;
        onGameOver.Invoke();
        yield return new WaitForSeconds(gameOverDelay);
        GC_GameManager.EndGame(currentScore);
        yield return null;
    }

    protected override void Awake()
    {
        instance = this;

        // Play needs a combo level to stand on; a table left empty plays at x1.
        if (comboMultiplier.Length == 0)
        {
            comboMultiplier = [new WhackAMole_Combo()];
        }

        currentCombo = comboMultiplier[0];
    }

    protected override void Start()
    {
        roundUntilSpeicalSequence = sequencesBetweenSpecialSequence;
        if (sequences.Length == 0)
        {
            Log.Warning("WhackAMole_Spawner: the scene gives no ordinary spawn sequences");
        }
    }

    protected override void OnDisable()
    {
        StopRoutine(SlowDownName);
        WriteScale(1f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>A curve from a to b over the first 240 s of play with flat tangents at both keys.</summary>
    private static AnimationCurve FlatCurve(float a, float b) => new(new Keyframe(0f, a), new Keyframe(240f, b));

    private static IWhackAMole_Sequence? Draw(IWhackAMole_Sequence[] from) => from.Length == 0 ? null : from[Random.Shared.Next(from.Length)];

    private bool PausedByHost() => Time.TimeScale == 0f && _writtenScale != 0f;

    private void WriteScale(float scale)
    {
        _writtenScale = scale;
        Time.TimeScale = scale;
    }

    /// <summary>One row of the combo table.</summary>
    public sealed class WhackAMole_Combo
    {
        public int correctHits;
        public int multiplier = 1;
        public float timeScale = 1f;
    }
}
