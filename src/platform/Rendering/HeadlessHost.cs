namespace Marquee.Platform.Rendering;

/// <summary>
/// The engine without a window, as every test and the benchmark run it: a manual clock, the
/// <see cref="HeadlessRenderer"/> as the current renderer, input only from <c>Input.Simulator</c>.
/// Creating one makes a fresh <see cref="Engine"/> current and clears the draw list, and puts sound back on
/// the silent backend when a window before it had opened a device (whose clock is real time, not the
/// manual one). Main thread only.
/// </summary>
public sealed class HeadlessHost : IEngineBackend
{
    public HeadlessHost(int width = 540, int height = 960)
    {
        Clock = new ManualClock();
        Engine = new Engine(Clock);
        Renderer = new HeadlessRenderer(width, height);
        Screen.Width = width;
        Screen.Height = height;
        Rendering.Renderer.Reset(Renderer);
        Engine.Backend = this;
        if (Audio.AudioSystem.Backend is not Audio.SilentAudioBackend)
        {
            Audio.AudioSystem.Backend = new Audio.SilentAudioBackend();
        }
    }

    public Engine Engine { get; }

    public ManualClock Clock { get; }

    public HeadlessRenderer Renderer { get; }

    /// <summary>Whether each frame is drawn (turn off to step logic only).</summary>
    public bool DrawEnabled { get; set; } = true;

    public bool ShouldClose { get; set; }

    /// <summary>Changes the screen size seen by the engine and the renderer from the next frame.</summary>
    public void Resize(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Renderer.ScreenWidth = width;
        Renderer.ScreenHeight = height;
    }

    public void Step(float deltaSeconds = 1f / 60f) => Engine.Step(deltaSeconds);

    public void StepFrames(int frames, float deltaSeconds = 1f / 60f) => Engine.StepFrames(frames, deltaSeconds);

    public bool StepUntil(Func<bool> condition, float timeoutSeconds = 10f, float deltaSeconds = 1f / 60f) =>
        Engine.StepUntil(condition, timeoutSeconds, deltaSeconds);

    /// <summary>Runs until <see cref="ShouldClose"/> or the frame budget is spent; returns frames run.</summary>
    public int Run(int maxFrames, float deltaSeconds = 1f / 60f)
    {
        int n = 0;
        while (n < maxFrames && !ShouldClose)
        {
            Engine.Step(deltaSeconds);
            n++;
        }

        return n;
    }

    void IEngineBackend.PollInput(Engine engine)
    {
        // Screen size may have been changed by a test between frames; keep the renderer in step.
        Renderer.ScreenWidth = Screen.Width;
        Renderer.ScreenHeight = Screen.Height;
    }

    void IEngineBackend.Draw(Engine engine)
    {
        if (DrawEnabled)
        {
            Rendering.Renderer.DrawFrame(Renderer);
        }
    }
}
