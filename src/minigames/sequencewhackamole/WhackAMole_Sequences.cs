/*
 * Runs timed waves of targets for the spawner, each wave a routine with its pacing loaded from
 * JSON settings. The base class holds the run's state and shared steps, and the four subclasses
 * decide when and how many targets appear. A run goes through BeginRun, which resets state and
 * copies the spawn points, then SpawnRandom calls that use those points up, then EndRun. Each
 * spawned target reports its hits to both the spawner and the sequence, so a run can also end
 * early once TargetCount hits are in. Either ending calls OnSequenceDone on the spawner, which
 * stops the routine and schedules the next wave.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.SequenceWhackAMole;

/// <summary>
/// One wave of targets, a settings asset ("*.asset.json") the spawner runs as a routine. A settings asset
/// lives outside the scene, so it names its target templates: objects of that name below the spawner
/// (kept inactive in the scene), found at the start of each run. The run's state lives on the asset, so
/// one asset runs at most once at a time; the spawner stops a run before it starts another. Main thread only.
/// </summary>
public abstract class IWhackAMole_Sequence : SettingsAsset
{
    /// <summary>Upper bound of a run's target count in bundle data, far beyond any board.</summary>
    public const int MaxCount = 64;

    /// <summary>Upper bound of a wait in bundle data, in seconds.</summary>
    public const float MaxSeconds = 60f;

    public string goodTemplate = string.Empty;
    public string badTemplate = string.Empty;
    public string plusTemplate = string.Empty;
    public int hits;
    /// <summary>
    /// Multiplies the run's waits and is handed on with each target's stay, so a smaller value
    /// means a faster wave: at 0.5 a 0.4 s gap takes 0.2 s. It is separate from the engine's global
    /// Time.TimeScale.
    /// </summary>
    public float timeScale;
    /// <summary>
    /// Null until the first BeginRun; before that, Template and SpawnObject return null and Hit has
    /// nobody to report to.
    /// </summary>
    public WhackAMole_Spawner? spawner;
    public List<WhackAMole_Hittable> hitables = new();

    /// <summary>
    /// Points not yet used in this run. BeginRun fills it and SpawnRandom takes one out per draw,
    /// so the spawner's own array is left untouched.
    /// </summary>
    private readonly List<Transform> _free = new();
    /// <summary>
    /// Templates resolved by BeginRun for the current run; each stays null when its name is empty
    /// or not found.
    /// </summary>
    private SceneObject? _good;
    private SceneObject? _bad;
    private SceneObject? _plus;

    /// <summary>The number of hits that ends this run early.</summary>
    protected abstract int TargetCount { get; }

    /// <summary>
    /// An implementation must call BeginRun before it draws counts or spawns, and finish with
    /// EndRun, or the spawner is not told to go on. Written as an iterator, its body starts only
    /// when the routine is stepped, not when this method is called.
    /// </summary>
    public abstract IEnumerator SpawnSequence(float timeScale, float badHittablesPercentage, float plusHitablePercentage, Transform[] spawnPoints, WhackAMole_Spawner spawner);

    /// <summary>
    /// Wired to every target made by SpawnObject, so bad and plus targets count towards the early
    /// end just as good ones do.
    /// </summary>
    public void Hit(WhackAMole_Hittable hitable)
    {
        hits++;
        // Equality, not "at least", makes the report happen only when the count reaches the
        // target, not again for later hits. With a target count of 0 it does not fire, as hits is
        // already 1 here, and the run ends through EndRun.
        if (hits == TargetCount)
        {
            // The spawner stops this run's routine here, so a pending EndRun no longer despawns or
            // clears anything; the next BeginRun empties the list.
            spawner?.OnSequenceDone();
        }
    }

    /// <summary>
    /// A target may despawn after the list was cleared; Remove simply does nothing when the entry
    /// is gone.
    /// </summary>
    public void OnObjectDestroyed(WhackAMole_Hittable hitable) => hitables.Remove(hitable);

    public void DespawnObjects()
    {
        // Back to front: a target without a despawn animation leaves the list at once.
        for (int i = hitables.Count - 1; i >= 0; i--)
        {
            // The count is checked again because Despawn can raise OnDespawnEvent, which removes
            // entries during the loop. Targets already destroyed are skipped.
            if (i < hitables.Count && hitables[i].IsAlive)
            {
                hitables[i].Despawn();
            }
        }
    }

    /// <summary>
    /// Only forgets the references; it neither destroys the targets nor unhooks their events.
    /// </summary>
    public void RemoveObjects() => hitables.Clear();

    /// <summary>Creates one target at a spawn point, staying <paramref name="delay"/> before the run's time scale, and wires it.</summary>
    public WhackAMole_Hittable? SpawnObject(SceneObject? template, Transform spawnPoint, float delay)
    {
        ArgumentNullException.ThrowIfNull(spawnPoint);
        // Without a template or a spawner nothing is made, so a draw of a kind that has no
        // template leaves its point empty.
        if (template == null || spawner == null)
        {
            return null;
        }

        SceneObject copy = Objects.Instantiate(template, spawnPoint.Position, template.Transform.Rotation * spawnPoint.Rotation, spawnPoint.Object);
        WhackAMole_Hittable? target = copy.GetComponent<WhackAMole_Hittable>();
        if (target == null)
        {
            // A template without a hittable component could not be hit or despawned by the game,
            // so its copy is removed at once.
            SceneObject.Destroy(copy);
            return null;
        }

        if (spawnPoint.GetComponent<WhackAMole_Hole>() is { } hole)
        {
            // The spawner's CorrectHit looks for the hole whose Hitable is the plus target that
            // was hit, to know where its explosion starts. Without this link a plus target would
            // score but not explode.
            hole.Hitable = target;
        }

        // The delay is passed unscaled together with the time scale; callers must not multiply it
        // themselves or the scale would count twice.
        target.DespawnAfterDelay(delay, timeScale);
        hitables.Add(target);
        // The spawner is subscribed before the sequence, so the last hit of a wave is scored and
        // moves the combo before Hit reports the wave as done.
        target.OnHitEvent += spawner.Hit;
        target.OnHitEvent += Hit;
        target.OnMissedEvent += spawner.Missed;
        target.OnDespawnEvent += OnObjectDestroyed;
        return target;
    }

    /// <summary>The reset every run starts with: the count of hits, the list, the run's values and its own copy of the spawn points.</summary>
    protected void BeginRun(float timeScale, Transform[] spawnPoints, WhackAMole_Spawner spawner)
    {
        ArgumentNullException.ThrowIfNull(spawnPoints);
        ArgumentNullException.ThrowIfNull(spawner);
        hits = 0;
        hitables.Clear();
        // Must be set before the Template calls below, which search under this spawner and return
        // null without one.
        this.spawner = spawner;
        this.timeScale = timeScale;
        _free.Clear();
        foreach (Transform t in spawnPoints)
        {
            // Points destroyed since the scene was loaded are left out, so FreePoints counts only
            // usable ones.
            if (t != null && t.IsAlive)
            {
                _free.Add(t);
            }
        }

        _good = Template(goodTemplate);
        _bad = Template(badTemplate);
        _plus = Template(plusTemplate);
    }

    /// <summary>Spawn points left in this run; a run never puts two targets on one point.</summary>
    protected int FreePoints => _free.Count;

    /// <summary>Draws a kind and a free spawn point and spawns one target there.</summary>
    protected void SpawnRandom(float badPercentage, float plusPercentage, float delay)
    {
        if (_free.Count == 0)
        {
            return;
        }

        float v = Random.Shared.NextSingle();
        // One draw from 0 up to 1 is split into bad, then plus, then good. With bad 0.25 and plus
        // 0.1, 0.2 gives bad, 0.3 gives plus and 0.5 gives good. If the two shares add up to 1 or
        // more, no good target is drawn.
        SceneObject? template = v < badPercentage ? _bad : v < badPercentage + plusPercentage ? _plus : _good;
        int i = Random.Shared.Next(_free.Count);
        Transform point = _free[i];
        // The point is taken out before spawning, so it is used up even when SpawnObject returns
        // null.
        _free.RemoveAt(i);
        SpawnObject(template, point, delay);
    }

    /// <summary>The end of a run that was not cut short: clean-up, a wait, then the report.</summary>
    protected IEnumerator EndRun(float beforeCleanUp, float afterCleanUp)
    {
        yield return new WaitForSeconds(beforeCleanUp * timeScale);
        DespawnObjects();
        yield return new WaitForSeconds(afterCleanUp * timeScale);
        RemoveObjects();
        // Comes last because OnSequenceDone stops the spawner's current routine, which is normally
        // the one running this code.
        spawner?.OnSequenceDone();
    }

    /// <summary>A random count from min to max, both included, never more than the points the run has.</summary>
    protected int DrawCount(int min, int max, int perStep = 1) => Math.Min(Random.Shared.Next(min, max + 1), FreePoints / perStep);

    protected SceneObject? Template(string name)
    {
        // An empty name means the kind is not used and is passed over silently; a name that is
        // given but not found is logged below. Both yield null, and the run carries on.
        if (name.Length == 0 || spawner == null)
        {
            return null;
        }

        SceneObject? found = spawner.Object.FindDeep(name);
        if (found == null)
        {
            Log.Warning($"{AssetName}: no template \"{name}\" below the spawner");
        }

        return found;
    }

    /// <summary>
    /// Current field values serve as fallbacks, so the initial values act as defaults. Overrides
    /// call this first, then read their own keys.
    /// </summary>
    protected internal override void ReadSettings(JsonObject settings, IAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(settings);
        goodTemplate = SettingsAssets.String(settings, nameof(goodTemplate), goodTemplate);
        badTemplate = SettingsAssets.String(settings, nameof(badTemplate), badTemplate);
        plusTemplate = SettingsAssets.String(settings, nameof(plusTemplate), plusTemplate);
    }

    protected static int Count(JsonObject o, string key, int fallback)
    {
        int v = SettingsAssets.Int(o, key, fallback);
        return v is >= 0 and <= MaxCount ? v : throw new FormatException($"\"{key}\" must be 0 to {MaxCount.ToString(CultureInfo.InvariantCulture)}, not {v.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// NaN fails both comparisons and is rejected along with negative and too long waits.
    /// </summary>
    protected static float Seconds(JsonObject o, string key, float fallback)
    {
        float v = SettingsAssets.Float(o, key, fallback);
        return v is >= 0f and <= MaxSeconds ? v : throw new FormatException($"\"{key}\" must be 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds");
    }

    /// <summary>
    /// Equal bounds are allowed and give a fixed count. The order is checked after fallbacks are
    /// applied, so a file that sets only a minimum of 8 against a default maximum of 6 is refused.
    /// Random.Next relies on this order when a count is drawn.
    /// </summary>
    protected static (int Min, int Max) Range(JsonObject o, string minKey, string maxKey, int min, int max)
    {
        int lo = Count(o, minKey, min);
        int hi = Count(o, maxKey, max);
        return lo <= hi ? (lo, hi) : throw new FormatException($"\"{minKey}\" is above \"{maxKey}\"");
    }

    protected static Vector3 Position(JsonObject o, string key, Vector3 fallback)
    {
        // A missing key, or a value that is not an array, keeps the fallback; an array must hold
        // exactly three finite numbers.
        if (o[key] is not JsonArray a)
        {
            return fallback;
        }

        if (a.Count != 3)
        {
            throw new FormatException($"\"{key}\" must be three numbers");
        }

        var v = new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new FormatException($"\"{key}\" must be finite");
    }
}

/// <summary>One target after another.</summary>
public sealed class WhackAMole_LinearSequence : IWhackAMole_Sequence
{
    public int minObjectsToSpawn = 6;
    public int maxObjectsToSpawn = 6;
    public float individualDespawnDelay = 1f;
    public float delayBetweenSpawns = 0.4f;
    public float endDelay = 1f;
    public float despawnDelay = 1f;
    /// <summary>
    /// State of the current run, drawn anew each time rather than read from settings; TargetCount
    /// reads it.
    /// </summary>
    public int objectsToSpawn;

    protected override int TargetCount => objectsToSpawn;

    public override IEnumerator SpawnSequence(float timeScale, float badHittablesPercentage, float plusHitablePercentage, Transform[] spawnPoints, WhackAMole_Spawner spawner)
    {
        BeginRun(timeScale, spawnPoints, spawner);
        // Needs BeginRun first, since the draw is capped by the free points: 6 wanted with 4
        // points gives 4.
        objectsToSpawn = DrawCount(minObjectsToSpawn, maxObjectsToSpawn);
        for (int i = 0; i < objectsToSpawn; i++)
        {
            // The wait precedes each spawn, including the first. With the default values and a
            // time scale of 1, six targets take 2.4 s to appear, clean-up follows 1 s after the
            // last and the report another 1 s later.
            yield return new WaitForSeconds(delayBetweenSpawns * timeScale);
            SpawnRandom(badHittablesPercentage, plusHitablePercentage, individualDespawnDelay);
        }

        yield return EndRun(despawnDelay, endDelay);
    }

    protected internal override void ReadSettings(JsonObject settings, IAssetResolver? assets)
    {
        base.ReadSettings(settings, assets);
        (minObjectsToSpawn, maxObjectsToSpawn) = Range(settings, nameof(minObjectsToSpawn), nameof(maxObjectsToSpawn), minObjectsToSpawn, maxObjectsToSpawn);
        individualDespawnDelay = Seconds(settings, nameof(individualDespawnDelay), individualDespawnDelay);
        delayBetweenSpawns = Seconds(settings, nameof(delayBetweenSpawns), delayBetweenSpawns);
        endDelay = Seconds(settings, nameof(endDelay), endDelay);
        despawnDelay = Seconds(settings, nameof(despawnDelay), despawnDelay);
    }
}

/// <summary>Two targets at a time.</summary>
public sealed class WhackAMole_DuoSequence : IWhackAMole_Sequence
{
    public int minPairsToSpawn = 3;
    public int maxPairsToSpawn = 3;
    public float individualDespawnDelay = 1f;
    public float delayBetweenSpawns = 0.4f;
    public float endDelay = 1f;
    public float despawnDelay = 1f;
    public int pairs;

    /// <summary>
    /// Hits are counted per target, so 3 pairs need 6 hits.
    /// </summary>
    protected override int TargetCount => 2 * pairs;

    public override IEnumerator SpawnSequence(float timeScale, float badHittablesPercentage, float plusHitablePercentage, Transform[] spawnPoints, WhackAMole_Spawner spawner)
    {
        BeginRun(timeScale, spawnPoints, spawner);
        // Each pair uses two points, and the integer division drops an odd one: 7 free points
        // allow at most 3 pairs, so both spawns of a pair find a point.
        pairs = DrawCount(minPairsToSpawn, maxPairsToSpawn, 2);
        for (int i = 0; i < pairs; i++)
        {
            yield return new WaitForSeconds(delayBetweenSpawns * timeScale);
            SpawnRandom(badHittablesPercentage, plusHitablePercentage, individualDespawnDelay);
            SpawnRandom(badHittablesPercentage, plusHitablePercentage, individualDespawnDelay);
        }

        yield return EndRun(despawnDelay, endDelay);
    }

    protected internal override void ReadSettings(JsonObject settings, IAssetResolver? assets)
    {
        base.ReadSettings(settings, assets);
        (minPairsToSpawn, maxPairsToSpawn) = Range(settings, nameof(minPairsToSpawn), nameof(maxPairsToSpawn), minPairsToSpawn, maxPairsToSpawn);
        individualDespawnDelay = Seconds(settings, nameof(individualDespawnDelay), individualDespawnDelay);
        delayBetweenSpawns = Seconds(settings, nameof(delayBetweenSpawns), delayBetweenSpawns);
        endDelay = Seconds(settings, nameof(endDelay), endDelay);
        despawnDelay = Seconds(settings, nameof(despawnDelay), despawnDelay);
    }
}

/// <summary>Small bursts of varying size; the last burst is a single target.</summary>
public sealed class WhackAMole_MixSequence : IWhackAMole_Sequence
{
    public int minObjectsToSpawn = 6;
    public int maxObjectsToSpawn = 6;
    public int maxObjectsPerBurst = 3;
    public float individualDespawnDelay = 1f;
    public float delayBetweenSpawns = 0.4f;
    public float endDelay = 1f;
    public float despawnDelay = 1f;
    public int objectsToSpawn;
    /// <summary>
    /// Targets attempted so far in this run; it goes up even when no target could be made, so the
    /// loop in SpawnSequence still ends.
    /// </summary>
    public int spawns;

    protected override int TargetCount => objectsToSpawn;

    /// <summary>The size of the next burst with that many targets left: 1 up to (not including) the smaller bound.</summary>
    public static int BurstSize(int maxObjectsPerBurst, int left)
    {
        // Random.Next excludes its upper bound. With a burst limit of 3, 6 left gives 1 to 3, 3
        // left gives 1 or 2, and 2 left gives 1. A burst therefore leaves at least one target over
        // until a single one remains.
        int upper = Math.Min(maxObjectsPerBurst + 1, left);
        // The floor of 1 covers the last target and a burst limit of 0, and keeps the caller's
        // loop moving.
        return upper <= 1 ? 1 : Random.Shared.Next(1, upper);
    }

    public override IEnumerator SpawnSequence(float timeScale, float badHittablesPercentage, float plusHitablePercentage, Transform[] spawnPoints, WhackAMole_Spawner spawner)
    {
        BeginRun(timeScale, spawnPoints, spawner);
        spawns = 0;
        objectsToSpawn = DrawCount(minObjectsToSpawn, maxObjectsToSpawn);
        while (spawns < objectsToSpawn)
        {
            int b = BurstSize(maxObjectsPerBurst, objectsToSpawn - spawns);
            for (int i = 0; i < b; i++)
            {
                // Targets of a larger burst stay longer in proportion, giving the player time for
                // each: a burst of 3 with a 1 s delay stays 3 s before scaling.
                SpawnRandom(badHittablesPercentage, plusHitablePercentage, individualDespawnDelay * b);
                spawns++;
            }

            // The gap grows with the burst just spawned, so the average pace stays at one target
            // per delayBetweenSpawns: 3 targets are followed by 1.2 s at the default 0.4 s. The
            // wait comes after the spawn, so the first burst appears without one.
            yield return new WaitForSeconds(delayBetweenSpawns * b * timeScale);
        }

        yield return EndRun(despawnDelay, endDelay);
    }

    protected internal override void ReadSettings(JsonObject settings, IAssetResolver? assets)
    {
        base.ReadSettings(settings, assets);
        (minObjectsToSpawn, maxObjectsToSpawn) = Range(settings, nameof(minObjectsToSpawn), nameof(maxObjectsToSpawn), minObjectsToSpawn, maxObjectsToSpawn);
        maxObjectsPerBurst = Count(settings, nameof(maxObjectsPerBurst), maxObjectsPerBurst);
        individualDespawnDelay = Seconds(settings, nameof(individualDespawnDelay), individualDespawnDelay);
        delayBetweenSpawns = Seconds(settings, nameof(delayBetweenSpawns), delayBetweenSpawns);
        endDelay = Seconds(settings, nameof(endDelay), endDelay);
        despawnDelay = Seconds(settings, nameof(despawnDelay), despawnDelay);
    }
}

/// <summary>A flying slow target, then a second later the whole wave at once.</summary>
public sealed class WhackAMole_BurstSequence : IWhackAMole_Sequence
{
    public string slowTemplate = string.Empty;
    public int minObjectsToSpawn = 6;
    public int maxObjectsToSpawn = 6;
    /// <summary>
    /// Used twice: as each target's stay and as the wait before clean-up, so both run out at about
    /// the same time.
    /// </summary>
    public float baseTime = 4f;
    public float despawnTime = 1f;
    public Vector3 slowMinSpawn;
    public Vector3 slowMaxSpawn;
    public int objectsToSpawn;

    /// <summary>
    /// The lead before the wave is fixed and, unlike the other waits of a run, is not multiplied by
    /// the run's time scale.
    /// </summary>
    private static readonly WaitForSeconds OneSecond = new(1f);

    protected override int TargetCount => objectsToSpawn;

    public override IEnumerator SpawnSequence(float timeScale, float badHittablesPercentage, float plusHitablePercentage, Transform[] spawnPoints, WhackAMole_Spawner spawner)
    {
        BeginRun(timeScale, spawnPoints, spawner);
        // The slow target is optional: with no name, no such object or no slow component, the wave
        // runs without it.
        if (Template(slowTemplate)?.GetComponent<WhackAMole_SlowHittable>() is { } slowTarget)
        {
            WhackAMole_SlowHittable slow = WhackAMole_BonusSpawner.Launch(slowTarget, slowMinSpawn, slowMaxSpawn, spawner.Object);
            // Only the spawner's Hit is wired, which starts the slow-down. The slow target is not
            // in hitables and does not add to hits, so it neither counts towards the early end nor
            // is despawned by EndRun, and missing it does not reach the spawner's Missed.
            slow.OnHitEvent += spawner.Hit;
        }

        yield return OneSecond;
        SpawnObjects(spawnPoints, badHittablesPercentage, plusHitablePercentage);
        yield return EndRun(baseTime, despawnTime);
    }

    /// <summary>The whole wave at once, one target per spawn point at most.</summary>
    public void SpawnObjects(Transform[] spawnPoints, float badHittablesPercentage, float plusHitablePercentage)
    {
        ArgumentNullException.ThrowIfNull(spawnPoints);
        objectsToSpawn = Random.Shared.Next(minObjectsToSpawn, maxObjectsToSpawn + 1);
        int n = Math.Min(FreePoints, objectsToSpawn);
        for (int i = 0; i < n; i++)
        {
            SpawnRandom(badHittablesPercentage, plusHitablePercentage, baseTime);
        }
    }

    protected internal override void ReadSettings(JsonObject settings, IAssetResolver? assets)
    {
        base.ReadSettings(settings, assets);
        slowTemplate = SettingsAssets.String(settings, nameof(slowTemplate), slowTemplate);
        (minObjectsToSpawn, maxObjectsToSpawn) = Range(settings, nameof(minObjectsToSpawn), nameof(maxObjectsToSpawn), minObjectsToSpawn, maxObjectsToSpawn);
        baseTime = Seconds(settings, nameof(baseTime), baseTime);
        despawnTime = Seconds(settings, nameof(despawnTime), despawnTime);
        slowMinSpawn = Position(settings, nameof(slowMinSpawn), slowMinSpawn);
        slowMaxSpawn = Position(settings, nameof(slowMaxSpawn), slowMaxSpawn);
    }
}
