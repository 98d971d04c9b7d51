namespace Marquee.Platform.Rendering;

/// <summary>
/// Something drawn every frame (a UI canvas, a demo sprite). Register it in <see cref="Renderer.Draws"/>
/// while it should be visible (typically OnEnable/OnDisable); lower <see cref="DrawOrder"/> draws first.
/// </summary>
public interface IDrawable
{
    int DrawOrder { get; }

    void Draw(IRenderer renderer);
}
