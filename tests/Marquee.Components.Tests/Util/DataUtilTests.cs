/*
 * Checks the static helpers of Util for hashing, build dates and texture cropping against known
 * values. The crop tests rely on Coordinates, whose pixels tell where they came from, so comparing
 * opposite corners of a cut shows both its place and its size.
 */
using System.Text;
using Marquee.Platform;
using Marquee.Platform.Assets;
using static Tivora.MobileComponents.Util;

namespace Marquee.Components.Tests.Util;

public sealed class DataUtilTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void MD5_gives_32_lower_case_hex_digits(string text, string expected)
    {
        string hash = ComputeMD5Hash(text);
        Assert.Matches("^[0-9a-f]{32}$", hash);
        Assert.Equal(expected, hash);

        Assert.Equal(hash, ComputeMD5Hash(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Version_1_5_2_0_was_built_on_3_January_2000()
    {
        GetSdkVersionAndBuildTime(out Version version, out DateTime buildTime);
        Assert.Equal(new Version(1, 5, 2, 0), version);
        Assert.Equal(new DateTime(2000, 1, 3, 0, 0, 0), buildTime);
        // The third number counts days from 1 January 2000 and the fourth counts steps of two
        // seconds: 10 gives 11 January, and 30 gives 00:01:00.
        Assert.Equal(new DateTime(2000, 1, 11, 0, 1, 0), BuildTimeOf(new Version(2, 0, 10, 30)));
    }

    [Theory]
    [InlineData(1, 1, 250, 0, 500, 500)]
    [InlineData(4, 1, 0, 125, 1000, 250)]
    [InlineData(2, 1, 0, 0, 1000, 500)]
    [InlineData(1, 2, 375, 0, 250, 500)]
    public void CropTextureToImage_cuts_the_centred_part_of_the_aspect(int imageW, int imageH, int x, int y, int w, int h)
    {
        // The largest centred part is cut from 1000 x 500. For 1:1 that is 500 x 500 starting at x
        // = (1000 - 500) / 2 = 250; for 4:1 it is 1000 x 250 starting at y = 125.
        Texture source = Coordinates(1000, 500);
        CropTextureToImage(source, imageW, imageH, out Texture cut);
        Assert.Equal((w, h), (cut.Width, cut.Height));
        Assert.Equal(Coordinates(1000, 500).GetPixel(x, y), cut.GetPixel(0, 0));
        Assert.Equal(source.GetPixel(x + w - 1, y + h - 1), cut.GetPixel(w - 1, h - 1));
    }

    [Fact]
    public void CropTexture_takes_the_normalised_rectangle()
    {
        Texture source = Coordinates(8, 4);
        // On 8 x 4 pixels this starts at (2, 2) and spans 4 x 2, so the last pixel is (5, 3).
        CropTexture(source, new Rect(0.25f, 0.5f, 0.5f, 0.5f), mipChain: false, readable: true, out Texture cut);
        Assert.Equal((4, 2), (cut.Width, cut.Height));
        Assert.Equal(source.GetPixel(2, 2), cut.GetPixel(0, 0));
        Assert.Equal(source.GetPixel(5, 3), cut.GetPixel(3, 1));
        Assert.Equal(source.GetPixels(), CreateReadableTexture2D(source).GetPixels());
    }

    /// <summary>A texture whose pixel (x, y) encodes its own coordinates.</summary>
    private static Texture Coordinates(int w, int h)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // A channel holds 256 steps, so each coordinate is split into remainder and
                // quotient: x = 300 gives red 44 and blue 1. The added 1 keeps alpha above zero.
                t.SetPixel(x, y, new Color((x % 256) / 255f, (y % 256) / 255f, (x / 256) / 255f, (y / 256 + 1) / 255f));
            }
        }

        return t;
    }
}
