namespace Tivora.MobileComponents;

/// <summary>Texture crops used by the pinch-zoom crop and the greeting-card editor. Main thread.</summary>
public static partial class Util
{
    /// <summary>A new texture with the part of <paramref name="texture"/> given by <paramref name="uvRect"/> (normalised).</summary>
    public static void CropTexture(PixelTexture texture, UvRect uvRect, bool mipChain, bool readable, out PixelTexture croppedTexture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = (int)(uvRect.Width * texture.Width);
        int h = (int)(uvRect.Height * texture.Height);
        int x = (int)(uvRect.XMin * texture.Width);
        int y = (int)(uvRect.YMin * texture.Height);
        croppedTexture = new PixelTexture(w, h, null, mipChain, readable: true);

        // A non-readable source goes through a readable copy of its own size first (the render-target step).
        PixelTexture source = texture.Readable ? texture : CreateReadableTexture2D(texture);
        source.CopyTo(croppedTexture, x, y, w, h, 0, 0);
        croppedTexture.Readable = readable;
    }

    /// <summary>A new texture with the centred part of <paramref name="texture"/> in the aspect imageWidth : imageHeight.</summary>
    public static void CropTextureToImage(PixelTexture texture, int imageWidth, int imageHeight, out PixelTexture croppedTexture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(imageWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(imageHeight);
        if (!texture.Readable)
        {
            throw new InvalidOperationException("CropTextureToImage needs a readable texture.");
        }

        int width = texture.Width;
        int height = texture.Height;
        int fitHeight = imageHeight * width / imageWidth;
        int x, y, w, h;
        if (height < fitHeight)
        {
            w = imageWidth * height / imageHeight;
            h = height;
            x = (width - w) / 2;
            y = 0;
        }
        else
        {
            w = width;
            h = fitHeight;
            x = 0;
            y = (height - h) / 2;
        }

        croppedTexture = new PixelTexture(w, h);
        texture.CopyTo(croppedTexture, x, y, w, h, 0, 0);
    }

    /// <summary>A readable copy of the texture at the same size.</summary>
    public static PixelTexture CreateReadableTexture2D(PixelTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new PixelTexture(texture.Width, texture.Height, (byte[])texture.Pixels.Clone(), texture.MipChain, readable: true);
    }
}
