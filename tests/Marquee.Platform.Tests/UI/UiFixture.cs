using System.Numerics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

/// <summary>
/// A headless engine with the UI installed and one screen canvas. By default the canvas is scaled from
/// the 1080x1920 reference onto a 540x960 screen (0.5); <c>pixels: true</c> makes one canvas unit one pixel.
/// </summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960, bool pixels = false)
    {
        Host = new HeadlessHost(width, height);
        UiSystem.Install(Host.Engine);
        Canvas = UiFactory.CreateCanvas("Canvas");
        if (pixels)
        {
            Canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        }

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
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int id = 0, bool release = true)
    {
        Sim.PointerDown(from, id);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Sim.PointerMove(Vector2.Lerp(from, to, i / (float)steps), id);
            Step();
        }

        if (release)
        {
            Sim.PointerUp(to, id);
            Step();
        }
    }

    public void Type(string text)
    {
        Sim.Type(text);
        Step();
    }

    public void Key(Key key)
    {
        Sim.KeyDown(key);
        Step();
        Sim.KeyUp(key);
        Step();
    }

    /// <summary>The screen centre of a component's rect.</summary>
    public static Vector2 Center(Component c) => ((RectTransform)c.Transform).ScreenRect.Center;

    /// <summary>A plain image of a size at a position (canvas units from the canvas centre).</summary>
    public Image Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        RectTransform rt = UiFactory.CreateRect(name, parent ?? Root, w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt.Object.AddComponent<Image>();
    }
}

/// <summary>Records the pointer events an object receives, in order.</summary>
public sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begindrag");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("enddrag");
}
