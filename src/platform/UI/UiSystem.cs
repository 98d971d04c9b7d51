namespace Marquee.Platform.UI;

/// <summary>
/// The UI toolkit's per-engine state: the enabled canvases, and the pre-draw pass that sizes root
/// canvases to the screen and runs layout when anything changed. <see cref="Install"/> adds it and the
/// <see cref="EventSystem"/> to an engine (a canvas does so itself when it wakes) and registers
/// <see cref="RectTransform"/> as the engine's rect-transform factory. Main thread only.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly Engine _engine;
    private int _appliedVersion;

    private UiSystem(Engine engine)
    {
        _engine = engine;
        Events = new EventSystem(this);
    }

    public EventSystem Events { get; }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Adds the UI systems to the engine once; returns the engine's UI system.</summary>
    public static UiSystem Install(Engine engine)
    {
        SceneObject.RectTransformFactory ??= static () => new RectTransform();
        if (engine.GetSystem<UiSystem>() is { } existing)
        {
            return existing;
        }

        UiSystem ui = new(engine);
        engine.AddSystem(ui.Events);
        engine.AddSystem(ui);
        return ui;
    }

    /// <summary>The current engine's UI system, or null before anything installed it.</summary>
    public static UiSystem? Get() => Engine.HasCurrent ? Engine.Current.GetSystem<UiSystem>() : null;

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.PreDraw)
        {
            EnsureLayout();
        }
    }

    /// <summary>Sizes the root canvases and runs layout if any rect or layout input changed.</summary>
    public void EnsureLayout()
    {
        RefreshCanvases();

        if (LayoutRebuilder.IsDirty)
        {
            RunLayout();
        }

        // Positions are applied lazily; settle them so plain transform reads (Position) are current.
        if (_appliedVersion != RectTransform.Version)
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                if (_canvases[i].IsActiveAndEnabled && _canvases[i].IsRootCanvas)
                {
                    RectTransform.EnsureTree(_canvases[i].Object);
                }
            }

            _appliedVersion = RectTransform.Version;
        }
    }

    private void RunLayout()
    {
        LayoutRebuilder.BeginPass();
        try
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                Canvas c = _canvases[i];
                if (c.IsActiveAndEnabled && c.IsRootCanvas && c.Transform is RectTransform rt)
                {
                    LayoutRebuilder.Rebuild(rt);
                }
            }
        }
        finally
        {
            LayoutRebuilder.EndPass();
        }
    }

    /// <summary>Sizes the root canvases to the screen (no layout).</summary>
    public void RefreshCanvases()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].IsActiveAndEnabled)
            {
                _canvases[i].Refresh();
            }
        }
    }

    /// <summary>Draw roots sorted front-most first (for raycasts).</summary>
    internal List<Canvas> CanvasesFrontFirst()
    {
        _sorted.Clear();
        foreach (Canvas c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsDrawRoot && !c.DrawsIntoCameraTarget)
            {
                _sorted.Add(c);
            }
        }

        // Insertion sort, stable: later-enabled canvases of equal order count as in front.
        for (int i = 1; i < _sorted.Count; i++)
        {
            Canvas cur = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].DrawOrder <= cur.DrawOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = cur;
        }

        return _sorted;
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal Engine Engine => _engine;
}
