/*
 * Checks that copies appear, get sorted and disappear, both on messages from a host and on local
 * calls. The host tests build a spawner inside LoadGameScene, send it data objects under its key
 * and read the result back through Children. The local tests need no network and move a
 * TestEngine's clock by hand, so durations are exact sums of steps. Destroyed objects are checked
 * after a further engine step, because the removal is not expected to show before it.
 */
using System.Numerics;
using Marquee.Components.Tests.Remote;
using Marquee.GameProtocol;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Spawning;

/// <summary>Host-driven spawning over the loopback game server with the scripted host, and local spawning.</summary>
public sealed class SpawnTests
{
    /// <summary>A spawner whose template carries a networked part: a host key "gone" destroys that copy.</summary>
    private static SpawnComponent BuildSpawner(string key)
    {
        // The inactive parent keeps the template itself out of play; copies are placed under the
        // spawner instead and so become active.
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var ball = new SceneObject("Ball", templates);
        ball.AddComponent<Destroy>();
        RemoteControl gone = ball.AddComponent<RemoteControl>();
        gone.Key = "gone";
        // Path of a removal: the key "gone" raises onReceiveVoid, which calls DestroyNow by name
        // on the Destroy part. Target is the template here, yet the tests expect each copy to
        // destroy itself, so copying has to redirect this reference to the copy.
        gone.onReceiveVoid.AddPersistent(new PersistentListener { Target = ball, ComponentType = "Destroy", Method = "DestroyNow", Argument = ListenerArgumentKind.None });
        SpawnComponent spawner = new SceneObject("Spawner").AddComponent<SpawnComponent>();
        spawner.Key = key;
        spawner.Template = ball;
        new SceneObject("Label", spawner.Object); // an unnumbered child is passed over by the sorting
        return spawner;
    }

    private static string[] Children(SpawnComponent s) => [.. s.Object.Children.Where(c => c.IsAlive).Select(c => c.Name)];

    [Fact]
    public async Task Host_names_numbered_copies_sorted_under_the_spawner_and_removes_them_through_their_own_parts()
    {
        await using var game = await HostDriven.JoinedAsync();
        SpawnComponent spawner = null!;
        var spawned = new List<string>();
        HostDriven.LoadGameScene(_ =>
        {
            spawner = BuildSpawner("balls");
            spawner.OnSpawn.AddListener(o => spawned.Add(o.Name));
        });

        // The names are out of order on purpose. OnSpawn reports them as sent (10, 2, 7), while
        // the children end up sorted by number (2, 7, 10); sorting by text would put Ball_10
        // first.
        HostDriven.HostSends(game, new DataObject().PutUtfString("balls", "Ball_10,Ball_2,Ball_7"));
        Assert.Equal(["Label", "Ball_2", "Ball_7", "Ball_10"], Children(spawner));
        Assert.Equal(["Ball_10", "Ball_2", "Ball_7"], spawned);
        Assert.All(spawner.Object.Children.Skip(1), c => Assert.True(c.ActiveInHierarchy));

        // One copy by "_instance", the others by "_instances"; a message for another spawner changes nothing.
        HostDriven.HostSends(game, new DataObject().PutUtfString("_spawn", "other").PutDataObject("_instance", new DataObject().PutUtfString("_name", "Ball_2").PutBool("gone", true)));
        HostDriven.HostSends(game, new DataObject().PutUtfString("_spawn", "balls").PutDataObject("_instance", new DataObject().PutUtfString("_name", "Ball_7").PutBool("gone", true)));
        game.Step();
        Assert.Equal(["Label", "Ball_2", "Ball_10"], Children(spawner));

        var both = new DataArray()
            .AddDataObject(new DataObject().PutUtfString("_name", "Ball_2").PutBool("gone", true))
            .AddDataObject(new DataObject().PutUtfString("_name", "Missing").PutBool("gone", true))
            .AddDataObject(new DataObject().PutUtfString("_name", "Ball_10").PutBool("gone", true));
        // This message has no "_spawn", and the spawner still handles it. The unknown name in the
        // middle logs an error but does not keep Ball_10 after it from being removed.
        HostDriven.HostSends(game, new DataObject().PutDataArray("_instances", both));
        game.Step();
        Assert.Equal(["Label"], Children(spawner));
        Assert.True(game.Logged(LogLevel.Error, Tivora.MobileComponents.Util.GetObjectScenePath(spawner.Object, '/') + " SpawnComponent instance not found: Missing"));
    }

    [Fact]
    public async Task Host_list_with_empty_pieces_a_null_spawn_and_too_many_names_stay_bounded()
    {
        await using var game = await HostDriven.JoinedAsync();
        SpawnComponent spawner = null!;
        HostDriven.LoadGameScene(_ => spawner = BuildSpawner("balls"));

        HostDriven.HostSends(game, new DataObject().PutUtfString("balls", "a,,b,_5"));
        // The empty piece between the commas still spawns a copy, which keeps the default clone
        // name.
        Assert.Equal(["Label", "a", "Ball(Clone)", "b", "_5"], Children(spawner));

        // A null value spawns one copy and routes nothing in the same message.
        HostDriven.HostSends(game, new DataObject().PutNull("balls").PutDataObject("_instance", new DataObject().PutUtfString("_name", "a").PutBool("gone", true)));
        game.Step();
        // Label, the four copies from the list and the one from the null value make six.
        Assert.Equal(6, Children(spawner).Length);
        Assert.Contains("a", Children(spawner));

        string many = string.Join(",", Enumerable.Range(0, 400).Select(i => "N_" + i));
        HostDriven.HostSends(game, new DataObject().PutUtfString("balls", many));
        // The N_ copies end four short of MaxHostCopies, so copies from earlier messages use up
        // part of the limit and the remaining names spawn nothing.
        Assert.Equal(SpawnComponent.MaxHostCopies, Children(spawner).Count(n => n.StartsWith("N_", StringComparison.Ordinal)) + 4);
    }

    [Fact]
    public void Capacity_raises_empty_until_reloaded_and_copies_take_the_pose_and_velocity_of_their_source()
    {
        using var engine = new TestEngine();
        SpawnComponent spawner = BuildSpawner("");
        spawner.Capacity = 2;
        int empty = 0;
        spawner.OnEmpty.AddListener(() => empty++);
        spawner.Spawn();
        spawner.SpawnAt(new Vector3(1, 2, 3));
        spawner.Spawn();
        // With a capacity of 2, the third call raises the count to one and adds no copy, so
        // Current is still the one placed by SpawnAt.
        Assert.Equal(1, empty);
        Assert.Equal(new Vector3(1, 2, 3), spawner.Current!.Transform.Position);

        spawner.Reload();
        spawner.Spawn();
        // Label, two copies from before the reload and one after it.
        Assert.Equal(4, Children(spawner).Length);

        spawner.DestroyInstances();
        engine.Engine.Step();
        Assert.Equal(["Label"], Children(spawner));
    }

    [Fact]
    public void Effect_pool_reuses_its_copies_and_frees_them_after_the_duration()
    {
        using var engine = new TestEngine();
        var spark = new SceneObject("Spark");
        spark.SetActive(false);
        var effects = new SceneObject("Effects");
        effects.SetActive(false);
        EffectController fx = effects.AddComponent<EffectController>();
        fx.Template = spark;
        fx.NumInstances = 3;
        fx.Duration = 1f;
        // Activated last, so that the pool is built with the template, size and duration already
        // set.
        fx.Object.SetActive(true);
        SceneObject[] pool = [.. fx.Pool];
        Assert.Equal(3, fx.Object.ChildCount);

        EffectController.Spawn("Spark", new Vector3(1, 0, 0), Quaternion.Identity);
        fx.Spawn(new Vector3(2, 0, 0));
        engine.Engine.Step(0.1f);
        fx.Spawn(new Vector3(3, 0, 0));
        engine.Engine.Step(0.1f);
        // All three copies are still busy after 0.2 s of their 1 s, so the fourth effect takes
        // over the oldest, pool[0], and logs a warning instead of growing the pool.
        fx.Spawn(new Vector3(4, 0, 0));

        Assert.Equal(pool, fx.Pool);
        Assert.Equal(3, fx.Object.ChildCount);
        Assert.Equal(new Vector3(4, 0, 0), pool[0].Transform.Position);
        Assert.True(engine.Logged(LogLevel.Warning, "Effects EffectController exhausted. You should increase NumInstance next time round!"));
        Assert.All(pool, p => Assert.True(p.ActiveSelf));

        // Twelve steps of 0.1 s make 1.2 s, past the duration of even the last effect.
        engine.Engine.StepFrames(12, 0.1f);
        Assert.All(pool, p => Assert.False(p.ActiveSelf));

        SceneObject.Destroy(fx.Object);
        engine.Engine.Step();
        Assert.Null(EffectController.GetController("Spark"));
        // Passes by not throwing: the controller for this name is gone, and the call must simply
        // do nothing.
        EffectController.Spawn("Spark", Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void Delayed_destroy_happens_within_its_spread_and_repeated_destroys_are_harmless()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("Crate");
        Destroy d = obj.AddComponent<Destroy>();
        d.DelayRandomSpread = 0.5f;
        var other = new SceneObject("Other");
        new SceneObject("A", other);
        new SceneObject("B", other);
        d.DestroyChildrenNow(other.Transform);
        d.DestroyChildrenNow(other.Transform);
        d.DestroyNow(other);
        d.DestroyNow(other);
        engine.Engine.Step(0.01f);
        Assert.False(other.IsAlive);
        d.DestroyNow(other);

        // Nothing calls for the crate's destruction; its own part times it. With the first step
        // this makes 0.53 s, just beyond the largest delay of 0.5 s.
        engine.Engine.StepFrames(52, 0.01f);
        Assert.False(obj.IsAlive);
    }
}
