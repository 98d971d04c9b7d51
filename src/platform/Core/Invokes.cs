namespace Marquee.Platform;

/// <summary>
/// Named delayed and repeating calls (<see cref="Component.Invoke"/>), run after Update in scaled
/// time. A call whose component is inactive is skipped for that turn, like the engine it stands in for.
/// A call made during a frame never runs in that same frame, even with a delay of 0: the earliest is the next.
/// </summary>
internal sealed class InvokeRunner
{
    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();

    public InvokeRunner(Engine engine) => _engine = engine;

    public void Add(Component c, string method, float delay, float repeat) =>
        _entries.Add(new Entry(c, method, _engine.ScaledTime + Math.Max(0f, delay), repeat, _engine.FrameCount));

    public void Cancel(Component c, string? method)
    {
        foreach (Entry e in _entries)
        {
            if (e.Owner == c && (method == null || e.Method == method))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Component c, string method) =>
        _entries.Exists(e => !e.Cancelled && e.Owner == c && e.Method == method);

    public void Run()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            Entry e = _entries[i];
            if (e.Cancelled || _engine.ScaledTime < e.Due || e.AddedInFrame == _engine.FrameCount)
            {
                continue;
            }

            if (!e.Owner.IsAlive)
            {
                e.Cancelled = true;
                continue;
            }

            if (e.Repeat > 0)
            {
                e.Due += e.Repeat;
                if (e.Due <= _engine.ScaledTime)
                {
                    e.Due = _engine.ScaledTime + e.Repeat;
                }
            }
            else
            {
                e.Cancelled = true;
            }

            if (e.Owner.IsActiveAndEnabled || e.Owner.Object.ActiveInHierarchy)
            {
                if (!MethodCache.CallByName(e.Owner, e.Method, null))
                {
                    Log.Warning($"Invoke: '{e.Owner.GetType().Name}' has no method '{e.Method}'");
                    e.Cancelled = true;
                }
            }
        }

        _entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Component owner, string method, double due, float repeat, int addedInFrame)
    {
        public int AddedInFrame { get; } = addedInFrame;

        public Component Owner { get; } = owner;

        public string Method { get; } = method;

        public double Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public bool Cancelled { get; set; }
    }
}
