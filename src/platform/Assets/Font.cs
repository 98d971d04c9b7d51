namespace Marquee.Platform.Assets;

/// <summary>
/// A TrueType font as data: its name and file bytes. The backend rasterises it (at the sizes asked)
/// and measures it through <see cref="Rendering.IFontMetrics"/>; headless runs measure approximately.
/// </summary>
public sealed class Font : IDisposable
{
    public Font(string name, byte[] ttf)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        Name = name;
        Data = ttf;
    }

    public string Name { get; }

    public byte[] Data { get; }

    /// <summary>The backend's rasterised copies; released on Dispose.</summary>
    public IDisposable? GpuResource { get; set; }

    public static Font Load(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public void Dispose()
    {
        GpuResource?.Dispose();
        GpuResource = null;
    }

    public override string ToString() => $"Font({Name})";
}
