using Marquee.Platform.Assets;

namespace Marquee.App.BackendClient;

/// <summary>
/// The worker job of a JPEG encoding: raw pixels in, JPEG bytes out. Filled on the main thread, run once
/// on a worker; the main thread reads <see cref="output"/> and <see cref="result"/> only after the job
/// has completed.
/// </summary>
public sealed class EncodeToJpgJob
{
    public EncodeToJpgJob(byte[] input, string graphicsFormat, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(input);
        this.input = input;
        output = new byte[input.Length];
        this.graphicsFormat = graphicsFormat;
        this.width = width;
        this.height = height;
    }

    /// <summary>Raw pixel rows, tightly packed, top row first.</summary>
    public byte[] input { get; private set; }

    /// <summary>The JPEG in its first <see cref="result"/> bytes.</summary>
    public byte[] output { get; private set; }

    /// <summary>Pixel format of <see cref="input"/> ("RGBA8": the engine's only readable format).</summary>
    public string graphicsFormat { get; }

    public int width { get; }

    public int height { get; }

    /// <summary>Length of the JPEG in <see cref="output"/>; 0 until the job has run.</summary>
    public int result { get; private set; }

    /// <summary>Encodes at quality 75. A JPEG longer than the raw data (tiny pictures) gets a longer output.</summary>
    public void Execute()
    {
        if (graphicsFormat != "RGBA8")
        {
            throw new NotSupportedException("Pixel format " + graphicsFormat + " cannot be encoded");
        }

        byte[] jpeg = new Texture(width, height, input).EncodeToJpeg(Backend.JpegQuality);
        if (jpeg.Length > output.Length)
        {
            output = new byte[jpeg.Length];
        }

        jpeg.CopyTo(output, 0);
        result = jpeg.Length;

        // The raw pixels are not needed any more once encoded.
        input = [];
    }
}
