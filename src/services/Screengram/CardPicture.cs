using Marquee.Platform.Assets;

namespace Marquee.Services.Screengram;

/// <summary>
/// An uploaded cover, avatar or photo of a card: bounded in bytes and sides, decoded by its content (the
/// part's content type and name are ignored) and re-encoded as a fresh JPEG, so nothing of the upload but
/// its pixels is stored. Pure; any thread.
/// </summary>
public static class CardPicture
{
    public const int MaxUploadBytes = 4 * 1024 * 1024;
    public const int MaxSide = 4096;

    /// <summary>The JPEG to store, or none for a picture that is too large or not a picture.</summary>
    public static byte[]? Reencode(byte[] upload)
    {
        ArgumentNullException.ThrowIfNull(upload);
        if (upload.Length == 0 || upload.Length > MaxUploadBytes)
        {
            return null;
        }

        try
        {
            using var stream = new MemoryStream(upload, writable: false);
            if (StbImageSharp.ImageInfo.FromStream(stream) is not { } info || info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }

        return Texture.TryDecode(upload, out Texture? picture) && picture != null ? picture.EncodeToJpeg(85) : null;
    }
}
