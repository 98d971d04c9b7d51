namespace Marquee.Platform;

/// <summary>
/// The frame loop. One engine exists per app (or per test) and is <see cref="Current"/> from its
/// creation. <see cref="Step"/> runs one frame on the calling (main) thread in this order:
/// backend input poll, input frame, main-thread queue, scene operations, early systems (UI events),
/// Start of new components, fixed steps (FixedUpdate, fixed systems such as physics, fixed-step
/// routines), Update, delayed calls, routines, LateUpdate, end-of-frame routines, pre-draw systems
/// (layout), due destroys, then the backend's draw.
/// </summary>
public sealed class Engine
{
    private static Engine? _current;
    private readonly List<IFrameSystem> _systems = new();
    private double _fixedAccumulator;
    private bool _focused = true;
    private bool _paused;

    public Engine(IClock? clock = null)
    {
        Clock = clock ?? new ManualClock();
        StartSeconds = Clock.Seconds;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeRunner(this);
        Scenes = new SceneRegistry(this);
        Input = new InputState();
        _current = this;
    }

    /// <summary>The engine most recently created; every static facade (Time, Input, SceneManager) reads it.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine: create an Engine first");

    public static bool HasCurrent => _current != null;

    public IClock Clock { get; }

    public IEngineBackend? Backend { get; set; }

    public SceneRegistry Scenes { get; }

    public InputState Input { get; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the fixed steps catch up on, so a stall cannot snowball.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double ScaledTime { get; private set; }

    public float ScaledDelta { get; private set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDelta { get; private set; }

    public double RealTime => Clock.Seconds - StartSeconds;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    public bool IsFocused => _focused;

    public bool IsPaused => _paused;

    /// <summary>Count of running routines (for diagnostics and tests).</summary>
    public int RoutineCount => Routines.Count;

    internal double StartSeconds { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineRunner Routines { get; }

    internal InvokeRunner Invokes { get; }

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (IFrameSystem s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Holds Awake/OnEnable back while a tree is built; they run when the scope ends.</summary>
    public IDisposable DeferLifecycle() => Lifecycle.Defer();

    /// <summary>With a manual clock: how long a frame waits, at most, for answers to work begun before it.</summary>
    public static TimeSpan ManualSettleBound { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds = 1f / 60f)
    {
        if (deltaSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds));
        }

        _current = this;
        if (Clock is ManualClock manual)
        {
            manual.Advance(deltaSeconds);
        }

        FrameCount++;
        UnscaledDelta = deltaSeconds;
        UnscaledTime += deltaSeconds;
        ScaledDelta = deltaSeconds * TimeScale;
        ScaledTime += ScaledDelta;

        Backend?.PollInput(this);
        Input.BeginFrame();
        if (Clock is ManualClock)
        {
            // Stepped frames take no real time: without this, whether an answer arrives in this frame or a
            // later one would depend on thread timing, and two runs with the same inputs would differ.
            Core.MainThreadQueue.Shared.Settle(ManualSettleBound);
        }

        Core.MainThreadQueue.Shared.Drain();
        Scenes.RunPending();
        RunSystems(FrameStage.EarlyUpdate);
        Lifecycle.RunPendingStarts();

        RunFixedSteps(Math.Min(deltaSeconds, MaximumDeltaTime) * TimeScale);
        Lifecycle.RunPendingStarts();

        RunList(Lifecycle.Updates, static c => c.Update());
        Invokes.Run();
        Routines.Run(endOfFrame: false);
        RunList(Lifecycle.LateUpdates, static c => c.LateUpdate());
        Routines.Run(endOfFrame: true);
        RunSystems(FrameStage.PreDraw);
        Lifecycle.ProcessDestroys();

        Backend?.Draw(this);
    }

    /// <summary>Steps <paramref name="frames"/> frames of equal length.</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Steps frames until the condition holds or the (real, stepped) time runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds = 10f, float deltaSeconds = 1f / 60f)
    {
        double end = RealTime + timeoutSeconds;
        while (!condition())
        {
            if (RealTime >= end)
            {
                return false;
            }

            Step(deltaSeconds);
        }

        return true;
    }

    /// <summary>The window gained or lost focus: every active component hears it.</summary>
    public void SetFocus(bool focused)
    {
        if (_focused == focused)
        {
            return;
        }

        _focused = focused;
        Broadcast(c => c.OnApplicationFocus(focused));
    }

    /// <summary>The app went to the background (paused) or came back.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }

        _paused = paused;
        Broadcast(c => c.OnApplicationPause(paused));
    }

    private void Broadcast(Action<Component> call)
    {
        foreach (Component c in Lifecycle.All.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                Lifecycle.Safe(c, call);
            }
        }
    }

    private void RunFixedSteps(double scaledDelta)
    {
        _fixedAccumulator += scaledDelta;
        if (FixedDeltaTime <= 0)
        {
            return;
        }

        InFixedStep = true;
        try
        {
            while (_fixedAccumulator >= FixedDeltaTime - 1e-9)
            {
                _fixedAccumulator -= FixedDeltaTime;
                RunList(Lifecycle.FixedUpdates, static c => c.FixedUpdate());
                RunSystems(FrameStage.FixedStep);
                Routines.Run(endOfFrame: false, fixedStep: true);
            }
        }
        finally
        {
            InFixedStep = false;
        }
    }

    private void RunSystems(FrameStage stage)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].Run(stage);
            }
            catch (Exception ex)
            {
                Log.Error($"{_systems[i].GetType().Name} ({stage}): {ex}");
            }
        }
    }

    private static void RunList(List<Component> list, Action<Component> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = list[i];
            if (c.Started && c.EnabledCalled && !c.Destroyed)
            {
                try
                {
                    call(c);
                }
                catch (Exception ex)
                {
                    Log.Error($"{c.GetType().Name} on '{c.Object.Name}': {ex}");
                }
            }
        }
    }
}
