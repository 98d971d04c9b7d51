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

    /// <summary>Whether the pointer is over the window.</summary>
    bool PointerInWindow => true;

    /// <summary>Presses and releases of the primary button seen by the system since the previous poll, where it can tell (else none).</summary>
    (int Presses, int Releases) TakeSystemClicks() => (0, 0);
}

/// <summary>
/// Turns samples of the window's input into the engine's input events. The window loop samples after
/// every poll of the window's events, several times per frame while it waits for the next frame, so a
/// click or a key whose press and release fall within one frame still arrives as a press and then a
/// release, in order (the engine holds a release that follows a press of the same frame to the next frame).
/// A desktop has no tilt sensor and one pointer, so held arrow keys tilt the phone by
/// <see cref="TiltDegrees"/> (left/right roll, up/down pitch; upright again when let go) and Ctrl with the
/// wheel puts two fingers either side of the pointer and spreads or closes them (lifted with Ctrl).
/// Where the system counts clicks itself, a click that fell between two polls is still delivered.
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
    private bool _tilting;
    private bool _pinching;
    private Vector2 _pinchCentre;
    private float _pinchGap;

    /// <summary>How far a held arrow key tilts the phone.</summary>
    public const float TiltDegrees = 30f;

    /// <summary>Finger distance of a new two-finger pinch, and its change per wheel notch, in pixels.</summary>
    public const float PinchGap = 200f;

    public const float PinchStep = 20f;
    private int _systemPresses;
    private int _systemReleases;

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
        bool ctrl = Held(source, Key.LeftControl) || Held(source, Key.RightControl);
        SamplePinch(sim, ctrl && !down && !_mouseDown, source.Wheel, mouse);
        if (_pinching)
        {
            _lastMouse = mouse;
        }
        else if (mouse != _lastMouse && !(down && !_mouseDown))
        {
            sim.PointerMove(mouse);
        }

        (int presses, int releases) = source.TakeSystemClicks();
        _systemPresses = Math.Min(_systemPresses + presses, 2);
        _systemReleases = Math.Min(_systemReleases + releases, 2);
        if (down && !_mouseDown)
        {
            sim.PointerDown(mouse);
            _systemPresses = Math.Max(0, _systemPresses - 1);
        }
        else if (!down && _mouseDown)
        {
            sim.PointerUp(mouse);
            _systemReleases = Math.Max(0, _systemReleases - 1);
        }
        else if (!down && _systemPresses > 0 && _systemReleases > 0)
        {
            // The system saw a whole click that the window's button state never showed: press and release fell between two polls.
            if (source.PointerInWindow)
            {
                sim.PointerDown(mouse);
                sim.PointerUp(mouse);
            }

            _systemPresses--;
            _systemReleases--;
        }

        _mouseDown = down;
        _lastMouse = mouse;

        Vector2 wheel = source.Wheel;
        if (wheel != Vector2.Zero && !ctrl)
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

        SampleTilt(source, sim);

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
    private bool Held(IWindowInputSource source, Key key)
    {
        foreach ((Key k, int[] native) in _keys)
        {
            if (k == key)
            {
                foreach (int n in native)
                {
                    if (source.IsDown(n))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private void SampleTilt(IWindowInputSource source, InputSimulator sim)
    {
        int roll = (Held(source, Key.Right) ? 1 : 0) - (Held(source, Key.Left) ? 1 : 0);
        int pitch = (Held(source, Key.Up) ? 1 : 0) - (Held(source, Key.Down) ? 1 : 0);
        if (roll == 0 && pitch == 0)
        {
            if (_tilting)
            {
                sim.SetAcceleration(new Vector3(0f, -1f, 0f));
                _tilting = false;
            }

            return;
        }

        float r = roll * TiltDegrees * MathUtil.Deg2Rad;
        float p = pitch * TiltDegrees * MathUtil.Deg2Rad;
        sim.SetAcceleration(new Vector3(MathF.Sin(r), -MathF.Cos(r) * MathF.Cos(p), MathF.Sin(p)));
        _tilting = true;
    }

    private void SamplePinch(InputSimulator sim, bool allowed, Vector2 wheel, Vector2 mouse)
    {
        if (!allowed)
        {
            if (_pinching)
            {
                sim.PointerUp(_pinchCentre - new Vector2(_pinchGap / 2f, 0f), 0);
                sim.PointerUp(_pinchCentre + new Vector2(_pinchGap / 2f, 0f), 1);
                _pinching = false;
            }

            return;
        }

        if (wheel.Y == 0f)
        {
            return;
        }

        if (!_pinching)
        {
            _pinching = true;
            _pinchCentre = mouse;
            _pinchGap = PinchGap;
            sim.PointerDown(_pinchCentre - new Vector2(_pinchGap / 2f, 0f), 0);
            sim.PointerDown(_pinchCentre + new Vector2(_pinchGap / 2f, 0f), 1);
            return;
        }

        _pinchGap = Math.Clamp(_pinchGap + (MathF.Sign(wheel.Y) * PinchStep), PinchStep, 4f * PinchGap);
        sim.PointerMove(_pinchCentre - new Vector2(_pinchGap / 2f, 0f), 0);
        sim.PointerMove(_pinchCentre + new Vector2(_pinchGap / 2f, 0f), 1);
    }
}
