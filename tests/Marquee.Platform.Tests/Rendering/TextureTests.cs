/*
 * Checks Texture's pixel storage, encoding, decoding and disposal, and the limits Sprite puts on
 * its region and border. Images are built in memory, encoded and decoded again, so no image files
 * are needed. Decode is given bytes without a stated format and must tell PNG, JPEG and GIF apart
 * itself. Edits change the pixels at once, but Version moves on Apply, which the tests treat as
 * the sign that a new state is published.
 */
using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Tests.Rendering;

public class TextureTests
{
    private static Texture Pattern(int w = 7, int h = 5)
    {
        Texture t = new(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Each channel depends on position differently, so swapped rows, columns or
                // channels show up. The factors suit the default size: red peaks at 6 * 30 = 180,
                // while a width of 10 would pass 255 and wrap.
                t.SetPixel(x, y, Color.FromRgba((byte)(x * 30), (byte)(y * 50), (byte)((x + y) * 10), (byte)(255 - (x * 20))));
            }
        }

        return t;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_row_order()
    {
        Texture t = Pattern();
        Texture back = Texture.Decode(t.EncodeToPng());
        Assert.Equal((t.Width, t.Height), (back.Width, back.Height));
        Assert.Equal(t.RawPixels.ToArray(), back.RawPixels.ToArray());
        Assert.Equal(t.GetPixel(6, 0), back.GetPixel(6, 0));
    }

    [Fact]
    public void Jpeg_is_close_and_quality_trades_size()
    {
        Texture t = new(32, 32);
        t.Fill(Color.FromRgba(200, 60, 30));
        for (int x = 0; x < 32; x++)
        {
            // The white diagonal adds detail for low quality to throw away; a flat fill would
            // leave little difference in size.
            t.SetPixel(x, x, Color.White);
        }

        byte[] high = t.EncodeToJpeg(95);
        byte[] low = t.EncodeToJpeg(5);
        Assert.True(low.Length < high.Length, $"q5 {low.Length} bytes vs q95 {high.Length}");

        Texture back = Texture.Decode(high);
        (byte r, byte g, byte b, byte a) = back.GetPixel(20, 3).ToBytes();
        Assert.InRange(r, 190, 210);
        Assert.InRange(g, 50, 70);
        Assert.InRange(b, 20, 40);
        Assert.Equal(255, a);
    }

    [Fact]
    public void Gif_decodes_its_first_frame()
    {
        // 1x1 GIF whose only pixel is palette entry 0, red.
        byte[] gif =
        [
            0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 0x01, 0x00, 0x01, 0x00, 0x80, 0x00, 0x00,
            0xFF, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x2C, 0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00,
            0x02, 0x02, 0x44, 0x01, 0x00, 0x3B,
        ];
        Texture t = Texture.Decode(gif);
        Assert.Equal((1, 1), (t.Width, t.Height));
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
    }

    /// <summary>
    /// An empty array counts as malformed data too: Decode throws FormatException, while TryDecode
    /// returns false and sets the texture to null.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    public void Garbage_is_a_format_error(byte[] data)
    {
        Assert.Throws<FormatException>(() => Texture.Decode(data, "bad.png"));
        Assert.False(Texture.TryDecode(data, out Texture? none));
        Assert.Null(none);
    }

    [Fact]
    public void Pixel_edits_bump_version_only_on_apply_and_dispose_releases_the_gpu_copy()
    {
        Texture t = new(4, 4);
        int v = t.Version;
        t.SetPixels(Enumerable.Repeat(Color.Blue, 16).ToArray());
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        Assert.All(t.GetPixels(), c => Assert.Equal(Color.Blue, c));

        // Sizes must match exactly: 4 * 4 needs 16 colours, x stops at 3, and 2 * 2 pixels of 4
        // bytes need 16 bytes.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(4, 0));
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15]));

        CountingResource gpu = new();
        t.GpuResource = gpu;
        t.Dispose();
        // A second Dispose must do nothing; the counter would read 2 if the GPU resource were
        // released again.
        t.Dispose();
        Assert.Equal(1, gpu.Disposed);
        Assert.Null(t.GpuResource);
        Assert.True(t.IsDisposed);
    }

    [Fact]
    public void Sprite_rejects_regions_and_borders_that_do_not_fit()
    {
        Texture t = new(32, 16);
        Sprite whole = Sprite.Create(t, new SpriteBorder(4, 4, 4, 4));
        Assert.Equal(new Rect(0, 0, 32, 16), whole.Rect);
        Assert.True(whole.HasBorder);

        // 20 + 16 = 36 runs past the width of 32. Below, borders of 10 + 10 exceed a region 16
        // wide, and a negative border is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, new Rect(20, 0, 16, 16), new(0.5f, 0.5f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, new Rect(0, 0, 16, 16), new(0.5f, 0.5f), border: new SpriteBorder(10, 0, 10, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, new Rect(0, 0, 16, 16), new(0.5f, 0.5f), border: new SpriteBorder(-1, 0, 0, 0)));
    }

    private sealed class CountingResource : IDisposable
    {
        public int Disposed { get; private set; }

        public void Dispose() => Disposed++;
    }
}
