using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Tivora.MobileComponents;

/// <summary>
/// Texture crops used by the pinch-zoom crop and the greeting-card editor. Platform textures are always
/// CPU-readable RGBA8 (row 0 at the top), so the copy-through-a-render-target path is not needed; the
/// mip-chain and readable arguments are accepted for callers and have no further effect. Main thread.
/// </summary>
public static partial class Util
{
    /// <summary>A new texture with the part of <paramref name="texture"/> given by <paramref name="uvRect"/> (normalised).</summary>
    public static void CropTexture(Texture texture, Rect uvRect, bool mipChain, bool readable, out Texture croppedTexture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = (int)(uvRect.Width * texture.Width);
        int h = (int)(uvRect.Height * texture.Height);
        int x = (int)(uvRect.X * texture.Width);
        int y = (int)(uvRect.Y * texture.Height);
        croppedTexture = CopyRect(texture, x, y, w, h);
    }

    /// <summary>A new texture with the centred part of <paramref name="texture"/> in the aspect imageWidth : imageHeight.</summary>
    public static void CropTextureToImage(Texture texture, int imageWidth, int imageHeight, out Texture croppedTexture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(imageWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(imageHeight);
        int width = texture.Width;
        int height = texture.Height;
        int fitHeight = imageHeight * width / imageWidth;
        if (height < fitHeight)
        {
            int w = imageWidth * height / imageHeight;
            croppedTexture = CopyRect(texture, (width - w) / 2, 0, w, height);
        }
        else
        {
            croppedTexture = CopyRect(texture, 0, (height - fitHeight) / 2, width, fitHeight);
        }
    }

    /// <summary>A copy of the texture at the same size.</summary>
    public static Texture CreateReadableTexture2D(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return CopyRect(texture, 0, 0, texture.Width, texture.Height);
    }

    private static Texture CopyRect(Texture source, int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > source.Width || y + h > source.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(source), "The crop lies outside the texture.");
        }

        var result = new Texture(w, h) { Name = source.Name, Filter = source.Filter };
        ReadOnlySpan<byte> from = source.RawPixels;
        Span<byte> to = result.RawPixels;
        for (int row = 0; row < h; row++)
        {
            from.Slice(((y + row) * source.Width + x) * 4, w * 4).CopyTo(to.Slice(row * w * 4, w * 4));
        }

        result.Apply();
        return result;
    }
}
