/*
 * Pins down the behaviour of the reusable game components: score, health, win condition, trigger
 * contact, spawning, camera shake and copying. Each test opens its own TestWorld, builds a small
 * scene in code, and either calls the component directly or advances time with world.Step. Results
 * are read from public state and from event listeners that collect values in lists, so both the
 * values and the number of firings are checked. Components that must see their settings from the
 * start are added to an inactive object, which is activated after setup.
 */
using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;
using Physics = Marquee.Platform.Physics.Physics;

namespace Marquee.MiniGames.Tests.Kit;

public class BehaviourTests
{
    /// <summary>
    /// With absolute values, setting -7 gives 7. Subtracting expects a negative amount: 3 and -5
    /// make -2, stored as 2, while a positive 4 leaves the score at 3. Adding 0 also changes
    /// nothing.
    /// </summary>
    public static TheoryData<string, int, int, bool, int> ScoreCases => new()
    {
        // action, start, amount, absolute values, expected score
        { "set", 0, -7, true, 7 },
        { "set", 0, -7, false, -7 },
        { "subtract", 3, -5, true, 2 },
        { "subtract", 3, 4, true, 3 },
        { "add", 3, 0, true, 3 },
        { "add", 3, 4, true, 7 },
    };

    [Theory]
    [MemberData(nameof(ScoreCases))]
    public void Score_counter_rules(string action, int start, int amount, bool absolute, int expected)
    {
        using var world = new TestWorld();
        var o = new SceneObject("Score");
        ScoreCounter counter = o.AddComponent<ScoreCounter>();
        Text text = new SceneObject("Label", null, rectTransform: true).AddComponent<Text>();
        counter.ScoreTextArray = [text];
        counter.AbsoluteValues = absolute;
        // Assigned directly and before the listener is attached, so the starting score cannot show
        // up among the recorded events.
        counter.Score = start;
        var events = new List<int>();
        counter.onScoreChangeEvent.AddListener(events.Add);

        switch (action)
        {
            case "set": counter.SetScore(amount); break;
            case "add": counter.AddToScore(amount); break;
            default: counter.SubtractFromScore(amount); break;
        }

        Assert.Equal(expected, counter.GetScore());
        // A set counts as a change whatever the value; add and subtract count only when the score
        // moves. An unchanged score must raise no event and leave the label empty, even though the
        // score is 3.
        bool changed = expected != start || action == "set";
        Assert.Equal(changed ? [expected] : [], events);
        Assert.Equal(changed ? expected.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty, text.Value);
    }

    [Fact]
    public void Health_fires_no_health_once_and_drains_per_second_below_zero_without_absolute_values()
    {
        using var world = new TestWorld();
        Health health = new SceneObject("Health").AddComponent<Health>();
        health.AbsoluteValues = true;
        health.HealthAmount = 0.5f;
        int empty = 0;
        health.OnNoHealthLeftEvent.AddListener(() => empty++);
        // Taking 2 from 0.5 would give -1.5, but the expected health is 0. The next two calls must
        // neither refill it nor raise the event again, hence the single count.
        health.SubtractFromHealth(2f);
        health.AddToHealth(3f);
        health.SubtractFromHealth(-3f);
        Assert.Equal((0f, 1), (health.GetHealth(), empty));

        var o = new SceneObject("Drain");
        // Inactive while the fields are filled in, so that the component starts with the drain and
        // the label already set.
        o.SetActive(false);
        Health drain = o.AddComponent<Health>();
        drain.HealthAmount = 1.5f;
        drain.ReduceHealthOverTime = true;
        drain.ReducedHealthPerSecond = 1f;
        Text text = new SceneObject("Label", null, rectTransform: true).AddComponent<Text>();
        drain.TextArray = [text];
        o.SetActive(true);
        world.Step(1);
        Assert.Equal("1", text.Value);
        // 190 steps of 1/60 s are about 3.17 s, which holds three whole seconds. The drain goes in
        // whole steps: 1.5, 0.5, -0.5, -1.5. The label cuts the fraction off towards zero, so -1.5
        // reads "-1".
        world.Step(190, 1f / 60f);
        Assert.Equal((-1.5f, "-1"), (drain.GetHealth(), text.Value));
    }

    [Fact]
    public void Win_condition_ends_the_game_once_with_the_first_score_counter_or_zero()
    {
        using var world = new TestWorld();
        var root = new SceneObject("Game");
        root.AddComponent<GC_Bridge>();
        root.AddComponent<GC_GameManager>();
        var saved = new List<int>();
        GC_Bridge.OnSaveGameSession += (_, _, score) => saved.Add(score);
        WinCondition win = root.AddComponent<WinCondition>();
        // No score counter exists yet, so the saved score has to be 0.
        win.EndGame();
        Assert.Equal([0], saved);

        // A new session has to begin before another result can be saved. Of the two EndGame calls
        // that follow, only one may add the 12.
        GC_Bridge.OnGameSessionStart();
        new SceneObject("Counter").AddComponent<ScoreCounter>().Score = 12;
        win.EndGame();
        win.EndGame();
        Assert.Equal([0, 12], saved);
    }

    [Fact]
    public void A_body_resting_in_the_trigger_gives_one_true_and_after_it_leaves_one_false()
    {
        using var world = new TestWorld();
        // With gravity off and a kinematic body, the ball stays at the origin, well inside the
        // 2-wide box, so any repeated event would come from the component and not from movement.
        Physics.Gravity = Vector3.Zero;
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 2);
        CheckIfColliding check = zone.AddComponent<CheckIfColliding>();
        check.FilterTags = ["Player"];
        var changes = new List<bool>();
        check.OnContactChanged.AddListener(changes.Add);
        var ball = new SceneObject("Ball") { Tag = "Player" };
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        world.Step(60);
        Assert.Equal([true], changes);

        // The box ends at x = 1 and the ball now reaches down to 9.75, so contact is clearly lost.
        // One false is expected, however many steps follow.
        ball.Transform.Position = new Vector3(10, 0, 0);
        world.Step(10);
        Assert.Equal([true, false], changes);
        Assert.True(check.SecondsWithoutAnyCollisions > 0.1f);
    }

    [Fact]
    public void A_spawner_whose_points_are_all_covered_spawns_nothing_and_holds_its_interval()
    {
        using var world = new TestWorld();
        var template = new SceneObject("Item");
        template.SetActive(false);
        var container = new SceneObject("Items");
        var points = Enumerable.Range(0, 2).Select(i =>
        {
            var p = new SceneObject("Point" + i);
            // Marks the point as covered by hand, without a real collider.
            p.AddComponent<SpawnPoint>().CollidingWithGO = true;
            return p;
        }).ToArray();
        var o = new SceneObject("Spawner");
        o.SetActive(false);
        ItemSpawner spawner = o.AddComponent<ItemSpawner>();
        spawner.SpawnPoints = points;
        spawner.SpawnObjectsTemplateArray = [template];
        spawner.SpawnedItemsContainer = container;
        spawner.OnlyUseAvailableSpawnPoints = true;
        spawner.SpawnRateTransitionDuration = 1f;
        // The curve falls from 1 to 0 over its one-second transition, so the interval would shrink
        // if it advanced. That makes an unchanged 2 after 30 steps meaningful.
        spawner.spawnIntervalCurve = Marquee.Platform.Animation.AnimationCurve.Linear(0, 1, 1, 0);
        o.SetActive(true);

        world.Step(30);
        Assert.Equal(0, container.ChildCount);
        Assert.Equal(2f, spawner.CurrentSpawnInterval);
        // One warning per step shows that the spawner tries again on each step instead of waiting
        // out another interval.
        Assert.Equal(30, world.Warnings("No spawnpoint available."));

        // Freeing one point is enough: the very next step spawns there, and only then does the
        // interval begin to drop below 2.
        points[1].GetComponent<SpawnPoint>()!.CollidingWithGO = false;
        world.Step(1);
        Assert.Equal(1, container.ChildCount);
        Assert.Equal(points[1].Transform.Position, container.GetChild(0).Transform.Position);
        Assert.True(spawner.CurrentSpawnInterval < 2f);
    }

    [Fact]
    public void A_chained_spawner_that_connects_runs_steps_to_neighbours_and_stays_in_the_array()
    {
        using var world = new TestWorld();
        var points = Enumerable.Range(0, 3).Select(i => new SceneObject("P" + i)).ToArray();
        foreach (SceneObject p in points)
        {
            p.AddComponent<SpawnPoint>();
        }

        ItemSpawner spawner = new SceneObject("Spawner").AddComponent<ItemSpawner>();
        spawner.SpawnPoints = points;
        spawner.SpawnInChain = true;
        spawner.ChainsConnectTogether = true;
        // Chains of length one make each call start a new chain, so the loop exercises the link
        // between chains each time.
        spawner.MinChainSize = 1;
        spawner.MaxChainSize = 1;
        int previous = 0;
        for (int i = 0; i < 200; i++)
        {
            int index = spawner.GetSpawnPointIndex();
            Assert.InRange(index, 0, 2);
            // Starting from 0, the first index must be 1. From 1 both 0 and 2 are allowed, but a
            // jump from 2 to 0 differs by 2 and fails, so the ends do not wrap round.
            Assert.Equal(1, Math.Abs(index - previous));
            // The reservation moves along with the index: the previous point must be released when
            // the next one is taken.
            Assert.Equal(1, points.Count(p => p.GetComponent<SpawnPoint>()!.IsReserved));
            previous = index;
        }
    }

    [Fact]
    public void Screen_shake_springs_back_to_rest_and_a_zero_random_shake_adds_nothing()
    {
        using var world = new TestWorld();
        ScreenShake shake = new SceneObject("Camera").AddComponent<ScreenShake>();
        // Starts away from the centre on purpose: rest is x = 0 and y = 0, not the place where the
        // object was put, while z keeps its -10.
        shake.Transform.Position = new Vector3(3, 4, -10);
        shake.ShakeRandom(0f);
        Assert.Equal(Vector2.Zero, shake.velocity);
        shake.Shake(new Vector2(10, 0));
        // A shake of 10 adds only half of itself to the velocity, which was zero before.
        Assert.Equal(new Vector2(5, 0), shake.velocity);
        world.Step(1);
        Assert.True(shake.Transform.Position.X > 0f);
        world.Step(300);
        // The spring approaches its rest position gradually, so the comparison allows a distance
        // of 0.001.
        Assert.Equal(new Vector3(0, 0, -10), shake.Transform.Position, new Vector3Comparer(0.001f));
    }

    [Fact]
    public void Instantiate_object_copies_under_its_container_at_the_given_places()
    {
        using var world = new TestWorld();
        var template = new SceneObject("Star");
        // Turned by one radian so that the two methods can be told apart: the first copy keeps
        // this rotation, the second ends up with the identity that the target object has.
        template.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var container = new SceneObject("Stars");
        var at = new SceneObject("At");
        at.Transform.Position = new Vector3(1, 2, 3);
        InstantiateObject maker = new SceneObject("Maker").AddComponent<InstantiateObject>();
        maker.Template = template;
        maker.Container = container;
        maker.InstantiateAtObjectPosition(at);
        maker.InstantiateAtTransformPosition(at.Transform);
        Assert.Equal(2, container.ChildCount);
        Assert.Equal(new Vector3(1, 2, 3), container.GetChild(0).Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(template.Transform.Rotation, container.GetChild(0).Transform.Rotation);
        Assert.Equal(Quaternion.Identity, container.GetChild(1).Transform.Rotation);
    }
}

/// <summary>
/// Compares vectors by distance, so a small error spread over several axes is judged as a whole; a
/// distance equal to the tolerance still passes.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code, which a constant
    /// guarantees.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
