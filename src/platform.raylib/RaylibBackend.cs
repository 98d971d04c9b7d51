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
public sealed class RaylibBackend : IEngineBackend
{
    private static readonly (Key Key, RL.KeyboardKey Rl)[] KeyMap = BuildKeyMap();

    private readonly char[] _typed = new char[64];
    private bool _mouseDown;
    private Vector2 _lastMouse = new(float.NaN);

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

        InputSimulator sim = engine.Input.Simulator;
        Vector2 mouse = RL.Raylib.GetMousePosition();
        bool down = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        if (down && !_mouseDown)
        {
            sim.PointerDown(mouse);
        }
        else if (mouse != _lastMouse)
        {
            sim.PointerMove(mouse);
        }

        if (!down && _mouseDown)
        {
            sim.PointerUp(mouse);
        }

        _mouseDown = down;
        _lastMouse = mouse;

        Vector2 wheel = RL.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            sim.Scroll(wheel);
        }

        foreach ((Key key, RL.KeyboardKey rl) in KeyMap)
        {
            if (RL.Raylib.IsKeyPressed(rl))
            {
                sim.KeyDown(key);
            }
            else if (RL.Raylib.IsKeyReleased(rl))
            {
                sim.KeyUp(key);
            }
        }

        int n = 0;
        for (int cp = RL.Raylib.GetCharPressed(); cp != 0; cp = RL.Raylib.GetCharPressed())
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

    public void Draw(Engine engine) => Renderer.DrawFrame(RendererImpl);

    private static (Key, RL.KeyboardKey)[] BuildKeyMap()
    {
        List<(Key, RL.KeyboardKey)> map =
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
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        }

        return map.ToArray();
    }
}
