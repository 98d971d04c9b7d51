/*
 * Update drives the spawning: it counts down, asks GetSpawnPointIndex for a point, has SpawnItem
 * make the copy there, and then moves the interval and speed transitions on. Start must run first,
 * because it sets the opening interval and switches off options that cannot work together. The
 * previous index and the links left carry a run from one spawn to the next, so an extra call to
 * GetSpawnPointIndex uses up a link.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Spawns copies of its templates at its spawn points: the first in the first frame, then every
/// interval, which moves from the maximum towards the minimum along a curve; optionally in runs at the
/// same or neighbouring points, only at free points, with random pictures, and setting the speed of each
/// copy's <see cref="MovingObject"/>. Frame time is scaled. Main thread only.
/// </summary>
public class ItemSpawner : Component
{
    public SceneObject? SpawnedItemsContainer;
    public SceneObject?[] SpawnPoints = [];
    public SceneObject?[] SpawnObjectsTemplateArray = [];
    public bool OnlyUseAvailableSpawnPoints;
    public float MinSpawnInterval = 0.2f;
    public float MaxSpawnInterval = 2f;
    public float SpawnRateTransitionDuration;
    public AnimationCurve? spawnIntervalCurve;
    public bool SpawnInChain;
    public bool ChainsConnectTogether;
    public int MinChainSize;
    public int MaxChainSize = 3;
    public bool UseSpriteArray;
    public Sprite?[] SpritesArray = [];
    public bool SetSpeedOfMovingObjects;
    public float MoveSpeedTransitionDuration;
    public float MinSpeed;
    public float MaxSpeed;
    public AnimationCurve? MoveSpeedCurve;

    private readonly string _spriteName = "ItemSprite";
    /// <summary>
    /// Kept between calls so that looking for free points does not allocate a new list each time.
    /// </summary>
    private readonly List<int> _candidates = new();
    private float _spawnTransition;
    private float _moveSpeedTransition;
    private float _currentSpawnInterval;
    private float _spawnCountdown;
    private int _linksLeftInChain;
    /// <summary>
    /// Starts at 0, so the first run treats point 0 as the one used before.
    /// </summary>
    private int _prevSpawnIndex;

    /// <summary>The interval now between two spawns.</summary>
    public float CurrentSpawnInterval => _currentSpawnInterval;

    /// <summary>
    /// Returns -1 when there are no points or, with OnlyUseAvailableSpawnPoints, when none is free.
    /// </summary>
    public int GetSpawnPointIndex()
    {
        if (SpawnPoints.Length == 0)
        {
            return -1;
        }

        int index = Random.Shared.Next(SpawnPoints.Length);
        if (SpawnInChain && MaxChainSize > 0)
        {
            if (_linksLeftInChain <= 0)
            {
                // The upper bound of Next is exclusive, hence the + 1; Math.Min keeps the lower
                // bound from passing it, which would throw. With sizes 0 and 3 the draw is 0 to 3,
                // and a draw of 0 still gives one spawn, because the count is only tested on the
                // next call.
                _linksLeftInChain = Random.Shared.Next(Math.Min(MinChainSize, MaxChainSize), MaxChainSize + 1);
                if (ChainsConnectTogether)
                {
                    // The new run starts one step from the last point: of five points, 4 leads to
                    // 3, and 2 leads to 1 or 3.
                    index = Math.Clamp(_prevSpawnIndex + GetRandomIndexDirection(_prevSpawnIndex), 0, SpawnPoints.Length - 1);
                }
                else
                {
                    // Redraws up to five times to leave the last point. The limit ends the loop
                    // when there is only one point, so a repeat remains possible.
                    for (int i = 0; i < 5 && index == _prevSpawnIndex; i++)
                    {
                        index = Random.Shared.Next(SpawnPoints.Length);
                    }
                }
            }
            else
            {
                index = _prevSpawnIndex;
            }

            // Release comes before reserve: within a run both indexes are the same, and the other
            // order would drop the reservation just made.
            UnReserveSpawnPointForChain(_prevSpawnIndex);
            ReserveSpawnPointForChain(index);
            _linksLeftInChain--;
        }

        if (OnlyUseAvailableSpawnPoints)
        {
            _candidates.Clear();
            for (int i = 0; i < SpawnPoints.Length; i++)
            {
                SpawnPoint? point = SpawnPoints[i]?.GetComponent<SpawnPoint>();
                // A point whose object has no SpawnPoint component counts as free.
                if (point == null || point.IsAvailableForID(i))
                {
                    _candidates.Add(i);
                }
            }

            // This replaces the index chosen above, which is why Start does not let runs and
            // free-point selection work together.
            index = _candidates.Count == 0 ? -1 : _candidates[Random.Shared.Next(_candidates.Count)];
        }

        _prevSpawnIndex = index;
        return index;
    }

    public void SpawnItem(int spawnPointIndex)
    {
        // A spawn skipped here still costs a full interval, because Update restarts the countdown
        // after the call either way.
        if (SpawnObjectsTemplateArray.Length == 0 || spawnPointIndex < 0 || spawnPointIndex >= SpawnPoints.Length || SpawnPoints[spawnPointIndex] is not { } point)
        {
            return;
        }

        SceneObject? template = SpawnObjectsTemplateArray[Random.Shared.Next(SpawnObjectsTemplateArray.Length)];
        if (template == null)
        {
            return;
        }

        Log.Info("SPAWNING: " + template.Name);
        SceneObject copy = Objects.Instantiate(template, point.Transform.Position, Quaternion.Identity, SpawnedItemsContainer);
        if (UseSpriteArray)
        {
            SetSpriteImageOnItem(copy);
        }

        if (SetSpeedOfMovingObjects)
        {
            SetSpeedOfMovingObject(copy);
        }
    }

    public void SetSpriteImageOnItem(SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.FindDeep(_spriteName)?.GetComponent<SpriteRenderer>() is { } renderer && SpritesArray.Length > 0)
        {
            renderer.Sprite = SpritesArray[Random.Shared.Next(SpritesArray.Length)];
        }
    }

    public void SetSpeedOfMovingObject(SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.GetComponent<MovingObject>() is { } mover)
        {
            // Without a curve the fraction is 0 and the copy gets MinSpeed. With speeds 2 and 6, a
            // curve value of 0.5 gives 4.
            float f = Math.Clamp(MoveSpeedCurve?.Evaluate(_moveSpeedTransition) ?? 0f, 0f, 1f);
            mover.MaxMovingSpeed = MinSpeed + ((MaxSpeed - MinSpeed) * f);
        }
    }

    public int GetRandomIndexDirection(int currentIndex)
    {
        // The upper end is tested first, so an index at or past the last point steps back and one
        // at or below 0 steps forward.
        if (currentIndex >= SpawnPoints.Length - 1)
        {
            return -1;
        }

        return currentIndex <= 0 ? 1 : (Random.Shared.Next(2) == 0 ? -1 : 1);
    }

    public void ReserveSpawnPointForChain(int index)
    {
        if (index >= 0 && index < SpawnPoints.Length)
        {
            SpawnPoints[index]?.GetComponent<SpawnPoint>()?.SetReserveID(index);
        }
    }

    public void UnReserveSpawnPointForChain(int index)
    {
        if (index >= 0 && index < SpawnPoints.Length && SpawnPoints[index]?.GetComponent<SpawnPoint>() is { IsReserved: true } point)
        {
            point.UnReserveID();
        }
    }

    protected override void Start()
    {
        _spawnTransition = 0f;
        _moveSpeedTransition = 0f;
        _currentSpawnInterval = MaxSpawnInterval;
        if (SpritesArray.Length == 0)
        {
            UseSpriteArray = false;
        }

        if (OnlyUseAvailableSpawnPoints && SpawnInChain)
        {
            SpawnInChain = false;
            Log.Warning("Do not currently support spawning objects in a chain while 'DoNotSpawnOnPointCollidingWithOther' variable is set to true!");
        }

        // A run that steps to a neighbour needs two points.
        if (ChainsConnectTogether && SpawnPoints.Length < 2)
        {
            ChainsConnectTogether = false;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // The countdown starts at 0, so the first frame already spawns.
        _spawnCountdown -= dt;
        if (_spawnCountdown <= 0f)
        {
            int index = GetSpawnPointIndex();
            if (index == -1)
            {
                Log.Warning("No spawnpoint available. Will not spawn object. Will try next frame");
                // The countdown stays at or below 0, so the next frame tries again; both
                // transitions also stand still for this frame.
                return;
            }

            SpawnItem(index);
            _spawnCountdown = _currentSpawnInterval;
        }

        // A curve value of 1 means the maximum interval and 0 the minimum, so the curve has to
        // fall for spawning to speed up: 0.2 and 2 at 0.5 give 1.1 seconds. Without a curve the
        // interval drops to the minimum at once. Once the minimum is reached the interval stays
        // there, even if the curve would rise later.
        if (_currentSpawnInterval > MinSpawnInterval && _spawnTransition < 1f)
        {
            _spawnTransition = SpawnRateTransitionDuration > 0f ? Math.Min(1f, _spawnTransition + (dt / SpawnRateTransitionDuration)) : 1f;
            float f = Math.Clamp(spawnIntervalCurve?.Evaluate(_spawnTransition) ?? 0f, 0f, 1f);
            _currentSpawnInterval = MinSpawnInterval + ((MaxSpawnInterval - MinSpawnInterval) * f);
        }

        // Only the progress moves here; the speed is worked out when a copy is spawned, so copies
        // already made keep theirs.
        if (SetSpeedOfMovingObjects && _moveSpeedTransition < 1f)
        {
            _moveSpeedTransition = MoveSpeedTransitionDuration > 0f ? Math.Min(1f, _moveSpeedTransition + (dt / MoveSpeedTransitionDuration)) : 1f;
        }
    }
}
