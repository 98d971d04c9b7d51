/*
 * Checks how EventList calls its listeners, how simulated input turns into per-frame state, and
 * when work posted from another thread runs. The event tests call Invoke directly and compare the
 * recorded calls. The input and queue tests first queue something and then call Engine.Step, since
 * nothing becomes visible until a frame runs. Each test gets a fresh Engine from its class's field
 * initializer.
 */
using Marquee.Platform;

namespace Marquee.Platform.Tests.Core;

/// <summary>
/// Offers two methods under one name, so a listener bound by name alone has to choose; each call
/// records which one ran.
/// </summary>
internal sealed class Overloads : Component
{
    public readonly List<string> Calls = new();

    public void Act() => Calls.Add("none");

    public void Act(int value) => Calls.Add("int:" + value);
}

public class EventListTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void Scene_bound_listeners_run_first_and_survive_remove_all()
    {
        var target = new SceneObject("target");
        Host host = target.AddComponent<Host>();
        var list = new EventList<string>();
        // The component type is given by its short name here and by its full name below; both must
        // resolve. With no argument kind set, the invoked value is passed on.
        list.AddPersistent(new PersistentListener { Target = target, ComponentType = "Host", Method = nameof(Host.Named) });
        // The fixed argument replaces the invoked value, so Counted receives 7 and not "hello".
        list.AddPersistent(new PersistentListener { Target = target, ComponentType = typeof(Host).FullName!, Method = nameof(Host.Counted), Argument = ListenerArgumentKind.Int, IntArgument = 7 });
        var runtime = new List<string>();
        list.AddListener(runtime.Add);

        list.Invoke("hello");
        Assert.Equal(new[] { "named:hello", "int:7" }, host.Calls);
        Assert.Equal(new[] { "hello" }, runtime);

        list.RemoveAllListeners();
        list.Invoke("again");
        // Two persistent calls per Invoke make four after two invokes, while the runtime listener
        // stays at its single call from before the removal.
        Assert.Equal(4, host.Calls.Count);
        Assert.Single(runtime);
        Assert.Equal(2, list.PersistentCount);
        Assert.Equal("target", list.GetPersistentTargetName(0));
        Assert.Equal(typeof(Host).FullName, list.GetPersistentTypeName(0));
        Assert.Equal(nameof(Host.Counted), list.GetPersistentMethodName(1));
    }

    [Fact]
    public void Typed_overload_wins_over_parameterless_one()
    {
        var target = new SceneObject("target");
        Overloads o = target.AddComponent<Overloads>();
        var list = new EventList<int>();
        list.AddPersistent(new PersistentListener { Target = target, ComponentType = nameof(Overloads), Method = nameof(Overloads.Act) });
        list.Invoke(5);
        Assert.Equal(new[] { "int:5" }, o.Calls);
    }

    [Fact]
    public void Object_target_and_fixed_bool_argument()
    {
        var target = new SceneObject("panel");
        var list = new EventList();
        // The type names SceneObject itself, so the method is called on the target and not on a
        // component. This list carries no value; false comes from BoolArgument.
        list.AddPersistent(new PersistentListener { Target = target, ComponentType = "SceneObject", Method = nameof(SceneObject.SetActive), Argument = ListenerArgumentKind.Bool, BoolArgument = false });
        list.Invoke();
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Listeners_changed_during_a_call_take_effect_from_the_next_call()
    {
        var list = new EventList<int>();
        var calls = new List<string>();
        Action<int> late = v => calls.Add("late" + v);
        // Declared before it is assigned so that the lambda can refer to itself for removal.
        Action<int> first = null!;
        first = v =>
        {
            calls.Add("first" + v);
            list.RemoveListener(first);
            list.AddListener(late);
        };
        list.AddListener(first);

        list.Invoke(1);
        list.Invoke(2);

        // Invoke(1) calls only first, although late is added during it; Invoke(2) calls only late,
        // as first is gone by then.
        Assert.Equal(new[] { "first1", "late2" }, calls);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        var list = new EventList();
        int calls = 0;
        // Keeps the expected exception off the console. The flag is static, so it has to be turned
        // on again for other tests.
        Log.WriteToConsole = false;
        list.AddListener(() => throw new InvalidOperationException());
        list.AddListener(() => calls++);
        list.Invoke();
        Log.WriteToConsole = true;
        Assert.Equal(1, calls);
    }
}

public class InputTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void Tap_injected_at_once_spans_two_frames()
    {
        Input.Simulator.PointerDown(new(10, 20));
        // Down and up are both queued before any frame. Delivering them together would hide the
        // press from code that polls once per frame, so the release waits for the second step.
        Input.Simulator.PointerUp(new(12, 20));
        _engine.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonDown(0));
        _engine.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // The finger went from x 10 to x 12 between the two frames.
        Assert.Equal(new System.Numerics.Vector2(2, 0), Input.GetTouch(0).DeltaPosition);
        // An ended touch stays visible for one frame and is gone in the next.
        _engine.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Keys_and_typed_text_last_one_frame()
    {
        Input.Simulator.KeyDown(Key.Escape);
        Input.Simulator.Type("æø");
        _engine.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.Equal("æø", Input.InputString);
        _engine.Step();
        // GetKeyDown is true only in the frame of the press, whereas GetKey stays true until KeyUp
        // is processed.
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        Assert.Equal(string.Empty, Input.InputString);
        Input.Simulator.KeyUp(Key.Escape);
        _engine.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void Two_fingers_are_tracked_apart()
    {
        Input.Simulator.PointerDown(new(0, 0), 0);
        Input.Simulator.PointerDown(new(100, 0), 1);
        _engine.Step();
        // Only finger 1 moves, so finger 0 must turn Stationary, and the press position of finger
        // 1 must stay at its starting point.
        Input.Simulator.PointerMove(new(110, 5), 1);
        _engine.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(1).Phase);
        Assert.Equal(new System.Numerics.Vector2(100, 0), Input.GetTouch(1).PressPosition);
    }

    [Fact]
    public void Main_thread_queue_runs_posted_work_inside_the_frame()
    {
        bool ran = false;
        var t = new Thread(() => Marquee.Platform.Core.MainThreadQueue.Shared.Post(() => ran = true));
        t.Start();
        // Joining first guarantees the work has been posted, so the check below proves that Post
        // only queues it and does not run it on the worker thread.
        t.Join();
        Assert.False(ran);
        _engine.Step();
        Assert.True(ran);
    }
}
