using RL = Raylib_cs;

namespace Marquee.Platform.Raylib;

/// <summary>A texture's GPU copy and the version of the pixels it holds.</summary>
internal sealed class RaylibTextureResource(RL.Texture2D texture, int version) : IDisposable
{
    /// <summary>The window the texture lives in; one from an earlier window is stale.</summary>
    public int Window { get; } = RaylibHost.WindowGeneration;

    public bool IsLive => Texture.Id != 0 && Window == RaylibHost.WindowGeneration && RaylibHost.IsWindowOpen;

    public RL.Texture2D Texture { get; set; } = texture;

    public int Version { get; set; } = version;

    public void Dispose()
    {
        // After the window closes the GL context is gone and so are its textures.
        if (IsLive)
        {
            RL.Raylib.UnloadTexture(Texture);
        }

        Texture = default;
    }
}

/// <summary>A render texture's GPU framebuffer.</summary>
internal sealed class RaylibRenderTargetResource(RL.RenderTexture2D target) : IDisposable
{
    public int Window { get; } = RaylibHost.WindowGeneration;

    public bool IsLive => Target.Id != 0 && Window == RaylibHost.WindowGeneration && RaylibHost.IsWindowOpen;

    public RL.RenderTexture2D Target { get; private set; } = target;

    public void Dispose()
    {
        if (IsLive)
        {
            RL.Raylib.UnloadRenderTexture(Target);
        }

        Target = default;
    }
}
