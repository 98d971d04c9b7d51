using StbImageSharp;
using StbImageWriteSharp;

namespace Marquee.Platform.Assets;

public enum TextureFilter
{
    Bilinear,
    Point,
}

/// <summary>
/// A readable RGBA8 image kept in memory; row 0 is the top row. The backend uploads it to the GPU on
/// first draw and again whenever <see cref="Version"/> changes (after <see cref="Apply"/>).
/// Lifecycle: created from pixels or decoded bytes, edited freely, disposed to drop the GPU copy.
/// Threading: decode/encode may run on any thread; drawing, Apply and Dispose on the main thread.
/// </summary>
public sealed class Texture : IDisposable
{
    private readonly byte[] _pixels;

    /// <summary>A transparent texture of the given size.</summary>
    public Texture(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)])
    {
    }

    /// <summary>Wraps an RGBA8 buffer (width * height * 4 bytes, top row first) without copying.</summary>
    public Texture(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}", nameof(rgba));
        }

        Width = width;
        Height = height;
        _pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; } = "";

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    public bool IsDisposed { get; private set; }

    /// <summary>The backend's GPU copy; set and read only by the backend, released on Dispose.</summary>
    public IDisposable? GpuResource { get; set; }

    /// <summary>Longest side <see cref="Decode"/> accepts unless told otherwise.</summary>
    public const int MaxDecodeSide = 4096;

    /// <summary>Most pixels <see cref="Decode"/> accepts unless told otherwise (16 Mi, 64 MiB of RGBA).</summary>
    public const long MaxDecodePixels = 16L * 1024 * 1024;

    /// <summary>
    /// Decodes PNG, JPEG, BMP, TGA or GIF (first frame) into RGBA8. The image header is read first and an
    /// image past <paramref name="maxSide"/> or <paramref name="maxPixels"/> is refused before any pixel is
    /// decoded: a few hundred bytes of compressed image can claim gigabytes of pixels.
    /// </summary>
    /// <exception cref="FormatException">The bytes are not an image these decoders read, or it is too large.</exception>
    public static Texture Decode(byte[] data, string name = "", int maxSide = MaxDecodeSide, long maxPixels = MaxDecodePixels)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageInfo? info;
        ImageResult img;
        try
        {
            info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is { } header && (header.Width > maxSide || header.Height > maxSide || (long)header.Width * header.Height > maxPixels))
            {
                throw new FormatException(
                    $"Image \"{name}\" is {header.Width}x{header.Height}, more than the limit of {maxSide} pixels a side and {maxPixels} pixels");
            }

            img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not (OutOfMemoryException or FormatException))
        {
            throw new FormatException($"Cannot decode image \"{name}\" ({data.Length} bytes): {ex.Message}", ex);
        }

        if (info is null || img is null || img.Data is null || img.Width <= 0 || img.Height <= 0)
        {
            throw new FormatException($"Cannot decode image \"{name}\" ({data.Length} bytes)");
        }

        return new Texture(img.Width, img.Height, img.Data) { Name = name };
    }

    public static bool TryDecode(byte[] data, out Texture? texture, string name = "")
    {
        try
        {
            texture = Decode(data, name);
            return true;
        }
        catch (FormatException)
        {
            texture = null;
            return false;
        }
    }

    public byte[] EncodeToPng()
    {
        using MemoryStream ms = new();
        new ImageWriter().WritePng(_pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>JPEG has no alpha: pixels are written as RGB. Quality 1..100.</summary>
    public byte[] EncodeToJpeg(int quality = 75)
    {
        quality = Math.Clamp(quality, 1, 100);
        using MemoryStream ms = new();
        new ImageWriter().WriteJpg(_pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }

    /// <summary>The live RGBA8 buffer; call <see cref="Apply"/> after writing into it.</summary>
    public Span<byte> RawPixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromRgba(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    /// <summary>All pixels, top row first.</summary>
    public Color[] GetPixels()
    {
        Color[] result = new Color[Width * Height];
        for (int p = 0, i = 0; p < result.Length; p++, i += 4)
        {
            result[p] = Color.FromRgba(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        }

        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} colours, got {colors.Length}", nameof(colors));
        }

        for (int p = 0, i = 0; p < colors.Length; p++, i += 4)
        {
            (byte r, byte g, byte b, byte a) = colors[p].ToBytes();
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>All pixels as bytes, top row first, into an array of Width × Height (made when null or of another size).</summary>
    public Color32[] GetPixels32(Color32[]? into = null)
    {
        if (into is null || into.Length != Width * Height)
        {
            into = new Color32[Width * Height];
        }

        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(_pixels).CopyTo(into);
        return into;
    }

    /// <summary>Replaces every pixel, top row first; call <see cref="Apply"/> afterwards.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} colours, got {colors.Length}", nameof(colors));
        }

        System.Runtime.InteropServices.MemoryMarshal.AsBytes(colors).CopyTo(_pixels);
    }

    /// <summary>Replaces every pixel from an RGBA8 buffer of the same size.</summary>
    public void SetRawPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} bytes, got {rgba.Length}", nameof(rgba));
        }

        rgba.CopyTo(_pixels);
    }

    public void Fill(Color c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>Marks pixel edits as done so the backend uploads them before the next draw.</summary>
    public void Apply() => Version++;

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

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) outside {Width}x{Height}");
        }

        return ((y * Width) + x) * 4;
    }
}
