using System.Numerics;

namespace Marquee.Platform.Raylib;

/// <summary>What the window reports at one moment: read after each poll of the window's events.</summary>
public interface IWindowInputSource
{
    Vector2 MousePosition { get; }

    bool MouseDown { get; }

    /// <summary>Wheel movement since the previous poll.</summary>
    Vector2 Wheel { get; }

    bool IsDown(int nativeKey);

    /// <summary>The next key pressed since the previous poll (0 when none): a press is queued even when its release came in the same poll.</summary>
    int NextPressedKey();

    /// <summary>The next character typed since the previous poll (0 when none).</summary>
    int NextChar();
}

/// <summary>
/// Turns samples of the window's input into the engine's input events. The window loop samples after
/// every poll of the window's events, several times per frame while it waits for the next frame, so a
/// click or a key whose press and release fall within one frame still arrives as a press and then a
/// release, in order (the engine holds a release that follows a press of the same frame to the next frame).
/// Main thread only.
/// </summary>
public sealed class WindowInputSampler
{
    private readonly (Key Key, int[] Native)[] _keys;
    private readonly bool[] _keyDown;
    private readonly HashSet<int> _pressedThisPoll = new();
    private readonly char[] _typed = new char[64];
    private bool _mouseDown;
    private Vector2 _lastMouse = new(float.NaN);

    /// <param name="keys">Engine keys and the window's key codes that stand for each.</param>
    public WindowInputSampler(IReadOnlyList<(Key Key, int[] Native)> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys.ToArray();
        _keyDown = new bool[_keys.Length];
    }

    /// <summary>Reads the source once and queues what changed since the previous sample.</summary>
    public void Sample(IWindowInputSource source, InputSimulator sim)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(sim);
        Vector2 mouse = source.MousePosition;
        bool down = source.MouseDown;
        if (mouse != _lastMouse && !(down && !_mouseDown))
        {
            sim.PointerMove(mouse);
        }

        if (down && !_mouseDown)
        {
            sim.PointerDown(mouse);
        }
        else if (!down && _mouseDown)
        {
            sim.PointerUp(mouse);
        }

        _mouseDown = down;
        _lastMouse = mouse;

        Vector2 wheel = source.Wheel;
        if (wheel != Vector2.Zero)
        {
            sim.Scroll(wheel);
        }

        _pressedThisPoll.Clear();
        for (int k = source.NextPressedKey(); k != 0; k = source.NextPressedKey())
        {
            _pressedThisPoll.Add(k);
        }

        for (int i = 0; i < _keys.Length; i++)
        {
            bool held = false;
            bool pressed = false;
            foreach (int native in _keys[i].Native)
            {
                held |= source.IsDown(native);
                pressed |= _pressedThisPoll.Contains(native);
            }

            if (!_keyDown[i] && (held || pressed))
            {
                sim.KeyDown(_keys[i].Key);
                _keyDown[i] = true;
            }

            if (_keyDown[i] && !held)
            {
                sim.KeyUp(_keys[i].Key);
                _keyDown[i] = false;
            }
        }

        int n = 0;
        for (int cp = source.NextChar(); cp != 0; cp = source.NextChar())
        {
            if (n + 2 <= _typed.Length && System.Text.Rune.TryCreate(cp, out System.Text.Rune r))
            {
                n += r.EncodeToUtf16(_typed.AsSpan(n));
            }
        }

        if (n > 0)
        {
            sim.Type(new string(_typed, 0, n));
        }
    }
}
