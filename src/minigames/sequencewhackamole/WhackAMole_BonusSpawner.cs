using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.SequenceWhackAMole;

/// <summary>
/// Launches slow targets across the board at random intervals (game seconds) between
/// <see cref="StartSpawning"/> and <see cref="StopSpawning"/>, both bound in scene data. Main thread only.
/// </summary>
public class WhackAMole_BonusSpawner : Component
{
    public WhackAMole_SlowHittable? shockwaveTemplate;
    public Vector3 shockwaveMinSpawn;
    public Vector3 shockwaveMaxSpawn;
    public float minSpawnDelay;
    public float maxSpawnDelay;
    public Routine? spawnRoutine;

    public void StartSpawning(WhackAMole_Spawner spawner)
    {
        StopRoutine(spawnRoutine);
        spawnRoutine = StartRoutine(SpawnRoutine(spawner));
    }

    public void StopSpawning()
    {
        StopRoutine(spawnRoutine);
        spawnRoutine = null;
    }

    public IEnumerator SpawnRoutine(WhackAMole_Spawner spawner)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        while (true)
        {
            yield return new WaitForSeconds(minSpawnDelay + (Random.Shared.NextSingle() * (maxSpawnDelay - minSpawnDelay)));
            if (shockwaveTemplate == null)
            {
                continue;
            }

            WhackAMole_SlowHittable slow = Launch(shockwaveTemplate, shockwaveMinSpawn, shockwaveMaxSpawn, Object);
            slow.OnHitEvent += spawner.Hit;
        }
    }

    /// <summary>
    /// A slow target copied between the two bounds: from the low x flying in +x or from the high x flying
    /// in -x, at a random height with the depth following the height.
    /// </summary>
    public static WhackAMole_SlowHittable Launch(WhackAMole_SlowHittable template, Vector3 min, Vector3 max, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        float v = Random.Shared.NextSingle();
        float x = v < 0.5f ? min.X : max.X;
        float direction = v < 0.5f ? 1f : -1f;
        float y = min.Y + (Random.Shared.NextSingle() * (max.Y - min.Y));
        float u = max.Y == min.Y ? 0f : Math.Clamp((y - min.Y) / (max.Y - min.Y), 0f, 1f);
        float z = min.Z + ((max.Z - min.Z) * u);
        SceneObject copy = Objects.Instantiate(template.Object, new Vector3(x, y, z), Quaternion.Identity, parent);
        WhackAMole_SlowHittable slow = copy.GetComponent<WhackAMole_SlowHittable>()!;
        slow.SetDirection(direction);
        return slow;
    }
}

/// <summary>
/// Removes a flying target that has fallen below the board (an unhit slow target keeps flying; the
/// board decides where it is gone). Main thread only.
/// </summary>
public class WhackAMole_OffBoard : Component
{
    public float bottom = -20f;

    protected override void Update()
    {
        if (Transform.Position.Y < bottom)
        {
            SceneObject.Destroy(Object);
        }
    }
}

/// <summary>
/// A short-lived effect (hit burst, floating points, missed marker): it rises and shrinks away over its
/// lifetime on the game clock, then removes itself. Main thread only.
/// </summary>
public class WhackAMole_Effect : Component
{
    public float lifetime = 0.6f;
    public float rise = 1.5f;
    public bool shrink = true;

    private Vector3 _scale;
    private float _age;

    protected override void Start() => _scale = Transform.LocalScale;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Transform.LocalPosition += new Vector3(0f, rise * Time.DeltaTime, 0f);
        if (shrink)
        {
            Transform.LocalScale = _scale * Math.Clamp(1f - (_age / Math.Max(lifetime, 0.001f)), 0f, 1f);
        }

        if (_age >= lifetime)
        {
            SceneObject.Destroy(Object);
        }
    }
}
