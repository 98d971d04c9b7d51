using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Demo;

/// <summary>
/// A component that draws itself in screen pixels while it is active and enabled: it joins
/// <see cref="Renderer.Draws"/> in OnEnable and leaves in OnDisable. Main thread only.
/// </summary>
public abstract class ScreenDrawable : Component, IDrawable
{
    public int DrawOrder { get; set; }

    public abstract void Draw(IRenderer renderer);

    protected override void OnEnable() => Renderer.Draws.Add(this);

    protected override void OnDisable() => Renderer.Draws.Remove(this);
}
