namespace Tivora.MobileComponents;

/// <summary>
/// A CPU-side RGBA picture (4 bytes per pixel, rows in stored order) used by the texture crops. It stands in
/// for the platform's texture type until that exists; <see cref="Readable"/> says whether the pixels may be read
/// directly (a non-readable texture is copied through a render step first). Not thread-safe.
/// </summary>
public sealed class PixelTexture
{
    public PixelTexture(int width, int height, byte[]? rgba = null, bool mipChain = false, bool readable = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer must hold width * height * 4 bytes.", nameof(rgba));
        }

        MipChain = mipChain;
        Readable = readable;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row after row.</summary>
    public byte[] Pixels { get; }

    public bool MipChain { get; }

    public bool Readable { get; internal set; }

    /// <summary>Copies a rectangle of this picture into <paramref name="target"/> at (dx, dy).</summary>
    public void CopyTo(PixelTexture target, int sx, int sy, int width, int height, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (sx < 0 || sy < 0 || sx + width > Width || sy + height > Height || dx < 0 || dy < 0 || dx + width > target.Width || dy + height > target.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "The rectangle lies outside a picture.");
        }

        for (int row = 0; row < height; row++)
        {
            Buffer.BlockCopy(Pixels, ((sy + row) * Width + sx) * 4, target.Pixels, ((dy + row) * target.Width + dx) * 4, width * 4);
        }
    }

    /// <summary>The RGBA value of one pixel packed as 0xRRGGBBAA.</summary>
    public uint GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Pixels[i] << 24 | Pixels[i + 1] << 16 | Pixels[i + 2] << 8 | Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, uint rgba)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(rgba >> 24);
        Pixels[i + 1] = (byte)(rgba >> 16);
        Pixels[i + 2] = (byte)(rgba >> 8);
        Pixels[i + 3] = (byte)rgba;
    }
}

/// <summary>A rectangle in normalised texture coordinates (0..1).</summary>
public readonly record struct UvRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;
}
