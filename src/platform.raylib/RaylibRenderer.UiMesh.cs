using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using RL = Raylib_cs;

namespace Marquee.Platform.Raylib;

/// <summary>
/// UI graphics with a custom shader: the queued 2D shapes are flushed first so the order holds, then the
/// triangles draw from the shared dynamic mesh with the material's GLSL program and properties, both faces,
/// inside the current scissor. A shader that does not compile draws nothing (logged once).
/// </summary>
public sealed unsafe partial class RaylibRenderer : IUiMeshRenderer
{
    private readonly RaylibUiMeshBuffer _uiMesh = new();

    public void DrawUiMesh(ReadOnlySpan<UIVertex> triangles, in Matrix4x4 localToScreen, Material material, Texture? texture)
    {
        Rendering.Shader shader = material.Shader;
        if (triangles.Length < 3 || shader.IsBuiltIn)
        {
            return;
        }

        ShaderProgram program = ProgramFor(shader);
        if (!program.IsCustom)
        {
            return;
        }

        RL.Rlgl.DrawRenderBatchActive();
        program.SetProperties(material);
        Texture? shown = texture is { IsDisposed: false } ? texture : material.MainTexture;
        RL.Texture2D tex = shown is { IsDisposed: false }
            ? Upload(shown)
            : new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        RL.Material rl = program.Material;
        rl.Maps[0].Texture = tex;
        rl.Maps[0].Color = ToRl(material.Color);
        RL.Mesh mesh = _uiMesh.Fill(triangles);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Raylib.DrawMesh(mesh, rl, Matrix4x4.Transpose(localToScreen));
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the UI mesh buffer while the window's GL context still exists.</summary>
    internal void ReleaseWindowResources() => _uiMesh.Dispose();
}
