using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// The drawing surface everything draws through: the window backend or the headless recorder.
/// Coordinates are pixels of the current target (the screen, or a render texture between
/// Begin/EndRenderTexture), origin top-left, y down; rotations are degrees clockwise.
/// Lifecycle: BeginFrame, draw calls, EndFrame, once per engine frame. Main thread only.
/// </summary>
public interface IRenderer
{
    /// <summary>Width of the current target in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the current target in pixels.</summary>
    int Height { get; }

    /// <summary>Measures text exactly as <see cref="DrawText"/> lays it out.</summary>
    IFontMetrics Metrics { get; }

    void BeginFrame(Color clear);

    void EndFrame();

    /// <summary>Fills the current target (inside the current clip) with a colour.</summary>
    void Clear(Color color);

    void DrawRect(Rect rect, Color color);

    void DrawRectOutline(Rect rect, float thickness, Color color);

    /// <summary>Corners of the given radius in pixels (clamped to half the shorter side).</summary>
    void DrawRoundedRect(Rect rect, float radius, Color color);

    /// <summary>
    /// Draws the source rect (texture pixels, top-left origin) of a texture into dest, tinted;
    /// rotated by <paramref name="rotation"/> degrees around <paramref name="origin"/>, a point in dest
    /// relative to its top-left corner.
    /// </summary>
    void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotation = 0f, Vector2 origin = default);

    /// <summary>Draws a sprite 9-sliced: corners keep their size (times borderScale), edges and centre stretch.</summary>
    void DrawNineSlice(Sprite sprite, Rect dest, Color tint, float borderScale = 1f);

    /// <summary>Draws a render texture's contents like a texture (source in its pixels, top-left origin).</summary>
    void DrawRenderTexture(RenderTexture target, Rect source, Rect dest, Color tint);

    /// <summary>
    /// Draws text with its first line's top-left at <paramref name="position"/>; '\n' starts a new line.
    /// <paramref name="size"/> is the font size in pixels, <paramref name="spacing"/> extra pixels between characters.
    /// </summary>
    void DrawText(Font? font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0f);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    void DrawCircle(Vector2 center, float radius, Color color);

    /// <summary>Fills a convex polygon given its points in order (either winding).</summary>
    void DrawPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>Restricts drawing to rect intersected with the current clip; nests, undone by <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>The effective clip, or null when drawing is unclipped.</summary>
    Rect? CurrentClip { get; }

    /// <summary>Redirects drawing into a render texture until <see cref="EndRenderTexture"/>; clears it when clear is given.</summary>
    void BeginRenderTexture(RenderTexture target, Color? clear = null);

    void EndRenderTexture();

    /// <summary>Copies a render texture's current contents into a new readable texture.</summary>
    Texture ReadPixels(RenderTexture target);
}
