using System.Numerics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

/// <summary>A headless engine with the UI installed and one 1080x1920-reference canvas on a 540x960 screen (scale 0.5).</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        UiSystem.Install(Host.Engine);
        Canvas = UiFactory.CreateCanvas("Canvas");
        Root = Canvas.Object;
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public SceneObject Root { get; }

    public InputSimulator Sim => Host.Engine.Input.Simulator;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Press and release at a screen point, stepping the frames a finger needs.</summary>
    public void Tap(Vector2 screen, int id = 0)
    {
        Sim.PointerDown(screen, id);
        Step();
        Sim.PointerUp(screen, id);
        Step();
    }

    /// <summary>Press, move in steps to the end point, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int id = 0)
    {
        Sim.PointerDown(from, id);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Sim.PointerMove(Vector2.Lerp(from, to, i / (float)steps), id);
            Step();
        }

        Sim.PointerUp(to, id);
        Step();
    }

    /// <summary>The screen centre of a rect.</summary>
    public static Vector2 Center(Component c) => ((RectTransform)c.Transform).ScreenRect.Center;
}
