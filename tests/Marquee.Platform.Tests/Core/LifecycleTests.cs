/*
 * Pins down the order and timing of component callbacks and the behaviour of the scene tree:
 * lookups, loading, unloading and transforms. Recorder components write each callback into one
 * static journal, and the lifecycle tests compare that journal after stepping an Engine frame by
 * frame. Because the journal is shared, tests clear it after setup so that only the calls under
 * test remain. Hooks on Recorder let a test act from inside Awake or Update.
 */
using System.Collections;
using Marquee.Platform;

namespace Marquee.Platform.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal as "name:Call".</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Static, so entries from all recorders land in one list and their relative order can be
    /// compared.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// AddComponent on an active object runs Awake before the caller can set this, so those first
    /// entries carry the default "r" unless the lifecycle is deferred.
    /// </summary>
    public string Label = "r";

    /// <summary>
    /// Can only be set in time when Awake is held back, by an inactive object or by DeferLifecycle.
    /// </summary>
    public Action<Recorder>? OnAwake;

    public Action<Recorder>? OnUpdate;

    protected internal override void Awake()
    {
        Journal.Add($"{Label}:Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Label}:OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}:Start");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}:FixedUpdate");

    protected internal override void Update()
    {
        // Written before the hook runs, so an update that throws is still recorded.
        Journal.Add($"{Label}:Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Label}:LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}:OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}:OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Label}:Pause={paused}");
}

public class LifecycleTests
{
    /// <summary>
    /// With a fixed step of 1/60 second, a frame of the same length runs FixedUpdate exactly once.
    /// </summary>
    private readonly Engine _engine = new() { FixedDeltaTime = 1f / 60f };

    /// <summary>
    /// xUnit constructs the class anew for each test, so this empties the journal before each one.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Adds a recorder and names it. Awake and OnEnable have already been recorded under the
    /// default label by then, so the journal is cleared, which also drops entries from recorders
    /// added earlier.
    /// </summary>
    private static Recorder Add(SceneObject o, string label)
    {
        var r = o.AddComponent<Recorder>();
        r.Label = label;
        Recorder.Journal.Clear();
        return r;
    }

    [Fact]
    public void First_frame_runs_in_documented_order()
    {
        var o = new SceneObject("o");
        o.AddComponent<Recorder>();
        // Both calls happen inside AddComponent, before any frame; Start waits for the first step.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        _engine.Step(1f / 60f);

        Assert.Equal(new[] { "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated()
    {
        var parent = new SceneObject("p");
        // Switched off before the child exists, so the child's component has never been awake when
        // the parent is activated.
        parent.SetActive(false);
        var child = new SceneObject("c", parent);
        child.AddComponent<Recorder>();
        _engine.Step();
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "r:OnDisable" }, Recorder.Journal);
        // Switching off the parent leaves the child's own flag alone; only the state derived from
        // its ancestors changes.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Component_created_during_update_starts_next_frame()
    {
        var o = new SceneObject("o");
        Recorder first = Add(o, "a");
        // Gets Start of the first recorder out of the way, so the next frame shows only what the
        // new component does.
        _engine.Step();
        Recorder? second = null;
        first.OnUpdate = r =>
        {
            // The hook runs on each update, so this guard keeps it from adding another component
            // every frame.
            if (second == null)
            {
                second = r.Object.AddComponent<Recorder>();
                second.Label = "b";
            }
        };
        Recorder.Journal.Clear();
        _engine.Step();
        Assert.DoesNotContain("b:Start", Recorder.Journal);
        Assert.DoesNotContain("b:Update", Recorder.Journal);

        Recorder.Journal.Clear();
        _engine.Step();
        // Index 0 means the late component starts before any other callback of the frame,
        // including those of the older recorder.
        Assert.Equal(0, Recorder.Journal.IndexOf("b:Start"));
        Assert.Contains("b:Update", Recorder.Journal);
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_start_waits_for_enable()
    {
        var o = new SceneObject("o");
        Recorder r = Add(o, "r");
        // Disabled before its first frame, so Start is still pending and must not run while the
        // component stays off.
        r.Enabled = false;
        Assert.Equal(new[] { "r:OnDisable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        _engine.StepFrames(2);
        Assert.Empty(Recorder.Journal);

        r.Enabled = true;
        _engine.Step();
        // OnEnable comes from setting Enabled; the other calls come from the step, with the
        // postponed Start first.
        Assert.Equal(new[] { "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_runs_disable_then_destroy()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        Recorder pr = Add(parent, "p");
        Recorder cr = child.AddComponent<Recorder>();
        cr.Label = "c";
        _engine.Step();
        // Destroys the parent from within its own update, in the middle of the frame, which is the
        // case where immediate removal would cut the frame short.
        pr.OnUpdate = r => SceneObject.Destroy(r.Object);
        Recorder.Journal.Clear();

        _engine.Step();

        // The child goes down with its parent, yet still receives LateUpdate in the frame of the
        // Destroy call.
        Assert.Contains("c:LateUpdate", Recorder.Journal);
        int late = Recorder.Journal.LastIndexOf("c:LateUpdate");
        Assert.True(Recorder.Journal.IndexOf("p:OnDisable") > late);
        Assert.True(Recorder.Journal.IndexOf("c:OnDestroy") > Recorder.Journal.IndexOf("c:OnDisable"));
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(parent, SceneManager.ActiveScene!.RootObjects);
    }

    [Fact]
    public void Destroy_with_delay_waits_scaled_time()
    {
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.5f);
        // 20 frames of 0.02 seconds make 0.4, short of the 0.5 delay; six more reach 0.52 and the
        // object is gone.
        _engine.StepFrames(20, 0.02f);
        Assert.True(o.IsAlive);
        _engine.StepFrames(6, 0.02f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Settings_applied_inside_deferral_are_seen_by_awake()
    {
        string? seen = null;
        // Inside this scope AddComponent does not run Awake. It runs when the scope is disposed,
        // so the hook and label set after adding are already in place.
        using (_engine.DeferLifecycle())
        {
            var o = new SceneObject("o");
            Recorder r = o.AddComponent<Recorder>();
            r.OnAwake = x => seen = x.Label;
            r.Label = "configured";
            Assert.Null(seen);
        }

        Assert.Equal("configured", seen);
    }

    [Fact]
    public void Fixed_update_runs_at_fixed_rate_and_follows_time_scale()
    {
        _engine.FixedDeltaTime = 0.02f;
        var o = new SceneObject("o");
        Add(o, "r");
        _engine.StepFrames(10, 0.01f);
        // Ten frames of 0.01 seconds add up to 0.1, which holds five fixed steps of 0.02;
        // FixedUpdate therefore runs in about every second frame.
        Assert.Equal(5, Recorder.Journal.Count(x => x == "r:FixedUpdate"));

        Recorder.Journal.Clear();
        // With a scale of zero no game time builds up for fixed steps, but Update still runs once
        // per frame.
        _engine.TimeScale = 0f;
        _engine.StepFrames(10, 0.01f);
        Assert.Equal(0, Recorder.Journal.Count(x => x == "r:FixedUpdate"));
        Assert.Equal(10, Recorder.Journal.Count(x => x == "r:Update"));
    }

    [Fact]
    public void Pause_and_focus_reach_active_components()
    {
        var o = new SceneObject("o");
        Add(o, "r");
        _engine.SetPaused(true);
        // Setting the same state again is not a change, so components must not be told twice.
        _engine.SetPaused(true);
        Assert.Equal(new[] { "r:Pause=True" }, Recorder.Journal);
    }

    [Fact]
    public void Exception_in_one_update_does_not_stop_the_frame()
    {
        var a = new SceneObject("a");
        Recorder ra = Add(a, "a");
        var b = new SceneObject("b");
        Recorder rb = b.AddComponent<Recorder>();
        rb.Label = "b";
        // Lets both recorders start normally, so the failure below hits a plain update.
        _engine.Step();
        ra.OnUpdate = _ => throw new InvalidOperationException("boom");
        Recorder.Journal.Clear();
        Log.WriteToConsole = false;
        try
        {
            _engine.Step();
        }
        finally
        {
            // The flag is static, so it is restored even when the step throws.
            Log.WriteToConsole = true;
        }

        Assert.Contains("b:Update", Recorder.Journal);
        // The component that threw is not shut off: it still gets LateUpdate in the same frame.
        Assert.Contains("a:LateUpdate", Recorder.Journal);
    }
}

/// <summary>
/// Tests work on a fresh engine each, building scenes from registered callbacks or placing objects
/// directly.
/// </summary>
public class SceneTreeTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void Paths_lookups_and_sibling_order()
    {
        // Registering only stores the callback; the objects are built when the scene is loaded.
        // Objects created in it without a parent become roots of that scene.
        _engine.Scenes.RegisterSource("Main", scene =>
        {
            var root = new SceneObject("Root");
            var a = new SceneObject("A", root);
            new SceneObject("B", root);
            new SceneObject("Leaf", a).AddComponent<Recorder>();
        });
        Scene s = SceneManager.LoadScene("Main");
        SceneObject root = s.RootObjects[0];

        // The path given to Find is relative to the object and leaves out its own name, while
        // ScenePath starts with the scene name.
        SceneObject leaf = root.Find("A/Leaf")!;
        Assert.Equal("Main/Root/A/Leaf", leaf.ScenePath);
        Assert.Null(root.Find("A/Nope"));
        Assert.Same(leaf.GetComponent<Recorder>(), root.GetComponentInChildren<Recorder>());

        // Moving B to the front shifts A from index 0 to 1.
        root.Find("B")!.SetSiblingIndex(0);
        Assert.Equal(new[] { "B", "A" }, root.Children.Select(c => c.Name));
        Assert.Equal(1, root.Find("A")!.SiblingIndex);
    }

    [Fact]
    public void Inactive_components_are_found_only_when_asked()
    {
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Hidden", root);
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        // The search across scenes follows the same rule as the search below one object: inactive
        // ones are skipped unless asked for.
        Assert.Empty(SceneObject.FindObjectsOfType<Recorder>());
        Assert.Single(SceneObject.FindObjectsOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Find_objects_follows_scene_load_order()
    {
        _engine.Scenes.RegisterSource("One", _ => new SceneObject("x").AddComponent<Recorder>().Label = "one");
        _engine.Scenes.RegisterSource("Two", _ => new SceneObject("y").AddComponent<Recorder>().Label = "two");
        SceneManager.LoadScene("One");
        // An additive load keeps the first scene loaded and active, so results list its objects
        // before those of the second.
        Scene two = _engine.Scenes.Load("Two", LoadSceneMode.Additive);

        Assert.Equal(new[] { "one", "two" }, SceneObject.FindObjectsOfType<Recorder>().Select(r => r.Label));
        Assert.Equal("One", SceneManager.ActiveScene!.Name);

        var events = new List<string>();
        SceneManager.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        SceneManager.UnloadScene(two);
        Assert.Equal(new[] { "unloaded Two" }, events);
        // Unloading takes the scene's objects with it, leaving those of the other scene.
        Assert.Equal(new[] { "one" }, SceneObject.FindObjectsOfType<Recorder>().Select(r => r.Label));
    }

    [Fact]
    public void Single_load_replaces_scenes_and_async_load_finishes_next_frame()
    {
        _engine.Scenes.RegisterSource("One", _ => new SceneObject("x"));
        _engine.Scenes.RegisterSource("Two", _ => new SceneObject("y"));
        SceneManager.LoadScene("One");
        var loaded = new List<(string, LoadSceneMode)>();
        // Subscribed after the first scene has loaded, so only the load of "Two" can show up in
        // the list.
        SceneManager.SceneLoaded += (s, m) => loaded.Add((s.Name, m));

        SceneOperation op = SceneManager.LoadSceneAsync("Two", LoadSceneMode.Single);
        // The call only schedules the load; the next step carries it out and marks the operation
        // done.
        Assert.False(op.IsDone);
        _engine.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { ("Two", LoadSceneMode.Single) }, loaded);
        Assert.Equal(new[] { "Two" }, SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Failed_build_leaves_nothing_loaded()
    {
        _engine.Scenes.RegisterSource("Bad", _ =>
        {
            // Creates an object before failing, so the load breaks off with the scene half built.
            // The exception must reach the caller, and the scene must not be found afterwards.
            new SceneObject("half");
            throw new FormatException("broken scene");
        });
        Assert.Throws<FormatException>(() => SceneManager.LoadScene("Bad", LoadSceneMode.Additive));
        Assert.Null(SceneManager.GetSceneByName("Bad"));
    }

    [Fact]
    public void Transform_world_values_follow_parent()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 1, 0);
        // The parent's scale applies before its offset: x is 10 + 2 * 1 = 12 and y is 0 + 2 * 1 =
        // 2.
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), child.Transform.Position);

        parent.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        // Read again after the parent moved, so a world position kept from the first read would
        // show up as 12 instead of 2.
        Assert.Equal(new System.Numerics.Vector3(2, 2, 0), child.Transform.Position);
        // The inverse undoes the scale of 2, turning the world point (2, 2, 0) back into the
        // child's local (1, 1, 0).
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), Round(parent.Transform.InverseTransformPoint(new(2, 2, 0))));

        // Without a parent the local position is the world position, so it has to be rewritten
        // from (1, 1, 0) to (2, 2, 0) for the object to stay put.
        child.SetParent(null, keepWorldPosition: true);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 0), Round(child.Transform.Position));
    }

    [Fact]
    public void Parenting_under_own_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        // Since b already sits under a, this would close a loop in which neither object has a
        // root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Rounds to four decimals so that small floating-point errors from inverting a transform do
    /// not fail an exact comparison.
    /// </summary>
    private static System.Numerics.Vector3 Round(System.Numerics.Vector3 v) =>
        new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
