using System.Numerics;
using Marquee.Platform.Rendering;
using RL = Raylib_cs;

namespace Marquee.Platform.Raylib;

/// <summary>
/// The window side of the frame loop: at the start of a frame it turns raylib's mouse, keyboard,
/// typed characters, wheel and window size into the engine's input (mouse = touch 0, Escape = back);
/// at the end it draws everything registered in <see cref="Renderer.Draws"/> through the raylib renderer.
/// Main thread only; created by <see cref="RaylibHost"/> once the window is open.
/// </summary>
public sealed class RaylibBackend : IEngineBackend, IDisposable
{
    private readonly WindowInputSampler _sampler = new(BuildKeyMap());
    private readonly RaylibInputSource _source = new(X11ClickWatcher.TryOpen());

    public RaylibBackend(RaylibRenderer renderer)
    {
        RendererImpl = renderer;
    }

    public RaylibRenderer RendererImpl { get; }

    /// <summary>Set to end the loop after the current frame (as closing the window does).</summary>
    public bool CloseRequested { get; set; }

    public bool ShouldClose => CloseRequested || RL.Raylib.WindowShouldClose();

    public void PollInput(Engine engine)
    {
        Screen.Width = RL.Raylib.GetScreenWidth();
        Screen.Height = RL.Raylib.GetScreenHeight();
        engine.SetFocus(RL.Raylib.IsWindowFocused());
        engine.SetPaused(RL.Raylib.IsWindowMinimized());
        _sampler.Sample(_source, engine.Input.Simulator);
    }

    /// <summary>
    /// Polls the window's events once more and queues what changed: called by the window loop while it
    /// waits for the next frame, so presses and releases between two frames keep their order.
    /// </summary>
    public void PollBetweenFrames(Engine engine)
    {
        RL.Raylib.PollInputEvents();
        _sampler.Sample(_source, engine.Input.Simulator);
    }

    public void Draw(Engine engine) => Renderer.DrawFrame(RendererImpl);

    private static List<(Key Key, int[] Native)> BuildKeyMap()
    {
        List<(Key Key, RL.KeyboardKey Rl)> map =
        [
            (Key.Escape, RL.KeyboardKey.Escape),
            (Key.Enter, RL.KeyboardKey.Enter),
            (Key.Backspace, RL.KeyboardKey.Backspace),
            (Key.Delete, RL.KeyboardKey.Delete),
            (Key.Tab, RL.KeyboardKey.Tab),
            (Key.Space, RL.KeyboardKey.Space),
            (Key.Left, RL.KeyboardKey.Left),
            (Key.Right, RL.KeyboardKey.Right),
            (Key.Up, RL.KeyboardKey.Up),
            (Key.Down, RL.KeyboardKey.Down),
            (Key.Home, RL.KeyboardKey.Home),
            (Key.End, RL.KeyboardKey.End),
            (Key.PageUp, RL.KeyboardKey.PageUp),
            (Key.PageDown, RL.KeyboardKey.PageDown),
            (Key.LeftShift, RL.KeyboardKey.LeftShift),
            (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl),
            (Key.RightControl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt),
        ];
        for (int i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, RL.KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, RL.KeyboardKey.Zero + i));
            map.Add((Key.Digit0 + i, RL.KeyboardKey.Kp0 + i));
        }

        map.Add((Key.Enter, RL.KeyboardKey.KpEnter));

        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        }

        // One engine key for every window key that stands for it (the number pad's digits and Enter too).
        return map.GroupBy(m => m.Key).Select(g => (g.Key, g.Select(m => (int)m.Rl).ToArray())).ToList();
    }

    /// <summary>Closes what the backend opened beside the window.</summary>
    public void Dispose() => _source.Dispose();

    /// <summary>The window's input through raylib, with the X server's own click count where it has one.</summary>
    private sealed class RaylibInputSource(X11ClickWatcher? clicks) : IWindowInputSource, IDisposable
    {
        public bool PointerInWindow => RL.Raylib.IsCursorOnScreen();

        public (int Presses, int Releases) TakeSystemClicks() => clicks?.Drain() ?? (0, 0);

        public void Dispose() => clicks?.Dispose();

        public Vector2 MousePosition => RL.Raylib.GetMousePosition();

        public bool MouseDown => RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);

        public Vector2 Wheel => RL.Raylib.GetMouseWheelMoveV();

        public bool IsDown(int nativeKey) => RL.Raylib.IsKeyDown((RL.KeyboardKey)nativeKey);

        public int NextPressedKey() => (int)RL.Raylib.GetKeyPressed();

        public int NextChar() => RL.Raylib.GetCharPressed();
    }
}
