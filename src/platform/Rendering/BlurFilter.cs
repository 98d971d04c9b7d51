/*
 * Blurs a texture region in three stages that share flat float arrays, four channels per pixel.
 * Shrink averages source pixels into a small grid, BoxPass then runs horizontally and vertically
 * for each iteration, and Blur mixes both versions into a new texture's bytes. With gamma
 * correction, Shrink squares the colour channels and Blur takes the square root at the end, so the
 * two steps must stay paired.
 */
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// A blurred copy of (part of) a picture, computed on the CPU: the region is shrunk by 2^downsample
/// (box average), then blurred by <c>iterations</c> box passes whose radius follows the kernel size,
/// and mixed with the shrunk copy by <c>interpolation</c> (1 = fully blurred). The result is a new
/// readable texture drawn stretched like any other (bilinear filtering smooths it further).
/// Pure function of its inputs; any thread.
/// </summary>
public static class BlurFilter
{
    public static Texture Blur(
        Texture source,
        Rect? region = null,
        int downsample = 2,
        int iterations = 2,
        float interpolation = 1f,
        BlurKernelSize kernelSize = BlurKernelSize.Big,
        bool gammaCorrection = true)
    {
        ArgumentNullException.ThrowIfNull(source);
        Rect r = region ?? new Rect(0, 0, source.Width, source.Height);
        // The origin is clamped before the size, so at least one pixel remains to the right and
        // below, and a region outside the picture still reads its edge.
        int x0 = Math.Clamp((int)r.X, 0, source.Width - 1);
        int y0 = Math.Clamp((int)r.Y, 0, source.Height - 1);
        int rw = Math.Clamp((int)r.Width, 1, source.Width - x0);
        int rh = Math.Clamp((int)r.Height, 1, source.Height - y0);
        int shift = Math.Clamp(downsample, 0, 8);
        // A 100-pixel width with shift 2 gives 25; a width of 3 would give 0, so it is raised to
        // 1.
        int w = Math.Max(1, rw >> shift);
        int h = Math.Max(1, rh >> shift);

        float[] small = Shrink(source, x0, y0, rw, rh, w, h, gammaCorrection);
        // Cloned because the passes overwrite their buffer while the mix below still needs the
        // unblurred values.
        float[] blurred = (float[])small.Clone();
        int radius = kernelSize switch { BlurKernelSize.Small => 1, BlurKernelSize.Medium => 2, _ => 3 };
        float[] scratch = new float[blurred.Length];
        for (int i = 0; i < Math.Max(0, iterations); i++)
        {
            // The horizontal pass fills scratch and the vertical one writes back, so each
            // iteration ends in blurred; with zero iterations it still equals small.
            BoxPass(blurred, scratch, w, h, radius, horizontal: true);
            BoxPass(scratch, blurred, w, h, radius, horizontal: false);
        }

        float t = Math.Clamp(interpolation, 0f, 1f);
        var result = new Texture(w, h) { Name = source.Name + " (blurred)" };
        Span<byte> px = result.RawPixels;
        for (int i = 0; i < blurred.Length; i++)
        {
            float v = small[i] + ((blurred[i] - small[i]) * t);
            // Every fourth value is alpha, which Shrink never squares, so it must skip the square
            // root too.
            bool alpha = (i & 3) == 3;
            if (gammaCorrection && !alpha)
            {
                v = MathF.Sqrt(Math.Max(0f, v));
            }

            px[i] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        }

        result.Apply();
        return result;
    }

    private static float[] Shrink(Texture source, int x0, int y0, int rw, int rh, int w, int h, bool linear)
    {
        ReadOnlySpan<byte> px = source.RawPixels;
        var sum = new float[w * h * 4];
        var count = new int[w * h];
        for (int y = 0; y < rh; y++)
        {
            int ty = Math.Min(h - 1, y * h / rh);
            for (int x = 0; x < rw; x++)
            {
                // Integer scaling spreads leftover columns over the grid: for rw 101 and w 25, x =
                // 100 gives 2500 / 101 = 24, the last cell.
                int tx = Math.Min(w - 1, x * w / rw);
                int s = (((y0 + y) * source.Width) + x0 + x) * 4;
                int d = (ty * w) + tx;
                for (int c = 0; c < 4; c++)
                {
                    float v = px[s + c] / 255f;
                    // Averaging squares keeps mixed colours brighter: black and white average to
                    // 0.5, whose root 0.707 is stored as 180 rather than 128.
                    sum[(d * 4) + c] += linear && c < 3 ? v * v : v;
                }

                count[d]++;
            }
        }

        for (int i = 0; i < count.Length; i++)
        {
            int n = Math.Max(1, count[i]);
            for (int c = 0; c < 4; c++)
            {
                sum[(i * 4) + c] /= n;
            }
        }

        return sum;
    }

    /// <summary>
    /// src and dst must be different arrays, since later pixels still read neighbours that would
    /// already be overwritten.
    /// </summary>
    private static void BoxPass(float[] src, float[] dst, int w, int h, int radius, bool horizontal)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < 4; c++)
                {
                    float acc = 0f;
                    for (int k = -radius; k <= radius; k++)
                    {
                        // Past the border the edge pixel repeats, so the divisor stays constant:
                        // at x = 0 with radius 1, pixel 0 counts twice and pixel 1 once, over 3.
                        int sx = horizontal ? Math.Clamp(x + k, 0, w - 1) : x;
                        int sy = horizontal ? y : Math.Clamp(y + k, 0, h - 1);
                        acc += src[(((sy * w) + sx) * 4) + c];
                    }

                    dst[(((y * w) + x) * 4) + c] = acc / ((2 * radius) + 1);
                }
            }
        }
    }
}
