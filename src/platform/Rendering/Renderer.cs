namespace Marquee.Platform.Rendering;

/// <summary>
/// Where drawing code finds the renderer in use and registers what it draws. A host (window or
/// headless) sets <see cref="Current"/> and calls <see cref="DrawFrame"/> from its backend's Draw.
/// Static because components reach it from anywhere; hosts call <see cref="Reset"/> when they start.
/// Main thread only.
/// </summary>
public static class Renderer
{
    /// <summary>The renderer of the running host; null before a host starts.</summary>
    public static IRenderer? Current { get; set; }

    /// <summary>Everything drawn each frame, in draw order.</summary>
    public static DrawList Draws { get; } = new();

    /// <summary>The colour the screen is cleared to at the start of each frame.</summary>
    public static Color ClearColor { get; set; } = Color.Black;

    /// <summary>One frame: begin with the clear colour, every drawable in order, end.</summary>
    public static void DrawFrame(IRenderer renderer)
    {
        renderer.BeginFrame(ClearColor);
        try
        {
            Draws.DrawAll(renderer);
        }
        finally
        {
            renderer.EndFrame();
        }
    }

    /// <summary>Forgets previous drawables and installs a renderer (a new host, a new test).</summary>
    public static void Reset(IRenderer? renderer)
    {
        Draws.Clear();
        ClearColor = Color.Black;
        Current = renderer;
    }
}
