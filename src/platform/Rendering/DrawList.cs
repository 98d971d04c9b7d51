namespace Marquee.Platform.Rendering;

/// <summary>
/// The ordered set of things drawn each frame: by <see cref="IDrawable.DrawOrder"/>, then by the order
/// they were added. Adding or removing while a frame is drawing takes effect from the next frame for
/// adds and at once for removes. Steady-state drawing allocates nothing. Main thread only.
/// </summary>
public sealed class DrawList
{
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _pending = new();
    private long _nextSeq;
    private bool _drawing;
    private bool _hasRemoved;

    public int Count => _entries.Count + _pending.Count - (_hasRemoved ? CountRemoved() : 0);

    public void Add(IDrawable drawable)
    {
        ArgumentNullException.ThrowIfNull(drawable);
        if (Contains(drawable))
        {
            return;
        }

        Entry e = new(drawable, _nextSeq++);
        (_drawing ? _pending : _entries).Add(e);
    }

    /// <summary>Registers a draw callback; keep the returned handle to remove it.</summary>
    public IDrawable Add(int drawOrder, Action<IRenderer> draw)
    {
        CallbackDrawable d = new(drawOrder, draw);
        Add(d);
        return d;
    }

    public bool Remove(IDrawable drawable)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (ReferenceEquals(_pending[i].Drawable, drawable))
            {
                _pending.RemoveAt(i);
                return true;
            }
        }

        for (int i = 0; i < _entries.Count; i++)
        {
            if (ReferenceEquals(_entries[i].Drawable, drawable))
            {
                if (_drawing)
                {
                    _entries[i] = new Entry(null, _entries[i].Seq);
                    _hasRemoved = true;
                }
                else
                {
                    _entries.RemoveAt(i);
                }

                return true;
            }
        }

        return false;
    }

    public bool Contains(IDrawable drawable)
    {
        foreach (Entry e in _entries)
        {
            if (ReferenceEquals(e.Drawable, drawable))
            {
                return true;
            }
        }

        foreach (Entry e in _pending)
        {
            if (ReferenceEquals(e.Drawable, drawable))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        if (_drawing)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                _entries[i] = new Entry(null, _entries[i].Seq);
            }

            _hasRemoved = _entries.Count > 0;
        }
        else
        {
            _entries.Clear();
        }

        _pending.Clear();
    }

    /// <summary>Draws every registered drawable in order. A failing drawable is logged and skipped.</summary>
    public void DrawAll(IRenderer renderer)
    {
        SortByOrder();
        _drawing = true;
        try
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                IDrawable? d = _entries[i].Drawable;
                if (d is null)
                {
                    continue;
                }

                try
                {
                    d.Draw(renderer);
                }
                catch (Exception ex)
                {
                    // One broken drawable must not blank the whole screen.
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            _drawing = false;
            if (_hasRemoved)
            {
                _entries.RemoveAll(e => e.Drawable is null);
                _hasRemoved = false;
            }

            _entries.AddRange(_pending);
            _pending.Clear();
        }
    }

    private int CountRemoved()
    {
        int n = 0;
        foreach (Entry e in _entries)
        {
            if (e.Drawable is null)
            {
                n++;
            }
        }

        return n;
    }

    // Insertion sort: stable, no allocation, linear when the order barely changes between frames.
    private void SortByOrder()
    {
        for (int i = 1; i < _entries.Count; i++)
        {
            Entry cur = _entries[i];
            int j = i - 1;
            while (j >= 0 && Compare(_entries[j], cur) > 0)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = cur;
        }
    }

    private static int Compare(Entry a, Entry b)
    {
        int c = a.Drawable!.DrawOrder.CompareTo(b.Drawable!.DrawOrder);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    }

    private readonly record struct Entry(IDrawable? Drawable, long Seq);

    private sealed class CallbackDrawable(int drawOrder, Action<IRenderer> draw) : IDrawable
    {
        public int DrawOrder { get; } = drawOrder;

        public void Draw(IRenderer renderer) => draw(renderer);
    }
}
