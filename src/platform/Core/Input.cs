/*
 * Turns a queue of raw pointer, key, text and scroll events into a per-frame picture that app code
 * can poll. InputSimulator appends events to InputState; Engine.Step calls BeginFrame after the
 * backend's poll, which ages the old touches, applies queued events in order and rebuilds the
 * touch list. The static Input class then reads that result from the current engine. Motion-sensor
 * values skip the queue and take effect as soon as they are set. Screen holds display values in
 * static properties, so they are shared by engines rather than owned by one.
 */
using System.Numerics;
using System.Text;

namespace Marquee.Platform;

/// <summary>
/// A touch shows Began in the frame of its press and turns Stationary or Moved later; one left in
/// Ended or Canceled is dropped when the next frame begins.
/// </summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger (or the mouse, as touch 0) in this frame. Positions in screen pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 PressPosition);

/// <summary>Keys the app reads. Escape is the phone's back key.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Input state of one frame. The backend (window) or a test feeds it through <see cref="Simulator"/>;
/// queued events are applied at the start of the next frame, at most one press and one release per
/// finger and frame, so a tap injected as down+up spans two frames.
/// </summary>
public sealed class InputState
{
    /// <summary>
    /// Live touches by finger id, kept across frames; _frameTouches is the sorted copy that callers
    /// see.
    /// </summary>
    private readonly Dictionary<int, TouchData> _touches = new();
    private readonly List<Touch> _frameTouches = new();
    /// <summary>
    /// Keys currently down, kept across frames, whereas _down and _up hold only the changes of this
    /// frame.
    /// </summary>
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    /// <summary>
    /// Events waiting to be applied, oldest first. Some stay here for a later frame when BeginFrame
    /// stops early.
    /// </summary>
    private readonly List<InputEvent> _queue = new();
    private readonly StringBuilder _typed = new();
    /// <summary>
    /// Scratch set for one BeginFrame call; like _releasedNow and _finished it is a field so its
    /// storage is reused from frame to frame.
    /// </summary>
    private readonly HashSet<int> _pressedNow = new();
    private readonly HashSet<int> _releasedNow = new();
    private readonly List<int> _finished = new();

    internal InputState() => Simulator = new InputSimulator(this);

    public InputSimulator Simulator { get; }

    /// <summary>
    /// The same list is cleared and refilled every frame, so copy a touch that must outlast the
    /// frame.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _frameTouches;

    public string InputString { get; private set; } = string.Empty;

    public Vector2 ScrollDelta { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public Vector3 Acceleration { get; internal set; } = new(0, -1, 0);

    public Vector3 GyroRotationRate { get; internal set; }

    public Quaternion GyroAttitude { get; internal set; } = Quaternion.Identity;

    public Vector3 GyroGravity { get; internal set; } = new(0, -1, 0);

    public bool GyroEnabled { get; set; }

    public bool IsHeld(Key k) => _held.Contains(k);

    public bool WentDown(Key k) => _down.Contains(k);

    public bool WentUp(Key k) => _up.Contains(k);

    internal void Enqueue(InputEvent e) => _queue.Add(e);

    /// <summary>Applies queued events and ages the touches: called by the engine at the start of a frame.</summary>
    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        _typed.Clear();
        ScrollDelta = Vector2.Zero;

        _finished.Clear();
        foreach (TouchData t in _touches.Values)
        {
            // Such a touch has already been visible for one whole frame, so it can go. Its id is
            // only noted here, and the removal waits until the enumeration of the dictionary is
            // over.
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _finished.Add(t.Id);
            }
            else
            {
                // Movement counts per frame, so it restarts at zero. This also ends Began after
                // one frame; a move applied below can turn Stationary into Moved.
                t.Delta = Vector2.Zero;
                t.Phase = TouchPhase.Stationary;
            }
        }

        foreach (int id in _finished)
        {
            _touches.Remove(id);
        }

        HashSet<int> pressedNow = _pressedNow;
        HashSet<int> releasedNow = _releasedNow;
        pressedNow.Clear();
        releasedNow.Clear();
        int consumed = 0;
        for (; consumed < _queue.Count; consumed++)
        {
            InputEvent e = _queue[consumed];
            // A new press waits if this finger was already pressed or released in this frame,
            // because one touch can report only one phase per frame. Down, up, down therefore
            // takes three frames: Began, Ended, Began.
            if (e.Kind == InputEventKind.PointerDown && (releasedNow.Contains(e.Id) || pressedNow.Contains(e.Id)))
            {
                // Stopping, rather than skipping the event, keeps the order: later events wait
                // too, including those of other fingers and keys.
                break;
            }

            // The release waits a frame so that readers get to see Began before Ended.
            if (e.Kind == InputEventKind.PointerUp && pressedNow.Contains(e.Id))
            {
                break;
            }

            Apply(e, pressedNow, releasedNow);
        }

        // Drops just the applied events; the rest stay at the front and are tried first in the
        // next frame.
        _queue.RemoveRange(0, consumed);
        InputString = _typed.Length == 0 ? string.Empty : _typed.ToString();

        _frameTouches.Clear();
        foreach (TouchData t in _touches.Values)
        {
            _frameTouches.Add(new Touch(t.Id, t.Position, t.Delta, t.Phase, t.PressPosition));
        }

        // Sorting by finger id gives indexes that do not depend on the dictionary's enumeration
        // order.
        _frameTouches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    private void Apply(InputEvent e, HashSet<int> pressedNow, HashSet<int> releasedNow)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                // A press starts a fresh entry with zero delta, and PressPosition stays fixed for
                // the life of that touch.
                _touches[e.Id] = new TouchData { Id = e.Id, Position = e.Position, PressPosition = e.Position, Phase = TouchPhase.Began };
                pressedNow.Add(e.Id);
                if (e.Id == 0)
                {
                    MousePosition = e.Position;
                }

                break;
            case InputEventKind.PointerMove:
                // Pointer 0 is tracked even with no touch down, so a hovering mouse still updates
                // MousePosition.
                if (e.Id == 0)
                {
                    MousePosition = e.Position;
                }

                if (_touches.TryGetValue(e.Id, out TouchData? moving))
                {
                    // Must run before Position is overwritten. Moves add up within a frame: from x
                    // 100 to 110 to 125 gives 10 + 15 = 25.
                    moving.Delta += e.Position - moving.Position;
                    moving.Position = e.Position;
                    // A press that also moves in its first frame keeps Began, so the press is not
                    // hidden; the movement still shows in Delta.
                    if (moving.Phase != TouchPhase.Began)
                    {
                        moving.Phase = TouchPhase.Moved;
                    }
                }

                break;
            case InputEventKind.PointerUp:
                // A release for a finger with no live touch is ignored.
                if (_touches.TryGetValue(e.Id, out TouchData? up))
                {
                    up.Delta += e.Position - up.Position;
                    up.Position = e.Position;
                    up.Phase = TouchPhase.Ended;
                    releasedNow.Add(e.Id);
                }

                break;
            case InputEventKind.KeyDown:
                // Add returns false for a key already held, so repeated key-down events do not
                // report a new press.
                if (_held.Add(e.Key))
                {
                    _down.Add(e.Key);
                }

                break;
            case InputEventKind.KeyUp:
                // Only a held key can go up. Keys are not split over frames: down and up together
                // leave the key in both _down and _up but not held.
                if (_held.Remove(e.Key))
                {
                    _up.Add(e.Key);
                }

                break;
            case InputEventKind.Text:
                _typed.Append(e.Text);
                break;
            case InputEventKind.Scroll:
                // Scroll events carry their amount in Position, and several in one frame are
                // summed.
                ScrollDelta += e.Position;
                break;
        }
    }

    /// <summary>
    /// A class rather than a struct, so phase and position can be changed in place through the
    /// dictionary's reference.
    /// </summary>
    private sealed class TouchData
    {
        public int Id { get; init; }

        public Vector2 Position { get; set; }

        public Vector2 PressPosition { get; init; }

        public Vector2 Delta { get; set; }

        public TouchPhase Phase { get; set; }
    }
}

internal enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Text,
    Scroll,
}

/// <summary>
/// One record serves all kinds: pointer events use Id and Position, key events Key, text events
/// Text; the other fields hold defaults.
/// </summary>
internal readonly record struct InputEvent(InputEventKind Kind, int Id, Vector2 Position, Key Key, string? Text);

/// <summary>Feeds input into the engine: used by the window backend and by tests.</summary>
public sealed class InputSimulator
{
    private readonly InputState _state;

    internal InputSimulator(InputState state) => _state = state;

    public void PointerDown(Vector2 position, int id = 0) => _state.Enqueue(new(InputEventKind.PointerDown, id, position, Key.None, null));

    public void PointerMove(Vector2 position, int id = 0) => _state.Enqueue(new(InputEventKind.PointerMove, id, position, Key.None, null));

    public void PointerUp(Vector2 position, int id = 0) => _state.Enqueue(new(InputEventKind.PointerUp, id, position, Key.None, null));

    public void KeyDown(Key key) => _state.Enqueue(new(InputEventKind.KeyDown, 0, default, key, null));

    public void KeyUp(Key key) => _state.Enqueue(new(InputEventKind.KeyUp, 0, default, key, null));

    /// <summary>Types text as the on-screen or desktop keyboard would.</summary>
    public void Type(string text) => _state.Enqueue(new(InputEventKind.Text, 0, default, Key.None, text));

    public void Scroll(Vector2 delta) => _state.Enqueue(new(InputEventKind.Scroll, 0, delta, Key.None, null));

    public void SetAcceleration(Vector3 acceleration) => _state.Acceleration = acceleration;

    public void SetGyro(Quaternion attitude, Vector3 rotationRate, Vector3 gravity)
    {
        _state.GyroAttitude = attitude;
        _state.GyroRotationRate = rotationRate;
        _state.GyroGravity = gravity;
    }
}

/// <summary>Static access to the current engine's input of this frame.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so it follows Engine.Current and throws InvalidOperationException
    /// when no engine exists.
    /// </summary>
    private static InputState S => Engine.Current.Input;

    public static InputSimulator Simulator => S.Simulator;

    public static int TouchCount => S.Touches.Count;

    /// <summary>
    /// The index is a place in the sorted list, not a finger id: with fingers 0 and 3 down, index 1
    /// is finger 3.
    /// </summary>
    public static Touch GetTouch(int index) => S.Touches[index];

    public static IReadOnlyList<Touch> Touches => S.Touches;

    public static Vector2 MousePosition => S.MousePosition;

    public static string InputString => S.InputString;

    public static Vector2 ScrollDelta => S.ScrollDelta;

    public static Vector3 Acceleration => S.Acceleration;

    public static Vector3 GyroRotationRate => S.GyroRotationRate;

    public static Quaternion GyroAttitude => S.GyroAttitude;

    public static Vector3 GyroGravity => S.GyroGravity;

    public static bool GyroEnabled
    {
        get => S.GyroEnabled;
        set => S.GyroEnabled = value;
    }

    public static bool GetKey(Key key) => S.IsHeld(key);

    public static bool GetKeyDown(Key key) => S.WentDown(key);

    public static bool GetKeyUp(Key key) => S.WentUp(key);

    /// <summary>Mouse button 0 is touch 0 (the pointer).</summary>
    public static bool GetMouseButton(int button) => button == 0 && FindTouch(0) is { Phase: not (TouchPhase.Ended or TouchPhase.Canceled) };

    /// <summary>
    /// True for the single frame of the press. Other buttons, or no touch 0, give false.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && FindTouch(0) is { Phase: TouchPhase.Began };

    public static bool GetMouseButtonUp(int button) => button == 0 && FindTouch(0) is { Phase: TouchPhase.Ended };

    /// <summary>
    /// Returns null when the finger has no touch in this frame, which makes the callers' property
    /// patterns fail.
    /// </summary>
    private static Touch? FindTouch(int id)
    {
        foreach (Touch t in S.Touches)
        {
            if (t.FingerId == id)
            {
                return t;
            }
        }

        return null;
    }
}

/// <summary>The screen (window) size in pixels; set by the backend or a test.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;

    public static int Height { get; set; } = 960;

    public static float Dpi { get; set; } = 160f;

    /// <summary>Screen brightness, 0 to 1; the desktop window keeps it as a value and does not dim.</summary>
    public static float Brightness
    {
        get => _brightness;
        // NaN and infinities keep the previous value, since Clamp would let NaN through; finite
        // values are limited, so 1.4 becomes 1.
        set => _brightness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _brightness;
    }

    private static float _brightness = 1f;

    /// <summary>Seconds of no input before the phone would sleep; -1 never sleeps.</summary>
    public static int SleepTimeout { get; set; } = -2;
}
