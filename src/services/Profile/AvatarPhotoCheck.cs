using Marquee.Platform.Assets;

namespace Marquee.Services.Profile;

/// <summary>
/// The local services' check of an uploaded photo. The bytes are decoded by their content (the part's
/// content type and file name are ignored), bounded in size, judged, and re-encoded as a fresh JPEG so
/// nothing of the upload but its pixels is ever stored. The local services have no face detector: a
/// picture too small to show a face is "FACE_TOO_SMALL", a flat picture without detail is "NO_FACE".
/// Pure; any thread.
/// </summary>
public static class AvatarPhotoCheck
{
    public const int MaxUploadBytes = 4 * 1024 * 1024;
    public const int MaxSide = 4096;
    public const int MinSide = 128;

    /// <summary>The JPEG to store, or none and the refusal ("NO_FACE", "FACE_TOO_SMALL", "INVALID_IMAGE", "TOO_LARGE").</summary>
    public static byte[]? Check(byte[] upload, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(upload);
        refusal = null;
        if (upload.Length > MaxUploadBytes)
        {
            refusal = "TOO_LARGE";
            return null;
        }

        try
        {
            using var stream = new MemoryStream(upload, writable: false);
            if (StbImageSharp.ImageInfo.FromStream(stream) is not { } info || info.Width <= 0 || info.Height <= 0)
            {
                refusal = "INVALID_IMAGE";
                return null;
            }

            if (info.Width > MaxSide || info.Height > MaxSide)
            {
                refusal = "TOO_LARGE";
                return null;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            refusal = "INVALID_IMAGE";
            return null;
        }

        if (!Texture.TryDecode(upload, out Texture? picture) || picture == null)
        {
            refusal = "INVALID_IMAGE";
            return null;
        }

        if (Math.Min(picture.Width, picture.Height) < MinSide)
        {
            refusal = "FACE_TOO_SMALL";
            return null;
        }

        if (LuminanceSpread(picture) < 6.0)
        {
            refusal = "NO_FACE";
            return null;
        }

        return picture.EncodeToJpeg(85);
    }

    /// <summary>Standard deviation of the luminance (0..255) over a sample of pixels.</summary>
    private static double LuminanceSpread(Texture picture)
    {
        ReadOnlySpan<byte> px = picture.RawPixels;
        int step = Math.Max(1, (picture.Width * picture.Height) / 20000);
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int p = 0; p < picture.Width * picture.Height; p += step)
        {
            int i = p * 4;
            double l = (0.299 * px[i]) + (0.587 * px[i + 1]) + (0.114 * px[i + 2]);
            sum += l;
            sumSq += l * l;
            n++;
        }

        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, (sumSq / n) - (mean * mean)));
    }
}
