namespace Marquee.Platform.Assets;

/// <summary>
/// An off-screen target drawn into between <see cref="Rendering.IRenderer.BeginRenderTexture"/> and
/// EndRenderTexture, then drawn like a texture or read back with <see cref="Rendering.IRenderer.ReadPixels"/>.
/// The GPU side exists only in a window backend; headless reads give a cleared texture.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; } = "";

    public bool IsDisposed { get; private set; }

    /// <summary>The backend's GPU target; set and read only by the backend, released on Dispose.</summary>
    public IDisposable? GpuResource { get; set; }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        GpuResource?.Dispose();
        GpuResource = null;
    }
}
