using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// A renderer that draws a UI graphic's triangle list through its material's custom shader: the window
/// (GLSL with the material's properties as uniforms of the same name) and the headless recorder. Drawn in
/// the canvas's place in the 2D order, inside the current clip, blended. Main thread only, between
/// BeginFrame and EndFrame.
/// </summary>
public interface IUiMeshRenderer
{
    /// <summary>
    /// Draws <paramref name="triangles"/> (three vertices each) mapped to pixels of the current target by
    /// <paramref name="localToScreen"/> (row vectors; z does not reach the screen), sampling
    /// <paramref name="texture"/> (else the material's main texture, else white) as texture0.
    /// </summary>
    void DrawUiMesh(ReadOnlySpan<UIVertex> triangles, in Matrix4x4 localToScreen, Material material, Texture? texture);
}
