namespace Marquee.Platform;

/// <summary>
/// What drives the engine from outside: a window or the headless host. The engine calls
/// <see cref="PollInput"/> at the start of each frame and <see cref="Draw"/> at its end, both on the main thread.
/// </summary>
public interface IEngineBackend
{
    bool ShouldClose { get; }

    void PollInput(Engine engine);

    void Draw(Engine engine);
}

/// <summary>Where a frame system hooks into <see cref="Engine.Step"/>.</summary>
public enum FrameStage
{
    /// <summary>After input and the main-thread queue, before Start and the fixed steps (UI events).</summary>
    EarlyUpdate,

    /// <summary>Once per fixed step, after the components' FixedUpdate (physics).</summary>
    FixedStep,

    /// <summary>After LateUpdate and the end-of-frame routines, before drawing (layout, animation output).</summary>
    PreDraw,
}

/// <summary>An engine-wide system (UI events, physics, layout) stepped at a fixed stage of every frame.</summary>
public interface IFrameSystem
{
    void Run(FrameStage stage);
}
