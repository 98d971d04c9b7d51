using Marquee.App.BackendClient;
using Marquee.Platform.Assets;

namespace Marquee.App.Profile;

/// <summary>
/// Loads a picked photo file into a readable texture no larger than a size on its longer side. The file
/// is bounded in length and decoded by its content (never by its name); anything else is refused.
/// Pure functions; any thread.
/// </summary>
public static class PhotoLoader
{
    public static Texture? Load(string path, int maxSide, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = "no such file";
                return null;
            }

            if (info.Length > Backend.MaxPhotoFileBytes)
            {
                error = "file too large";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return null;
        }

        Texture? picture = TextureRequest.DecodeBounded(bytes, Path.GetFileName(path), out error);
        return picture == null ? null : FitWithin(picture, maxSide);
    }

    /// <summary>The picture itself when it fits, else a box-filtered copy whose longer side is maxSide.</summary>
    public static Texture FitWithin(Texture picture, int maxSide)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int longer = Math.Max(picture.Width, picture.Height);
        if (longer <= maxSide || maxSide <= 0)
        {
            return picture;
        }

        double scale = (double)maxSide / longer;
        int w = Math.Max(1, (int)Math.Round(picture.Width * scale));
        int h = Math.Max(1, (int)Math.Round(picture.Height * scale));
        ReadOnlySpan<byte> src = picture.RawPixels;
        byte[] dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * picture.Height / h;
            int y1 = Math.Max(y0 + 1, (y + 1) * picture.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * picture.Width / w;
                int x1 = Math.Max(x0 + 1, (x + 1) * picture.Width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = ((sy * picture.Width) + sx) * 4;
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        a += src[i + 3];
                    }
                }

                int n = (y1 - y0) * (x1 - x0);
                int o = ((y * w) + x) * 4;
                dst[o] = (byte)(r / n);
                dst[o + 1] = (byte)(g / n);
                dst[o + 2] = (byte)(b / n);
                dst[o + 3] = (byte)(a / n);
            }
        }

        return new Texture(w, h, dst) { Name = picture.Name };
    }
}
