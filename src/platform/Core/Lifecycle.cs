/*
 * Turns changes in activity into lifecycle callbacks by comparing each component's flags with the
 * state its object now calls for. Additions and refreshes end in Apply, which fires Awake,
 * OnEnable or OnDisable and queues Start for RunPendingStarts. While a Defer scope is open,
 * refreshes only collect objects, and closing the outermost scope replays them. Destruction is
 * queued by QueueDestroy and carried out by ProcessDestroys, which then compacts the per-frame
 * lists. Callbacks go through Safe, so one that throws is logged and the rest still run.
 */
namespace Marquee.Platform;

/// <summary>
/// Keeps every component's lifecycle state in step with its object's activity: calls Awake,
/// OnEnable, Start, OnDisable and OnDestroy at the right moments and holds the per-frame lists.
/// While a scene or a clone is being built the calls are held back (<see cref="Defer"/>) so that
/// settings are in place before Awake runs.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    /// <summary>
    /// May hold a component twice if it was disabled and enabled again before its Start; the
    /// Started flag filters the repeat.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _deferredObjects = new();
    /// <summary>
    /// At is the scaled time at which the entry falls due; if both targets are set, the object
    /// wins.
    /// </summary>
    private readonly List<(SceneObject? Obj, Component? Comp, double At)> _destroyQueue = new();
    private int _deferDepth;

    public Lifecycle(Engine engine) => _engine = engine;

    public List<Component> FixedUpdates { get; } = new();

    public List<Component> Updates { get; } = new();

    public List<Component> LateUpdates { get; } = new();

    public List<Component> All { get; } = new();

    /// <summary>Holds Awake/OnEnable back until the returned scope ends.</summary>
    public IDisposable Defer()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    public void ComponentAdded(Component c)
    {
        All.Add(c);
        // Only types that override the method are listed, so the frame lists skip components with
        // nothing to run. Listing happens even while the component is inactive or deferred.
        if (MethodCache.Overrides(c.GetType(), nameof(Component.Update)))
        {
            Updates.Add(c);
        }

        if (MethodCache.Overrides(c.GetType(), nameof(Component.FixedUpdate)))
        {
            FixedUpdates.Add(c);
        }

        if (MethodCache.Overrides(c.GetType(), nameof(Component.LateUpdate)))
        {
            LateUpdates.Add(c);
        }

        RefreshComponent(c);
    }

    public void RefreshObject(SceneObject obj)
    {
        if (_deferDepth > 0)
        {
            _deferredObjects.Add(obj);
            return;
        }

        RefreshTree(obj);
    }

    public void RefreshComponent(Component c)
    {
        if (_deferDepth > 0)
        {
            // Queues the owning object, so the replay refreshes its whole subtree and not just
            // this component.
            _deferredObjects.Add(c.Object);
            return;
        }

        Apply(c);
    }

    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Starts may create components that need their own Start next time round.
        Component[] batch = _pendingStart.ToArray();
        // Cleared before the loop, because a Start that enables other components adds to this same
        // list and those entries must survive.
        _pendingStart.Clear();
        foreach (Component c in batch)
        {
            if (c.Started || c.Destroyed)
            {
                continue;
            }

            // An inactive component is dropped here without being started; Apply queues it again
            // on its next enable, since Started is still false.
            if (c.IsActiveAndEnabled)
            {
                c.Started = true;
                Safe(c, static x => x.Start());
            }
        }
    }

    public void QueueDestroy(SceneObject? obj, Component? comp, float delay)
    {
        // Only immediate requests set DestroyQueued, so a delayed destroy can still be overtaken
        // by an immediate one; the later entry then finds its target already gone.
        if (obj != null && (obj.DestroyQueued || !obj.IsAlive))
        {
            return;
        }

        if (comp != null && (comp.DestroyQueued || comp.Destroyed))
        {
            return;
        }

        if (delay <= 0)
        {
            if (obj != null)
            {
                obj.DestroyQueued = true;
            }

            if (comp != null)
            {
                comp.DestroyQueued = true;
            }
        }

        // Negative infinity makes an immediate request due at any clock value. With scaled time 10
        // and a delay of 2.5, the entry falls due at 12.5.
        _destroyQueue.Add((obj, comp, delay <= 0 ? double.NegativeInfinity : _engine.ScaledTime + delay));
    }

    /// <summary>Runs the destroys that are due: end of frame, or delayed ones whose time has come.</summary>
    public void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        var due = new List<(SceneObject? Obj, Component? Comp, double At)>();
        // Walking backwards keeps RemoveAt from shifting unvisited entries. If A and C of A, B, C
        // are due, they are collected as C, A and reversed below to request order. Destroys
        // requested by the callbacks wait for the next call.
        for (int i = _destroyQueue.Count - 1; i >= 0; i--)
        {
            if (_destroyQueue[i].At <= _engine.ScaledTime)
            {
                due.Add(_destroyQueue[i]);
                _destroyQueue.RemoveAt(i);
            }
        }

        due.Reverse();
        foreach ((SceneObject? obj, Component? comp, double _) in due)
        {
            if (obj != null)
            {
                DestroyNow(obj);
            }
            else if (comp != null)
            {
                DestroyComponentNow(comp);
            }
        }

        if (due.Count > 0)
        {
            Compact();
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        // Disable the whole subtree first, then destroy, so OnDestroy sees a quiet tree.
        var all = new List<Component>();
        obj.CollectInChildren(all, includeInactive: true);
        foreach (Component c in all)
        {
            Disable(c);
        }

        obj.MarkDead();
        foreach (Component c in all)
        {
            Finish(c);
        }

        // Detaching comes last, so OnDisable and OnDestroy have run before the object leaves its
        // parent and scene.
        obj.Detach();
        obj.SetScene(null);
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        Disable(c);
        Finish(c);
        c.Object.RemoveComponent(c);
    }

    /// <summary>Drops destroyed components from the per-frame lists.</summary>
    public void Compact()
    {
        Updates.RemoveAll(static c => c.Destroyed);
        FixedUpdates.RemoveAll(static c => c.Destroyed);
        LateUpdates.RemoveAll(static c => c.Destroyed);
        All.RemoveAll(static c => c.Destroyed);
    }

    internal static void Safe(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{SafePath(c)}': {ex}");
        }
    }

    private static string SafePath(Component c)
    {
        // Runs inside the error handler, so a path that cannot be read must not throw a second
        // exception.
        try
        {
            return c.Object.ScenePath;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private void RefreshTree(SceneObject obj)
    {
        // Components may add or remove siblings while they wake, so walk copies.
        foreach (Component c in obj.Components.ToArray())
        {
            Apply(c);
        }

        foreach (SceneObject child in obj.Children.ToArray())
        {
            RefreshTree(child);
        }
    }

    private void Apply(Component c)
    {
        // A component merely queued for destruction is still refreshed while its object lives.
        if (c.Destroyed || c.DestroyQueued && !c.Object.IsAlive)
        {
            return;
        }

        SceneObject obj = c.Object;
        if (obj.ActiveInHierarchy && !c.Awoken)
        {
            // Set before the call, so a refresh triggered from inside Awake cannot run it again;
            // EnabledCalled below works the same way.
            c.Awoken = true;
            Safe(c, static x => x.Awake());
            // Awake may have destroyed the component or deactivated its object, in which case
            // OnEnable must not follow.
            if (c.Destroyed || !obj.ActiveInHierarchy)
            {
                return;
            }
        }

        // A disabled component on an active object therefore gets Awake but neither OnEnable nor
        // Start.
        bool shouldBeEnabled = obj.ActiveInHierarchy && c.Enabled && c.Awoken;
        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Safe(c, static x => x.OnEnable());
            if (!c.Started)
            {
                _pendingStart.Add(c);
            }
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, static x => x.OnDisable());
        }

        // Routines stop when the object goes inactive; disabling only the component leaves them
        // running.
        if (!obj.ActiveInHierarchy)
        {
            _engine.Routines.StopAll(c);
        }
    }

    private void Disable(Component c)
    {
        // OnDisable runs only to match an earlier OnEnable.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, static x => x.OnDisable());
        }
    }

    private void Finish(Component c)
    {
        _engine.Routines.StopAll(c);
        _engine.Invokes.Cancel(c, null);
        bool awoken = c.Awoken;
        // Set before OnDestroy, so refreshes made from that callback are ignored by Apply.
        // OnDestroy needs a prior Awake, whereas OnTeardown runs either way.
        c.Destroyed = true;
        InstanceIds.Forget(c.InstanceId);
        if (awoken)
        {
            Safe(c, static x => x.OnDestroy());
        }

        Safe(c, static x => x.OnTeardown());
    }

    private void EndDefer()
    {
        _deferDepth--;
        if (_deferDepth > 0)
        {
            return;
        }

        // Copied and cleared first, because callbacks may open a new scope and queue more objects.
        SceneObject[] objects = _deferredObjects.ToArray();
        _deferredObjects.Clear();
        var seen = new HashSet<SceneObject>();
        foreach (SceneObject o in objects)
        {
            // An ancestor's refresh covers its subtree; refreshing twice is harmless but wasteful.
            if (seen.Add(o) && o.IsAlive)
            {
                RefreshTree(o);
            }
        }
    }

    private sealed class DeferScope(Lifecycle owner) : IDisposable
    {
        /// <summary>
        /// Guards against a second Dispose, which would lower the depth twice and release an
        /// enclosing scope too early.
        /// </summary>
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                owner.EndDefer();
            }
        }
    }
}
