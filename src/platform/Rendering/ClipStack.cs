namespace Marquee.Platform.Rendering;

/// <summary>Nested clip rectangles: each push intersects with the one below. Used by every renderer.</summary>
public sealed class ClipStack
{
    private readonly List<Rect> _stack = new();

    public int Depth => _stack.Count;

    public Rect? Current => _stack.Count == 0 ? null : _stack[^1];

    public Rect Push(Rect rect)
    {
        Rect effective = _stack.Count == 0 ? rect : Rect.Intersect(_stack[^1], rect);
        _stack.Add(effective);
        return effective;
    }

    /// <exception cref="InvalidOperationException">More pops than pushes: a drawing bug worth seeing.</exception>
    public Rect? Pop()
    {
        if (_stack.Count == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip");
        }

        _stack.RemoveAt(_stack.Count - 1);
        return Current;
    }

    public void Clear() => _stack.Clear();
}
